using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Kestrel.Desktop;
using Kestrel.Engine;
using Kestrel.Game;
using Kestrel.RankingServer;

namespace Kestrel.PlayerBot;

/// <summary>
/// The rest of what a player can reach: the ranking (against a ranking server of the run's own), the
/// options and the language, the jewel bonus, the boosters' buttons and the call, the fight's skip and
/// exit, and the quit at the day's end; and the watch over every popup, for the report's list of
/// features.
/// </summary>
public sealed partial class Bot
{
    // ---- The ranking server of the run --------------------------------------------------------

    private RunningServer? m_rankingServer;
    private string? m_rankingFolder;
    private CountingTransport? m_transport;
    private bool m_rankingTried;
    /// <summary>The protected store of this installation: kept from one start of the game to the next, as a
    /// host keeps its own, so the ranking identity can prove itself again.</summary>
    private readonly MemoryProtectedStore m_secrets = new();

    /// <summary>The bot's nickname in the ranking (1 to 8 word characters).</summary>
    public string Nickname => "PetBot" + (Math.Abs(m_settings.Seed) % 100).ToString(CultureInfo.InvariantCulture);

    /// <summary>True while the run has a ranking server to talk to.</summary>
    public bool HasRanking => m_rankingServer is not null && m_transport is not null && Record.RankingProblem is null;

    /// <summary>Starts the ranking server on a free loopback port with a new SQLite file, once a run. A
    /// server that cannot start leaves the run without the ranking, and the record says why.</summary>
    private void StartRankingServer()
    {
        if (m_rankingTried) return;
        m_rankingTried = true;
        if (!m_settings.Ranking)
        {
            Record.RankingProblem = "the run was told to play without the ranking";
            return;
        }
        try
        {
            m_rankingFolder = Directory.CreateTempSubdirectory("playerbot-ranking-").FullName;
            // The bot plays hours in seconds: a real player's request limit would turn its visits away.
            var settings = ServerSettings.Parse(new[]
            {
                "--urls", "http://127.0.0.1:0", "--database", Path.Combine(m_rankingFolder, "ranking.db"), "--player-limit", "0",
            });
            m_rankingServer = RankingServerApp.StartAsync(settings).GetAwaiter().GetResult();
            m_transport = new CountingTransport(new HttpClientTransport());
        }
        catch (Exception e)
        {
            Record.RankingProblem = $"the ranking server did not start ({e.GetType().Name}: {e.Message})";
            StopRankingServer();
        }
    }

    private void StopRankingServer()
    {
        if (m_transport is { } t) { WaitForRequests(); t.Dispose(); }
        m_transport = null;
        if (m_rankingServer is { } s)
        {
            try { s.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
            catch (Exception e) { Console.Error.WriteLine($"the ranking server did not stop cleanly: {e.Message}"); }
        }
        m_rankingServer = null;
        if (m_rankingFolder is { } folder)
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        m_rankingFolder = null;
    }

    /// <summary>A new start of the game: the installation's protected store, and the ranking's address.</summary>
    private void ConnectRanking(World world)
    {
        StartRankingServer();
        RankingConnection.UseSecrets(world, m_secrets);
        if (m_rankingServer is { } server && m_transport is { } transport
            && RankingConnection.Use(world, transport, server.BaseAddress.AbsoluteUri) is { } problem)
            Record.RankingProblem ??= problem;
    }

    /// <summary>Waits (wall time, no frames) until no ranking request is on its way; the game's callbacks
    /// then come in the next frame.</summary>
    private void WaitForRequests(double wallSeconds = 10)
    {
        if (m_transport is not { } t) return;
        var wall = Stopwatch.StartNew();
        while (t.InFlight > 0 && wall.Elapsed.TotalSeconds < wallSeconds) Thread.Sleep(1);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, letting the ranking's requests come back
    /// in between: the network is instant in game time.</summary>
    private bool WaitForReply(Func<bool> done, double maxSeconds = 5)
    {
        var wall = Stopwatch.StartNew();
        while (!done())
        {
            if (wall.Elapsed.TotalSeconds > 20) return false;
            if (m_transport is { InFlight: > 0 }) { WaitForRequests(); continue; }
            if (!WaitFor(() => done() || m_transport is { InFlight: > 0 }, maxSeconds)) return false;
        }
        return true;
    }

    /// <summary>The ranking button while its badge is lit (the day's jewels wait): the nickname the first
    /// time, then the list, the bot's own row checked against its stage, and the day's jewels.</summary>
    private bool TryRanking(UserManager u)
    {
        if (!HasRanking || u.LastClearStage <= 0 || !Lit(Main.RankingDotWanted(u), Main.RankingBt)) return false;
        WaitForRequests();
        var nick = Screens.nicknamePopup;
        var rank = Screens.rankingPopup;
        Main.RankingBt.Button.Click();
        if (nick.IsShown && !ChooseNickname(nick)) return true;
        if (!WaitForReply(() => !rank.IsShown || (rank.CanPress && rank.MyCell.Row is not null)) || !rank.IsShown)
        {
            Record.RankingProblem = $"{Stamp()}: the ranking popup showed no list";
            if (rank.IsShown) { WaitFor(() => rank.CanPress); rank.OnClickCloseBt(); WaitFor(() => !rank.IsShown); }
            return true;
        }
        var own = rank.MyCell.Row!;
        Record.Use("ranking: list shown");
        if (own.nickname != Nickname || own.score != u.LastClearStage || rank.MyCell.NicknameText.Value != Nickname)
            Record.Faults.Add($"{Stamp()}: the ranking shows the bot as \"{rank.MyCell.NicknameText.Value}\" with {own.score}, it is \"{Nickname}\" at stage {u.LastClearStage}");
        if (rank.RewardToday.GameObject.ActiveSelf)
        {
            double before = u.Jewel;
            rank.RewardToday.Click();
            double paid = u.Jewel - before;
            if (paid != Consts.RankingJewelReward || !rank.RewardDone.ActiveSelf || rank.RewardToday.GameObject.ActiveSelf)
                Record.Faults.Add($"{Stamp()}: the ranking's daily reward paid {paid} jewels (it offers {Consts.RankingJewelReward})");
            else Record.Use("ranking: daily jewels");
        }
        rank.OnClickCloseBt();
        WaitFor(() => !rank.IsShown);
        return true;
    }

    /// <summary>The nickname popup: the name typed into its field, OK, and the service's answer.</summary>
    private bool ChooseNickname(UINickName nick)
    {
        if (!WaitFor(() => nick.CanPress)) return false;
        World.Input.Type(Nickname);
        WaitFor(() => nick.InputField.Text == Nickname, 1);
        // A player takes a few seconds to type: the empty nickname sent as the popup opened is in by then.
        WaitForRequests();
        nick.OkButton.Click();
        if (!WaitForReply(() => !nick.IsShown && Screens.rankingPopup.IsShown))
        {
            Record.RankingProblem = $"{Stamp()}: the nickname was not taken (\"{nick.InputField.Text}\")";
            return false;
        }
        if (World.Store.GetString(RankingManager.ms_nicknameKey, "") != Nickname)
            Record.Faults.Add($"{Stamp()}: the nickname \"{Nickname}\" was taken but the save holds \"{World.Store.GetString(RankingManager.ms_nicknameKey, "")}\"");
        Record.Use("nickname chosen");
        return true;
    }

    // ---- Jewel bonus ----------------------------------------------------------------------------

    /// <summary>The jewel button once its rest is over (the gift mark shows): the popup, its Get, and the
    /// jewels it said it would pay.</summary>
    private bool TryJewelBonus(UserManager u)
    {
        var bt = Main.JewelADBt;
        if (!Open(bt) || !Main.imageSpecialSummonAd.ActiveSelf || u.MainADJewelTime > 0f) return false;
        var popup = Screens.jewelADPopup;
        bt.Button.Click();
        if (!WaitFor(() => popup.CanPress)) return true;
        string shown = popup.Max.ActiveSelf ? popup.MaxCurrent.Value : popup.GetCurrent.Value;
        double before = u.Jewel;
        popup.OnClickGetButton();
        WaitFor(() => !popup.IsShown);
        double paid = u.Jewel - before;
        if (!double.TryParse(shown.TrimStart('+'), NumberStyles.Float, CultureInfo.InvariantCulture, out double promised) || paid != promised)
            Record.Faults.Add($"{Stamp()}: the jewel bonus showed \"{shown}\" and paid {paid}");
        else Record.Use("jewel bonus claimed");
        if (u.MainADJewelTime <= 0f) Record.Faults.Add($"{Stamp()}: the jewel bonus paid but its rest did not start");
        return true;
    }

    // ---- Options and language -------------------------------------------------------------------

    private int m_optionsDay = -1;
    private int m_buttonsDay = -1;
    private int m_exitDay = -1;
    private int m_skipDay = -1;

    private int Day => (int)(GameHours / 24);

    /// <summary>Once a day, a look at the options: each switch off and on again, the language changed to
    /// another one (a new one each day) and back, the achievements, the three pages, and the close.</summary>
    private bool TryOptions()
    {
        if (m_optionsDay == Day || !Open(Main.OptionBt)) return false;
        m_optionsDay = Day;
        var o = Screens.optionPopup;
        Main.OptionBt.Button.Click();
        if (!WaitFor(() => o.CanPress)) return true;
        var sound = SoundManager.In(World);
        Switch(o, o.SoundButton, o.SoundImage, () => sound.BGMMute && sound.SFXMute && sound.ENVMute, "sound");
        Switch(o, o.VibrationButton, o.VibrationImage, () => !sound.Vibrate, "vibration");
        Switch(o, o.PushButton, o.PushImage, () => !UIOptionPopup.PushIn(World), "notifications");
        ChangeLanguage(o);
        if (o.CanPress && !o.IsAchievementsViewShown)
        {
            o.AchievementsButton.Click();
            if (WaitFor(() => o.IsAchievementsViewShown && !o.AchievementsAnimator.IsAnimating))
            {
                Record.Use("options: achievements");
                o.OnClickAchievementsCloseButton();
                WaitFor(() => !o.IsAchievementsViewShown);
            }
        }
        var device = m_host!.Device;
        foreach (var (button, page) in new[] { (o.TermsButton, "terms"), (o.PrivacyButton, "privacy"), (o.MoreGamesButton, "more games") })
        {
            int opened = device.OpenedUrls.Count;
            button.Click();
            if (device.OpenedUrls.Count > opened) Record.Use($"options: {page} page");
            else Record.Faults.Add($"{Stamp()}: the {page} button of the options opened no page");
        }
        if (o.CanPress) { o.OnClickCloseButton(); WaitFor(() => !o.IsShown); }
        if (o.IsShown) Record.Faults.Add($"{Stamp()}: the options did not close");
        else Record.Use("options: visited");
        return true;
    }

    /// <summary>A switch pressed twice: the first press must flip the setting and its picture, the second put both back.</summary>
    private void Switch(UIOptionPopup o, Button button, Image picture, Func<bool> off, string name)
    {
        bool wasOff = off();
        var look = picture.Sprite;
        button.Click();
        bool flipped = off() != wasOff && picture.Sprite == (off() ? o.DisabledSprite : o.EnabledSprite) && picture.Sprite != look;
        button.Click();
        bool back = off() == wasOff && picture.Sprite == look;
        if (flipped && back) Record.Use($"options: {name} switch");
        else Record.Faults.Add($"{Stamp()}: the {name} switch of the options did not {(flipped ? "switch back" : "switch")}");
    }

    /// <summary>The language popup from the options: another language (the day's), then English again,
    /// and the options back with the language's name.</summary>
    private void ChangeLanguage(UIOptionPopup o)
    {
        var popup = Screens.languagePopup;
        var bag = TextServices.StringBagOf(World);
        if (bag is null || !o.CanPress) return;
        var home = bag.CurrentSupportedLanguage;
        o.LanguageButton.Click();
        if (!WaitFor(() => popup.CanPress && !o.IsShown)) return;
        var all = SupportLanguages.All.ToList();
        var others = all.Where(l => l != home).ToList();
        var target = others[Day % others.Count];
        Pick(popup, all, target);
        bool changed = bag.CurrentSupportedLanguage == target && popup.ButtonBackgrounds[all.IndexOf(target)].Sprite == popup.SelectedSprite;
        Pick(popup, all, home);
        bool back = bag.CurrentSupportedLanguage == home;
        popup.OnClickCloseButton();
        WaitFor(() => !popup.IsShown && o.CanPress);
        if (changed && back && o.IsShown && o.LanguageText.Value == SupportLanguages.NativeName(home)) Record.Use("language: changed and back");
        else Record.Faults.Add($"{Stamp()}: the language did not change to {target} and back to {home} (the options show \"{o.LanguageText.Value}\")");
    }

    private void Pick(UILanguagePopup popup, List<SupportLanguage> all, SupportLanguage language)
    {
        int i = all.IndexOf(language);
        if (i >= 0 && i < popup.Buttons.Count) popup.Buttons[i].Click();
        // The texts follow the new language in the next frame.
        Advance(m_settings.UiFrameSeconds);
    }

    /// <summary>
    /// A pet below what the summons bring, alone of its kind, never gets a partner (merges only go up): on a
    /// full meadow with summons waiting, once a day (a look over the meadow now and then, not a strategy),
    /// it is let go through release mode (its button, a touch on the pet, the question's OK, the overlay's close).
    /// </summary>
    private bool TryReleaseStranded(UserManager u)
    {
        if (m_strandedDay == Day || !Open(Main.TrashBt) || u.PetIDs.Count < u.GetMaximumAnimalCount() || u.PurchaseAnimalCount <= 0
            || Field.FieldCamera is null) return false;
        AnimalComponent? stranded = null;
        int summoned = UIMain.SummonLevel;
        foreach (var (id, list) in Field.animals)
        {
            // Counted without a list: this runs at every look on a full meadow.
            AnimalComponent? only = null;
            int alive = 0;
            foreach (var p in list)
            {
                if (p.IsMerging) return false;
                if (p.IsAlive) { alive++; only = p; }
            }
            if (id < summoned && alive == 1 && only is { data.nextid: not 0 } && MayLetGo(only)
                && (stranded is null || only.ID < stranded.ID)) stranded = only;
        }
        if (stranded is null) return false;
        m_strandedDay = Day;
        var trash = Screens.trash;
        Main.TrashBt.Button.Click();
        if (!WaitFor(() => trash.CanPress)) return true;
        return LetGo(u, trash, stranded);
    }

    private int m_strandedDay = -1;
    private int m_shopDay = -1;

    /// <summary>Once a day a look at the shop's offers, whether or not anything is bought there.</summary>
    private bool TryShopLook()
    {
        if (m_shopDay == Day || !Open(Main.ShopBt) || Screens.IsWaitPopup()) return false;
        m_shopDay = Day;
        var shop = Screens.shopPopup;
        Main.ShopBt.Button.Click();
        if (!WaitFor(() => shop.CanPress)) return true;
        if (shop.cellList.Count(c => c.data is not null && c.GameObject.ActiveInHierarchy) > 0) Record.Use("shop: offers looked at");
        else Record.Faults.Add($"{Stamp()}: the shop showed no offer");
        shop.OnClickBackBt();
        WaitFor(() => !shop.IsShown);
        return true;
    }

    // ---- The boosters' buttons and the call -----------------------------------------------------

    /// <summary>Once a day each: the call (the pets come to the middle), and the auto-merge and double-summon
    /// buttons, which only say they are on.</summary>
    private bool TryButtons()
    {
        if (m_buttonsDay == Day || Main.CallButton is null) return false;
        bool all = true;
        foreach (var (button, key, name) in new[]
        {
            (Main.CallButton, null, "call the pets"),
            (Main.AutoButton, "message.auto.on", "auto merge button"),
            (Main.X2Button, "message.x2.on", "double summon button"),
        })
        {
            if (!Open(button)) { all = false; continue; }
            if (m_buttonsPressed.Contains(name)) continue;
            m_buttonsPressed.Add(name);
            button.Button.Click();
            if (key is null) { Record.Use(name); continue; }
            var toast = UIToastMessage.Instance;
            string said = toast.IsShowing ? toast.textMessage.Value : "";
            string expected = TextServices.StringBagOf(World)?.GetString(key) ?? key;
            if (said == expected) Record.Use(name);
            else Record.Faults.Add($"{Stamp()}: the {name} said \"{said}\", not \"{expected}\"");
        }
        // A new day presses them all again.
        if (all) { m_buttonsDay = Day; m_buttonsPressed.Clear(); }
        return false;
    }

    private readonly HashSet<string> m_buttonsPressed = new(StringComparer.Ordinal);

    // ---- The fight's controls -------------------------------------------------------------------

    /// <summary>In a running fight, once a day each: in a stage fight the exit, answered "no" (the fight
    /// goes on); in a dungeon the skip (the fight runs three times as fast). Only once a day: at three
    /// times the speed each of the bot's fight frames is 0.15 s of game time, where a player's 60 frames a
    /// second give 0.05 s, and the shots' per-frame waits then cost the dungeons most of their pay.</summary>
    private void FightControls()
    {
        var game = Screens.uiGame;
        if (!game.isGame || !game.isSkill || game.isAd || Screens.IsPopupOpended() || World.Game().Tutorial.IsTutorial) return;
        if (game.dungeonType == DUNGEON_TYPE.NORMAL && m_exitDay != Day)
        {
            m_exitDay = Day;
            var alert = Screens.alertPopup;
            game.ExitButton.Click();
            if (WaitFor(() => alert.CanPress))
            {
                bool asked = alert.textMessage.Value == UIText.Get("ui.game.exit", "Leave this battle?") && World.Clock.TimeScale == 0f;
                alert.OnClickCancelButton();
                WaitFor(() => !alert.IsShown);
                if (asked && game.isGame && World.Clock.TimeScale == 1f) Record.Use("fight: exit asked, stayed");
                else Record.Faults.Add($"{Stamp()}: the fight's exit question did not ask, or the fight did not go on after \"no\"");
            }
            return;
        }
        if (m_skipDay != Day && game.dungeonType is DUNGEON_TYPE.GOLD or DUNGEON_TYPE.JEWEL or DUNGEON_TYPE.SUMMON && game.SkipButton.IsInteractable())
        {
            m_skipDay = Day;
            game.SkipButton.Click();
            if (World.Clock.TimeScale == UIGame.SkipTimeScale) Record.Use("fight: skip");
        }
    }

    // ---- The end of a session -------------------------------------------------------------------

    /// <summary>The day's last session ends through the back key and the quit popup, as a player closes the
    /// game for the night; the others just close it.</summary>
    private void EndSession()
    {
        WaitForRequests();
        var starts = m_settings.Rhythm.SessionStarts().ToList();
        if (starts.Count == 0 || m_now.TimeOfDay < starts[^1]) return;
        m_dayEnded = true;
        Record.Reachable.TryAdd("quit", new Milestone("quit", PlayHours, GameHours));
        if (Screens.Status != GAMESTATUS.MAIN || Screens.IsPopupOpended() || Screens.IsWaitPopup() || World.Game().Tutorial.IsTutorial) return;
        var quit = Screens.quitGamePopup;
        m_host!.PressBack();
        Record.Frames += 2;
        if (!WaitFor(() => quit.CanPress, 2)) return;
        quit.QuitButton.Click();
        if (World.QuitRequested)
        {
            World.NotifyQuit();
            Record.Use("quit from the quit popup");
        }
        else Record.Faults.Add($"{Stamp()}: the quit popup's quit did not quit");
    }

    // ---- The second attack ----------------------------------------------------------------------

    private double m_bestDps;
    private int m_bestDpsStage = -1;

    /// <summary>The share of its best damage since the last stage the meadow keeps when it gives up pets for the second attack.</summary>
    public const double Atk2Keep = 0.7;

    /// <summary>
    /// A level of the second attack gives up a pet of the kind it asks for. A player takes it while the
    /// meadow's damage, with the pet gone, keeps <see cref="Atk2Keep"/> of the best it dealt on the way
    /// to the next stage; the pets merged back up then make room for the next levels. Giving every such
    /// pet up at once can leave the meadow at a fifth of its damage for hours.
    /// </summary>
    private double Atk2Worth(PassiveData d, int level)
    {
        var u = User;
        double dps = u.GetDPS();
        if (m_bestDpsStage != u.LastClearStage || dps > m_bestDps) { m_bestDps = dps; m_bestDpsStage = u.LastClearStage; }
        int pet = Main.Atk2PetId(d, level);
        if (pet <= 0) return 0;
        var storage = Data.PassiveDataStorage;
        double gain = storage.GetPassiveValueByLevel(PASSIVE_TYPE.ATK2, level + 1) / Math.Max(1e-9, storage.GetPassiveValueByLevel(PASSIVE_TYPE.ATK2, level));
        double after = (dps - u.GetAttack(pet) / u.GetSpeed(pet)) * gain;
        return after >= Atk2Keep * m_bestDps ? 0.5 : 0;
    }

    // ---- The watch over the popups --------------------------------------------------------------

    private static readonly (string Name, FieldInfo Field)[] s_popupFields = typeof(UIManager)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => typeof(UIPopupWindow).IsAssignableFrom(f.FieldType))
        .Select(f => (f.Name, f)).ToArray();

    /// <summary>The screen owner's popups by field name (the report's names for them).</summary>
    public static IReadOnlyList<string> PopupNames { get; } = s_popupFields.Select(p => p.Name).ToArray();

    /// <summary>Every popup of the screen owner tells the record when it opens.</summary>
    private void WatchPopups()
    {
        var m = Screens;
        foreach (var (name, field) in s_popupFields)
            if (field.GetValue(m) is UIPopupWindow popup && popup.GetComponent<PopupWatch>() is null)
            {
                var watch = popup.GameObject.AddComponent<PopupWatch>();
                watch.Opened = () => Record.Show(name);
            }
    }

    private sealed class PopupWatch : Component
    {
        public Action? Opened;

        protected override void OnEnable() => Opened?.Invoke();
    }

    /// <summary>The hook of the main screen: the features above, in this order.</summary>
    private bool TryFeatures(UserManager u)
    {
        if (World.Game().Tutorial.IsTutorial) return false;
        return TryJewelBonus(u) || TryReleaseStranded(u) || TryRanking(u) || TryOptions() || TryShopLook() || TryButtons();
    }

    /// <summary>Marks each feature of the catalogue the first time a player could reach it.</summary>
    private void TrackFeatures()
    {
        if (++m_featureLooks % 10 != 0) return;
        foreach (var f in Features)
            if (f.Reachable is { } reachable && !Record.Reachable.ContainsKey(f.Name) && reachable(this))
                Record.Reachable[f.Name] = new Milestone(f.Name, PlayHours, GameHours);
    }

    private int m_featureLooks;
}

/// <summary>The desktop's transport, counting the requests on their way. A request counts until the game's
/// own continuation (which queues its callback for the frame thread) has run.</summary>
internal sealed class CountingTransport(HttpClientTransport inner) : IHttpTransport, IDisposable
{
    private int m_inFlight;

    public int InFlight => Volatile.Read(ref m_inFlight);

    public Task<HttpReply> GetAsync(Uri address, TimeSpan timeout)
    {
        Interlocked.Increment(ref m_inFlight);
        var done = new TaskCompletionSource<HttpReply>();
        inner.GetAsync(address, timeout).ContinueWith(t =>
        {
            try { done.SetResult(t.Status == TaskStatus.RanToCompletion ? t.Result : HttpReply.Failed("the request broke off")); }
            finally { Interlocked.Decrement(ref m_inFlight); }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        return done.Task;
    }

    public void Dispose() => inner.Dispose();
}
