using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The alert: a message with an OK button and, on request, a cancel button. Each button plays the
/// touch sound, starts the close animation and runs its action at once (while the popup closes).
/// Presses are ignored until the popup's animation has played through; the back key presses cancel.
/// </summary>
public sealed class UIAlertPopup : UIPopupWindow
{
    public Text textMessage = null!;
    public GameObject cancelButton = null!;
    public Text textOkayButton = null!;
    public Text textCancelButton = null!;
    public Action? button1;
    public Action? button2;
    private RectTransform m_okayRect = null!;

    protected override Vector2 ViewSize => new(600, 440);
    protected override bool HasCloseButton => false;

    protected override void BuildContent(RectTransform content)
    {
        textMessage = UIStyle.Label(content.Transform, "Message", "", 38f, UIPalette.TextDark);
        textMessage.Wrap = true;
        textMessage.RectTransform.Stretch(10, 10, 10, 130);
        var ok = BottomButton(content, "OkayButton", UIButtonColor.Green, "OK", OnClickOkayButton, 135f, 240f);
        var cancel = BottomButton(content, "CancelButton", UIButtonColor.Gray, "Cancel", OnClickCancelButton, -135f, 240f);
        m_okayRect = ok.GameObject.GetComponent<RectTransform>()!;
        textOkayButton = UIStyle.ButtonLabel(ok)!;
        textCancelButton = UIStyle.ButtonLabel(cancel)!;
        cancelButton = cancel.GameObject;
    }

    /// <summary>Fills and shows the alert. Empty button texts take the localized "ui.ok" and "ui.cancel";
    /// the cancel button shows only with <paramref name="useTwoButton"/>.</summary>
    public void DrawPopup(string message, bool useTwoButton, Action? button1, Action? button2, string? button1Message, string? button2Message)
    {
        this.button1 = button1;
        this.button2 = button2;
        textMessage.Value = message ?? "";
        cancelButton.SetActive(useTwoButton);
        var p = m_okayRect.AnchoredPosition;
        m_okayRect.AnchoredPosition = new Vector2(useTwoButton ? 135f : 0f, p.Y);
        textOkayButton.Value = string.IsNullOrEmpty(button1Message) ? UIText.Get("ui.ok", "OK") : button1Message;
        textCancelButton.Value = string.IsNullOrEmpty(button2Message) ? UIText.Get("ui.cancel", "Cancel") : button2Message;
        Show();
        popupAnimator ??= View.GetComponent<PopupAnimator>()!;
    }

    public void OnClickOkayButton() => Press(button1);

    public void OnClickCancelButton() => Press(button2);

    private void Press(Action? action)
    {
        if (!CanPress) return;
        World.Game().Sound.PlayTouch();
        PlayClose();
        action?.Invoke();
    }
}
