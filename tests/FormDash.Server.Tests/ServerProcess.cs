/*
 * Runs the built server as a child process on a loopback port and gives tests an HttpClient for
 * it. The constructor returns as soon as the process has started, so WaitHealthyAsync has to
 * finish before requests can be relied on. Both output streams are gathered in one locked list,
 * from which Verdicts picks run ids.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace FormDash.Server.Tests;

/// <summary>A board server in a process of its own (the built server beside the tests, run by the same dotnet
/// host), its output collected; it can be killed as a machine that loses power kills it.</summary>
public sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Also the lock for itself: the output handlers add lines on other threads while a test reads.
    /// </summary>
    private readonly List<string> _lines = new();

    public ServerProcess(int port, params string[] args)
    {
        Port = port;
        // The variable is used only when it names an existing file; otherwise dotnet is looked up
        // by name.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "FormDash.Server.dll"));
        info.ArgumentList.Add("--urls");
        info.ArgumentList.Add($"http://127.0.0.1:{port}");
        foreach (var arg in args) info.ArgumentList.Add(arg);
        _process = Process.Start(info)!;
        // Null data marks the end of the stream. Both streams are read all the time, as a full
        // pipe would block the server.
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_lines) _lines.Add(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_lines) _lines.Add(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        Http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(60) };
    }

    public int Port { get; }

    public HttpClient Http { get; }

    public int Id => _process.Id;

    public List<string> Lines
    {
        // A copy, so callers can go through it while new lines arrive.
        get { lock (_lines) return _lines.ToList(); }
    }

    /// <summary>
    /// Tied to the wording of the server's log; a rejected run counts as a verdict too.
    /// </summary>
    [GeneratedRegex(@"Run (?<run>[0-9a-f]{32}) (?<verdict>verified|rejected) by")]
    private static partial Regex Verdict();

    /// <summary>The runs this server gave a verdict on, from its log.</summary>
    public List<string> Verdicts => Lines.Select(l => Verdict().Match(l)).Where(m => m.Success).Select(m => m.Groups["run"].Value).ToList();

    /// <summary>Waits until the server answers its health check.</summary>
    public async Task WaitHealthyAsync()
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (true)
        {
            // Checked on each round, so a server that dies while starting fails the test at once
            // with its output.
            Assert.False(_process.HasExited, $"the server stopped: {string.Join('\n', Lines)}");
            try
            {
                if ((await Http.GetAsync("/health")).IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            Assert.True(DateTime.UtcNow < until, $"the server at {Http.BaseAddress} did not come up: {string.Join('\n', Lines)}");
            await Task.Delay(100);
        }
    }

    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        // Kill only asks for the end; after this wait the process is gone.
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.WaitForExit();
        _process.Dispose();
        Http.Dispose();
    }

    public static int FreePort()
    {
        // Port 0 lets the system choose, and the number is known only after Start.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }
}
