using System.Numerics;

namespace Kestrel.Engine;

/// <summary>Base of everything drawn inside a canvas. Needs a <see cref="RectTransform"/> on its object.</summary>
public abstract class Widget : Component
{
    internal RectF m_screenRect;
    internal Vector2 m_unit = Vector2.One;
    internal float m_drawAlpha = 1f;
    /// <summary>The rectangle and scale of the parent this widget is being laid out in, this frame.</summary>
    internal RectF m_parentRect;
    internal Vector2 m_parentUnit = Vector2.One;

    public Color Color { get; set; } = Color.White;
    /// <summary>A multiplier on <see cref="Color"/> that controls (a pressed or disabled button) set; white leaves the colour alone.</summary>
    public Color Tint { get; set; } = Color.White;
    /// <summary>Takes pointer presses (and blocks what is under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Where the widget was drawn last frame, in pixels.</summary>
    public RectF LastScreenRect => m_screenRect;
    /// <summary>Pixels per canvas unit at the last draw (scales included).</summary>
    public Vector2 LastUnit => m_unit;

    protected internal override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }

    /// <summary>Draws the widget into its pixel rectangle with the inherited alpha.</summary>
    public abstract void Draw(IPainter painter, RectF rect, float alpha);

    /// <summary>The colour to draw with: <see cref="Color"/> times <see cref="Tint"/>, faded by <paramref name="alpha"/>.</summary>
    protected Color DrawColor(float alpha)
    {
        var c = Color * Tint;
        return c.WithAlpha(c.A * alpha);
    }
}

/// <summary>A picture: a texture region, or code that draws into a rectangle (our icons are code).</summary>
public sealed class Sprite
{
    public string Name { get; }
    public TextureRef? Texture { get; }
    public RectF Source { get; }
    public Action<IPainter, RectF, Color>? Vector { get; }
    /// <summary>Size in pixels at native size.</summary>
    public Vector2 NativeSize { get; }

    public Sprite(string name, TextureRef texture, RectF? source = null)
    {
        Name = name; Texture = texture;
        Source = source ?? new RectF(0, 0, texture.Width, texture.Height);
        NativeSize = Source.Size;
    }

    public Sprite(string name, Action<IPainter, RectF, Color> draw, Vector2? nativeSize = null)
    {
        Name = name; Vector = draw; NativeSize = nativeSize ?? new Vector2(100, 100);
    }

    public void Draw(IPainter painter, RectF rect, Color tint)
    {
        if (Vector is not null) Vector(painter, rect, tint);
        else if (Texture is not null) painter.DrawTexture(Texture, Source, rect, tint);
    }

    public override string ToString() => Name;
}
