using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The passive upgrades. Here it is the popup's frame (panel, title, close); its content is added
/// by its feature.
/// </summary>
public sealed class UIUpgradePopup : UIPopupWindow
{
    protected override string TitleKey => "ui.popup.upgrade";
    protected override string TitleFallback => "Upgrade";
    protected override Vector2 ViewSize => new(680, 1040);

    protected override void OnCloseButtonPressed() => OnClickCloseButton();

    /// <summary>Closes the popup; ignored until its animation has played through.</summary>
    public void OnClickCloseButton() => TryClose();
}
