using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The reward popup that lists what was granted. Here it is the popup's frame (panel, title, close); its content is added
/// by its feature.
/// </summary>
public sealed class UIRewardPopup : UIPopupWindow
{
    protected override string TitleKey => "ui.popup.reward";
    protected override string TitleFallback => "Reward";
    protected override Vector2 ViewSize => new(620, 600);
    protected override bool HasCloseButton => false;

    protected override void BuildContent(RectTransform content) =>
        LocalizedBottomButton(content, "CloseButton", UIButtonColor.Green, "ui.ok", "OK", () => OnClickCloseButton());

    protected override void OnCloseButtonPressed() => OnClickCloseButton();

    /// <summary>Closes the popup; ignored until its animation has played through.</summary>
    public void OnClickCloseButton() => TryClose();
}
