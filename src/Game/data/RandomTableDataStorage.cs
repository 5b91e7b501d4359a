namespace Kestrel.Game;

/// <summary>One possible result of a random table.</summary>
public sealed class RandomTableTargetData
{
    public int rewardtype { get; init; }
    /// <summary>Id of the result (an equipment grade, a tier, …).</summary>
    public int rewardid { get; init; }
    public int amount { get; init; }
    /// <summary>Relative weight.</summary>
    public int prob { get; init; }

    public static RandomTableTargetData Read(PList p) => new()
    {
        rewardtype = p.GetInt("rewardtype"),
        rewardid = p.GetInt("rewardid"),
        amount = p.GetInt("amount"),
        prob = p.GetInt("prob"),
    };
}

/// <summary>A random table: its entries as (weight, entry) pairs in file order, ready for a weighted draw.</summary>
public sealed class RandomTableData
{
    public int id { get; init; }
    public List<KeyValuePair<int, RandomTableTargetData>> probList { get; init; } = new();
}

/// <summary>The random tables, file "RandomTable" (loaded on first use): each id holds an array of entries.</summary>
public sealed class RandomTableDataStorage : LogicDataStorageBase
{
    private readonly RecordMap<RandomTableData> m_randomTableDataDict = new();

    public RandomTableDataStorage() : base("RandomTable") { }

    public IReadOnlyDictionary<int, RandomTableData> RandomTableDatas => m_randomTableDataDict;

    public override void Load(PList plist)
    {
        m_randomTableDataDict.Clear();
        foreach (var (key, value) in plist.Entries)
        {
            int id = ParseId(key);
            if (m_randomTableDataDict.ContainsKey(id)) throw new DataFileException($"Duplicate id {id}");
            if (value is not List<object> entries) throw new DataFileException($"Table {key} is {PList.KindName(value)}, expected array");
            var table = new RandomTableData { id = id };
            for (int i = 0; i < entries.Count; i++)
            {
                if (entries[i] is not PList entry) throw new DataFileException($"Table {id} entry {i} is {PList.KindName(entries[i])}, expected dict");
                RandomTableTargetData target;
                try { target = RandomTableTargetData.Read(entry); }
                catch (DataFileException e) when (e.FileName is null) { throw new DataFileException($"Table {id} entry {i}: {e.Message}", null, e); }
                table.probList.Add(new KeyValuePair<int, RandomTableTargetData>(target.prob, target));
            }
            m_randomTableDataDict.Add(id, table);
        }
    }

    /// <summary>The table with that id; a missing table is an error of the data.</summary>
    public RandomTableData GetRandomTableData(int id) =>
        m_randomTableDataDict.Get(id) ?? throw new KeyNotFoundException($"Random table {id} is not in \"{FileName}\"");

    public bool TryGetRandomTableData(int id, out RandomTableData table)
    {
        table = m_randomTableDataDict.Get(id)!;
        return table is not null;
    }
}
