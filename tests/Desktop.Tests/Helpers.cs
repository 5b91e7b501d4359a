using System.Diagnostics;
using System.Globalization;
using System.Text;
using Xunit.Abstractions;
using Xunit.Sdk;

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

/// <summary>
/// Base of the tests that kill a probe on a save at moments drawn from a fixed seed (so that a failing run
/// can be repeated): the save's folder, removed afterwards, and the save as the next start finds it.
/// </summary>
public abstract class SaveKillTest : IDisposable
{
    protected readonly TempFolder Dir = new();

    public void Dispose()
    {
        Dir.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Reads the save in <see cref="Dir"/> as the next start would; a warning on reopening it fails the test.</summary>
    protected T ReadSave<T>(Func<Kestrel.Engine.KeyValueStore, T> read)
    {
        using var backend = new SqliteStoreBackend(Dir.Path, w => Assert.Fail("warning on reopen: " + w));
        return read(new Kestrel.Engine.KeyValueStore(backend));
    }

    /// <summary>A whole number of a probe's report line.</summary>
    protected static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>A number of a probe's report line.</summary>
    protected static double Number(string s) => double.Parse(s, CultureInfo.InvariantCulture);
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
    public static string DotnetHost => ChildKill.DotnetHost;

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
    /// the display of this session. Skips the test when there is neither, or fails it when <c>CI</c> is set:
    /// a CI run must not pass with the window tests left out.</summary>
    public static ProcessStartInfo InWindow(string assembly, params string[] args) => InWindow(Dotnet(assembly, args));

    /// <inheritdoc cref="InWindow(string, string[])"/>
    public static ProcessStartInfo InWindow(ProcessStartInfo psi)
    {
        if (OnPath("xvfb-run") is { } xvfb)
        {
            var inner = psi.ArgumentList.ToArray();
            var program = psi.FileName;
            psi.FileName = xvfb;
            psi.ArgumentList.Clear();
            // -noreset: a server that resets as the game disconnects signals xvfb-run while it cleans up, which
            // then turns the game's own non-zero exit code into its 5 now and then.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1600x1200x24 -noreset", program }) psi.ArgumentList.Add(a);
            foreach (var a in inner) psi.ArgumentList.Add(a);
            return psi;
        }
        if (DisplayMissing() is { } missing)
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
                Assert.Fail($"the window tests cannot run: {missing}; CI is set, so they must (install xvfb and xauth)");
            Skip.If(true, WindowDisplay.SkipReason);
        }
        return psi;
    }

    /// <summary>Why the window tests have no display; none when they have one.</summary>
    public static string? DisplayMissing() =>
        OnPath("xvfb-run") is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "xvfb-run is not installed and DISPLAY is not set"
            : null;

    /// <summary>Runs <paramref name="psi"/> with files limited to <paramref name="kilobytes"/>: a write past the
    /// limit fails as it would on a full disk (the signal a process gets for it is ignored).</summary>
    public static ProcessStartInfo WithFileSizeLimit(ProcessStartInfo psi, int kilobytes)
    {
        var inner = psi.ArgumentList.ToArray();
        var program = psi.FileName;
        psi.FileName = "/bin/bash";
        psi.ArgumentList.Clear();
        foreach (var a in new[] { "-c", $"trap '' XFSZ; ulimit -f {kilobytes}; exec \"$@\"", "bash", program }) psi.ArgumentList.Add(a);
        foreach (var a in inner) psi.ArgumentList.Add(a);
        // The runtime maps its code through a file as large as its heap unless told not to, which the limit forbids.
        psi.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        return psi;
    }

    /// <summary>Runs <paramref name="psi"/> so that file permissions hold for it even when the tests run as
    /// root (root without the capability that overrides them); skips the test when that cannot be done.</summary>
    public static ProcessStartInfo HeldToPermissions(ProcessStartInfo psi)
    {
        if (!Environment.IsPrivilegedProcess) return psi;
        var setpriv = OnPath("setpriv");
        Skip.If(setpriv is null, "skipped: running as root without setpriv (util-linux) to give up the permission override");
        var inner = psi.ArgumentList.ToArray();
        var program = psi.FileName;
        psi.FileName = setpriv!;
        psi.ArgumentList.Clear();
        foreach (var a in new[] { "--inh-caps=-dac_override", "--bounding-set=-dac_override", program }) psi.ArgumentList.Add(a);
        foreach (var a in inner) psi.ArgumentList.Add(a);
        return psi;
    }
}

/// <summary>
/// Says once on the console why the window tests are skipped: xunit keeps a skip's reason to itself
/// unless asked, so the reason goes out as a diagnostic message (shown by <c>dotnet test</c>).
/// </summary>
public sealed class WindowDisplay
{
    public const string SkipReason = "skipped: no virtual display (install xvfb)";
    private static int s_told;

    public WindowDisplay(IMessageSink sink)
    {
        if (Child.DisplayMissing() is { } missing && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"))
            && Interlocked.Exchange(ref s_told, 1) == 0)
            sink.OnMessage(new DiagnosticMessage($"window tests {SkipReason}: {missing}"));
    }
}
