using System.Collections;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Press and hold: the action runs once when the press starts, and after 0.5 s of holding it repeats
/// every 0.04 s until the press ends (real time, so a paused game does not hold it up). Put it on an
/// object with a widget that takes presses. A press that becomes a drag (of the list the button
/// sits in) stops at once.
/// </summary>
public sealed class ButtonPress : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float HoldDelay = 0.5f;
    public const float RepeatInterval = 0.04f;
    private static readonly WaitForSecondsRealtime s_repeatWait = new(RepeatInterval);

    public bool buttonPressed;
    public float wait;
    /// <summary>True while repeating.</summary>
    public bool eventOn;
    /// <summary>Run at the press and at every repeat.</summary>
    public Action? Done;
    private Routine? m_repeat;

    public void OnPointerDown(PointerEvent e) => PressDown();
    public void OnPointerUp(PointerEvent e) => PressUp();

    public void PressDown()
    {
        wait = 0f;
        buttonPressed = true;
        eventOn = false;
        Done?.Invoke();
    }

    public void PressUp()
    {
        if (!buttonPressed) return;
        buttonPressed = false;
        eventOn = false;
        wait = 0f;
        StopRoutine(m_repeat);
        m_repeat = null;
    }

    protected override void Update()
    {
        // A press that turned into a drag (the list under the button scrolls) stops repeating.
        if (buttonPressed && World.Events.IsDragging) { PressUp(); return; }
        if (!buttonPressed || eventOn) return;
        wait += World.Clock.UnscaledDeltaTime;
        if (wait >= HoldDelay)
        {
            eventOn = true;
            m_repeat = StartRoutine(Repeat());
        }
    }

    private IEnumerator Repeat()
    {
        while (eventOn)
        {
            Done?.Invoke();
            yield return s_repeatWait;
        }
    }

    protected override void OnDisable() => PressUp();
}
