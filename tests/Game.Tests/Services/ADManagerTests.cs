/*
 * Runs the game's registered rewarded-action service against a made-up event table and checks what
 * each request grants, counts and reports. Start loads the events and wires the world, then puts
 * the registered service back over the one the test services install. Run sends a request and
 * writes its outcome into the same list the mission delegate writes to, so the asserts check order
 * as well as content. The clock is fixed at noon on 10 May 2027, and the event dates are chosen
 * around that moment.
 */
using Kestrel.Engine;
using Kestrel.Game.Tests.Data;
using Kestrel.Game.Tests.Player;

namespace Kestrel.Game.Tests.Services;

/// <summary>Rewarded actions: granted at once, counted for the running ad-reward event and as an AD mission step.</summary>
public sealed class ADManagerTests : PlayerTest
{
    private readonly List<string> m_order = new();
    /// <summary>
    /// Read through a delegate at each query, so a test can flip it after Start and the next
    /// request sees the new value.
    /// </summary>
    private bool m_gameWait;

    public ADManagerTests()
    {
        Links.AddMissionCount = (type, param) => m_order.Add($"mission {type} {param}");
        Links.IsGameWait = () => m_gameWait;
        Device.Now = new DateTime(2027, 5, 10, 12, 0, 0, DateTimeKind.Local);
    }

    /// <summary>Loads the events and registers the game's own rewarded-action service; the stand-ins
    /// take the screens (the battle-start flag) and the missions.</summary>
    private IRewardedActions Start(params (int id, string start, string end)[] events)
    {
        FeedData();
        // Replaced before LogicDataManager.Create so that the tables built there hold these
        // events.
        Host.World.Resources.OverrideText(LogicDataStorageBase.Folder + "ADReward", Plist.Table(events
            .Select(e => Plist.Record(e.id, Rows.ADReward, ("starttime", e.start), ("endtime", e.end))).ToArray()));
        LogicDataManager.Create();
        GameWiring.Register(Host.World);
        // Kept aside because InstallIn, called without keepBuilt, overwrites the Ads slot with the
        // test's own object; the last assignment restores it.
        var registered = Host.World.Game().Ads;
        Links.InstallIn(Host.World);
        Host.World.Game().Ads = registered;
        return registered;
    }

    private void Run(IRewardedActions ads, string placement) =>
        ads.ShowRewardedVideo(placement, granted => m_order.Add(granted ? "granted" : "refused"));

    /// <summary>
    /// A null count means the key must be absent. In the overlapping case both events run, but row
    /// 2 is listed first, so adrewardcount_2 becomes 1 and adrewardcount_1 is never written.
    /// </summary>
    public static TheoryData<string, (int, string, string)[], int?, int?> Events => new()
    {
        // what runs now (2027-05-10 12:00), the count expected under event 1, under event 2
        { "no event at all", Array.Empty<(int, string, string)>(), null, null },
        { "only an ended event", new[] { (1, "2027-04-01 00:00:00", "2027-05-01 00:00:00") }, null, null },
        { "one running event", new[] { (1, "2027-05-01 00:00:00", "2027-06-01 00:00:00") }, 1, null },
        { "two overlapping: the first in the table", new[] { (2, "2027-05-01 00:00:00", "2027-06-01 00:00:00"), (1, "2027-05-09 00:00:00", "2027-05-11 00:00:00") }, null, 1 },
        { "an event ending at this very moment is over", new[] { (1, "2027-05-01 00:00:00", "2027-05-10 12:00:00") }, null, null },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void A_granted_action_counts_for_the_running_event_only(string _, (int, string, string)[] events, int? count1, int? count2)
    {
        var ads = Start(events);
        Run(ads, "newpet");
        Assert.Equal(new[] { "granted", "mission AD 0" }, m_order);
        // HasKey is asked first so that a count never written is told apart from a stored zero.
        Assert.Equal(count1, Store.HasKey("adrewardcount_1") ? Store.GetInt("adrewardcount_1") : null);
        Assert.Equal(count2, Store.HasKey("adrewardcount_2") ? Store.GetInt("adrewardcount_2") : null);
    }

    [Fact]
    public void Counts_add_up_and_the_reward_comes_before_the_mission_step()
    {
        var ads = Start((7, "2027-05-01 00:00:00", "2027-06-01 00:00:00"));
        // Starting from 4, the two granted actions must give 4 + 2 = 6, which also shows that
        // different placements share one count.
        Store.SetInt("adrewardcount_7", 4);
        Run(ads, "specialsummon");
        Run(ads, "levelup");
        Assert.Equal(6, Store.GetInt("adrewardcount_7"));
        Assert.Equal(new[] { "granted", "mission AD 0", "granted", "mission AD 0" }, m_order);
    }

    [Fact]
    public void While_a_battle_is_being_started_every_action_is_refused_and_nothing_counts()
    {
        var ads = Start((1, "2027-05-01 00:00:00", "2027-06-01 00:00:00"));
        m_gameWait = true;
        Run(ads, "clear");
        Assert.Equal(new[] { "refused" }, m_order);
        Assert.False(Store.HasKey("adrewardcount_1"));
        m_gameWait = false;
        Run(ads, "clear");
        Assert.Equal(new[] { "refused", "granted", "mission AD 0" }, m_order);
        Assert.Equal(Device.Now.AddDays(-1), ADManager.In(Host.World).lastInterstitialShowingTime);
    }
}
