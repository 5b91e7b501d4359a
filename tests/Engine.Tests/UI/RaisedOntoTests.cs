/*
 * Sets up two buttons on the root canvas and a second canvas holding a full-size shade and a slot,
 * then checks which element is hit and which button reacts. Setup does the wiring for a given
 * canvas order, and the tests tap through the fixture and read Log. Whether the slot's canvas
 * draws above or below the root decides the outcome.
 */
using System.Numerics;

namespace Kestrel.Engine.Tests.UI;

/// <summary>A control raised onto a slot of a canvas above: drawn there, over a shade that takes every other press.</summary>
public class RaisedOntoTests
{
    /// <summary>
    /// Setup does not dispose the fixture it creates; each test takes s.F in a using declaration
    /// for that.
    /// </summary>
    private sealed class Setup
    {
        public readonly UiFixture F = new();
        public readonly List<string> Log = new();
        public Button Lifted = null!, Other = null!;
        public Image Shade = null!;
        public RaiseSlot Slot = null!;
        public Canvas Over = null!;

        public Setup(int overOrder)
        {
            Lifted = WidgetFactory.Button(F.Root, "Lifted", "Lifted", () => Log.Add("lifted"));
            Lifted.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));
            Other = WidgetFactory.Button(F.Root, "Other", "Other", () => Log.Add("other"));
            Other.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(100, 400), new Vector2(200, 100));
            Over = WidgetFactory.Canvas("Over", overOrder);
            var shadeNode = new GameObject(F.World, "Shade", Over.Transform);
            shadeNode.AddComponent<RectTransform>().Stretch();
            Shade = shadeNode.AddComponent<Image>();
            // The slot is added after the shade under the same canvas, so what is raised onto it
            // draws over the shade and not beneath it.
            var slotNode = new GameObject(F.World, "Slot", Over.Transform);
            slotNode.AddComponent<RectTransform>().Stretch();
            Slot = slotNode.AddComponent<RaiseSlot>();
            Lifted.GameObject.AddComponent<RaisedOnto>().Onto = Slot;
            F.Step(2);
        }
    }

    [Fact]
    public void The_raised_control_is_drawn_in_place_over_the_shade_and_alone_takes_presses()
    {
        var s = new Setup(overOrder: 10);
        using var _ = s.F;
        var at = s.Lifted.GetComponent<Image>()!.LastScreenRect;
        Assert.Equal(new RectF(100, 100, 200, 100), at);
        Assert.Same(s.Lifted.GetComponent<Image>(), s.F.World.Events.HitTest(at.Center));
        s.F.Host.Tap(at.Center);
        // This tap falls on the shade, which covers the whole canvas, so the log gains no "other"
        // entry.
        s.F.Host.Tap(UiFixture.CenterOf(s.Other));
        Assert.Equal(new[] { "lifted" }, s.Log);

        // Given back: the shade covers it like everything else.
        s.Lifted.GetComponent<RaisedOnto>()!.Enabled = false;
        // Disabling the component ends the raise, and after these frames the same point finds the
        // shade.
        s.F.Step(2);
        Assert.Same(s.Shade, s.F.World.Events.HitTest(at.Center));
    }

    [Fact]
    public void A_slot_on_a_canvas_drawn_earlier_leaves_the_control_where_it_is()
    {
        // With a negative order the shade lies under the root canvas, so it blocks neither button
        // and the tap on Other gets through.
        var s = new Setup(overOrder: -10);
        using var _ = s.F;
        // The control's own canvas draws over the lower one, so it stays in place and on top.
        var at = UiFixture.CenterOf(s.Lifted);
        Assert.Same(s.Lifted.GetComponent<Image>(), s.F.World.Events.HitTest(at));
        s.F.Host.Tap(UiFixture.CenterOf(s.Other));
        Assert.Equal(new[] { "other" }, s.Log);
    }
}
