using Kestrel.Engine;

namespace Kestrel.Game;

public enum CreatureState { Idle, Walk, Roll, Projectile, TakeDamage, Die }

/// <summary>
/// The six animation states every creature and the hero can play. The states only keep time;
/// the renderers read the current state and its phase and pose the figure from them.
/// </summary>
public static class CreatureAnimStates
{
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string Roll = "Roll";
    public const string Projectile = "Projectile";
    public const string TakeDamage = "Take Damage";
    public const string Die = "Die";

    /// <summary>Name, seconds for one play, looping.</summary>
    public static readonly (string Name, float Length, bool Loop)[] Definitions =
    {
        (Idle, 2.2f, true),
        (Walk, 0.55f, true),
        (Roll, 0.5f, true),
        (Projectile, 0.45f, false),
        (TakeDamage, 0.45f, false),
        (Die, 1.3f, false),
    };

    /// <summary>Adds the six states to <paramref name="animator"/> (states it already has are kept) and returns it.</summary>
    public static Animator Register(Animator animator)
    {
        foreach (var (name, length, loop) in Definitions)
            if (!animator.HasState(name)) animator.AddState(new AnimState(name, length, loop));
        return animator;
    }

    /// <summary>Adds an animator with the six states to an object that has none, starting in "Idle".</summary>
    public static Animator AddTo(GameObject go)
    {
        var anim = go.GetComponent<Animator>() ?? go.AddComponent<Animator>();
        Register(anim);
        if (anim.CurrentState is null) anim.Play(Idle);
        return anim;
    }

    /// <summary>The state of an animation state name; unknown names pose like "Idle".</summary>
    public static CreatureState Parse(string? name) => name switch
    {
        Walk => CreatureState.Walk,
        Roll => CreatureState.Roll,
        Projectile => CreatureState.Projectile,
        TakeDamage => CreatureState.TakeDamage,
        Die => CreatureState.Die,
        _ => CreatureState.Idle,
    };
}
