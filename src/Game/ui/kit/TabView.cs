using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// A tab bar: one button per tab and, optionally, one page per tab. Switching to a tab shows its
/// page, hides the others, moves the buttons into the active or inactive container (when set), and
/// gives each button its active or inactive picture, label colour and size (when set).
/// </summary>
public class TabView : Component
{
    public List<Button> m_tabButtons = new();
    /// <summary>Pages by tab; may be shorter than the buttons.</summary>
    public List<GameObject> m_viewObjects = new();
    public int m_defaultTabIndex;
    /// <summary>Not used: tabs play the button touch sound.</summary>
    public string? m_tabSFX;
    public Sprite? m_enableSprite;
    public Sprite? m_disableSprite;
    /// <summary>Labels by tab; may be shorter than the buttons.</summary>
    public List<Text> m_text = new();
    public Color m_enableTabTextColor = Color.White;
    public Color m_disableTabTextColor = UIPalette.TabTextInactive;
    public Transform? m_enableParent;
    public Transform? m_disableParent;
    /// <summary>Sizes of inactive and active buttons; (0, 0) leaves the size alone.</summary>
    public Vector2 m_disableTabSize = Vector2.Zero;
    public Vector2 m_enableTabSize = Vector2.Zero;
    /// <summary>Raised after a switch with the event: the new index and whether it was already the current one.</summary>
    public Action<int, bool>? TabChanged;
    public int m_beforeActiveTabIndex = -1;
    public int m_currentActiveTabIndex;
    private bool m_listening;

    public bool IsEnable { get; set; }
    public int CurrentActiveTabIndex => m_currentActiveTabIndex;
    public IReadOnlyList<Button> TabButtons => m_tabButtons;

    /// <summary>Enables the bar, binds the buttons to their tabs (once) and, with
    /// <paramref name="isDisplayDefaultTabView"/>, switches to the default tab.</summary>
    public void Initialize(bool isDisplayDefaultTabView)
    {
        IsEnable = true;
        m_beforeActiveTabIndex = -1;
        if (!m_listening)
        {
            m_listening = true;
            for (int i = 0; i < m_tabButtons.Count; i++)
            {
                int index = i;
                m_tabButtons[i].AddListener(() => Tab(index, true));
            }
        }
        if (isDisplayDefaultTabView) DisplayDefaultTabView();
    }

    public void DisplayDefaultTabView() => Switch(m_defaultTabIndex, true);

    public void Tab(int index, bool playTabSound)
    {
        if (playTabSound && IsEnable) World.Game().Sound.PlayTouch();
        Switch(index, true);
    }

    public void Tab(int index) => Switch(index, true);

    public void TabForDontSendEvent(int index) => Switch(index, false);

    private void Switch(int t, bool sendEvent)
    {
        if (!IsEnable) return;
        for (int i = 0; i < m_tabButtons.Count; i++)
        {
            bool on = i == t;
            enableView(i, on);
            changeTabIcon(i, on);
        }
        m_currentActiveTabIndex = t;
        if (sendEvent) TabChanged?.Invoke(t, t == m_beforeActiveTabIndex);
        m_beforeActiveTabIndex = t;
    }

    /// <summary>Shows or hides page <paramref name="tabIndex"/> and moves its button into the matching container.</summary>
    protected virtual void enableView(int tabIndex, bool enable)
    {
        if (tabIndex < m_viewObjects.Count) m_viewObjects[tabIndex].SetActive(enable);
        var parent = enable ? m_enableParent : m_disableParent;
        if (parent is not null && tabIndex < m_tabButtons.Count) m_tabButtons[tabIndex].Transform.SetParent(parent, false);
    }

    /// <summary>Gives button <paramref name="tabIndex"/> its active or inactive picture, label colour and size.</summary>
    protected virtual void changeTabIcon(int tabIndex, bool enable)
    {
        if (tabIndex >= m_tabButtons.Count) return;
        var button = m_tabButtons[tabIndex];
        var sprite = enable ? m_enableSprite : m_disableSprite;
        if (sprite is not null) CommonLogic.EnableSprite(button.GameObject.GetComponent<Image>(), sprite);
        if (tabIndex < m_text.Count) m_text[tabIndex].Color = enable ? m_enableTabTextColor : m_disableTabTextColor;
        var size = enable ? m_enableTabSize : m_disableTabSize;
        if (size != Vector2.Zero && button.GameObject.GetComponent<RectTransform>() is { } rt) rt.SizeDelta = size;
    }
}
