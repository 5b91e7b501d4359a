using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The new bonus after a dragon trial. Here it is the popup's frame (panel, title, close); its content is added
/// by its feature.
/// </summary>
public sealed class UIDragonTrialsClearPopup : UIPopupWindow
{
    protected override string TitleKey => "ui.popup.dragonclear";
    protected override string TitleFallback => "Trial Clear!";
    protected override Vector2 ViewSize => new(620, 600);
    protected override bool HasCloseButton => false;

    protected override void BuildContent(RectTransform content) =>
        LocalizedBottomButton(content, "OkButton", UIButtonColor.Green, "ui.ok", "OK", () => OnClickOkBt());

    protected override void OnCloseButtonPressed() => OnClickOkBt();

    /// <summary>Opens the popup after a trial was beaten (the battle calls it).</summary>
    public void SetClearPopup() => Show();

    /// <summary>Closes the popup; ignored until its animation has played through.</summary>
    public void OnClickOkBt() => TryClose();
}
