/*
 * Builds a fixed palette once, when the class is first used, almost wholly through ArtMath.Hsl,
 * which takes hue in degrees, then saturation, lightness and an optional opacity that defaults to
 * 1. The fields are readonly, so drawing code can read them freely without computing a colour per
 * frame.
 */
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>Fixed colours shared by the figures and effects.</summary>
internal static class ArtColors
{
    public static readonly Color White = Color.White;
    /// <summary>
    /// Given directly as red, green, blue and opacity; at 0.24 opacity about three quarters of the
    /// ground still shows through.
    /// </summary>
    public static readonly Color Shadow = new(0.08f, 0.12f, 0.05f, 0.24f);
    /// <summary>
    /// Half opaque, so the coat under it tints the blush. Hue 350 falls in sector 5 of Hsl: c =
    /// 0.532, x = 0.089 and m = 0.454 give roughly red 0.99, green 0.45, blue 0.54.
    /// </summary>
    public static readonly Color Cheek = ArtMath.Hsl(350, 0.95f, 0.72f, 0.5f);
    public static readonly Color InnerEar = ArtMath.Hsl(350, 0.75f, 0.8f);
    public static readonly Color Beak = ArtMath.Hsl(34, 0.95f, 0.6f);
    public static readonly Color Nose = ArtMath.Hsl(330, 0.3f, 0.2f);
    public static readonly Color PinkNose = ArtMath.Hsl(348, 0.8f, 0.7f);
    public static readonly Color MouthInside = ArtMath.Hsl(350, 0.55f, 0.28f);
    public static readonly Color Tongue = ArtMath.Hsl(352, 0.85f, 0.68f);
    public static readonly Color Ivory = ArtMath.Hsl(42, 0.55f, 0.88f);
    public static readonly Color HornTan = ArtMath.Hsl(36, 0.45f, 0.72f);
    public static readonly Color Gold = ArtMath.Hsl(45, 0.95f, 0.58f);
    public static readonly Color GoldLight = ArtMath.Hsl(50, 1f, 0.8f);
    public static readonly Color GoldDark = ArtMath.Hsl(34, 0.9f, 0.4f);
    public static readonly Color Ruby = ArtMath.Hsl(350, 0.85f, 0.55f);
    public static readonly Color Sapphire = ArtMath.Hsl(205, 0.9f, 0.55f);
    public static readonly Color Emerald = ArtMath.Hsl(145, 0.75f, 0.45f);
    public static readonly Color Leaf = ArtMath.Hsl(105, 0.62f, 0.47f);
    public static readonly Color LeafDark = ArtMath.Hsl(110, 0.55f, 0.33f);
    public static readonly Color Stem = ArtMath.Hsl(95, 0.5f, 0.35f);
    public static readonly Color FlameRed = ArtMath.Hsl(8, 1f, 0.56f);
    public static readonly Color FlameOrange = ArtMath.Hsl(28, 1f, 0.58f);
    public static readonly Color FlameYellow = ArtMath.Hsl(50, 1f, 0.68f);
    public static readonly Color StarYellow = ArtMath.Hsl(50, 1f, 0.82f);
    public static readonly Color Steel = ArtMath.Hsl(210, 0.15f, 0.82f);
    public static readonly Color SteelDark = ArtMath.Hsl(215, 0.15f, 0.52f);
    public static readonly Color Skin = ArtMath.Hsl(28, 0.75f, 0.83f);
    public static readonly Color Leather = ArtMath.Hsl(25, 0.45f, 0.38f);
}
