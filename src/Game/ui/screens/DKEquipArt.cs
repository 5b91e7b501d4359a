/*
 * Draws the equipment card pictures as vector shapes and animates the light around a card. The
 * sprites of DKEquipArt hold drawing callbacks that take a painter, a rectangle and a tint; the
 * callbacks keep no state, so one static sprite can serve many cards at different sizes. Frame and
 * Thumbnail pick the picture for an item, while UIDKCardFx is a separate widget whose owner sets
 * strengths from outside. Its Update advances a private clock and its Draw turns that clock and
 * the strengths into rays, glow and burst, painted in that order so later layers cover earlier
 * ones.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The pictures of the equipment screens, drawn by code: a card frame per grade (plain for the low
/// grades, a gold trim from grade 4, studs at grade 5, gems and a double trim at grade 6), the back
/// of a card with its dragon crest, the equipped mark, the arrows and the info button.
/// </summary>
public static class DKEquipArt
{
    /// <summary>
    /// DrawFrame looks up DKGradeFrame and DKGradeRim at grade − 1, so raising this number needs a
    /// matching entry in both palettes.
    /// </summary>
    public const int Grades = 6;

    /// <summary>The frame of each grade (index grade − 1).</summary>
    public static readonly IReadOnlyList<Sprite> Frames = Enumerable.Range(1, Grades)
        .Select(g => new Sprite($"dk_frame_{g}", (p, r, t) => DrawFrame(p, r, t, g), new Vector2(138, 168))).ToArray();

    /// <summary>
    /// The 138 by 168 here is the same size DrawBack divides by, so at that size its scale is 1 and
    /// its measures are plain units.
    /// </summary>
    public static readonly Sprite CardBack = new("dk_card_back", DrawBack, new Vector2(138, 168));
    public static readonly Sprite EquippedMark = new("dk_equipped", DrawEquipped, new Vector2(48, 48));
    /// <summary>
    /// Both arrows share DrawArrow; the last argument is the direction, −1 for left and 1 for
    /// right.
    /// </summary>
    public static readonly Sprite LeftArrow = new("dk_arrow_left", (p, r, t) => DrawArrow(p, r, t, -1), new Vector2(72, 96));
    public static readonly Sprite RightArrow = new("dk_arrow_right", (p, r, t) => DrawArrow(p, r, t, 1), new Vector2(72, 96));
    public static readonly Sprite InfoIcon = new("dk_info", DrawInfo, new Vector2(64, 64));

    /// <summary>
    /// The picture "Thumbnail/{thumbnail}" of an item; a knight's look that has none yet gets its figure
    /// drawn by the creature art, kept under that name. None for a name that is neither.
    /// </summary>
    public static Sprite? Thumbnail(World world, string thumbnail)
    {
        // The same path serves the lookup and the registration below, which is how a drawn figure
        // is found again on a later call instead of being made anew.
        string path = CreatureCatalog.ThumbnailPath(thumbnail);
        if (world.Resources.LoadSprite(path) is { } sprite) return sprite;
        // A stored picture wins over a drawn one, and only knights go on to be drawn, so callers
        // must handle null for other names.
        if (!CreatureCatalog.IsKnight(thumbnail)) return null;
        sprite = CreatureArt.Thumbnail(thumbnail);
        world.Resources.RegisterSprite(sprite, path);
        return sprite;
    }

    /// <summary>The frame of a grade; grades outside 1..6 take the nearest.</summary>
    public static Sprite Frame(int grade) => Frames[Math.Clamp(grade, 1, Grades) - 1];

    /// <summary>
    /// Clamps to the length of the given list, not to Grades: with four colours, grade 6 takes the
    /// fourth and grade 0 the first. The list must not be empty, since Math.Clamp throws when its
    /// upper bound is below 1.
    /// </summary>
    public static Color GradeColor(IReadOnlyList<Color> byGrade, int grade) => byGrade[Math.Clamp(grade, 1, byGrade.Count) - 1];

    /// <summary>
    /// Multiplies a colour by the sprite's tint and sets the alpha explicitly to the product of
    /// both alphas, so a 0.8 trim under a half-transparent tint ends at 0.4. Colours pass through
    /// here so that the whole picture fades and tints together.
    /// </summary>
    private static Color T(Color c, Color tint) => (c * tint).WithAlpha(c.A * tint.A);

    /// <summary>
    /// Paints from back to front: rim, face, picture window, then the trims of higher grades. The
    /// grade must already lie in 1..6, because it indexes the palettes without a clamp.
    /// </summary>
    private static void DrawFrame(IPainter p, RectF r, Color tint, int grade)
    {
        // One scale for both axes, taken from the tighter one, keeps corners and borders even when
        // the rectangle is stretched: 69 by 168 gives 0.5, not 1.
        float u = MathF.Min(r.Width / 138f, r.Height / 168f);
        float radius = 18f * u;
        var fill = UIPalette.DKGradeFrame[grade - 1];
        var rim = UIPalette.DKGradeRim[grade - 1];
        p.FillRoundedRect(r, radius, T(rim, tint));
        var face = Inset(r, 4f * u);
        // The gradient rectangle has square corners, so it stops half a radius short of the face
        // at top and bottom. The two rounded caps below fill those ends in the gradient's own end
        // colours, which hides the joins.
        p.FillRectGradient(new RectF(face.X, face.Y + radius * 0.5f, face.Width, face.Height - radius), T(Color.Lerp(fill, Color.White, 0.18f), tint), T(fill, tint));
        p.FillRoundedRect(new RectF(face.X, face.Y, face.Width, radius * 1.4f), radius * 0.8f, T(Color.Lerp(fill, Color.White, 0.18f), tint));
        p.FillRoundedRect(new RectF(face.X, face.Bottom - radius * 1.4f, face.Width, radius * 1.4f), radius * 0.8f, T(fill, tint));
        // The window the picture sits in.
        var window = new RectF(face.X + 8f * u, face.Y + 8f * u, face.Width - 16f * u, face.Height - 46f * u);
        // The window starts 8 units inside the face but is 46 units shorter, so at full size it is
        // 114 high and leaves a 38 unit strip of plain face under it.
        p.FillRoundedRect(window, radius * 0.6f, T(Color.Lerp(fill, Color.Black, 0.35f).WithAlpha(0.55f), tint));
        p.FillRoundedRect(new RectF(window.X + 3f * u, window.Y + 3f * u, window.Width - 6f * u, window.Height * 0.45f), radius * 0.5f,
            T(Color.White.WithAlpha(0.12f), tint));
        // The grade tests add up instead of excluding each other: grade 6 passes all three and
        // gets trim, corners and crest.
        if (grade >= 4)
        {
            float th = (grade >= 6 ? 4f : 3f) * u;
            p.StrokeRoundedRect(Inset(r, 2f * u), radius, th, T(UIPalette.DKTrim, tint));
            if (grade >= 6) p.StrokeRoundedRect(Inset(r, 9f * u), radius * 0.7f, 2f * u, T(UIPalette.DKTrim.WithAlpha(0.8f), tint));
        }
        if (grade >= 5)
        {
            // Studs in the corners; gems at the top grade.
            float k = 11f * u;
            // Corner centres lie 11 units in from both edges, measured from the outer rectangle
            // and not from the face.
            Span<Vector2> corners = stackalloc Vector2[4]
            {
                new(r.X + k, r.Y + k), new(r.Right - k, r.Y + k), new(r.X + k, r.Bottom - k), new(r.Right - k, r.Bottom - k),
            };
            foreach (var c in corners)
            {
                if (grade >= 6) Gem(p, c, 8f * u, tint);
                else
                {
                    // This branch runs for grade 5 alone, so the fixed index 4 is that grade's own
                    // rim colour.
                    p.FillCircle(c, 6f * u, T(UIPalette.DKGradeRim[4], tint));
                    p.FillCircle(c, 4.5f * u, T(UIPalette.DKTrim, tint));
                }
            }
        }
        if (grade >= 6)
        {
            // A crest on the top edge.
            var top = new Vector2(r.Center.X, r.Y + 2f * u);
            // Drawn after the trim so that the triangle covers the line along the top edge; its
            // gem sits 5 units lower, inside the triangle.
            p.FillTriangle(top + new Vector2(-14f * u, 0), top + new Vector2(14f * u, 0), top + new Vector2(0, 14f * u), T(UIPalette.DKTrim, tint));
            Gem(p, top + new Vector2(0, 5f * u), 5f * u, tint);
        }
    }

    /// <summary>
    /// Two nested diamonds and a highlight around c, where s is the distance from centre to tip.
    /// With s = 8 the red core reaches 4.96 and the white dot sits up and to the left, since y
    /// grows downward.
    /// </summary>
    private static void Gem(IPainter p, Vector2 c, float s, Color tint)
    {
        Span<Vector2> d = stackalloc Vector2[4] { c + new Vector2(0, -s), c + new Vector2(s, 0), c + new Vector2(0, s), c + new Vector2(-s, 0) };
        p.FillPolygon(d, T(UIPalette.DKTrim, tint));
        float k = s * 0.62f;
        Span<Vector2> e = stackalloc Vector2[4] { c + new Vector2(0, -k), c + new Vector2(k, 0), c + new Vector2(0, k), c + new Vector2(-k, 0) };
        p.FillPolygon(e, T(Color.Hex("#FF4F7A"), tint));
        p.FillCircle(c + new Vector2(-k * 0.3f, -k * 0.3f), k * 0.28f, T(Color.White.WithAlpha(0.85f), tint));
    }

    /// <summary>
    /// Takes d off each side, so the size drops by twice d. There is no clamp; the insets used here
    /// are at most 10 scaled units, which leaves at least 118 of the 138 in width.
    /// </summary>
    private static RectF Inset(RectF r, float d) => new(r.X + d, r.Y + d, r.Width - 2 * d, r.Height - 2 * d);

    /// <summary>
    /// Builds the face the same way as DrawFrame, a gradient between two rounded caps, then lays
    /// the line and the crest over it.
    /// </summary>
    private static void DrawBack(IPainter p, RectF r, Color tint)
    {
        float u = MathF.Min(r.Width / 138f, r.Height / 168f);
        float radius = 18f * u;
        p.FillRoundedRect(r, radius, T(UIPalette.DKCardBackRim, tint));
        var face = Inset(r, 5f * u);
        p.FillRectGradient(new RectF(face.X, face.Y + radius * 0.5f, face.Width, face.Height - radius),
            T(Color.Lerp(UIPalette.DKCardBack, Color.White, 0.12f), tint), T(UIPalette.DKCardBack, tint));
        p.FillRoundedRect(new RectF(face.X, face.Y, face.Width, radius * 1.4f), radius * 0.8f, T(Color.Lerp(UIPalette.DKCardBack, Color.White, 0.12f), tint));
        p.FillRoundedRect(new RectF(face.X, face.Bottom - radius * 1.4f, face.Width, radius * 1.4f), radius * 0.8f, T(UIPalette.DKCardBack, tint));
        p.StrokeRoundedRect(Inset(r, 10f * u), radius * 0.6f, 2.5f * u, T(UIPalette.DKCardBackCrest.WithAlpha(0.8f), tint));
        // The crest: a shield with a dragon's head (two horns and a wing-like pair of swoops).
        var c = r.Center;
        float s = 30f * u;
        Span<Vector2> shield = stackalloc Vector2[6]
        {
            c + new Vector2(-s, -s * 1.1f), c + new Vector2(s, -s * 1.1f), c + new Vector2(s, s * 0.2f),
            c + new Vector2(s * 0.5f, s * 0.9f), c + new Vector2(0, s * 1.25f), c + new Vector2(-s, s * 0.2f),
        };
        p.FillPolygon(shield, T(UIPalette.DKCardBackCrest, tint));
        // Reuses the same points, pulled toward the centre to 78%, so the second fill leaves a
        // border of the first showing. The outer shield must be filled before this loop overwrites
        // it.
        for (int i = 0; i < shield.Length; i++) shield[i] = c + (shield[i] - c) * 0.78f;
        p.FillPolygon(shield, T(UIPalette.DKCardBackRim, tint));
        var crest = UIPalette.DKCardBackCrest;
        p.FillCircle(c + new Vector2(0, 0), s * 0.32f, T(crest, tint));
        p.FillTriangle(c + new Vector2(-s * 0.3f, -s * 0.15f), c + new Vector2(-s * 0.12f, -s * 0.3f), c + new Vector2(-s * 0.5f, -s * 0.75f), T(crest, tint));
        p.FillTriangle(c + new Vector2(s * 0.3f, -s * 0.15f), c + new Vector2(s * 0.12f, -s * 0.3f), c + new Vector2(s * 0.5f, -s * 0.75f), T(crest, tint));
        p.FillTriangle(c + new Vector2(-s * 0.2f, s * 0.2f), c + new Vector2(s * 0.2f, s * 0.2f), c + new Vector2(0, s * 0.75f), T(crest, tint));
        // The eyes use the rim colour, the same as the shield's inside, so they look like holes in
        // the head and must come after it.
        p.FillCircle(c + new Vector2(-s * 0.12f, -s * 0.02f), s * 0.07f, T(UIPalette.DKCardBackRim, tint));
        p.FillCircle(c + new Vector2(s * 0.12f, -s * 0.02f), s * 0.07f, T(UIPalette.DKCardBackRim, tint));
        // Little stars round the crest.
        MainIcons.Star(p, new Vector2(r.X + 26f * u, r.Y + 28f * u), 7f * u, 3f * u, T(crest.WithAlpha(0.8f), tint));
        MainIcons.Star(p, new Vector2(r.Right - 26f * u, r.Bottom - 28f * u), 7f * u, 3f * u, T(crest.WithAlpha(0.8f), tint));
    }

    /// <summary>
    /// A tick on a green disc. The darker disc is shifted down by 8% of the radius and shows as a
    /// lower edge.
    /// </summary>
    private static void DrawEquipped(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float rad = MathF.Min(r.Width, r.Height) * 0.5f;
        p.FillCircle(c + new Vector2(0, rad * 0.08f), rad, T(Color.Hex("#1E7A3A"), tint));
        p.FillCircle(c, rad * 0.9f, T(Color.Hex("#3CCB5F"), tint));
        p.StrokeCircle(c, rad * 0.9f, MathF.Max(1.5f, rad * 0.12f), T(Color.White, tint));
        // The minimums keep the strokes visible on small marks: at 48 units the tick is 5.28
        // thick, and it stops shrinking at 2.
        float k = rad * 0.42f, th = MathF.Max(2f, rad * 0.22f);
        var a = c + new Vector2(-k, 0);
        var b = c + new Vector2(-k * 0.25f, k * 0.7f);
        var d = c + new Vector2(k, -k * 0.65f);
        p.Line(a, b, th, T(Color.White, tint));
        p.Line(b, d, th, T(Color.White, tint));
        // A dot as wide as the stroke rounds the elbow where the two lines meet.
        p.FillCircle(b, th * 0.5f, T(Color.White, tint));
    }

    /// <summary>
    /// Mirrors the shape by multiplying x offsets by dir, which must be −1 or 1. At 72 by 96 the
    /// tip lies 27.36 from the centre and the back edge 19.15 on the other side.
    /// </summary>
    private static void DrawArrow(IPainter p, RectF r, Color tint, int dir)
    {
        var c = r.Center;
        float w = r.Width * 0.38f, h = r.Height * 0.36f;
        var tip = c + new Vector2(dir * w, 0);
        var top = c + new Vector2(-dir * w * 0.7f, -h);
        var bottom = c + new Vector2(-dir * w * 0.7f, h);
        var shade = new Vector2(0, r.Height * 0.05f);
        p.FillTriangle(tip + shade, top + shade, bottom + shade, T(UIPalette.HeaderOutline, tint));
        p.FillTriangle(tip, top, bottom, T(UIPalette.HeaderFill, tint));
        // The shine is the same triangle shrunk to 60% about the rectangle's centre.
        p.FillTriangle(c + (tip - c) * 0.6f, c + (top - c) * 0.6f, c + (bottom - c) * 0.6f, T(UIPalette.HeaderShine, tint));
    }

    /// <summary>
    /// The letter is a dot above a rounded bar, placed as fractions of the radius so it scales with
    /// the disc.
    /// </summary>
    private static void DrawInfo(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float rad = MathF.Min(r.Width, r.Height) * 0.5f;
        p.FillCircle(c + new Vector2(0, rad * 0.1f), rad, T(Color.Hex("#1F5FA8"), tint));
        p.FillCircle(c, rad * 0.9f, T(Color.Hex("#4A9CF0"), tint));
        p.FillCircle(c + new Vector2(0, -rad * 0.42f), rad * 0.14f, T(Color.White, tint));
        p.FillRoundedRect(new RectF(c.X - rad * 0.12f, c.Y - rad * 0.18f, rad * 0.24f, rad * 0.7f), rad * 0.1f, T(Color.White, tint));
    }
}

/// <summary>
/// The light of a card: a soft glow round it, rays turning behind it, a ring and sparks bursting out
/// of it, and a white flash over it. The card's animation states set the strengths each frame; a
/// card that has settled on a high grade keeps a gentle glow of its own (<see cref="Ambient"/>).
/// </summary>
public sealed class UIDKCardFx : Widget
{
    /// <summary>
    /// Also colours the burst's ring and sparks, even while AmbientColor has the glow and rays.
    /// </summary>
    public Color GlowColor { get; set; } = Color.White;
    /// <summary>0..1 strengths of the glow and the rays.</summary>
    public float Glow { get; set; }
    /// <summary>
    /// Above 1 the rays keep growing longer, but their opacity stops rising.
    /// </summary>
    public float Rays { get; set; }
    /// <summary>Progress of the burst, 0 (none) to 1 (faded out).</summary>
    public float Burst { get; set; }
    /// <summary>How many sparks a burst throws.</summary>
    public int Sparks { get; set; } = 14;
    /// <summary>The resting glow of a settled card (0 for none).</summary>
    public float Ambient { get; set; }
    /// <summary>
    /// Used for the glow and rays only while Ambient is greater than Glow.
    /// </summary>
    public Color AmbientColor { get; set; } = Color.White;
    /// <summary>When set, the light stays inside where this widget was drawn (the stage the card stands on).</summary>
    public Widget? ClipTo { get; set; }

    /// <summary>
    /// Seconds of unscaled time, so the rays turn and the resting glow pulses whatever the game's
    /// time scale.
    /// </summary>
    private float m_time;

    /// <summary>
    /// The light reaches beyond the card, so it must not catch presses meant for what lies under
    /// it.
    /// </summary>
    public UIDKCardFx() { RaycastTarget = false; }

    protected override void Update() => m_time += World.Clock.UnscaledDeltaTime;

    public override void Draw(IPainter painter, RectF rect, float alpha)
    {
        if (alpha <= 0.01f) return;
        // A clip widget that is gone, or has no drawn width yet, means no clipping, so the light
        // still shows. The result is kept in one flag so that push and pop stay paired.
        bool clip = ClipTo is { IsAlive: true } && ClipTo.LastScreenRect.Width > 0;
        if (clip) painter.PushClip(ClipTo!.LastScreenRect);
        DrawLight(painter, rect, alpha);
        if (clip) painter.PopClip();
    }

    private void DrawLight(IPainter painter, RectF rect, float alpha)
    {
        var c = rect.Center;
        float size = MathF.Min(rect.Width, rect.Height);
        // The sine moves the resting glow between 50% and 100% of Ambient, about every 2.4
        // seconds, and Glow takes over when stronger.
        float glow = MathF.Max(Glow, Ambient * (0.75f + 0.25f * MathF.Sin(m_time * 2.6f)));
        // Compares with the full Ambient, not the pulsing value, so the colour does not flicker.
        // With Glow 0.6 and Ambient 0.8 it stays AmbientColor even when the pulse dips to 0.4.
        var glowColor = Glow >= Ambient ? GlowColor : AmbientColor;
        bool drew = false;
        if (Rays > 0.01f || Ambient > 0.5f)
        {
            // A settled card above 0.5 gets rays of at least 0.35 without anyone setting Rays.
            float rays = MathF.Max(Rays, Ambient > 0.5f ? 0.35f : 0f);
            const int n = 12;
            float len = size * (0.75f + 0.35f * rays);
            float turn = m_time * 0.6f;
            for (int i = 0; i < n; i++)
            {
                // Twelve rays stand 30 degrees apart, each about 10 degrees wide, and the set
                // turns once in roughly 10.5 seconds.
                float a = turn + i * MathF.Tau / n;
                float half = 0.09f;
                var d1 = new Vector2(MathF.Cos(a - half), MathF.Sin(a - half));
                var d2 = new Vector2(MathF.Cos(a + half), MathF.Sin(a + half));
                painter.FillTriangle(c, c + d1 * len, c + d2 * len, glowColor.WithAlpha(alpha * 0.3f * MathF.Min(1f, rays)));
            }
            drew = true;
        }
        if (glow > 0.01f)
        {
            // Goes from the widest, faintest layer to the tightest, strongest one: the last factor
            // is 0.15 at i = 4 and 0.9 at i = 1. The overlap builds a soft falloff toward the
            // card.
            for (int i = 4; i >= 1; i--)
            {
                float k = i / 4f;
                painter.FillRoundedRect(Grow(rect, size * 0.22f * k * (0.6f + 0.4f * glow)), size * (0.12f + 0.2f * k),
                    glowColor.WithAlpha(alpha * MathF.Min(1f, glow) * 0.32f * (1.15f - k)));
            }
            drew = true;
        }
        // Both ends are excluded, so a burst may be left at 0 or 1 and paints nothing.
        if (Burst > 0f && Burst < 1f)
        {
            float t = Burst;
            float ring = size * (0.3f + 1.1f * Easing.Evaluate(Ease.OutQuad, t));
            float fade = 1f - t;
            painter.StrokeCircle(c, ring, MathF.Max(1.5f, size * 0.05f * fade), GlowColor.WithAlpha(alpha * fade * 0.9f));
            // The flash fades with the square of what remains, so at half way it is down to a
            // quarter while the ring is at half.
            painter.FillCircle(c, ring * 0.55f, Color.White.WithAlpha(alpha * fade * fade * 0.45f));
            for (int i = 0; i < Sparks; i++)
            {
                // The extra 0.37 radians per spark breaks up the even spacing. With Sparks at 0
                // the loop never runs, so nothing divides by zero.
                float a = i * MathF.Tau / Sparks + i * 0.37f;
                // The remainder by 3 sorts sparks into three groups that end 1.25, 1.6 and 1.95
                // card sizes from the centre.
                float dist = size * (0.35f + (0.9f + 0.35f * (i % 3)) * Easing.Evaluate(Ease.OutCubic, t));
                var pos = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * dist;
                float s = size * (0.07f + 0.03f * (i % 2)) * fade;
                MainIcons.Star(painter, pos, s, s * 0.42f, (i % 3 == 0 ? Color.White : GlowColor).WithAlpha(alpha * fade), t * 200f + i * 20f);
            }
            drew = true;
        }
        // Records the light only when a layer was painted, with the card's rectangle and not the
        // wider area the light covers.
        if (drew) World.ScreenRecord.AddImage("cardlight", rect, glowColor.WithAlpha(alpha * MathF.Max(glow, Rays)), GameObject);
    }

    private static RectF Grow(RectF r, float d) => new(r.X - d, r.Y - d, r.Width + 2 * d, r.Height + 2 * d);
}
