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
    /// <summary>Name in the screen record; defaults to the sprite name, or "shape".</summary>
    public string? RecordName { get; set; }

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null) RectTransform.SizeDelta = Sprite.NativeSize;
    }

    public override void Draw(IPainter painter, RectF rect, float alpha)
    {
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
            else if (r > 0) painter.FillRoundedRect(target, r, col);
            else painter.FillRect(target, col);
            if (OutlineWidth > 0) painter.StrokeRoundedRect(target, r, OutlineWidth * unit, OutlineColor.WithAlpha(OutlineColor.A * alpha));
        }
        if (clip) painter.PopClip();
    }

    private void DrawRadial(IPainter painter, RectF rect, float fill, Color col)
    {
        var c = rect.Center;
        float r = MathF.Min(rect.Width, rect.Height) * 0.5f;
        painter.FillRing(c, 0, r, -90f, -90f + 360f * fill, col);
    }
}
