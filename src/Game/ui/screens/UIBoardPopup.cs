using System.Globalization;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Base of the daily boards (play-time gifts, attendance, growth track, event board): while one is open
/// the main screen's currency display moves over the popups and a ticket chip shows the player's
/// equipment summons, following every change; closing puts both back.
/// </summary>
public abstract class UIBoardPopup : UIPopupWindow
{
    /// <summary>The equipment-summon count in its frame, at the panel's top left.</summary>
    public Text RJewelText = null!;
    public GameObject RJewelFrame = null!;
    private bool m_subscribed;
    private long m_resetShown = -1;

    protected UIMain? Main => (Manager as UIManager)?.uiMain;
    /// <summary>The currencies stay over the popup: a short window keeps the panel below them.</summary>
    protected override bool KeepsTopBarClear => true;

    protected UserManager User => UserManager.In(World);
    protected LogicDataManager Data => LogicDataManager.In(World);

    /// <summary>Builds the ticket chip; a board calls it from its content builder.</summary>
    protected void BuildTicketChip(Transform view)
    {
        var chip = UIStyle.Node("RJewel", view).Place(new Vector2(0f, 0f), new Vector2(24, -64), new Vector2(170, 56), new Vector2(0f, 0f));
        var back = UIStyle.Shape(chip.Transform, "Frame", UIPalette.BoardGaugeTrack.WithAlpha(0.85f), 28f);
        back.RectTransform.Stretch();
        back.OutlineWidth = 3f;
        back.OutlineColor = UIPalette.HeaderOutline;
        var icon = UIStyle.Node("Icon", chip.Transform).Place(new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(52, 52)).GameObject.AddComponent<Image>();
        icon.Sprite = MainIcons.Ticket;
        icon.PreserveAspect = true;
        RJewelText = UIStyle.Label(chip.Transform, "Count", "0", 32f, Color.White, TextAnchor.MiddleCenter, UIPalette.TextOutline);
        RJewelText.RectTransform.Stretch(56, 0, 10, 0);
        RJewelFrame = chip.GameObject;
        RJewelFrame.SetActive(false);
    }

    public void SetRJewel()
    {
        if (!IsAlive || !UserManager.ExistsIn(World)) return;
        RJewelText.Value = User.EquipSummon.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The opening common to the boards: the ticket chip, the currency display over the popups, then the popup.</summary>
    protected void OpenBoard()
    {
        SetRJewel();
        if (!m_subscribed) { UserManager.EquipSummonChanged += SetRJewel; m_subscribed = true; }
        Main?.SetTop(false);
        RJewelFrame.SetActive(true);
        Show();
    }

    /// <summary>Closes the board (ignored until its animation has played through); true when it closes.</summary>
    protected bool CloseBoard(Action? closeDone = null)
    {
        if (!CanPress) return false;
        Unsubscribe();
        Main?.SetTop(true);
        RJewelFrame.SetActive(false);
        return TryClose(closeDone);
    }

    private void Unsubscribe()
    {
        if (!m_subscribed) return;
        m_subscribed = false;
        UserManager.EquipSummonChanged -= SetRJewel;
    }

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>A countdown line: a clock and "hh:mm:ss" to <paramref name="until"/>.</summary>
    protected static (Text text, RectTransform root) BuildCountdown(Transform parent, string name, Vector2 anchor, Vector2 position, float width)
    {
        var root = UIStyle.Node(name, parent).Place(anchor, position, new Vector2(width, 48), new Vector2(0.5f, 0f));
        var icon = UIStyle.Node("Clock", root.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(-width / 2 + 24, 0), new Vector2(44, 44)).GameObject.AddComponent<Image>();
        icon.Sprite = MainIcons.Clock;
        icon.PreserveAspect = true;
        var text = UIStyle.Label(root.Transform, "Time", "", 34f, UIPalette.RewardTimeText);
        text.RectTransform.Stretch(50, 0, 0, 0);
        return (text, root);
    }

    /// <summary>"hh:mm:ss" of whole seconds left.</summary>
    private static string Clock(long s) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", s / 3600, s % 3600 / 60, s % 60);

    /// <summary>Writes the time to the next daily reset into <paramref name="text"/>; the words are made
    /// again only when the second shown changes, not on every frame.</summary>
    protected void WriteResetCountdown(Text text)
    {
        var now = World.Device.Now;
        long s = Math.Max(0, (long)Math.Floor((CommonLogic.GetNextResetTime(now, DailyClock.ResetHour) - now).TotalSeconds));
        if (s == m_resetShown) return;
        m_resetShown = s;
        text.Value = Clock(s);
    }
}
