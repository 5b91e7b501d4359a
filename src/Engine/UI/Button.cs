namespace Kestrel.Engine;

/// <summary>Runs its click actions when pressed and released over it; dims and shrinks a little while held.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private readonly List<Action> m_onClick = new();
    private bool m_pressed;

    public bool Interactable { get; set; } = true;
    /// <summary>The widget tinted while pressed (the one on the same object when not set).</summary>
    public Widget? TargetGraphic { get; set; }
    public Color PressedTint { get; set; } = new(0.85f, 0.85f, 0.85f, 1f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 1f);
    public bool IsPressed => m_pressed;

    public void AddListener(Action a) => m_onClick.Add(a);
    public void RemoveListener(Action a) => m_onClick.Remove(a);
    public void RemoveAllListeners() => m_onClick.Clear();

    private bool CanAct()
    {
        if (!Interactable) return false;
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
        return true;
    }

    /// <summary>Presses the button from code (as a tap would).</summary>
    public void Click()
    {
        if (!CanAct()) return;
        foreach (var a in m_onClick.ToArray()) a();
    }

    public void OnPointerDown(PointerEvent e) { if (CanAct()) m_pressed = true; }
    public void OnPointerUp(PointerEvent e) { m_pressed = false; }
    public void OnPointerClick(PointerEvent e) => Click();
}
