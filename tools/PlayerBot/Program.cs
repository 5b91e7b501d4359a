/*
 * Runs a game-playing bot from the command line and prints how the run went. Arguments are parsed
 * into a BotSettings and a few local flags, then one Bot plays the asked number of days while its
 * Progress callback prints status lines. The bot's record supplies the closing summary, the
 * optional bench line and the optional report. The exit code is 0 for a run without faults, 1 when
 * the record holds faults, and 2 when the arguments are rejected before a bot is built.
 */
using System.Globalization;
using Kestrel.PlayerBot;

// dotnet run -c Release --project tools/PlayerBot -- --days N --seed S --rhythm 6x40m@8-23 --report DIR
var inv = CultureInfo.InvariantCulture;
int days = 1, seed = 1;
string? report = null;
bool untilLast = false;
bool bench = false;
// A frame step in seconds, or a fraction like 1/20.
float Seconds(string text)
{
    // "1/20" splits into two parts and gives 0.05, the same as the plain text "0.05". Text with
    // two slashes has three parts, so it is parsed whole and ends in a FormatException.
    var parts = text.Split('/');
    float v = parts.Length == 2 ? float.Parse(parts[0], inv) / float.Parse(parts[1], inv) : float.Parse(text, inv);
    // The negated comparison also catches NaN, which 0/0 gives and which a plain v <= 0 test would
    // let through. 1/0 gives infinity and falls to the upper limit.
    if (!(v > 0f) || v > 60f) throw new FormatException($"a frame step of {text} s: it must be above 0 and at most 60");
    return v;
}
var settings = new BotSettings();
try
{
    for (int i = 0; i < args.Length; i++)
    {
        // Moves i on to the value, so the loop does not read that value as the next option. When
        // no value is left, i stays put and the message names the option itself.
        string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
        switch (args[i])
        {
            case "--days": days = int.Parse(Next(), inv); break;
            case "--seed": seed = int.Parse(Next(), inv); break;
            case "--rhythm": settings = settings with { Rhythm = Rhythm.Parse(Next()) }; break;
            case "--report": report = Next(); break;
            case "--until-last-stage": untilLast = true; break;
            case "--no-restart-check": settings = settings with { CheckRestart = false }; break;
            case "--no-ranking": settings = settings with { Ranking = false }; break;
            case "--field-frame": settings = settings with { FieldFrameSeconds = Seconds(Next()) }; break;
            case "--battle-frame": settings = settings with { BattleFrameSeconds = Seconds(Next()) }; break;
            case "--ui-frame": settings = settings with { UiFrameSeconds = Seconds(Next()) }; break;
            case "--bench": bench = true; break;
            // Help returns at once: nothing is played, and arguments after it are not looked at.
            case "-h" or "--help":
                Console.WriteLine("""
                    Plays the game headless from a fresh save and reports how it paces a player.
                      --days N              days of game time to play (default 1)
                      --seed S              seed of the game's randomness (default 1)
                      --rhythm RxM[@A-B]    R sessions a day of M minutes between A:00 and B:00 (default 6x40m@8-23)
                      --report DIR          write the table and the charts there
                      --until-last-stage    stop once the last stage is cleared
                      --no-restart-check    skip the end-of-day restart from the save
                      --no-ranking          play without the ranking server of the run
                      --field-frame S       frame step on the meadow, seconds (also --battle-frame, --ui-frame)
                      --bench               end with one line: simulated hours per wall second, and where the time went
                    """);
                return 0;
            default: throw new FormatException($"unknown option {args[i]}");
        }
    }
    // Thrown inside the try, so a bad count ends like other bad arguments: the message on the
    // error stream and exit code 2.
    if (days < 1) throw new FormatException("--days must be at least 1");
}
catch (Exception e) when (e is FormatException or OverflowException)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

settings = settings with { Seed = seed };
string assets = Bot.FindAssets();
using var bot = new Bot(settings, assets);
// A terminal gets one status line rewritten in place with a carriage return. Redirected output
// gets a separate line per report, so a log file stays readable.
bool tty = !Console.IsOutputRedirected;
bot.Progress = b =>
{
    // Until wall time has been counted the rate is given as 0, which avoids a division by zero.
    double rate = b.Record.WallSecondsSoFar > 0 ? b.GameHours / b.Record.WallSecondsSoFar : 0;
    string line = string.Format(inv, "day {0,6:0.00}  play {1,7:0.00} h  stage {2,3}/{3}  pet {4,2}  trial {5,2}  {6,7:0.0} game h/s  faults {7}",
        b.GameHours / 24, b.PlayHours, b.Stage, b.LastStage, b.TopPet, b.Trial, rate, b.Record.Faults.Count);
    if (tty) Console.Write("\r" + line);
    else Console.WriteLine(line);
};
// With a null condition only the number of days ends the run. The LastStage > 0 test matters while
// no last stage is known: 0 >= 0 would otherwise count as finished.
bot.PlayDays(days, untilLast ? b => b.LastStage > 0 && b.Stage >= b.LastStage : null);
if (tty) Console.WriteLine();

var r = bot.Record;
Console.WriteLine(string.Format(inv, "played {0:0.0} game hours ({1:0.0} h of play) in {2:0.0} s: {3:0.0} game hours a second, {4:0.0} play hours a second",
    r.GameHours, r.PlayHours, r.WallSeconds, r.GameHours / r.WallSeconds, r.PlayHours / r.WallSeconds));
Console.WriteLine(string.Format(inv, "wall time: {0:0.0} s starting the game ({1} starts), {2:0.0} s in {3:N0} meadow frames ({4:0} us each), {5:0.0} s in {6:N0} fight frames ({7:0} us each)",
    r.BootSeconds, r.Starts, r.FieldFrameSeconds, r.FieldFrames, 1e6 * r.FieldFrameSeconds / Math.Max(1, r.FieldFrames),
    r.BattleFrameSeconds, r.BattleFrames, 1e6 * r.BattleFrameSeconds / Math.Max(1, r.BattleFrames)));
Console.WriteLine($"stage {bot.Stage} of {bot.LastStage}, {r.Faults.Count} faults");
// Prints the first 20 faults at most; the line above carries the full count.
foreach (var f in r.Faults.Take(20)) Console.WriteLine("fault: " + f);
if (bench)
{
    // One line to compare runs by: the whole run (play and time away) against the wall clock.
    string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
    // The main thread's processor time: on a busy machine it moves less than the wall clock.
    string cpu = "?";
    if (File.Exists("/proc/thread-self/stat"))
    {
        var stat = File.ReadAllText("/proc/thread-self/stat");
        // The thread's name stands in parentheses and may itself hold spaces or parentheses, so
        // the split starts two characters after the last one. Index 0 is then the state, and
        // indices 11 and 12 are user and system time in clock ticks.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // The ticks are taken as hundredths of a second: 250 user and 50 system ticks print as
        // 3.00.
        cpu = ((long.Parse(fields[11], inv) + long.Parse(fields[12], inv)) / 100.0).ToString("0.00", inv);
    }
    // The part named "the rest" is not measured but is what remains of the wall time after
    // start-up and the three kinds of frames are taken off.
    Console.WriteLine(string.Format(inv,
        "bench: {0:0.0} simulated hours per wall second ({1:0.0} game h in {2:0.00} s; boot {3:0.00} s, meadow frames {4:0.00} s, fight frames {5:0.00} s, popup and press frames {6:0.00} s, the rest (looks, checks) {7:0.00} s; frames {8}/{9}/{10} s; load {11}; main thread processor time {12} s)",
        r.GameHours / r.WallSeconds, r.GameHours, r.WallSeconds, r.BootSeconds, r.FieldFrameSeconds, r.BattleFrameSeconds, r.UiFrameSeconds,
        r.WallSeconds - r.BootSeconds - r.FieldFrameSeconds - r.BattleFrameSeconds - r.UiFrameSeconds,
        settings.FieldFrameSeconds, settings.BattleFrameSeconds, settings.UiFrameSeconds, load, cpu));
}
if (report is not null)
{
    BalanceReport.Write(r, settings, "dotnet run -c Release --project tools/PlayerBot -- " + string.Join(" ", args), report);
    Console.WriteLine($"report written to {report}");
}
// A finished run with faults still prints its summary and writes its report; only the exit code
// tells a calling script about them.
return r.Faults.Count == 0 ? 0 : 1;
