using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Schedules and cancels the game's local notifications through the current world's notification
/// service (<see cref="Platform.Notifications"/>). The channel is registered before the first
/// notification on each service.
/// </summary>
public static class LocalNotification
{
    public const string ChannelId = "Default_Channel_ID";
    public const string ChannelName = "Default_Channel_Name";
    public const string ChannelDescription = "Default_Channel";
    /// <summary>High importance.</summary>
    public const int ChannelImportance = 4;
    public const string PushAgreementKey = "iospushagreement";
    public static readonly Color AccentColor = new(1f, 0.33f, 0.04f, 1f);

    /// <summary>What one world keeps of its notifications: the channel registered on its notification
    /// centre, and the push agreement last read or set.</summary>
    private sealed class State
    {
        public string RegisteredChannel = "";
        public int PushAgreement = -1;
    }

    private static State StateOf(World world)
    {
        if (world.Services.TryGet<State>() is { } known) return known;
        var made = new State();
        world.Services.Set(made);
        // A new device service knows nothing of the channel registered on the old one.
        Platform.StateOf(world).ServicesChanged += () => made.RegisteredChannel = "";
        return made;
    }

    /// <summary>The stored push agreement ("iospushagreement", 1 = agreed).</summary>
    public static bool IsiOSPushAgreement
    {
        get
        {
            var world = World.Current;
            var s = StateOf(world);
            s.PushAgreement = world.Store.GetInt(PushAgreementKey, 0);
            return s.PushAgreement == 1;
        }
        set
        {
            var world = World.Current;
            var s = StateOf(world);
            s.PushAgreement = value ? 1 : 0;
            world.Store.SetInt(PushAgreementKey, s.PushAgreement);
        }
    }

    /// <summary>Schedules a notification <paramref name="delay"/> seconds from now; nothing when the
    /// delay is not positive. The id and subtitle stay with the game (the device gives its own ids).</summary>
    public static void SendNotification(int id, double delay, string title, string message, string subTitle = "")
    {
        if (delay <= 0) return;
        var world = World.Current;
        var s = StateOf(world);
        var service = Platform.NotificationsOf(world);
        if (s.RegisteredChannel != ChannelId)
        {
            service.RegisterChannel(new NotificationChannel(ChannelId, ChannelName, ChannelDescription, ChannelImportance));
            s.RegisteredChannel = ChannelId;
        }
        var notification = new DeviceNotification
        {
            Title = title ?? "",
            Text = RemoveRichTextTags(message ?? ""),
            SmallIcon = "small",
            LargeIcon = "large",
            AccentColor = AccentColor,
            BigTextStyle = true,
            FireTime = CommonLogic.GetCurrentTime().AddSeconds(delay),
        };
        service.Schedule(notification, s.RegisteredChannel);
    }

    /// <summary>Cancels every scheduled and shown notification of the game.</summary>
    public static void CancelAllNotifications() => Platform.Notifications.CancelAll();

    /// <summary>Cancels the notification the device knows by <paramref name="id"/>.</summary>
    public static void CancelNotification(int id) => Platform.Notifications.Cancel(id);

    /// <summary>
    /// Removes rich-text tags: each '&lt;' up to the next '&gt;' after it, inclusive. A '&lt;' without a
    /// closing '&gt;' stops the removal and stays, and so does a '&gt;' that comes before any '&lt;'.
    /// </summary>
    public static string RemoveRichTextTags(string text)
    {
        int searchFrom = 0;
        while (true)
        {
            int open = text.IndexOf('<', searchFrom);
            if (open < 0) return text;
            int close = text.IndexOf('>', open + 1);
            if (close < 0) return text;
            text = text.Remove(open, close - open + 1);
            searchFrom = open;
        }
    }
}
