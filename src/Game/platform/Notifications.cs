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

/// <summary>Where a notification shows when its time comes: the desktop's notification service, or the
/// debug log where there is none.</summary>
public interface INotificationSink
{
    /// <summary>Shows a notification now; <paramref name="id"/> is the id the game was given for it.</summary>
    void Show(int id, DeviceNotification notification);
    /// <summary>Takes a shown notification away again (nothing when it is gone already).</summary>
    void Close(int id);
}

/// <summary>Writes notifications to the debug log: what a machine without a notification service gets.</summary>
public sealed class LogNotificationSink(LogSink log) : INotificationSink
{
    public void Show(int id, DeviceNotification notification) =>
        log.Line($"notification {id}: {notification.Title}: {notification.Text}");

    public void Close(int id) { }
}

/// <summary>
/// A notification centre for a machine that has no scheduler of its own (a desktop): it keeps the
/// scheduled notifications and shows each one through its sink when its fire time has come, checked
/// by <see cref="Poll"/> (the host calls it every frame, also while the game is in the background).
/// Cancelling takes scheduled ones off the list and shown ones off the screen. Notifications scheduled
/// for after the game has closed do not show.
/// </summary>
public sealed class TimedNotificationService(INotificationSink sink) : INotificationService
{
    private readonly List<(int id, DeviceNotification notification)> m_scheduled = new();
    private readonly List<int> m_shown = new();
    private readonly List<NotificationChannel> m_channels = new();
    private int m_nextId = 1;
    private DateTime m_nextDue = DateTime.MaxValue;

    public INotificationSink Sink => sink;
    public IReadOnlyList<NotificationChannel> Channels => m_channels;
    /// <summary>Waiting to show, in the order they were scheduled.</summary>
    public IReadOnlyList<(int id, DeviceNotification notification)> Scheduled => m_scheduled;

    public void RegisterChannel(NotificationChannel channel)
    {
        m_channels.RemoveAll(c => c.Id == channel.Id);
        m_channels.Add(channel);
    }

    public int Schedule(DeviceNotification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        int id = m_nextId++;
        m_scheduled.Add((id, notification));
        if (notification.FireTime < m_nextDue) m_nextDue = notification.FireTime;
        return id;
    }

    public void CancelAll()
    {
        m_scheduled.Clear();
        m_nextDue = DateTime.MaxValue;
        foreach (var id in m_shown) sink.Close(id);
        m_shown.Clear();
    }

    public void Cancel(int id)
    {
        if (m_scheduled.RemoveAll(s => s.id == id) > 0) m_nextDue = NextDue();
        if (m_shown.Remove(id)) sink.Close(id);
    }

    /// <summary>Shows every notification whose fire time is at or before <paramref name="now"/> (local
    /// time), earliest first.</summary>
    public void Poll(DateTime now)
    {
        if (now < m_nextDue) return;
        while (true)
        {
            int first = -1;
            for (int i = 0; i < m_scheduled.Count; i++)
                if (m_scheduled[i].notification.FireTime <= now && (first < 0 || m_scheduled[i].notification.FireTime < m_scheduled[first].notification.FireTime))
                    first = i;
            if (first < 0) break;
            var (id, n) = m_scheduled[first];
            m_scheduled.RemoveAt(first);
            m_shown.Add(id);
            sink.Show(id, n);
        }
        m_nextDue = NextDue();
    }

    private DateTime NextDue()
    {
        var due = DateTime.MaxValue;
        foreach (var s in m_scheduled) if (s.notification.FireTime < due) due = s.notification.FireTime;
        return due;
    }
}
