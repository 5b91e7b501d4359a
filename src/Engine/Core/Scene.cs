namespace Kestrel.Engine;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> m_roots = new();
    public string Name { get; }
    public bool IsPersistentScene { get; }
    public IReadOnlyList<GameObject> Roots => m_roots;

    internal Scene(string name, bool persistent = false) { Name = name; IsPersistentScene = persistent; }

    public override string ToString() => Name;
}

/// <summary>A scene being loaded in the background: progress rises over a few frames, then the scene is built.</summary>
public sealed class SceneLoadOperation : IYieldCondition
{
    internal int m_framesLeft;
    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>Runs once the new scene is built (after its objects were created, before their first Start).</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal SceneLoadOperation(string name, int frames) { SceneName = name; m_framesLeft = frames; }
    internal void RaiseCompleted() => Completed?.Invoke(this);
    bool IYieldCondition.KeepWaiting => !IsDone;
}
