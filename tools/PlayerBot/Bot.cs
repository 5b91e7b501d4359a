using System.Diagnostics;
using System.Globalization;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.PlayerBot;

/// <summary>
/// An attentive player on the real game, headless. It plays sessions of the rhythm from one save: a
/// session starts the game on the save at its time of day, plays through the main screen and the popups,
/// and closes the game again; the time until the next session is time away, which the game itself
/// credits when it starts again. The bot never writes the save or the profile: every action is a press
/// of an on-screen control, through the handler the control calls.
/// </summary>
public sealed partial class Bot : IDisposable
{
    private readonly BotSettings m_settings;
    private readonly string m_assetRoot;
    private readonly MemoryStoreBackend m_store = new();
    private HeadlessHost? m_host;
    private DateTime m_now;
    private double m_playSeconds;
    private int m_session;
    private readonly Stopwatch m_wall = new();

    // Bookkeeping of what the bot spent, so earnings can be told from the balance.
    private double m_goldSpent, m_jewelSpent, m_lastGold, m_lastJewel, m_goldEarned, m_jewelEarned;
    private double m_mergeBudget;
    private double m_nextUpgradeAt;
    private double m_nextSampleAt;
    private int m_lastStage = -1;
    private double m_lastClearAt;

    public BotRecord Record { get; } = new();
    public DateTime Now => m_now;
    public double PlayHours => m_playSeconds / 3600;
    public double GameHours => (m_now - m_settings.Start).TotalHours;
    /// <summary>Reports after each session (the terminal's progress line).</summary>
    public Action<Bot>? Progress { get; set; }

    public Bot(BotSettings settings, string assetRoot)
    {
        m_settings = settings;
        m_assetRoot = assetRoot;
        m_now = settings.Start;
        Record.Clock = () => (PlayHours, GameHours);
    }

    /// <summary>The game's assets folder, found above the program's own folder or the current one.</summary>
    public static string FindAssets()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (File.Exists(Path.Combine(dir.FullName, "Kestrel.slnx")) && Directory.Exists(candidate)) return candidate;
            }
        throw new DirectoryNotFoundException("the game's assets folder was not found above " + AppContext.BaseDirectory + " nor above the current folder");
    }

    // The current world's managers.
    private World World => m_host!.World;
    private UserManager User => UserManager.In(World);
    private UIManager Screens => UIManager.In(World);
    private UIMain Main => Screens.uiMain;
    private LogicDataManager Data => LogicDataManager.In(World);
    private RavuDivAnimalSystem Field => RavuDivAnimalSystem.In(World);

    private static ConstValueObject Consts => ConstValueObject.Instance ?? throw new InvalidOperationException("the constant values are not loaded");

    public int Stage => m_lastStage < 0 ? 0 : m_lastStage;
    public int LastStage { get; private set; }
    public int TopPet { get; private set; }
    public int Trial { get; private set; }

    // ---- Days and sessions ----------------------------------------------------------------------

    /// <summary>Plays <paramref name="days"/> days of the rhythm, or until <paramref name="stop"/> says so after a session.</summary>
    public void PlayDays(int days, Func<Bot, bool>? stop = null)
    {
        m_wall.Start();
        var firstDay = m_settings.Start.Date;
        for (int d = 0; d < days; d++)
        {
            foreach (var offset in m_settings.Rhythm.SessionStarts())
            {
                var at = firstDay.AddDays(d) + offset;
                if (at > m_now) m_now = at;
                PlaySession(m_settings.Rhythm.SessionMinutes * 60);
                Progress?.Invoke(this);
                if (stop?.Invoke(this) == true) { Finish(); return; }
            }
            if (m_settings.CheckRestart) CheckRestart();
        }
        Finish();
    }

    private void Finish()
    {
        m_wall.Stop();
        Record.PlayHours = PlayHours;
        Record.GameHours = GameHours;
        Record.WallSeconds = m_wall.Elapsed.TotalSeconds;
    }

    /// <summary>Starts the game on the save at the current time, plays for the given seconds (finishing a
    /// fight under way), then closes it.</summary>
    public void PlaySession(double seconds)
    {
        Record.Sessions++;
        try
        {
            Boot();
            double end = m_playSeconds + seconds;
            double overtime = end + 300;
            while (m_playSeconds < end || (!AtRest() && m_playSeconds < overtime))
            {
                Decide();
                Advance(m_settings.DecisionSeconds);
                RestartIfStranded();
            }
            // Let merges under way land before the game closes.
            Advance(2);
            CheckField("at the end of a session");
            EndSession();
            // PLAYERBOT_DEBUG=1 in the environment: the profile and the feature badges after every session.
            if (Environment.GetEnvironmentVariable("PLAYERBOT_DEBUG") is not null)
                Console.Error.WriteLine($"{Stamp()}: " + string.Join(", ", Profile().Select(kv => $"{kv.Key}={kv.Value}"))
                    + $" | growth dot {Main.GrowthDot.ActiveInHierarchy} shown {Main.GrowthBt.Shown} locked {Main.GrowthBt.IsLocked} claim {Screens.growthPopup.GrowthHasClaim()}"
                    + $" | daily dot {Main.DailyRewardDot.ActiveInHierarchy} shown {Main.DailyRewardBt.Shown} locked {Main.DailyRewardBt.IsLocked}"
                    + $" | board dot {Main.ADRewardDot.ActiveInHierarchy} shown {Main.ADRewardBt.Shown} locked {Main.ADRewardBt.IsLocked} active {Screens.adrewardPopup.EventActive()}");
        }
        catch (Exception e)
        {
            Record.Faults.Add($"{Stamp()}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
        finally
        {
            Close();
        }
    }

    private void Boot()
    {
        long bootStart = Stopwatch.GetTimestamp();
        try { BootGame(); }
        finally { Record.BootSeconds += Stopwatch.GetElapsedTime(bootStart).TotalSeconds; }
    }

    private void BootGame()
    {
        var device = new FakeDevice { Now = m_now, SystemLanguage = "en-US" };
        m_host = new HeadlessHost(store: m_store, device: device, assetRoot: m_assetRoot) { Render = false, FrameSeconds = 1f / 20f };
        // The bot's frames are longer than a stall the clock would cut short.
        m_host.World.Clock.MaximumDeltaTime = Math.Max(m_host.World.Clock.MaximumDeltaTime,
            Math.Max(m_settings.FieldFrameSeconds, Math.Max(m_settings.BattleFrameSeconds, m_settings.UiFrameSeconds)));
        CommonLogic.UseRandom(m_host.World, new Random(unchecked(m_settings.Seed * 7919 + m_session)));
        m_session++;
        Record.Starts++;
        m_host.World.Log.Written += OnLog;
        ConnectRanking(m_host.World);
        GameApp.Run(m_host.World);
        if (!m_host.RunUntil(() => m_host.World.ActiveScene?.Name == "Game", 2000))
            throw new InvalidOperationException("the game never reached the main scene");
        WatchPopups();
        // Saved pets come back one a frame.
        m_host.RunUntil(() => Field.CountPets() >= User.PetIDs.Count, 400);
        OpenUnwiredFeatures();
        TickClock();
        LastStage = Data.StageDataStorage.GetLastStage();
        m_lastGold = User.Gold;
        m_lastJewel = User.Jewel;
        if (m_lastStage < 0) { m_lastStage = User.LastClearStage; m_lastClearAt = m_playSeconds; }
    }

    /// <summary>
    /// The feature buttons open what the world registers for them. Features this game already has but
    /// whose buttons the game's start-up does not connect yet get the opener their own screens offer, so
    /// the bot can press their buttons; a feature the game connects itself is left as it is.
    /// </summary>
    private void OpenUnwiredFeatures()
    {
        var features = MainFeatures.Of(World);
        var m = Screens;
        void Connect(MainFeature f, Action open) { if (!features.IsAvailable(f)) features.Register(f, open); }
        Connect(MainFeature.Equipment, () => m.dkPopup.ShowPopup());
        Connect(MainFeature.DailyReward, () => m.dailyRewardPopup.SetPopup());
        Connect(MainFeature.Attendance, () => m.attendancePopup.SetPopup());
        Connect(MainFeature.Growth, () => m.growthPopup.SetPopup());
        Connect(MainFeature.Board, () => m.adrewardPopup.ShowPopup());
        Main.RefreshFeatureLocks();
    }

    private void Close()
    {
        if (m_host is null) return;
        TickClock();
        m_host.Dispose();
        m_host = null;
    }

    private void OnLog(LogLevel level, string text)
    {
        if (level != LogLevel.Warning) return;
        Record.Warnings.TryGetValue(text, out int n);
        Record.Warnings[text] = n + 1;
    }

    private DateTime m_sessionClockMark;

    /// <summary>Moves the bot's clocks on by the virtual time the host has run since the last call.</summary>
    private void TickClock()
    {
        var deviceNow = m_host!.Device.Now;
        if (m_sessionClockMark != default && deviceNow > m_sessionClockMark && deviceNow > m_now)
        {
            m_playSeconds += (deviceNow - m_now).TotalSeconds;
            m_now = deviceNow;
        }
        m_sessionClockMark = deviceNow;
    }

    private void Advance(double seconds)
    {
        var host = m_host!;
        double until = seconds;
        while (until > 1e-6)
        {
            bool battle = Screens.Status == GAMESTATUS.GAME;
            float frame = battle ? m_settings.BattleFrameSeconds : MeadowFrame();
            // The last frame of the stretch is cut to what is left of it, so a look comes on its time.
            if (frame > until) frame = (float)until;
            host.FrameSeconds = frame;
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            if (battle) { Record.BattleFrames++; Record.BattleFrameSeconds += Stopwatch.GetElapsedTime(t0).TotalSeconds; }
            else { Record.FieldFrames++; Record.FieldFrameSeconds += Stopwatch.GetElapsedTime(t0).TotalSeconds; }
            Record.Frames++;
            until -= frame;
        }
        TickClock();
        m_sessionClockMark = host.Device.Now;
        Sample();
    }

    /// <summary>The frame on the meadow: the long meadow step, or the short one while a popup is shown or
    /// waits to open and while the screen changes to a fight or back, so a popup opens, stays and closes
    /// and a fight starts and ends at a player's pace.</summary>
    private float MeadowFrame()
    {
        var m = Screens;
        bool busy = m.IsPopupOpended() || m.IsWaitPopup() || m.isGameWait || m.uiGame.isGame || m.Status != GAMESTATUS.MAIN;
        return busy ? Math.Min(m_settings.UiFrameSeconds, m_settings.FieldFrameSeconds) : m_settings.FieldFrameSeconds;
    }

    private void CountUiFrames(int frames, long since)
    {
        Record.UiFrames += frames;
        Record.UiFrameSeconds += Stopwatch.GetElapsedTime(since).TotalSeconds;
    }

    /// <summary>Steps single frames until <paramref name="condition"/> holds (popup animations and the like).</summary>
    private bool WaitFor(Func<bool> condition, double maxSeconds = 5)
    {
        var host = m_host!;
        double waited = 0;
        while (!condition())
        {
            if (waited > maxSeconds) return false;
            float frame = Screens.Status == GAMESTATUS.GAME ? m_settings.BattleFrameSeconds : m_settings.UiFrameSeconds;
            host.FrameSeconds = frame;
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            CountUiFrames(1, t0);
            Record.Frames++;
            waited += frame;
        }
        TickClock();
        return true;
    }

    // ---- A tutorial step left pointing at nothing --------------------------------------------------

    /// <summary>Seconds of play a tutorial step may point at nothing on screen before the bot, as a player
    /// facing a shade that takes every press, closes the game and starts it again.</summary>
    public const double StrandedStepSeconds = 60;
    private double? m_strandedSince;

    /// <summary>A step whose lifted controls are all gone from the screen (its popup closed under it: the bot
    /// presses through handlers, which the shade does not stop) takes every press for good; the game is
    /// started again from the save, as a player would, and play goes on.</summary>
    private void RestartIfStranded()
    {
        if (!StrandedStep(World)) { m_strandedSince = null; return; }
        m_strandedSince ??= m_playSeconds;
        if (m_playSeconds - m_strandedSince < StrandedStepSeconds) return;
        m_strandedSince = null;
        Record.Use("restart: a tutorial step pointing at nothing");
        Close();
        Boot();
    }

    /// <summary>A flat tutorial step is shown and every control it lifted is off the screen.</summary>
    public static bool StrandedStep(World world) =>
        TutorialManager.ExistsIn(world) && TutorialManager.In(world) is { IsTutorial: true, Is3DTutorial: false } t
        && t.ShownStep.Length > 0 && t.LiftedControls.Any() && t.LiftedControls.All(c => !c.ActiveInHierarchy);

    private bool AtRest() => Screens.Status != GAMESTATUS.GAME && !Screens.IsPopupOpended() && !Screens.IsWaitPopup()
                             && !Screens.isGameWait && !Screens.uiGame.isGame;

    private string Stamp() => string.Format(CultureInfo.InvariantCulture, "day {0:0.00}, play {1:0.00} h, stage {2}", GameHours / 24, PlayHours, Stage);

    // ---- One look at the screen -----------------------------------------------------------------

    private void Decide()
    {
        var u = User;
        CheckBalances(u);
        CheckEpicPets(u);
        CountEarnings(u);
        TrackProgress(u);
        TrackFeatures();

        if (FollowTutorial()) return;
        if (Screens.IsPopupOpended()) { HandlePopups(); return; }
        if (Screens.IsWaitPopup() || Screens.isGameWait) return;
        if (Screens.Status == GAMESTATUS.GAME) { FightControls(); Fight(u); return; }
        if (Screens.Status != GAMESTATUS.MAIN) return;

        if (Main.MissionClaimShown)
        {
            Main.OnClickMission();
            Record.Use("mission claimed");
        }
        Summon(u);
        Merge();
        Tap();
        // A release that leaves its mode open ends the look; one done lets the stages, trials and equipment follow.
        if (Release(u) && Screens.trash.IsShown) return;
        if (TryStage(u) || TryDungeon(u) || TryTrial(u) || TryEquipment(u) || TryGifts()) return;
        if (TryFeatures(u)) return;
        if (m_playSeconds >= m_nextUpgradeAt)
        {
            m_nextUpgradeAt = m_playSeconds + m_settings.UpgradeEverySeconds;
            Upgrade();
        }
    }

    /// <summary>
    /// A tutorial step takes every press but the one it lifts: the bot presses what the step lifts (the
    /// control's own button, as a tap on it would), or on the field step merges the two pets it points at.
    /// True when it acted on a step.
    /// </summary>
    private bool FollowTutorial()
    {
        if (!TutorialManager.ExistsIn(World)) return false;
        var t = TutorialManager.In(World);
        if (t.Is3DTutorial)
        {
            var pets = t.MergePets;
            if (pets.Count >= 2 && pets[0].IsAlive && pets[1].IsAlive && !pets[0].IsMerging)
            {
                pets[0].TryMerge(pets[1]);
                if (pets[0].IsMerging) Record.Use("tutorial: field merge");
            }
            return true;
        }
        // The upgrade rows' buy buttons are press-and-hold controls, not buttons: the step pointing at one is
        // ended by buying that row, as a press on it would (a row the gold does not pay yet leaves the bot to play on).
        var upgrades = Screens.upgradePopup;
        if (upgrades.IsShown && upgrades.CanPress)
            foreach (var control in t.LiftedControls)
                if (upgrades.items.FirstOrDefault(i => i.BuyButton == control) is { data: { } d } row && row.IsArmed && row.IsAffordable)
                {
                    double gold = User.Gold, jewel = User.Jewel;
                    string step = t.ShownStep;
                    row.OnClickBuyBt();
                    CountUpgradeSpent(d, gold, jewel);
                    if (t.ShownStep == step && t.IsTutorial) return false;
                    Record.Use("tutorial step");
                    Record.Use($"upgrade {(PASSIVE_TYPE)d.skilltype}");
                    return true;
                }
        foreach (var control in t.LiftedControls)
        {
            if (control.GetComponentInChildren<Button>() is not { } button || !button.IsInteractable()) continue;
            string step = t.ShownStep;
            button.Click();
            // A press the step did not take (an upgrade not yet affordable) leaves the bot to play on.
            if (t.ShownStep == step && t.IsTutorial) return false;
            Record.Use("tutorial step");
            return true;
        }
        // A step that lifts no button (the summon gauge, a pointer left over a popup's way) is ended by the
        // bot's usual presses.
        return false;
    }

    private void CheckBalances(UserManager u)
    {
        if (u.Gold < 0) Record.Faults.Add($"{Stamp()}: gold is negative ({u.Gold})");
        if (u.Jewel < 0) Record.Faults.Add($"{Stamp()}: jewel is negative ({u.Jewel})");
        if (u.SpecialCount < 0) Record.Faults.Add($"{Stamp()}: special summons are negative ({u.SpecialCount})");
        if (u.SpecialSkill < 0) Record.Faults.Add($"{Stamp()}: fireballs are negative ({u.SpecialSkill})");
        if (u.PurchaseAnimalCount < 0) Record.Faults.Add($"{Stamp()}: the summon stock is negative ({u.PurchaseAnimalCount})");
    }

    private void CountEarnings(UserManager u)
    {
        double gold = u.Gold, jewel = u.Jewel;
        double g = gold - m_lastGold + m_goldSpent, j = jewel - m_lastJewel + m_jewelSpent;
        if (g > 0) m_goldEarned += g;
        if (j > 0) m_jewelEarned += j;
        m_goldSpent = m_jewelSpent = 0;
        m_lastGold = gold;
        m_lastJewel = jewel;
    }

    private void TrackProgress(UserManager u)
    {
        void Mark(string what) => Record.Mark(what, PlayHours, GameHours);
        int pet = u.LastEnabledPetId;
        TopPet = pet;
        Trial = u.LastClearDragon;
        Record.WallSecondsSoFar = m_wall.Elapsed.TotalSeconds;
        Mark($"pet {pet}");
        int stage = u.LastClearStage;
        if (stage > m_lastStage)
        {
            double wait = (m_playSeconds - m_lastClearAt) / 3600;
            if (wait > Record.LongestWaitHours) { Record.LongestWaitHours = wait; Record.LongestWaitStage = m_lastStage + 1; }
            for (int s = m_lastStage + 1; s <= stage; s++)
            {
                while (Record.StageClearedAt.Count <= s) Record.StageClearedAt.Add(PlayHours);
                Mark($"stage {s}");
            }
            m_lastStage = stage;
            m_lastClearAt = m_playSeconds;
        }
        var consts = Consts;
        if (Main.UpgradeButton.Shown) Mark("upgrades open");
        if (Main.StageBt.Shown) Mark("stages open");
        if (pet >= consts.autoButtonCondition) Mark("auto merge open");
        if (pet >= consts.x2ButtonCondition) Mark("double summon open");
        if (pet >= consts.specialButtonContidion) Mark("special summon open");
        if (stage >= consts.DungeonCondition) Mark("dungeons open");
        if (stage >= consts.DragonTrialsCondition) Mark("dragon trials open");
        if (u.IsDragonKnightUnlocked()) Mark("equipment open");
        if (Main.TrashBt.Shown && !Main.TrashBt.IsLocked) Mark("release open");
        if (Main.CollectionBt.Shown && !Main.CollectionBt.IsLocked) Mark("collection open");
        if (Main.ShopBt.Shown && !Main.ShopBt.IsLocked) Mark("shop open");
        if (PassiveDataStorage.LevelKey((int)PASSIVE_TYPE.AUTOSUMMON) is { } key && World.Store.GetInt(key, 0) > 0)
            Mark("auto summon bought");
    }

    // ---- The meadow -----------------------------------------------------------------------------

    private void Summon(UserManager u)
    {
        // The special summon first: a burst of pets for a charge, or a free charge when the wait is over.
        // A charge is spent once the meadow has room for the whole burst; a free charge is taken as soon
        // as its wait is over, room or not.
        if (u.LastEnabledPetId >= Consts.specialButtonContidion && !Main.isSpecialSummon)
        {
            int count = u.SpecialCount;
            bool room = u.PetIDs.Count + (int)Consts.adButtonPetCount <= u.GetMaximumAnimalCount();
            if ((count > 0 && room) || (count == 0 && u.SpecialSummonADRemainingTime <= 0f))
            {
                Main.OnClickSpecialSummonBT();
                if (u.SpecialCount < count) Record.Use("special summon");
                else if (u.SpecialCount > count) Record.Use("special summon: free charge");
            }
        }
        for (int i = 0; i < 4 && u.PurchaseAnimalCount > 0 && u.PetIDs.Count < u.GetMaximumAnimalCount(); i++)
        {
            int before = u.PurchaseAnimalCount;
            Main.OnClickSummonButton();
            if (u.PurchaseAnimalCount >= before) break;
            Record.Use("summon");
            if (Main.is2XModeEnabled && u.LastEnabledPetId >= Consts.x2ButtonCondition) Record.Use("double summon");
        }
    }

    private double m_tapBudget;
    private Random? m_hand;

    /// <summary>Taps a pet now and then: it spins and adds to the summon gauge. A press and a release on
    /// its place on the screen, through the field's touch.</summary>
    private void Tap()
    {
        m_tapBudget = Math.Min(m_tapBudget + m_settings.TapsPerSecond * m_settings.DecisionSeconds, 2);
        if (m_tapBudget < 1 || Field.FieldCamera is not { } camera) return;
        m_hand ??= new Random(m_settings.Seed);
        var pets = new List<AnimalComponent>();
        foreach (var (_, list) in Field.animals)
            foreach (var p in list)
                if (p.IsAlive && p.isControllable && !p.IsMerging && !p.isSpin) pets.Add(p);
        if (pets.Count == 0) return;
        var pet = pets[m_hand.Next(pets.Count)];
        var point = ScreenPoint(camera, pet);
        if (point.X < 0 || point.Y < 0 || point.X > World.Screen.Width || point.Y > World.Screen.Height) return;
        m_tapBudget -= 1;
        TouchAt(point);
        if (pet.isSpin) Record.Use("tap a pet");
    }

    /// <summary>Where a pet shows on the screen: a little above its feet, where a finger lands on it.</summary>
    private static System.Numerics.Vector2 ScreenPoint(Camera camera, AnimalComponent pet, float height = 0.5f) =>
        camera.WorldToScreen(pet.Transform.Position + new System.Numerics.Vector3(0, height, 0));

    /// <summary>A press and a release at <paramref name="point"/>, in two short frames counted as the popups' frames.</summary>
    private void TouchAt(System.Numerics.Vector2 point)
    {
        m_host!.FrameSeconds = m_settings.UiFrameSeconds;
        long t0 = Stopwatch.GetTimestamp();
        m_host.Tap(point);
        CountUiFrames(2, t0);
        Record.Frames += 2;
    }

    /// <summary>A full meadow with no pair to merge and summons waiting: the lowest pet is let go through
    /// release mode (its button, a touch on the pet, the question's OK, the overlay's close), when what the
    /// summon into its place brings is worth more than the pet. Otherwise a release only trades a pet for
    /// summons of no more worth: at the end of the chain a meadow of top pets and one pet of each grade
    /// below would let its newest summon go every second, and the meadow is better left as it is.</summary>
    private bool Release(UserManager u, bool force = false)
    {
        if (u.PetIDs.Count < u.GetMaximumAnimalCount() || (!force && u.PurchaseAnimalCount <= 0) || !Main.TrashBt.Shown || Main.TrashBt.IsLocked) return false;
        AnimalComponent? lowest = null;
        foreach (var (id, list) in Field.animals)
        {
            int free = 0;
            foreach (var p in list) if (p.IsAlive && !p.IsMerging) free++;
            if (list.Any(p => p.IsMerging)) return false;
            if (!force && free >= 2 && list[0].data?.nextid != 0) return false;
            foreach (var p in list)
                if (p.IsAlive && MayLetGo(p) && (lowest is null || p.ID < lowest.ID)) lowest = p;
        }
        if (lowest is null || Field.FieldCamera is null) return false;
        if (!force && !SummonWorthMore(u, lowest)) return false;
        var trash = Screens.trash;
        Main.OnClickTrashBt();
        if (!WaitFor(() => trash.CanPress)) return true;
        return LetGo(u, trash, lowest);
    }

    /// <summary>A pet the bot may let go: one a finger can hold, neither an epic pet nor the Dragon Knight.</summary>
    private static bool MayLetGo(AnimalComponent p) =>
        p.isControllable && p.data is { grade: not 3 } && p.GameObject.Tag != AnimalComponent.KnightTag;

    /// <summary>Whether a summon into the place of <paramref name="leaving"/> brings more than the pet is
    /// worth: a pet below the summon grade is worth less than any summon; one of the summon grade less than
    /// a double summon's two (which merge at once) or than a summon that pairs with another of its grade
    /// on the meadow. A pet above the summon grade is worth two summons or more.</summary>
    private bool SummonWorthMore(UserManager u, AnimalComponent leaving)
    {
        int summoned = UIMain.SummonLevel;
        if (leaving.ID < summoned) return true;
        if (leaving.ID > summoned) return false;
        if (Main.is2XModeEnabled && u.LastEnabledPetId >= Consts.x2ButtonCondition) return true;
        return Field.animals.TryGetValue(summoned, out var list) && list.Any(p => p != leaving && p.IsAlive && !p.IsMerging);
    }

    // Heights on a pet, from its feet, where a finger may touch it: the usual one, its head, its feet.
    private static readonly float[] s_touchHeights = { 0.5f, 0.9f, 0.15f };

    /// <summary>In release mode: touches <paramref name="meant"/> and reads the question. A question about
    /// another pet (one standing over it on the screen) is answered "no" and the touch tried higher and lower
    /// on the pet; when no touch reaches it, the pet is asked about as a touch on it asks (the field's release
    /// handler). The meant pet is let go with OK, and the mode closed.</summary>
    private bool LetGo(UserManager u, UITrash trash, AnimalComponent meant)
    {
        foreach (float height in s_touchHeights)
        {
            if (Field.FieldCamera is not { } camera || !meant.IsAlive) break;
            TouchAt(ScreenPoint(camera, meant, height));
            if (!trash.IsConfirmShown || !WaitFor(() => !trash.popupViewAnimator.IsAnimating, 1)) continue;
            if (AsksAbout(trash, meant)) return ConfirmRelease(u, trash, meant);
            KeepAskedPet(trash);
        }
        if (!trash.IsConfirmShown && meant.IsAlive) World.Game().Trash.ShowTrashPopup(meant);
        return ConfirmRelease(u, trash, meant);
    }

    /// <summary>What the question shows is the meant pet: its picture, and its power where an epic pet shows its skill.</summary>
    private bool AsksAbout(UITrash trash, AnimalComponent meant) =>
        trash.IsConfirmShown && meant.data is { } d && trash.Thumbnail.Sprite == Main.PetPicture(d) && trash.APObj.ActiveSelf;

    /// <summary>Answers the release popup's question with OK once it has settled, when it asks about the
    /// meant pet ("no" otherwise), counts the pet let go, and closes the release mode.</summary>
    private bool ConfirmRelease(UserManager u, UITrash trash, AnimalComponent meant)
    {
        if (WaitFor(() => trash.IsConfirmShown && !trash.popupViewAnimator.IsAnimating))
        {
            if (AsksAbout(trash, meant))
            {
                int before = u.PetIDs.Count;
                trash.OnClickPopupOKBt();
                WaitFor(() => !trash.IsConfirmShown);
                if (u.PetIDs.Count < before) Record.Use("release a pet");
            }
            else KeepAskedPet(trash);
        }
        trash.OnClickCloseBt();
        WaitFor(() => !trash.IsShown);
        return true;
    }

    /// <summary>Answers "no" to a question about another pet than the one meant, and waits for it to close.</summary>
    private void KeepAskedPet(UITrash trash)
    {
        trash.OnClickPopupNoBt();
        Record.Use("release: another pet asked about, kept");
        WaitFor(() => !trash.IsConfirmShown);
    }

    private int m_epicsSession = -1, m_epicsOnMeadow;

    /// <summary>Epic pets never merge and are bought once: one fewer on the meadow than at the last look means
    /// one was let go, which the bot never means to do.</summary>
    private void CheckEpicPets(UserManager u)
    {
        int epics = 0;
        var monsters = Data.MonsterDataStorage;
        foreach (int id in u.PetIDs)
            if (monsters.GetMonsterData(id) is { grade: 3 }) epics++;
        if (m_epicsSession == m_session && epics < m_epicsOnMeadow)
            Record.Faults.Add($"{Stamp()}: an epic pet was let go ({m_epicsOnMeadow} on the meadow, now {epics})");
        m_epicsSession = m_session;
        m_epicsOnMeadow = epics;
    }

    /// <summary>Drags the highest pair on the meadow together, as many pairs as the hand's pace allows.</summary>
    private void Merge()
    {
        m_mergeBudget = Math.Min(m_mergeBudget + m_settings.MergesPerSecond * m_settings.DecisionSeconds, 3);
        while (m_mergeBudget >= 1)
        {
            AnimalComponent? a = null, b = null;
            foreach (var (id, list) in Field.animals.Reverse())
            {
                a = b = null;
                foreach (var p in list)
                {
                    if (!p.IsAlive || !p.isControllable || p.IsMerging || p.data is null || p.data.nextid == 0) continue;
                    if (a is null) a = p;
                    else { b = p; break; }
                }
                if (b is not null) break;
            }
            if (a is null || b is null) return;
            // A drop of one pet on the other: the field's own merge of the pair.
            a.TryMerge(b);
            if (!a.IsMerging) return;
            Record.Use("merge");
            m_mergeBudget -= 1;
        }
    }

    // ---- Upgrades -------------------------------------------------------------------------------

    /// <summary>Opens the upgrades and buys, one level at a time, the row with the best value for its price
    /// in each currency, while any is affordable.</summary>
    private void Upgrade()
    {
        if (!Main.UpgradeButton.Shown) return;
        var popup = Screens.upgradePopup;
        Main.OnClickUpgradeBt();
        if (!WaitFor(() => popup.CanPress)) return;
        m_petToBuy = PetWorthMoreThanUpgrades(popup);
        for (int guard = 0; guard < 200; guard++)
        {
            var best = BestUpgrade(popup);
            if (best is null) break;
            var d = best.data!;
            int level = World.Store.GetInt(PassiveDataStorage.LevelKey(d.skilltype), 0);
            double gold = User.Gold, jewel = User.Jewel;
            best.OnClickBuyBt();
            if (popup.IsDeletePopupShown)
            {
                WaitFor(() => !popup.deleteAnimator.IsAnimating);
                popup.OnClickPopupOKBt();
                WaitFor(() => !popup.IsDeletePopupShown);
            }
            int after = World.Store.GetInt(PassiveDataStorage.LevelKey(d.skilltype), 0);
            if (after <= level) break;
            CountUpgradeSpent(d, gold, jewel);
            Record.Use($"upgrade {(PASSIVE_TYPE)d.skilltype}");
            CountEarnings(User);
        }
        m_wantGold = popup.items.Any(i => i.data is { pricetype: 2 } && i.IsArmed && !i.IsAffordable);
        m_goldIdle = !popup.items.Any(i => i.data is { pricetype: 2 } && i.IsArmed);
        m_jewelIdle = !popup.items.Any(i => i.data is { pricetype: 1 } && i.IsArmed);
        popup.OnClickCloseButton();
        WaitFor(() => !popup.IsShown);
        if (m_playSeconds >= m_nextShoppingAt || (m_petToBuy > 0 && PetPrice(m_petToBuy) <= User.Gold))
        {
            m_nextShoppingAt = m_playSeconds + 300;
            Collection();
            Shop();
        }
    }

    /// <summary>Books what a bought upgrade level cost, in its own currency, from the balances before the buy.</summary>
    private void CountUpgradeSpent(PassiveData d, double goldBefore, double jewelBefore)
    {
        if (d.pricetype == 1) m_jewelSpent += jewelBefore - User.Jewel;
        else if (d.pricetype == 2) m_goldSpent += goldBefore - User.Gold;
    }

    private bool m_wantGold, m_goldIdle, m_jewelIdle;
    private double m_nextShoppingAt;

    /// <summary>The collection: an epic pet not owned yet when the jewels pay for it, else, with gold the
    /// upgrades do not need, the highest pet for sale; one purchase a visit, while the meadow has room.</summary>
    private void Collection()
    {
        var u = User;
        if (!Main.CollectionBt.Shown || Main.CollectionBt.IsLocked) return;
        // An epic pet the jewels pay for is worth a place: a full meadow lets its lowest pet go first. So is a
        // pet for spare gold that pairs with one on the meadow: its merges climb where the summons no longer can.
        // (A due auto summon waits for room and for no popup: once release mode closes it takes the place let
        // go, and when that pet has appeared, the next lowest pet goes too.)
        bool autoSummon = World.Store.GetInt(PassiveDataStorage.LevelKey((int)PASSIVE_TYPE.AUTOSUMMON), 0) > 0;
        for (int tries = 0; tries < 3 && u.PetIDs.Count >= u.GetMaximumAnimalCount() && (EpicAffordable(u) || PairingPetAffordable(u)); tries++)
        {
            if (!Release(u, force: true)) break;
            if (autoSummon) WaitFor(() => u.AutoSummonRemainTime > 0 && !PetAppearing(), 3);
        }
        if (u.PetIDs.Count >= u.GetMaximumAnimalCount()) return;
        var popup = Screens.collectionPopup;
        Main.OnClickCollectionButton();
        if (!WaitFor(() => popup.CanPress)) return;
        UICollectionCell? Buyable(bool epic) => popup.cells
            .Where(c => c.data is { } d && (d.grade == 3) == epic && c.PurchaseBt.GameObject.ActiveInHierarchy && c.PurchaseBt.Interactable)
            .Where(c => c.data!.pricetype == 1 ? ParsePrice(c) <= u.Jewel : ParsePrice(c) <= u.Gold)
            .OrderByDescending(c => c.data!.id).FirstOrDefault();
        var cell = Buyable(epic: true)
            ?? (m_petToBuy > 0 ? popup.cells.FirstOrDefault(c => c.data?.id == m_petToBuy && c.PurchaseBt.GameObject.ActiveInHierarchy && c.PurchaseBt.Interactable && ParsePrice(c) <= u.Gold) : null)
            ?? (m_goldIdle ? Buyable(epic: false) : null);
        if (cell is not null)
        {
            var before = (u.PetIDs.Count, u.Gold, u.Jewel);
            bool epic = cell.data!.grade == 3;
            cell.OnClickPurchaseBt();
            WaitFor(() => !popup.IsShown || popup.CanPress);
            if ((u.PetIDs.Count, u.Gold, u.Jewel) != before)
            {
                m_goldSpent += Math.Max(0, before.Gold - u.Gold);
                m_jewelSpent += Math.Max(0, before.Jewel - u.Jewel);
                Record.Use(epic ? "collection: epic pet bought" : "collection: pet bought");
            }
        }
        if (popup.IsShown) { popup.OnClickCloseButton(); WaitFor(() => !popup.IsShown); }
    }

    /// <summary>A summoned pet is still coming out of its appear effect (it takes its place on the meadow when it has).</summary>
    private bool PetAppearing()
    {
        if (Field.animalParent is not { } parent) return false;
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).GameObject.GetComponent<AppearEffect>() is { HasAppeared: false, Appear: not null }) return true;
        return false;
    }

    private int m_petToBuy;

    /// <summary>The pet for sale the bot saves its gold for is paid for and still pays: on a full meadow the
    /// lowest pet makes room for it.</summary>
    private bool PairingPetAffordable(UserManager u) =>
        m_petToBuy > 0 && PetPrice(m_petToBuy) <= u.Gold && PurchaseGain(u, m_petToBuy) > 0;

    /// <summary>What a normal pet for sale costs now (its price grown by the earlier purchases).</summary>
    private double PetPrice(int id) =>
        Data.MonsterDataStorage.GetMonsterData(id) is { } d
            ? Math.Truncate(UICollectionCell.CurrentPrice(d, World.Store.GetInt(UICollectionCell.PurchaseCountKey(d.id), 0), Consts.PurchaseMonster))
            : double.PositiveInfinity;

    /// <summary>
    /// On a meadow where the summons no longer climb (full, no pair, no summon worth the lowest pet's place:
    /// at the end of the chain its top pets leave too few places for the summons to climb to the top), the pet
    /// for sale whose purchase brings the most damage for its gold, when that is more than the best gold
    /// upgrade brings for its own (or the upgrades are all bought); 0 when none. A pet bought merges with its
    /// partner on the meadow and the merges climb as far as partners wait: a pet near the top bought there
    /// makes a top pet, where an attack level adds a tenth of a percent.
    /// </summary>
    private int PetWorthMoreThanUpgrades(UIUpgradePopup popup)
    {
        var u = User;
        if (!Open(Main.CollectionBt) || !SummonsStuck(u)) return 0;
        double gold = Math.Max(1, u.Gold), upgrades = 0;
        foreach (var item in popup.items)
            if (item.data is { pricetype: 2 } d && item.IsArmed) upgrades = Math.Max(upgrades, UpgradeValue(d) / gold);
        int best = 0;
        double bestValue = upgrades;
        foreach (var d in Data.MonsterDataStorage.GetMonsterDataList(1))
        {
            if (d.id > u.LastEnabledPetId - Consts.CollectionMonster || d.pricetype != 2) continue;
            double value = PurchaseGain(u, d.id) / Math.Max(1, PetPrice(d.id));
            if (value > bestValue) { bestValue = value; best = d.id; }
        }
        return best;
    }

    /// <summary>A full meadow without a pair whose lowest pet is worth more than a summon into its place.</summary>
    private bool SummonsStuck(UserManager u)
    {
        if (u.PetIDs.Count < u.GetMaximumAnimalCount()) return false;
        AnimalComponent? lowest = null;
        foreach (var (id, list) in Field.animals)
        {
            int free = 0;
            foreach (var p in list)
            {
                if (!p.IsAlive) continue;
                if (p.IsMerging) return false;
                free++;
                if (MayLetGo(p) && (lowest is null || p.ID < lowest.ID)) lowest = p;
            }
            if (free >= 2 && list[0].data?.nextid != 0) return false;
        }
        return lowest is not null && !SummonWorthMore(u, lowest);
    }

    /// <summary>The share of the meadow's damage a purchase of pet <paramref name="id"/> adds once its merges
    /// are done (less the lowest pet, which a full meadow lets go for it); 0 when it has no partner.</summary>
    private double PurchaseGain(UserManager u, int id)
    {
        double Power(int pet) => u.GetAttack(pet) / Math.Max(1e-9, u.GetSpeed(pet));
        double total = 0;
        AnimalComponent? lowest = null;
        var waiting = new Dictionary<int, int>();
        foreach (var (kind, list) in Field.animals)
            foreach (var p in list)
            {
                if (!p.IsAlive) continue;
                total += Power(kind);
                if (p.IsMerging || p.data is null) continue;
                waiting[kind] = waiting.GetValueOrDefault(kind) + 1;
                if (MayLetGo(p) && (lowest is null || p.ID < lowest.ID)) lowest = p;
            }
        if (total <= 0) return 0;
        bool full = u.PetIDs.Count >= u.GetMaximumAnimalCount();
        if (full && lowest is not null) waiting[lowest.ID]--;
        if (waiting.GetValueOrDefault(id) <= 0) return 0;
        var monsters = Data.MonsterDataStorage;
        double lost = full && lowest is not null ? Power(lowest.ID) : 0;
        int made = id;
        while (waiting.GetValueOrDefault(made) > 0 && monsters.GetMonsterData(made) is { nextid: not 0 } d)
        {
            lost += Power(made);
            made = d.nextid;
        }
        return (Power(made) - lost) / total;
    }

    private bool EpicAffordable(UserManager u)
    {
        var store = World.Store;
        foreach (var d in Data.MonsterDataStorage.GetMonsterDataList(3))
            if (d.pricetype == 1 && d.price <= u.Jewel && !store.HasKey(UserManager.CollectKey(d.id))) return true;
        return false;
    }

    /// <summary>The price the cell asks: an epic pet's price, a normal pet's grown by its earlier purchases.</summary>
    private double ParsePrice(UICollectionCell cell)
    {
        var d = cell.data!;
        if (d.grade == 3) return d.price;
        int bought = World.Store.GetInt(UICollectionCell.PurchaseCountKey(d.id), 0);
        return Math.Truncate(UICollectionCell.CurrentPrice(d, bought, Consts.PurchaseMonster));
    }

    /// <summary>The shop: a pack of gold for jewels, when a gold upgrade waits for gold and the jewel upgrades are all bought.</summary>
    private void Shop()
    {
        if (!m_wantGold || !m_jewelIdle || !Main.ShopBt.Shown || Main.ShopBt.IsLocked) return;
        var shop = Screens.shopPopup;
        var offers = shop.Offers();
        if (offers.Count == 0) return;
        var cheapest = offers.MinBy(o => o.price)!;
        if (User.Jewel < 2 * cheapest.price) return;
        Main.OnClickShopBt();
        if (!WaitFor(() => shop.CanPress)) return;
        var cell = shop.cellList.FirstOrDefault(c => c.data is not null && c.data.id == cheapest.id);
        if (cell is not null)
        {
            double jewel = User.Jewel, gold = User.Gold;
            cell.OnClickBuyBt();
            if (User.Jewel < jewel)
            {
                m_jewelSpent += jewel - User.Jewel;
                m_goldSpent -= User.Gold - gold;
                Record.Use("shop: gold pack bought");
            }
            var alert = Screens.alertPopup;
            if (WaitFor(() => alert.CanPress, 2)) { alert.OnClickOkayButton(); WaitFor(() => !alert.IsShown); }
        }
        if (shop.IsShown && shop.CanPress) { shop.OnClickBackBt(); WaitFor(() => !shop.IsShown); }
    }

    private UIUpgradePopupItem? BestUpgrade(UIUpgradePopup popup)
    {
        UIUpgradePopupItem? best = null;
        double bestScore = 0;
        foreach (var item in popup.items)
        {
            if (item.data is not { } d || !item.IsArmed || !item.IsAffordable || !item.GameObject.ActiveInHierarchy) continue;
            if (m_petToBuy > 0 && d.pricetype == 2) continue;
            double score = UpgradeValue(d);
            if (score > bestScore) { bestScore = score; best = item; }
        }
        return best;
    }

    /// <summary>What the next level of an upgrade is worth per unit of its price: the relative gain it
    /// brings to what it raises (damage, the fight's time, the summon pace, the meadow), over the price as
    /// a share of the player's balance of that currency.</summary>
    private double UpgradeValue(PassiveData d)
    {
        var type = (PASSIVE_TYPE)d.skilltype;
        var storage = Data.PassiveDataStorage;
        int level = World.Store.GetInt(PassiveDataStorage.LevelKey(d.skilltype), 0);
        double now = storage.GetPassiveValueByLevel(type, level), next = storage.GetPassiveValueByLevel(type, level + 1);
        double gain = type switch
        {
            PASSIVE_TYPE.MONSTERATK => (next - now) / (2 + now),
            PASSIVE_TYPE.MONSTERSPD => (next - now) / (1.4 + now),
            PASSIVE_TYPE.BOSSTIME => (next - now) / Math.Max(1, 30 + now),
            PASSIVE_TYPE.SUMMON_SPEED => next > 0 ? (now - next) / next : 0,
            PASSIVE_TYPE.SUMMON_SLOT => (next - now) / Math.Max(1, now),
            PASSIVE_TYPE.MONSTER_SLOT => (next - now) / Math.Max(1, User.GetMaximumAnimalCount()),
            PASSIVE_TYPE.UPGRADESUMMON => 1.0,
            PASSIVE_TYPE.AUTOSUMMON => 0.5,
            PASSIVE_TYPE.ATK2 => Atk2Worth(d, level),
            _ => 0,
        };
        if (gain <= 0) return 0;
        if (d.pricetype == 9) return gain;
        double price = PassiveDataStorage.GetPrice(d, level);
        double balance = d.pricetype == 1 ? User.Jewel : User.Gold;
        return price <= 0 ? gain : gain / (price / Math.Max(1, balance));
    }

    // ---- Battles --------------------------------------------------------------------------------

    private bool StageWinnable() => Main.StageBt.Shown && Main.StageDotWanted(User);

    private bool TryStage(UserManager u)
    {
        if (!StageWinnable()) return false;
        Main.OnClickStagePopupBt();
        var popup = Screens.stagePopup;
        if (!WaitFor(() => popup.CanPress)) return true;
        popup.OnClickPlayButton();
        Record.Use("stage");
        return true;
    }

    private bool TryDungeon(UserManager u)
    {
        if (!Main.DungeonDotWanted(u)) return false;
        Main.OnClickDungeonBt();
        var popup = Screens.dungeonPopup;
        if (!WaitFor(() => popup.CanPressList)) return true;
        StartOpenDungeon(popup);
        return true;
    }

    /// <summary>On the dungeon list: the first dungeon that has rested, through its cell and the ready panel; else closes the list.</summary>
    private void StartOpenDungeon(UIDungeonPopup popup)
    {
        foreach (var cell in popup.Cells)
        {
            if (!cell.bt.Interactable) continue;
            var type = cell.type;
            cell.OnClickStart();
            if (!WaitFor(() => popup.CanPressReady)) return;
            popup.StartDungeon();
            Record.Use($"dungeon {type}");
            return;
        }
        popup.OnClickCloseBt();
        WaitFor(() => !popup.IsShown);
    }

    private bool TryTrial(UserManager u)
    {
        if (!Main.DragonDotWanted(u)) return false;
        Main.OnClickDragonBt();
        var popup = Screens.dragonPopup;
        if (!WaitFor(() => popup.CanPress)) return true;
        popup.OnClickPlayButton();
        Record.Use("dragon trial");
        return true;
    }

    private void Fight(UserManager u)
    {
        var game = Screens.uiGame;
        if (!game.isGame || !game.isSkill) return;
        if (u.SpecialSkill > 0 && game.FireballCount < Consts.FireBallStageLimit)
        {
            int before = u.SpecialSkill;
            game.OnClickSkillBt();
            if (u.SpecialSkill < before) Record.Use("fireball");
        }
        else if (u.SpecialSkill <= 0 && u.FireBallADRemainingTime <= 0f)
        {
            game.OnClickSkillBt();
            if (u.SpecialSkill > 0) Record.Use("fireball: free charges");
        }
    }

    // ---- The Dragon Knight's equipment ------------------------------------------------------------

    private int BestOwnedItem(UserManager u) => u.WeaponIDs.Count == 0 ? 0 : u.WeaponIDs.Max();

    private bool EquipmentWanted(UserManager u)
    {
        if (!Main.DKBt.Shown || Main.DKBt.IsLocked || !u.IsDragonKnightUnlocked()) return false;
        if (u.EquipSummon >= 1) return true;
        if (BestOwnedItem(u) != u.EquipWeapon) return true;
        // Counted in a reused table: this runs at every look.
        var copies = m_copies;
        copies.Clear();
        foreach (int id in u.WeaponIDs)
        {
            copies.TryGetValue(id, out int n);
            copies[id] = ++n;
            if (n == UserManager.MergeCopies && Data.EquipmentDataStorage.GetEquipData(id + 1) is not null) return true;
        }
        return false;
    }

    private readonly Dictionary<int, int> m_copies = new();

    /// <summary>The equipment screen: every ticket drawn (three at a time when it can), every five copies
    /// merged, and the best item owned worn.</summary>
    private bool TryEquipment(UserManager u)
    {
        if (!EquipmentWanted(u)) return false;
        var dk = Screens.dkPopup;
        Main.OnClickDKBt();
        if (!WaitFor(() => dk.CanPress)) return true;
        for (int guard = 0; guard < 100 && u.EquipSummon >= 1; guard++)
        {
            int tickets = u.EquipSummon;
            bool multi = tickets >= 3;
            dk.OnClickSummonBt(multi);
            if (u.EquipSummon >= tickets) break;
            Record.Use(multi ? "equipment: multi draw" : "equipment: draw");
            WaitFor(() => dk.ResultPopup.IsShown && !dk.ResultPopup.IsAnimating && dk.ResultPopup.AllSettled(), 60);
            dk.ResultPopup.OnClickOKBt();
            WaitFor(() => !dk.ResultPopup.IsShown);
        }
        var items = Data.EquipmentDataStorage;
        for (int guard = 0; guard < 200; guard++)
        {
            int id = u.WeaponIDs.Distinct().OrderBy(x => x)
                .FirstOrDefault(x => u.GetWeaponCount(x) >= UserManager.MergeCopies && items.GetEquipData(x + 1) is not null);
            if (id == 0) break;
            var equip = dk.EquipPopup;
            dk.OnClickEquipBt(id);
            if (!WaitFor(() => equip.IsShown && !equip.IsAnimating)) break;
            int before = u.GetWeaponCount(id);
            equip.OnClickMergeBt();
            WaitFor(() => !equip.isMerge && !equip.IsAnimating, 10);
            if (u.GetWeaponCount(id) < before) Record.Use("equipment: merge");
            equip.OnClickCloseBt();
            WaitFor(() => !equip.IsShown);
            if (u.GetWeaponCount(id) >= before) break;
        }
        int best = BestOwnedItem(u);
        if (best != 0 && best != u.EquipWeapon)
        {
            var equip = dk.EquipPopup;
            dk.OnClickEquipBt(best);
            if (WaitFor(() => equip.IsShown && !equip.IsAnimating))
            {
                equip.OnClickEquipBt();
                WaitFor(() => !equip.IsShown);
                if (u.EquipWeapon == best) Record.Use("equipment: wear");
            }
        }
        WaitFor(() => dk.CanPress);
        dk.OnClickCloseBt();
        WaitFor(() => !dk.IsShown);
        return true;
    }

    // ---- Gifts, calendar and boards ---------------------------------------------------------------

    /// <summary>A lit badge of the attendance calendar, the play-time gifts, the growth track or the event
    /// board: its button, every claim the popup offers, and its close.</summary>
    private bool TryGifts()
    {
        var m = Screens;
        if (Lit(m.attendancePopup.AttendanceClaimable(), Main.AttendanceBt))
        {
            Main.OnClickAttendance();
            if (WaitFor(() => m.attendancePopup.CanPress))
            {
                m.attendancePopup.OnClickGetBt();
                Record.Use("attendance day claimed");
                WaitFor(() => !m.attendancePopup.IsShown);
            }
            return true;
        }
        if (Lit(Main.DailyRewardDotWanted(User), Main.DailyRewardBt))
        {
            Main.OnClickDailyReawrd();
            var p = m.dailyRewardPopup;
            if (WaitFor(() => p.CanPress))
            {
                for (int i = 0; i < p.cells.Count; i++)
                {
                    var before = Wallet();
                    p.OnClickReward(i);
                    if (Wallet() != before) Record.Use("play-time gift claimed");
                }
                p.OnClickOKBt();
                WaitFor(() => !p.IsShown);
            }
            return true;
        }
        if (Lit(Main.GrowthDotWanted(User), Main.GrowthBt))
        {
            Main.OnClickGrowth();
            var p = m.growthPopup;
            if (WaitFor(() => p.CanPress))
            {
                foreach (var cell in p.cellList)
                {
                    if (!cell.GameObject.ActiveSelf) continue;
                    var before = Wallet();
                    cell.OnClickFree();
                    if (Wallet() != before) Record.Use("growth: free reward");
                    before = Wallet();
                    cell.OnClickElite();
                    if (Wallet() != before) Record.Use("growth: elite reward");
                }
                p.OnClickCloseBt();
                WaitFor(() => !p.IsShown);
            }
            return true;
        }
        if (Lit(Main.BoardDotWanted(), Main.ADRewardBt))
        {
            Main.OnClickADRewardBt();
            var p = m.adrewardPopup;
            if (WaitFor(() => p.CanPress))
            {
                for (int i = 1; i <= p.itemList.Count && p.IsShown; i++)
                {
                    var before = Wallet();
                    p.OnClickItem(i);
                    if (Wallet() != before) Record.Use("event board tier claimed");
                }
                if (p.IsShown) { p.OnClickCloseBt(); WaitFor(() => !p.IsShown); }
            }
            return true;
        }
        return false;
    }

    /// <summary>The badge's own test (the badges themselves wait for the tutorial's mission step) on a button that can be pressed.</summary>
    private static bool Lit(bool wanted, MainButton button) => wanted && button.Shown && !button.IsLocked;

    /// <summary>Everything a claim can pay, as one text to tell a paid claim from a refused one.</summary>
    private string Wallet()
    {
        var u = User;
        return string.Join(",", u.Gold, u.Jewel, u.SpecialCount, u.SpecialSkill, u.EquipSummon, u.PetIDs.Count,
            World.Store.GetString(OwedPets.Key, ""), u.Exp, u.Level);
    }

    // ---- Popups ---------------------------------------------------------------------------------

    private void HandlePopups()
    {
        var m = Screens;
        if (m.alertPopup.IsShown)
        {
            if (m.alertPopup.CanPress) { m.alertPopup.OnClickCancelButton(); Record.Use("alert answered"); }
            return;
        }
        if (m.newPetPopup.IsShown)
        {
            if (m.newPetPopup.CanPress && !m.newPetPopup.IsEvolving) { m.newPetPopup.OnClickGetButton(true); Record.Use("new pet claimed"); }
            return;
        }
        if (m.levelupPopup.IsShown)
        {
            if (m.levelupPopup.CanPress) { m.levelupPopup.OnClickGetButton(true); Record.Use("level-up claimed"); }
            return;
        }
        if (m.clearPopup.IsShown)
        {
            if (!m.clearPopup.CanPress) return;
            bool tripled = m.clearPopup.x2AdButton.GameObject.ActiveSelf;
            if (!tripled && !m.clearPopup.NoAdButton.GameObject.ActiveSelf && !m.clearPopup.GetButton.GameObject.ActiveSelf) return;
            m.clearPopup.OnClickGetBt(tripled);
            Record.Use(tripled ? "stage clear: tripled" : "stage clear");
            return;
        }
        if (m.failPopup.IsShown)
        {
            if (!m.failPopup.CanPress) return;
            Record.StageFails++;
            // The continue: more time against the same boss, once a fight.
            m.failPopup.OnClickGetBt(true);
            Record.Use("stage fail: continue");
            return;
        }
        if (m.dungeonClearPopup.IsShown)
        {
            if (m.dungeonClearPopup.CanPress) { m.dungeonClearPopup.OnClickOkBt(); Record.Use("dungeon paid"); }
            return;
        }
        if (m.dungeonPopup.IsShown)
        {
            if (m.dungeonPopup.IsReadyShown) { if (m.dungeonPopup.CanPressReady) m.dungeonPopup.OnClickCloseBt(); return; }
            if (m.dungeonPopup.CanPressList) StartOpenDungeon(m.dungeonPopup);
            return;
        }
        if (m.dragonClearPopup.IsShown)
        {
            if (m.dragonClearPopup.CanPress) { m.dragonClearPopup.OnClickOkBt(); Record.Use("dragon trial cleared"); }
            return;
        }
        if (m.dragonPopup.IsShown)
        {
            if (!m.dragonPopup.CanPress) return;
            if (Main.DragonDotWanted(User)) { m.dragonPopup.OnClickPlayButton(); Record.Use("dragon trial"); }
            else m.dragonPopup.OnClickCloseBt();
            return;
        }
        if (m.stagePopup.IsShown)
        {
            if (!m.stagePopup.CanPress) return;
            if (StageWinnable()) { m.stagePopup.OnClickPlayButton(); Record.Use("stage"); }
            else m.stagePopup.OnClickCloseBt();
            return;
        }
        if (m.dkPopup.IsShown)
        {
            if (m.dkPopup.CanPress) m.dkPopup.OnClickCloseBt();
            return;
        }
        if (m.upgradePopup.IsShown)
        {
            if (m.upgradePopup.CanPress) m.upgradePopup.OnClickCloseButton();
            return;
        }
        if (m.RewardPopup.IsShown)
        {
            if (!m.RewardPopup.CanPress) return;
            var form = m.RewardPopup.type;
            m.RewardPopup.OnClickCloseButton();
            Record.Use(form switch
            {
                UIRewardPopup.PopupType.Offline => "offline reward claimed",
                UIRewardPopup.PopupType.Evening => "evening gift claimed",
                _ => "morning gift claimed",
            });
            return;
        }
        // Anything else: the back key, as a player closes what they do not need.
        foreach (var p in m.Popups)
            if (p.IsShown && p.CanPress)
            {
                Record.Use($"closed {p.GameObject.Name}");
                m.AndroidBackButtonClicked();
                return;
            }
    }

    // ---- Checks and samples ---------------------------------------------------------------------

    private void CheckField(string when)
    {
        int onField = 0;
        foreach (var (_, list) in Field.animals)
            foreach (var p in list)
                if (p.IsAlive) onField++;
        if (onField != User.PetIDs.Count)
            Record.Faults.Add($"{Stamp()}: {when}, the meadow shows {onField} pets but the profile holds {User.PetIDs.Count}");
    }

    /// <summary>What a restart must bring back as it was.</summary>
    private Dictionary<string, string> Profile()
    {
        var u = User;
        var inv = CultureInfo.InvariantCulture;
        var p = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["gold"] = u.Gold.ToString("R", inv),
            ["jewel"] = u.Jewel.ToString("R", inv),
            ["level"] = u.Level.ToString(inv),
            ["exp"] = u.Exp.ToString(inv),
            ["stage"] = u.LastClearStage.ToString(inv),
            ["trial"] = u.LastClearDragon.ToString(inv),
            ["top pet"] = u.LastEnabledPetId.ToString(inv),
            ["pets"] = string.Join(",", u.PetIDs.OrderBy(x => x)),
            ["special summons"] = u.SpecialCount.ToString(inv),
            ["fireballs"] = u.SpecialSkill.ToString(inv),
            ["summon stock"] = u.PurchaseAnimalCount.ToString(inv),
            ["pending stage reward"] = u.PendingStageReward.ToString(inv),
            ["equipment"] = string.Join(",", u.WeaponIDs.OrderBy(x => x)),
            ["equipped"] = u.EquipWeapon.ToString(inv),
            ["draw tickets"] = u.EquipSummon.ToString(inv),
            ["summon level"] = u.SummonLevel.ToString(inv),
        };
        foreach (PASSIVE_TYPE t in Enum.GetValues<PASSIVE_TYPE>())
            p[$"upgrade {t}"] = World.Store.GetInt(PassiveDataStorage.LevelKey((int)t), 0).ToString(inv);
        return p;
    }

    /// <summary>Starts the game from the save at the same moment and checks that it comes back as it was left.</summary>
    public void CheckRestart()
    {
        try
        {
            Boot();
            WaitFor(() => !Screens.IsWaitPopup(), 2);
            var before = Profile();
            Close();
            Boot();
            var after = Profile();
            CheckField("after a restart");
            foreach (var (k, v) in before)
                if (!after.TryGetValue(k, out var w) || w != v)
                    Record.Faults.Add($"{Stamp()}: after a restart {k} is {w}, it was {v}");
            Record.Restarts++;
        }
        catch (Exception e)
        {
            Record.Faults.Add($"{Stamp()}: restart: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
        finally
        {
            Close();
        }
    }

    private void Sample()
    {
        if (m_playSeconds < m_nextSampleAt && !LastStageUnsampled()) return;
        m_nextSampleAt = m_playSeconds + 60;
        var u = User;
        var storage = Data.PassiveDataStorage;
        var upgrades = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (_, d) in storage.passiveDataDic)
            upgrades[((PASSIVE_TYPE)d.skilltype).ToString()] = World.Store.GetInt(PassiveDataStorage.LevelKey(d.skilltype), 0);
        Record.Samples.Add(new Sample(PlayHours, GameHours, u.LastClearStage, u.LastEnabledPetId, u.Level, u.LastClearDragon,
            World.Store.GetInt(PassiveDataStorage.LevelKey((int)PASSIVE_TYPE.UPGRADESUMMON), 0),
            u.Gold, u.Jewel, m_goldEarned, m_jewelEarned, u.GetDPS(), NeededDps(u), u.PetIDs.Count, u.GetMaximumAnimalCount(), u.EquipWeapon, upgrades));
    }

    /// <summary>The last stage is cleared and no sample shows it yet: the run may stop before the next
    /// minute's sample, and the report's row for the last stage comes from a sample.</summary>
    private bool LastStageUnsampled() =>
        LastStage > 0 && User.LastClearStage >= LastStage && (Record.Samples.Count == 0 || Record.Samples[^1].Stage < LastStage);

    /// <summary>The damage per second the next stage's boss asks for (the stage popup's figure).</summary>
    private double NeededDps(UserManager u)
    {
        var stages = Data.StageDataStorage;
        if (stages.GetStageData(Math.Min(u.LastClearStage + 1, stages.GetLastStage())) is not { } s) return 0;
        double t = Data.PassiveDataStorage.GetPassiveValue(PASSIVE_TYPE.BOSSTIME) + u.GetMonsterSkillValue(PASSIVE_TYPE.BOSSTIME) + s.time + 2;
        return Math.Max(1, s.bosshp / t);
    }

    public void Dispose()
    {
        Close();
        StopRankingServer();
    }
}
