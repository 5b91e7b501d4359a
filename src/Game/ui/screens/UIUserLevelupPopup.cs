using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The user level-up popup and its claim buttons. Here it is the popup's frame (panel, title, close); its content is added
/// by its feature.
/// </summary>
public sealed class UIUserLevelupPopup : UIPopupWindow
{
    protected override string TitleKey => "ui.popup.levelup";
    protected override string TitleFallback => "Level Up!";
    protected override Vector2 ViewSize => new(620, 640);
    protected override bool HasCloseButton => false;

    protected override void BuildContent(RectTransform content) =>
        LocalizedBottomButton(content, "GetButton", UIButtonColor.Green, "ui.claim", "Claim", () => OnClickGetButton(false));

    protected override void OnCloseButtonPressed() => OnClickGetButton(false);

    /// <summary>Claims (<paramref name="isAd"/> false: the plain claim) and closes; ignored until the popup's animation has played through.</summary>
    public void OnClickGetButton(bool isAd) => TryClose();
}
