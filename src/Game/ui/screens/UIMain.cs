using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The main screen: the pet field with its top bar and bottom bar. Here it is the screen's frame:
/// showing it, its bar animations and the game status it sets; the bars' content is added by the
/// main-screen features.
/// </summary>
public sealed class UIMain : UIScreenWindow
{
    /// <summary>Sets the screen up and makes it the active one: on a return from a battle the bars slide
    /// in again and the camera goes back to the field; the game status becomes MAIN.</summary>
    public void SetMain()
    {
        var m = Manager;
        if (IsShown && m is not null && m.Status != GAMESTATUS.MAIN)
        {
            MainAnimator.Play(UIAnimations.FullBottom);
            m.Camera(false);
            if (TopUI.ActiveSelf) TopAnimator.Play(UIAnimations.FullTop);
        }
        if (!IsShown) Show();
        if (m is not null) m.Status = GAMESTATUS.MAIN;
    }

    /// <summary>Slides the bars out before a battle; the screen stays active.</summary>
    public void CloseMain()
    {
        MainAnimator.Play(UIAnimations.FullBottomClose);
        if (TopUI.ActiveSelf) TopAnimator.Play(UIAnimations.FullTopClose);
    }

    /// <summary>Kept for the start-up order; the field camera fits itself to the screen.</summary>
    public void UpdateCameraSize() { }
}
