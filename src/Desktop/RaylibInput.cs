using System.Text;
using Kestrel.Engine;
using Raylib_cs;

namespace Kestrel.Desktop;

/// <summary>
/// Hands the window's mouse and keyboard to the game: the mouse is the primary pointer, Escape the
/// back key, typed characters and editing keys go to text fields. The host polls the window about
/// every millisecond between frames (<see cref="Collect"/> after each poll) and hands the frame
/// everything that happened since the last one (<see cref="Feed"/>), so a click shorter than a frame
/// is not lost: it is handed over as a click between frames, which the world sees as held for one
/// frame and released in the next, at the point where it was pressed. Key presses come from
/// raylib's queue, which keeps a press even when the key was let go within the same poll.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (KeyboardKey raylib, Key key)[] s_editKeys =
    {
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.Tab, Key.Tab),
    };

    /// <summary>The keys buttons can carry as shortcuts: a press counts once (no key repeat).</summary>
    private static readonly (KeyboardKey raylib, Key key)[] s_shortcutKeys = ShortcutKeys();

    private static (KeyboardKey, Key)[] ShortcutKeys()
    {
        var keys = new List<(KeyboardKey, Key)> { (KeyboardKey.Space, Key.Space) };
        for (int i = 0; i < 26; i++) keys.Add((KeyboardKey.A + i, Key.A + i));
        return keys.ToArray();
    }

    private readonly StringBuilder m_typed = new();
    private readonly bool[] m_keys = new bool[s_editKeys.Length];
    private readonly bool[] m_shortcuts = new bool[s_shortcutKeys.Length];
    private bool m_pressed, m_back;
    private System.Numerics.Vector2 m_pressedAt;
    private float m_wheel;
    private int m_monitor = -1;

    /// <summary>The mouse hovers over controls (highlights, tooltips) while it is over the window.</summary>
    public bool Hover { get; set; } = true;

    /// <summary>Notes what the last poll of the window brought. Call after every poll.</summary>
    public void Collect()
    {
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            m_pressed = true;
            m_pressedAt = Raylib.GetMousePosition();
        }
        m_wheel += Raylib.GetMouseWheelMove();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c != 127 && (c < 0xD800 || c > 0xDFFF) && c <= 0x10FFFF) m_typed.Append(char.ConvertFromUtf32(c));
        // The queue of pressed keys keeps a press even when the key was let go in the same poll.
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (k == KeyboardKey.Escape) m_back = true;
            for (int i = 0; i < s_editKeys.Length; i++) if (s_editKeys[i].raylib == k) m_keys[i] = true;
            for (int i = 0; i < s_shortcutKeys.Length; i++) if (s_shortcutKeys[i].raylib == k) m_shortcuts[i] = true;
        }
        for (int i = 0; i < s_editKeys.Length; i++)
            if (Raylib.IsKeyPressedRepeat(s_editKeys[i].raylib)) m_keys[i] = true;
    }

    /// <summary>Writes the state for the coming frame step.</summary>
    public void Feed(InputState input)
    {
        var f = input.Feed;
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (m_pressed && !down)
        {
            // Pressed and let go since the last frame: the world replays it as a click where it was pressed.
            f.PointerPosition = m_pressedAt;
            f.PointerHeld = false;
            f.PointerClickedBetweenFrames = true;
        }
        else
        {
            f.PointerPosition = Raylib.GetMousePosition();
            f.PointerHeld = down;
        }
        f.BackHeld = Raylib.IsKeyDown(KeyboardKey.Escape);
        if (m_back) { f.BackPressedBetweenFrames = true; input.PressKey(Key.Escape); }
        f.WheelDelta += m_wheel;
        if (m_typed.Length > 0) input.Type(m_typed.ToString());
        for (int i = 0; i < m_keys.Length; i++)
            if (m_keys[i]) { input.PressKey(s_editKeys[i].key); m_keys[i] = false; }
        for (int i = 0; i < m_shortcuts.Length; i++)
            if (m_shortcuts[i]) { input.PressKey(s_shortcutKeys[i].key); m_shortcuts[i] = false; }
        f.PointerHovering = Hover && Raylib.IsCursorOnScreen();
        m_pressed = m_back = false;
        m_wheel = 0;
        m_typed.Clear();

        int monitor = Raylib.GetCurrentMonitor();
        if (monitor != m_monitor)
        {
            m_monitor = monitor;
            input.Dpi = MonitorDpi(monitor);
        }
    }

    /// <summary>Dots per inch of a monitor from its size in pixels and millimetres; 96 when it does not say.</summary>
    public static float MonitorDpi(int monitor)
    {
        int px = Raylib.GetMonitorWidth(monitor), mm = Raylib.GetMonitorPhysicalWidth(monitor);
        if (px <= 0 || mm <= 0) return 96f;
        float dpi = px * 25.4f / mm;
        return dpi is >= 48f and <= 640f ? dpi : 96f;
    }
}
