using System.Diagnostics;
using BenchmarkDotNet.Running;
using Kestrel.Bench;
using Kestrel.Engine;
using Kestrel.Game;

// `dotnet run -c Release --project bench/Kestrel.Bench` runs the quick harness (a few seconds);
// `... -- bdn [BenchmarkDotNet options]` runs the BenchmarkDotNet suite; `-- alloc`, `-- draw-hash`,
// `-- draw-loop`, `-- battle`, `-- sounds`, `-- window` and `-- window-shot` are described where they are handled below.
if (args.Length > 0 && args[0] == "bdn")
{
    BenchmarkSwitcher.FromAssembly(typeof(FrameLoopBench).Assembly).Run(args[1..]);
    return 0;
}

if (args.Length > 0 && args[0] == "alloc")
{
    // `-- alloc [frames]` samples what a steady-state step of the full meadow allocates, by type, with
    // every badge of the main screen and the mission strip live.
    int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 200_000;
    using var state = FieldScenario.Build(150);
    FieldScenario.LightEverything(state);
    for (int i = 0; i < 3000; i++) state.Frame();
    using var sampler = new AllocationSampler();
    long b0 = GC.GetAllocatedBytesForCurrentThread();
    sampler.Start();
    for (int i = 0; i < frames; i++) state.Host.Step();   // drawing is measured allocation-free by the quick harness
    sampler.Stop();
    Console.WriteLine($"{(GC.GetAllocatedBytesForCurrentThread() - b0) / (double)frames:0.##} bytes/frame over {frames} frames; allocation ticks by type:");
    sampler.Print(Console.Out);
    var backend = state.Host.StoreBackend;
    var before = new Dictionary<string, StoredValue>(backend.Data);
    int commits = backend.Commits;
    for (int i = 0; i < 600; i++) state.Host.Step();
    Console.WriteLine($"store: {backend.Commits - commits} commits over 600 frames; keys changed:");
    foreach (var (k, v) in backend.Data) if (!before.TryGetValue(k, out var o) || o != v) Console.WriteLine($"  {k} = {v}");
    return 0;
}

if (args.Length > 0 && args[0] == "sounds")
{
    // `-- sounds [runs]`: renders every clip of the sound table on this thread, one after another (one core),
    // and prints the time of each and the total, best of the runs; the boot renders them the same way in the
    // background while the logo (1.9 s) plays.
    int runs = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 3;
    var best = new Dictionary<AudioClipType, double>();
    double bestTotal = double.MaxValue;
    for (int run = 0; run < runs; run++)
    {
        var watch = Stopwatch.StartNew();
        var clips = ClipRendering.RenderAll();
        bestTotal = Math.Min(bestTotal, watch.Elapsed.TotalMilliseconds);
        foreach (var c in clips) best[c.Type] = Math.Min(best.GetValueOrDefault(c.Type, double.MaxValue), c.RenderTime.TotalMilliseconds);
    }
    foreach (var (type, ms) in best) Console.WriteLine($"  {type,-12} {ms,8:0.0} ms");
    Console.WriteLine($"all clips: {bestTotal:0} ms on one thread (best of {runs}); the logo lasts {AudioClipBox.LogoSeconds * 1000:0} ms");
    return 0;
}

if (args.Length > 0 && args[0] == "battle")
{
    // `-- battle [pets] [frames]`: a steady stage battle, headless: step and draw time and bytes per frame,
    // then what the steps still allocate, by type.
    int pets = args.Length > 1 && int.TryParse(args[1], out var bp) ? bp : 150;
    int frames = args.Length > 2 && int.TryParse(args[2], out var bf) ? bf : 3000;
    Quick.Run($"battle with {pets} pets shooting, step and draw", () => BattleScenario.Build(pets),
        s => { BattleScenario.Sustain(s); s.Frame(); }, frames);
    using var state = BattleScenario.Build(pets);
    for (int i = 0; i < 600; i++) { BattleScenario.Sustain(state); state.Host.Step(); }
    using var sampler = new AllocationSampler();
    long b0 = GC.GetAllocatedBytesForCurrentThread();
    sampler.Start();
    for (int i = 0; i < frames * 10; i++) { BattleScenario.Sustain(state); state.Host.Step(); }
    sampler.Stop();
    var fight = UIManager.Instance.uiGame;
    int pool = 0, flying = 0;
    if (fight.projectPool is { } pp) foreach (var (_, list) in pp) foreach (var pr in list) { pool++; if (pr.Active()) flying++; }
    Console.WriteLine($"{RavuDivAnimalSystem.Instance.CountPets()} pets, status {UIManager.Instance.Status}, {pool} projectiles made, {flying} in flight");
    var music = SoundManager.Instance.BGMPlayer.Voices[0];
    Console.WriteLine($"music: {music.Clip?.Name ?? "none"} ({(music.IsPlaying ? "playing" : "silent")}), {SoundManager.Instance.SFXPlayer.Voices.Count} effect voices");
    Console.WriteLine($"battle steps: {(GC.GetAllocatedBytesForCurrentThread() - b0) / (double)(frames * 10):0.##} bytes/frame over {frames * 10} frames; allocation ticks by type:");
    sampler.Print(Console.Out);
    return 0;
}

if (args.Length > 0 && args[0] == "batch-breaks")
{
    // `-- batch-breaks [pets]`: a steady stage battle drawn into a painter that follows the window's shape
    // batch: how many draws a frame breaks into, and which callers break it.
    int pets = args.Length > 1 && int.TryParse(args[1], out var bp) ? bp : 150;
    // `--size WxH`: the screen the battle is drawn on.
    int at = Array.IndexOf(args, "--size");
    var dims = at >= 0 && at + 1 < args.Length ? args[at + 1].Split('x') : ["540", "960"];
    var painter = new BatchBreakPainter { Width = int.Parse(dims[0]), Height = int.Parse(dims[1]) };
    using var state = BattleScenario.Build(pets, painter);
    for (int i = 0; i < 120; i++) { BattleScenario.Sustain(state); state.Host.Step(); state.Host.World.Render(painter); }
    painter.Reset();
    painter.Trace = true;
    painter.TraceShapes = args.Contains("--shapes");
    const int frames = 30;
    for (int i = 0; i < frames; i++) { BattleScenario.Sustain(state); state.Host.Step(); state.Host.World.Render(painter); }
    Console.WriteLine($"battle with {pets} pets: {painter.Breaks / (double)frames:0.0} batch breaks a frame; by caller:");
    foreach (var (k, v) in painter.ByCaller.OrderByDescending(p => p.Value)) Console.WriteLine($"  {v / (double)frames,6:0.0}  {k}");
    return 0;
}

if (args.Length > 0 && args[0] == "window")
{
    // `-- window [seconds] [--unpaced] [--pets N] [--size WxH] [--battle]`: the real window under a display (see WindowScenario).
    double seconds = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 10;
    if (Array.IndexOf(args, "--size") is var z and >= 0 && z + 1 < args.Length && args[z + 1].Split('x') is [var w, var h])
        WindowScenario.Size = (int.Parse(w), int.Parse(h));
    int pets = Array.IndexOf(args, "--pets") is var k and >= 0 && k + 1 < args.Length && int.TryParse(args[k + 1], out var p) ? p : 150;
    return WindowScenario.Run(seconds, args.Contains("--unpaced"), pets, args.Contains("--battle"));
}

if (args.Length > 1 && args[0] == "window-shot")
{
    // `-- window-shot FILE [seconds]`: the same moment of the full meadow in the window, as a PNG.
    double seconds = args.Length > 2 && double.TryParse(args[2], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 6;
    return WindowScenario.Screenshot(args[1], seconds);
}

if (args.Length > 0 && args[0] == "draw-hash")
{
    // `-- draw-hash`: a fingerprint of every painter call of a few frames of the full meadow, to
    // check that a change to the drawing code keeps what is drawn bit for bit.
    using var state = FieldScenario.Build(150, seed: 20240601);
    var hash = new HashPainter { Width = state.Painter.Width, Height = state.Painter.Height };
    for (int i = 0; i < 120; i++) { state.Host.Step(); if (i % 10 == 0) state.Host.World.Render(hash); }
    Console.WriteLine($"draw hash {hash.Hash:x16} over {hash.Calls} painter calls");
    return 0;
}

if (args.Length > 0 && args[0] == "sprite-stats")
{
    // `-- sprite-stats [pets] [WxH] [--battle]`: how often the pets of the full meadow (or the pets and the
    // boss of the steady battle) draw from their sprites, over ten seconds.
    bool fight = args.Contains("--battle");
    var area = new AreaPainter();
    if (args.Length > 2 && args[2].Split('x') is [var sw, var sh]) { area.Width = int.Parse(sw); area.Height = int.Parse(sh); }
    int statPets = args.Length > 1 && int.TryParse(args[1], out var sp) ? sp : 150;
    using var state = fight ? BattleScenario.Build(statPets, area) : FieldScenario.Build(statPets);
    state.Host.Resize(area.Width, area.Height);
    void Step() { if (fight) BattleScenario.Sustain(state); state.Host.Step(); }
    for (int i = 0; i < 180; i++) { Step(); state.Host.World.Render(area); }
    var figures = new List<CreatureRenderer>();
    var bosses = new List<CreatureRenderer>();
    foreach (var go in state.Host.World.AllObjects())
        if (go.GetComponent<CreatureRenderer>() is { } r) (r.Look.IsBoss ? bosses : figures).Add(r);
    long sprite = 0, vector = 0, bossSprite = 0, bossVector = 0;
    var cache = FigureSprites.For(area, state.Host.World);
    long redraws = cache.Redraws;
    for (int i = 0; i < 600; i++)
    {
        Step(); state.Host.World.Render(area);
        foreach (var f in figures) if (f.DrewSprite) sprite++; else vector++;
        foreach (var b in bosses) if (b.DrewSprite) bossSprite++; else if (b.IsActiveAndEnabled) bossVector++;
    }
    Console.WriteLine($"{figures.Count} pets: {sprite / 600.0:0.0} drawn from sprites and {vector / 600.0:0.0} from vectors per frame; " +
        $"{(cache.Redraws - redraws) / 600.0:0.0} sprites redrawn per frame (at most {cache.RedrawBudget}); {cache.SpritesInUse} sprites in {cache.Pages} pictures" +
        (bosses.Count > 0 ? $"; the boss from its sprite in {bossSprite / 6.0:0}% of frames, from vectors in {bossVector / 6.0:0}%" : ""));
    if (args.Contains("--layout")) Console.WriteLine("  " + cache.Layout());
    return 0;
}

if (args.Length > 0 && args[0] == "draw-loop")
{
    // `-- draw-loop [frames] [pets] [--battle] [--seed N]`: what a frame of the full meadow (or of the steady battle)
    // asks of a rasterizer at the window sizes that matter (a phone's, a tall and a wide window), then
    // only draws, for a profiler to watch.
    int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 5000;
    int loopPets = args.Length > 2 && int.TryParse(args[2], out var pets) ? pets : 150;
    bool fight = args.Contains("--battle");
    // `--seed N`: the meadow's generator starts from N, so two builds count the very same frames.
    int? loopSeed = Array.IndexOf(args, "--seed") is var si and >= 0 && si + 1 < args.Length && int.TryParse(args[si + 1], out var sv) ? sv : null;
    using var state = fight ? BattleScenario.Build(loopPets) : FieldScenario.Build(loopPets, loopSeed);
    void Step() { if (fight) BattleScenario.Sustain(state); state.Host.Step(); }
    foreach (var (w, h) in new[] { (540, 960), (720, 1280), (1920, 1080) })
        foreach (bool pictures in new[] { false, true })
        {
            // Averaged over two seconds of play after the pictures have settled, as redraws come and go.
            var area = new AreaPainter { Width = w, Height = h, Pictures = pictures };
            state.Host.Resize(w, h);
            for (int i = 0; i < 120; i++) { Step(); state.Host.World.Render(area); }
            area.Reset();
            const int sample = 120;
            for (int i = 0; i < sample; i++) { Step(); state.Host.World.Render(area); }
            if (pictures && Environment.GetEnvironmentVariable("KESTREL_SHOW_LARGE") == "1") { area.ShowLarge = true; state.Host.World.Render(area); area.ShowLarge = false; }
            if (pictures && Environment.GetEnvironmentVariable("KESTREL_OVERDRAW") is { Length: > 0 } depthKind)
            {
                // One more frame: how often each pixel is filled from pictures of that kind, against how many show them.
                area.Depth = new int[w * h];
                area.DepthKind = depthKind;
                state.Host.World.Render(area);
                int shown = area.Depth.Count(d => d > 0);
                long filled = area.Depth.Sum(d => (long)d);
                Console.WriteLine($"    {depthKind}: {filled / ((double)w * h):0.00} screens filled over {shown / ((double)w * h):0.00} shown ({filled / (double)Math.Max(1, shown):0.00} deep)");
                area.Depth = null;
            }
            if (pictures && Environment.GetEnvironmentVariable("KESTREL_BY_CALLER") == "1")
            {
                // One more frame, its pixels by who drew them.
                area.ByCaller = new();
                var record = state.Host.World.ScreenRecord;
                area.CurrentWidget = () => record.Images.Count > 0 ? PathOf(record.Images[^1].Source) : null;
                double before = area.Pixels;
                bool recorded = state.Host.World.ScreenRecord.Enabled;
                state.Host.World.ScreenRecord.Enabled = true;
                state.Host.World.Render(area);
                state.Host.World.ScreenRecord.Enabled = recorded;
                double total = area.Pixels - before;
                foreach (var (who, px) in area.ByCaller.OrderByDescending(k => k.Value).TakeWhile(k => k.Value > total * 0.001))
                    Console.WriteLine($"    {px / ((double)w * h):0.000} {who}");
                area.ByCaller = null;
                area.CurrentWidget = null;
                // The largest widgets by what they cover (screen clipped), with their paths.
                var screenRect = new RectF(0, 0, w, h);
                static string PathOf(GameObject? g) { var p = new List<string>(); for (var t = g?.Transform; t is not null && p.Count < 4; t = t.Parent) p.Add(t.GameObject.Name); p.Reverse(); return string.Join("/", p); }
                foreach (var im in state.Host.World.ScreenRecord.Images.Select(i => (i, a: i.Rect.Intersect(screenRect) is var c && c.Width > 0 && c.Height > 0 ? c.Width * c.Height : 0))
                    .Where(x => x.a > w * h * 0.01).OrderByDescending(x => x.a).Take(20))
                    Console.WriteLine($"    widget {im.a / ((double)w * h):0.000} {im.i.Name} a={im.i.Color.A:0.00} {PathOf(im.i.Source)}");
                area.Reset();
                for (int i = 0; i < sample; i++) { Step(); state.Host.World.Render(area); }
            }
            double screen = (double)w * h * sample;
            Console.WriteLine($"{w}x{h}{(pictures ? ", with pictures" : ", vectors only")}: {area.Shapes / sample} shapes, ~{area.Triangles / sample} triangles, " +
                $"{area.Pixels / screen:0.00} screens of pixels per frame" +
                (pictures ? $"; into pictures {area.PictureShapes / sample} shapes, ~{area.PictureTriangles / sample} triangles, {area.PicturePixels / screen:0.00} screens" : ""));
            Console.WriteLine("  of which " + string.Join(", ", area.PixelsByKind.Where(k => k.Value > 0).Select(k => $"{k.Key} {k.Value / screen:0.00}")));
            if (pictures && state.Host.World.Renderers.OfType<FieldGround>().FirstOrDefault() is { } ground)
                Console.WriteLine($"  the still ground copied through {ground.StillPieces} pieces");
        }
    state.Host.Resize(540, 960);
    state.Painter.Width = 540; state.Painter.Height = 960;
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < frames; i++) state.Host.World.Render(state.Painter);
    Console.WriteLine($"{sw.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us/frame over {frames} frames");
    // The same frames for a painter that pays per pixel: what leaving out the hidden costs the frame.
    var costly = new CostlyNullPainter { Width = 540, Height = 960 };
    for (int i = 0; i < 200; i++) { Step(); state.Host.World.Render(costly); }
    long stepped = 0;
    sw.Restart();
    for (int i = 0; i < frames; i++) { long t0 = Stopwatch.GetTimestamp(); Step(); stepped += Stopwatch.GetTimestamp() - t0; state.Host.World.Render(costly); }
    Console.WriteLine($"{(sw.Elapsed.TotalMilliseconds - stepped * 1000.0 / Stopwatch.Frequency) * 1000 / frames:0.0} us/frame drawing for a painter that pays per pixel, over {frames} frames");
    return 0;
}

// The quick harness; `-- --split` also times the step and the drawing of the same frames apart,
// `-- --pets N` fills the meadow with N pets instead of 150.
int meadowPets = Array.IndexOf(args, "--pets") is var mp and >= 0 && mp + 1 < args.Length && int.TryParse(args[mp + 1], out var np) ? np : 150;
DataLoadScenario.Quick();
Quick.Run("frame loop, 500 objects with a routine and a tween", () => FrameLoopScenario.Build(500), h => h.Step(), frames: args.Length > 0 && int.TryParse(args[0], out var n) ? n : 5000);
Quick.Run($"meadow with {meadowPets} pets, step and draw", () => FieldScenario.Build(meadowPets), s => s.Frame(), frames: 3000);
Quick.Run("the same with every badge and the mission strip live", () => { var s = FieldScenario.Build(meadowPets); FieldScenario.LightEverything(s); return s; }, s => s.Frame(), frames: 3000);
if (args.Contains("--split"))
{
    Quick.Split($"meadow with {meadowPets} pets", () => FieldScenario.Build(meadowPets), frames: 3000);
    Quick.Split("meadow with no pets", () => FieldScenario.Build(0), frames: 3000);
    Quick.Split("meadow with every badge live", () => { var s = FieldScenario.Build(meadowPets); FieldScenario.LightEverything(s); return s; }, frames: 3000);
}
return 0;

static class Quick
{
    /// <summary>Times a per-frame action after a warm-up and counts the bytes it allocates per frame.</summary>
    public static void Run<T>(string name, Func<T> setup, Action<T> frame, int frames) where T : IDisposable
    {
        using var state = setup();
        for (int i = 0; i < 3000; i++) frame(state);         // warm up the JIT and the steady state
        var sw = new Stopwatch();                            // made before counting, so only the frames are counted
        GC.Collect();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++) frame(state);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine($"{name}: {sw.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us/frame, {bytes / (double)frames:0.##} bytes allocated/frame over {frames} frames");
    }

    /// <summary>Times the step and the drawing of the same frames apart, so the two parts add up to the whole.</summary>
    public static void Split(string name, Func<FieldScenario.State> setup, int frames)
    {
        using var state = setup();
        for (int i = 0; i < 3000; i++) state.Frame();
        GC.Collect();
        long step = 0, draw = 0, stepBytes = 0, drawBytes = 0;
        for (int i = 0; i < frames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
            state.Host.Step();
            long b1 = GC.GetAllocatedBytesForCurrentThread(), t1 = Stopwatch.GetTimestamp();
            state.Host.World.Render(state.Painter);
            long b2 = GC.GetAllocatedBytesForCurrentThread(), t2 = Stopwatch.GetTimestamp();
            step += t1 - t0; draw += t2 - t1; stepBytes += b1 - b0; drawBytes += b2 - b1;
        }
        double us = 1e6 / Stopwatch.Frequency / frames;
        Console.WriteLine($"{name}, the same frames apart: step {step * us:0.0} us + draw {draw * us:0.0} us = {(step + draw) * us:0.0} us/frame; " +
            $"allocated {stepBytes / (double)frames:0.##} + {drawBytes / (double)frames:0.##} bytes/frame over {frames} frames");
    }
}
