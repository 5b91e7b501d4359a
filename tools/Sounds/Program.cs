/*
 * Turns each clip from ClipRendering.RenderAll into one file and one row of a Markdown table. The
 * same samples and rate go to ClipWav.Encode for the file and to ClipFacts.Of for the figures, so
 * a row describes the clip just written. Exit codes are 0 for success or help, 1 when the folder
 * cannot be made and 2 for a wrong argument count.
 */
using System.Globalization;
using Kestrel.Game;

// Writes every clip of the game's sound table to DIR/NAME.wav (16-bit PCM, mono) and prints what
// each one measures, so a person can listen to them and see their levels.
if (args.Length != 1 || args[0] is "-h" or "--help")
{
    Console.Error.WriteLine("usage: dotnet run --project tools/Sounds -- DIR");
    // One argument here can only be a help flag, so it counts as success; zero or several
    // arguments give 2.
    return args.Length == 1 ? 0 : 2;
}

var dir = args[0];
try { Directory.CreateDirectory(dir); }
catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
{
    Console.Error.WriteLine($"cannot make the folder \"{dir}\": {e.Message}");
    return 1;
}

// Keeps the decimal point the same under any system locale.
var ci = CultureInfo.InvariantCulture;
Console.WriteLine("| Clip | Length | Peak | RMS | Centroid | Edges | Rendered in |");
Console.WriteLine("|---|---|---|---|---|---|---|");
var total = TimeSpan.Zero;
foreach (var clip in ClipRendering.RenderAll())
{
    var path = Path.Combine(dir, clip.Name + ".wav");
    File.WriteAllBytes(path, ClipWav.Encode(clip.Samples, clip.Rate));
    var f = ClipFacts.Of(clip.Samples, clip.Rate);
    string edges = clip.Loops
        ? string.Format(ci, "seam {0:0.0000} (largest step {1:0.000})", f.SeamJump, f.LargestStep)
        : string.Format(ci, "start {0:0.0000}, end {1:0.0000}", f.StartLevel, f.EndLevel);
    Console.WriteLine(string.Format(ci, "| {0} | {1:0.000} s | {2:0.0} dBFS | {3:0.0} dBFS | {4:0} Hz | {5} | {6:0.0} ms |",
        clip.Name + (clip.Loops ? " (loop)" : ""), f.Seconds, f.PeakDb, f.RmsDb, f.CentroidHz, edges, clip.RenderTime.TotalMilliseconds));
    total += clip.RenderTime;
}
Console.WriteLine(string.Format(ci, "all clips rendered in {0:0} ms; written to {1}", total.TotalMilliseconds, Path.GetFullPath(dir)));
return 0;
