/*
 * Checks the text cleaning, scheduling, cancelling and push agreement of LocalNotification against
 * an in-memory notification service. The fixture attaches that service to the world before a test
 * body runs, so the static calls leave their channels and scheduled entries where the tests can
 * read them. No frames are run; effects are read straight after the calls.
 */
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Game.Tests.Boot;

public sealed class LocalNotificationTests : BootFixture
{
    /// <summary>
    /// Only a '&lt;' with a later '&gt;' counts as a tag. In "x&gt;y&lt;z&gt;w" the first '&gt;'
    /// has nothing open before it and stays, while "&lt;z&gt;" goes, giving "x&gt;yw". In
    /// "&lt;b&gt;open only &lt;" the last '&lt;' never closes, so it is kept.
    /// </summary>
    [Theory]
    [InlineData("<color=#ffcc00>500 gold</color> is waiting for you!", "500 gold is waiting for you!")]
    [InlineData("Your <b>pets</b> miss you", "Your pets miss you")]
    [InlineData("no tags at all", "no tags at all")]
    [InlineData("a < b and nothing closes", "a < b and nothing closes")]
    [InlineData("3 > 2 but <i>tagged</i>", "3 > 2 but tagged")]
    [InlineData("x>y<z>w", "x>yw")]
    [InlineData("<b><i>both</i></b>", "both")]
    [InlineData("<b>open only <", "open only <")]
    [InlineData("", "")]
    public void Rich_text_tags_are_removed_and_stray_brackets_never_fail(string text, string expected) =>
        Assert.Equal(expected, LocalNotification.RemoveRichTextTags(text));

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_delay_that_is_not_positive_schedules_nothing(double delay)
    {
        LocalNotification.SendNotification(1, delay, "t", "m", "");
        Assert.Empty(Notifications.Scheduled);
        // The channel list must be empty too, so a rejected delay must not even register the
        // channel.
        Assert.Empty(Notifications.Channels);
    }

    [Fact]
    public void A_notification_an_hour_ahead_is_scheduled_on_the_game_channel_with_its_text_cleaned()
    {
        // Read before sending, because the fire time is compared exactly: 3600 seconds must land
        // on now plus one hour.
        var now = Host.Device.Now;
        LocalNotification.SendNotification(1, 3600, "Offline reward", "<color=#ff0>Gold</color> piles up", "sub");
        LocalNotification.SendNotification(2, 60, "Gift", "Come back", "");

        // Two sends must still leave a single channel, so registration happens on the first one
        // and is not repeated.
        var channel = Assert.Single(Notifications.Channels);
        Assert.Equal(new NotificationChannel("Default_Channel_ID", "Default_Channel_Name", "Default_Channel", 4), channel);
        Assert.Equal(2, Notifications.Scheduled.Count);
        var (_, channelId, n) = Notifications.Scheduled[0];
        Assert.Equal("Default_Channel_ID", channelId);
        Assert.Equal("Offline reward", n.Title);
        Assert.Equal("Gold piles up", n.Text);
        Assert.Equal(now.AddHours(1), n.FireTime);
        Assert.Equal(("small", "large", true), (n.SmallIcon, n.LargeIcon, n.BigTextStyle));
        Assert.Equal(new Color(1f, 0.33f, 0.04f, 1f), n.AccentColor);

        // Cancels by the id the service holds for the second entry, which must leave the first one
        // scheduled.
        LocalNotification.CancelNotification(Notifications.Scheduled[1].id);
        Assert.Single(Notifications.Scheduled);
        LocalNotification.CancelAllNotifications();
        Assert.Empty(Notifications.Scheduled);
    }

    [Fact]
    public void A_new_notification_service_gets_the_channel_registered_again()
    {
        LocalNotification.SendNotification(1, 10, "t", "m");
        var other = new MemoryNotificationService();
        // The second send repeats the same arguments on the same world, so only the service
        // differs. If registration were remembered without regard to the service, the new one
        // would have no channel.
        Platform.UseNotifications(World, other);
        LocalNotification.SendNotification(1, 10, "t", "m");
        Assert.Single(other.Channels);
        Assert.Single(other.Scheduled);
    }

    [Fact]
    public void The_push_agreement_mirrors_its_store_key()
    {
        Assert.False(LocalNotification.IsiOSPushAgreement);
        World.Store.SetInt("iospushagreement", 1);
        Assert.True(LocalNotification.IsiOSPushAgreement);
        LocalNotification.IsiOSPushAgreement = false;
        // The -1 default separates a stored 0 from a missing key, so setting false must write the
        // value and not just remove it.
        Assert.Equal(0, World.Store.GetInt("iospushagreement", -1));
    }
}
