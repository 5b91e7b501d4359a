namespace Kestrel.Engine;

/// <summary>
/// Runs its click actions when pressed and released over it. While held it darkens its target
/// graphic and shrinks a little, popping back on release; when not interactable it is greyed and
/// ignores taps. A click can play a sound through <see cref="ClickSound"/> or the world's
/// <see cref="World.DefaultClickSound"/>.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private readonly List<Action> m_onClick = new();

    /// <summary>Played on this button's clicks instead of the world's <see cref="World.DefaultClickSound"/>.</summary>
    public Action? ClickSound { get; set; }
    /// <summary>Set to false for a button whose click makes its own sound.</summary>
    public bool PlaysClickSound { get; set; } = true;

    public void AddListener(Action a) => m_onClick.Add(a);
    public void RemoveListener(Action a) => m_onClick.Remove(a);
    public void RemoveAllListeners() => m_onClick.Clear();
    public int ListenerCount => m_onClick.Count;

    /// <summary>Presses the button from code (as a tap would); nothing happens when it is not interactable.</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        if (PlaysClickSound) (ClickSound ?? World.DefaultClickSound)?.Invoke();
        if (m_onClick.Count == 1) { m_onClick[0](); return; }
        foreach (var a in m_onClick.ToArray()) a();
    }

    public void OnPointerClick(PointerEvent e) => Click();
}
