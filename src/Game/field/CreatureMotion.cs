using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// A wait a creature reuses for every pause of a long-running behaviour: yielded from a routine it
/// holds like <see cref="WaitForSeconds"/> (scaled time), but one instance serves every wait, so a
/// creature idling for hours allocates nothing.
/// </summary>
public sealed class Pause : IYieldCondition
{
    private readonly FrameClock m_clock;
    private double m_until;

    public Pause(FrameClock clock) { m_clock = clock; }

    /// <summary>Arms the pause for <paramref name="seconds"/> from now; yield the result.</summary>
    public Pause For(float seconds)
    {
        m_until = m_clock.TimeD + seconds;
        return this;
    }

    public bool KeepWaiting => m_clock.TimeD < m_until - 1e-9;
}

/// <summary>
/// A move or a turn that a routine drives itself, a step each frame, with the default tween ease:
/// the same path a <c>DoMove</c>/<c>DoRotate</c> tween of that length takes, without making one.
/// <code>glide.Move(tr, to, 2f); while (glide.Advance()) yield return null;</code>
/// </summary>
public sealed class Glide
{
    private readonly FrameClock m_clock;
    private Transform? m_tr;
    private bool m_turn;
    private Vector3 m_from, m_to;
    private Quaternion m_fromRotation, m_toRotation;
    private float m_duration, m_elapsed;
    private double m_end;
    private long m_startFrame;

    public Glide(FrameClock clock) { m_clock = clock; }

    /// <summary>Starts moving <paramref name="tr"/> to the world point <paramref name="to"/> over <paramref name="seconds"/>.</summary>
    public void Move(Transform tr, Vector3 to, float seconds)
    {
        Begin(tr, seconds);
        m_turn = false;
        m_from = tr.Position;
        m_to = to;
    }

    /// <summary>Starts turning <paramref name="tr"/> to <paramref name="to"/> the shortest way over <paramref name="seconds"/>.</summary>
    public void Turn(Transform tr, Quaternion to, float seconds)
    {
        Begin(tr, seconds);
        m_turn = true;
        m_fromRotation = tr.Rotation;
        m_toRotation = Quaternion.Dot(m_fromRotation, to) < 0 ? -to : to;
    }

    private void Begin(Transform tr, float seconds)
    {
        m_tr = tr;
        m_duration = seconds;
        m_elapsed = 0;
        m_end = m_clock.TimeD + seconds;
        m_startFrame = m_clock.FrameCount;
    }

    /// <summary>Applies this frame's step; false (and nothing applied) once the glide's time is up.</summary>
    public bool Advance()
    {
        if (m_tr is not { } tr) return false;
        if (m_clock.FrameCount > m_startFrame && m_clock.TimeD >= m_end - 1e-9) { m_tr = null; return false; }
        if (m_elapsed >= m_duration && m_elapsed > 0) return true;   // arrived; holds until the time is up
        m_elapsed += m_clock.DeltaTime;
        float t = m_duration <= 0 ? 1 : MathF.Min(1, m_elapsed / m_duration);
        float e = Easing.Evaluate(Easing.Default, t);
        if (m_turn) tr.Rotation = Quaternion.Slerp(m_fromRotation, m_toRotation, e);
        else tr.Position = Vector3.Lerp(m_from, m_to, e);
        return true;
    }
}
