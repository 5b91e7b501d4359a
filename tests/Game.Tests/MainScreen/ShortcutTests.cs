/*
 * Drives the main screen with key presses and a resting pointer, and reads the result from the
 * stock, the popups and the tooltip. Each input is followed by at least one frame, because the
 * game has to run before its answer can be asserted.
 */
using Kestrel.Engine;

namespace Kestrel.Game.Tests.MainScreen;

/// <summary>The main buttons' keys and their tooltips, on the real main screen.</summary>
public sealed class ShortcutTests : MainScreenTest
{
    /// <summary>
    /// Inside this class the method hides the engine type of the same name, which is why calls
    /// write Kestrel.Engine.Key in full.
    /// </summary>
    private void Key(Key key)
    {
        World.Input.PressKey(key);
        Host.Step();
    }

    [Fact]
    public void Space_summons_and_U_opens_the_upgrades_over_which_the_main_keys_do_nothing()
    {
        Start(Reached(4));
        Key(Kestrel.Engine.Key.Space);
        Assert.Equal(2, User.PurchaseAnimalCount);

        Assert.True(Host.RunUntil(() => Main.UpgradeButton.Shown, 120));
        Host.Step();
        Key(Kestrel.Engine.Key.U);
        // Being shown is not enough: CanPress must hold too, or the keys below might be ignored
        // only because the popup is still opening.
        Assert.True(Host.RunUntil(() => Manager.upgradePopup.IsShown && Manager.upgradePopup.CanPress, 200), "U did not open the upgrades");
        Host.Step();
        Key(Kestrel.Engine.Key.Space);                          // the summon button is under the popup's shade
        Key(Kestrel.Engine.Key.S);
        Assert.Equal(2, User.PurchaseAnimalCount);
        Assert.False(Manager.stagePopup.IsShown);

        // Held for one frame and then let go, so that it reads as a single press.
        World.Input.Feed.BackHeld = true;                        // Escape closes the popup on top
        Host.Step();
        World.Input.Feed.BackHeld = false;
        Assert.True(Host.RunUntil(() => !Manager.upgradePopup.IsShown, 120), "Escape did not close the upgrades");
        Host.Step();
        Key(Kestrel.Engine.Key.Space);
        // The stock going from 2 to 1 proves that Space works again once the popup is gone.
        Assert.Equal(1, User.PurchaseAnimalCount);
    }

    [Fact]
    public void Resting_the_mouse_on_a_main_button_shows_its_name_and_key()
    {
        Start(Reached(4));
        Host.RunSeconds(1f);                                     // the bottom bar has come in
        World.Input.Feed.PointerHovering = true;
        Host.MovePointer(HitArea(Main.PurchaseAnimalButton).Center);
        Host.RunSeconds(UITooltip.Delay + 0.1f);
        var tip = UITooltip.In(World);
        Assert.Equal(En("ui.main.summon") + "  [Space]", tip.ShownText);
        Assert.True(OnScreen("[Space]"));

        Host.Tap(HitArea(Main.PurchaseAnimalButton).Center);    // a press puts the tooltip away
        Assert.False(tip.IsShowing);
    }
}
