using System.Globalization;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The main screen: the pet field with the top bar (gold, jewel, population and attack power) and the
/// bottom bar (summon, special summon, double summon, auto merge and call). It keeps the summon stock
/// filling, spends it on summons, runs the boosters, answers every pet that comes onto the field, and
/// shows the player's numbers and gains.
/// <para>Frame order while the screen is active: the stock refill, the automatic merge, the double
/// summon, the special-summon button; then the cheap refresh of the population and the layout.</para>
/// </summary>
public sealed partial class UIMain : UIScreenWindow
{
    private bool m_subscribed;
    private bool m_currencySubscribed;
    private World? m_subscribedWorld;

    protected override float TopBarHeight => 176f;
    protected override float BottomBarHeight => 292f;

    private UserManager? User => UserManager.ExistsIn(World) ? UserManager.In(World) : null;
    /// <summary>The screen owner that built the main screen, which also holds the popups it opens.</summary>
    private UIManager? Owner => Manager as UIManager;
    private static ConstValueObject Consts => ConstValueObject.Instance ?? s_defaultConsts;
    private static readonly ConstValueObject s_defaultConsts = new();
    private static RavuDivAnimalSystem? Field => RavuDivAnimalSystem.Exists ? RavuDivAnimalSystem.Instance : null;
    private static MonsterDataStorage? Monsters => LogicDataManager.Exists ? LogicDataManager.Instance.MonsterDataStorage : null;

    // ---- Lifecycle ----------------------------------------------------------------------------

    protected override void BuildContent() => Build();

    protected override void Awake()
    {
        autoMergeCooltime = Consts.autoCooltime;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Subscribe();
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        UnsubscribeCurrencies();
        // Routines stop with the screen: a burst that was running is over.
        isSpecialSummon = false;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        UnsubscribeCurrencies();
    }

    /// <summary>The screen's first frame: the stock label, the first tutorial step, the daily gifts, the
    /// offline check (which starts the player's timers), and a word on what of the save the start had to
    /// put right.</summary>
    protected override void Start()
    {
        RefreshStock(force: true);
        World.Game().Tutorial.StartTutorialStep("tutorial_purchasepet");
        if (!World.Game().Tutorial.IsTutorial) World.Game().RewardPopups.CheckDailyRewards();
        User?.CheckOfflineReward(false);
        if (SaveRepairs.Of(World).TakeNotice() is { } notice) Toast(notice);
    }

    private void Subscribe()
    {
        if (m_subscribed) return;
        m_subscribed = true;
        m_subscribedWorld = World;
        UserManager.PurchaseAnimalCountChanged += OnPurchaseAnimalCountChanged;
        UserManager.PurchaseAnimalCooltimeChanged += OnPurchaseAnimalCooltimeChanged;
        UserManager.LevelChanged += OnLevelChanged;
        UserManager.GiveOfflineRewardEvent += GiveOfflineRewardEvent;
        StringBagStorage.LanguageChanged += ChangeLanguage;
        RavuDivAnimalSystem.SummonPetEvent += SummonPetEvent;
        World.ApplicationPause += OnApplicationPause;
        if (LogicDataManager.ExistsIn(World)) SubscribeMissions();
    }

    private void Unsubscribe()
    {
        if (!m_subscribed) return;
        m_subscribed = false;
        UserManager.PurchaseAnimalCountChanged -= OnPurchaseAnimalCountChanged;
        UserManager.PurchaseAnimalCooltimeChanged -= OnPurchaseAnimalCooltimeChanged;
        UserManager.LevelChanged -= OnLevelChanged;
        UserManager.GiveOfflineRewardEvent -= GiveOfflineRewardEvent;
        StringBagStorage.LanguageChanged -= ChangeLanguage;
        RavuDivAnimalSystem.SummonPetEvent -= SummonPetEvent;
        if (m_subscribedWorld is not null) m_subscribedWorld.ApplicationPause -= OnApplicationPause;
        m_subscribedWorld = null;
        UnsubscribeMissions();
    }

    private void SubscribeCurrencies()
    {
        if (m_currencySubscribed) return;
        m_currencySubscribed = true;
        UserManager.JewelChanged += JewelRefresh;
        UserManager.GoldChanged += GoldRefresh;
    }

    private void UnsubscribeCurrencies()
    {
        if (!m_currencySubscribed) return;
        m_currencySubscribed = false;
        UserManager.JewelChanged -= JewelRefresh;
        UserManager.GoldChanged -= GoldRefresh;
    }

    /// <summary>A shared event reaching a screen of a world that is gone drops the subscriptions instead.</summary>
    private bool Live()
    {
        if (IsAlive && World == World.CurrentOrNull) return true;
        Unsubscribe();
        UnsubscribeCurrencies();
        return false;
    }

    protected override void Update()
    {
        var user = User;
        if (user is null) return;
        float dt = World.Clock.DeltaTime;
        UpdatePurchaseAnimal(user);
        UpdateAutoMerge();
        is2XModeEnabled = true;
        RefreshJewelButton(user, dt);
        SetSpecialSummonButton();
        RefreshPopulationIfChanged(user);
        UpdateSummonGlow(user, World.Clock.UnscaledDeltaTime);
        RefreshBoardButton();
        UpdateLayout();
    }

    // ---- Setting up and leaving -----------------------------------------------------------------

    /// <summary>The field wears the map of the stage the player goes for next.</summary>
    private void ShowStageMap()
    {
        if (Owner is not { } m || !LogicDataManager.ExistsIn(World)) return;
        if (ShownStage() is { } shown) m.MakeMap(shown.background - 1);
    }

    /// <summary>
    /// Sets the screen up and makes it the active one (at start and on every return from a battle): the
    /// bars slide in, the camera goes back to the field, the numbers are rewritten, the unlock checks run
    /// when the bottom bar has arrived, and the game status becomes MAIN.
    /// </summary>
    public void SetMain()
    {
        var m = Owner;
        bool returning = IsShown && m is not null && m.Status != GAMESTATUS.MAIN;
        if (returning)
        {
            // Every fifth stage from the tenth on, a player back from the fight is asked to rate the game.
            if (User is { } back && back.LastClearStage > 9 && back.LastClearStage % 5 == 0
                && m!.uiGame.IsShown && m.uiGame.dungeonType == DUNGEON_TYPE.NORMAL
                && back.LastClearStage < LogicDataManager.In(World).StageDataStorage.GetLastStage())
                World.Game().RewardPopups.OfferRatingPopup();
            MainAnimator.Play(UIAnimations.FullBottom);
            m!.Camera(false);
            if (TopUI.ActiveSelf) TopAnimator.Play(UIAnimations.FullTop);
        }
        if (!IsShown) Show();

        World.Game().Sound.PlayMusic(SoundShortcuts.MainMusic);
        JewelEffect.Stop();
        GoldEffect.Stop();
        UserLevelEffect.SetActive(false);
        SetUserLevelDisplay();
        JewelRefresh();
        GoldRefresh();
        SubscribeCurrencies();
        SetPopulationText();
        SetAPText();
        ShowStageMap();

        // The boosters show their state at once; their tutorial steps wait for the bar to arrive.
        RefreshBoosterLocks();
        if (MainAnimator.IsPlaying(UIAnimations.FullBottom) && MainAnimator.NormalizedTime < 1f)
            BottomBarAnimator.taskDone = OnBottomBarArrived;
        else OnBottomBarArrived();

        CheckTopUI();
        RefreshStageButton();
        if (m is not null) m.Status = GAMESTATUS.MAIN;
        CheckMainRedDot();
        SetSummonButton();
        SetSpecialSummonButton();
        SetMissionCount();
    }

    private void OnBottomBarArrived()
    {
        if (!IsAlive) return;
        CheckUpgradeButton();
        CheckAutoButton();
        Check2XButton();
        CheckDK();
    }

    /// <summary>Slides the bars out before a battle; the screen stays active (its frame work goes on).</summary>
    public void CloseMain()
    {
        UnsubscribeCurrencies();
        MainAnimator.Play(UIAnimations.FullBottomClose);
        if (TopUI.ActiveSelf) TopAnimator.Play(UIAnimations.FullTopClose);
    }

    /// <summary>Kept for the start-up order; the field camera fits itself to the screen.</summary>
    public void UpdateCameraSize() { }

    /// <summary>
    /// The top bar's checks: the ranking button (not in China), the feature buttons' locks, and the
    /// tutorial steps the top bar's arrival may start (after a battle: the mission reward and the
    /// dungeon and trial steps once their stages are cleared, with the mission strip rebuilt; else the
    /// stage step).
    /// </summary>
    public void CheckTopUI()
    {
        if (!TopUI.ActiveSelf) TopUI.SetActive(true);
        RefreshRankingButton();
        RefreshFeatureLocks();
        if (User is not { } u) return;
        var tutorial = World.Game().Tutorial;
        bool returning = Manager is { } m && m.Status != GAMESTATUS.MAIN && m.Status != GAMESTATUS.NONE;
        if (u.LastEnabledPetId < Consts.stageButtonContidion) return;
        if (returning)
        {
            TopBarAnimator.taskDone = () =>
            {
                if (!IsAlive || User is not { } user) return;
                SetMissionCount();
                if (user.LastClearStage > 0) tutorial.StartTutorialStep("tutorial_missionreward");
                if (user.LastClearStage >= Consts.DungeonCondition) tutorial.StartTutorialStep("tutorial_dungeon");
                if (user.LastClearStage >= Consts.DragonTrialsCondition) tutorial.StartTutorialStep("tutorial_dragon");
            };
        }
        else tutorial.StartTutorialStep("tutorial_stage");
    }

    /// <summary>Moves the currency display into the top bar (true) or over the popups (false).</summary>
    public void SetTop(bool isMain)
    {
        var to = isMain ? Top : PopupTop;
        if (Display.Transform.Parent != to.Transform) Display.Transform.SetParent(to.Transform, false);
    }

    // ---- Top bar --------------------------------------------------------------------------------

    /// <summary>The jewel as a whole number (every digit shows).</summary>
    public void JewelRefresh()
    {
        if (!Live()) return;
        if (User is { } u) JewelText.Counter.SetValue(u.Jewel, IsShown);
    }

    /// <summary>The gold in the compact notation.</summary>
    public void GoldRefresh()
    {
        if (!Live()) return;
        if (User is { } u) GoldText.Counter.SetValue(u.Gold, IsShown);
    }

    /// <summary>The attack power (damage per second of every pet) in the compact notation, then the badges.</summary>
    public void SetAPText()
    {
        if (User is not { } u) return;
        APText.Counter.SetValue(u.GetDPS(), IsShown);
        CheckMainRedDot();
    }

    private int m_shownPets = -1, m_shownCapacity = -1;

    /// <summary>The population "{0}/{1}": pets on the field and the field's capacity.</summary>
    public void SetPopulationText()
    {
        if (User is not { } u) return;
        int pets = u.PetIDs.Count, cap = u.GetMaximumAnimalCount();
        if (pets == m_shownPets && cap == m_shownCapacity) return;
        bool grew = pets > m_shownPets && m_shownPets >= 0;
        m_shownPets = pets;
        m_shownCapacity = cap;
        TotalMonsterText.Value.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", pets, cap);
        TotalMonsterText.Value.Color = pets >= cap ? UIPalette.PopulationFullText : Color.White;
        if (grew) TotalMonsterText.Punch.Play();
    }

    /// <summary>Pets come and go by many paths (restoring, rewards, trash): the population follows them all.</summary>
    private void RefreshPopulationIfChanged(UserManager user)
    {
        if (user.PetIDs.Count == m_shownPets) return;
        SetPopulationText();
        SetAPText();
    }

    private void OnLevelChanged(int level) { }

    /// <summary>Rewrites the texts that are built here rather than read from the string bag.</summary>
    public void ChangeLanguage(SupportLanguage language)
    {
        if (!Live()) return;
        RefreshBoosterLocks();
        RefreshFeatureLocks();
        m_specialState = SpecialState.Unknown;
        SetSpecialSummonButton();
        SetMissionCount();
    }

    // ---- Gains ----------------------------------------------------------------------------------

    private bool TopShownOnMain => IsShown && TopUI.ActiveSelf && Manager is { Status: GAMESTATUS.MAIN };

    /// <summary>Coins fly to the gold display (only on the main screen with its top bar).</summary>
    public void ShowGoldEffect()
    {
        if (TopShownOnMain) GoldEffect.Play();
    }

    /// <summary>Gems fly to the jewel display (only on the main screen with its top bar).</summary>
    public void ShowJewelEffect()
    {
        if (TopShownOnMain) JewelEffect.Play();
    }

    /// <summary>Stars fly to the special-summon button (only on the main screen).</summary>
    public void ShowSpSummonEffect()
    {
        if (IsShown && Manager is { Status: GAMESTATUS.MAIN }) SPSummonEffect.Play();
    }

    // ---- Experience -----------------------------------------------------------------------------

    /// <summary>One merge's experience (the player state counts it and checks the level).</summary>
    public void AddExp(int amount) => UserManager.In(World).AddExp(amount);

    // ---- Badges ---------------------------------------------------------------------------------

    /// <summary>
    /// The red dots that say something can be done. The attendance, dungeon and dragon-trial badges
    /// always follow their conditions; the others only once the mission-reward tutorial step has been
    /// started and while no tutorial runs (else they are out, except the event board's, which keeps its
    /// state): a summon in stock or a special charge held with room on the field, the next stage
    /// beatable in time, an upgrade to pay, an epic pet to buy, an equipment draw, a growth reward, a
    /// play-time gift, the ranking reward, an event tier.
    /// </summary>
    public void CheckMainRedDot()
    {
        if (User is not { } u) return;
        if (AttendanceRedDot is not null && LogicDataManager.ExistsIn(World)) SetDot(AttendanceRedDot, AttendanceDotWanted(u));
        // The stage and trial badges ask for the same damage per second: worked out once for both.
        double? dps = null;
        SetBattleDots(u, ref dps);
        bool gate = World.Store.HasKey("tutorial_missionreward") && !World.Game().Tutorial.IsTutorial;
        bool room = u.PetIDs.Count < u.GetMaximumAnimalCount();
        SetDot(SummonRedDot, gate && room && u.PurchaseAnimalCount >= 1);
        SetDot(SPSummonRedDot, gate && room && u.SpecialCount >= 1);
        RefreshStageButton();
        SetDot(StageRedDot, gate && StageBt.Shown && StageDotWanted(u, ref dps));
        SetUpgradeDots(u, gate);
        SetFeatureDots(u, gate);
    }

    private static void SetDot(GameObject dot, bool on)
    {
        if (dot.ActiveSelf != on)
        {
            // A badge that lights pops in.
            if (on) dot.GetOrAddComponent<UIPopIn>();
            dot.SetActive(on);
        }
        if (on) dot.Transform.SetAsLastSibling();
    }

    // ---- Offline reward and pausing -------------------------------------------------------------

    /// <summary>The offline check found a long absence: the reward popups keep the minutes owed in this
    /// frame's save and queue the popup themselves.</summary>
    public void GiveOfflineRewardEvent(IReadOnlyList<Reward> rewards, int minute)
    {
        if (!Live()) return;
        World.Game().RewardPopups.ShowOfflineReward(rewards, minute);
    }

    /// <summary>Schedules the offline-reward reminder when the game goes to the background.</summary>
    public void RegistOfflineRewardPush() => World.Game().Reminders.ScheduleNotifications();

    /// <summary>Schedules the morning and evening gift reminders (the game goes away, or the player quits).</summary>
    public void RegistDailyRewardPush() => RetentionManager.In(World).RegistDailyRewardPush();

    private void OnApplicationPause(bool paused)
    {
        if (!Live()) return;
        if (paused)
        {
            RegistOfflineRewardPush();
            RegistDailyRewardPush();
            return;
        }
        World.Game().Reminders.CancelNotifications();
        User?.CheckOfflineReward(false);
        World.Game().RewardPopups.CheckDailyRewards();
    }

    // ---- Texts ----------------------------------------------------------------------------------

    /// <summary>A text of the string bag; the key itself while there is no bag.</summary>
    internal static string GetString(string key) => TextServices.StringBag?.GetString(key) ?? key;

    internal static string GetString(string key, int value) => TextServices.StringBag?.GetString(key, value) ?? key;

    internal static void Toast(string text) => UIToastMessage.Instance.ShowMessage(text);
}
