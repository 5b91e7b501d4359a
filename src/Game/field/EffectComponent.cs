using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// A short-lived effect on the field: it may follow an object at an offset, and with a positive
/// <see cref="autoDisableTime"/> it removes itself after that many seconds of game time.
/// </summary>
public class EffectComponent : Component
{
    /// <summary>Seconds of game time before the effect removes itself; 0 or less keeps it until removed.</summary>
    public float autoDisableTime;
    /// <summary>The object followed, or none.</summary>
    public GameObject? target;
    /// <summary>Offset from the followed object.</summary>
    public Vector3 adjustPosition;

    /// <summary>With <paramref name="follow"/> the effect keeps to the target from now on; otherwise it is
    /// placed once at the target's position plus the offset (nothing when the target is gone).</summary>
    public void SetTarget(GameObject? newTarget, Vector3 offset, bool follow)
    {
        if (follow)
        {
            target = newTarget;
            adjustPosition = offset;
            if (newTarget is { IsAlive: true }) Transform.Position = newTarget.Transform.Position + offset;
            return;
        }
        if (newTarget is { IsAlive: true }) Transform.Position = newTarget.Transform.Position + offset;
    }

    protected override void Update()
    {
        if (autoDisableTime <= 0f) return;
        autoDisableTime -= World.Clock.DeltaTime;
        if (autoDisableTime <= 0f) GameObject.Destroy();
    }

    protected override void LateUpdate()
    {
        // A target that is gone leaves the effect where it last was.
        if (target is { IsAlive: true } t) Transform.Position = t.Transform.Position + adjustPosition;
    }
}

/// <summary>
/// The effect a delayed summon plays: its animation calls <see cref="AppearDone"/> at the moment the
/// creature should appear and <see cref="DestroyObject"/> when it ends.
/// </summary>
public sealed class AppearEffect : EffectComponent
{
    /// <summary>What to do when the creature should appear; runs once.</summary>
    public Action? Appear;

    /// <summary>True once <see cref="AppearDone"/> has run.</summary>
    public bool HasAppeared { get; private set; }

    public void AppearDone()
    {
        HasAppeared = true;
        var appear = Appear;
        Appear = null;
        appear?.Invoke();
    }

    public void DestroyObject() => GameObject.Destroy();
}
