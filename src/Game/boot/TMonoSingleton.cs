using Kestrel.Engine;

namespace Kestrel.Library;

/// <summary>
/// Base of every manager that exists once per run and survives scene changes.
/// <see cref="Create"/> makes the one instance (its <see cref="Initialize"/> has run when it returns);
/// <see cref="Instance"/> finds one in the loaded scenes or creates it. A second copy placed in a
/// scene destroys itself when it comes into being, without initializing.
/// </summary>
public abstract class TMonoSingleton<T> : Component where T : TMonoSingleton<T>, new()
{
    protected static T? m_instance;

    private static bool Valid(T? t) => t is not null && t.IsAlive && World.CurrentOrNull is { } w && t.World == w;

    /// <summary>True when an instance exists in the running world (never creates one).</summary>
    public static bool Exists => Valid(m_instance);

    public static T Create()
    {
        if (!Valid(m_instance))
        {
            m_instance = null;
            var go = new GameObject(typeof(T).Name);
            var made = go.AddComponent<T>();
            // While a scene or template is being built the engine wakes components only when the
            // build ends; hand out the new component now (it initializes when it wakes).
            m_instance ??= made;
        }
        return m_instance!;
    }

    public static T Instance
    {
        get
        {
            if (!Valid(m_instance))
            {
                m_instance = World.Current.FindObjectOfType<T>();
                if (!Valid(m_instance)) m_instance = null;
            }
            return m_instance ?? Create();
        }
    }

    protected sealed override void Awake()
    {
        if (!Valid(m_instance)) m_instance = (T)this;
        else if (m_instance != this)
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
