/*
 * Starts the desktop game or the probe as a child process and judges it from outside once it has
 * ended: by its exit code, its two output streams, the screenshot and the save it left. Each test
 * gives the child paths in its own temporary folder and then reads the results back from there.
 * The drawing test asks for a picture of the probe's scene and compares it with the scene's own
 * constants, single pixels through a local helper and areas through the pixel counters. Text sizes
 * come from lines the probe prints, because only the child has measured the fonts.
 */
using System.Globalization;
using System.Numerics;
using Kestrel.DesktopProbe;
using Kestrel.Engine;
using Microsoft.Data.Sqlite;

namespace Kestrel.Desktop.Tests;

/// <summary>
/// The game in a real window (under a virtual display): it starts, draws, writes its screenshot and
/// its save, and closes. The drawing scene checks every painter call by reading the screenshot back.
/// </summary>
public sealed class WindowTests : IDisposable, IClassFixture<WindowDisplay>
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so no row sees the save or
    /// screenshot of another.
    /// </summary>
    private readonly TempFolder m_dir = new();

    public void Dispose() => m_dir.Dispose();

    [SkippableTheory]
    [InlineData(null, 540, 960)]
    [InlineData("960x540", 960, 540)]
    public void The_game_runs_in_a_window_and_writes_its_screenshot(string? size, int width, int height)
    {
        var shot = m_dir.File("shots/out.png");
        var args = new List<string> { "--screenshot", shot, "--seconds", "3", "--data-dir", m_dir.File("save") };
        // The row without a size leaves the option out, so its 540 by 960 is the size the game
        // picks by itself.
        if (size is not null) args.AddRange(["--window-size", size]);
        var r = Child.Run(Child.InWindow("Kestrel.Desktop", args.ToArray()), Timeout);

        Assert.True(r.ExitCode == 0, r.ToString());
        var png = Png.Read(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
        // A window that was opened but never drawn into would give a picture of the right size in
        // a single colour, which the size check alone would let through.
        Assert.True(png.DistinctColours() > 1, $"the window shows one colour only\n{r}");
        Assert.True(File.Exists(m_dir.File("save/" + SqliteStoreBackend.FileName)), "no save was made");
        Assert.True(File.Exists(m_dir.File("save/" + InstallationId.FileName)), "no installation id was kept");
        Assert.DoesNotContain("ALSA lib", r.Stderr);
        // Zero is allowed for a machine that has an audio device; without one the message may come
        // once but must not repeat.
        Assert.True(Count(r.Stderr, "no audio device") <= 1, r.Stderr);
    }

    public static TheoryData<string> UnwritableShots => new() { "a folder", "/proc" };

    [SkippableTheory]
    [MemberData(nameof(UnwritableShots))]
    public void A_screenshot_that_cannot_be_written_says_why_and_leaves_nothing_behind(string where)
    {
        // Two targets that refuse a file: a folder that already bears the picture's name, and a
        // path in /proc, where Linux lets no ordinary file be created.
        var shot = where == "a folder" ? Directory.CreateDirectory(m_dir.File("taken.png")).FullName : "/proc/kestrel-shot.png";
        var r = Child.Run(Child.InWindow("Kestrel.Desktop", "--screenshot", shot, "--seconds", "0.2", "--data-dir", m_dir.File("save")), Timeout);

        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains($"error: cannot write the screenshot {shot}: ", r.Stderr);
        Assert.DoesNotContain("encoded", r.Stderr);
        // No half-written picture beside the target.
        string[] expected = where == "a folder" ? ["save", "taken.png"] : ["save"];
        // The listing comes in no promised order, so it is sorted, and the expected names are
        // written in sorted order too. In the first row "taken.png" is the folder made above; in
        // the second the target lies elsewhere and only the save remains.
        Assert.Equal(expected, Directory.GetFileSystemEntries(m_dir.Path).Select(f => Path.GetFileName(f)).Order());
    }

    [SkippableFact]
    public void A_game_whose_last_frames_could_not_be_saved_says_so_and_exits_1()
    {
        // Files may grow to 256 KB: the save soon has no room for the filling game's frames.
        var r = Child.Run(Child.InWindow(Child.WithFileSizeLimit(Child.Dotnet("DesktopProbe", "fill", m_dir.Path), 256)), Timeout);

        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains("warning: could not write the save", r.Stderr);
        Assert.Contains("error: the game's last changes could not be saved", r.Stderr);
        // What was saved is one whole frame from before the disk filled.
        using var backend = new SqliteStoreBackend(m_dir.Path, w => Assert.Fail("warning on reopen: " + w));
        // The callback makes any warning on reopening fail the test: running out of room must
        // leave a save that opens without complaint.
        var store = new KeyValueStore(backend);
        int frame = store.GetInt(ProbeKeys.Frame);
        Assert.True(frame > 0, $"nothing was saved\n{r}");
        // The blob is worked out again from the stored frame number, so a number from one frame
        // beside a blob from another does not match.
        Assert.True(store.GetString(FillingGame.Blob) == FillingGame.BlobOf(frame), $"the save mixes frames (frame {frame})");
    }

    [SkippableTheory]
    [InlineData(null)]                                   // no session bus named at all
    [InlineData("unix:path=/nonexistent/kestrel-bus")]   // a bus that is not there
    public void Without_a_notification_service_the_game_runs_and_its_reminders_go_to_the_log(string? bus)
    {
        var psi = Child.Dotnet("DesktopProbe", "remind", m_dir.File("save"));
        // The child starts with a copy of this process's environment, so the variable has to be
        // removed; leaving it alone would pass on the bus of whoever runs the tests.
        if (bus is null) psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        else psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = bus;
        // With no address set, D-Bus clients may look for a socket called "bus" in this folder. An
        // empty one keeps the child from finding the real session bus that way.
        psi.Environment["XDG_RUNTIME_DIR"] = Directory.CreateDirectory(m_dir.File("runtime")).FullName;
        var r = Child.Run(Child.InWindow(psi), Timeout);

        Assert.True(r.ExitCode == 0, r.ToString());
        // Exactly one: the reminder must neither be lost nor logged twice. The "&" must also
        // arrive as it is, not as an escaped entity.
        Assert.Equal(1, Count(r.Stderr, "notification 1: Probe: Come back soon & collect!"));
        Assert.True(Count(r.Stderr, "no desktop notification service") <= 1, r.Stderr);
    }

    [SkippableFact]
    public void The_bridge_puts_text_on_the_window_system_clipboard()
    {
        var r = Child.Run(Child.InWindow("DesktopProbe", "clipboard", m_dir.File("save")), Timeout);

        Assert.True(r.ExitCode == 0, r.ToString());
        // The kind is checked as well as the text, so a run that fell back to some other clipboard
        // does not pass.
        Assert.Contains("clipboard kind: " + nameof(RaylibClipboard), r.Stderr);
        Assert.Contains("clipboard: " + ClipboardVisit.Text, r.Stderr);
    }

    /// <summary>
    /// Counts by moving one character past each hit, so overlapping hits count too: "aa" is found
    /// twice in "aaa", at 0 and at 1. The fragment must not be empty, since an empty one matches at
    /// the very end and the next search would start beyond the text.
    /// </summary>
    private static int Count(string text, string fragment)
    {
        int n = 0;
        for (int i = text.IndexOf(fragment, StringComparison.Ordinal); i >= 0; i = text.IndexOf(fragment, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    [SkippableFact]
    public void A_failing_game_reports_the_error_and_keeps_the_save_of_the_last_whole_frame()
    {
        var r = Child.Run(Child.InWindow("DesktopProbe", "crash", m_dir.Path), Timeout);

        Assert.True(r.ExitCode != 0, r.ToString());
        Assert.Contains("error: the game stopped", r.Stderr);
        Assert.Contains(CrashingGame.Message, r.Stderr);
        using var backend = new SqliteStoreBackend(m_dir.Path);
        var store = new KeyValueStore(backend);
        // The frame that throws must leave no trace: the stored number is the one just before it,
        // and the key checked next must be absent, so a save with only some of that frame's writes
        // fails.
        Assert.Equal(CrashingGame.FailingFrame - 1, store.GetInt(ProbeKeys.Frame));
        Assert.False(store.HasKey(ProbeKeys.Partial));
    }

    /// <summary>
    /// The second value opens and closes 20,000 arrays, so it is well-formed XML and can only be
    /// refused for its depth. The limit in the expected line is read from the parser's constant and
    /// follows it when it changes.
    /// </summary>
    public static TheoryData<string, string> BrokenMonsterFiles => new()
    {
        // what replaces the first record's attack value, the line the checker writes for it
        { "<real>fast</real>", "error: Record 1 \"atk\": Malformed real \"fast\" (Logic/Monster)" },
        { string.Concat(Enumerable.Repeat("<array>", 20_000)) + string.Concat(Enumerable.Repeat("</array>", 20_000)),
          $"error: Values nested deeper than {Kestrel.Game.PList.MaxDepth} levels (Logic/Monster)" },
    };

    [SkippableTheory]
    [MemberData(nameof(BrokenMonsterFiles))]
    public void A_start_on_a_broken_data_file_names_it_as_the_checker_does_and_exits_1(string atk, string line)
    {
        var shipped = File.ReadAllText(Path.Combine(DesktopHost.AssetRoot, "Logic", "Monster.plist"));
        // Has to match the shipped file exactly, with its line feed and two tabs. The search takes
        // the first match, which is why the expected messages speak of record 1.
        const string from = "<key>atk</key>\n\t\t<real>8</real>";
        int at = shipped.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, "the first pet's attack is not where the test expects it");
        // Only the value is exchanged; the text before and after it stays as shipped, so the
        // broken value is the one thing that differs from the shipped file.
        var broken = shipped[..at] + "<key>atk</key>\n\t\t" + atk + shipped[(at + from.Length)..];
        File.WriteAllText(m_dir.File("Monster.plist"), broken);

        var checker = new StringWriter();
        var res = new ResourceStore(DesktopHost.AssetRoot);
        res.OverrideText("Logic/Monster", broken);
        // The checker runs here on the same broken text first. This proves that the expected line
        // is really the checker's, before the game is asked to print the same one.
        Kestrel.Game.DataCheck.Run(res, checker);
        Assert.Contains(line + Environment.NewLine, checker.ToString());

        var r = Child.Run(Child.InWindow("DesktopProbe", "data", m_dir.File("save"), "Logic/Monster", m_dir.File("Monster.plist")), Timeout);
        Assert.True(r.ExitCode == 1, r.ToString());
        var lines = r.Stderr.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        // Compares whole lines, so extra words before or after the message fail. Carriage returns
        // were trimmed above to make this work with either line ending.
        Assert.True(lines.Contains(line), r.ToString());
        // A stack trace would show as lines starting with "at " or naming an exception; the player
        // should get the message alone.
        Assert.True(!lines.Any(l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal)), r.ToString());
    }

    [SkippableFact]
    public void Every_drawing_call_lands_where_the_scene_put_it()
    {
        var shot = m_dir.File("scene.png");
        var r = Child.Run(Child.InWindow("DesktopProbe", "scene", "--screenshot", shot, "--seconds", "0.5",
            "--window-size", $"{DrawingScene.Size}x{DrawingScene.Size}", "--data-dir", m_dir.File("save")), Timeout);
        Assert.True(r.ExitCode == 0, r.ToString());
        var png = Png.Read(shot);
        Assert.Equal((DrawingScene.Size, DrawingScene.Size), (png.Width, png.Height));
        var bg = DrawingScene.Background;

        // Compares one pixel, with the coordinates cut to whole numbers (39.9 reads column 39).
        // The tolerance holds for each of red, green and blue separately; 0 asks for the exact
        // colour.
        void Is(Color expected, float x, float y, string what, int tolerance = 6)
        {
            var (r8, g8, b8) = png.Rgb((int)x, (int)y);
            var (er, eg, eb, _) = expected.ToBytes();
            Assert.True(Math.Abs(r8 - er) <= tolerance && Math.Abs(g8 - eg) <= tolerance && Math.Abs(b8 - eb) <= tolerance,
                $"{what} at ({x},{y}): expected {er},{eg},{eb}, found {r8},{g8},{b8}");
        }

        Is(bg, 395, 395, "background");
        Is(DrawingScene.Red, DrawingScene.Rect.Center.X, DrawingScene.Rect.Center.Y, "rectangle");
        Is(bg, DrawingScene.Rect.Right + 2, DrawingScene.Rect.Center.Y, "right of the rectangle");

        var g = DrawingScene.Gradient;
        // One pixel in from the edge the blend has already moved a little from its end colour,
        // hence the wider tolerance. The middle expects 128 because half of 255 is 127.5.
        Is(Color.FromBytes(255, 0, 0), g.Center.X, g.Y + 1, "gradient top", 12);
        Is(Color.FromBytes(0, 0, 255), g.Center.X, g.Bottom - 1, "gradient bottom", 12);
        Is(Color.FromBytes(128, 0, 128), g.Center.X, g.Center.Y, "gradient middle", 12);

        var rr = DrawingScene.Rounded;
        Is(DrawingScene.Green, rr.Center.X, rr.Center.Y, "rounded rectangle");
        // Filled at one pixel from the left edge at mid-height, yet empty two pixels in from the
        // corner: only a rounded shape gives both.
        Is(DrawingScene.Green, rr.X + 1, rr.Center.Y, "rounded rectangle's straight side");
        Is(bg, rr.X + 2, rr.Y + 2, "rounded rectangle's cut corner");

        var s = DrawingScene.Stroked;
        // Half a stroke width inward is the middle of the line, provided the outline is drawn
        // inside its rectangle; one centred on the edge would have its border there.
        Is(DrawingScene.Yellow, s.X + DrawingScene.StrokeWidth / 2, s.Center.Y, "outline's left side");
        Is(DrawingScene.Yellow, s.Center.X, s.Bottom - DrawingScene.StrokeWidth / 2, "outline's bottom side");
        Is(bg, s.Center.X, s.Center.Y, "inside the outline");
        Is(bg, s.X + 1, s.Y + 1, "outline's rounded corner");

        var c = DrawingScene.Circle;
        // Going 0.6 of the radius on both axes ends 0.6 × 1.414 = 0.85 of the radius from the
        // centre.
        float d = DrawingScene.CircleRadius * 0.6f;   // well inside the edge along the diagonal
        Is(DrawingScene.Orange, c.X + d, c.Y + d, "circle near its edge");
        Is(bg, c.X + DrawingScene.CircleRadius - 2, c.Y + DrawingScene.CircleRadius - 2, "circle's bounding corner");

        // Curved edges are smoothed: along the rim there are pixels part way between the circle and the background.
        int blended = 0;
        // Walks a quarter of the rim in steps of 3 degrees, 0 to 87, which makes 30 samples. Only
        // red is compared, and a margin of 25 at both ends keeps plain background and full orange
        // from counting as blended.
        for (float a = 0; a < 90; a += 3)
        {
            float rad = a * MathF.PI / 180;
            var rim = c + new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * DrawingScene.CircleRadius;
            var (r8, _, _) = png.Rgb((int)rim.X, (int)rim.Y);
            if (r8 > bg.ToBytes().r + 25 && r8 < DrawingScene.Orange.ToBytes().r - 25) blended++;
        }
        Assert.True(blended >= 5, $"only {blended} of 30 rim pixels are smoothed");

        var e = DrawingScene.Ellipse;
        // One sample just inside the ellipse along x and one just outside it along y, so both
        // radii are checked.
        Is(DrawingScene.Violet, e.X + DrawingScene.EllipseRx * 0.9f, e.Y, "ellipse along its long axis");
        Is(bg, e.X, e.Y + DrawingScene.EllipseRy + 3, "above the ellipse's short axis");

        var ring = DrawingScene.Ring;
        // 0.7071 is the cosine of 45 degrees, so equal steps in x and y end halfway between the
        // two radii: with 10 and 20, 15 × 0.7071 = 10.6 each way is 15 from the centre. Y grows
        // downward, so minus is up.
        float mid = (DrawingScene.RingInner + DrawingScene.RingOuter) / 2 * 0.7071f;
        Is(DrawingScene.Cyan, ring.X + mid, ring.Y - mid, "ring sector (top right, clockwise from the top)");
        Is(bg, ring.X - mid, ring.Y - mid, "outside the ring sector (top left)");
        Is(bg, ring.X + mid, ring.Y + mid, "outside the ring sector (bottom right)");
        Is(bg, ring.X + 3, ring.Y - 3, "the ring's hole");

        var rs = DrawingScene.RingStroke;
        Is(Color.White, rs.X + DrawingScene.CircleRadius - 2.5f, rs.Y, "circle outline");
        Is(bg, rs.X, rs.Y, "inside the circle outline");

        // Both windings are drawn because a renderer that culls back faces would silently drop one
        // of them.
        Is(DrawingScene.Pink, Centroid(DrawingScene.TriangleClockwise).X, Centroid(DrawingScene.TriangleClockwise).Y, "clockwise triangle");
        Is(DrawingScene.Pink, Centroid(DrawingScene.TriangleCounter).X, Centroid(DrawingScene.TriangleCounter).Y, "counter-clockwise triangle");
        Is(DrawingScene.Lime, DrawingScene.Hexagon.X + DrawingScene.CircleRadius * 0.85f, DrawingScene.Hexagon.Y, "polygon near a corner");

        var lm = Vector2.Lerp(DrawingScene.LineFrom, DrawingScene.LineTo, 0.5f);
        Is(Color.White, lm.X, lm.Y, "line");
        Is(bg, lm.X, lm.Y - 8, "beside the line");

        // The nested clips leave their intersection; after both pop, drawing is whole again.
        var inner = DrawingScene.ClipOuter.Intersect(DrawingScene.ClipInner);
        Is(DrawingScene.Magenta, inner.Center.X, inner.Center.Y, "inside both clips");
        Is(bg, DrawingScene.ClipOuter.X + 5, DrawingScene.ClipOuter.Center.Y, "inside the outer clip only");
        Is(bg, DrawingScene.ClipFill.X + 3, DrawingScene.ClipFill.Y + 3, "outside both clips");
        Is(DrawingScene.Pure, DrawingScene.AfterClip.X + 1, DrawingScene.AfterClip.Y + 1, "drawn after the clips");

        // Offscreen pictures: upright (not flipped), cleared regions see through, soft colours keep their
        // weight (half white over red inside the picture, half green over the window's background).
        var pa = DrawingScene.PictureAt;
        const int ps = DrawingScene.PictureSide;
        Is(DrawingScene.Red, pa.X + ps / 2, pa.Y + ps / 4, "picture's top half");
        Is(DrawingScene.Blue, pa.X + ps / 2, pa.Y + ps * 3 / 4, "picture's bottom half");
        Is(bg, pa.X + ps - 8, pa.Y + ps - 8, "picture's cleared corner");
        Is(Color.Lerp(DrawingScene.Red, Color.White, 0.5f), pa.X + 8, pa.Y + 8, "half white over red in the picture", 10);
        Is(Color.Lerp(bg, DrawingScene.Green, 0.5f), pa.X + ps - 8, pa.Y + 8, "half green over the background", 10);
        // A quarter turn clockwise carries the top half to the right, so the samples lie a quarter
        // of a side right and left of the centre, in the middle of each half.
        var pc = DrawingScene.PictureTurnedCentre;
        Is(DrawingScene.Red, pc.X + ps / 4, pc.Y, "turned picture: its top is on the right");
        Is(DrawingScene.Blue, pc.X - ps / 4, pc.Y, "turned picture: its bottom is on the left");

        // An opaque picture is copied pixel for pixel (its halves meet without a blurred row) and what is
        // drawn after it blends again; a picture drawn through an outline leaves what lies outside it.
        var oa = DrawingScene.OpaqueAt;
        const int k = DrawingScene.SmallPicture;
        // These two samples are neighbouring rows on either side of the seam. With no tolerance,
        // filtering or a shift of one row changes at least one of them.
        Is(DrawingScene.Yellow, oa.X + k / 2, oa.Y + k / 2 - 1, "opaque picture's last yellow row", 0);
        Is(DrawingScene.Violet, oa.X + k / 2, oa.Y + k / 2, "opaque picture's first violet row", 0);
        Is(Color.Lerp(DrawingScene.Violet, Color.White, 0.5f), DrawingScene.OverOpaque.Center.X, DrawingScene.OverOpaque.Center.Y, "half white over the opaque picture", 10);
        var oo = DrawingScene.OutlineAt;
        Is(DrawingScene.Green, oo.X + 8, oo.Y + 8, "inside the outline a picture is drawn through");
        Is(bg, oo.X + k - 6, oo.Y + k - 6, "outside the outline a picture is drawn through");

        // A grown picture keeps its pixels where they were (not flipped, not shifted) and is clear below
        // them until drawn into.
        var ga = DrawingScene.GrownAt;
        const int gs = DrawingScene.GrownSide;
        // With a side of 48 the four samples are rows 12, 36, 56 and 74: two in the old square,
        // then one in the new rows left clear and one in the part drawn after growing.
        Is(DrawingScene.Green, ga.X + gs / 2, ga.Y + gs / 4, "grown picture: its old top half", 0);
        Is(DrawingScene.Red, ga.X + gs / 2, ga.Y + gs * 3 / 4, "grown picture: its old bottom half", 0);
        Is(bg, ga.X + gs / 2, ga.Y + gs + gs / 6, "grown picture: its new rows are clear", 0);
        Is(DrawingScene.Cyan, ga.X + gs / 2, ga.Y + gs * 3 / 2 + 2, "grown picture: drawn into after growing", 0);

        var t = DrawingScene.Texture;
        // Samples sit at a quarter and three quarters of each side, the middles of the four
        // texels, where smoothing between neighbours mixes in the least.
        Is(Color.FromBytes(255, 0, 0), t.X + t.Width * 0.25f, t.Y + t.Height * 0.25f, "picture's top-left texel", 10);
        Is(Color.FromBytes(0, 255, 0), t.X + t.Width * 0.75f, t.Y + t.Height * 0.25f, "picture's top-right texel", 10);
        Is(Color.FromBytes(0, 0, 255), t.X + t.Width * 0.25f, t.Y + t.Height * 0.75f, "picture's bottom-left texel", 10);
        Is(Color.White, t.X + t.Width * 0.75f, t.Y + t.Height * 0.75f, "picture's bottom-right texel", 10);
        var part = DrawingScene.TexturePart;
        Is(Color.FromBytes(0, 255, 0), part.Center.X, part.Center.Y, "part of a picture", 10);
        Is(bg, 5, 5, "a missing picture draws nothing");
        Assert.Contains("picture not found: no-such-picture.png", r.Stderr);
        // The scene is drawn frame after frame, so exactly one line shows that the missing picture
        // is reported once and not on each frame.
        Assert.Equal(1, r.Stderr.Split('\n').Count(l => l.Contains("no-such-picture.png")));

        // Text: bright pixels inside the measured box and none around it, the Korean part drawn by the fallback.
        var box = Measured(r.Stdout, "text");
        var at = DrawingScene.TextAt;
        Assert.True(Bright(png, at.X, at.Y, at.X + box.X, at.Y + box.Y) > 100, "no text inside the measured box");
        // The strip to the right ends 3 pixels before the default font's text, which is drawn
        // further along and would be counted otherwise. The 3 pixels after the box allow for a
        // slight overhang.
        Assert.Equal(0, Bright(png, at.X + box.X + 3, at.Y, DrawingScene.DefaultTextAt.X - 3, at.Y + box.Y));
        Assert.Equal(0, Bright(png, at.X, at.Y + box.Y + 3, at.X + box.X, DrawingScene.Size));
        // Both widths count from the same start, so their difference is the width of the Korean
        // characters alone, and the strip between them is where those must show bright pixels.
        float latin = Measured(r.Stdout, "latin").X, hangul = Measured(r.Stdout, "hangul").X;
        Assert.True(hangul - latin > DrawingScene.TextSize, $"the Korean characters take {hangul - latin} pixels");
        Assert.True(Bright(png, at.X + latin + 1, at.Y, at.X + hangul - 1, at.Y + box.Y) > 40, "the Korean characters were not drawn");
        var builds = r.Stdout.Split('\n').Select(l => l.Trim()).Single(l => l.StartsWith("font-builds ", StringComparison.Ordinal)).Split(' ');
        // The line reads "font-builds A B". Equal counts mean that no atlas was built between the
        // two frames, so repeated drawing reuses what is there; at least one and at most three may
        // be built at the start. Single fails the test if the line is missing or repeated.
        Assert.True(builds[1] == builds[2] && int.Parse(builds[1], CultureInfo.InvariantCulture) is > 0 and <= 3,
            $"glyph atlases were built {builds[1]} times by the 5th frame and {builds[2]} by the 25th");
        // Small text comes from the atlas's smaller sizes: bright strokes inside its box, none below it.
        var small = Measured(r.Stdout, "small");
        var sa = DrawingScene.SmallTextAt;
        // Thin strokes seldom reach full white, so the tolerance is 90 and channels down to 165
        // still count.
        Assert.True(Count(png, Color.White, sa.X, sa.Y, sa.X + small.X, sa.Y + small.Y, 90) > 25, "the small text was not drawn");
        Assert.Equal(0, Count(png, Color.White, sa.X, sa.Y + small.Y + 2, sa.X + small.X, DrawingScene.Size, 90));

        var def = Measured(r.Stdout, "default");
        Assert.True(def.X > 40, $"the default font's text measures {def.X}");
        // Counts yellow, the colour of this text, so white pixels from the other texts cannot make
        // up the number.
        Assert.True(Count(png, DrawingScene.Yellow, DrawingScene.DefaultTextAt.X, DrawingScene.DefaultTextAt.Y, DrawingScene.DefaultTextAt.X + def.X, DrawingScene.DefaultTextAt.Y + def.Y) > 30,
            "no text in the default font");
    }

    /// <summary>
    /// The mean of the three corners lies inside a triangle whichever way round they are listed.
    /// </summary>
    private static Vector2 Centroid(Vector2[] t) => (t[0] + t[1] + t[2]) / 3;

    /// <summary>
    /// Reads the first line of the form "measure name width height", for example "measure small
    /// 80.5 14" gives (80.5, 14). The space after the name keeps it from matching a longer one, and
    /// the name itself may hold no space, as that would shift the parts.
    /// </summary>
    private static Vector2 Measured(string stdout, string name)
    {
        var line = stdout.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith($"measure {name} ", StringComparison.Ordinal));
        Assert.True(line is not null, $"the scene did not report the size of '{name}'\n{stdout}");
        var parts = line!.Split(' ');
        return new Vector2(float.Parse(parts[2], CultureInfo.InvariantCulture), float.Parse(parts[3], CultureInfo.InvariantCulture));
    }

    /// <summary>Near-white pixels in a rectangle (clamped to the picture).</summary>
    private static int Bright(Png png, float x0, float y0, float x1, float y1) => Count(png, Color.White, x0, y0, x1, y1, 60);

    /// <summary>
    /// Widens the rectangle to whole pixels: x from 10.6 to 12.2 covers columns 10, 11 and 12,
    /// since the end is rounded up and left out. An area wholly outside the picture counts 0, and a
    /// pixel counts only if all three channels are within the tolerance.
    /// </summary>
    private static int Count(Png png, Color colour, float x0, float y0, float x1, float y1, int tolerance = 40)
    {
        var (er, eg, eb, _) = colour.ToBytes();
        int n = 0;
        for (int y = Math.Max(0, (int)y0); y < Math.Min(png.Height, (int)MathF.Ceiling(y1)); y++)
            for (int x = Math.Max(0, (int)x0); x < Math.Min(png.Width, (int)MathF.Ceiling(x1)); x++)
            {
                var (r, g, b) = png.Rgb(x, y);
                if (Math.Abs(r - er) <= tolerance && Math.Abs(g - eg) <= tolerance && Math.Abs(b - eb) <= tolerance) n++;
            }
        return n;
    }
}
