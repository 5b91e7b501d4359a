using System.Diagnostics;
using System.Text;

namespace Kestrel.Desktop.Tests;

/// <summary>A fresh folder under the system's temporary folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("kestrel-desktop-").FullName;
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>What a finished child process left.</summary>
public sealed record ChildResult(int ExitCode, string Stdout, string Stderr)
{
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
}

/// <summary>Starts the programs built beside the tests (the game's window host and the probe).</summary>
public static class Child
{
    /// <summary>The dotnet host that runs these tests, to run the other built programs with.</summary>
    public static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p
        : Environment.ProcessPath is { } self && System.IO.Path.GetFileNameWithoutExtension(self) == "dotnet" ? self
        : "dotnet";

    /// <summary>A program built next to the test assembly.</summary>
    public static string Built(string assembly)
    {
        var path = System.IO.Path.Combine(AppContext.BaseDirectory, assembly + ".dll");
        Assert.True(File.Exists(path), $"{path} was not built beside the tests");
        return path;
    }

    public static ProcessStartInfo Dotnet(string assembly, params string[] args)
    {
        var psi = new ProcessStartInfo(DotnetHost) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Built(assembly));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Runs to the end (killed after <paramref name="timeout"/>, which fails the test).</summary>
    public static ChildResult Run(ProcessStartInfo psi, TimeSpan timeout)
    {
        using var p = new Process { StartInfo = psi };
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"{psi.FileName} {string.Join(' ', psi.ArgumentList)} did not finish within {timeout.TotalSeconds} s\n{stderr}");
        }
        p.WaitForExit();   // drains the output readers
        lock (stdout) lock (stderr) return new ChildResult(p.ExitCode, stdout.ToString(), stderr.ToString());
    }

    public static string? OnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var f = System.IO.Path.Combine(dir, program);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>Runs a built program in a window: under a new virtual display when xvfb-run exists, else on
    /// the display of this session. Skips the test when there is neither.</summary>
    public static ProcessStartInfo InWindow(string assembly, params string[] args)
    {
        var psi = Dotnet(assembly, args);
        if (OnPath("xvfb-run") is { } xvfb)
        {
            var inner = psi.ArgumentList.ToArray();
            psi.FileName = xvfb;
            psi.ArgumentList.Clear();
            foreach (var a in new[] { "-a", "-s", "-screen 0 1600x1200x24", DotnetHost }) psi.ArgumentList.Add(a);
            foreach (var a in inner) psi.ArgumentList.Add(a);
            return psi;
        }
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "skipped: no virtual display (install xvfb)");
        return psi;
    }
}
