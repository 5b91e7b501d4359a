namespace Kestrel.Engine;

/// <summary>
/// An on/off switch flipped by a tap. Its <see cref="Graphic"/> (a check mark) shows while on, and
/// an optional <see cref="OffGraphic"/> while off. In a <see cref="ToggleGroup"/> exactly one member is on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool m_isOn;
    private ToggleGroup? m_group;
    private Widget? m_graphic, m_offGraphic;

    /// <summary>Raised with the new state whenever it changes (by a tap, code or the group).</summary>
    public event Action<bool>? ValueChanged;

    /// <summary>Played when a tap flips the toggle (none for silence).</summary>
    public Action? ClickSound { get; set; }

    public Widget? Graphic { get => m_graphic; set { m_graphic = value; ShowState(); } }
    public Widget? OffGraphic { get => m_offGraphic; set { m_offGraphic = value; ShowState(); } }

    public bool IsOn
    {
        get => m_isOn;
        set => Set(value, true);
    }

    public ToggleGroup? Group
    {
        get => m_group;
        set
        {
            if (m_group == value) return;
            m_group?.Unregister(this);
            m_group = value;
            m_group?.Register(this);
        }
    }

    public void SetIsOnWithoutNotify(bool on) => Set(on, false);

    internal void Set(bool on, bool notify, bool force = false)
    {
        if (m_isOn == on) { ShowState(); return; }
        if (!on && !force && m_group is { AllowSwitchOff: false } g && g.IsActiveAndEnabled) return;
        m_isOn = on;
        ShowState();
        if (on) m_group?.OnToggledOn(this, notify);
        if (notify) ValueChanged?.Invoke(on);
    }

    private void ShowState()
    {
        if (m_graphic is not null) m_graphic.Enabled = m_isOn;
        if (m_offGraphic is not null) m_offGraphic.Enabled = !m_isOn;
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable()) return;
        if (m_isOn && m_group is { AllowSwitchOff: false }) return;
        ClickSound?.Invoke();
        IsOn = !m_isOn;
    }

    protected internal override void OnDestroy() => Group = null;
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> m_toggles = new();

    /// <summary>Allow turning the on toggle off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }
    public IReadOnlyList<Toggle> Toggles => m_toggles;

    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in m_toggles) if (t.IsOn) return t;
            return null;
        }
    }

    internal void Register(Toggle t)
    {
        if (m_toggles.Contains(t)) return;
        m_toggles.Add(t);
        // A group that already has an on member turns a newcomer off; an empty one keeps its choice.
        if (t.IsOn && ActiveOther(t) is not null) t.Set(false, false, force: true);
        else if (!AllowSwitchOff && !t.IsOn && ActiveToggle is null && m_toggles.Count == 1) t.Set(true, false);
    }

    internal void Unregister(Toggle t) => m_toggles.Remove(t);

    private Toggle? ActiveOther(Toggle t)
    {
        foreach (var o in m_toggles) if (o != t && o.IsOn) return o;
        return null;
    }

    internal void OnToggledOn(Toggle on, bool notify)
    {
        foreach (var t in m_toggles.ToArray())
            if (t != on && t.IsOn) ForceOff(t, notify);
    }

    private static void ForceOff(Toggle t, bool notify) => t.Set(false, notify, force: true);

    /// <summary>Turns every toggle off (even when switching off is not allowed).</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var t in m_toggles.ToArray()) if (t.IsOn) ForceOff(t, notify);
    }
}
