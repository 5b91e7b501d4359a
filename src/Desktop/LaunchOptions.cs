/*
 * Turns the command-line arguments into one record for the program's start to act on. Parse walks
 * them once, left to right, replacing its record with a changed copy for each option, so a
 * repeated option keeps its last value. Two private checks vet the window size and the language
 * code before they are stored. The first mistake ends the walk with a null record and a message;
 * on success the message is null.
 */
using System.Globalization;

namespace Kestrel.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    /// <summary>Folder of the save; none for the per-user default.</summary>
    public string? DataDir { get; init; }
    /// <summary>Write the window as a PNG here after <see cref="Seconds"/>, then quit.</summary>
    public string? Screenshot { get; init; }
    /// <summary>Run this many seconds of game time with a fixed frame step, then quit.</summary>
    public double? Seconds { get; init; }
    /// <summary>
    /// Parse sets this together with WindowHeight: both are null, or both lie from 120 to 16384.
    /// </summary>
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }
    /// <summary>Language code used instead of the system language ("ko", "pt-BR").</summary>
    public string? Language { get; init; }
    public bool Help { get; init; }
    /// <summary>Base address of the ranking service, instead of the data folder's setting or the default.</summary>
    public string? RankingUrl { get; init; }
    /// <summary>Check every data file, asset and text file, print a line per table or each error, and quit.</summary>
    public bool CheckData { get; init; }

    /// <summary>Seconds a screenshot waits when no --seconds is given.</summary>
    public const double DefaultScreenshotSeconds = 3;

    /// <summary>
    /// The 3 seconds named here are written out by hand; change them together with
    /// DefaultScreenshotSeconds.
    /// </summary>
    public const string Usage =
        """
        Usage: Kestrel.Desktop [options]

        Options:
          --data-dir DIR        keep the save in DIR (default: the per-user data folder)
          --language CODE       take this as the system language (en, ko, ja, zh-TW, pt-BR, ...)
          --window-size WxH     open the window at this size in pixels (default: 540x960, fitted to the screen)
          --screenshot FILE     after --seconds (default 3), write the window as a PNG to FILE and quit
          --seconds S           run S seconds of game time at a fixed frame step, then quit
          --ranking-url URL     the ranking service's address (https://, or http:// to this machine only;
                                default: the data folder's ranking-url file, else http://localhost:5000/)
          --check-data          load and cross-check every data file, asset and text; print the tables
                                or each error, exit 1 on any error
          -h, --help            show this help and quit

        Exit codes: 0 done, 1 the game stopped on an error, 2 the command line was wrong.
        """;

    /// <summary>Reads the arguments; on a mistake returns none and a message for the player.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first '=', so a value may hold one itself: --data-dir=a=b gives the
            // value a=b. With nothing between the dashes and '=', as in --=x, the argument stays
            // whole and is refused as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            // A switch takes no value, so --help=1 fails this test and is reported as unknown.
            // Parsing goes on after --help, and a later mistake still returns an error.
            if (name is "-h" or "--help" && inline is null) { o = o with { Help = true }; continue; }
            if (name is "--check-data" && inline is null) { o = o with { CheckData = true }; continue; }
            if (name is not ("--data-dir" or "--screenshot" or "--seconds" or "--window-size" or "--language" or "--ranking-url"))
            {
                error = arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'";
                return null;
            }
            string? value = inline;
            if (value is null)
            {
                if (i + 1 >= args.Count) { error = $"{name} needs a value"; return null; }
                // Takes the next argument as it stands, dashes or not: --data-dir --help stores
                // --help as the folder. The increment keeps the loop from reading it again as an
                // option.
                value = args[++i];
            }
            if (value.Length == 0) { error = $"{name} needs a value"; return null; }

            switch (name)
            {
                case "--data-dir":
                    o = o with { DataDir = value };
                    break;
                case "--screenshot":
                    o = o with { Screenshot = value };
                    break;
                case "--seconds":
                    // NaN compares false with everything, so !(s > 0) refuses it where s <= 0
                    // would not; the upper limit also stops infinity. The invariant culture reads
                    // 2.5 alike on every system, and 1e2 passes as 100.
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0) || s > 86400)
                    {
                        error = $"--seconds wants a number of seconds above 0, not '{value}'";
                        return null;
                    }
                    o = o with { Seconds = s };
                    break;
                case "--window-size":
                    if (!TryParseSize(value, out int w, out int h))
                    {
                        error = $"--window-size wants WIDTHxHEIGHT between 120 and 16384 pixels (e.g. 540x960), not '{value}'";
                        return null;
                    }
                    o = o with { WindowWidth = w, WindowHeight = h };
                    break;
                case "--ranking-url":
                    o = o with { RankingUrl = value };
                    break;
                case "--language":
                    if (!IsLanguageCode(value))
                    {
                        error = $"--language wants a language code such as 'en', 'ko' or 'pt-BR', not '{value}'";
                        return null;
                    }
                    // Stores the hyphen form, so pt_BR and pt-BR give the same value.
                    o = o with { Language = value.Replace('_', '-') };
                    break;
            }
        }
        // Waits until the loop is over, so --seconds counts whether it stands before or after
        // --screenshot.
        if (o.Screenshot is not null && o.Seconds is null) o = o with { Seconds = DefaultScreenshotSeconds };
        return o;
    }

    /// <summary>
    /// 540x960 splits at index 3 into 540 and 960. NumberStyles.None admits digits only, so signs,
    /// spaces and a second x fail. On false the out values may be partly filled and must not be
    /// used.
    /// </summary>
    private static bool TryParseSize(string text, out int w, out int h)
    {
        w = h = 0;
        int x = text.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= 120 and <= 16384 && h is >= 120 and <= 16384;
    }

    /// <summary>
    /// Checks the shape only, not whether the game has such a language.
    /// </summary>
    private static bool IsLanguageCode(string code)
    {
        if (code.Length is < 2 or > 16 || !char.IsAsciiLetter(code[0])) return false;
        foreach (char c in code)
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_') return false;
        return true;
    }
}
