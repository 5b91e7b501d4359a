using System.Text;
using System.Text.RegularExpressions;

namespace Kestrel.Game.Tests.Texts;

/// <summary>
/// Finds the text keys the game's code asks for, by reading its source. A key counts where it is handed
/// to a text lookup:
/// <list type="bullet">
/// <item><c>GetString("…")</c> of a string bag (not of the key-value store), <c>UIText.Get("…", …)</c>,
///   <c>LocalizationManager.Localize("…")</c> (a sheet key);</item>
/// <item>a key argument of any method declared in the scanned code with a <c>string …key</c> parameter
///   followed by a <c>string …fallback</c> one (<c>LocalizedLabel</c>, <c>LocalizedBottomButton</c>,
///   <c>BuildPanel</c>, …), learned from the declarations;</item>
/// <item><c>Key = …</c> and <c>TitleKey => …</c> (the keys of <c>UILocalizedText</c> and popup titles),
///   <c>TextLocalizationComponent.Attach</c>, <c>SetKeys</c> and <c>m_keys</c>.</item>
/// </list>
/// At those places a literal counts, and so does the name of a string constant declared in the code.
/// Literals shaped like a key with a "{0}" in it ("pet.{0}", "skill_{0}_desc"), and keys built at a
/// lookup ("pet." + name, $"pet.{name}"), are reported as formats: the caller expands each into its
/// finite set of keys. Comments are not read.
/// </summary>
internal static partial class TextKeyScanner
{
    public sealed class Result
    {
        public SortedSet<string> Bag { get; } = new(StringComparer.Ordinal);
        public SortedSet<string> Sheet { get; } = new(StringComparer.Ordinal);
        /// <summary>Key formats with the files that hold them.</summary>
        public SortedDictionary<string, string> Formats { get; } = new(StringComparer.Ordinal);
    }

    /// <summary>A text key: lower-case dotted words ("ui.ok", "ui.dungeon.cell.GOLD"). Keys of data records
    /// and of the store carry no dot, so they are never taken for texts.</summary>
    [GeneratedRegex(@"^[a-z][a-z0-9_]*(\.[A-Za-z0-9_]+)+$")]
    private static partial Regex TextKey();

    /// <summary>A key format: a dotted key with "{0}" in a part, or a record's description key "…_{0}_desc".</summary>
    [GeneratedRegex(@"^(?:[a-z][a-z0-9_]*(?:\.(?:[A-Za-z0-9_]*\{0\}[A-Za-z0-9_]*|[A-Za-z0-9_]+))+|[a-z]+_\{0\}_desc)$")]
    private static partial Regex KeyFormat();

    [GeneratedRegex(@"(?<recv>\w+)?\s*\.\s*GetString\s*\(|(?<![\w.])GetString\s*\(")]
    private static partial Regex BagCall();

    [GeneratedRegex(@"\bUIText\s*\.\s*Get\s*\(")]
    private static partial Regex UITextCall();

    [GeneratedRegex(@"\bLocalize\s*\(")]
    private static partial Regex SheetCall();

    [GeneratedRegex(@"\b(?:TextLocalizationComponent\s*\.\s*Attach|SetKeys)\s*\(")]
    private static partial Regex KeyListCall();

    [GeneratedRegex(@"\bm_keys\b[^;]*;")]
    private static partial Regex KeyListField();

    [GeneratedRegex(@"\b(?:Title|Message|Text|Label|Button)?Key\s*(?:=>|=(?![=>]))([^;]*);")]
    private static partial Regex KeyAssign();

    [GeneratedRegex(@"\bconst\s+string\s+(\w+)\s*=\s*""((?:[^""\\]|\\.)*)""\s*;|\bstatic\s+readonly\s+string\s+(\w+)\s*=\s*""((?:[^""\\]|\\.)*)""\s*;")]
    private static partial Regex StringConstant();

    /// <summary>A method declaration's name and parameter list (no nested parentheses in it).</summary>
    [GeneratedRegex(@"\b(\w+)\s*(?:<[^<>()]*>)?\s*\(([^()]*\bstring\s+\w*[kK]ey\b[^()]*)\)\s*(?:=>|\{|where\b)")]
    private static partial Regex KeyedDeclaration();

    [GeneratedRegex(@"^\s*(?:(?:this|params|in|ref|out|scoped)\s+)*[\w.<>\[\]?,\s]*?\b(\w+)\s*(?:=.*)?$", RegexOptions.Singleline)]
    private static partial Regex ParameterName();

    [GeneratedRegex(@"^@?[A-Za-z_]\w*(?:\.[A-Za-z_]\w*)*$")]
    private static partial Regex Identifier();

    [GeneratedRegex(@"^""(?<pre>[a-z][a-z0-9_.]*[._])""\s*\+\s*[^""+]+?(?:\+\s*""(?<post>[._][a-z0-9_.]*)"")?$")]
    private static partial Regex BuiltKey();

    [GeneratedRegex(@"^\$""((?:[^""\\]|\\.)*)""$")]
    private static partial Regex Interpolated();

    [GeneratedRegex(@"\{[^{}]*\}")]
    private static partial Regex InterpolationHole();

    public static bool IsTextKey(string s) => TextKey().IsMatch(s);

    /// <summary>Receivers whose <c>GetString</c> reads saved values or data records, not texts.</summary>
    private static readonly HashSet<string> s_notTextReceivers = new(StringComparer.OrdinalIgnoreCase)
    {
        "Store", "store", "PlayerPrefs", "prefs", "p", "plist", "record", "rec", "Prefs",
    };

    private static readonly HashSet<string> s_keywords = new(StringComparer.Ordinal)
    {
        "if", "for", "foreach", "while", "switch", "using", "lock", "catch", "return", "new", "nameof", "typeof", "sizeof", "when",
    };

    public static Result Scan(IEnumerable<(string file, string source)> sources)
    {
        var files = sources.Select(s => (s.file, code: StripComments(s.source))).ToList();
        var result = new Result();
        var constants = new Dictionary<string, string>(StringComparer.Ordinal);
        // Methods taking a key and its fallback: name → (declaring type, key positions).
        var keyed = new Dictionary<string, (HashSet<string> owners, List<int> at)>(StringComparer.Ordinal);

        foreach (var (file, code) in files)
        {
            foreach (Match m in StringConstant().Matches(code))
            {
                var (name, value) = m.Groups[1].Success ? (m.Groups[1].Value, m.Groups[2].Value) : (m.Groups[3].Value, m.Groups[4].Value);
                constants.TryAdd(name, value);
            }
            foreach (Match m in KeyedDeclaration().Matches(code))
            {
                var name = m.Groups[1].Value;
                if (s_keywords.Contains(name)) continue;
                var names = SplitArguments(m.Groups[2].Value, angles: true).Select(p => ParameterName().Match(p) is { Success: true } pm ? pm.Groups[1].Value : "").ToList();
                for (int i = 0; i + 1 < names.Count; i++)
                    if (names[i].EndsWith("key", StringComparison.OrdinalIgnoreCase) &&
                        names.Skip(i + 1).Any(n => n.EndsWith("fallback", StringComparison.OrdinalIgnoreCase)))
                    {
                        if (!keyed.TryGetValue(name, out var entry)) keyed[name] = entry = (new HashSet<string>(StringComparer.Ordinal), new List<int>());
                        if (!entry.at.Contains(i)) entry.at.Add(i);
                        entry.owners.UnionWith(EnclosingTypes(code, m.Index));
                    }
            }
        }

        foreach (var (file, code) in files)
        {
            void Take(string expr, SortedSet<string> into)
            {
                expr = expr.Trim();
                // A key built on the spot: "pet." + name, or $"pet.{name}", is the format "pet.{0}".
                if (BuiltKey().Match(expr) is { Success: true } b)
                {
                    var format = b.Groups["pre"].Value + "{0}" + b.Groups["post"].Value;
                    if (KeyFormat().IsMatch(format)) result.Formats.TryAdd(format, file);
                    return;
                }
                if (Interpolated().Match(expr) is { Success: true } it)
                {
                    var format = InterpolationHole().Replace(it.Groups[1].Value, "{0}");
                    if (format.Contains("{0}", StringComparison.Ordinal) && KeyFormat().IsMatch(format)) result.Formats.TryAdd(format, file);
                    return;
                }
                if (Identifier().IsMatch(expr))
                {
                    var last = expr[(expr.LastIndexOf('.') + 1)..].TrimStart('@');
                    if (constants.TryGetValue(last, out var v)) Add(v, into);
                    return;
                }
                foreach (var lit in Literals(expr)) Add(lit, into);
            }
            void Add(string value, SortedSet<string> into)
            {
                if (TextKey().IsMatch(value)) into.Add(value);
            }

            foreach (Match m in BagCall().Matches(code))
            {
                if (m.Groups["recv"].Success && s_notTextReceivers.Contains(m.Groups["recv"].Value)) continue;
                if (FirstArgument(code, m.Index + m.Length) is { } a) Take(a, result.Bag);
            }
            foreach (Match m in UITextCall().Matches(code))
                if (FirstArgument(code, m.Index + m.Length) is { } a) Take(a, result.Bag);
            foreach (Match m in SheetCall().Matches(code))
                if (FirstArgument(code, m.Index + m.Length) is { } a) Take(a, result.Sheet);
            foreach (Match m in KeyListCall().Matches(code))
                if (Arguments(code, m.Index + m.Length) is { } args)
                    foreach (var a in args.Skip(1)) Take(a, result.Bag);
            foreach (Match m in KeyListField().Matches(code))
                foreach (var lit in Literals(m.Value)) Add(lit, result.Bag);
            foreach (Match m in KeyAssign().Matches(code))
            {
                int before = m.Index - 1;
                while (before >= 0 && char.IsWhiteSpace(code[before])) before--;
                var expr = m.Groups[1].Value;
                // `x.Key = cond ? "a" : "b"` names both; a plain identifier or literal names one.
                foreach (var part in expr.Split(['?', ':']))
                    Take(part, result.Bag);
            }
            foreach (var (name, (owners, positions)) in keyed)
            {
                // Unqualified (inside the type or a derived one) or through the declaring type.
                var qualifiers = string.Join('|', owners.Append("base").Append("this").Select(Regex.Escape));
                var call = new Regex(@"(?:(?<![\w.])|\b(?:" + qualifiers + @")\s*\.\s*)" + Regex.Escape(name) + @"\s*\(");
                foreach (Match m in call.Matches(code))
                {
                    if (Arguments(code, m.Index + m.Length) is not { } args) continue;
                    foreach (var i in positions)
                        if (i < args.Count) Take(args[i], result.Bag);
                }
            }
            foreach (var lit in Literals(code))
                if (lit.Contains("{0}", StringComparison.Ordinal) && KeyFormat().IsMatch(lit)) result.Formats.TryAdd(lit, file);
        }
        return result;
    }

    [GeneratedRegex(@"\b(?:class|struct|record|interface)\s+(\w+)")]
    private static partial Regex TypeDeclaration();

    /// <summary>The types whose bodies hold <paramref name="at"/>, innermost last (nested types included).</summary>
    private static IEnumerable<string> EnclosingTypes(string code, int at)
    {
        foreach (Match m in TypeDeclaration().Matches(code))
        {
            if (m.Index > at) break;
            int open = code.IndexOf('{', m.Index + m.Length);
            if (open < 0 || open > at) continue;
            int depth = 0, close = code.Length;
            for (int i = open; i < code.Length; i++)
            {
                char c = code[i];
                if (c == '"' || c == '\'') { i = SkipQuoted(code, i); continue; }
                if (c == '{') depth++;
                else if (c == '}' && --depth == 0) { close = i; break; }
            }
            if (at < close) yield return m.Groups[1].Value;
        }
    }

    private static string? FirstArgument(string code, int afterParen) =>
        Arguments(code, afterParen) is { Count: > 0 } a ? a[0] : null;

    /// <summary>The top-level arguments of the call whose '(' ends just before <paramref name="start"/>.</summary>
    private static List<string>? Arguments(string code, int start)
    {
        int depth = 0;
        for (int i = start; i < code.Length; i++)
        {
            char c = code[i];
            if (c == '"' || c == '\'') { i = SkipQuoted(code, i); continue; }
            if (c is '(' or '[' or '{') depth++;
            else if (c is ')' or ']' or '}')
            {
                if (depth == 0) return c == ')' ? SplitArguments(code[start..i]) : null;
                depth--;
            }
            else if (c == ';' && depth == 0) return null;
        }
        return null;
    }

    /// <summary>Splits at the commas outside brackets and quotes.</summary>
    private static List<string> SplitArguments(string text, bool angles = false)
    {
        var parts = new List<string>();
        int depth = 0, from = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '"' || c == '\'') { i = SkipQuoted(text, i); continue; }
            if (c is '(' or '[' or '{' || (angles && c == '<')) depth++;
            else if (c is ')' or ']' or '}' || (angles && c == '>')) depth = Math.Max(0, depth - 1);
            else if (c == ',' && depth == 0) { parts.Add(text[from..i]); from = i + 1; }
        }
        if (text[from..].Trim().Length > 0 || parts.Count > 0) parts.Add(text[from..]);
        return parts;
    }

    /// <summary>The bodies of the string literals in <paramref name="code"/>, escapes left as written
    /// (char literals skipped).</summary>
    private static IEnumerable<string> Literals(string code)
    {
        for (int i = 0; i < code.Length; i++)
        {
            char c = code[i];
            if (c != '"' && c != '\'') continue;
            int end = SkipQuoted(code, i);
            if (c == '"')
            {
                bool raw = i + 2 < code.Length && code[i + 1] == '"' && code[i + 2] == '"';
                yield return raw ? code[(i + 3)..Math.Max(i + 3, end - 2)] : code[(i + 1)..Math.Max(i + 1, end)];
            }
            i = end;
        }
    }

    /// <summary>The index of the closing quote of the literal opening at <paramref name="i"/>.</summary>
    private static int SkipQuoted(string s, int i)
    {
        char q = s[i];
        bool verbatim = q == '"' && i > 0 && (s[i - 1] == '@' || (s[i - 1] == '$' && i > 1 && s[i - 2] == '@'));
        if (q == '"' && i + 2 < s.Length && s[i + 1] == '"' && s[i + 2] == '"')
        {
            int end = s.IndexOf("\"\"\"", i + 3, StringComparison.Ordinal);
            return end < 0 ? s.Length - 1 : end + 2;
        }
        for (int j = i + 1; j < s.Length; j++)
        {
            if (s[j] == '\\' && !verbatim) { j++; continue; }
            if (s[j] == q)
            {
                if (verbatim && j + 1 < s.Length && s[j + 1] == '"') { j++; continue; }
                return j;
            }
            if (s[j] == '\n' && !verbatim) return j;
        }
        return s.Length - 1;
    }

    /// <summary>The source with its comments blanked out (literals kept, line breaks kept).</summary>
    public static string StripComments(string src)
    {
        var sb = new StringBuilder(src.Length);
        for (int i = 0; i < src.Length; i++)
        {
            char c = src[i];
            if (c == '/' && i + 1 < src.Length && src[i + 1] == '/')
            {
                while (i < src.Length && src[i] != '\n') i++;
                if (i < src.Length) sb.Append('\n');
                continue;
            }
            if (c == '/' && i + 1 < src.Length && src[i + 1] == '*')
            {
                int end = src.IndexOf("*/", i + 2, StringComparison.Ordinal);
                end = end < 0 ? src.Length : end + 2;
                foreach (char k in src.AsSpan(i, end - i)) sb.Append(k == '\n' ? '\n' : ' ');
                i = end - 1;
                continue;
            }
            if (c == '"' || c == '\'')
            {
                int end = SkipQuoted(src, i);
                sb.Append(src, i, end - i + 1);
                i = end;
                continue;
            }
            sb.Append(c);
        }
        return sb.ToString();
    }
}
