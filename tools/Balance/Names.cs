using System.Collections;
using System.Reflection;

namespace Kestrel.Balance;

/// <summary>
/// One creature look: its template name (under "Prefabs/", or "Prefabs/DragonKnight/" for knights), its
/// picture name (under "Thumbnail/"), its English name, whether it flies, and the display scale and
/// body height the art suggests for it.
/// </summary>
public sealed record CreatureName(string Template, string Thumbnail, string DisplayName, bool Flies, float Scale, float YPos);

/// <summary>
/// The art catalog's names as its branch lists them (20 species × 3 stages for the chain, 8 epic pets,
/// 8 boss species × 2, 12 knight looks). Used while <c>Kestrel.Game.CreatureCatalog</c> is not compiled
/// into the game; once it is, <see cref="Names"/> reads the catalog itself and this copy is unused.
/// </summary>
public static class ArtCatalogSnapshot
{
    private static readonly (string id, string[] names, Func<int, bool> flies)[] s_chain =
    {
        ("sprout", new[] { "Sprout", "Leafling", "Bloomkin" }, Never), ("jelly", new[] { "Jellybud", "Wobblejel", "Glimmergel" }, Never),
        ("chick", new[] { "Chickpea", "Fluffchick", "Sunbird" }, Never), ("bunny", new[] { "Bun", "Hopsy", "Moonhare" }, Never),
        ("kitten", new[] { "Kitty", "Whiskers", "Pantherpaw" }, Never), ("puppy", new[] { "Pupper", "Barkley", "Howlstar" }, Never),
        ("hamster", new[] { "Nibble", "Cheeks", "Hamlord" }, Never), ("frog", new[] { "Froglet", "Ribbit", "Croaklord" }, Never),
        ("piglet", new[] { "Piglet", "Truffle", "Boarbaron" }, Never), ("fox", new[] { "Foxkit", "Ember Fox", "Blazetail" }, Never),
        ("owl", new[] { "Hootlet", "Owlbert", "Sage Owl" }, Always), ("bat", new[] { "Batling", "Flapper", "Duskwing" }, Always),
        ("bee", new[] { "Buzzy", "Honeybee", "Queen Bee" }, Always), ("moth", new[] { "Flutter", "Dustwing", "Luna Moth" }, Always),
        ("hedgehog", new[] { "Prickle", "Spiky", "Thornback" }, Never), ("axolotl", new[] { "Axie", "Frillfin", "Coral Axolotl" }, Never),
        ("pony", new[] { "Foal", "Unicolt", "Starmane" }, s => s == 3), ("lamb", new[] { "Lambkin", "Woolly", "Cloud Ram" }, Never),
        ("dragon", new[] { "Drakelet", "Wyvernling", "Elder Dragon" }, Always), ("phoenix", new[] { "Sparkling", "Firebird", "Phoenix" }, Always),
    };

    private static readonly (string id, string name, bool flies)[] s_epics =
    {
        ("griffin", "Griffin", true), ("kirin", "Kirin", false), ("yeti", "Snow Yeti", false), ("seraph", "Seraph", true),
        ("octo", "Octopal", false), ("kitsune", "Kitsune", false), ("starcat", "Starcat", false), ("narwhal", "Narwhal", true),
    };

    private static readonly (string id, string[] names, bool flies)[] s_bosses =
    {
        ("golem", new[] { "Stone Golem", "Crystal Golem" }, false), ("ogre", new[] { "Grumble Ogre", "Warlord Ogre" }, false),
        ("shroom", new[] { "Toadstool King", "Gloomcap" }, false), ("gloop", new[] { "Gloop", "Gloop Royale" }, false),
        ("wyrm", new[] { "Ember Wyrm", "Void Wyrm" }, true), ("beetle", new[] { "Horn Beetle", "Jewel Beetle" }, false),
        ("pumpkin", new[] { "Pumpking", "Hollow Pumpking" }, false), ("ghost", new[] { "Boo Phantom", "Wraith Lord" }, true),
    };

    private static readonly string[] s_knights =
    {
        "Squire", "Footknight", "Iron Guard", "Forest Warden", "Crimson Blade", "Azure Paladin",
        "Twilight Lancer", "Ember Champion", "Dawn Templar", "Golden Sovereign", "Jade Dragonknight", "Prism Dragonlord",
    };

    private static bool Never(int _) => false;
    private static bool Always(int _) => true;

    public static readonly CreatureName[] Chain = s_chain.SelectMany(sp => Enumerable.Range(1, 3).Select(stage =>
    {
        string t = $"{sp.id}_{stage:00}";
        bool fly = sp.flies(stage);
        return new CreatureName(t, t, sp.names[stage - 1], fly, 1.5f, fly ? 0.6f : 0f);
    })).ToArray();

    public static readonly CreatureName[] Epic = s_epics.Select(e => new CreatureName("epic_" + e.id, "epic_" + e.id, e.name, e.flies, 1.6f, e.flies ? 0.6f : 0f)).ToArray();

    public static readonly CreatureName[] Boss = s_bosses.SelectMany(b => Enumerable.Range(1, 2).Select(v =>
        new CreatureName($"boss_{b.id}_{v}", $"boss_{b.id}_{v}", b.names[v - 1], b.flies, 2.5f, b.flies ? 0.8f : 0f))).ToArray();

    public static readonly CreatureName[] Knight = s_knights.Select((n, i) => new CreatureName($"knight_{i + 1}", $"knight_{i + 1}", n, false, 1.75f, 0f)).ToArray();
}

/// <summary>
/// The look names the generator uses: the art catalog's (<c>Kestrel.Game.CreatureCatalog</c>) when the
/// game has it, read once through its public lists, else <see cref="ArtCatalogSnapshot"/>.
/// </summary>
public static class Names
{
    private static readonly Type? s_catalog = typeof(Kestrel.Game.PList).Assembly.GetType("Kestrel.Game.CreatureCatalog");

    /// <summary>True when the names come from the game's own art catalog.</summary>
    public static bool FromCatalog => s_catalog is not null;

    public static readonly CreatureName[] Chain = Read("Chain") ?? ArtCatalogSnapshot.Chain;
    public static readonly CreatureName[] Epic = Read("Epics") ?? ArtCatalogSnapshot.Epic;
    public static readonly CreatureName[] Boss = Read("Bosses") ?? ArtCatalogSnapshot.Boss;
    public static readonly CreatureName[] Knight = Read("Knights") ?? ArtCatalogSnapshot.Knight;

    /// <summary>The boss with that template name.</summary>
    public static int BossIndex(string template)
    {
        int i = Array.FindIndex(Boss, b => b.Template == template);
        return i >= 0 ? i : throw new InvalidOperationException($"boss \"{template}\" is not in the art catalog");
    }

    private static CreatureName[]? Read(string list)
    {
        if (s_catalog?.GetProperty(list, BindingFlags.Public | BindingFlags.Static)?.GetValue(null) is not IEnumerable entries) return null;
        var result = new List<CreatureName>();
        foreach (var e in entries)
        {
            var t = e.GetType();
            T Get<T>(string name) => (T)(t.GetProperty(name)?.GetValue(e) ?? throw new InvalidOperationException($"art catalog entries have no {name}"));
            result.Add(new CreatureName(Get<string>("Template"), Get<string>("Thumbnail"), Get<string>("DisplayName"), Get<bool>("Fly"), Get<float>("Scale"), Get<float>("YPos")));
        }
        return result.ToArray();
    }
}
