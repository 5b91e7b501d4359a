/*
 * Plays the summon button through taps and simulated time, checking the stock (at most 3 units),
 * the gauge that refills it (10 s a unit) and the pets that reach the field (capacity 6). A press
 * spends its unit at once, but the pet joins User.PetIDs only after its appear effect, so tests
 * run the host on before counting pets. Tests that need an empty or partial stock write it to the
 * store through Start, before the game reads it.
 */
using Kestrel.Engine;

namespace Kestrel.Game.Tests.MainScreen;

/// <summary>The summon button, its stock and its gauge, as the player uses them.</summary>
public sealed class SummonButtonTests : MainScreenTest
{
    [Fact]
    public void Two_presses_bring_two_pets_after_their_appear_effects_and_the_stock_refills_over_time()
    {
        Start();
        Assert.Equal("3/3", Main.StockText.Value);
        Assert.True(OnScreen("3/3"));
        Assert.Equal(1f, Main.SummonGauge.Fill);           // a full stock shows a full gauge

        Tap(Main.PurchaseAnimalButton);
        Assert.Equal(2, User.PurchaseAnimalCount);
        Assert.Empty(User.PetIDs);                          // the pet is still coming
        // Compared to two decimals, because the frames a tap takes may already have moved the
        // gauge a little.
        Assert.Equal(0f, Main.SummonGauge.Fill, 2);         // spending a full stock starts the gauge at zero
        Tap(Main.PurchaseAnimalButton);
        Assert.Equal(1, User.PurchaseAnimalCount);
        Assert.True(OnScreen("1/3"));
        Assert.Equal(1, World.Store.GetInt(UserManager.PurchaseAnimalCountKey));

        Host.RunSeconds(1f);
        Assert.Equal(new[] { 1, 1 }, User.PetIDs);
        Assert.Equal(2, PetsOf(1));
        Assert.Equal("2/6", Text(Main.TotalMonsterText));

        // The gauge fills for 10 s per unit; a unit arrives when it is full and the gauge starts over.
        Host.RunSeconds(4f);
        // About 5 s have passed since the first press, 1 s and then 4 s, which is half of the 10 s
        // a unit takes.
        Assert.InRange(Main.SummonGauge.Fill, 0.45f, 0.55f);
        Assert.Equal(1, User.PurchaseAnimalCount);
        // This brings the total to about 10.2 s: one unit has arrived and the new gauge holds
        // about 0.2 s, a fill of 0.02.
        Host.RunSeconds(5.2f);
        Assert.Equal(2, User.PurchaseAnimalCount);
        Assert.True(OnScreen("2/3"));
        Assert.InRange(Main.SummonGauge.Fill, 0f, 0.05f);
    }

    [Fact]
    public void A_full_stock_gathers_no_gauge_time()
    {
        Start();
        // Long enough for three units at 10 s each, so any time gathered behind a full stock would
        // show.
        Host.RunSeconds(30f);
        Assert.Equal(3, User.PurchaseAnimalCount);
        Assert.Equal(0f, User.PurchaseAnimalCooltime);
    }

    [Fact]
    public void Taps_on_pets_past_the_interval_give_exactly_one_unit_on_the_next_frame()
    {
        Start(s => s.SetInt(UserManager.PurchaseAnimalCountKey, 0));
        // Time alone would turn 25 s into two units and half a gauge. Seconds added this way give
        // one unit and the rest is dropped, so the gauge reads zero afterwards.
        Main.AddPurchasePetGuage(25f);
        Host.Step();
        Assert.Equal(1, User.PurchaseAnimalCount);
        Assert.Equal(0f, User.PurchaseAnimalCooltime, 2);
    }

    // 25 s from an empty stock at 60 frames a second: two units (10 s each) and half a gauge. A long
    // frame brings what the frames it covers would have; a frame past the stock's capacity stops there.
    [Theory]
    [InlineData(1f / 60f, 25f, 2, 4.5f, 5.1f)]
    [InlineData(0.25f, 25f, 2, 4.5f, 5.1f)]
    [InlineData(3.125f, 25f, 2, 4.5f, 5.1f)]
    [InlineData(12.5f, 25f, 2, 4.5f, 5.1f)]
    [InlineData(25f, 25f, 2, 4.5f, 5.1f)]
    [InlineData(60f, 60f, 3, 0f, 0f)]
    public void Long_frames_fill_the_stock_as_short_ones_do(float frame, float seconds, int units, float gaugeMin, float gaugeMax)
    {
        Start(s => s.SetInt(UserManager.PurchaseAnimalCountKey, 0));
        // Clears what the frames of Start added, so that the count begins at exactly zero.
        User.PurchaseAnimalCooltime = 0f;
        // The clock's limit on one frame is raised to the longest frame tried here; a lower limit
        // would cut the long frames short. With 25 s, two units take 20 s and about 5 s stay in
        // the gauge; with 60 s the stock stops at 3 and the gauge stays at 0.
        World.Clock.MaximumDeltaTime = 60f;
        Host.FrameSeconds = frame;
        Host.RunSeconds(seconds);
        Assert.Equal(units, User.PurchaseAnimalCount);
        Assert.InRange(User.PurchaseAnimalCooltime, gaugeMin, gaugeMax);
    }

    [Fact]
    public void A_tap_on_a_pet_adds_a_second_to_the_gauge()
    {
        Start(s => s.SetInt(UserManager.PurchaseAnimalCountKey, 0));
        Place(2);
        Host.RunSeconds(0.5f);
        var pet = Field.GetPets(2)![0];
        float before = User.PurchaseAnimalCooltime;
        var cam = Field.FieldCamera!;
        // The tap aims above the pet's position by 0.6 of its scale, to land on the body.
        Host.Tap(cam.WorldToScreen(pet.Transform.Position + new System.Numerics.Vector3(0, 0.6f * pet.Transform.LossyScale.Y, 0)));
        Assert.True(pet.isSpin);
        // The extra tenth of a second leaves room for the frames that the tap itself runs.
        Assert.InRange(User.PurchaseAnimalCooltime - before, 1f, 1.1f);
    }

    public static TheoryData<string, int, int, string> Refusals => new()
    {
        // name, stock, pets already on the field, toast key
        { "no stock", 0, 0, "message.cooltime" },
        { "full field", 3, 6, "message.toomanypets" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_summon_says_why_on_screen_and_spends_nothing(string name, int stock, int pets, string key)
    {
        Start(s => s.SetInt(UserManager.PurchaseAnimalCountKey, stock));
        // With zero pets the array is empty and the field stays bare, so the first row can be
        // refused only for its stock.
        Place(Enumerable.Repeat(1, pets).ToArray());

        Tap(Main.PurchaseAnimalButton);
        Host.RunSeconds(0.5f);

        Assert.True(OnScreen(En(key)), $"{name}: the toast \"{En(key)}\" is not on screen");
        Assert.Equal(stock, User.PurchaseAnimalCount);
        Assert.Equal(pets, User.PetIDs.Count);
    }

    [Fact]
    public void Pets_still_appearing_count_against_the_field()
    {
        Start();
        Place(1, 1, 1, 1, 1);
        Tap(Main.PurchaseAnimalButton);
        Tap(Main.PurchaseAnimalButton);            // the first one is still in its appear effect
        Host.RunSeconds(1f);
        // Five placed pets and one still appearing fill the capacity of 6, so the second press is
        // refused and the stock drops only from 3 to 2.
        Assert.Equal(6, User.PetIDs.Count);
        Assert.Equal(2, User.PurchaseAnimalCount);
        Assert.True(OnScreen(En("message.toomanypets")));
    }

    [Fact]
    public void Double_summon_brings_a_second_free_pet_that_ignores_the_field_capacity()
    {
        Start(Reached(5));
        Place(1, 1, 1, 1, 1);                        // one short of the capacity of 6
        long pressFrame = World.Clock.FrameCount;
        var arrivals = new List<long>();
        // Arrivals are noted by frame number, which gives the gap between the two pets. The
        // handler is taken off in the finally block, so a failing run cannot leave it on the
        // event.
        RavuDivAnimalSystem.SummonPetEvent += OnArrival;
        try
        {
            Tap(Main.PurchaseAnimalButton);
            Host.RunSeconds(1.5f);
        }
        finally { RavuDivAnimalSystem.SummonPetEvent -= OnArrival; }

        Assert.Equal(2, User.PurchaseAnimalCount);   // one unit for both
        Assert.Equal(7, User.PetIDs.Count);          // one over the capacity
        Assert.Equal(2, arrivals.Count);
        Assert.InRange((arrivals[1] - arrivals[0]) * Host.FrameSeconds, 0.12f, 0.2f);
        Assert.Equal("7/6", Text(Main.TotalMonsterText));

        void OnArrival(int id, bool evolution) => arrivals.Add(World.Clock.FrameCount);
    }

    [Fact]
    public void Below_the_double_summon_unlock_a_press_brings_one_pet()
    {
        Start(Reached(4));
        Tap(Main.PurchaseAnimalButton);
        // The same wait as in the double-summon test, so a second pet would have had time to
        // arrive.
        Host.RunSeconds(1.5f);
        Assert.Single(User.PetIDs);
    }

    [Fact]
    public void The_summon_button_ignores_presses_during_the_field_tutorial_and_a_battle_start()
    {
        Start();
        bool field3D = true;
        Links.Is3DTutorial = () => field3D;
        Tap(Main.PurchaseAnimalButton);
        // The first block is lifted before the second is set, so each press meets just one of them
        // and neither can hide a failure of the other.
        field3D = false;
        Manager.isGameWait = true;
        Tap(Main.PurchaseAnimalButton);
        Host.RunSeconds(1f);
        Assert.Equal(3, User.PurchaseAnimalCount);
        Assert.Empty(User.PetIDs);
    }

    [Fact]
    public void The_summon_button_shows_the_pet_a_summon_makes()
    {
        Start();
        Assert.Equal("pet_01", Main.SummonHolder.Sprite!.Name);
        Assert.NotNull(Host.Screen.FindImage("pet_01"));
    }
}
