/*
 * Plays the nickname and ranking popups on the main screen that MainScreenTest provides, with
 * taps, typed characters and the back key. A test prepares the fake service, starts the game on a
 * save through StartAtStage, calls OpenFromMain and runs frames until WaitOpened or WaitClosed is
 * satisfied. Replies have to be set before the popup asks for them. Results are read from the
 * screen, the toast, the save and the recorded requests, and the daily reward test also moves the
 * device clock.
 */
using Kestrel.Engine;
using Kestrel.Game.Tests.MainScreen;

namespace Kestrel.Game.Tests.Ranking;

/// <summary>
/// The nickname and ranking popups as a player meets them, headless: the real screens, texts and profile,
/// a ranking service in memory, the pointer and the keyboard.
/// </summary>
public sealed class RankingPopupTests : MainScreenTest
{
    private readonly FakeRankingService m_service = new();

    public RankingPopupTests()
    {
        Assert.Null(RankingConnection.Use(World, m_service, FakeRankingService.BaseAddress));
    }

    private UINickName Nickname => Manager.nicknamePopup;
    private UIRankingPopup Ranking => Manager.rankingPopup;
    /// <summary>
    /// Gives an empty text when no toast is up, so a message left from an earlier toast cannot
    /// satisfy a test.
    /// </summary>
    private string ToastText => UIToastMessage.Instance.IsShowing ? UIToastMessage.Instance.textMessage.Value : "";

    /// <summary>
    /// The extra step runs after the stage is written, so it can add keys to the save or replace
    /// the stage.
    /// </summary>
    private void StartAtStage(int stage, Action<KeyValueStore>? more = null) => Start(store =>
    {
        store.SetInt(UserManager.LastClearStageKey, stage);
        more?.Invoke(store);
    });

    /// <summary>
    /// Being shown is not enough: the popup must also accept presses, and the indicator must have
    /// gone off, which it does once a usable answer is in. After 400 frames the test fails with the
    /// popup's name.
    /// </summary>
    private void WaitOpened(UIPopupWindow popup) =>
        Assert.True(Host.RunUntil(() => popup.IsShown && popup.CanPress && !UIIndicator.IsEnable(), 400), $"{popup.Name} did not open");

    private void WaitClosed(UIPopupWindow popup) => Assert.True(Host.RunUntil(() => !popup.IsShown, 400), $"{popup.Name} did not close");

    /// <summary>Taps the nickname field and types <paramref name="text"/>, a character a frame.</summary>
    private void TypeName(string text)
    {
        // LastScreenRect is where the box was last drawn, so the popup has to be open before this
        // is called. Each character gets a frame of its own, so a refused one is undone before the
        // next arrives.
        var box = Nickname.InputField.GetComponent<Image>()!;
        Host.Tap(box.LastScreenRect.Center);
        Assert.True(Nickname.InputField.IsFocused);
        foreach (var c in text)
        {
            World.Input.Type(c.ToString());
            Host.Step();
        }
    }

    /// <summary>
    /// Keeps the order of sending and leaves the ranking requests out. The first entry is "" when
    /// the ranking was opened without a nickname, because that sends the score alone.
    /// </summary>
    private List<string> SentNicknames() =>
        m_service.Requests.Where(r => r.address.AbsolutePath.EndsWith("/user_update_dev", StringComparison.Ordinal))
            .Select(r => FakeRankingService.Query(r.address, "nickname")).ToList();

    // ---- Opening from the main screen ------------------------------------------------------------

    [Fact]
    public void Before_the_first_clear_the_ranking_only_says_what_unlocks_it()
    {
        // At stage 0 not even the score is sent, which the empty request list at the end proves.
        StartAtStage(0);
        Ranking.OpenFromMain();
        Host.Step();
        Assert.Equal("Clear stage 1 to unlock!", ToastText);
        Assert.False(Nickname.IsShown);
        Assert.False(Ranking.IsShown);
        Assert.Empty(m_service.Requests);
    }

    [Fact]
    public void Without_a_nickname_the_score_is_sent_and_the_nickname_entry_opens()
    {
        StartAtStage(7);
        Ranking.OpenFromMain();
        WaitOpened(Nickname);
        Assert.False(Ranking.IsShown);
        // The score is the last cleared stage, 7 here, and the nickname goes out empty.
        var sent = m_service.Requests.Single().address;
        Assert.Equal(("", "7"), (FakeRankingService.Query(sent, "nickname"), FakeRankingService.Query(sent, "score")));
        Assert.Equal("", Nickname.InputField.Text);
    }

    // ---- The nickname field -----------------------------------------------------------------------

    public static TheoryData<string, string> Edits => new()
    {
        { "ab-", "ab" },
        { "ab cd", "abcd" },
        { "a&b=c#", "abc" },
        { "ab_12", "ab_12" },
        { "한글", "한글" },
        { "Zoë", "Zoë" },
    };

    /// <summary>
    /// Only the refused character goes, not the text before it: in "ab cd" the space is undone and
    /// c and d still follow, giving "abcd". Hangul and ë count as word characters, as do digits and
    /// the underscore.
    /// </summary>
    [Theory]
    [MemberData(nameof(Edits))]
    public void An_edit_that_adds_anything_but_a_word_character_is_undone(string typed, string shown)
    {
        StartAtStage(3);
        Ranking.OpenFromMain();
        WaitOpened(Nickname);
        TypeName(typed);
        Assert.Equal(shown, Nickname.InputField.Text);
        // The field, the popup's own txt and the drawn text are checked apart, because an undo
        // could reach one and miss another.
        Assert.Equal(shown, Nickname.txt);
        Assert.NotNull(Host.Screen.FindText(shown));
    }

    /// <summary>
    /// The length is judged on OK, not while typing: a field that cut nine characters to eight
    /// would make the first case pass as accepted.
    /// </summary>
    public static TheoryData<string, bool> OkCases => new()
    {
        { "abcdefghi", false },   // nine characters
        { "", false },
        { "ab1_", true },
        { "abcdefgh", true },     // eight
        { "한글닉", true },
    };

    [Theory]
    [MemberData(nameof(OkCases))]
    public void Ok_sends_one_to_eight_characters_keeps_the_nickname_and_opens_the_ranking(string typed, bool accepted)
    {
        StartAtStage(5);
        // The fake does not learn the nickname from the update, so its own row is given the typed
        // name by hand for the check on MyCell.
        m_service.FillRows(3, (9, typed, 5));
        Ranking.OpenFromMain();
        WaitOpened(Nickname);
        TypeName(typed);
        Tap(Nickname.OkButton);
        Host.Step();
        if (!accepted)
        {
            Assert.Equal(En("ui.nickname.fail"), ToastText);
            WaitClosed(Nickname);
            Assert.Equal(new[] { "" }, SentNicknames());     // only the score sent on opening
            Assert.False(World.Store.HasKey(RankingManager.ms_nicknameKey));
            // Gives a ranking that was opened by mistake time to appear before its absence is
            // checked.
            Host.RunFrames(30);
            Assert.False(Ranking.IsShown);
            return;
        }
        Assert.Equal(new[] { "", typed }, SentNicknames());
        WaitClosed(Nickname);
        Assert.Equal(typed, World.Store.GetString(RankingManager.ms_nicknameKey));
        WaitOpened(Ranking);
        Assert.Equal(typed, Ranking.MyCell.NicknameText.Value);

        // From now on the ranking opens straight away.
        Tap(Ranking.CloseButton!);
        WaitClosed(Ranking);
        Ranking.OpenFromMain();
        WaitOpened(Ranking);
        Assert.False(Nickname.IsShown);
    }

    [Fact]
    public void With_the_service_down_ok_says_so_closes_and_keeps_nothing()
    {
        StartAtStage(5);
        // The service is down from the start, so the score sent on opening fails too, and the
        // nickname entry must open all the same.
        m_service.Down = true;
        Ranking.OpenFromMain();
        WaitOpened(Nickname);
        TypeName("abcd");
        double jewel = User.Jewel;
        Tap(Nickname.OkButton);
        Host.Step();
        Assert.Equal(En("ui.network.fail"), ToastText);
        WaitClosed(Nickname);
        // A nickname saved in spite of the failure would make the next opening skip the entry,
        // though the service never got the name.
        Assert.False(World.Store.HasKey(RankingManager.ms_nicknameKey));
        Host.RunFrames(30);
        Assert.False(Ranking.IsShown);
        Assert.Equal(jewel, User.Jewel);
        Assert.Equal(5, User.LastClearStage);
        Assert.Equal(GAMESTATUS.MAIN, Manager.Status);
    }

    [Fact]
    public void Ok_pressed_again_while_the_answer_is_awaited_sends_nothing_more()
    {
        StartAtStage(5);
        Ranking.OpenFromMain();
        WaitOpened(Nickname);
        TypeName("abcd");
        // Set only once the popup is open, so the score sent on opening is answered and just the
        // nickname's answer is held.
        m_service.Hold = true;
        Tap(Nickname.OkButton);
        Tap(Nickname.OkButton);
        // The back key acts as OK in this popup, so this is a third attempt that must send
        // nothing.
        Host.PressBack();
        Assert.True(Nickname.IsWaiting);
        Assert.Equal(new[] { "", "abcd" }, SentNicknames());
        m_service.ReleaseHeld();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (Nickname.IsWaiting && waited.Elapsed < TimeSpan.FromSeconds(20)) { Thread.Sleep(1); Host.Step(); }
        // The ranking's own list request must be answered without another release, or the
        // indicator stays on and WaitOpened runs out of frames.
        m_service.Hold = false;
        WaitOpened(Ranking);
        Assert.Equal(new[] { "", "abcd" }, SentNicknames());
    }

    /// <summary>
    /// Back does not dismiss the popup: it sends the typed name as a tap on OK would, and the
    /// ranking follows.
    /// </summary>
    [Fact]
    public void The_back_key_is_the_nickname_popup_ok()
    {
        StartAtStage(5);
        Ranking.OpenFromMain();
        WaitOpened(Nickname);
        TypeName("ab");
        Host.PressBack();
        Assert.Equal(new[] { "", "ab" }, SentNicknames());
        WaitOpened(Ranking);
    }

    // ---- The ranking list -------------------------------------------------------------------------

    private void OpenRankingWithNickname(int stage = 5, Action<KeyValueStore>? more = null)
    {
        // The saved nickname makes OpenFromMain skip the entry popup. Callers set up the service
        // first, because the list is requested before this helper returns.
        StartAtStage(stage, store =>
        {
            store.SetString(RankingManager.ms_nicknameKey, "me");
            more?.Invoke(store);
        });
        Ranking.OpenFromMain();
        WaitOpened(Ranking);
    }

    [Fact]
    public void A_full_list_makes_only_the_rows_in_view_and_shows_the_own_row_under_it()
    {
        // The reply has 101 rows: the 100 listed, and the own row last, which goes to MyCell and
        // not into Rows. The save says "me" and the reply "me_too", so the check on MyCell proves
        // that the reply's name is shown.
        m_service.FillRows(100, (250, "me_too", 5));
        OpenRankingWithNickname();

        Assert.Equal(100, Ranking.Rows.Count);
        Assert.InRange(Ranking.List.CellObjectCount, 5, 12);
        // Counts the cells in the world as well, so cells the list had lost track of would show
        // up. MyCell has the same component and is left out.
        Assert.Equal(Ranking.List.CellObjectCount, World.AllObjects().Count(o => o.GetComponent<UIRankingPopupCell>() is { } c && c != Ranking.MyCell));
        Assert.NotNull(Host.Screen.FindText("Group 3"));
        Assert.Equal(("250", "me_too", "5"), (Ranking.MyCell.RankText.Value, Ranking.MyCell.NicknameText.Value, Ranking.MyCell.ScoreText.Value));
        Assert.NotNull(Host.Screen.FindText("player1"));
        Assert.Null(Host.Screen.FindText("player100"));
        Assert.False(UIIndicator.IsEnable());
    }

    [Fact]
    public void The_ten_best_places_have_the_first_colour_and_the_rest_the_second()
    {
        m_service.FillRows(100, (250, "me", 5));
        OpenRankingWithNickname();
        // Drag the list up by about eight rows, so places 10 and 11 are in view.
        var list = Ranking.List.RectTransform.ScreenRect;
        // CellHeight and CellGap are layout units, and the ratio of the two list heights turns
        // them into screen lengths. If a list of 1000 units covered 500 on screen, a step of 100
        // units would be 50.
        float row = (UIRankingPopup.CellHeight + UIRankingPopup.CellGap) * list.Height / Ranking.List.RectTransform.Rect.Height;
        Host.Press(new(list.Center.X, list.Bottom - row));
        Host.DragTo(new(list.Center.X, list.Bottom - row - 8 * row), 30);
        Host.RunFrames(20);   // held still, so the list does not coast on
        Host.Release();
        Host.RunFrames(60);

        Color RankColour(int rank)
        {
            // Single throws when the place is not drawn or is drawn twice. The name "Rank" shuts
            // out other texts with the same digits, and the parent's parent tells whether the text
            // belongs to the own row.
            var text = Host.Screen.Texts.Single(t => t.Text == rank.ToString() && t.Source?.Name == "Rank" && t.Source.Transform.Parent?.Parent?.GameObject.GetComponent<UIRankingPopupCell>() != Ranking.MyCell);
            return text.Color;
        }
        Assert.Equal(UIPalette.RankTop, RankColour(10));
        Assert.Equal(UIPalette.RankOther, RankColour(11));
        Assert.Equal(UIPalette.RankTop, RankColour(9));
        // The own place is 250, so the own row follows the same rule as the list.
        Assert.Equal(UIPalette.RankOther, Ranking.MyCell.RankText.Color);
    }

    [Fact]
    public void Nicknames_from_the_service_are_shown_as_written_not_read_as_markup()
    {
        m_service.FillRows(2, (3, "me", 5));
        // RowsJson writes nicknames without JSON escaping, so names used here must not hold a
        // quote or a backslash. The second name leaves its tag open, to cover unclosed markup too.
        m_service.Rows[0] = (1, "<b>big</b>", 9);
        m_service.Rows[1] = (2, "<color=#FF0000>red", 8);
        OpenRankingWithNickname();
        Assert.NotNull(Host.Screen.FindText("<b>big</b>"));
        Assert.NotNull(Host.Screen.FindText("<color=#FF0000>red"));
    }

    [Fact]
    public void The_service_down_closes_the_ranking_with_the_network_toast()
    {
        m_service.Down = true;
        StartAtStage(5, store => store.SetString(RankingManager.ms_nicknameKey, "me"));
        Ranking.OpenFromMain();
        // One frame hands over the failed answer. WaitOpened would not fit here, because the popup
        // closes itself.
        Host.Step();
        Assert.Equal(En("ui.network.fail"), ToastText);
        WaitClosed(Ranking);
        Assert.False(UIIndicator.IsEnable());
        Assert.Equal(5, User.LastClearStage);
    }

    [Fact]
    public void An_empty_reply_leaves_the_texts_empty_and_the_list_hidden()
    {
        // This replaces the whole body, own row included, so there is nothing to fill the season
        // text or MyCell with. It is still a valid list, so the indicator goes off and the popup
        // stays open.
        m_service.RankingReply = (200, "[]");
        OpenRankingWithNickname();
        Assert.True(Ranking.IsShown);
        Assert.Equal("", Ranking.SeasonText.Value);
        Assert.Equal("", Ranking.MyCell.RankText.Value);
        Assert.False(Ranking.List.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_reply_that_is_no_list_leaves_the_indicator_to_its_own_time_out()
    {
        m_service.RankingReply = (502, "<html>bad gateway</html>");
        StartAtStage(5, store => store.SetString(RankingManager.ms_nicknameKey, "me"));
        Ranking.OpenFromMain();
        Host.RunFrames(30);
        // RankingManager makes no callback for a body that is not a list, so the popup hears
        // nothing and only the indicator's own timer ends the wait. The popup stays open and must
        // then close by hand.
        Assert.True(UIIndicator.IsEnable());
        Host.RunSeconds(UIIndicator.TimeOutSeconds);
        Assert.False(UIIndicator.IsEnable());
        Assert.True(Ranking.IsShown);
        Tap(Ranking.CloseButton!);
        WaitClosed(Ranking);
    }

    // ---- The daily reward --------------------------------------------------------------------------

    private void Visit()
    {
        // Opens the ranking in the game already running, while OpenRankingWithNickname starts the
        // game first.
        Ranking.OpenFromMain();
        WaitOpened(Ranking);
    }

    private void CloseRanking()
    {
        Tap(Ranking.CloseButton!);
        WaitClosed(Ranking);
    }

    [Fact]
    public void The_reward_taken_at_0859_is_offered_again_at_0901_and_shown_taken_at_1000()
    {
        // The reward day turns over between 08:59 and 09:01, not at midnight. The first reward
        // belongs to the earlier day, so 09:01 offers a new one, and 10:00 falls in the same day
        // as 09:01. The clock is moved before each opening, when the popup works out what to
        // offer.
        Host.Device.Now = new DateTime(2026, 3, 10, 8, 59, 0, DateTimeKind.Local);
        m_service.FillRows(3, (2, "me", 5));
        OpenRankingWithNickname();
        Assert.True(Ranking.RewardToday.GameObject.ActiveInHierarchy);
        Assert.False(Ranking.RewardDone.ActiveSelf);
        double jewel = User.Jewel;
        Tap(Ranking.RewardToday);
        Assert.Equal(jewel + 30, User.Jewel);
        Assert.False(Ranking.RewardToday.GameObject.ActiveSelf);
        Assert.True(Ranking.RewardDone.ActiveSelf);
        Assert.Equal(1, World.Store.GetInt(UIRankingPopup.RewardTakenKey));
        CloseRanking();

        Host.Device.Now = new DateTime(2026, 3, 10, 9, 1, 0, DateTimeKind.Local);
        Visit();
        Assert.True(Ranking.RewardToday.GameObject.ActiveSelf);
        Assert.False(Ranking.RewardDone.ActiveSelf);
        // Opening the popup has already put the stored mark back to 0, before the second reward is
        // tapped.
        Assert.Equal(0, World.Store.GetInt(UIRankingPopup.RewardTakenKey));
        Tap(Ranking.RewardToday);
        // Two rewards of 30 each, counted from the jewels held before the first.
        Assert.Equal(jewel + 60, User.Jewel);
        CloseRanking();

        Host.Device.Now = new DateTime(2026, 3, 10, 10, 0, 0, DateTimeKind.Local);
        Visit();
        Assert.False(Ranking.RewardToday.GameObject.ActiveSelf);
        Assert.True(Ranking.RewardDone.ActiveSelf);
        Assert.NotNull(Host.Screen.FindText(En("ui.ranking.rewarddone")));
        Assert.Equal(jewel + 60, User.Jewel);
    }

    [Fact]
    public void The_reward_ignores_a_press_while_the_popup_opens()
    {
        m_service.FillRows(3, (2, "me", 5));
        StartAtStage(5, store => store.SetString(RankingManager.ms_nicknameKey, "me"));
        double jewel = User.Jewel;
        Ranking.OpenFromMain();
        Host.Step();
        Assert.True(Ranking.IsAnimating);
        // Calls the handler directly, past the pointer, so the refusal has to come from the
        // handler itself and not from a button that takes no taps yet.
        Ranking.OnClickJewelBt();
        Assert.Equal(jewel, User.Jewel);
        Assert.True(Ranking.RewardToday.GameObject.ActiveSelf);
    }
}
