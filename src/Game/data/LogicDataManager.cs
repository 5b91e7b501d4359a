using Kestrel.Library;

namespace Kestrel.Game;

/// <summary>
/// Owns every data table. The string bag and fifteen tables are read when the manager is created at
/// boot; the passive and random tables on first use. Records handed out are shared and read-only.
/// </summary>
public sealed class LogicDataManager : TMonoSingleton<LogicDataManager>
{
    private StringBagStorage? m_stringBagStorage;
    private MonsterDataStorage? m_monsterDataStorage;
    private StageDataStorage? m_stageDataStorage;
    private UserLevelDataStorage? m_userLevelDataStorage;
    private SkillDataStorage? m_skillDataStorage;
    private MissionDataStorage? m_missionDataStorage;
    private ShopItemDataStorage? m_shopItemDataStorage;
    private AttendanceDataStorage? m_attendanceDataStorage;
    private DungeonDataStorage? m_dungeonDataStorage;
    private DragonTrialsDataStorage? m_dragonTrialsDataStorage;
    private DKEquipmentDataStorage? m_equipmentDataStorage;
    private SummonLevelDataStorage? m_summonLevelDataStorage;
    private GrowthDataStorage? m_growthDataStorage;
    private DailyRewardDataStorage? m_dailyRewardDataStorage;
    private ADRewardDataStorage? m_adRewardDataStorage;
    private PassiveDataStorage? m_passiveDataStorage;
    private RandomTableDataStorage? m_randomTableDataStorage;

    /// <summary>Set when the string-bag accessor had to make the string bag (after a reset).</summary>
    public bool EnableStringBag { get; set; }

    public override void Initialize()
    {
        m_stringBagStorage = new StringBagStorage();
        m_monsterDataStorage = new MonsterDataStorage();
        m_stageDataStorage = new StageDataStorage();
        m_userLevelDataStorage = new UserLevelDataStorage();
        m_skillDataStorage = new SkillDataStorage();
        m_missionDataStorage = new MissionDataStorage();
        m_shopItemDataStorage = new ShopItemDataStorage();
        m_attendanceDataStorage = new AttendanceDataStorage();
        m_dungeonDataStorage = new DungeonDataStorage();
        m_dragonTrialsDataStorage = new DragonTrialsDataStorage();
        m_equipmentDataStorage = new DKEquipmentDataStorage();
        m_summonLevelDataStorage = new SummonLevelDataStorage();
        m_growthDataStorage = new GrowthDataStorage();
        m_dailyRewardDataStorage = new DailyRewardDataStorage();
        m_adRewardDataStorage = new ADRewardDataStorage();
    }

    /// <summary>Drops the string bag; the next access makes a new one, which picks its language anew.</summary>
    public void ResetDataStorage() => m_stringBagStorage = null;

    /// <summary>The string bag when there is one (never makes one).</summary>
    public StringBagStorage? LoadedStringBag => m_stringBagStorage;

    public StringBagStorage StringBagStorage
    {
        get
        {
            if (m_stringBagStorage is null)
            {
                EnableStringBag = true;
                m_stringBagStorage = new StringBagStorage();
            }
            return m_stringBagStorage;
        }
    }

    public MonsterDataStorage MonsterDataStorage => m_monsterDataStorage ??= new MonsterDataStorage();
    public StageDataStorage StageDataStorage => m_stageDataStorage ??= new StageDataStorage();
    public UserLevelDataStorage UserLevelDataStorage => m_userLevelDataStorage ??= new UserLevelDataStorage();
    public SkillDataStorage SkillDataStorage => m_skillDataStorage ??= new SkillDataStorage();
    public MissionDataStorage MissionDataStorage => m_missionDataStorage ??= new MissionDataStorage();
    public ShopItemDataStorage ShopItemDataStorage => m_shopItemDataStorage ??= new ShopItemDataStorage();
    public AttendanceDataStorage AttendanceDataStorage => m_attendanceDataStorage ??= new AttendanceDataStorage();
    public DungeonDataStorage DungeonDataStorage => m_dungeonDataStorage ??= new DungeonDataStorage();
    public DragonTrialsDataStorage DragonTrialsDataStorage => m_dragonTrialsDataStorage ??= new DragonTrialsDataStorage();
    public DKEquipmentDataStorage EquipmentDataStorage => m_equipmentDataStorage ??= new DKEquipmentDataStorage();
    public SummonLevelDataStorage SummonLevelDataStorage => m_summonLevelDataStorage ??= new SummonLevelDataStorage();
    public GrowthDataStorage GrowthDataStorage => m_growthDataStorage ??= new GrowthDataStorage();
    public DailyRewardDataStorage DailyRewardDataStorage => m_dailyRewardDataStorage ??= new DailyRewardDataStorage();
    public ADRewardDataStorage ADRewardDataStorage => m_adRewardDataStorage ??= new ADRewardDataStorage();
    public PassiveDataStorage PassiveDataStorage => m_passiveDataStorage ??= new PassiveDataStorage();
    public RandomTableDataStorage RandomTableDataStorage => m_randomTableDataStorage ??= new RandomTableDataStorage();

    /// <summary>True once the passive table has been read.</summary>
    public bool IsPassiveDataLoaded => m_passiveDataStorage is not null;
    /// <summary>True once the random tables have been read.</summary>
    public bool IsRandomTableLoaded => m_randomTableDataStorage is not null;
}
