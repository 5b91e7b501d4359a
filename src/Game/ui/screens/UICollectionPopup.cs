using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The pet collection. Here it is the popup's frame (panel, title, close); its content is added
/// by its feature.
/// </summary>
public sealed class UICollectionPopup : UIPopupWindow
{
    protected override string TitleKey => "ui.popup.collection";
    protected override string TitleFallback => "Collection";
    protected override Vector2 ViewSize => new(680, 1040);

    protected override void OnCloseButtonPressed() => OnClickCloseButton();

    /// <summary>Closes the popup; ignored until its animation has played through.</summary>
    public void OnClickCloseButton() => TryClose();

    /// <summary>Closes the popup and runs <paramref name="action"/> when the closing animation ends.</summary>
    public void OnClickCloseButton(Action action) => TryClose(action);
}
