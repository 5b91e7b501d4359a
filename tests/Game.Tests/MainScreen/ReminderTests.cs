using Kestrel.Engine;

namespace Kestrel.Game.Tests.MainScreen;

/// <summary>The reminders left while the game is in the background, seen by a stand-in notification centre.</summary>
public sealed class ReminderTests : MainScreenTest
{
    private readonly MemoryNotificationService m_centre = new();

    public ReminderTests()
    {
        Consts.offlineRewardTime = 7200;
        World.Game().Reminders = new GameReminders(World);
        Platform.UseNotifications(World, m_centre);
    }

    [Fact]
    public void Going_away_schedules_the_offline_reminder_and_coming_back_cancels_it()
    {
        Start();
        var cancelsAtStart = m_centre.CancelAllCount;           // the boot clears what an earlier run left
        var away = Host.Device.Now;
        World.NotifyPause(true);
        // The gift reminders are scheduled beside it.
        var (id, channel, n) = Assert.Single(m_centre.Scheduled, s => s.notification.Title == En("push.offlinetitle"));
        Assert.Equal(1, id);                                    // the centre's own id for it
        Assert.Equal(LocalNotification.ChannelId, channel);
        Assert.Equal(En("push.offlinetitle"), n.Title);
        Assert.Equal(LocalNotification.RemoveRichTextTags(En("push.offlinereward")), n.Text);
        Assert.DoesNotContain('<', n.Text);
        Assert.Equal(away.AddSeconds(7200), n.FireTime);

        Host.Device.Advance(TimeSpan.FromMinutes(40));
        World.NotifyPause(false);
        Assert.Empty(m_centre.Scheduled);
        Assert.Equal(cancelsAtStart + 1, m_centre.CancelAllCount);
    }

    [Fact]
    public void A_player_who_turned_notifications_off_gets_no_reminder()
    {
        Start(store => store.SetInt(GameReminders.PushKey, 0));
        World.NotifyPause(true);
        Assert.Empty(m_centre.Scheduled);
    }
}
