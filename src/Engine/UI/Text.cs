using System.Numerics;

namespace Kestrel.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text in a rectangle: font, size (canvas units), colour and alignment.</summary>
public sealed class Text : Widget
{
    public string Value { get; set; } = "";
    public FontRef? Font { get; set; }
    public float FontSize { get; set; } = 32f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public Text() { RaycastTarget = false; }

    public override void Draw(IPainter painter, RectF rect, float alpha)
    {
        if (string.IsNullOrEmpty(Value)) return;
        var col = Color.WithAlpha(Color.A * alpha);
        float size = FontSize * m_unit.Y;
        var m = painter.MeasureText(Value, Font, size);
        int h = (int)Alignment % 3, v = (int)Alignment / 3;
        float x = h == 0 ? rect.X : h == 1 ? rect.X + (rect.Width - m.X) * 0.5f : rect.Right - m.X;
        float y = v == 0 ? rect.Y : v == 1 ? rect.Y + (rect.Height - m.Y) * 0.5f : rect.Bottom - m.Y;
        painter.DrawText(Value, new Vector2(x, y), Font, size, col);
        World.ScreenRecord.AddText(Value, new RectF(x, y, m.X, m.Y), col, GameObject);
    }
}
