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

    /// <summary>The dungeon that was run and how many of its levels fell.</summary>
    public DUNGEON_TYPE Type { get; private set; }
    public int Levels { get; private set; }

    /// <summary>Opens the payout of a run: the dungeon and the levels beaten (the battle calls it).</summary>
    public void SetClearPopup(DUNGEON_TYPE type, int levels)
    {
        Type = type;
        Levels = levels;
        Show();
    }

    /// <summary>Closes the popup; ignored until its animation has played through.</summary>
    public void OnClickOkBt() => TryClose();
}
