using System.Diagnostics;
using Kestrel.Native;
using Raylib_cs;

namespace Kestrel.Desktop;

/// <summary>The window's clipboard (raylib's, through the window system). Used from the frame thread only.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";
    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}

/// <summary>
/// Picks a picture through the system's own file dialog: zenity or kdialog on Linux, the standard
/// dialog through osascript on macOS and through PowerShell on Windows. Each is started as a program
/// with its arguments one by one, never through a shell; nothing of the player's reaches a command
/// line. Where none is found the pick fails as "no dialog".
/// </summary>
public sealed class SystemImagePicker : IImagePicker
{
    /// <summary>A dialog program and its arguments.</summary>
    public sealed record Command(string Program, IReadOnlyList<string> Arguments);

    private readonly Func<string, bool> m_onPath;

    /// <param name="onPath">Whether a program is found on the search path (tests give their own).</param>
    public SystemImagePicker(Func<string, bool>? onPath = null) => m_onPath = onPath ?? IsOnPath;

    public Task<string?> PickFile()
    {
        var command = CommandFor(OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "linux", m_onPath);
        if (command is null) return Task.FromException<string?>(new PlatformNotSupportedException("no file dialog program (zenity or kdialog) was found"));
        return Task.Run(() => Run(command));
    }

    /// <summary>The dialog to run on a system (linux, macos, windows), or none when it has none.</summary>
    public static Command? CommandFor(string system, Func<string, bool> onPath)
    {
        const string title = "Choose a picture";
        switch (system)
        {
            case "windows":
                return new Command("powershell", new[]
                {
                    "-NoProfile", "-STA", "-NonInteractive", "-Command",
                    "Add-Type -AssemblyName System.Windows.Forms; $d = New-Object System.Windows.Forms.OpenFileDialog; " +
                    "$d.Title = '" + title + "'; $d.Filter = 'Pictures|*.png;*.jpg;*.jpeg'; " +
                    "if ($d.ShowDialog() -eq 'OK') { $d.FileName } else { exit 1 }",
                });
            case "macos":
                return new Command("osascript", new[]
                {
                    "-e", "POSIX path of (choose file with prompt \"" + title + "\" of type {\"public.png\", \"public.jpeg\"})",
                });
            default:
                if (onPath("zenity"))
                    return new Command("zenity", new[] { "--file-selection", "--title=" + title, "--file-filter=Pictures | *.png *.jpg *.jpeg" });
                if (onPath("kdialog"))
                    return new Command("kdialog", new[] { "--title", title, "--getopenfilename", ".", "*.png *.jpg *.jpeg|Pictures" });
                return null;
        }
    }

    /// <summary>Runs the dialog: its path on success, none when the player cancelled (exit code 1).</summary>
    private static string? Run(Command command)
    {
        var psi = new ProcessStartInfo(command.Program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var a in command.Arguments) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi) ?? throw new InvalidOperationException($"{command.Program} did not start");
        var stderr = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode == 1) return null;
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{command.Program} failed (exit code {process.ExitCode}): {stderr.Result.Trim()}");
        var path = output.Trim();
        return path.Length == 0 ? null : path;
    }

    private static bool IsOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return false;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                if (Path.IsPathRooted(dir) && File.Exists(Path.Combine(dir, program))) return true;
            }
            catch (ArgumentException) { }
        }
        return false;
    }
}
