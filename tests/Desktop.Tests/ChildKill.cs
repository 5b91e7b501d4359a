using System.Diagnostics;
using System.Text;

namespace Kestrel.Desktop.Tests;

/// <summary>
/// Kills a child process without warning at a chosen moment of its run, for the tests that show a save
/// outlives a kill. The child reports how far it has come on its standard output; the test picks the
/// moment by those lines and a delay after them. A child that ends by itself, or never reaches the
/// moment, fails the test with what it wrote on its standard error.
/// </summary>
public static class ChildKill
{
    /// <summary>The dotnet host that runs these tests, to run the other built programs with.</summary>
    public static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p
        : Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self
        : "dotnet";

    /// <summary>
    /// Starts <paramref name="psi"/> (its output redirected here) and hands every line it writes to
    /// <paramref name="onLine"/>, on a reader thread; the first time that returns true the moment has come. After
    /// <paramref name="delay"/> more the process is killed (SIGKILL: no chance to finish a frame or close
    /// the database) and waited for, its output drained. <paramref name="where"/> names the run and
    /// <paramref name="moment"/> what it waits for in the failure messages. Returns what the process wrote
    /// on its standard error.
    /// </summary>
    public static string KillAfter(ProcessStartInfo psi, Func<string, bool> onLine, TimeSpan delay, string where, string moment, TimeSpan patience)
    {
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var p = new Process { StartInfo = psi, EnableRaisingEvents = true };
        using var reached = new ManualResetEventSlim();
        using var exited = new ManualResetEventSlim();
        var errors = new StringBuilder();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && onLine(line)) reached.Set();
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        p.Exited += (_, _) => exited.Set();
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        string Stopped(string what)
        {
            p.WaitForExit();   // drains the output readers
            lock (errors) return $"{where}: the probe {what} (exit {p.ExitCode})\n{errors}";
        }
        try
        {
            if (WaitHandle.WaitAny([reached.WaitHandle, exited.WaitHandle], patience) != 0)
            {
                if (exited.IsSet) Assert.Fail(Stopped($"ended before {moment}"));
                lock (errors) Assert.Fail($"{where}: the probe did not reach {moment} within {patience.TotalSeconds:0} s\n{errors}");
            }
            if (exited.Wait(delay) || p.HasExited) Assert.Fail(Stopped("stopped by itself"));
            p.Kill();
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
        }
        lock (errors) return errors.ToString();
    }
}
