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

    /// <summary>Game seconds one frame lasts at the target frame rate and the current time scale.</summary>
    public float TargetFrameDelta => m_timeScale / (TargetFrameRate > 0 ? TargetFrameRate : 60);

    /// <summary>
    /// Cuts this frame's scaled time into equal steps no longer than a frame at the target rate, for
    /// rules that work a frame at a time (one unit a frame, a wait of one frame): a long frame (a slow
    /// machine, a host stepping big frames) then runs them as often as the target rate would have. A
    /// frame up to a quarter longer than the target's is one step, so at the target rate nothing changes.
    /// A frame without time is one step of none.
    /// </summary>
    public int TargetSteps(out float step)
    {
        float dt = DeltaTime, target = TargetFrameDelta;
        if (dt <= 0f || target <= 0f) { step = dt; return 1; }
        int n = (int)Math.Clamp(MathF.Ceiling(dt / target - 0.25f), 1f, MaxTargetSteps);
        step = dt / n;
        return n;
    }

    /// <summary>The most steps one frame is cut into (an unpaced host's target rate is far above its frames').</summary>
    public const int MaxTargetSteps = 1024;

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
