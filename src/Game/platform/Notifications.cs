using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>A notification channel as the device groups them.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);

/// <summary>One local notification handed to the device.</summary>
public sealed record DeviceNotification
{
    public string Title { get; init; } = "";
    public string Text { get; init; } = "";
    public string SmallIcon { get; init; } = "";
    public string LargeIcon { get; init; } = "";
    public Color AccentColor { get; init; } = Color.White;
    /// <summary>Shows the whole text when expanded.</summary>
    public bool BigTextStyle { get; init; }
    /// <summary>Local time at which the notification shows.</summary>
    public DateTime FireTime { get; init; }
}

/// <summary>The device's local notification centre.</summary>
public interface INotificationService
{
    void RegisterChannel(NotificationChannel channel);
    /// <summary>Schedules a notification on a channel; returns the id the device gave it.</summary>
    int Schedule(DeviceNotification notification, string channelId);
    /// <summary>Cancels every scheduled and shown notification of the game.</summary>
    void CancelAll();
    void Cancel(int id);
}

/// <summary>
/// A notification centre kept in memory: what a desktop offers (it has none of its own), and what
/// tests read. Scheduled notifications stay listed until cancelled.
/// </summary>
public sealed class MemoryNotificationService : INotificationService
{
    private readonly List<(int id, string channel, DeviceNotification notification)> m_scheduled = new();
    private readonly List<NotificationChannel> m_channels = new();
    private int m_nextId = 1;

    public IReadOnlyList<NotificationChannel> Channels => m_channels;
    public IReadOnlyList<(int id, string channel, DeviceNotification notification)> Scheduled => m_scheduled;
    public int CancelAllCount { get; private set; }

    public void RegisterChannel(NotificationChannel channel)
    {
        m_channels.RemoveAll(c => c.Id == channel.Id);
        m_channels.Add(channel);
    }

    public int Schedule(DeviceNotification notification, string channelId)
    {
        int id = m_nextId++;
        m_scheduled.Add((id, channelId, notification));
        return id;
    }

    public void CancelAll()
    {
        CancelAllCount++;
        m_scheduled.Clear();
    }

    public void Cancel(int id) => m_scheduled.RemoveAll(s => s.id == id);

    /// <summary>The notifications due at or before <paramref name="time"/>.</summary>
    public IEnumerable<DeviceNotification> DueBy(DateTime time)
    {
        foreach (var s in m_scheduled) if (s.notification.FireTime <= time) yield return s.notification;
    }
}

/// <summary>
/// The device services the game reaches beyond the engine, kept per world: each world starts with a
/// notification centre in memory, and its host replaces it at start (<see cref="UseNotifications"/>).
/// </summary>
public static class Platform
{
    /// <summary>What one world keeps of the device services.</summary>
    internal sealed class State
    {
        public INotificationService Notifications = new MemoryNotificationService();
        public Action? ServicesChanged;
    }

    internal static State StateOf(World world) => world.Services.GetOrAdd<State>();

    /// <summary>Raised when a service of the current world is replaced (state tied to the old one is
    /// dropped; each world has its own listeners).</summary>
    public static event Action? ServicesChanged
    {
        add => StateOf(World.Current).ServicesChanged += value;
        remove { if (World.CurrentOrNull?.Services.TryGet<State>() is { } s) s.ServicesChanged -= value; }
    }

    /// <summary>The notification centre of the current world; setting it is <see cref="UseNotifications"/> on that world.</summary>
    public static INotificationService Notifications
    {
        get => NotificationsOf(World.Current);
        set => UseNotifications(World.Current, value);
    }

    /// <summary>The notification centre of <paramref name="world"/>.</summary>
    public static INotificationService NotificationsOf(World world) => StateOf(world).Notifications;

    /// <summary>Makes <paramref name="service"/> the notification centre of <paramref name="world"/> (hosts,
    /// tests) and raises that world's <see cref="ServicesChanged"/>.</summary>
    public static void UseNotifications(World world, INotificationService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        var s = StateOf(world);
        s.Notifications = service;
        s.ServicesChanged?.Invoke();
    }
}
