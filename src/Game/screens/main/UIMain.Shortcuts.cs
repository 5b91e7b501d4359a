using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>The main screen's keyboard shortcuts (desktop): each main button has a key, shown in its
/// tooltip after the button's name. A key does nothing while its button is hidden, locked or covered.</summary>
public sealed partial class UIMain
{
    private void AddShortcuts()
    {
        UIShortcut.Add(PurchaseAnimalButton, Key.Space, () => m_summonLabel.Value);
        Shortcut(UpgradeButton, Key.U);
        Shortcut(StageBt, Key.S);
        Shortcut(DungeonBt, Key.D);
        Shortcut(DragonBt, Key.T);
        Shortcut(AutoButton, Key.A);
        Shortcut(X2Button, Key.X);
        Shortcut(SpecialButton, Key.E);
        Shortcut(CallButton, Key.C);
        Shortcut(JewelADBt, Key.J);
    }

    private static void Shortcut(MainButton b, Key key) => UIShortcut.Add(b.Button, key, () => b.Label?.Value ?? "");
}
