using System.Numerics;
using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game;

/// <summary>
/// Asks whether to leave the game (the back key on the main screen). Quit leaves at once; Cancel, the
/// close button and a second back key close the popup.
/// </summary>
public sealed class UIQuitGamePopup : UIPopupWindow
{
    public Text MessageText = null!;
    public Button QuitButton = null!;
    public Button CancelButton = null!;

    protected override string TitleKey => "ui.popup.quit";
    protected override string TitleFallback => "Quit Game";
    protected override Vector2 ViewSize => new(620, 500);

    protected override void BuildContent(RectTransform content)
    {
        MessageText = Message(content, "ui.quit.message", "Leave the meadow for now?");
        CancelButton = LocalizedBottomButton(content, "CancelButton", UIButtonColor.Green, "ui.cancel", "Cancel", OnClickCloseButton, -135f, 240f);
        QuitButton = LocalizedBottomButton(content, "QuitButton", UIButtonColor.Red, "ui.quit", "Quit", OnClickQuitGameButton, 135f, 240f);
    }

    protected override void OnCloseButtonPressed() => OnClickCloseButton();

    /// <summary>Leaves the game: the touch sound, the play time stored, the reminders (the offline reward and the
    /// morning and evening gifts) scheduled, then the quit.</summary>
    public void OnClickQuitGameButton()
    {
        if (!IsShown) return;
        World.Game().Sound.PlayTouch();
        if (UserManager.ExistsIn(World)) UserManager.In(World).SetLastPlayTime();
        World.Game().Reminders.ScheduleNotifications();
        if (UIManager.ExistsIn(World) && UIManager.In(World).uiMain is { IsAlive: true } main) main.RegistDailyRewardPush();
        World.Game().Application.Quit(World);
    }

    /// <summary>Closes the popup; ignored until its animation has played through.</summary>
    public void OnClickCloseButton() => TryClose();
}
