using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Fits the field camera's view size to the window's shape: a window narrower than the reference
/// screen gets a larger view so the whole width of the field stays in sight; a wider one keeps the
/// editor's size. Fits again whenever the window changes shape.
/// </summary>
public sealed class CameraSizeController : Component
{
    /// <summary>The reference screen in pixels (width, height).</summary>
    public Vector2 defaultScreenSize = new(750f, 1336f);
    public Camera? cam;

    /// <summary>The sizes of one world's field camera.</summary>
    private sealed class Sizes { public float Default, Fitted; }

    private static Sizes SizesOf(World world) => world.Services.GetOrAdd<Sizes>();

    /// <summary>The camera's view size as set in the editor (the current world's).</summary>
    public static float defaultOrthographicSize => SizesOf(World.Current).Default;
    /// <summary>The view size after fitting (the current world's).</summary>
    public static float CameraSize => SizesOf(World.Current).Fitted;

    private int m_width, m_height;

    protected override void Awake()
    {
        cam ??= GetComponent<Camera>();
        if (cam is null) return;
        SizesOf(World).Default = cam.OrthographicSize;
        SetSize();
    }

    protected override void Update()
    {
        if (World.Screen.Width != m_width || World.Screen.Height != m_height) SetSize();
    }

    /// <summary>The fitted view size for a screen: max(D, R × D ÷ S) with R the reference ratio and S the screen's.</summary>
    public static float FitSize(float defaultSize, Vector2 reference, float width, float height)
    {
        if (!(width > 0) || !(height > 0) || !(reference.X > 0) || !(reference.Y > 0)) return defaultSize;
        float r = reference.X / reference.Y;
        float s = width / height;
        return MathF.Max(defaultSize, r * defaultSize / s);
    }

    public void SetSize()
    {
        m_width = World.Screen.Width;
        m_height = World.Screen.Height;
        if (cam is null) return;
        var sizes = SizesOf(World);
        sizes.Fitted = FitSize(sizes.Default, defaultScreenSize, m_width, m_height);
        cam.OrthographicSize = sizes.Fitted;
        FitGround();
    }

    /// <summary>The meadow's half width as designed for the reference (portrait) screen.</summary>
    public const float DefaultMeadowHalfWidth = FieldGround.DesignHalfWidth;

    /// <summary>
    /// The meadow's half width for a screen: on a window wider than the reference the meadow widens with
    /// it, keeping the same share of the screen (and a hedge's width inside the view), so a landscape
    /// window shows a wide meadow instead of a portrait strip with empty sides.
    /// </summary>
    public static float MeadowHalfWidth(float viewSize, Vector2 reference, float width, float height)
    {
        if (!(width > 0) || !(height > 0) || !(reference.X > 0) || !(reference.Y > 0)) return DefaultMeadowHalfWidth;
        float r = reference.X / reference.Y, s = width / height;
        float wide = DefaultMeadowHalfWidth * s / r;
        float visible = viewSize * s - 1.2f;
        return MathF.Max(DefaultMeadowHalfWidth, MathF.Min(wide, visible));
    }

    private void FitGround()
    {
        var ground = World.FindObjectOfType<FieldGround>();
        if (ground is null || cam is null) return;
        float half = MeadowHalfWidth(SizesOf(World).Fitted, defaultScreenSize, m_width, m_height);
        if (MathF.Abs(ground.HalfSize.X - half) < 0.01f) return;
        ground.HalfSize = new Vector2(half, ground.HalfSize.Y);
        ground.Layout();
    }
}
