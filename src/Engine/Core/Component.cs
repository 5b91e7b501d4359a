using System.Collections;

namespace Kestrel.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Lifecycle hooks run in this order:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the component first exists on an active object
/// (deferred until a template or scene being built is complete, or until the object is first activated).</item>
/// <item><see cref="OnEnable"/>: right after Awake, and each time the component becomes enabled and active again.</item>
/// <item><see cref="Start"/>: once, at the start of the first frame step in which the component is enabled and active, before any Update of that step.</item>
/// <item><see cref="Update"/> every frame, then routines, tweens and animations advance, then <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnDisable"/>: when disabled, deactivated or destroyed while enabled and active.</item>
/// <item><see cref="OnDestroy"/>: once, when the object is destroyed (at the end of the frame of the Destroy call), only if Awake ran.</item>
/// </list>
/// </summary>
public abstract class Component
{
    private GameObject? m_gameObject;
    private bool m_enabled = true;
    internal bool m_awoken;
    internal bool m_started;
    internal bool m_onEnableCalled;
    internal bool m_destroyed;
    internal int m_updateSlot = -1;
    internal int m_lateSlot = -1;
    internal int m_runningRoutines;

    public GameObject GameObject => m_gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Name => GameObject.Name;
    public bool IsAlive => m_gameObject is not null && !m_destroyed && m_gameObject.IsAlive;

    /// <summary>Enabled and on an active object: the hooks run.</summary>
    public bool IsActiveAndEnabled => m_enabled && m_gameObject is { ActiveInHierarchy: true } && !m_destroyed;

    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value) return;
            m_enabled = value;
            if (m_gameObject is null || !m_gameObject.ActiveInHierarchy) return;
            if (value) World.OnBecameActive(this); else World.OnBecameInactive(this);
        }
    }

    internal void Attach(GameObject go)
    {
        if (m_gameObject is not null) throw new InvalidOperationException("component already attached");
        m_gameObject = go;
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Contact reports from the physics step (a trigger or solid touching another collider).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    // ---- Routines -------------------------------------------------------------------------

    /// <summary>Starts a routine owned by this component; it runs its first step at once and stops
    /// when the object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine, string? name = null) => World.Routines.Start(this, routine, name);

    public void StopRoutine(string name) => World.Routines.Stop(this, name);
    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => World.Routines.StopAll(this);

    // ---- Convenience ----------------------------------------------------------------------
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Removes this component from its object (at once; OnDisable and OnDestroy run).</summary>
    public void DestroyComponent() => World.DestroyComponent(this);

    public override string ToString() => $"{GetType().Name} on {m_gameObject?.Name}";
}
