using System.Numerics;
using System.Text;

namespace Kestrel.Engine;

/// <summary>Keys the game reads beside typed text: the editing keys, then the keys buttons can
/// carry as shortcuts.</summary>
public enum Key
{
    Backspace, Delete, Enter, Left, Right, Home, End, Escape, Tab,
    Space, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
}

/// <summary>
/// Input as the game reads it: the primary pointer, the back key, typed text and a few editing keys.
/// Hosts write the raw state (<see cref="Feed"/>) before each frame step; the world works out the
/// edges (down this frame, up this frame) at the start of the step.
/// </summary>
public sealed class InputState
{
    private bool m_prevHeld, m_prevBack;
    // Pointer states still to show for clicks that came and went between frames, oldest first, and
    // where those clicks were.
    private readonly Queue<bool> m_clickStates = new();
    private Vector2 m_clickAt;
    private readonly StringBuilder m_typed = new();
    private readonly HashSet<Key> m_keysDown = new();
    private string m_typedThisFrame = "";
    private readonly HashSet<Key> m_keysThisFrame = new();

    /// <summary>What the host writes.</summary>
    public sealed class RawInput
    {
        public Vector2 PointerPosition;
        public bool PointerHeld;
        public bool BackHeld;
        public bool BackPressedBetweenFrames;
        /// <summary>The pointer went down and came back up at <see cref="PointerPosition"/> since the last
        /// frame (a fast click or a touchpad tap): the world sees it held for one frame and released in
        /// the next, so it still counts as a click. The world clears it.</summary>
        public bool PointerClickedBetweenFrames;
        /// <summary>The pointer is a mouse over the window: it can hover over controls without pressing.</summary>
        public bool PointerHovering;
        /// <summary>Notches the wheel turned since the last frame (positive: away from the user, up the list).</summary>
        public float WheelDelta;
    }

    public RawInput Feed { get; } = new();

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    /// <summary>The pointer can hover (a mouse over the window, not a finger).</summary>
    public bool PointerHovering { get; private set; }
    public float WheelDelta { get; private set; }
    public bool BackHeld { get; private set; }
    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackDown { get; private set; }
    /// <summary>Characters typed this frame.</summary>
    public string TypedText => m_typedThisFrame;
    /// <summary>Dots per inch of the screen; 96 when the host does not know.</summary>
    public float Dpi { get; set; } = 96f;
    /// <summary>Set by the widget system: the pointer is over a control that takes pointer input.</summary>
    public bool PointerOverControl { get; internal set; }

    public void Type(string text) => m_typed.Append(text);
    public void PressKey(Key key) => m_keysDown.Add(key);
    public bool KeyPressed(Key key) => m_keysThisFrame.Contains(key);

    internal void BeginFrame()
    {
        var f = Feed;
        if (f.PointerClickedBetweenFrames)
        {
            f.PointerClickedBetweenFrames = false;
            // Let go first when the pointer was held, then down for one frame and up again.
            if (m_clickStates.Count == 0 && m_prevHeld) m_clickStates.Enqueue(false);
            m_clickStates.Enqueue(true);
            m_clickStates.Enqueue(false);
            m_clickAt = f.PointerPosition;
        }
        bool replaying = m_clickStates.Count > 0;
        var pos = replaying ? m_clickAt : f.PointerPosition;
        PointerDelta = pos - PointerPosition;
        PointerPosition = pos;
        bool held = replaying ? m_clickStates.Dequeue() : f.PointerHeld;
        PointerDown = held && !m_prevHeld;
        PointerUp = !held && m_prevHeld;
        PointerHeld = held;
        m_prevHeld = held;
        PointerHovering = f.PointerHovering;

        bool back = f.BackHeld;
        BackDown = (back && !m_prevBack) || f.BackPressedBetweenFrames;
        BackHeld = back || f.BackPressedBetweenFrames;
        f.BackPressedBetweenFrames = false;
        m_prevBack = back;

        WheelDelta = f.WheelDelta; f.WheelDelta = 0;
        m_typedThisFrame = m_typed.Length == 0 ? "" : m_typed.ToString();
        m_typed.Clear();
        m_keysThisFrame.Clear();
        foreach (var k in m_keysDown) m_keysThisFrame.Add(k);
        m_keysDown.Clear();
    }

    internal void EndFrame() { }
}
