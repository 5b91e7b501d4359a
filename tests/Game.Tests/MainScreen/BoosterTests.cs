/*
 * Checks automatic merging, the three lockable booster buttons and the call button by running the
 * main screen frame by frame in a test host. A test starts on a save made by Reached(n), puts pets
 * on the field with Place, then lets simulated time pass and counts the pets of each kind.
 * Automatic merging needs pet 6, so the number given to Reached decides whether a pair joins by
 * itself. The two lock tests share the Locks table and find their button through ButtonNamed.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game.Tests.MainScreen;

/// <summary>Automatic merging, the booster buttons and their locks, the call button.</summary>
public sealed class BoosterTests : MainScreenTest
{
    [Fact]
    public void Auto_merge_merges_a_pair_on_its_cooldown()
    {
        Start(Reached(6));
        Place(2, 2);
        Assert.True(Host.RunUntil(() => PetsOf(3) == 1, 60 * 8), "no automatic merge");
        Assert.Equal(0, PetsOf(2));
        Assert.Contains((MISSION_TYPE.MERGE, 0), Missions);   // the merge's experience counts a mission step
        Assert.Equal(1, User.Exp);
    }

    [Fact]
    public void Auto_merge_waits_while_a_popup_is_open_and_resumes_after_it()
    {
        Start(Reached(6));
        Manager.optionPopup.Show();
        Place(2, 2);
        Host.RunSeconds(6f);
        // The count comes first because Assert.All also passes on an empty list: two pets must
        // still be there, and neither may have started to merge.
        Assert.Equal(2, PetsOf(2));
        Assert.All(Field.GetPets(2)!, p => Assert.False(p.IsMerging));

        Manager.optionPopup.Hide();
        Assert.True(Host.RunUntil(() => PetsOf(3) == 1, 60 * 8), "automatic merging did not resume");
    }

    [Fact]
    public void Auto_merge_waits_during_a_burst()
    {
        Start(Reached(6));
        Place(2, 2);
        // The flag is set and cleared by hand, so the wait depends on it alone and no burst has to
        // run.
        Main.isSpecialSummon = true;
        Host.RunSeconds(3f);
        Assert.All(Field.GetPets(2)!, p => Assert.False(p.IsMerging));
        Main.isSpecialSummon = false;
        Assert.True(Host.RunUntil(() => PetsOf(3) == 1, 60 * 8));
    }

    // Three pairs whose merges make kinds not on the field; a turn of 1 s, so 2.5 s start two merges at 60
    // frames a second, and as many in longer frames.
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.5f)]
    [InlineData(1.25f)]
    [InlineData(2.5f)]
    public void Long_frames_start_the_merges_of_every_turn_they_cover(float frame)
    {
        Start(Reached(6));
        Place(1, 1, 3, 3, 7, 7);
        Main.autoMergeCooltime = 1f;
        // Raised above the longest frame tried, 2.5 s, so that the clock does not cut a long frame
        // short.
        World.Clock.MaximumDeltaTime = 10f;
        Host.FrameSeconds = frame;
        Host.RunSeconds(2.5f);
        // Turns fall at 1 s and 2 s, whether in five frames of 0.5 s or a single one of 2.5 s. The
        // huge cooldown then keeps a third merge from starting during the 3 s in which the two
        // finish.
        Main.autoMergeCooltime = 1000f;
        Host.FrameSeconds = 1f / 60f;
        Host.RunSeconds(3f);
        // The pairs of the kinds that came first merged; the third waits.
        Assert.Equal((1, 1, 2), (PetsOf(2), PetsOf(4), PetsOf(7)));
    }

    [Fact]
    public void Before_its_unlock_there_is_no_automatic_merge()
    {
        Start(Reached(5));
        Place(2, 2);
        Host.RunSeconds(6f);
        Assert.Equal(2, PetsOf(2));
    }

    public static TheoryData<string, int> Locks => new()
    {
        { "AutoButton", 6 },
        { "X2Button", 5 },
        { "SpecialSummonButton", 2 },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void A_locked_button_shows_its_padlock_and_says_what_unlocks_it(string name, int pet)
    {
        Start();
        var button = ButtonNamed(name);
        Assert.True(button.IsLocked);
        Assert.True(button.LockGroup.ActiveSelf);
        Assert.True(OnScreen($"No.{pet}"));
        // Other locked buttons can draw the same icon, so the image must also belong to this
        // button.
        Assert.Contains(Host.Screen.Images, i => i.Name == "icon_lock" && i.Source is { } src && src.Transform.IsChildOf(button.Root.Transform));

        Tap(button);
        Host.RunSeconds(0.3f);
        Assert.True(OnScreen(string.Format(En("message.unlock.pet"), pet)));
        Assert.Empty(User.PetIDs);
        Assert.Equal(1, User.SpecialCount);
    }

    [Theory]
    [MemberData(nameof(Locks))]
    public void Reaching_the_pet_unlocks_the_button(string name, int pet)
    {
        // One pet short of the unlock, which also keeps automatic merging locked in each case, so
        // the merge below is started by hand. For pet 6, two of pet 5 join.
        Start(Reached(pet - 1));
        var button = ButtonNamed(name);
        Assert.True(button.IsLocked);
        User.LastEnabledPetId = pet - 1;
        Place(pet - 1, pet - 1);
        Field.GetPets(pet - 1)![0].TryMerge(Field.GetPets(pet - 1)![1]);
        Assert.True(Host.RunUntil(() => !button.IsLocked, 60 * 10), $"{name} stayed locked");
        Assert.False(button.LockGroup.ActiveSelf);
    }

    [Fact]
    public void Unlocked_boosters_show_that_they_are_always_on()
    {
        Start(Reached(6));
        Assert.True(Main.AutoButton.Infinite.ActiveSelf);     // at once
        Assert.DoesNotContain(TutorialSteps, s => s is "tutorial_auto" or "tutorial_x2button");
        Host.RunSeconds(0.5f);                                // their tutorial steps wait for the bar to arrive
        Assert.True(Main.X2Button.Infinite.ActiveSelf);
        Assert.True(Main.AutoSpinning);
        Assert.Contains("tutorial_auto", TutorialSteps);
        Assert.Contains("tutorial_x2button", TutorialSteps);

        Tap(Main.AutoButton);
        Assert.True(OnScreen(En("message.auto.on")));
        Tap(Main.X2Button);
        Assert.True(OnScreen(En("message.x2.on")));
    }

    [Fact]
    public void The_call_button_sends_every_pet_towards_the_middle()
    {
        Start();
        Place(1, 1, 2);
        var before = Field.AllCreatures().Select(p => p.Transform.Position.Length()).Sum();
        Tap(Main.CallButton);
        Host.RunSeconds(0.8f);
        var after = Field.AllCreatures().Select(p => p.Transform.Position.Length()).Sum();
        // The summed distance from the origin must fall by more than a fifth, so a slight drift
        // does not pass.
        Assert.True(after < before * 0.8f, $"the pets did not come closer ({before:0.0} → {after:0.0})");
    }

    /// <summary>
    /// Any other name gives the special button, so a new row in Locks needs its own arm here.
    /// </summary>
    private MainButton ButtonNamed(string name) => name switch
    {
        "AutoButton" => Main.AutoButton,
        "X2Button" => Main.X2Button,
        _ => Main.SpecialButton,
    };
}
