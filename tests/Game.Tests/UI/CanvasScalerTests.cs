/*
 * Checks how a UICanvasScaler turns a screen's safe area into margins and applies them to the
 * canvas resolution and to its "Content" child. The constructor sets up a notched phone and the
 * test services; Make then builds a canvas and steps one frame, after which the results are read.
 * Later changes to the scaler or the safe area are likewise followed by a step. The landscape test
 * calls ComputeMargins directly instead, and the last test covers the static vector helpers.
 */
using System.Numerics;
using Kestrel.Engine;
using Kestrel.Game;
using Kestrel.Library;

namespace Kestrel.Game.Tests.UI;

/// <summary>Fitting the portrait layout to a screen's safe area.</summary>
public sealed class CanvasScalerTests : IDisposable
{
    // A phone of 1125 × 2436 pixels with a notch: 132 px unsafe at the top, 102 px at the bottom.
    private const int W = 1125, H = 2436;
    private static readonly RectF Notch = new(0, 132, W, H - 132 - 102);
    /// <summary>
    /// Vertical pixels to reference units: 1334 / 2436 is about 0.5476, so the 132 px notch becomes
    /// 72.29 units and the 102 px at the bottom 55.86.
    /// </summary>
    private const float Sy = 1334f / H;

    private readonly HeadlessHost m_host;
    private readonly TestServices m_links;

    public CanvasScalerTests()
    {
        m_host = new HeadlessHost(W, H);
        m_links = TestServices.Install(m_host.World);
        m_host.World.Screen.SafeAreaOverride = Notch;
    }

    public void Dispose()
    {
        m_host.Dispose();
    }

    private (UICanvasScaler scaler, Canvas canvas, RectTransform content) Make(CanvasPoint point, bool scaling)
    {
        var go = new GameObject("Canvas");
        var canvas = go.AddComponent<Canvas>();
        var content = UIStyle.Node("Content", go.Transform).Stretch();
        var scaler = go.AddComponent<UICanvasScaler>();
        scaler.pointType = point;
        scaler.useScaling = scaling;
        // Both scaler settings are in place before this step, in which the scaler measures the
        // screen and moves the content.
        m_host.Step();
        return (scaler, canvas, content);
    }

    [Theory]
    [InlineData(ScreenOrientation.Portrait, 132, 102, 0, 0)]
    [InlineData(ScreenOrientation.LandscapeLeft, 132, 102, 0, 0)]
    [InlineData(ScreenOrientation.PortraitUpsideDown, 102, 132, 0, 0)]
    public void Margins_come_from_the_safe_area_in_reference_units(ScreenOrientation o, float topPx, float bottomPx, float leftPx, float rightPx)
    {
        // Set before Make, because the frame stepped there already uses the orientation. Upside
        // down exchanges the top and bottom margins.
        m_links.Orientation = () => o;
        var (s, _, _) = Make(CanvasPoint.Nothing, false);
        Assert.Equal(topPx * Sy, s.safeAreaTopMargin, 3);
        Assert.Equal(bottomPx * Sy, s.safeAreaBottomMargin, 3);
        Assert.Equal(leftPx, s.safeAreaLeftMargin, 3);
        Assert.Equal(rightPx, s.safeAreaRightMargin, 3);
        // The ratio takes the margins in reference units from the height in pixels: (2436 - 72.29
        // - 55.86) / 1125 is about 2.051.
        Assert.Equal((H - s.safeAreaTopMargin - s.safeAreaBottomMargin) / W, s.adjustMarginRatio, 4);
    }

    [Fact]
    public void Landscape_turned_right_swaps_the_side_margins()
    {
        var s = new GameObject("S").AddComponent<UICanvasScaler>();
        // 2436 × 1125 landscape with 132 px cut on the left and 44 px on the right.
        s.ComputeMargins(2436, 1125, new RectF(132, 0, 2436 - 132 - 44, 1125), ScreenOrientation.LandscapeLeft);
        // Landscape side margins scale by 750 / 2436, so 132 px gives about 40.64 units and 44 px
        // about 13.55.
        Assert.Equal(132 * 750f / 2436, s.safeAreaLeftMargin, 3);
        Assert.Equal(44 * 750f / 2436, s.safeAreaRightMargin, 3);
        s.ComputeMargins(2436, 1125, new RectF(132, 0, 2436 - 132 - 44, 1125), ScreenOrientation.LandscapeRight);
        Assert.Equal(44 * 750f / 2436, s.safeAreaLeftMargin, 3);
        Assert.Equal(132 * 750f / 2436, s.safeAreaRightMargin, 3);
        float left = s.safeAreaLeftMargin;
        // The full-window area would give zero margins if it were measured, so an unchanged 13.55
        // shows the call left them alone.
        s.ComputeMargins(2436, 1125, new RectF(0, 0, 2436, 1125), ScreenOrientation.Unknown);
        Assert.Equal(left, s.safeAreaLeftMargin);        // an unknown orientation keeps the margins
    }

    [Fact]
    public void Content_attached_to_the_top_moves_below_the_notch()
    {
        var (s, canvas, content) = Make(CanvasPoint.Top, false);
        Assert.Equal(132 * Sy, s.adjustValue, 3);
        Assert.Equal(132 * Sy, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, content.AnchoredPosition.X);
        Assert.Equal(new Vector2(750, 1334), canvas.ReferenceResolution);
    }

    [Fact]
    public void Scaling_follows_the_screen_shape_less_the_margins_and_each_switch_on_adds_the_margins_again()
    {
        var (s, canvas, content) = Make(CanvasPoint.Nothing, true);
        Assert.True(s.isScaled);
        float k = s.currentRatio / s.adjustMarginRatio;
        Assert.True(s.defaultRatio < s.currentRatio);    // the phone is taller than the layout
        Assert.Equal(750 * k, canvas.ReferenceResolution.X, 2);
        Assert.Equal(1334f, canvas.ReferenceResolution.Y);
        Assert.Equal(132 * Sy, content.AnchoredPosition.Y, 3);
        // The top margin shifts the content, while the bottom margin shortens it.
        Assert.Equal(-102 * Sy, content.SizeDelta.Y, 3);

        s.useScaling = false;
        m_host.Step();
        Assert.Equal(new Vector2(750, 1334), canvas.ReferenceResolution);
        s.useScaling = true;
        m_host.Step();
        // Switching off restored the resolution but left the first 72.29 offset, so the second
        // brings it to about 144.57.
        Assert.Equal(2 * 132 * Sy, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_resized_window_puts_the_content_back_and_measures_again()
    {
        var (s, _, content) = Make(CanvasPoint.Top, false);
        m_host.World.Screen.SafeAreaOverride = null;     // a window without a notch
        m_host.Step();
        Assert.Equal(0f, s.safeAreaTopMargin);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
    }

    [Theory]
    [InlineData(CanvasPoint.Top, 10, 27)]
    [InlineData(CanvasPoint.Bottom, 10, 7)]
    [InlineData(CanvasPoint.Left, 15, 17)]
    [InlineData(CanvasPoint.Right, 5, 17)]
    [InlineData(CanvasPoint.Nothing, 10, 17)]
    public void Free_vectors_move_away_from_their_edge(CanvasPoint point, float x, float y)
    {
        // Top and Left add the amount, Bottom and Right subtract it, and Nothing ignores the 5 it
        // is given: X = 10 becomes 15 for Left and 5 for Right.
        Assert.Equal(new Vector2(x, y), CanvasScalerAdjustVector2.AdjustValue(new Vector2(10, 17), point, point == CanvasPoint.Top ? 10 : point == CanvasPoint.Bottom ? 10 : 5));
        Assert.Equal(new Vector2(3, 4), CanvasScalerAdjustVector2.ChangeValue(new Vector2(10, 17), 3, 4));
    }
}
