using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The language popup: one button per supported language. Here it is the popup's frame (panel, title, close); its content is added
/// by its feature.
/// </summary>
public sealed class UILanguagePopup : UIPopupWindow
{
    protected override string TitleKey => "ui.popup.language";
    protected override string TitleFallback => "Language";
    protected override Vector2 ViewSize => new(640, 900);

    protected override void OnCloseButtonPressed() => OnClickCloseButton();

    /// <summary>Closes the popup; ignored until its animation has played through.</summary>
    public void OnClickCloseButton() => TryClose();
}
