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

    /// <summary>
    /// While a malformed value is read: the keys and array entries leading to it, innermost first,
    /// added as the reader climbs out of each dict and array (none for faults that are not placed).
    /// </summary>
    internal List<string>? Place { get; init; }
}

/// <summary>
/// A dictionary read from a property-list file: text keys to texts, 32-bit integers, 32-bit floats,
/// 64-bit floats, booleans, lists and nested dictionaries, in file order. A key given twice keeps its
/// first position and takes the later value.
/// </summary>
public sealed class PList
{
    private readonly Dictionary<string, object> m_values;
    private readonly List<string> m_order;

    public PList() : this(0) { }

    /// <summary>An empty dictionary with room for <paramref name="capacity"/> entries.</summary>
    public PList(int capacity)
    {
        m_values = new Dictionary<string, object>(capacity, StringComparer.Ordinal);
        m_order = new List<string>(capacity);
    }

    /// <summary>
    /// How deep values may be nested, the file's top-level dict being level 1 and a record level 2.
    /// The data is a few levels deep; a file nested deeper is refused instead of exhausting the stack.
    /// </summary>
    public const int MaxDepth = 64;

    /// <summary>A key set again: its first entry and the later one, by position among the entries written (from 1).</summary>
    public readonly record struct RepeatedKey(string Key, int FirstPosition, int LaterPosition);

    // Entries written, repeats included; the repeats in the order they came.
    private int m_written;
    private List<RepeatedKey>? m_repeats;

    /// <summary>The keys written more than once (the later value is the one kept), in the order the repeats came.</summary>
    public IReadOnlyList<RepeatedKey> RepeatedKeys => (IReadOnlyList<RepeatedKey>?)m_repeats ?? Array.Empty<RepeatedKey>();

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
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(m_values, key, out bool exists);
        m_written++;
        if (!exists) m_order.Add(key);
        else (m_repeats ??= new()).Add(new RepeatedKey(key, FirstPosition(key), m_written));
        slot = value;
    }

    /// <summary>Where the first entry of <paramref name="key"/> was written: its place among the distinct keys,
    /// moved on by every repeat written before it.</summary>
    private int FirstPosition(string key)
    {
        int position = m_order.IndexOf(key);
        if (m_repeats is not null)
            foreach (var r in m_repeats)
            {
                if (r.LaterPosition - 1 > position) break;
                position++;
            }
        return position + 1;
    }

    public void Clear() { m_values.Clear(); m_order.Clear(); m_written = 0; m_repeats = null; }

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

    /// <summary>
    /// Parses property-list text; the top-level dictionary of the file. Plain files (what the tools
    /// write) go through a one-pass scanner; anything it does not take on (a fault, CDATA, an entity it
    /// does not know, carriage returns …) is read again by the full XML reader, which has the last word
    /// on every result and every error.
    /// </summary>
    public static PList Parse(string xml, string? fileName = null) => FastReader.TryParse(xml) ?? ParseWithXmlReader(xml, fileName);

    /// <summary>Parses with the full XML reader (any well-formed XML, document type ignored).</summary>
    public static PList ParseWithXmlReader(string xml, string? fileName = null)
    {
        try
        {
            using var sr = new StringReader(xml);
            using var xr = XmlReader.Create(sr, s_settings);
            return FromReader(xr);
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

    /// <summary>The top-level dictionary of an already parsed document.</summary>
    public static PList FromDocument(XmlDocument doc)
    {
        using var xr = new XmlNodeReader(doc);
        return FromReader(xr);
    }

    /// <summary>
    /// Reads the document in one pass: root "plist", its first "dict" child, other root content skipped.
    /// A fault in the data is reported only once the rest of the document has been read, so a document
    /// that is not well-formed XML always fails as such.
    /// </summary>
    private static PList FromReader(XmlReader r)
    {
        try
        {
            while (r.Read() && r.NodeType != XmlNodeType.Element) { }
            if (r.NodeType != XmlNodeType.Element || r.Name != "plist") throw new DataFileException("No plist root element");
            PList? p = null;
            if (!r.IsEmptyElement)
            {
                int depth = r.Depth;
                while (r.Read())
                {
                    if (r.NodeType == XmlNodeType.EndElement && r.Depth == depth) break;
                    if (r.NodeType != XmlNodeType.Element) continue;
                    if (p is null && r.Name == "dict") { p = new PList(); p.ReadDict(r); }
                    else SkipElement(r);
                }
            }
            if (p is null) throw new DataFileException("No dict under the plist root");
            while (r.Read()) { }
            return p;
        }
        catch (DataFileException e)
        {
            while (r.Read()) { }
            if (e.Place is not { Count: > 0 } place) throw;
            place.Reverse();
            throw new DataFileException($"{string.Join(' ', place)}: {e.Message}", null, e);
        }
    }

    /// <summary>A fault in a value's text, placed by the keys and entries around it as the reader climbs out.</summary>
    private static DataFileException Malformed(string message) => new(message) { Place = new List<string>(4) };

    /// <summary>Moves from an element's start to its end (nothing to do for an empty element).</summary>
    private static void SkipElement(XmlReader r)
    {
        if (r.IsEmptyElement) return;
        int depth = r.Depth;
        while (r.Read() && !(r.NodeType == XmlNodeType.EndElement && r.Depth == depth)) { }
    }

    /// <summary>After a fault inside the element started at <paramref name="depth"/>, moves to that element's end.</summary>
    private static void Resync(XmlReader r, int depth)
    {
        if (r.Depth == depth && (r.NodeType == XmlNodeType.EndElement || (r.NodeType == XmlNodeType.Element && r.IsEmptyElement))) return;
        if (r.Depth < depth) return;
        while (r.Read() && !(r.NodeType == XmlNodeType.EndElement && r.Depth == depth)) { }
    }

    /// <summary>The text of an element and everything in it (entities read, white space kept); ends on the element's end.</summary>
    private static string ReadText(XmlReader r)
    {
        if (r.IsEmptyElement) return "";
        int depth = r.Depth;
        string? first = null;
        System.Text.StringBuilder? sb = null;
        while (r.Read())
        {
            switch (r.NodeType)
            {
                case XmlNodeType.EndElement when r.Depth == depth:
                    return sb?.ToString() ?? first ?? "";
                case XmlNodeType.Text:
                case XmlNodeType.CDATA:
                case XmlNodeType.Whitespace:
                case XmlNodeType.SignificantWhitespace:
                    if (first is null) first = r.Value;
                    else (sb ??= new System.Text.StringBuilder(first)).Append(r.Value);
                    break;
            }
        }
        return sb?.ToString() ?? first ?? "";
    }

    /// <summary>
    /// Reads a dict's children in pairs (key text, value). Faults in values are held until the end of
    /// the dict, so an odd number of children is reported first, as when the children are counted first.
    /// </summary>
    private void ReadDict(XmlReader r)
    {
        if (r.IsEmptyElement) return;
        int depth = r.Depth;
        string? key = null;
        DataFileException? held = null;
        while (r.Read())
        {
            if (r.NodeType == XmlNodeType.EndElement && r.Depth == depth) break;
            if (r.NodeType != XmlNodeType.Element) continue;
            if (key is null) { key = ReadText(r); continue; }
            if (held is null)
            {
                int valueDepth = r.Depth;
                try { Set(key, ParseValue(r)); }
                catch (DataFileException e)
                {
                    held = e;
                    // In the top-level dict a decimal key is a record id; elsewhere keys are quoted.
                    e.Place?.Add(depth == 1 && int.TryParse(key, NumberStyles.Integer, DataNumberFormat, out _) ? $"Record {key}" : $"\"{key}\"");
                    Resync(r, valueDepth);
                }
            }
            else SkipElement(r);
            key = null;
        }
        if (key is not null) throw new DataFileException("A dict has an odd number of children");
        if (held is not null) throw held;
    }

    private static object ParseValue(XmlReader r)
    {
        // The root is at depth 0, so a value's depth is its level.
        if (r.Depth > MaxDepth) throw new DataFileException($"Values nested deeper than {MaxDepth} levels");
        switch (r.Name)
        {
            case "string": return ReadText(r);
            case "integer":
            case "int":
            {
                string text = ReadText(r);
                if (string.IsNullOrWhiteSpace(text)) return 0;
                if (int.TryParse(text, NumberStyles.Integer, DataNumberFormat, out var i)) return i;
                throw Malformed($"Malformed integer \"{text}\"");
            }
            case "real":
            case "float":
            {
                string text = ReadText(r);
                if (string.IsNullOrWhiteSpace(text)) return 0f;
                if (float.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var f)) return f;
                throw Malformed($"Malformed real \"{text}\"");
            }
            case "double":
            {
                string text = ReadText(r);
                if (string.IsNullOrWhiteSpace(text)) return 0.0;
                if (double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, DataNumberFormat, out var d)) return d;
                throw Malformed($"Malformed double \"{text}\"");
            }
            case "true": SkipElement(r); return s_true;
            case "false": SkipElement(r); return s_false;
            case "array":
            {
                var list = new List<object>();
                if (r.IsEmptyElement) return list;
                int depth = r.Depth;
                DataFileException? held = null;
                while (r.Read())
                {
                    if (r.NodeType == XmlNodeType.EndElement && r.Depth == depth) break;
                    if (r.NodeType != XmlNodeType.Element) continue;
                    if (held is not null) { SkipElement(r); continue; }
                    int itemDepth = r.Depth;
                    try { list.Add(ParseValue(r)); }
                    catch (DataFileException e) { held = e; e.Place?.Add($"entry {list.Count}"); Resync(r, itemDepth); }
                }
                if (held is not null) throw held;
                return list;
            }
            case "dict":
            {
                var p = new PList();
                p.ReadDict(r);
                return p;
            }
            default: throw new DataFileException("Unsupported");
        }
    }

    private static readonly object s_true = true;
    private static readonly object s_false = false;

    /// <summary>
    /// A one-pass scanner for the plain form of property lists: elements without namespaces, the five
    /// named entities and character references, comments, an XML declaration and a document type
    /// without an internal subset. It gives up (returns none) on anything else and on any fault, and
    /// never takes a document the full reader would refuse.
    /// </summary>
    private sealed class FastReader
    {
        private sealed class GiveUp : Exception { }
        private static readonly GiveUp s_giveUp = new();

        private readonly string s;
        private int i;
        // Elements open at the position: the depth of the next start tag (the root is at 0).
        private int m_open;
        private readonly Dictionary<string, string> m_keys = new(StringComparer.Ordinal);
        private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> m_keyLookup;

        private FastReader(string text) { s = text; m_keyLookup = m_keys.GetAlternateLookup<ReadOnlySpan<char>>(); }

        public static PList? TryParse(string text)
        {
            if (text.Length == 0 || text[0] == '\uFEFF' || text.Contains('\r')) return null;
            try { return new FastReader(text).Document(); }
            catch (GiveUp) { return null; }
        }

        private static Exception Fail() => s_giveUp;

        private bool At(string token) => string.CompareOrdinal(s, i, token, 0, token.Length) == 0;

        /// <summary>True at an end tag.</summary>
        private bool AtEnd => i + 1 < s.Length && s[i] == '<' && s[i + 1] == '/';

        private static bool IsSpace(char c) => c is ' ' or '\t' or '\n';

        private void SkipSpace() { while (i < s.Length && IsSpace(s[i])) i++; }

        private PList Document()
        {
            if (At("<?xml")) Declaration();
            bool doctype = false;
            while (true)
            {
                SkipSpace();
                if (At("<!--")) Comment();
                else if (!doctype && At("<!DOCTYPE")) { Doctype(); doctype = true; }
                else break;
            }
            if (i >= s.Length || s[i] != '<') throw Fail();
            var root = StartTag(out bool empty);
            if (root != "plist" || empty) throw Fail();
            PList? p = null;
            while (true)
            {
                SkipText();
                if (AtEnd) { EndTag("plist"); break; }
                var name = StartTag(out empty);
                if (p is null && name == "dict") p = empty ? new PList() : Dict();
                else if (!empty) TextOf(name, keep: false);
            }
            while (true)
            {
                SkipSpace();
                if (i == s.Length) break;
                if (At("<!--")) Comment(); else throw Fail();
            }
            return p ?? throw Fail();
        }

        private void Declaration()
        {
            // <?xml version="1.0" [encoding="…"] [standalone="yes|no"] ?>
            i += 5;
            int end = s.IndexOf("?>", i, StringComparison.Ordinal);
            if (end < 0) throw Fail();
            var body = s.AsSpan(i, end - i);
            int k = 0;
            bool version = false;
            int index = 0;
            while (true)
            {
                int ws = k;
                while (k < body.Length && IsSpace(body[k])) k++;
                if (k == body.Length) break;
                if (k == ws) throw Fail();
                int nameStart = k;
                while (k < body.Length && char.IsAsciiLetter(body[k])) k++;
                var name = body[nameStart..k];
                while (k < body.Length && IsSpace(body[k])) k++;
                if (k >= body.Length || body[k] != '=') throw Fail();
                k++;
                while (k < body.Length && IsSpace(body[k])) k++;
                if (k >= body.Length || body[k] is not ('"' or '\'')) throw Fail();
                char q = body[k++];
                int valueStart = k;
                while (k < body.Length && body[k] != q) k++;
                if (k >= body.Length) throw Fail();
                var value = body[valueStart..k];
                k++;
                if (index == 0 && name.SequenceEqual("version") && value.SequenceEqual("1.0")) version = true;
                else if (index == 1 && name.SequenceEqual("encoding") && value.Length > 0 && char.IsAsciiLetter(value[0]) && IsEncodingName(value)) { }
                else if (index >= 1 && name.SequenceEqual("standalone") && (value.SequenceEqual("yes") || value.SequenceEqual("no"))) index = 2;
                else throw Fail();
                index++;
                if (index > 3) throw Fail();
            }
            if (!version) throw Fail();
            i = end + 2;
        }

        private static bool IsEncodingName(ReadOnlySpan<char> v)
        {
            foreach (var c in v) if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-')) return false;
            return v.Equals("UTF-8", StringComparison.OrdinalIgnoreCase) || v.Equals("UTF-16", StringComparison.OrdinalIgnoreCase);
        }

        private void Comment()
        {
            int start = i + 4;
            int dashes = s.IndexOf("--", start, StringComparison.Ordinal);
            if (dashes < 0 || dashes + 2 >= s.Length || s[dashes + 2] != '>') throw Fail();
            CheckChars(start, dashes - start);
            i = dashes + 3;
        }

        private void Doctype()
        {
            // <!DOCTYPE name [SYSTEM "…" | PUBLIC "…" "…"] >, without an internal subset.
            i += 9;
            int ws = i;
            SkipSpace();
            if (i == ws) throw Fail();
            Name();
            int afterName = i;
            SkipSpace();
            if (i < s.Length && s[i] != '>')
            {
                if (i == afterName) throw Fail();
                if (At("SYSTEM")) { i += 6; Quoted(pubid: false); }
                else if (At("PUBLIC")) { i += 6; Quoted(pubid: true); Quoted(pubid: false); }
                else throw Fail();
                SkipSpace();
            }
            if (i >= s.Length || s[i] != '>') throw Fail();
            i++;
        }

        private void Quoted(bool pubid)
        {
            int ws = i;
            SkipSpace();
            if (i == ws || i >= s.Length || s[i] is not ('"' or '\'')) throw Fail();
            char q = s[i++];
            int end = s.IndexOf(q, i);
            if (end < 0) throw Fail();
            for (int k = i; k < end; k++)
            {
                char c = s[k];
                if (pubid ? !(char.IsAsciiLetterOrDigit(c) || " \n-'()+,./:=?;!*#@$_%".Contains(c)) : (c < ' ' && c != '\t' && c != '\n') || c > '\u007E')
                    throw Fail();
            }
            i = end + 1;
        }

        private ReadOnlySpan<char> Name()
        {
            int start = i;
            if (i >= s.Length || !(char.IsAsciiLetter(s[i]) || s[i] == '_')) throw Fail();
            i++;
            while (i < s.Length && (char.IsAsciiLetterOrDigit(s[i]) || s[i] is '_' or '-' or '.')) i++;
            return s.AsSpan(start, i - start);
        }

        /// <summary>Reads "&lt;name attr='…'&gt;" or "&lt;name/&gt;" at the current '&lt;'; returns the name.</summary>
        private string StartTag(out bool empty)
        {
            // Deeper than values may go: the full reader says what is wrong (and it recurses no further).
            if (m_open > MaxDepth) throw Fail();
            i++;
            var name = ElementName(Name());
            int attributes = 0;
            Span<int> attrStart = stackalloc int[4];
            Span<int> attrLength = stackalloc int[4];
            while (true)
            {
                int ws = i;
                SkipSpace();
                if (i >= s.Length) throw Fail();
                if (s[i] == '>') { i++; empty = false; m_open++; return name; }
                if (s[i] == '/')
                {
                    if (i + 1 >= s.Length || s[i + 1] != '>') throw Fail();
                    i += 2; empty = true; return name;
                }
                if (i == ws || attributes == 4) throw Fail();
                int nameStart = i;
                var attr = Name();
                if (attr.StartsWith("xml")) throw Fail();
                for (int a = 0; a < attributes; a++)
                    if (s.AsSpan(attrStart[a], attrLength[a]).SequenceEqual(attr)) throw Fail();
                attrStart[attributes] = nameStart; attrLength[attributes] = attr.Length; attributes++;
                SkipSpace();
                if (i >= s.Length || s[i] != '=') throw Fail();
                i++;
                SkipSpace();
                if (i >= s.Length || s[i] is not ('"' or '\'')) throw Fail();
                char q = s[i++];
                int end = s.IndexOf(q, i);
                if (end < 0) throw Fail();
                var value = s.AsSpan(i, end - i);
                if (value.IndexOfAny('<', '&') >= 0) throw Fail();
                CheckChars(i, end - i);
                i = end + 1;
            }
        }

        private static string ElementName(ReadOnlySpan<char> name) => name switch
        {
            "key" => "key", "dict" => "dict", "string" => "string", "integer" => "integer", "real" => "real", "double" => "double",
            "array" => "array", "true" => "true", "false" => "false", "plist" => "plist", "int" => "int", "float" => "float",
            _ => name.ToString(),
        };

        private void EndTag(string name)
        {
            m_open--;
            int n = i + 2;
            if (n + name.Length < s.Length && s[n + name.Length] == '>' && string.CompareOrdinal(s, n, name, 0, name.Length) == 0)
            {
                i = n + name.Length + 1;
                return;
            }
            i += 2;
            if (!Name().SequenceEqual(name)) throw Fail();
            SkipSpace();
            if (i >= s.Length || s[i] != '>') throw Fail();
            i++;
        }

        /// <summary>Throws unless every character of the range may appear in an XML document.</summary>
        private void CheckChars(int start, int length)
        {
            var span = s.AsSpan(start, length);
            int k = 0;
            while (true)
            {
                int bad = span[k..].IndexOfAnyExceptInRange(' ', '\uD7FF');
                if (bad < 0) return;
                k += bad;
                char c = span[k];
                if (c is '\t' or '\n' || (c >= '\uE000' && c <= '\uFFFD')) { k++; continue; }
                if (char.IsHighSurrogate(c) && k + 1 < span.Length && char.IsLowSurrogate(span[k + 1])) { k += 2; continue; }
                throw Fail();
            }
        }

        /// <summary>Skips text (checked, its content unused) and comments up to the next element tag or end tag.</summary>
        private void SkipText()
        {
            while (i < s.Length && IsSpace(s[i])) i++;
            if (i < s.Length - 1 && s[i] == '<' && s[i + 1] != '!' && s[i + 1] != '?') return;
            while (true)
            {
                int lt = s.IndexOf('<', i);
                if (lt < 0) throw Fail();
                if (lt > i) { CheckText(i, lt - i); }
                i = lt;
                if (At("<!--")) { Comment(); continue; }
                if (At("<!") || At("<?")) throw Fail();
                return;
            }
        }

        private void CheckText(int start, int length)
        {
            var span = s.AsSpan(start, length);
            if (span.IndexOfAny('&', ']') >= 0)
            {
                if (span.IndexOf("]]>") >= 0) throw Fail();
                if (span.IndexOf('&') >= 0) { Decode(start, length, null); return; }
            }
            CheckChars(start, length);
        }

        /// <summary>Decodes the entities of a text range into <paramref name="into"/> (or only checks them).</summary>
        private void Decode(int start, int length, System.Text.StringBuilder? into)
        {
            int end = start + length, k = start;
            while (k < end)
            {
                int amp = s.IndexOf('&', k, end - k);
                int stop = amp < 0 ? end : amp;
                CheckChars(k, stop - k);
                into?.Append(s, k, stop - k);
                if (amp < 0) return;
                int semi = s.IndexOf(';', amp, end - amp);
                if (semi < 0) throw Fail();
                var name = s.AsSpan(amp + 1, semi - amp - 1);
                if (name.SequenceEqual("amp")) into?.Append('&');
                else if (name.SequenceEqual("lt")) into?.Append('<');
                else if (name.SequenceEqual("gt")) into?.Append('>');
                else if (name.SequenceEqual("quot")) into?.Append('"');
                else if (name.SequenceEqual("apos")) into?.Append('\'');
                else if (name.Length > 1 && name[0] == '#')
                {
                    bool hex = name[1] == 'x';
                    var digits = name[(hex ? 2 : 1)..];
                    if (digits.Length == 0 || digits.Length > 6) throw Fail();
                    foreach (var c in digits) if (hex ? !char.IsAsciiHexDigit(c) : !char.IsAsciiDigit(c)) throw Fail();
                    int code = int.Parse(digits, hex ? NumberStyles.AllowHexSpecifier : NumberStyles.None, CultureInfo.InvariantCulture);
                    if (!(code is 0x9 or 0xA or 0xD || (code >= 0x20 && code <= 0xD7FF) || (code >= 0xE000 && code <= 0xFFFD) || (code >= 0x10000 && code <= 0x10FFFF))) throw Fail();
                    into?.Append(char.ConvertFromUtf32(code));
                }
                else throw Fail();
                k = semi + 1;
            }
        }

        /// <summary>
        /// The text of the element just opened (not empty) and of everything in it, ending after its end
        /// tag. With <paramref name="keep"/> false the text is only checked.
        /// </summary>
        private string TextOf(string name, bool keep)
        {
            // The plain case: text straight up to the element's own end tag.
            int lt = s.IndexOf('<', i);
            if (lt < 0) throw Fail();
            if (lt + 1 < s.Length && s[lt + 1] == '/' && s.AsSpan(i, lt - i).IndexOfAny('&', ']') < 0)
            {
                CheckChars(i, lt - i);
                string text = keep ? (lt == i ? "" : s.Substring(i, lt - i)) : "";
                i = lt;
                EndTag(name);
                return text;
            }
            var sb = keep ? new System.Text.StringBuilder() : null;
            TextInto(name, sb);
            return sb?.ToString() ?? "";
        }

        private void TextInto(string name, System.Text.StringBuilder? sb)
        {
            while (true)
            {
                int lt = s.IndexOf('<', i);
                if (lt < 0) throw Fail();
                if (lt > i)
                {
                    if (s.AsSpan(i, lt - i).IndexOf("]]>") >= 0) throw Fail();
                    Decode(i, lt - i, sb);
                }
                i = lt;
                if (At("</")) { EndTag(name); return; }
                if (At("<!--")) { Comment(); continue; }
                if (At("<!") || At("<?")) throw Fail();
                var child = StartTag(out bool empty);
                if (!empty) TextInto(child, sb);
            }
        }

        /// <summary>The number text of the element just opened: a range of the document when plain.</summary>
        private ReadOnlySpan<char> NumberText(string name, bool empty)
        {
            if (empty) return ReadOnlySpan<char>.Empty;
            int lt = s.IndexOf('<', i);
            if (lt < 0) throw Fail();
            if (lt + 1 < s.Length && s[lt + 1] == '/' && s.AsSpan(i, lt - i).IndexOfAny('&', ']') < 0)
            {
                CheckChars(i, lt - i);
                var span = s.AsSpan(i, lt - i);
                i = lt;
                EndTag(name);
                return span;
            }
            return TextOf(name, keep: true);
        }

        // Records of a table have the same keys: the size of the last dict read is a good guess for the next.
        private int m_lastDictCount;

        // Boxed small integers, shared (most integers in the data are small).
        private static readonly object[] s_smallInts = MakeSmallInts();

        private static object[] MakeSmallInts()
        {
            var a = new object[1025];
            for (int k = 0; k < a.Length; k++) a[k] = k;
            return a;
        }

        private PList Dict()
        {
            var p = new PList(m_lastDictCount);
            string? key = null;
            while (true)
            {
                SkipText();
                if (AtEnd) { EndTag("dict"); break; }
                var name = StartTag(out bool empty);
                if (key is null)
                {
                    key = empty ? "" : Key(name);
                    continue;
                }
                p.Set(key, Value(name, empty));
                key = null;
            }
            if (key is not null) throw Fail();
            m_lastDictCount = p.Count;
            return p;
        }

        /// <summary>A key's text; repeated keys share one string.</summary>
        private string Key(string name)
        {
            int lt = s.IndexOf('<', i);
            if (lt < 0) throw Fail();
            if (lt + 1 < s.Length && s[lt + 1] == '/' && s.AsSpan(i, lt - i).IndexOfAny('&', ']') < 0)
            {
                CheckChars(i, lt - i);
                var span = s.AsSpan(i, lt - i);
                if (!m_keyLookup.TryGetValue(span, out var key)) { key = span.ToString(); m_keys[key] = key; }
                i = lt;
                EndTag(name);
                return key;
            }
            return TextOf(name, keep: true);
        }

        private object Value(string name, bool empty)
        {
            switch (name)
            {
                case "string": return empty ? "" : TextOf(name, keep: true);
                case "integer":
                case "int":
                {
                    var text = NumberText(name, empty);
                    if (text.IsWhiteSpace()) return 0;
                    if (int.TryParse(text, NumberStyles.Integer, DataNumberFormat, out var v)) return (uint)v < (uint)s_smallInts.Length ? s_smallInts[v] : v;
                    throw Fail();
                }
                case "real":
                case "float":
                {
                    var text = NumberText(name, empty);
                    if (text.IsWhiteSpace()) return 0f;
                    // The plain form first; the full invariant form (thousands, parentheses, trailing sign …) gives the same value where both read.
                    if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
                    if (float.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out v)) return v;
                    throw Fail();
                }
                case "double":
                {
                    var text = NumberText(name, empty);
                    if (text.IsWhiteSpace()) return 0.0;
                    if (double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, DataNumberFormat, out var v)) return v;
                    throw Fail();
                }
                case "true": if (!empty) TextOf(name, keep: false); return s_true;
                case "false": if (!empty) TextOf(name, keep: false); return s_false;
                case "array":
                {
                    var list = new List<object>();
                    if (empty) return list;
                    while (true)
                    {
                        SkipText();
                        if (AtEnd) { EndTag("array"); return list; }
                        var item = StartTag(out bool itemEmpty);
                        list.Add(Value(item, itemEmpty));
                    }
                }
                case "dict": return empty ? new PList() : Dict();
                default: throw Fail();
            }
        }
    }
}
