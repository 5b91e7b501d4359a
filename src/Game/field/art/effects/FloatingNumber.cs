/*
 * Shows a short-lived label over a world point, computing its whole motion from age and progress
 * on every draw instead of storing animation state. Spawn builds the object and fills in text,
 * style and font; Begin then picks a sideways drift and, for BigNumbers, fills the spark pool.
 * Tick moves only those sparks, while Draw derives rise, pop, fade and shake and paints from back
 * to front. Style has to be set before Begin runs, or the sparks are missed.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>Looks of floating numbers, in the order of the damage-number kinds.</summary>
public enum FloatingNumberStyle { Basic, Glowing, Gold, Health, Experience, Outline, Shadow, Combining, Text, BigNumbers }

/// <summary>
/// A number (or short text) that pops up over a point, rises and fades: outlined text sized from the
/// screen height so it reads the same on any window. Critical hits (<see cref="FloatingNumberStyle.BigNumbers"/>)
/// are bigger, shake and burst with sparks; gold shows a coin.
/// </summary>
public sealed class FloatingNumber : FieldEffect
{
    public const float DefaultLifetime = 1.0f;

    private readonly struct StyleDef
    {
        public readonly Color Fill, Outline;
        public readonly float Scale;
        public readonly bool Glow, DropShadow, Coin;
        public StyleDef(Color fill, Color outline, float scale, bool glow = false, bool dropShadow = false, bool coin = false)
        { Fill = fill; Outline = outline; Scale = scale; Glow = glow; DropShadow = dropShadow; Coin = coin; }
    }

    private static readonly Color s_ink = new(0.16f, 0.08f, 0.12f);
    /// <summary>
    /// Indexed by the numeric value of FloatingNumberStyle, so the entries must stay in the enum's
    /// order and a new style needs its entry at the same position.
    /// </summary>
    private static readonly StyleDef[] s_styles =
    {
        new(Color.White, s_ink, 1f),
        new(ArtMath.Hsl(52, 1f, 0.7f), ArtMath.Hsl(20, 0.9f, 0.35f), 1.05f, glow: true),
        new(ArtMath.Hsl(46, 1f, 0.62f), ArtMath.Hsl(30, 0.8f, 0.22f), 1f, coin: true),
        new(ArtMath.Hsl(120, 0.75f, 0.62f), ArtMath.Hsl(130, 0.6f, 0.18f), 1f),
        new(ArtMath.Hsl(195, 0.95f, 0.7f), ArtMath.Hsl(230, 0.6f, 0.22f), 0.9f),
        new(Color.White, s_ink, 1.05f),
        new(Color.White, new Color(0, 0, 0, 0.45f), 1f, dropShadow: true),
        new(ArtMath.Hsl(30, 1f, 0.62f), ArtMath.Hsl(10, 0.8f, 0.22f), 1.1f),
        new(Color.White, s_ink, 0.8f),
        new(ArtMath.Hsl(14, 1f, 0.6f), ArtMath.Hsl(350, 0.8f, 0.18f), 1.6f, glow: true),
    };

    /// <summary>
    /// Fourteen slots hold the burst of twelve from Begin without dropping a spark.
    /// </summary>
    private readonly ParticleSet m_sparks = new(14);
    private float m_drift;

    public string Text { get; set; } = "";
    public FloatingNumberStyle Style { get; set; }
    public FontRef? Font { get; set; }
    /// <summary>How far it rises over its life, world units.</summary>
    public float Rise { get; set; } = 1.4f;
    /// <summary>Text height as a fraction of the screen height.</summary>
    public float ScreenSize { get; set; } = 0.034f;

    public FloatingNumber() : base(DefaultLifetime) { SortingOrder = 100; }

    /// <summary>Creates a floating number at a world point (under <paramref name="parent"/> when given).</summary>
    public static FloatingNumber Spawn(World world, Vector3 position, string text, FloatingNumberStyle style = FloatingNumberStyle.Basic,
        FontRef? font = null, Transform? parent = null)
    {
        var go = new GameObject(world, "FloatingNumber", parent);
        go.Transform.Position = position;
        var n = go.AddComponent<FloatingNumber>();
        n.Text = text; n.Style = style; n.Font = font;
        // Only Spawn gives BigNumbers the longer life; one built by hand keeps DefaultLifetime.
        if (style == FloatingNumberStyle.BigNumbers) n.Lifetime = 1.25f;
        return n;
    }

    protected override void Begin()
    {
        // World units: Draw multiplies it by the brush's unit and by progress, so numbers spawned
        // at one point spread apart as they rise.
        m_drift = Random.Range(-0.25f, 0.25f);
        if (Style == FloatingNumberStyle.BigNumbers)
        {
            m_sparks.Gravity = 3f;
            // Sparks live at most 0.55 s, so they are gone before the text of a 1.25 s number
            // starts to fade at 0.75 s.
            m_sparks.Emit(ref Random, 12, Vector2.Zero, 2.5f, 4.5f, 0, 360, 0.07f, 0.14f, 0.3f, 0.55f,
                ArtColors.FlameYellow, ArtColors.FlameOrange, ParticleShape.Sparkle);
        }
    }

    protected override void Tick(float dt) => m_sparks.Step(dt);

    public override void Draw(IPainter painter, Camera camera)
    {
        if (Text.Length == 0) return;
        float p = Progress;
        float rise = Rise * Easing.Evaluate(Ease.OutCubic, p);
        if (!Project(painter, camera, rise, out var b, out _)) return;
        // The clamp keeps a style cast from an out-of-range integer from indexing past the table;
        // too high a value gets the last look.
        var def = s_styles[Math.Clamp((int)Style, 0, s_styles.Length - 1)];
        float t = Age;
        // Grows from 0.5 to 1.3 in 0.12 s, then settles to 1 by 0.28 s. Both branches give 1.3 at
        // 0.12 s, so the size doesn't jump.
        float pop = t < 0.12f ? 0.5f + 0.8f * Easing.Evaluate(Ease.OutQuad, t / 0.12f) : 1.3f - 0.3f * Easing.Evaluate(Ease.OutQuad, ArtMath.Span(0.12f, 0.28f, t));
        float alpha = 1 - ArtMath.Span(0.6f, 1f, p);
        // Pixels: on a 1080 high screen a Basic number settles at 1080 * 0.034 = 36.7, and
        // BigNumbers at 1.6 times that, 58.8.
        float size = painter.Height * ScreenSize * def.Scale * pop;
        var center = b.Origin + new Vector2(m_drift * b.Unit * p, 0);
        // The swing shrinks to nothing at 0.3 s, so the text comes to rest without a snap.
        if (Style == FloatingNumberStyle.BigNumbers && t < 0.3f) center.X += MathF.Sin(t * 70f) * size * 0.06f * (1 - t / 0.3f);

        if (Style == FloatingNumberStyle.BigNumbers) m_sparks.Draw(ref b);
        var m = painter.MeasureText(Text, Font, size);
        float coin = def.Coin ? size * 0.9f : 0;
        // Centres coin and text as one block. With text 60 wide and a coin of 20, the block spans
        // -40 to 40 around the centre and the text starts at -20.
        var topLeft = new Vector2(center.X - (m.X + coin) * 0.5f + coin, center.Y - m.Y * 0.5f);
        float ol = MathF.Max(1.5f, size * 0.09f);
        if (def.Glow) painter.FillEllipse(center, (m.X + coin) * 0.7f, m.Y * 0.75f, def.Fill.WithAlpha(0.28f * alpha));
        if (def.Coin)
        {
            var cc = new Vector2(topLeft.X - coin * 0.55f, center.Y);
            float r = coin * 0.42f;
            painter.FillCircle(cc, r + ol * 0.8f, def.Outline.WithAlpha(alpha));
            painter.FillCircle(cc, r, ArtColors.Gold.WithAlpha(alpha));
            painter.FillCircle(cc, r * 0.62f, ArtColors.GoldDark.WithAlpha(alpha));
            painter.FillCircle(cc + new Vector2(-r * 0.3f, -r * 0.3f), r * 0.22f, Color.White.WithAlpha(0.8f * alpha));
        }
        var fill = def.Fill.WithAlpha(alpha);
        World.ScreenRecord.AddText(Text, new RectF(topLeft.X, topLeft.Y, m.X, m.Y), fill, GameObject);
        // Multiplies by the outline's own alpha so the translucent ink of Shadow fades from 0.45
        // instead of turning opaque.
        var outline = def.Outline.WithAlpha(def.Outline.A * alpha);
        if (def.DropShadow) painter.DrawText(Text, topLeft + new Vector2(ol * 0.8f, ol * 1.3f), Font, size, outline);
        else
            for (int i = 0; i < 8; i++)
            {
                // Eight copies, 45 degrees apart, form the outline; the fill must be drawn last to
                // cover their middles.
                float a = i * MathF.PI / 4;
                painter.DrawText(Text, topLeft + new Vector2(MathF.Cos(a) * ol, MathF.Sin(a) * ol), Font, size, outline);
            }
        painter.DrawText(Text, topLeft, Font, size, fill);
    }
}
