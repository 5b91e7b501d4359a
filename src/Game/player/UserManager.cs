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
    // ---- Keys ----------------------------------------------------------------------------

    public const string LevelKey = "level";
    public const string ExpKey = "exp";
    public const string ResetCountKey = "resetcount";
    public const string GoldKey = "gold";
    public const string JewelKey = "jewel";
    public const string LastEnabledPetIdKey = "lastenabledpetid";
    public const string LastFeverPetIdKey = "lastfeverpetid";
    public const string CurrentPetIdKey = "currentpetid";
    public const string LastClearStageKey = "lastclearstage";
    public const string LastClearDragonKey = "lastcleardragon";
    public const string SpecialCountKey = "specialcount";
    public const string SpecialSkillKey = "specialskill";
    public const string EquipWeaponKey = "equipweapon";
    public const string SummonLevelKey = "summonlevel";
    public const string SummonExpKey = "summonexp";
    public const string EquipSummonKey = "equipsummon";
    public const string PurchaseAnimalCountKey = "purchaseanimalcount";
    public const string PurchaseAnimalCooltimeKey = "purchaseanimalcooltime";
    public const string PushKey = "pushsetting";

    public const string MainADJewelTimeKey = "mainadjeweltime";
    public const string DungeonGoldRemainingTimeKey = "dungeongoldremainingtime";
    public const string DungeonSummonRemainingTimeKey = "dungeonsummonremainingtime";
    public const string DungeonJewelRemainingTimeKey = "dungeonjewelremainingtime";
    public const string FireBallADRemainingTimeKey = "fireballremainingtime";
    public const string SpecialSummonADRemainingTimeKey = "specialsummonremainingtime";
    public const string AutoSummonRemainTimeKey = "autosummonremaintime";
    public const string DailyRewardTimeKey = "dailyrewardtime";
    /// <summary>When the daily-reward play time was last counted (the key's spelling is the save format's).</summary>
    public const string LastDailyRewardTimeKey = "lastdailyeewardtime";

    public const string LastDailyRewardReceivedTimeKey = "lastdailyrewardreceivedtime";
    public const string LastDailyEveningRewardReceivedTimeKey = "lastdailyeveningrewardreceivedtime";
    public const string LastRatingPopupShownTimeKey = "lastratingpopupshowntime";
    public const string NextADAnimalEnableTimeKey = "nextadanimalenabletime";
    public const string LastPushAgreementPopupShowingTimeKey = "lastpushagreementpopupshowingtime";
    public const string LastAttendanceTimeKey = "lastattendancetime";
    public const string LastRankingRewardKey = "lastrankingreward";

    public const string LastPlayTimeKey = "lastplaytime";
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

    private int m_level = 1;
    private int m_exp;
    private int m_resetCount;
    private double m_gold;
    private double m_jewel;
    private int m_lastEnabledPetId = 1;
    private int m_lastFeverPetId = 1;
    private int m_currentPetId = 1;
    private int m_lastClearStage;
    private int m_lastClearDragon;
    private int m_specialCount;
    private int m_specialSkill;
    private int m_equipWeapon;
    private int m_summonLevel = 1;
    private int m_summonExp;
    private int m_equipSummon;
    private int m_purchaseAnimalCount;
    private float m_purchaseAnimalCooltime;
    private bool m_push = true;

    private float m_mainADJewelTime;
    private float m_dungeonGoldRemainingTime;
    private float m_dungeonSummonRemainingTime;
    private float m_dungeonJewelRemainingTime;
    private float m_fireBallADRemainingTime;
    private float m_specialSummonADRemainingTime;
    private float m_autoSummonRemainTime;
    private float m_dailyRewardTime;

    private DateTime m_lastDailyRewardReceivedTime;
    private DateTime m_lastDailyEveningRewardReceivedTime;
    private DateTime m_lastRatingPopupShownTime;
    private DateTime m_nextADAnimalEnableTime;
    private DateTime m_lastPushAgreementPopupShowingTime;
    private DateTime m_lastAttendanceTime;
    private DateTime m_lastRankingReward;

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
        get => m_level;
        set { m_level = value; Store.SetInt(LevelKey, value); Events.LevelChanged?.Invoke(value); }
    }

    public int Exp { get => m_exp; set { m_exp = value; Store.SetInt(ExpKey, value); } }
    public int ResetCount { get => m_resetCount; set { m_resetCount = value; Store.SetInt(ResetCountKey, value); } }

    /// <summary>Stored rounded to the compact notation (1,234,567 is kept as "1.23B").</summary>
    public double Gold
    {
        get => m_gold;
        set { m_gold = value; Store.SetString(GoldKey, value.ToCurrencyString()); Events.GoldChanged?.Invoke(); }
    }

    public double Jewel
    {
        get => m_jewel;
        set { m_jewel = value; Store.SetString(JewelKey, value.ToCurrencyString()); Events.JewelChanged?.Invoke(); }
    }

    /// <summary>The highest pet id the player has reached.</summary>
    public int LastEnabledPetId { get => m_lastEnabledPetId; set { m_lastEnabledPetId = value; Store.SetInt(LastEnabledPetIdKey, value); } }
    public int LastFeverPetId { get => m_lastFeverPetId; set { m_lastFeverPetId = value; Store.SetInt(LastFeverPetIdKey, value); } }
    /// <summary>The monster id a plain summon makes; recomputed from the summon-grade passive at start.</summary>
    public int CurrentPetId { get => m_currentPetId; set { m_currentPetId = value; Store.SetInt(CurrentPetIdKey, value); } }
    public int LastClearStage { get => m_lastClearStage; set { m_lastClearStage = value; Store.SetInt(LastClearStageKey, value); } }
    public int LastClearDragon { get => m_lastClearDragon; set { m_lastClearDragon = value; Store.SetInt(LastClearDragonKey, value); } }
    /// <summary>Special summons in stock.</summary>
    public int SpecialCount { get => m_specialCount; set { m_specialCount = value; Store.SetInt(SpecialCountKey, value); } }
    /// <summary>Fireballs in stock.</summary>
    public int SpecialSkill { get => m_specialSkill; set { m_specialSkill = value; Store.SetInt(SpecialSkillKey, value); } }
    /// <summary>The equipment the Dragon Knight wears; 0 = none.</summary>
    public int EquipWeapon { get => m_equipWeapon; set { m_equipWeapon = value; Store.SetInt(EquipWeaponKey, value); } }
    public int SummonLevel { get => m_summonLevel; set { m_summonLevel = value; Store.SetInt(SummonLevelKey, value); } }
    public int SummonExp { get => m_summonExp; set { m_summonExp = value; Store.SetInt(SummonExpKey, value); } }

    /// <summary>Equipment draw tickets.</summary>
    public int EquipSummon
    {
        get => m_equipSummon;
        set { m_equipSummon = value; Store.SetInt(EquipSummonKey, value); Events.EquipSummonChanged?.Invoke(); }
    }

    /// <summary>Summon charges in stock.</summary>
    public int PurchaseAnimalCount
    {
        get => m_purchaseAnimalCount;
        set { m_purchaseAnimalCount = value; Store.SetInt(PurchaseAnimalCountKey, value); Events.PurchaseAnimalCountChanged?.Invoke(value); }
    }

    /// <summary>Seconds gathered toward the next summon charge; stored only by <see cref="SavePurchaseAnimalCooltime"/>.</summary>
    public float PurchaseAnimalCooltime
    {
        get => m_purchaseAnimalCooltime;
        set { m_purchaseAnimalCooltime = value; Events.PurchaseAnimalCooltimeChanged?.Invoke(value); }
    }

    /// <summary>Kept for old saves; the options screen's notification switch has its own key.</summary>
    public bool Push
    {
        get => m_push;
        set { Store.SetInt(PushKey, value ? 1 : 0); m_push = value; }
    }

    /// <summary>Stores the summon gauge: 0 when empty, otherwise the whole seconds plus one.</summary>
    public void SavePurchaseAnimalCooltime() =>
        Store.SetInt(PurchaseAnimalCooltimeKey, m_purchaseAnimalCooltime <= 0f ? 0 : (int)m_purchaseAnimalCooltime + 1);

    // ---- Timers (seconds, stored truncated) ----------------------------------------------

    public float MainADJewelTime { get => m_mainADJewelTime; set { m_mainADJewelTime = value; StoreTimer(MainADJewelTimeKey, value); } }
    public float DungeonGoldRemainingTime { get => m_dungeonGoldRemainingTime; set { m_dungeonGoldRemainingTime = value; StoreTimer(DungeonGoldRemainingTimeKey, value); } }
    public float DungeonSummonRemainingTime { get => m_dungeonSummonRemainingTime; set { m_dungeonSummonRemainingTime = value; StoreTimer(DungeonSummonRemainingTimeKey, value); } }
    public float DungeonJewelRemainingTime { get => m_dungeonJewelRemainingTime; set { m_dungeonJewelRemainingTime = value; StoreTimer(DungeonJewelRemainingTimeKey, value); } }
    public float FireBallADRemainingTime { get => m_fireBallADRemainingTime; set { m_fireBallADRemainingTime = value; StoreTimer(FireBallADRemainingTimeKey, value); } }
    public float SpecialSummonADRemainingTime { get => m_specialSummonADRemainingTime; set { m_specialSummonADRemainingTime = value; StoreTimer(SpecialSummonADRemainingTimeKey, value); } }
    public float AutoSummonRemainTime { get => m_autoSummonRemainTime; set { m_autoSummonRemainTime = value; StoreTimer(AutoSummonRemainTimeKey, value); } }

    /// <summary>Seconds of play counted toward today's daily reward. Setting it also stamps when it was counted.</summary>
    public float DailyRewardTime
    {
        get => m_dailyRewardTime;
        set
        {
            m_dailyRewardTime = value;
            StoreTimer(DailyRewardTimeKey, value);
            StampDailyRewardTime(Now);
            if (World.Game().Screens.IsMainScreenShown) World.Game().MainScreen.CheckMainRedDot();
        }
    }

    private long m_dailyStampSecond = long.MinValue;

    /// <summary>
    /// Stamps when play time was last counted. The stamp is only compared with whole-hour reset
    /// times, so the first stamp of each second tells the same as the latest; stamping once a second
    /// keeps the save from being written every frame.
    /// </summary>
    private void StampDailyRewardTime(DateTime now)
    {
        long second = now.Ticks / TimeSpan.TicksPerSecond;
        if (second == m_dailyStampSecond && Store.HasKey(LastDailyRewardTimeKey)) return;
        m_dailyStampSecond = second;
        StoreDate(LastDailyRewardTimeKey, now);
    }

    private void StoreTimer(string key, float seconds) => Store.SetInt(key, TruncateToInt(seconds));

    // ---- Dates (stored as tick text) ------------------------------------------------------

    public DateTime LastDailyRewardReceivedTime { get => m_lastDailyRewardReceivedTime; set { m_lastDailyRewardReceivedTime = value; StoreDate(LastDailyRewardReceivedTimeKey, value); } }
    public DateTime LastDailyEveningRewardReceivedTime { get => m_lastDailyEveningRewardReceivedTime; set { m_lastDailyEveningRewardReceivedTime = value; StoreDate(LastDailyEveningRewardReceivedTimeKey, value); } }
    public DateTime LastRatingPopupShownTime { get => m_lastRatingPopupShownTime; set { m_lastRatingPopupShownTime = value; StoreDate(LastRatingPopupShownTimeKey, value); } }
    public DateTime NextADAnimalEnableTime { get => m_nextADAnimalEnableTime; set { m_nextADAnimalEnableTime = value; StoreDate(NextADAnimalEnableTimeKey, value); } }
    public DateTime LastPushAgreementPopupShowingTime { get => m_lastPushAgreementPopupShowingTime; set { m_lastPushAgreementPopupShowingTime = value; StoreDate(LastPushAgreementPopupShowingTimeKey, value); } }
    public DateTime LastAttendanceTime { get => m_lastAttendanceTime; set { m_lastAttendanceTime = value; StoreDate(LastAttendanceTimeKey, value); } }
    public DateTime LastRankingReward { get => m_lastRankingReward; set { m_lastRankingReward = value; StoreDate(LastRankingRewardKey, value); } }

    /// <summary>Saves a date as the decimal text of its ticks; the store makes that text only when it is read.</summary>
    private void StoreDate(string key, DateTime value) => Store.SetString(key, value.Ticks);

    /// <summary>A stored date, or none when the key is absent or empty; anything but tick text is a corrupt save.</summary>
    private DateTime? ReadDate(string key)
    {
        string text = Store.GetString(key, "");
        if (text.Length == 0) return null;
        if (TryParseTicks(text, out var date)) return date;
        throw new FormatException($"Saved \"{key}\" is not a date: \"{text}\"");
    }

    private static bool TryParseTicks(string text, out DateTime date)
    {
        date = default;
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks)) return false;
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) return false;
        date = new DateTime(ticks, DateTimeKind.Local);
        return true;
    }

    private double ReadCurrency(string key)
    {
        string text = Store.GetString(key, "0");
        try { return text.ToCurrencyDouble(); }
        catch (FormatException e) { throw new FormatException($"Failed currency string: saved \"{key}\" is \"{text}\"", e); }
    }

    // ---- Start ----------------------------------------------------------------------------

    public override void Initialize()
    {
        // 1. Play-time stamp delay.
        remainingSaveLastPlayedTimeDelay = autoSaveLastPlayedTimeDelay;
        // 2. Old push switch.
        m_push = Store.GetInt(PushKey, 1) == 1;
        // 3. The first monster is always discovered.
        Store.SetInt(CollectKey(1), 1);

        // 4. Progress and currencies.
        var consts = PlayerConstants.Current;
        m_lastEnabledPetId = Store.GetInt(LastEnabledPetIdKey, 1);
        m_lastFeverPetId = Store.GetInt(LastFeverPetIdKey, 1);
        m_level = Store.GetInt(LevelKey, 1);
        m_jewel = ReadCurrency(JewelKey);
        m_gold = ReadCurrency(GoldKey);
        m_lastClearStage = Store.GetInt(LastClearStageKey, 0);
        m_specialCount = Store.GetInt(SpecialCountKey, consts.firstSpecialSummon);
        m_specialSkill = Store.GetInt(SpecialSkillKey, consts.Fireball);
        m_resetCount = Store.GetInt(ResetCountKey, 0);
        m_exp = Store.GetInt(ExpKey, 0);

        // 5. A plain summon makes the monster of the summon grade.
        CurrentPetId = (int)Data.PassiveDataStorage.GetPassiveValue(PASSIVE_TYPE.UPGRADESUMMON);

        // 6. Summon gauge and the jewel bonus cooldown.
        m_purchaseAnimalCooltime = Store.GetInt(PurchaseAnimalCooltimeKey, 0);
        m_mainADJewelTime = Store.GetInt(MainADJewelTimeKey, 0);

        // 7. Dates; the two daily-reward dates store their defaults at once.
        var now = Now;
        if (ReadDate(LastDailyRewardReceivedTimeKey) is { } received) m_lastDailyRewardReceivedTime = received;
        else LastDailyRewardReceivedTime = CommonLogic.GetNextResetTime(now, 0);
        if (ReadDate(LastDailyEveningRewardReceivedTimeKey) is { } evening) m_lastDailyEveningRewardReceivedTime = evening;
        else LastDailyEveningRewardReceivedTime = now.AddDays(-1);
        m_lastRatingPopupShownTime = ReadDate(LastRatingPopupShownTimeKey) ?? now.AddDays(-1);
        m_nextADAnimalEnableTime = ReadDate(NextADAnimalEnableTimeKey) ?? now;
        m_lastPushAgreementPopupShowingTime = ReadDate(LastPushAgreementPopupShowingTimeKey) ?? now.AddDays(-1);
        m_lastAttendanceTime = ReadDate(LastAttendanceTimeKey) ?? now.AddDays(-1);
        m_lastRankingReward = ReadDate(LastRankingRewardKey) ?? now.AddDays(-1);

        // 8. Summon charges (a new player starts full).
        m_purchaseAnimalCount = Store.GetInt(PurchaseAnimalCountKey, GetMaximumPurchaseAnimalCount());

        // 9. Pets and equipment.
        LoadPetIDs();
        LoadWeapon();

        // 10. Cooldowns and the rest of the progress.
        m_dungeonGoldRemainingTime = Store.GetInt(DungeonGoldRemainingTimeKey, 0);
        m_dungeonSummonRemainingTime = Store.GetInt(DungeonSummonRemainingTimeKey, 0);
        m_dungeonJewelRemainingTime = Store.GetInt(DungeonJewelRemainingTimeKey, 0);
        m_lastClearDragon = Store.GetInt(LastClearDragonKey, 0);
        m_fireBallADRemainingTime = Store.GetInt(FireBallADRemainingTimeKey, 0);
        m_specialSummonADRemainingTime = Store.GetInt(SpecialSummonADRemainingTimeKey, 0);
        m_autoSummonRemainTime = Store.GetInt(AutoSummonRemainTimeKey, 0);
        m_equipWeapon = Store.GetInt(EquipWeaponKey, 0);
        m_summonLevel = Store.GetInt(SummonLevelKey, 1);
        m_summonExp = Store.GetInt(SummonExpKey, 0);
        m_equipSummon = Store.GetInt(EquipSummonKey, consts.firstEquipSummon);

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

        // 12. A new daily period clears the play time and the taken gifts.
        m_dailyRewardTime = Store.GetInt(DailyRewardTimeKey, 0);
        var lastCounted = ReadDate(LastDailyRewardTimeKey) ?? now.AddDays(-1);
        if (lastCounted < CommonLogic.GetLastResetTime(now, DailyResetHour))
        {
            m_dailyRewardTime = 0f;
            for (int i = 1; i <= 6; i++) Store.SetInt(string.Format(CultureInfo.InvariantCulture, DailyRewardKeyFormat, i), 0);
        }

        // 13. Country codes from the device.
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
        Store.SetString(PetIdsKey, Store.GetString(PetIdsKey, "") + "," + id.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Removes one pet of that id (none when absent); the stored list changes only with <paramref name="autoSave"/>.</summary>
    public void RemovePet(int id, bool autoSave)
    {
        PetIDs.Remove(id);
        if (autoSave) SavePetIDs();
    }

    public void SavePetIDs() => Store.SetString(PetIdsKey, JoinIds(PetIDs));

    public int GetPetCount(int id) => CountOf(PetIDs, id);

    /// <summary>Reads the owned pets; every pet owned counts as discovered.</summary>
    public void LoadPetIDs()
    {
        PetIDs = ParseIds(Store.GetString(PetIdsKey, ""));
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

    /// <summary>Reads the owned equipment; every player owns equipment 1.</summary>
    public void LoadWeapon()
    {
        WeaponIDs = ParseIds(Store.GetString(WeaponIdsKey, ""));
        if (WeaponIDs.Count == 0) AddWeapon(1);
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
