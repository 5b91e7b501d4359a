/*
 * Paints the switches, row icons, badges and language button faces from simple shapes, with no
 * image files. Each static sprite pairs a name and a size with a callback, and paired states such
 * as on and off share one method that takes a flag. The callbacks work only from the rectangle and
 * tint they are given and keep no state between calls. Shapes are laid from back to front, so the
 * order of the fills within a method matters.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>The pictures of the options and language popups, drawn by code: the on and off switches,
/// the row icons, the achievement badges and the language buttons' selected and unselected faces.</summary>
public static class OptionIcons
{
    public static readonly Sprite SwitchOn = new("option_switch_on", (p, r, t) => DrawSwitch(p, r, t, true), new Vector2(140, 72));
    public static readonly Sprite SwitchOff = new("option_switch_off", (p, r, t) => DrawSwitch(p, r, t, false), new Vector2(140, 72));
    public static readonly Sprite Speaker = new("option_sound", DrawSpeaker, new Vector2(64, 64));
    public static readonly Sprite Vibration = new("option_vibration", DrawVibration, new Vector2(64, 64));
    public static readonly Sprite Bell = new("option_push", DrawBell, new Vector2(64, 64));
    public static readonly Sprite Globe = new("option_language", DrawGlobe, new Vector2(64, 64));
    public static readonly Sprite Unlocked = new("achievement_unlocked", (p, r, t) => DrawBadge(p, r, t, true), new Vector2(72, 72));
    public static readonly Sprite Locked = new("achievement_locked", (p, r, t) => DrawBadge(p, r, t, false), new Vector2(72, 72));
    public static readonly Sprite LanguageSelected = new("language_selected", (p, r, t) => DrawLanguageFace(p, r, t, true), new Vector2(260, 84));
    public static readonly Sprite LanguageUnselected = new("language_unselected", (p, r, t) => DrawLanguageFace(p, r, t, false), new Vector2(260, 84));

    /// <summary>
    /// The alpha is set to the product of both alphas, so a colour that is already see-through
    /// fades further with the tint instead of losing its own transparency.
    /// </summary>
    private static Color Tinted(Color c, Color tint) => (c * tint).WithAlpha(c.A * tint.A);

    /// <summary>
    /// The end caps are half the height, which makes a pill. The borders are fixed units and do not
    /// scale, so the height must stay above 16 for the knob to keep a radius.
    /// </summary>
    private static void DrawSwitch(IPainter p, RectF r, Color tint, bool on)
    {
        float h = r.Height, rad = h * 0.5f;
        var track = on ? UIPalette.ButtonGreenFace : UIPalette.ButtonGrayFace;
        var lip = on ? UIPalette.ButtonGreenOutline : UIPalette.ButtonGrayOutline;
        p.FillRoundedRect(r, rad, Tinted(lip, tint));
        p.FillRoundedRect(new RectF(r.X + 4, r.Y + 4, r.Width - 8, h - 8), rad - 4, Tinted(track, tint));
        p.FillRoundedRect(new RectF(r.X + 10, r.Y + 8, r.Width - 20, h * 0.3f), h * 0.15f, Tinted(Color.White.WithAlpha(0.25f), tint));
        // The knob's centre is one cap radius from the end it rests at: at 140 by 72 that is x =
        // 104 when on and 36 when off.
        var knob = new Vector2(on ? r.Right - rad : r.X + rad, r.Center.Y);
        p.FillCircle(knob + new Vector2(0, 3), rad - 7, Tinted(UIPalette.Shadow.WithAlpha(0.3f), tint));
        p.FillCircle(knob, rad - 8, Tinted(Color.White, tint));
    }

    private static void DrawSpeaker(IPainter p, RectF r, Color tint)
    {
        var c = Tinted(UIPalette.TextDark, tint);
        float s = MathF.Min(r.Width, r.Height);
        // Centres a square of side s in the rectangle, so the icon keeps its shape when the space
        // is wider or taller. Offsets below are fractions of that square.
        var o = new Vector2(r.X + (r.Width - s) * 0.5f, r.Y + (r.Height - s) * 0.5f);
        p.FillRect(new RectF(o.X + s * 0.12f, o.Y + s * 0.38f, s * 0.18f, s * 0.24f), c);
        // This triangle and the next split the cone along a diagonal; together they form one
        // four-sided shape from the box to the wide front edge.
        p.FillTriangle(o + new Vector2(s * 0.28f, s * 0.38f), o + new Vector2(s * 0.5f, s * 0.16f), o + new Vector2(s * 0.28f, s * 0.62f), c);
        p.FillTriangle(o + new Vector2(s * 0.28f, s * 0.62f), o + new Vector2(s * 0.5f, s * 0.16f), o + new Vector2(s * 0.5f, s * 0.84f), c);
        // The two waves are arcs of 100 degrees around the middle of the cone's front edge,
        // opening to the right.
        p.FillRing(o + new Vector2(s * 0.5f, s * 0.5f), s * 0.14f, s * 0.2f, -50f, 50f, c);
        p.FillRing(o + new Vector2(s * 0.5f, s * 0.5f), s * 0.27f, s * 0.33f, -50f, 50f, c);
    }

    private static void DrawVibration(IPainter p, RectF r, Color tint)
    {
        var c = Tinted(UIPalette.TextDark, tint);
        float s = MathF.Min(r.Width, r.Height);
        var o = new Vector2(r.X + (r.Width - s) * 0.5f, r.Y + (r.Height - s) * 0.5f);
        p.FillRoundedRect(new RectF(o.X + s * 0.34f, o.Y + s * 0.12f, s * 0.32f, s * 0.76f), s * 0.06f, c);
        // Painted over the body in a panel colour, so it reads as a screen; it must follow the
        // body.
        p.FillRoundedRect(new RectF(o.X + s * 0.39f, o.Y + s * 0.2f, s * 0.22f, s * 0.52f), s * 0.03f, Tinted(UIPalette.PanelInner, tint));
        // Runs twice, for −1 and 1, to draw mirrored zigzags. With s = 64 the left one starts 12.8
        // in and swings outward to 8.96.
        for (int side = -1; side <= 1; side += 2)
        {
            float x = o.X + s * (0.5f + side * 0.3f);
            p.Line(new Vector2(x, o.Y + s * 0.3f), new Vector2(x + side * s * 0.06f, o.Y + s * 0.4f), s * 0.05f, c);
            p.Line(new Vector2(x + side * s * 0.06f, o.Y + s * 0.4f), new Vector2(x, o.Y + s * 0.5f), s * 0.05f, c);
            p.Line(new Vector2(x, o.Y + s * 0.5f), new Vector2(x + side * s * 0.06f, o.Y + s * 0.6f), s * 0.05f, c);
            p.Line(new Vector2(x + side * s * 0.06f, o.Y + s * 0.6f), new Vector2(x, o.Y + s * 0.7f), s * 0.05f, c);
        }
    }

    private static void DrawBell(IPainter p, RectF r, Color tint)
    {
        var c = Tinted(UIPalette.TextDark, tint);
        float s = MathF.Min(r.Width, r.Height);
        var o = new Vector2(r.X + (r.Width - s) * 0.5f, r.Y + (r.Height - s) * 0.5f);
        // The dome is 0.48 wide, the same as the rectangle under it, so the sides run on without a
        // step.
        p.FillCircle(o + new Vector2(s * 0.5f, s * 0.42f), s * 0.24f, c);
        p.FillRect(new RectF(o.X + s * 0.26f, o.Y + s * 0.42f, s * 0.48f, s * 0.24f), c);
        p.FillRoundedRect(new RectF(o.X + s * 0.16f, o.Y + s * 0.62f, s * 0.68f, s * 0.1f), s * 0.05f, c);
        // The clapper's top is at 0.8 − 0.08 = 0.72, exactly the lower edge of the brim.
        p.FillCircle(o + new Vector2(s * 0.5f, s * 0.8f), s * 0.08f, c);
        p.FillCircle(o + new Vector2(s * 0.5f, s * 0.16f), s * 0.06f, c);
    }

    private static void DrawGlobe(IPainter p, RectF r, Color tint)
    {
        var c = Tinted(UIPalette.TextDark, tint);
        var center = r.Center;
        float rad = MathF.Min(r.Width, r.Height) * 0.4f, th = rad * 0.14f;
        p.StrokeCircle(center, rad, th, c);
        p.Line(center - new Vector2(rad, 0), center + new Vector2(rad, 0), th, c);
        p.Line(center - new Vector2(0, rad), center + new Vector2(0, rad), th, c);
        p.FillRing(center, rad * 0.42f, rad * 0.42f + th, 0f, 360f, c);
        // At half the radius a circle is 0.866 radii wide on each side, so lines reaching 0.85 end
        // just within the outline.
        p.Line(center + new Vector2(-rad * 0.85f, -rad * 0.5f), center + new Vector2(rad * 0.85f, -rad * 0.5f), th * 0.8f, c);
        p.Line(center + new Vector2(-rad * 0.85f, rad * 0.5f), center + new Vector2(rad * 0.85f, rad * 0.5f), th * 0.8f, c);
    }

    private static void DrawBadge(IPainter p, RectF r, Color tint, bool unlocked)
    {
        var center = r.Center;
        // With 0.46 of the side, the rim disc, shifted down by 8% of its radius, reaches 0.497 and
        // stays inside the rectangle.
        float rad = MathF.Min(r.Width, r.Height) * 0.46f;
        var face = unlocked ? Color.Hex("#FFC93C") : UIPalette.ButtonGrayFace;
        var rim = unlocked ? Color.Hex("#C98A12") : UIPalette.ButtonGrayOutline;
        p.FillCircle(center + new Vector2(0, rad * 0.08f), rad, Tinted(rim, tint));
        p.FillCircle(center, rad * 0.88f, Tinted(face, tint));
        var white = Tinted(Color.White, tint);
        if (unlocked)
        {
            // A tick.
            float th = rad * 0.22f;
            var a = center + new Vector2(-rad * 0.42f, 0);
            var b = center + new Vector2(-rad * 0.1f, rad * 0.32f);
            var d = center + new Vector2(rad * 0.46f, -rad * 0.34f);
            p.Line(a, b, th, white);
            p.Line(b, d, th, white);
            // Fills the notch at the elbow, where the two strokes meet at an angle.
            p.FillCircle(b, th * 0.5f, white);
        }
        else
        {
            // A padlock.
            p.FillRing(center - new Vector2(0, rad * 0.12f), rad * 0.2f, rad * 0.32f, 180f, 360f, white);
            // The two legs are as thick as the shackle's arc, 0.12 radii, and overlap both its
            // ends and the body so that no gap shows.
            p.FillRect(new RectF(center.X - rad * 0.32f, center.Y - rad * 0.14f, rad * 0.12f, rad * 0.14f), white);
            p.FillRect(new RectF(center.X + rad * 0.2f, center.Y - rad * 0.14f, rad * 0.12f, rad * 0.14f), white);
            p.FillRoundedRect(new RectF(center.X - rad * 0.42f, center.Y - rad * 0.02f, rad * 0.84f, rad * 0.56f), rad * 0.08f, white);
        }
    }

    private static void DrawLanguageFace(IPainter p, RectF r, Color tint, bool selected)
    {
        // The corner follows the height up to a limit of 30: at 84 high, 30.24 is cut to 30.
        float rad = MathF.Min(r.Height * 0.36f, 30f);
        var (face, lip, outline) = UIPalette.ButtonColors(selected ? UIButtonColor.Green : UIButtonColor.Gray);
        // Replaces all three gray button colours, so the unselected face follows the panel palette
        // and changes to the gray button do not reach it.
        if (!selected) { face = UIPalette.PanelFill; lip = UIPalette.PanelInner; outline = UIPalette.PanelOutline; }
        p.FillRoundedRect(r, rad, Tinted(outline, tint));
        p.FillRoundedRect(new RectF(r.X + 4, r.Y + 4, r.Width - 8, r.Height - 8), rad - 3, Tinted(lip, tint));
        // The face sits 6 from the top but 10 from the bottom, so the lip shows 2 units above and
        // 6 below, which gives the button its raised look.
        p.FillRoundedRect(new RectF(r.X + 7, r.Y + 6, r.Width - 14, r.Height - 16), rad - 5, Tinted(face, tint));
    }
}
