using System.Diagnostics;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Desktop;

/// <summary>
/// With <c>KESTREL_TIMING=1</c> in the environment, prints to standard error how long after the
/// process started the first frame and the main screen reached the window (and, with the first, how many
/// methods the JIT had compiled by then).
/// </summary>
internal sealed class StartupTiming
{
    private readonly DateTime m_processStart;
    private bool m_firstShown, m_mainShown;

    private StartupTiming(DateTime processStart) => m_processStart = processStart;

    public static StartupTiming? FromEnvironment()
    {
        if (Environment.GetEnvironmentVariable("KESTREL_TIMING") != "1") return null;
        using var self = Process.GetCurrentProcess();
        return new StartupTiming(self.StartTime);
    }

    /// <summary>Call once a frame has been handed to the window.</summary>
    public void Presented(World world)
    {
        if (m_mainShown) return;
        if (!m_firstShown)
        {
            m_firstShown = true;
            // How much of the start's code the JIT compiled as it ran (not ready compiled ahead).
            Print($"first frame shown (scene \"{world.ActiveScene.Name}\"; {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled so far)");
        }
        if (world.Game().Screens.IsMainScreenShown)
        {
            m_mainShown = true;
            Print("main screen shown");
        }
    }

    private void Print(string what) =>
        Console.Error.WriteLine($"timing: {(DateTime.Now - m_processStart).TotalSeconds:0.000} s after the process started: {what}");
}
