using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrel.Engine;

namespace Kestrel.Bench;

/// <summary>A busy object: a routine that waits and moves it, and a looping tween on its scale.</summary>
public sealed class Wanderer : Component
{
    private static readonly WaitForSeconds s_pause = new(0.25f);
    private int m_step;

    protected override void Start()
    {
        StartRoutine(Wander());
        Transform.DoScale(1.1f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    private IEnumerator Wander()
    {
        while (true)
        {
            for (int i = 0; i < 10; i++)
            {
                Transform.LocalPosition += new Vector3(0.01f * ((m_step & 1) == 0 ? 1 : -1), 0, 0);
                yield return null;
            }
            m_step++;
            yield return s_pause;
        }
    }
}

/// <summary>The frame loop with 500 objects, each running a routine and a tween.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private HeadlessHost m_host = null!;

    [Params(500)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_host = FrameLoopScenario.Build(Objects);
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark(Description = "one frame step")]
    public void Frame() => m_host.Step();
}

public static class FrameLoopScenario
{
    public static HeadlessHost Build(int objects)
    {
        var host = new HeadlessHost { Render = false };
        host.World.ScreenRecord.Enabled = false;
        for (int i = 0; i < objects; i++)
        {
            var go = new GameObject("w" + i);
            go.Transform.LocalPosition = new Vector3(i % 25, 0, i / 25);
            go.AddComponent<Wanderer>();
        }
        host.RunFrames(120);   // settle: starts done, tweens and routines in their steady loop
        return host;
    }
}
