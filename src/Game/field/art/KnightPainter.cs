/*
 * Paints one figure from vector shapes, back to front, with call order as the only depth.
 * KnightRenderer.DrawFigure and KnightPainter.DrawIcon both end in KnightPainter.Draw, which sets
 * up a single VectorBrush and passes it by ref to the part methods, so they share its origin,
 * rotation, tint and OutlinePass flag. The body parts go together through an outline pass and then
 * a fill pass; crown, pauldrons, shield and sword follow through DrawOutlined, each with its own
 * two passes. Positions are in figure units, y up, feet at zero. The painter keeps nothing between
 * calls; the renderer caches only the look it resolved.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Draws the hero: a small round knight with a big helmet and plume, pauldrons, a belt, a cape for
/// the later looks, a kite shield with its emblem and a sword that swings when attacking.
/// Shares the pose, outline and shading rules of the creatures.
/// </summary>
public static class KnightPainter
{
    /// <summary>
    /// Centre height and radius of the helmet. Face, plume, horns, wings and crown are placed from
    /// these, so they move along when either changes. The helmet spans 0.76 to 1.96 and overlaps
    /// the torso, which is why there is no neck.
    /// </summary>
    private const float HeadY = 1.36f, HeadR = 0.6f;

    public static void Draw(IPainter painter, KnightLook look, in CreaturePose pose, in FigureFrame frame)
    {
        if (frame.Unit <= 0.05f) return;
        float alpha = pose.Alpha * frame.Tint.A;
        // Below about one step of an 8-bit alpha channel (1/255 is 0.0039) nothing would show, so
        // the shape work is skipped.
        if (alpha <= 0.004f) return;
        // f slides parts sideways by degrees as the figure turns, while dir is only its sign, for
        // things that must be on one side or the other. A facing of exactly 0 counts as right.
        float f = Math.Clamp(frame.Facing, -1, 1);
        float dir = f >= 0 ? 1 : -1;

        if (frame.Shadow)
        {
            // Height above the ground shrinks and fades the shadow: at h = 1, k is 1 / 1.55 = 0.65
            // and the opacity factor 0.45 + 0.55 * 0.65 = 0.81. The Max keeps a negative height
            // from enlarging it.
            float h = MathF.Max(0, frame.Lift + pose.Hop), k = 1f / (1f + 0.55f * h);
            // A figure tipped over by more than 30 degrees covers more ground, so its shadow is
            // 1.4 times as wide.
            float rx = 0.62f * frame.Unit * k * (pose.Fall > 30 ? 1.4f : 1f);
            painter.FillEllipse(frame.Ground + new Vector2(0, 0.02f * frame.Unit), rx, rx * 0.3f, (ArtColors.Shadow * frame.Tint).WithAlpha(ArtColors.Shadow.A * alpha * (0.45f + 0.55f * k)));
        }

        // Only the brush takes the shake and hop; the shadow above stays at frame.Ground. Hop is
        // subtracted because screen y runs down while figure y runs up. The outline is 0.075 units
        // wide but at least 1.2 / Unit, a floor that takes over below a Unit of 16 and keeps small
        // figures' lines from vanishing.
        var b = new VectorBrush(painter, frame.Feet + new Vector2(pose.ShakeX * frame.Unit, -pose.Hop * frame.Unit), frame.Unit)
        {
            ScaleX = pose.SquashX, ScaleY = pose.SquashY,
            OutlineColor = look.Outline,
            OutlineWidth = MathF.Max(0.075f, 1.2f / frame.Unit),
            Tint = frame.Tint.WithAlpha(alpha),
            Flash = pose.Flash, FlashColor = pose.FlashColor,
        };
        // A spin turns about the body's middle, one unit up, and replaces lean and fall
        // altogether. Multiplying by dir mirrors the turn for a figure facing left, and fall tips
        // the opposite way to a positive lean.
        if (pose.Spin != 0) { b.Pivot = new Vector2(0, 1f); b.Rotation = pose.Spin * dir; }
        else b.Rotation = pose.Lean * dir - pose.Fall * dir;

        float t = frame.Time;
        if (look.Aura)
        {
            // Drawn before the passes so that it lies behind the body. Blending toward white would
            // blend the alpha too, so the aura colour's own alpha is put back.
            b.Glow(0, 1.05f, 1.45f + 0.06f * MathF.Sin(t * 2.2f), Color.Lerp(look.AuraColor, Color.White, 0.45f).WithAlpha(look.AuraColor.A), 5);
        }

        var armorDark = Color.Lerp(look.Armor, look.Outline, 0.3f);
        // All body parts are outlined before any is filled, so the fills cover the lines where
        // parts join and one contour remains around the whole. Within a pass the wings, cape,
        // plume and helmet decorations come first, to end up behind torso and helmet.
        for (int pass = 0; pass < 2; pass++)
        {
            b.OutlinePass = pass == 0;
            if (look.Wings) DrawWings(ref b, pose);
            if (look.HasCape) DrawCape(ref b, look, f, pose, t);
            DrawPlume(ref b, look, f, t);
            DrawHelmDeco(ref b, look, f, t);
            // Legs, stepping with the walk.
            b.RoundBox(-0.2f + f * 0.03f, 0.17f + pose.StepLeft, 0.13f, 0.17f, 0.07f, armorDark);
            b.RoundBox(0.2f + f * 0.03f, 0.17f + pose.StepRight, 0.13f, 0.17f, 0.07f, armorDark);
            // Torso.
            if (b.OutlinePass) b.Egg(0, 0.64f, 0.46f, 0.36f, 0.15f, 0, 0.2f, look.Armor);
            else
            {
                // The dark egg is the larger and the armour egg sits higher inside it, leaving a
                // shaded rim that is widest at the bottom. The outline pass needs only the larger
                // shape.
                b.Egg(0, 0.64f, 0.46f, 0.36f, 0.15f, 0, 0.2f, armorDark);
                b.Egg(0, 0.68f, 0.41f, 0.32f, 0.15f, 0, 0.2f, look.Armor);
            }
            // Helmet.
            float hx = f * 0.05f;
            if (b.OutlinePass) b.Circle(hx, HeadY, HeadR, look.Armor);
            else
            {
                // Same shading as the torso: the dark circle reaches down to 0.76 and the light
                // one to 0.88, but at the top they are only 0.02 apart, so the light seems to come
                // from above.
                b.Circle(hx, HeadY, HeadR, armorDark);
                b.Circle(hx - 0.02f, HeadY + 0.05f, HeadR - 0.07f, look.Armor);
            }
        }
        b.OutlinePass = false;

        // Armour details: belt, chest shine, helmet ridge and shine.
        b.RoundBox(0, 0.45f, 0.43f, 0.06f, 0.04f, ArtColors.Leather);
        b.RoundBox(f * 0.08f, 0.45f, 0.07f, 0.065f, 0.02f, look.Trim);
        b.Ellipse(-0.2f, 0.78f, 0.12f, 0.07f, look.Armor.Shade(0.55f).WithAlpha(0.7f), 30);
        float hx2 = f * 0.05f;
        b.Line(hx2 - f * 0.12f, HeadY + HeadR - 0.06f, hx2 - f * 0.2f, HeadY + 0.28f, 0.09f, look.Trim);
        b.Ellipse(hx2 - 0.3f, HeadY + 0.3f, 0.16f, 0.09f, look.Armor.Shade(0.6f).WithAlpha(0.8f), 35);
        b.Circle(hx2 - 0.42f, HeadY + 0.12f, 0.045f, Color.White.WithAlpha(0.7f));

        DrawFace(ref b, look, f, pose, frame);
        // The crown waits until the face is done, unlike the other helmets' decorations, which
        // were drawn behind the helmet. The sword goes last so that it passes over the shield and
        // pauldrons.
        if (look.Helm == HelmKind.Crowned) DrawOutlined(ref b, look, f, pose, t, Piece.Crown);
        DrawOutlined(ref b, look, f, pose, t, Piece.Pauldrons);
        DrawOutlined(ref b, look, f, pose, t, Piece.Shield);
        DrawOutlined(ref b, look, f, pose, t, Piece.Sword);
        if (look.Sparkles > 0)
            for (int i = 0; i < look.Sparkles; i++)
            {
                // Steps of 137.5 degrees spread any number of sparkles without lining them up: the
                // first four start at 0, 137.5, 275 and 52.5 degrees. Odd ones circle at 1.35
                // instead of 1.15, and the whole ring turns with time.
                float a = (i * 137.5f + t * 22f) * Mathx.Deg2Rad, r = 1.15f + 0.2f * (i % 2);
                // Runs from 0 to 1, each sparkle 1.9 radians out of step with the one before, and
                // drives both size (0.06 to 0.17) and opacity (0.35 to 1).
                float tw = 0.5f + 0.5f * MathF.Sin(t * 3.7f + i * 1.9f);
                b.Sparkle(MathF.Cos(a) * r, 1.1f + MathF.Sin(a) * r, 0.06f + 0.11f * tw, (i % 2 == 0 ? Color.White : ArtColors.GoldLight).WithAlpha(0.35f + 0.65f * tw), t * 40);
            }
    }

    /// <summary>Draws the hero standing in a rectangle (an icon).</summary>
    public static void DrawIcon(IPainter painter, KnightLook look, RectF rect, Color tint)
    {
        if (rect.Width <= 1 || rect.Height <= 1) return;
        float up = look.ExtentUp + 0.2f, side = look.ExtentSide + 0.1f;
        // The largest scale at which both the full width and the height, including 0.2 units below
        // the feet, fit in 92 percent of the rectangle.
        float unit = MathF.Min(rect.Width * 0.92f / (2 * side), rect.Height * 0.92f / (up + 0.2f));
        // The figure reaches from up above the feet to 0.2 below, so its middle is (up - 0.2) / 2
        // above them, and the feet go that far below the rectangle's centre. With a 100 by 100
        // rectangle, up = 2.4 and side = 1.2, unit is 35.4 and the feet are at 88.9, which leaves
        // 4 free at top and bottom.
        var feet = new Vector2(rect.Center.X, rect.Center.Y + (up - 0.2f) * unit * 0.5f);
        var frame = FigureFrame.At(feet, unit);
        frame.Tint = tint;
        frame.Compact = true;
        // Draw may return early, but the pop is out here, so the clip is still taken off again.
        painter.PushClip(rect);
        Draw(painter, look, CreaturePose.Rest, frame);
        painter.PopClip();
    }

    private enum Piece { Crown, Pauldrons, Shield, Sword }

    /// <summary>
    /// Runs both passes for a single piece, so it keeps a complete contour even where it lies over
    /// the body. It leaves OutlinePass false, which the shapes drawn directly afterwards rely on.
    /// </summary>
    private static void DrawOutlined(ref VectorBrush b, KnightLook look, float f, in CreaturePose pose, float t, Piece piece)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            b.OutlinePass = pass == 0;
            switch (piece)
            {
                case Piece.Crown: DrawCrown(ref b, f); break;
                case Piece.Pauldrons:
                    b.Circle(-0.44f + f * 0.04f, 0.86f, 0.17f, look.Trim);
                    b.Circle(0.44f + f * 0.04f, 0.86f, 0.17f, look.Trim);
                    break;
                case Piece.Shield: DrawShield(ref b, look, f); break;
                case Piece.Sword: DrawSword(ref b, look, f, pose, t); break;
            }
        }
        b.OutlinePass = false;
    }

    private static void DrawFace(ref VectorBrush b, KnightLook look, float f, in CreaturePose pose, in FigureFrame frame)
    {
        // The face slides by 0.17 at full turn while the helmet slides by only 0.05, and that
        // difference makes the head look turned.
        float fx = f * 0.17f, fy = HeadY - 0.08f;
        var ink = look.Outline;
        bool slit = look.Helm is HelmKind.Visor or HelmKind.Dragon;
        var gaze = frame.Gaze * 0.035f;
        if (slit)
        {
            b.RoundBox(fx, fy + 0.02f, 0.36f, 0.1f, 0.08f, ink);
            var glow = look.Helm == HelmKind.Dragon ? ArtColors.FlameYellow : ArtMath.Hsl(195, 1f, 0.8f);
            // A blink shuts the slit's eyes in any mode, and Happy has no shape of its own here,
            // so it shows as open.
            bool shut = frame.Blink || pose.Eyes is EyeMode.Closed or EyeMode.Dead or EyeMode.Squint;
            for (int s = -1; s <= 1; s += 2)
            {
                float ex = fx + s * 0.15f + gaze.X;
                // Gaze moves the eye both ways but its glow only sideways, and the shut line
                // follows the sideways part alone.
                if (shut) b.Line(ex - 0.06f, fy + 0.02f, ex + 0.06f, fy + 0.02f, 0.035f, glow);
                else { b.Glow(ex, fy + 0.02f, 0.12f, glow.WithAlpha(0.7f), 2); b.Ellipse(ex, fy + 0.02f + gaze.Y, 0.045f, 0.055f, glow); }
            }
            b.RoundBox(fx, fy - 0.16f, 0.3f, 0.07f, 0.05f, look.Trim);
            return;
        }
        // An open face under the brow band.
        b.RoundBox(fx, fy - 0.02f, 0.36f, 0.25f, 0.22f, ink);
        // The skin box is 0.04 narrower and 0.03 lower on each side than the ink box under it.
        // That border is the face's outline, since no outline pass runs here.
        b.RoundBox(fx, fy - 0.02f, 0.32f, 0.22f, 0.2f, ArtColors.Skin);
        b.RoundBox(fx, fy + 0.25f, 0.42f, 0.07f, 0.05f, look.Trim);
        for (int s = -1; s <= 1; s += 2)
            b.Ellipse(fx + s * 0.22f, fy - 0.12f, 0.08f, 0.05f, ArtColors.Cheek);
        for (int s = -1; s <= 1; s += 2)
        {
            float ex = fx + s * 0.13f, ey = fy + 0.02f;
            var mode = pose.Eyes;
            // A blink replaces only the Open eyes; Happy, Squint and Dead keep their shape through
            // it.
            if (mode == EyeMode.Open && frame.Blink) mode = EyeMode.Closed;
            switch (mode)
            {
                // Angles run counterclockwise from the right with y up, so 215 to 325 is the
                // bottom of the circle, a drooping lid, while the 35 to 145 of Happy is its top,
                // an arch.
                case EyeMode.Closed: b.Arc(ex, ey + 0.05f, 0.06f, 0.035f, 215, 325, ink); break;
                case EyeMode.Happy: b.Arc(ex, ey - 0.04f, 0.06f, 0.035f, 35, 145, ink); break;
                case EyeMode.Squint:
                    // The factor s mirrors the two strokes so that both points face outward,
                    // giving < on the left eye and > on the right.
                    b.Line(ex - s * 0.06f, ey + 0.05f, ex + s * 0.05f, ey, 0.035f, ink);
                    b.Line(ex + s * 0.05f, ey, ex - s * 0.06f, ey - 0.05f, 0.035f, ink);
                    break;
                case EyeMode.Dead:
                    b.Line(ex - 0.05f, ey + 0.05f, ex + 0.05f, ey - 0.05f, 0.035f, ink);
                    b.Line(ex - 0.05f, ey - 0.05f, ex + 0.05f, ey + 0.05f, 0.035f, ink);
                    break;
                default:
                    b.Ellipse(ex + gaze.X, ey + gaze.Y, 0.06f, 0.08f, look.Eye);
                    b.Circle(ex + gaze.X - 0.02f, ey + gaze.Y + 0.03f, 0.025f, Color.White);
                    break;
            }
        }
        float my = fy - 0.13f;
        switch (pose.Mouth)
        {
            case MouthMode.Open: b.Ellipse(fx, my, 0.06f, 0.05f, ArtColors.MouthInside); break;
            case MouthMode.Oh: b.Ellipse(fx, my, 0.035f, 0.045f, ArtColors.MouthInside); break;
            case MouthMode.Wobbly: b.Line(fx - 0.06f, my, fx + 0.06f, my + 0.02f, 0.03f, ink); break;
            default: b.Arc(fx, my + 0.05f, 0.06f, 0.03f, 210, 330, ink); break;
        }
    }

    private static void DrawPlume(ref VectorBrush b, KnightLook look, float f, float t)
    {
        if (look.Helm == HelmKind.Crowned) return;
        float sway = MathF.Sin(t * 2.3f) * 0.05f;
        float x = f * 0.02f, y = HeadY + HeadR - 0.1f;
        // Grandeur scales the plume's length and width alike: 0 gives 0.85 and 1 gives 1.2.
        float k = 0.85f + 0.35f * look.Grandeur;
        // The -f term sweeps the feathers away from the facing side. With f = 1, k = 1.2 and no
        // sway the tip is 0.62 back and 0.62 up.
        b.Leaf(x, y, x - f * 0.45f * k - 0.08f + sway, y + 0.52f * k, 0.17f * k, look.Plume);
        b.Leaf(x, y, x - f * 0.7f * k - 0.1f + sway, y + 0.25f * k, 0.15f * k, look.Plume);
        if (!b.OutlinePass) b.Leaf(x, y, x - f * 0.45f * k - 0.06f + sway, y + 0.45f * k, 0.07f * k, look.Plume.Shade(0.4f));
    }

    private static void DrawHelmDeco(ref VectorBrush b, KnightLook look, float f, float t)
    {
        float hx = f * 0.05f;
        switch (look.Helm)
        {
            case HelmKind.Horned:
            case HelmKind.Dragon:
                for (int s = -1; s <= 1; s += 2)
                {
                    // Gives 42 degrees for the right horn and 138 for the left. The roots lie at
                    // 0.85 of the helmet's radius, so the helmet, drawn later in the same pass,
                    // hides them.
                    float a = (90 - s * 48) * Mathx.Deg2Rad;
                    float bx = hx + MathF.Cos(a) * HeadR * 0.85f, by = HeadY + MathF.Sin(a) * HeadR * 0.85f;
                    b.Leaf(bx, by, bx + s * 0.36f, by + 0.42f, 0.11f, ArtColors.Ivory, 0.8f);
                }
                if (look.Helm == HelmKind.Dragon)
                    for (int i = 0; i < 4; i++)
                    {
                        // Spikes stand 22 degrees apart, at 100, 122, 144 and 166 when f is 0, and
                        // facing shifts the row by up to 20 either way. Each base stays level
                        // while the tip points straight out from the helmet's centre.
                        float a = (100 + i * 22 + f * 20) * Mathx.Deg2Rad;
                        float bx = hx + MathF.Cos(a) * HeadR, by = HeadY + MathF.Sin(a) * HeadR;
                        b.Triangle(bx - 0.09f, by - 0.04f, bx + 0.09f, by - 0.04f, bx + MathF.Cos(a) * 0.25f, by + MathF.Sin(a) * 0.25f, look.Trim);
                    }
                break;
            case HelmKind.Winged:
                for (int s = -1; s <= 1; s += 2)
                {
                    float bx = hx + s * HeadR * 0.9f, by = HeadY + 0.1f;
                    float flap = MathF.Sin(t * 3f) * 0.04f;
                    // Each feather down is 0.08 shorter and ends 0.16 lower, which fans them out.
                    // One flap value moves all tips together.
                    for (int i = 0; i < 3; i++)
                        b.Leaf(bx, by, bx + s * (0.45f - i * 0.08f), by + 0.38f - i * 0.16f + flap, 0.08f, i == 0 ? Color.White : look.Trim);
                }
                break;
        }
    }

    private static void DrawCrown(ref VectorBrush b, float f)
    {
        float x = f * 0.05f, y = HeadY + HeadR - 0.12f;
        b.RoundBox(x, y + 0.08f, 0.34f, 0.09f, 0.03f, ArtColors.Gold);
        for (int i = 0; i < 3; i++)
        {
            float px = x + (i - 1) * 0.26f;
            // The triangles start at y + 0.14, below the band's top edge at y + 0.17, so no gap
            // shows between them. The tip height, 0.34 in the middle and 0.26 beside it, must
            // match the ball's in the next call.
            b.Triangle(px - 0.11f, y + 0.14f, px + 0.11f, y + 0.14f, px, y + 0.14f + (i == 1 ? 0.34f : 0.26f), ArtColors.Gold);
            b.Circle(px, y + 0.14f + (i == 1 ? 0.34f : 0.26f), 0.05f, ArtColors.GoldLight);
        }
        if (!b.OutlinePass) b.Circle(x, y + 0.08f, 0.06f, ArtColors.Ruby);
    }

    private static void DrawCape(ref VectorBrush b, KnightLook look, float f, in CreaturePose pose, float t)
    {
        float sway = MathF.Sin(t * 2.1f) * 0.05f + pose.Lean * 0.004f;
        Span<Vector2> pts = stackalloc Vector2[5];
        // The cape trails away from the facing side: the hem moves by the full amount and the
        // shoulders by half. At f = 1 without sway the shoulders are at -0.47 and 0.25, the hem's
        // ends at -0.78 and 0.34.
        float back = -f * 0.22f;
        pts[0] = new(-0.36f + back * 0.5f, 1.0f);
        pts[1] = new(0.36f + back * 0.5f, 1.0f);
        pts[2] = new(0.56f + back + sway, 0.14f);
        pts[3] = new(back + sway * 1.5f, 0.06f);
        pts[4] = new(-0.56f + back + sway, 0.14f);
        b.Polygon(pts, look.Cape);
        if (!b.OutlinePass) b.Line(back * 0.8f + sway, 0.16f, back * 0.3f, 0.9f, 0.04f, look.Cape.Shade(-0.25f));
    }

    private static void DrawWings(ref VectorBrush b, in CreaturePose pose)
    {
        for (int s = -1; s <= 1; s += 2)
            for (int i = 0; i < 3; i++)
            {
                // At Flap 0 the feathers point to 30, 6 and -18 degrees, with lengths 1, 0.84 and
                // 0.68; each unit of Flap lifts all three by 10 degrees. The factor s below
                // mirrors them for the other wing.
                float a = (30 + 20 * pose.Flap * 0.5f - i * 24) * Mathx.Deg2Rad;
                float len = 1.0f - i * 0.16f;
                b.Leaf(s * 0.25f, 1.0f, s * 0.25f + s * MathF.Cos(a) * len, 1.0f + MathF.Sin(a) * len, 0.22f, i == 0 ? Color.White : ArtColors.GoldLight, 0.7f);
            }
    }

    private static void DrawShield(ref VectorBrush b, KnightLook look, float f)
    {
        float dir = f >= 0 ? 1 : -1;
        // The shield is on the side away from the sword: at -0.30 when fully facing right, 0.30
        // when facing left, and -0.42 at f = 0, where dir counts as right.
        float x = -dir * 0.42f + f * 0.12f, y = 0.62f;
        Span<Vector2> pts = stackalloc Vector2[5];
        pts[0] = new(x - 0.27f, y + 0.3f); pts[1] = new(x + 0.27f, y + 0.3f); pts[2] = new(x + 0.25f, y - 0.06f);
        pts[3] = new(x, y - 0.4f); pts[4] = new(x - 0.25f, y - 0.06f);
        b.Polygon(pts, look.Trim);
        if (b.OutlinePass) return;
        // Shrinks the same points in place toward the centre and lifts them by 0.02, leaving a rim
        // of the trim drawn before. The top left corner goes from (-0.27, 0.3) to (-0.216, 0.26)
        // relative to the centre. The trim must therefore be drawn first.
        for (int i = 0; i < 5; i++) pts[i] = new Vector2(x + (pts[i].X - x) * 0.8f, y + 0.02f + (pts[i].Y - y) * 0.8f);
        b.Polygon(pts, look.Shield);
        DrawEmblem(ref b, look, x, y + 0.03f, 0.13f);
        b.Ellipse(x - 0.1f, y + 0.17f, 0.07f, 0.04f, Color.White.WithAlpha(0.45f), 25);
    }

    private static void DrawEmblem(ref VectorBrush b, KnightLook look, float x, float y, float r)
    {
        var c = look.EmblemColor;
        switch (look.Emblem)
        {
            case EmblemKind.Circle: b.Circle(x, y, r * 0.7f, c); break;
            case EmblemKind.Star: b.Star(x, y, r, r * 0.45f, 0, c); break;
            case EmblemKind.Cross:
                b.RoundBox(x, y, r * 0.28f, r, 0.02f, c);
                b.RoundBox(x, y + r * 0.2f, r * 0.8f, r * 0.26f, 0.02f, c);
                break;
            case EmblemKind.Heart: b.Heart(x, y, r * 1.5f, c); break;
            case EmblemKind.Moon:
                b.Circle(x, y, r * 0.85f, c);
                // A disc in the shield's colour bites the crescent out of the first one, so this
                // works only on a plain look.Shield background.
                b.Circle(x + r * 0.4f, y + r * 0.25f, r * 0.7f, look.Shield);
                break;
            case EmblemKind.Sun:
                b.Star(x, y, r * 1.1f, r * 0.6f, 0, c, 8);
                b.Circle(x, y, r * 0.5f, look.Shield.Shade(0.3f));
                break;
            case EmblemKind.Dragon:
                // A dragon's head in profile: skull, snout, horn and eye.
                b.Circle(x - r * 0.15f, y + r * 0.1f, r * 0.55f, c);
                b.Ellipse(x + r * 0.45f, y - r * 0.1f, r * 0.55f, r * 0.3f, c);
                b.Triangle(x - r * 0.5f, y + r * 0.4f, x - r * 0.1f, y + r * 0.5f, x - r * 0.75f, y + r * 1.05f, c);
                b.Circle(x, y + r * 0.15f, r * 0.12f, look.Shield);
                break;
        }
    }

    private static void DrawSword(ref VectorBrush b, KnightLook look, float f, in CreaturePose pose, float t)
    {
        if (look.Sword == SwordKind.Lance) { DrawLance(ref b, look, f, pose, t); return; }
        float dir = f >= 0 ? 1 : -1;
        float hx = dir * 0.5f + f * 0.06f, hy = 0.58f + pose.Reach * 0.12f;
        // The blade stands at 72 degrees with Swing 0, passes 24.5 at 0.5 and ends at -23 with
        // Swing 1, so a slash comes down in front.
        float angle = (72f - 95f * pose.Swing) * Mathx.Deg2Rad;
        var d = new Vector2(dir * MathF.Cos(angle), MathF.Sin(angle));
        // A quarter turn counterclockwise from d and, like d, of unit length, so widths along it
        // need no scaling.
        var n = new Vector2(-d.Y, d.X);
        float len = look.Sword switch { SwordKind.Short => 0.62f, SwordKind.Holy => 0.98f, SwordKind.Broad => 0.82f, _ => 0.88f };
        float w = look.Sword == SwordKind.Broad ? 0.1f : 0.075f;
        // Swing trail while slashing.
        if (!b.OutlinePass && pose.Reach > 0.05f)
        {
            float deg = MathF.Atan2(d.Y, d.X) * Mathx.Rad2Deg;
            // The trail covers the 70 degrees the blade has just left. Facing right, the blade's
            // angle falls, so these lie above deg; facing left it rises, so they lie below.
            float from = dir > 0 ? deg : deg - 70, to = dir > 0 ? deg + 70 : deg;
            b.Arc(hx, hy, len * 0.8f, 0.16f, from, to, Color.White.WithAlpha(0.45f * pose.Reach));
        }
        var baseP = new Vector2(hx, hy) + d * 0.1f;
        var tip = baseP + d * len;
        Span<Vector2> blade = stackalloc Vector2[5];
        blade[0] = baseP + n * w; blade[1] = baseP + d * (len - w * 1.5f) + n * w; blade[2] = tip;
        // The blade's sides run parallel until 1.5 widths before the tip: a broad sword of 0.82
        // narrows from 0.67 on. The points go around the outline in order, as a polygon needs.
        blade[3] = baseP + d * (len - w * 1.5f) - n * w; blade[4] = baseP - n * w;
        // Centred at 0.6 of the blade's length and drawn before the blade, so the steel stays
        // crisp on top of it.
        if (look.Sword == SwordKind.Holy && !b.OutlinePass) b.Glow(tip.X - d.X * len * 0.4f, tip.Y - d.Y * len * 0.4f, len * 0.6f, ArtColors.GoldLight.WithAlpha(0.6f), 3);
        b.Polygon(blade, look.Blade);
        if (!b.OutlinePass)
        {
            var edge = Vector2.Lerp(baseP, tip, 0.85f);
            b.Line(baseP.X + n.X * w * 0.3f, baseP.Y + n.Y * w * 0.3f, edge.X + n.X * w * 0.3f, edge.Y + n.Y * w * 0.3f, 0.025f, Color.White.WithAlpha(0.75f));
            if (look.Sword == SwordKind.Flame)
                for (int i = 0; i < 3; i++)
                {
                    var p = Vector2.Lerp(baseP, tip, 0.3f + i * 0.25f);
                    float flick = MathF.Sin(t * 10 + i * 2) * 0.04f;
                    b.Leaf(p.X, p.Y, p.X + n.X * 0.22f + d.X * 0.1f + flick, p.Y + n.Y * 0.22f + d.Y * 0.1f, 0.05f, ArtColors.FlameYellow);
                }
            if (look.Sword == SwordKind.Crystal)
                b.Sparkle(tip.X - d.X * 0.15f, tip.Y - d.Y * 0.15f, 0.1f * (0.7f + 0.3f * MathF.Sin(t * 4)), Color.White);
        }
        // Guard, grip and pommel.
        var g0 = new Vector2(hx, hy) + d * 0.1f;
        // Drawn over the blade's lower end, so the guard hides where the blade starts; the hand
        // comes last and covers the grip.
        b.Line(g0.X - n.X * 0.16f, g0.Y - n.Y * 0.16f, g0.X + n.X * 0.16f, g0.Y + n.Y * 0.16f, 0.07f, look.Trim);
        b.Line(hx, hy, hx - d.X * 0.1f, hy - d.Y * 0.1f, 0.06f, ArtColors.Leather);
        b.Circle(hx - d.X * 0.13f, hy - d.Y * 0.13f, 0.055f, look.Trim);
        // The hand holding it.
        b.Circle(hx, hy, 0.1f, look.Armor);
    }

    /// <summary>A tall lance held upright, its cone of a point, a round guard over the hand and a pennant that flutters.</summary>
    private static void DrawLance(ref VectorBrush b, KnightLook look, float f, in CreaturePose pose, float t)
    {
        float dir = f >= 0 ? 1 : -1;
        float hx = dir * 0.5f + f * 0.06f, hy = 0.58f + pose.Reach * 0.12f;
        // Upright at rest, lowered forward as it strikes.
        float angle = (84f - 70f * pose.Swing) * Mathx.Deg2Rad;
        var d = new Vector2(dir * MathF.Cos(angle), MathF.Sin(angle));
        var n = new Vector2(-d.Y, d.X);
        // The hand is the turning point, with 0.38 of shaft behind it and 1.35 in front up to the
        // tip, so lowering the lance raises the butt.
        var butt = new Vector2(hx, hy) - d * 0.38f;
        var head = new Vector2(hx, hy) + d * 0.95f;
        var tip = head + d * 0.4f;
        b.Line(butt.X, butt.Y, head.X, head.Y, 0.07f, ArtColors.Leather);
        Span<Vector2> cone = stackalloc Vector2[3];
        cone[0] = head + n * 0.1f; cone[1] = tip; cone[2] = head - n * 0.1f;
        b.Polygon(cone, look.Blade);
        if (!b.OutlinePass)
        {
            b.Line(head.X + n.X * 0.03f, head.Y + n.Y * 0.03f, tip.X, tip.Y, 0.02f, Color.White.WithAlpha(0.7f));
            // The pennant in the plume's colour, just under the point.
            float flutter = MathF.Sin(t * 6f) * 0.06f;
            var p0 = head - d * 0.05f;
            var p1 = head - d * 0.3f;
            // Multiplying by dir keeps the pennant mirrored: on either side it flies forward while
            // the lance is upright and hangs below the shaft once lowered. It is drawn only in the
            // fill pass, so it has no outline.
            var end = Vector2.Lerp(p0, p1, 0.5f) - n * dir * 0.42f + d * flutter;
            b.Triangle(p0.X, p0.Y, p1.X, p1.Y, end.X, end.Y, look.Plume);
        }
        // The round guard over the hand and the hand.
        var guard = new Vector2(hx, hy) + d * 0.14f;
        b.Circle(guard.X, guard.Y, 0.13f, look.Trim);
        b.Circle(hx, hy, 0.1f, look.Armor);
    }
}

/// <summary>
/// Draws the hero from its look name (the equipment table's "dkprefab", e.g. "knight_3") at its object's
/// world position through the camera, posed by its animator's state.
/// </summary>
public sealed class KnightRenderer : FigureRenderer
{
    private KnightLook? m_look;
    private string? m_lookFor;

    public KnightLook Look
    {
        get
        {
            var name = ResolvedName;
            // Looks the name up again only when ResolvedName returns a different string object,
            // which lets a change of name take effect at the next read. Comparing references is
            // cheap enough for each draw; an equal name in a new string merely costs one more
            // lookup.
            if (m_look is null || !ReferenceEquals(m_lookFor, name)) { m_look = KnightLook.For(name); m_lookFor = name; }
            return m_look;
        }
    }

    protected override float DefaultLift => 0;
    protected override bool Flies => false;
    /// <summary>
    /// Reads Look, so asking for the size can itself trigger the lookup, and the size follows a
    /// change of name just as the drawing does.
    /// </summary>
    protected override float LookSize => Look.Size * FieldSize;

    /// <summary>The hero's object is scaled 1.75; this keeps it a little taller than a pet on the field.</summary>
    public const float FieldSize = 0.8f;

    protected override void DrawFigure(IPainter painter, in CreaturePose pose, in FigureFrame frame) =>
        KnightPainter.Draw(painter, Look, pose, frame);
}
