using System.Runtime.InteropServices;

namespace Kestrel.Desktop;

/// <summary>
/// Whether there is a display to open the window on. raylib does not stop when it finds none: it
/// crashes. So the host asks first, on Linux by opening the X display the way raylib's window
/// library will (it speaks X11 only; under Wayland it goes through XWayland).
/// </summary>
public static class Display
{
    /// <summary>What to do about it, for the message.</summary>
    public const string Advice =
        "the game needs a display for its window; on a Linux machine without one, run it under a virtual display: " +
        "xvfb-run -a dotnet run --project src/Desktop (Debian and Ubuntu: apt-get install xvfb xauth)";

    /// <summary>Why no window can be opened here; none when a display answers (or the system needs none).</summary>
    public static string? Missing() =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? null : MissingX11(Environment.GetEnvironmentVariable, TryOpenX11);

    /// <param name="env">The environment.</param>
    /// <param name="tryOpen">Connects to the named X display and closes the connection again: whether it
    /// answered, or none when the X library could not be loaded (then only the environment is looked at).</param>
    public static string? MissingX11(Func<string, string?> env, Func<string, bool?> tryOpen)
    {
        var display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
                ? "no display found (DISPLAY is not set)"
                : "no X11 display found (DISPLAY is not set; under Wayland the game needs XWayland)";
        return tryOpen(display) == false ? $"no display found (the X display '{display}' named by DISPLAY does not answer)" : null;
    }

    private static bool? TryOpenX11(string display)
    {
        // Left loaded: the window library loads the same library again a moment later.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib)) return null;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            return null;
        return Probe(display, open, close);
    }

    private static unsafe bool Probe(string display, IntPtr open, IntPtr close)
    {
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            var connection = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open)(name);
            if (connection == IntPtr.Zero) return false;
            ((delegate* unmanaged[Cdecl]<IntPtr, int>)close)(connection);
            return true;
        }
        finally { Marshal.FreeCoTaskMem(name); }
    }
}
