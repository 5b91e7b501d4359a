using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The end of a stage fight: one instance for a clear, one for a failure. Here it is the popup's
/// frame with its claim button; the rewards are added by the stage feature.
/// </summary>
public sealed class UIResultPopup : UIPopupWindow
{
    /// <summary>True for the clear popup, false for the failure popup.</summary>
    public bool IsClear { get; private set; } = true;

    protected override string TitleKey => "ui.popup.clear";
    protected override string TitleFallback => "Stage Clear!";
    protected override Vector2 ViewSize => new(640, 720);
    protected override bool HasCloseButton => false;

    protected override void BuildContent(RectTransform content) =>
        LocalizedBottomButton(content, "GetButton", UIButtonColor.Green, "ui.claim", "Claim", () => OnClickGetBt(false));

    /// <summary>Makes this the clear popup (true) or the failure popup (false).</summary>
    public void SetKind(bool clear)
    {
        IsClear = clear;
        if (TitleText?.GameObject.GetComponent<UILocalizedText>() is { } l)
        {
            l.Key = clear ? "ui.popup.clear" : "ui.popup.fail";
            l.Fallback = clear ? "Stage Clear!" : "Stage Failed";
            l.Refresh();
        }
    }

    protected override void OnCloseButtonPressed() => OnClickGetBt(false);

    /// <summary>Takes the result (<paramref name="ad"/> false: without the extra) and closes; ignored until
    /// the popup's animation has played through.</summary>
    public void OnClickGetBt(bool ad) => TryClose();
}
