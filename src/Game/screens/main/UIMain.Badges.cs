using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The badges of the feature buttons: a day of attendance to claim, an epic pet the jewels can buy,
/// an equipment draw held, a growth reward reached, a play-time gift unlocked, the day's ranking
/// reward, and a tier of the running event reached. They are checked every frame while the main
/// screen shows (through the play time), so the store keys of the tables' rows are made once.
/// </summary>
public sealed partial class UIMain
{
    public const string AttendanceKey = "attendance";
    public const int DailyResetHour = 9;

    /// <summary>The rows the badges walk, with their store keys, made on first use (the tables are read-only).</summary>
    private sealed class BadgeRows
    {
        public (MonsterData monster, string collectKey)[] Epics = Array.Empty<(MonsterData, string)>();
        public (GrowthData row, string freeKey, string eliteKey)[] Growth = Array.Empty<(GrowthData, string, string)>();
        public (DailyRewardData row, string key)[] Daily = Array.Empty<(DailyRewardData, string)>();
        public (ADRewardData row, string countKey, string[] tierKeys)[] Events = Array.Empty<(ADRewardData, string, string[])>();
        public int AttendanceDays;
    }

    private BadgeRows? m_badgeRows;

    private BadgeRows Rows()
    {
        if (m_badgeRows is { } made) return made;
        var data = LogicDataManager.In(World);
        var rows = new BadgeRows();
        var epics = new List<(MonsterData, string)>();
        foreach (var m in data.MonsterDataStorage.GetMonsterDataList(3)) epics.Add((m, UserManager.CollectKey(m.id)));
        rows.Epics = epics.ToArray();
        var growth = data.GrowthDataStorage.GetGrowthList();
        rows.Growth = new (GrowthData, string, string)[growth.Count];
        for (int i = 0; i < growth.Count; i++)
            rows.Growth[i] = (growth[i], GrowthFreeKey(growth[i].stage), GrowthEliteKey(growth[i].stage));
        var daily = data.DailyRewardDataStorage.GetDailyRewardList();
        rows.Daily = new (DailyRewardData, string)[daily.Count];
        for (int i = 0; i < daily.Count; i++)
            rows.Daily[i] = (daily[i], string.Format(System.Globalization.CultureInfo.InvariantCulture, UserManager.DailyRewardKeyFormat, daily[i].id));
        var events = new List<(ADRewardData, string, string[])>();
        foreach (var (id, e) in data.ADRewardDataStorage.adrewardDataDic)
        {
            var tiers = new string[e.Counts.Count];
            for (int t = 0; t < tiers.Length; t++) tiers[t] = BoardTierKey(id, t + 1);
            events.Add((e, ADManager.AdRewardCountKey(id), tiers));
        }
        rows.Events = events.ToArray();
        rows.AttendanceDays = data.AttendanceDataStorage.GetAttendanceList().Count;
        return m_badgeRows = rows;
    }

    /// <summary>Store keys of a growth row's claims ({0} = the row's stage) and of an event tier's claim.</summary>
    public static string GrowthFreeKey(int stage) => "free" + stage.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string GrowthEliteKey(int stage) => "elite" + stage.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string BoardTierKey(int eventId, int tier) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "adreward{0}_{1}", eventId, tier);

    private DateTime LastReset => CommonLogic.GetLastResetTime(World.Device.Now, DailyResetHour);

    /// <summary>The event running now, or none.</summary>
    private ADRewardData? ActiveBoardEvent() => ActiveBoardRow() is { } r ? r.row : null;

    private (ADRewardData row, string countKey, string[] tierKeys)? ActiveBoardRow()
    {
        if (!LogicDataManager.ExistsIn(World)) return null;
        var now = World.Device.Now;
        var events = Rows().Events;
        for (int i = 0; i < events.Length; i++)
            if (events[i].row.IsActive(now)) return events[i];
        return null;
    }

    /// <summary>A day of the calendar can be claimed: days are left and none was claimed since the last 09:00.</summary>
    public bool AttendanceDotWanted(UserManager u) =>
        Features.IsAvailable(MainFeature.Attendance)
        && World.Store.GetInt(AttendanceKey, 0) < Rows().AttendanceDays && u.LastAttendanceTime < LastReset;

    /// <summary>An epic pet not collected yet is for sale and the jewels pay for it.</summary>
    public bool CollectionDotWanted(UserManager u)
    {
        var epics = Rows().Epics;
        var store = World.Store;
        for (int i = 0; i < epics.Length; i++)
        {
            var (m, key) = epics[i];
            if (m.pricetype != 0 && m.price <= u.Jewel && !store.HasKey(key)) return true;
        }
        return false;
    }

    /// <summary>An equipment draw is held and the knight's stage is cleared.</summary>
    public bool EquipSummonDotWanted(UserManager u) =>
        Features.IsAvailable(MainFeature.Equipment) && u.EquipSummon >= 1 && u.LastClearStage >= Consts.DKUnlockCondition;

    /// <summary>A growth row reached by the stages has a reward left to claim.</summary>
    public bool GrowthDotWanted(UserManager u)
    {
        if (!Features.IsAvailable(MainFeature.Growth)) return false;
        var rows = Rows().Growth;
        var store = World.Store;
        // It reads only the claims and the last cleared stage: the answer holds until either changes.
        if (m_growthSeen is { } seen && seen.Version == store.Version && seen.Stage == u.LastClearStage && ReferenceEquals(seen.Rows, rows))
            return seen.Wanted;
        bool wanted = false;
        for (int i = 0; i < rows.Length && !wanted; i++)
        {
            var (row, free, elite) = rows[i];
            if (row.stage <= u.LastClearStage && (store.GetInt(free, 0) != 1 || store.GetInt(elite, 0) != 1)) wanted = true;
        }
        m_growthSeen = (store.Version, u.LastClearStage, rows, wanted);
        return wanted;
    }

    private (long Version, int Stage, (GrowthData row, string freeKey, string eliteKey)[] Rows, bool Wanted)? m_growthSeen;

    /// <summary>A play-time gift is unlocked and not claimed today.</summary>
    public bool DailyRewardDotWanted(UserManager u)
    {
        if (!Features.IsAvailable(MainFeature.DailyReward)) return false;
        long seconds = (long)u.DailyRewardTime;
        var rows = Rows().Daily;
        var store = World.Store;
        for (int i = 0; i < rows.Length; i++)
            if (seconds >= rows[i].row.minute * 60L && store.GetInt(rows[i].key, 0) != 1) return true;
        return false;
    }

    /// <summary>The day's ranking reward has not been taken since the last 09:00.</summary>
    public bool RankingDotWanted(UserManager u) =>
        Features.IsAvailable(MainFeature.Ranking) && RankingBt.Shown && u.LastRankingReward < LastReset;

    /// <summary>The running event has a tier reached and not claimed.</summary>
    public bool BoardDotWanted()
    {
        if (!Features.IsAvailable(MainFeature.Board) || ActiveBoardRow() is not { } e) return false;
        int count = World.Store.GetInt(e.countKey, 0);
        var counts = e.row.Counts;
        for (int t = 0; t < counts.Count && t < e.tierKeys.Length; t++)
            if (count >= counts[t] && World.Store.GetInt(e.tierKeys[t], 0) != 1) return true;
        return false;
    }

    /// <summary>The badges of the feature buttons behind the gate, in the table's order; the event
    /// board's badge stays as it was while the gate is closed.</summary>
    private void SetFeatureDots(UserManager u, bool gate)
    {
        if (CollectionRedDot is null || !LogicDataManager.ExistsIn(World)) return;
        SetDot(CollectionRedDot, gate && CollectionDotWanted(u));
        SetDot(EquipSummonRedDot, gate && EquipSummonDotWanted(u));
        SetDot(GrowthDot, gate && GrowthDotWanted(u));
        SetDot(DailyRewardDot, gate && DailyRewardDotWanted(u));
        SetDot(RankingDot, gate && RankingDotWanted(u));
        if (gate) SetDot(ADRewardDot, BoardDotWanted());
    }
}

/// <summary>Makes its object pop in when it is shown: it grows from nothing past its size and settles.</summary>
public sealed class UIPopIn : Component
{
    public const float Seconds = 0.32f;
    private float m_t = 1f;
    private Vector3 m_base = Vector3.One;
    private bool m_hasBase;

    protected override void OnEnable()
    {
        if (!m_hasBase) { m_base = Transform.LocalScale; m_hasBase = true; }
        m_t = 0f;
        Transform.LocalScale = new Vector3(0.01f, 0.01f, m_base.Z);
    }

    protected override void Update()
    {
        if (m_t >= 1f) return;
        m_t = MathF.Min(1f, m_t + World.Clock.UnscaledDeltaTime / Seconds);
        float f = Easing.Evaluate(Ease.OutBack, m_t);
        Transform.LocalScale = new Vector3(m_base.X * f, m_base.Y * f, m_base.Z);
    }

    protected override void OnDisable()
    {
        m_t = 1f;
        if (m_hasBase) Transform.LocalScale = m_base;
    }
}
