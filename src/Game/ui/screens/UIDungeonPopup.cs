using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The dungeon list. Here it is the popup's frame (panel, title, close); its content is added
/// by its feature.
/// </summary>
public sealed class UIDungeonPopup : UIPopupWindow
{
    protected override string TitleKey => "ui.popup.dungeon";
    protected override string TitleFallback => "Dungeons";
    protected override Vector2 ViewSize => new(680, 1000);

    protected override void OnCloseButtonPressed() => OnClickCloseBt();

    /// <summary>Closes the popup; ignored until its animation has played through.</summary>
    public void OnClickCloseBt() => TryClose();

    /// <summary>Closes the popup and runs <paramref name="action"/> when the closing animation ends.</summary>
    public void OnClickCloseBt(Action action) => TryClose(action);
}
