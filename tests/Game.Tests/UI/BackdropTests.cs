/*
 * Checks, at five window sizes from wide to tall, that a popup's backdrop reaches every window
 * edge while its panel keeps inside them. Both popups share one UiHost, so each is hidden again
 * before the next is shown.
 */
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Game.Tests.UI;

public sealed class BackdropTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2000, 800)]
    [InlineData(400, 1600)]
    public void The_dimmed_backdrop_covers_the_whole_window_while_the_panel_stays_inside_it(int width, int height)
    {
        using var ui = new UiHost(new HeadlessHost(width, height));
        var m = ui.Manager;
        // A small panel that never shrinks and a tall one that shrinks on a short window.
        foreach (var popup in new UIPopupWindow[] { m.growthPopup, m.clearPopup })
        {
            popup.Show();
            ui.WaitOpened(popup);
            ui.Host.Step();
            var dim = popup.Backdrop.LastScreenRect;
            // Overshoot is allowed: in a 400 pixel wide window a backdrop from -10 to 410 passes,
            // one from 0 to 399 fails.
            Assert.True(dim.X <= 0f && dim.Y <= 0f && dim.X + dim.Width >= width && dim.Y + dim.Height >= height,
                $"{popup.Name} at {width}x{height}: the backdrop covers {dim}");
            var panel = popup.PanelFace.LastScreenRect;
            Assert.True(panel.Width > 0f && panel.X >= 0f && panel.Y >= 0f && panel.X + panel.Width <= width && panel.Y + panel.Height <= height,
                $"{popup.Name} at {width}x{height}: the panel stands at {panel}");
            popup.Hide();
            ui.Host.Step();
        }
    }
}
