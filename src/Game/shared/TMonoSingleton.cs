using Kestrel.Engine;

namespace Kestrel.Library;

/// <summary>
/// Base of every manager that exists once per world and survives scene changes. The one instance
/// is registered in its world's <see cref="World.Services"/>, so each world (the game's, or each of
/// several test worlds) has its own.
/// <see cref="Create()"/> makes the instance (its <see cref="Initialize"/> has run when it returns);
/// <see cref="Instance"/> finds the current world's or creates it. A second copy placed in a scene
/// destroys itself when it comes into being, without initializing.
/// </summary>
public abstract class TMonoSingleton<T> : Component where T : TMonoSingleton<T>, new()
{
    private static T? Registered(World? world) =>
        world?.Services.TryGet<T>() is { IsAlive: true } t ? t : null;

    /// <summary>True when an instance exists in the current world (never creates one).</summary>
    public static bool Exists => Registered(World.CurrentOrNull) is not null;

    /// <summary>True when an instance exists in <paramref name="world"/>.</summary>
    public static bool ExistsIn(World world) => Registered(world) is not null;

    /// <summary>The current world's instance, made now when there is none.</summary>
    public static T Create() => Create(World.Current);

    public static T Create(World world)
    {
        if (Registered(world) is { } existing) return existing;
        var go = new GameObject(world, typeof(T).Name);
        var made = go.AddComponent<T>();
        // While a scene or template is being built the engine wakes components only when the
        // build ends; hand out the new component now (it registers and initializes when it wakes).
        if (Registered(world) is null) world.Services.Set<T>(made);
        return Registered(world) ?? made;
    }

    /// <summary>The current world's instance: the registered one, one found in the loaded scenes, or a new one.</summary>
    public static T Instance => In(World.Current);

    /// <summary>The instance of <paramref name="world"/>: the registered one, one found in its scenes, or a new one.</summary>
    public static T In(World world)
    {
        if (Registered(world) is { } registered) return registered;
        if (world.FindObjectOfType<T>() is { IsAlive: true } found)
        {
            world.Services.Set<T>(found);
            return found;
        }
        return Create(world);
    }

    protected sealed override void Awake()
    {
        var world = World;
        var registered = Registered(world);
        if (registered is null) world.Services.Set<T>((T)this);
        else if (registered != this)
        {
            // The copy must not run at all: no OnEnable, Start or Update before it is gone.
            Enabled = false;
            GameObject.Destroy();
            return;
        }
        GameObject.DontDestroyOnLoad();
        Initialize();
    }

    /// <summary>The manager's start-up work; runs once, when the instance comes into being.</summary>
    public virtual void Initialize() { }
}
