using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The nickname entry for the ranking. Here it is the popup's frame (panel, title, close); its content is added
/// by its feature.
/// </summary>
public sealed class UINickName : UIPopupWindow
{
    protected override string TitleKey => "ui.popup.nickname";
    protected override string TitleFallback => "Nickname";
    protected override Vector2 ViewSize => new(620, 560);
    protected override bool HasCloseButton => false;

    protected override void BuildContent(RectTransform content) =>
        LocalizedBottomButton(content, "OkButton", UIButtonColor.Green, "ui.ok", "OK", () => OnClickOKBt());

    protected override void OnCloseButtonPressed() => OnClickOKBt();

    /// <summary>Closes the popup; ignored until its animation has played through.</summary>
    public void OnClickOKBt() => TryClose();
}
