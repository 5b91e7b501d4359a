using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The global ranking by highest stage. Here it is the popup's frame (panel, title, close); its content is added
/// by its feature.
/// </summary>
public sealed class UIRankingPopup : UIPopupWindow
{
    protected override string TitleKey => "ui.popup.ranking";
    protected override string TitleFallback => "Ranking";
    protected override Vector2 ViewSize => new(680, 1040);

    protected override void OnCloseButtonPressed() => OnClickCloseBt();

    /// <summary>Closes the popup; ignored until its animation has played through.</summary>
    public void OnClickCloseBt() => TryClose();
}
