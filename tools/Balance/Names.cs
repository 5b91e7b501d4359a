namespace Kestrel.Balance;

/// <summary>One creature look: the template name (under "Prefabs/"), its display name, and whether it flies.</summary>
public sealed record CreatureName(string Template, string DisplayName, bool Flies = false)
{
    /// <summary>The picture name under "Thumbnail/".</summary>
    public string Thumbnail => "Thumb_" + Template;
}

/// <summary>
/// Placeholder look names, used until the art catalog lists the creatures it draws. Order matters:
/// the chain list is the evolution order, the boss list the order of the stage bands.
/// </summary>
public static class PlaceholderNames
{
    public static readonly CreatureName[] Chain =
    {
        new("Chick", "Chick"), new("Duckling", "Duckling"), new("Mouse", "Mouse"), new("Bunny", "Bunny"), new("Hamster", "Hamster"),
        new("Kitten", "Kitten"), new("Puppy", "Puppy"), new("Piglet", "Piglet"), new("Lamb", "Lamb"), new("Hedgehog", "Hedgehog"),
        new("Squirrel", "Squirrel"), new("Frog", "Frog"), new("Turtle", "Turtle"), new("Parrot", "Parrot", true), new("Owl", "Owl", true),
        new("Raccoon", "Raccoon"), new("Fox", "Fox"), new("Otter", "Otter"), new("Beaver", "Beaver"), new("Badger", "Badger"),
        new("Goat", "Goat"), new("Sheep", "Sheep"), new("Pony", "Pony"), new("Calf", "Calf"), new("Deer", "Deer"),
        new("Boar", "Boar"), new("Wolf", "Wolf"), new("Lynx", "Lynx"), new("Panda", "Panda"), new("Koala", "Koala"),
        new("Penguin", "Penguin"), new("Seal", "Seal"), new("Kangaroo", "Kangaroo"), new("Monkey", "Monkey"), new("Zebra", "Zebra"),
        new("Camel", "Camel"), new("Llama", "Llama"), new("Ostrich", "Ostrich"), new("Flamingo", "Flamingo"), new("Peacock", "Peacock"),
        new("Bear", "Bear"), new("Moose", "Moose"), new("Bison", "Bison"), new("Tiger", "Tiger"), new("Lion", "Lion"),
        new("Gorilla", "Gorilla"), new("Rhino", "Rhino"), new("Hippo", "Hippo"), new("Giraffe", "Giraffe"), new("Elephant", "Elephant"),
        new("Griffin", "Griffin", true), new("Pegasus", "Pegasus", true), new("Unicorn", "Unicorn"), new("Kirin", "Kirin"), new("Sphinx", "Sphinx"),
        new("Phoenix", "Phoenix", true), new("Wyvern", "Wyvern", true), new("Hydra", "Hydra"), new("Leviathan", "Leviathan"), new("Dragon", "Dragon", true),
    };

    public static readonly CreatureName[] Epic =
    {
        new("FairyFox", "Fairy Fox"), new("StarCat", "Star Cat"), new("CloudSheep", "Cloud Sheep"), new("MoonRabbit", "Moon Rabbit"),
        new("ClockTurtle", "Clock Turtle"), new("RubyLion", "Ruby Lion"), new("ThunderHawk", "Thunder Hawk", true), new("GardenGolem", "Garden Golem"),
    };

    /// <summary>Stage bosses, one per band of stages, then the three dungeon keepers and the three trial dragons.</summary>
    public static readonly CreatureName[] StageBoss =
    {
        new("MudSlime", "Mud Slime"), new("ThornBeetle", "Thorn Beetle"), new("RockCrab", "Rock Crab"), new("GiantMole", "Giant Mole"),
        new("SwampToad", "Swamp Toad"), new("IronBoar", "Iron Boar"), new("ShadowBat", "Shadow Bat", true), new("CaveTroll", "Cave Troll"),
        new("FrostYeti", "Frost Yeti"), new("SandWorm", "Sand Worm"), new("LavaGolem", "Lava Golem"), new("StormEagle", "Storm Eagle", true),
        new("BoneKnight", "Bone Knight"), new("CrystalSpider", "Crystal Spider"), new("DarkTreant", "Dark Treant"), new("ThunderOx", "Thunder Ox"),
        new("VenomSerpent", "Venom Serpent"), new("IceTitan", "Ice Titan"), new("ChaosMinotaur", "Chaos Minotaur"), new("VoidKing", "Void King"),
    };

    /// <summary>Keepers of the gold, jewel and summon dungeons, in that order.</summary>
    public static readonly CreatureName[] DungeonBoss =
    {
        new("GoldGoblin", "Gold Goblin"), new("JewelMimic", "Jewel Mimic"), new("SummonTotem", "Summon Totem"),
    };

    public static readonly CreatureName[] TrialDragon =
    {
        new("EmberDragon", "Ember Dragon", true), new("FrostDragon", "Frost Dragon", true), new("StormDragon", "Storm Dragon", true),
    };

    /// <summary>Dragon Knight looks, one per equipment grade (under "Prefabs/DragonKnight/").</summary>
    public static readonly string[] KnightLooks = { "KnightSquire", "KnightGuard", "KnightSilver", "KnightGold", "KnightRoyal", "KnightDragon" };
}

/// <summary>The look names the generator uses: the art catalog's once it lists them, else the placeholders.</summary>
public static class Names
{
    public static CreatureName[] Chain => PlaceholderNames.Chain;
    public static CreatureName[] Epic => PlaceholderNames.Epic;
    public static CreatureName[] StageBoss => PlaceholderNames.StageBoss;
    public static CreatureName[] DungeonBoss => PlaceholderNames.DungeonBoss;
    public static CreatureName[] TrialDragon => PlaceholderNames.TrialDragon;
    public static string[] KnightLooks => PlaceholderNames.KnightLooks;
    public static string EquipThumbnail(int grade, int sub) => $"Weapon_{grade}_{sub}";
}
