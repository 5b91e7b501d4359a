/*
 * Follows a new pet from its arrival on the field, or from a reward still waiting to be placed,
 * through the queued celebration popup to the claim and its payout. Tests trigger the arrival,
 * wait until the popup accepts presses, and for a merge also wait until the old pet has been
 * swapped for the new one. Balances are read just before a claim and compared after it, so double
 * payments show up. The highest pet reached decides which claim buttons are offered, and a pet's
 * collect flag in the save decides whether it is celebrated.
 */
using Kestrel.Engine;

namespace Kestrel.Game.Tests.MainScreen;

/// <summary>New pets: when the celebration is queued, its three forms, collecting and its rewards.</summary>
public sealed class NewPetPopupTests : MainScreenTest
{
    /// <summary>The pet figures drawn inside the popup this frame, by name.</summary>
    private List<ScreenImage> ModelsShown() =>
        Host.Screen.Images.Where(i => i.Source is { } s && s.Transform.IsChildOf(NewPet.parent)).ToList();

    /// <summary>
    /// Only starts the merge and returns; callers wait for the new pet or the popup themselves.
    /// </summary>
    private void Merge(int id)
    {
        Place(id, id);
        var pets = Field.GetPets(id)!;
        pets[0].TryMerge(pets[1]);
    }

    /// <summary>
    /// The 1.5 seconds give a wrongly queued popup time to open, so its absence means something.
    /// </summary>
    [Fact]
    public void A_summoned_pet_already_collected_is_not_celebrated()
    {
        Start();
        Tap(Main.PurchaseAnimalButton);
        Host.RunSeconds(1.5f);
        Assert.Single(User.PetIDs);
        Assert.False(NewPet.IsShown);
        Assert.False(Manager.IsWaitPopup());
    }

    [Fact]
    public void A_new_pet_from_a_merge_is_celebrated_as_an_evolution_and_its_rewards_are_paid_once()
    {
        Start();
        Merge(1);
        // The highest pet, the collect flag and the mission step are checked once the new pet
        // stands on the field, before anything is claimed.
        Assert.True(Host.RunUntil(() => PetsOf(2) == 1, 600));
        Assert.Equal(2, User.LastEnabledPetId);
        WaitPopupOpen();
        Assert.True(NewPet.IsEvolving);
        Assert.True(OnScreen(En("ui.popup.evolution")));
        Assert.Equal(1, World.Store.GetInt(UserManager.CollectKey(2)));
        Assert.Single(Missions, m => m == (MISSION_TYPE.NEWMONSTER, 2));

        // The pet it evolves from shows first, inside the popup's stage.
        Host.Step();
        var before = Assert.Single(ModelsShown());
        Assert.Equal("pet_01", before.Name);
        var stage = NewPet.ModelView.LastScreenRect;
        Assert.True(stage.Contains(before.Rect.Center), $"the model {before.Rect} is outside the stage {stage}");
        Assert.False(NewPet.NoAdButton.GameObject.ActiveInHierarchy);

        // IsEvolving turns false when the new pet replaces the old one; a frame is then needed
        // before the drawn images show it.
        Assert.True(Host.RunUntil(() => !NewPet.IsEvolving, 300), "the evolution never swapped the pets");
        Host.Step();
        Assert.Equal("pet_02", Assert.Single(ModelsShown()).Name);
        Assert.True(OnScreen("Pet 2"));
        Assert.True(NewPet.NoAdButton.GameObject.ActiveInHierarchy);   // below the triple-claim threshold: the plain claim at once
        Assert.False(NewPet.x2AdButton.GameObject.ActiveInHierarchy);
        Assert.True(NewPet.rewardItems[0].GameObject.ActiveSelf);
        Assert.Equal("2", NewPet.rewardItems[0].Amount!.Value);

        double jewel = User.Jewel;
        Host.RunFrames(2);
        Tap(NewPet.NoAdButton);
        Tap(NewPet.NoAdButton);
        Assert.Equal(jewel + 2, User.Jewel);
        Assert.True(Host.RunUntil(() => !NewPet.IsShown, 120));
        // Checked again after closing, so neither the second tap nor the closing itself may pay:
        // the total stays at 2 jewels, not 4.
        Assert.Equal(jewel + 2, User.Jewel);
        Assert.Null(NewPet.beforeAnimalObject);
        Assert.Single(Missions, m => m.type == MISSION_TYPE.NEWMONSTER);
    }

    /// <summary>
    /// Merging two pets 4 gives pet 5. The plain claim here is GetButton, not NoAdButton, and must
    /// still be hidden 1.3 seconds after the swap but out by 1.6.
    /// </summary>
    [Fact]
    public void From_the_threshold_on_the_triple_claim_comes_at_once_and_the_plain_one_after_a_wait()
    {
        Start(Reached(4));
        Merge(4);
        WaitPopupOpen();
        Assert.True(Host.RunUntil(() => !NewPet.IsEvolving, 300));
        Assert.True(NewPet.x2AdButton.GameObject.ActiveInHierarchy);
        Assert.False(NewPet.NoAdButton.GameObject.ActiveInHierarchy);
        Assert.False(NewPet.GetButton.GameObject.ActiveInHierarchy);
        Host.RunSeconds(1.3f);
        Assert.False(NewPet.GetButton.GameObject.ActiveInHierarchy);
        Host.RunSeconds(0.3f);
        Assert.True(NewPet.GetButton.GameObject.ActiveInHierarchy);
        Assert.True(OnScreen(En("ui.newpet.justget")));

        double jewel = User.Jewel;
        Tap(NewPet.x2AdButton);
        Assert.Equal(new[] { "newpet" }, RewardedPlacements);
        Assert.Equal(jewel + 15, User.Jewel);       // pet 5 pays 5 jewels, three times
        Assert.True(Host.RunUntil(() => !NewPet.IsShown, 120));
    }

    /// <summary>
    /// The 1.6 seconds bring out the plain claim before the refusal, so both buttons can be checked
    /// afterwards. The plain claim then pays the single 5 jewels, which shows that the refused
    /// attempt did not use up the reward.
    /// </summary>
    [Fact]
    public void A_refused_triple_claim_leaves_the_popup_open_with_both_choices()
    {
        Start(Reached(4));
        Merge(4);
        WaitPopupOpen();
        Assert.True(Host.RunUntil(() => !NewPet.IsEvolving, 300));
        Host.RunSeconds(1.6f);
        RefuseRewarded = true;
        double jewel = User.Jewel;
        Tap(NewPet.x2AdButton);
        Host.RunSeconds(0.5f);
        Assert.True(NewPet.IsShown);
        Assert.Equal(jewel, User.Jewel);
        Assert.True(NewPet.x2AdButton.GameObject.ActiveInHierarchy);
        Assert.True(NewPet.GetButton.GameObject.ActiveInHierarchy);

        Tap(NewPet.GetButton);
        Assert.Equal(jewel + 5, User.Jewel);
    }

    /// <summary>
    /// Summoning straight onto the field leaves no earlier pet to evolve from, so the popup skips
    /// the swap. Pet 3 pays two rewards, listed as 5 jewels and then 100 gold.
    /// </summary>
    [Fact]
    public void A_new_pet_that_is_no_evolution_gets_the_plain_form_at_once()
    {
        Start();
        Field.SummonAnimal(3, false, 0);
        WaitPopupOpen();
        Assert.False(NewPet.IsEvolving);
        Assert.Equal(3, User.LastEnabledPetId);
        Assert.True(OnScreen(En("ui.popup.newpet")));
        Host.Step();
        Assert.Equal("pet_03", Assert.Single(ModelsShown()).Name);
        Assert.Equal(new[] { "5", "100" }, NewPet.rewardItems.Take(2).Select(r => r.Amount!.Value));
        double gold = User.Gold, jewel = User.Jewel;
        Tap(NewPet.NoAdButton);
        Assert.Equal(jewel + 5, User.Jewel);
        Assert.Equal(gold + 100, User.Gold);
    }

    /// <summary>
    /// The save has pet 3 as the highest but pet 4's collect flag already set. The two are tracked
    /// apart: the merge raises the highest pet to 4, while the flag keeps the popup away.
    /// </summary>
    [Fact]
    public void A_first_appearance_of_a_pet_collected_earlier_raises_the_highest_pet_without_a_popup()
    {
        Start(Reached(3, s => s.SetInt(UserManager.CollectKey(4), 1)));
        Merge(3);
        Assert.True(Host.RunUntil(() => PetsOf(4) == 1, 600));
        Host.RunFrames(5);
        Assert.Equal(4, User.LastEnabledPetId);
        Assert.False(NewPet.IsShown);
        Assert.False(Manager.IsWaitPopup());
    }

    /// <summary>
    /// The pet is held back while the popup is open, even for 2 seconds, and is placed on closing
    /// although nothing was claimed. SummonPetEvent fires for it only when isLastUp is true.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rewarded_pet_reaches_the_field_only_when_its_popup_closes(bool isLastUp)
    {
        Start();
        var appeared = new List<int>();
        void OnAppeared(int id, bool evolution) => appeared.Add(id);
        RavuDivAnimalSystem.SummonPetEvent += OnAppeared;
        try
        {
            Main.SummonPet(4, isLastUp);
            WaitPopupOpen();
            Assert.True(OnScreen(En("ui.popup.rewardpet")));
            Host.RunSeconds(2f);
            Assert.Empty(User.PetIDs);

            double jewel = User.Jewel;
            Tap(NewPet.CloseButton!);               // closing without a claim
            Host.RunSeconds(1.5f);
            Assert.False(NewPet.IsShown);
            Assert.Equal(new[] { 4 }, User.PetIDs);
            Assert.Equal(jewel, User.Jewel);
            Assert.Equal(isLastUp ? new[] { 4 } : Array.Empty<int>(), appeared);
            // The counter on the main screen must include the pet placed by the closing popup.
            Assert.Equal("1/6", Text(Main.TotalMonsterText));
        }
        finally { RavuDivAnimalSystem.SummonPetEvent -= OnAppeared; }
    }

    /// <summary>
    /// Waits for IsShown alone instead of WaitPopupOpen, to tap while the popup is still opening.
    /// Closing with the back key afterwards must not pay either.
    /// </summary>
    [Fact]
    public void The_back_key_closes_the_popup_and_presses_during_its_opening_do_nothing()
    {
        Start();
        Field.SummonAnimal(3, false, 0);
        Assert.True(Host.RunUntil(() => NewPet.IsShown, 200));
        double jewel = User.Jewel;
        Host.Step();
        Tap(NewPet.NoAdButton);                      // still opening
        Assert.Equal(jewel, User.Jewel);
        WaitPopupOpen();
        Host.PressBack();
        Assert.True(Host.RunUntil(() => !NewPet.IsShown, 120));
        Assert.Equal(jewel, User.Jewel);
    }

    /// <summary>
    /// Pet 3 alone gets the plain claim, but pet 4 has already raised the highest pet here, so pet
    /// 3's popup offers the triple one. Claiming it must let the queued popup for pet 4 open.
    /// </summary>
    [Fact]
    public void Two_new_pets_are_celebrated_one_after_the_other()
    {
        Start();
        Field.SummonAnimal(3, false, 0);
        Field.SummonAnimal(4, false, 0);
        WaitPopupOpen();
        Assert.Equal(3, NewPet.currentId);
        Assert.True(Manager.IsWaitPopup());
        Assert.Equal(4, User.LastEnabledPetId);          // both arrived: the triple claim is offered
        Tap(NewPet.x2AdButton);
        Assert.True(Host.RunUntil(() => NewPet.IsShown && NewPet.currentId == 4, 200));
    }
}
