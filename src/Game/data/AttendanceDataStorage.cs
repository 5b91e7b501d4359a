namespace Kestrel.Game;

/// <summary>One day of the attendance calendar (the id is the day).</summary>
public sealed class AttendanceData
{
    public int id { get; init; }
    /// <summary>Reward type; for <see cref="REWARD_TYPE.MONSTER"/> <see cref="param"/> is the pet id.</summary>
    public int type { get; init; }
    public int amount { get; init; }
    public int param { get; init; }

    public static AttendanceData Read(int id, PList p) => new()
    {
        id = id,
        type = p.GetInt("type"),
        amount = p.GetInt("amount"),
        param = p.GetInt("param"),
    };
}

/// <summary>The attendance calendar, file "Attendance".</summary>
public sealed class AttendanceDataStorage : LogicDataStorageBase
{
    private readonly RecordMap<AttendanceData> m_attendanceDataDic = new();

    public AttendanceDataStorage() : base("Attendance") { }

    public IReadOnlyDictionary<int, AttendanceData> attendanceDataDic => m_attendanceDataDic;

    public override void Load(PList plist) => ReadRecords(plist, m_attendanceDataDic, AttendanceData.Read);

    /// <summary>Every day in file order.</summary>
    public IReadOnlyList<AttendanceData> GetAttendanceList() => m_attendanceDataDic.Records;

    public AttendanceData? GetAttendanceData(int day) => m_attendanceDataDic.Get(day);
}
