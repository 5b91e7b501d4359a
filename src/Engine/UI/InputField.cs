using System.Numerics;

namespace Kestrel.Engine;

/// <summary>
/// A one-line text box. A tap focuses it (a tap anywhere else, or Enter, ends the edit); while
/// focused it takes the typed characters and the editing keys (Backspace, Delete, Left, Right,
/// Home, End), shows a blinking caret and scrolls sideways to keep the caret in view. Every
/// typed character passes <see cref="CharacterLimit"/> and then <see cref="OnValidateInput"/>.
/// The text is shown exactly as typed (markup is not read).
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string m_text = "";
    private Text? m_textComponent;
    private int m_caret;
    private bool m_focused;
    private float m_blinkStart;
    private InputCaret? m_caretWidget;

    public InputField() { PressedScale = 1f; }

    /// <summary>Raised after each change of the text (each typed character, each deletion, or code setting it).</summary>
    public event Action<string>? ValueChanged;
    /// <summary>Raised when editing ends (Enter, a tap elsewhere, or <see cref="Unfocus"/>).</summary>
    public event Action<string>? EndEdit;
    /// <summary>Raised when Enter ends the edit (before <see cref="EndEdit"/>).</summary>
    public event Action<string>? Submitted;
    public event Action<bool>? FocusChanged;

    /// <summary>Checks each typed character: (text, caret position, character) → the character to insert, or '\0' to refuse it.</summary>
    public Func<string, int, char, char>? OnValidateInput { get; set; }

    /// <summary>Most characters the text may hold (0 for no limit).</summary>
    public int CharacterLimit { get; set; }
    /// <summary>Blinks per second of the caret (0 keeps it lit).</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;
    public float CaretWidth { get; set; } = 3f;
    /// <summary>Caret colour; the text's colour when not set.</summary>
    public Color? CaretColor { get; set; }

    /// <summary>The text showing the field's content.</summary>
    public Text? TextComponent
    {
        get => m_textComponent;
        set
        {
            m_textComponent = value;
            if (value is null) return;
            value.RichText = false;
            value.Wrap = false;
            value.ClipToRect = true;
            value.m_scrollX = 0;
            value.Value = m_text;
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Widget? Placeholder { get; set; }

    public string Text
    {
        get => m_text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public bool IsFocused => m_focused;

    /// <summary>Caret position: the number of characters before it.</summary>
    public int CaretPosition
    {
        get => m_caret;
        set { m_caret = Math.Clamp(value, 0, m_text.Length); ResetBlink(); }
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == m_text) return;
        m_text = value;
        m_caret = Math.Clamp(m_caret, 0, m_text.Length);
        ShowText();
        if (notify) ValueChanged?.Invoke(m_text);
    }

    private void ShowText()
    {
        if (m_textComponent is not null) m_textComponent.Value = m_text;
        if (Placeholder is not null) Placeholder.Enabled = m_text.Length == 0;
    }

    protected internal override void Awake()
    {
        var go = new GameObject(World, "Caret", Transform);
        go.AddComponent<RectTransform>().Stretch();
        go.AddComponent<LayoutElement>().IgnoreLayout = true;
        m_caretWidget = go.AddComponent<InputCaret>();
        m_caretWidget.Field = this;
        m_caretWidget.RaycastTarget = false;
    }

    /// <summary>Starts editing, with the caret at the end.</summary>
    public void Focus()
    {
        if (!IsInteractable()) return;
        m_caretWidget?.Transform.SetAsLastSibling();
        if (m_focused) return;
        m_focused = true;
        World.Events.FocusedField = this;
        m_caret = m_text.Length;
        ResetBlink();
        FocusChanged?.Invoke(true);
    }

    /// <summary>Ends editing (raises <see cref="EndEdit"/>).</summary>
    public void Unfocus()
    {
        if (!m_focused) return;
        m_focused = false;
        if (World.Events.FocusedField == this) World.Events.FocusedField = null;
        FocusChanged?.Invoke(false);
        EndEdit?.Invoke(m_text);
    }

    public void OnPointerClick(PointerEvent e) => Focus();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Unfocus();
    }

    private void ResetBlink() => m_blinkStart = World.Clock.UnscaledTime;

    internal bool CaretVisible
    {
        get
        {
            if (!m_focused) return false;
            if (CaretBlinkRate <= 0) return true;
            float t = (World.Clock.UnscaledTime - m_blinkStart) * CaretBlinkRate;
            return t - MathF.Floor(t) < 0.5f;
        }
    }

    protected internal override void Update()
    {
        UpdateVisuals();
        if (Placeholder is not null) Placeholder.Enabled = m_text.Length == 0;
        if (!m_focused) return;
        var input = World.Input;
        if (!IsInteractable()) { Unfocus(); return; }
        if (input.PointerDown && !World.Events.IsPointOver(Transform, input.PointerPosition)) { Unfocus(); return; }

        var typed = input.TypedText;
        for (int i = 0; i < typed.Length && m_focused; i++)
        {
            char c = typed[i];
            if (c == '\n' || c == '\r') { Submit(); return; }
            if (char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]))
            {
                InsertPair(c, typed[i + 1]);
                i++;
                continue;
            }
            if (char.IsControl(c) || char.IsSurrogate(c)) continue;
            Insert(c);
        }
        if (input.KeyPressed(Key.Backspace) && m_caret > 0)
        {
            int n = m_caret >= 2 && char.IsLowSurrogate(m_text[m_caret - 1]) && char.IsHighSurrogate(m_text[m_caret - 2]) ? 2 : 1;
            m_caret -= n;
            ReplaceText(m_text.Remove(m_caret, n));
        }
        if (input.KeyPressed(Key.Delete) && m_caret < m_text.Length)
        {
            int n = m_caret + 1 < m_text.Length && char.IsHighSurrogate(m_text[m_caret]) && char.IsLowSurrogate(m_text[m_caret + 1]) ? 2 : 1;
            ReplaceText(m_text.Remove(m_caret, n));
        }
        if (input.KeyPressed(Key.Left) && m_caret > 0)
        {
            m_caret--;
            if (m_caret > 0 && char.IsLowSurrogate(m_text[m_caret]) && char.IsHighSurrogate(m_text[m_caret - 1])) m_caret--;
            ResetBlink();
        }
        if (input.KeyPressed(Key.Right) && m_caret < m_text.Length)
        {
            m_caret++;
            if (m_caret < m_text.Length && char.IsLowSurrogate(m_text[m_caret])) m_caret++;
            ResetBlink();
        }
        if (input.KeyPressed(Key.Home)) { m_caret = 0; ResetBlink(); }
        if (input.KeyPressed(Key.End)) { m_caret = m_text.Length; ResetBlink(); }
        if (input.KeyPressed(Key.Enter)) { Submit(); return; }
        KeepCaretInView();
    }

    private void Submit()
    {
        Submitted?.Invoke(m_text);
        Unfocus();
    }

    private void Insert(char c)
    {
        if (CharacterLimit > 0 && m_text.Length >= CharacterLimit) return;
        if (OnValidateInput is { } check)
        {
            c = check(m_text, m_caret, c);
            if (c == '\0') return;
        }
        int at = m_caret;
        m_caret++;
        ReplaceText(m_text.Insert(at, c.ToString()));
    }

    private void InsertPair(char high, char low)
    {
        if (CharacterLimit > 0 && m_text.Length + 2 > CharacterLimit) return;
        if (OnValidateInput is { } check && check(m_text, m_caret, high) == '\0') return;
        int at = m_caret;
        m_caret += 2;
        ReplaceText(m_text.Insert(at, new string(new[] { high, low })));
    }

    private void ReplaceText(string text)
    {
        m_text = text;
        m_caret = Math.Clamp(m_caret, 0, m_text.Length);
        ResetBlink();
        ShowText();
        ValueChanged?.Invoke(m_text);
        // A handler may have put other text back.
        m_caret = Math.Clamp(m_caret, 0, m_text.Length);
    }

    /// <summary>Scrolls the text sideways so the caret stays inside the box.</summary>
    private void KeepCaretInView()
    {
        var t = m_textComponent;
        if (t is null) return;
        var box = t.RectTransform.Rect.Size;
        var layout = t.EnsureLayout(box);
        if (layout.Lines.Count == 0) return;
        var line = layout.Lines[0];
        if (line.Width <= box.X) { t.m_scrollX = 0; return; }
        float caretX = layout.AdvanceBetween(line.Start, Math.Min(m_caret, line.End));
        float scroll = t.m_scrollX < 0 ? 0 : t.m_scrollX;
        if (caretX - scroll > box.X) scroll = caretX - box.X;
        if (caretX - scroll < 0) scroll = caretX;
        t.m_scrollX = Math.Clamp(scroll, 0, line.Width - box.X);
    }

    /// <summary>Where the caret is drawn, in pixels (after the text was drawn this frame).</summary>
    internal RectF CaretRect()
    {
        var t = m_textComponent;
        if (t is null) return default;
        var rect = t.LastScreenRect;
        var unit = t.LastUnit;
        if (unit.X <= 0 || unit.Y <= 0) return default;
        var box = new Vector2(rect.Width / unit.X, rect.Height / unit.Y);
        var layout = t.EnsureLayout(box);
        if (layout.Lines.Count == 0) return default;
        int li = layout.LineOf(m_caret);
        var line = layout.Lines[li];
        float x = t.LineX(layout, li, box.X) + layout.AdvanceBetween(line.Start, Math.Clamp(m_caret, line.Start, line.End));
        float y = t.BlockY(layout, box.Y) + li * layout.LineStep;
        float w = MathF.Max(1f, CaretWidth * unit.X);
        return new RectF(rect.X + x * unit.X - w * 0.5f, rect.Y + y * unit.Y, w, layout.LineBox * unit.Y);
    }
}

/// <summary>Draws an input field's caret over its text.</summary>
internal sealed class InputCaret : Widget
{
    internal InputField? Field;

    public override void Draw(IPainter painter, RectF rect, float alpha)
    {
        var f = Field;
        if (f is null || !f.CaretVisible || f.TextComponent is not { } t) return;
        var r = f.CaretRect();
        if (r.Width <= 0 || r.Height <= 0) return;
        var c = f.CaretColor ?? t.Color;
        painter.FillRect(r, c.WithAlpha(c.A * alpha));
    }
}
