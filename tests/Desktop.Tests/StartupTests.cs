/*
 * Starts the game or its probe as child processes and judges them by exit code, output and what
 * they leave on disk. Most tests take a start info from Child, adjust its environment or
 * permissions, and wait for the process to end. The test of two copies instead steers two Holder
 * processes through the probe's hold-save mode: wait until ready, send go, wait for the decision,
 * release the winner, wait for the exit. Paths lie in a temporary folder made for each test case.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Kestrel.Desktop.Tests;

/// <summary>
/// The game refuses to start, with a message that says what to do and exit code 1, when it has no
/// folder for its save, no display, or a save it cannot have; and of two copies started together on
/// one save exactly one runs.
/// </summary>
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// Limits each single wait, not a whole test; a test that waits many times may run longer.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly TempFolder m_dir = new();

    public void Dispose() => m_dir.Dispose();

    [Fact]
    public void Without_a_real_home_folder_the_game_says_what_to_set_and_leaves_the_current_folder_alone()
    {
        // Only named, not created, while the working folder below does exist. The game may create
        // neither the missing home nor a save beside itself.
        var home = m_dir.File("no-such-home");
        var cwd = Directory.CreateDirectory(m_dir.File("started-here")).FullName;
        var psi = Child.Dotnet("Kestrel.Desktop", "--seconds", "1");
        psi.WorkingDirectory = cwd;
        psi.Environment["HOME"] = home;
        // Removed so that the choice falls to HOME. With the display variables gone too, the
        // asserted message shows that the missing folder is what the game reports when both are
        // lacking.
        psi.Environment.Remove("XDG_DATA_HOME");
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");

        var r = Child.Run(psi, Timeout);

        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains($"error: no folder for the save: XDG_DATA_HOME is not set and HOME ('{home}') does not exist", r.Stderr);
        Assert.Contains("--data-dir", r.Stderr);
        Assert.Empty(Directory.GetFileSystemEntries(cwd));
        Assert.False(Directory.Exists(home), "the missing home folder was made");
    }

    /// <summary>
    /// The columns are DISPLAY, WAYLAND_DISPLAY and the expected message, with null for unset. Both
    /// FreeDisplay calls scan from the same number, so value and message agree as long as no X
    /// server takes that number in between.
    /// </summary>
    public static TheoryData<string?, string?, string> NoDisplay => new()
    {
        { null, null, "error: no display found (DISPLAY is not set)" },
        { null, "wayland-0", "error: no X11 display found (DISPLAY is not set; under Wayland the game needs XWayland)" },
        { FreeDisplay(), null, $"error: no display found (the X display '{FreeDisplay()}' named by DISPLAY does not answer)" },
    };

    /// <summary>An X display number nothing listens on.</summary>
    private static string FreeDisplay()
    {
        // A display counts as taken if it has either a socket or a lock file. With a socket for
        // 4321 and nothing for 4322, the result is ":4322".
        int n = 4321;
        while (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) n++;
        return ":" + n;
    }

    [SkippableTheory]
    [MemberData(nameof(NoDisplay))]
    public void Without_a_display_the_game_says_so_and_how_to_get_one(string? display, string? wayland, string message)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display check is the X11 one of Linux");
        // Only the case that names a display needs libX11; the two with DISPLAY unset run without
        // it.
        Skip.If(display is not null && !NativeLibrary.TryLoad("libX11.so.6", out _), "skipped: libX11 is not installed, so an X display cannot be asked");
        var save = m_dir.File("save");
        var psi = Child.Dotnet("Kestrel.Desktop", "--seconds", "1", "--data-dir", save);
        // The child inherits the environment of the test run, so both variables are cleared before
        // the case sets its own; otherwise null would mean the developer's display.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null) psi.Environment["DISPLAY"] = display;
        if (wayland is not null) psi.Environment["WAYLAND_DISPLAY"] = wayland;

        var r = Child.Run(psi, Timeout);

        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains(message, r.Stderr);
        Assert.Contains("xvfb-run", r.Stderr);
        Assert.DoesNotContain("GLFW", r.Stderr);
        // The save folder was given on the command line, so its absence shows that the display is
        // checked before the save is opened.
        Assert.False(Directory.Exists(save), "a save was made for a game that could not start");
    }

    [SkippableFact]
    public void A_window_that_cannot_open_says_why_while_the_missing_audio_device_is_said_once()
    {
        // The virtual display's software renderer offers no OpenGL 3.3 when told so, and the window's
        // context cannot be made. Meanwhile the start opens the audio device (none there) on another thread.
        Skip.If(Child.OnPath("xvfb-run") is null, "the renderer is told to refuse through the virtual display's Mesa");
        var psi = Child.InWindow("Kestrel.Desktop", "--seconds", "1", "--data-dir", m_dir.File("save"));
        psi.Environment["MESA_GL_VERSION_OVERRIDE"] = "2.1";

        var r = Child.Run(psi, Timeout);
        // Joined because the checks below ask what was said, not on which stream.
        var output = r.Stdout + r.Stderr;

        Assert.True(r.ExitCode != 0, r.ToString());
        // raylib's line with the window library's reason, written while the audio device was being opened.
        Assert.True(output.Contains("GLX: Failed to create context"), r.ToString());
        // raylib's own lines about the audio device stay quiet: the game says it once, itself.
        Assert.True(!output.Contains("AUDIO:") && output.Split('\n').Count(l => l.Contains("no audio device")) <= 1, r.ToString());
    }

    [Fact]
    public void Raylib_lines_are_shown_or_kept_quiet_by_the_thread_that_writes_them()
    {
        var r = Child.Run(Child.Dotnet("DesktopProbe", "log-threads"), Timeout);

        Assert.True(r.ExitCode == 0, r.ToString());
        // This line has to appear, or the absence of the other two would prove nothing: a probe
        // that printed nothing would pass them as well.
        Assert.True(r.Stdout.Contains("WARNING: probe: from the window's thread"), r.ToString());
        Assert.DoesNotContain("from the quiet thread", r.Stdout);
        Assert.DoesNotContain("after both", r.Stdout);
    }

    /// <summary>
    /// Even rounds start without a save and odd ones reuse it, so 20 rounds give ten of each.
    /// </summary>
    private const int Rounds = 20;

    [Fact]
    public void Of_two_copies_started_together_exactly_one_runs()
    {
        var save = m_dir.File("save");
        for (int round = 0; round < Rounds; round++)
        {
            // Every other round starts on a fresh folder, the others on the save the round before left.
            if (round % 2 == 0 && Directory.Exists(save)) Directory.Delete(save, recursive: true);
            // Both holders are disposed at the end of the round, so no child has the save open
            // when the next round deletes the folder.
            using var a = new Holder(save);
            using var b = new Holder(save);
            // Both probes must be up before either gets its go, or the time a process takes to
            // start would decide the race.
            a.WaitReady();
            b.WaitReady();
            a.Go();
            b.Go();
            // The winner keeps the save until released, so once both have decided, the count below
            // is final.
            a.WaitDecided();
            b.WaitDecided();

            var holders = new[] { a, b }.Where(h => h.Holding).ToArray();
            Assert.True(holders.Length == 1, $"round {round}: {holders.Length} copies got the save\n--- a\n{a}\n--- b\n{b}");
            var other = a.Holding ? b : a;
            // The refused copy must end by itself, without being released. Waiting also makes its
            // exit code readable and its error text complete.
            other.WaitExit();
            Assert.True(other.ExitCode == 1, $"round {round}: the refused copy\n{other}");
            Assert.Contains("is in use by another running copy of the game", other.Stderr);
            holders[0].Release();
            holders[0].WaitExit();
            Assert.True(holders[0].ExitCode == 0, $"round {round}: the running copy\n{holders[0]}");
        }
    }

    /// <summary>The probe's hold-save mode: it opens the save when told to go and keeps it until released.</summary>
    private sealed class Holder : IDisposable
    {
        private readonly Process m_process;
        /// <summary>
        /// Set from process event threads and waited on by the test; they stay set, so a wait that
        /// begins late still returns.
        /// </summary>
        private readonly ManualResetEventSlim m_ready = new(), m_decided = new();
        private readonly StringBuilder m_stderr = new();
        /// <summary>
        /// Written by the output reader and read by the test. It is set before m_decided, so a wait
        /// that this signal ends sees the new value.
        /// </summary>
        private volatile bool m_holding;

        public Holder(string folder)
        {
            var psi = Child.Dotnet("DesktopProbe", "hold-save", folder);
            psi.RedirectStandardInput = true;
            // Exited is raised only with EnableRaisingEvents on. The handlers are attached before
            // Start so that no early line or exit is missed.
            m_process = new Process { StartInfo = psi, EnableRaisingEvents = true };
            m_process.OutputDataReceived += (_, e) =>
            {
                // Data is null at the end of the stream and matches neither word.
                if (e.Data == "ready") m_ready.Set();
                else if (e.Data == "holding") { m_holding = true; m_decided.Set(); }
            };
            m_process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (m_stderr) m_stderr.AppendLine(e.Data); };
            // A probe that ends has decided too, whatever it printed.
            m_process.Exited += (_, _) => { m_ready.Set(); m_decided.Set(); };
            m_process.Start();
            // Reading can begin only after Start. Both streams are drained all along, so the probe
            // cannot block on a full pipe.
            m_process.BeginOutputReadLine();
            m_process.BeginErrorReadLine();
        }

        public bool Holding => m_holding;
        /// <summary>
        /// Throws while the process is still running, so call WaitExit first.
        /// </summary>
        public int ExitCode => m_process.ExitCode;
        public string Stderr { get { lock (m_stderr) return m_stderr.ToString(); } }

        public void WaitReady() => Assert.True(m_ready.Wait(Timeout), "the probe did not start");
        public void Go() { m_process.StandardInput.WriteLine("go"); m_process.StandardInput.Flush(); }
        public void WaitDecided() => Assert.True(m_decided.Wait(Timeout), "the probe neither got the save nor gave up\n" + this);
        /// <summary>
        /// The end of its input is what the probe takes as the release; the copy that held the save
        /// then ends with code 0.
        /// </summary>
        public void Release() => m_process.StandardInput.Close();

        public void WaitExit()
        {
            // The wait with a limit can return while error lines are still on their way; the one
            // without a limit also waits for the readers to finish.
            Assert.True(m_process.WaitForExit(Timeout), "the probe did not end\n" + this);
            m_process.WaitForExit();   // drains the output readers
        }

        public override string ToString() => $"holding: {m_holding}, exited: {m_process.HasExited}\n{Stderr}";

        public void Dispose()
        {
            // Reached with a live process when an assertion failed midway. The events go last
            // because the handlers above still set them while the process ends.
            if (!m_process.HasExited) m_process.Kill();
            m_process.WaitForExit();
            m_process.Dispose();
            m_ready.Dispose();
            m_decided.Dispose();
        }
    }

    /// <summary>
    /// The first string picks the setup in the test, the second is the part of the message to
    /// expect.
    /// </summary>
    public static TheoryData<string, string> Unwritable => new()
    {
        { "read-only save", "is read-only: the game cannot write it" },
        { "read-only folder", "cannot write in the save folder" },
    };

    [SkippableTheory]
    [MemberData(nameof(Unwritable))]
    public void A_save_that_cannot_be_written_is_refused_with_the_reason(string what, string message)
    {
        if (OperatingSystem.IsWindows()) throw new SkipException("file permissions work differently on Windows");
        var save = Directory.CreateDirectory(m_dir.File("save")).FullName;
        var db = Path.Combine(save, SqliteStoreBackend.FileName);
        if (what == "read-only save")
        {
            // Opening and disposing the backend leaves a real, closed save, so that its
            // permissions are the only obstacle.
            new SqliteStoreBackend(save).Dispose();
            File.SetUnixFileMode(db, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }
        // Put back in the finally block, since without write permission on the folder its contents
        // could not be deleted during cleanup.
        var mode = File.GetUnixFileMode(save);
        // Read and execute let the probe enter and list the folder but not create the database,
        // which does not exist in this case; before is then null, and must still be null
        // afterwards.
        if (what == "read-only folder") File.SetUnixFileMode(save, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        byte[]? before = File.Exists(db) ? File.ReadAllBytes(db) : null;
        try
        {
            // The cases mean something only if permission bits bind the child, and on Linux root
            // bypasses them.
            var psi = Child.HeldToPermissions(Child.Dotnet("DesktopProbe", "hold-save", save));
            psi.RedirectStandardInput = true;
            using var p = Process.Start(psi)!;
            // Started before the wait, so that a long error text cannot fill the pipe and keep the
            // probe from ending.
            var stderr = p.StandardError.ReadToEndAsync();
            p.StandardInput.WriteLine("go");
            // Closing the input straight after go means that a probe which did get the save would
            // release it and end with code 0, failing the check below at once instead of running
            // into the timeout.
            p.StandardInput.Close();
            Assert.True(p.WaitForExit(Timeout), "the probe did not end");
            Assert.True(p.ExitCode == 1, $"exit {p.ExitCode}\n{stderr.Result}");
            Assert.Contains(message, stderr.Result);
            Assert.DoesNotContain("disk I/O error", stderr.Result);
        }
        finally { File.SetUnixFileMode(save, mode); }
        Assert.Equal(before, File.Exists(db) ? File.ReadAllBytes(db) : null);
        // A save that cannot be written is not a damaged one, so nothing may be set aside as
        // corrupt.
        Assert.Empty(Directory.GetFiles(save, "*.corrupt-*"));
    }
}
