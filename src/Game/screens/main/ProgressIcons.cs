/*
 * Builds vector sprites by pairing a name and a size with a private draw method that paints
 * through the painter it is handed. The draw methods keep no state: they derive their measurements
 * from the target rectangle, so an icon scales with it, and they layer shapes back to front, so
 * reordering calls changes what is covered. Y grows downward, so negative offsets move up. The
 * passive upgrade list is built anew on each call and mixes sprites from here with those of
 * MainIcons.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Pictures of the level badge and the upgrades, drawn by code: the level star, the upgrade symbol,
/// the hourglass and the summon-grade egg, and the icon of every passive upgrade.
/// </summary>
public static class ProgressIcons
{
    public static readonly Sprite LevelStar = new("icon_levelstar", DrawLevelStar, new Vector2(120, 120));
    public static readonly Sprite Upgrade = new("icon_upgrade", DrawUpgrade, new Vector2(96, 96));
    public static readonly Sprite Hourglass = new("icon_hourglass", DrawHourglass, new Vector2(84, 84));
    public static readonly Sprite SummonGrade = new("icon_summongrade", DrawSummonGrade, new Vector2(84, 84));
    public static readonly Sprite Arrow = new("icon_arrow", DrawArrow, new Vector2(40, 32));
    /// <summary>The rewarded-action mark on the triple claim (a play triangle in a disc).</summary>
    public static readonly Sprite Play = new("icon_play", DrawPlay, new Vector2(56, 56));

    /// <summary>Icons of the passive upgrades in the order of their numbers (type − 1): summon speed,
    /// summon stock, meadow size, attack, attack speed, battle time, summon grade, auto summon, second attack.</summary>
    public static List<Sprite?> PassiveIcons() => new()
    {
        MainIcons.Clock, MainIcons.Summon, MainIcons.Paw, MainIcons.Sword, MainIcons.Double,
        Hourglass, SummonGrade, MainIcons.Auto, MainIcons.Fireball,
    };

    /// <summary>
    /// Half the shorter side, the unit for most of the drawings: a 96 by 60 rectangle gives 30, so
    /// an icon keeps its proportions instead of stretching.
    /// </summary>
    private static float Size(RectF r) => MathF.Min(r.Width, r.Height) * 0.5f;

    private static void DrawLevelStar(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float s = Size(r);
        MainIcons.Star(p, c + new Vector2(0, s * 0.06f), s * 1.0f, s * 0.62f, UIPalette.Shadow.WithAlpha(0.35f * tint.A));
        // The rim is drawn larger than the face that follows (0.98 against 0.82 of the unit), so a
        // border stays visible around it.
        MainIcons.Star(p, c, s * 0.98f, s * 0.6f, UIPalette.LevelStarRim * tint);
        MainIcons.Star(p, c + new Vector2(0, s * 0.02f), s * 0.82f, s * 0.5f, UIPalette.LevelStarFace * tint);
        // WithAlpha sets the alpha outright, so the tint's alpha is multiplied in by hand; at tint
        // alpha 0.5 the shine gets 0.35 and fades with the rest.
        p.FillCircle(c - new Vector2(0, s * 0.14f), s * 0.3f, (UIPalette.LevelStarShine * tint).WithAlpha(0.7f * tint.A));
    }

    /// <summary>A chunky arrow pointing up over a small bar: "make it stronger".</summary>
    private static void DrawUpgrade(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float s = Size(r);
        // Only the tint's alpha is applied here, so a coloured tint leaves the shade's hue alone.
        var shade = UIPalette.SymbolShade.WithAlpha(UIPalette.SymbolShade.A * tint.A);
        var arrow = UIPalette.UpgradeArrow * tint;
        // The first pass paints the whole silhouette as a shade shifted down by 0.07 of the unit;
        // the second paints the symbol over it.
        for (int pass = 0; pass < 2; pass++)
        {
            var o = pass == 0 ? new Vector2(0, s * 0.07f) : Vector2.Zero;
            var col = pass == 0 ? shade : arrow;
            p.FillTriangle(c + o + new Vector2(0, -s * 0.86f), c + o + new Vector2(s * 0.72f, -s * 0.08f), c + o + new Vector2(-s * 0.72f, -s * 0.08f), col);
            // The shaft starts at -0.12, above the arrowhead's base at -0.08, so the overlap
            // leaves no seam between them.
            p.FillRoundedRect(new RectF(c.X + o.X - s * 0.3f, c.Y + o.Y - s * 0.12f, s * 0.6f, s * 0.6f), s * 0.08f, col);
            p.FillRoundedRect(new RectF(c.X + o.X - s * 0.56f, c.Y + o.Y + s * 0.58f, s * 1.12f, s * 0.24f), s * 0.1f, pass == 0 ? shade : Color.White.WithAlpha(tint.A));
        }
    }

    private static void DrawHourglass(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float s = Size(r);
        var frame = UIPalette.SwordGrip * tint;
        var glass = UIPalette.ClockDial * tint;
        var sand = UIPalette.GoldCoinFace * tint;
        p.FillCircle(c, s * 0.95f, (UIPalette.ClockRim * tint));
        p.FillCircle(c, s * 0.82f, (UIPalette.ClockCase * tint));
        // Half-width and height of one glass bulb; the two triangles meet tip to tip at the
        // centre.
        float w = s * 0.42f, h = s * 0.52f;
        p.FillTriangle(c + new Vector2(-w, -h), c + new Vector2(w, -h), c + new Vector2(0, 0), glass);
        p.FillTriangle(c + new Vector2(-w, h), c + new Vector2(w, h), c + new Vector2(0, 0), glass);
        p.FillTriangle(c + new Vector2(-w * 0.55f, -h * 0.45f), c + new Vector2(w * 0.55f, -h * 0.45f), c + new Vector2(0, -h * 0.02f), sand);
        p.FillTriangle(c + new Vector2(-w * 0.8f, h), c + new Vector2(w * 0.8f, h), c + new Vector2(0, h * 0.45f), sand);
        // Each cap overlaps the bulb's flat edge by 0.02 of the unit: this one spans -0.66 to
        // -0.50 while the glass begins at -0.52.
        p.FillRoundedRect(new RectF(c.X - w * 1.25f, c.Y - h - s * 0.14f, w * 2.5f, s * 0.16f), s * 0.06f, frame);
        p.FillRoundedRect(new RectF(c.X - w * 1.25f, c.Y + h - s * 0.02f, w * 2.5f, s * 0.16f), s * 0.06f, frame);
    }

    /// <summary>The summon egg with a small rising arrow: a better pet from every summon.</summary>
    private static void DrawSummonGrade(IPainter p, RectF r, Color tint)
    {
        float s = Size(r);
        // The egg gets 86% of the width, anchored left, which leaves room for the arrow badge at
        // the upper right.
        var egg = new RectF(r.X, r.Y + s * 0.08f, r.Width * 0.86f, r.Height * 0.92f);
        MainIcons.Summon.Draw(p, egg, tint);
        var c = new Vector2(r.Right - s * 0.34f, r.Y + s * 0.5f);
        float k = s * 0.36f;
        var rim = UIPalette.ButtonGreenOutline * tint;
        var face = UIPalette.ButtonGreenFace * tint;
        p.FillCircle(c, k * 1.15f, rim);
        p.FillCircle(c, k, face);
        var white = Color.White.WithAlpha(tint.A);
        p.FillTriangle(c + new Vector2(0, -k * 0.72f), c + new Vector2(k * 0.6f, -k * 0.05f), c + new Vector2(-k * 0.6f, -k * 0.05f), white);
        // The shaft begins at -0.1, just above the head's base at -0.05, so the two join as one
        // arrow.
        p.FillRect(new RectF(c.X - k * 0.22f, c.Y - k * 0.1f, k * 0.44f, k * 0.72f), white);
    }

    private static void DrawPlay(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float s = Size(r);
        p.FillCircle(c, s, UIPalette.ButtonOrangeOutline * tint);
        p.FillCircle(c, s * 0.84f, Color.White.WithAlpha(tint.A));
        var col = UIPalette.ButtonOrangeLip * tint;
        // The corners reach 0.28 left but 0.46 right, which puts the triangle's centroid (about
        // -0.03) almost on the disc's middle, so it looks centred.
        p.FillTriangle(c + new Vector2(-s * 0.28f, -s * 0.42f), c + new Vector2(s * 0.46f, 0), c + new Vector2(-s * 0.28f, s * 0.42f), col);
    }

    private static void DrawArrow(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        // Width and height are halved separately rather than through Size, so this arrow stretches
        // with its rectangle.
        float h = r.Height * 0.5f, w = r.Width * 0.5f;
        var col = UIPalette.UpgradeValueNext * tint;
        // At 40 by 32 the bar runs from 0 to 22 and the head starts at 19, so they overlap by 3.
        p.FillRoundedRect(new RectF(r.X, c.Y - h * 0.36f, w * 1.1f, h * 0.72f), h * 0.2f, col);
        p.FillTriangle(new Vector2(c.X - w * 0.05f, r.Y), new Vector2(r.Right, c.Y), new Vector2(c.X - w * 0.05f, r.Bottom), col);
    }
}
