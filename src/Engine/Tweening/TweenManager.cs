/*
 * Keeps one world's running tweens in a list and moves them all on by the frame's time. Tweens
 * enter through Add, which the To overloads, DelayedCall and the transform shortcuts at the end go
 * through. Step then advances them in the order they were added and drops the inactive ones
 * afterwards. The kill methods and IsTweening search the same list, skipping inactive entries.
 */
using System.Numerics;

namespace Kestrel.Engine;

/// <summary>Advances every tween once per frame, after routines.</summary>
public sealed class TweenManager
{
    private readonly World m_world;
    private readonly List<Tween> m_tweens = new();
    private static readonly Predicate<Tween> s_inactive = t => !t.IsActive;

    internal TweenManager(World world) { m_world = world; }

    /// <summary>
    /// Counts list entries without checking IsActive, so a tween that has gone inactive can still
    /// be included until the sweep in Step.
    /// </summary>
    public int Count => m_tweens.Count;

    /// <summary>
    /// Sets the target, duration and manager before the tween joins the list, and returns it under
    /// its own type so that calls can be chained. The target is what KillAll and IsTweening match
    /// on; a tween added without one can still be killed by id.
    /// </summary>
    public T Add<T>(T tween, GameObject? target, float duration) where T : Tween
    {
        tween.Target = target;
        tween.Duration = duration;
        tween.m_manager = this;
        m_tweens.Add(tween);
        return tween;
    }

    /// <summary>
    /// The blend is linear and does not clamp t: from 2 to 10, t = 0.25 gives 4 and t = 1.1 gives
    /// 10.8.
    /// </summary>
    public ValueTween<float> To(Func<float> get, Action<float> set, float to, float duration, GameObject? target = null) =>
        Add(new ValueTween<float>(get, set, to, static (a, b, t) => a + (b - a) * t), target, duration);

    public ValueTween<Vector3> To(Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration, GameObject? target = null) =>
        Add(new ValueTween<Vector3>(get, set, to, static (a, b, t) => Vector3.Lerp(a, b, t)), target, duration);

    public ValueTween<Vector2> To(Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration, GameObject? target = null) =>
        Add(new ValueTween<Vector2>(get, set, to, static (a, b, t) => Vector2.Lerp(a, b, t)), target, duration);

    public ValueTween<Color> To(Func<Color> get, Action<Color> set, Color to, float duration, GameObject? target = null) =>
        Add(new ValueTween<Color>(get, set, to, static (a, b, t) => Color.Lerp(a, b, t)), target, duration);

    /// <summary>Waits <paramref name="seconds"/> and then runs <paramref name="action"/> (a tween with nothing to move).</summary>
    public Tween DelayedCall(float seconds, Action action, GameObject? target = null)
    {
        // Both lambdas capture this one local, so the tween has a value to read and write that
        // nothing else sees.
        float dummy = 0;
        return To(() => dummy, v => dummy = v, 1f, seconds, target).OnComplete(action);
    }

    /// <summary>Kills every tween of the object; with <paramref name="complete"/> they jump to their end first.</summary>
    public int KillAll(GameObject target, bool complete = false)
    {
        int n = 0;
        // Goes by index against the live Count, so the list may grow during a kill; a tween added
        // meanwhile for the same target is killed too.
        for (int i = 0; i < m_tweens.Count; i++)
        {
            var t = m_tweens[i];
            if (t.IsActive && t.Target == target) { t.Kill(complete); n++; }
        }
        return n;
    }

    /// <summary>
    /// Matches the id across all targets and returns how many active tweens it killed.
    /// </summary>
    public int KillById(string id)
    {
        int n = 0;
        foreach (var t in m_tweens) if (t.IsActive && t.Id == id) { t.Kill(); n++; }
        return n;
    }

    public bool IsTweening(GameObject target)
    {
        foreach (var t in m_tweens) if (t.IsActive && t.Target == target) return true;
        return false;
    }

    internal void Step()
    {
        float dt = m_world.Clock.DeltaTime, udt = m_world.Clock.UnscaledDeltaTime;
        // The count is taken before the loop, so a tween added by another's Advance waits for the
        // next Step instead of getting this frame's time as well.
        int n = m_tweens.Count;
        for (int i = 0; i < n; i++) m_tweens[i].Advance(dt, udt);
        // Removal waits until the loop is over, because taking entries out earlier would shift the
        // indexes and skip tweens.
        m_tweens.RemoveAll(s_inactive);
    }
}

/// <summary>Tween shortcuts on transforms.</summary>
public static class TransformTweens
{
    public static Tween DoMove(this Transform tr, Vector3 to, float duration) =>
        tr.GameObject.World.Tweens.Add(new MoveTween(tr, to, false), tr.GameObject, duration);

    public static Tween DoLocalMove(this Transform tr, Vector3 to, float duration) =>
        tr.GameObject.World.Tweens.Add(new MoveTween(tr, to, true), tr.GameObject, duration);

    public static Tween DoScale(this Transform tr, Vector3 to, float duration) =>
        tr.GameObject.World.Tweens.Add(new ScaleTween(tr, to), tr.GameObject, duration);

    public static Tween DoScale(this Transform tr, float to, float duration) => tr.DoScale(new Vector3(to), duration);

    /// <summary>Turns to the Euler angles (degrees) the shortest way.</summary>
    public static Tween DoRotate(this Transform tr, Vector3 euler, float duration)
    {
        // Worked out once here, so the function handed to the tween returns the same rotation
        // whenever it is called; DoLookAt passes one that computes its answer on demand.
        var q = Mathx.Euler(euler);
        return tr.GameObject.World.Tweens.Add(new RotateTween(tr, () => q, false), tr.GameObject, duration);
    }

    public static Tween DoLocalRotate(this Transform tr, Vector3 euler, float duration)
    {
        var q = Mathx.Euler(euler);
        return tr.GameObject.World.Tweens.Add(new RotateTween(tr, () => q, true), tr.GameObject, duration);
    }

    /// <summary>Turns to face a world point (the facing is worked out when the tween starts).</summary>
    public static Tween DoLookAt(this Transform tr, Vector3 point, float duration, bool keepUpright = true) =>
        tr.GameObject.World.Tweens.Add(new RotateTween(tr, () =>
        {
            var dir = point - tr.Position;
            // Dropping the height difference leaves a turn about the vertical axis only.
            if (keepUpright) dir.Y = 0;
            // With no usable direction (closer than about 0.00001 units) the current rotation is
            // the goal. For example, a point straight above, at (0, 5, 0) from the object, becomes
            // (0, 0, 0) when kept upright.
            return dir.LengthSquared() < 1e-10f ? tr.Rotation : Mathx.LookRotation(dir);
        }, false), tr.GameObject, duration);

    public static Tween DoJump(this Transform tr, Vector3 to, float height, int count, float duration) =>
        tr.GameObject.World.Tweens.Add(new JumpTween(tr, to, height, count, false), tr.GameObject, duration);

    public static Tween DoLocalJump(this Transform tr, Vector3 to, float height, int count, float duration) =>
        tr.GameObject.World.Tweens.Add(new JumpTween(tr, to, height, count, true), tr.GameObject, duration);

    /// <summary>
    /// Reaches every active tween targeting the object, including those made with To or
    /// DelayedCall, not just the transform shortcuts.
    /// </summary>
    public static int DoKill(this Transform tr, bool complete = false) => tr.GameObject.World.Tweens.KillAll(tr.GameObject, complete);
}
