using System.Buffers;
using System.Reflection;

namespace Kestrel.Engine;

/// <summary>A node of the scene: a name, a tag, a render layer, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> m_components = new();
    private bool m_activeSelf = true;
    private bool m_activeInHierarchy;
    internal Scene? m_scene;          // the scene whose root list holds this object (roots only)
    internal bool m_destroyPending;

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool IsDestroyed { get; private set; }
    /// <summary>False once destroyed or marked for destruction.</summary>
    public bool IsAlive => !IsDestroyed && !m_destroyPending;
    public bool ActiveSelf => m_activeSelf;
    public bool ActiveInHierarchy => m_activeInHierarchy;
    public IReadOnlyList<Component> Components => m_components;
    /// <summary>Objects marked to survive scene changes.</summary>
    public bool Persistent => Transform.Root.GameObject.m_scene?.IsPersistentScene ?? false;
    public Scene? Scene => Transform.Root.GameObject.m_scene;

    /// <summary>Creates an object at the root of the world's active scene.</summary>
    public GameObject(string name = "GameObject") : this(World.Current, name, null) { }

    public GameObject(string name, Transform? parent) : this(World.Current, name, parent) { }

    public GameObject(World world, string name, Transform? parent = null)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        if (parent is null)
        {
            m_scene = world.ActiveScene;
            m_scene.m_roots.Add(this);
            m_activeInHierarchy = true;
        }
        else
        {
            Transform.SetParent(parent, false);
            Layer = parent.GameObject.Layer;
        }
        world.OnObjectCreated(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        c.Attach(this);
        m_components.Add(c);
        if (c is CanvasGroup) m_canvasGroups++;
        World.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in m_components) if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || m_activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var child in Transform.m_children)
        {
            var r = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !m_activeInHierarchy) return;
        foreach (var c in m_components) if (c is T t) list.Add(t);
        foreach (var child in Transform.m_children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void SetActive(bool active)
    {
        if (m_activeSelf == active || IsDestroyed) return;
        m_activeSelf = active;
        RefreshActive();
    }

    internal void OnParentChanged(bool wasRoot)
    {
        var parent = Transform.Parent;
        if (parent is not null && wasRoot && m_scene is not null)
        {
            m_scene.m_roots.Remove(this);
            m_scene = null;
        }
        else if (parent is null && !wasRoot)
        {
            m_scene = World.ActiveScene;
            m_scene.m_roots.Add(this);
        }
        RefreshActive();
    }

    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        bool now = m_activeSelf && !IsDestroyed && (parent is null ? m_scene is not null : parent.GameObject.m_activeInHierarchy);
        if (now == m_activeInHierarchy) return;
        m_activeInHierarchy = now;
        if (now)
        {
            ComponentsBecame(true);
            RefreshChildren();
        }
        else
        {
            RefreshChildren();
            ComponentsBecame(false);
        }
    }

    // Showing and hiding happen many times a frame (pooled projectiles, numbers), so the snapshots the
    // handlers walk (they may add or remove components and children) are made on the stack when they
    // are short, rented when they are long, never allocated.
    [System.Runtime.CompilerServices.InlineArray(Snapshot.Length)]
    private struct Snapshot
    {
        public const int Length = 8;
        private object? m_first;
    }

    private void ComponentsBecame(bool active)
    {
        int n = m_components.Count;
        if (n == 0) return;
        if (n <= Snapshot.Length)
        {
            var buffer = new Snapshot();
            Span<object?> snap = buffer;
            for (int i = 0; i < n; i++) snap[i] = m_components[i];
            for (int i = 0; i < n; i++)
            {
                var c = (Component)snap[i]!;
                if (active) World.OnBecameActive(c); else World.OnBecameInactive(c);
            }
            return;
        }
        var rented = ArrayPool<Component>.Shared.Rent(n);
        m_components.CopyTo(rented);
        try
        {
            for (int i = 0; i < n; i++)
                if (active) World.OnBecameActive(rented[i]); else World.OnBecameInactive(rented[i]);
        }
        finally
        {
            Array.Clear(rented, 0, n);
            ArrayPool<Component>.Shared.Return(rented);
        }
    }

    private void RefreshChildren()
    {
        var children = Transform.m_children;
        int n = children.Count;
        if (n == 0) return;
        if (n <= Snapshot.Length)
        {
            var buffer = new Snapshot();
            Span<object?> snap = buffer;
            for (int i = 0; i < n; i++) snap[i] = children[i];
            for (int i = 0; i < n; i++) ((Transform)snap[i]!).GameObject.RefreshActive();
            return;
        }
        var rented = ArrayPool<Transform>.Shared.Rent(n);
        children.CopyTo(rented);
        try
        {
            for (int i = 0; i < n; i++) rented[i].GameObject.RefreshActive();
        }
        finally
        {
            Array.Clear(rented, 0, n);
            ArrayPool<Transform>.Shared.Return(rented);
        }
    }

    /// <summary>Marks this object (and its children) for destruction at the end of the frame,
    /// or after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Destroy(float delay = 0f) => World.Destroy(this, delay);

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Children first, deepest first, like a tree teardown.
        foreach (var ch in Transform.m_children.ToArray()) ch.GameObject.DestroyNow();
        if (m_activeInHierarchy)
        {
            m_activeInHierarchy = false;
            foreach (var c in m_components.ToArray()) World.OnBecameInactive(c);
        }
        foreach (var c in m_components.ToArray()) World.OnComponentDestroyed(c);
        IsDestroyed = true;
        World.OnObjectDestroyed(this);
        if (Transform.Parent is { } p) RemoveChild(p.m_children, Transform);
        else m_scene?.m_roots.Remove(this);
        m_scene = null;
    }

    internal void RemoveComponent(Component c)
    {
        if (m_components.Remove(c) && c is CanvasGroup) m_canvasGroups--;
    }

    /// <summary>The canvas groups on this object, so that the walks up the tree for one (every button,
    /// every frame) pass the many objects without any.</summary>
    internal int m_canvasGroups;

    internal CanvasGroup? CanvasGroupOrNull() => m_canvasGroups == 0 ? null : GetComponent<CanvasGroup>();

    // A child is in its parent's list once. What goes is often the one that came last (an effect or a
    // number under a busy holder), or the first when a parent is torn down child by child.
    private static void RemoveChild(List<Transform> list, Transform item)
    {
        int last = list.Count - 1;
        if (last >= 0 && ReferenceEquals(list[last], item)) { list.RemoveAt(last); return; }
        for (int i = 0; i < last; i++)
            if (ReferenceEquals(list[i], item)) { list.RemoveAt(i); return; }
    }

    /// <summary>Keeps this root object alive across scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        var root = Transform.Root.GameObject;
        if (root.m_scene is null || root.m_scene.IsPersistentScene) return;
        root.m_scene.m_roots.Remove(root);
        root.m_scene = World.PersistentScene;
        root.m_scene.m_roots.Add(root);
    }

    internal int RootIndex() => m_scene?.m_roots.IndexOf(this) ?? -1;

    internal void SetRootIndex(int index)
    {
        if (m_scene is null) return;
        m_scene.m_roots.Remove(this);
        m_scene.m_roots.Insert(Math.Clamp(index, 0, m_scene.m_roots.Count), this);
    }

    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (var c in Transform.m_children) c.GameObject.SetLayerRecursively(layer);
    }

    /// <summary>Calls the first method named <paramref name="method"/> on any component of this object
    /// whose parameter count matches. Returns false when no component has one.</summary>
    public bool SendMessage(string method, params object?[] args)
    {
        foreach (var c in m_components.ToArray())
        {
            var m = FindMethod(c.GetType(), method, args.Length);
            if (m is null) continue;
            m.Invoke(c, args);
            return true;
        }
        return false;
    }

    private static MethodInfo? FindMethod(Type t, string name, int argc)
    {
        for (var type = t; type is not null; type = type.BaseType)
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length == argc) return m;
        return null;
    }

    public override string ToString() => Name;

    /// <summary>Full path from the root, for logs.</summary>
    public string Path => Transform.Parent is null ? Name : Transform.Parent.GameObject.Path + "/" + Name;
}
