using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Kestrel.Game;

/// <summary>Records by id that remember the order they were added in (the file order).</summary>
public sealed class RecordMap<T> : IReadOnlyDictionary<int, T> where T : class
{
    private readonly Dictionary<int, T> m_byId = new();
    private readonly List<int> m_ids = new();
    private readonly List<T> m_records = new();

    public int Count => m_records.Count;
    /// <summary>Records in file order.</summary>
    public IReadOnlyList<T> Records => m_records;
    /// <summary>Ids in file order.</summary>
    public IEnumerable<int> Keys => m_ids;
    public IEnumerable<T> Values => m_records;
    public T this[int id] => m_byId[id];

    public void Add(int id, T record)
    {
        if (!m_byId.TryAdd(id, record)) throw new DataFileException($"Duplicate id {id}");
        m_ids.Add(id);
        m_records.Add(record);
    }

    public void Clear() { m_byId.Clear(); m_ids.Clear(); m_records.Clear(); }

    /// <summary>The record with that id, or none.</summary>
    public T? Get(int id) => m_byId.GetValueOrDefault(id);
    public bool ContainsKey(int id) => m_byId.ContainsKey(id);
    public bool TryGetValue(int id, [MaybeNullWhen(false)] out T value) => m_byId.TryGetValue(id, out value);

    public IEnumerator<KeyValuePair<int, T>> GetEnumerator()
    {
        for (int i = 0; i < m_ids.Count; i++) yield return new KeyValuePair<int, T>(m_ids[i], m_records[i]);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
