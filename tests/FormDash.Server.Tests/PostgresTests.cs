/*
 * Runs the board against a real PostgreSQL server, with each test in a database of its own that
 * Database creates and drops. One test plays a scenario through a host inside the test process.
 * The other starts two server processes on one database, sends runs to both, kills one after its
 * first verdicts and waits for the survivor to empty the queue. It then compares the verdicts of
 * both processes with the submitted ids, and reads the store and the runs table directly to see
 * that the kill really interrupted work.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Npgsql;

namespace FormDash.Server.Tests;

/// <summary>The board in PostgreSQL: the whole way through, and two server processes sharing one database, one of
/// them killed in the middle of its verifications: every run is still verified, and exactly once.</summary>
public sealed class PostgresTests
{
    /// <summary>A database of the test's own in the cluster, dropped afterwards.</summary>
    internal sealed class Database : IAsyncDisposable
    {
        /// <summary>
        /// The name goes into the SQL text itself, since an identifier can't be a parameter.
        /// Lower-case letters, hex digits and an underscore need no quoting there, and twelve
        /// random digits keep concurrent tests apart.
        /// </summary>
        private readonly string _name = "formdash_" + Guid.NewGuid().ToString("N")[..12];
        private readonly string _admin;

        public Database()
        {
            // Under CI the attribute doesn't skip a test that has no connection string, so such a
            // test fails here.
            _admin = PostgresFactAttribute.Connection ?? throw new InvalidOperationException($"{PostgresFactAttribute.Variable} is not set");
            using var connection = new NpgsqlConnection(_admin);
            connection.Open();
            using var create = new NpgsqlCommand($"CREATE DATABASE {_name}", connection);
            create.ExecuteNonQuery();
            // Only the database name changes; server, credentials and other settings stay those of
            // the admin connection.
            Connection = new NpgsqlConnectionStringBuilder(_admin) { Database = _name }.ToString();
        }

        public string Connection { get; }

        public async ValueTask DisposeAsync()
        {
            // Disposed connections stay open in Npgsql's pools and would still count as users of
            // the database. Clearing the pools closes this process's idle ones; FORCE ends
            // sessions that remain, such as another process's.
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
        // Disposal runs in reverse order of declaration, so the host stops before its database is
        // dropped.
        await using var database = new Database();
        await using var host = await BoardHost.StartAsync(new ServerOptions { Postgres = database.Connection, AllowBots = true, Verifiers = 2 });
        await BoardScenario.PlayThroughAsync(host, folder.Path);
    }

    [PostgresFact]
    public async Task TwoServersShareTheQueueAndAKilledOneLosesNothing()
    {
        using var folder = new TempFolder();
        await using var database = new Database();
        // The short lease matters to the test: a run held by the killed server must come free well
        // within the 120 seconds the waits below allow.
        string[] args = ["--postgres", database.Connection, "--allow-bots", "--verifiers", "2", "--verify-seconds", "8", "--lease-seconds", "10",
            "--runs-per-minute", "1000", "--registrations-per-hour", "1000",
            // The sessions are recorded in a moment, not played over their ten minutes.
            "--clock-slack-seconds", "1200"];
        using var a = new ServerProcess(ServerProcess.FreePort(), args);
        using var b = new ServerProcess(ServerProcess.FreePort(), args);
        var httpA = a.Http;
        var httpB = b.Http;
        await a.WaitHealthyAsync();
        await b.WaitHealthyAsync();
        // The test's own store reads the counts from the database without asking either server, so
        // it works on after the kill.
        await using var store = new PostgresBoardStore(database.Connection);

        // Players send their sessions to either server: each one's own, long enough that a verification takes a while,
        // so the kill lands in the middle of some.
        const int Runs = 24;
        var sessions = new List<(HttpClient Http, string Token, byte[] Recording)>();
        for (var i = 0; i < Runs; i++)
        {
            // Even numbers go to A and odd ones to B, twelve players each.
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
        // Sending starts only once all recordings are made, so the 24 runs arrive close together
        // and form a queue.
        foreach (var (http, token, recording) in sessions)
        {
            using var content = new ByteArrayContent(BoardHost.Gzip(recording));
            content.Headers.ContentEncoding.Add("gzip");
            using var request = new HttpRequestMessage(HttpMethod.Post, "/api/runs") { Content = content };
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
            var response = await http.SendAsync(request);
            // The message is evaluated even on success, so the body is read twice; that works
            // because SendAsync buffers the content by default.
            Assert.True(response.StatusCode == System.Net.HttpStatusCode.Accepted, await response.Content.ReadAsStringAsync());
            using var body = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            submitted.Add(body.RootElement.GetProperty("id").GetString()!);
        }

        // Once A has given a few verdicts, it is killed in the middle of its work.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(120);
        // One deadline covers both this wait and the one after the kill.
        while (a.Verdicts.Count < 2) { Assert.True(DateTime.UtcNow < until, "server A gave no verdicts"); await Task.Delay(20); }
        a.Kill();
        // A state that no run is in may be missing from the counts, which reads as zero.
        var leftByA = (await store.RunCountsAsync()).GetValueOrDefault("pending");

        while ((await store.RunCountsAsync()).GetValueOrDefault("pending") > 0)
        {
            Assert.True(DateTime.UtcNow < until, "runs were left pending after the kill");
            await Task.Delay(100);
        }
        var verdicts = a.Verdicts.Concat(b.Verdicts).ToList();
        // Concat keeps duplicates, so a run judged by both servers makes 25 verdicts against 24
        // ids and fails, as does a lost one. Sorting removes the order of arrival.
        Assert.Equal(submitted.Order(), verdicts.Order());
        var counts = await store.RunCountsAsync();
        Assert.Equal(Runs, counts.GetValueOrDefault("verified"));
        // Guards the test itself: with nothing pending at the kill, the checks above would pass
        // without proving anything.
        Assert.True(leftByA > 0, "the kill came after every run was verified");
        Assert.True(b.Verdicts.Count > 0);
        // A's verifiers held runs when it died (they claim the next run as soon as they give a verdict): B took them
        // over once their leases ran out.
        await using var connection = new NpgsqlConnection(database.Connection);
        await connection.OpenAsync();
        await using var takenOver = new NpgsqlCommand("SELECT COUNT(*) FROM runs WHERE attempts > 1", connection);
        // COUNT(*) is a bigint, which arrives as a boxed long; unboxing it as an int would throw.
        var overtaken = (long)(await takenOver.ExecuteScalarAsync())!;
        Assert.True(overtaken >= 1, "no run was in the middle of its verification at the kill");
        // Reached only when the assertions above hold; each passing run overwrites the last
        // summary.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "formdash-kill-test.txt"),
            $"runs {Runs}, verdicts by A before its kill {a.Verdicts.Count}, by B {b.Verdicts.Count}, pending at the kill {leftByA}, taken over from A {overtaken}, verified {counts.GetValueOrDefault("verified")}, duplicates {verdicts.Count - verdicts.Distinct().Count()}\n");
    }

    private static async Task<System.Text.Json.JsonElement> PostJson(HttpClient http, string path, string json)
    {
        var response = await http.PostAsync(path, new StringContent(json, System.Text.Encoding.UTF8, "application/json"));
        Assert.True(response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
        using var body = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        // The element points into the document's memory, which is released on return; the clone
        // outlives it.
        return body.RootElement.Clone();
    }
}
