using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The Dragon Knight's equipment screen. Here it is the popup's frame (panel, title, close); its content is added
/// by its feature.
/// </summary>
public sealed class UIDKPopup : UIPopupWindow
{
    protected override string TitleKey => "ui.popup.dragonknight";
    protected override string TitleFallback => "Dragon Knight";
    protected override Vector2 ViewSize => new(700, 1100);

    protected override void OnCloseButtonPressed() => OnClickCloseBt();

    /// <summary>Closes the popup; ignored until its animation has played through.</summary>
    public void OnClickCloseBt() => TryClose();
}
