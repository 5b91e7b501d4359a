using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The new-pet popup: a pet seen for the first time, an evolution or a pet given as a reward. Here it is the popup's frame (panel, title, close); its content is added
/// by its feature.
/// </summary>
public sealed class UINewPetPopup : UIPopupWindow
{
    protected override string TitleKey => "ui.popup.newpet";
    protected override string TitleFallback => "New Pet!";
    protected override Vector2 ViewSize => new(640, 760);

    protected override void OnCloseButtonPressed() => OnClickCloseButton();

    /// <summary>Closes the popup; ignored until its animation has played through.</summary>
    public void OnClickCloseButton() => TryClose();
}
