using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The event board of rewarded actions. Here it is the popup's frame (panel, title, close); its content is added
/// by its feature.
/// </summary>
public sealed class UIADRewardPopup : UIPopupWindow
{
    protected override string TitleKey => "ui.popup.adreward";
    protected override string TitleFallback => "Event Board";
    protected override Vector2 ViewSize => new(680, 1000);

    protected override void OnCloseButtonPressed() => OnClickCloseBt();

    /// <summary>Closes the popup; ignored until its animation has played through.</summary>
    public void OnClickCloseBt() => TryClose();
}
