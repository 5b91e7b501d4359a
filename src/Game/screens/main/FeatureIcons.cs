/*
 * Draws the icons of the main screen's buttons and two tap pointers from simple shapes. Each
 * sprite field ties a name and a size to a private draw method, which gets the painter, the
 * rectangle and the tint. The methods measure the rectangle with Size, stop if it is too small,
 * and then paint from back to front, so moving a call changes what covers what. W and Shade supply
 * the white and the shadow colour, both faded by the tint's alpha. Some pictures borrow the jewel,
 * coin and star of MainIcons or the tick of DungeonIcons. Nothing is kept between draws.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Pictures of the main screen's feature buttons, drawn by code: the collection book, the shop bag, the
/// release basket, the knight's shield, the options gear, the ranking trophy, the attendance calendar,
/// the growth sprout, the event board, the jewel bonus, and the pointer that asks for a tap. Each draws into any
/// rectangle, tinted, without allocating.
/// </summary>
public static class FeatureIcons
{
    public static readonly Sprite Collection = new("icon_collection", DrawBook, new Vector2(96, 96));
    public static readonly Sprite Shop = new("icon_shop", DrawBag, new Vector2(96, 96));
    public static readonly Sprite Trash = new("icon_trash", DrawBasket, new Vector2(96, 96));
    public static readonly Sprite Equipment = new("icon_equipment", DrawShield, new Vector2(96, 96));
    public static readonly Sprite Options = new("icon_options", DrawGear, new Vector2(96, 96));
    public static readonly Sprite Ranking = new("icon_ranking", DrawTrophy, new Vector2(96, 96));
    public static readonly Sprite Attendance = new("icon_attendance", DrawCalendar, new Vector2(96, 96));
    public static readonly Sprite Growth = new("icon_growth", DrawSprout, new Vector2(96, 96));
    public static readonly Sprite Board = new("icon_board", DrawBoard, new Vector2(96, 96));
    public static readonly Sprite JewelBonus = new("icon_jewelbonus", DrawJewelBonus, new Vector2(96, 96));
    public static readonly Sprite Pointer = new("icon_pointer", DrawPointer, new Vector2(64, 64));
    /// <summary>The same pointer turned to point up.</summary>
    public static readonly Sprite PointerUp = new("icon_pointerup", DrawPointerUp, new Vector2(64, 64));

    /// <summary>
    /// Half the shorter side, the unit of the offsets below. A 96 by 64 rectangle gives 32, so the
    /// picture stays centred and unstretched, with spare room left and right.
    /// </summary>
    private static float Size(RectF r) => MathF.Min(r.Width, r.Height) * 0.5f;
    /// <summary>
    /// Takes only the alpha from the tint: a coloured tint leaves these parts white, while a fading
    /// one fades them.
    /// </summary>
    private static Color W(Color tint) => Color.White.WithAlpha(tint.A);
    /// <summary>
    /// Multiplies the two alphas, so a shadow fades along with its icon and keeps its own colour
    /// under a coloured tint.
    /// </summary>
    private static Color Shade(Color tint) => UIPalette.SymbolShade.WithAlpha(UIPalette.SymbolShade.A * tint.A);

    /// <summary>A jewel with a little plus in a bubble at its lower right: jewels to be had.</summary>
    private static void DrawJewelBonus(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float s = Size(r);
        // Stops when the shorter side is under 2 units, which also covers empty rectangles. The
        // other draw methods here begin with the same check.
        if (s < 1f) return;
        // The jewel's box runs from −0.92 s to 0.68 s across, left of centre, to make room for the
        // bubble, which reaches 0.92 s on the right.
        MainIcons.DrawJewel(p, new RectF(c.X - s * 0.92f, c.Y - s * 0.9f, s * 1.6f, s * 1.6f), tint);
        var bc = c + new Vector2(s * 0.52f, s * 0.5f);
        p.FillCircle(bc + new Vector2(0, s * 0.05f), s * 0.4f, Shade(tint));
        p.FillCircle(bc, s * 0.4f, UIPalette.IconJewelBonusBubble * tint);
        var plus = W(tint);
        // Both bars of the plus are centred on bc: each offset is half the bar's own length or
        // thickness, so change them together.
        p.FillRoundedRect(new RectF(bc.X - s * 0.25f, bc.Y - s * 0.07f, s * 0.5f, s * 0.14f), s * 0.05f, plus);
        p.FillRoundedRect(new RectF(bc.X - s * 0.07f, bc.Y - s * 0.25f, s * 0.14f, s * 0.5f), s * 0.05f, plus);
    }

    /// <summary>An open book with a paw on its right page.</summary>
    private static void DrawBook(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float s = Size(r);
        if (s < 1f) return;
        var cover = UIPalette.IconBookCover * tint;
        p.FillRoundedRect(new RectF(c.X - s * 0.86f, c.Y - s * 0.6f + s * 0.08f, s * 1.72f, s * 1.3f), s * 0.12f, Shade(tint));
        p.FillRoundedRect(new RectF(c.X - s * 0.86f, c.Y - s * 0.6f, s * 1.72f, s * 1.3f), s * 0.12f, cover);
        // The pages start 0.08 s above the cover and end 0.16 s before its lower edge. The 0.08 s
        // left free between them shows the cover as the spine.
        p.FillRoundedRect(new RectF(c.X - s * 0.76f, c.Y - s * 0.68f, s * 0.72f, s * 1.22f), s * 0.08f, W(tint));
        p.FillRoundedRect(new RectF(c.X + s * 0.04f, c.Y - s * 0.68f, s * 0.72f, s * 1.22f), s * 0.08f, W(tint));
        var line = UIPalette.IconBookLine * tint;
        for (int i = 0; i < 3; i++)
            p.FillRect(new RectF(c.X - s * 0.64f, c.Y - s * 0.42f + i * s * 0.26f, s * 0.48f, s * 0.07f), line);
        var paw = UIPalette.IconBookCover * tint;
        // 0.4 s is the middle of the right page, which spans 0.04 s to 0.76 s.
        var pc = c + new Vector2(s * 0.4f, -s * 0.02f);
        p.FillEllipse(pc + new Vector2(0, s * 0.12f), s * 0.17f, s * 0.14f, paw);
        // The term i − 1 gives −1, 0 and 1, spreading the toes evenly around the pad; the middle
        // one sits 0.05 s higher to form an arc.
        for (int i = 0; i < 3; i++)
            p.FillCircle(pc + new Vector2((i - 1) * s * 0.15f, -s * 0.12f - (i == 1 ? s * 0.05f : 0f)), s * 0.07f, paw);
    }

    /// <summary>A shopping bag with a coin on it.</summary>
    private static void DrawBag(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float s = Size(r);
        if (s < 1f) return;
        var handle = UIPalette.IconBagHandle * tint;
        // The ring is painted first so that the bag, whose top is at −0.3 s, hides its lower part
        // and leaves a handle.
        p.StrokeCircle(c + new Vector2(0, -s * 0.36f), s * 0.3f, s * 0.12f, handle);
        p.FillRoundedRect(new RectF(c.X - s * 0.7f, c.Y - s * 0.3f + s * 0.08f, s * 1.4f, s * 1.1f), s * 0.16f, Shade(tint));
        p.FillRoundedRect(new RectF(c.X - s * 0.7f, c.Y - s * 0.3f, s * 1.4f, s * 1.1f), s * 0.16f, UIPalette.IconBag * tint);
        // As tall as the bag's corner radius, so this band squares off the rounded top corners.
        p.FillRect(new RectF(c.X - s * 0.7f, c.Y - s * 0.3f, s * 1.4f, s * 0.16f), UIPalette.IconBagHandle * tint);
        MainIcons.Gold.Draw(p, new RectF(c.X - s * 0.38f, c.Y - s * 0.02f, s * 0.76f, s * 0.76f), tint);
    }

    /// <summary>A wicker basket with a wave: the pet goes home to the wild.</summary>
    private static void DrawBasket(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float s = Size(r);
        if (s < 1f) return;
        var body = UIPalette.IconBasket * tint;
        var weave = UIPalette.IconBasketWeave * tint;
        p.StrokeCircle(c + new Vector2(0, -s * 0.14f), s * 0.5f, s * 0.1f, weave);
        // One stack buffer serves both the shadow and the body. It is overwritten after the first
        // FillPolygon, so the painter must have finished with the points by the time that call
        // returns.
        Span<Vector2> q = stackalloc Vector2[4];
        // The corners go round the outline: upper left, upper right, lower right, lower left.
        // Swapping two neighbours would make the edges cross.
        q[0] = c + new Vector2(-s * 0.82f, -s * 0.12f + s * 0.08f); q[1] = c + new Vector2(s * 0.82f, -s * 0.12f + s * 0.08f);
        q[2] = c + new Vector2(s * 0.6f, s * 0.8f + s * 0.08f); q[3] = c + new Vector2(-s * 0.6f, s * 0.8f + s * 0.08f);
        p.FillPolygon(q, Shade(tint));
        q[0] = c + new Vector2(-s * 0.82f, -s * 0.12f); q[1] = c + new Vector2(s * 0.82f, -s * 0.12f);
        q[2] = c + new Vector2(s * 0.6f, s * 0.8f); q[3] = c + new Vector2(-s * 0.6f, s * 0.8f);
        p.FillPolygon(q, body);
        // Each band is 0.04 s shorter at both ends than the one above, to stay within the
        // narrowing sides. The third reaches 0.62 s from the centre, where the basket is still
        // about 0.64 s wide on each side.
        for (int i = 0; i < 3; i++)
            p.FillRect(new RectF(c.X - s * 0.7f + i * s * 0.04f, c.Y + s * 0.08f + i * s * 0.24f, s * 1.4f - i * s * 0.08f, s * 0.07f), weave);
        // Painted last to cover the basket's top edge at −0.12 s and the place where the handle
        // goes in.
        p.FillRoundedRect(new RectF(c.X - s * 0.9f, c.Y - s * 0.24f, s * 1.8f, s * 0.2f), s * 0.1f, weave);
    }

    /// <summary>A knight's shield with a cross.</summary>
    private static void DrawShield(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float s = Size(r);
        if (s < 1f) return;
        // The first pass lays down the whole shadow, 0.08 s lower, and the second the rim, so no
        // part's shadow falls on another part.
        for (int pass = 0; pass < 2; pass++)
        {
            var o = pass == 0 ? new Vector2(0, s * 0.08f) : Vector2.Zero;
            var col = pass == 0 ? Shade(tint) : UIPalette.IconShieldRim * tint;
            p.FillRoundedRect(new RectF(c.X + o.X - s * 0.72f, c.Y + o.Y - s * 0.82f, s * 1.44f, s * 0.9f), s * 0.18f, col);
            // Starts at −0.1 s, where the rectangle's lower corners begin to round (0.08 − 0.18),
            // so the sides run on into the point.
            p.FillTriangle(c + o + new Vector2(-s * 0.72f, -s * 0.1f), c + o + new Vector2(s * 0.72f, -s * 0.1f), c + o + new Vector2(0, s * 0.9f), col);
        }
        var face = UIPalette.IconShieldFace * tint;
        // Inset by 0.16 s at the top and sides, which leaves the rim visible around the face.
        p.FillRoundedRect(new RectF(c.X - s * 0.56f, c.Y - s * 0.66f, s * 1.12f, s * 0.7f), s * 0.12f, face);
        p.FillTriangle(c + new Vector2(-s * 0.56f, -s * 0.1f), c + new Vector2(s * 0.56f, -s * 0.1f), c + new Vector2(0, s * 0.68f), face);
        var cross = UIPalette.IconShieldRim * tint;
        p.FillRect(new RectF(c.X - s * 0.1f, c.Y - s * 0.58f, s * 0.2f, s * 1.0f), cross);
        p.FillRect(new RectF(c.X - s * 0.44f, c.Y - s * 0.26f, s * 0.88f, s * 0.18f), cross);
    }

    /// <summary>A gear wheel.</summary>
    private static void DrawGear(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float s = Size(r);
        if (s < 1f) return;
        var col = W(tint);
        // Only the wheel casts a shadow; the teeth are painted over it without one of their own.
        p.FillCircle(c + new Vector2(0, s * 0.07f), s * 0.68f, Shade(tint));
        // Allocated once outside the loop, because stack memory taken inside it would not be
        // released until the method returns. Every tooth refills all four points.
        Span<Vector2> tooth = stackalloc Vector2[4];
        for (int i = 0; i < 8; i++)
        {
            // Eight teeth, 45 degrees apart. For i = 2, d is (0, 1), which points down because y
            // grows downwards.
            float a = i * MathF.PI / 4f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // A quarter turn of d: d runs outwards along the tooth and n across it.
            var n = new Vector2(-d.Y, d.X);
            // The tooth tapers from a half width of 0.2 s at its root to 0.14 s at its tip. The
            // root corners lie about 0.54 s from the centre, so the wheel of 0.62 s painted
            // afterwards hides them.
            tooth[0] = c + d * s * 0.5f + n * s * 0.2f;
            tooth[1] = c + d * s * 0.88f + n * s * 0.14f;
            tooth[2] = c + d * s * 0.88f - n * s * 0.14f;
            tooth[3] = c + d * s * 0.5f - n * s * 0.2f;
            p.FillPolygon(tooth, col);
        }
        p.FillCircle(c, s * 0.62f, col);
        // The hole is a disc of its own colour, not a gap, so the background does not show through
        // it.
        p.FillCircle(c, s * 0.26f, UIPalette.IconGearHole * tint);
    }

    /// <summary>A trophy cup on a stand.</summary>
    private static void DrawTrophy(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float s = Size(r);
        if (s < 1f) return;
        var gold = UIPalette.GoldCoinFace * tint;
        var rim = UIPalette.GoldCoinRim * tint;
        // The handle rings come before the bowl, which covers their inner halves and leaves two
        // ears.
        p.StrokeCircle(c + new Vector2(-s * 0.52f, -s * 0.36f), s * 0.22f, s * 0.1f, rim);
        p.StrokeCircle(c + new Vector2(s * 0.52f, -s * 0.36f), s * 0.22f, s * 0.1f, rim);
        p.FillRoundedRect(new RectF(c.X - s * 0.56f, c.Y - s * 0.8f, s * 1.12f, s * 0.3f), s * 0.08f, rim);
        // The bowl spans −0.94 s to 0.1 s and covers the middle of the bar behind it, so only the
        // bar's ends remain in view.
        p.FillEllipse(c + new Vector2(0, -s * 0.42f), s * 0.56f, s * 0.52f, gold);
        // The stem overlaps the bowl above and the base below, by 0.06 s and 0.04 s, so no seam
        // shows.
        p.FillRect(new RectF(c.X - s * 0.12f, c.Y + s * 0.04f, s * 0.24f, s * 0.4f), rim);
        p.FillRoundedRect(new RectF(c.X - s * 0.46f, c.Y + s * 0.4f, s * 0.92f, s * 0.36f), s * 0.08f, UIPalette.IconTrophyBase * tint);
        MainIcons.Star(p, c + new Vector2(0, -s * 0.42f), s * 0.26f, s * 0.12f, W(tint));
    }

    /// <summary>A calendar page with a tick.</summary>
    private static void DrawCalendar(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float s = Size(r);
        if (s < 1f) return;
        var page = new RectF(c.X - s * 0.76f, c.Y - s * 0.62f, s * 1.52f, s * 1.42f);
        p.FillRoundedRect(new RectF(page.X, page.Y + s * 0.08f, page.Width, page.Height), s * 0.16f, Shade(tint));
        p.FillRoundedRect(page, s * 0.16f, W(tint));
        p.FillRoundedRect(new RectF(page.X, page.Y, page.Width, s * 0.42f), s * 0.16f, UIPalette.BadgeRed * tint);
        // The header above has four rounded corners. This strip covers its last 0.16 s, the corner
        // radius, so the header meets the page with a straight edge.
        p.FillRect(new RectF(page.X, page.Y + s * 0.26f, page.Width, s * 0.16f), UIPalette.BadgeRed * tint);
        var ring = UIPalette.IconCalendarRing * tint;
        // The rings start 0.18 s above the page and reach equally far into it, as if they went
        // through the paper.
        p.FillRoundedRect(new RectF(c.X - s * 0.46f, c.Y - s * 0.8f, s * 0.16f, s * 0.36f), s * 0.08f, ring);
        p.FillRoundedRect(new RectF(c.X + s * 0.3f, c.Y - s * 0.8f, s * 0.16f, s * 0.36f), s * 0.08f, ring);
        p.FillCircle(c + new Vector2(0, s * 0.3f), s * 0.36f, UIPalette.MissionClaimFill * tint);
        // The box is centred on the disc at 0.3 s below the middle. The tick measures itself by
        // this smaller box: with s = 48 its own unit is 14.4.
        DungeonIcons.Tick.Draw(p, new RectF(c.X - s * 0.3f, c.Y, s * 0.6f, s * 0.6f), tint);
    }

    /// <summary>A sprout in a pot with a rising arrow.</summary>
    private static void DrawSprout(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float s = Size(r);
        if (s < 1f) return;
        var leaf = UIPalette.IconLeaf * tint;
        // The stem runs down to 0.3 s, behind the pot painted later, so it seems to grow out of
        // it.
        p.FillRect(new RectF(c.X - s * 0.06f, c.Y - s * 0.3f, s * 0.12f, s * 0.6f), UIPalette.IconLeafDark * tint);
        p.FillEllipse(c + new Vector2(-s * 0.32f, -s * 0.36f), s * 0.34f, s * 0.2f, leaf);
        p.FillEllipse(c + new Vector2(s * 0.32f, -s * 0.5f), s * 0.34f, s * 0.2f, leaf);
        Span<Vector2> pot = stackalloc Vector2[4];
        pot[0] = c + new Vector2(-s * 0.56f, s * 0.26f); pot[1] = c + new Vector2(s * 0.56f, s * 0.26f);
        pot[2] = c + new Vector2(s * 0.42f, s * 0.86f); pot[3] = c + new Vector2(-s * 0.42f, s * 0.86f);
        p.FillPolygon(pot, UIPalette.IconPot * tint);
        // Covers both the pot's top edge at 0.26 s and the stem's lower end.
        p.FillRoundedRect(new RectF(c.X - s * 0.64f, c.Y + s * 0.18f, s * 1.28f, s * 0.2f), s * 0.08f, UIPalette.IconPotRim * tint);
        var arrow = W(tint);
        p.FillTriangle(c + new Vector2(s * 0.66f, -s * 0.9f), c + new Vector2(s * 0.92f, -s * 0.56f), c + new Vector2(s * 0.4f, -s * 0.56f), arrow);
        // The shaft begins 0.02 s above the base of the arrow's head, so the two join without a
        // gap.
        p.FillRect(new RectF(c.X + s * 0.58f, c.Y - s * 0.58f, s * 0.16f, s * 0.5f), arrow);
    }

    /// <summary>A clipboard with a star: the event board of bonus tiers.</summary>
    private static void DrawBoard(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float s = Size(r);
        if (s < 1f) return;
        var board = new RectF(c.X - s * 0.66f, c.Y - s * 0.74f, s * 1.32f, s * 1.56f);
        p.FillRoundedRect(new RectF(board.X, board.Y + s * 0.08f, board.Width, board.Height), s * 0.14f, Shade(tint));
        p.FillRoundedRect(board, s * 0.14f, UIPalette.IconBoard * tint);
        // The sheet leaves 0.12 s of board at the sides and bottom but 0.2 s at the top, where the
        // clip reaches 0.18 s down.
        p.FillRoundedRect(new RectF(board.X + s * 0.12f, board.Y + s * 0.2f, board.Width - s * 0.24f, board.Height - s * 0.32f), s * 0.08f, W(tint));
        p.FillRoundedRect(new RectF(c.X - s * 0.3f, board.Y - s * 0.08f, s * 0.6f, s * 0.26f), s * 0.1f, UIPalette.IconBagHandle * tint);
        MainIcons.Star(p, c + new Vector2(0, s * 0.1f), s * 0.42f, s * 0.2f, UIPalette.GoldCoinFace * tint);
    }

    /// <summary>A fat arrow pointing right, yellow with a dark rim.</summary>
    private static void DrawPointer(IPainter p, RectF r, Color tint) => DrawArrow(p, r, tint, up: false);

    /// <summary>The same arrow pointing up.</summary>
    private static void DrawPointerUp(IPainter p, RectF r, Color tint) => DrawArrow(p, r, tint, up: true);

    /// <summary>A fat arrow: a shaft and a head along its direction, drawn once wider in the rim colour and
    /// once in the fill. The shaft's end lies under the head, which has the same colour in each pass.</summary>
    private static void DrawArrow(IPainter p, RectF r, Color tint, bool up)
    {
        var c = r.Center;
        float s = Size(r);
        if (s < 1f) return;
        // Along the arrow and across it, to the screen: right is +x; up is −y.
        Vector2 At(float along, float across) => c + (up ? new Vector2(across, -along) : new Vector2(along, across));
        for (int pass = 0; pass < 2; pass++)
        {
            // g widens the first pass by 0.14 s to form the rim and is zero for the fill; with s =
            // 32 it is 4.48.
            float g = pass == 0 ? s * 0.14f : 0f;
            // The rim takes only the tint's alpha and stays dark under a coloured tint; the fill
            // takes the whole tint.
            var col = pass == 0 ? UIPalette.NumberOutline.WithAlpha(tint.A) : UIPalette.PointerFill * tint;
            var a0 = At(-s * 0.9f - g, -s * 0.26f - g);
            // The front end does not grow with g, since it lies under the head, whose base is at 0
            // or further back.
            var a1 = At(s * 0.05f, s * 0.26f + g);
            // Turning the arrow can swap which corner is smaller: pointing up, a0 is the lower
            // left one. Min and Abs therefore rebuild a rectangle with positive sides.
            p.FillRect(new RectF(MathF.Min(a0.X, a1.X), MathF.Min(a0.Y, a1.Y), MathF.Abs(a1.X - a0.X), MathF.Abs(a1.Y - a0.Y)), col);
            // The slanted edges need more than g at the corners for an even-looking rim, hence the
            // factors: the tip moves from 0.92 s to 1.144 s.
            p.FillTriangle(At(-g, -s * 0.7f - 1.4f * g), At(s * 0.92f + 1.6f * g, 0), At(-g, s * 0.7f + 1.4f * g), col);
        }
    }
}
