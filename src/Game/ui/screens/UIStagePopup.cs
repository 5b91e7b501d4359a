using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The stage popup: the next stage before a fight and its play button. Here it is the popup's frame (panel, title, close); its content is added
/// by its feature.
/// </summary>
public sealed class UIStagePopup : UIPopupWindow
{
    protected override string TitleKey => "ui.popup.stage";
    protected override string TitleFallback => "Stage";
    protected override Vector2 ViewSize => new(640, 760);

    protected override void OnCloseButtonPressed() => OnClickCloseBt();

    /// <summary>Closes the popup; ignored until its animation has played through.</summary>
    public void OnClickCloseBt() => TryClose();
}
