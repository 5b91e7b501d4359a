using System.Collections.Concurrent;
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Kestrel.Desktop.Tests;

/// <summary>
/// A reminder reaches the desktop's notification service: a private session bus with a stand-in for
/// org.freedesktop.Notifications on it sees the game's Notify call at the reminder's time, and the
/// CloseNotification that takes it down again when the game cancels its notifications.
/// </summary>
public sealed class NotificationServiceTests : IDisposable, IClassFixture<WindowDisplay>
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    private readonly TempFolder m_dir = new();

    public void Dispose() => m_dir.Dispose();

    /// <summary>The stand-in service: it records every call and gives each notification an id from 41 on.</summary>
    private sealed class FakeNotifications : IPathMethodHandler
    {
        public readonly ConcurrentQueue<string> Calls = new();
        private uint m_next = 41;

        public string Path => "/org/freedesktop/Notifications";
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.InterfaceAsString != "org.freedesktop.Notifications") { context.ReplyUnknownMethodError(); return default; }
            var reader = request.GetBodyReader();
            switch (request.MemberAsString)
            {
                case "Notify":
                {
                    string app = reader.ReadString();
                    uint replaces = reader.ReadUInt32();
                    reader.ReadString();
                    string summary = reader.ReadString();
                    string body = reader.ReadString();
                    uint id = m_next++;
                    Calls.Enqueue($"Notify {app} | {replaces} | {summary} | {body} -> {id}");
                    using var w = context.CreateReplyWriter("u");
                    w.WriteUInt32(id);
                    context.Reply(w.CreateMessage());
                    break;
                }
                case "CloseNotification":
                {
                    Calls.Enqueue($"CloseNotification {reader.ReadUInt32()}");
                    using var w = context.CreateReplyWriter(null);
                    context.Reply(w.CreateMessage());
                    break;
                }
                default:
                    context.ReplyUnknownMethodError();
                    break;
            }
            return default;
        }
    }

    [SkippableFact]
    public async Task A_reminder_shows_through_the_session_notification_service_and_is_taken_down_on_cancel()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the freedesktop notification service is a Linux one");
        var daemonPath = Child.OnPath("dbus-daemon");
        Skip.If(daemonPath is null, "skipped: dbus-daemon is not installed");

        var psiBus = new ProcessStartInfo(daemonPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "--session", "--nofork", "--print-address=1", "--address=unix:path=" + m_dir.File("bus") }) psiBus.ArgumentList.Add(a);
        using var daemon = Process.Start(psiBus)!;
        try
        {
            string address = (await daemon.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)))!.Trim();
            var fake = new FakeNotifications();
            using var service = new DBusConnection(address);
            await service.ConnectAsync();
            service.AddMethodHandler(fake);
            await service.RequestNameAsync("org.freedesktop.Notifications");

            var psi = Child.Dotnet("DesktopProbe", "remind", m_dir.File("save"));
            psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = address;
            // The test's own thread stays free to answer the game's calls while it runs.
            var r = await Task.Run(() => Child.Run(Child.InWindow(psi), Timeout));

            Assert.True(r.ExitCode == 0, r.ToString());
            var calls = fake.Calls.ToArray();
            Assert.True(calls.Length >= 1, $"no call reached the service\n{r}");
            // The body is markup to the service: the ampersand comes escaped.
            Assert.Equal("Notify Petforge Meadow | 0 | Probe | Come back soon &amp; collect! -> 41", calls[0]);
            // The game's start-up cancels every notification of an earlier run, this one included.
            Assert.Equal(new[] { "CloseNotification 41" }, calls[1..]);
            Assert.DoesNotContain("notification 1:", r.Stderr);           // not the log's
            Assert.DoesNotContain("no desktop notification service", r.Stderr);
        }
        finally
        {
            if (!daemon.HasExited) daemon.Kill();
        }
    }
}
