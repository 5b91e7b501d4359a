using System.Collections;

namespace Kestrel.Engine;

/// <summary>Something a routine can yield to wait on: it resumes once <see cref="KeepWaiting"/> is false.</summary>
public interface IYieldCondition
{
    bool KeepWaiting { get; }
}

/// <summary>Waits the given seconds of scaled time (a time scale of 0 holds it). One instance may be yielded many times.</summary>
public sealed class WaitForSeconds
{
    public float Seconds { get; }
    public WaitForSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public float Seconds { get; }
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
}

public sealed class WaitUntil : IYieldCondition
{
    private readonly Func<bool> m_condition;
    public WaitUntil(Func<bool> condition) { m_condition = condition; }
    public bool KeepWaiting => !m_condition();
}

public sealed class WaitWhile : IYieldCondition
{
    private readonly Func<bool> m_condition;
    public WaitWhile(Func<bool> condition) { m_condition = condition; }
    public bool KeepWaiting => m_condition();
}

/// <summary>A running routine. Yield <c>null</c> to wait one frame, a <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, <see cref="IYieldCondition"/>, another <see cref="Routine"/>
/// or a nested <see cref="IEnumerator"/>.</summary>
public sealed class Routine : IYieldCondition
{
    private readonly Stack<IEnumerator> m_stack = new();
    internal Component? m_owner;
    internal enum WaitKind { Frame, Scaled, Real, Condition, Other }
    internal WaitKind m_wait;
    internal double m_resumeAt;
    internal long m_yieldFrame;
    internal IYieldCondition? m_condition;

    public string? Name { get; }
    public bool IsRunning { get; private set; } = true;
    public Component? Owner => m_owner;
    bool IYieldCondition.KeepWaiting => IsRunning;

    internal Routine(Component? owner, IEnumerator body, string? name)
    {
        m_owner = owner; Name = name; m_stack.Push(body);
        if (owner is not null) owner.m_runningRoutines++;
    }

    public void Stop() { End(); m_stack.Clear(); m_condition = null; }

    // The owner counts its running routines, so stopping those of a component that runs none
    // (most of what is shown and hidden each frame) walks no list.
    private void End()
    {
        if (!IsRunning) return;
        IsRunning = false;
        if (m_owner is not null) m_owner.m_runningRoutines--;
    }

    internal bool Ready(FrameClock clock)
    {
        if (clock.FrameCount <= m_yieldFrame) return false;
        switch (m_wait)
        {
            case WaitKind.Frame: return true;
            case WaitKind.Scaled: return clock.TimeD >= m_resumeAt - 1e-9;
            case WaitKind.Real: return clock.UnscaledTimeD >= m_resumeAt - 1e-9;
            case WaitKind.Condition: return m_condition is null || !m_condition.KeepWaiting;
            default: return true;
        }
    }

    /// <summary>Runs the routine until its next yield.</summary>
    internal void Advance(FrameClock clock)
    {
        while (IsRunning)
        {
            var top = m_stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch { Stop(); throw; }
            if (!IsRunning) return;
            if (!more)
            {
                m_stack.Pop();
                if (m_stack.Count == 0) { End(); return; }
                continue;   // resume the caller at once
            }
            var y = top.Current;
            m_yieldFrame = clock.FrameCount;
            switch (y)
            {
                case null: m_wait = WaitKind.Frame; return;
                case WaitForSeconds w: m_wait = WaitKind.Scaled; m_resumeAt = clock.TimeD + w.Seconds; return;
                case WaitForSecondsRealtime r: m_wait = WaitKind.Real; m_resumeAt = clock.UnscaledTimeD + r.Seconds; return;
                case IEnumerator nested: m_stack.Push(nested); continue;
                case IYieldCondition c:
                    m_wait = WaitKind.Condition; m_condition = c;
                    return;
                default: m_wait = WaitKind.Frame; return;
            }
        }
    }
}

/// <summary>Runs every routine once per frame, after Update.</summary>
public sealed class RoutineScheduler
{
    private readonly World m_world;
    private readonly List<Routine> m_routines = new();

    internal RoutineScheduler(World world) { m_world = world; }

    public int Count => m_routines.Count;

    public Routine Start(Component? owner, IEnumerator body, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body, name);
        m_routines.Add(r);
        r.m_yieldFrame = -1;
        r.Advance(m_world.Clock);
        return r;
    }

    public void Stop(Component owner, string name)
    {
        if (owner.m_runningRoutines == 0) return;
        foreach (var r in m_routines) if (r.m_owner == owner && r.Name == name) r.Stop();
    }

    public void StopAll(Component owner)
    {
        if (owner.m_runningRoutines == 0) return;
        foreach (var r in m_routines) if (r.m_owner == owner) r.Stop();
    }

    internal void Step()
    {
        var clock = m_world.Clock;
        int n = m_routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = m_routines[i];
            if (!r.IsRunning || !r.Ready(clock)) continue;
            r.Advance(clock);
        }
    }

    internal void Compact() => m_routines.RemoveAll(s_finished);
    private static readonly Predicate<Routine> s_finished = r => !r.IsRunning;
}
