/*
 * Turns the dragon-trial property list into typed records: Load passes each entry through
 * DragonTrialsData.Read and files the results in one map, which the lookups then query, so they
 * find records only after Load.
 */
namespace Kestrel.Game;

/// <summary>One rung of the dragon-trial ladder; lookups use the id.</summary>
public sealed class DragonTrialsData
{
    public int id { get; init; }
    public int level { get; init; }
    public int bossid { get; init; }
    /// <summary>
    /// Written in the file as currency text such as "12.5C"; DataRead.Currency turns it into a
    /// number and throws a DataFileException naming the key when the text is malformed.
    /// </summary>
    public double bosshp { get; init; }
    public float bossscale { get; init; }
    public int background { get; init; }
    /// <summary>Battle time limit in seconds.</summary>
    public float time { get; init; }
    /// <summary>Passive type this trial's clear adds to.</summary>
    public int skillid { get; init; }
    public float skillvalue { get; init; }

    public static DragonTrialsData Read(int id, PList p) => new()
    {
        id = id,
        level = p.GetInt("level"),
        bossid = p.GetInt("bossid"),
        bosshp = DataRead.Currency(p, "bosshp"),
        bossscale = p.GetFloat("bossscale"),
        background = p.GetInt("background"),
        time = p.GetFloat("time"),
        skillid = p.GetInt("skillid"),
        skillvalue = p.GetFloat("skillvalue"),
    };
}

/// <summary>The dragon-trial table, file "DragonTrials".</summary>
public sealed class DragonTrialsDataStorage : LogicDataStorageBase
{
    private readonly RecordMap<DragonTrialsData> m_dragonTrialsDatas = new();

    /// <summary>
    /// DataPreload.Tables lists the same name, so change both together to keep the file read ahead.
    /// </summary>
    public DragonTrialsDataStorage() : base("DragonTrials") { }

    public IReadOnlyDictionary<int, DragonTrialsData> DragonTrialsDatas => m_dragonTrialsDatas;

    public override void Load(PList plist) => ReadRecords(plist, m_dragonTrialsDatas, DragonTrialsData.Read);

    /// <summary>
    /// The argument is matched against the record's id, not its level field: a record with id 7 and
    /// level 3 is found by 7.
    /// </summary>
    public DragonTrialsData? GetDragonData(int level) => m_dragonTrialsDatas.Get(level);

    /// <summary>The number of trials.</summary>
    public int GetLast() => m_dragonTrialsDatas.Count;
}
