using System.Numerics;

namespace Kestrel.Engine;

/// <summary>
/// Outlined texts, each drawn once into a cell of a picture and then drawn from there as one quad: an
/// outline is the text drawn four or eight times round it, and a screen shows the same labels frame after
/// frame. A text is given a cell once it has been asked for in every frame for <see cref="SteadyFrames"/>
/// frames (a counter or a hit total that changes now and then never is: each new cell is a switch of
/// drawing target, which a software renderer pays for), and is drawn there before the next frame; until then
/// the caller draws it itself. When the picture is full it is cut afresh for the texts
/// wanted then. The picture goes once nothing has been drawn from it for a while.
/// </summary>
public sealed class TextStamps
{
    /// <summary>The picture's side in pixels (4 MB).</summary>
    public const int Side = 1024;
    /// <summary>Frames running a text must be asked for before it gets a cell.</summary>
    public const int SteadyFrames = 30;
    /// <summary>Frames without a text drawn from the picture before it goes.</summary>
    public const int IdleFrames = 600;
    /// <summary>Clear pixels round each cell, so smoothing never reads a neighbour.</summary>
    private const int Gap = 2;

    /// <summary>How a text is drawn: its size and colour, and what is drawn under it: an outline of
    /// <see cref="Copies"/> (0, 4 or 8) copies of <see cref="Ink"/> <see cref="Outline"/> pixels round it, and a
    /// shadow of <see cref="ShadowColor"/> (none when clear) at <see cref="ShadowOffset"/>; pixels at <see cref="Size"/>.</summary>
    public readonly record struct Look(float Size, Color Fill, Color Ink, float Outline, int Copies, Color ShadowColor, Vector2 ShadowOffset);

    private readonly record struct Key(string Text, FontRef? Font, int Size, Color Fill, Color Ink, int Outline, int Copies, Color ShadowColor, Vector2 ShadowOffset)
    {
        public static Key Of(string text, FontRef? font, in Look look) =>
            new(text, font, (int)MathF.Round(look.Size * 8), look.Fill, look.Ink, (int)MathF.Round(look.Outline * 64), look.Copies, look.ShadowColor, look.ShadowOffset);
    }

    private sealed class Stamp
    {
        public RectF Cell;
        /// <summary>Where the text's top-left corner is in the picture.</summary>
        public Vector2 TextAt;
        /// <summary>The part of a pixel the text stood off whole pixels when first asked for: drawn into its cell
        /// just as far off, it comes back pixel for pixel wherever it stands off them as far again.</summary>
        public Vector2 Phase;
        public Look Look;
        public bool Ready;
        public string Text = "";
        public FontRef? Font;
        public Key Key;
    }

    private readonly Dictionary<Key, Stamp> m_stamps = new();
    /// <summary>Texts asked for that have no cell yet: the first frame of the run of frames they were asked
    /// for in, and the last.</summary>
    private readonly Dictionary<Key, (long First, long Last)> m_asked = new();
    private readonly List<Key> m_stale = new();
    private readonly List<Stamp> m_pending = new();
    private readonly Action<IPainter> m_beforeRender;
    private readonly World m_world;
    private IPainter? m_painter;
    private PictureRef? m_picture;
    private bool m_noPictures;
    private int m_x, m_y, m_rowHeight;
    private long m_lastUse;

    /// <summary>Times texts were drawn into the picture (diagnostics and tests).</summary>
    public int Drawn { get; private set; }
    /// <summary>Whether the picture is held now (diagnostics and tests).</summary>
    public bool HasPicture => m_picture is not null;

    private TextStamps(World world)
    {
        m_world = world;
        m_beforeRender = Refresh;
        world.BeforeRender += m_beforeRender;
    }

    /// <summary>The world's stamps, made on first use.</summary>
    public static TextStamps Of(World world)
    {
        if (world.Services.TryGet<TextStamps>() is { } s) return s;
        s = new TextStamps(world);
        world.Services.Set(s);
        return s;
    }

    /// <summary>
    /// Draws <paramref name="text"/> as <paramref name="look"/> says, scaled to <paramref name="size"/>, its top-left
    /// corner at <paramref name="topLeft"/>, faded by <paramref name="alpha"/>, from its cell; false when it has
    /// none ready (it is asked for: the caller draws the text itself this time).
    /// </summary>
    public bool TryDraw(IPainter painter, string text, FontRef? font, in Look look, Vector2 topLeft, float size, float alpha)
    {
        if (!painter.FillCosts) return false;
        if (!ReferenceEquals(painter, m_painter)) Reset(painter);
        if (m_noPictures || look.Size <= 0 || text.Length == 0) return false;
        var key = Key.Of(text, font, look);
        if (!m_stamps.TryGetValue(key, out var s))
        {
            long frame = m_world.Clock.FrameCount;
            var run = m_asked.TryGetValue(key, out var asked) && asked.Last >= frame - 1 ? (asked.First, frame) : (frame, frame);
            // Wanted in every frame for a while: it stays, worth a cell.
            if (run.Item2 - run.Item1 + 1 >= SteadyFrames)
            {
                m_asked.Remove(key);
                s = new Stamp { Text = text, Font = font, Look = look, Key = key, Phase = topLeft - new Vector2(MathF.Floor(topLeft.X), MathF.Floor(topLeft.Y)) };
                m_stamps[key] = s;
                m_pending.Add(s);
            }
            else m_asked[key] = run;
            return false;
        }
        if (!s.Ready || m_picture is null) return false;
        m_lastUse = m_world.Clock.FrameCount;
        float k = size / s.Look.Size;
        // A text at its own size standing where it stood lands the cell on whole pixels: it is copied as drawn.
        var origin = topLeft - (s.TextAt - new Vector2(s.Cell.X, s.Cell.Y)) * k;
        painter.DrawPicture(m_picture, s.Cell, origin, new Vector2(s.Cell.Width, s.Cell.Height) * k, Vector2.Zero, 0, Color.White.WithAlpha(alpha));
        return true;
    }

    private void Reset(IPainter painter)
    {
        if (m_picture is not null) m_painter?.ReleasePicture(m_picture);
        m_picture = null;
        m_painter = painter;
        m_noPictures = false;
        m_stamps.Clear();
        m_pending.Clear();
        m_asked.Clear();
        m_x = m_y = m_rowHeight = 0;
        m_lastUse = m_world.Clock.FrameCount;
    }

    private void Refresh(IPainter painter)
    {
        if (!ReferenceEquals(painter, m_painter)) return;
        long frame = m_world.Clock.FrameCount;
        // Asks older than the last frame will never pair up.
        if (m_asked.Count > 0)
        {
            m_stale.Clear();
            foreach (var (k, at) in m_asked) if (at.Last < frame - 1) m_stale.Add(k);
            foreach (var k in m_stale) m_asked.Remove(k);
        }
        if (m_picture is not null && m_pending.Count == 0 && frame - m_lastUse > IdleFrames)
        {
            // Nothing drawn from it for a while: the picture goes, and is made again when texts want it.
            Reset(painter);
            return;
        }
        if (m_pending.Count == 0) return;
        if (m_picture is null)
        {
            m_picture = painter.CreatePicture(Side, Side);
            if (m_picture is null) { m_noPictures = true; m_pending.Clear(); m_stamps.Clear(); return; }
            m_lastUse = frame;
        }
        // Cells for what was asked for; a full picture is cut afresh for these alone.
        bool fresh = false;
        for (int i = 0; i < m_pending.Count; i++)
        {
            var s = m_pending[i];
            if (Place(painter, s)) continue;
            if (fresh) { m_pending.RemoveAt(i--); m_stamps.Remove(s.Key); continue; }
            fresh = true;
            m_stamps.Clear();
            m_x = m_y = m_rowHeight = 0;
            foreach (var p in m_pending) m_stamps[p.Key] = p;
            i = -1;
        }
        if (m_pending.Count == 0) return;
        Span<RectF> clear = stackalloc RectF[1];
        painter.BeginPicture(m_picture);
        foreach (var s in m_pending)
        {
            clear[0] = s.Cell;
            painter.ClearPicture(clear);
            Paint(painter, s);
            s.Ready = true;
            Drawn++;
        }
        painter.EndPicture();
        m_pending.Clear();
    }

    /// <summary>A cell for the stamp, on the current shelf or a new one below; false when the picture is full.</summary>
    private bool Place(IPainter painter, Stamp s)
    {
        var look = s.Look;
        var m = painter.MeasureText(s.Text, s.Font, look.Size);
        float reach = look.Copies > 0 ? look.Outline : 0;
        var shadow = look.ShadowColor.A > 0 ? look.ShadowOffset : Vector2.Zero;
        float left = MathF.Max(reach, -shadow.X), right = MathF.Max(reach, shadow.X);
        float up = MathF.Max(reach, -shadow.Y), down = MathF.Max(reach, shadow.Y);
        int padL = (int)MathF.Ceiling(left) + 2, padT = (int)MathF.Ceiling(up) + 2;
        int w = padL + (int)MathF.Ceiling(m.X + right) + 1 + Gap, h = padT + (int)MathF.Ceiling(m.Y + down) + 1 + Gap;
        if (w > Side || h > Side) return false;
        if (m_x + w > Side) { m_x = 0; m_y += m_rowHeight; m_rowHeight = 0; }
        if (m_y + h > Side) return false;
        s.Cell = new RectF(m_x, m_y, w - Gap, h - Gap);
        s.TextAt = new Vector2(m_x + padL, m_y + padT) + s.Phase;
        m_x += w;
        m_rowHeight = Math.Max(m_rowHeight, h);
        return true;
    }

    /// <summary>The text with its shadow and outline, as its caller draws it itself.</summary>
    private static void Paint(IPainter painter, Stamp s)
    {
        var look = s.Look;
        DrawOutlined(painter, s.Text, s.Font, look.Size, s.TextAt, look.Fill, look.Ink, look.Outline, look.Copies,
            look.ShadowColor.A > 0 ? look.ShadowColor : null, look.ShadowOffset);
    }

    /// <summary>Draws a text at <paramref name="at"/>: its shadow (when there is one), then <paramref name="copies"/>
    /// (0, 4 or 8) copies of it in <paramref name="ink"/> <paramref name="outline"/> pixels round it, then the text.</summary>
    internal static void DrawOutlined(IPainter painter, string text, FontRef? font, float size, Vector2 at, Color fill, Color ink, float outline, int copies, Color? shadow, Vector2 shadowOffset)
    {
        if (shadow is { } sh) painter.DrawText(text, at + shadowOffset, font, size, sh);
        float d = outline, k = d * 0.7071f;
        if (copies >= 4)
        {
            painter.DrawText(text, at + new Vector2(-d, 0), font, size, ink);
            painter.DrawText(text, at + new Vector2(d, 0), font, size, ink);
            painter.DrawText(text, at + new Vector2(0, -d), font, size, ink);
            painter.DrawText(text, at + new Vector2(0, d), font, size, ink);
        }
        if (copies >= 8)
        {
            painter.DrawText(text, at + new Vector2(-k, -k), font, size, ink);
            painter.DrawText(text, at + new Vector2(k, -k), font, size, ink);
            painter.DrawText(text, at + new Vector2(-k, k), font, size, ink);
            painter.DrawText(text, at + new Vector2(k, k), font, size, ink);
        }
        painter.DrawText(text, at, font, size, fill);
    }
}
