namespace Kestrel.Balance;

// The balancing source of Petforge Meadow. Every number a designer tunes lives here: named
// constants, growth curves as small functions and tables as arrays. Change a value and run
//
//     dotnet run --project tools/Balance
//
// to rewrite every data file under assets/Logic/ and the three assets under assets/Logic/Assets/.
// Boss hit points are not written here: the generator plays the "expected player" (Model.cs) along
// the pace below and gives each boss the hit points that player can just beat at that moment. So
// changing a reward, a price or a pet's attack moves every boss after it with the player.
public static class Balance
{
    // ---- Pace of play ---------------------------------------------------------------------------

    /// <summary>Stages in the ladder.</summary>
    public const int StageCount = 300;

    /// <summary>
    /// Minutes of active play the expected player spends on stage n before beating it. The stage
    /// ladder is the game's clock: dungeons open after about an hour (stage 30), dragon trials after
    /// about three (stage 50), stage 100 comes after about half a day of play.
    /// </summary>
    public static double StageMinutes(int n) => 1.2 + 0.05 * n + 0.0004 * n * n;

    /// <summary>Battle time limit of stage n in seconds (the time boost adds 2).</summary>
    public static int StageTime(int n) => n <= 10 ? 20 : n <= 60 ? 25 : 30;

    /// <summary>
    /// Share of the expected player's damage (over the whole time limit) that the boss of stage n
    /// has as hit points. Below 1 leaves room for the first shots' flight and for a slightly weaker
    /// field; the first stages are gentle, the ladder tightens to "just beatable". Over the last fifty
    /// stages it eases again, to 0.74 at stage 300: there a player with every upgrade, trial and epic
    /// pet bought grows only with the equipment, and a meadow a pet or two short of full, or a piece
    /// of equipment drawn a little later than the expected player's, must not end the ladder. (A real
    /// meadow also keeps a pet of each grade the merges climb through, which the expected player's
    /// instant merges do not: at 0.78 such a meadow, with everything bought, dealt 98 % of stage 292.)
    /// </summary>
    public static double StageMargin(int n) =>
        n <= 5 ? 0.45 + 0.05 * n : n <= 250 ? Math.Min(0.88, 0.70 + 0.006 * n) : 0.88 - 0.0028 * (n - 250);

    /// <summary>Stages per boss band: every band has its own boss, which grows through the band.</summary>
    public const int StagesPerBand = 19;

    /// <summary>
    /// Order of the stage bosses, band by band (template names of the art catalog): the plainer form of
    /// each boss species first, the grander forms in the second half of the ladder.
    /// </summary>
    public static readonly string[] StageBosses =
    {
        "boss_gloop_1", "boss_shroom_1", "boss_pumpkin_1", "boss_beetle_1", "boss_golem_1", "boss_ogre_1", "boss_ghost_1", "boss_wyrm_1",
        "boss_gloop_2", "boss_shroom_2", "boss_pumpkin_2", "boss_beetle_2", "boss_golem_2", "boss_ogre_2", "boss_ghost_2", "boss_wyrm_2",
    };

    /// <summary>Keepers of the jewel, gold and summon dungeons (by dungeon type 1, 2, 3).</summary>
    public static readonly string[] DungeonKeepers = { "boss_beetle_2", "boss_gloop_2", "boss_ghost_1" };

    /// <summary>Dragons of the trials: the first for levels 1 to 30, the second for the rest.</summary>
    public static readonly string[] TrialBosses = { "boss_wyrm_1", "boss_wyrm_2" };

    /// <summary>Display scale of the boss on stage n: it grows through its band; every fifth stage is a big one.</summary>
    public static float StageBossScale(int n)
    {
        int inBand = (n - 1) % StagesPerBand;
        float scale = 1.0f + 0.03f * inBand;
        if (n % 5 == 0) scale += 0.15f;
        return MathF.Round(scale, 2);
    }

    /// <summary>Number of battle maps the art provides; backgrounds cycle through them by band.</summary>
    public const int MapCount = 3;

    // ---- Stage rewards ----------------------------------------------------------------------------

    /// <summary>
    /// Gold for beating stage n. Many amounts are shares of it (merge gold, shop packs, offline and
    /// daily gifts), so it is the gold scale of the whole game at that stage.
    /// </summary>
    public static double StageGold(int n) => Math.Round(100 + 120 * n + 0.5 * n * n);

    /// <summary>Jewel for beating stage n.</summary>
    public static double StageJewel(int n) => n % 5 == 0 ? 10 + n / 10 : 2 + n / 30;

    /// <summary>Extra third reward of stage n: special summons every 10th stage, equipment tickets every 25th.</summary>
    public static (Kestrel.Game.REWARD_TYPE type, double amount)? StageExtra(int n) =>
        n % 25 == 0 ? (Kestrel.Game.REWARD_TYPE.EQUIPSUMMON, 2 + n / 50) :
        n % 10 == 0 ? (Kestrel.Game.REWARD_TYPE.SPECIALSUMMON, 1 + n / 100) : null;

    /// <summary>Seconds a continue after a failed stage grants.</summary>
    public static int ContinueSeconds(int n) => n <= 60 ? 10 : 12;

    /// <summary>Gold a failed stage pays, as a share of its clear gold.</summary>
    public const double FailGoldShare = 0.2;

    // ---- The pet chain ----------------------------------------------------------------------------

    /// <summary>Pets in the evolution chain (two of pet k merge into pet k + 1).</summary>
    public const int ChainLength = 60;

    /// <summary>Base attack of chain pet k: each kind hits a bit more than twice as hard as the one before.</summary>
    public static float PetAttack(int k) => (float)Math.Round(8 * Math.Pow(PetAttackRatio, k - 1), 2);

    public const double PetAttackRatio = 2.12;

    /// <summary>Base attack interval of chain pet k (damage per second does not depend on it; it sets the rhythm).</summary>
    public static float PetInterval(int k) => ((k - 1) / 10 % 3) switch { 0 => 1.0f, 1 => 0.8f, _ => 1.25f };

    /// <summary>Projectile kind (1..6) of chain pet k: one per band of ten.</summary>
    public static int PetProjectile(int k) => Math.Min(6, (k - 1) / 10 + 1);

    /// <summary>Jewel a newly discovered chain pet pays (claimed three times over through the bonus button).</summary>
    public static int DiscoveryJewel(int k) => 3 + k / 3;

    /// <summary>Special summons a newly discovered pet pays (every fifth kind).</summary>
    public static int DiscoverySpecialSummons(int k) => k % 5 == 0 ? 1 : 0;

    /// <summary>
    /// Collection price of chain pet k in gold, as a multiple of the stage gold at the moment the pet
    /// becomes buyable (when the player reaches pet k + <see cref="CollectionMonster"/>).
    /// </summary>
    public const double PetPriceInStageGold = 12;

    // ---- Epic pets ----------------------------------------------------------------------------------

    /// <summary>An epic pet: its skill (a passive type and value), its attack as the chain pet it matches, and its jewel price.</summary>
    public sealed record Epic(Kestrel.Game.PASSIVE_TYPE Skill, double Value, int AttackAsChainPet, int JewelPrice);

    public static readonly Epic[] Epics =
    {
        new(Kestrel.Game.PASSIVE_TYPE.MONSTERATK, 0.30, 8, 300),
        new(Kestrel.Game.PASSIVE_TYPE.MONSTERSPD, 0.15, 10, 450),
        new(Kestrel.Game.PASSIVE_TYPE.MONSTER_SLOT, 1, 12, 600),
        new(Kestrel.Game.PASSIVE_TYPE.SUMMON_SLOT, 5, 14, 600),
        new(Kestrel.Game.PASSIVE_TYPE.BOSSTIME, 3, 16, 800),
        new(Kestrel.Game.PASSIVE_TYPE.MONSTERATK, 0.80, 20, 1500),
        new(Kestrel.Game.PASSIVE_TYPE.MONSTERSPD, 0.40, 24, 2000),
        new(Kestrel.Game.PASSIVE_TYPE.MONSTER_SLOT, 2, 28, 3000),
    };

    // ---- Passive upgrades ---------------------------------------------------------------------------

    /// <summary>A passive upgrade row: what it costs (pricetype 1 jewel, 2 gold, 9 a pet), its step and its cap.</summary>
    public sealed record Passive(Kestrel.Game.PASSIVE_TYPE Type, int Order, double Step, int PriceType, int FirstCost, int CostUp, int MaxLevel, double MaxCost);

    public static readonly Passive[] Passives =
    {
        //  type                                         order step   price first  costup  max   maxcost
        new(Kestrel.Game.PASSIVE_TYPE.UPGRADESUMMON,     1,    1,     1,    30,    14,     50,   0),
        new(Kestrel.Game.PASSIVE_TYPE.MONSTERATK,        2,    0.10,  2,    50,    300,    800,  0),
        new(Kestrel.Game.PASSIVE_TYPE.MONSTERSPD,        3,    0.02,  2,    100,   1200,   100,  0),
        new(Kestrel.Game.PASSIVE_TYPE.SUMMON_SPEED,      4,    0.03,  2,    200,   1500,   50,   0),
        new(Kestrel.Game.PASSIVE_TYPE.MONSTER_SLOT,      5,    1,     1,    50,    40,     18,   0),
        new(Kestrel.Game.PASSIVE_TYPE.SUMMON_SLOT,       6,    1,     2,    300,   2000,   20,   0),
        new(Kestrel.Game.PASSIVE_TYPE.BOSSTIME,          7,    0.5,   2,    500,   4000,   20,   0),
        new(Kestrel.Game.PASSIVE_TYPE.AUTOSUMMON,        8,    0.5,   1,    200,   50,     15,   0),
        // The second attack: buying level L + 1 gives up a pet of id min(L + 52, last pet); level L multiplies attack by 1.025^L.
        new(Kestrel.Game.PASSIVE_TYPE.ATK2,              9,    1.025, 9,    52,    0,      480,  0),
    };

    // ---- Constants of the constant-values asset -------------------------------------------------

    public const int MaximumAnimalCount = 12;
    public const int MaximumPurchaseAnimalCount = 10;
    public const float AnimalCooltime = 5f;
    public const float AutoCooltime = 1f;
    public const float AutoSummonBaseTime = 10f;
    public const float SpecialSummonPets = 10f;
    public const int TierUpgrade = 3;
    public const int CollectionMonster = 3;
    public const float MergeGold = 0.003f;
    public const int DungeonCondition = 30;
    public const int DragonTrialsCondition = 50;
    public const int DKUnlockCondition = 20;
    public const float DungeonTime = 30f;
    public const float DungeonWaitingTime = 1800f;
    public const int MainADJewelCoolTime = 600;
    public const int MainADJewel = 5;
    public const int MainADJewelIncrease = 1;
    public const int MainADJewelMax = 30;
    public const int SpecialSummonADRemainingTime = 600;
    public const int StageResult3xCondition = 3;
    public const int NewPet3xCondition = 4;
    public const int OfflineMonsterGradeUp = 2;

    /// <summary>Grade offsets of the pets of a special summon (random table 2): offset, weight.</summary>
    public static readonly (int offset, int weight)[] SpecialSummonOffsets = { (0, 40), (1, 30), (2, 18), (3, 9), (4, 3) };

    // ---- Dungeons and dragon trials ---------------------------------------------------------------

    public const int DungeonLevels = 25;

    /// <summary>The stage whose pace time is the target of dungeon level k: level 1 on opening, the last near the end of the ladder.</summary>
    public static int DungeonLevelStage(int k) => DungeonCondition + (k - 1) * 11;

    /// <summary>Share of the expected damage over a whole run that the levels up to k add up to at their target time.</summary>
    public const double DungeonMargin = 0.85;

    /// <summary>Least growth of hit points from one dungeon level to the next.</summary>
    public const double DungeonMinGrowth = 1.25;

    /// <summary>Gold of gold-dungeon level k, as a share of the stage gold at its target stage.</summary>
    public const double GoldDungeonShare = 0.6;

    public static float JewelDungeonReward(int k) => 1 + k / 4;
    public static float SummonDungeonReward(int k) => 1 + k / 10;

    public const int TrialLevels = 60;

    /// <summary>The stage whose pace time is the target of trial level k.</summary>
    public static int TrialLevelStage(int k) => DragonTrialsCondition + (k - 1) * 4;

    public static float TrialTime(int k) => 30f;
    public const double TrialMargin = 0.85;

    /// <summary>Every trial raises the attack bonus; the highest one beaten counts.</summary>
    public const Kestrel.Game.PASSIVE_TYPE TrialSkill = Kestrel.Game.PASSIVE_TYPE.MONSTERATK;
    public static float TrialSkillValue(int k) => MathF.Round(0.05f * k, 2);

    // ---- User levels ------------------------------------------------------------------------------

    public const int UserLevels = 150;

    /// <summary>Merges needed to leave user level L.</summary>
    public static int UserLevelExp(int level) => (int)Math.Round(15 + 12 * Math.Pow(level, 1.35));

    public static int UserLevelJewel(int level) => 10 + level / 2;
    public static int UserLevelSpecialSummons(int level) => level % 5 == 0 ? 1 + level / 50 : 0;
    public static int UserLevelEquipTickets(int level) => level % 10 == 0 ? 1 + level / 50 : 0;

    // ---- Missions ---------------------------------------------------------------------------------

    public const int MissionCount = 120;

    /// <summary>The kinds of goal in the order the chain cycles through them.</summary>
    public static readonly Kestrel.Game.MISSION_TYPE[] MissionCycle =
    {
        Kestrel.Game.MISSION_TYPE.SUMMON, Kestrel.Game.MISSION_TYPE.NEWMONSTER, Kestrel.Game.MISSION_TYPE.MERGE,
        Kestrel.Game.MISSION_TYPE.STAGECLEAR, Kestrel.Game.MISSION_TYPE.UPGRADE, Kestrel.Game.MISSION_TYPE.NEWMONSTER,
        Kestrel.Game.MISSION_TYPE.STAGENCLEAR, Kestrel.Game.MISSION_TYPE.AD,
    };

    /// <summary>About how many minutes mission i should take the expected player.</summary>
    public static double MissionMinutes(int i) => 2 + 0.45 * i;

    public static int MissionJewel(int i) => 10 + i / 2 * 1;
    /// <summary>Every fourth mission also pays special summons, every tenth equipment tickets.</summary>
    public static int MissionSpecialSummons(int i) => i % 4 == 0 ? 1 : 0;
    public static int MissionEquipTickets(int i) => i % 10 == 0 ? 2 : 0;

    // ---- Expected player ----------------------------------------------------------------------------

    /// <summary>Pairs the expected player merges by hand per second (auto merge adds one per <see cref="AutoCooltime"/>).</summary>
    public const double ManualMergesPerSecond = 0.5;

    /// <summary>Gauge seconds the expected player adds per second by tapping pets.</summary>
    public const double TapSecondsPerSecond = 0.25;

    /// <summary>The expected player takes every tripled reward and free bonus (they grant at once).</summary>
    public const bool TakesBonusClaims = true;

    // ---- Equipment --------------------------------------------------------------------------------

    public const int EquipGrades = 6;
    public const int EquipSubgrades = 4;

    /// <summary>Attack bonus of the item of grade g and sub-grade s (1-based).</summary>
    public static double EquipAttack(int grade, int sub) => Math.Round(0.05 * Math.Pow(1.28, (grade - 1) * EquipSubgrades + (sub - 1)), 3);

    /// <summary>Sub-grade weights of random table 201: C, B, A, S.</summary>
    public static readonly int[] SubgradeWeights = { 55, 30, 12, 3 };

    /// <summary>Equipment summon levels: the draws that lead to the next level and the grade weights (grades 1..6) at that level.</summary>
    public static readonly (int require, int[] gradeWeights)[] SummonLevels =
    {
        (30,   new[] { 70, 25, 5, 0, 0, 0 }),
        (60,   new[] { 55, 32, 11, 2, 0, 0 }),
        (100,  new[] { 40, 36, 18, 5, 1, 0 }),
        (160,  new[] { 28, 36, 24, 9, 3, 0 }),
        (240,  new[] { 18, 32, 30, 14, 5, 1 }),
        (350,  new[] { 10, 28, 32, 20, 8, 2 }),
        (500,  new[] { 5, 22, 33, 25, 11, 4 }),
        (700,  new[] { 2, 16, 32, 30, 14, 6 }),
        (1000, new[] { 0, 10, 30, 34, 18, 8 }),
        (1,    new[] { 0, 5, 25, 37, 22, 11 }),   // the last level: its requirement is never reached
    };

    public const int SummonEquipOne = 3;
    public const int SummonEquipOneRJewel = 1;
    public const int SummonEquipMulti = 11;
    public const int SummonEquipMultiRJewel = 3;
    public const int FirstEquipSummon = 3;

    // ---- Retention ----------------------------------------------------------------------------------

    /// <summary>Attendance: 30 days; the last day gives an epic pet (index into <see cref="Epics"/>).</summary>
    public const int AttendanceDays = 30;
    public const int AttendanceEpic = 4;

    /// <summary>Play-time gifts of a day: minutes of play, reward type, amount.</summary>
    public static readonly (int minute, Kestrel.Game.REWARD_TYPE type, int amount)[] DailyGifts =
    {
        (5, Kestrel.Game.REWARD_TYPE.JEWEL, 10), (10, Kestrel.Game.REWARD_TYPE.SPECIALSUMMON, 1), (20, Kestrel.Game.REWARD_TYPE.JEWEL, 20),
        (30, Kestrel.Game.REWARD_TYPE.EQUIPSUMMON, 1), (45, Kestrel.Game.REWARD_TYPE.JEWEL, 30), (60, Kestrel.Game.REWARD_TYPE.SPECIALSUMMON, 2),
    };

    /// <summary>Growth track: one step every this many stages.</summary>
    public const int GrowthEvery = 5;

    /// <summary>Board events: first start, length, gap between starts, and how many.</summary>
    public static readonly DateTime FirstEventStart = new(2026, 12, 14, 9, 0, 0);
    public const int EventDays = 14;
    public const int EventEveryDays = 28;
    public const int EventCount = 60;

    /// <summary>Jewel packs of the shop: jewel price and gold given as a percentage of the stage gold.</summary>
    public static readonly (int price, int goldPercent)[] ShopGoldPacks = { (20, 300), (50, 900), (120, 2400), (300, 6500) };
}
