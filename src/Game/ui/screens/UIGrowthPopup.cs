using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The growth track. Here it is the popup's frame (panel, title, close); its content is added
/// by its feature.
/// </summary>
public sealed class UIGrowthPopup : UIPopupWindow
{
    protected override string TitleKey => "ui.popup.growth";
    protected override string TitleFallback => "Growth";
    protected override Vector2 ViewSize => new(680, 1040);

    protected override void OnCloseButtonPressed() => OnClickCloseBt();

    /// <summary>Closes the popup; ignored until its animation has played through.</summary>
    public void OnClickCloseBt() => TryClose();
}
