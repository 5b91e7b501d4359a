namespace Kestrel.Game;

/// <summary>What a reward or a price is paid in.</summary>
public enum REWARD_TYPE
{
    JEWEL = 1,
    GOLD = 2,
    SPECIALSUMMON = 3,
    SPECIALSKILL = 4,
    INGAMETIME = 5,
    EQUIPSUMMON = 6,
    MONSTER = 10,
}

/// <summary>Passive upgrades; the same numbers name pet skills and the stored passive levels.</summary>
public enum PASSIVE_TYPE
{
    SUMMON_SPEED = 1,
    SUMMON_SLOT = 2,
    MONSTER_SLOT = 3,
    MONSTERATK = 4,
    MONSTERSPD = 5,
    BOSSTIME = 6,
    UPGRADESUMMON = 7,
    AUTOSUMMON = 8,
    ATK2 = 9,
}

/// <summary>Kinds of boss battle: the three dungeons, the dragon trials and a normal stage.</summary>
public enum DUNGEON_TYPE
{
    JEWEL = 1,
    GOLD = 2,
    SUMMON = 3,
    DRAGON = 4,
    NORMAL = 10,
}

/// <summary>What a mission counts.</summary>
public enum MISSION_TYPE
{
    NEWMONSTER = 1,
    STAGECLEAR = 2,
    STAGENCLEAR = 3,
    SUMMON = 4,
    MERGE = 5,
    UPGRADE = 6,
    AD = 7,
}
