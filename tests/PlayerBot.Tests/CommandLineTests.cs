/*
 * Runs the built bot as a separate process, once for each bad option, and checks its exit code and
 * error text as a shell would see them.
 */
using System.Diagnostics;
using Xunit;

namespace Kestrel.PlayerBot.Tests;

/// <summary>The bot's command line: a bad value is refused with its reason and exit code 2, never a stack trace.</summary>
public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--days", "99999999999")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--days", "ten")]
    [InlineData("--days", "0")]
    [InlineData("--battle-frame", "0")]
    [InlineData("--no-such-option", "1")]
    public async Task A_bad_value_is_refused_with_its_reason(string option, string value)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kestrel.PlayerBot.dll"));
        start.ArgumentList.Add(option);
        start.ArgumentList.Add(value);
        using var process = Process.Start(start)!;
        // Both streams are drained while the process runs, since a full pipe that nobody reads
        // would block it and it would never exit.
        var stderr = process.StandardError.ReadToEndAsync();
        await process.StandardOutput.ReadToEndAsync();
        // The minute limits only the wait for the exit, which begins once standard output has
        // closed.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        string error = await stderr;
        Assert.Equal(2, process.ExitCode);
        // Lines of a .NET stack trace start with this text.
        Assert.DoesNotContain("   at ", error);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
