using System.Diagnostics;
using Kestrel.Desktop;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Bench;

/// <summary>
/// The real desktop window with a full meadow: the game starts on a fresh save, 150 pets are summoned
/// once the field is up, and after they settle every frame's start is timed for a while, with the
/// processor time all threads spent on those frames (under a software renderer, the pixels) and the
/// resident size at the end. Run it under a virtual display: <c>xvfb-run -a -s "-screen 0 1920x1080x24"
/// dotnet run -c Release --project bench/Kestrel.Bench -- window [seconds] [--unpaced] [--pets N] [--size WxH] [--battle]</c>.
/// Paced, the window aims at its usual 60 frames a second; unpaced, it draws as fast as it can, which
/// shows the headroom. With <c>--battle</c> the pets fight stage 10's boss, one that cannot fall on a
/// clock that does not run out (as the headless battle bench does), and the fight is timed instead of the meadow.
/// </summary>
public static class WindowScenario
{
    /// <summary>Window size in pixels; none fits the default to the screen as the game does.</summary>
    public static (int W, int H)? Size;

    public static int Run(double seconds, bool unpaced, int pets = 150, bool battle = false) => Run(seconds, unpaced, pets, null, battle);

    /// <summary>A fixed-step run on a fixed random seed that writes what the window shows after
    /// <paramref name="seconds"/> of game time to <paramref name="file"/>: the same picture on every run,
    /// to compare the drawing before and after a change.</summary>
    public static int Screenshot(string file, double seconds, int pets = 150) => Run(seconds, false, pets, file, false);

    private static int Run(double seconds, bool unpaced, int pets, string? screenshot, bool battle)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kestrel-window-bench-" + Environment.ProcessId);
        var probe = new Probe.Settings { Seconds = seconds, Unpaced = unpaced, Pets = pets, Battle = battle };
        int code;
        try
        {
            var options = screenshot is null ? new LaunchOptions { DataDir = dir }
                : new LaunchOptions { DataDir = dir, Seconds = seconds, Screenshot = screenshot };
            if (Size is { } size) options = options with { WindowWidth = size.W, WindowHeight = size.H };
            code = DesktopHost.Run(options, world =>
            {
                if (screenshot is not null) { CommonLogic.UseRandom(world, new Random(20240601)); probe.Seconds = double.PositiveInfinity; }
                // First of everything that runs before a frame is drawn: the renderers that keep pictures hook in later.
                world.BeforeRender += probe.PicturesStart;
                GameApp.Run(world);
                var go = new GameObject(world, "WindowBenchProbe");
                go.DontDestroyOnLoad();
                go.AddComponent<Probe>().Use(probe);
            });
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        if (code != 0 || screenshot is not null) return code;
        if (probe.Intervals.Count < 10) { Console.Error.WriteLine("error: the window ran too few frames to measure"); return 1; }
        var ms = probe.Intervals.ToArray();
        Array.Sort(ms);
        double total = probe.Intervals.Sum();
        if (battle && probe.Status != GAMESTATUS.GAME) { Console.Error.WriteLine($"error: the battle was not running to the end ({probe.Status})"); return 1; }
        Console.WriteLine($"window{(battle ? ", battle" : "")} {probe.Width}x{probe.Height}, {probe.Pets} pets{(unpaced ? ", unpaced" : ", paced at 60")}: {ms.Length / (total / 1000):0.0} fps over {total / 1000:0.0} s; " +
            $"frame time median {Percentile(ms, 0.5):0.00} ms, p99 {Percentile(ms, 0.99):0.00} ms, worst {ms[^1]:0.00} ms; " +
            $"{probe.PetCount} pets on the field; bringing pictures up to date {probe.PictureTime * 1000.0 / Stopwatch.Frequency / Math.Max(1, probe.PictureFrames):0.00} ms a frame; " +
            $"{probe.CpuMs / ms.Length:0.00} ms of processor time a frame, all threads; resident {probe.Resident}");
        if (probe.Memory.Length > 0) Console.WriteLine(probe.Memory);
        return 0;
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    /// <summary>Seeds the meadow, then times the frames and closes the window.</summary>
    private sealed class Probe : Component
    {
        public sealed class Settings
        {
            public double Seconds;
            public bool Unpaced;
            public int Pets;
            public readonly List<double> Intervals = new(4096);
            public int PetCount;
            /// <summary>Time spent before the measured frames were drawn, bringing offscreen pictures up to date.</summary>
            public long PictureTime;
            public int PictureFrames;
            public bool Measuring;
            public string Resident = "unknown";
            /// <summary>Processor time of every thread (the software renderer's too) over the measured frames.</summary>
            public double CpuMs;
            public bool Battle;
            public GAMESTATUS Status;
            public int Width, Height;
            public IPainter? Painter;
            public string Memory = "";
            private long m_picturesFrom;

            public void PicturesStart(IPainter _) => m_picturesFrom = Stopwatch.GetTimestamp();

            /// <summary>Re-hooked every frame so that it runs after everything else hooked in before drawing.</summary>
            public void PicturesEnd(IPainter painter)
            {
                Painter = painter;
                if (Measuring && m_picturesFrom != 0) { PictureTime += Stopwatch.GetTimestamp() - m_picturesFrom; PictureFrames++; }
                m_picturesFrom = 0;
            }
        }

        private Settings m_s = null!;
        private readonly Stopwatch m_clock = Stopwatch.StartNew();
        private int m_gameFrames = -1;
        private double m_measureFrom, m_last, m_cpuFrom;

        private static double ProcessorMs()
        {
            using var self = Process.GetCurrentProcess();
            return self.TotalProcessorTime.TotalMilliseconds;
        }

        public void Use(Settings s) => m_s = s;

        protected override void Update()
        {
            double now = m_clock.Elapsed.TotalMilliseconds;
            if (m_gameFrames < 0)
            {
                if (World.ActiveScene.Name != "Game") return;
                m_gameFrames = 0;
            }
            m_gameFrames++;
            if (m_gameFrames == 5)
            {
                var chain = LogicDataManager.Instance.MonsterDataStorage.GetMonsterDataList(1);
                for (int i = 0; i < m_s.Pets; i++) RavuDivAnimalSystem.Instance.SummonAnimalNoEvent(chain[i % 40].id, false);
                foreach (var list in RavuDivAnimalSystem.Instance.animals.Values) m_s.PetCount += list.Count;
                if (m_s.Unpaced) World.Clock.TargetFrameRate = 100_000;
                m_measureFrom = now + 3000;   // the summons' effects end, pets settle into wandering
                return;
            }
            if (m_s.Battle && m_gameFrames == 90)
            {
                // Stage 10's fight, kept going: the countdown and the first volleys pass before the timing starts.
                var ui = UIManager.Instance;
                UserManager.Instance.LastClearStage = 9;
                ui.uiGame.dungeonType = DUNGEON_TYPE.NORMAL;
                ui.uiMain.CloseMain();
                ui.uiGame.SetGameUI();
                ui.uiGame.bossMaxHp = ui.uiGame.bossHp = 1e300;
                m_measureFrom = now + 4000;
            }
            if (m_s.Battle && m_gameFrames > 90)
            {
                var game = UIManager.Instance.uiGame;
                game.stageTime = game.stageMaxTime;
                m_s.Status = UIManager.Instance.Status;
            }
            m_s.Width = World.Screen.Width; m_s.Height = World.Screen.Height;
            World.BeforeRender -= m_s.PicturesEnd;
            World.BeforeRender += m_s.PicturesEnd;
            bool was = m_s.Measuring;
            m_s.Measuring = m_gameFrames > 5 && now >= m_measureFrom;
            if (!m_s.Measuring) { m_last = now; return; }
            if (!was) m_cpuFrom = ProcessorMs();
            m_s.Intervals.Add(now - m_last);
            m_last = now;
            if (now - m_measureFrom >= m_s.Seconds * 1000)
            {
                m_s.CpuMs = ProcessorMs() - m_cpuFrom;
                m_s.Resident = ReadResident();
                if (m_s.Painter is RaylibPainter window)
                    m_s.Memory = $"{window.DescribeMemory()}; managed heap {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0} MiB committed\n" +
                        $"sprite pictures {FigureSprites.For(window, World).Layout()}";
                World.RequestQuit();
            }
        }

        /// <summary>The process's resident size now and at its peak (from /proc on Linux).</summary>
        private static string ReadResident()
        {
            try
            {
                string rss = "", peak = "";
                foreach (var line in File.ReadLines("/proc/self/status"))
                {
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Mib(line);
                    else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Mib(line);
                }
                return $"{rss} MiB (peak {peak} MiB)";
            }
            catch (IOException) { return "unknown"; }
            catch (UnauthorizedAccessException) { return "unknown"; }

            static string Mib(string line) => (long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0).ToString("0");
        }
    }
}
