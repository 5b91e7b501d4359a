/*
 * Turns one flat dictionary of numbers into a single immutable record, where the other tables hold
 * many records by id. Constructing the storage does all the work: the base constructor joins
 * folder and file name, takes an already parsed dictionary from the preload or else loads and
 * parses the text, then calls the Load override, which has the record type copy each key into its
 * property. LogicDataManager has no member for this table, so whoever needs it creates it and
 * keeps it. Nothing is written back, and loading again swaps in a new record instead of changing
 * the old one.
 */
namespace Kestrel.Game;

/// <summary>The global tuning values of file "GlobalValue" (one record; kept for tools, the game reads the constant asset).</summary>
public sealed class GlobalValueData
{
    /// <summary>
    /// Levels and counts are floats like the rest because Read takes each value through GetFloat.
    /// Whole numbers up to 16,777,216 are exact in a float, so a level of 200 compares equal to the
    /// int 200, but using one as an index or an int needs a cast.
    /// </summary>
    public float MaxAnimalLevel { get; init; }
    public float MaxUserLevel { get; init; }
    public float AnimalUnlockGoldLevel { get; init; }
    public float AnimalUnlockAdsLevel { get; init; }
    public float AnimalUnlockJewelLevel { get; init; }
    /// <summary>
    /// Times are kept in whatever unit the file uses; Read converts nothing, so a caller has to
    /// know the unit.
    /// </summary>
    public float AutoBatchTime { get; init; }
    public float AutoBatchExecuteTime { get; init; }
    public float AutoMergeTime { get; init; }
    public float AutoMergeExecuteTime { get; init; }
    public float GoldAdsMultiple { get; init; }
    public float GoldAdsTime { get; init; }
    /// <summary>
    /// The key string in Read has this same spelling. Renaming the property leaves the key alone,
    /// but changing the key means changing the data file with it.
    /// </summary>
    public float LevelUpAdsLimiteUserLevel { get; init; }
    public float LevelUpAdsMultiple { get; init; }
    public float AnimalGetAdsLimitAnimalLevel { get; init; }
    public float AnimalGetAdsMultiple { get; init; }
    public float GiftBoxAdsAppearCycle { get; init; }
    public float FreeAnimalAdsAppearCycle { get; init; }
    public float FreeGoldAdsRewardTimeMultiple { get; init; }
    public float DailyGoldRewardTimeMultiple { get; init; }
    public float OfflineGoldTimeMax { get; init; }
    /// <summary>
    /// Stored as written, with no division by 100: a file value of 50 arrives here as 50, not 0.5.
    /// </summary>
    public float OfflineGoldPercent { get; init; }
    public float OfflineRewardEnableTime { get; init; }
    public float ADMergeSlotBoardCount { get; init; }
    public float SlotBoxAppearedDelay { get; init; }
    /// <summary>
    /// The four box weights are copied one by one and not scaled to a common total, so code that
    /// draws by weight has to work from their sum.
    /// </summary>
    public float SlotAnimalBoxWeight { get; init; }
    public float SlotADAnimalBoxWeight { get; init; }
    public float SlotGoldBoxWeight { get; init; }
    public float SlotADGoldBoxWeight { get; init; }
    public float SlotAnimalBoxAdjustedGrade { get; init; }
    public float SlotADAnimalBoxAdjustedGrade { get; init; }
    public float SlotGoldBoxAdjustedGold { get; init; }
    public float SlotADGoldBoxAdjustedGold { get; init; }
    public float SlotMaxBox { get; init; }
    public float TutorialFriendAnimalUnlockLevel { get; init; }
    public float TutorialUpgradeUnlockLevel { get; init; }
    public float MainViewRewardADCooltime { get; init; }
    public float MainViewRewardADCashAmount { get; init; }
    public float TutorialBoosterUnlockLevel { get; init; }
    public float RatePopupLevel { get; init; }
    public float DailyGem { get; init; }
    public float LimitedFriendAnimalButtonEnableSeconds { get; init; }
    public float GoldSkillDelay { get; init; }
    public float GoldSkillMax { get; init; }
    public float GoldSkillFirst { get; init; }
    public float GoldSkillTutorialLevel { get; init; }
    public float GoldSkillPercent { get; init; }
    /// <summary>
    /// Another value needs both a property and its line in Read; a property without that line still
    /// compiles and stays 0.
    /// </summary>
    public float AnimalEventLevel { get; init; }

    /// <summary>Reads the record; every key is a real.</summary>
    public static GlobalValueData Read(PList p) => new()
    {
        MaxAnimalLevel = p.GetFloat("MaxAnimalLevel"),
        MaxUserLevel = p.GetFloat("MaxUserLevel"),
        AnimalUnlockGoldLevel = p.GetFloat("AnimalUnlockGoldLevel"),
        AnimalUnlockAdsLevel = p.GetFloat("AnimalUnlockAdsLevel"),
        AnimalUnlockJewelLevel = p.GetFloat("AnimalUnlockJewelLevel"),
        AutoBatchTime = p.GetFloat("AutoBatchTime"),
        AutoBatchExecuteTime = p.GetFloat("AutoBatchExecuteTime"),
        AutoMergeTime = p.GetFloat("AutoMergeTime"),
        AutoMergeExecuteTime = p.GetFloat("AutoMergeExecuteTime"),
        GoldAdsMultiple = p.GetFloat("GoldAdsMultiple"),
        GoldAdsTime = p.GetFloat("GoldAdsTime"),
        LevelUpAdsLimiteUserLevel = p.GetFloat("LevelUpAdsLimiteUserLevel"),
        LevelUpAdsMultiple = p.GetFloat("LevelUpAdsMultiple"),
        AnimalGetAdsLimitAnimalLevel = p.GetFloat("AnimalGetAdsLimitAnimalLevel"),
        AnimalGetAdsMultiple = p.GetFloat("AnimalGetAdsMultiple"),
        GiftBoxAdsAppearCycle = p.GetFloat("GiftBoxAdsAppearCycle"),
        FreeAnimalAdsAppearCycle = p.GetFloat("FreeAnimalAdsAppearCycle"),
        FreeGoldAdsRewardTimeMultiple = p.GetFloat("FreeGoldAdsRewardTimeMultiple"),
        DailyGoldRewardTimeMultiple = p.GetFloat("DailyGoldRewardTimeMultiple"),
        OfflineGoldTimeMax = p.GetFloat("OfflineGoldTimeMax"),
        OfflineGoldPercent = p.GetFloat("OfflineGoldPercent"),
        OfflineRewardEnableTime = p.GetFloat("OfflineRewardEnableTime"),
        ADMergeSlotBoardCount = p.GetFloat("ADMergeSlotBoardCount"),
        SlotBoxAppearedDelay = p.GetFloat("SlotBoxAppearedDelay"),
        SlotAnimalBoxWeight = p.GetFloat("SlotAnimalBoxWeight"),
        SlotADAnimalBoxWeight = p.GetFloat("SlotADAnimalBoxWeight"),
        SlotGoldBoxWeight = p.GetFloat("SlotGoldBoxWeight"),
        SlotADGoldBoxWeight = p.GetFloat("SlotADGoldBoxWeight"),
        SlotAnimalBoxAdjustedGrade = p.GetFloat("SlotAnimalBoxAdjustedGrade"),
        SlotADAnimalBoxAdjustedGrade = p.GetFloat("SlotADAnimalBoxAdjustedGrade"),
        SlotGoldBoxAdjustedGold = p.GetFloat("SlotGoldBoxAdjustedGold"),
        SlotADGoldBoxAdjustedGold = p.GetFloat("SlotADGoldBoxAdjustedGold"),
        SlotMaxBox = p.GetFloat("SlotMaxBox"),
        TutorialFriendAnimalUnlockLevel = p.GetFloat("TutorialFriendAnimalUnlockLevel"),
        TutorialUpgradeUnlockLevel = p.GetFloat("TutorialUpgradeUnlockLevel"),
        MainViewRewardADCooltime = p.GetFloat("MainViewRewardADCooltime"),
        MainViewRewardADCashAmount = p.GetFloat("MainViewRewardADCashAmount"),
        TutorialBoosterUnlockLevel = p.GetFloat("TutorialBoosterUnlockLevel"),
        RatePopupLevel = p.GetFloat("RatePopupLevel"),
        DailyGem = p.GetFloat("DailyGem"),
        LimitedFriendAnimalButtonEnableSeconds = p.GetFloat("LimitedFriendAnimalButtonEnableSeconds"),
        GoldSkillDelay = p.GetFloat("GoldSkillDelay"),
        GoldSkillMax = p.GetFloat("GoldSkillMax"),
        GoldSkillFirst = p.GetFloat("GoldSkillFirst"),
        GoldSkillTutorialLevel = p.GetFloat("GoldSkillTutorialLevel"),
        GoldSkillPercent = p.GetFloat("GoldSkillPercent"),
        AnimalEventLevel = p.GetFloat("AnimalEventLevel"),
    };
}

/// <summary>The "GlobalValue" file, loaded from the folder given: the top-level dictionary is the record.</summary>
public sealed class GlobalValueDataStorage : LogicDataStorageBase
{
    /// <summary>
    /// The folder is joined to the name as plain text, so it must end in its separator: "Logic/"
    /// gives "Logic/GlobalValue", while "Logic" would give "LogicGlobalValue". A missing or
    /// malformed file throws out of this constructor, leaving the caller no storage object.
    /// </summary>
    public GlobalValueDataStorage(string folder) : base("GlobalValue", folder) { }

    /// <summary>
    /// Filled while the base constructor is still running, so assigning it in this class's
    /// constructor body would overwrite the loaded record. It is null only as long as no load has
    /// succeeded.
    /// </summary>
    public GlobalValueData? GlobalValueData { get; private set; }

    /// <summary>
    /// The name before Read resolves to the type, not to the property of the same name, so this
    /// works while the property is still null. The assignment comes after Read returns: if a reload
    /// throws, the earlier record stays in place.
    /// </summary>
    public override void Load(PList plist) => GlobalValueData = GlobalValueData.Read(plist);
}
