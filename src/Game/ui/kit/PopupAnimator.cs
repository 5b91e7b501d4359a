using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Sits on the animated panel (the <c>View</c>) of a popup. Showing the popup plays the panel's open
/// state, whose last frame calls <see cref="OpenEvent"/>; the close state "Canvas_popup_Close" ends
/// with <see cref="Close"/>, which hides the popup's root, the object two levels above the panel.
/// <see cref="OpenDone"/> and <see cref="CloseDone"/> run once and are cleared; setting one replaces it.
/// </summary>
public sealed class PopupAnimator : Component
{
    public Action? OpenDone;
    public Action? CloseDone;
    /// <summary>State played when the panel is shown.</summary>
    public string OpenState = UIAnimations.PopupOpen;
    private Animator? m_animator;

    /// <summary>The panel's animation player.</summary>
    public Animator? Animator => m_animator ??= GetComponent<Animator>();

    /// <summary>True while the current state has not played through once (the open or the close animation runs).</summary>
    public bool IsAnimating => Animator is { CurrentState: not null } a && a.NormalizedTime < 1f;

    protected override void OnEnable()
    {
        if (Animator is { } a && a.HasState(OpenState)) a.Play(OpenState);
    }

    /// <summary>Starts "Canvas_popup_Close"; <paramref name="closeDone"/>, when given, becomes <see cref="CloseDone"/>.</summary>
    public void PlayClose(Action? closeDone = null)
    {
        if (closeDone is not null) CloseDone = closeDone;
        Animator?.Play(UIAnimations.PopupClose);
    }

    /// <summary>End of the open animation: runs <see cref="OpenDone"/> once.</summary>
    public void OpenEvent()
    {
        var done = OpenDone;
        OpenDone = null;
        done?.Invoke();
    }

    /// <summary>End of the close animation: runs <see cref="CloseDone"/> once, then hides the popup's root.</summary>
    public void Close()
    {
        var done = CloseDone;
        CloseDone = null;
        done?.Invoke();
        Transform.Parent?.Parent?.GameObject.SetActive(false);
    }
}

/// <summary>
/// Plays named animations on its object and reports their end: <see cref="PlayAnimation"/> stores the
/// done action (replacing an earlier one) and plays the state from its start; the state's end event
/// calls <see cref="AnimatorDoneEvent"/>, which runs the action once.
/// </summary>
public sealed class UIPopupAnimator : Component
{
    public Action? taskDone;
    private Animator? animator;

    /// <summary>The object's animation player, looked up on first use.</summary>
    public Animator? Animator => animator ??= GetComponent<Animator>();

    public void PlayAnimation(string state, Action? taskDone)
    {
        this.taskDone = taskDone;
        Animator?.Play(state);
    }

    public void AnimatorDoneEvent()
    {
        var done = taskDone;
        taskDone = null;
        done?.Invoke();
    }
}
