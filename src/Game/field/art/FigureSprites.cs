using System.Numerics;
using System.Runtime.CompilerServices;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Offscreen sprites of the creatures on the field. A creature's body is dozens of outlined, shaded
/// vector shapes; a meadow of 150 of them is over a hundred thousand triangles a frame, more than a
/// software renderer can fill sixty times a second. So each creature keeps its body (with its glow
/// and sparkles) drawn into a sprite, a little finer than the screen so that its edges come out
/// smooth when drawn back, and the frame only draws the sprite: squashed, leant, turned, hopped and
/// faded as the pose says, all of which stays smooth, over a soft shadow from the same picture. What
/// moves inside the body (tail, wings, feet, eyes, blinks) is redrawn into the sprite a few times a
/// second, creature by creature within a budget of redraws per frame, and at once when it changes in
/// a way the eye catches (a blink, where the eyes look, a new size). A creature at rest with nothing
/// moving is not redrawn at all.
/// <para>The sprites share a few large pictures cut into rows of square slots by size. A painter
/// without pictures, a creature turning round or flashing, or a full set of pictures all fall back
/// to drawing the vectors directly, which always looks right.</para>
/// </summary>
public sealed class FigureSprites
{
    /// <summary>Sprite pixels per screen pixel: finer than the screen smooths the edges when drawn back,
    /// while every extra pixel costs filling at each redraw.</summary>
    public const float Supersample = 1.25f;
    /// <summary>Slot sides in sprite pixels; a creature takes the smallest that holds it. Close steps waste
    /// little of each slot, so a meadow's creatures share one picture.</summary>
    private static readonly int[] s_classes =
        { 64, 80, 96, 112, 128, 144, 160, 176, 192, 208, 224, 240, 256, 288, 320, 352, 384, 448, 512 };
    /// <summary>The first picture is this many pixels wide and at most this high; slots of every size share it,
    /// in rows of one size. One picture holds the creatures of a meadow or a battle even in a tall window
    /// (720x1280), so drawing them never switches between pictures, which would break the window's batch of
    /// shapes at every switch (64 MB at its full height).</summary>
    public const int PageWidth = 4096, PageHeight = 4096;
    /// <summary>A painter that can grow pictures starts the first one this high and makes it taller, by whole
    /// steps, only when its rows reach the foot: a meadow in a small or wide window fills a third of the full
    /// height or less, and every pixel of a picture is memory (under a software renderer, the process's own).</summary>
    public const int PageStartHeight = 1024, PageGrowStep = 512;
    /// <summary>Pictures after the first, for what overflows it, are a quarter as large (8 MB each).</summary>
    public const int MorePageWidth = 2048, MorePageHeight = 1024;
    /// <summary>Pixels of all pictures together at most: one and a half times the first.</summary>
    public const long MaxPixels = 3L * PageWidth * PageHeight / 2;
    /// <summary>Slots from this side up that overflow the first picture get a picture of their own size.</summary>
    public const int LoneClass = 384;
    /// <summary>Clear pixels between slots, so smoothing never reads a neighbour.</summary>
    private const int Gap = 4;
    /// <summary>Sprites redrawn per frame at most; the rest wait their turn.</summary>
    public int RedrawBudget { get; set; } = 12;

    private static readonly ConditionalWeakTable<IPainter, FigureSprites> s_byPainter = new();

    private readonly IPainter m_painter;
    private readonly List<Page> m_pages = new();
    private readonly List<FigureSprite> m_urgent = new();
    private readonly List<FigureSprite> m_batch = new();
    private RectF[] m_clears = new RectF[64];
    private readonly Queue<FigureSprite> m_queue = new();
    private readonly Action<IPainter> m_beforeRender;
    private World? m_world;
    private bool m_exhausted;
    private int m_round;

    public long Redraws { get; private set; }
    public int SpritesInUse { get; private set; }
    /// <summary>Pictures made so far (diagnostics).</summary>
    public int Pages => m_pages.Count;

    /// <summary>How the pictures are cut (diagnostics): for each, its size and its rows as slot side × slots in use.</summary>
    public string Layout() => string.Join("; ", m_pages.Select(p => p.Layout()));

    private FigureSprites(IPainter painter)
    {
        m_painter = painter;
        m_beforeRender = RedrawPending;
    }

    /// <summary>The sprites kept for a painter, bringing themselves up to date before each frame of
    /// <paramref name="world"/> is drawn.</summary>
    public static FigureSprites For(IPainter painter, World world)
    {
        var sprites = s_byPainter.GetValue(painter, p => new FigureSprites(p));
        if (!ReferenceEquals(sprites.m_world, world))
        {
            if (sprites.m_world is { } old) old.BeforeRender -= sprites.m_beforeRender;
            sprites.m_world = world;
            world.BeforeRender += sprites.m_beforeRender;
        }
        return sprites;
    }

    /// <summary>The slot side a sprite of <paramref name="width"/> × <paramref name="height"/> sprite pixels
    /// needs, or 0 when none is big enough.</summary>
    public static int ClassFor(float width, float height)
    {
        float side = MathF.Max(width, height);
        foreach (var c in s_classes) if (side <= c) return c;
        return 0;
    }

    /// <summary>A sprite slot of the given class for <paramref name="owner"/>, or null when every picture is full.</summary>
    internal FigureSprite? Acquire(int slotClass, ISpriteOwner owner)
    {
        if (slotClass <= 0) return null;
        foreach (var page in m_pages)
            if (page.TryTake(slotClass, out var rect)) return Make(page, rect, owner);
        // The first picture grows, down to its full height, before any other is made.
        if (m_pages.Count > 0 && Grow(m_pages[0], slotClass) && m_pages[0].TryTake(slotClass, out var below))
            return Make(m_pages[0], below, owner);
        if (m_exhausted) return null;
        bool grows = m_pages.Count == 0 && m_painter.GrowsPictures;
        int w = m_pages.Count == 0 ? PageWidth : MorePageWidth, h = m_pages.Count == 0 ? (grows ? PageStartHeight : PageHeight) : MorePageHeight;
        if (m_pages.Count > 0 && slotClass >= LoneClass)
        {
            // A slot this big that the first picture has no room for (a boss after the meadow's rows were cut)
            // gets a picture of its own size: its row and the shadow's above it, not a quarter picture.
            w = slotClass + Gap;
            h = ShadowSide + Gap + slotClass + Gap;
        }
        long pixels = (long)w * h;
        foreach (var page in m_pages) pixels += (long)page.Picture.Width * page.Picture.Height;
        if (pixels > MaxPixels) return null;
        var picture = m_painter.CreatePicture(w, h);
        if (picture is null) { m_exhausted = true; return null; }
        var fresh = new Page(picture, grows ? PageHeight : picture.Height);
        m_pages.Add(fresh);
        m_changes++;
        return fresh.TryTake(slotClass, out var first) ? Make(fresh, first, owner) : null;
    }

    /// <summary>Makes the picture tall enough for a new row of <paramref name="slotClass"/> below its rows, if
    /// it may grow that far; false when it may not (or the painter could not).</summary>
    private bool Grow(Page page, int slotClass)
    {
        int need = page.NextRowY + slotClass + Gap, height = page.Picture.Height;
        if (need <= height || need > page.MaxHeight) return false;
        int grown = Math.Min(page.MaxHeight, (need + PageGrowStep - 1) / PageGrowStep * PageGrowStep);
        long pixels = 0;
        foreach (var p in m_pages) pixels += (long)p.Picture.Width * (ReferenceEquals(p, page) ? grown : p.Picture.Height);
        if (pixels > MaxPixels) return false;
        if (m_painter.GrowPicture(page.Picture, page.Picture.Width, grown) is not { } picture)
        {
            // The picture stays as it is from now on (as a painter that cannot make one more picture gets
            // asked for none again): its height is all the room it has, so nothing waits to move into it.
            page.MaxHeight = height;
            return false;
        }
        page.Grown(picture);
        m_changes++;
        return true;
    }

    /// <summary>As <see cref="Acquire"/>, but only from the room the pictures have now: none grows and none is
    /// made. For a creature whose slot has grown far too big for it (a pet gone into a battle, where pets are
    /// drawn smaller): it moves to a fitting slot once there is one, and until then draws in its own rather
    /// than making the pictures larger while its old slot stands empty beside the new one.</summary>
    internal FigureSprite? AcquireWithoutGrowing(int slotClass, ISpriteOwner owner)
    {
        if (slotClass <= 0) return null;
        int k = Array.IndexOf(s_classes, slotClass);
        // Asked again only once something has changed: a slot given back, a picture grown or made.
        if (k >= 0 && m_noRoomAt[k] == m_changes) return null;
        foreach (var page in m_pages)
            if (page.TryTake(slotClass, out var rect)) return Make(page, rect, owner);
        if (k >= 0) m_noRoomAt[k] = m_changes;
        return null;
    }

    /// <summary>Slots given back and pictures grown or made so far.</summary>
    private long m_changes;
    /// <summary>By slot size: <see cref="m_changes"/> when the pictures last had no room for one.</summary>
    private readonly long[] m_noRoomAt = NewFullAt();

    private FigureSprite Make(Page page, RectF rect, ISpriteOwner owner)
    {
        SpritesInUse++;
        return new FigureSprite(this, page, rect, owner);
    }

    /// <summary>Whether the sprite lives in a later picture while the first has room for a slot of
    /// <paramref name="slotClass"/>: moved there, it lets the later picture empty and go.</summary>
    internal bool ShouldMove(FigureSprite sprite, int slotClass)
    {
        if (m_pages.Count < 2 || ReferenceEquals(sprite.Page, m_pages[0])) return false;
        // A first picture without room for a size stays so until it gives a slot back: ask it again only then.
        var first = m_pages[0];
        int k = Array.IndexOf(s_classes, slotClass);
        if (k >= 0 && m_firstFullAt[k] == first.Returns) return false;
        if (first.HasRoom(slotClass)) return true;
        if (k >= 0) m_firstFullAt[k] = first.Returns;
        return false;
    }

    /// <summary>By slot size: how many slots the first picture had given back when it last had no room for one.</summary>
    private readonly long[] m_firstFullAt = NewFullAt();
    private static long[] NewFullAt() { var a = new long[s_classes.Length]; Array.Fill(a, -1); return a; }

    internal void Release(FigureSprite sprite)
    {
        if (sprite.Released) return;
        sprite.Released = true;
        SpritesInUse--;
        m_changes++;
        if (!sprite.Page.Give(sprite.Rect) || m_pages.Count < 2) return;
        // A picture beyond the first that empties (the old sizes after a zoom or a new window size) goes.
        m_pages.Remove(sprite.Page);
        m_painter.ReleasePicture(sprite.Page.Picture);
    }

    /// <summary>Asks for the sprite to be redrawn before the next frame: urgent ones first, then the others
    /// in the order they asked.</summary>
    internal void Request(FigureSprite sprite, bool urgent)
    {
        if (sprite.Released) return;
        if (urgent && !sprite.Urgent) { sprite.Urgent = true; m_urgent.Add(sprite); }
        if (!sprite.Queued) { sprite.Queued = true; m_queue.Enqueue(sprite); }
    }

    /// <summary>Side of the soft round shadow each picture holds for the figures drawn from it (squashed
    /// into an ellipse when drawn, so a shadow and its figure come from the same picture).</summary>
    public const int ShadowSide = 64;

    private static void DrawShadow(IPainter painter, Page page)
    {
        var r = page.ShadowRect;
        var c = r.Center;
        painter.BeginPicture(page.Picture);
        painter.ClearPicture([r]);
        // Rings of growing strength towards the middle: a shadow that fades at its rim.
        const int rings = 6;
        float outer = r.Width * 0.5f - 1;
        for (int i = 0; i < rings; i++)
        {
            float t = i / (float)rings;
            painter.FillCircle(c, outer * (1 - 0.45f * t), Color.White.WithAlpha(i == 0 ? 0.3f : 0.22f));
        }
        painter.EndPicture();
        page.ShadowReady = true;
    }

    /// <summary>This frame's cover: rectangles of the screen (by the camera that draws them) that a figure drawn
    /// opaque from its sprite will fill with opaque pixels, in the order the figures are drawn.</summary>
    private readonly List<(Camera Camera, RectF Rect)> m_cover = new();
    internal int CoverCount => m_cover.Count;
    internal (Camera Camera, RectF Rect) Cover(int i) => m_cover[i];
    internal void AddCover(Camera camera, RectF rect) => m_cover.Add((camera, rect));

    private void RedrawPending(IPainter painter)
    {
        if (!ReferenceEquals(painter, m_painter)) return;
        m_cover.Clear();
        foreach (var page in m_pages) if (!page.ShadowReady) DrawShadow(painter, page);
        m_round++;
        int budget = RedrawBudget;
        m_batch.Clear();
        foreach (var s in m_urgent)
        {
            s.Urgent = false;
            if (m_batch.Count < budget && !s.Released && s.Round != m_round) { s.Round = m_round; m_batch.Add(s); }
        }
        m_urgent.Clear();
        while (m_batch.Count < budget && m_queue.Count > 0)
        {
            var s = m_queue.Dequeue();
            s.Queued = false;
            // Drawn already this round as an urgent one: its turn in the queue is spent.
            if (s.Released || s.Round == m_round) continue;
            s.Round = m_round;
            m_batch.Add(s);
        }
        if (m_batch.Count == 0) return;
        // Picture by picture: clear every slot about to be redrawn in one go, then draw them all.
        foreach (var page in m_pages)
        {
            int n = 0;
            foreach (var s in m_batch)
                if (ReferenceEquals(s.Page, page))
                {
                    if (n == m_clears.Length) Array.Resize(ref m_clears, n * 2);
                    m_clears[n++] = s.Dirty;
                }
            if (n == 0) continue;
            painter.BeginPicture(page.Picture);
            painter.ClearPicture(m_clears.AsSpan(0, n));
            foreach (var s in m_batch)
                if (ReferenceEquals(s.Page, page))
                {
                    s.Valid = s.Drawer.DrawSprite(painter, s);
                    // Only what was drawn needs clearing next time; a drawing that failed may have reached anywhere.
                    s.Dirty = s.Valid ? s.Content.Intersect(s.Rect) : s.Rect;
                    Redraws++;
                }
            painter.EndPicture();
        }
        m_batch.Clear();
    }

    /// <summary>One picture, cut into rows; a row holds slots of one size side by side.</summary>
    internal sealed class Page
    {
        /// <summary>The picture; a grown one replaces it, with every slot on the same pixels.</summary>
        public PictureRef Picture { get; private set; }
        /// <summary>How high the picture may grow (its own height when it may not).</summary>
        public int MaxHeight;
        private readonly List<Row> m_rows = new();
        private int m_nextRowY;

        /// <summary>Where the next new row would start.</summary>
        public int NextRowY => m_nextRowY;

        public void Grown(PictureRef picture) => Picture = picture;

        /// <summary>A band of the picture cut into slots of one size side by side.</summary>
        private sealed class Row
        {
            public int Y, Height, Class, NextX, Used;
            public readonly Stack<RectF> Free = new();
            public int Width;
            public bool HasRoom => Free.Count > 0 || NextX + Class + Gap <= Width;
        }

        public readonly RectF ShadowRect;
        /// <summary>The octagon round the shadow's disc: its clear corners are not drawn.</summary>
        public readonly Vector2[] ShadowOutline = new Vector2[8];
        public bool ShadowReady;
        /// <summary>Slots handed out and not given back (the shadow's not counted).</summary>
        private int m_used;

        public Page(PictureRef picture, int maxHeight)
        {
            Picture = picture;
            MaxHeight = Math.Max(maxHeight, picture.Height);
            Take(ShadowSide, out ShadowRect);
            // The sides of the slot and the tangents of its inscribed disc at 45 degrees.
            var c = ShadowRect.Center;
            float h = ShadowRect.Width * 0.5f, t = h * (MathF.Sqrt(2f) - 1f);
            ReadOnlySpan<Vector2> octagon = [new(-t, -h), new(t, -h), new(h, -t), new(h, t), new(t, h), new(-t, h), new(-h, t), new(-h, -t)];
            for (int i = 0; i < 8; i++) ShadowOutline[i] = c + octagon[i];
        }

        public bool TryTake(int slotClass, out RectF rect)
        {
            if (!Take(slotClass, out rect)) return false;
            m_used++;
            return true;
        }

        /// <summary>A slot of <paramref name="slotClass"/>, or a little bigger from a row already cut rather
        /// than a new row (a quarter bigger at most while the picture has room for rows, then up to the
        /// 1.6 times a sprite keeps). Rows that have emptied are cut afresh for the sizes wanted now.</summary>
        private bool Take(int slotClass, out RectF rect)
        {
            if (TakeFromRows(slotClass, slotClass, out rect) || TakeFromRows(slotClass + 1, slotClass * 5 / 4, out rect)) return true;
            int step = slotClass + Gap;
            if (m_nextRowY + step <= Picture.Height)
            {
                var fresh = new Row { Y = m_nextRowY, Height = step, Class = slotClass, Width = Picture.Width };
                m_nextRowY += step;
                m_rows.Add(fresh);
                return TakeFrom(fresh, out rect);
            }
            if (EmptyRun(step, out int first, out int count))
            {
                // Empty rows side by side, cut again as one row of this size (and one of what is left over).
                int y = m_rows[first].Y, span = m_rows[first + count - 1].Y + m_rows[first + count - 1].Height - y;
                m_rows.RemoveRange(first, count);
                var fresh = new Row { Y = y, Height = step, Class = slotClass, Width = Picture.Width };
                m_rows.Insert(first, fresh);
                if (span - step >= s_classes[0] + Gap) m_rows.Insert(first + 1, new Row { Y = y + step, Height = span - step, Class = span - step - Gap, Width = Picture.Width });
                return TakeFrom(fresh, out rect);
            }
            return TakeFromRows(slotClass * 5 / 4 + 1, slotClass * 8 / 5, out rect);
        }

        /// <summary>Whether <see cref="TryTake"/> would find a slot of <paramref name="slotClass"/>.</summary>
        public bool HasRoom(int slotClass)
        {
            if (m_nextRowY + slotClass + Gap <= MaxHeight) return true;
            foreach (var row in m_rows)
                if (row.Class >= slotClass && row.Class <= slotClass * 8 / 5 && row.HasRoom) return true;
            return EmptyRun(slotClass + Gap, out _, out _);
        }

        /// <summary>The first run of rows next to each other with nothing in them that spans <paramref name="height"/>.</summary>
        private bool EmptyRun(int height, out int first, out int count)
        {
            for (int i = 0; i < m_rows.Count; i++)
            {
                if (m_rows[i].Used > 0) continue;
                int span = 0;
                for (int j = i; j < m_rows.Count && m_rows[j].Used == 0; j++)
                {
                    span += m_rows[j].Height;
                    if (span >= height) { first = i; count = j - i + 1; return true; }
                }
            }
            first = count = 0;
            return false;
        }

        /// <summary>A slot from the row with the smallest class between <paramref name="least"/> and
        /// <paramref name="most"/> that has one free.</summary>
        private bool TakeFromRows(int least, int most, out RectF rect)
        {
            Row? best = null;
            foreach (var row in m_rows)
                if (row.Class >= least && row.Class <= most && (best is null || row.Class < best.Class) && row.HasRoom) best = row;
            rect = default;
            return best is not null && TakeFrom(best, out rect);
        }

        private static bool TakeFrom(Row row, out RectF rect)
        {
            if (!row.Free.TryPop(out rect))
            {
                rect = new RectF(row.NextX + Gap / 2, row.Y + Gap / 2, row.Class, row.Class);
                row.NextX += row.Class + Gap;
            }
            row.Used++;
            return true;
        }

        /// <summary>Slots given back so far.</summary>
        public long Returns { get; private set; }

        public string Layout() =>
            $"{Picture.Width}x{Picture.Height}: " + string.Join(" ", m_rows.Select(r => $"{r.Class}x{r.Used}")) + $" (rows to {m_nextRowY})";

        /// <summary>Takes a slot back; true when the picture is empty again.</summary>
        public bool Give(RectF rect)
        {
            Returns++;
            if (--m_used == 0)
            {
                // Empty again: its rows are cut afresh for whatever sizes come next (after a close-up, say).
                // The shadow comes first again, on the very pixels it has.
                m_rows.Clear();
                m_nextRowY = 0;
                Take(ShadowSide, out _);
                return true;
            }
            foreach (var row in m_rows)
                if (rect.Y >= row.Y && rect.Y < row.Y + row.Height)
                {
                    // A row with nothing left in it starts over, free to be cut for another size.
                    if (--row.Used == 0) { row.Free.Clear(); row.NextX = 0; }
                    else row.Free.Push(rect);
                    break;
                }
            return false;
        }
    }
}

/// <summary>What a sprite slot is drawn by.</summary>
internal interface ISpriteOwner
{
    /// <summary>Draws the sprite's content into its slot (the painter is already drawing into it);
    /// false when there was nothing to draw.</summary>
    bool DrawSprite(IPainter painter, FigureSprite sprite);
}

/// <summary>One creature's slot in the sprite pictures and what was last drawn there.</summary>
internal sealed class FigureSprite
{
    public readonly FigureSprites Cache;
    public readonly FigureSprites.Page Page;
    public readonly RectF Rect;
    public readonly ISpriteOwner Drawer;
    public bool Released, Queued, Urgent;
    public int Round;
    /// <summary>Something has been drawn into the slot.</summary>
    public bool Valid;
    /// <summary>What the slot shows: the figure's pixels per body unit on screen, where its feet are
    /// (sprite pixels from the content's corner), and the discrete parts of its pose.</summary>
    public float Unit;
    public Vector2 Anchor;
    /// <summary>The part of the slot the figure can reach (the anchor counts from its top-left).</summary>
    public RectF Content;
    /// <summary>The part of the slot that may hold pixels: all of it until something is drawn there (a slot
    /// handed on may hold its last owner's), then what was drawn.</summary>
    public RectF Dirty;
    /// <summary>The octagon inside <see cref="Content"/> round what was drawn (picture pixels): only that is
    /// drawn back, the clear corners cost no filling.</summary>
    public readonly Vector2[] Outline = new Vector2[8];
    public int OutlineCorners;
    /// <summary>The stack of rectangles round what was drawn (picture pixels), tighter than the octagon where
    /// the figure has ears, a tail or gaps: the frame draws the sprite back through them.</summary>
    public readonly SpritePiece[] Pieces = new SpritePiece[BoundsPainter.MaxPieces];
    public int PieceCount;
    /// <summary>Rectangles of the slot where every pixel is opaque (picture pixels; none when none is known), the
    /// largest inside one shape first.</summary>
    public readonly RectF[] Cores = new RectF[BoundsPainter.MaxCores];
    public int CoreCount;
    public int Key;
    /// <summary>The figure's clock when the slot was last drawn.</summary>
    public float DrawnAt;

    public FigureSprite(FigureSprites owner, FigureSprites.Page page, RectF rect, ISpriteOwner drawer)
    {
        Cache = owner; Page = page; Rect = rect; Drawer = drawer; Dirty = rect;
    }
    public int Class => (int)Rect.Width;


    public PictureRef Picture => Page.Picture;
    public void Release() => Cache.Release(this);
    public void Request(bool urgent) => Cache.Request(this, urgent);
}
