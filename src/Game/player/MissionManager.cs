using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game;

/// <summary>
/// The mission chain: one mission is current; the steps other parts of the game report are counted for
/// it when they are of its kind, and a complete mission pays its rewards and makes the next one current.
/// After the last mission nothing is current for good.
/// <para>Saved under "lastmission" (the current mission's id; one past the last when all are done) and
/// "missioncount" (the steps counted for it). A count, and a claim with its rewards and the move to the
/// next mission, each change the store within one frame, so they reach the save in the same commit:
/// a game stopped at any moment has counted a step wholly or not at all, and has paid a mission
/// together with moving past it, never one without the other.</para>
/// </summary>
public sealed class MissionManager : TMonoSingleton<MissionManager>, IMissions
{
    public const string LastMissionKey = "lastmission";
    public const string MissionCountKey = "missioncount";

    /// <summary>The current mission, or none when every mission is done (or the table is empty).</summary>
    public MissionData? CurrentMission
    {
        get { EnsureLoaded(); return m_current; }
        private set => m_current = value;
    }

    private MissionData? m_current;
    private bool m_loaded;

    /// <summary>Raised after a step is counted for the current mission and after a claim.</summary>
    public event Action? Changed;

    private MissionDataStorage? Table => LogicDataManager.ExistsIn(World) ? LogicDataManager.In(World).MissionDataStorage : null;

    public override void Initialize() => EnsureLoaded();

    /// <summary>Reads the current mission from the save again (after the save was changed underneath, as a staged scene does).</summary>
    public void Reload()
    {
        m_loaded = false;
        EnsureLoaded();
        Changed?.Invoke();
    }

    /// <summary>Reads the current mission once the tables are there (the manager may be made before them).</summary>
    private void EnsureLoaded()
    {
        if (m_loaded || Table is not { } table) return;
        m_loaded = true;
        m_current = table.GetMissionData(World.Store.GetInt(LastMissionKey, 1));
    }

    /// <summary>The current mission, or none.</summary>
    public MissionData? GetCurrectMissionData() => CurrentMission;

    /// <summary>The steps saved for the current mission.</summary>
    public int MissionCount => World.Store.GetInt(MissionCountKey, 0);

    /// <summary>The current mission's progress: the steps counted, plus one when a pet or stage goal was
    /// already reached (so a goal met before its mission came up counts at once). 0 when none is current.</summary>
    public int Progress
    {
        get
        {
            if (CurrentMission is not { } m) return 0;
            int count = MissionCount;
            if (!UserManager.ExistsIn(World)) return count;
            var user = UserManager.In(World);
            if (m.type == (int)MISSION_TYPE.NEWMONSTER && user.LastEnabledPetId >= m.param) count++;
            else if (m.type == (int)MISSION_TYPE.STAGECLEAR && user.LastClearStage >= m.param) count++;
            return count;
        }
    }

    /// <summary>True when a mission is current and its goal is met.</summary>
    public bool IsComplete => CurrentMission is { } m && Progress >= m.amount;

    /// <summary>Counts one step when the current mission is of this kind (a pet or stage goal only from
    /// its parameter on). Steps of another kind are not kept for later missions.</summary>
    public void AddMissionCount(MISSION_TYPE type, int param)
    {
        if (CurrentMission is not { } m || m.type != (int)type) return;
        if ((type == MISSION_TYPE.NEWMONSTER || type == MISSION_TYPE.STAGECLEAR) && param < m.param) return;
        World.Store.SetInt(MissionCountKey, MissionCount + 1);
        Changed?.Invoke();
    }

    /// <summary>
    /// Claims the current mission when it is complete: its rewards in the table's order, then the next
    /// mission (none after the last, "lastmission" one past it). True when it was claimed.
    /// </summary>
    public bool ClearMission()
    {
        if (CurrentMission is not { } m || Progress < m.amount) return false;
        var user = UserManager.In(World);
        foreach (var (type, amount) in m.Rewards) user.AddReward(type, amount);
        // Even a mission that pays nothing starts the next one from no steps.
        World.Store.SetInt(MissionCountKey, 0);
        int next = m.id + 1;
        var table = Table;
        CurrentMission = table is not null && next <= table.GetMissionTotalCount() ? table.GetMissionData(next) : null;
        World.Store.SetInt(LastMissionKey, CurrentMission?.id ?? next);
        Changed?.Invoke();
        return true;
    }
}
