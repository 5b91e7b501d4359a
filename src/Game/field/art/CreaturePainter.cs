/*
 * Turns a creature's look, its pose and a per-frame placement into vector shapes, back to front:
 * ground shadow, glow, body, then halo and sparkles. Draw calls Measure once, and the resulting
 * Geo gives the part methods a common set of anchor points in body units, with y growing upward
 * from the feet. The other shared state is the brush, passed by reference: its OutlinePass flag
 * tells the part methods whether they are laying down the contour or the fills. DrawBody runs the
 * silhouette parts in both modes before adding interior details, so the order of calls there
 * decides what covers what.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>Where and how one figure is drawn this frame (screen pixels).</summary>
public struct FigureFrame
{
    /// <summary>Screen point of the feet (the body rests here before its hop).</summary>
    public Vector2 Feet;
    /// <summary>Screen point of the ground under the figure (its shadow).</summary>
    public Vector2 Ground;
    /// <summary>Pixels per body unit (a body is about two units across).</summary>
    public float Unit;
    /// <summary>−1 facing left … 1 facing right; in between while turning.</summary>
    public float Facing;
    /// <summary>Where the eyes look (local, length up to 1).</summary>
    public Vector2 Gaze;
    /// <summary>The figure's own running clock in seconds (ambient motion).</summary>
    public float Time;
    /// <summary>
    /// Closes the eyes for this frame, but just when the pose leaves them open; a pose with happy,
    /// squinting or dead eyes keeps that expression through a blink.
    /// </summary>
    public bool Blink;
    /// <summary>
    /// Multiplies the figure's colours. Its alpha is combined with the pose's alpha in Draw, so a
    /// tint with zero alpha hides the figure, shadow included.
    /// </summary>
    public Color Tint;
    /// <summary>
    /// Must be set together with the Shadow bit of the requested layers before a shadow is painted;
    /// clearing either one drops it.
    /// </summary>
    public bool Shadow;
    /// <summary>Height of the feet above the ground in body units (shrinks the shadow).</summary>
    public float Lift;
    /// <summary>Keep glows and rays close to the body (icons).</summary>
    public bool Compact;
    /// <summary>Pixels drawn per screen pixel (above 1 when drawing into a finer offscreen sprite), so
    /// lines keep the width they have on screen.</summary>
    public float PixelRatio;

    /// <summary>
    /// Fields not named here stay at zero: the figure looks straight ahead, its clock stands at 0,
    /// it does not blink and its feet are on the ground. Ground equals Feet, so a caller that lifts
    /// the figure has to move them apart and set Lift itself.
    /// </summary>
    public static FigureFrame At(Vector2 feet, float unit) => new()
    {
        Feet = feet, Ground = feet, Unit = unit, Facing = 0.5f, Tint = Color.White, Shadow = true, PixelRatio = 1,
    };
}

/// <summary>The layers of a figure, back to front: what a sprite of it holds (the body) and what is
/// drawn live around it (the shadow on the ground, glows behind, halos and sparkles in front).</summary>
[Flags]
public enum FigureLayers
{
    /// <summary>
    /// Draw with this value leaves after the shadow check without painting anything.
    /// </summary>
    None = 0,
    /// <summary>
    /// The values are powers of two, so layers combine with | and are tested with &amp;; a further
    /// layer would need 16.
    /// </summary>
    Shadow = 1,
    /// <summary>
    /// Has an effect just for looks that have an aura.
    /// </summary>
    Behind = 2,
    /// <summary>
    /// Covers the whole figure, including wings, tail, face and crown, though not a halo crest.
    /// </summary>
    Body = 4,
    /// <summary>
    /// Holds the halo and the sparkles. A crown is part of Body, even though it is painted last
    /// there.
    /// </summary>
    Front = 8,
    /// <summary>
    /// Sums to 15. A new layer has to be added here too, since this is Draw's default and what
    /// icons use.
    /// </summary>
    All = Shadow | Behind | Body | Front,
}

/// <summary>
/// Draws a <see cref="CreatureLook"/> in a <see cref="CreaturePose"/> with layered vector shapes:
/// soft shadow, glow, outline around the whole silhouette, shaded body with a highlight and darker
/// underside, belly and markings, a face with eyes, mouth and cheeks, then the front ornaments.
/// Allocation-free; every size comes from <see cref="FigureFrame.Unit"/>.
/// </summary>
public static class CreaturePainter
{
    /// <summary>
    /// Measurements derived once per call from the look and the facing. The part methods read them
    /// instead of recomputing, so ears, horns and face stay attached when the proportions change.
    /// </summary>
    private struct Geo
    {
        /// <summary>
        /// W and H are the body's half-width and half-height, Cy the height of its centre and Top
        /// the height of its crown, measured from the feet. F is the facing clamped to −1…1. FaceX
        /// and FaceY locate the middle of the face, and Taper says how much the body narrows
        /// upward. For a Round body with H 0.92, Cy is 0.96 and Top 1.88.
        /// </summary>
        public float W, H, Cy, Top, F, FaceX, FaceY, Taper;
        public CreaturePalette Pal;
    }

    /// <summary>
    /// Callers that cache the body as a sprite can pass Body alone and draw the other layers live,
    /// because each layer depends on the arguments and not on an earlier layer having been drawn.
    /// </summary>
    public static void Draw(IPainter painter, CreatureLook look, in CreaturePose pose, in FigureFrame frame, FigureLayers layers = FigureLayers.All)
    {
        // The outline width below is divided by Unit, so a zero or tiny unit has to leave here
        // first. At 0.05 pixels per unit a body would cover about a tenth of a pixel.
        if (frame.Unit <= 0.05f) return;
        // Pose and tint fade together: a pose at 0.5 under a tint at 0.5 gives 0.25. The product
        // is handed on as the final alpha, to the shadow as well as to the brush.
        float alpha = pose.Alpha * frame.Tint.A;
        if (alpha <= 0.004f) return;
        var g = Measure(look, frame.Facing);
        // A facing of exactly 0 counts as right, so lean, fall and spin keep a direction while the
        // creature is halfway through a turn.
        float dir = g.F >= 0 ? 1 : -1;

        // The shadow goes straight to the painter, before the brush exists, so hop, shake, squash
        // and rotation do not move or bend it.
        if (frame.Shadow && (layers & FigureLayers.Shadow) != 0) DrawShadow(painter, look, pose, frame, g, alpha);
        // Masks out the shadow bit; if nothing else was asked for, there is no need to set up a
        // brush.
        if ((layers & ~FigureLayers.Shadow) == 0) return;

        // Screen y grows downward, hence the minus on Hop. The outline is at least 0.075 body
        // units and at least 1.2 screen pixels wide: at 10 pixels per unit it becomes 0.12 units,
        // and from 16 upward the 0.075 floor wins. Multiplying by PixelRatio keeps the width after
        // a finer sprite is scaled down, and the inner maximum treats an unset ratio of 0 as 1.
        var b = new VectorBrush(painter, frame.Feet + new Vector2(pose.ShakeX * frame.Unit, -pose.Hop * frame.Unit), frame.Unit)
        {
            ScaleX = pose.SquashX, ScaleY = pose.SquashY,
            OutlineColor = g.Pal.Outline,
            OutlineWidth = MathF.Max(0.075f, 1.2f * MathF.Max(frame.PixelRatio, 1f) / frame.Unit),
            Tint = frame.Tint.WithAlpha(alpha),
            Flash = pose.Flash, FlashColor = pose.FlashColor,
        };
        // A spin turns the figure about the body's middle and replaces lean and fall for that
        // frame. Otherwise the pivot is left alone, and lean and fall act in opposite directions,
        // so equal amounts cancel. Multiplying by dir mirrors the motion for a creature facing
        // left.
        if (pose.Spin != 0) { b.Pivot = new Vector2(0, g.Cy); b.Rotation = pose.Spin * dir; }
        else b.Rotation = pose.Lean * dir - pose.Fall * dir;

        // Painted before the body so that the body covers the centre of the glow.
        if (look.Aura && (layers & FigureLayers.Behind) != 0) DrawAura(ref b, look, g, frame.Time, frame.Compact);
        if ((layers & FigureLayers.Body) != 0) DrawBody(ref b, look, g, pose, frame);
        if ((layers & FigureLayers.Front) == 0) return;
        // The halo is a crest, but DrawCrest has no case for it; it appears here, in the front
        // layer, without the silhouette outline.
        if (look.Crest == CrestKind.Halo) DrawHalo(ref b, g, frame.Time);
        if (look.Sparkles > 0) DrawSparkles(ref b, look, g, frame.Time);
    }

    /// <summary>Height above the feet (body units) the body turns about when it spins.</summary>
    public static float SpinPivot(CreatureLook look) => Measure(look, 1).Cy;


    /// <summary>
    /// Paints everything in the Body layer. The order is the depth order, so moving a call changes
    /// what hides what.
    /// </summary>
    private static void DrawBody(ref VectorBrush b, CreatureLook look, in Geo g, in CreaturePose pose, in FigureFrame frame)
    {
        // The first pass lays down the contours of all silhouette parts and the second their
        // fills. Because no fill comes before the last contour, fills cover the lines where parts
        // meet and one outline remains around the joined shape. Outlining part by part would leave
        // a line between ear and head.
        for (int pass = 0; pass < 2; pass++)
        {
            b.OutlinePass = pass == 0;
            // Wings and tail come first so that they end up behind; the body comes last in the
            // pass and hides the roots of ears, horns, crest and feet, which are sunk into it on
            // purpose.
            DrawWings(ref b, look, g, pose);
            DrawTail(ref b, look, g, pose, frame.Time);
            DrawEars(ref b, look, g, pose);
            DrawHorns(ref b, look, g);
            DrawCrest(ref b, look, g, frame.Time);
            DrawAntennae(ref b, look, g, pose);
            DrawFeet(ref b, look, g, pose, frame.Time);
            DrawBodyShaded(ref b, look, g);
        }
        b.OutlinePass = false;
        // From here on the details lie inside the silhouette and are painted as plain fills. The
        // belly follows the pattern, so markings that reach under it are covered.
        DrawHighlight(ref b, look, g);
        DrawPattern(ref b, look, g);
        DrawBelly(ref b, look, g);
        // The cap overlaps the upper body, so it needs its own outline on top of the shading. It
        // precedes the face to keep the eyes visible, and Measure lowers the face for this crest.
        if (look.Crest == CrestKind.Cap) Outlined(ref b, look, g, Part.Cap, pose, frame.Time);
        DrawFace(ref b, look, g, pose, frame);
        // Floppy ears hang down over the side of the head, so they are painted after the face
        // instead of with the other ears.
        if (look.Ears == EarKind.Floppy) Outlined(ref b, look, g, Part.FloppyEars, pose, frame.Time);
        if (look.Horns == HornKind.Curled) Outlined(ref b, look, g, Part.CurledHorns, pose, frame.Time);
        if (look.Arms) Outlined(ref b, look, g, Part.Arms, pose, frame.Time);
        // Last, so that it lies over a cap, the horns and the ears.
        if (look.Crown != CrownKind.None) Outlined(ref b, look, g, Part.Crown, pose, frame.Time);
    }

    /// <summary>Draws the creature standing in a rectangle (an icon), facing slightly right.</summary>
    public static void DrawIcon(IPainter painter, CreatureLook look, RectF rect, Color tint)
    {
        // A rectangle of a pixel or less gives no usable scale; a negative size is caught as well.
        if (rect.Width <= 1 || rect.Height <= 1) return;
        // Icons are fitted to their rectangle whatever the creature's size on the field.
        const float below = 0.15f;
        // The small margins leave room for the outline, which lies outside the extents the look
        // reports.
        float up = look.ExtentUp + 0.1f, side = look.ExtentSide + 0.08f;
        // Takes the smaller of the scale that fits the width and the one that fits the height,
        // using 94% of each. With a width and height of 1 and 0.92 and no ornaments, side is 1.2
        // and up is 1.94; a 64 pixel square allows 60.16 / 2.4 = 25.1 by width and 60.16 / 2.09 =
        // 28.8 by height, so 25.1 is used.
        float unit = MathF.Min(rect.Width * 0.94f / (2 * side), rect.Height * 0.94f / (up + below));
        // Centres the span from 0.15 below the feet to the top of the figure. In the 64 pixel
        // example that span is about 52.4 pixels, so the feet sit 26.2 − 3.8 = 22.4 pixels below
        // the middle.
        var feet = new Vector2(rect.Center.X, rect.Center.Y + (up + below) * unit * 0.5f - below * unit);
        var frame = FigureFrame.At(feet, unit);
        frame.Tint = tint;
        // Shrinks the aura, whose reach is not part of the extents used for the fit above.
        frame.Compact = true;
        var pose = CreaturePose.Rest;
        // Holds the wings partly raised, since an icon has no running flap animation here.
        pose.Flap = 0.4f;
        // Anything that still reaches past the rectangle is cut off. Draw's early returns come
        // back to this method, so the matching PopClip is still reached.
        painter.PushClip(rect);
        Draw(painter, look, pose, frame);
        painter.PopClip();
    }

    /// <summary>
    /// Produces the anchor points for one look and facing. SpinPivot uses it too, which keeps the
    /// published pivot equal to the one Draw rotates about.
    /// </summary>
    private static Geo Measure(CreatureLook look, float facing)
    {
        var g = new Geo { W = look.Width, H = look.Height, F = Math.Clamp(facing, -1, 1), Pal = look.Palette };
        // A Blob sits flattened on the ground: its centre drops by 30% of H. With H 0.92 that puts
        // Cy at 0.684 instead of 0.96. The same 0.3 is passed to the brush in DrawBodyShape, and
        // the two belong together.
        float flat = look.Body == BodyShape.Blob ? 0.3f : 0f;
        g.Cy = g.H * (1 - flat) + 0.04f;
        // A Drop's tip rises above the ellipse, so parts that sit on the head are anchored 22% of
        // H higher.
        g.Top = g.Cy + g.H * (look.Body == BodyShape.Drop ? 1.22f : 1f);
        // For Tall and Pear these equal the taper given to the brush in DrawBodyShape. Change both
        // together, or the points from Rim drift off the painted edge.
        g.Taper = look.Body switch { BodyShape.Tall => 0.1f, BodyShape.Pear => 0.25f, BodyShape.Drop => 0.2f, _ => 0f };
        // The face slides sideways by up to a fifth of the half-width as the creature turns, which
        // is what makes a flat shape seem to rotate.
        g.FaceX = g.F * g.W * 0.2f;
        float lift = look.Body switch
        {
            BodyShape.Tall => 0.22f, BodyShape.Pear => 0.3f, BodyShape.Drop => 0.02f, BodyShape.Long => 0.08f,
            BodyShape.Blob => 0.1f, _ => 0.12f,
        };
        // Overrides the body's own lift: the cap covers the upper body, so the face moves to just
        // below the centre.
        if (look.Crest == CrestKind.Cap) lift = -0.12f;
        g.FaceY = g.Cy + g.H * lift;
        return g;
    }

    /// <summary>A point on the body's edge at an angle (degrees, 0 = right, 90 = top).</summary>
    private static Vector2 Rim(in Geo g, float deg, float inset = 0)
    {
        // s doubles as the relative height on the body, −1 at the bottom and 1 at the top, and
        // drives the taper below.
        float a = deg * Mathx.Deg2Rad, s = MathF.Sin(a);
        // Narrows the upper half and widens the lower one. With a Taper of 0.25, 30 degrees gives
        // 0.866 × 0.875 = 0.758 of W, while −30 degrees gives 0.866 × 1.125 = 0.974.
        float x = MathF.Cos(a) * (g.W - inset) * (1 - g.Taper * s);
        float y = s * (g.H - inset);
        // Applies to a body whose centre lies lower than its half-height, as with Blob. The lower
        // half is squeezed so that −90 degrees lands on y = 0 and not below the feet.
        if (y < 0 && g.Cy < g.H) y *= g.Cy / g.H;
        return new Vector2(x, g.Cy + y);
    }

    /// <summary>
    /// An offset in body units with the same angle convention as Rim: 0 degrees points right and 90
    /// up. Callers add their own origin.
    /// </summary>
    private static Vector2 Polar(float deg, float len)
    {
        float a = deg * Mathx.Deg2Rad;
        return new Vector2(MathF.Cos(a) * len, MathF.Sin(a) * len);
    }

    // ---- Shadow, glow, body ---------------------------------------------------------------------

    private static void DrawShadow(IPainter painter, CreatureLook look, in CreaturePose pose, in FigureFrame frame, in Geo g, float alpha)
    {
        // Uses the measured width, which equals the look's width, so this matches what the public
        // overload reports to callers that place a shadow themselves.
        var (centre, rx, col) = Shadow(g.W, pose, frame, alpha);
        painter.FillEllipse(centre, rx, rx * 0.3f, col);
    }

    /// <summary>Where the figure's shadow lies on the ground, its half width (its height is 0.3 of that)
    /// and its colour: smaller and fainter the higher the figure is off the ground.</summary>
    public static (Vector2 Centre, float RadiusX, Color Color) Shadow(CreatureLook look, in CreaturePose pose, in FigureFrame frame) =>
        Shadow(look.Width, pose, frame, pose.Alpha * frame.Tint.A);

    /// <summary>
    /// Common to the painted shadow and the public overload, so both agree. Coordinates and radius
    /// are in screen pixels.
    /// </summary>
    private static (Vector2, float, Color) Shadow(float width, in CreaturePose pose, in FigureFrame frame, float alpha)
    {
        // Lift and the pose's hop add up, and a negative sum counts as standing on the ground,
        // which keeps the divisor below at 1 or more.
        float h = MathF.Max(0, frame.Lift + pose.Hop);
        // Shrink factor: 1 on the ground, about 0.65 at a height of one body unit, and approaching
        // 0 as the figure rises.
        float k = 1f / (1f + 0.55f * h);
        // Once the fall passes 30 the figure lies over more ground, so its shadow widens by 30% in
        // one step.
        float rx = (width + 0.12f) * frame.Unit * k * (pose.Fall > 30 ? 1.3f : 1f);
        var col = ArtColors.Shadow * frame.Tint;
        // The alpha is set afresh from the shadow colour's own alpha, because the incoming alpha
        // already contains the tint's; keeping the product from the line above would count it
        // twice. The height term keeps at least 45%: at k = 0.65 the factor is about 0.81.
        col = col.WithAlpha(ArtColors.Shadow.A * alpha * (0.45f + 0.55f * k));
        return (frame.Ground + new Vector2(0, 0.02f * frame.Unit), rx, col);
    }

    /// <summary>How far the glow behind the body (and an epic's rays) reach from the body's middle, in body units.</summary>
    public static float AuraReach(CreatureLook look) =>
        (look.ExtentSide * 0.9f + 0.4f) * 1.06f * (look.Kind is CreatureKind.Epic ? 1.45f : 1f) + 0.1f;

    /// <summary>
    /// AuraReach repeats this arithmetic to predict how far the result extends: its 1.06 is the
    /// peak of the pulse and its 1.45 the length of an epic's rays. Adjust both places together.
    /// </summary>
    private static void DrawAura(ref VectorBrush b, CreatureLook look, in Geo g, float time, bool compact)
    {
        // Swells and shrinks the radius by 6% about every 2.9 seconds.
        float pulse = 1 + 0.06f * MathF.Sin(time * 2.2f);
        float r = (look.ExtentSide * 0.9f + 0.4f) * pulse * (compact ? 0.8f : 1f);
        if (look.Kind is CreatureKind.Epic)
        {
            // Slow turning rays behind the glow.
            var ray = Color.Lerp(look.AuraColor, Color.White, 0.6f).WithAlpha(0.16f);
            // Eight wedges 45 degrees apart, each 12 degrees wide and starting at the body's
            // centre. At 18 degrees per second a full turn takes 20 seconds.
            for (int i = 0; i < 8; i++)
            {
                float a = time * 18f + i * 45f;
                float len = r * (compact ? 1.1f : 1.45f);
                var p1 = Polar(a - 6, len); var p2 = Polar(a + 6, len);
                b.Triangle(0, g.Cy, p1.X, g.Cy + p1.Y, p2.X, g.Cy + p2.Y, ray);
            }
        }
        if (look.Kind is CreatureKind.Boss)
        {
            // A slow, heavy throb of dark menace, hot at its heart.
            float throb = 0.5f + 0.5f * MathF.Sin(time * 1.3f);
            // throb runs from 0 to 1 and drives size and strength together, so the glow is largest
            // when it is brightest: between 75% and 100% of the aura's own alpha.
            b.Glow(0, g.Cy, r * (1.02f + 0.08f * throb), look.AuraColor.WithAlpha(look.AuraColor.A * (0.75f + 0.25f * throb)), 5);
            // A smaller glow, set a little lower and tinted toward the eye colour, makes the
            // centre look hotter than the edge.
            b.Glow(0, g.Cy * 0.8f, r * 0.7f, Color.Lerp(look.AuraColor, look.Palette.Eye, 0.35f).WithAlpha(0.18f + 0.1f * throb), 4);
            // A boss keeps its dark aura; the glow below is mixed with white and would wash it
            // out.
            return;
        }
        // Mixing with white would also change the alpha, so the aura's own alpha is put back.
        b.Glow(0, g.Cy, r, Color.Lerp(look.AuraColor, Color.White, 0.45f).WithAlpha(look.AuraColor.A), 5);
    }

    /// <summary>
    /// grow enlarges the shape on every side, or shrinks it when negative, and dy moves it up.
    /// DrawBodyShaded uses both to lay an inset copy over the first one.
    /// </summary>
    private static void DrawBodyShape(ref VectorBrush b, CreatureLook look, in Geo g, float grow, float dy, Color c)
    {
        float w = g.W + grow, h = g.H + grow, cy = g.Cy + dy;
        switch (look.Body)
        {
            case BodyShape.Round:
            // Long shares the plain ellipse with Round; its stretched look has to come from Width
            // and Height.
            case BodyShape.Long: b.Ellipse(0, cy, w, h, c); break;
            case BodyShape.Tall: b.Egg(0, cy, w, h, 0.1f, 0, 0, c); break;
            case BodyShape.Pear: b.Egg(0, cy, w, h, 0.25f, 0, 0, c); break;
            case BodyShape.Blob: b.Egg(0, cy, w, h, 0.06f, 0.3f, 0.15f, c); break;
            case BodyShape.Bean: b.Egg(0, cy, w, h, 0.05f, 0.05f, 0.35f, c); break;
            case BodyShape.Boxy: b.Egg(0, cy, w, h, 0.04f, 0, 0.75f, c); break;
            case BodyShape.Drop: b.Drop(0, cy, w, h * 0.92f, 1.5f, c); break;
            case BodyShape.Cloud:
                // The core is smaller than the body, and the puffs around it bring the outline
                // back to about full size.
                b.Ellipse(0, cy, w * 0.86f, h * 0.86f, c);
                // Nine puffs from −20 to 200 degrees in steps of 27.5, so they cover the sides and
                // the top. Two more below close the lower corners.
                for (int i = 0; i < 9; i++)
                {
                    float a = -20f + i * 27.5f;
                    var p = Polar(a, 1f);
                    // The puffs' positions ignore grow while their radii include it, so the inset
                    // copy has its puffs in the same places and the shading stays even.
                    b.Circle(p.X * g.W * 0.8f, cy + p.Y * g.H * 0.78f, 0.3f + grow, c);
                }
                b.Circle(-g.W * 0.55f, cy - g.H * 0.62f, 0.3f + grow, c);
                b.Circle(g.W * 0.55f, cy - g.H * 0.62f, 0.3f + grow, c);
                break;
        }
        // The 0.42 matches EyeSpread for this eye style, and DrawFace sets the eyes close to these
        // centres. The bumps belong to the body shape, so they receive the outline and shading
        // too.
        if (look.Eyes == EyeStyle.Bulge)
        {
            // The frog's eyes sit in two bumps on top.
            for (int s = -1; s <= 1; s += 2)
                b.Circle(g.FaceX + s * g.W * 0.42f, g.Top - 0.06f + dy, 0.3f + grow, c);
        }
    }

    /// <summary>
    /// Shading comes from two overlaid copies of one shape, not from a gradient.
    /// </summary>
    private static void DrawBodyShaded(ref VectorBrush b, CreatureLook look, in Geo g)
    {
        // The contour needs the full-size shape once; the inset copy would add nothing outside it.
        if (b.OutlinePass) { DrawBodyShape(ref b, look, g, 0, 0, g.Pal.Body); return; }
        DrawBodyShape(ref b, look, g, 0, 0, g.Pal.Shade);
        // The copy is 0.09 smaller and sits 0.085 higher. At the top the edges almost meet, 0.005
        // apart, while at the bottom 0.175 of the darker tone shows as the underside.
        DrawBodyShape(ref b, look, g, -0.09f, 0.085f, g.Pal.Body);
    }

    /// <summary>
    /// The highlight stays on the left whichever way the creature faces, as if the light were
    /// fixed; facing shifts it by 0.06 at most.
    /// </summary>
    private static void DrawHighlight(ref VectorBrush b, CreatureLook look, in Geo g)
    {
        var light = g.Pal.Light.WithAlpha(0.75f);
        float hx = -g.W * 0.42f * (1 - g.Taper * 0.6f) + g.F * 0.06f, hy = g.Cy + g.H * 0.5f;
        // A Drop is narrow toward its tip, so the highlight moves lower, where the body is wide
        // enough to hold it.
        if (look.Body == BodyShape.Drop) { hx = -g.W * 0.4f; hy = g.Cy + g.H * 0.35f; }
        b.Ellipse(hx, hy, g.W * 0.24f, g.H * 0.14f, light, 35);
        b.Circle(hx - g.W * 0.16f, hy - g.H * 0.27f, 0.055f, ArtColors.White.WithAlpha(0.7f));
    }

    private static void DrawBelly(ref VectorBrush b, CreatureLook look, in Geo g)
    {
        if (!look.Belly) return;
        float by = look.Body == BodyShape.Long ? g.Cy - g.H * 0.38f : g.Cy - g.H * 0.32f;
        float rx = g.W * (look.Body == BodyShape.Long ? 0.62f : 0.58f), ry = g.H * (look.Body == BodyShape.Long ? 0.42f : 0.52f);
        // Follows the face by a little over half its shift, so the belly appears to turn with the
        // body.
        b.Ellipse(g.FaceX * 0.55f, by, rx, ry, g.Pal.Belly);
        if (look.Pattern == PatternKind.Plates)
        {
            var line = Color.Lerp(g.Pal.Belly, g.Pal.Outline, 0.3f);
            for (int i = 0; i < 3; i++)
            {
                // Three lines at 0.35, −0.03 and −0.41 of the belly's half-height.
                float y = by + ry * (0.35f - i * 0.38f);
                // Half the belly's chord at this height, cut to 80% so the line stops short of the
                // edge. At 0.35 the root is 0.937, giving 0.75 of rx. The inner maximum protects
                // the root from a negative value if the offsets are changed.
                float half = rx * MathF.Sqrt(MathF.Max(0, 1 - MathF.Pow((y - by) / ry, 2))) * 0.8f;
                b.Line(g.FaceX * 0.55f - half, y, g.FaceX * 0.55f + half, y, 0.04f, line);
            }
        }
    }

    // ---- Markings --------------------------------------------------------------------------------

    private static readonly Vector3[] s_spots =
    {
        new(-0.55f, 0.45f, 0.14f), new(0.6f, 0.5f, 0.11f), new(-0.7f, -0.1f, 0.12f), new(0.68f, -0.22f, 0.13f),
        new(0.22f, 0.8f, 0.09f), new(-0.28f, -0.62f, 0.1f), new(0.42f, -0.6f, 0.08f),
    };

    /// <summary>
    /// Runs after the shaded body and in fill mode, so a marking gets no outline and nothing trims
    /// it: positions have to stay within the body by themselves.
    /// </summary>
    private static void DrawPattern(ref VectorBrush b, CreatureLook look, in Geo g)
    {
        var pal = g.Pal;
        switch (look.Pattern)
        {
            case PatternKind.Spots:
            {
                // The test reads as (Drop or Blob) and no tentacles, so a Blob with tentacles
                // skips the light spots. It then gets darker spots if its feet were paws, which
                // they are not, and so ends with the accent mix.
                var c = look.Body is BodyShape.Drop or BodyShape.Blob && look.Feet != FeetKind.Tentacles ? pal.Light.WithAlpha(0.85f)
                    : look.Feet is FeetKind.Paws ? Color.Lerp(pal.Body, pal.Outline, 0.28f)
                    : Color.Lerp(pal.Body, pal.Accent, 0.55f);
                foreach (var s in s_spots)
                {
                    // Spot positions are fractions of W and H. The taper pulls the upper ones
                    // inward and pushes the lower ones out: on a Pear, the spot at −0.55, 0.45
                    // moves to about −0.50 of W.
                    float x = s.X * g.W * (1 - g.Taper * s.Y * 0.8f), y = g.Cy + s.Y * g.H;
                    b.Ellipse(x, y, s.Z * 1.1f, s.Z, c);
                }
                break;
            }
            case PatternKind.Stars:
                foreach (var s in s_spots)
                {
                    float x = s.X * g.W * (1 - g.Taper * s.Y * 0.8f), y = g.Cy + s.Y * g.H;
                    // Reuses the spot table; the x position also sets the rotation, so
                    // neighbouring stars are tilted differently without extra data.
                    b.Star(x, y, s.Z * 1.05f, s.Z * 0.45f, s.X * 40f, ArtColors.StarYellow.WithAlpha(0.9f));
                }
                break;
            case PatternKind.Stripes:
            {
                var c = Color.Lerp(pal.Body, pal.Outline, 0.38f);
                // Three stripes on top of the head at 73, 90 and 107 degrees, moved up to 8
                // degrees toward the side the creature faces. The middle one reaches 0.06 deeper.
                for (int k = -1; k <= 1; k++)
                {
                    float a = 90 + k * 17 - g.F * 8;
                    // The base starts 0.03 inside the rim, which keeps the stripe off the outline.
                    var p0 = Rim(g, a - 5, 0.03f); var p1 = Rim(g, a + 5, 0.03f);
                    var tip = Rim(g, a, 0.32f + (k == 0 ? 0.06f : 0));
                    b.Triangle(p0.X, p0.Y, p1.X, p1.Y, tip.X, tip.Y, c);
                }
                for (int s = -1; s <= 1; s += 2)
                    for (int k = 0; k < 2; k++)
                    {
                        // Right side at 8 and −18 degrees, left side at the mirrored 172 and 198.
                        float a = s > 0 ? 8 - k * 26 : 172 + k * 26;
                        var p0 = Rim(g, a - 5, 0.03f); var p1 = Rim(g, a + 5, 0.03f);
                        var tip = Rim(g, a, 0.34f);
                        b.Triangle(p0.X, p0.Y, p1.X, p1.Y, tip.X, tip.Y, c);
                    }
                break;
            }
            case PatternKind.Patch:
            {
                // Puts the patch on the eye away from the facing: the left eye when facing right,
                // otherwise the right one. Inside the ±0.1 zone around the front it stays on the
                // right.
                float side = g.F > 0.1f ? -1 : 1;
                var c = Color.Lerp(pal.Body, pal.Outline, 0.3f);
                // Uses the same spread as DrawFace, so the eye is painted in the middle of the
                // patch.
                b.Ellipse(g.FaceX + side * EyeSpread(look, g) + side * 0.03f, g.FaceY + 0.04f, 0.24f, 0.27f, c, side * 15);
                break;
            }
            case PatternKind.Bands:
            {
                var c = Color.Lerp(pal.Outline, pal.Body, 0.22f);
                // Two bands below the centre and one near the top. The belly is painted afterwards
                // and covers the middle of the lower ones if the look has one.
                Band(ref b, g, g.Cy - g.H * 0.52f, g.Cy - g.H * 0.3f, c);
                Band(ref b, g, g.Cy - g.H * 0.9f, g.Cy - g.H * 0.72f, c);
                Band(ref b, g, g.Cy + g.H * 0.6f, g.Cy + g.H * 0.78f, c);
                break;
            }
            case PatternKind.Ribs:
            {
                var c = Color.Lerp(pal.Body, pal.Outline, 0.35f);
                for (int k = -2; k <= 2; k++)
                {
                    // Skipping the middle leaves four ribs, at ±0.3 and ±0.6 of W. Each is two
                    // lines that meet at the centre height.
                    if (k == 0) continue;
                    float x = k * g.W * 0.3f;
                    // Carries the sign of k, so ribs bulge outward on both sides, and the outer
                    // pair bulges twice as far: 0.24 against 0.12.
                    float bow = k * 0.12f;
                    b.Line(x, g.Cy + g.H * 0.82f, x + bow, g.Cy, 0.05f, c);
                    b.Line(x + bow, g.Cy, x, g.Cy - g.H * 0.82f, 0.05f, c);
                }
                break;
            }
            // Applies without a belly. With one, the plates are drawn as lines across it in
            // DrawBelly and nothing is drawn here.
            case PatternKind.Plates when !look.Belly:
            {
                var c = Color.Lerp(pal.Body, pal.Outline, 0.35f);
                b.Line(g.F * -0.08f, g.Top - 0.05f, g.F * -0.05f, g.Cy + g.H * 0.35f, 0.05f, c);
                b.Line(-g.W * 0.62f, g.Cy - g.H * 0.1f, -g.W * 0.45f, g.Cy - g.H * 0.35f, 0.04f, c);
                b.Line(-g.W * 0.45f, g.Cy - g.H * 0.35f, -g.W * 0.55f, g.Cy - g.H * 0.55f, 0.04f, c);
                b.Line(g.W * 0.6f, g.Cy + g.H * 0.35f, g.W * 0.42f, g.Cy + g.H * 0.18f, 0.04f, c);
                break;
            }
        }
    }

    /// <summary>A horizontal band across the body between two heights (inside the body ellipse).</summary>
    private static void Band(ref VectorBrush b, in Geo g, float y0, float y1, Color c)
    {
        // Holds 2 × (steps + 1) points, 10 as it stands. More than 7 steps would overrun the 16
        // slots.
        Span<Vector2> pts = stackalloc Vector2[16];
        const int steps = 4;
        int n = 0;
        // Climbs the right edge from y0 to y1; the next loop comes back down the left edge. That
        // order makes a closed ring, whereas climbing both sides would make the polygon cross
        // itself.
        for (int i = 0; i <= steps; i++) n = AddBandPoint(pts, n, g, Mathx.Lerp(y0, y1, i / (float)steps), 1);
        for (int i = steps; i >= 0; i--) n = AddBandPoint(pts, n, g, Mathx.Lerp(y0, y1, i / (float)steps), -1);
        b.Polygon(pts[..n], c);
    }

    /// <summary>
    /// Writes one edge point and returns the new count, which the caller has to carry into the next
    /// call.
    /// </summary>
    private static int AddBandPoint(Span<Vector2> pts, int n, in Geo g, float y, float side)
    {
        // Relative height on the body, clamped so that a band beyond the body's end cannot put a
        // negative number under the root below.
        float t = Math.Clamp((y - g.Cy) / g.H, -0.999f, 0.999f);
        // Half-width of the ellipse at this height, tapered and cut to 97% to stay inside the
        // outline. At t = 0.6 without taper that is 0.8 × 0.97 = 0.776 of W.
        float x = g.W * MathF.Sqrt(1 - t * t) * (1 - g.Taper * t) * 0.97f;
        pts[n] = new Vector2(side * x, y);
        return n + 1;
    }

    // ---- Silhouette parts ------------------------------------------------------------------------

    private static void DrawEars(ref VectorBrush b, CreatureLook look, in Geo g, in CreaturePose pose)
    {
        var pal = g.Pal;
        // Inner ears and folds are skipped in the contour pass; they lie within the ear and would
        // gain lines of their own.
        bool fill = !b.OutlinePass;
        for (int s = -1; s <= 1; s += 2)
        {
            // Floppy has no case here because DrawFloppyEars handles it after the face.
            switch (look.Ears)
            {
                case EarKind.Pointy:
                case EarKind.Bat:
                case EarKind.Tufts:
                {
                    bool bat = look.Ears == EarKind.Bat, tuft = look.Ears == EarKind.Tufts;
                    // The two ears sit at 50 and 130 degrees when seen from the front. The facing
                    // term moves both the same way, so at full right they stand at 40 and 120.
                    float baseAngle = 90 - s * (tuft ? 48 : 40) - g.F * 10;
                    float len = bat ? 0.78f : tuft ? 0.36f : 0.58f, half = bat ? 0.3f : tuft ? 0.15f : 0.25f;
                    var dir = Polar(90 - s * (tuft ? 24 : 22) - g.F * 6 + pose.Wag * 2, 1);
                    var tan = new Vector2(dir.Y, -dir.X);
                    // The root is sunk 0.14 into the body, which later covers it; the tip adds the
                    // same 0.14, so len is the length that shows.
                    var p = Rim(g, baseAngle) - dir * 0.14f;
                    var tip = p + dir * (len + 0.14f);
                    var a = p + tan * half; var c = p - tan * half;
                    b.Triangle(a.X, a.Y, c.X, c.Y, tip.X, tip.Y, pal.Body);
                    if (fill && !tuft)
                    {
                        var ia = p + dir * 0.16f + tan * half * 0.5f; var ic = p + dir * 0.16f - tan * half * 0.5f;
                        var it = p + dir * (len * 0.82f);
                        b.Triangle(ia.X, ia.Y, ic.X, ic.Y, it.X, it.Y, bat ? Color.Lerp(pal.Accent, pal.Outline, 0.3f) : ArtColors.InnerEar);
                    }
                    break;
                }
                case EarKind.Flap:
                {
                    // A short ear whose tip folds forward.
                    var dir = Polar(90 - s * 40 - g.F * 6 + pose.Wag * 2, 1);
                    var tan = new Vector2(dir.Y, -dir.X);
                    var p = Rim(g, 90 - s * 44 - g.F * 10) - dir * 0.12f;
                    var tip = p + dir * 0.56f;
                    var a = p + tan * 0.25f; var c = p - tan * 0.25f;
                    b.Triangle(a.X, a.Y, c.X, c.Y, tip.X, tip.Y, pal.Body);
                    // The order gives the fold: the inner ear first, then a slightly darker flap
                    // starting from the same two points and pointing down.
                    if (fill)
                    {
                        var fold = p + dir * 0.3f;
                        var f0 = fold + tan * 0.12f; var f1 = fold - tan * 0.12f;
                        var down = fold - dir * 0.05f + new Vector2(s * 0.1f, -0.12f);
                        b.Triangle(f0.X, f0.Y, f1.X, f1.Y, tip.X, tip.Y, ArtColors.InnerEar);
                        b.Triangle(f0.X, f0.Y, f1.X, f1.Y, down.X, down.Y, Color.Lerp(pal.Body, pal.Outline, 0.18f));
                    }
                    break;
                }
                case EarKind.Long:
                {
                    // The wag is multiplied by the side, so long ears swing apart and together,
                    // while pointed ears and flaps lean the same way.
                    float ang = 90 - s * 12 - g.F * 6 + pose.Wag * 3 * s;
                    var p = Rim(g, 90 - s * 26 - g.F * 8, 0.05f);
                    var dir = Polar(ang, 1);
                    // The centre lies one half-length out from the root, so the ellipse's lower
                    // end touches the body. The rotation subtracts 90 because an unrotated ellipse
                    // with these radii already stands upright.
                    var c = p + dir * 0.62f;
                    b.Ellipse(c.X, c.Y, 0.2f, 0.62f, pal.Body, ang - 90);
                    if (fill) b.Ellipse(c.X + dir.X * 0.06f, c.Y + dir.Y * 0.06f, 0.09f, 0.44f, ArtColors.InnerEar, ang - 90);
                    break;
                }
                case EarKind.Round:
                {
                    var p = Rim(g, 90 - s * 42 - g.F * 8, 0.02f);
                    b.Circle(p.X, p.Y + 0.06f, 0.25f, pal.Body);
                    if (fill) b.Circle(p.X + s * 0.01f, p.Y + 0.08f, 0.13f, ArtColors.InnerEar);
                    break;
                }
                case EarKind.Frills:
                {
                    var p = Rim(g, 90 - s * 62 - g.F * 6, 0.1f);
                    for (int k = 0; k < 3; k++)
                    {
                        // Three leaves fan out from one point at 18, 48 and 78 degrees from
                        // upright, with lengths 0.5, 0.45 and 0.4.
                        var tip = p + Polar(90 - s * (18 + k * 30) + pose.Wag * 4, 0.5f - k * 0.05f);
                        b.Leaf(p.X, p.Y, tip.X, tip.Y, 0.09f, pal.Accent);
                    }
                    break;
                }
            }
        }
    }

    private static void DrawHorns(ref VectorBrush b, CreatureLook look, in Geo g)
    {
        // Curled horns are missing here on purpose: they lie in front of the face and go through
        // Outlined.
        switch (look.Horns)
        {
            case HornKind.Nubs:
                for (int s = -1; s <= 1; s += 2)
                {
                    var p = Rim(g, 90 - s * 30 - g.F * 8, 0.05f);
                    b.Egg(p.X, p.Y + 0.1f, 0.1f, 0.15f, 0.4f, 0, 0, ArtColors.Ivory);
                }
                break;
            case HornKind.Unicorn:
            {
                float x = g.FaceX * 0.7f, y = g.Top - 0.1f;
                b.Triangle(x - 0.12f, y, x + 0.12f, y, x + g.F * 0.06f, y + 0.68f, ArtColors.Gold);
                // The grooves are interior lines, so they are left out of the contour pass.
                if (!b.OutlinePass)
                    for (int i = 1; i <= 3; i++)
                    {
                        // t is the height along the horn, and the groove narrows with it to stay
                        // inside the triangle: at t = 0.2 it is 0.12 × 0.8 × 0.9 = 0.086 to each
                        // side.
                        float t = i * 0.2f, w = 0.12f * (1 - t) * 0.9f;
                        float cx = x + g.F * 0.06f * t, cy = y + 0.68f * t;
                        b.Line(cx - w, cy - 0.03f, cx + w, cy + 0.04f, 0.025f, ArtColors.GoldDark);
                    }
                break;
            }
            case HornKind.Twin:
                for (int s = -1; s <= 1; s += 2)
                {
                    var p = Rim(g, 90 - s * 33 - g.F * 8, 0.1f);
                    b.Leaf(p.X, p.Y, p.X + s * 0.24f - g.F * 0.08f, p.Y + 0.55f, 0.11f, ArtColors.Ivory, 0.8f);
                }
                break;
            case HornKind.Rhino:
            {
                float x = g.FaceX, y = g.Top - 0.22f;
                // The tip leans toward the facing by up to 0.32, so the horn points forward in
                // profile and straight up from the front.
                b.Leaf(x, y, x + g.F * 0.32f, y + 0.85f, 0.19f, Color.Lerp(g.Pal.Body, g.Pal.Outline, 0.35f), 0.85f);
                break;
            }
            case HornKind.Antlers:
                for (int s = -1; s <= 1; s += 2)
                {
                    var p = Rim(g, 90 - s * 30 - g.F * 8, 0.06f);
                    var top = p + new Vector2(s * 0.28f, 0.58f);
                    // The side branch starts halfway up the main beam, so it stays attached if the
                    // beam's end point is changed.
                    var mid = Vector2.Lerp(p, top, 0.5f);
                    b.Line(p.X, p.Y, top.X, top.Y, 0.08f, ArtColors.Gold);
                    b.Line(mid.X, mid.Y, mid.X + s * 0.3f, mid.Y + 0.18f, 0.07f, ArtColors.Gold);
                    b.Line(top.X, top.Y, top.X - s * 0.12f, top.Y + 0.16f, 0.06f, ArtColors.Gold);
                }
                break;
        }
    }

    /// <summary>
    /// Cap and Halo have no case here: the cap is painted by DrawBody before the face, the halo by
    /// Draw in the front layer.
    /// </summary>
    private static void DrawCrest(ref VectorBrush b, CreatureLook look, in Geo g, float time)
    {
        var pal = g.Pal;
        float tx = g.FaceX * 0.5f, top = g.Top;
        bool fill = !b.OutlinePass;
        switch (look.Crest)
        {
            case CrestKind.Sprout:
            case CrestKind.Flower:
            {
                // The plant grows with the stage: 1 at stage 1, 1.15 at stage 2 and 1.3 at stage
                // 3. The flower's petals keep a fixed size.
                float k = 0.85f + 0.15f * look.Stage;
                float sway = MathF.Sin(time * 1.7f) * 0.04f;
                float sx = tx + 0.04f * k + sway, sy = top + 0.32f * k;
                b.Line(tx, top - 0.12f, sx, sy, 0.07f, ArtColors.Stem);
                b.Leaf(sx, sy, sx - 0.4f * k, sy + 0.16f * k, 0.13f * k, ArtColors.Leaf);
                b.Leaf(sx, sy, sx + 0.38f * k, sy + 0.24f * k, 0.12f * k, ArtColors.Leaf);
                // A sprout gains an upright third leaf from stage 2; a flower has its blossom in
                // that place.
                if (look.Stage >= 2 && look.Crest == CrestKind.Sprout) b.Leaf(sx, sy, sx + 0.05f, sy + 0.36f * k, 0.09f * k, ArtColors.Leaf);
                if (look.Crest == CrestKind.Flower)
                {
                    float fy = sy + 0.16f;
                    for (int i = 0; i < 5; i++)
                    {
                        // Five petals 72 degrees apart, turning 10 degrees per second around the
                        // centre.
                        var p = Polar(90 + i * 72 + time * 10, 0.15f);
                        b.Circle(sx + p.X, fy + p.Y, 0.11f, pal.Accent);
                    }
                    if (fill) b.Circle(sx, fy, 0.09f, ArtColors.FlameYellow);
                }
                if (fill)
                {
                    // Leaf veins.
                    b.Line(sx, sy, sx - 0.3f * k, sy + 0.13f * k, 0.02f, ArtColors.LeafDark);
                    b.Line(sx, sy, sx + 0.28f * k, sy + 0.19f * k, 0.02f, ArtColors.LeafDark);
                }
                break;
            }
            case CrestKind.Feather:
                for (int i = -1; i <= 1; i++)
                {
                    var tip = Polar(90 + i * 24 - g.F * 10, i == 0 ? 0.62f : 0.5f);
                    b.Leaf(tx, top - 0.1f, tx + tip.X, top - 0.1f + tip.Y, 0.1f, i == 0 ? pal.Accent : Color.Lerp(pal.Accent, pal.Body, 0.4f));
                }
                break;
            case CrestKind.Flame:
            {
                // Two different speeds keep the tongues from moving in step. The left and right
                // tongues use f0 with opposite signs, so they sway against each other.
                float f0 = MathF.Sin(time * 9f) * 0.05f, f1 = MathF.Sin(time * 11f + 1) * 0.05f;
                b.Leaf(tx, top - 0.15f, tx - 0.18f + f0, top + 0.5f, 0.16f, ArtColors.FlameRed);
                b.Leaf(tx, top - 0.15f, tx + 0.08f + f1, top + 0.68f, 0.19f, ArtColors.FlameRed);
                b.Leaf(tx, top - 0.15f, tx + 0.28f - f0, top + 0.42f, 0.14f, ArtColors.FlameRed);
                if (fill)
                {
                    b.Leaf(tx, top - 0.1f, tx + 0.06f + f1, top + 0.52f, 0.13f, ArtColors.FlameOrange);
                    b.Leaf(tx, top - 0.05f, tx + 0.04f, top + 0.34f, 0.08f, ArtColors.FlameYellow);
                }
                break;
            }
            case CrestKind.Spikes:
            case CrestKind.Quills:
            {
                bool quills = look.Crest == CrestKind.Quills;
                int n = quills ? 10 : 5;
                float from = quills ? 25 : 55, to = quills ? 170 : 140;
                // Moves the row toward the creature's back: facing right, the spikes go from
                // 55…140 to 85…170 degrees.
                float shift = g.F * (quills ? 18 : 30);
                var c = quills ? Color.Lerp(pal.Body, pal.Outline, 0.4f) : pal.Accent;
                for (int i = 0; i < n; i++)
                {
                    // Spreads the spikes evenly, ends included. The divisor n − 1 requires at
                    // least two of them; with five, the step is 21.25 degrees.
                    float a = Mathx.Lerp(from, to, i / (float)(n - 1)) + shift;
                    // Quills have one length. Spikes are tallest in the middle, 0.3, falling to
                    // 0.3 − 0.05 × 2 / 5 = 0.28 at the ends.
                    float len = quills ? 0.38f : 0.3f - 0.05f * MathF.Abs(i - (n - 1) * 0.5f) / n;
                    var p0 = Rim(g, a - (quills ? 9 : 8), 0.06f); var p1 = Rim(g, a + (quills ? 9 : 8), 0.06f);
                    // Turning the direction by 8 degrees times the facing sweeps the points
                    // backward.
                    var tip = Rim(g, a) + Polar(a + 8 * g.F, len);
                    b.Triangle(p0.X, p0.Y, p1.X, p1.Y, tip.X, tip.Y, c);
                }
                break;
            }
            case CrestKind.Tuft:
                b.Leaf(tx, top - 0.12f, tx - 0.14f, top + 0.26f, 0.08f, pal.Body);
                b.Leaf(tx, top - 0.12f, tx + 0.16f, top + 0.2f, 0.07f, pal.Body);
                break;
            case CrestKind.Mane:
            {
                var c = pal.Accent;
                for (int i = 0; i < 5; i++)
                {
                    // Five overlapping tufts 22 degrees apart, moved up to 25 degrees toward the
                    // back. Each ellipse is rotated by its own angle so that its long side points
                    // outward.
                    float a = 80 + i * 22 + g.F * 25;
                    var p = Rim(g, a, 0.02f);
                    b.Ellipse(p.X, p.Y, 0.24f, 0.17f, c, a);
                }
                // The forelock ends below the top of the head, on the facing side; the body is
                // painted later and covers the part that lies over it.
                b.Leaf(tx - g.F * 0.05f, top + 0.05f, tx + g.F * 0.38f + 0.1f, top - 0.32f, 0.13f, c);
                break;
            }
        }
    }

    private static void DrawAntennae(ref VectorBrush b, CreatureLook look, in Geo g, in CreaturePose pose)
    {
        if (!look.Antennae) return;
        var stalk = Color.Lerp(g.Pal.Body, g.Pal.Outline, 0.55f);
        for (int s = -1; s <= 1; s += 2)
        {
            // The stalks start 0.1 below the top, so the body hides their lower ends.
            float bx = g.FaceX * 0.5f + s * 0.2f, by = g.Top - 0.1f;
            float tx = s * 0.48f + g.F * 0.12f + pose.Wag * 0.03f, ty = g.Top + 0.48f;
            b.Line(bx, by, tx, ty, 0.05f, stalk);
            b.Circle(tx, ty, 0.1f, g.Pal.Accent);
        }
    }

    private static void DrawTail(ref VectorBrush b, CreatureLook look, in Geo g, in CreaturePose pose, float time)
    {
        var pal = g.Pal;
        float f = g.F;
        // The tail sits opposite the facing and scales with it. During a turn it slides behind the
        // body and comes out on the other side instead of jumping.
        float bx = -f * g.W * 0.8f;
        bool fill = !b.OutlinePass;
        float wag = pose.Wag;
        switch (look.Tail)
        {
            case TailKind.Puff:
                b.Circle(-f * (g.W * 0.96f), g.Cy - g.H * 0.45f, 0.21f, look.Belly ? pal.Belly : pal.Light);
                break;
            case TailKind.Curly:
                b.Arc(-f * (g.W + 0.1f), g.Cy - g.H * 0.2f, 0.14f, 0.07f, f >= 0 ? -60 : -120, f >= 0 ? 240 : 300, pal.Body);
                break;
            case TailKind.Bushy:
            {
                var tip = new Vector2(-f * (g.W + 0.62f) + wag * 0.06f, g.Cy + g.H * 0.5f);
                var root = new Vector2(bx, g.Cy - g.H * 0.5f);
                b.Leaf(root.X, root.Y, tip.X, tip.Y, 0.32f, pal.Body, 0.65f);
                if (fill)
                {
                    // The lighter end starts 62% of the way along and shares the tail's tip, so it
                    // follows the wag.
                    var m = Vector2.Lerp(root, tip, 0.62f);
                    b.Leaf(m.X, m.Y, tip.X, tip.Y, 0.2f, pal.Belly, 0.7f);
                }
                break;
            }
            case TailKind.Long:
            {
                var root = new Vector2(bx, g.Cy - g.H * 0.55f);
                var tip = new Vector2(-f * (g.W + 0.68f), g.Cy - g.H * 0.05f + wag * 0.12f);
                b.Leaf(root.X, root.Y, tip.X, tip.Y, 0.15f, pal.Body, 0.9f);
                // A tail spike is added for creatures with a spiked crest, to carry the row of
                // spikes on.
                if (look.Crest == CrestKind.Spikes) b.Triangle(tip.X - 0.1f, tip.Y - 0.04f, tip.X + 0.1f, tip.Y - 0.04f, tip.X - f * 0.12f, tip.Y + 0.16f, pal.Accent);
                break;
            }
            case TailKind.Flame:
            {
                float flick = MathF.Sin(time * 10f) * 0.06f;
                var root = new Vector2(bx, g.Cy - g.H * 0.35f);
                for (int i = 0; i < 3; i++)
                {
                    // The tongues end at 0.45, 0.03 and −0.39 of H from the centre. The factor i −
                    // 1 moves the outer two in opposite directions and leaves the middle one
                    // still.
                    var tip = new Vector2(-f * (g.W + 0.55f + i * 0.06f), g.Cy + g.H * (0.45f - i * 0.42f) + flick * (i - 1));
                    b.Leaf(root.X, root.Y, tip.X, tip.Y, 0.17f, ArtColors.FlameRed, 0.7f);
                    if (fill) b.Leaf(root.X, root.Y, Mathx.Lerp(root.X, tip.X, 0.8f), Mathx.Lerp(root.Y, tip.Y, 0.8f), 0.09f, i == 1 ? ArtColors.FlameYellow : ArtColors.FlameOrange, 0.7f);
                }
                break;
            }
            case TailKind.Stinger:
            {
                float x = -f * (g.W * 0.85f);
                b.Triangle(x - 0.1f, g.Cy - g.H * 0.45f, x + 0.1f, g.Cy - g.H * 0.62f, -f * (g.W + 0.3f), g.Cy - g.H * 0.75f, Color.Lerp(pal.Outline, pal.Body, 0.2f));
                break;
            }
            case TailKind.Leaf:
            {
                var root = new Vector2(bx, g.Cy - g.H * 0.2f);
                // Two flukes from one root; the wag has opposite signs in them, so they open and
                // close.
                b.Leaf(root.X, root.Y, -f * (g.W + 0.5f), g.Cy + g.H * 0.3f + wag * 0.05f, 0.13f, pal.Body);
                b.Leaf(root.X, root.Y, -f * (g.W + 0.5f), g.Cy - g.H * 0.6f - wag * 0.05f, 0.13f, pal.Body);
                break;
            }
            case TailKind.Tails:
            {
                // An epic shows five tails, other kinds three.
                int n = look.Kind == CreatureKind.Epic ? 5 : 3;
                var root = new Vector2(bx * 0.5f, g.Cy - g.H * 0.3f);
                for (int i = 0; i < n; i++)
                {
                    // Centres the fan on a direction 35 degrees behind upright. With three tails
                    // the offsets are −26, 0 and 26 degrees, so facing right they point to 99, 125
                    // and 151.
                    float a = 90 + f * 35 + (i - (n - 1) * 0.5f) * 26 + wag * 4;
                    var tip = root + Polar(a, g.H * 1.9f);
                    b.Leaf(root.X, root.Y, tip.X, tip.Y, 0.26f, pal.Body, 0.6f);
                    if (fill)
                    {
                        var m = Vector2.Lerp(root, tip, 0.66f);
                        b.Leaf(m.X, m.Y, tip.X, tip.Y, 0.16f, look.Belly ? pal.Belly : pal.Accent, 0.7f);
                    }
                }
                break;
            }
        }
    }

    private static void DrawWings(ref VectorBrush b, CreatureLook look, in Geo g, in CreaturePose pose)
    {
        if (look.Wings == WingKind.None) return;
        var pal = g.Pal;
        // Creatures that do not fly get feathers at 55% of the length; the reduced beat in the
        // next line applies to all wing kinds.
        float k = look.Flies ? 1f : 0.55f;
        float flap = pose.Flap * (look.Flies ? 1f : 0.4f);
        bool fill = !b.OutlinePass;
        for (int s = -1; s <= 1; s += 2)
        {
            var sh = new Vector2(s * g.W * 0.7f, g.Cy + g.H * 0.15f);
            switch (look.Wings)
            {
                case WingKind.Feather:
                case WingKind.Angel:
                {
                    bool angel = look.Wings == WingKind.Angel;
                    var col = angel ? Color.White : Color.Lerp(pal.Body, pal.Belly, 0.35f);
                    var col2 = angel ? ArtColors.GoldLight : Color.Lerp(pal.Body, pal.Accent, 0.35f);
                    // The beat lifts the top feather from 22 degrees at rest to 48 at a flap of 1;
                    // the feathers below follow at 24 degree steps.
                    float baseA = 22 + 26 * flap;
                    for (int i = 0; i < 3; i++)
                    {
                        float a = baseA - i * 24;
                        float len = (0.9f - i * 0.14f) * k * (angel ? 1.2f : 1f);
                        // The side multiplies just the horizontal part, which mirrors the wing
                        // while both tips rise together.
                        var tip = sh + new Vector2(s * MathF.Cos(a * Mathx.Deg2Rad) * len, MathF.Sin(a * Mathx.Deg2Rad) * len);
                        b.Leaf(sh.X, sh.Y, tip.X, tip.Y, 0.25f * k, i == 0 ? col : col2, 0.7f);
                    }
                    if (angel)
                    {
                        float a = baseA + 30;
                        var tip = sh + new Vector2(s * MathF.Cos(a * Mathx.Deg2Rad) * 0.8f, MathF.Sin(a * Mathx.Deg2Rad) * 0.8f);
                        b.Leaf(sh.X, sh.Y + 0.1f, tip.X, tip.Y, 0.2f, col, 0.7f);
                    }
                    break;
                }
                case WingKind.Bat:
                {
                    var membrane = Color.Lerp(pal.Body, pal.Outline, 0.32f);
                    float a = (28 + 32 * flap) * Mathx.Deg2Rad;
                    Span<Vector2> pts = stackalloc Vector2[5];
                    var inner = new Vector2(s * g.W * 0.3f, g.Cy + g.H * 0.35f);
                    var tip = sh + new Vector2(s * MathF.Cos(a) * 1.0f, MathF.Sin(a) * 1.0f);
                    var l1 = sh + new Vector2(s * 0.95f, -0.2f + 0.25f * flap);
                    var l2 = sh + new Vector2(s * 0.45f, -0.38f + 0.1f * flap);
                    // The points run around the wing: inner top, tip, two notches along the
                    // trailing edge, inner bottom. Swapping them would make the membrane cross
                    // itself.
                    pts[0] = inner; pts[1] = tip; pts[2] = l1; pts[3] = l2; pts[4] = new Vector2(s * g.W * 0.3f, g.Cy - g.H * 0.1f);
                    b.Polygon(pts, membrane);
                    if (fill)
                    {
                        var bone = Color.Lerp(membrane, pal.Outline, 0.45f);
                        b.Line(sh.X, sh.Y, tip.X, tip.Y, 0.045f, bone);
                        b.Line(sh.X, sh.Y, l1.X, l1.Y, 0.035f, bone);
                        b.Line(sh.X, sh.Y, l2.X, l2.Y, 0.03f, bone);
                    }
                    break;
                }
                case WingKind.Bug:
                {
                    var col = Color.Lerp(Color.White, pal.Accent, 0.3f);
                    var up = sh + new Vector2(s * 0.42f, 0.36f);
                    var low = sh + new Vector2(s * 0.32f, -0.14f);
                    float big = look.Species == "moth" ? 1.2f : 1f;
                    // Multiplying the rotation by the side mirrors the pair. The lower wing turns
                    // the other way, so the two spread apart on the beat.
                    b.Ellipse(up.X, up.Y, 0.46f * big, 0.3f * big, col, s * (32 + 22 * flap));
                    b.Ellipse(low.X, low.Y, 0.3f * big, 0.2f * big, col, -s * (14 + 10 * flap));
                    // With a spotted pattern the upper wings carry eyespots; otherwise they get a
                    // pale sheen in nearly the same place.
                    if (fill && look.Pattern == PatternKind.Spots)
                    {
                        b.Circle(up.X + s * 0.1f, up.Y + 0.02f, 0.11f * big, pal.Accent);
                        b.Circle(up.X + s * 0.1f, up.Y + 0.02f, 0.05f * big, pal.Outline);
                    }
                    else if (fill) b.Ellipse(up.X - s * 0.05f, up.Y + 0.06f, 0.22f * big, 0.1f * big, Color.White.WithAlpha(0.6f), s * (32 + 22 * flap));
                    break;
                }
            }
        }
    }

    private static void DrawFeet(ref VectorBrush b, CreatureLook look, in Geo g, in CreaturePose pose, float time)
    {
        var pal = g.Pal;
        var foot = Color.Lerp(pal.Body, pal.Outline, 0.14f);
        for (int s = -1; s <= 1; s += 2)
        {
            // Left and right mean the sides of the screen here, not the creature's own, so the
            // steps do not swap when it turns.
            float step = s < 0 ? pose.StepLeft : pose.StepRight;
            float x = s * g.W * 0.45f + g.F * 0.06f;
            // Wisps and tentacles are not drawn per side; they follow below this loop, which would
            // otherwise paint them twice.
            switch (look.Feet)
            {
                case FeetKind.Paws: b.Ellipse(x, 0.1f + step, 0.24f, 0.15f, foot); break;
                case FeetKind.Stubby: b.Ellipse(x * 1.08f, 0.09f + step, 0.2f, 0.13f, Color.Lerp(pal.Body, pal.Outline, 0.3f)); break;
                case FeetKind.Talons:
                    for (int t = -1; t <= 1; t++)
                        b.Ellipse(x * 0.8f + t * 0.08f, 0.06f + step, 0.055f, 0.12f, ArtColors.Beak, t * 28);
                    break;
            }
        }
        if (look.Feet == FeetKind.Wisps)
            for (int i = 0; i < 4; i++)
            {
                // A scalloped hem that sways like cloth.
                float x = Mathx.Lerp(-g.W * 0.62f, g.W * 0.62f, i / 3f) + MathF.Sin(time * 2.5f + i) * 0.04f;
                b.Circle(x, 0.2f + (i % 2) * 0.05f, 0.26f, pal.Body);
            }
        if (look.Feet == FeetKind.Tentacles)
            for (int i = 0; i < 6; i++)
            {
                float x = Mathx.Lerp(-g.W * 0.8f, g.W * 0.8f, i / 5f);
                float wave = MathF.Sin(time * 3f + i * 1.3f) * 0.12f;
                // Roots are drawn in to 0.8 and tips spread to 1.25 of x, so the outermost arm
                // runs from 0.64 to 1.0 of W. The tips end 0.12 below the feet line, and the roots
                // are hidden by the body.
                b.Leaf(x * 0.8f, g.Cy - g.H * 0.45f, x * 1.25f + wave, -0.12f, 0.14f, pal.Body, 0.5f);
            }
    }

    // ---- Front parts with their own outline ---------------------------------------------------------

    private enum Part { Cap, FloppyEars, CurledHorns, Arms, Crown }

    /// <summary>
    /// Gives one part its own contour and fill pass on top of what is already painted, so its
    /// outline stays visible across the body. It leaves the brush in fill mode, which the calls
    /// after it in DrawBody rely on.
    /// </summary>
    private static void Outlined(ref VectorBrush b, CreatureLook look, in Geo g, Part part, in CreaturePose pose, float time)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            b.OutlinePass = pass == 0;
            switch (part)
            {
                case Part.Cap: DrawCap(ref b, g); break;
                case Part.FloppyEars: DrawFloppyEars(ref b, g, pose); break;
                case Part.CurledHorns: DrawCurledHorns(ref b, g); break;
                case Part.Arms: DrawArms(ref b, g, pose); break;
                case Part.Crown: DrawCrown(ref b, look, g, time); break;
            }
        }
        b.OutlinePass = false;
    }

    private static void DrawCap(ref VectorBrush b, in Geo g)
    {
        var cap = g.Pal.Accent;
        // A darker and slightly larger copy lies beneath. It also supplies the contour, so the
        // outline pass can stop right after it.
        b.Egg(0, g.Top - 0.3f, g.W * 1.5f, g.H * 0.85f, 0.25f, 0.82f, 0.1f, Color.Lerp(cap, g.Pal.Outline, 0.25f));
        if (b.OutlinePass) return;
        // Raised by 0.06 and a little smaller, so the darker copy shows as a rim along the lower
        // edge.
        b.Egg(0, g.Top - 0.24f, g.W * 1.44f, g.H * 0.8f, 0.25f, 0.86f, 0.1f, cap);
        b.Circle(-g.W * 0.55f, g.Top + 0.05f, 0.16f, Color.White);
        b.Circle(g.W * 0.35f, g.Top + 0.28f, 0.13f, Color.White);
        b.Circle(g.W * 0.85f, g.Top - 0.12f, 0.1f, Color.White);
        b.Circle(-g.W * 0.05f, g.Top + 0.42f, 0.08f, Color.White);
        b.Ellipse(-g.W * 0.7f, g.Top + 0.3f, 0.2f, 0.1f, Color.White.WithAlpha(0.45f), 30);
    }

    private static void DrawFloppyEars(ref VectorBrush b, in Geo g, in CreaturePose pose)
    {
        var ear = Color.Lerp(g.Pal.Body, g.Pal.Outline, 0.22f);
        for (int s = -1; s <= 1; s += 2)
        {
            var p = Rim(g, 90 - s * 58 - g.F * 10, 0.05f);
            // The centre is 0.22 below the point on the rim, so the ear hangs down from it. The
            // wag swings the two ears in mirrored directions.
            b.Ellipse(p.X + s * 0.06f, p.Y - 0.22f, 0.2f, 0.38f, ear, s * (22 + pose.Wag * 5));
        }
    }

    private static void DrawCurledHorns(ref VectorBrush b, in Geo g)
    {
        for (int s = -1; s <= 1; s += 2)
        {
            var p = Rim(g, 90 - s * 52 - g.F * 8, 0.05f);
            float from = s > 0 ? -150 : -30, to = s > 0 ? 120 : 210;
            b.Arc(p.X + s * 0.02f, p.Y - 0.1f, 0.19f, 0.15f, from, to, ArtColors.HornTan);
        }
    }

    private static void DrawArms(ref VectorBrush b, in Geo g, in CreaturePose pose)
    {
        var arm = Color.Lerp(g.Pal.Body, g.Pal.Outline, 0.08f);
        float front = g.F >= 0 ? 1 : -1;
        for (int s = -1; s <= 1; s += 2)
        {
            // Just the arm on the facing side reaches; the other keeps its resting place. Seen
            // exactly from the front, that is the right arm.
            float reach = s == (int)front ? pose.Reach : 0;
            float x = s * g.W * 0.86f + s * reach * 0.22f + g.F * 0.05f;
            float y = g.Cy - g.H * 0.22f + reach * 0.3f;
            // A full reach moves the arm 0.22 out and 0.3 up and turns it from 25 to 80 degrees.
            b.Ellipse(x, y, 0.15f, 0.21f, arm, s * (25 + reach * 55));
        }
    }

    private static void DrawCrown(ref VectorBrush b, CreatureLook look, in Geo g, float time)
    {
        float x = g.FaceX * 0.45f, y = g.Top - 0.06f;
        switch (look.Crown)
        {
            case CrownKind.Gem:
            {
                float gx = g.FaceX, gy = g.FaceY + 0.44f;
                // On a cap the gem moves from the forehead up onto the cap itself.
                if (look.Crest == CrestKind.Cap) { gx = g.FaceX * 0.5f; gy = g.Top + 0.1f; }
                Span<Vector2> d = stackalloc Vector2[4];
                d[0] = new(gx, gy + 0.12f); d[1] = new(gx + 0.09f, gy); d[2] = new(gx, gy - 0.12f); d[3] = new(gx - 0.09f, gy);
                b.Polygon(d, look.Palette.Accent);
                // The twinkle swings between 40% and 100% of 0.07, so it shrinks without
                // vanishing.
                if (!b.OutlinePass) b.Sparkle(gx - 0.02f, gy + 0.03f, 0.07f * (0.7f + 0.3f * MathF.Sin(time * 3)), Color.White);
                break;
            }
            case CrownKind.Tiara:
            {
                b.RoundBox(x, y, 0.3f, 0.045f, 0.04f, ArtColors.Gold);
                b.Triangle(x - 0.26f, y, x - 0.12f, y, x - 0.19f, y + 0.14f, ArtColors.Gold);
                b.Triangle(x + 0.12f, y, x + 0.26f, y, x + 0.19f, y + 0.14f, ArtColors.Gold);
                b.Triangle(x - 0.1f, y, x + 0.1f, y, x, y + 0.24f, ArtColors.Gold);
                if (!b.OutlinePass) b.Circle(x, y + 0.06f, 0.06f, look.Palette.Accent);
                break;
            }
            case CrownKind.Crown:
            case CrownKind.GrandCrown:
            {
                bool grand = look.Crown == CrownKind.GrandCrown;
                float k = grand ? 1.22f : 1f;
                float hw = 0.34f * k, hh = 0.1f * k;
                b.RoundBox(x, y + hh, hw, hh, 0.04f, ArtColors.Gold);
                int points = grand ? 5 : 3;
                for (int i = 0; i < points; i++)
                {
                    // Spreads the points over 85% of the band's width. The divisor needs at least
                    // two points.
                    float px = Mathx.Lerp(-hw * 0.85f, hw * 0.85f, i / (float)(points - 1));
                    // With five points, index 2 is the middle one and stands taller: 0.4 × 1.22 =
                    // 0.49 against 0.37 for the rest.
                    float ph = (grand && i == points / 2 ? 0.4f : 0.3f) * k;
                    // The base starts at 1.6 hh while the band reaches up to 2 hh; the overlap
                    // avoids a gap between point and band.
                    b.Triangle(x + px - 0.11f * k, y + hh * 1.6f, x + px + 0.11f * k, y + hh * 1.6f, x + px, y + hh + ph, ArtColors.Gold);
                    b.Circle(x + px, y + hh + ph, 0.05f * k, ArtColors.GoldLight);
                }
                // Jewels and shine sit inside the gold and would break the contour, so the outline
                // pass ends here.
                if (b.OutlinePass) break;
                b.RoundBox(x, y + hh * 0.6f, hw * 0.95f, hh * 0.35f, 0.02f, ArtColors.GoldDark);
                b.Circle(x, y + hh, 0.075f * k, ArtColors.Ruby);
                b.Circle(x - hw * 0.55f, y + hh, 0.05f * k, ArtColors.Sapphire);
                b.Circle(x + hw * 0.55f, y + hh, 0.05f * k, ArtColors.Emerald);
                b.Ellipse(x - hw * 0.5f, y + hh * 1.5f, hw * 0.25f, hh * 0.22f, ArtColors.GoldLight.WithAlpha(0.8f));
                if (grand) b.Sparkle(x + hw * 0.7f, y + hh + 0.38f * k, 0.13f * (0.6f + 0.4f * MathF.Sin(time * 4)), Color.White, 15);
                break;
            }
        }
    }

    private static void DrawHalo(ref VectorBrush b, in Geo g, float time)
    {
        float x = g.FaceX * 0.4f, y = g.Top + 0.3f + 0.04f * MathF.Sin(time * 2);
        b.Glow(x, y, 0.55f, ArtColors.GoldLight.WithAlpha(0.5f), 3);
        const int n = 18;
        // Eighteen straight pieces of 20 degrees each approximate a flat ring; the low height of
        // 0.11 makes it look tilted.
        for (int i = 0; i < n; i++)
        {
            float a0 = i * ArtMath.Tau / n, a1 = (i + 1) * ArtMath.Tau / n;
            b.Line(x + MathF.Cos(a0) * 0.42f, y + MathF.Sin(a0) * 0.11f, x + MathF.Cos(a1) * 0.42f, y + MathF.Sin(a1) * 0.11f, 0.075f, ArtColors.Gold);
        }
    }

    private static void DrawSparkles(ref VectorBrush b, CreatureLook look, in Geo g, float time)
    {
        for (int i = 0; i < look.Sparkles; i++)
        {
            // Steps of 137.5 degrees spread any number of sparkles without lining them up: 0,
            // 137.5, 275, then 52.5. The whole set turns by 22 degrees per second.
            float a = i * 137.5f + time * 22f;
            // Every second sparkle circles 0.25 further out.
            float r = look.ExtentSide * 0.8f + 0.25f * (i % 2);
            var p = Polar(a, r);
            // Runs from 0 to 1, shifted for each sparkle so they do not flash together. It sets
            // both alpha, 0.35 to 1, and size, 0.06 to 0.17.
            float tw = 0.5f + 0.5f * MathF.Sin(time * 3.7f + i * 1.9f);
            var col = (i % 2 == 0 ? Color.White : ArtColors.GoldLight).WithAlpha(0.35f + 0.65f * tw);
            b.Sparkle(p.X, g.Cy + p.Y * 0.95f + 0.1f, 0.06f + 0.11f * tw, col, time * 40 + i * 20);
        }
    }

    // ---- Face ------------------------------------------------------------------------------------

    private static float EyeSpread(CreatureLook look, in Geo g) =>
        look.Eyes == EyeStyle.Bulge ? g.W * 0.42f : g.W * (look.Body == BodyShape.Long ? 0.32f : 0.36f) * (look.Eyes == EyeStyle.Big ? 1.08f : 1f);

    private static void DrawFace(ref VectorBrush b, CreatureLook look, in Geo g, in CreaturePose pose, in FigureFrame frame)
    {
        var pal = g.Pal;
        float spread = EyeSpread(look, g);
        // Bulging eyes sit in the bumps on top of the body, so they follow Top and not the face.
        float ey = look.Eyes == EyeStyle.Bulge ? g.Top - 0.04f : g.FaceY + 0.04f;
        // Babies of the normal kind get eyes 8% larger, on top of the look's own scale.
        float rx = 0.12f * look.EyeScale * (look.Stage == 1 && look.Kind == CreatureKind.Normal ? 1.08f : 1f);
        float ry = rx * 1.3f;
        // Worked through for a stage 1 normal creature at scale 1: rx 0.13 and ry 0.168 become
        // 0.162 and 0.202. Widening more than heightening makes the eye rounder.
        if (look.Eyes is EyeStyle.Big or EyeStyle.Starry) { rx *= 1.25f; ry *= 1.2f; }

        // Cheeks are painted before the eyes and mouth, so those stay on top where they overlap.
        if (look.Cheeks)
            for (int s = -1; s <= 1; s += 2)
                b.Ellipse(g.FaceX + s * (spread + 0.12f), g.FaceY - 0.16f, 0.13f, 0.075f, ArtColors.Cheek);

        var mode = pose.Eyes;
        // A sleepy look is shown as permanently closed eyes, but it still lets a pose's other
        // expressions through.
        if (mode == EyeMode.Open && (frame.Blink || look.Eyes == EyeStyle.Sleepy)) mode = EyeMode.Closed;
        // Scales the gaze from a unit direction to at most 0.05 body units, small enough to keep
        // the pupil within the eye.
        var gaze = frame.Gaze * 0.05f;
        for (int s = -1; s <= 1; s += 2)
            DrawEye(ref b, look, g.FaceX + s * spread, ey, rx, ry, s, mode, gaze);

        if (look.Brows)
        {
            float thick = 0.075f;
            for (int s = -1; s <= 1; s += 2)
            {
                float x = g.FaceX + s * spread;
                // The outer end lies higher than the inner one, which gives the frown; multiplying
                // by the side mirrors it.
                b.Line(x + s * rx * 1.4f, ey + ry + 0.14f, x - s * rx * 0.9f, ey + ry * 0.55f + 0.02f, thick, pal.Outline);
            }
        }
        DrawMouth(ref b, look, g, pose.Mouth);
        if (look.Whiskers)
        {
            var w = pal.Outline.WithAlpha(0.65f);
            for (int s = -1; s <= 1; s += 2)
            {
                float x = g.FaceX + s * (spread + 0.14f), y = g.FaceY - 0.2f;
                b.Line(x, y + 0.02f, x + s * 0.36f, y + 0.08f, 0.025f, w);
                b.Line(x, y - 0.04f, x + s * 0.36f, y - 0.1f, 0.025f, w);
            }
        }
    }

    /// <summary>
    /// side is −1 for the left eye and 1 for the right. Expressions that replace the eyeball return
    /// early, so gaze and highlights affect open eyes only.
    /// </summary>
    private static void DrawEye(ref VectorBrush b, CreatureLook look, float x, float y, float rx, float ry, int side, EyeMode mode, Vector2 gaze)
    {
        var pal = look.Palette;
        var ink = pal.Outline;
        // Line thickness follows the eye's size but stays at 0.05 or more, so closed eyes remain
        // readable on small-eyed creatures. At rx 0.12 it is 0.0504, just over that floor.
        float t = MathF.Max(0.05f, rx * 0.42f);
        switch (mode)
        {
            case EyeMode.Closed:
                // The lower part of a circle, so the lid curves down; raising the centre keeps it
                // near the eye's middle. Happy eyes use the upper part for the opposite curve.
                b.Arc(x, y + ry * 0.55f, rx * 1.05f, t, 215, 325, ink);
                return;
            case EyeMode.Happy:
                b.Arc(x, y - ry * 0.5f, rx * 1.05f, t, 35, 145, ink);
                return;
            case EyeMode.Squint:
                b.Line(x - side * rx, y + ry * 0.8f, x + side * rx * 0.8f, y, t, ink);
                b.Line(x + side * rx * 0.8f, y, x - side * rx, y - ry * 0.8f, t, ink);
                return;
            case EyeMode.Dead:
                // Uses rx in both directions, which keeps the cross square although the eye is
                // taller than wide.
                b.Line(x - rx, y + rx, x + rx, y - rx, t, ink);
                b.Line(x - rx, y - rx, x + rx, y + rx, t, ink);
                return;
        }
        switch (look.Eyes)
        {
            case EyeStyle.Big:
            case EyeStyle.Starry:
            {
                b.Ellipse(x, y, rx, ry, ink);
                // The iris moves by 60% of the gaze and the pupil by all of it, so the eye seems
                // to turn instead of sliding as one flat disc.
                b.Ellipse(x + gaze.X * 0.6f, y - ry * 0.12f + gaze.Y * 0.6f, rx * 0.78f, ry * 0.72f, pal.Eye);
                b.Ellipse(x + gaze.X, y - ry * 0.05f + gaze.Y, rx * 0.42f, ry * 0.42f, ink);
                if (look.Eyes == EyeStyle.Starry)
                    b.Star(x - rx * 0.2f + gaze.X, y + ry * 0.25f + gaze.Y, rx * 0.55f, rx * 0.24f, 0, Color.White);
                else b.Circle(x - rx * 0.3f + gaze.X, y + ry * 0.32f + gaze.Y, rx * 0.38f, Color.White);
                b.Circle(x + rx * 0.35f + gaze.X, y - ry * 0.38f + gaze.Y, rx * 0.17f, Color.White);
                break;
            }
            case EyeStyle.Fierce:
            {
                b.Ellipse(x, y, rx * 1.05f, ry * 0.95f, ink);
                b.Ellipse(x, y - ry * 0.05f, rx * 0.82f, ry * 0.75f, pal.Eye);
                // A pupil much narrower than it is tall makes the slit; it follows the full gaze
                // while the iris stays put.
                b.Ellipse(x + gaze.X, y - ry * 0.05f + gaze.Y, rx * 0.26f, ry * 0.6f, ink);
                b.Circle(x - rx * 0.35f + gaze.X, y + ry * 0.3f + gaze.Y, rx * 0.2f, Color.White);
                break;
            }
            default:
            {
                float ox = gaze.X * 0.7f, oy = gaze.Y * 0.7f;
                // This style has no separate pupil, so the eye colour is used just when dark
                // enough to read as one. A colour of 0.2, 0.3, 0.4 sums to 0.9 and is kept; 0.9,
                // 0.7, 0.1 sums to 1.7 and gives way to the outline colour.
                b.Ellipse(x + ox, y + oy, rx, ry, pal.Eye.R + pal.Eye.G + pal.Eye.B < 1.2f ? pal.Eye : ink);
                b.Circle(x + ox - rx * 0.3f, y + oy + ry * 0.33f, rx * 0.42f, Color.White);
                b.Circle(x + ox + rx * 0.32f, y + oy - ry * 0.4f, rx * 0.18f, Color.White);
                break;
            }
        }
    }

    /// <summary>
    /// Works in two steps: the look's nose or beak first, then the expression. Open, Oh and Wobbly
    /// replace the resting mouth, and other modes fall through to it.
    /// </summary>
    private static void DrawMouth(ref VectorBrush b, CreatureLook look, in Geo g, MouthMode mode)
    {
        var ink = g.Pal.Outline;
        float mx = g.FaceX + g.F * 0.04f, my = g.FaceY - 0.2f;
        const float t = 0.045f;
        // Affects the fangs alone. It applies to bosses, and to unknown kinds if they have brows.
        float big = look.Kind == CreatureKind.Boss || look.Kind == CreatureKind.Unknown && look.Brows ? 1.45f : 1f;
        // Noses and beaks first; the mouth sits under them.
        switch (look.Mouth)
        {
            case MouthStyle.Beak:
            {
                // Open and Oh look the same on a beak, and a wobbly mouth shows it closed, because
                // this case returns before the expressions are reached.
                bool open = mode is MouthMode.Open or MouthMode.Oh;
                // The beak carries its own outline, so it runs both passes itself and then puts
                // the brush back into fill mode for the whiskers.
                for (int pass = 0; pass < 2; pass++)
                {
                    b.OutlinePass = pass == 0;
                    if (open) b.Triangle(mx - 0.1f, my - 0.03f, mx + 0.1f, my - 0.03f, mx + g.F * 0.04f, my - 0.2f, Color.Lerp(ArtColors.Beak, ink, 0.2f));
                    // The upper half shortens from 0.12 to 0.06 when open, which uncovers the
                    // darker lower half painted before it.
                    b.Triangle(mx - 0.13f, my + 0.07f, mx + 0.13f, my + 0.07f, mx + g.F * 0.06f, my - (open ? 0.06f : 0.12f), ArtColors.Beak);
                }
                b.OutlinePass = false;
                return;
            }
            case MouthStyle.Snout:
                for (int pass = 0; pass < 2; pass++)
                {
                    b.OutlinePass = pass == 0;
                    b.Ellipse(mx, my + 0.04f, 0.2f, 0.14f, Color.Lerp(g.Pal.Body, ArtColors.PinkNose, 0.5f));
                }
                b.OutlinePass = false;
                b.Ellipse(mx - 0.07f, my + 0.04f, 0.035f, 0.055f, ink);
                b.Ellipse(mx + 0.07f, my + 0.04f, 0.035f, 0.055f, ink);
                // Moves the mouth below the snout, so later offsets from my clear the nostrils.
                // Muzzle does the same with a smaller step.
                my -= 0.16f;
                break;
            case MouthStyle.Muzzle:
                b.Ellipse(mx, my + 0.0f, 0.25f, 0.17f, g.Pal.Belly);
                b.Ellipse(mx, my + 0.08f, 0.085f, 0.06f, ArtColors.Nose);
                b.Circle(mx - 0.025f, my + 0.1f, 0.022f, Color.White.WithAlpha(0.8f));
                my -= 0.04f;
                break;
            case MouthStyle.Cat:
                b.Triangle(mx - 0.045f, my + 0.09f, mx + 0.045f, my + 0.09f, mx, my + 0.04f, ArtColors.PinkNose);
                break;
        }
        switch (mode)
        {
            case MouthMode.Open:
                b.Ellipse(mx, my - 0.02f, 0.1f, 0.09f, ArtColors.MouthInside);
                b.Ellipse(mx, my - 0.06f, 0.06f, 0.04f, ArtColors.Tongue);
                return;
            case MouthMode.Oh:
                b.Ellipse(mx, my - 0.02f, 0.055f, 0.07f, ArtColors.MouthInside);
                return;
            case MouthMode.Wobbly:
                b.Line(mx - 0.12f, my, mx - 0.04f, my + 0.04f, t, ink);
                b.Line(mx - 0.04f, my + 0.04f, mx + 0.04f, my, t, ink);
                b.Line(mx + 0.04f, my, mx + 0.12f, my + 0.04f, t, ink);
                return;
        }
        // Reached when no expression took over. Beak has already returned, and Snout shares the
        // default smile.
        switch (look.Mouth)
        {
            case MouthStyle.Cat:
            case MouthStyle.Muzzle:
                // Two small arcs meet near the middle and form a w under the nose.
                b.Arc(mx - 0.06f, my + 0.04f, 0.06f, t, 200, 345, ink);
                b.Arc(mx + 0.06f, my + 0.04f, 0.06f, t, 195, 340, ink);
                break;
            case MouthStyle.Tiny:
                b.Arc(mx, my + 0.04f, 0.055f, t, 205, 335, ink);
                break;
            case MouthStyle.Fangs:
            {
                float k = big;
                // The centre is 0.2 above the mouth line with a radius of 0.22, so the visible arc
                // dips just 0.02 below it and looks nearly flat. All of it scales with k, as do
                // the fangs, whose tips hang at 0.09, or 0.13 for a boss.
                b.Arc(mx, my + 0.2f * k, 0.22f * k, t * 1.1f * k, 238, 302, ink);
                b.Triangle(mx - 0.11f * k, my + 0.01f * k, mx - 0.04f * k, my - 0.005f * k, mx - 0.07f * k, my - 0.09f * k, Color.White);
                b.Triangle(mx + 0.04f * k, my - 0.005f * k, mx + 0.11f * k, my + 0.01f * k, mx + 0.07f * k, my - 0.09f * k, Color.White);
                break;
            }
            default:
                // The angles are symmetric about 270 degrees, straight down, so the smile is
                // level; its lowest point is 0.03 below my.
                b.Arc(mx, my + 0.07f, 0.1f, t, 205, 335, ink);
                break;
        }
    }
}
