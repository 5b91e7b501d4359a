namespace Kestrel.Engine;

/// <summary>
/// Something in the world that draws itself through a camera. Within a camera, renderers draw by
/// <see cref="SortingOrder"/>, then far to near (<see cref="SortDepth"/>).
/// </summary>
public abstract class Renderer : Component
{
    internal float m_sortDepth;
    public int SortingOrder { get; set; }

    /// <summary>Larger values draw first. The default is the distance along the camera's view.</summary>
    public virtual float SortDepth(Camera camera) => camera.WorldToScreenPoint(Transform.Position).Z;

    public abstract void Draw(IPainter painter, Camera camera);

    /// <summary>Called for every renderer a camera is about to draw, in the order they will draw, before the
    /// first of them draws: a renderer can settle what it will draw this frame, so that those drawn before
    /// it can know (a renderer that hides what lies under it, say).</summary>
    public virtual void PrepareDraw(IPainter painter, Camera camera) { }

    /// <summary>Whether this frame's <see cref="Draw"/> through <paramref name="camera"/> will cover the whole
    /// view with opaque colour, so that the camera need not clear under it. Asked of the first renderer
    /// a camera draws, before anything is drawn.</summary>
    public virtual bool CoversView(IPainter painter, Camera camera) => false;

    internal static readonly Comparison<Renderer> DrawOrder = (a, b) =>
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : b.m_sortDepth.CompareTo(a.m_sortDepth);
    };
}
