using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The reminders the game leaves while it is away: when it goes to the background the offline-reward
/// reminder (the game's notification 1, after the constant offline-reward time) is scheduled, when
/// the player allows notifications; when it comes back every scheduled notification is cancelled.
/// The morning and evening gift reminders are the main screen's (<see cref="UIMain.RegistDailyRewardPush"/>).
/// </summary>
public sealed class GameReminders(World world) : IReminders
{
    public const int OfflineRewardId = 1;
    /// <summary>The options' notification switch (1: notifications wanted, the default).</summary>
    public const string PushKey = UIOptionPopup.PushKey;

    /// <summary>The player allows notifications.</summary>
    public bool Allowed => UIOptionPopup.PushIn(world);

    public void ScheduleNotifications()
    {
        if (!Allowed) return;
        world.MakeCurrent();
        var consts = ConstValueObject.Instance;
        if (consts is null) return;
        LocalNotification.SendNotification(OfflineRewardId, consts.offlineRewardTime,
            UIMain.GetString("push.offlinetitle"), UIMain.GetString("push.offlinereward"), "");
    }

    public void CancelNotifications()
    {
        world.MakeCurrent();
        LocalNotification.CancelAllNotifications();
    }
}
