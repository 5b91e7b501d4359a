using Kestrel.Engine;

namespace Kestrel.Game.Tests.Tutorial;

/// <summary>The upgrade step's pointer points at the lifted buy button and, all along its bob, leaves the
/// next row's price readable.</summary>
public sealed class TutorialPointerPlacementTests : TutorialWalk
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_upgrade_pointer_keeps_off_the_next_rows_price(int width, int height)
    {
        SaveDone("tutorial_purchasepet", "tutorial_specialsummon", "tutorial_stage", "tutorial_stagepopup");
        Save(UserManager.LastEnabledPetIdKey, 3);
        for (int i = 1; i <= 3; i++) Save(UserManager.CollectKey(i), 1);
        Boot();
        Host.Resize(width, height);
        Arrive(4);
        CloseNewPetPopups();
        PressLifted("tutorial_upgrade");
        var button = WaitForStep("tutorial_upgradeitem");
        var popup = Screens.upgradePopup;
        var nextPrice = popup.items[1].PriceText;
        var arrow = Tutorial.pointer.objectUp.GetComponent<RectTransform>()!;
        var target = button.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(Direction.Up, Tutorial.pointer.Direction);
        for (int i = 0; i < 100; i++)
        {
            Host.Step();
            var a = arrow.ScreenRect;
            var price = nextPrice.RectTransform.ScreenRect;
            Assert.False(a.Overlaps(price), $"frame {i}: the pointer {a} covers the next row's price {price}");
            // The tip stays under the lifted button, below it.
            Assert.InRange(a.X + a.Width * 0.5f, target.X, target.Right);
            Assert.True(a.Y >= target.Bottom - 1f, $"frame {i}: the pointer {a} climbs onto the button {target}");
        }
    }
}
