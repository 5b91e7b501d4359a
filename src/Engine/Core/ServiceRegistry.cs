namespace Kestrel.Engine;

/// <summary>
/// What one world keeps by type: its managers, the services its parts reach each other through,
/// and the state of subsystems that have no scene object. Each world has its own
/// (<see cref="World.Services"/>), so two worlds in one process never see each other's.
/// <para>A look-up is an array index (each type gets a slot number the first time it is used), so
/// asking for a service every frame costs no more than reading a field and allocates nothing.</para>
/// </summary>
public sealed class ServiceRegistry
{
    private static int s_slotCount;

    /// <summary>The slot number of one type, the same in every world.</summary>
    private static class Slot<T> where T : class
    {
        public static readonly int Index = Interlocked.Increment(ref s_slotCount) - 1;
    }

    private object?[] m_items = new object?[32];

    /// <summary>The registered <typeparamref name="T"/>, or none.</summary>
    public T? TryGet<T>() where T : class
    {
        int i = Slot<T>.Index;
        var items = m_items;
        return i < items.Length ? (T?)items[i] : null;
    }

    /// <summary>The registered <typeparamref name="T"/>; an error naming the type when there is none.</summary>
    public T Get<T>() where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} is registered in this world");

    /// <summary>The registered <typeparamref name="T"/>, made by <paramref name="make"/> and registered on first use.</summary>
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        if (TryGet<T>() is { } found) return found;
        var made = make();
        Set(made);
        return made;
    }

    /// <summary>The registered <typeparamref name="T"/>, made with its plain constructor on first use.</summary>
    public T GetOrAdd<T>() where T : class, new()
    {
        if (TryGet<T>() is { } found) return found;
        var made = new T();
        Set(made);
        return made;
    }

    /// <summary>Registers <paramref name="item"/> as the world's <typeparamref name="T"/>, replacing any earlier one;
    /// none removes it.</summary>
    public void Set<T>(T? item) where T : class
    {
        int i = Slot<T>.Index;
        if (i >= m_items.Length)
        {
            if (item is null) return;
            Array.Resize(ref m_items, Math.Max(i + 1, m_items.Length * 2));
        }
        m_items[i] = item;
    }

    /// <summary>Removes the world's <typeparamref name="T"/> when it is <paramref name="item"/> (a manager
    /// going away leaves a successor in place).</summary>
    public void Remove<T>(T item) where T : class
    {
        if (ReferenceEquals(TryGet<T>(), item)) Set<T>(null);
    }
}
