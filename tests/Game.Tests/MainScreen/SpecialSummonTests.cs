using Kestrel.Engine;

namespace Kestrel.Game.Tests.MainScreen;

/// <summary>The special-summon button: charges, bursts, the free charge and its wait.</summary>
public sealed class SpecialSummonTests : MainScreenTest
{
    [Fact]
    public void A_charge_becomes_a_burst_of_pets_a_little_apart()
    {
        Start(Reached(3));
        Assert.Equal(1, User.SpecialCount);                   // a new player's first charge
        Assert.Equal("1", Main.SpecialButton.BadgeText.Value);
        var arrivals = new List<(int id, long frame)>();
        void OnArrival(int id, bool evolution) => arrivals.Add((id, World.Clock.FrameCount));
        RavuDivAnimalSystem.SummonPetEvent += OnArrival;
        try
        {
            Tap(Main.SpecialButton);
            Assert.True(Main.isSpecialSummon);
            Assert.Equal(0, User.SpecialCount);
            Host.RunSeconds(2f);
        }
        finally { RavuDivAnimalSystem.SummonPetEvent -= OnArrival; }

        Assert.Equal(4, arrivals.Count);
        Assert.All(arrivals, a => Assert.Equal(1, a.id));      // offset 0 on the summon level
        for (int i = 1; i < arrivals.Count; i++)
            Assert.InRange((arrivals[i].frame - arrivals[i - 1].frame) * Host.FrameSeconds, 0.12f, 0.2f);
        Assert.False(Main.isSpecialSummon);
        Assert.Equal(4, User.PetIDs.Count);
        Assert.True(Main.SpecialButton.FreeMark.ActiveSelf);   // no charge left, no wait: the next one is free
    }

    // A burst of four pets, each followed by 0.15 s, is over 0.6 s after the press at 60 frames a second
    // (the press's own frames included); longer frames bring its pets as they come due.
    [Theory]
    [InlineData(1f / 60f, 30, false)]
    [InlineData(1f / 60f, 36, true)]
    [InlineData(0.25f, 3, true)]
    [InlineData(1f, 1, true)]
    public void A_burst_keeps_its_pace_in_long_frames(float frame, int frames, bool over)
    {
        Start(Reached(3));
        World.Clock.MaximumDeltaTime = 1f;
        Tap(Main.SpecialButton);
        Host.FrameSeconds = frame;
        Host.RunFrames(frames);
        Assert.Equal(!over, Main.isSpecialSummon);
        Host.FrameSeconds = 1f / 60f;
        Host.RunSeconds(2f);
        Assert.Equal(4, User.PetIDs.Count);
    }

    public static TheoryData<int, int, int> Caps => new()
    {
        // highest pet reached, drawn offset, pet of the burst
        { 3, 1, 2 },     // within reach
        { 3, 5, 3 },     // past the highest pet: the highest pet
        { 3, 20, 10 },   // past the end of the chain: the chain's end, even beyond the highest pet
    };

    [Theory]
    [MemberData(nameof(Caps))]
    public void A_burst_pet_stays_within_the_chain_and_the_highest_pet(int reached, int offset, int expected)
    {
        BurstOffsets = new[] { (offset, 1) };
        Start(Reached(reached));
        Main.OnClickSpecialSummonBT();
        Host.RunSeconds(2f);
        Assert.Equal(Enumerable.Repeat(expected, 4), User.PetIDs);
    }

    [Fact]
    public void A_full_field_refuses_the_burst_and_keeps_the_charge()
    {
        Start(Reached(3));
        Place(1, 1, 1, 1, 1, 1);
        Tap(Main.SpecialButton);
        Host.RunSeconds(0.3f);
        Assert.True(OnScreen(En("message.toomanypets")));
        Assert.Equal(1, User.SpecialCount);
        Assert.False(Main.isSpecialSummon);
    }

    [Fact]
    public void A_press_during_a_burst_does_nothing()
    {
        Start(Reached(3, s => s.SetInt(UserManager.SpecialCountKey, 2)));
        Tap(Main.SpecialButton);
        Tap(Main.SpecialButton);
        Host.RunSeconds(2f);
        Assert.Equal(1, User.SpecialCount);
        Assert.Equal(4, User.PetIDs.Count);
    }

    [Fact]
    public void Without_a_charge_the_button_takes_a_free_one_and_then_shows_the_wait()
    {
        Start(Reached(3, s => s.SetInt(UserManager.SpecialCountKey, 0)));
        Assert.True(Main.SpecialButton.FreeMark.ActiveSelf);

        Tap(Main.SpecialButton);
        Assert.Equal(new[] { "specialsummon" }, RewardedPlacements);
        Assert.Equal(1, User.SpecialCount);
        Assert.InRange(User.SpecialSummonADRemainingTime, 599f, 600f);

        Tap(Main.SpecialButton);                  // the charge is spent on a burst
        Host.RunSeconds(2f);
        Assert.Equal(0, User.SpecialCount);
        Assert.False(Main.SpecialButton.Button.Interactable);
        Assert.Matches(@"^(09:5\d|10:00)$", Main.SpecialButton.BadgeText.Value);
        Assert.True(OnScreen(Main.SpecialButton.BadgeText.Value));

        Tap(Main.SpecialButton);                  // waiting: nothing happens
        Assert.Single(RewardedPlacements);
    }

    [Fact]
    public void A_refused_free_charge_changes_nothing()
    {
        Start(Reached(3, s => s.SetInt(UserManager.SpecialCountKey, 0)));
        RefuseRewarded = true;
        Tap(Main.SpecialButton);
        Assert.Equal(0, User.SpecialCount);
        Assert.Equal(0f, User.SpecialSummonADRemainingTime);
        Assert.True(Main.SpecialButton.FreeMark.ActiveSelf);
    }

    [Theory]
    [InlineData(600f, "10:00")]
    [InlineData(59.6f, "01:00")]
    [InlineData(61.4f, "01:01")]
    [InlineData(5f, "00:05")]
    public void The_wait_reads_minutes_and_seconds(float seconds, string text) => Assert.Equal(text, UIMain.WaitText(seconds));
}
