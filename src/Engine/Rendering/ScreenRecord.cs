namespace Kestrel.Engine;

/// <summary>A text drawn on screen.</summary>
public readonly record struct ScreenText(string Text, RectF Rect, Color Color, GameObject? Source);

/// <summary>A picture or shape drawn on screen (widgets name the sprite or shape).</summary>
public readonly record struct ScreenImage(string Name, RectF Rect, Color Color, GameObject? Source);

/// <summary>
/// What the last <see cref="World.Render"/> put on screen, for tests and tools: every visible text
/// and image with its rectangle, topmost last. Kept only while <see cref="Enabled"/>.
/// </summary>
public sealed class ScreenRecord
{
    private readonly List<ScreenText> m_texts = new();
    private readonly List<ScreenImage> m_images = new();

    public bool Enabled { get; set; }
    public long Frame { get; private set; }
    public IReadOnlyList<ScreenText> Texts => m_texts;
    public IReadOnlyList<ScreenImage> Images => m_images;

    internal void BeginFrame(long frame)
    {
        Frame = frame;
        m_texts.Clear();
        m_images.Clear();
    }

    public void AddText(string text, RectF rect, Color color, GameObject? source)
    {
        if (Enabled && color.A > 0.01f && text.Length > 0) m_texts.Add(new ScreenText(text, rect, color, source));
    }

    public void AddImage(string name, RectF rect, Color color, GameObject? source)
    {
        if (Enabled && color.A > 0.01f) m_images.Add(new ScreenImage(name, rect, color, source));
    }

    /// <summary>The topmost text that contains <paramref name="fragment"/> (ordinal), or none.</summary>
    public ScreenText? FindText(string fragment)
    {
        for (int i = m_texts.Count - 1; i >= 0; i--)
            if (m_texts[i].Text.Contains(fragment, StringComparison.Ordinal)) return m_texts[i];
        return null;
    }

    public ScreenImage? FindImage(string name)
    {
        for (int i = m_images.Count - 1; i >= 0; i--)
            if (m_images[i].Name == name) return m_images[i];
        return null;
    }

    public string AllText() => string.Join("\n", m_texts.Select(t => t.Text));
}
