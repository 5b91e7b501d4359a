/*
 * Checks the order in which a world's cameras call PrepareDraw and Draw on their renderers. Logged
 * renderers write each call, with their own label and the camera's name, to one shared list. The
 * host is created with Render off and the test calls World.Render itself, so the list holds that
 * one pass.
 */
using Kestrel.Engine;
using Kestrel.Engine.Tests.UI;

namespace Kestrel.Engine.Tests.Rendering;

public sealed class PrepareDrawTests : IDisposable
{
    private readonly HeadlessHost m_host = new() { Render = false };
    private readonly List<string> m_log = new();

    public void Dispose() => m_host.Dispose();

    private sealed class Logged : Renderer
    {
        public List<string> Log = null!;
        public string Label = "";
        public override void PrepareDraw(IPainter painter, Camera camera) => Log.Add($"prepare {Label} {camera.GameObject.Name}");
        public override void Draw(IPainter painter, Camera camera) => Log.Add($"draw {Label} {camera.GameObject.Name}");
    }

    private void Add(string label, int layer, int order)
    {
        var go = new GameObject(m_host.World, label) { Layer = layer };
        var r = go.AddComponent<Logged>();
        r.Log = m_log;
        r.Label = label;
        r.SortingOrder = order;
    }

    [Fact]
    public void Each_camera_prepares_all_it_draws_in_drawing_order_before_drawing_the_first()
    {
        // The near camera is made first but has the higher Depth, so far must come first by depth,
        // not by creation.
        var near = new GameObject(m_host.World, "near").AddComponent<Camera>();
        near.Depth = 1;
        near.CullingMask = 1 << 1;
        var far = new GameObject(m_host.World, "far").AddComponent<Camera>();
        far.Depth = 0;
        far.CullingMask = 1 << 2;
        // Added in the reverse of their sorting order, so a before b in the log can only come from
        // SortingOrder.
        Add("b", 1, 5);
        Add("a", 1, -5);
        Add("c", 2, 0);
        m_host.Step();

        m_host.World.Render(new RecordingPainter());
        Assert.Equal(new[] { "prepare c far", "draw c far", "prepare a near", "prepare b near", "draw a near", "draw b near" }, m_log);
    }
}
