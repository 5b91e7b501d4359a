using System.Text;
using Kestrel.Engine;
using Raylib_cs;

namespace Kestrel.Desktop;

/// <summary>Hands the window's mouse and keyboard to the game before each frame step: the mouse is
/// the primary pointer, Escape the back key, typed characters and editing keys go to text fields.</summary>
internal sealed class RaylibInput
{
    private static readonly (KeyboardKey raylib, Key key)[] s_editKeys =
    {
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.Tab, Key.Tab),
    };

    private readonly StringBuilder m_typed = new();
    private int m_monitor = -1;

    public void Feed(InputState input)
    {
        var f = input.Feed;
        f.PointerPosition = Raylib.GetMousePosition();
        f.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        f.BackHeld = Raylib.IsKeyDown(KeyboardKey.Escape);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) { f.BackPressedBetweenFrames = true; input.PressKey(Key.Escape); }
        f.WheelDelta += Raylib.GetMouseWheelMove();

        m_typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c != 127 && (c < 0xD800 || c > 0xDFFF) && c <= 0x10FFFF) m_typed.Append(char.ConvertFromUtf32(c));
        if (m_typed.Length > 0) input.Type(m_typed.ToString());

        foreach (var (raylib, key) in s_editKeys)
            if (Raylib.IsKeyPressed(raylib) || Raylib.IsKeyPressedRepeat(raylib)) input.PressKey(key);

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
