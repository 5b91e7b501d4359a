using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The trash mode overlay and its release confirmation. Here it is the popup's frame (panel, title, close); its content is added
/// by its feature.
/// </summary>
public sealed class UITrash : UIPopupWindow
{
    protected override string TitleKey => "ui.popup.trash";
    protected override string TitleFallback => "Release Pet";
    protected override Vector2 ViewSize => new(620, 560);

    protected override void OnCloseButtonPressed() => OnClickCloseBt();

    /// <summary>Closes the popup; ignored until its animation has played through.</summary>
    public void OnClickCloseBt() => TryClose();
}
