using System.Diagnostics;

namespace Kestrel.Desktop;

/// <summary>
/// With <c>KESTREL_FRAME_PROFILE=1</c> in the environment, prints every two seconds where the window's
/// frames went: stepping the world, building the drawing, and handing it to the graphics driver
/// (which, under a software renderer, is where the pixels are filled).
/// </summary>
internal sealed class FrameProfile
{
    private long m_step, m_draw, m_present, m_started;
    private int m_frames;
    private long m_draws, m_lastDraws, m_triangles, m_lastTriangles;

    public static FrameProfile? FromEnvironment() =>
        Environment.GetEnvironmentVariable("KESTREL_FRAME_PROFILE") == "1" ? new FrameProfile { m_started = Stopwatch.GetTimestamp() } : null;

    public void Add(long start, long stepped, long drawn, long presented, long draws, long triangles)
    {
        m_draws += draws - m_lastDraws; m_lastDraws = draws;
        m_triangles += triangles - m_lastTriangles; m_lastTriangles = triangles;
        m_step += stepped - start;
        m_draw += drawn - stepped;
        m_present += presented - drawn;
        m_frames++;
        if (Stopwatch.GetElapsedTime(m_started).TotalSeconds < 2) return;
        double f = m_frames * (Stopwatch.Frequency / 1000.0);
        Console.Error.WriteLine($"frame profile over {m_frames} frames: step {m_step / f:0.00} ms, draw {m_draw / f:0.00} ms, present {m_present / f:0.00} ms, {m_draws / (double)m_frames:0.0} shape draws of {m_triangles / m_frames} triangles");
        m_draws = m_triangles = 0;
        m_step = m_draw = m_present = 0;
        m_frames = 0;
        m_started = Stopwatch.GetTimestamp();
    }
}
