namespace Kestrel.Engine;

/// <summary>Frame time: scaled (game) and unscaled (real) seconds, the time scale and the frame count.</summary>
public sealed class FrameClock
{
    private float m_timeScale = 1f;

    /// <summary>Scaled seconds of this frame (0 while the time scale is 0).</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start.</summary>
    public double TimeD { get; private set; }
    public float Time => (float)TimeD;
    public double UnscaledTimeD { get; private set; }
    public float UnscaledTime => (float)UnscaledTimeD;
    public long FrameCount { get; private set; }
    /// <summary>Frames per second the host aims for; 60 by default.</summary>
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>Longest frame the clock accepts; longer gaps (a stall, a debugger) are cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => m_timeScale;
        set => m_timeScale = value < 0 ? 0 : value;
    }

    internal void Advance(float realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        if (realDelta > MaximumDeltaTime) realDelta = MaximumDeltaTime;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTimeD += realDelta;
        DeltaTime = realDelta * m_timeScale;
        TimeD += DeltaTime;
    }
}
