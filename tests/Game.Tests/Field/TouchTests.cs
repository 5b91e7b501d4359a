/*
 * Plays pointer input against the field and checks what a press turns into: a tap that makes a pet
 * hop, a drag that carries it and may merge it, a sale request in trash mode, or nothing. Host
 * presses, drags and releases at screen points that ScreenOf computes from world positions, so a
 * pet must be placed before it can be aimed at. What a press picks is settled when it lands, and
 * the later drag and release act on that choice. The tests then read the pet's state flags, its
 * position and the recorded gauge, sounds and sale requests.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game.Tests.Field;

public sealed class TouchTests : FieldTest
{
    /// <summary>
    /// Looked up in the world on each read, so it is used only after Start().
    /// </summary>
    private RavuDivTouchSystem Touch => World.FindObjectOfType<RavuDivTouchSystem>()!;

    /// <summary>A screen canvas with one control covering the whole screen.</summary>
    private Image CoverWithControl()
    {
        var canvas = new GameObject(World, "Overlay") { Layer = GameLayers.UI };
        canvas.AddComponent<Canvas>().SortingOrder = 10;
        var panel = new GameObject(World, "Panel", canvas.Transform).AddComponent<Image>();
        panel.RectTransform.Stretch();
        // Mostly see-through, yet it still stops the pointer: what blocks a press is the control,
        // not how solid it looks.
        panel.Color = new Color(0, 0, 0, 0.3f);
        Host.Step();   // drawn once: the pointer meets what the player saw
        return panel;
    }

    /// <summary>
    /// An inch is 2.54 cm, so the threshold is dpi / 2.54: 254 / 2.54 = 100 pixels and 96 / 2.54 =
    /// 37.7953. Zero and NaN must be caught before the division, or the threshold would be 0 or
    /// NaN.
    /// </summary>
    [Theory]
    [InlineData(96f, 37.7953f)]
    [InlineData(254f, 100f)]
    [InlineData(480f, 188.976f)]
    [InlineData(0f, 37.7953f)]             // a screen that reports nothing counts as 96 dpi
    [InlineData(float.NaN, 37.7953f)]
    public void The_drag_threshold_is_one_centimetre_at_the_screens_density(float dpi, float pixels)
    {
        World.Input.Dpi = dpi;
        Start();
        Assert.Equal(pixels, Touch.dragThreshold, 2);
    }

    [Fact]
    public void The_drag_threshold_follows_the_window_to_a_monitor_of_another_density()
    {
        Start();
        Assert.Equal(37.7953f, Touch.dragThreshold, 2);
        World.Input.Dpi = 254f;
        // The density is read again as frames run, not just at the start, so one step is enough
        // for the new threshold.
        Host.Step();
        Assert.Equal(100f, Touch.dragThreshold, 2);
    }

    /// <summary>
    /// The factor multiplies a threshold of 100 pixels: moves of 0 and 100 pixels are taps, 150 is
    /// a drag. A tap and a drag exclude each other, so gauge, sound and hop must all be missing
    /// after a drag.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, false)]    // exactly the threshold: still a tap
    [InlineData(1.5f, true)]
    public void A_finger_moved_up_to_the_threshold_taps_and_farther_drags(float thresholds, bool drags)
    {
        World.Input.Dpi = 254f;   // threshold 100 px
        Start();
        var pet = Place(1, 0f, 0f);
        var from = ScreenOf(pet);
        Host.Press(from);
        Host.DragTo(from + new Vector2(100f * thresholds, 0), 5);
        Host.Release();

        Assert.Equal(!drags, pet.isSpin);
        Assert.Equal(drags ? 0 : 1, Gauge.Count);
        Assert.Equal(drags ? 0 : 1, Sounds.Count(s => s == "touchpet"));
        if (drags) Assert.True(pet.isControllable);
    }

    [Fact]
    public void A_tap_makes_a_pet_hop_in_place_and_feeds_the_summon_gauge()
    {
        Start();
        var pet = Place(2, 1f, -1f);
        var at = pet.Transform.Position;
        Host.Tap(ScreenOf(pet));
        Assert.True(pet.isSpin);
        Assert.False(pet.isControllable);
        Assert.Equal(new[] { 1f }, Gauge);
        Assert.Equal(1f, User.PurchaseAnimalCooltime);   // the tap went to the profile's gauge, no screen needed
        float top = 0f;
        // The height is sampled after each step and the highest kept. The peak may fall between
        // two frames, hence the lower bound of 1.9 for a hop of 2. The 33 steps outlast the hop,
        // as the checks that follow need it finished.
        for (int i = 0; i < 33; i++) { Host.Step(); top = MathF.Max(top, pet.Transform.Position.Y); }
        Assert.InRange(top, 1.9f, 2.0f);   // one hop of height 2 in half a second
        Assert.False(pet.isSpin);
        Assert.True(pet.isControllable);
        Assert.Equal(at, pet.Transform.Position);
    }

    /// <summary>
    /// The second tap lands three frames into the hop. It must not feed the gauge again, or quick
    /// tapping would fill it faster than the hops allow.
    /// </summary>
    [Fact]
    public void A_tap_on_a_hopping_pet_does_nothing()
    {
        Start();
        var pet = Place(2, 1f, -1f);
        Host.Tap(ScreenOf(pet));
        Host.RunFrames(3);
        Host.Tap(ScreenOf(pet));
        Assert.Single(Gauge);
        Host.RunSeconds(0.6f);
        Assert.True(pet.isControllable);
    }

    /// <summary>
    /// The merge is under way before the finger comes down on one of its two pets. Were that pet
    /// picked, the drag would pull it out of the merge; instead both stay in it and two pets of
    /// kind 3 end as one of kind 4.
    /// </summary>
    [Fact]
    public void A_press_on_a_merging_pet_is_ignored_with_the_drag_and_release_that_follow()
    {
        Start();
        var t = Place(3, 0f, 0f);
        var a = Place(3, 1f, 2f);
        t.TryMerge(a);
        Host.Step();
        DragPet(a, new Vector3(-3f, 0, -5f));
        Assert.True(t.IsMerging && a.IsMerging);
        Host.RunSeconds(1.2f);
        Assert.Single(PetsOf(4));
    }

    [Fact]
    public void While_dragged_a_pet_is_carried_above_the_ground_under_the_finger()
    {
        Start();
        var pet = Place(1, -1f, -1f);
        Host.Press(ScreenOf(pet));
        // Control is taken from the pet at the press, before any movement, so it cannot walk away
        // from under the finger.
        Assert.False(pet.isControllable);
        var to = new Vector3(2f, 0, 3f);
        Host.DragTo(ScreenOf(to), 8);
        // The height is fixed at 1 while held; X and Z come from the ground point under the
        // finger. The release puts the height back to 0.
        Assert.Equal(1f, pet.Transform.Position.Y);
        Assert.Equal(to.X, pet.Transform.Position.X, 2);
        Assert.Equal(to.Z, pet.Transform.Position.Z, 2);
        Host.Release();
        Assert.Equal(0f, pet.Transform.Position.Y);
        Assert.True(pet.isControllable);
    }

    [Fact]
    public void A_press_on_a_control_never_reaches_the_field()
    {
        Start();
        var pet = Place(1, 0f, 0f);
        var other = Place(1, 2f, 2f);
        CoverWithControl();
        // Both gestures would show an effect on an open field: a drop on a pet of the same kind
        // merges, and a tap spins.
        DragPet(pet, other.Transform.Position);
        Host.Tap(ScreenOf(other));
        Assert.False(pet.IsMerging || other.isSpin);
        Assert.Equal(Vector3.Zero, pet.Transform.Position);
        Assert.Empty(Gauge);
    }

    /// <summary>
    /// The same cover as in the test above, but the field step of the tutorial lets the press
    /// through. The drop lands 0.3 beside the other pet, so a merge does not need an exact hit.
    /// </summary>
    [Fact]
    public void During_the_tutorials_field_step_a_press_counts_even_over_a_control()
    {
        Start();
        var pet = Place(1, 0f, 0f);
        var other = Place(1, 2f, 2f);
        CoverWithControl();
        In3DTutorial = true;
        DragPet(pet, other.Transform.Position + new Vector3(0.3f, 0, 0));
        Assert.True(pet.IsMerging && other.IsMerging);
    }

    /// <summary>
    /// The pet that is not listed is tapped first and must stay still; the tap on the listed one
    /// then shows that touches do work in this state.
    /// </summary>
    [Fact]
    public void During_the_tutorial_only_the_listed_kinds_can_be_picked()
    {
        Start();
        var listed = Place(1, -2f, 0f);
        var notListed = Place(2, 2f, 0f);
        Tutorial.Add(listed);
        InTutorial = true;
        Host.Tap(ScreenOf(notListed));
        Assert.False(notListed.isSpin);
        Host.Tap(ScreenOf(listed));
        Assert.True(listed.isSpin);
    }

    [Fact]
    public void Pets_in_a_battle_cannot_be_picked()
    {
        Start();
        var pet = Place(1, 0f, 0f);
        pet.isMain = false;
        Host.Tap(ScreenOf(pet));
        Assert.False(pet.isSpin);
    }

    [Fact]
    public void In_trash_mode_a_press_on_a_pet_asks_to_sell_it_and_neither_drags_nor_spins_it()
    {
        Start(u => u.EquipWeapon = 1);
        // Loading the field brings in the knight for the equipped weapon, so there is also
        // something that can be touched but not sold.
        Field.LoadAnimals(null);
        Host.RunFrames(2);
        var knight = Field.knight!;
        knight.Transform.Position = new Vector3(-2f, 0, 4f);
        var pet = Place(1, 1f, -2f);
        var at = pet.Transform.Position;
        Field.isTrash = true;

        // A full drag holds a press, a move and a release. Just the press may count, so one
        // request is recorded and the pet keeps its place and its control.
        DragPet(pet, new Vector3(-2f, 0, -4f));
        Assert.Same(pet, Assert.Single(TrashAsked));
        Assert.Equal(at, pet.Transform.Position);
        Assert.True(pet.isControllable);
        Assert.False(pet.isSpin);

        Host.Tap(ScreenOf(knight));
        Assert.Single(TrashAsked);
        Assert.False(knight.isSpin);

        // Out of trash mode the field answers again, and a stale press from trash mode carries nothing.
        Field.isTrash = false;
        // This press hits bare ground, so a pet could move only if the one pressed in trash mode
        // were still remembered.
        Host.Press(ScreenOf(new Vector3(3f, 0, 6f)));
        Host.DragTo(ScreenOf(new Vector3(0f, 0, 0f)), 5);
        Host.Release();
        Assert.Equal(at, pet.Transform.Position);
        Host.Tap(ScreenOf(pet));
        Assert.True(pet.isSpin);
    }

    /// <summary>
    /// The mode changes between press and release. The release must still hand control back, or the
    /// pet would stay frozen and the next touch might be refused.
    /// </summary>
    [Fact]
    public void Trash_mode_coming_on_while_a_pet_is_held_lets_it_go_back_to_its_life()
    {
        Start();
        var pet = Place(1, 0f, 0f);
        Host.Press(ScreenOf(pet));
        Host.DragTo(ScreenOf(new Vector3(1f, 0, 1f)), 5);
        Field.isTrash = true;
        Host.Release();
        Assert.True(pet.isControllable);
        Field.isTrash = false;
        Host.Tap(ScreenOf(pet));
        Assert.True(pet.isSpin, "the field takes new touches again");
    }

    [Fact]
    public void A_press_on_the_ground_picks_nothing()
    {
        Start();
        var pet = Place(1, 2f, 2f);
        Host.Press(ScreenOf(new Vector3(-2f, 0, -2f)));
        // The finger ends on the pet, but passing over one during a drag does not pick it.
        Host.DragTo(ScreenOf(pet), 5);
        Host.Release();
        Assert.Equal(new Vector3(2f, 0, 2f), pet.Transform.Position);
        Assert.False(pet.isSpin);
        Assert.Empty(Gauge);
    }

    [Fact]
    public void What_lies_under_the_pointer_is_told_apart()
    {
        Start();
        var pet = Place(1, 1f, 1f);
        World.Input.Feed.PointerPosition = ScreenOf(pet);
        // The pointer is set directly, without a press, and a step is needed for the input to take
        // it up.
        Host.Step();
        var o = Touch.GetObject();
        Assert.Equal(RavuDivTouchSystem.ObjectType.AnimalModel, o.type);
        Assert.Same(pet, o.animalComponent);
        World.Input.Feed.PointerPosition = ScreenOf(new Vector3(-2f, 0, -3f));
        Host.Step();
        Assert.Equal(RavuDivTouchSystem.ObjectType.Background, Touch.GetObject().type);
        var ground = Touch.Get3DPosition();
        Assert.Equal(-2f, ground.X, 2);
        Assert.Equal(-3f, ground.Z, 2);
        World.Find(FieldStage.GroundName)!.GetComponent<GroundPlane>()!.Enabled = false;
        Assert.Equal(RavuDivTouchSystem.ObjectType.Nothing, Touch.GetObject().type);
        Assert.Equal(Vector3.Zero, Touch.Get3DPosition());
    }

    /// <summary>
    /// The ground goes away in the middle of a drag. The release then finds no ground point and
    /// gets the zero vector, so the pet lands at the origin, still under control.
    /// </summary>
    [Fact]
    public void A_drop_off_the_ground_leaves_the_pet_at_the_origin()
    {
        Start();
        var pet = Place(1, 1f, 1f);
        Host.Press(ScreenOf(pet));
        Host.DragTo(ScreenOf(new Vector3(2f, 0, 3f)), 5);
        World.Find(FieldStage.GroundName)!.GetComponent<GroundPlane>()!.Enabled = false;
        Host.Release();
        Assert.Equal(Vector3.Zero, pet.Transform.Position);
        Assert.True(pet.isControllable);
    }
}
