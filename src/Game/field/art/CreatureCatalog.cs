/*
 * Builds the fixed tables of drawable kinds once and turns a creature name into the look that gets
 * painted. The static constructor walks the species tables, gives each entry an index within its
 * group and files it by template name. LookFor answers from a cache and otherwise calls BuildLook,
 * which uses that index to get back to the species and stage, or hands names without a creature
 * entry to DerivedLook. Both roads end in ChainLook, EpicLook or BossLook, which take body parts
 * from the species' Build function and add colours, size and ornaments. Table order is therefore
 * data.
 */
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The group tells BuildLook which species table CatalogEntry.Index points into. Knight has no case
/// there, and a new member without one would likewise fall through to a look drawn from the name's
/// hash.
/// </summary>
public enum CatalogGroup { Chain, Epic, Boss, Knight }

/// <summary>
/// One drawable kind the content tables may name: its template name (the monster table's "prefab",
/// or the equipment table's "dkprefab" for knights), its picture name ("thumbnail", loaded as
/// "Thumbnail/{thumbnail}"), an English display name, whether it flies, and suggested values for the
/// table's "scale" and "ypos".
/// </summary>
public sealed record CatalogEntry(
    string Template, string Thumbnail, string DisplayName, bool Fly, CatalogGroup Group, int Index,
    float Scale, float YPos);

/// <summary>
/// Every creature look the game ships, by template name:
/// <list type="bullet">
/// <item>normal pets "{species}_{stage:00}": 20 species × 3 growth stages, one evolution chain of 60 kinds
///   in <see cref="Chain"/> order (stage 1, 2, 3 of the first species, then the next species…);</item>
/// <item>epic pets "epic_{species}" (<see cref="Epics"/>);</item>
/// <item>bosses "boss_{species}_{n}" with n = 1 or 2, the second variant grander (<see cref="Bosses"/>);</item>
/// <item>hero looks "knight_{n}", n from 1, later ones grander (<see cref="Knights"/>).</item>
/// </list>
/// A thumbnail name equals its template name. Names outside the catalog still draw: their look is
/// derived from a stable hash of the name.
/// </summary>
public static class CreatureCatalog
{
    /// <summary>
    /// Converts between chain index and species plus stage, so each chain species must supply this
    /// many Names and Colors. ChainLook also compares the stage with a literal 3 for crowns and
    /// rich palettes, which has to change along with this value.
    /// </summary>
    public const int ChainStages = 3;
    /// <summary>
    /// May not exceed the length of s_knightNames: the static constructor indexes that array up to
    /// KnightCount - 1, and an exception there makes the whole class unusable.
    /// </summary>
    public const int KnightCount = 12;
    public const string ThumbnailFolder = "Thumbnail/";

    /// <summary>
    /// The stage is padded to two digits, so the catalog holds "fox_02" while "fox_2" misses the
    /// lookup and goes through DerivedLook.
    /// </summary>
    public static string ChainName(string species, int stage) => $"{species}_{stage:00}";
    /// <summary>
    /// DerivedLook tests for this same "epic_" prefix and skips its five characters, so the two
    /// must change together.
    /// </summary>
    public static string EpicName(string species) => "epic_" + species;
    /// <summary>
    /// The variant is not padded. DerivedLook relies on both the "boss_" prefix and the "_1" ending
    /// to recognise unlisted names.
    /// </summary>
    public static string BossName(string species, int variant) => $"boss_{species}_{variant}";
    /// <summary>
    /// The prefix must stay the one IsKnight tests, since that test decides whether a name is drawn
    /// as a knight or as a creature.
    /// </summary>
    public static string KnightName(int n) => $"knight_{n}";
    /// <summary>The resource path of a thumbnail name ("Thumbnail/{0}").</summary>
    public static string ThumbnailPath(string thumbnail) => ThumbnailFolder + thumbnail;

    /// <summary>
    /// Static field initializers run in textual order before the static constructor body, so the
    /// three species tables are ready when it reads them. Filling them only stores the Build
    /// functions; no look is built until one is asked for.
    /// </summary>
    private static readonly Species[] s_chain = ChainSpecies();
    private static readonly Species[] s_epics = EpicSpecies();
    private static readonly Species[] s_bosses = BossSpecies();
    /// <summary>
    /// Display names by knight number minus one: "knight_1" is "Squire" and "knight_12" is "Prism
    /// Dragonlord".
    /// </summary>
    private static readonly string[] s_knightNames =
    {
        "Squire", "Footknight", "Iron Guard", "Forest Warden", "Crimson Blade", "Azure Paladin",
        "Twilight Lancer", "Ember Champion", "Dawn Templar", "Golden Sovereign", "Jade Dragonknight", "Prism Dragonlord",
    };

    // Read on every drawn thumbnail: lookups take no lock.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, CreatureLook> s_looks = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled in the static constructor and only read afterwards. The runtime finishes that
    /// constructor before other threads can use the class, so a plain dictionary without a lock is
    /// enough here, unlike the look cache, which grows while in use.
    /// </summary>
    private static readonly Dictionary<string, CatalogEntry> s_entries = new(StringComparer.Ordinal);

    /// <summary>The normal evolution chain, first kind first (60 names).</summary>
    public static IReadOnlyList<CatalogEntry> Chain { get; }
    /// <summary>
    /// One entry per species in table order, so an entry's Index is also its position in s_epics.
    /// </summary>
    public static IReadOnlyList<CatalogEntry> Epics { get; }
    /// <summary>
    /// The two variants of a species sit side by side: golem 1, golem 2, ogre 1 and so on.
    /// BuildLook depends on this pairing when it halves the index.
    /// </summary>
    public static IReadOnlyList<CatalogEntry> Bosses { get; }
    /// <summary>Hero looks for the equipment table's "dkprefab", plainest first.</summary>
    public static IReadOnlyList<CatalogEntry> Knights { get; }
    /// <summary>Chain, epics, bosses and knights in that order.</summary>
    public static IReadOnlyList<CatalogEntry> All { get; }

    /// <summary>
    /// Entries are added in exactly the order that BuildLook's index arithmetic undoes. The lists
    /// are filled as locals first and published together near the end; Chain is still null until
    /// then, so nothing called from the loops may read it.
    /// </summary>
    static CreatureCatalog()
    {
        var chain = new List<CatalogEntry>();
        foreach (var sp in s_chain)
            for (int stage = 1; stage <= ChainStages; stage++)
            {
                // The count before adding is the entry's index, equal to species position × 3 +
                // stage - 1. Fox is at position 9, so its stages get 27, 28 and 29.
                int i = chain.Count;
                string name = ChainName(sp.Id, stage);
                // Flight is asked per stage because a species can gain it late: the pony flies at
                // stage 3 only. It also lifts the suggested YPos from 0 to 0.6.
                bool fly = sp.Flies(stage);
                chain.Add(new CatalogEntry(name, name, sp.Names[stage - 1], fly, CatalogGroup.Chain, i, 1.2f, fly ? 0.6f : 0f));
            }
        var epics = new List<CatalogEntry>();
        foreach (var sp in s_epics)
        {
            string name = EpicName(sp.Id);
            // An epic has a single form, so stage 1 is passed throughout and Names needs just one
            // element.
            bool fly = sp.Flies(1);
            epics.Add(new CatalogEntry(name, name, sp.Names[0], fly, CatalogGroup.Epic, epics.Count, 1.25f, fly ? 0.6f : 0f));
        }
        var bosses = new List<CatalogEntry>();
        foreach (var sp in s_bosses)
            for (int n = 1; n <= 2; n++)
            {
                string name = BossName(sp.Id, n);
                // The variant number takes the place of the stage in Flies, Names and Colors, so
                // boss species need two names and two colours.
                bool fly = sp.Flies(n);
                bosses.Add(new CatalogEntry(name, name, sp.Names[n - 1], fly, CatalogGroup.Boss, bosses.Count, 2.5f, fly ? 0.8f : 0f));
            }
        var knights = new List<CatalogEntry>();
        for (int n = 1; n <= KnightCount; n++)
        {
            string name = KnightName(n);
            // Numbers start at 1 but Index starts at 0, hence n - 1 both for the name and for the
            // index.
            knights.Add(new CatalogEntry(name, name, s_knightNames[n - 1], false, CatalogGroup.Knight, n - 1, 1.75f, 0f));
        }
        Chain = chain; Epics = epics; Bosses = bosses; Knights = knights;
        // The capacity is the exact total, 60 + 8 + 16 + 12 = 96 with the present tables, so the
        // list does not have to grow while it is filled.
        var all = new List<CatalogEntry>(chain.Count + epics.Count + bosses.Count + knights.Count);
        all.AddRange(chain); all.AddRange(epics); all.AddRange(bosses); all.AddRange(knights);
        All = all;
        // A repeated template name does not throw here: the later entry wins the lookup while both
        // stay in All. Keep species ids distinct within a table so that each name leads back to
        // its own entry.
        foreach (var e in all) s_entries[e.Template] = e;
    }

    /// <summary>The catalog entry of a template name, or none.</summary>
    public static CatalogEntry? Find(string template) => s_entries.GetValueOrDefault(template);

    /// <summary>True for hero look names ("knight_{n}"), which <see cref="KnightLook"/> draws.</summary>
    public static bool IsKnight(string name) => name.StartsWith("knight_", StringComparison.Ordinal);

    /// <summary>The look of any creature name (knights excepted: see <see cref="KnightLook.For"/>). Cached.</summary>
    internal static CreatureLook LookFor(string name)
    {
        // The usual path once a name has been seen, and it avoids building a look that GetOrAdd
        // would throw away.
        if (s_looks.TryGetValue(name, out var look)) return look;
        // BuildLook runs before GetOrAdd is entered, so two threads meeting a new name may both
        // build it. GetOrAdd returns the instance that was stored, so both still end up sharing
        // one look. Nothing removes entries, so each distinct name asked for stays cached.
        return s_looks.GetOrAdd(name, BuildLook(name));
    }

    // ---- Building looks --------------------------------------------------------------------------

    /// <summary>Works the look out afresh, without the cache (tools and checks).</summary>
    public static CreatureLook BuildLook(string name)
    {
        // Catalog names pass a hue shift of 0 and so keep the exact colours of their table row.
        if (s_entries.TryGetValue(name, out var entry))
        {
            switch (entry.Group)
            {
                // Integer division finds the species and the remainder its stage. Index 28 gives
                // 28 / 3 = 9, the fox, and 28 % 3 + 1 = 2, which is "fox_02".
                case CatalogGroup.Chain: return ChainLook(s_chain[entry.Index / ChainStages], entry.Index % ChainStages + 1, entry.Index, name, 0);
                // Epics have one entry per species, so the index is used directly.
                case CatalogGroup.Epic: return EpicLook(s_epics[entry.Index], name, 0);
                // Two variants per species: index 5 gives 5 / 2 = 2, the shroom, and 5 % 2 + 1 =
                // 2, which is "boss_shroom_2".
                case CatalogGroup.Boss: return BossLook(s_bosses[entry.Index / 2], entry.Index % 2 + 1, name, 0);
            }
        }
        // Reached by names outside the catalog and also by catalog knights, which the switch
        // leaves alone. A knight name passed here gets a creature body, so callers check IsKnight
        // first, as CreatureArt.DrawThumbnail does.
        return DerivedLook(name);
    }

    /// <summary>A look for a name outside the catalog: recognisable patterns keep their kind, the rest is drawn from the hash.</summary>
    private static CreatureLook DerivedLook(string name)
    {
        // The name's hash is the only seed, so the draws below depend on nothing but the name.
        // Their order matters too: a new draw placed ahead of the others would change the colours
        // and species of unlisted names.
        uint h = ArtMath.StableHash(name);
        var rnd = new ArtRandom(h);
        // Staying between 25 and 335 degrees keeps the hue at least 25 degrees away from the table
        // colour in either direction, so a derived figure is not mistaken for the listed one.
        float hueShift = rnd.Range(25f, 335f);
        if (name.StartsWith("boss_", StringComparison.Ordinal))
        {
            // Skips the five characters of "boss_". The random species is drawn only when none
            // matches: "boss_golem_7" stays a golem, while "boss_" alone leaves an empty span and
            // takes the draw.
            var sp = FindSpecies(s_bosses, name.AsSpan(5)) ?? s_bosses[rnd.Range(0, s_bosses.Length)];
            // Any ending other than "_1" counts as the second variant, so "boss_golem_7" and a
            // name without a number both get the grander form. The result is always 1 or 2, as
            // BossLook's colour index requires.
            int variant = name.EndsWith("_1", StringComparison.Ordinal) ? 1 : 2;
            return BossLook(sp, variant, name, hueShift) with { Kind = CreatureKind.Unknown };
        }
        if (name.StartsWith("epic_", StringComparison.Ordinal))
        {
            // Same rule as for bosses: a known species id after the prefix is kept, otherwise the
            // hash picks one.
            var sp = FindSpecies(s_epics, name.AsSpan(5)) ?? s_epics[rnd.Range(0, s_epics.Length)];
            // EpicLook sets Kind to Epic, so the override to Unknown has to come after it.
            return EpicLook(sp, name, hueShift) with { Kind = CreatureKind.Unknown };
        }
        // The last underscore is used so that a longer name still yields its number: "fox_big_2"
        // splits into "fox_big" and 2.
        int underscore = name.LastIndexOf('_');
        // A missing or leading underscore, a tail that is not a number, and stages below 1 are all
        // turned away here and fall to the random pick at the end.
        if (underscore > 0 && int.TryParse(name.AsSpan(underscore + 1), out int stage) && stage >= 1)
        {
            // May find nothing, as with "tree_4"; the name then also goes on to the random pick.
            var sp = FindSpecies(s_chain, name.AsSpan(0, underscore));
            if (sp is not null)
            {
                // The chain index of the species' first stage, matching what the static
                // constructor assigned: fox at position 9 gives 27.
                int baseIndex = Array.IndexOf(s_chain, sp) * ChainStages;
                // Body and colours exist only for stages 1 to 3, so higher stages borrow the third
                // while the chain index keeps rising.
                int clamped = Math.Min(stage, ChainStages);
                // Stages past the third keep growing grander along the chain.
                int chainIndex = Math.Min(baseIndex + stage - 1, Chain.Count + 9);
                // The hue moves only past the last stage. "fox_2" has the colours and index 28 of
                // "fox_02" and differs in Name and Kind, whereas "fox_05" gets the third body,
                // index 27 + 5 - 1 = 31 and a shifted hue.
                return ChainLook(sp, clamped, chainIndex, name, stage > ChainStages ? hueShift : 0) with { Kind = CreatureKind.Unknown };
            }
        }
        // Last resort for names with no known pattern. Species, stage and chain index are drawn
        // independently, so a first-stage body may come with the size and sparkles of a late chain
        // position.
        var any = s_chain[rnd.Range(0, s_chain.Length)];
        int st = rnd.Range(1, ChainStages + 1);
        int index = rnd.Range(0, Chain.Count);
        return ChainLook(any, st, index, name, hueShift) with { Kind = CreatureKind.Unknown };
    }

    /// <summary>
    /// Returns the first species whose id is the whole prefix or is followed by an underscore, or
    /// null if there is none.
    /// </summary>
    private static Species? FindSpecies(Species[] list, ReadOnlySpan<char> prefix)
    {
        // The character after the id must be an underscore so that "foxy" does not pass for "fox".
        // The length is compared first, which keeps the index in range when the prefix is exactly
        // the id.
        foreach (var sp in list)
            if (prefix.StartsWith(sp.Id, StringComparison.Ordinal) && (prefix.Length == sp.Id.Length || prefix[sp.Id.Length] == '_')) return sp;
        return null;
    }

    /// <summary>
    /// Needs a stage from 1 to 3, since it indexes Colors. Stage selects body and colour, while
    /// chainIndex alone drives size and sparkles and joins with stage in choosing crown and
    /// palette.
    /// </summary>
    private static CreatureLook ChainLook(Species sp, int stage, int chainIndex, string name, float hueShift)
    {
        // Progress along the chain from 0 to 1: index 0 gives 0, index 27 gives 27 / 59 ≈ 0.46 and
        // index 59 gives 1. Indexes past the end, which DerivedLook can pass, are held at 1.
        float g = Mathx.Clamp01(chainIndex / (float)(s_chain.Length * ChainStages - 1));
        // Build describes just the shape and face of the species; the values written in the return
        // below replace whatever it left in those properties.
        var look = sp.Build(stage);
        var body = Shift(sp.Colors[stage - 1], hueShift);
        // Richer colours further along the chain.
        var palette = MakePalette(body.H, body.S + 0.12f * g, body.L, sp.AccentHue + hueShift, stage == 3 && g > 0.3f);
        // A crown chosen by the species itself is kept; the ladder below fills in only where there
        // is none.
        CrownKind crown = look.Crown;
        if (crown == CrownKind.None)
        {
            // Third stages climb with the chain: index 17 (0.29) has no crown, 20 (0.34) a tiara,
            // 35 (0.59) a crown and 50 (0.85) a grand crown. For second stages the gem starts at
            // index 28 (0.47), the fox.
            if (stage == 3) crown = g < 0.3f ? CrownKind.None : g < 0.55f ? CrownKind.Tiara : g < 0.8f ? CrownKind.Crown : CrownKind.GrandCrown;
            else if (stage == 2 && g >= 0.45f) crown = CrownKind.Gem;
        }
        // None for the first five species, then one more for every nine steps: index 15 gives 1,
        // 24 gives 2 and 59 gives 5. The sixth is reached only by derived looks with an index of
        // 60 or more.
        int sparkles = chainIndex < 15 ? 0 : Math.Min(1 + (chainIndex - 15) / 9, 6);
        // An absolute index, the first stage of the eleventh species. Like the 15 above it does
        // not scale with the table, so inserting a species earlier moves which pets glow.
        bool aura = chainIndex >= 30;
        // The copy keeps Build's body parts and overwrites the rest. Size runs from 0.9 at the
        // start of the chain to 1.4 at its end.
        return look with
        {
            Name = name,
            Species = sp.Id,
            Stage = stage,
            Kind = CreatureKind.Normal,
            Palette = palette,
            Flies = sp.Flies(stage),
            Size = 0.9f + 0.5f * g,
            Grandeur = g,
            Crown = crown,
            Sparkles = sparkles,
            Aura = aura,
            AuraColor = ArtMath.Hsl(sp.AccentHue + hueShift, 0.9f, 0.75f, 0.28f + 0.3f * g),
        };
    }

    /// <summary>
    /// Epics ignore chain position: their size, grandeur and sparkles are fixed, with Grandeur 1.1
    /// lying above the chain's maximum of 1. Their palette is always the rich one.
    /// </summary>
    private static CreatureLook EpicLook(Species sp, string name, float hueShift)
    {
        var body = Shift(sp.Colors[0], hueShift);
        var look = sp.Build(1);
        // A gem is the least an epic wears; a crown set by its Build function takes precedence.
        return look with
        {
            Name = name,
            Species = sp.Id,
            Stage = 1,
            Kind = CreatureKind.Epic,
            Palette = MakePalette(body.H, body.S, body.L, sp.AccentHue + hueShift, true),
            Flies = sp.Flies(1),
            Size = 1.35f,
            Grandeur = 1.1f,
            Crown = look.Crown == CrownKind.None ? CrownKind.Gem : look.Crown,
            Sparkles = 7,
            Aura = true,
            AuraColor = ArtMath.Hsl(sp.AccentHue + hueShift, 1f, 0.72f, 0.55f),
        };
    }

    /// <summary>
    /// The variant must be 1 or 2, because it indexes Colors and selects between the paired values
    /// below. Parts given by the species are mostly respected, and only plain or missing ones are
    /// replaced.
    /// </summary>
    private static CreatureLook BossLook(Species sp, int variant, string name, float hueShift)
    {
        var c = Shift(sp.Colors[variant - 1], hueShift);
        // Darker and richer than any pet: deeper, more saturated body, a near-black outline, glowing eyes.
        var body = (c.H, MathF.Min(1f, c.S * 1.15f + 0.12f), c.L * 0.78f);
        // In the tuple above just the first element gets an inferred name, H, so the others are
        // read as Item2 and Item3. For the first golem they are 0.16 × 1.15 + 0.12 = 0.304 and
        // 0.52 × 0.78 ≈ 0.41; the saturation is capped at 1.
        var look = sp.Build(variant);
        var pal = MakePalette(body.H, body.Item2, body.Item3, sp.AccentHue + hueShift, true);
        // Adjusts the finished palette, because MakePalette knows nothing of bosses. The eye hue
        // depends on the variant alone, so it ignores both the species' accent and the hue shift
        // of a derived name.
        pal = pal with
        {
            Eye = ArtMath.Hsl(variant == 1 ? 48 : 8, 1f, 0.55f),
            Outline = Color.Lerp(pal.Outline, new Color(0.06f, 0.02f, 0.05f), 0.65f),
            Belly = Color.Lerp(pal.Belly, pal.Body, 0.35f),
        };
        // The tests on look read what Build chose: the gloop's tuft becomes spikes but the
        // shroom's cap stays, and the second gloop keeps its grand crown where other second
        // variants receive a plain one. Sizes come to 3.1 and 3.1 × 1.12 ≈ 3.47.
        return look with
        {
            Name = name,
            Species = sp.Id,
            Stage = variant,
            Kind = CreatureKind.Boss,
            Palette = pal,
            Flies = sp.Flies(variant),
            // Several pets tall: the battle's one foe reads at a glance over the whole crowd.
            Size = variant == 1 ? BossSize : BossSize * 1.12f,
            Grandeur = variant == 1 ? 0.75f : 0.95f,
            Eyes = look.Eyes is EyeStyle.Dot or EyeStyle.Big or EyeStyle.Sleepy ? EyeStyle.Fierce : look.Eyes,
            Brows = true,
            Cheeks = false,
            EyeScale = 0.9f,
            // Horns and a ridge of spikes on every boss that has none of its own.
            Horns = look.Horns == HornKind.None ? HornKind.Twin : look.Horns,
            Crest = look.Crest is CrestKind.None or CrestKind.Tuft ? CrestKind.Spikes : look.Crest,
            Crown = variant == 2 && look.Crown == CrownKind.None ? CrownKind.Crown : look.Crown,
            Sparkles = variant == 2 ? 3 : 0,
            // A slow, dark glow of menace behind it.
            Aura = true,
            AuraColor = ArtMath.Hsl(variant == 1 ? 350 : 285, 0.85f, 0.32f, variant == 1 ? 0.42f : 0.5f),
        };
    }

    /// <summary>A boss's size over a pet's (the first variant; the second is a little grander).</summary>
    public const float BossSize = 3.1f;

    /// <summary>
    /// Moves the hue and leaves saturation and lightness as they are. The sum is not wrapped at
    /// 360, so a hue of 350 shifted by 100 is passed on as 450.
    /// </summary>
    private static (float H, float S, float L) Shift((float H, float S, float L) c, float hueShift) => (c.H + hueShift, c.S, c.L);

    /// <summary>
    /// Derives five matching colours from one body colour and an accent hue. Hues are handed to
    /// ArtMath.Hsl unwrapped, even for catalog looks: the kitsune's accent of 355 asks for an eye
    /// hue of 535.
    /// </summary>
    internal static CreaturePalette MakePalette(float h, float s, float l, float accentHue, bool rich)
    {
        var body = ArtMath.Hsl(h, s, l);
        // Stays close to the body's hue but much paler, so the belly reads as part of the same
        // animal on dark bodies too.
        var belly = Color.Lerp(ArtMath.Hsl(h + 8, s * 0.7f, 0.93f), Color.White, 0.35f);
        // The rich variant is more saturated and slightly darker, which sets late pets, epics and
        // bosses apart.
        var accent = ArtMath.Hsl(accentHue, rich ? 0.95f : 0.75f, rich ? 0.58f : 0.64f);
        // A dark tint of the body rather than black: for a lightness between 0 and 1 the result
        // stays between 0.17 and 0.25, and saturation is capped at 0.55.
        var outline = ArtMath.Hsl(h + 10, MathF.Min(0.55f, s * 0.7f + 0.15f), 0.17f + l * 0.08f);
        // Rich looks take the hue opposite the accent so the eyes stand out from it; the others
        // share one near-black.
        var eye = rich ? ArtMath.Hsl(accentHue + 180, 0.55f, 0.3f) : new Color(0.14f, 0.1f, 0.16f);
        return new CreaturePalette(body, belly, accent, outline, eye);
    }

    // ---- Species tables ------------------------------------------------------------------------

    private sealed record Species(string Id, string[] Names, (float H, float S, float L)[] Colors, float AccentHue,
        Func<int, CreatureLook> Build, Func<int, bool> Flies);

    /// <summary>
    /// Shortens the table rows and fills in the default for flight: a row without the last argument
    /// is grounded at every stage. Names and Colors are indexed by stage - 1, so both need an
    /// element for each stage the group uses.
    /// </summary>
    private static Species S(string id, string[] names, (float, float, float)[] colors, float accentHue, Func<int, CreatureLook> build, Func<int, bool>? flies = null) =>
        new(id, names, colors, accentHue, build, flies ?? (_ => false));

    /// <summary>
    /// Ignores the stage; used in rows whose species flies in all its forms.
    /// </summary>
    private static bool Always(int _) => true;

    /// <summary>
    /// Position decides a species' place in the chain, and with it size, crown, sparkles and aura.
    /// Adding or moving a row shifts the later indexes, changes the divisor of the progress value
    /// for the whole chain, and alters which species the hash picks for unlisted names.
    /// </summary>
    private static Species[] ChainSpecies() => new[]
    {
        S("sprout", new[] { "Sprout", "Leafling", "Bloomkin" }, new[] { (100f, 0.55f, 0.68f), (125f, 0.5f, 0.58f), (150f, 0.48f, 0.5f) }, 330,
            s => new CreatureLook { Body = BodyShape.Blob, Width = 1.02f, Height = 0.85f, Crest = s == 3 ? CrestKind.Flower : CrestKind.Sprout,
                Feet = FeetKind.Stubby, Eyes = s == 3 ? EyeStyle.Big : EyeStyle.Dot, Pattern = s >= 2 ? PatternKind.Spots : PatternKind.None, Arms = s == 3, EyeScale = 1.1f }),
        S("jelly", new[] { "Jellybud", "Wobblejel", "Glimmergel" }, new[] { (200f, 0.75f, 0.72f), (180f, 0.6f, 0.6f), (265f, 0.6f, 0.68f) }, 50,
            s => new CreatureLook { Body = BodyShape.Drop, Width = 1f, Height = 0.88f, Feet = FeetKind.None, Belly = false,
                Pattern = s >= 2 ? PatternKind.Spots : PatternKind.None, Crest = s == 3 ? CrestKind.Tuft : CrestKind.None, Arms = s == 3, Mouth = MouthStyle.Tiny, EyeScale = 1.15f }),
        S("chick", new[] { "Chickpea", "Fluffchick", "Sunbird" }, new[] { (52f, 0.9f, 0.7f), (44f, 0.92f, 0.62f), (28f, 0.9f, 0.6f) }, 20,
            s => new CreatureLook { Body = BodyShape.Round, Width = 1f, Height = 0.95f, Mouth = MouthStyle.Beak, Feet = FeetKind.Talons,
                Crest = s == 3 ? CrestKind.Feather : CrestKind.Tuft, Wings = s >= 2 ? WingKind.Feather : WingKind.None, Tail = s == 3 ? TailKind.Puff : TailKind.None, Belly = s >= 2 }),
        S("bunny", new[] { "Bun", "Hopsy", "Moonhare" }, new[] { (330f, 0.3f, 0.93f), (345f, 0.6f, 0.82f), (262f, 0.45f, 0.76f) }, 340,
            s => new CreatureLook { Body = BodyShape.Tall, Width = 0.9f, Height = 1f, Ears = EarKind.Long, Tail = TailKind.Puff, Mouth = MouthStyle.Cat,
                Pattern = s >= 2 ? PatternKind.Patch : PatternKind.None, Crest = s == 3 ? CrestKind.Tuft : CrestKind.None, Whiskers = s == 3 }),
        S("kitten", new[] { "Kitty", "Whiskers", "Pantherpaw" }, new[] { (30f, 0.78f, 0.65f), (220f, 0.14f, 0.66f), (280f, 0.3f, 0.4f) }, 335,
            s => new CreatureLook { Body = BodyShape.Round, Width = 1f, Height = 0.9f, Ears = EarKind.Pointy, Whiskers = true, Mouth = MouthStyle.Cat,
                Tail = TailKind.Long, Pattern = s == 3 ? PatternKind.Spots : PatternKind.Stripes, Arms = s >= 2 }),
        S("puppy", new[] { "Pupper", "Barkley", "Howlstar" }, new[] { (36f, 0.55f, 0.76f), (24f, 0.5f, 0.55f), (212f, 0.25f, 0.62f) }, 0,
            s => new CreatureLook { Body = BodyShape.Bean, Width = 1.05f, Height = 0.88f, Ears = s == 3 ? EarKind.Pointy : EarKind.Floppy, Mouth = MouthStyle.Muzzle,
                Tail = s == 3 ? TailKind.Bushy : TailKind.Puff, Pattern = s == 1 ? PatternKind.Patch : PatternKind.Spots, Crest = s == 3 ? CrestKind.Tuft : CrestKind.None }),
        S("hamster", new[] { "Nibble", "Cheeks", "Hamlord" }, new[] { (35f, 0.75f, 0.73f), (18f, 0.5f, 0.62f), (42f, 0.85f, 0.6f) }, 0,
            s => new CreatureLook { Body = BodyShape.Round, Width = 1.1f, Height = 0.85f, Ears = EarKind.Round, Mouth = MouthStyle.Tiny, EyeScale = 0.9f,
                Pattern = s >= 2 ? PatternKind.Patch : PatternKind.None, Crest = s == 3 ? CrestKind.Tuft : CrestKind.None, Arms = s == 3, Whiskers = s >= 2 }),
        S("frog", new[] { "Froglet", "Ribbit", "Croaklord" }, new[] { (95f, 0.6f, 0.6f), (140f, 0.55f, 0.5f), (175f, 0.6f, 0.46f) }, 50,
            s => new CreatureLook { Body = BodyShape.Long, Width = 1.2f, Height = 0.75f, Eyes = EyeStyle.Bulge, Feet = FeetKind.Stubby, Mouth = MouthStyle.Smile,
                Pattern = s >= 2 ? PatternKind.Spots : PatternKind.None, Arms = s == 3 }),
        S("piglet", new[] { "Piglet", "Truffle", "Boarbaron" }, new[] { (345f, 0.72f, 0.85f), (10f, 0.55f, 0.72f), (330f, 0.42f, 0.6f) }, 340,
            s => new CreatureLook { Body = BodyShape.Round, Width = 1f, Height = 0.9f, Ears = EarKind.Flap, Mouth = MouthStyle.Snout, Tail = TailKind.Curly,
                Pattern = s >= 2 ? PatternKind.Spots : PatternKind.None, Horns = s == 3 ? HornKind.Nubs : HornKind.None }),
        S("fox", new[] { "Foxkit", "Ember Fox", "Blazetail" }, new[] { (26f, 0.85f, 0.6f), (10f, 0.78f, 0.52f), (44f, 0.88f, 0.58f) }, 200,
            s => new CreatureLook { Body = BodyShape.Pear, Width = 1f, Height = 0.95f, Ears = EarKind.Pointy, Tail = s == 3 ? TailKind.Tails : TailKind.Bushy,
                Mouth = MouthStyle.Muzzle, Crest = s >= 2 ? CrestKind.Tuft : CrestKind.None, Whiskers = s == 3 }),
        S("owl", new[] { "Hootlet", "Owlbert", "Sage Owl" }, new[] { (30f, 0.35f, 0.6f), (210f, 0.22f, 0.6f), (265f, 0.42f, 0.48f) }, 45,
            s => new CreatureLook { Body = BodyShape.Pear, Width = 1f, Height = 1f, Ears = EarKind.Tufts, Wings = WingKind.Feather, Mouth = MouthStyle.Beak,
                Eyes = EyeStyle.Big, Feet = FeetKind.Talons, Pattern = s >= 2 ? PatternKind.Spots : PatternKind.None, Crest = s == 3 ? CrestKind.Feather : CrestKind.None }, Always),
        S("bat", new[] { "Batling", "Flapper", "Duskwing" }, new[] { (270f, 0.35f, 0.56f), (300f, 0.4f, 0.46f), (350f, 0.5f, 0.42f) }, 330,
            s => new CreatureLook { Body = BodyShape.Round, Width = 0.92f, Height = 0.85f, Ears = EarKind.Bat, Wings = WingKind.Bat, Mouth = MouthStyle.Fangs,
                Feet = FeetKind.None, Pattern = s == 3 ? PatternKind.Stars : PatternKind.None, Tail = s >= 2 ? TailKind.Stinger : TailKind.None }, Always),
        S("bee", new[] { "Buzzy", "Honeybee", "Queen Bee" }, new[] { (50f, 0.95f, 0.62f), (42f, 0.95f, 0.56f), (34f, 0.92f, 0.54f) }, 25,
            s => new CreatureLook { Body = BodyShape.Round, Width = 1f, Height = 0.9f, Pattern = PatternKind.Bands, Antennae = true, Wings = WingKind.Bug,
                Tail = TailKind.Stinger, Feet = FeetKind.None, Arms = s >= 2, Belly = false }, Always),
        S("moth", new[] { "Flutter", "Dustwing", "Luna Moth" }, new[] { (160f, 0.4f, 0.8f), (305f, 0.45f, 0.76f), (215f, 0.62f, 0.72f) }, 50,
            s => new CreatureLook { Body = BodyShape.Tall, Width = 0.88f, Height = 0.95f, Antennae = true, Wings = WingKind.Bug, Crest = CrestKind.Mane,
                Feet = FeetKind.None, Pattern = s >= 2 ? PatternKind.Spots : PatternKind.None, Arms = s == 3, Eyes = EyeStyle.Big }, Always),
        S("hedgehog", new[] { "Prickle", "Spiky", "Thornback" }, new[] { (30f, 0.35f, 0.6f), (15f, 0.42f, 0.5f), (200f, 0.45f, 0.52f) }, 330,
            s => new CreatureLook { Body = BodyShape.Pear, Width = 1.05f, Height = 0.88f, Crest = CrestKind.Quills, Ears = EarKind.Round, Mouth = MouthStyle.Muzzle,
                Pattern = s >= 2 ? PatternKind.Patch : PatternKind.None, Arms = s == 3, Tail = s == 3 ? TailKind.Puff : TailKind.None }),
        S("axolotl", new[] { "Axie", "Frillfin", "Coral Axolotl" }, new[] { (340f, 0.75f, 0.84f), (190f, 0.55f, 0.74f), (45f, 0.85f, 0.65f) }, 320,
            s => new CreatureLook { Body = BodyShape.Long, Width = 1.15f, Height = 0.8f, Ears = EarKind.Frills, Tail = TailKind.Long, Feet = FeetKind.Stubby,
                Mouth = MouthStyle.Smile, Pattern = s >= 2 ? PatternKind.Spots : PatternKind.None, Crest = s == 3 ? CrestKind.Spikes : CrestKind.None }),
        S("pony", new[] { "Foal", "Unicolt", "Starmane" }, new[] { (32f, 0.45f, 0.86f), (200f, 0.5f, 0.84f), (282f, 0.5f, 0.82f) }, 320,
            s => new CreatureLook { Body = BodyShape.Tall, Width = 0.95f, Height = 1f, Crest = CrestKind.Mane, Tail = TailKind.Bushy, Ears = EarKind.Pointy,
                Horns = s >= 2 ? HornKind.Unicorn : HornKind.None, Wings = s == 3 ? WingKind.Feather : WingKind.None, Feet = FeetKind.Stubby }, s => s == 3),
        S("lamb", new[] { "Lambkin", "Woolly", "Cloud Ram" }, new[] { (50f, 0.35f, 0.94f), (210f, 0.4f, 0.88f), (44f, 0.75f, 0.78f) }, 20,
            s => new CreatureLook { Body = BodyShape.Cloud, Width = 1.05f, Height = 0.9f, Ears = EarKind.Floppy, Feet = FeetKind.Stubby, Belly = false,
                Horns = s >= 2 ? HornKind.Curled : HornKind.None, Crest = s == 3 ? CrestKind.Tuft : CrestKind.None, Eyes = s == 1 ? EyeStyle.Sleepy : EyeStyle.Dot }),
        S("dragon", new[] { "Drakelet", "Wyvernling", "Elder Dragon" }, new[] { (140f, 0.5f, 0.58f), (205f, 0.62f, 0.55f), (352f, 0.66f, 0.5f) }, 45,
            s => new CreatureLook { Body = BodyShape.Pear, Width = 1f, Height = 0.95f, Horns = HornKind.Twin, Wings = WingKind.Bat, Crest = CrestKind.Spikes,
                Tail = TailKind.Long, Mouth = MouthStyle.Fangs, Pattern = s >= 2 ? PatternKind.Plates : PatternKind.None, Arms = s >= 2, Brows = s == 3 }, Always),
        S("phoenix", new[] { "Sparkling", "Firebird", "Phoenix" }, new[] { (24f, 0.95f, 0.6f), (8f, 0.9f, 0.56f), (44f, 0.96f, 0.6f) }, 50,
            s => new CreatureLook { Body = BodyShape.Drop, Width = 0.95f, Height = 1f, Crest = CrestKind.Flame, Tail = TailKind.Flame, Wings = WingKind.Feather,
                Mouth = MouthStyle.Beak, Feet = FeetKind.Talons, Eyes = s == 3 ? EyeStyle.Starry : EyeStyle.Big, Pattern = s >= 2 ? PatternKind.Stars : PatternKind.None }, Always),
    };

    /// <summary>
    /// One name and one colour per row, since epics are built with stage 1 only and their Build
    /// functions ignore the argument. A new row also changes which epic the hash picks for unlisted
    /// "epic_" names.
    /// </summary>
    private static Species[] EpicSpecies() => new[]
    {
        S("griffin", new[] { "Griffin" }, new[] { (40f, 0.72f, 0.6f) }, 200,
            _ => new CreatureLook { Body = BodyShape.Pear, Ears = EarKind.Tufts, Wings = WingKind.Feather, Mouth = MouthStyle.Beak, Tail = TailKind.Long,
                Feet = FeetKind.Talons, Crest = CrestKind.Feather, Eyes = EyeStyle.Big }, Always),
        S("kirin", new[] { "Kirin" }, new[] { (160f, 0.55f, 0.55f) }, 45,
            _ => new CreatureLook { Body = BodyShape.Tall, Width = 0.95f, Height = 1f, Horns = HornKind.Antlers, Crest = CrestKind.Mane, Tail = TailKind.Bushy,
                Pattern = PatternKind.Plates, Ears = EarKind.Pointy, Feet = FeetKind.Stubby, Whiskers = true }),
        S("yeti", new[] { "Snow Yeti" }, new[] { (195f, 0.45f, 0.9f) }, 205,
            _ => new CreatureLook { Body = BodyShape.Cloud, Width = 1.1f, Height = 0.95f, Horns = HornKind.Nubs, Arms = true, Feet = FeetKind.Paws,
                Mouth = MouthStyle.Fangs, Crest = CrestKind.Tuft }),
        S("seraph", new[] { "Seraph" }, new[] { (45f, 0.55f, 0.94f) }, 48,
            _ => new CreatureLook { Body = BodyShape.Round, Wings = WingKind.Angel, Crest = CrestKind.Halo, Eyes = EyeStyle.Sleepy, Feet = FeetKind.None,
                Mouth = MouthStyle.Tiny, Arms = true }, Always),
        S("octo", new[] { "Octopal" }, new[] { (285f, 0.55f, 0.66f) }, 320,
            _ => new CreatureLook { Body = BodyShape.Blob, Width = 1.05f, Height = 0.9f, Feet = FeetKind.Tentacles, Pattern = PatternKind.Spots,
                Eyes = EyeStyle.Big, Mouth = MouthStyle.Tiny, Belly = false }),
        S("kitsune", new[] { "Kitsune" }, new[] { (350f, 0.18f, 0.96f) }, 355,
            _ => new CreatureLook { Body = BodyShape.Pear, Ears = EarKind.Pointy, Tail = TailKind.Tails, Pattern = PatternKind.Stripes,
                Crest = CrestKind.Flame, Mouth = MouthStyle.Muzzle, Eyes = EyeStyle.Sleepy }),
        S("starcat", new[] { "Starcat" }, new[] { (240f, 0.5f, 0.32f) }, 50,
            _ => new CreatureLook { Body = BodyShape.Round, Width = 1f, Height = 0.9f, Ears = EarKind.Pointy, Pattern = PatternKind.Stars, Whiskers = true,
                Tail = TailKind.Long, Eyes = EyeStyle.Starry, Mouth = MouthStyle.Cat }),
        S("narwhal", new[] { "Narwhal" }, new[] { (208f, 0.45f, 0.74f) }, 190,
            _ => new CreatureLook { Body = BodyShape.Long, Width = 1.2f, Height = 0.8f, Horns = HornKind.Unicorn, Tail = TailKind.Leaf, Feet = FeetKind.None,
                Pattern = PatternKind.Spots, Mouth = MouthStyle.Smile }, Always),
    };

    /// <summary>
    /// Two names and two colours per row, the second for the grander variant; v in the Build
    /// functions is that variant, 1 or 2. Parts left plain here may be replaced by BossLook, so a
    /// row need not ask for horns or spikes itself.
    /// </summary>
    private static Species[] BossSpecies() => new[]
    {
        S("golem", new[] { "Stone Golem", "Crystal Golem" }, new[] { (30f, 0.16f, 0.52f), (205f, 0.32f, 0.5f) }, 190,
            v => new CreatureLook { Body = BodyShape.Boxy, Width = 1.1f, Height = 1f, Pattern = PatternKind.Plates, Horns = HornKind.Nubs, Arms = true,
                Mouth = MouthStyle.Fangs, Feet = FeetKind.Stubby, Crest = v == 2 ? CrestKind.Spikes : CrestKind.None, Belly = false }),
        S("ogre", new[] { "Grumble Ogre", "Warlord Ogre" }, new[] { (100f, 0.4f, 0.5f), (282f, 0.35f, 0.46f) }, 30,
            v => new CreatureLook { Body = BodyShape.Round, Width = 1.15f, Height = 1f, Horns = HornKind.Twin, Ears = EarKind.Round, Mouth = MouthStyle.Fangs,
                Arms = true, Pattern = v == 2 ? PatternKind.Stripes : PatternKind.None }),
        S("shroom", new[] { "Toadstool King", "Gloomcap" }, new[] { (40f, 0.4f, 0.86f), (205f, 0.22f, 0.84f) }, 0,
            v => new CreatureLook { Body = BodyShape.Tall, Width = 0.95f, Height = 0.95f, Crest = CrestKind.Cap, Feet = FeetKind.Stubby, Mouth = MouthStyle.Fangs,
                Arms = v == 2 }),
        S("gloop", new[] { "Gloop", "Gloop Royale" }, new[] { (120f, 0.6f, 0.55f), (300f, 0.58f, 0.56f) }, 60,
            v => new CreatureLook { Body = BodyShape.Drop, Width = 1.2f, Height = 1f, Feet = FeetKind.None, Pattern = PatternKind.Spots, Crest = CrestKind.Tuft,
                Mouth = MouthStyle.Fangs, Belly = false, Crown = v == 2 ? CrownKind.GrandCrown : CrownKind.None }),
        S("wyrm", new[] { "Ember Wyrm", "Void Wyrm" }, new[] { (2f, 0.62f, 0.42f), (268f, 0.5f, 0.34f) }, 45,
            v => new CreatureLook { Body = BodyShape.Pear, Horns = HornKind.Twin, Wings = WingKind.Bat, Crest = CrestKind.Spikes, Tail = TailKind.Long,
                Mouth = MouthStyle.Fangs, Pattern = PatternKind.Plates, Arms = true }, Always),
        S("beetle", new[] { "Horn Beetle", "Jewel Beetle" }, new[] { (215f, 0.6f, 0.38f), (145f, 0.6f, 0.32f) }, 50,
            v => new CreatureLook { Body = BodyShape.Round, Width = 1.15f, Height = 0.9f, Horns = HornKind.Rhino, Pattern = PatternKind.Plates, Antennae = true,
                Feet = FeetKind.Stubby, Mouth = MouthStyle.Fangs, Belly = false, Arms = v == 2 }),
        S("pumpkin", new[] { "Pumpking", "Hollow Pumpking" }, new[] { (28f, 0.9f, 0.55f), (272f, 0.45f, 0.4f) }, 100,
            v => new CreatureLook { Body = BodyShape.Boxy, Width = 1.2f, Height = 0.9f, Pattern = PatternKind.Ribs, Crest = CrestKind.Sprout, Mouth = MouthStyle.Fangs,
                Feet = FeetKind.Stubby, Belly = false, Eyes = EyeStyle.Fierce }),
        S("ghost", new[] { "Boo Phantom", "Wraith Lord" }, new[] { (225f, 0.3f, 0.92f), (182f, 0.5f, 0.75f) }, 270,
            v => new CreatureLook { Body = BodyShape.Drop, Width = 1f, Height = 1.05f, Feet = FeetKind.Wisps, Arms = true, Mouth = MouthStyle.Fangs, Belly = false,
                Tail = v == 2 ? TailKind.Flame : TailKind.None }, Always),
    };
}
