/*
 * Builds four small pictures from filled shapes: a gate, a dragon's head, a tick and a crown. Each
 * public sprite ties a name and a size to one private draw method, which receives the painter, the
 * target rectangle and the tint. The methods place shapes as fractions of that rectangle, so a
 * picture scales with it. Later shapes cover earlier ones, so the order of the calls is part of
 * each picture. Nothing is kept between draws.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Pictures of the dungeons and the dragon trials, drawn by code: the stone gate of the dungeon button,
/// the dragon's head of the trial button, the tick of a beaten rung and the crown at the ladder's end.
/// </summary>
public static class DungeonIcons
{
    public static readonly Sprite Gate = new("icon_dungeongate", DrawGate, new Vector2(96, 96));
    public static readonly Sprite Dragon = new("icon_dragonhead", DrawDragon, new Vector2(96, 96));
    /// <summary>
    /// The calendar picture in FeatureIcons draws this sprite too, so a change to the tick shows
    /// there as well.
    /// </summary>
    public static readonly Sprite Tick = new("icon_tick", DrawTick, new Vector2(40, 40));
    public static readonly Sprite Crown = new("icon_crown", DrawCrown, new Vector2(64, 48));

    /// <summary>
    /// Half the shorter side, used as the unit for offsets from the centre: a 96 by 64 rectangle
    /// gives 32, and the picture keeps its proportions instead of stretching.
    /// </summary>
    private static float Size(RectF r) => MathF.Min(r.Width, r.Height) * 0.5f;

    /// <summary>A stone arch with a dark doorway and a warm light deep inside.</summary>
    private static void DrawGate(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float s = Size(r);
        var shade = UIPalette.SymbolShade.WithAlpha(UIPalette.SymbolShade.A * tint.A);
        // The whole silhouette is painted in shade, 0.07 s lower, before any stone. Shading part
        // by part would let the step's shadow fall on the pillars.
        for (int pass = 0; pass < 2; pass++)
        {
            var o = pass == 0 ? new Vector2(0, s * 0.07f) : Vector2.Zero;
            var stone = pass == 0 ? shade : UIPalette.DungeonGateStone * tint;
            // The arch: a round top over two pillars, and a step under them.
            p.FillCircle(c + o + new Vector2(0, -s * 0.18f), s * 0.7f, stone);
            // The pillars end at 0.62 s and the step begins at 0.56 s, so the overlap leaves no
            // seam.
            p.FillRect(new RectF(c.X + o.X - s * 0.7f, c.Y + o.Y - s * 0.2f, s * 1.4f, s * 0.82f), stone);
            p.FillRoundedRect(new RectF(c.X + o.X - s * 0.86f, c.Y + o.Y + s * 0.56f, s * 1.72f, s * 0.26f), s * 0.08f, stone);
        }
        var joint = UIPalette.DungeonGateShade * tint;
        p.FillRect(new RectF(c.X - s * 0.7f, c.Y + s * 0.14f, s * 0.18f, s * 0.05f), joint);
        p.FillRect(new RectF(c.X + s * 0.52f, c.Y - s * 0.1f, s * 0.18f, s * 0.05f), joint);
        p.FillRect(new RectF(c.X - s * 0.7f, c.Y - s * 0.22f, s * 0.14f, s * 0.05f), joint);
        // The doorway with the light at its far end.
        var door = UIPalette.DungeonGateDoor * tint;
        p.FillCircle(c + new Vector2(0, -s * 0.1f), s * 0.4f, door);
        // The doorway ends at 0.56 s, exactly on the step's top edge.
        p.FillRect(new RectF(c.X - s * 0.4f, c.Y - s * 0.1f, s * 0.8f, s * 0.66f), door);
        var glow = UIPalette.DungeonGateGlow * tint;
        // WithAlpha replaces the alpha that the tint gave, so the tint's alpha is multiplied in
        // again; at tint alpha 0.5 the halo gets 0.275.
        p.FillEllipse(c + new Vector2(0, s * 0.3f), s * 0.22f, s * 0.14f, glow.WithAlpha(0.55f * tint.A));
        p.FillCircle(c + new Vector2(0, s * 0.1f), s * 0.1f, glow);
    }

    /// <summary>A friendly dragon's head seen from the front: horns, brow, snout and bright eyes.</summary>
    private static void DrawDragon(IPainter p, RectF r, Color tint)
    {
        var c = r.Center + new Vector2(0, Size(r) * 0.06f);
        float s = Size(r);
        var shade = UIPalette.SymbolShade.WithAlpha(UIPalette.SymbolShade.A * tint.A);
        var horn = UIPalette.DragonHorn * tint;
        var head = UIPalette.DragonHead * tint;
        var dark = UIPalette.DragonHeadShade * tint;
        // Larger than the head by 0.04 s and 0.07 s lower, so it shows 0.11 s below the chin and
        // is hidden at the crown.
        p.FillCircle(c + new Vector2(0, s * 0.07f), s * 0.62f, shade);
        // Horns, swept up and out.
        p.FillTriangle(c + new Vector2(-s * 0.5f, -s * 0.2f), c + new Vector2(-s * 0.2f, -s * 0.46f), c + new Vector2(-s * 0.78f, -s * 0.92f), horn);
        p.FillTriangle(c + new Vector2(s * 0.5f, -s * 0.2f), c + new Vector2(s * 0.2f, -s * 0.46f), c + new Vector2(s * 0.78f, -s * 0.92f), horn);
        // Cheek frills.
        p.FillTriangle(c + new Vector2(-s * 0.5f, -s * 0.05f), c + new Vector2(-s * 0.5f, s * 0.35f), c + new Vector2(-s * 0.92f, s * 0.12f), dark);
        p.FillTriangle(c + new Vector2(s * 0.5f, -s * 0.05f), c + new Vector2(s * 0.5f, s * 0.35f), c + new Vector2(s * 0.92f, s * 0.12f), dark);
        // Painted after the horns to hide their bases, whose corners lie at most 0.54 s from the
        // centre.
        p.FillCircle(c, s * 0.58f, head);
        // Snout with its nostrils.
        p.FillEllipse(c + new Vector2(0, s * 0.34f), s * 0.4f, s * 0.3f, dark);
        // The smaller, higher ellipse leaves a dark edge, 0.09 s thick at the bottom and 0.01 s at
        // the top.
        p.FillEllipse(c + new Vector2(0, s * 0.3f), s * 0.36f, s * 0.25f, head);
        p.FillCircle(c + new Vector2(-s * 0.14f, s * 0.32f), s * 0.06f, dark);
        p.FillCircle(c + new Vector2(s * 0.14f, s * 0.32f), s * 0.06f, dark);
        // Eyes under a stern brow.
        var eye = UIPalette.DragonEye * tint;
        var pupil = UIPalette.DungeonGateDoor * tint;
        for (int k = 0; k < 2; k++)
        {
            float side = k == 0 ? -1f : 1f;
            var e = c + new Vector2(side * s * 0.24f, -s * 0.1f);
            p.FillEllipse(e, s * 0.13f, s * 0.11f, eye);
            p.FillEllipse(e + new Vector2(side * s * 0.01f, 0), s * 0.04f, s * 0.09f, pupil);
            // Multiplying by side mirrors the brow: a point at the inner end, 0.1 s deep at the
            // outer end.
            p.FillTriangle(e + new Vector2(-side * s * 0.16f, -s * 0.16f), e + new Vector2(side * s * 0.18f, -s * 0.06f), e + new Vector2(side * s * 0.18f, -s * 0.16f), dark);
        }
    }

    /// <summary>A bold white tick.</summary>
    private static void DrawTick(IPainter p, RectF r, Color tint)
    {
        float s = Size(r);
        var c = r.Center;
        // Only the tint's alpha counts here; its colour leaves the tick white.
        var col = Color.White.WithAlpha(tint.A);
        float w = s * 0.26f;
        p.Line(c + new Vector2(-s * 0.58f, 0), c + new Vector2(-s * 0.16f, s * 0.42f), w, col);
        p.Line(c + new Vector2(-s * 0.22f, s * 0.42f), c + new Vector2(s * 0.62f, -s * 0.46f), w, col);
        // Covers the joint of the two strokes with a disc as wide as they are.
        p.FillCircle(c + new Vector2(-s * 0.18f, s * 0.4f), w * 0.5f, col);
    }

    /// <summary>A three-pointed crown: the top of the ladder.</summary>
    private static void DrawCrown(IPainter p, RectF r, Color tint)
    {
        var rim = UIPalette.TrialMaxRim * tint;
        var gold = UIPalette.TrialRungDone * tint;
        float x = r.X, y = r.Y, w = r.Width, h = r.Height;
        for (int pass = 0; pass < 2; pass++)
        {
            // The second pass is inset by g, leaving the first visible as a rim; at 64 by 48, g is
            // 3.36.
            float g = pass == 0 ? 0f : MathF.Min(w, h) * 0.07f;
            var col = pass == 0 ? rim : gold;
            var bl = new Vector2(x + w * 0.1f + g, y + h * 0.92f - g);
            var br = new Vector2(x + w * 0.9f - g, y + h * 0.92f - g);
            p.FillRect(new RectF(bl.X, y + h * 0.5f, br.X - bl.X, bl.Y - (y + h * 0.5f)), col);
            // The three points reach down to 0.56 h, inside the band that starts at 0.5 h, so they
            // join it without a gap.
            p.FillTriangle(new Vector2(bl.X, y + h * 0.56f), new Vector2(x + w * 0.4f, y + h * 0.56f), new Vector2(x + w * 0.1f + g * 0.5f, y + h * 0.12f + g), col);
            p.FillTriangle(new Vector2(x + w * 0.3f, y + h * 0.56f), new Vector2(x + w * 0.7f, y + h * 0.56f), new Vector2(x + w * 0.5f, y + h * 0.04f + g), col);
            p.FillTriangle(new Vector2(x + w * 0.6f, y + h * 0.56f), new Vector2(br.X, y + h * 0.56f), new Vector2(x + w * 0.9f - g * 0.5f, y + h * 0.12f + g), col);
        }
        p.FillCircle(new Vector2(x + w * 0.5f, y + h * 0.7f), MathF.Min(w, h) * 0.09f, UIPalette.TrialRungCurrent * tint);
    }
}
