/*
 * Builds sprites that hold no pixels, only a callback that paints when Sprite.Draw passes it a
 * painter, a rectangle and a tint. The emblem and the titled logo share DrawEmblem, which first
 * needs a square area cut from the rectangle; the backdrop fills its rectangle directly. Positions
 * and sizes are mostly fractions of that area, so the pictures scale with it. Shapes are layered
 * back to front, so the order of the fill calls decides what is visible. No state is kept between
 * draws: the same rectangle and tint give the same calls.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The game's logo and splash pictures, drawn by code: a round badge with a kestrel chick over a
/// sunny meadow, and the meadow backdrop of the logo and loading screens. Every colour is
/// multiplied by the tint, so fading the image fades the picture.
/// </summary>
public static class GameLogoArt
{
    public const string EmblemName = "Logo_Emblem";
    public const string GlobalLogoName = "Logo_Global";
    public const string JapaneseLogoName = "Logo_Japanese";
    public const string BackdropName = "Logo_Backdrop";
    /// <summary>
    /// Drawn as a second, smaller line below GameApp.Title, not in place of it.
    /// </summary>
    public const string JapaneseTitle = "ペットフォージ・メドウ";

    public static readonly Color TitleColor = new(1f, 0.96f, 0.84f);
    public static readonly Color OutlineColor = new(0.29f, 0.16f, 0.09f);

    private static readonly Color Rust = new(0.86f, 0.45f, 0.20f);
    private static readonly Color RustDark = new(0.62f, 0.28f, 0.12f);
    private static readonly Color Cream = new(1f, 0.93f, 0.78f);
    /// <summary>
    /// Shared by the chick's outline, cheek stripes and pupils.
    /// </summary>
    private static readonly Color Ink = new(0.20f, 0.12f, 0.08f);
    /// <summary>
    /// Also colours the flower centres in both the badge and the backdrop, so a change here reaches
    /// further than the beak.
    /// </summary>
    private static readonly Color Beak = new(1f, 0.78f, 0.25f);
    /// <summary>
    /// The two sky colours serve the badge only; the backdrop's gradient has its own literals. The
    /// hill colours below are used by both.
    /// </summary>
    private static readonly Color SkyTop = new(0.53f, 0.80f, 0.93f);
    private static readonly Color SkyLow = new(0.98f, 0.90f, 0.70f);
    private static readonly Color HillFar = new(0.48f, 0.74f, 0.40f);
    private static readonly Color HillNear = new(0.33f, 0.62f, 0.29f);

    /// <summary>The badge alone (square).</summary>
    public static Sprite CreateEmblem() => new(EmblemName, (p, r, t) => DrawEmblem(p, Square(r), t), new Vector2(512, 512));

    /// <summary>The badge with the title beneath, for the loading screen.</summary>
    public static Sprite CreateTitledLogo(bool japanese) =>
        new(japanese ? JapaneseLogoName : GlobalLogoName, (p, r, t) => DrawTitled(p, r, t, japanese), new Vector2(512, 640));

    /// <summary>A soft meadow at dawn: sky gradient, sun glow, rolling hills, scattered flowers.</summary>
    public static Sprite CreateBackdrop() => new(BackdropName, DrawBackdrop, new Vector2(750, 1334));

    /// <summary>
    /// The largest square that fits, sharing the rectangle's centre: 300 × 200 gives 200 × 200 with
    /// 50 spare on the left and right.
    /// </summary>
    private static RectF Square(RectF r)
    {
        float s = MathF.Min(r.Width, r.Height);
        return RectF.FromCenter(r.Center, new Vector2(s, s));
    }

    private static void DrawTitled(IPainter p, RectF r, Color tint, bool japanese)
    {
        // Caps the badge at 80% of the height to leave room for text beneath. At the native 512 ×
        // 640 both limits give 512, so the badge spans the full width and the title starts about
        // 10 below it.
        float s = MathF.Min(r.Width, r.Height * 0.8f);
        var badge = new RectF(r.Center.X - s * 0.5f, r.Y, s, s);
        DrawEmblem(p, badge, tint);
        float size = s * 0.13f;
        DrawOutlinedText(p, GameApp.Title, new Vector2(r.Center.X, badge.Bottom + s * 0.02f), size, tint);
        // Steps down 1.25 title sizes from the title's top, so the smaller line clears it.
        if (japanese) DrawOutlinedText(p, JapaneseTitle, new Vector2(r.Center.X, badge.Bottom + s * 0.02f + size * 1.25f), size * 0.55f, tint);
    }

    /// <summary>
    /// Outlines text by drawing it eight times around its position and once on top. The given point
    /// is the middle of the text's top edge, so half the measured width is taken off to find the
    /// left edge.
    /// </summary>
    private static void DrawOutlinedText(IPainter p, string text, Vector2 topCenter, float size, Color tint)
    {
        var m = p.MeasureText(text, null, size);
        var pos = new Vector2(topCenter.X - m.X * 0.5f, topCenter.Y);
        // The outline is 6% of the text size but at least one pixel, so it does not vanish on
        // small text; the minimum applies below a size of about 16.7.
        float o = MathF.Max(1f, size * 0.06f);
        var outline = OutlineColor * tint;
        for (int i = 0; i < 8; i++)
        {
            // Steps of 45 degrees, which put the copies evenly on a circle of radius o.
            float a = i * MathF.PI / 4f;
            p.DrawText(text, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, null, size, outline);
        }
        p.DrawText(text, pos, null, size, TitleColor * tint);
    }

    /// <summary>The badge in a square.</summary>
    public static void DrawEmblem(IPainter p, RectF r, Color tint)
    {
        // Only the width is read, so a caller must pass a square; in a wide, low rectangle the
        // badge would spill over the top and bottom.
        float s = r.Width;
        var c = r.Center;
        float R = s * 0.46f;
        // Fills must take their colour through this helper, or that shape would stay solid while
        // the rest of the badge fades.
        Color T(Color col) => col * tint;

        // Drop shadow, rim and sky disc.
        p.FillCircle(c + new Vector2(0, s * 0.018f), R * 1.04f, T(new Color(0, 0, 0, 0.25f)));
        p.FillCircle(c, R, T(new Color(0.42f, 0.25f, 0.13f)));
        p.FillCircle(c, R * 0.93f, T(new Color(0.99f, 0.84f, 0.47f)));
        float sky = R * 0.86f;
        // Stacks six discs from large to small, blending from the low sky colour to 80% of the top
        // one. Each disc moves up by 0.12 × k while shrinking by 0.16 × k, so its top edge sits at
        // 1 − 0.04 × k of the sky radius and never leaves the first disc.
        for (int i = 0; i < 6; i++)
        {
            float k = i / 5f;
            p.FillCircle(c + new Vector2(0, -sky * 0.12f * k), sky * (1f - k * 0.16f), T(Color.Lerp(SkyLow, SkyTop, k * 0.8f)));
        }
        // Sun behind the hill.
        var sun = c + new Vector2(sky * 0.42f, -sky * 0.30f);
        p.FillCircle(sun, sky * 0.22f, T(new Color(1f, 0.95f, 0.70f, 0.55f)));
        p.FillCircle(sun, sky * 0.15f, T(new Color(1f, 0.90f, 0.55f)));

        // Meadow: the disc below a chord, with two soft hills on it.
        DrawDiscSegment(p, c, sky, 0.18f, T(HillFar));
        p.FillEllipse(c + new Vector2(-sky * 0.40f, sky * 0.22f), sky * 0.52f, sky * 0.16f, T(HillFar));
        // This chord is lower than the far hill's, so a band of the far colour stays visible
        // between depths 0.18 and 0.42.
        DrawDiscSegment(p, c, sky, 0.42f, T(HillNear));
        // Seven flowers run from x = −0.55 to 0.53 of the sky radius. The sine only varies their
        // height between 0.55 and 0.65, which keeps them below the near chord and inside the disc.
        for (int i = 0; i < 7; i++)
        {
            float x = -0.55f + i * 0.18f;
            var fc = c + new Vector2(sky * x, sky * (0.60f + 0.05f * MathF.Sin(i * 2.1f)));
            p.FillCircle(fc, sky * 0.028f, T(i % 2 == 0 ? new Color(1f, 1f, 0.95f) : new Color(1f, 0.72f, 0.80f)));
            p.FillCircle(fc, sky * 0.011f, T(Beak));
        }

        // The kestrel chick: round body, cream belly, wings, big eyes, the kestrel's dark cheek stripe.
        var body = c + new Vector2(0, sky * 0.12f);
        // The chick's parts are placed from body and sized in multiples of b, so changing these
        // two moves or resizes the whole bird.
        float b = sky * 0.42f;
        p.FillEllipse(body + new Vector2(0, b * 0.92f), b * 0.85f, b * 0.16f, T(new Color(0.15f, 0.30f, 0.12f, 0.45f)));
        // The base of this triangle lies inside the body disc drawn next, so only its tip shows
        // below.
        p.FillTriangle(body + new Vector2(-b * 0.18f, b * 0.62f), body + new Vector2(b * 0.18f, b * 0.62f), body + new Vector2(0, b * 1.05f), T(RustDark));
        // Slightly larger than the rust disc that follows; the uncovered rim of 0.06 × b becomes
        // the outline.
        p.FillCircle(body, b * 1.02f, T(Ink));
        p.FillCircle(body, b * 0.96f, T(Rust));
        p.FillEllipse(body + new Vector2(0, b * 0.30f), b * 0.62f, b * 0.58f, T(Cream));
        // The remainder term is 1 only for the middle speck, which therefore sits lower (0.42 × b
        // against 0.30 × b).
        for (int i = 0; i < 3; i++)
            p.FillEllipse(body + new Vector2((i - 1) * b * 0.24f, b * (0.30f + 0.12f * (i % 2))), b * 0.05f, b * 0.035f, T(RustDark));
        // Wings.
        p.FillEllipse(body + new Vector2(-b * 0.90f, b * 0.15f), b * 0.30f, b * 0.46f, T(RustDark));
        p.FillEllipse(body + new Vector2(b * 0.90f, b * 0.15f), b * 0.30f, b * 0.46f, T(RustDark));
        p.FillEllipse(body + new Vector2(-b * 0.88f, b * 0.10f), b * 0.20f, b * 0.34f, T(Rust));
        p.FillEllipse(body + new Vector2(b * 0.88f, b * 0.10f), b * 0.20f, b * 0.34f, T(Rust));
        // Head tuft.
        p.FillTriangle(body + new Vector2(-b * 0.16f, -b * 0.88f), body + new Vector2(b * 0.10f, -b * 0.92f), body + new Vector2(-b * 0.05f, -b * 1.22f), T(RustDark));
        p.FillTriangle(body + new Vector2(b * 0.02f, -b * 0.90f), body + new Vector2(b * 0.26f, -b * 0.84f), body + new Vector2(b * 0.22f, -b * 1.10f), T(Rust));
        // Cheek stripes and blush.
        p.FillEllipse(body + new Vector2(-b * 0.40f, -b * 0.05f), b * 0.07f, b * 0.20f, T(Ink));
        p.FillEllipse(body + new Vector2(b * 0.40f, -b * 0.05f), b * 0.07f, b * 0.20f, T(Ink));
        p.FillEllipse(body + new Vector2(-b * 0.56f, b * 0.10f), b * 0.12f, b * 0.07f, T(new Color(1f, 0.55f, 0.50f, 0.6f)));
        p.FillEllipse(body + new Vector2(b * 0.56f, b * 0.10f), b * 0.12f, b * 0.07f, T(new Color(1f, 0.55f, 0.50f, 0.6f)));
        // Eyes with highlights.
        for (int side = -1; side <= 1; side += 2)
        {
            var eye = body + new Vector2(side * b * 0.30f, -b * 0.30f);
            p.FillCircle(eye, b * 0.19f, T(Color.White));
            // The pupil's shift is multiplied by side, so the eyes mirror each other. The
            // highlight's shift is not, so both eyes catch the light on the same upper-left side.
            p.FillCircle(eye + new Vector2(side * b * 0.02f, b * 0.02f), b * 0.13f, T(Ink));
            p.FillCircle(eye + new Vector2(-b * 0.04f, -b * 0.05f), b * 0.05f, T(Color.White));
        }
        // Beak.
        p.FillTriangle(body + new Vector2(-b * 0.12f, -b * 0.12f), body + new Vector2(b * 0.12f, -b * 0.12f), body + new Vector2(0, b * 0.08f), T(Beak));
        // Shares the beak's top edge but ends higher, leaving the darker colour visible as the
        // lower part.
        p.FillTriangle(body + new Vector2(-b * 0.12f, -b * 0.12f), body + new Vector2(b * 0.12f, -b * 0.12f), body + new Vector2(0, -b * 0.04f), T(new Color(1f, 0.88f, 0.45f)));

        // Sparkles and the rim's shine.
        DrawSparkle(p, c + new Vector2(-sky * 0.62f, -sky * 0.38f), sky * 0.09f, T(Color.White));
        DrawSparkle(p, c + new Vector2(-sky * 0.40f, -sky * 0.62f), sky * 0.05f, T(Color.White));
        DrawSparkle(p, c + new Vector2(sky * 0.70f, sky * 0.05f), sky * 0.06f, T(new Color(1f, 0.97f, 0.80f)));
        // Lies on the brown band between the gold disc's edge at 0.93 × R and the outer edge at R.
        p.FillRing(c, R * 0.95f, R * 0.99f, 200f, 250f, T(new Color(1f, 0.92f, 0.75f, 0.45f)));
    }

    /// <summary>The part of a disc below a horizontal chord at <paramref name="depth"/> × radius below the centre.</summary>
    private static void DrawDiscSegment(IPainter p, Vector2 c, float radius, float depth, Color color)
    {
        Span<Vector2> pts = stackalloc Vector2[26];
        // The angle at which the circle meets the chord, since a point's height is sin(a) ×
        // radius. Depth 0.18 gives about 10.4 degrees, so the arc runs from there to 169.6. The
        // clamp matters because Asin returns NaN outside −1 to 1.
        float a0 = MathF.Asin(Math.Clamp(depth, -1f, 1f));
        // From the chord's right end round the bottom to its left end (screen y is down).
        for (int i = 0; i < pts.Length; i++)
        {
            // Dividing by the count less one puts the last point exactly on the chord's left end;
            // the polygon's closing edge then forms the chord.
            float a = a0 + (MathF.PI - 2 * a0) * i / (pts.Length - 1);
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        p.FillPolygon(pts, color);
    }

    /// <summary>
    /// Four thin triangles whose bases cross at the centre make a four-pointed star; size is the
    /// distance from centre to tip.
    /// </summary>
    private static void DrawSparkle(IPainter p, Vector2 c, float size, Color color)
    {
        float w = size * 0.28f;
        p.FillTriangle(c + new Vector2(0, -size), c + new Vector2(w, 0), c + new Vector2(-w, 0), color);
        p.FillTriangle(c + new Vector2(0, size), c + new Vector2(w, 0), c + new Vector2(-w, 0), color);
        p.FillTriangle(c + new Vector2(-size, 0), c + new Vector2(0, w), c + new Vector2(0, -w), color);
        p.FillTriangle(c + new Vector2(size, 0), c + new Vector2(0, w), c + new Vector2(0, -w), color);
    }

    private static void DrawBackdrop(IPainter p, RectF r, Color tint)
    {
        Color T(Color col) => col * tint;
        p.FillRectGradient(new RectF(r.X, r.Y, r.Width, r.Height * 0.62f), T(new Color(0.47f, 0.74f, 0.90f)), T(new Color(0.99f, 0.88f, 0.72f)));
        // Continues the gradient's bottom colour down to the rectangle's end. It starts one pixel
        // early and is one pixel taller, so rounding cannot open a seam between the two.
        p.FillRect(new RectF(r.X, r.Y + r.Height * 0.62f - 1, r.Width, r.Height * 0.38f + 1), T(new Color(0.99f, 0.88f, 0.72f)));
        // Sun glow.
        var sun = new Vector2(r.X + r.Width * 0.72f, r.Y + r.Height * 0.22f);
        // The radius falls from 0.34 to 0.10 of the width while alpha rises from 0.10 to 0.30, so
        // the overlapping discs brighten towards the centre.
        for (int i = 0; i < 5; i++) p.FillCircle(sun, r.Width * (0.34f - i * 0.06f), T(new Color(1f, 0.96f, 0.80f, 0.10f + i * 0.05f)));
        // Clouds.
        DrawCloud(p, new Vector2(r.X + r.Width * 0.22f, r.Y + r.Height * 0.14f), r.Width * 0.10f, T(new Color(1f, 1f, 1f, 0.85f)));
        DrawCloud(p, new Vector2(r.X + r.Width * 0.84f, r.Y + r.Height * 0.36f), r.Width * 0.07f, T(new Color(1f, 1f, 1f, 0.7f)));
        // Rolling hills, far to near.
        float w = r.Width;
        p.FillEllipse(new Vector2(r.X + w * 0.15f, r.Y + r.Height * 0.74f), w * 0.75f, r.Height * 0.16f, T(new Color(0.58f, 0.80f, 0.50f)));
        p.FillEllipse(new Vector2(r.X + w * 0.95f, r.Y + r.Height * 0.76f), w * 0.70f, r.Height * 0.15f, T(new Color(0.52f, 0.77f, 0.44f)));
        p.FillEllipse(new Vector2(r.X + w * 0.45f, r.Y + r.Height * 0.90f), w * 0.95f, r.Height * 0.18f, T(HillFar));
        // Fills the bottom tenth, including the corners where the ellipse above curves away.
        p.FillRect(new RectF(r.X, r.Y + r.Height * 0.90f, w, r.Height * 0.10f), T(HillFar));
        // Both near hills are centred below the rectangle's bottom edge, so just their upper parts
        // show within it; nothing here clips the rest.
        p.FillEllipse(new Vector2(r.X + w * 0.10f, r.Y + r.Height * 1.02f), w * 0.70f, r.Height * 0.12f, T(HillNear));
        p.FillEllipse(new Vector2(r.X + w * 0.95f, r.Y + r.Height * 1.04f), w * 0.65f, r.Height * 0.12f, T(HillNear));
        // A scatter of flowers on the near hills.
        uint h = 2166136261u;
        for (int i = 0; i < 26; i++)
        {
            // Hashing the index from a fixed seed, rather than using a random source, keeps the
            // flowers still from frame to frame. The product must wrap at 32 bits, so a checked
            // context would throw. Each value builds on the last: raising the count leaves earlier
            // flowers in place.
            h = (h ^ (uint)i) * 16777619u;
            // The low and high 16 bits give two separate fractions from 0 to 1.
            float fx = (h & 0xFFFF) / 65535f, fy = ((h >> 16) & 0xFFFF) / 65535f;
            var fc = new Vector2(r.X + w * fx, r.Y + r.Height * (0.86f + fy * 0.13f));
            // Flowers lower on the screen are larger, which makes them look nearer: at a width of
            // 750 the radius goes from 6 to 10.5.
            float fr = w * (0.008f + 0.006f * fy);
            p.FillCircle(fc, fr, T(i % 3 == 0 ? new Color(1f, 0.74f, 0.82f) : i % 3 == 1 ? Color.White : new Color(1f, 0.90f, 0.45f)));
            p.FillCircle(fc, fr * 0.4f, T(Beak));
        }
    }

    /// <summary>
    /// A flat ellipse forms the base and two unequal circles, raised above its centre, form the
    /// puffs; s scales the whole cloud.
    /// </summary>
    private static void DrawCloud(IPainter p, Vector2 c, float s, Color color)
    {
        p.FillEllipse(c, s * 1.6f, s * 0.55f, color);
        p.FillCircle(c + new Vector2(-s * 0.55f, -s * 0.35f), s * 0.6f, color);
        p.FillCircle(c + new Vector2(s * 0.35f, -s * 0.50f), s * 0.75f, color);
    }
}
