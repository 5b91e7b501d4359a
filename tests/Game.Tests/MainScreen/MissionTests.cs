/*
 * Drives the main screen's mission strip from a save placed at a chosen mission, through player
 * actions, to the claim and the mission after it. The shared fixture swaps in a small mission
 * table and reroutes the mission link, so a step is both logged and counted by the real manager. A
 * test writes the mission id into the store before the start, runs a few frames to bring the strip
 * up, then acts and compares the strip, the balances and the stored progress.
 */
using Kestrel.Engine;
using Kestrel.Game.Tests.Data;

namespace Kestrel.Game.Tests.MainScreen;

/// <summary>
/// The main screen with the real mission chain over a small table of its own: 1 summon twice (10
/// jewels), 2 merge once (100 gold and 5 jewels), 3 buy an upgrade (7 jewels), 4 take a bonus (30
/// gold), 5 reach pet 5 (9 jewels), 6 clear two stages (4 jewels). Steps are recorded and counted.
/// </summary>
public abstract class MissionTest : ProgressionTest
{
    /// <summary>
    /// Must equal the number of records in AddTables: it serves as the last mission's id, and
    /// MissionRows + 1, here 7, as the id of a finished chain.
    /// </summary>
    protected const int MissionRows = 6;

    protected MissionTest()
    {
        // The assignment replaces the link's previous handler, so the lambda must both log the
        // step and pass it on; without the second call the chain would not advance.
        Links.AddMissionCount = (t, p) => { Missions.Add((t, p)); MissionManager.In(World).AddMissionCount(t, p); };
    }

    protected override void AddTables(List<string> monsters)
    {
        base.AddTables(monsters);
        // Reward types and amounts pair up by index, type 1 paying jewels and type 2 gold: record
        // 2 holds { 2, 1 } and { 100, 5 }, so it pays 100 gold and 5 jewels.
        World.Resources.OverrideText(LogicDataStorageBase.Folder + "Mission", Plist.Table(
            Plist.Record(1, Rows.Mission, ("desc", "mission.summon"), ("type", 4), ("amount", 2), ("rewardtype", new[] { 1 }), ("rewardamount", new[] { 10 })),
            Plist.Record(2, Rows.Mission, ("desc", "mission.merge"), ("type", 5), ("amount", 1), ("rewardtype", new[] { 2, 1 }), ("rewardamount", new[] { 100, 5 })),
            Plist.Record(3, Rows.Mission, ("desc", "mission.upgrade"), ("type", 6), ("amount", 1), ("rewardtype", new[] { 1 }), ("rewardamount", new[] { 7 })),
            Plist.Record(4, Rows.Mission, ("desc", "mission.ad"), ("type", 7), ("amount", 1), ("rewardtype", new[] { 2 }), ("rewardamount", new[] { 30 })),
            Plist.Record(5, Rows.Mission, ("desc", "mission.newmonster"), ("type", 1), ("param", 5), ("amount", 1), ("rewardtype", new[] { 1 }), ("rewardamount", new[] { 9 })),
            Plist.Record(6, Rows.Mission, ("desc", "mission.stagenclear"), ("type", 3), ("amount", 2), ("rewardtype", new[] { 1 }), ("rewardamount", new[] { 4 }))));
    }

    protected MissionManager Chain => MissionManager.Instance;

    /// <summary>A save whose current mission is <paramref name="id"/>.</summary>
    protected static Action<KeyValueStore> AtMission(int id, int reached = 4, Action<KeyValueStore>? more = null) =>
        Reached(reached, s => { s.SetInt(MissionManager.LastMissionKey, id); more?.Invoke(s); });

    protected void TapClaim()
    {
        // A claim strip switched on by a count made just before has not been through a frame yet,
        // so one is run before the tap is aimed at it.
        Host.Step();
        Tap(Main.MissionCompleteButton);
    }
}

public sealed class MissionTests : MissionTest
{
    public enum Step { Summon, Merge, Upgrade, Bonus }

    /// <summary>Does the real thing the player does for a mission's step.</summary>
    private void Do(Step action)
    {
        switch (action)
        {
            case Step.Summon:
                Tap(Main.PurchaseAnimalButton);
                Host.RunSeconds(0.5f);
                break;
            case Step.Merge:
                // Two pets 3 make a pet 4, which AtMission's default save has already reached, so
                // the merge brings no new highest pet.
                Place(3, 3);
                var pets = Field.GetPets(3)!;
                pets[0].TryMerge(pets[1]);
                Assert.True(Host.RunUntil(() => PetsOf(4) > 0, 600), "the merge did not finish");
                break;
            case Step.Upgrade:
                // Covers the first SUMMON_SPEED level, listed at 100 in PassiveRows. It overwrites
                // the balance, so a caller must read its starting gold after this step.
                User.Gold = 1000;
                Assert.True(Host.RunUntil(() => Main.UpgradeButton.Shown, 120), "the upgrade button did not show");
                Host.Step();
                Tap(Main.UpgradeButton);
                Assert.True(Host.RunUntil(() => Upgrades.IsShown && Upgrades.CanPress, 200), "the upgrades did not open");
                Host.Step();
                var row = Upgrades.items.First(i => i.GameObject.ActiveSelf && i.data?.skilltype == (int)PASSIVE_TYPE.SUMMON_SPEED);
                Host.Tap(row.BuyButton.GetComponentsInChildren<Image>().First(i => i.RaycastTarget).LastScreenRect.Center);
                Tap(Upgrades.CloseButton!);
                // The popup has to be gone before the caller taps the main screen again.
                Assert.True(Host.RunUntil(() => !Upgrades.IsShown, 200));
                break;
            case Step.Bonus:
                // The callback ignores the outcome, so a counted step can only come from the ad
                // manager's own reporting.
                ADManager.In(World).ShowRewardedVideo("test", _ => { });
                break;
        }
        Host.Step();
    }

    [Theory]
    [InlineData(1, Step.Summon, 2, 10.0, 0.0)]
    [InlineData(2, Step.Merge, 1, 5.0, 100.0)]
    [InlineData(3, Step.Upgrade, 1, 7.0, 0.0)]
    [InlineData(4, Step.Bonus, 1, 0.0, 30.0)]
    public void A_mission_counts_its_steps_from_the_real_action_and_the_claim_pays_once(int id, Step action, int steps, double jewels, double gold)
    {
        Start(AtMission(id));
        Host.RunFrames(5);
        Assert.True(Main.MissionObj.ActiveInHierarchy);
        Assert.False(Main.MissionComplete.ActiveSelf);
        // PlainText leaves out the colour tags that Value still carries around the count.
        Assert.Equal($"0/{steps}", Main.MissionCount.PlainText);

        for (int i = 0; i < steps; i++) Do(action);
        Assert.Equal(steps, Chain.MissionCount);
        Assert.True(Main.MissionClaimShown, "the claim strip did not show");
        Assert.False(Main.MissionObj.ActiveSelf);
        Assert.True(Main.MissionCompletePointer.ActiveSelf);

        // Read after the steps, because the upgrade step itself sets and spends gold.
        double jewel0 = User.Jewel, gold0 = User.Gold;
        Host.Step();
        // Measured once, so both taps land on the same point even after the first claim has
        // changed the strip.
        var at = HitArea(Main.MissionCompleteButton).Center;
        Host.Tap(at);
        Host.Tap(at);   // the strip now shows the next mission: a second tap pays nothing
        Host.Step();
        Assert.Equal(jewel0 + jewels, User.Jewel);
        Assert.Equal(gold0 + gold, User.Gold);
        Assert.Equal(id + 1, Chain.CurrentMission!.id);
        Assert.Equal(id + 1, World.Store.GetInt(MissionManager.LastMissionKey, 0));
        // The default of -1 tells a stored zero from a missing key: the claim must write the reset
        // count.
        Assert.Equal(0, World.Store.GetInt(MissionManager.MissionCountKey, -1));
        Assert.True(Main.MissionObj.ActiveInHierarchy || Main.MissionClaimShown);
    }

    /// <summary>
    /// Mission 2 has two rewards, so this also checks that they appear in table order, gold before
    /// jewels, with the unused entries inactive.
    /// </summary>
    [Fact]
    public void The_running_strip_shows_the_text_the_count_and_the_rewards()
    {
        Start(AtMission(2));
        Host.RunFrames(3);
        Assert.Equal(En("mission.merge"), Main.MissionDesc.Value);
        Assert.Equal("<color=#FFF000>0</color>/1", Main.MissionCount.Value);
        var shown = Main.missionRewardList.Where(r => r.Root.ActiveSelf).ToList();
        Assert.Equal(2, shown.Count);
        Assert.Same(MainIcons.Gold, shown[0].Icon.Sprite);
        Assert.Equal("100", shown[0].Amount.Value);
        Assert.Same(MainIcons.Jewel, shown[1].Icon.Sprite);
        Assert.True(OnScreen(En("mission.merge")));
    }

    /// <summary>
    /// Mission 5 has an amount of 1, so the 5 in its text can only come from param; mission 6 has
    /// no param and shows its amount, 2.
    /// </summary>
    [Theory]
    [InlineData(5, "mission.newmonster", 5)]
    [InlineData(6, "mission.stagenclear", 2)]
    public void A_text_with_a_number_gets_the_pet_or_the_count(int id, string key, int number)
    {
        Start(AtMission(id));
        Host.RunFrames(3);
        Assert.Equal(string.Format(En(key), number), Main.MissionDesc.Value);
    }

    /// <summary>
    /// With pet 6 reached, the goal of pet 5 is met without any step: the count stays 0 while
    /// Progress reads 1, and the claim still pays 9 jewels.
    /// </summary>
    [Fact]
    public void A_pet_goal_reached_before_its_mission_came_up_is_claimable_at_once()
    {
        Start(AtMission(5, reached: 6));
        Host.RunFrames(3);
        Assert.Equal(0, Chain.MissionCount);
        Assert.Equal(1, Chain.Progress);
        Assert.True(Main.MissionClaimShown);
        double jewel = User.Jewel;
        TapClaim();
        Assert.Equal(jewel + 9, User.Jewel);
    }

    /// <summary>
    /// A summon and a bonus are real steps of other types and leave the count at 0. For the wanted
    /// type the pet id decides: 4 misses the goal of 5, and 5 counts.
    /// </summary>
    [Fact]
    public void Steps_of_another_kind_are_lost_and_a_new_pet_below_the_goal_does_not_count()
    {
        Start(AtMission(5));
        Host.RunFrames(3);
        Tap(Main.PurchaseAnimalButton);
        Host.RunSeconds(0.5f);
        ADManager.In(World).ShowRewardedVideo("test", _ => { });
        Chain.AddMissionCount(MISSION_TYPE.NEWMONSTER, 4);
        Assert.Equal(0, Chain.MissionCount);
        Assert.False(Main.MissionClaimShown);
        Chain.AddMissionCount(MISSION_TYPE.NEWMONSTER, 5);
        Assert.Equal(1, Chain.MissionCount);
        Assert.True(Main.MissionClaimShown);
    }

    /// <summary>
    /// Outside the main status the chain completes but the strip keeps its running form, so SetMain
    /// has to read the chain's state afresh to bring up the claim.
    /// </summary>
    [Fact]
    public void A_mission_completed_away_from_the_main_screen_shows_its_claim_when_the_screen_is_set_up_again()
    {
        Start(AtMission(4));
        Host.RunFrames(3);
        Manager.Status = GAMESTATUS.GAME;
        ADManager.In(World).ShowRewardedVideo("test", _ => { });
        Assert.True(Chain.IsComplete);
        Assert.False(Main.MissionClaimShown);
        Assert.True(Main.MissionObj.ActiveSelf);
        Main.SetMain();
        Host.Step();
        Assert.True(Main.MissionClaimShown);
    }

    /// <summary>
    /// Two steps complete mission 6, and its claim stores id 7, which has no row. From then on
    /// ClearMission returns false and further steps leave the count at 0.
    /// </summary>
    [Fact]
    public void After_the_last_mission_the_strip_is_gone_for_good()
    {
        Start(AtMission(MissionRows));
        Host.RunFrames(3);
        Chain.AddMissionCount(MISSION_TYPE.STAGENCLEAR, 0);
        Chain.AddMissionCount(MISSION_TYPE.STAGENCLEAR, 0);
        double jewel = User.Jewel;
        TapClaim();
        Assert.Equal(jewel + 4, User.Jewel);
        Assert.Null(Chain.CurrentMission);
        Assert.Equal(MissionRows + 1, World.Store.GetInt(MissionManager.LastMissionKey, 0));
        Host.Step();
        Assert.False(Main.MissionObj.ActiveSelf);
        Assert.False(Main.MissionComplete.ActiveSelf);
        Assert.False(Chain.ClearMission());
        Chain.AddMissionCount(MISSION_TYPE.STAGENCLEAR, 0);
        Assert.Equal(0, World.Store.GetInt(MissionManager.MissionCountKey, 0));
    }

    /// <summary>
    /// Covers loading a finished chain: the stored id 7 must give a null mission rather than fall
    /// back to an existing row.
    /// </summary>
    [Fact]
    public void A_save_past_the_last_mission_starts_with_no_mission_and_no_strip()
    {
        Start(AtMission(MissionRows + 1));
        Host.RunFrames(3);
        Assert.Null(Chain.CurrentMission);
        Assert.False(Main.MissionObj.ActiveSelf);
        Assert.False(Main.MissionComplete.ActiveSelf);
    }

    /// <summary>
    /// Looks in the backend's data, not in World.Store as the other tests do, so a step that only
    /// reached the store would fail here.
    /// </summary>
    [Fact]
    public void A_step_reaches_the_save_in_the_frame_it_is_counted()
    {
        Start(AtMission(1));
        Host.RunFrames(3);
        Tap(Main.PurchaseAnimalButton);
        Host.RunSeconds(0.5f);
        Assert.Equal(1, Backend.Data[MissionManager.MissionCountKey].Int);
        Assert.Equal(1, Chain.Progress);
    }
}
