using Kestrel.Engine;
using Kestrel.Game.Tests.Data;
using Kestrel.Game.Tests.MainScreen;

namespace Kestrel.Game.Tests.Retention;

/// <summary>
/// The main screen with the real retention loop and small tables of its own: a calendar of three days
/// (10 jewels, 100 gold, then pet 7), a growth track of six rows (stage n: n jewels free, 10 n elite),
/// three play-time gifts (5, 30 and 90 minutes), two overlapping board events in January 2026, and gift
/// lists (morning: 50 % stage gold and 5 jewels; evening 3 tickets, weekend 6 tickets; offline 100 %
/// gold capped at 120 minutes and 2 jewels capped at 60). Stage 1 pays 1000 gold.
/// </summary>
public abstract class RetentionTest : MainScreenTest
{
    protected readonly RewardsObject Gifts = new()
    {
        dailyRewards = { new Reward { type = REWARD_TYPE.GOLD, amount = 50 }, new Reward { type = REWARD_TYPE.JEWEL, amount = 5 } },
        dailyEveningRewards = { new Reward { type = REWARD_TYPE.EQUIPSUMMON, amount = 3 } },
        dailyEveningWeekendRewards = { new Reward { type = REWARD_TYPE.EQUIPSUMMON, amount = 6 } },
        offlineRewards =
        {
            new Reward { type = REWARD_TYPE.GOLD, amount = 100, offlineMaxTime = 120 },
            new Reward { type = REWARD_TYPE.JEWEL, amount = 2, offlineMaxTime = 60 },
        },
    };

    protected FakeDevice Device => Host.Device;

    protected RetentionTest()
    {
        World.Game().RewardPopups = new RetentionRewardPopups(World);
        Consts.storePackageId = "com.example.meadow";
    }

    protected override void AddTables(List<string> monsters)
    {
        var res = World.Resources;
        res.RegisterAsset(RewardsObject.AssetName, Gifts);
        string folder = LogicDataStorageBase.Folder;
        res.OverrideText(folder + "Stage", Plist.Table(
            Plist.Record(1, Rows.Stage, ("reward1amount", 1000.0)),
            Plist.Record(2, Rows.Stage, ("reward1amount", 2000.0))));
        res.OverrideText(folder + "Attendance", Plist.Table(
            Plist.Record(1, Rows.Attendance, ("type", 1), ("amount", 10)),
            Plist.Record(2, Rows.Attendance, ("type", 2), ("amount", 100)),
            Plist.Record(3, Rows.Attendance, ("type", 10), ("amount", 1), ("param", 7))));
        var growth = new List<string>();
        for (int n = 1; n <= 6; n++)
            growth.Add(Plist.Record(n, Rows.Growth, ("stage", n), ("freetype", 1), ("freeamount", n), ("elitetype", 1), ("eliteamount", 10 * n)));
        res.OverrideText(folder + "Growth", Plist.Table(growth.ToArray()));
        res.OverrideText(folder + "DailyReward", Plist.Table(
            Plist.Record(1, Rows.DailyReward, ("type", 1), ("amount", 5), ("minute", 5)),
            Plist.Record(2, Rows.DailyReward, ("type", 2), ("amount", 300), ("minute", 30)),
            Plist.Record(3, Rows.DailyReward, ("type", 6), ("amount", 2), ("minute", 90))));
        res.OverrideText(folder + "ADReward", Plist.Table(
            Plist.Record(1, Rows.ADReward, ("starttime", "2026-01-01 09:00:00"), ("endtime", "2026-01-20 09:00:00"),
                ("rewardcount", new[] { 1, 3, 5 }), ("rewardtype", new[] { 1, 6, 10 }), ("rewardamount", new[] { 20, 2, 8 })),
            Plist.Record(2, Rows.ADReward, ("starttime", "2026-01-03 09:00:00"), ("endtime", "2026-02-01 09:00:00"),
                ("rewardcount", new[] { 2 }), ("rewardtype", new[] { 2 }), ("rewardamount", new[] { 500 }))));
    }

    protected UIRewardPopup RewardPopup => Manager.RewardPopup;

    /// <summary>The game comes back at <paramref name="now"/>: the gift check runs.</summary>
    protected void ResumeAt(DateTime now)
    {
        Device.Now = now;
        World.Game().RewardPopups.CheckDailyRewards();
    }

    /// <summary>Opens and closes every reward popup that comes within a few frames; returns their forms in order.</summary>
    protected List<UIRewardPopup.PopupType> TakeRewardPopups()
    {
        var forms = new List<UIRewardPopup.PopupType>();
        for (int round = 0; round < 8; round++)
        {
            if (!Host.RunUntil(() => RewardPopup.CanPress, 90)) break;
            forms.Add(RewardPopup.type);
            RewardPopup.OnClickCloseButton();
            Assert.True(Host.RunUntil(() => !RewardPopup.IsShown, 120), "the reward popup did not close");
        }
        return forms;
    }

    protected static DateTime At(int year, int month, int day, int hour, int minute = 0) => new(year, month, day, hour, minute, 0, DateTimeKind.Local);
}
