/*
 * Presses the main screen's buttons and checks which feature opens, which message appears or what
 * state the screen takes. Features are stood in for by callbacks: Register adds one to the world's
 * MainFeatures, and its opening only appends to m_opened, so that list shows what opened and in
 * which order. Button and FeatureOf turn a theory's name into the widget and the feature behind
 * it. Stage progress comes from the save given to Start or from a later change to User, and
 * TapAndSettle does the press and the waiting.
 */
using Kestrel.Engine;

namespace Kestrel.Game.Tests.MainScreen;

/// <summary>The main screen's feature buttons through the pointer: each opens its feature, or shows its
/// padlock and says it is coming while the feature is not in the world; and the screen across a pause.</summary>
public sealed class MainButtonTests : MainScreenTest
{
    public MainButtonTests()
    {
        // The knights' button needs stage 2, so a save at stage 5 satisfies it and one at stage 1
        // does not.
        Consts.DKUnlockCondition = 2;
    }

    private readonly List<MainFeature> m_opened = new();

    /// <summary>
    /// Registering after Start does not by itself refresh the padlocks; tests that look at a lock
    /// call Main.SetMain afterwards.
    /// </summary>
    private void Register(MainFeature f) => MainFeatures.Of(World).Register(f, () => m_opened.Add(f));

    /// <summary>
    /// A name added to a theory needs an arm here too, otherwise the test ends in the
    /// ArgumentException.
    /// </summary>
    private MainButton Button(string name) => name switch
    {
        "DK" => Main.DKBt,
        "Growth" => Main.GrowthBt,
        "Options" => Main.OptionBt,
        "Ranking" => Main.RankingBt,
        "Attendance" => Main.AttendanceBt,
        "DailyReward" => Main.DailyRewardBt,
        "Board" => Main.ADRewardBt,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// DK is the one name that differs from its feature. The names left to Enum.Parse must be
    /// spelled exactly like the enum's members, or it throws.
    /// </summary>
    private static MainFeature FeatureOf(string name) => name switch
    {
        "DK" => MainFeature.Equipment,
        "Board" => MainFeature.Board,
        _ => Enum.Parse<MainFeature>(name),
    };

    /// <summary>An event running now, so the board's button shows.</summary>
    protected override void AddTables(List<string> monsters) =>
        World.Resources.OverrideText(LogicDataStorageBase.Folder + "ADReward", Data.Plist.Table(Data.Plist.Record(1, Data.Rows.ADReward,
            ("starttime", "2026-01-01 00:00:00"), ("endtime", "2026-02-01 00:00:00"))));

    private void TapAndSettle(MainButton b)
    {
        // The tap aims at the rectangle of the last drawn frame, so a frame is drawn first; the
        // three after it let the press take effect and any message appear.
        Host.Step();
        Tap(b);
        Host.RunFrames(3);
    }

    [Theory]
    [InlineData("DK")]
    [InlineData("Growth")]
    [InlineData("Options")]
    [InlineData("Ranking")]
    [InlineData("Attendance")]
    [InlineData("DailyReward")]
    [InlineData("Board")]
    public void A_feature_not_in_the_world_keeps_its_button_padlocked_and_says_it_is_coming(string name)
    {
        // Stage 5 meets the stage conditions of the knights and the ranking, so the missing
        // registration alone accounts for the padlock.
        Start(Reached(3, s => s.SetInt(UserManager.LastClearStageKey, 5)));
        var b = Button(name);
        Assert.True(b.IsLocked);
        Assert.True(b.LockGroup.ActiveSelf);
        TapAndSettle(b);
        Assert.True(OnScreen(En("message.coming.soon")), "no word that it is coming");
        Assert.False(Manager.IsPopupOpended());
        Assert.Empty(m_opened);
    }

    [Theory]
    [InlineData("DK")]
    [InlineData("Growth")]
    [InlineData("Options")]
    [InlineData("Ranking")]
    [InlineData("Attendance")]
    [InlineData("DailyReward")]
    [InlineData("Board")]
    public void A_registered_feature_opens_from_its_button(string name)
    {
        Start(Reached(3, s =>
        {
            s.SetInt(UserManager.LastClearStageKey, 5);
            // Without a nickname the ranking button would open the nickname feature, and the
            // Ranking case would fail.
            s.SetString(UIGame.RankingNicknameKey, "Moss");
        }));
        Register(FeatureOf(name));
        // Start has already set the screen up with nothing registered, so it is set up again to
        // lift the padlock.
        Main.SetMain();
        var b = Button(name);
        Assert.False(b.IsLocked);
        TapAndSettle(b);
        Assert.Equal(new[] { FeatureOf(name) }, m_opened);
    }

    [Fact]
    public void Resting_on_a_feature_button_names_it_and_says_whether_it_is_coming()
    {
        Start(Reached(3));
        Host.Step();
        string Tip(MainButton b) => b.Root.GetComponent<UITooltipSource>()!.TooltipText;
        Assert.Equal(En("ui.popup.collection"), Tip(Main.CollectionBt));
        Assert.Equal(En("ui.popup.growth") + "\n" + En("message.coming.soon"), Tip(Main.GrowthBt));
        // No step or SetMain follows, so the tooltip must look the feature up when its text is
        // read.
        Register(MainFeature.Growth);
        Assert.Equal(En("ui.popup.growth"), Tip(Main.GrowthBt));
    }

    [Fact]
    public void The_knights_button_waits_for_its_stage()
    {
        // The feature is registered below but stage 1 is short of 2, so the stage alone keeps the
        // lock, and the message names stage 2.
        Start(Reached(3, s => s.SetInt(UserManager.LastClearStageKey, 1)));
        Register(MainFeature.Equipment);
        Main.SetMain();
        Assert.True(Main.DKBt.IsLocked);
        TapAndSettle(Main.DKBt);
        Assert.True(OnScreen(string.Format(En("ui.stage.condition"), 2)));
        Assert.Empty(m_opened);
    }

    [Fact]
    public void The_ranking_asks_a_player_without_a_nickname_for_one_and_waits_for_the_first_stage()
    {
        Start(Reached(3));
        Register(MainFeature.Ranking);
        // Both features are registered, so the list of opened ones shows which of them the button
        // picked.
        Register(MainFeature.Nickname);
        Main.SetMain();
        TapAndSettle(Main.RankingBt);
        Assert.True(OnScreen(string.Format(En("ui.stage.condition"), 1)));
        Assert.Empty(m_opened);

        // Stage 4 passes the first-stage condition, leaving the nickname as the only thing
        // missing: the nickname feature opens, the ranking does not, and one report carries stage
        // 4.
        User.LastClearStage = 4;
        TapAndSettle(Main.RankingBt);
        Assert.Equal(new[] { MainFeature.Nickname }, m_opened);
        Assert.Equal(new[] { ("", 4) }, Links.RankingReports);
    }

    [Theory]
    [InlineData("zh-CN", false)]
    [InlineData("zh-TW", true)]
    [InlineData("ko-KR", true)]
    public void The_ranking_button_is_not_shown_with_the_simplified_chinese_system_language(string language, bool shown)
    {
        ((FakeDevice)World.Device).SystemLanguage = language;
        // The language is set before Start, so the screen is built with it already in place.
        Start(Reached(3));
        Assert.Equal(shown, Main.RankingBt.Shown);
    }

    [Fact]
    public void The_event_boards_button_shows_only_while_an_event_runs()
    {
        Start(Reached(3));
        Host.Step();
        Assert.True(Main.ADRewardBt.Shown);
        ((FakeDevice)World.Device).Now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Local);
        // The clock now stands past the event's end, and a single step has to hide the button
        // without another SetMain.
        Host.Step();
        Assert.False(Main.ADRewardBt.Shown);
    }

    [Fact]
    public void The_collection_and_the_shop_open_from_their_buttons()
    {
        Start(Reached(3));
        TapAndSettle(Main.CollectionBt);
        Assert.True(Host.RunUntil(() => Manager.collectionPopup.IsShown && Manager.collectionPopup.CanPress, 200));
        // The display is moved under PopupTop while the collection is open, and has to be back
        // under Top once the popup has closed.
        Assert.Same(Main.PopupTop.Transform, Main.Display.Transform.Parent);
        Tap(Manager.collectionPopup.CloseButton!);
        Assert.True(Host.RunUntil(() => !Manager.collectionPopup.IsShown, 200));
        Assert.Same(Main.Top.Transform, Main.Display.Transform.Parent);
        TapAndSettle(Main.ShopBt);
        Assert.True(Host.RunUntil(() => Manager.shopPopup.IsShown, 200));
    }

    /// <summary>
    /// An offer needs a multiple of five that is at least ten: 10 and 15 qualify, 5 is too low, and
    /// 9 and 12 are not multiples.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(15, true)]
    [InlineData(5, false)]
    [InlineData(9, false)]
    [InlineData(12, false)]
    public void Coming_back_from_every_fifth_stage_from_the_tenth_on_offers_the_rating(int cleared, bool offered)
    {
        Start(Reached(3));
        int offers = 0;
        Links.OfferRatingPopup = () => offers++;
        User.LastClearStage = cleared;
        // These lines imitate the return from a cleared normal stage; SetMain must find CLEAR, and
        // leaves the status at MAIN.
        Manager.Status = GAMESTATUS.CLEAR;
        Manager.uiGame.dungeonType = DUNGEON_TYPE.NORMAL;
        Manager.uiGame.Show();
        Main.SetMain();
        Assert.Equal(offered ? 1 : 0, offers);
        Assert.Equal(GAMESTATUS.MAIN, Manager.Status);
    }

    [Fact]
    public void Pause_and_resume_credit_the_time_away()
    {
        Start(Reached(3));
        User.DungeonGoldRemainingTime = 3000f;
        Host.RunFrames(3);
        // The device clock has to advance between the two notifications, since that difference is
        // the time credited.
        World.NotifyPause(true);
        ((FakeDevice)World.Device).Advance(TimeSpan.FromMinutes(40));
        World.NotifyPause(false);
        Host.RunFrames(3);
        // Assert.Single also fails if the absence is reported twice.
        Assert.Equal(40, Assert.Single(OfflineRewards).minutes);
        // Forty minutes are 2400 seconds, so about 600 of the 3000 remain; the second allowed
        // below that covers the few frames run around the pause.
        Assert.InRange(User.DungeonGoldRemainingTime, 3000f - 2400f - 1f, 3000f - 2400f + 0.5f);
    }
}
