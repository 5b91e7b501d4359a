using System.Collections;
using System.Globalization;
using System.Text;
using Kestrel.Engine;
using Kestrel.Library;
using Kestrel.Native;

namespace Kestrel.Game;

/// <summary>
/// The player's progress: level, currencies, counters, owned pets and equipment, cooldowns and the
/// dates of daily events. Restored from the store when created; every setter writes its key at once
/// (gold and jewel as compact number text, timers as whole seconds, dates as tick text).
/// </summary>
public sealed partial class UserManager : TMonoSingleton<UserManager>
{
    // ---- Stored values: every key of the profile with its default -----------------------
    // The key texts are the save format. A constant stands beside a cell where other code needs the key.
    // A check beside a cell names the numbers the game never stores there (balances paid from may go
    // below 0, so they have none).

    public const string LevelKey = "level";
    private readonly StoredInt m_level = new(LevelKey, 1, AtLeast(1));
    public const string ExpKey = "exp";
    private readonly StoredInt m_exp = new(ExpKey, 0, AtLeast(0));
    private readonly StoredInt m_resetCount = new("resetcount", 0, AtLeast(0));
    public const string GoldKey = "gold";
    private readonly StoredCurrency m_gold = new(GoldKey, 0);
    public const string JewelKey = "jewel";
    private readonly StoredCurrency m_jewel = new(JewelKey, 0);
    public const string LastEnabledPetIdKey = "lastenabledpetid";
    private readonly StoredInt m_lastEnabledPetId = new(LastEnabledPetIdKey, 1, AtLeast(1));
    private readonly StoredInt m_lastFeverPetId = new("lastfeverpetid", 1, AtLeast(1));
    /// <summary>Written on every set but not read back: a start sets it from the summon grade.</summary>
    private readonly StoredInt m_currentPetId = new("currentpetid", 1);
    public const string LastClearStageKey = "lastclearstage";
    private readonly StoredInt m_lastClearStage = new(LastClearStageKey, 0, AtLeast(0));
    /// <summary>The stage whose clear reward is still owed (stored in the frame of the clear, removed in the
    /// frame the reward is paid); 0 = none.</summary>
    public const string PendingStageRewardKey = "pendingstagereward";
    private readonly StoredInt m_pendingStageReward = new(PendingStageRewardKey, 0, static v =>
        v < 0 ? "below 0" : v == 0 || Data.StageDataStorage.GetStageData(v) is not null ? null : "a stage the stage table does not have");
    /// <summary>The dungeon whose run's payout is still owed (stored in the frame the run ends, removed in the
    /// frame it is paid); 0 = none. The levels beaten in that run stand beside it.</summary>
    public const string PendingDungeonTypeKey = "pendingdungeontype";
    private readonly StoredInt m_pendingDungeonType = new(PendingDungeonTypeKey, 0, static v =>
        v is 0 or (int)DUNGEON_TYPE.JEWEL or (int)DUNGEON_TYPE.GOLD or (int)DUNGEON_TYPE.SUMMON ? null : "not a dungeon");
    public const string PendingDungeonLevelsKey = "pendingdungeonlevels";
    private readonly StoredInt m_pendingDungeonLevels = new(PendingDungeonLevelsKey, 0, AtLeast(0));
    /// <summary>0, or a trial of the dragon-trial table (a data update may drop trials).</summary>
    public const string LastClearDragonKey = "lastcleardragon";
    private readonly StoredInt m_lastClearDragon = new(LastClearDragonKey, 0, static v =>
        v < 0 ? "below 0" : v == 0 || Data.DragonTrialsDataStorage.GetDragonData(v) is not null ? null : "a trial the dragon-trial table does not have");
    public const string SpecialCountKey = "specialcount";
    private readonly StoredInt m_specialCount = new(SpecialCountKey, static s => s.Consts.firstSpecialSummon);
    private readonly StoredInt m_specialSkill = new("specialskill", static s => s.Consts.Fireball);
    /// <summary>0, or equipment of the equipment table (a data update may drop equipment).</summary>
    private readonly StoredInt m_equipWeapon = new("equipweapon", 0, static v =>
        v < 0 ? "below 0" : v == 0 || Data.EquipmentDataStorage.GetEquipData(v) is not null ? null : "equipment the equipment table does not have");
    private readonly StoredInt m_summonLevel = new("summonlevel", 1, AtLeast(1));
    private readonly StoredInt m_summonExp = new("summonexp", 0, AtLeast(0));
    private readonly StoredInt m_equipSummon = new("equipsummon", static s => s.Consts.firstEquipSummon);
    public const string PurchaseAnimalCountKey = "purchaseanimalcount";
    /// <summary>A new player starts full.</summary>
    private readonly StoredInt m_purchaseAnimalCount = new(PurchaseAnimalCountKey, static s => s.User.GetMaximumPurchaseAnimalCount(), AtLeast(0));
    /// <summary>Stored only when asked: 0 when empty, otherwise the whole seconds plus one.</summary>
    private readonly StoredTimer m_purchaseAnimalCooltime = new("purchaseanimalcooltime", 0, static seconds => seconds <= 0f ? 0 : (int)seconds + 1);
    private readonly StoredBool m_push = new("pushsetting", true);

    private readonly StoredTimer m_mainADJewelTime = new("mainadjeweltime", 0);
    private readonly StoredTimer m_dungeonGoldRemainingTime = new("dungeongoldremainingtime", 0);
    private readonly StoredTimer m_dungeonSummonRemainingTime = new("dungeonsummonremainingtime", 0);
    private readonly StoredTimer m_dungeonJewelRemainingTime = new("dungeonjewelremainingtime", 0);
    private readonly StoredTimer m_fireBallADRemainingTime = new("fireballremainingtime", 0);
    private readonly StoredTimer m_specialSummonADRemainingTime = new("specialsummonremainingtime", 0);
    private readonly StoredTimer m_autoSummonRemainTime = new("autosummonremaintime", 0);
    private readonly StoredTimer m_dailyRewardTime = new("dailyrewardtime", 0);
    /// <summary>When the daily-reward play time was last counted (the key's spelling is the save format's).</summary>
    private readonly StoredDate m_dailyRewardCountedTime = new("lastdailyeewardtime", static s => s.Now.AddDays(-1));

    private readonly StoredDate m_lastDailyRewardReceivedTime = new("lastdailyrewardreceivedtime", static s => CommonLogic.GetNextResetTime(s.Now, 0), storeFallback: true);
    private readonly StoredDate m_lastDailyEveningRewardReceivedTime = new("lastdailyeveningrewardreceivedtime", static s => s.Now.AddDays(-1), storeFallback: true);
    private readonly StoredDate m_lastRatingPopupShownTime = new("lastratingpopupshowntime", static s => s.Now.AddDays(-1));
    private readonly StoredDate m_nextADAnimalEnableTime = new("nextadanimalenabletime", static s => s.Now);
    private readonly StoredDate m_lastPushAgreementPopupShowingTime = new("lastpushagreementpopupshowingtime", static s => s.Now.AddDays(-1));
    private readonly StoredDate m_lastAttendanceTime = new("lastattendancetime", static s => s.Now.AddDays(-1));
    private readonly StoredDate m_lastRankingReward = new("lastrankingreward", static s => s.Now.AddDays(-1));

    /// <summary>The last moment of play, stamped while playing; none before the first stamp.</summary>
    public const string LastPlayTimeKey = "lastplaytime";
    private readonly StoredStamp m_lastPlayTime = new(LastPlayTimeKey);

    // The pet and equipment lists, and keys other screens own that the profile sets.
    public const string PetIdsKey = "petids";
    public const string WeaponIdsKey = "weaponids";
    /// <summary>Set to 1 once a monster has been discovered ({0} = its id).</summary>
    public const string CollectKeyFormat = "collect_{0}";
    /// <summary>Whether a daily gift was taken ({0} = 1 to 6).</summary>
    public const string DailyRewardKeyFormat = "dailyreward{0}";
    /// <summary>Hour of the daily reset.</summary>
    public const int DailyResetHour = 9;

    // ---- Events --------------------------------------------------------------------------

    // Each world has its own listeners: a handler added while a world is current hears that world's profile only.

    /// <summary>The listeners of one world's profile events.</summary>
    private sealed class ProfileEvents
    {
        public Action<int>? LevelChanged;
        public Action? GoldChanged;
        public Action? JewelChanged;
        public Action? EquipSummonChanged;
        public Action<int>? PurchaseAnimalCountChanged;
        public Action<float>? PurchaseAnimalCooltimeChanged;
        public Action<IReadOnlyList<Reward>, int>? GiveOfflineRewardEvent;
    }

    private static ProfileEvents EventsOf(World world) => world.Services.GetOrAdd<ProfileEvents>();
    private static ProfileEvents CurrentEvents => EventsOf(World.Current);
    private ProfileEvents? m_events;
    private ProfileEvents Events => m_events ??= EventsOf(World);

    public static event Action<int>? LevelChanged { add => CurrentEvents.LevelChanged += value; remove => CurrentEvents.LevelChanged -= value; }
    public static event Action? GoldChanged { add => CurrentEvents.GoldChanged += value; remove => CurrentEvents.GoldChanged -= value; }
    public static event Action? JewelChanged { add => CurrentEvents.JewelChanged += value; remove => CurrentEvents.JewelChanged -= value; }
    public static event Action? EquipSummonChanged { add => CurrentEvents.EquipSummonChanged += value; remove => CurrentEvents.EquipSummonChanged -= value; }
    public static event Action<int>? PurchaseAnimalCountChanged { add => CurrentEvents.PurchaseAnimalCountChanged += value; remove => CurrentEvents.PurchaseAnimalCountChanged -= value; }
    public static event Action<float>? PurchaseAnimalCooltimeChanged { add => CurrentEvents.PurchaseAnimalCooltimeChanged += value; remove => CurrentEvents.PurchaseAnimalCooltimeChanged -= value; }

    // ---- Fields --------------------------------------------------------------------------

    private TovaNativeInstance? m_bridge;

    /// <summary>One entry per pet on the field, in the order they came.</summary>
    public List<int> PetIDs { get; private set; } = new();
    /// <summary>One entry per owned copy of equipment.</summary>
    public List<int> WeaponIDs { get; private set; } = new();

    /// <summary>The player's country as far as known, upper case; empty until a source answers.</summary>
    public string CountryCode { get; private set; } = "";
    public CountryCodeType CountryCodeSource { get; private set; } = CountryCodeType.Nothing;

    private KeyValueStore Store => World.Store;
    private static LogicDataManager Data => LogicDataManager.Instance;
    private static DateTime Now => CommonLogic.GetCurrentTime();

    // ---- Profile values ------------------------------------------------------------------

    public int Level
    {
        get => m_level.Value;
        set { m_level.Set(Store, value); Events.LevelChanged?.Invoke(value); }
    }

    public int Exp { get => m_exp.Value; set => m_exp.Set(Store, value); }
    public int ResetCount { get => m_resetCount.Value; set => m_resetCount.Set(Store, value); }

    /// <summary>Stored rounded to the compact notation (1,234,567 is kept as "1.23B").</summary>
    public double Gold
    {
        get => m_gold.Value;
        set { m_gold.Set(Store, value); Events.GoldChanged?.Invoke(); }
    }

    public double Jewel
    {
        get => m_jewel.Value;
        set { m_jewel.Set(Store, value); Events.JewelChanged?.Invoke(); }
    }

    /// <summary>The highest pet id the player has reached.</summary>
    public int LastEnabledPetId { get => m_lastEnabledPetId.Value; set => m_lastEnabledPetId.Set(Store, value); }
    public int LastFeverPetId { get => m_lastFeverPetId.Value; set => m_lastFeverPetId.Set(Store, value); }
    /// <summary>The monster id a plain summon makes; recomputed from the summon-grade passive at start.</summary>
    public int CurrentPetId { get => m_currentPetId.Value; set => m_currentPetId.Set(Store, value); }
    public int LastClearStage { get => m_lastClearStage.Value; set => m_lastClearStage.Set(Store, value); }
    /// <summary>The stage cleared whose reward has not been claimed yet; 0 = none.</summary>
    public int PendingStageReward { get => m_pendingStageReward.Value; set => m_pendingStageReward.Set(Store, value); }
    /// <summary>The dungeon whose run ended without its payout claimed yet (0 = none), and the levels beaten in it.</summary>
    public int PendingDungeonType { get => m_pendingDungeonType.Value; set => m_pendingDungeonType.Set(Store, value); }
    public int PendingDungeonLevels { get => m_pendingDungeonLevels.Value; set => m_pendingDungeonLevels.Set(Store, value); }
    public int LastClearDragon { get => m_lastClearDragon.Value; set => m_lastClearDragon.Set(Store, value); }
    /// <summary>Special summons in stock.</summary>
    public int SpecialCount { get => m_specialCount.Value; set => m_specialCount.Set(Store, value); }
    /// <summary>Fireballs in stock.</summary>
    public int SpecialSkill { get => m_specialSkill.Value; set => m_specialSkill.Set(Store, value); }
    /// <summary>The equipment the Dragon Knight wears; 0 = none.</summary>
    public int EquipWeapon { get => m_equipWeapon.Value; set => m_equipWeapon.Set(Store, value); }
    public int SummonLevel { get => m_summonLevel.Value; set => m_summonLevel.Set(Store, value); }
    public int SummonExp { get => m_summonExp.Value; set => m_summonExp.Set(Store, value); }

    /// <summary>Equipment draw tickets.</summary>
    public int EquipSummon
    {
        get => m_equipSummon.Value;
        set { m_equipSummon.Set(Store, value); Events.EquipSummonChanged?.Invoke(); }
    }

    /// <summary>Summon charges in stock.</summary>
    public int PurchaseAnimalCount
    {
        get => m_purchaseAnimalCount.Value;
        set { m_purchaseAnimalCount.Set(Store, value); Events.PurchaseAnimalCountChanged?.Invoke(value); }
    }

    /// <summary>Seconds gathered toward the next summon charge; stored only by <see cref="SavePurchaseAnimalCooltime"/>.</summary>
    public float PurchaseAnimalCooltime
    {
        get => m_purchaseAnimalCooltime.Value;
        set { m_purchaseAnimalCooltime.Value = value; Events.PurchaseAnimalCooltimeChanged?.Invoke(value); }
    }

    /// <summary>Kept for old saves; the options screen's notification switch has its own key.</summary>
    public bool Push { get => m_push.Value; set => m_push.Set(Store, value); }

    /// <summary>Stores the summon gauge: 0 when empty, otherwise the whole seconds plus one.</summary>
    public void SavePurchaseAnimalCooltime() => m_purchaseAnimalCooltime.Save(Store);

    // ---- Timers (seconds, stored truncated) ----------------------------------------------

    public float MainADJewelTime { get => m_mainADJewelTime.Value; set => m_mainADJewelTime.Set(Store, value); }
    public float DungeonGoldRemainingTime { get => m_dungeonGoldRemainingTime.Value; set => m_dungeonGoldRemainingTime.Set(Store, value); }
    public float DungeonSummonRemainingTime { get => m_dungeonSummonRemainingTime.Value; set => m_dungeonSummonRemainingTime.Set(Store, value); }
    public float DungeonJewelRemainingTime { get => m_dungeonJewelRemainingTime.Value; set => m_dungeonJewelRemainingTime.Set(Store, value); }
    public float FireBallADRemainingTime { get => m_fireBallADRemainingTime.Value; set => m_fireBallADRemainingTime.Set(Store, value); }
    public float SpecialSummonADRemainingTime { get => m_specialSummonADRemainingTime.Value; set => m_specialSummonADRemainingTime.Set(Store, value); }
    public float AutoSummonRemainTime { get => m_autoSummonRemainTime.Value; set => m_autoSummonRemainTime.Set(Store, value); }

    /// <summary>Seconds of play counted toward today's daily reward. Setting it also stamps when it was counted.</summary>
    public float DailyRewardTime
    {
        get => m_dailyRewardTime.Value;
        set
        {
            m_dailyRewardTime.Set(Store, value);
            StampDailyRewardTime(Now, Store.GetInt(m_dailyRewardTime.Key));
            if (World.Game().Screens.IsMainScreenShown) World.Game().MainScreen.CheckMainRedDot();
        }
    }

    /// <summary>The stored play time and the clock when the play time was last stamped.</summary>
    private int m_dailyStampedSeconds;
    private DateTime m_dailyStampedAt = DateTime.MinValue;

    /// <summary>
    /// Stamps when play time was last counted. The stamp is only ever compared with the daily reset
    /// time, so it need not follow every frame: it is written in the frame in which the stored play
    /// time (whole seconds) changes, so that the two land in the save together, once a second, and
    /// at once when the clock has passed a reset since the last stamp (or gone back), so that a
    /// comparison with any reset time tells the same as the latest moment counted would.
    /// </summary>
    private void StampDailyRewardTime(DateTime now, int storedSeconds)
    {
        if (storedSeconds == m_dailyStampedSeconds && now >= m_dailyStampedAt
            && m_dailyStampedAt >= CommonLogic.GetLastResetTime(now, DailyResetHour) && Store.HasKey(m_dailyRewardCountedTime.Key)) return;
        m_dailyStampedSeconds = storedSeconds;
        m_dailyStampedAt = now;
        m_dailyRewardCountedTime.Set(Store, now);
    }

    // ---- Dates (stored as tick text) ------------------------------------------------------

    public DateTime LastDailyRewardReceivedTime { get => m_lastDailyRewardReceivedTime.Value; set => m_lastDailyRewardReceivedTime.Set(Store, value); }
    public DateTime LastDailyEveningRewardReceivedTime { get => m_lastDailyEveningRewardReceivedTime.Value; set => m_lastDailyEveningRewardReceivedTime.Set(Store, value); }
    public DateTime LastRatingPopupShownTime { get => m_lastRatingPopupShownTime.Value; set => m_lastRatingPopupShownTime.Set(Store, value); }
    public DateTime NextADAnimalEnableTime { get => m_nextADAnimalEnableTime.Value; set => m_nextADAnimalEnableTime.Set(Store, value); }
    public DateTime LastPushAgreementPopupShowingTime { get => m_lastPushAgreementPopupShowingTime.Value; set => m_lastPushAgreementPopupShowingTime.Set(Store, value); }
    public DateTime LastAttendanceTime { get => m_lastAttendanceTime.Value; set => m_lastAttendanceTime.Set(Store, value); }
    public DateTime LastRankingReward { get => m_lastRankingReward.Value; set => m_lastRankingReward.Set(Store, value); }

    // ---- Start ----------------------------------------------------------------------------

    public override void Initialize()
    {
        // What the defaults are worked out from; the constants (step 4) and the clock (step 7) are read below.
        var start = new StartValues(this);
        // 1. Play-time stamp delay.
        remainingSaveLastPlayedTimeDelay = autoSaveLastPlayedTimeDelay;
        // 2. Old push switch.
        m_push.Load(Store, start);
        // 3. The first monster is always discovered.
        Store.SetInt(CollectKey(1), 1);

        // 4. Progress and currencies.
        start.Consts = PlayerConstants.Current;
        m_lastEnabledPetId.Load(Store, start);
        m_lastFeverPetId.Load(Store, start);
        m_level.Load(Store, start);
        m_jewel.Load(Store, start);
        m_gold.Load(Store, start);
        m_lastClearStage.Load(Store, start);
        m_pendingStageReward.Load(Store, start);
        m_pendingDungeonType.Load(Store, start);
        m_pendingDungeonLevels.Load(Store, start);
        m_specialCount.Load(Store, start);
        m_specialSkill.Load(Store, start);
        m_resetCount.Load(Store, start);
        m_exp.Load(Store, start);

        // Passive levels feed the summon grade and the capacities read from here on.
        CheckPassiveLevels(start);

        // 5. A plain summon makes the monster of the summon grade.
        CurrentPetId = (int)Data.PassiveDataStorage.GetPassiveValue(PASSIVE_TYPE.UPGRADESUMMON);

        // 6. Summon gauge and the jewel bonus cooldown.
        m_purchaseAnimalCooltime.Load(Store, start);
        m_mainADJewelTime.Load(Store, start);

        // 7. Dates; the two daily-reward dates store their defaults at once.
        var now = start.Now = Now;
        m_lastDailyRewardReceivedTime.Load(Store, start);
        m_lastDailyEveningRewardReceivedTime.Load(Store, start);
        m_lastRatingPopupShownTime.Load(Store, start);
        m_nextADAnimalEnableTime.Load(Store, start);
        m_lastPushAgreementPopupShowingTime.Load(Store, start);
        m_lastAttendanceTime.Load(Store, start);
        m_lastRankingReward.Load(Store, start);
        m_lastPlayTime.Check(Store, start);

        // 8. Summon charges (a new player starts full).
        m_purchaseAnimalCount.Load(Store, start);

        // 9. Pets and equipment.
        LoadPetIDs();
        LoadWeapon();

        // 10. Cooldowns and the rest of the progress.
        m_dungeonGoldRemainingTime.Load(Store, start);
        m_dungeonSummonRemainingTime.Load(Store, start);
        m_dungeonJewelRemainingTime.Load(Store, start);
        m_lastClearDragon.Load(Store, start);
        m_fireBallADRemainingTime.Load(Store, start);
        m_specialSummonADRemainingTime.Load(Store, start);
        m_autoSummonRemainTime.Load(Store, start);
        m_equipWeapon.Load(Store, start);
        m_summonLevel.Load(Store, start);
        m_summonExp.Load(Store, start);
        m_equipSummon.Load(Store, start);

        // 11. Levels above a lowered cap are paid back at the per-level price step.
        var passives = Data.PassiveDataStorage.GetAllPassiveList();
        for (int i = 0; i < passives.Count; i++)
        {
            var p = passives[i];
            string key = PassiveDataStorage.LevelKey(p.skilltype);
            int level = Store.GetInt(key, 0);
            if (level <= p.maxlevel) continue;
            AddReward(p.pricetype, (double)(level - p.maxlevel) * p.costup);
            Store.SetInt(key, p.maxlevel);
        }

        // 12. A stage cleared in a game that stopped before its reward was claimed is paid now, once.
        PayPendingStageReward();
        PayPendingDungeonReward();

        // 13. A new daily period clears the play time and the taken gifts.
        m_dailyRewardTime.Load(Store, start);
        m_dailyRewardCountedTime.Load(Store, start);
        if (m_dailyRewardCountedTime.Value < CommonLogic.GetLastResetTime(now, DailyResetHour))
        {
            m_dailyRewardTime.Value = 0f;
            for (int i = 1; i <= 6; i++) Store.SetInt(string.Format(CultureInfo.InvariantCulture, DailyRewardKeyFormat, i), 0);
        }

        // 14. Country codes from the device.
        TovaNative.Init();
        m_bridge = TovaNative.Instance;
        if (m_bridge is not null)
        {
            m_bridge.OnNetworkContryIsoEvent += setNetworkCountryIso;
            m_bridge.OnSimCountryIsoEvent += setSimCountryIsoEvent;
            m_bridge.OnDeviceCountryIsoEvent += setDeviceCountryIsoEvent;
        }
        StartRoutine(SetCountryCode(), nameof(SetCountryCode));

        World.ApplicationPause += OnApplicationPause;
        World.ApplicationQuit += SetLastPlayTime;
    }

    /// <summary>
    /// A passive level that is not a whole number or is below 0 (levels only rise from 0) goes back to 0,
    /// as if never bought. Levels above the cap are paid back later in the start.
    /// </summary>
    private void CheckPassiveLevels(StartValues start)
    {
        var passives = Data.PassiveDataStorage.GetAllPassiveList();
        for (int i = 0; i < passives.Count; i++)
        {
            string key = PassiveDataStorage.LevelKey(passives[i].skilltype);
            if (!Store.TryGet(key, out var stored)) continue;
            string? why = stored.Kind != StoredKind.Int ? "not a whole number"
                : stored.Int is < 0 or > int.MaxValue ? "not a level (levels go from 0 up)"
                : null;
            if (why is null) continue;
            start.Repairs.Report(key, stored, why, "set back to level 0");
            Store.DeleteKey(key);
        }
    }

    protected override void OnDestroy()
    {
        World.ApplicationPause -= OnApplicationPause;
        World.ApplicationQuit -= SetLastPlayTime;
        if (m_bridge is not null)
        {
            m_bridge.OnNetworkContryIsoEvent -= setNetworkCountryIso;
            m_bridge.OnSimCountryIsoEvent -= setSimCountryIsoEvent;
            m_bridge.OnDeviceCountryIsoEvent -= setDeviceCountryIsoEvent;
            m_bridge = null;
        }
    }

    /// <summary>Going to the background (or closing the window) stamps the play time, so the time away is measured from here.</summary>
    private void OnApplicationPause(bool paused)
    {
        if (paused) SetLastPlayTime();
    }

    // ---- Experience and the summon gauge ----------------------------------------------------

    /// <summary>One merge's experience: a MERGE mission step, the experience, then the level check.</summary>
    public void AddExp(int amount)
    {
        var services = World.Game();
        services.Missions.AddMissionCount(MISSION_TYPE.MERGE, 0);
        Exp += amount;
        services.Progression.ExpAdded(amount);
    }

    /// <summary>Adds to the summon gauge (a tap on a pet adds 1).</summary>
    public void AddPurchasePetGuage(float amount) => PurchaseAnimalCooltime += amount;

    // ---- Pets -----------------------------------------------------------------------------

    public static string CollectKey(int monsterId) => string.Format(CultureInfo.InvariantCulture, CollectKeyFormat, monsterId);

    /// <summary>Adds a pet and extends the stored list.</summary>
    public void AddPet(int id)
    {
        PetIDs.Add(id);
        m_petsVersion++;
        Store.SetString(PetIdsKey, Store.GetString(PetIdsKey, "") + "," + id.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Removes one pet of that id (none when absent); the stored list changes only with <paramref name="autoSave"/>.</summary>
    public void RemovePet(int id, bool autoSave)
    {
        PetIDs.Remove(id);
        m_petsVersion++;
        if (autoSave) SavePetIDs();
    }

    public void SavePetIDs() => Store.SetString(PetIdsKey, JoinIds(PetIDs));

    public int GetPetCount(int id) => CountOf(PetIDs, id);

    /// <summary>Reads the owned pets; every pet owned counts as discovered. Pets the monster table does not
    /// have (a data update may drop pets) are dropped from the list, which is saved again.</summary>
    public void LoadPetIDs()
    {
        PetIDs = LoadIds(PetIdsKey, "pets", "monster", static id => Data.MonsterDataStorage.GetMonsterData(id) is not null, out bool dropped);
        m_petsVersion++;
        if (dropped) SavePetIDs();
        foreach (int id in PetIDs)
        {
            string key = CollectKey(id);
            if (!Store.HasKey(key)) Store.SetInt(key, 1);
        }
    }

    // ---- Equipment ------------------------------------------------------------------------

    public void AddWeapon(int id)
    {
        WeaponIDs.Add(id);
        Store.SetString(WeaponIdsKey, Store.GetString(WeaponIdsKey, "") + "," + id.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Adds the first equipment of that grade and sub-grade; nothing (with a warning) when there is none.</summary>
    public void AddWeapon(int grade, int sub)
    {
        var equip = Data.EquipmentDataStorage.GetEquipData(grade, sub);
        if (equip is null)
        {
            Log.Warning($"No equipment of grade {grade} and sub-grade {sub}");
            return;
        }
        AddWeapon(equip.id);
    }

    /// <summary>Removes <paramref name="count"/> copies of an id (as many as there are) and saves the list.</summary>
    public void RemoveWeapon(int id, int count)
    {
        for (int i = 0; i < count; i++)
            if (!WeaponIDs.Remove(id)) break;
        SaveWeaponIDs();
    }

    public void SaveWeaponIDs() => Store.SetString(WeaponIdsKey, JoinIds(WeaponIDs));

    public int GetWeaponCount(int id) => CountOf(WeaponIDs, id);

    /// <summary>Reads the owned equipment; every player owns equipment 1. Equipment the equipment table does
    /// not have is dropped from the list, which is saved again.</summary>
    public void LoadWeapon()
    {
        WeaponIDs = LoadIds(WeaponIdsKey, "equipment", "equipment", static id => Data.EquipmentDataStorage.GetEquipData(id) is not null, out bool dropped);
        if (dropped) SaveWeaponIDs();
        if (WeaponIDs.Count == 0) AddWeapon(1);
    }

    /// <summary>
    /// The ids of a stored list that the data has. The unknown ones are reported together and dropped
    /// (<paramref name="dropped"/>: the caller saves the list again); a list stored as something other
    /// than text reads as empty and its key is deleted.
    /// </summary>
    private List<int> LoadIds(string key, string what, string table, Func<int, bool> known, out bool dropped)
    {
        dropped = false;
        if (!Store.TryGet(key, out var stored)) return new List<int>();
        var repairs = SaveRepairs.Of(World);
        if (stored.Kind != StoredKind.Text)
        {
            repairs.Report(key, stored, "not a text", "the list was emptied");
            Store.DeleteKey(key);
            return new List<int>();
        }
        var ids = ParseIds(stored.Text ?? "");
        int all = ids.Count;
        var unknown = new List<int>();
        ids.RemoveAll(id =>
        {
            if (known(id)) return false;
            if (!unknown.Contains(id)) unknown.Add(id);
            return true;
        });
        if (ids.Count == all) return ids;
        dropped = true;
        string listed = string.Join(", ", unknown.Take(10).Select(id => id.ToString(CultureInfo.InvariantCulture))) + (unknown.Count > 10 ? ", ..." : "");
        repairs.Report(key, $"holds {what} the {table} table does not have ({listed})",
            $"{(all - ids.Count).ToString(CultureInfo.InvariantCulture)} dropped from the list, {ids.Count.ToString(CultureInfo.InvariantCulture)} kept");
        return ids;
    }

    /// <summary>",1,1,3" for the ids 1, 1, 3; empty for none.</summary>
    public static string JoinIds(List<int> ids)
    {
        if (ids.Count == 0) return "";
        var sb = new StringBuilder(ids.Count * 4);
        foreach (int id in ids) sb.Append(',').Append(id.ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    /// <summary>The ids of a stored list, in order; pieces that are not whole numbers are skipped.</summary>
    public static List<int> ParseIds(string text)
    {
        var ids = new List<int>();
        foreach (var piece in text.Split(','))
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) ids.Add(id);
        return ids;
    }

    private static int CountOf(List<int> list, int id)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++) if (list[i] == id) n++;
        return n;
    }

    // ---- Analytics ------------------------------------------------------------------------

    /// <summary>Sends an analytics event with the device id and the level. Never fails.</summary>
    public void AnalyticsLog(string logName)
    {
        try { World.Game().Analytics.Log(logName, World.Device.UniqueId, Level); }
        catch (Exception e) { Log.Warning($"AnalyticsLog({logName}) failed: {e.Message}"); }
    }

    // ---- Country code ---------------------------------------------------------------------

    /// <summary>Asks the device for the network, SIM and locale country codes, in that order.</summary>
    public IEnumerator SetCountryCode()
    {
        var bridge = TovaNative.Instance;
        if (bridge is not null)
        {
            bridge.GetNetworkContryIso();
            bridge.GetSimCountryIso();
            bridge.GetDeviceCountryIso();
        }
        yield return null;
    }

    public void setNetworkCountryIso(string code)
    {
        if (string.IsNullOrEmpty(code)) return;
        CountryCode = code.ToUpperInvariant();
        CountryCodeSource = CountryCodeType.Network;
        Log.Line("setNetworkCountryIso : " + code);
    }

    public void setSimCountryIsoEvent(string code)
    {
        if (string.IsNullOrEmpty(code) || CountryCodeSource == CountryCodeType.Network) return;
        CountryCode = code.ToUpperInvariant();
        CountryCodeSource = CountryCodeType.Sim;
        Log.Line("setSimCountryIsoEvent : " + code);
    }

    public void setDeviceCountryIsoEvent(string code)
    {
        if (string.IsNullOrEmpty(code))
        {
            // No locale region: a few languages are spoken in one country only.
            if (CountryOfLanguage(World.Device.SystemLanguage) is { } fromLanguage) CountryCode = fromLanguage;
            return;
        }
        if (CountryCodeSource != CountryCodeType.Nothing) return;
        CountryCode = code.ToUpperInvariant();
        CountryCodeSource = CountryCodeType.Device;
        Log.Line("setDeviceCountryIsoEvent : " + code);
    }

    /// <summary>"KR" for Korean, "JP" for Japanese, "TW" for Traditional Chinese; none for any other language.</summary>
    public static string? CountryOfLanguage(string? cultureName)
    {
        if (string.IsNullOrEmpty(cultureName)) return null;
        var parts = cultureName.Split('-', '_');
        switch (parts[0].ToLowerInvariant())
        {
            case "ko": return "KR";
            case "ja": return "JP";
            case "zh":
                for (int i = 1; i < parts.Length; i++)
                {
                    string p = parts[i].ToUpperInvariant();
                    if (p is "HANT" or "TW" or "HK" or "MO") return "TW";
                    if (p is "HANS" or "CN" or "SG") return null;
                }
                return null;
            default: return null;
        }
    }

    private static int TruncateToInt(double value)
    {
        if (double.IsNaN(value)) return 0;
        if (value >= int.MaxValue) return int.MaxValue;
        if (value <= int.MinValue) return int.MinValue;
        return (int)value;
    }
}
