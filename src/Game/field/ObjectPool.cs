using Kestrel.Engine;

namespace Kestrel.Library;

/// <summary>
/// A reuse pool: objects are made by a creator, prepared by an initializer every time they are
/// made or handed out, and counted free by a reuser test. Objects destroyed elsewhere drop out.
/// </summary>
public class ObjectPool<T> where T : class
{
    protected readonly List<T> m_objectPoolList = new();
    protected readonly Func<T> m_creator;
    protected readonly Action<T> m_initilizer;
    protected readonly Action<T> m_destroyer;
    protected readonly Func<T, bool> m_reuser;

    public ObjectPool(int initializeCount, Func<T, bool> Reuser, Func<T> CreateFunc, Action<T> InitializeFunc, Action<T> Destroyer)
    {
        m_reuser = Reuser ?? throw new ArgumentNullException(nameof(Reuser));
        m_creator = CreateFunc ?? throw new ArgumentNullException(nameof(CreateFunc));
        m_initilizer = InitializeFunc ?? throw new ArgumentNullException(nameof(InitializeFunc));
        m_destroyer = Destroyer ?? throw new ArgumentNullException(nameof(Destroyer));
        CreatePoolObject(initializeCount);
    }

    /// <summary>Every object the pool made that still exists, in the order made.</summary>
    public IReadOnlyList<T> Objects => m_objectPoolList;
    public int Count => m_objectPoolList.Count;

    public void CreatePoolObject(int count)
    {
        for (int i = 0; i < count; i++) Make();
    }

    private T Make()
    {
        var obj = m_creator();
        m_objectPoolList.Add(obj);
        m_initilizer(obj);
        return obj;
    }

    /// <summary>The first free object (prepared again), or a new one when all are in use.</summary>
    public T PopObject()
    {
        m_objectPoolList.RemoveAll(s_gone);
        for (int i = 0; i < m_objectPoolList.Count; i++)
        {
            var obj = m_objectPoolList[i];
            if (!m_reuser(obj)) continue;
            m_initilizer(obj);
            return obj;
        }
        return Make();
    }

    /// <summary>Disposes of every object that still exists and forgets them all.</summary>
    public void Clear()
    {
        foreach (var obj in m_objectPoolList.ToArray())
            if (Exists(obj)) m_destroyer(obj);
        m_objectPoolList.Clear();
    }

    /// <summary>The objects in use (not free).</summary>
    public List<T> GetUsingObjects()
    {
        var list = new List<T>();
        foreach (var obj in m_objectPoolList) if (!m_reuser(obj)) list.Add(obj);
        return list;
    }

    private static readonly Predicate<T> s_gone = o => !Exists(o);

    /// <summary>False for none and for scene objects and components that are destroyed or being destroyed.</summary>
    public static bool Exists(T? obj) => obj switch
    {
        null => false,
        GameObject go => go.IsAlive,
        Component c => c.IsAlive,
        _ => true,
    };
}
