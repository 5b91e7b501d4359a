using System.Numerics;
using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game;

/// <summary>Something that has a tooltip: the hover bubble shows its text.</summary>
public interface ITooltipSource
{
    /// <summary>The bubble's text; empty for none.</summary>
    string TooltipText { get; }
}

/// <summary>A plain tooltip for the widget on its object and everything under it.</summary>
public sealed class UITooltipSource : Component, ITooltipSource
{
    /// <summary>The text (already localized), or a function that gives it when the bubble opens.</summary>
    public string Text { get; set; } = "";
    public Func<string>? TextSource { get; set; }

    public string TooltipText => TextSource?.Invoke() ?? Text;

    protected override void Awake() => UITooltip.In(World);
}

/// <summary>
/// A keyboard shortcut for the button on its object: the key does what a click on the button's middle
/// would, provided the button can be clicked there (shown, not covered by a popup or the tutorial's
/// shade, interactable) and no text field is being typed into. Hovering over the button shows the key
/// in a tooltip, after the button's name.
/// </summary>
public sealed class UIShortcut : Component, ITooltipSource
{
    public Key Key { get; set; }
    /// <summary>The button's name in the tooltip (already localized), or a function that gives it.</summary>
    public string Hint { get; set; } = "";
    public Func<string>? HintSource { get; set; }
    /// <summary>What the key does instead of clicking the button on this object.</summary>
    public Action? Pressed { get; set; }

    /// <summary>How a key reads in a tooltip: its letter, or its name.</summary>
    public static string KeyLabel(Key key) => key switch
    {
        Key.Space => "Space",
        Key.Escape => "Esc",
        _ => key.ToString(),
    };

    public string TooltipText
    {
        get
        {
            var hint = HintSource?.Invoke() ?? Hint;
            var cap = "[" + KeyLabel(Key) + "]";
            return string.IsNullOrEmpty(hint) ? cap : hint + "  " + cap;
        }
    }

    /// <summary>Puts a shortcut on <paramref name="button"/>'s object.</summary>
    public static UIShortcut Add(Button button, Key key, Func<string>? hint = null)
    {
        var s = button.GameObject.GetOrAddComponent<UIShortcut>();
        s.Key = key;
        s.HintSource = hint;
        return s;
    }

    protected override void Awake() => UITooltip.In(World);

    protected override void Update()
    {
        if (!World.Input.KeyPressed(Key) || World.Events.FocusedField is { IsFocused: true }) return;
        if (!CanBeClicked()) return;
        if (Pressed is { } act) act();
        else GetComponent<Button>()?.Click();
    }

    /// <summary>The button was drawn last frame and a click on its middle would reach it.</summary>
    public bool CanBeClicked()
    {
        var button = GetComponent<Button>();
        if (button is not null && !button.IsInteractable()) return false;
        var w = button?.TargetGraphic ?? GetComponent<Widget>();
        if (w is null || !w.IsActiveAndEnabled) return false;
        var rect = w.LastScreenRect;
        if (rect.Width <= 0 || rect.Height <= 0) return false;
        return World.Events.IsPointOver(Transform, rect.Center);
    }
}

/// <summary>
/// The hover bubble: when a mouse rests on something with a tooltip (<see cref="ITooltipSource"/>) for
/// a moment, a small dark label with its text shows beside the pointer, kept inside the window. It
/// goes as soon as the pointer moves off, presses, or leaves the window. One per world, drawn over
/// the screens and popups; it takes no presses.
/// </summary>
public sealed class UITooltip : TMonoSingleton<UITooltip>
{
    public const int SortingOrder = 950;
    /// <summary>Seconds the pointer rests on a control before its tooltip shows.</summary>
    public const float Delay = 0.45f;
    private const float FontSize = 26f;
    private const float PadX = 16f, PadY = 8f;
    private static readonly Vector2 PointerGap = new(14f, 26f);

    private RectTransform? m_bubble;
    private Text? m_text;
    private ITooltipSource? m_source;
    private float m_resting;

    /// <summary>True while the bubble is on screen.</summary>
    public bool IsShowing => m_bubble is not null && m_bubble.GameObject.ActiveSelf;

    /// <summary>The text on screen (empty when none).</summary>
    public string ShownText => IsShowing ? m_text!.Value : "";

    public override void Initialize() => EnsureView();

    private void EnsureView()
    {
        if (m_bubble is not null) return;
        var world = World;
        world.BeginBuild();
        try
        {
            GameObject.GetOrAddComponent<RectTransform>();
            GameObject.GetOrAddComponent<Canvas>().SortingOrder = SortingOrder;
            m_bubble = UIStyle.Node("Bubble", Transform).Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 44), Vector2.Zero);
            var shadow = UIStyle.Shape(m_bubble.Transform, "Shadow", UIPalette.Shadow.WithAlpha(0.3f), 14f);
            shadow.RectTransform.Stretch(-2, 4, -2, -6);
            var back = UIStyle.Shape(m_bubble.Transform, "Back", UIPalette.ToastFill, 12f);
            back.RectTransform.Stretch();
            back.OutlineWidth = 2f;
            back.OutlineColor = Color.White.WithAlpha(0.3f);
            m_text = UIStyle.Label(m_bubble.Transform, "Text", "", FontSize, Color.White, TextAnchor.MiddleCenter);
            m_text.RectTransform.Stretch(PadX, 0, PadX, 2);
            m_bubble.GameObject.SetActive(false);
        }
        finally { world.EndBuild(); }
    }

    protected override void LateUpdate()
    {
        var source = FindSource(World.Events.HoveredWidget);
        if (!ReferenceEquals(source, m_source))
        {
            m_source = source;
            m_resting = 0f;
            Hide();
        }
        if (source is null) return;
        m_resting += World.Clock.UnscaledDeltaTime;
        if (m_resting >= Delay && !IsShowing) Show(source.TooltipText);
    }

    private void Hide()
    {
        if (m_bubble is { } b && b.GameObject.ActiveSelf) b.GameObject.SetActive(false);
    }

    private static ITooltipSource? FindSource(Widget? hovered)
    {
        for (var t = hovered?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ITooltipSource s && comps[i].IsActiveAndEnabled) return s;
        }
        return null;
    }

    /// <summary>Shows the bubble with <paramref name="text"/> beside the pointer, inside the window.</summary>
    private void Show(string text)
    {
        EnsureView();
        if (string.IsNullOrEmpty(text)) return;
        var bubble = m_bubble!;
        var label = m_text!;
        label.Value = text;
        label.FontSize = FontSize;
        var canvas = GetComponent<Canvas>()!;
        var area = canvas.CanvasRect;
        float maxWidth = MathF.Max(80f, area.Width - 16f);
        var size = new Vector2(MathF.Min(maxWidth, label.GetPreferredSize().X + 2 * PadX + 4f), FontSize + 2 * PadY + 4f);
        float k = canvas.ScaleFactor;
        var pointer = World.Input.PointerPosition / (k <= 0 ? 1f : k) - area.Position;
        var at = pointer + PointerGap;
        // Keep it inside the window: flip to the other side of the pointer near an edge.
        if (at.X + size.X > area.Width - 8f) at.X = MathF.Max(8f, pointer.X - PointerGap.X - size.X);
        if (at.Y + size.Y > area.Height - 8f) at.Y = MathF.Max(8f, pointer.Y - 8f - size.Y);
        bubble.AnchoredPosition = at;
        bubble.SizeDelta = size;
        bubble.GameObject.SetActive(true);
        bubble.Transform.SetAsLastSibling();
    }
}
