using System.Globalization;

namespace Kestrel.Game;

/// <summary>A piece of Dragon Knight equipment.</summary>
public sealed class DKEquipmentData
{
    /// <summary>Text key of a grade's name ({0} = the grade).</summary>
    public const string GradeNameKeyFormat = "ui.dragonknight.grade.{0}";

    /// <summary>
    /// Looks a screen text up by key in the current world's string bag; while none is loaded (tools) the
    /// key itself is returned.
    /// </summary>
    public static string Localize(string key) => TextServices.StringBag?.GetString(key) ?? key;

    public int id { get; init; }
    public int grade { get; init; }
    /// <summary>Step within the grade.</summary>
    public int subgrade { get; init; }
    /// <summary>The Dragon Knight's look with this equipment.</summary>
    public string dkprefab { get; init; } = "";
    public string thumbnail { get; init; } = "";
    /// <summary>Skill of the equipment; 4 adds to attack.</summary>
    public int skillid { get; init; }
    public double skillvalue { get; init; }

    public static DKEquipmentData Read(int id, PList p) => new()
    {
        id = id,
        grade = p.GetInt("grade"),
        subgrade = p.GetInt("subgrade"),
        dkprefab = p.GetString("dkprefab"),
        thumbnail = p.GetString("thumbnail"),
        skillid = p.GetInt("skillid"),
        skillvalue = p.GetDouble("skillvalue"),
    };

    /// <summary>The letter of the sub-grade: 4 "S", 3 "A", 2 "B", any other "C".</summary>
    public string GradeText() => subgrade switch
    {
        4 => "S",
        3 => "A",
        2 => "B",
        _ => "C",
    };

    /// <summary>The letter of the grade: 2 "D" … 5 "A"; 6 is the grade's own name in white; any other "E".</summary>
    public string GradeColorText()
    {
        string name = Localize(string.Format(CultureInfo.InvariantCulture, GradeNameKeyFormat, grade));
        return grade switch
        {
            2 => "D",
            3 => "C",
            4 => "B",
            5 => "A",
            6 => $"<color=#FFFFFF>{name}</color>",
            _ => "E",
        };
    }
}

/// <summary>The Dragon Knight equipment, file "DKEquipment".</summary>
public sealed class DKEquipmentDataStorage : LogicDataStorageBase
{
    private readonly RecordMap<DKEquipmentData> m_equipDic = new();

    public DKEquipmentDataStorage() : base("DKEquipment") { }

    public IReadOnlyDictionary<int, DKEquipmentData> equipDic => m_equipDic;

    public override void Load(PList plist) => ReadRecords(plist, m_equipDic, DKEquipmentData.Read);

    public DKEquipmentData? GetEquipData(int id) => m_equipDic.Get(id);

    /// <summary>The first item in file order of that grade and sub-grade, or none.</summary>
    public DKEquipmentData? GetEquipData(int grade, int sub)
    {
        foreach (var e in m_equipDic.Records)
            if (e.grade == grade && e.subgrade == sub) return e;
        return null;
    }

    /// <summary>Every item in file order.</summary>
    public IReadOnlyList<DKEquipmentData> GetEquipmentList() => m_equipDic.Records;
}
