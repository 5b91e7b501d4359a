/*
 * Covers the timed dungeons, the dragon trials, the main-screen buttons and badges that lead to
 * them, and the popups that show a boss before a fight. DungeonTest supplies small tables and
 * limits, and the test classes derive from it. A test writes its progress into the save with
 * Progress, starts the scene, and goes through the real buttons: main screen, list or ladder,
 * start, fight, result popup and back. Dungeons and trials are fought on the same Game screen as
 * stages, told apart by its dungeonType. Waits run frames until a condition holds, and fail with a
 * message if it does not.
 */
using System.Numerics;
using Kestrel.Engine;
using Kestrel.Game.Tests.Data;

namespace Kestrel.Game.Tests.Battle;

/// <summary>
/// The battle fixture with three dungeons against boss 100 and three dragon trials. Gold: three levels of
/// 100, 200 and 300 HP paying 10, 20 and 30. Jewel: one level no pet can beat (paying 5). Summon: a level
/// of 100 HP paying 1, then one no pet can beat (paying 2). Trials: 100 HP giving 5% attack, 100 HP giving
/// 8% attack, then one no pet can beat giving 10% battle time. Dungeons open at stage 2, trials at stage 3;
/// a run lasts 20 s plus the time boost, and a dungeon rests 60 s after each run.
/// </summary>
public abstract class DungeonTest : BattleTest
{
    /// <summary>
    /// These limits are static and xUnit creates the class anew for each test, so a value changed
    /// by an earlier test is set again here before the scene starts.
    /// </summary>
    protected DungeonTest(int width = 540, int height = 960) : base(width, height)
    {
        Consts.DungeonCondition = 2;
        Consts.DragonTrialsCondition = 3;
        Consts.DungeonTime = 20f;
        Consts.DungeonWaitingTime = 60f;
    }

    protected override void AddTables(List<string> monsters)
    {
        // The base call adds monster 100, the boss that the fights use, and the stage table; the
        // two tables below come on top of it.
        base.AddTables(monsters);
        // The type column holds the number of the dungeon: 2 is gold, 1 is jewel and 3 is summon.
        // Levels of one type must be listed with rising stage numbers from 1, as a run climbs from
        // one to the next.
        World.Resources.OverrideText(LogicDataStorageBase.Folder + "Dungeon", Plist.Table(
            Plist.Record(1, Rows.Dungeon, ("type", 2), ("stage", 1), ("bosshp", "100"), ("rewardtype", 2), ("rewardamount", 10f)),
            Plist.Record(2, Rows.Dungeon, ("type", 2), ("stage", 2), ("bosshp", "200"), ("rewardtype", 2), ("rewardamount", 20f)),
            Plist.Record(3, Rows.Dungeon, ("type", 2), ("stage", 3), ("bosshp", "300"), ("rewardtype", 2), ("rewardamount", 30f)),
            Plist.Record(4, Rows.Dungeon, ("type", 1), ("stage", 1), ("bosshp", "1Z"), ("rewardtype", 1), ("rewardamount", 5f)),
            Plist.Record(5, Rows.Dungeon, ("type", 3), ("stage", 1), ("bosshp", "100"), ("rewardtype", 3), ("rewardamount", 1f)),
            Plist.Record(6, Rows.Dungeon, ("type", 3), ("stage", 2), ("bosshp", "1Z"), ("rewardtype", 3), ("rewardamount", 2f))));
        // The third trial has 2 seconds and a boss no pet can beat, so a test of a failed trial
        // ends soon. It also gives a different skill from the first two, 6 instead of 4.
        World.Resources.OverrideText(LogicDataStorageBase.Folder + "DragonTrials", Plist.Table(
            Plist.Record(1, Rows.DragonTrials, ("level", 1), ("bosshp", "100"), ("time", 20f), ("skillid", 4), ("skillvalue", 0.05f)),
            Plist.Record(2, Rows.DragonTrials, ("level", 2), ("bosshp", "100"), ("time", 20f), ("skillid", 4), ("skillvalue", 0.08f)),
            Plist.Record(3, Rows.DragonTrials, ("level", 3), ("bosshp", "1Z"), ("time", 2f), ("skillid", 6), ("skillvalue", 0.1f))));
    }

    protected UIDungeonPopup Dungeons => Manager.dungeonPopup;
    protected UIDragonTrialsPopup Trials => Manager.dragonPopup;

    /// <summary>
    /// Builds the save for Start. `more` runs last and can therefore add to or replace the two
    /// values written before it. Progress(3, 2), for example, has the trials open with the third
    /// one next.
    /// </summary>
    protected static Action<KeyValueStore> Progress(int stage, int dragon = 0, Action<KeyValueStore>? more = null) =>
        Reached(5, s =>
        {
            s.SetInt("lastclearstage", stage);
            s.SetInt("lastcleardragon", dragon);
            more?.Invoke(s);
        });

    /// <summary>
    /// Fails if the list does not hold exactly one cell of that type.
    /// </summary>
    protected UIDungeonPopupCell Cell(DUNGEON_TYPE type) => Dungeons.Cells.Single(c => c.type == type);

    /// <summary>From the main screen: the dungeon button, the dungeon's cell, then start on the ready panel.</summary>
    protected void EnterDungeon(DUNGEON_TYPE type)
    {
        Tap(Main.DungeonBt);
        WaitOpen(Host, Dungeons, "the dungeon list");
        Tap(Cell(type).bt);
        Assert.True(Host.RunUntil(() => Dungeons.CanPressReady, 400), "the ready panel did not open");
        Tap(Dungeons.StartButton);
        // Waits for the list to be gone as well as for the fight to run, so that what a test taps
        // or reads next belongs to the battle.
        Assert.True(Host.RunUntil(() => Game.isGame && Manager.Status == GAMESTATUS.GAME && !Dungeons.IsShown, 600), "the run did not start");
    }
}

public sealed class DungeonTests : DungeonTest
{
    /// <summary>
    /// The balance a dungeon of this type pays into. Types other than gold and jewel fall through
    /// to SpecialCount, which is where the summon dungeon pays.
    /// </summary>
    private double Held(DUNGEON_TYPE type) => type switch
    {
        DUNGEON_TYPE.GOLD => User.Gold,
        DUNGEON_TYPE.JEWEL => User.Jewel,
        _ => User.SpecialCount,
    };

    /// <summary>
    /// The levels follow one another in a single run, and what is paid is the sum of those beaten:
    /// 10 + 20 + 30 = 60 for gold. The last column tells a run that ran out of levels from one that
    /// ran out of time.
    /// </summary>
    [Theory]
    // Every gold level falls: the run ends at once, well before the time is over, and pays all three.
    [InlineData(DUNGEON_TYPE.GOLD, 3, 60.0, true)]
    // The first summon level falls, the second holds out: time over is a clear paying the one beaten.
    [InlineData(DUNGEON_TYPE.SUMMON, 1, 1.0, false)]
    // Nothing falls: the run still ends as a clear, and pays 0.
    [InlineData(DUNGEON_TYPE.JEWEL, 0, 0.0, false)]
    public void A_run_ends_as_a_clear_and_pays_the_levels_beaten(DUNGEON_TYPE type, int levels, double pays, bool beforeTimeOver)
    {
        Start(Progress(2));
        Place(3, 3, 3);
        double before = Held(type);
        EnterDungeon(type);
        Assert.Equal(type, Game.dungeonType);
        // The rest starts on entering and not at the end of the run. It is compared in whole
        // seconds because some time has already passed.
        Assert.Equal(60f, UIDungeonPopupCell.Remaining(User, type), 0);

        Assert.True(Host.RunUntil(() => Manager.Status == GAMESTATUS.CLEAR, 2400), "the run did not end");
        Assert.Equal(levels, Game.lastClearDungeon);
        Assert.Equal(beforeTimeOver, Game.stageTime > 0f);

        var clear = Manager.dungeonClearPopup;
        WaitOpen(Host, clear, "the dungeon clear popup");
        Assert.Equal(levels, clear.Levels);
        Assert.Equal(pays, clear.Amount);
        // The dungeon's number is also the number of the reward it pays, which is what makes this
        // cast valid; changing one enum without the other would break it.
        Assert.Equal(RewardItem.AmountText((REWARD_TYPE)(int)type, pays), clear.rewardItem.Amount!.Value);
        // With the popup open the balance has not moved yet: the payout comes with the OK button
        // below.
        Assert.Equal(before, Held(type));

        Tap(clear.GameObject.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "OkButton"));
        Assert.True(Host.RunUntil(() => Manager.Status == GAMESTATUS.MAIN && Dungeons.IsShown, 600), "no return to the dungeon list");
        Host.RunFrames(5);
        Assert.Equal(before + pays, Held(type));
        Assert.Null(Game.BossObject);
        // The dungeon just run rests; the list shows it so.
        Assert.False(Cell(type).IsOpen);
    }

    [Fact]
    public void Every_saved_frame_holds_the_run_with_its_payout_paid_or_owed_never_one_without_the_other()
    {
        Start(Progress(2));
        Place(3, 3, 3);
        Host.Step();
        double gold = User.Gold;
        (bool resting, int owedType, int owedLevels, double gold) Saved() => (
            Backend.Data.TryGetValue("dungeongoldremainingtime", out var r) && r.Int > 0,
            Backend.Data.TryGetValue(UserManager.PendingDungeonTypeKey, out var t) ? (int)t.Int : 0,
            Backend.Data.TryGetValue(UserManager.PendingDungeonLevelsKey, out var l) ? (int)l.Int : 0,
            Backend.Data.TryGetValue(UserManager.GoldKey, out var g) ? g.Text!.ToCurrencyDouble() : 0);
        // The first sample is taken before the dungeon is entered, so the state before the run is
        // in the list. The rest time is stored as a yes or no, because its seconds keep falling
        // and would make otherwise equal frames differ.
        var frames = new List<(bool, int, int, double)> { Saved() };
        EnterDungeon(DUNGEON_TYPE.GOLD);
        var clear = Manager.dungeonClearPopup;
        bool claimed = false;
        Assert.True(Host.RunUntil(() =>
        {
            frames.Add(Saved());
            // The sample comes before the press, so the frame in which OK is pressed is still
            // recorded as owing. The flag keeps the press to a single time.
            if (!claimed && clear.CanPress) { clear.OnClickOkBt(); claimed = true; }
            return claimed && Manager.Status == GAMESTATUS.MAIN;
        }, 3000), "the run did not end with its payout claimed");
        frames.Add(Saved());

        // Before the run; resting from its start; the end of the run owing its payout, in the frame the last
        // level falls; the payout paid and nothing owed, in the frame of OK. No other kind of frame.
        var before = (false, 0, 0, gold);
        var running = (true, 0, 0, gold);
        // What is owed is kept as the dungeon type and the number of levels beaten, not as an
        // amount; three gold levels become 60 gold when claimed.
        var owing = (true, (int)DUNGEON_TYPE.GOLD, 3, gold);
        var paid = (true, 0, 0, gold + 60);
        Assert.All(frames, f => Assert.True(f == before || f == running || f == owing || f == paid, $"a saved frame holds {f}"));
        int firstOwing = frames.IndexOf(owing), firstPaid = frames.IndexOf(paid);
        // "Running" must follow at least one frame from before the run, "owing" must start after
        // the last "running" frame, and "paid" after the last "owing" one, so the states cannot
        // alternate.
        Assert.True(frames.IndexOf(running) > 0 && firstOwing > frames.LastIndexOf(running) && firstPaid > frames.LastIndexOf(owing),
            string.Join(", ", frames.Distinct()));
        Assert.Equal(paid, frames[^1]);
    }

    /// <summary>
    /// The jewel boss cannot be beaten by the pets, so the run is still going when the exit is
    /// pressed. Leaving pays nothing and shows no clear popup, yet the rest that began on entering
    /// stays.
    /// </summary>
    [Fact]
    public void Leaving_the_fight_still_spends_the_rest()
    {
        Start(Progress(2));
        Place(1);
        EnterDungeon(DUNGEON_TYPE.JEWEL);
        Game.OnClickExitBT();
        WaitOpen(Host, Manager.alertPopup, "the exit question");
        Manager.alertPopup.OnClickOkayButton();
        Assert.True(Host.RunUntil(() => Manager.Status == GAMESTATUS.MAIN, 400));
        Assert.False(Manager.dungeonClearPopup.IsShown);
        // A range, because the rest has been counting down since the run began. The gold dungeon
        // was not entered and must not rest.
        Assert.InRange(User.DungeonJewelRemainingTime, 55f, 60f);
        Assert.Equal(0f, User.DungeonGoldRemainingTime);
    }

    [Fact]
    public void A_resting_cell_cannot_be_entered_and_opens_by_itself_while_the_list_is_shown()
    {
        // The save starts with 3 seconds of rest for the gold dungeon, so its end can be watched
        // with the list open.
        Start(Progress(2, more: s => s.SetInt("dungeongoldremainingtime", 3)));
        Tap(Main.DungeonBt);
        WaitOpen(Host, Dungeons, "the dungeon list");
        Assert.Equal(new[] { DUNGEON_TYPE.GOLD, DUNGEON_TYPE.JEWEL, DUNGEON_TYPE.SUMMON }, Dungeons.Cells.Select(c => c.type));
        var gold = Cell(DUNGEON_TYPE.GOLD);
        Assert.False(gold.IsOpen);
        Assert.True(Cell(DUNGEON_TYPE.JEWEL).IsOpen);
        // Either 2 or 3 seconds, since the rest goes on while the list opens.
        Assert.Matches("^0:0[23]$", gold.RemainingTimeText.Value);
        Assert.Equal(UIPalette.DungeonRestingTitle, gold.TitleText.Color);
        Assert.True(OnScreen(gold.RemainingTimeText.Value));

        // A press where the enter button would be does nothing.
        Host.Tap(gold.BG.LastScreenRect.Center + new System.Numerics.Vector2(gold.BG.LastScreenRect.Width * 0.4f, 0));
        Host.RunFrames(10);
        Assert.False(Dungeons.IsReadyShown);

        // Nothing is pressed or refreshed here: the open list must notice by itself that the rest
        // is over, then clear the time text and turn the title white.
        Assert.True(Host.RunUntil(() => gold.IsOpen, 240), "the cell did not open when its rest was over");
        Assert.Equal(Color.White, gold.TitleText.Color);
        Assert.Equal("", gold.RemainingTimeText.Value);
        Tap(gold.bt);
        Assert.True(Host.RunUntil(() => Dungeons.CanPressReady, 400), "the opened cell could not be entered");
        Assert.Equal(DUNGEON_TYPE.GOLD, Dungeons.type);
        // The preview boss exists while the ready panel needs it and must be gone once the list
        // has closed, which is checked at the end.
        Assert.NotNull(Dungeons.Boss);

        // Close goes back from the ready panel to the list, then closes the list.
        Dungeons.OnClickCloseBt();
        Assert.True(Host.RunUntil(() => !Dungeons.IsReadyShown, 200));
        Assert.True(Dungeons.IsShown);
        Host.RunFrames(2);
        Dungeons.OnClickCloseBt();
        Assert.True(Host.RunUntil(() => !Dungeons.IsShown, 200));
        Assert.Null(Dungeons.Boss);
    }

    /// <summary>
    /// Seconds are rounded up before they are split: 125.6 becomes 126, or 2:06, and 59.6 becomes
    /// 60, or 1:00. A wait therefore reads 0:00 when it is really over, and 0.2 still reads 0:01.
    /// </summary>
    [Theory]
    [InlineData(125.6f, "2:06")]
    [InlineData(59.6f, "1:00")]
    [InlineData(0.2f, "0:01")]
    [InlineData(1800f, "30:00")]
    [InlineData(0f, "0:00")]
    public void A_wait_reads_in_whole_minutes_and_seconds(float seconds, string text) =>
        Assert.Equal(text, UIDungeonPopupCell.WaitText(seconds));
}

public sealed class BattleButtonTests : DungeonTest
{
    /// <summary>
    /// A locked button stays visible and can be pressed, but it answers with a toast naming the
    /// stage it needs, 2 for dungeons and 3 for trials. Stage 2 is the case that separates the two
    /// conditions.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, true, false)]
    [InlineData(3, true, true)]
    public void The_buttons_open_at_their_stage_and_say_which_one_until_then(int stage, bool dungeons, bool trials)
    {
        Start(Progress(stage));
        Place(3, 3, 3);
        Assert.True(Main.DungeonBt.Shown);
        Assert.True(Main.DragonBt.Shown);
        Assert.Equal(!dungeons, Main.DungeonBt.IsLocked);
        Assert.Equal(!trials, Main.DragonBt.IsLocked);

        Tap(Main.DungeonBt);
        Host.RunFrames(40);
        Assert.Equal(dungeons, Dungeons.IsShown);
        if (!dungeons) Assert.True(OnScreen(string.Format(En("ui.stage.condition"), 2)), "no condition toast");
        // The list is closed before the next tap, which is meant for the main screen under it.
        if (dungeons) { Dungeons.OnClickCloseBt(); Assert.True(Host.RunUntil(() => !Dungeons.IsShown, 200)); }

        Tap(Main.DragonBt);
        Host.RunFrames(40);
        Assert.Equal(trials, Trials.IsShown);
        if (!trials) Assert.True(OnScreen(string.Format(En("ui.stage.condition"), 3)), "no condition toast");
    }

    /// <summary>
    /// Cleared stage 5 is beyond both conditions, so the missing pet is the one thing left that can
    /// hide the buttons. Hidden differs from locked: here they are not shown at all.
    /// </summary>
    [Fact]
    public void The_buttons_wait_for_the_pet_that_brings_battles()
    {
        Start(Reached(2, s => s.SetInt("lastclearstage", 5)));
        Assert.False(Main.DungeonBt.Shown);
        Assert.False(Main.DragonBt.Shown);
    }

    [Fact]
    public void The_dungeon_badge_shows_while_a_dungeon_is_ready_and_comes_back_when_a_rest_ends()
    {
        Start(Progress(1));
        Assert.False(Main.DungeonRedDot.ActiveSelf);
        // Raised on the running game, with the badges refreshed by hand, so the change from stage
        // 1 to stage 2 is what turns the badge on.
        User.LastClearStage = 2;
        Main.CheckMainRedDot();
        // Not held back by the tutorial step the other badges wait for.
        Assert.False(World.Store.HasKey("tutorial_missionreward"));
        Assert.True(Main.DungeonRedDot.ActiveSelf);

        User.DungeonGoldRemainingTime = 30f;
        User.DungeonJewelRemainingTime = 30f;
        // The summon dungeon ends its rest long before the other two with their 30 seconds, so one
        // ready dungeon is enough to bring the badge back. CheckMainRedDot is not called again:
        // the badge must return by itself.
        User.DungeonSummonRemainingTime = 1f;
        Main.CheckMainRedDot();
        Assert.False(Main.DungeonRedDot.ActiveSelf);
        Assert.True(Host.RunUntil(() => Main.DungeonRedDot.ActiveSelf, 120), "the badge did not come back when the summon dungeon's rest ended");
    }

    [Theory]
    // The first trial is within reach.
    [InlineData(3, 0, true)]
    // Trials not open yet.
    [InlineData(2, 0, false)]
    // The next trial is too strong for the pets.
    [InlineData(3, 2, false)]
    // Every trial is beaten.
    [InlineData(3, 3, false)]
    public void The_trial_badge_asks_for_a_next_trial_the_pets_can_beat_in_time(int stage, int dragon, bool shown)
    {
        Start(Progress(stage, dragon));
        // The badge weighs the pets on the field against the next trial's HP and time, so it is
        // refreshed after they are placed. With two trials beaten the next is the third, which
        // they cannot win.
        Place(3, 3, 3);
        Main.CheckMainRedDot();
        Assert.Equal(shown, Main.DragonRedDot.ActiveSelf);
    }
}

public sealed class DragonTrialTests : DungeonTest
{
    private UIDragonTrialsClearPopup TrialClear => Manager.dragonClearPopup;

    /// <summary>
    /// Expects the trial popup to be open or opening and does not press the main-screen button.
    /// That lets a test call it after that button and again when a won trial has led back to the
    /// popup.
    /// </summary>
    private void PlayTrial()
    {
        WaitOpen(Host, Trials, "the trial popup");
        Tap(Trials.StartButton);
        Assert.True(Host.RunUntil(() => Game.isGame && Manager.Status == GAMESTATUS.GAME && Game.dungeonType == DUNGEON_TYPE.DRAGON, 600), "the trial did not start");
    }

    [Fact]
    public void Each_trial_beaten_replaces_the_bonus_of_the_one_before()
    {
        Start(Progress(3));
        Place(3, 3, 3);
        Tap(Main.DragonBt);
        PlayTrial();
        Assert.True(Host.RunUntil(() => Manager.Status == GAMESTATUS.CLEAR, 2400), "trial 1 was not beaten");
        // The progress and the bonus count from the moment the boss falls; the OK button below
        // just leads back to the ladder.
        Assert.Equal(1, User.LastClearDragon);
        WaitOpen(Host, TrialClear, "the trial clear popup");
        Assert.Equal(("0%", "5%"), (TrialClear.BeforeValueText.Value, TrialClear.AfterValueText.Value));
        Assert.Equal(En("passive_4_desc"), TrialClear.DescText.Value);
        Assert.Equal(0.05, User.GetMonsterSkillValue(PASSIVE_TYPE.MONSTERATK), 6);

        Tap(TrialClear.GameObject.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "OkButton"));
        Assert.True(Host.RunUntil(() => Manager.Status == GAMESTATUS.MAIN && Trials.IsShown, 600), "no return to the trial popup");
        Assert.Equal(string.Format(En("ui.dragon.title"), 2), Trials.StageText.Value);

        PlayTrial();
        Assert.True(Host.RunUntil(() => Manager.Status == GAMESTATUS.CLEAR, 2400), "trial 2 was not beaten");
        WaitOpen(Host, TrialClear, "the trial clear popup");
        Assert.Equal(("5%", "8%"), (TrialClear.BeforeValueText.Value, TrialClear.AfterValueText.Value));
        // The second trial's bonus replaces the first's: 8%, not 13%.
        Assert.Equal(0.08, User.GetMonsterSkillValue(PASSIVE_TYPE.MONSTERATK), 6);
    }

    /// <summary>
    /// The saved number of beaten trials sets the whole view. With 1 beaten the title names trial
    /// 2, the bonus held is the first trial's 5%, and the arrow points to the second's 8%.
    /// </summary>
    [Theory]
    // None beaten: nothing held yet, the first trial's bonus ahead.
    [InlineData(0, "1", "0%", true, "5%", true)]
    [InlineData(1, "2", "5%", true, "8%", true)]
    // The next trial is the last one: it can be played, but its bonus is not shown.
    [InlineData(2, "3", "8%", false, "", true)]
    // Every trial beaten: MAX, the last bonus held, play off.
    [InlineData(3, "MAX", "10%", false, "", false)]
    public void The_ladder_shows_the_next_trial_and_the_bonus_it_would_give(int cleared, string title, string now, bool nextShown, string next, bool playable)
    {
        Start(Progress(3, cleared));
        Tap(Main.DragonBt);
        WaitOpen(Host, Trials, "the trial popup");
        Assert.Equal(string.Format(En("ui.dragon.title"), title), Trials.StageText.Value);
        Assert.Equal(now, Trials.CurrentSkillText.Value);
        Assert.Equal(nextShown, Trials.NextSkillText.GameObject.ActiveSelf);
        Assert.Equal(nextShown, Trials.Arrow.ActiveSelf);
        // The text is compared just in the cases that show it; in the others the hidden label's
        // content does not matter.
        if (nextShown) Assert.Equal(next, Trials.NextSkillText.Value);
        Assert.Equal(playable, Trials.StartButton.Interactable);
        // The ladder marks the trials beaten and the current one.
        var shownRungs = Trials.Rungs.Where(r => r.Level > 0).ToList();
        // With 1 trial beaten, rung 1 is marked beaten and one later rung is current. With 3
        // beaten no rung is current. Rungs whose level is 0 are left out.
        Assert.All(shownRungs, r => Assert.Equal(r.Level <= cleared, r.Beaten));
        Assert.Equal(playable ? 1 : 0, shownRungs.Count(r => r.Current));
        Assert.True(Host.RunUntil(() => Trials.Skill.ActiveSelf, 10), "the bonus panel did not come in");

        // Tapped in the MAX case too: the status must then still be MAIN after 60 frames, which
        // proves that the disabled button starts nothing.
        Tap(Trials.StartButton);
        Host.RunFrames(60);
        Assert.Equal(playable ? GAMESTATUS.GAME : GAMESTATUS.MAIN, Manager.Status);
    }

    /// <summary>
    /// Unlike a stage, a lost trial opens no fail popup, and unlike a dungeon, time running out is
    /// not a clear. The two trials beaten earlier stay counted.
    /// </summary>
    [Fact]
    public void A_failed_trial_goes_straight_back_to_the_ladder()
    {
        Start(Progress(3, 2));
        Place(1);
        Tap(Main.DragonBt);
        PlayTrial();
        Assert.True(Host.RunUntil(() => Manager.Status == GAMESTATUS.MAIN, 1200), "the trial did not end");
        WaitOpen(Host, Trials, "the trial popup");
        Assert.Equal(2, User.LastClearDragon);
        Assert.False(TrialClear.IsShown);
        Assert.False(Manager.failPopup.IsShown);
    }

    /// <summary>
    /// A decimal appears just where it is needed: 0.125 gives 12.5%, while 0.05 gives 5% and not
    /// 5.0%.
    /// </summary>
    [Theory]
    [InlineData(0.05f, "5%")]
    [InlineData(0.08f, "8%")]
    [InlineData(0.125f, "12.5%")]
    [InlineData(0f, "0%")]
    public void A_bonus_reads_as_a_plain_percentage(float value, string text) =>
        Assert.Equal(text, UIDragonTrialsPopup.Percent(value));
}

/// <summary>The stage popup, the dungeon's ready panel and the trial ladder: the boss preview, the boosts, the play button.</summary>
public sealed class BattlePopupLayoutTests : DungeonTest
{
    /// <summary>The drawn figure's top, its feet and both sides, projected through the view's camera.</summary>
    private static (Vector2 top, Vector2 feet, Vector2 left, Vector2 right) Projected(UIModelView view, GameObject boss)
    {
        var rect = view.LastScreenRect;
        // Fit returns the camera set up for this boss in this rectangle, so the points are
        // projected with the framing of the preview and come out in screen pixels.
        var cam = view.Fit(boss, rect);
        var (up, side) = AnimalComponent.DrawnExtent(boss.GetComponentInChildren<CreatureRenderer>()!);
        float s = boss.Transform.LossyScale.Y;
        var feet = boss.Transform.Position;
        // Turns the X axis by the camera's rotation to get the direction that runs across the
        // screen. Measuring along the world's X axis would give the wrong width for a camera that
        // looks from an angle.
        var across = Vector3.Transform(Vector3.UnitX, cam.Transform.Rotation) * side * s;
        return (cam.WorldToScreen(feet + new Vector3(0, up * s, 0)), cam.WorldToScreen(feet),
            cam.WorldToScreen(feet - across), cam.WorldToScreen(feet + across));
    }

    /// <summary>Opens one of the three popups with a boss preview; returns its view, its boss and the popup's node.</summary>
    private (UIModelView view, GameObject? boss, GameObject popup) Open(string popup, int width, int height)
    {
        Start(Progress(popup == "stage" ? 2 : 3));   // the last stage cleared leaves no stage to show
        Place(3, 3, 3);
        Host.Resize(width, height);
        Host.RunFrames(2);
        switch (popup)
        {
            case "stage":
                Tap(Main.StageBt);
                WaitOpen(Host, StagePopup, "the stage popup");
                // Two more frames are run in each case so that the rectangles read later come from
                // the open popup at the new window size.
                Host.RunFrames(2);
                return (StagePopup.Preview, StagePopup.Preview.Target, StagePopup.GameObject);
            case "dungeon":
                Tap(Main.DungeonBt);
                WaitOpen(Host, Dungeons, "the dungeon list");
                Tap(Cell(DUNGEON_TYPE.GOLD).bt);
                Assert.True(Host.RunUntil(() => Dungeons.CanPressReady, 400), "the ready panel did not open");
                Host.RunFrames(2);
                // Returns the ready panel as the root, not the whole dungeon popup, so searches
                // for boosts and buttons stay out of the list of cells.
                return (Dungeons.Preview, Dungeons.Boss, Dungeons.ReadyView);
            default:
                Tap(Main.DragonBt);
                WaitOpen(Host, Trials, "the trial ladder");
                Host.RunFrames(2);
                return (Trials.Preview, Trials.beforeAnimalObject, Trials.GameObject);
        }
    }

    [Theory]
    [InlineData("stage")]
    [InlineData("dungeon")]
    [InlineData("trial")]
    public void Every_boost_shows_as_always_on_and_takes_no_press(string popup)
    {
        var (_, _, root) = Open(popup, 540, 960);
        // Exactly one boost row may be active below the popup's root. Its infinite marks are on,
        // its ad icons off and its times empty, so a boost has nothing to offer for a press.
        var row = root.GetComponentsInChildren<UIBoostRow>().Single(r => r.GameObject.ActiveInHierarchy);
        Assert.Equal(3, row.Buttons.Count);
        Assert.All(row.Buttons, b => Assert.False(b.Interactable));
        Assert.All(new[] { row.PowerInfinite, row.SpeedInfinite, row.TimeInfinite }, g => Assert.True(g.ActiveSelf));
        Assert.All(new[] { row.PowerAdIcon, row.SpeedAdIcon, row.TimeAdIcon }, g => Assert.False(g.ActiveSelf));
        Assert.All(new[] { row.PowerDuration, row.SpeedDuration, row.TimeDuration }, t => Assert.Equal("", t.Value));
    }

    /// <summary>Each popup on a tall and a wide window, and the trial ladder on a very wide one.</summary>
    public static readonly TheoryData<string, int, int> PopupsAndWindows = new()
    {
        { "stage", 540, 960 }, { "stage", 1280, 720 },
        { "dungeon", 540, 960 }, { "dungeon", 1280, 720 },
        { "trial", 540, 960 }, { "trial", 1280, 720 }, { "trial", 1600, 600 },
    };

    [Theory]
    [MemberData(nameof(PopupsAndWindows))]
    public void The_play_button_stands_clear_of_the_boosts_above_it(string popup, int width, int height)
    {
        var (_, _, root) = Open(popup, width, height);
        var boosts = root.GetComponentsInChildren<RectTransform>().First(r => r.GameObject.Name == "Boosts" && r.GameObject.ActiveInHierarchy);
        // Takes the lowest edge among all widgets in the row, so a label or icon that sticks out
        // below its button counts as well. The play button's top is found the same way from its
        // highest child.
        float boostsBottom = boosts.GameObject.GetComponentsInChildren<Widget>().Max(w => w.LastScreenRect.Bottom);
        // The `or` joins the two names inside the pattern, so the check for being active applies
        // to both.
        var play = root.GetComponentsInChildren<Button>().First(b => b.GameObject.Name is "PlayButton" or "StartButton" && b.GameObject.ActiveInHierarchy);
        float playTop = play.GameObject.GetComponentsInChildren<Widget>().Min(w => w.LastScreenRect.Y);
        Assert.True(playTop >= boostsBottom + 4, $"{popup} at {width}x{height}: the boosts reach {boostsBottom}, the button starts at {playTop}");
    }

    /// <summary>
    /// The first check keeps head, feet and both sides inside the box. The second asks for 60% of
    /// the height or of the width, as a tall figure is limited by one and a broad figure by the
    /// other: in a box 200 high, a figure 120 tall is enough.
    /// </summary>
    [Theory]
    [MemberData(nameof(PopupsAndWindows))]
    public void The_whole_boss_is_drawn_inside_its_preview_box_and_fills_it(string popup, int width, int height)
    {
        var (view, boss, _) = Open(popup, width, height);
        Assert.NotNull(boss);
        var rect = view.LastScreenRect;
        var (top, feet, left, right) = Projected(view, boss!);
        string where = $"box {rect}, figure top {top}, feet {feet}, sides {left} {right}";
        Assert.True(top.Y >= rect.Y && feet.Y <= rect.Bottom && left.X >= rect.X && right.X <= rect.Right, where);
        // Fitted, not lost in the box: it reaches most of the way across it one way or the other.
        Assert.True(feet.Y - top.Y >= 0.6f * rect.Height || right.X - left.X >= 0.6f * rect.Width, where);
    }
}
