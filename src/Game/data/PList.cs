using System.Globalization;
using System.Xml;

namespace Kestrel.Game;

/// <summary>A data file could not be read: what was wrong, and in which file when known.</summary>
public sealed class DataFileException : Exception
{
    public string? FileName { get; }
    public DataFileException(string message, string? fileName = null, Exception? inner = null)
        : base(fileName is null ? message : $"{message} ({fileName})", inner) { FileName = fileName; }
    /// <summary>The message without the file name.</summary>
    public string Reason => FileName is null ? Message : Message[..^(FileName.Length + 3)];
}

/// <summary>
/// A dictionary read from a property-list file: text keys to texts, 32-bit integers, 32-bit floats,
/// 64-bit floats, booleans, lists and nested dictionaries, in file order. A key given twice keeps its
/// first position and takes the later value.
/// </summary>
public sealed class PList
{
    private readonly Dictionary<string, object> m_values = new(StringComparer.Ordinal);
    private readonly List<string> m_order = new();

    public int Count => m_order.Count;
    /// <summary>Keys in file order.</summary>
    public IReadOnlyList<string> Keys => m_order;
    public object this[string key] => m_values[key];

    public IEnumerable<KeyValuePair<string, object>> Entries
    {
        get { foreach (var k in m_order) yield return new KeyValuePair<string, object>(k, m_values[k]); }
    }

    public bool ContainsKey(string key) => m_values.ContainsKey(key);
    public bool TryGetValue(string key, out object value) => m_values.TryGetValue(key, out value!);

    public void Set(string key, object value)
    {
        if (!m_values.ContainsKey(key)) m_order.Add(key);
        m_values[key] = value;
    }

    public void Clear() { m_values.Clear(); m_order.Clear(); }

    // ---- Typed reads: the key must be there with exactly this kind ------------------------

    public T Get<T>(string key)
    {
        if (!m_values.TryGetValue(key, out var v)) throw new DataFileException($"Missing key \"{key}\"");
        if (v is T t) return t;
        throw new DataFileException($"Key \"{key}\" is {KindName(v)}, expected {KindName(typeof(T))}");
    }

    public string GetString(string key) => Get<string>(key);
    public int GetInt(string key) => Get<int>(key);
    public float GetFloat(string key) => Get<float>(key);
    public double GetDouble(string key) => Get<double>(key);
    public bool GetBool(string key) => Get<bool>(key);
    public List<object> GetArray(string key) => Get<List<object>>(key);
    public PList GetDict(string key) => Get<PList>(key);

    /// <summary>An array whose every element has kind T.</summary>
    public List<T> GetArrayOf<T>(string key)
    {
        var list = GetArray(key);
        var result = new List<T>(list.Count);
        foreach (var item in list)
        {
            if (item is T t) result.Add(t);
            else throw new DataFileException($"Array \"{key}\" holds {KindName(item)}, expected {KindName(typeof(T))}");
        }
        return result;
    }

    internal static string KindName(object v) => KindName(v.GetType());

    internal static string KindName(Type t) =>
        t == typeof(string) ? "string" : t == typeof(int) ? "integer" : t == typeof(float) ? "real" :
        t == typeof(double) ? "double" : t == typeof(bool) ? "boolean" : t == typeof(List<object>) ? "array" :
        t == typeof(PList) ? "dict" : t.Name;

    // ---- Reading --------------------------------------------------------------------------

    /// <summary>
    /// The number format of the data files: the invariant one ('.' decimal point, ',' thousands), so a
    /// file reads the same on every machine whatever its locale.
    /// </summary>
    public static readonly CultureInfo DataNumberFormat = CultureInfo.InvariantCulture;

    private static readonly XmlReaderSettings s_settings = new()
    {
        DtdProcessing = DtdProcessing.Ignore,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        // Keep white space: a string of spaces is a value. Only elements count as dict and array children.
        IgnoreWhitespace = false,
    };

    /// <summary>Parses property-list text; the top-level dictionary of the file.</summary>
    public static PList Parse(string xml, string? fileName = null)
    {
        try
        {
            using var sr = new StringReader(xml);
            using var xr = XmlReader.Create(sr, s_settings);
            var doc = new XmlDocument { XmlResolver = null, PreserveWhitespace = true };
            doc.Load(xr);
            return FromDocument(doc);
        }
        catch (DataFileException e) when (fileName is not null && e.FileName is null)
        {
            throw new DataFileException(e.Message, fileName, e);
        }
        catch (XmlException e)
        {
            throw new DataFileException($"Malformed XML: {e.Message}", fileName, e);
        }
    }

    /// <summary>Reads a file from disk (clearing nothing: a new dictionary).</summary>
    public static PList FromFile(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path));

    public static PList FromDocument(XmlDocument doc)
    {
        var root = doc.DocumentElement;
        if (root is null || root.Name != "plist") throw new DataFileException("No plist root element");
        XmlElement? dict = null;
        foreach (XmlNode n in root.ChildNodes)
            if (n is XmlElement e && e.Name == "dict") { dict = e; break; }
        if (dict is null) throw new DataFileException("No dict under the plist root");
        var p = new PList();
        p.ParseDict(dict);
        return p;
    }

    private void ParseDict(XmlElement dict)
    {
        var children = new List<XmlElement>();
        foreach (XmlNode n in dict.ChildNodes) if (n is XmlElement e) children.Add(e);
        if (children.Count % 2 != 0) throw new DataFileException("A dict has an odd number of children");
        for (int i = 0; i < children.Count; i += 2)
            Set(children[i].InnerText, ParseValue(children[i + 1]));
    }

    private static object ParseValue(XmlElement e)
    {
        string text = e.InnerText;
        switch (e.Name)
        {
            case "string": return text;
            case "integer":
            case "int":
                if (string.IsNullOrWhiteSpace(text)) return 0;
                if (int.TryParse(text, NumberStyles.Integer, DataNumberFormat, out var i)) return i;
                throw new DataFileException($"Malformed integer \"{text}\"");
            case "real":
            case "float":
                if (string.IsNullOrWhiteSpace(text)) return 0f;
                if (float.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var f)) return f;
                throw new DataFileException($"Malformed real \"{text}\"");
            case "double":
                if (string.IsNullOrWhiteSpace(text)) return 0.0;
                if (double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, DataNumberFormat, out var d)) return d;
                throw new DataFileException($"Malformed double \"{text}\"");
            case "true": return true;
            case "false": return false;
            case "array":
            {
                var list = new List<object>();
                foreach (XmlNode n in e.ChildNodes) if (n is XmlElement c) list.Add(ParseValue(c));
                return list;
            }
            case "dict":
            {
                var p = new PList();
                p.ParseDict(e);
                return p;
            }
            default: throw new DataFileException("Unsupported");
        }
    }
}
