using System.Globalization;

namespace Kestrel.Engine;

/// <summary>A stretch of plain text drawn in one colour; no colour means the text's own colour.</summary>
public readonly record struct TextRun(int Start, int Length, Color? Color);

/// <summary>
/// Reads the markup our texts carry: <c>&lt;color=#RRGGBB&gt;</c> / <c>&lt;color=#RRGGBBAA&gt;</c> (or a
/// colour name) up to <c>&lt;/color&gt;</c>, nested; <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;u&gt;</c>,
/// <c>&lt;s&gt;</c> and <c>&lt;size=..&gt;</c> are removed without effect. Unclosed tags run to the end;
/// a stray closing tag is dropped; anything else in angle brackets stays as written.
/// </summary>
public static class RichText
{
    private static readonly string[] s_plainTags = { "b", "i", "u", "s", "size" };

    /// <summary>The text without its tags.</summary>
    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        return Parse(text, null);
    }

    /// <summary>Splits <paramref name="text"/> into its plain text (returned) and colour runs (when a list is given).</summary>
    public static string Parse(string text, List<TextRun>? runs)
    {
        runs?.Clear();
        if (text.IndexOf('<') < 0)
        {
            if (text.Length > 0) runs?.Add(new TextRun(0, text.Length, null));
            return text;
        }
        var sb = new System.Text.StringBuilder(text.Length);
        var stack = new List<Color?>();
        Color? current = null;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), out var kind, out var colour))
                {
                    Color? next = current;
                    if (kind == TagKind.ColorOpen) { stack.Add(current); next = colour ?? current; }
                    else if (kind == TagKind.ColorClose && stack.Count > 0) { next = stack[^1]; stack.RemoveAt(stack.Count - 1); }
                    if (next != current)
                    {
                        if (sb.Length > runStart) runs?.Add(new TextRun(runStart, sb.Length - runStart, current));
                        runStart = sb.Length;
                        current = next;
                    }
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(c);
            i++;
        }
        if (sb.Length > runStart) runs?.Add(new TextRun(runStart, sb.Length - runStart, current));
        return sb.ToString();
    }

    private enum TagKind { ColorOpen, ColorClose, Other }

    private static bool TryTag(ReadOnlySpan<char> body, out TagKind kind, out Color? colour)
    {
        kind = TagKind.Other;
        colour = null;
        body = body.Trim();
        if (body.Length == 0) return false;
        bool closing = body[0] == '/';
        if (closing) body = body[1..].TrimStart();
        int eq = body.IndexOf('=');
        var name = (eq >= 0 ? body[..eq] : body).Trim();
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase) || name.Equals("colour", StringComparison.OrdinalIgnoreCase))
        {
            if (closing) { kind = TagKind.ColorClose; return eq < 0; }
            if (eq < 0) return false;
            kind = TagKind.ColorOpen;
            colour = ParseColour(body[(eq + 1)..].Trim().Trim('"').Trim('\''));
            return true;
        }
        foreach (var t in s_plainTags)
            if (name.Equals(t, StringComparison.OrdinalIgnoreCase))
                return closing ? eq < 0 : (eq >= 0) == (t == "size");
        return false;
    }

    /// <summary>A colour from "#RRGGBB", "#RRGGBBAA", "#RGB" or a basic colour name; none when unreadable.</summary>
    public static Color? ParseColour(ReadOnlySpan<char> v)
    {
        if (v.Length > 0 && v[0] == '#')
        {
            if (Color.TryParseHex(v, out var c)) return c;
            if (v.Length == 4 && uint.TryParse(v[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var s))
                return Color.FromBytes((byte)(((s >> 8) & 0xF) * 17), (byte)(((s >> 4) & 0xF) * 17), (byte)((s & 0xF) * 17));
            return null;
        }
        return v.ToString().ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => new Color(0, 0.5f, 0),
            "lime" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => new Color(1, 1, 0),
            "orange" => new Color(1, 0.647f, 0),
            "grey" or "gray" => Color.Gray,
            "cyan" or "aqua" => new Color(0, 1, 1),
            "magenta" or "fuchsia" => new Color(1, 0, 1),
            "purple" => new Color(0.5f, 0, 0.5f),
            _ => null,
        };
    }
}
