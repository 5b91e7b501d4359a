/*
 * Draws nothing: a drawing call becomes an operation number followed by numeric arguments, folded
 * in call order into a running 64-bit hash. The drawing methods go first through Op, then through
 * small helpers that split vectors, colors and rectangles into floats and end in Mix. Hash and
 * Calls carry on across frames with no reset, so comparable runs need a fresh instance and the
 * same sequence of frames.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Bench;

/// <summary>Folds every painter call and its exact arguments into one number: two builds that draw a
/// frame bit for bit alike give the same hash (to check that a speed-up changed nothing drawn).</summary>
public sealed class HashPainter : IPainter
{
    /// <summary>
    /// The size is not hashed itself; the draw-hash run copies it from the scenario's painter
    /// before rendering.
    /// </summary>
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public ulong Hash { get; private set; } = 1469598103934665603UL;
    public long Calls { get; private set; }

    /// <summary>
    /// The multiply makes order count: from the starting value, mixing 1 then 2 differs from 2 then
    /// 1. Overflow simply wraps under C#'s default unchecked arithmetic.
    /// </summary>
    private void Mix(uint v) { Hash = (Hash ^ v) * 1099511628211UL; }
    /// <summary>
    /// Hashes the bits, not the value, so 0f and -0f differ although they compare equal.
    /// </summary>
    private void F(float f) => Mix(BitConverter.SingleToUInt32Bits(f));
    private void V(Vector2 v) { F(v.X); F(v.Y); }
    private void C(Color c) { F(c.R); F(c.G); F(c.B); F(c.A); }
    private void R(RectF r) { F(r.X); F(r.Y); F(r.Width); F(r.Height); }
    /// <summary>
    /// Operation numbers must stay distinct, and renumbering one changes the hash of an unchanged
    /// frame.
    /// </summary>
    private void Op(uint op) { Calls++; Mix(op); }

    public void Clear(Color color) { Op(1); C(color); }
    public void FillRect(RectF rect, Color color) { Op(2); R(rect); C(color); }
    public void FillRectGradient(RectF rect, Color top, Color bottom) { Op(3); R(rect); C(top); C(bottom); }
    public void FillRoundedRect(RectF rect, float radius, Color color) { Op(4); R(rect); F(radius); C(color); }
    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) { Op(5); R(rect); F(radius); F(thickness); C(color); }
    public void FillCircle(Vector2 center, float radius, Color color) { Op(6); V(center); F(radius); C(color); }
    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color) { Op(7); V(center); F(radiusX); F(radiusY); C(color); }
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) { Op(8); V(center); F(radius); F(thickness); C(color); }
    public void FillRing(Vector2 center, float inner, float outer, float startDeg, float endDeg, Color color) { Op(9); V(center); F(inner); F(outer); F(startDeg); F(endDeg); C(color); }
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { Op(10); V(a); V(b); V(c); C(color); }
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) { Op(11); foreach (var p in points) V(p); C(color); }
    public void Line(Vector2 a, Vector2 b, float thickness, Color color) { Op(12); V(a); V(b); F(thickness); C(color); }
    public void DrawTexture(TextureRef texture, RectF source, RectF dest, Color tint) { Op(13); R(source); R(dest); C(tint); }
    public void DrawText(string text, Vector2 position, FontRef? font, float size, Color color) { Op(14); foreach (var ch in text) Mix(ch); V(position); F(size); C(color); }
    /// <summary>
    /// A query, so it touches neither Hash nor Calls.
    /// </summary>
    public Vector2 MeasureText(string text, FontRef? font, float size) => NullPainter.MeasureApprox(text, size);
    public void PushClip(RectF rect) { Op(15); R(rect); }
    public void PopClip() => Op(16);
}
