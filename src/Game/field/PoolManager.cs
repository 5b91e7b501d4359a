using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Library;

/// <summary>
/// Pools of scene objects by key (a template's resource path or name). Free copies wait hidden
/// under the manager's node; <see cref="GetObject"/> hands one out hidden, the caller shows it.
/// </summary>
public sealed class PoolManager : TMonoSingleton<PoolManager>
{
    public const string DestroyedPooledObjectMessage = "풀링해야하는 오브젝트가 파괴되었습니다.";

    private readonly Dictionary<string, ObjectPool<GameObject>> pool = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, ObjectPool<GameObject>> Pools => pool;

    public override void Initialize() => pool.Clear();
    public void ResetManager() => pool.Clear();
    public void ClearPool() => pool.Clear();

    /// <summary>Registers a pool for the template at <paramref name="path"/> under that path.</summary>
    public bool AddPool(string path, int initializeCount)
    {
        var template = World.Resources.LoadTemplate(path);
        if (template is null)
        {
            World.Log.Warning("AddPool >>> Prefab is null. (" + path + ")");
            return false;
        }
        if (!pool.ContainsKey(path)) pool[path] = MakePool(template, initializeCount);
        return true;
    }

    /// <summary>Registers a pool for <paramref name="template"/> under its name.</summary>
    public bool AddPool(Template? template, int initializeCount)
    {
        if (template is null) return false;
        if (pool.ContainsKey(template.Name)) return true;
        pool[template.Name] = MakePool(template, initializeCount);
        return true;
    }

    /// <summary>A free copy from the pool under <paramref name="key"/>, making the pool from the path
    /// <paramref name="key"/> when there is none; none when there is no such template.</summary>
    public GameObject? GetObject(string key)
    {
        if (pool.TryGetValue(key, out var p)) return p.PopObject();
        if (!AddPool(key, 1)) return null;
        return pool[key].PopObject();
    }

    /// <summary>Hides <paramref name="go"/> and puts it back under the manager's node.</summary>
    public void FreeObject(GameObject? go)
    {
        if (go is null || !go.IsAlive) return;
        go.SetActive(false);
        InstantiationHelper.SetParent(go, Transform, true);
    }

    private ObjectPool<GameObject> MakePool(Template template, int initializeCount) => new(
        initializeCount,
        go =>
        {
            if (!ObjectPool<GameObject>.Exists(go))
            {
                World.Log.Warning(DestroyedPooledObjectMessage);
                return false;
            }
            return !go.ActiveSelf;
        },
        () => InstantiationHelper.Instantiate(template, Transform)!,
        go => go.SetActive(false),
        go => go.Destroy());
}
