/*
 * Turns a look name into the colours, gear kinds and size of a hero figure. For is the cached way
 * in and calls Build on a miss; Build reads the number after the last underscore, or hashes the
 * name when there is no usable one, and picks a table row and a hue shift from it. The row gives
 * the base hues and the gear, while its place in the table switches on extras such as the cape,
 * aura and wings. Cached looks are shared between callers, so change one through a `with` copy.
 */
using Kestrel.Engine;

namespace Kestrel.Game;

public enum HelmKind { Round, Visor, Horned, Winged, Crowned, Dragon }
public enum EmblemKind { Circle, Star, Cross, Heart, Moon, Sun, Dragon }
/// <summary>
/// Build gives Flame, Crystal, Holy and Lance their own blade colour; other kinds fall to its
/// default arm and get plain steel.
/// </summary>
public enum SwordKind { Short, Long, Broad, Flame, Crystal, Holy, Lance }

/// <summary>The hero's look for one equipment look name ("knight_{n}"); later numbers are grander.</summary>
public sealed record KnightLook
{
    public string Name { get; init; } = "";
    /// <summary>1 for the plainest look.</summary>
    public int Level { get; init; } = 1;
    /// <summary>
    /// Runs from 0 at the first table row to 1 at the last, and drives Size from 0.95 to 1.25.
    /// </summary>
    public float Grandeur { get; init; }
    public Color Armor { get; init; }
    /// <summary>
    /// Fixed gold from tier 6 up, so a hue shift leaves it alone there; below that, a pale tint of
    /// the armour's hue.
    /// </summary>
    public Color Trim { get; init; }
    public Color Plume { get; init; }
    public Color Cape { get; init; }
    /// <summary>
    /// Cape holds a colour even when this is false, as AuraColor does without Aura, so test the
    /// flag and not the colour.
    /// </summary>
    public bool HasCape { get; init; }
    public Color Shield { get; init; }
    public Color EmblemColor { get; init; }
    public Color Blade { get; init; }
    /// <summary>
    /// Near-black in a hue close to the armour's; saturation is capped at 0.5, so a row at 0.85
    /// gives 0.61 and is cut to 0.5, while 0.12 gives 0.172.
    /// </summary>
    public Color Outline { get; init; }
    public Color Eye { get; init; } = new(0.14f, 0.1f, 0.16f);
    public HelmKind Helm { get; init; }
    public EmblemKind Emblem { get; init; }
    public SwordKind Sword { get; init; }
    public bool Aura { get; init; }
    public Color AuraColor { get; init; }
    /// <summary>
    /// Zero below tier 10, then 3, 4 and 5 for tiers 10, 11 and 12.
    /// </summary>
    public int Sparkles { get; init; }
    public bool Wings { get; init; }
    /// <summary>Size multiplier on top of the object's scale.</summary>
    public float Size { get; init; } = 1f;

    /// <summary>
    /// 2.7 for the three tall helms, 2.55 for the others; Size is not multiplied in. A new tall
    /// helm has to be added to this test.
    /// </summary>
    public float ExtentUp => 2.35f + (Helm is HelmKind.Crowned or HelmKind.Dragon or HelmKind.Horned ? 0.35f : 0.2f);
    public float ExtentSide => Wings ? 1.5f : 1.05f;

    private static readonly Dictionary<string, KnightLook> s_cache = new(StringComparer.Ordinal);

    // Armour (h, s, l), plume hue, emblem, sword, helm for the twelve catalog looks.
    private static readonly (float H, float S, float L, float Plume, HelmKind Helm, EmblemKind Emblem, SwordKind Sword)[] s_table =
    {
        (210, 0.12f, 0.74f, 0, HelmKind.Round, EmblemKind.Circle, SwordKind.Short),
        (30, 0.5f, 0.56f, 210, HelmKind.Visor, EmblemKind.Star, SwordKind.Short),
        (214, 0.28f, 0.58f, 48, HelmKind.Visor, EmblemKind.Cross, SwordKind.Long),
        (140, 0.42f, 0.46f, 45, HelmKind.Horned, EmblemKind.Heart, SwordKind.Long),
        (355, 0.6f, 0.48f, 0, HelmKind.Horned, EmblemKind.Sun, SwordKind.Broad),
        (205, 0.6f, 0.62f, 48, HelmKind.Winged, EmblemKind.Cross, SwordKind.Long),
        (270, 0.42f, 0.48f, 320, HelmKind.Winged, EmblemKind.Moon, SwordKind.Lance),
        (15, 0.3f, 0.3f, 20, HelmKind.Horned, EmblemKind.Dragon, SwordKind.Flame),
        (45, 0.35f, 0.86f, 200, HelmKind.Crowned, EmblemKind.Sun, SwordKind.Holy),
        (45, 0.85f, 0.56f, 0, HelmKind.Crowned, EmblemKind.Star, SwordKind.Holy),
        (160, 0.55f, 0.44f, 45, HelmKind.Dragon, EmblemKind.Dragon, SwordKind.Flame),
        (285, 0.55f, 0.56f, 180, HelmKind.Dragon, EmblemKind.Dragon, SwordKind.Crystal),
    };

    /// <summary>The look of a hero look name; unknown names get a look from a stable hash of the name.</summary>
    public static KnightLook For(string name)
    {
        // Held through Build as well, so two threads asking for the same new name get one
        // instance. Entries are not removed: each distinct name stays.
        lock (s_cache)
        {
            if (s_cache.TryGetValue(name, out var look)) return look;
            look = Build(name);
            s_cache[name] = look;
            return look;
        }
    }

    /// <summary>Works the look out afresh, without the cache (tools and checks).</summary>
    public static KnightLook Build(string name)
    {
        int level = 0;
        float hueShift = 0;
        int us = name.LastIndexOf('_');
        // The text before the underscore is not checked. No underscore, an unreadable number, or
        // one below 1 ("knight_0") leads to the hash.
        if (us < 0 || !int.TryParse(name.AsSpan(us + 1), out level) || level < 1)
        {
            uint h = ArtMath.StableHash(name);
            // The remainder is taken unsigned, so the level stays within 1 to 12: a hash of 1000
            // gives level 5 and a shift of 20 + 40 = 60 degrees.
            level = (int)(h % (uint)s_table.Length) + 1;
            hueShift = 20 + h % 320;
        }
        else if (level > s_table.Length) hueShift = 37f * level % 360;
        // Only the tier is clamped; the look's Level keeps the full number.
        int tier = Math.Min(level, s_table.Length);
        var row = s_table[tier - 1];
        float g = (tier - 1) / (float)(s_table.Length - 1);
        float hue = row.H + hueShift;
        var armor = ArtMath.Hsl(hue, row.S, row.L);
        bool gold = tier >= 6;
        return new KnightLook
        {
            Name = name,
            Level = level,
            Grandeur = g,
            Armor = armor,
            Trim = gold ? ArtColors.Gold : ArtMath.Hsl(hue, 0.1f, 0.86f),
            Plume = ArtMath.Hsl(row.Plume + hueShift, 0.85f, 0.58f),
            Cape = ArtMath.Hsl(row.Plume + hueShift + 180 * (tier % 2), 0.7f, 0.42f),
            HasCape = tier >= 3,
            Shield = ArtMath.Hsl(row.Plume + hueShift, 0.6f, 0.45f),
            EmblemColor = gold ? ArtColors.GoldLight : Color.White,
            Blade = row.Sword switch
            {
                SwordKind.Flame => ArtColors.FlameOrange,
                SwordKind.Crystal => ArtMath.Hsl(190 + hueShift, 0.8f, 0.75f),
                SwordKind.Holy => ArtColors.GoldLight,
                SwordKind.Lance => ArtMath.Hsl(row.Plume + hueShift, 0.25f, 0.82f),
                _ => ArtColors.Steel,
            },
            Outline = ArtMath.Hsl(hue + 10, MathF.Min(0.5f, row.S * 0.6f + 0.1f), 0.16f),
            Helm = row.Helm,
            Emblem = row.Emblem,
            Sword = row.Sword,
            Aura = tier >= 9,
            AuraColor = ArtMath.Hsl(row.Plume + hueShift, 0.9f, 0.75f, 0.45f),
            Sparkles = tier >= 10 ? tier - 7 : 0,
            // The two mythic looks spread wings; each look stands a little taller than the one before.
            Wings = tier >= 11,
            Size = 0.95f + 0.3f * g,
        };
    }
}
