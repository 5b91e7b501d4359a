using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Confetti and stars bursting from behind the clear panel: all fly out together when the popup opens,
/// then each piece flutters down and is thrown up again on its own rhythm, so the celebration keeps going
/// gently while the popup is shown. Drawn in the widget's rectangle, sized by its width.
/// </summary>
public sealed class UIConfettiBurst : Widget
{
    public const int Pieces = 90;
    private const float Gravity = 520f, Drag = 1.9f;

    private readonly float[] m_angle = new float[Pieces], m_speed = new float[Pieces], m_life = new float[Pieces],
        m_spin = new float[Pieces], m_size = new float[Pieces];
    private float m_age;

    public UIConfettiBurst()
    {
        RaycastTarget = false;
        for (int i = 0; i < Pieces; i++)
        {
            // A fixed scatter: the same burst every time, with no random source needed.
            m_angle[i] = (-90f + (Hash(i, 1) - 0.5f) * 170f) * MathF.PI / 180f;
            m_speed[i] = 700f + Hash(i, 2) * 900f;
            m_life[i] = 3.2f + Hash(i, 3) * 2.2f;
            m_spin[i] = 4f + Hash(i, 4) * 8f;
            m_size[i] = 20f + Hash(i, 5) * 16f;
        }
    }

    /// <summary>Seconds since the burst started.</summary>
    public float Age => m_age;

    /// <summary>Throws every piece out again from behind the panel.</summary>
    public void Burst() => m_age = 0f;

    protected override void Update() => m_age += World.Clock.UnscaledDeltaTime;

    private static float Hash(int i, int salt)
    {
        uint h = (uint)(i * 374761393 + salt * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    private static Color PieceColor(int i) => (i % 5) switch
    {
        0 => UIPalette.ConfettiPink,
        1 => UIPalette.ConfettiYellow,
        2 => UIPalette.ConfettiBlue,
        3 => UIPalette.ConfettiGreen,
        _ => UIPalette.ConfettiPurple,
    };

    public override void Draw(IPainter painter, RectF rect, float alpha)
    {
        if (alpha <= 0.001f || rect.Width <= 0f) return;
        float u = rect.Width / 1000f;
        var origin = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.42f);
        Span<Vector2> q = stackalloc Vector2[4];
        bool any = false;
        for (int i = 0; i < Pieces; i++)
        {
            float life = m_life[i];
            float cycle = life + 0.4f;
            // The first cycle starts with the opening; later ones come round on each piece's own time.
            float t = m_age < cycle ? m_age : (m_age + Hash(i, 6) * cycle) % cycle;
            if (t >= life) continue;
            float fade = t > life * 0.7f ? 1f - (t - life * 0.7f) / (life * 0.3f) : MathF.Min(1f, t * 8f);
            var col = PieceColor(i).WithAlpha(alpha * fade);
            float slow = (1f - MathF.Exp(-Drag * t)) / Drag;
            var dir = new Vector2(MathF.Cos(m_angle[i]), MathF.Sin(m_angle[i]));
            var p = origin + (dir * m_speed[i] * slow + new Vector2(MathF.Sin(t * 2.3f + i) * 30f, Gravity / Drag * (t - slow))) * u;
            float s = m_size[i] * u;
            if (i % 4 == 0)
                MainIcons.Star(painter, p, s * 1.2f, s * 0.5f, (i % 8 == 0 ? UIPalette.ResultStar : col).WithAlpha(alpha * fade), t * m_spin[i] * 20f);
            else
            {
                // A paper strip turning over: it narrows and widens as it spins.
                float turn = t * m_spin[i];
                float w = s * 0.5f * MathF.Max(0.15f, MathF.Abs(MathF.Cos(turn)));
                float h = s * 0.9f;
                float a = turn * 0.6f + i;
                var ax = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var ay = new Vector2(-ax.Y, ax.X);
                q[0] = p - ax * w - ay * h; q[1] = p + ax * w - ay * h; q[2] = p + ax * w + ay * h; q[3] = p - ax * w + ay * h;
                painter.FillPolygon(q, col);
            }
            any = true;
        }
        if (any) World.ScreenRecord.AddImage("confetti", rect, UIPalette.ConfettiYellow.WithAlpha(alpha), GameObject);
    }
}

/// <summary>The picture at the top of a result: a big gold star on a clear, a cracked heart on a failure.</summary>
public sealed class UIResultEmblem : Widget
{
    /// <summary>True for the clear's star, false for the failure's broken heart.</summary>
    public bool Clear { get; set; } = true;
    private float m_time;

    public UIResultEmblem() { RaycastTarget = false; }

    protected override void Update() => m_time += World.Clock.UnscaledDeltaTime;

    public override void Draw(IPainter painter, RectF rect, float alpha)
    {
        if (alpha <= 0.001f) return;
        var c = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        float r = MathF.Min(rect.Width, rect.Height) * 0.5f;
        if (Clear)
        {
            float beat = 1f + 0.04f * MathF.Sin(m_time * 5f);
            float R = r * beat;
            MainIcons.Star(painter, c + new Vector2(0, R * 0.06f), R * 1.02f, R * 0.5f, UIPalette.ResultStarOutline.WithAlpha(alpha));
            MainIcons.Star(painter, c, R * 0.9f, R * 0.43f, UIPalette.ResultStarShade.WithAlpha(alpha));
            MainIcons.Star(painter, c - new Vector2(0, R * 0.05f), R * 0.76f, R * 0.36f, UIPalette.ResultStar.WithAlpha(alpha));
            float tw = 0.5f + 0.5f * MathF.Sin(m_time * 3.1f);
            MainIcons.Twinkle(painter, c + new Vector2(-R * 1.05f, -R * 0.5f), R * 0.22f * (0.6f + 0.4f * tw), Color.White.WithAlpha(alpha));
            MainIcons.Twinkle(painter, c + new Vector2(R * 1.0f, R * 0.35f), R * 0.18f * (1f - 0.4f * tw), Color.White.WithAlpha(alpha));
            World.ScreenRecord.AddImage("emblem_star", rect, UIPalette.ResultStar.WithAlpha(alpha), GameObject);
            return;
        }
        // The heart sinks a little and rises again, slowly.
        c.Y += MathF.Sin(m_time * 1.6f) * r * 0.04f;
        Heart(painter, c + new Vector2(0, r * 0.05f), r * 0.98f, UIPalette.FailHeartOutline.WithAlpha(alpha));
        Heart(painter, c, r * 0.86f, UIPalette.FailHeartShade.WithAlpha(alpha));
        Heart(painter, c - new Vector2(r * 0.04f, r * 0.06f), r * 0.74f, UIPalette.FailHeart.WithAlpha(alpha));
        // The crack: a zigzag down the middle, in the panel's colour so it reads as a gap.
        Span<Vector2> z = stackalloc Vector2[6];
        z[0] = c + new Vector2(0.02f, -0.62f) * r; z[1] = c + new Vector2(-0.16f, -0.3f) * r; z[2] = c + new Vector2(0.14f, -0.02f) * r;
        z[3] = c + new Vector2(-0.12f, 0.28f) * r; z[4] = c + new Vector2(0.08f, 0.55f) * r; z[5] = c + new Vector2(0f, 0.86f) * r;
        var gap = UIPalette.FailPanelInner.WithAlpha(alpha);
        for (int i = 0; i < 5; i++) painter.Line(z[i], z[i + 1], r * 0.13f, gap);
        // A tear falling beside it.
        var tear = c + new Vector2(r * 0.95f, r * (0.1f + 0.5f * ((m_time * 0.5f) % 1f)));
        painter.FillCircle(tear, r * 0.1f, UIPalette.ConfettiBlue.WithAlpha(alpha * 0.85f));
        painter.FillTriangle(tear + new Vector2(-r * 0.095f, -r * 0.03f), tear + new Vector2(r * 0.095f, -r * 0.03f), tear + new Vector2(0, -r * 0.2f),
            UIPalette.ConfettiBlue.WithAlpha(alpha * 0.85f));
        World.ScreenRecord.AddImage("emblem_brokenheart", rect, UIPalette.FailHeart.WithAlpha(alpha), GameObject);
    }

    /// <summary>A heart of half-width <paramref name="s"/>: two lobes and a point.</summary>
    private static void Heart(IPainter p, Vector2 c, float s, Color col)
    {
        float lr = s * 0.52f;
        var l = c + new Vector2(-s * 0.47f, -s * 0.3f);
        var r = c + new Vector2(s * 0.47f, -s * 0.3f);
        p.FillCircle(l, lr, col);
        p.FillCircle(r, lr, col);
        Span<Vector2> body = stackalloc Vector2[5];
        body[0] = c + new Vector2(-s * 0.97f, -s * 0.16f);
        body[1] = c + new Vector2(0, -s * 0.3f);
        body[2] = c + new Vector2(s * 0.97f, -s * 0.16f);
        body[3] = c + new Vector2(s * 0.12f, s * 0.9f);
        body[4] = c + new Vector2(-s * 0.12f, s * 0.9f);
        p.FillPolygon(body, col);
    }
}
