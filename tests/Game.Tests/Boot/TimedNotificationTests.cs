/*
 * Checks TimedNotificationService, which holds scheduled notifications and passes each to a sink
 * once its time has come. Tests schedule through LocalNotification, move the device clock by hand
 * and poll the service with the new time, so no real waiting is involved. Sink writes each show
 * and close into one list, which lets a test check content and order together.
 */
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Game.Tests.Boot;

/// <summary>The desktop's notification centre: it keeps the schedule and shows each notification at its time.</summary>
public sealed class TimedNotificationTests : BootFixture
{
    private sealed class Sink : INotificationSink
    {
        public readonly List<string> Events = new();
        public void Show(int id, DeviceNotification n) => Events.Add($"show {id} {n.Title}: {n.Text}");
        public void Close(int id) => Events.Add($"close {id}");
    }

    private readonly Sink m_sink = new();
    private readonly TimedNotificationService m_centre;

    public TimedNotificationTests()
    {
        m_centre = new TimedNotificationService(m_sink);
        Platform.UseNotifications(World, m_centre);
    }

    /// <summary>
    /// Moving the clock alone shows nothing; the service compares its schedule with the time it is
    /// given in Poll.
    /// </summary>
    private void Advance(TimeSpan by)
    {
        Host.Device.Advance(by);
        m_centre.Poll(Host.Device.Now);
    }

    [Fact]
    public void Each_notification_shows_once_at_its_fire_time_earliest_first()
    {
        LocalNotification.SendNotification(1, 3600, "Offline", "<b>Gold</b> piles up");
        LocalNotification.SendNotification(2, 60, "Gift", "Come back");
        LocalNotification.SendNotification(3, 60, "Gift 2", "Again");
        // Three notifications were sent, yet the channel is registered only once.
        Assert.Single(m_centre.Channels);

        Advance(TimeSpan.FromSeconds(59));
        Assert.Empty(m_sink.Events);
        // Now 1859 s after scheduling: past the two at 60 s, well short of the one at 3600 s.
        Advance(TimeSpan.FromMinutes(30));                        // both one-minute ones, in the order they were given
        Assert.Equal(new[] { "show 2 Gift: Come back", "show 3 Gift 2: Again" }, m_sink.Events);
        // 3599 s in total, one second before the hour, so nothing new may appear.
        Advance(TimeSpan.FromMinutes(29));
        Assert.Equal(2, m_sink.Events.Count);
        Advance(TimeSpan.FromMinutes(2));                        // an hour after it was scheduled
        // The bold tags are gone from the text that is shown.
        Assert.Equal("show 1 Offline: Gold piles up", m_sink.Events[^1]);
        Advance(TimeSpan.FromDays(1));
        Assert.Equal(3, m_sink.Events.Count);
        Assert.Empty(m_centre.Scheduled);
    }

    [Fact]
    public void Cancelling_takes_scheduled_ones_off_the_list_and_shown_ones_off_the_screen()
    {
        LocalNotification.SendNotification(1, 10, "A", "a");
        LocalNotification.SendNotification(2, 20, "B", "b");
        LocalNotification.SendNotification(3, 30, "C", "c");
        // Only the first, due at 10 s, has been shown at this point.
        Advance(TimeSpan.FromSeconds(15));
        LocalNotification.CancelNotification(2);                  // still waiting: it never shows
        // Closes the first, which is on screen, and drops the third, which is still waiting.
        // Neither 2 nor 3 was shown, so no close is expected for them.
        LocalNotification.CancelAllNotifications();               // the game comes back
        Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(new[] { "show 1 A: a", "close 1" }, m_sink.Events);
        Assert.Empty(m_centre.Scheduled);
    }

    [Fact]
    public void The_log_takes_the_notifications_of_a_machine_without_a_service()
    {
        // Takes the place of the centre set in the constructor. Advance polls only m_centre, so
        // this test moves the clock and polls by itself.
        var centre = new TimedNotificationService(new LogNotificationSink(World.Log));
        Platform.UseNotifications(World, centre);
        LocalNotification.SendNotification(4, 5, "Reminder", "<color=#f00>Pets</color> wait");
        Host.Device.Advance(TimeSpan.FromSeconds(6));
        centre.Poll(Host.Device.Now);
        Assert.Equal(1, World.Log.Count("notification 1: Reminder: Pets wait"));
    }
}
