using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The ladder of dragon trials. Here it is the popup's frame (panel, title, close); its content is added
/// by its feature.
/// </summary>
public sealed class UIDragonTrialsPopup : UIPopupWindow
{
    protected override string TitleKey => "ui.popup.dragon";
    protected override string TitleFallback => "Dragon Trials";
    protected override Vector2 ViewSize => new(680, 1000);

    protected override void OnCloseButtonPressed() => OnClickCloseBt();

    /// <summary>Closes the popup; ignored until its animation has played through.</summary>
    public void OnClickCloseBt() => TryClose();
}
