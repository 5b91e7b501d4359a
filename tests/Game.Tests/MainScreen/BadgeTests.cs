/*
 * Runs the main screen's badge check against a table of cases and reads whether each badge object
 * is active. Case gives for a badge name its object, whether the tutorial gate holds it back, and
 * two actions that make its condition hold and end; two theories share it, one with the gate open
 * and one with it closed. In those theories Start builds the screen, RegisterEveryFeature makes
 * the features present and Baseline clears what would light a badge, in that order, before the
 * first check. The remaining tests take the growth badge, the closed gate, missing features and
 * the pop-in animation one by one.
 */
using Kestrel.Engine;
using Kestrel.Game.Tests.Data;

namespace Kestrel.Game.Tests.MainScreen;

/// <summary>
/// Every badge of the main screen against its condition: lit exactly while it holds, out when it goes.
/// The world has pet 7 reached, small tables of its own (a weak stage and trial, one epic pet for 50
/// jewels, a growth row at stage 1, a play-time gift at 5 minutes, two attendance days, an event
/// running now with its first tier at 1) and every feature around the main screen registered.
/// </summary>
public sealed class BadgeTests : ProgressionTest
{
    /// <summary>
    /// Lowers the unlock stages, so the cases open features with a last cleared stage of 1 or 2. At
    /// stage 1 the dungeon is open and the trials are not, which is why the trial case goes out by
    /// falling back from 2 to 1.
    /// </summary>
    public BadgeTests()
    {
        Consts.DungeonCondition = 1;
        Consts.DragonTrialsCondition = 2;
        Consts.DKUnlockCondition = 2;
    }

    /// <summary>
    /// Replaces the tables with tiny ones whose limits the cases can hit exactly: the pet costs 50
    /// jewels, so 50 lights the collection badge and 49 does not; the gift at minute 5 is due at
    /// 300 seconds and not at 299.
    /// </summary>
    protected override void AddTables(List<string> monsters)
    {
        monsters.Add(Plist.Record(20, Rows.Monster, ("prefab", "pet_20"), ("name", "Epic"), ("grade", 3), ("pricetype", 1), ("price", "50"), ("skillid", 2), ("skillvalue", 1.0)));
        monsters.Add(Plist.Record(100, Rows.Monster, ("prefab", "boss_dragon_1"), ("name", "Boss")));
        var res = World.Resources;
        res.OverrideText(LogicDataStorageBase.Folder + "Stage", Plist.Table(
            Plist.Record(1, Rows.Stage, ("bosshp", "100"), ("time", 30)),
            Plist.Record(2, Rows.Stage, ("bosshp", "100"), ("time", 30)),
            Plist.Record(3, Rows.Stage, ("bosshp", "100"), ("time", 30))));
        res.OverrideText(LogicDataStorageBase.Folder + "DragonTrials", Plist.Table(Plist.Record(1, Rows.DragonTrials, ("bosshp", "100"))));
        res.OverrideText(LogicDataStorageBase.Folder + "Growth", Plist.Table(Plist.Record(1, Rows.Growth, ("stage", 1))));
        res.OverrideText(LogicDataStorageBase.Folder + "DailyReward", Plist.Table(Plist.Record(1, Rows.DailyReward, ("minute", 5))));
        // Two days make the end of the calendar easy to reach: a stored attendance count of 1
        // leaves a day to claim, while 2 leaves none even though the last visit was yesterday.
        res.OverrideText(LogicDataStorageBase.Folder + "Attendance", Plist.Table(Plist.Record(1, Rows.Attendance), Plist.Record(2, Rows.Attendance)));
        res.OverrideText(LogicDataStorageBase.Folder + "ADReward", Plist.Table(Plist.Record(1, Rows.ADReward,
            ("starttime", "2026-01-01 00:00:00"), ("endtime", "2026-02-01 00:00:00"), ("rewardcount", new[] { 1, 5 }))));
    }

    private readonly List<MainFeature> m_opened = new();

    /// <summary>
    /// A badge of a feature that is not registered stays dark whatever its condition, so without
    /// this call the cases that expect light would fail for the wrong reason.
    /// </summary>
    private void RegisterEveryFeature()
    {
        var features = MainFeatures.Of(World);
        foreach (var f in Enum.GetValues<MainFeature>()) features.Register(f, () => m_opened.Add(f));
    }

    /// <summary>
    /// Times are set from the device's clock in the test world, so "yesterday" and "now" do not
    /// hang on the machine that runs the tests.
    /// </summary>
    private DateTime Now => World.Device.Now;

    /// <summary>A badge, whether it waits for the tutorial's gate, and how to make its condition hold and go.</summary>
    private (Func<GameObject> dot, bool gated, Action lit, Action @out) Case(string badge) => badge switch
    {
        "Attendance" => (() => Main.AttendanceRedDot, false,
            () => User.LastAttendanceTime = Now.AddDays(-1), () => User.LastAttendanceTime = Now),
        "AttendanceAllDone" => (() => Main.AttendanceRedDot, false,
            () => { World.Store.SetInt(UIMain.AttendanceKey, 1); User.LastAttendanceTime = Now.AddDays(-1); }, () => World.Store.SetInt(UIMain.AttendanceKey, 2)),
        "Dungeon" => (() => Main.DungeonRedDot, false,
            () => { User.LastClearStage = 1; User.DungeonGoldRemainingTime = 0f; },
            () => { User.DungeonGoldRemainingTime = 100f; User.DungeonJewelRemainingTime = 100f; User.DungeonSummonRemainingTime = 100f; }),
        "Dragon" => (() => Main.DragonRedDot, false,
            () => { User.LastClearStage = 2; Place(2, 2, 2); }, () => User.LastClearStage = 1),
        "Summon" => (() => Main.SummonRedDot, true, () => User.PurchaseAnimalCount = 1, () => User.PurchaseAnimalCount = 0),
        "SummonFieldFull" => (() => Main.SummonRedDot, true, () => User.PurchaseAnimalCount = 1, () => Place(1, 1, 1, 1, 1, 1)),
        "SPSummon" => (() => Main.SPSummonRedDot, true, () => User.SpecialCount = 1, () => User.SpecialCount = 0),
        "Stage" => (() => Main.StageRedDot, true, () => Place(2, 2, 2), () => { foreach (var p in Field.GetPets(2)!.ToList()) Field.RemoveAnimal(p, true); }),
        "Upgrade" => (() => Main.UpgradeRedDot, true, () => User.Gold = 100, () => User.Gold = 99),
        "UpgradeSummon" => (() => Main.UpgradeSummonRedDot, true, () => User.Jewel = 30, () => User.Jewel = 29),
        "UpgradeAtk2" => (() => Main.UpgradeAtk2RedDot, true,
            () => { World.Store.SetInt(PassiveDataStorage.LevelKey((int)PASSIVE_TYPE.UPGRADESUMMON), 3); Place(5); },
            () => Field.RemoveAnimal(Field.GetPets(5)![0], true)),
        "Collection" => (() => Main.CollectionRedDot, true, () => User.Jewel = 50, () => World.Store.SetInt(UserManager.CollectKey(20), 1)),
        "CollectionPrice" => (() => Main.CollectionRedDot, true, () => User.Jewel = 50, () => User.Jewel = 49),
        "EquipSummon" => (() => Main.EquipSummonRedDot, true,
            () => { User.LastClearStage = 2; User.EquipSummon = 1; }, () => User.EquipSummon = 0),
        "Growth" => (() => Main.GrowthDot, true,
            () => User.LastClearStage = 1, () => { World.Store.SetInt(UIMain.GrowthFreeKey(1), 1); World.Store.SetInt(UIMain.GrowthEliteKey(1), 1); }),
        "GrowthEliteLeft" => (() => Main.GrowthDot, true,
            () => { User.LastClearStage = 1; World.Store.SetInt(UIMain.GrowthFreeKey(1), 1); }, () => User.LastClearStage = 0),
        "DailyReward" => (() => Main.DailyRewardDot, true, () => User.DailyRewardTime = 300f, () => World.Store.SetInt("dailyreward1", 1)),
        "DailyRewardLocked" => (() => Main.DailyRewardDot, true, () => User.DailyRewardTime = 300f, () => User.DailyRewardTime = 299f),
        "Ranking" => (() => Main.RankingDot, true, () => User.LastRankingReward = Now.AddDays(-1), () => User.LastRankingReward = Now),
        "Board" => (() => Main.ADRewardDot, true,
            () => World.Store.SetInt(ADManager.AdRewardCountKey(1), 1), () => World.Store.SetInt(UIMain.BoardTierKey(1, 1), 1)),
        _ => throw new ArgumentException(badge),
    };

    /// <summary>
    /// Puts out what a started game may already have lit: no gold, jewels or summons to spend,
    /// attendance and ranking reward taken just now, and time on all three dungeon timers. It must
    /// run after Start, which it would otherwise be undone by, and before the first check.
    /// </summary>
    private void Baseline()
    {
        User.Gold = 0;
        User.Jewel = 0;
        User.PurchaseAnimalCount = 0;
        User.SpecialCount = 0;
        User.LastAttendanceTime = Now;
        User.LastRankingReward = Now;
        // A timer at 0 means the dungeon can be entered. All three are set, as a single one at 0
        // is enough to light the badge; the dungeon case lights it with the gold timer alone.
        User.DungeonGoldRemainingTime = User.DungeonJewelRemainingTime = User.DungeonSummonRemainingTime = 100f;
    }

    /// <summary>
    /// Each case goes dark, lit, dark. Names with a suffix reach the same badge by another route:
    /// in SummonFieldFull a summon is still in hand, yet the badge goes out because six placed pets
    /// leave no room, while Summon itself goes out by dropping the count from 1 to 0.
    /// </summary>
    [Theory]
    [InlineData("Attendance")]
    [InlineData("AttendanceAllDone")]
    [InlineData("Dungeon")]
    [InlineData("Dragon")]
    [InlineData("Summon")]
    [InlineData("SummonFieldFull")]
    [InlineData("SPSummon")]
    [InlineData("Stage")]
    [InlineData("Upgrade")]
    [InlineData("UpgradeSummon")]
    [InlineData("UpgradeAtk2")]
    [InlineData("Collection")]
    [InlineData("CollectionPrice")]
    [InlineData("EquipSummon")]
    [InlineData("Growth")]
    [InlineData("GrowthEliteLeft")]
    [InlineData("DailyReward")]
    [InlineData("DailyRewardLocked")]
    [InlineData("Ranking")]
    [InlineData("Board")]
    public void A_badge_lights_under_its_condition_and_goes_out_with_it(string badge)
    {
        // The stored mission reward step opens the tutorial gate; without it the gated badges
        // would stay dark.
        Start(Reached(7, s => s.SetInt("tutorial_missionreward", 1)));
        RegisterEveryFeature();
        Baseline();
        var (dot, _, lit, @out) = Case(badge);
        Main.CheckMainRedDot();
        // Without this first check, a badge that is lit all the time would pass the next one.
        Assert.False(dot().ActiveSelf, $"{badge} is lit before its condition holds");
        lit();
        Host.Step();
        Main.CheckMainRedDot();
        Assert.True(dot().ActiveSelf, $"{badge} did not light");
        // Ends the condition by the smallest change where there is a limit: for the upgrade badge
        // gold drops from 100 to 99, for the summon upgrade jewels drop from 30 to 29.
        @out();
        // A frame runs between change and check, so this theory does not show that a badge reacts
        // within the same frame; the growth test below does that for its own badge.
        Host.Step();
        Main.CheckMainRedDot();
        Assert.False(dot().ActiveSelf, $"{badge} did not go out");
    }

    [Theory]
    [InlineData("Attendance")]
    [InlineData("Dungeon")]
    [InlineData("Dragon")]
    [InlineData("Summon")]
    [InlineData("SPSummon")]
    [InlineData("Stage")]
    [InlineData("Upgrade")]
    [InlineData("Collection")]
    [InlineData("EquipSummon")]
    [InlineData("Growth")]
    [InlineData("DailyReward")]
    [InlineData("Ranking")]
    public void Before_the_mission_reward_step_only_the_attendance_dungeon_and_trial_badges_can_light(string badge)
    {
        // The same start without the mission reward step, so the gate is closed while the
        // conditions can still be met.
        Start(Reached(7));
        RegisterEveryFeature();
        Baseline();
        var (dot, gated, lit, _) = Case(badge);
        lit();
        Host.Step();
        Main.CheckMainRedDot();
        // The condition holds for each case, so the gate alone decides: attendance, dungeon and
        // trials must light, and the others must stay dark.
        Assert.Equal(!gated, dot().ActiveSelf);
    }

    // The growth badge keeps its answer while nothing it reads changed: each change below must show in
    // the very next check, within the same frame.
    [Fact]
    public void The_growth_badge_follows_each_claim_and_the_stage_at_once()
    {
        Start(Reached(7, s => s.SetInt("tutorial_missionreward", 1)));
        RegisterEveryFeature();
        Baseline();
        // The row at stage 1 has two rewards, each with its own stored claim. The badge is lit
        // while the stage is reached and at least one of them is not claimed.
        string free = UIMain.GrowthFreeKey(1), elite = UIMain.GrowthEliteKey(1);
        // The steps build on each other and cannot be reordered: each starts from the store and
        // stage the last one left. Only the value 1 counts as claimed, so writing 2 over a claim
        // lights the badge again, and deleting a claim does the same.
        var steps = new (string change, Action act, bool lit)[]
        {
            ("nothing reached", () => { }, false),
            ("the row's stage cleared", () => User.LastClearStage = 1, true),
            ("the free reward taken", () => World.Store.SetInt(free, 1), true),
            ("the elite reward taken", () => World.Store.SetInt(elite, 1), false),
            ("the same claim written again", () => World.Store.SetInt(elite, 1), false),
            ("a claim deleted", () => World.Store.DeleteKey(elite), true),
            ("a claim set to another value", () => World.Store.SetInt(elite, 2), true),
            ("claimed again", () => World.Store.SetInt(elite, 1), false),
            ("both claims deleted", () => { World.Store.DeleteKey(free); World.Store.DeleteKey(elite); }, true),
            ("the stage back before the row", () => User.LastClearStage = 0, false),
        };
        // No frame is run inside this loop, so an answer kept from the step before would show up
        // as a wrong badge at once.
        foreach (var (change, act, lit) in steps)
        {
            act();
            Main.CheckMainRedDot();
            Assert.True(lit == Main.GrowthDot.ActiveSelf, $"{change}: the badge is {(Main.GrowthDot.ActiveSelf ? "lit" : "out")}");
            // The wish is also asked for directly, so the badge object and the rule behind it
            // cannot drift apart.
            Assert.Equal(lit, Main.GrowthDotWanted(User));
        }
    }

    /// <summary>
    /// With the gate closed the check leaves this badge as it was, neither lighting it nor putting
    /// it out. Its tier is claimed meanwhile, so it stays lit on an outdated condition until the
    /// gate opens.
    /// </summary>
    [Fact]
    public void The_event_board_badge_keeps_its_state_while_the_gate_is_closed()
    {
        Start(Reached(7, s => s.SetInt("tutorial_missionreward", 1)));
        RegisterEveryFeature();
        // One counted ad reaches the first tier, at 1, but not the second, at 5; claiming tier 1
        // therefore leaves nothing to collect.
        World.Store.SetInt(ADManager.AdRewardCountKey(1), 1);
        Main.CheckMainRedDot();
        Assert.True(Main.ADRewardDot.ActiveSelf);
        Links.IsTutorial = () => true;
        World.Store.SetInt(UIMain.BoardTierKey(1, 1), 1);
        Main.CheckMainRedDot();
        Assert.True(Main.ADRewardDot.ActiveSelf);
        Assert.False(Main.UpgradeRedDot.ActiveSelf);
        Links.IsTutorial = () => false;
        // The first check with the gate open catches up with the claim made while it was closed.
        Main.CheckMainRedDot();
        Assert.False(Main.ADRewardDot.ActiveSelf);
    }

    [Fact]
    public void A_feature_that_is_not_there_lights_no_badge()
    {
        Start(Reached(7, s => s.SetInt("tutorial_missionreward", 1)));
        // Withdrawn before the values below are set, so the missing features are the one thing
        // left to keep the badges dark.
        foreach (var f in Enum.GetValues<MainFeature>()) MainFeatures.Of(World).Withdraw(f);
        User.LastClearStage = 2;
        User.EquipSummon = 3;
        User.DailyRewardTime = 600f;
        User.LastRankingReward = Now.AddDays(-2);
        // Two days back for attendance and ranking, stage 2, a summon equipped and 600 seconds of
        // play: more than the cases above need to light these badges.
        User.LastAttendanceTime = Now.AddDays(-2);
        Main.CheckMainRedDot();
        foreach (var dot in new[] { Main.EquipSummonRedDot, Main.GrowthDot, Main.DailyRewardDot, Main.RankingDot, Main.AttendanceRedDot })
            Assert.False(dot.ActiveSelf, dot.Name);
    }

    [Fact]
    public void A_badge_that_lights_pops_in()
    {
        Start(Reached(7, s => s.SetInt("tutorial_missionreward", 1)));
        User.PurchaseAnimalCount = 0;
        // Starts from a dark badge and lets half a second pass, so that an animation still running
        // from the start cannot be taken for the pop-in.
        Main.CheckMainRedDot();
        Host.RunSeconds(0.5f);
        Assert.False(Main.SummonRedDot.ActiveSelf);
        User.PurchaseAnimalCount = 1;
        Main.CheckMainRedDot();
        // Read before any frame has run: the badge is active already but must still be small, or
        // it would flash at full size before growing.
        var scale = Main.SummonRedDot.Transform.LocalScale.X;
        Assert.True(scale < 0.5f, $"the badge starts at {scale}");
        // Half a second is enough for the animation to end, and it must end at exactly full size,
        // to three decimals.
        Host.RunSeconds(0.5f);
        Assert.Equal(1f, Main.SummonRedDot.Transform.LocalScale.X, 3);
    }
}
