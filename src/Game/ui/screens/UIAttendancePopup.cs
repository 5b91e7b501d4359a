using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The attendance calendar; its single button claims the day. Here it is the popup's frame (panel, title, close); its content is added
/// by its feature.
/// </summary>
public sealed class UIAttendancePopup : UIPopupWindow
{
    protected override string TitleKey => "ui.popup.attendance";
    protected override string TitleFallback => "Attendance";
    protected override Vector2 ViewSize => new(680, 980);
    protected override bool HasCloseButton => false;

    protected override void BuildContent(RectTransform content) =>
        LocalizedBottomButton(content, "GetButton", UIButtonColor.Green, "ui.claim", "Claim", () => OnClickGetBt());

    protected override void OnCloseButtonPressed() => OnClickGetBt();

    /// <summary>Closes the popup; ignored until its animation has played through.</summary>
    public void OnClickGetBt() => TryClose();
}
