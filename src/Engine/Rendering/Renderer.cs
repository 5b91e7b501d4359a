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

    internal static readonly Comparison<Renderer> DrawOrder = (a, b) =>
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : b.m_sortDepth.CompareTo(a.m_sortDepth);
    };
}
