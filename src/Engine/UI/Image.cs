using System.Numerics;

namespace Kestrel.Engine;

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A rectangle filled with a sprite or a plain (optionally rounded) shape, with a fill amount.</summary>
public sealed class Image : Widget
{
    public Sprite? Sprite { get; set; }
    public float CornerRadius { get; set; }
    /// <summary>Optional outline drawn inside the edge (canvas units; 0 for none).</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>Second colour for a top-to-bottom gradient of plain shapes; none for a flat fill.</summary>
    public Color? GradientBottom { get; set; }
    public float FillAmount { get; set; } = 1f;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public bool PreserveAspect { get; set; }
    /// <summary>A plain opaque shape drawn over this one (a later sibling inside it, the face over a button's
    /// lip): while it is drawn opaque, this one leaves out what it hides, and fills only its rim round it.</summary>
    public Image? CoveredBy { get; set; }
    /// <summary>How far the part left out stays inside the covering shape's edge, in pixels: under its soft edge
    /// this one still shows as before.</summary>
    public const float CoverOverlap = 2f;
    /// <summary>Whether this image, whenever it is drawn as an opaque plain shape, is listed among the frame's
    /// <see cref="World.CanvasCovers"/>, so the world drawn under it can leave out what it hides. Meant for
    /// the few large panels that stay on screen.</summary>
    public bool OffersCover
    {
        get => m_offersCover;
        set { if (m_offersCover == value) return; m_offersCover = value; World.OfferCover(this, value); }
    }
    private bool m_offersCover;
    /// <summary>The frame (<see cref="World.m_renderSerial"/>) this cover was last drawn in: what is drawn after it
    /// is not hidden by it.</summary>
    internal long m_coverDrawn = -1;
    /// <summary>Pixels a hole must hold to be worth a rim instead of a plain fill.</summary>
    private const float LeastHole = 64f;

    protected internal override void OnDestroy()
    {
        if (m_offersCover) World.OfferCover(this, false);
    }

    /// <summary>Name in the screen record; defaults to the sprite name, or "shape".</summary>
    public string? RecordName { get; set; }

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null) RectTransform.SizeDelta = Sprite.NativeSize;
    }

    public override void Draw(IPainter painter, RectF rect, float alpha)
    {
        if (m_offersCover) m_coverDrawn = World.m_renderSerial;
        var col = DrawColor(alpha);
        if (col.A <= 0.001f || rect.Width <= 0 || rect.Height <= 0) return;
        float fill = Math.Clamp(FillAmount, 0f, 1f);
        if (fill <= 0) return;
        World.ScreenRecord.AddImage(RecordName ?? Sprite?.Name ?? "shape", rect, col, GameObject);
        var target = rect;
        if (PreserveAspect && Sprite is not null && Sprite.NativeSize.X > 0 && Sprite.NativeSize.Y > 0)
        {
            float k = MathF.Min(rect.Width / Sprite.NativeSize.X, rect.Height / Sprite.NativeSize.Y);
            target = RectF.FromCenter(rect.Center, Sprite.NativeSize * k);
        }
        if (fill < 1f && FillMethod == FillMethod.Radial360)
        {
            DrawRadial(painter, target, fill, col);
            return;
        }
        bool clip = fill < 1f;
        if (clip)
        {
            var c = FillMethod == FillMethod.Horizontal
                ? new RectF(target.X, target.Y, target.Width * fill, target.Height)
                : new RectF(target.X, target.Bottom - target.Height * fill, target.Width, target.Height * fill);
            painter.PushClip(c);
        }
        float unit = (m_unit.X + m_unit.Y) * 0.5f;
        if (Sprite is not null) Sprite.Draw(painter, target, col);
        else
        {
            float r = CornerRadius * unit;
            if (GradientBottom is { } gb && r <= 0) { var g = gb * Tint; painter.FillRectGradient(target, col, g.WithAlpha(g.A * alpha)); }
            else if (!clip && painter.FillCosts && r >= 0.5f && Hole(target, r, alpha, out var hole, out float holeRadius, out bool hidden))
            {
                // All of it lies under an opaque shape still to be drawn: nothing of it would show.
                if (hidden) return;
                painter.FillRoundedRectRim(target, r, hole, holeRadius, col);
            }
            else if (r > 0) painter.FillRoundedRect(target, r, col);
            else painter.FillRect(target, col);
            if (OutlineWidth > 0) painter.StrokeRoundedRect(target, r, OutlineWidth * unit, OutlineColor.WithAlpha(OutlineColor.A * alpha));
        }
        if (clip) painter.PopClip();
    }

    /// <summary>The largest part of <paramref name="rect"/> that an opaque shape drawn over it later this frame
    /// surely hides, as a rounded rectangle inside both: the covering sibling (<see cref="CoveredBy"/>) or one of
    /// the frame's covers (<see cref="World.CanvasCovers"/>) still to be drawn. False when none hides enough of it;
    /// <paramref name="hidden"/> when one hides all of it.</summary>
    private bool Hole(RectF rect, float radius, float alpha, out RectF hole, out float holeRadius, out bool hidden)
    {
        radius = MathF.Max(0, MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f));
        bool found = World.CoverAhead(this, rect, radius, LeastHole, out hole, out holeRadius, out hidden);
        if (hidden) return true;
        if (SiblingHole(rect, radius, alpha, out var h, out float hr, out hidden))
        {
            if (hidden || !found || h.Width * h.Height > hole.Width * hole.Height) { hole = h; holeRadius = hr; }
            return true;
        }
        return found;
    }

    /// <summary>The part of <paramref name="rect"/> the covering sibling hides this frame, or false when it hides
    /// nothing for sure (not drawn, not opaque, not a later sibling, or meeting too little of this shape).</summary>
    private bool SiblingHole(RectF rect, float radius, float alpha, out RectF hole, out float holeRadius, out bool hidden)
    {
        hole = default;
        holeRadius = 0;
        hidden = false;
        if (CoveredBy is not { } c || !c.IsAlive || !c.IsActiveAndEnabled || c.Sprite is not null || c.FillAmount < 1f || c.GradientBottom is not null) return false;
        var mine = Transform;
        var theirs = c.Transform;
        if (theirs.Parent is not { } parent || !ReferenceEquals(parent, mine.Parent) || parent.m_children.IndexOf(theirs) <= parent.m_children.IndexOf(mine)) return false;
        // Drawn in the same pass with the same fade, and opaque.
        if (GameObject.GetComponent<RaisedOnto>() is { IsActiveAndEnabled: true } || c.GameObject.GetComponent<RaisedOnto>() is { IsActiveAndEnabled: true }) return false;
        foreach (var comp in c.GameObject.Components)
            if (comp is CanvasGroup g && g.IsActiveAndEnabled && g.Alpha < 1f) return false;
        if (c.DrawColor(alpha).A < 1f - 1f / 512f) return false;
        var (r, u) = c.RectTransform.ResolveIn(m_parentRect, m_parentUnit);
        float coverRadius = MathF.Max(0, MathF.Min(c.CornerRadius * (u.X + u.Y) * 0.5f, MathF.Min(r.Width, r.Height) * 0.5f) - CoverOverlap);
        var cover = r.Inflate(-CoverOverlap);
        if (cover.Width <= 1 || cover.Height <= 1) return false;
        if (RoundedRect.Holds(cover, coverRadius, rect, radius)) { hidden = true; return true; }
        if (RoundedRect.Holds(rect, radius, cover, coverRadius)) { hole = cover; holeRadius = coverRadius; return true; }
        // Where the two only overlap (a drop shadow set off below its body): the box they share, rounded as the
        // rounder of the two, lies inside both; kept inside this one's soft edge, which is drawn as before.
        var inside = rect.Inflate(-CoverOverlap);
        float insideRadius = MathF.Max(0, radius - CoverOverlap);
        hole = cover.Intersect(inside);
        if (hole.Width * hole.Height <= LeastHole) return false;
        holeRadius = MathF.Min(MathF.Max(insideRadius, coverRadius), MathF.Min(hole.Width, hole.Height) * 0.5f);
        return RoundedRect.Holds(inside, insideRadius, hole, holeRadius) && RoundedRect.Holds(cover, coverRadius, hole, holeRadius);
    }

    /// <summary>
    /// Where this image will surely fill the screen with opaque colour when its canvas draws this frame, worked
    /// out the way the canvas lays it out: from its root canvas down (<paramref name="chain"/> is scratch), with
    /// the fades and clips on the way. False when it may not be drawn so: not a plain full opaque shape, faded,
    /// handed to another canvas, or under a layout group (which places its children as it draws them). The
    /// rectangle keeps inside the rounded corners and the soft edge.
    /// </summary>
    internal bool TryCover(List<Transform> chain, out RectF cover, out Camera? camera)
    {
        cover = default;
        camera = null;
        if (!IsAlive || !IsActiveAndEnabled || Sprite is not null || FillAmount < 1f || GradientBottom is not null) return false;
        chain.Clear();
        Canvas? root = null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            chain.Add(t);
            if (t.GameObject.GetComponent<Canvas>() is { } c) root = c;
        }
        if (root is null || !root.IsActiveAndEnabled || !root.IsRootCanvas) return false;
        // The chain from the root canvas (last) down to this image (first); anything above the root is not laid out.
        int top = chain.IndexOf(root.Transform);
        float k = root.ScaleFactor;
        var cr = root.CanvasRect;
        var rect = new RectF(cr.X * k, cr.Y * k, cr.Width * k, cr.Height * k);
        var unit = new Vector2(k);
        float alpha = 1;
        RectF clip = default;
        bool clipped = false;
        for (int i = top; i >= 0; i--)
        {
            var node = chain[i];
            if (i < top)
            {
                if (node.GameObject.GetComponent<RectTransform>() is not { } rt) return false;
                (rect, unit) = rt.ResolveIn(rect, unit);
            }
            foreach (var comp in node.GameObject.Components)
            {
                if (!comp.IsActiveAndEnabled) continue;
                if (comp is CanvasGroup g) alpha *= g.Alpha;
                else if (comp is LayoutGroup || (comp is RaisedOnto && i < top)) return false;
                else if (comp is RectMask && i > 0) { clip = clipped ? clip.Intersect(rect) : rect; clipped = true; }
            }
            if (alpha <= 0.001f) return false;
        }
        if (DrawColor(alpha).A < 1f - 1f / 512f || rect.Width <= 0 || rect.Height <= 0) return false;
        float u = (unit.X + unit.Y) * 0.5f;
        float radius = MathF.Min(MathF.Max(CornerRadius * u, 0), MathF.Min(rect.Width, rect.Height) * 0.5f);
        // Inside the corners' arcs (through their points at 45 degrees) and the soft edge.
        float inset = radius * (1 - 0.70710678f) + CoverOverlap;
        cover = rect.Inflate(-inset);
        if (clipped) cover = cover.Intersect(clip);
        if (cover.Width <= 0 || cover.Height <= 0) return false;
        camera = root.WorldCamera is { IsActiveAndEnabled: true } cam ? cam : null;
        return true;
    }

    private void DrawRadial(IPainter painter, RectF rect, float fill, Color col)
    {
        var c = rect.Center;
        float r = MathF.Min(rect.Width, rect.Height) * 0.5f;
        painter.FillRing(c, 0, r, -90f, -90f + 360f * fill, col);
    }
}
