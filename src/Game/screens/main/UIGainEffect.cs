using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// A gain flying home: a handful of icons burst out from the middle of the screen, curve to their
/// display (the gold or jewel counter, the special-summon button) and make it punch as they land.
/// Playing again while it plays starts it over. Runs on real time; allocation-free once built.
/// </summary>
public sealed class UIGainEffect : Component
{
    public const float FlightSeconds = 0.62f;
    public const float Stagger = 0.06f;
    public const int Pieces = 6;

    /// <summary>Where the icons land.</summary>
    public RectTransform? Target;
    /// <summary>Punched by each landing icon.</summary>
    public UIPunch? TargetPunch;

    private RectTransform m_layer = null!;
    private readonly RectTransform[] m_pieces = new RectTransform[Pieces];
    private readonly Vector2[] m_spread = new Vector2[Pieces];
    private readonly bool[] m_landed = new bool[Pieces];
    private float m_t = -1f;
    private readonly Random m_random = new(7);   // each effect its own scatter, whatever world or thread it runs in

    /// <summary>True while icons are in flight.</summary>
    public bool IsPlaying => m_t >= 0f;

    /// <summary>Builds an effect whose icons fly over <paramref name="layer"/> (a node stretched over the screen).</summary>
    public static UIGainEffect Create(RectTransform layer, string name, Sprite icon, float size)
    {
        var node = UIStyle.Node(name, layer.Transform).Stretch();
        var fx = node.GameObject.AddComponent<UIGainEffect>();
        fx.m_layer = node;
        for (int i = 0; i < Pieces; i++)
        {
            var piece = UIStyle.Node("Piece" + i, node.Transform).Place(Vector2.Zero, Vector2.Zero, new Vector2(size, size), new Vector2(0.5f, 0.5f));
            var img = piece.GameObject.AddComponent<Image>();
            img.Sprite = icon;
            img.PreserveAspect = true;
            img.RaycastTarget = false;
            piece.GameObject.SetActive(false);
            fx.m_pieces[i] = piece;
        }
        node.GameObject.SetActive(false);
        return fx;
    }

    /// <summary>Starts the flight (again).</summary>
    public void Play()
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        m_t = 0f;
        for (int i = 0; i < Pieces; i++)
        {
            float a = (float)(m_random.NextDouble() * Math.PI * 2);
            float d = 60f + (float)m_random.NextDouble() * 90f;
            m_spread[i] = new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d * 0.7f);
            m_landed[i] = false;
            m_pieces[i].GameObject.SetActive(false);
        }
    }

    /// <summary>Stops at once and hides the icons.</summary>
    public void Stop()
    {
        m_t = -1f;
        for (int i = 0; i < Pieces; i++) m_pieces[i]?.GameObject.SetActive(false);
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (m_t < 0f) return;
        m_t += World.Clock.UnscaledDeltaTime;
        var size = m_layer.Rect.Size;
        var start = size * 0.5f;
        var end = Target is not null ? m_layer.ScreenToLocal(Target.ScreenRect.Center) : new Vector2(size.X * 0.5f, 0);
        bool any = false;
        for (int i = 0; i < Pieces; i++)
        {
            float local = (m_t - i * Stagger) / FlightSeconds;
            var piece = m_pieces[i];
            if (local < 0f) { any = true; continue; }
            if (local >= 1f)
            {
                if (!m_landed[i])
                {
                    m_landed[i] = true;
                    piece.GameObject.SetActive(false);
                    TargetPunch?.Play();
                }
                continue;
            }
            any = true;
            if (!piece.GameObject.ActiveSelf) piece.GameObject.SetActive(true);
            // Burst out for the first quarter, then curve home.
            var burst = start + m_spread[i];
            Vector2 p;
            float s;
            if (local < 0.25f)
            {
                float k = Easing.Evaluate(Ease.OutQuad, local / 0.25f);
                p = Vector2.Lerp(start, burst, k);
                s = 0.4f + 0.8f * k;
            }
            else
            {
                float k = Easing.Evaluate(Ease.InCubic, (local - 0.25f) / 0.75f);
                var control = new Vector2(burst.X, MathF.Min(burst.Y, end.Y) - 80f);
                float u = 1f - k;
                p = u * u * burst + 2f * u * k * control + k * k * end;
                s = 1.2f - 0.5f * k;
            }
            piece.AnchoredPosition = p;
            piece.Transform.LocalScale = new Vector3(s, s, 1f);
        }
        if (!any) Stop();
    }
}
