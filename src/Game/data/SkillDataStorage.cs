/*
 * Turns skill records into objects kept by id: Load passes SkillData.Read to the base reader along
 * with the map that the lookups use.
 */
namespace Kestrel.Game;

/// <summary>A skill description (the texts shown come from the string bag).</summary>
public sealed class SkillData
{
    public int id { get; init; }
    public int type { get; init; }
    public string desc { get; init; } = "";
    public double value { get; init; }

    /// <summary>
    /// The id comes from the caller; only the other values are read from the record.
    /// </summary>
    public static SkillData Read(int id, PList p) => new()
    {
        id = id,
        type = p.GetInt("type"),
        desc = p.GetString("desc"),
        value = p.GetDouble("value"),
    };
}

/// <summary>The skill table, file "Skill".</summary>
public sealed class SkillDataStorage : LogicDataStorageBase
{
    private readonly RecordMap<SkillData> m_skillDict = new();

    public SkillDataStorage() : base("Skill") { }

    public IReadOnlyDictionary<int, SkillData> SkillDict => m_skillDict;

    public override void Load(PList plist) => ReadRecords(plist, m_skillDict, SkillData.Read);

    /// <summary>
    /// An unknown id gives null here, while indexing SkillDict with it throws KeyNotFoundException.
    /// </summary>
    public SkillData? GetSkillData(int id) => m_skillDict.Get(id);
}
