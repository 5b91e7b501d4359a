using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The jewel bonus offered on the main screen. Here it is the popup's frame (panel, title, close); its content is added
/// by its feature.
/// </summary>
public sealed class UIMainJewelADPopup : UIPopupWindow
{
    protected override string TitleKey => "ui.popup.jewelbonus";
    protected override string TitleFallback => "Jewel Bonus";
    protected override Vector2 ViewSize => new(620, 620);

    protected override void OnCloseButtonPressed() => OnClickCloseBt();

    /// <summary>Closes the popup; ignored until its animation has played through.</summary>
    public void OnClickCloseBt() => TryClose();
}
