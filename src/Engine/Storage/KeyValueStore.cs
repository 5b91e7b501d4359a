using System.Globalization;

namespace Kestrel.Engine;

public enum StoredKind : byte { Int = 1, Float = 2, Text = 3 }

/// <summary>
/// One stored value: its kind and its content. A text may be held as a number (<see cref="OfDigits"/>):
/// its text is the number's invariant decimal digits, made only when <see cref="Text"/> is read, so
/// a number saved as text (a time stamp) costs no new string each time it is set. Two values are
/// equal when they hold the same content: the same integer, the same float, or the same text however
/// it is held, so the text "42" and the digits of 42 are equal (a backend gives back plain text, and
/// setting the same text again must write nothing), while "042" and 42 are not.
/// </summary>
public readonly struct StoredValue : IEquatable<StoredValue>
{
    private readonly string? m_text;
    private readonly bool m_digits;

    public StoredValue(StoredKind Kind, long Int, double Float, string? Text)
    {
        this.Kind = Kind; this.Int = Int; this.Float = Float; m_text = Text;
    }

    private StoredValue(long digits)
    {
        Kind = StoredKind.Text; Int = digits; m_digits = true;
    }

    public static StoredValue OfInt(int v) => new(StoredKind.Int, v, 0, null);
    public static StoredValue OfFloat(float v) => new(StoredKind.Float, 0, v, null);
    public static StoredValue OfText(string v) => new(StoredKind.Text, 0, 0, v);
    /// <summary>A text that is the invariant decimal digits of <paramref name="number"/> ("-" before a negative one).</summary>
    public static StoredValue OfDigits(long number) => new(number);

    public StoredKind Kind { get; }
    /// <summary>The integer of an integer value, or the number of a text held as digits.</summary>
    public long Int { get; }
    public double Float { get; }
    /// <summary>The text of a text value; one held as digits is formatted here, each time it is read.</summary>
    public string? Text => m_digits ? Int.ToString(CultureInfo.InvariantCulture) : m_text;
    /// <summary>A text held as a number (<see cref="OfDigits"/>); its <see cref="Int"/> is that number.</summary>
    public bool IsDigits => m_digits;

    public bool Equals(StoredValue other)
    {
        if (Kind != other.Kind) return false;
        switch (Kind)
        {
            case StoredKind.Int: return Int == other.Int;
            case StoredKind.Float: return Float.Equals(other.Float);
            case StoredKind.Text:
                if (m_digits && other.m_digits) return Int == other.Int;
                if (!m_digits && !other.m_digits) return string.Equals(m_text, other.m_text, StringComparison.Ordinal);
                var (number, text) = m_digits ? (Int, other.m_text) : (other.Int, m_text);
                return text is not null && DigitsEqual(number, text);
            default:
                return Int == other.Int && Float.Equals(other.Float) && m_digits == other.m_digits
                    && string.Equals(m_text, other.m_text, StringComparison.Ordinal);
        }
    }

    private static bool DigitsEqual(long number, string text)
    {
        Span<char> digits = stackalloc char[20];   // long.MinValue: a sign and 19 digits
        number.TryFormat(digits, out int length, default, CultureInfo.InvariantCulture);
        return text.AsSpan().SequenceEqual(digits[..length]);
    }

    public override bool Equals(object? obj) => obj is StoredValue v && Equals(v);

    public override int GetHashCode()
    {
        switch (Kind)
        {
            case StoredKind.Int: return HashCode.Combine(Kind, Int);
            case StoredKind.Float: return HashCode.Combine(Kind, Float);
            case StoredKind.Text:
                if (!m_digits) return HashCode.Combine(Kind, m_text is null ? 0 : string.GetHashCode(m_text.AsSpan()));
                Span<char> digits = stackalloc char[20];
                Int.TryFormat(digits, out int length, default, CultureInfo.InvariantCulture);
                return HashCode.Combine(Kind, string.GetHashCode(digits[..length]));
            default: return HashCode.Combine(Kind, Int, Float, m_text, m_digits);
        }
    }

    public static bool operator ==(StoredValue a, StoredValue b) => a.Equals(b);
    public static bool operator !=(StoredValue a, StoredValue b) => !a.Equals(b);

    public override string ToString() => Kind switch
    {
        StoredKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        StoredKind.Float => Float.ToString("R", CultureInfo.InvariantCulture),
        _ => Text ?? "",
    };
}

/// <summary>A change to write: a value for a key, or its deletion (value none).</summary>
public readonly record struct StoreChange(string Key, StoredValue? Value);

/// <summary>Where a <see cref="KeyValueStore"/> keeps its values between runs.</summary>
public interface IStoreBackend : IDisposable
{
    /// <summary>Every stored key and value.</summary>
    IEnumerable<KeyValuePair<string, StoredValue>> LoadAll();
    /// <summary>Writes the changes of one frame, all or nothing.</summary>
    void Commit(IReadOnlyList<StoreChange> changes);
    /// <summary>
    /// Keeps a copy of the save as last written, beside it and untouched from then on, before the game
    /// puts part of it right. <paramref name="reason"/> is a short word for why ("repair"), which a backend
    /// may use to name the copy. Returns where the copy went; none when this backend keeps no copies.
    /// Throws when the copy cannot be made (the save itself is left as it was).
    /// </summary>
    string? KeepCopy(string reason);
}

/// <summary>A backend in memory (tests). Survives a "restart" when the same instance is handed to a new world.</summary>
public sealed class MemoryStoreBackend : IStoreBackend
{
    public Dictionary<string, StoredValue> Data { get; } = new(StringComparer.Ordinal);
    public int Commits { get; private set; }
    public int WrittenChanges { get; private set; }
    /// <summary>The copies kept, oldest first: why, and what <see cref="Data"/> held then.</summary>
    public List<(string Reason, Dictionary<string, StoredValue> Data)> Copies { get; } = new();
    public IEnumerable<KeyValuePair<string, StoredValue>> LoadAll() => Data.ToArray();
    public string? KeepCopy(string reason)
    {
        Copies.Add((reason, new Dictionary<string, StoredValue>(Data, StringComparer.Ordinal)));
        return $"memory copy {Copies.Count} ({reason})";
    }
    public void Commit(IReadOnlyList<StoreChange> changes)
    {
        Commits++;
        WrittenChanges += changes.Count;
        for (int i = 0; i < changes.Count; i++)
        {
            var c = changes[i];
            if (c.Value is { } v) Data[c.Key] = v; else Data.Remove(c.Key);
        }
    }
    public void Dispose() { }
}

/// <summary>
/// Integers, floats and texts by case-sensitive key (a text may be given as a number, see <see cref="StoredValue.OfDigits"/>). Reads come from memory; the sets of one frame
/// are written together when the frame ends (<see cref="Commit"/>), so a process stopped at any
/// moment leaves the save as it was after some whole frame. A set that does not change the value
/// writes nothing. A key holds one kind: reading it as another kind gives the default.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    private readonly IStoreBackend m_backend;
    private readonly Dictionary<string, StoredValue> m_values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StoredValue?> m_pending = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StoredValue> m_saved = new(StringComparer.Ordinal);   // what the backend holds
    private readonly List<StoreChange> m_batch = new();
    private string? m_copy;
    private bool m_copyKept;

    public KeyValueStore(IStoreBackend backend)
    {
        m_backend = backend;
        foreach (var kv in backend.LoadAll()) { m_values[kv.Key] = kv.Value; m_saved[kv.Key] = kv.Value; }
    }

    public IStoreBackend Backend => m_backend;
    public int Count => m_values.Count;
    public int PendingCount => m_pending.Count;
    public IEnumerable<string> Keys => m_values.Keys;
    /// <summary>Raised when a commit fails; the frame's changes stay pending and are tried again next frame.</summary>
    public event Action<Exception>? CommitFailed;

    public bool HasKey(string key) => m_values.ContainsKey(key);

    /// <summary>Goes up each time a value is set to something else or deleted: what was worked out from
    /// the values holds while it stays the same.</summary>
    public long Version { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        m_values.TryGetValue(key, out var v) && v.Kind == StoredKind.Int ? (int)v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        m_values.TryGetValue(key, out var v) && v.Kind == StoredKind.Float ? (float)v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        m_values.TryGetValue(key, out var v) && v.Kind == StoredKind.Text ? v.Text ?? "" : defaultValue;

    public bool TryGet(string key, out StoredValue value) => m_values.TryGetValue(key, out value);

    public void SetInt(string key, int value) => Set(key, StoredValue.OfInt(value));
    public void SetFloat(string key, float value) => Set(key, StoredValue.OfFloat(value));
    public void SetString(string key, string value) => Set(key, StoredValue.OfText(value ?? ""));
    /// <summary>Stores the text of <paramref name="digits"/> (its invariant decimal digits) without making
    /// that text now; <see cref="GetString"/> gives it back as text, as if it had been set as one.</summary>
    public void SetString(string key, long digits) => Set(key, StoredValue.OfDigits(digits));

    private void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (m_values.TryGetValue(key, out var old) && old == value) return;
        m_values[key] = value;
        Version++;
        MarkPending(key, value);
    }

    private void MarkPending(string key, StoredValue? value)
    {
        bool same = value is { } v ? m_saved.TryGetValue(key, out var saved) && saved == v : !m_saved.ContainsKey(key);
        if (same) m_pending.Remove(key); else m_pending[key] = value;
    }

    public void DeleteKey(string key)
    {
        if (!m_values.Remove(key)) return;
        Version++;
        MarkPending(key, null);
    }

    public void DeleteAll()
    {
        foreach (var k in m_values.Keys.ToArray()) DeleteKey(k);
    }

    /// <summary>True once <see cref="KeepCopy"/> has kept a copy of the save.</summary>
    public bool CopyKept => m_copyKept;

    /// <summary>
    /// Has the backend keep a copy of the save as it was last written (what is still pending is not in
    /// it), before a repair changes the save. One copy per store at most: later calls give the first
    /// copy's place without making another. Returns where the copy is, none when the backend keeps no
    /// copies; throws when the backend could not make it (a later call tries again).
    /// </summary>
    public string? KeepCopy(string reason)
    {
        if (m_copyKept) return m_copy;
        m_copy = m_backend.KeepCopy(reason);
        m_copyKept = true;
        return m_copy;
    }

    /// <summary>Writes what changed since the last commit as one batch. Called by the world at the end of every frame.</summary>
    public void Commit()
    {
        if (m_pending.Count == 0) return;
        m_batch.Clear();
        foreach (var kv in m_pending) m_batch.Add(new StoreChange(kv.Key, kv.Value));
        try
        {
            m_backend.Commit(m_batch);
            foreach (var c in m_batch)
                if (c.Value is { } v) m_saved[c.Key] = v; else m_saved.Remove(c.Key);
            m_pending.Clear();
        }
        catch (Exception e)
        {
            CommitFailed?.Invoke(e);
        }
    }

    public void Dispose() => m_backend.Dispose();
}
