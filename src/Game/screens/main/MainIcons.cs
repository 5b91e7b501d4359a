/*
 * Paints small vector icons from circles, rings, polygons and lines, and publishes them as static
 * sprites. A sprite field pairs a name and a size with a draw method that receives a painter, a
 * rectangle and a tint. The draw methods take their centre and scale from that rectangle, give up
 * when the scale is below 1, and then paint from back to front, so the order of the calls decides
 * what stays visible. Positions and radii are fractions of the scale, which keeps the proportions
 * at different sizes. No state is kept between calls, so icons can be drawn in whatever order the
 * caller likes.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The main screen's pictures, drawn by code: the gold coin, the jewel, the population paw, the attack
/// sword, the summon, special-summon, auto, double-summon and call symbols, the padlock, the infinity
/// mark, the free-gift mark, the reward icons and the red badge dot. Each draws into any rectangle,
/// tinted, without allocating.
/// </summary>
public static class MainIcons
{
    /// <summary>
    /// The size given here does not enter the shapes: the draw methods measure only the rectangle
    /// they are handed, so resizing an icon needs no change to its drawing code.
    /// </summary>
    public static readonly Sprite Gold = new("icon_gold", DrawGold, new Vector2(84, 84));
    public static readonly Sprite Jewel = new("icon_jewel", DrawJewel, new Vector2(84, 84));
    public static readonly Sprite Paw = new("icon_paw", DrawPaw, new Vector2(84, 84));
    public static readonly Sprite Sword = new("icon_sword", DrawSword, new Vector2(84, 84));
    public static readonly Sprite Summon = new("icon_summon", DrawSummon, new Vector2(120, 120));
    public static readonly Sprite Special = new("icon_special", DrawSpecial, new Vector2(96, 96));
    public static readonly Sprite Auto = new("icon_auto", DrawAuto, new Vector2(96, 96));
    public static readonly Sprite Double = new("icon_double", DrawDouble, new Vector2(96, 96));
    public static readonly Sprite Call = new("icon_call", DrawCall, new Vector2(96, 96));
    public static readonly Sprite Lock = new("icon_lock", DrawLock, new Vector2(64, 64));
    /// <summary>
    /// The one sprite here with unequal sides; its draw method therefore looks at height and width
    /// separately instead of calling Size.
    /// </summary>
    public static readonly Sprite Infinity = new("icon_infinity", DrawInfinity, new Vector2(56, 32));
    public static readonly Sprite Gift = new("icon_gift", DrawGift, new Vector2(56, 56));
    public static readonly Sprite Fireball = new("icon_fireball", DrawFireball, new Vector2(84, 84));
    public static readonly Sprite Clock = new("icon_clock", DrawClock, new Vector2(84, 84));
    public static readonly Sprite Ticket = new("icon_ticket", DrawTicket, new Vector2(84, 84));
    public static readonly Sprite RedDot = new("icon_reddot", DrawRedDot, new Vector2(34, 34));
    public static readonly Sprite Sparkle = new("icon_sparkle", DrawSparkle, new Vector2(40, 40));
    public static readonly Sprite Rays = new("icon_rays", DrawRays, new Vector2(400, 400));

    /// <summary>Icons of the reward types in the order of their numbers (entry type − 1): jewel, gold,
    /// special summon, fireball, play time, equipment ticket.</summary>
    public static List<Sprite?> RewardIcons() => new() { Jewel, Gold, Special, Fireball, Clock, Ticket };

    // ---- Helpers ---------------------------------------------------------------------------

    private static Color T(Color c, Color tint) => c * tint;
    /// <summary>
    /// Half the shorter side, which is the unit for nearly all the shapes. A 100 by 84 rectangle
    /// gives 42, so an icon keeps its proportions and stays centred in a rectangle that is not
    /// square.
    /// </summary>
    private static float Size(RectF r) => MathF.Min(r.Width, r.Height) * 0.5f;
    /// <summary>
    /// Turns icon coordinates into painter coordinates: (0, 0) is the centre, 1 is one scale unit,
    /// and y grows downward. With s = 42, the point (0.5, -0.5) lands 21 to the right of the centre
    /// and 21 above it.
    /// </summary>
    private static Vector2 P(Vector2 c, float s, float x, float y) => new(c.X + x * s, c.Y + y * s);

    /// <summary>A point of a shape turned by <paramref name="cos"/>/<paramref name="sin"/> about the centre.</summary>
    private static Vector2 R(Vector2 c, float s, float x, float y, float cos, float sin) =>
        new(c.X + (x * cos - y * sin) * s, c.Y + (x * sin + y * cos) * s);

    /// <summary>
    /// The corners must follow the outline in order, and the shape must be convex, because they go
    /// to FillPolygon as they come; swapping two neighbours would make the outline cross itself.
    /// </summary>
    private static void Quad(IPainter p, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color col)
    {
        // The corners live on the stack, so drawing a quad every frame creates no garbage for the
        // collector.
        Span<Vector2> q = stackalloc Vector2[4];
        q[0] = a; q[1] = b; q[2] = c; q[3] = d;
        p.FillPolygon(q, col);
    }

    /// <summary>A five-pointed star: a pentagon and five tips (the painter fills convex shapes).</summary>
    public static void Star(IPainter p, Vector2 c, float outer, float inner, Color col, float turnDeg = 0f)
    {
        Span<Vector2> pent = stackalloc Vector2[5];
        Span<Vector2> tips = stackalloc Vector2[5];
        for (int i = 0; i < 5; i++)
        {
            // Angles grow clockwise because y points down, so -90 puts the first tip straight up
            // when turnDeg is 0. The tips follow every 72 degrees.
            float a = (turnDeg - 90f + i * 72f) * MathF.PI / 180f;
            // The inner corners sit halfway between two tips, 36 degrees on: tip 0 is at -90 and
            // inner corner 0 at -54.
            float b = a + 36f * MathF.PI / 180f;
            tips[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outer;
            pent[i] = c + new Vector2(MathF.Cos(b), MathF.Sin(b)) * inner;
        }
        p.FillPolygon(pent, col);
        // Tip i stands on the pentagon side between the inner corner after it and the one before
        // it. Adding 4 modulo 5 steps back by one without going negative: tip 0 uses corners 0 and
        // 4, which lie at -54 and -126 degrees.
        for (int i = 0; i < 5; i++) p.FillTriangle(tips[i], pent[i], pent[(i + 4) % 5], col);
    }

    /// <summary>A four-pointed twinkle.</summary>
    public static void Twinkle(IPainter p, Vector2 c, float r, Color col)
    {
        // Half the thickness of an arm at the centre; a larger factor makes the twinkle look more
        // like a plain diamond.
        float w = r * 0.28f;
        // An upright and a lying diamond make the cross. Both cover the middle, so a translucent
        // colour comes out denser there than in the points.
        Quad(p, c + new Vector2(0, -r), c + new Vector2(w, 0), c + new Vector2(0, r), c + new Vector2(-w, 0), col);
        Quad(p, c + new Vector2(-r, 0), c + new Vector2(0, -w), c + new Vector2(r, 0), c + new Vector2(0, w), col);
    }

    // ---- Currencies ------------------------------------------------------------------------

    private static void DrawGold(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float s = Size(r);
        // A rectangle whose shorter side is under 2, or is zero or negative, draws nothing. The
        // same test guards the other icons, so none of them passes tiny or negative radii to the
        // painter.
        if (s < 1f) return;
        // The rim is larger than the coin and sits lower, so it shows as a thick lower edge. It
        // has to come first, since the later discs cover most of it.
        p.FillCircle(c + new Vector2(0, s * 0.07f), s * 0.96f, T(UIPalette.GoldCoinRim, tint));
        p.FillCircle(c, s * 0.92f, T(UIPalette.GoldCoinEdge, tint));
        p.FillCircle(c - new Vector2(0, s * 0.04f), s * 0.84f, T(UIPalette.GoldCoinFace, tint));
        p.FillRing(c - new Vector2(0, s * 0.04f), s * 0.6f, s * 0.68f, 0, 360, T(UIPalette.GoldCoinRing, tint));
        var sc = c - new Vector2(0, s * 0.02f);
        // The same star twice: the dark one is 0.05 s lower and only its lower fringe stays
        // visible, about 2 units at s = 42, which makes the star look raised.
        Star(p, sc + new Vector2(0, s * 0.05f), s * 0.42f, s * 0.19f, T(UIPalette.GoldCoinStarShade, tint));
        Star(p, sc, s * 0.42f, s * 0.19f, T(UIPalette.GoldCoinStar, tint));
        p.FillEllipse(c + new Vector2(-s * 0.36f, -s * 0.46f), s * 0.2f, s * 0.11f, T(Color.White.WithAlpha(0.55f), tint));
    }

    /// <summary>
    /// Open to the rest of the assembly, unlike most draw methods here, so code outside this class
    /// may paint the jewel directly; keep its signature and its tolerance of tiny rectangles.
    /// </summary>
    internal static void DrawJewel(IPainter p, RectF r, Color tint)
    {
        // The gem is moved down a little because its points reach 0.95 below this centre but only
        // 0.72 above it. The lower tip ends at 0.99 s, still inside a square rectangle.
        var c = r.Center + new Vector2(0, Size(r) * 0.04f);
        float s = Size(r);
        if (s < 1f) return;
        // Outline silhouette, then the facets.
        Span<Vector2> sil = stackalloc Vector2[5];
        // Clockwise from the top left corner. The facets painted later are slightly smaller, and
        // the strip of this shape they leave uncovered is the outline.
        sil[0] = P(c, s, -0.6f, -0.72f); sil[1] = P(c, s, 0.6f, -0.72f); sil[2] = P(c, s, 1.0f, -0.24f);
        sil[3] = P(c, s, 0f, 0.95f); sil[4] = P(c, s, -1.0f, -0.24f);
        p.FillPolygon(sil, T(UIPalette.JewelOutline, tint));
        Quad(p, P(c, s, -0.52f, -0.62f), P(c, s, 0.52f, -0.62f), P(c, s, 0.86f, -0.22f), P(c, s, -0.86f, -0.22f), T(UIPalette.JewelCrown, tint));
        Quad(p, P(c, s, -0.22f, -0.62f), P(c, s, 0.22f, -0.62f), P(c, s, 0.38f, -0.22f), P(c, s, -0.38f, -0.22f), T(UIPalette.JewelTable, tint));
        // The three lower facets share the corners at y = -0.22 with the crown and the table (x =
        // ±0.38 and ±0.86) and meet at (0, 0.8). Move a shared corner in every call that uses it,
        // or the outline colour shows through the gap.
        p.FillTriangle(P(c, s, -0.86f, -0.22f), P(c, s, -0.38f, -0.22f), P(c, s, 0f, 0.8f), T(UIPalette.JewelFacetLeft, tint));
        p.FillTriangle(P(c, s, -0.38f, -0.22f), P(c, s, 0.38f, -0.22f), P(c, s, 0f, 0.8f), T(UIPalette.JewelFacetMiddle, tint));
        p.FillTriangle(P(c, s, 0.38f, -0.22f), P(c, s, 0.86f, -0.22f), P(c, s, 0f, 0.8f), T(UIPalette.JewelFacetRight, tint));
        Twinkle(p, P(c, s, -0.42f, -0.42f), s * 0.26f, T(Color.White.WithAlpha(0.9f), tint));
    }

    // ---- Top-bar stats ---------------------------------------------------------------------

    /// <summary>The round badge behind a top-bar stat icon: a darker rim below, the face and a gloss.</summary>
    private static void StatBadge(IPainter p, Vector2 c, float s, Color rim, Color face, Color tint)
    {
        // Rim and face are used as given, so callers must have tinted them already; tint itself is
        // applied only to the gloss.
        p.FillCircle(c + new Vector2(0, s * 0.06f), s * 0.96f, rim);
        p.FillCircle(c, s * 0.92f, face);
        p.FillEllipse(c + new Vector2(-s * 0.3f, -s * 0.52f), s * 0.28f, s * 0.14f, T(Color.White.WithAlpha(0.3f), tint));
    }

    private static void DrawPaw(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float s = Size(r);
        if (s < 1f) return;
        StatBadge(p, c, s, T(UIPalette.PawBadgeRim, tint), T(UIPalette.PawBadgeFace, tint), tint);
        var paw = T(UIPalette.PawPrint, tint);
        var shade = T(UIPalette.PawBadgeRim, tint);
        // The first pass paints the whole print lower in the rim colour, the second paints it in
        // place. Doing both colours pad by pad would let the shadow of one pad fall on another
        // that is already finished.
        for (int pass = 0; pass < 2; pass++)
        {
            var col = pass == 0 ? shade : paw;
            var o = pass == 0 ? new Vector2(0, s * 0.05f) : Vector2.Zero;
            p.FillEllipse(c + o + new Vector2(0, s * 0.24f), s * 0.34f, s * 0.27f, col);
            p.FillCircle(c + o + new Vector2(-s * 0.43f, -s * 0.1f), s * 0.14f, col);
            p.FillCircle(c + o + new Vector2(-s * 0.17f, -s * 0.36f), s * 0.15f, col);
            p.FillCircle(c + o + new Vector2(s * 0.17f, -s * 0.36f), s * 0.15f, col);
            p.FillCircle(c + o + new Vector2(s * 0.43f, -s * 0.1f), s * 0.14f, col);
        }
    }

    private static void DrawSword(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float s = Size(r);
        if (s < 1f) return;
        StatBadge(p, c, s, T(UIPalette.SwordBadgeRim, tint), T(UIPalette.SwordBadgeFace, tint), tint);
        // Cosine and sine of 45 degrees are equal, so this one number serves as both. The sword is
        // described upright and turned clockwise by R: its tip (0, -0.68) lands near (0.48,
        // -0.48), at the upper right.
        float k = 0.7071f;
        // Reserved once, before the loop, because stack memory taken inside a loop is not given
        // back until the method returns.
        Span<Vector2> b = stackalloc Vector2[5];
        for (int pass = 0; pass < 2; pass++)
        {
            var o = pass == 0 ? new Vector2(0, s * 0.05f) : Vector2.Zero;
            var cc = c + o;
            // In the shadow pass the blade, edge, guard and grip share the rim colour, so the
            // parts merge into one silhouette; the second pass gives them their own colours.
            var blade = pass == 0 ? T(UIPalette.SwordBadgeRim, tint) : T(UIPalette.SwordBlade, tint);
            var edge = pass == 0 ? blade : T(UIPalette.SwordEdge, tint);
            var guard = pass == 0 ? blade : T(UIPalette.SwordGuard, tint);
            var grip = pass == 0 ? blade : T(UIPalette.SwordGrip, tint);
            b[0] = R(cc, s, -0.11f, 0.22f, k, k); b[1] = R(cc, s, -0.11f, -0.5f, k, k); b[2] = R(cc, s, 0f, -0.68f, k, k);
            b[3] = R(cc, s, 0.11f, -0.5f, k, k); b[4] = R(cc, s, 0.11f, 0.22f, k, k);
            p.FillPolygon(b, blade);
            // Covers only the half of the blade from its middle line to x = 0.11, which gives the
            // blade two tones. Its corners repeat those of the blade polygon and must change with
            // them.
            Quad(p, R(cc, s, 0f, -0.68f, k, k), R(cc, s, 0.11f, -0.5f, k, k), R(cc, s, 0.11f, 0.22f, k, k), R(cc, s, 0f, 0.22f, k, k), edge);
            Quad(p, R(cc, s, -0.36f, 0.2f, k, k), R(cc, s, 0.36f, 0.2f, k, k), R(cc, s, 0.36f, 0.32f, k, k), R(cc, s, -0.36f, 0.32f, k, k), guard);
            Quad(p, R(cc, s, -0.07f, 0.32f, k, k), R(cc, s, 0.07f, 0.32f, k, k), R(cc, s, 0.07f, 0.58f, k, k), R(cc, s, -0.07f, 0.58f, k, k), grip);
            p.FillCircle(R(cc, s, 0f, 0.64f, k, k), s * 0.1f, guard);
        }
    }

    // ---- Bottom-bar symbols (white, with a soft shade under them) ----------------------------

    private static void DrawSummon(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float s = Size(r);
        if (s < 1f) return;
        // An egg with spots, cracked open at the top by a little star.
        p.FillEllipse(c + new Vector2(0, s * 0.1f), s * 0.62f, s * 0.78f, T(UIPalette.SymbolShade, tint));
        // The shell is 0.02 s smaller than the shade and 0.06 s higher, so the shade shows mainly
        // as a crescent under the egg. Spots and gloss must follow the shell, or it would hide
        // them.
        p.FillEllipse(c + new Vector2(0, s * 0.04f), s * 0.6f, s * 0.76f, T(UIPalette.EggShell, tint));
        p.FillCircle(c + new Vector2(-s * 0.25f, s * 0.2f), s * 0.14f, T(UIPalette.EggSpot, tint));
        p.FillCircle(c + new Vector2(s * 0.28f, -s * 0.05f), s * 0.1f, T(UIPalette.EggSpot, tint));
        p.FillCircle(c + new Vector2(s * 0.08f, s * 0.46f), s * 0.09f, T(UIPalette.EggSpot, tint));
        p.FillEllipse(c + new Vector2(-s * 0.22f, -s * 0.38f), s * 0.14f, s * 0.2f, T(Color.White.WithAlpha(0.8f), tint));
        Twinkle(p, c + new Vector2(s * 0.5f, -s * 0.62f), s * 0.28f, T(UIPalette.EggSpark, tint));
    }

    private static void DrawSpecial(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float s = Size(r);
        if (s < 1f) return;
        // The shade star has the same size and lies 0.08 s lower, so it shows only under the main
        // star; the smaller core then brightens the middle.
        Star(p, c + new Vector2(0, s * 0.08f), s * 0.78f, s * 0.36f, T(UIPalette.SymbolShade, tint));
        Star(p, c, s * 0.78f, s * 0.36f, T(UIPalette.SpecialStar, tint));
        Star(p, c + new Vector2(0, s * 0.02f), s * 0.48f, s * 0.22f, T(UIPalette.SpecialStarCore, tint));
        Twinkle(p, c + new Vector2(-s * 0.72f, -s * 0.62f), s * 0.22f, T(Color.White, tint));
        Twinkle(p, c + new Vector2(s * 0.74f, s * 0.5f), s * 0.18f, T(Color.White, tint));
    }

    /// <summary>Two arrows chasing each other round a circle.</summary>
    private static void DrawAuto(IPainter p, RectF r, Color tint) => DrawAutoArrows(p, r, tint, 0f);

    /// <summary>The auto symbol turned by <paramref name="turnDeg"/> degrees (the running booster turns it).</summary>
    public static void DrawAutoArrows(IPainter p, RectF r, Color tint, float turnDeg)
    {
        var c = r.Center;
        float s = Size(r);
        if (s < 1f) return;
        for (int pass = 0; pass < 2; pass++)
        {
            var col = pass == 0 ? T(UIPalette.SymbolShade, tint) : T(Color.White, tint);
            // The shadow offset is not turned with the arrows, so the shade stays below the symbol
            // at every value of turnDeg.
            var cc = pass == 0 ? c + new Vector2(0, s * 0.07f) : c;
            float ri = s * 0.42f, ro = s * 0.66f;
            // Each arc spans 135 degrees and the two are 180 apart, which leaves two gaps of 45
            // degrees. An arrowhead reaches about 29 degrees into its gap, so it does not touch
            // the tail of the other arc.
            p.FillRing(cc, ri, ro, 200f + turnDeg, 335f + turnDeg, col);
            p.FillRing(cc, ri, ro, 20f + turnDeg, 155f + turnDeg, col);
            // Heads at the ends of the arcs (clockwise).
            Head(p, cc, s, 335f + turnDeg, col);
            Head(p, cc, s, 155f + turnDeg, col);
        }
    }

    private static void Head(IPainter p, Vector2 c, float s, float deg, Color col)
    {
        float a = deg * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // A quarter turn from the outward direction towards growing angles, which is clockwise on
        // screen. At 0 degrees the outward direction is right and the tangent points down.
        var tangent = new Vector2(-dir.Y, dir.X);
        // 0.54 is the middle of the ring's radii 0.42 and 0.66 in DrawAutoArrows; change them
        // together, or the head slips off its arc.
        var mid = c + dir * s * 0.54f;
        p.FillTriangle(mid + dir * s * 0.26f, mid - dir * s * 0.26f, mid + tangent * s * 0.3f, col);
    }

    /// <summary>A lightning bolt.</summary>
    private static void DrawDouble(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float s = Size(r);
        if (s < 1f) return;
        for (int pass = 0; pass < 2; pass++)
        {
            var col = pass == 0 ? T(UIPalette.SymbolShade, tint) : T(UIPalette.DoubleBolt, tint);
            var cc = pass == 0 ? c + new Vector2(0, s * 0.07f) : c;
            // The upper half ends at y = 0.04 and the lower one starts at -0.06. This overlap
            // joins them into one bolt without a seam, while the sideways step between them makes
            // the zigzag.
            Quad(p, P(cc, s, 0.22f, -0.86f), P(cc, s, 0.42f, -0.86f), P(cc, s, 0.08f, 0.04f), P(cc, s, -0.42f, 0.04f), col);
            Quad(p, P(cc, s, -0.08f, -0.06f), P(cc, s, 0.42f, -0.06f), P(cc, s, -0.22f, 0.88f), P(cc, s, -0.3f, 0.88f), col);
        }
        Twinkle(p, P(c, s, 0.62f, -0.5f), s * 0.2f, T(Color.White, tint));
    }

    /// <summary>A megaphone with sound waves.</summary>
    private static void DrawCall(IPainter p, RectF r, Color tint)
    {
        // Moved left to make room for the sound waves: the outer one reaches 0.62 beyond its own
        // centre at 0.42, so 1.04 - 0.12 = 0.92 s right of the middle, inside the rectangle.
        var c = r.Center - new Vector2(Size(r) * 0.12f, 0);
        float s = Size(r);
        if (s < 1f) return;
        for (int pass = 0; pass < 2; pass++)
        {
            var col = pass == 0 ? T(UIPalette.SymbolShade, tint) : T(Color.White, tint);
            var cc = pass == 0 ? c + new Vector2(0, s * 0.07f) : c;
            p.FillRoundedRect(new RectF(cc.X - s * 0.72f, cc.Y - s * 0.2f, s * 0.3f, s * 0.4f), s * 0.08f, col);
            // The cone widens from 0.22 to 0.6 on either side of the axis; it overlaps the box
            // behind it and the bar in front, so no gaps open between the parts.
            Quad(p, P(cc, s, -0.44f, -0.22f), P(cc, s, 0.3f, -0.6f), P(cc, s, 0.3f, 0.6f), P(cc, s, -0.44f, 0.22f), col);
            p.FillRoundedRect(new RectF(cc.X + s * 0.24f, cc.Y - s * 0.66f, s * 0.16f, s * 1.32f), s * 0.08f, col);
            Quad(p, P(cc, s, -0.36f, 0.18f), P(cc, s, -0.2f, 0.14f), P(cc, s, -0.12f, 0.5f), P(cc, s, -0.28f, 0.54f), col);
            // Angle 0 points right, so -40 to 40 is an arc facing away from the horn. Both waves
            // share a centre and differ only in radius.
            p.FillRing(cc + new Vector2(s * 0.42f, 0), s * 0.3f, s * 0.4f, -40f, 40f, col);
            p.FillRing(cc + new Vector2(s * 0.42f, 0), s * 0.52f, s * 0.62f, -40f, 40f, col);
        }
        // Painted after both passes, since the white cone would cover it otherwise.
        p.FillRoundedRect(new RectF(c.X - s * 0.02f, c.Y - s * 0.2f, s * 0.2f, s * 0.1f), s * 0.05f, T(UIPalette.CallMouth, tint));
    }

    // ---- Marks -------------------------------------------------------------------------------

    private static void DrawLock(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float s = Size(r);
        if (s < 1f) return;
        var shackle = T(UIPalette.PadlockShackle, tint);
        // From 180 to 360 degrees is the upper half of the ring. The shade is 0.02 s wider on both
        // sides than the shackle, which leaves a thin outline around the bow.
        p.FillRing(c + new Vector2(0, -s * 0.18f), s * 0.3f, s * 0.46f, 180f, 360f, T(UIPalette.PadlockShackleShade, tint));
        p.FillRing(c + new Vector2(0, -s * 0.2f), s * 0.32f, s * 0.44f, 180f, 360f, shackle);
        // The legs continue the ends of the bow: they are 0.12 s wide, like the ring between 0.32
        // and 0.44, and start at its centre height. They run on to y = 0.04, below the top of the
        // body at -0.06, and the body painted later hides their ends.
        p.FillRect(new RectF(c.X - s * 0.44f, c.Y - s * 0.2f, s * 0.12f, s * 0.24f), shackle);
        p.FillRect(new RectF(c.X + s * 0.32f, c.Y - s * 0.2f, s * 0.12f, s * 0.24f), shackle);
        var body = new RectF(c.X - s * 0.66f, c.Y - s * 0.06f, s * 1.32f, s * 0.98f);
        p.FillRoundedRect(new RectF(body.X, body.Y + s * 0.08f, body.Width, body.Height), s * 0.2f, T(UIPalette.PadlockBodyShade, tint));
        p.FillRoundedRect(body, s * 0.2f, T(UIPalette.PadlockBody, tint));
        p.FillRoundedRect(new RectF(body.X + s * 0.1f, body.Y + s * 0.08f, body.Width - s * 0.2f, s * 0.2f), s * 0.1f, T(Color.White.WithAlpha(0.4f), tint));
        p.FillCircle(c + new Vector2(0, s * 0.36f), s * 0.14f, T(UIPalette.PadlockKeyhole, tint));
        p.FillRect(new RectF(c.X - s * 0.05f, c.Y + s * 0.4f, s * 0.1f, s * 0.24f), T(UIPalette.PadlockKeyhole, tint));
    }

    private static void DrawInfinity(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float h = r.Height * 0.5f;
        if (h < 1f) return;
        // The smaller limit wins, so the loops fit both a flat and a narrow rectangle. For 56 by
        // 32 the height allows 12.48 and the width 12.32, so the radius is 12.32.
        float rad = MathF.Min(h * 0.78f, r.Width * 0.22f);
        // At least 1.5 thick, so the mark does not fade to a hairline when drawn small.
        float th = MathF.Max(1.5f, rad * 0.42f);
        var col = T(Color.White, tint);
        // The centres are 1.84 radii apart, less than two radii, so the loops cross in the middle
        // instead of merely touching.
        p.StrokeCircle(c + new Vector2(-rad * 0.92f, 0), rad, th, col);
        p.StrokeCircle(c + new Vector2(rad * 0.92f, 0), rad, th, col);
    }

    private static void DrawGift(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float s = Size(r);
        if (s < 1f) return;
        var box = new RectF(c.X - s * 0.7f, c.Y - s * 0.22f, s * 1.4f, s * 0.92f);
        p.FillRoundedRect(new RectF(box.X, box.Y + s * 0.08f, box.Width, box.Height), s * 0.14f, T(UIPalette.GiftShade, tint));
        p.FillRoundedRect(box, s * 0.14f, T(UIPalette.GiftBox, tint));
        // The lid is wider than the box and overlaps its top by 0.1 s. The ribbon comes afterwards
        // so that it crosses both, and the knot last so that it covers the inner ends of the bow.
        p.FillRoundedRect(new RectF(c.X - s * 0.82f, c.Y - s * 0.42f, s * 1.64f, s * 0.3f), s * 0.1f, T(UIPalette.GiftLid, tint));
        p.FillRect(new RectF(c.X - s * 0.14f, c.Y - s * 0.42f, s * 0.28f, s * 1.22f), T(UIPalette.GiftRibbon, tint));
        p.FillEllipse(c + new Vector2(-s * 0.3f, -s * 0.58f), s * 0.3f, s * 0.18f, T(UIPalette.GiftRibbon, tint));
        p.FillEllipse(c + new Vector2(s * 0.3f, -s * 0.58f), s * 0.3f, s * 0.18f, T(UIPalette.GiftRibbon, tint));
        p.FillCircle(c + new Vector2(0, -s * 0.52f), s * 0.14f, T(UIPalette.GiftKnot, tint));
    }

    private static void DrawRedDot(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float s = Size(r);
        if (s < 1f) return;
        p.FillCircle(c, s, T(Color.White, tint));
        // What remains of the white disc is a border of 0.22 s; in a 34 by 34 rectangle that is
        // 3.74 units around a red disc of radius 13.26.
        p.FillCircle(c, s * 0.78f, T(UIPalette.RedDot, tint));
        p.FillEllipse(c + new Vector2(-s * 0.2f, -s * 0.3f), s * 0.3f, s * 0.18f, T(Color.White.WithAlpha(0.6f), tint));
    }

    private static void DrawSparkle(IPainter p, RectF r, Color tint)
    {
        float s = Size(r);
        if (s < 1f) return;
        Twinkle(p, r.Center, s, T(Color.White, tint));
    }

    /// <summary>Soft light rays from the centre (behind a celebrated pet).</summary>
    private static void DrawRays(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float s = Size(r);
        if (s < 1f) return;
        const int rays = 12;
        var col = T(Color.White.WithAlpha(0.22f), tint);
        for (int i = 0; i < rays; i++)
        {
            float a0 = i * 360f / rays;
            // Each ray fills 45 percent of its share of the circle: with 12 rays, 13.5 degrees of
            // light and 16.5 of gap. The share follows the constant, so another count keeps the
            // same balance.
            p.FillRing(c, s * 0.1f, s, a0, a0 + 360f / rays * 0.45f, col);
        }
        // Both discs are translucent and lie over the rays, so the light builds up in steps
        // towards the middle; they also fill the hole of radius 0.1 s where the rays begin.
        p.FillCircle(c, s * 0.55f, T(Color.White.WithAlpha(0.18f), tint));
        p.FillCircle(c, s * 0.35f, T(Color.White.WithAlpha(0.2f), tint));
    }

    // ---- Reward icons ------------------------------------------------------------------------

    private static void DrawFireball(IPainter p, RectF r, Color tint)
    {
        // Lowered because the tallest flame rises a full unit above this centre; with the shift
        // its tip ends at 0.88 s above the middle of the rectangle.
        var c = r.Center + new Vector2(0, Size(r) * 0.12f);
        float s = Size(r);
        if (s < 1f) return;
        p.FillTriangle(P(c, s, -0.58f, -0.1f), P(c, s, 0.2f, -0.12f), P(c, s, 0.3f, -1.0f), T(UIPalette.FireballFlame, tint));
        p.FillTriangle(P(c, s, -0.62f, 0.1f), P(c, s, -0.1f, -0.2f), P(c, s, -0.72f, -0.7f), T(UIPalette.FireballFlame, tint));
        // The body goes over the bases of the flames, so only their tips stick out. The glow and
        // the core follow, smaller and lower each time, which puts the brightest spot near the
        // bottom.
        p.FillCircle(c, s * 0.62f, T(UIPalette.FireballBody, tint));
        p.FillTriangle(P(c, s, -0.34f, -0.1f), P(c, s, 0.24f, -0.1f), P(c, s, 0.1f, -0.72f), T(UIPalette.FireballGlow, tint));
        p.FillCircle(c + new Vector2(0, s * 0.06f), s * 0.4f, T(UIPalette.FireballGlow, tint));
        p.FillCircle(c + new Vector2(0, s * 0.14f), s * 0.2f, T(UIPalette.FireballCore, tint));
    }

    private static void DrawClock(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float s = Size(r);
        if (s < 1f) return;
        p.FillCircle(c + new Vector2(0, s * 0.06f), s * 0.92f, T(UIPalette.ClockRim, tint));
        p.FillCircle(c, s * 0.9f, T(UIPalette.ClockCase, tint));
        p.FillCircle(c, s * 0.7f, T(UIPalette.ClockDial, tint));
        var hand = T(UIPalette.ClockHands, tint);
        // The hands are part of a fixed picture and show no real time. Their width stops shrinking
        // at 1.5, which applies once s is below 12.5, a rectangle less than 25 across.
        p.Line(c, c + new Vector2(0, -s * 0.5f), MathF.Max(1.5f, s * 0.12f), hand);
        p.Line(c, c + new Vector2(s * 0.36f, s * 0.1f), MathF.Max(1.5f, s * 0.12f), hand);
        // The cap is wider than the hands, 0.2 s against 0.12 s at normal sizes, and hides the
        // place where their ends meet.
        p.FillCircle(c, s * 0.1f, hand);
    }

    private static void DrawTicket(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float s = Size(r);
        if (s < 1f) return;
        var body = new RectF(c.X - s * 0.9f, c.Y - s * 0.56f, s * 1.8f, s * 1.12f);
        p.FillRoundedRect(new RectF(body.X, body.Y + s * 0.08f, body.Width, body.Height), s * 0.16f, T(UIPalette.TicketShade, tint));
        p.FillRoundedRect(body, s * 0.16f, T(UIPalette.TicketBody, tint));
        // The inset keeps a margin of 0.12 s on all four sides, which leaves 0.44 s above and
        // below the centre, just enough for the star of radius 0.4 s.
        p.FillRoundedRect(new RectF(body.X + s * 0.12f, body.Y + s * 0.12f, body.Width - s * 0.24f, body.Height - s * 0.24f), s * 0.1f, T(UIPalette.TicketInset, tint));
        Star(p, c, s * 0.4f, s * 0.18f, T(UIPalette.TicketStar, tint));
    }
}
