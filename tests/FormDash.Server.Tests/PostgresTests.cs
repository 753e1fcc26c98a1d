using System.Diagnostics;
using System.Text.RegularExpressions;
using Npgsql;

namespace FormDash.Server.Tests;

/// <summary>The board in PostgreSQL: the whole way through, and two server processes sharing one database, one of
/// them killed in the middle of its verifications: every run is still verified, and exactly once.</summary>
public sealed partial class PostgresTests
{
    /// <summary>A database of the test's own in the cluster, dropped afterwards.</summary>
    internal sealed class Database : IAsyncDisposable
    {
        private readonly string _name = "formdash_" + Guid.NewGuid().ToString("N")[..12];
        private readonly string _admin;

        public Database()
        {
            _admin = PostgresFactAttribute.Connection ?? throw new InvalidOperationException($"{PostgresFactAttribute.Variable} is not set");
            using var connection = new NpgsqlConnection(_admin);
            connection.Open();
            using var create = new NpgsqlCommand($"CREATE DATABASE {_name}", connection);
            create.ExecuteNonQuery();
            Connection = new NpgsqlConnectionStringBuilder(_admin) { Database = _name }.ToString();
        }

        public string Connection { get; }

        public async ValueTask DisposeAsync()
        {
            NpgsqlConnection.ClearAllPools();
            await using var connection = new NpgsqlConnection(_admin);
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_name} WITH (FORCE)", connection);
            await drop.ExecuteNonQueryAsync();
        }
    }

    [PostgresFact]
    public async Task APlayerGoesAllTheWayThrough()
    {
        using var folder = new TempFolder();
        await using var database = new Database();
        await using var host = await BoardHost.StartAsync(new ServerOptions { Postgres = database.Connection, AllowBots = true, Verifiers = 2 });
        await BoardScenario.PlayThroughAsync(host, folder.Path);
    }

    [GeneratedRegex(@"Run (?<run>[0-9a-f]{32}) (?<verdict>verified|rejected) by")]
    private static partial Regex Verdict();

    /// <summary>A server process of its own, its output collected.</summary>
    private sealed class ServerProcess : IDisposable
    {
        private readonly Process _process;
        private readonly List<string> _lines = new();

        public ServerProcess(string connection, int port)
        {
            var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "FormDash.Server.dll"), "--urls", $"http://127.0.0.1:{port}",
                         "--postgres", connection, "--allow-bots", "--verifiers", "2", "--lease-seconds", "4", "--runs-per-minute", "1000",
                         // The sessions are recorded in a moment, not played over their ten minutes.
                         "--clock-slack-seconds", "1200" })
                info.ArgumentList.Add(arg);
            _process = Process.Start(info)!;
            _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_lines) _lines.Add(e.Data); };
            _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_lines) _lines.Add(e.Data); };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public List<string> Lines
        {
            get { lock (_lines) return _lines.ToList(); }
        }

        public List<string> Verdicts => Lines.Select(l => Verdict().Match(l)).Where(m => m.Success).Select(m => m.Groups["run"].Value).ToList();

        public void Kill() => _process.Kill(entireProcessTree: true);

        public void Dispose()
        {
            if (!_process.HasExited) Kill();
            _process.WaitForExit();
            _process.Dispose();
        }
    }

    private static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static async Task WaitHealthyAsync(HttpClient http)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (true)
        {
            try
            {
                if ((await http.GetAsync("/health")).IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            Assert.True(DateTime.UtcNow < until, $"the server at {http.BaseAddress} did not come up");
            await Task.Delay(100);
        }
    }

    [PostgresFact]
    public async Task TwoServersShareTheQueueAndAKilledOneLosesNothing()
    {
        using var folder = new TempFolder();
        await using var database = new Database();
        int portA = FreePort(), portB = FreePort();
        using var a = new ServerProcess(database.Connection, portA);
        using var b = new ServerProcess(database.Connection, portB);
        using var httpA = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{portA}") };
        using var httpB = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{portB}") };
        await WaitHealthyAsync(httpA);
        await WaitHealthyAsync(httpB);
        await using var store = new PostgresBoardStore(database.Connection);

        // Players send their sessions to either server: each one's own, long enough that a verification takes a while,
        // so the kill lands in the middle of some.
        const int Runs = 24;
        var sessions = new List<(HttpClient Http, string Token, byte[] Recording)>();
        for (var i = 0; i < Runs; i++)
        {
            var http = i % 2 == 0 ? httpA : httpB;
            var player = await PostJson(http, "/api/players", $"{{\"name\":\"P{i}\"}}");
            var token = player.GetProperty("token").GetString()!;
            using var take = new HttpRequestMessage(HttpMethod.Post, "/api/tickets?count=1");
            take.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
            using var answer = System.Text.Json.JsonDocument.Parse(await (await http.SendAsync(take)).Content.ReadAsStringAsync());
            var ticket = FormDash.Game.SessionTicket.Parse(answer.RootElement.GetProperty("tickets")[0].GetString())!;
            sessions.Add((http, token, Recordings.BotRun(folder.At($"data{i}"), ticket, ticket.IssuedMs, seconds: 600, skill: 0.995)));
        }
        var submitted = new List<string>();
        foreach (var (http, token, recording) in sessions)
        {
            using var content = new ByteArrayContent(BoardHost.Gzip(recording));
            content.Headers.ContentEncoding.Add("gzip");
            using var request = new HttpRequestMessage(HttpMethod.Post, "/api/runs") { Content = content };
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
            var response = await http.SendAsync(request);
            Assert.True(response.StatusCode == System.Net.HttpStatusCode.Accepted, await response.Content.ReadAsStringAsync());
            using var body = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            submitted.Add(body.RootElement.GetProperty("id").GetString()!);
        }

        // Once A has given a few verdicts, it is killed in the middle of its work.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(120);
        while (a.Verdicts.Count < 2) { Assert.True(DateTime.UtcNow < until, "server A gave no verdicts"); await Task.Delay(20); }
        a.Kill();
        var leftByA = (await store.RunCountsAsync()).GetValueOrDefault("pending");

        while ((await store.RunCountsAsync()).GetValueOrDefault("pending") > 0)
        {
            Assert.True(DateTime.UtcNow < until, "runs were left pending after the kill");
            await Task.Delay(100);
        }
        var verdicts = a.Verdicts.Concat(b.Verdicts).ToList();
        Assert.Equal(submitted.Order(), verdicts.Order());
        var counts = await store.RunCountsAsync();
        Assert.Equal(Runs, counts.GetValueOrDefault("verified"));
        Assert.True(leftByA > 0, "the kill came after every run was verified");
        Assert.True(b.Verdicts.Count > 0);
        // A's verifiers held runs when it died (they claim the next run as soon as they give a verdict): B took them
        // over once their leases ran out.
        await using var connection = new NpgsqlConnection(database.Connection);
        await connection.OpenAsync();
        await using var takenOver = new NpgsqlCommand("SELECT COUNT(*) FROM runs WHERE attempts > 1", connection);
        var overtaken = (long)(await takenOver.ExecuteScalarAsync())!;
        Assert.True(overtaken >= 1, "no run was in the middle of its verification at the kill");
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "formdash-kill-test.txt"),
            $"runs {Runs}, verdicts by A before its kill {a.Verdicts.Count}, by B {b.Verdicts.Count}, pending at the kill {leftByA}, taken over from A {overtaken}, verified {counts.GetValueOrDefault("verified")}, duplicates {verdicts.Count - verdicts.Distinct().Count()}\n");
    }

    private static async Task<System.Text.Json.JsonElement> PostJson(HttpClient http, string path, string json)
    {
        var response = await http.PostAsync(path, new StringContent(json, System.Text.Encoding.UTF8, "application/json"));
        Assert.True(response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
        using var body = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return body.RootElement.Clone();
    }
}
