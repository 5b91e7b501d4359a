using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game.Tests.Tutorial;

/// <summary>
/// A new save walked through the tutorial by its pointer. The first summon, the field merge and the
/// special summon are real play; the pets from the third kind on arrive on the field as a merge would put
/// them there (merging up to them by hand would take hundreds of summons); stage clears come through the
/// save between runs.
/// </summary>
public sealed class TutorialWalkTests : TutorialWalk
{
    [Fact]
    public void A_new_player_is_led_from_the_first_summon_through_the_field_merge_to_the_special_summon()
    {
        Boot();
        Assert.True(Tutorial.IsTutorial);
        Assert.Equal(TutorialManager.Type.PurchasePet, Tutorial.CurrentTutorial);
        var summon = WaitForStep("tutorial_purchasepet");
        Assert.Same(Main.PurchaseAnimalButton.GameObject, summon);
        Assert.Equal(LocalizationManager.Localize("message.tutorial.purchasepetbutton"), Tutorial.textMessage.Value);
        Assert.True(Tutorial.pointer.IsShown);
        Assert.Equal(Direction.Down, Tutorial.pointer.Direction);

        // The back key and the buttons under the shade do nothing.
        Host.PressBack();
        Host.RunFrames(10);
        Assert.False(Screens.quitGamePopup.IsShown);
        PressElsewhere(summon);

        // The first press summons and keeps the step; the second hands over to the field.
        Host.Tap(LiftedPoint(summon));
        Assert.True(Host.RunUntil(() => Field.CountPets() == 1, 120));
        Assert.Equal("tutorial_purchasepet", Tutorial.ShownStep);
        Host.Tap(LiftedPoint(summon));
        Assert.True(Host.RunUntil(() => Tutorial.Is3DTutorial, 300), "the field step never started");
        Assert.Equal(2, Tutorial.MergePets.Count);
        Assert.All(Tutorial.MergePets, p => Assert.Equal(1, p.ID));
        Assert.True(Tutorial.pointer3D.IsShown);
        Assert.Equal(2, Tutorial.imageBackground3D.Holes.Count);
        Assert.False(Tutorial.pointer.IsShown);

        // Summons are refused while the field step waits.
        int stock = User.PurchaseAnimalCount;
        Host.Tap(Main.PurchaseAnimalButton.GameObject.GetComponentsInChildren<Widget>().First(w => w.RaycastTarget).LastScreenRect.Center);
        Host.RunFrames(30);
        Assert.Equal(stock, User.PurchaseAnimalCount);
        Assert.Equal(2, Field.CountPets());

        DragPetOnto(Tutorial.MergePets[0], Tutorial.MergePets[1]);
        Assert.True(Host.RunUntil(() => !Tutorial.IsTutorial && Field.GetPets(2) is { Count: 1 }, 600), "the merge never finished the step");
        Assert.False(Tutorial.Is3DTutorial);
        Assert.Empty(Tutorial.MergePets);
        Assert.False(Tutorial.enableObject.ActiveSelf);
        Assert.Equal(2, User.LastEnabledPetId);

        // Pet 2 is new: its popup first, then the special summon's step.
        CloseNewPetPopups();
        Assert.True(User.LastEnabledPetId >= Consts.specialButtonContidion);
        var special = WaitForStep("tutorial_specialsummon");
        Assert.Same(Main.SpecialButton.Root, special);
        PressLifted("tutorial_specialsummon");
        Assert.True(Host.RunUntil(() => !Tutorial.IsTutorial, 60));
        Assert.True(Main.isSpecialSummon || Field.CountPets() > 1);
        Assert.False(Tutorial.enableObject.ActiveSelf);
    }

    [Fact]
    public void Each_new_pet_kind_brings_its_step_stage_upgrade_double_summon_auto_and_the_summon_upgrade()
    {
        SaveDone("tutorial_purchasepet", "tutorial_specialsummon");
        Save(UserManager.LastEnabledPetIdKey, 2);
        for (int i = 1; i <= 2; i++) Save(UserManager.CollectKey(i), 1);
        Boot();
        Assert.False(Tutorial.IsTutorial);
        User.Gold = 1e9;
        User.Jewel = 1e5;

        // Pet 3: the stage button, handed over to the stage popup's start.
        Arrive(3);
        CloseNewPetPopups();
        PressLifted("tutorial_stage");
        Assert.True(Host.RunUntil(() => Screens.stagePopup.IsShown, 200), "the stage popup did not open");
        PressLifted("tutorial_stagepopup");
        Assert.True(Host.RunUntil(() => !Tutorial.IsTutorial && Screens.Status != GAMESTATUS.MAIN, 200), "the battle did not start");
        Assert.False(Tutorial.enableObject.ActiveSelf);
        // The player leaves in the middle of the fight; the next run starts on the meadow with no step running.
        Boot();
        Assert.False(Tutorial.IsTutorial);
        User.Gold = 1e9;
        User.Jewel = 1e5;

        // Pet 4: the upgrade button, then the popup's first upgrade.
        Arrive(4);
        CloseNewPetPopups();
        PressLifted("tutorial_upgrade");
        Assert.True(Tutorial.IsTutorial);           // the pointer is off, the popup's step follows
        Assert.True(Host.RunUntil(() => Screens.upgradePopup.IsShown, 200));
        double gold = User.Gold;
        PressLifted("tutorial_upgradeitem");
        Host.RunFrames(10);
        Assert.False(Tutorial.IsTutorial);
        Assert.True(User.Gold < gold || User.Jewel < 1e5, "the lifted upgrade was not bought");
        Screens.upgradePopup.OnClickCloseButton();
        Assert.True(Host.RunUntil(() => !Screens.IsPopupOpended(), 200));

        // Pet 5: double summon, then a summon on the same lifted button.
        Arrive(5);
        CloseNewPetPopups();
        var speed = WaitForStep("tutorial_x2button");
        Assert.Same(Main.X2Button.Root, speed);
        Assert.Equal(TutorialManager.Type.Speed, Tutorial.CurrentTutorial);
        User.PurchaseAnimalCount = 0;
        PressLifted("tutorial_x2button");
        var summon = WaitForStep("tutorial_x2button_summon");
        Assert.Same(Main.PurchaseAnimalButton.GameObject, summon);
        Assert.Equal(1, User.PurchaseAnimalCount);   // raised so that the press can summon
        PressLifted("tutorial_x2button_summon");
        Assert.True(Host.RunUntil(() => !Tutorial.IsTutorial, 120));
        Assert.Equal(TutorialManager.Type.Nothing, Tutorial.CurrentTutorial);

        // Pet 6: auto.
        Arrive(6);
        CloseNewPetPopups();
        PressLifted("tutorial_auto");
        Assert.True(Host.RunUntil(() => !Tutorial.IsTutorial, 120));

        // Pet 7: the summon upgrade, on the seventh upgrade item.
        Arrive(7);
        CloseNewPetPopups();
        PressLifted("tutorial_upgradesummon");
        Assert.True(Host.RunUntil(() => Screens.upgradePopup.IsShown, 200));
        var cell = WaitForStep("tutorial_upgradesummonitem");
        Assert.Same(Screens.upgradePopup.items[TutorialTargets.UpgradeSummonIndex].BuyButton, cell);
        PressLifted("tutorial_upgradesummonitem");
        Host.RunFrames(10);
        Assert.False(Tutorial.IsTutorial);
        foreach (var key in new[] { "tutorial_stage", "tutorial_stagepopup", "tutorial_upgrade", "tutorial_upgradeitem", "tutorial_x2button", "tutorial_auto", "tutorial_upgradesummon", "tutorial_upgradesummonitem" })
            Assert.True(Started(key), key);
    }

    [Fact]
    public void Steps_due_under_a_popup_wait_for_it_and_only_the_later_of_two_is_shown()
    {
        SaveDone("tutorial_purchasepet", "tutorial_specialsummon", "tutorial_stage", "tutorial_stagepopup", "tutorial_upgrade", "tutorial_upgradeitem");
        Save(UserManager.LastEnabledPetIdKey, 4);
        for (int i = 1; i <= 4; i++) Save(UserManager.CollectKey(i), 1);
        Boot();
        Main.OnClickCollectionButton();
        Assert.True(Host.RunUntil(() => Screens.collectionPopup.IsShown, 200));
        Arrive(5);                                           // double summon, then auto: their new-pet popups wait
        Arrive(6);
        Host.RunFrames(30);
        Assert.False(Tutorial.IsTutorial);
        Assert.Equal("", Tutorial.ShownStep);

        var shown = new List<string>();
        Screens.collectionPopup.OnClickCloseButton();
        for (int i = 0; i < 600 && Tutorial.ShownStep != "tutorial_x2button"; i++)
        {
            Host.Step();
            if (Screens.newPetPopup.IsShown) Assert.Equal("", Tutorial.ShownStep);   // not while a popup is up
            if (Tutorial.ShownStep.Length > 0 && !shown.Contains(Tutorial.ShownStep)) shown.Add(Tutorial.ShownStep);
            if (Screens.newPetPopup.IsShown && Screens.newPetPopup.CanPress) CloseNewPetPopups();
        }
        // The unlock checks ran under the first new-pet popup, auto's and then double summon's: both were
        // written, the later one took the waiting place, and only it shows once every popup has closed.
        if (Tutorial.ShownStep.Length > 0 && !shown.Contains(Tutorial.ShownStep)) shown.Add(Tutorial.ShownStep);
        Host.RunFrames(3);
        Assert.True(Started("tutorial_auto"));
        Assert.Equal(new[] { "tutorial_x2button" }, shown);
        Assert.False(Screens.IsPopupOpended());
        Assert.False(Screens.IsWaitPopup());
        PressLifted("tutorial_x2button");
        PressLifted("tutorial_x2button_summon");
        Assert.True(Host.RunUntil(() => !Tutorial.IsTutorial, 120));
    }
}

/// <summary>The steps of stage clears, through saves that have cleared them, and a restart in the middle.</summary>
public sealed class TutorialStageStepTests : TutorialWalk
{
    private static readonly string[] s_petSteps =
    {
        "tutorial_purchasepet", "tutorial_specialsummon", "tutorial_stage", "tutorial_stagepopup", "tutorial_auto", "tutorial_x2button",
        "tutorial_upgrade", "tutorial_upgradeitem", "tutorial_upgradesummon", "tutorial_upgradesummonitem",
    };

    /// <summary>A save at pet 7 with the pet steps done and <paramref name="stage"/> cleared.</summary>
    private void Veteran(int stage)
    {
        SaveDone(s_petSteps);
        Save(UserManager.LastEnabledPetIdKey, 7);
        for (int i = 1; i <= 7; i++) Save(UserManager.CollectKey(i), 1);
        Save(UserManager.LastClearStageKey, stage);
    }

    /// <summary>Starts the next stage from the meadow and lets the boss win (the pets are few), back to the meadow.</summary>
    private void LoseABattle()
    {
        Assert.True(Host.RunUntil(() => !Screens.IsPopupOpended() && !Tutorial.IsTutorial, 300));
        Main.OnClickStagePopupBt();
        Assert.True(Host.RunUntil(() => Screens.stagePopup.IsShown && Screens.stagePopup.CanPress, 300), "the stage popup did not open");
        Host.Tap(Screens.stagePopup.PlayButton.GameObject.GetComponentsInChildren<Widget>().First(w => w.RaycastTarget).LastScreenRect.Center);
        Assert.True(Host.RunUntil(() => Screens.failPopup.IsShown || Screens.clearPopup.IsShown, 60 * 200), "the battle never ended");
        var result = Screens.failPopup.IsShown ? Screens.failPopup : Screens.clearPopup;
        Assert.True(Host.RunUntil(() => result.CanPress && result.GetButton.GameObject.ActiveInHierarchy, 900));
        Host.RunFrames(2);
        Host.Tap(result.GetButton.GameObject.GetComponentsInChildren<Widget>().First(w => w.RaycastTarget && w.IsActiveAndEnabled).LastScreenRect.Center);
        Assert.True(Host.RunUntil(() => Screens.Status == GAMESTATUS.MAIN, 900), "no way back to the meadow");
    }

    [Fact]
    public void The_dragon_knight_chain_starts_with_its_stage_and_runs_from_the_button_to_wearing_a_piece()
    {
        Veteran(Consts.DKUnlockCondition);
        SaveDone("tutorial_missionreward", "tutorial_dungeon");
        Boot();
        var dk = WaitForStep("tutorial_dkstart");
        Assert.Same(Main.DKBt.Root, dk);
        Assert.False(Tutorial.textMessage.GameObject.ActiveInHierarchy);
        PressLifted("tutorial_dkstart");
        Assert.True(Host.RunUntil(() => Screens.dkPopup.IsShown, 300), "the Dragon Knight screen did not open");
        int tickets = User.EquipSummon;
        double jewel = User.Jewel;
        PressLifted("tutorial_dkpopup");
        Assert.Equal(jewel, User.Jewel);                      // the tutorial's draw is free
        Assert.Equal(tickets, User.EquipSummon);
        PressLifted("tutorial_dkresult");
        var cell = WaitForStep("tutorial_equip");
        Assert.Same(Screens.dkPopup.EquipTutorialCell!.Button.GameObject, cell);
        PressLifted("tutorial_equip");
        Assert.True(Host.RunUntil(() => Screens.dkPopup.EquipPopup.IsShown, 300));
        int worn = User.EquipWeapon;
        PressLifted("tutorial_dkequip");
        Assert.True(Host.RunUntil(() => !Tutorial.IsTutorial && !Tutorial.enableObject.ActiveSelf, 300),
            $"step \"{Tutorial.ShownStep}\", tutorial {Tutorial.IsTutorial}, overlay {Tutorial.enableObject.ActiveSelf}, equip shown {Screens.dkPopup.EquipPopup.IsShown}");
        Assert.True(User.WeaponIDs.Count > 0);
        Assert.NotEqual(-1, worn);
        Assert.Equal(TutorialManager.Type.Nothing, Tutorial.CurrentTutorial);
    }

    [Fact]
    public void Back_from_a_battle_past_the_trials_stage_the_three_top_bar_steps_start_and_the_last_one_leads_into_the_trials()
    {
        Veteran(Consts.DragonTrialsCondition);
        SaveDone("tutorial_dkstart", "tutorial_dkpopup", "tutorial_dkresult", "tutorial_equip", "tutorial_dkequip");
        Save(MissionManager.MissionCountKey, 100_000);     // a mission to claim, for the mission step
        Boot();
        Assert.False(Tutorial.IsTutorial);
        Assert.False(Started("tutorial_missionreward"));
        Assert.True(World.Game().Tutorial.CheckTutorial());   // due, but only the top bar's arrival starts them
        LoseABattle();
        var trials = WaitForStep("tutorial_dragon", 900);
        Assert.Same(Main.DragonBt.Root, trials);
        Assert.True(Started("tutorial_missionreward"));
        Assert.True(Started("tutorial_dungeon"));
        Assert.False(Tutorial.CheckTutorial());
        PressLifted("tutorial_dragon");
        Assert.True(Host.RunUntil(() => Screens.dragonPopup.IsShown, 300), "the trials did not open");
        PressLifted("tutorial_dragonpopup");
        Assert.True(Host.RunUntil(() => !Tutorial.IsTutorial && Screens.Status != GAMESTATUS.MAIN, 300), "the trial did not start");
        Assert.False(Tutorial.enableObject.ActiveSelf);
    }

    [Fact]
    public void A_restart_in_the_middle_continues_at_the_next_due_step_and_never_repeats_a_started_one()
    {
        // The first run stops with the upgrade step on screen and its popup never opened.
        SaveDone("tutorial_purchasepet", "tutorial_specialsummon", "tutorial_stage", "tutorial_stagepopup");
        Save(UserManager.LastEnabledPetIdKey, 3);
        for (int i = 1; i <= 3; i++) Save(UserManager.CollectKey(i), 1);
        Boot();
        Arrive(4);
        CloseNewPetPopups();
        WaitForStep("tutorial_upgrade");
        var written = Store.Data.Keys.Where(k => k.StartsWith("tutorial_", StringComparison.Ordinal)).OrderBy(k => k).ToList();

        // Between the runs the player reached pet 5 (long play, through the save).
        Save(UserManager.LastEnabledPetIdKey, 5);
        for (int i = 4; i <= 5; i++) Save(UserManager.CollectKey(i), 1);
        Boot();
        Assert.Equal(written, Store.Data.Keys.Where(k => k.StartsWith("tutorial_", StringComparison.Ordinal)).OrderBy(k => k).Except(new[] { "tutorial_x2button" }));
        var shown = new List<string>();
        for (int i = 0; i < 300; i++)
        {
            Host.Step();
            if (Tutorial.ShownStep.Length > 0 && !shown.Contains(Tutorial.ShownStep)) shown.Add(Tutorial.ShownStep);
        }
        Assert.Equal(new[] { "tutorial_x2button" }, shown);   // the next due step, and nothing started before
        PressLifted("tutorial_x2button");
        PressLifted("tutorial_x2button_summon");
        Assert.True(Host.RunUntil(() => !Tutorial.IsTutorial, 120));
        // The upgrade popup's own step still comes the first time the popup opens.
        Main.OnClickUpgradeBt();
        WaitForStep("tutorial_upgradeitem");
    }

    [Fact]
    public void The_field_step_waiting_for_its_pets_makes_nothing_new_each_time_it_is_tried()
    {
        Boot();
        WaitForStep("tutorial_purchasepet");
        bool started = false;
        Tutorial.PlayMergeTutorial(1, () => started = true, null);   // no pair of pets on a new meadow: it waits
        Assert.True(Tutorial.IsHoldingStep);
        for (int i = 0; i < 10; i++) Tutorial.PlayMergeTutorial(1, () => started = true, null);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Tutorial.PlayMergeTutorial(1, null, null);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 1000, $"{allocated} bytes for 1000 tries");
        Assert.True(Tutorial.IsHoldingStep);
        Assert.False(started);
    }

    [Fact]
    public void The_first_clear_leads_to_the_mission_reward_and_only_then_the_summon_badges_show()
    {
        Veteran(1);
        Save(MissionManager.MissionCountKey, 100_000);     // the running mission is complete
        Save(UserManager.SpecialCountKey, 2);
        Boot();
        Host.RunFrames(30);
        Assert.True(User.PurchaseAnimalCount >= 1);
        Assert.False(Main.SummonRedDot.ActiveSelf);          // no badge before the mission step
        Assert.False(Main.SPSummonRedDot.ActiveSelf);
        LoseABattle();
        var strip = WaitForStep("tutorial_missionreward", 900);
        Assert.Same(Main.MissionComplete, strip);
        Assert.Equal(Direction.Right, Tutorial.pointer.Direction);
        Assert.False(Started("tutorial_dungeon"));
        Main.CheckMainRedDot();
        Assert.False(Main.SummonRedDot.ActiveSelf);          // still none while the step runs
        PressLifted("tutorial_missionreward");
        Assert.True(Host.RunUntil(() => !Tutorial.IsTutorial, 120));
        Assert.Equal(2, World.Store.GetInt(MissionManager.LastMissionKey, 1));   // the reward was taken
        Host.RunFrames(5);
        Main.CheckMainRedDot();
        Assert.True(Main.SummonRedDot.ActiveSelf);
        Assert.True(Main.SPSummonRedDot.ActiveSelf);
    }

    [Fact]
    public void Back_from_a_battle_at_the_dungeon_stage_the_dungeon_button_is_lifted_and_opens_the_dungeons()
    {
        Veteran(Consts.DungeonCondition);
        SaveDone("tutorial_missionreward", "tutorial_dkstart", "tutorial_dkpopup", "tutorial_dkresult", "tutorial_equip", "tutorial_dkequip");
        Boot();
        LoseABattle();
        Assert.Same(Main.DungeonBt.Root, WaitForStep("tutorial_dungeon", 900));
        PressLifted("tutorial_dungeon");
        Assert.True(Host.RunUntil(() => Screens.dungeonPopup.IsShown, 300), "the dungeons did not open");
        Assert.False(Tutorial.IsTutorial);
        Assert.False(Tutorial.enableObject.ActiveSelf);
    }

    [Fact]
    public void A_first_clear_with_no_mission_complete_keeps_the_mission_step_until_there_is_a_reward_to_claim()
    {
        Veteran(1);
        Save(UserManager.SpecialCountKey, 2);
        Boot();
        LoseABattle();
        Host.RunFrames(200);
        Assert.False(Main.MissionClaimShown);
        Assert.False(Started("tutorial_missionreward"));     // nothing to point at yet: not used up
        Assert.True(Tutorial.IsMissionRewardPending);
        Assert.False(Tutorial.IsTutorial);
        Assert.False(Tutorial.enableObject.ActiveSelf);
        Assert.False(World.Log.Contains("finds no \"MissionComplete\""));
        Main.CheckMainRedDot();
        Assert.False(Main.SPSummonRedDot.ActiveSelf);        // the badges wait for the step
        // The meadow plays on: the back key opens the quit popup, and the step waits while it is shown.
        Host.PressBack();
        Assert.True(Host.RunUntil(() => Screens.quitGamePopup.IsShown, 120), "the back key did nothing");
        CompleteRunningMission();
        Assert.True(Main.MissionClaimShown);
        Host.RunFrames(60);
        Assert.False(Started("tutorial_missionreward"));
        Host.PressBack();
        Assert.True(Host.RunUntil(() => !Screens.IsPopupOpended(), 200), "the quit popup did not close");

        var strip = WaitForStep("tutorial_missionreward", 300);
        Assert.Same(Main.MissionComplete, strip);
        Assert.False(Tutorial.IsMissionRewardPending);
        PressLifted("tutorial_missionreward");
        Assert.True(Host.RunUntil(() => !Tutorial.IsTutorial, 120));
        Assert.Equal(2, World.Store.GetInt(MissionManager.LastMissionKey, 1));
        Host.RunFrames(5);
        Main.CheckMainRedDot();
        Assert.True(Main.SPSummonRedDot.ActiveSelf);
    }

    [Fact]
    public void A_waiting_mission_step_lets_the_dungeon_step_show_and_follows_it_once_a_mission_is_complete()
    {
        Veteran(Consts.DungeonCondition);
        SaveDone("tutorial_dkstart", "tutorial_dkpopup", "tutorial_dkresult", "tutorial_equip", "tutorial_dkequip");
        Boot();
        LoseABattle();
        Assert.Same(Main.DungeonBt.Root, WaitForStep("tutorial_dungeon", 900));
        Assert.False(Started("tutorial_missionreward"));
        PressLifted("tutorial_dungeon");
        Assert.True(Host.RunUntil(() => Screens.dungeonPopup.IsShown, 300), "the dungeons did not open");
        CompleteRunningMission();
        Host.RunFrames(60);
        Assert.Equal("", Tutorial.ShownStep);                 // not over the dungeons
        Assert.False(Started("tutorial_missionreward"));
        Host.PressBack();
        Assert.True(Host.RunUntil(() => !Screens.IsPopupOpended(), 300), "the dungeons did not close");
        Assert.Same(Main.MissionComplete, WaitForStep("tutorial_missionreward", 300));
    }

    [Fact]
    public void After_the_last_mission_the_mission_step_counts_as_done_unseen_and_the_badges_open()
    {
        Veteran(1);
        Save(MissionManager.LastMissionKey, 100_000);         // past the end of the chain
        Boot();
        LoseABattle();
        Assert.True(Host.RunUntil(() => Started("tutorial_missionreward"), 900), "the gate never opened");
        Host.RunFrames(5);
        Assert.False(Tutorial.IsTutorial);
        Assert.False(Tutorial.enableObject.ActiveSelf);
        Assert.False(Tutorial.IsMissionRewardPending);
    }

    /// <summary>Counts the running mission's steps as play would, until it can be claimed.</summary>
    private void CompleteRunningMission()
    {
        var missions = MissionManager.In(World);
        var m = missions.CurrentMission!;
        for (int i = 0; i < 100_000 && !missions.IsComplete; i++) missions.AddMissionCount((MISSION_TYPE)m.type, m.param + 1_000);
        Assert.True(missions.IsComplete);
    }

    [Fact]
    public void A_pointer_off_that_no_popup_step_takes_over_lets_go_of_the_shade()
    {
        // The upgrade popup's step was started in an earlier run; the button's step points at it again.
        SaveDone("tutorial_purchasepet", "tutorial_specialsummon", "tutorial_stage", "tutorial_stagepopup", "tutorial_upgradeitem");
        Save(UserManager.LastEnabledPetIdKey, 4);
        for (int i = 1; i <= 4; i++) Save(UserManager.CollectKey(i), 1);
        Boot();
        PressLifted("tutorial_upgrade");
        Assert.True(Host.RunUntil(() => Screens.upgradePopup.IsShown, 200));
        Host.RunSeconds(1f);
        Assert.True(Tutorial.enableObject.ActiveSelf);        // still waiting for a step of the popup
        Host.RunSeconds(TutorialManager.EmptyOverlaySeconds);
        Assert.False(Tutorial.enableObject.ActiveSelf);
        Assert.False(Tutorial.IsTutorial);
        Host.PressBack();                                     // the popup can be closed again
        Assert.True(Host.RunUntil(() => !Screens.upgradePopup.IsShown, 200), "the upgrade popup stayed");
    }
}
