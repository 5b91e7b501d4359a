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
}
