using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The payout after a dungeon run. Here it is the popup's frame (panel, title, close); its content is added
/// by its feature.
/// </summary>
public sealed class UIDungeonClearPopup : UIPopupWindow
{
    protected override string TitleKey => "ui.popup.dungeonclear";
    protected override string TitleFallback => "Dungeon Clear!";
    protected override Vector2 ViewSize => new(620, 600);
    protected override bool HasCloseButton => false;

    protected override void BuildContent(RectTransform content) =>
        LocalizedBottomButton(content, "OkButton", UIButtonColor.Green, "ui.ok", "OK", () => OnClickOkBt());

    protected override void OnCloseButtonPressed() => OnClickOkBt();

    /// <summary>Closes the popup; ignored until its animation has played through.</summary>
    public void OnClickOkBt() => TryClose();
}
