using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The battle screen. Here it is the screen's frame with its exit button: leaving a battle asks for
/// confirmation with the alert while the game is paused (time scale 0); the fight itself is added by
/// the battle feature.
/// </summary>
public sealed class UIGame : UIScreenWindow
{
    public Button ExitButton = null!;

    protected override void BuildContent()
    {
        ExitButton = UIStyle.CloseButton(TopUI.Transform, OnClickExitBT);
        ExitButton.GameObject.GetComponent<RectTransform>()!
            .Place(new Vector2(1f, 0.5f), new Vector2(-40, 0), new Vector2(88, 88), new Vector2(1f, 0.5f));
    }

    /// <summary>The exit button, the back key during a fight: pauses the game and asks whether to leave;
    /// "ui.ok" resumes and leaves the battle, "ui.no" resumes.</summary>
    public void OnClickExitBT()
    {
        if (Manager is not UIManager m) return;
        World.Clock.TimeScale = 0f;
        m.alertPopup.DrawPopup(UIText.Get("ui.game.exit", "Leave this battle?"), true,
            () => { World.Clock.TimeScale = 1f; GameQuit(); },
            () => World.Clock.TimeScale = 1f,
            UIText.Get("ui.ok", "OK"), UIText.Get("ui.no", "No"));
    }

    /// <summary>Leaves the battle: the battle screen hides and the main screen comes back.</summary>
    public void GameQuit()
    {
        Hide();
        (Manager as UIManager)?.uiMain.SetMain();
    }
}
