using System.Collections.Concurrent;
using Kestrel.Engine;
using Kestrel.Game;
using Tmds.DBus.Protocol;

namespace Kestrel.Desktop;

/// <summary>
/// Where the game's reminders show on this machine. On Linux and the other freedesktop systems it is
/// the session's notification service (org.freedesktop.Notifications over D-Bus); elsewhere, or when
/// there is no session bus or no service on it, each reminder is a line in the debug log. A missing
/// or failing service never stops the game.
/// </summary>
internal static class DesktopNotifications
{
    /// <summary>The notification centre of a desktop world: the game's schedule, shown through the
    /// machine's notification service at each fire time while the game runs.</summary>
    public static TimedNotificationService Create(World world, Action<string> warn)
    {
        var log = new LogNotificationSink(world.Log);
        string? address = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? SessionBus() : null;
        INotificationSink sink = address is null ? log : new DBusNotificationSink(address, log, world.RunOnMainThread, warn);
        return new TimedNotificationService(sink);
    }

    private static string? SessionBus()
    {
        try { return string.IsNullOrEmpty(DBusAddress.Session) ? null : DBusAddress.Session; }
        catch (Exception) { return null; }
    }
}

/// <summary>
/// Shows notifications through the freedesktop notification service. The bus is reached in the
/// background when the game starts; every call is asynchronous, so the frame never waits for it.
/// A notification that cannot be shown there goes to the debug log instead (on the frame thread).
/// </summary>
internal sealed class DBusNotificationSink : INotificationSink, IDisposable
{
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(5);

    private readonly Task<DBusConnection?> m_connection;
    private readonly INotificationSink m_fallback;
    private readonly Action<Action> m_post;
    private readonly Action<string> m_warn;
    // The service's id for each notification the game asked to show (0 when it did not show).
    private readonly ConcurrentDictionary<int, Task<uint>> m_shown = new();
    private int m_warned;

    public DBusNotificationSink(string address, INotificationSink fallback, Action<Action> post, Action<string> warn)
    {
        m_fallback = fallback;
        m_post = post;
        m_warn = warn;
        m_connection = Connect(address);
    }

    private static async Task<DBusConnection?> Connect(string address)
    {
        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().AsTask().WaitAsync(ConnectTimeout).ConfigureAwait(false);
            return connection;
        }
        catch (Exception)
        {
            connection.Dispose();
            return null;
        }
    }

    public void Show(int id, DeviceNotification notification) => m_shown[id] = Send(id, notification);

    private async Task<uint> Send(int id, DeviceNotification n)
    {
        try
        {
            var connection = await m_connection.ConfigureAwait(false);
            if (connection is null) throw new InvalidOperationException("no session bus");
            return await Notify(connection, n).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            m_post(() =>
            {
                if (Interlocked.Exchange(ref m_warned, 1) == 0) m_warn($"no desktop notification service ({e.Message}); reminders go to the log");
                m_fallback.Show(id, n);
            });
            return 0;
        }
    }

    private static Task<uint> Notify(DBusConnection connection, DeviceNotification n)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "Notify",
            signature: "susssasa{sv}i");
        writer.WriteString(GameApp.Title);      // app_name
        writer.WriteUInt32(0);                  // replaces_id: a new one
        writer.WriteString("");                 // app_icon
        writer.WriteString(n.Title);            // summary (plain text)
        writer.WriteString(Markup(n.Text));     // body: services may read markup, so the text is escaped
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);                  // the service's own time-out
        return connection.CallMethodAsync(writer.CreateMessage(), static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null);
    }

    /// <summary>Escapes the characters the notification body's markup gives a meaning.</summary>
    internal static string Markup(string text) =>
        text.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal).Replace(">", "&gt;", StringComparison.Ordinal);

    public void Close(int id)
    {
        if (!m_shown.TryRemove(id, out var shown)) return;
        _ = CloseLater(shown);
    }

    private async Task CloseLater(Task<uint> shown)
    {
        try
        {
            uint serverId = await shown.ConfigureAwait(false);
            var connection = await m_connection.ConfigureAwait(false);
            if (serverId == 0 || connection is null) return;
            await CloseNotification(connection, serverId).ConfigureAwait(false);
        }
        catch (Exception) { }   // gone already, or the service went away: nothing to take down
    }

    private static Task CloseNotification(DBusConnection connection, uint serverId)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "CloseNotification", signature: "u");
        writer.WriteUInt32(serverId);
        return connection.CallMethodAsync(writer.CreateMessage());
    }

    public void Dispose()
    {
        if (m_connection.IsCompletedSuccessfully) m_connection.Result?.Dispose();
    }
}
