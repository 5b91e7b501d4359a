using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Kestrel.RankingServer.Testing;

/// <summary>
/// The ranking server in a process of its own, listening on a free loopback port. It is started from the
/// server built beside the test assembly (the test project references the server, directly or through
/// this library) and killed, if still running, when disposed.
/// </summary>
public sealed partial class RankingServerProcess : IAsyncDisposable
{
    readonly Process m_process;
    readonly StringBuilder m_output = new();

    public Uri BaseAddress { get; }
    public int ProcessId => m_process.Id;

    /// <summary>Everything the server wrote so far, standard output and error together.</summary>
    public string Output
    {
        get { lock (m_output) return m_output.ToString(); }
    }

    RankingServerProcess(Process process, StringBuilder output, Uri baseAddress)
    {
        m_process = process;
        m_output = output;
        BaseAddress = baseAddress;
    }

    [GeneratedRegex(@"ranking server listening on (http://\S+)")]
    private static partial Regex ListeningLine();

    /// <summary>The server program built beside the tests.</summary>
    public static string ServerAssembly
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "Kestrel.RankingServer.dll");
            if (!File.Exists(path) || !File.Exists(Path.ChangeExtension(path, ".runtimeconfig.json")))
                throw new InvalidOperationException($"the ranking server was not built beside the tests ({path}); reference src/RankingServer from the test project");
            return path;
        }
    }

    /// <summary>
    /// Starts the server with these arguments (a storage option among them) and waits until it listens.
    /// <paramref name="environment"/> is added to the child's environment (for the PostgreSQL connection).
    /// </summary>
    public static async Task<RankingServerProcess> StartAsync(IEnumerable<string> arguments, IReadOnlyDictionary<string, string>? environment = null,
        TimeSpan? timeout = null)
    {
        var psi = new ProcessStartInfo(DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(ServerAssembly);
        psi.ArgumentList.Add("--urls");
        psi.ArgumentList.Add("http://127.0.0.1:0");
        // Standard input stays open as long as this process lives: a test run that dies leaves no server behind.
        psi.ArgumentList.Add("--stop-when-input-ends");
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        psi.Environment.Remove(ServerSettings.PostgresVariable);
        if (environment is not null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;

        var output = new StringBuilder();
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = new Process { StartInfo = psi, EnableRaisingEvents = true };
        void OnLine(string? line)
        {
            if (line is null) return;
            lock (output) output.AppendLine(line);
            var m = ListeningLine().Match(line);
            if (m.Success) listening.TrySetResult(new Uri(m.Groups[1].Value.TrimEnd('/') + "/"));
        }
        process.OutputDataReceived += (_, e) => OnLine(e.Data);
        process.ErrorDataReceived += (_, e) => OnLine(e.Data);
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException("the ranking server stopped before it listened"));
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var address = await listening.Task.WaitAsync(timeout ?? TimeSpan.FromSeconds(60));
            return new RankingServerProcess(process, output, address);
        }
        catch (Exception e)
        {
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            await process.WaitForExitAsync();
            string said;
            lock (output) said = output.ToString();
            process.Dispose();
            throw new InvalidOperationException($"the ranking server did not start ({e.Message}); it said:\n{said}", e);
        }
    }

    /// <summary>Ends the server at once, as SIGKILL does: no shutdown code of its own runs.</summary>
    public async Task KillAsync()
    {
        if (!m_process.HasExited)
        {
            try { m_process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        }
        await m_process.WaitForExitAsync();
    }

    public bool HasExited => m_process.HasExited;

    /// <summary>Closes the server's standard input, as the end of the test process does; the server then stops.</summary>
    public async Task<int> CloseInputAndWaitAsync(TimeSpan timeout)
    {
        m_process.StandardInput.Close();
        await m_process.WaitForExitAsync().WaitAsync(timeout);
        return m_process.ExitCode;
    }

    public async ValueTask DisposeAsync()
    {
        await KillAsync();
        m_process.Dispose();
    }

    /// <summary>The dotnet host that runs these tests, to run the server with.</summary>
    static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p
        : Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self
        : "dotnet";
}
