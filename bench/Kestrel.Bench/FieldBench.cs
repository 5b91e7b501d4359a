using BenchmarkDotNet.Attributes;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Bench;

/// <summary>The whole game on the shipped data with a full meadow: pets wander, blink and breathe,
/// and every frame is drawn (into a painter that only counts).</summary>
public static class FieldScenario
{
    public sealed class State : IDisposable
    {
        public HeadlessHost Host = null!;
        public NullPainter Painter = new();
        public void Frame() { Host.Step(); Host.World.Render(Painter); }
        public void Dispose() { Host.Dispose(); }
    }

    /// <summary>The meadow with <paramref name="pets"/> pets; with <paramref name="seed"/> its world's
    /// generator starts from that seed (the same meadow on every run).</summary>
    public static State Build(int pets, int? seed = null)
    {
        var host = new HeadlessHost(assetRoot: AssetRoot()) { Render = false };
        if (seed is { } s) CommonLogic.UseRandom(host.World, new Random(s));
        host.World.ScreenRecord.Enabled = false;
        GameApp.Run(host.World);
        for (int i = 0; i < 600 && host.World.ActiveScene.Name != "Game"; i++) host.Step();
        host.RunFrames(5);
        var field = RavuDivAnimalSystem.Instance;
        var chain = LogicDataManager.Instance.MonsterDataStorage.GetMonsterDataList(1);
        for (int i = 0; i < pets; i++) field.SummonAnimalNoEvent(chain[i % 40].id, false);
        host.RunFrames(180);   // effects of the summons end, pets settle into wandering
        return new State { Host = host, Painter = new NullPainter { Width = host.World.Screen.Width, Height = host.World.Screen.Height } };
    }

    private static string AssetRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Kestrel.slnx"))) return Path.Combine(d.FullName, "assets");
        throw new InvalidOperationException("assets not found");
    }
}

[MemoryDiagnoser]
public class FieldBench
{
    private FieldScenario.State m_state = null!;

    [GlobalSetup] public void Setup() => m_state = FieldScenario.Build(150);
    [GlobalCleanup] public void Cleanup() => m_state.Dispose();

    [Benchmark(Description = "150 pets: step and draw one frame")]
    public void Frame() => m_state.Frame();
}
