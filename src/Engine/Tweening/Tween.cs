/*
 * Runs values from a start to an end over time: Tween keeps the elapsed time, delay, loops and
 * callbacks, while its subclasses read the start in Begin and write an in-between value in Apply.
 * Advance adds the frame's time, waits out the delay, calls Begin once, finds the current play and
 * hands the eased fraction to Apply. Finishing the last play or killing with completion goes
 * through Finish, which runs the completion action; a plain Kill or a destroyed target ends the
 * tween without it.
 */
using System.Numerics;

namespace Kestrel.Engine;

public enum LoopType { Restart, Yoyo }

/// <summary>
/// One running tween. Start values are taken when the tween begins (after its delay).
/// Settings are chained: <c>tr.DoMove(p, 1f).SetEase(Ease.InBack, 2f).OnComplete(done)</c>.
/// </summary>
public abstract class Tween
{
    internal TweenManager? m_manager;
    /// <summary>
    /// Includes the delay; each finished play but the last takes one Duration off, so beyond the
    /// delay it holds the time within the current play.
    /// </summary>
    private float m_elapsed;
    private bool m_begun;
    private int m_loopsDone;

    public GameObject? Target { get; internal set; }
    public float Duration { get; internal set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Easing.Default;
    public float Overshoot { get; private set; } = Easing.DefaultOvershoot;
    /// <summary>
    /// Any negative count repeats without end; 0 ends after one play, as 1 does, because the count
    /// is checked after a play is done.
    /// </summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool IgnoreTimeScale { get; private set; }
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public string? Id { get; private set; }
    private Action? m_onComplete;
    private Action? m_onUpdate;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetEase(Ease ease, float overshoot) { Ease = ease; Overshoot = overshoot; return this; }
    public Tween SetDelay(float seconds) { Delay = seconds; return this; }
    /// <summary>Number of plays; -1 repeats for ever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops; LoopType = type; return this; }
    public Tween SetUpdate(bool ignoreTimeScale) { IgnoreTimeScale = ignoreTimeScale; return this; }
    public Tween SetId(string id) { Id = id; return this; }
    /// <summary>Runs once when the tween completes (not when it is killed). Setting it again replaces it.</summary>
    public Tween OnComplete(Action? action) { m_onComplete = action; return this; }
    public Tween OnUpdate(Action? action) { m_onUpdate = action; return this; }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            // A tween killed during its delay has no start value yet, and RotateTween has no end
            // value either, so Begin must run before Apply.
            if (!m_begun) { Begin(); m_begun = true; }
            // An even number of yoyo plays ends back at the start value: 2 plays end at 0, 3 at 1.
            Apply(LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0 : 1);
            Finish();
            return;
        }
        IsActive = false;
    }

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        // The state is set and the action cleared before the call, so a Kill or Complete made from
        // inside the action returns at once.
        var done = m_onComplete;
        m_onComplete = null;
        done?.Invoke();
    }

    protected abstract void Begin();
    protected abstract void Apply(float easedT);

    internal void Advance(float dt, float unscaledDt)
    {
        if (!IsActive) return;
        if (Target is { IsDestroyed: true }) { IsActive = false; return; }
        float d = IgnoreTimeScale ? unscaledDt : dt;
        m_elapsed += d;
        if (m_elapsed < Delay) return;
        if (!m_begun) { m_begun = true; Begin(); }
        float t = Duration <= 0 ? 1 : (m_elapsed - Delay) / Duration;
        // One long frame may finish several plays. With no delay, Duration 0.2 and 0.5 seconds
        // elapsed, t is 2.5: two plays are counted and the third stands at 0.5.
        while (t >= 1)
        {
            m_loopsDone++;
            bool reverse = LoopType == LoopType.Yoyo && (m_loopsDone % 2 == 0);
            if (Loops >= 0 && m_loopsDone >= Loops)
            {
                Apply(reverse ? 0 : 1);
                m_onUpdate?.Invoke();
                Finish();
                return;
            }
            m_elapsed -= Duration;
            t -= 1;
            // Without a duration a call counts a single play, so three such plays take three
            // calls.
            if (Duration <= 0) { t = 0; break; }
        }
        bool back = LoopType == LoopType.Yoyo && (m_loopsDone % 2 == 1);
        // The fraction is mirrored before easing, so the way back retraces the same curve in
        // reverse.
        float lt = back ? 1 - t : t;
        Apply(Easing.Evaluate(Ease, lt, Overshoot));
        m_onUpdate?.Invoke();
    }

    /// <summary>Moves the tween to its end now (for tests and skips).</summary>
    public void Complete() => Kill(complete: true);
}

/// <summary>Tween of a value reached through a getter and a setter.</summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> m_get;
    private readonly Action<T> m_set;
    private readonly Func<T, T, float, T> m_lerp;
    private readonly T m_to;
    private T m_from;

    internal ValueTween(Func<T> get, Action<T> set, T to, Func<T, T, float, T> lerp)
    {
        m_get = get; m_set = set; m_to = to; m_lerp = lerp;
    }

    protected override void Begin() => m_from = m_get();
    protected override void Apply(float t) => m_set(m_lerp(m_from, m_to, t));
}

internal sealed class MoveTween : Tween
{
    private readonly Transform m_tr; private readonly Vector3 m_to; private readonly bool m_local; private Vector3 m_from;
    public MoveTween(Transform tr, Vector3 to, bool local) { m_tr = tr; m_to = to; m_local = local; }
    protected override void Begin() => m_from = m_local ? m_tr.LocalPosition : m_tr.Position;
    protected override void Apply(float t)
    {
        // Lerp does not clamp t, so an overshooting ease carries the object past its end point.
        var p = Vector3.Lerp(m_from, m_to, t);
        if (m_local) m_tr.LocalPosition = p; else m_tr.Position = p;
    }
}

internal sealed class ScaleTween : Tween
{
    private readonly Transform m_tr; private readonly Vector3 m_to; private Vector3 m_from;
    public ScaleTween(Transform tr, Vector3 to) { m_tr = tr; m_to = to; }
    protected override void Begin() => m_from = m_tr.LocalScale;
    protected override void Apply(float t) => m_tr.LocalScale = Vector3.Lerp(m_from, m_to, t);
}

/// <summary>Turns to a rotation the shortest way round.</summary>
internal sealed class RotateTween : Tween
{
    private readonly Transform m_tr; private readonly bool m_local; private readonly Func<Quaternion> m_target;
    private Quaternion m_from, m_to;
    public RotateTween(Transform tr, Func<Quaternion> target, bool local) { m_tr = tr; m_target = target; m_local = local; }
    protected override void Begin()
    {
        m_from = m_local ? m_tr.LocalRotation : m_tr.Rotation;
        // The target is asked for once, when the tween begins; later changes to it are not
        // followed.
        m_to = m_target();
        // A quaternion and its negative are the same rotation; a negative dot product means the
        // negated one is nearer.
        if (Quaternion.Dot(m_from, m_to) < 0) m_to = -m_to;
    }
    protected override void Apply(float t)
    {
        var q = Quaternion.Slerp(m_from, m_to, t);
        if (m_local) m_tr.LocalRotation = q; else m_tr.Rotation = q;
    }
}

/// <summary>Moves to a point in <c>count</c> hops of the given height.</summary>
internal sealed class JumpTween : Tween
{
    private readonly Transform m_tr; private readonly Vector3 m_to; private readonly float m_height; private readonly int m_count; private readonly bool m_local;
    private Vector3 m_from;
    public JumpTween(Transform tr, Vector3 to, float height, int count, bool local)
    { m_tr = tr; m_to = to; m_height = height; m_count = Math.Max(1, count); m_local = local; }
    protected override void Begin() => m_from = m_local ? m_tr.LocalPosition : m_tr.Position;
    protected override void Apply(float t)
    {
        var p = Vector3.Lerp(m_from, m_to, t);
        // The whole part counts finished hops and the fraction f is the place within one. With 2
        // hops, t = 0.25 gives f = 0.5 and the full height; t = 0.5 gives f = 0, a landing.
        float hop = t * m_count;
        float f = hop - MathF.Floor(hop);
        // An ease that overshoots would otherwise start another hop: t = 1.05 with 2 hops gives f
        // = 0.1, a lift of 0.36 of the height.
        if (t >= 1) f = 0;
        p.Y += m_height * 4f * f * (1 - f);
        if (m_local) m_tr.LocalPosition = p; else m_tr.Position = p;
    }
}
