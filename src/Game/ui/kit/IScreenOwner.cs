namespace Kestrel.Game;

/// <summary>
/// What a screen or popup may ask of the owner that built it: the game status, whether a battle is
/// being started, whether a popup is open, and a place in the queue of popup openings. The widget kit
/// knows only this; which screens and popups exist is the owner's business.
/// </summary>
public interface IScreenOwner
{
    /// <summary>What the game is doing.</summary>
    GAMESTATUS Status { get; set; }
    /// <summary>True from the stage popup's start button until the battle has started.</summary>
    bool isGameWait { get; }
    /// <summary>True while one of the owner's popups is shown.</summary>
    bool IsPopupOpended();
    /// <summary>Queues a popup opening (<paramref name="main"/>: the one opening reserved for the main screen).</summary>
    void ShowPopup(Action action, bool main);
}
