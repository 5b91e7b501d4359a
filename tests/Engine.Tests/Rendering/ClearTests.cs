using Kestrel.Engine;
using Kestrel.Engine.Tests.UI;

namespace Kestrel.Engine.Tests.Rendering;

public sealed class ClearTests : IDisposable
{
    private readonly HeadlessHost m_host = new() { Render = false };

    public void Dispose() => m_host.Dispose();

    /// <summary>Fills the view with a rectangle; says it covers the view when told to.</summary>
    private sealed class Backdrop : Renderer
    {
        public bool Covers;
        public override bool CoversView(IPainter painter, Camera camera) => Covers;
        public override void Draw(IPainter painter, Camera camera) => painter.FillRect(new RectF(0, 0, painter.Width, painter.Height), Color.White);
    }

    private Camera AddCamera(string name, float depth, int layer, Color background)
    {
        var cam = new GameObject(m_host.World, name).AddComponent<Camera>();
        cam.Depth = depth;
        cam.CullingMask = 1 << layer;
        cam.Background = background;
        return cam;
    }

    private Backdrop AddBackdrop(int layer, int order, bool covers)
    {
        var go = new GameObject(m_host.World, "backdrop") { Layer = layer };
        var b = go.AddComponent<Backdrop>();
        b.SortingOrder = order;
        b.Covers = covers;
        return b;
    }

    [Theory]
    // whether the first camera's first and later renderers cover its view, the second camera's clear and whether its renderer covers; clears expected
    [InlineData(false, false, CameraClear.SolidColor, false, "red blue")]
    [InlineData(true, false, CameraClear.SolidColor, false, "blue")]     // the first view is covered whole
    [InlineData(true, false, CameraClear.SolidColor, true, "")]          // both are
    [InlineData(false, true, CameraClear.SolidColor, false, "red blue")] // covering later saves nothing: the clear comes first
    [InlineData(false, false, CameraClear.Nothing, true, "red")]
    [InlineData(false, false, CameraClear.Nothing, false, "red")]
    public void A_camera_clears_only_when_its_first_renderer_leaves_part_of_the_view_uncovered(bool firstCovers, bool laterCovers, CameraClear secondClear, bool secondCovers, string clears)
    {
        var red = Color.FromBytes(255, 0, 0);
        var blue = Color.FromBytes(0, 0, 255);
        AddCamera("first", 0, 1, red);
        AddCamera("second", 1, 2, blue).ClearFlags = secondClear;
        AddBackdrop(1, -5, firstCovers);
        AddBackdrop(1, 5, laterCovers);
        AddBackdrop(2, 0, secondCovers);
        m_host.Step();

        var painter = new RecordingPainter();
        m_host.World.Render(painter);
        Assert.Equal(clears, string.Join(" ", painter.Clears.Select(c => c == red ? "red" : c == blue ? "blue" : c.ToString())));
        Assert.Equal(3, painter.Rects.Count);   // every renderer drew
    }
}
