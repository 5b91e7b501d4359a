using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The shop for in-game currency. Here it is the popup's frame (panel, title, close); its content is added
/// by its feature.
/// </summary>
public sealed class UIShopPopup : UIPopupWindow
{
    protected override string TitleKey => "ui.popup.shop";
    protected override string TitleFallback => "Shop";
    protected override Vector2 ViewSize => new(680, 1040);

    protected override void OnCloseButtonPressed() => OnClickBackBt();

    /// <summary>Closes the popup; ignored until its animation has played through.</summary>
    public void OnClickBackBt() => TryClose();
}
