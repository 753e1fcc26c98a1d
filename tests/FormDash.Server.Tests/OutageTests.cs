/*
 * Breaks what the board depends on while it runs, then checks what it still answers and that it
 * recovers. The database and disk tests share one course: get a run verified, prepare another
 * session while all is well, cause the outage, check reads, writes and health, then end the outage
 * and send the prepared session again. The crash test runs the server as a separate process that
 * it can kill, and follows the run through the SQLite file. The pool test puts one server under
 * load and counts its connections from the database's side.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace FormDash.Server.Tests;

/// <summary>The board through what goes wrong around it: PostgreSQL away for ten seconds (a proxy in front of it
/// cut), the SQLite board's disk full, a server killed in the middle of a verification again and again, many
/// clients at once on a pool of connections that must leave room for a second server. The board and its page stay
/// up from memory, writes answer 503 with Retry-After and a reason, health says not ready, and all comes back.</summary>
public sealed class OutageTests
{
    /// <summary>
    /// Passes only for a 503 whose Retry-After is a positive number of seconds. A missing header,
    /// or one given as a date, leaves Delta null, and the comparison is then false.
    /// </summary>
    private static async Task AssertOutageAsync(HttpResponseMessage response, string says)
    {
        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
        Assert.True(response.Headers.RetryAfter?.Delta > TimeSpan.Zero, "no Retry-After");
        Assert.Contains(says, (await response.Content.ReadFromJsonAsync<ErrorBody>())!.Error);
    }

    /// <summary>
    /// Sends a gzipped recording and hands back the raw response, so callers can check refusals as
    /// well as successes. It takes a plain HttpClient, so it serves both in-process hosts and
    /// killed processes. A null score leaves the query out, while 0 is a claim and is sent as
    /// ?score=0.
    /// </summary>
    private static async Task<HttpResponseMessage> SubmitAsync(HttpClient http, string token, long? score, byte[] recording)
    {
        var content = new ByteArrayContent(BoardHost.Gzip(recording));
        content.Headers.ContentEncoding.Add("gzip");
        using var request = new HttpRequestMessage(HttpMethod.Post, score is long claim ? $"/api/runs?score={claim}" : "/api/runs") { Content = content };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await http.SendAsync(request);
    }

    /// <summary>
    /// The server reaches PostgreSQL only through a local proxy, so the test can cut its connection
    /// while the database itself keeps running.
    /// </summary>
    [PostgresFact]
    public async Task PostgresAwayForTenSecondsLeavesTheBoardUpAndWritesToldToWait()
    {
        await using var database = new PostgresTests.Database();
        var direct = new NpgsqlConnectionStringBuilder(database.Connection);
        await using var proxy = new TcpProxy(direct.Host!, direct.Port);
        // Timeout = 3 limits the opening of a connection to 3 seconds, so an attempt during the
        // outage gives up soon enough for the request to be answered.
        var through = new NpgsqlConnectionStringBuilder(database.Connection) { Host = "127.0.0.1", Port = proxy.Port, Timeout = 3 }.ConnectionString;
        // The high RunsPerMinute keeps the limit out of the way: the same run is sent in each
        // round of the outage and again until it is taken, and a 429 would hide the answer under
        // test.
        await using var host = await BoardHost.StartAsync(new ServerOptions { Postgres = through, AllowBots = true, Verifiers = 1, RunsPerMinute = 1000 });
        using var folder = new TempFolder();
        var (_, token) = await host.RegisterAsync("Ana");
        var first = await host.PlayAsync(token, (ticket, started) => Recordings.BotRun(folder.At("ana"), ticket, started));
        Assert.Equal("verified", (await host.VerdictAsync(await host.SubmitRunAsync(token, null, first))).State);
        // The next session is played on a ticket taken before the database goes, and sent while it is away.
        var later = await host.PlayAsync(token, (ticket, started) => Recordings.BotRun(folder.At("ana"), ticket, started));
        // Players read the board all the time: it is in memory when the database goes.
        Assert.Single((await host.GetJsonAsync("/api/leaderboard")).GetProperty("entries").EnumerateArray());

        proxy.Cut();
        var clock = Stopwatch.StartNew();
        // The ten seconds are measured by the clock, not by rounds: each round lasts its requests
        // plus a second's pause, so the number of rounds varies.
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            var board = await host.GetJsonAsync("/api/leaderboard");
            Assert.Equal("Ana", Assert.Single(board.GetProperty("entries").EnumerateArray()).GetProperty("name").GetString());
            Assert.Contains("Ana", await host.Http.GetStringAsync("/"));
            await AssertOutageAsync(await host.Http.PostAsJsonAsync("/api/players", new { name = $"Bo {clock.ElapsedMilliseconds}" }), "store does not answer");
            // The same recording is refused in each round and must still be accepted after the
            // outage, so a refused submission may not use up its ticket.
            await AssertOutageAsync(await SubmitAsync(host.Http, token, null, later), "store does not answer");
            var health = await host.Http.GetAsync("/health");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
            Assert.Contains("the store does not answer", await health.Content.ReadAsStringAsync());
            await Task.Delay(1000);
        }

        proxy.Mend();
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        HttpResponseMessage again;
        // Recovery need not be immediate: any answer but 202 is tried again every 250 ms, for up
        // to 30 seconds.
        while ((again = await SubmitAsync(host.Http, token, null, later)).StatusCode != HttpStatusCode.Accepted)
        {
            Assert.True(DateTime.UtcNow < until, $"writes did not come back: {again.StatusCode}");
            await Task.Delay(250);
        }
        var run = JsonDocument.Parse(await again.Content.ReadAsStringAsync()).RootElement.GetProperty("id").GetString()!;
        Assert.Equal("verified", (await host.VerdictAsync(run)).State);
        Assert.Equal(HttpStatusCode.OK, (await host.Http.GetAsync("/health")).StatusCode);
    }

    /// <summary>
    /// The board's folder lies on a small file system of its own, which can be filled without
    /// touching the machine's disk. The host is declared after the disk, so it is disposed first
    /// and has closed its files before the disk goes.
    /// </summary>
    [TmpfsFact]
    public async Task AFullDiskMakesTheServerNotReadyAndWritesToldToWait()
    {
        using var folder = new TempFolder();
        using var disk = new Tmpfs(folder.At("disk"), "64m");
        await using var host = await BoardHost.StartAsync(new ServerOptions
        {
            DataDir = Path.Combine(disk.Folder, "board"), AllowBots = true, Verifiers = 1, RunsPerMinute = 1000,
        });
        var (_, token) = await host.RegisterAsync("Ana");
        var first = await host.PlayAsync(token, (ticket, started) => Recordings.BotRun(folder.At("ana"), ticket, started));
        Assert.Equal("verified", (await host.VerdictAsync(await host.SubmitRunAsync(token, null, first))).State);
        // The second session is played while there is still room, and is 120 seconds long so that
        // storing it needs space.
        var longer = await host.PlayAsync(token, (ticket, started) => Recordings.BotRun(folder.At("ana"), ticket, started, seconds: 120));

        // Fill hands back the path of the file that takes up the space; deleting that file further
        // down is what ends the outage.
        var filler = disk.Fill();
        var health = await host.Http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        Assert.Contains("the disk of the board is full", await health.Content.ReadAsStringAsync());
        // A submission needs room that is not there: told to wait, not failed.
        await AssertOutageAsync(await SubmitAsync(host.Http, token, null, longer), "disk is full");
        Assert.Equal("Ana", Assert.Single((await host.GetJsonAsync("/api/leaderboard")).GetProperty("entries").EnumerateArray()).GetProperty("name").GetString());

        File.Delete(filler);
        // Health is asked once, with no retry, so the server must notice the freed space by the
        // first request after it.
        Assert.Equal(HttpStatusCode.OK, (await host.Http.GetAsync("/health")).StatusCode);
        // The session told to wait is taken when it comes again.
        Assert.Equal("verified", (await host.VerdictAsync(await host.SubmitRunAsync(token, null, longer))).State);
    }

    /// <summary>
    /// One server takes the run and is killed, one more is killed for each attempt from 2 to
    /// MaxAttempts, and a last one is left to live. All open the same data folder, so the run and
    /// its count of attempts outlast each process. The run is sent only once; each new server finds
    /// it in the store.
    /// </summary>
    [Fact]
    public async Task ARunThatKillsItsServerThreeTimesIsRejectedAndTakenNoMore()
    {
        using var folder = new TempFolder();
        var board = folder.At("board");
        string[] args = ["--data", board, "--allow-bots", "--verifiers", "1", "--runs-per-minute", "1000", "--registrations-per-hour", "1000",
            // The sessions are made in a moment, not played over their hours.
            "--clock-slack-seconds", "20000"];
        string run, honest;
        using (var server = new ServerProcess(ServerProcess.FreePort(), args))
        {
            await server.WaitHealthyAsync();
            var player = await PostPlayerAsync(server.Http, "Crash");
            // A long session with no input: seconds to play, so the kill lands in the middle of its verification.
            var ticket = await TicketAsync(server.Http, player);
            var slow = Recordings.OnTicket(Forge.Idle(600_000), ticket, ticket.IssuedMs);
            var response = await SubmitAsync(server.Http, player, 0, slow);
            Assert.Equal(HttpStatusCode.Accepted, response.StatusCode);
            run = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("id").GetString()!;
            // The kill must wait for the claim. A server killed earlier would not have used up an
            // attempt, and the count would fall behind.
            await ClaimedAsync(board, run, attempts: 1);
            server.Kill();
        }
        // There is no wait for health here: the claim seen in the database is proof enough that
        // the new server is at work.
        for (var attempt = 2; attempt <= VerificationWorker.MaxAttempts; attempt++)
        {
            using var server = new ServerProcess(ServerProcess.FreePort(), args);
            await ClaimedAsync(board, run, attempt);
            server.Kill();
        }
        using (var server = new ServerProcess(ServerProcess.FreePort(), args))
        {
            await server.WaitHealthyAsync();
            var other = await PostPlayerAsync(server.Http, "Honest");
            var ticket = await TicketAsync(server.Http, other);
            // The honest run shares the single verifier with the one that used up its attempts, so
            // its verdict shows that the queue moves on.
            var response = await SubmitAsync(server.Http, other, null, Recordings.BotRun(folder.At("honest"), ticket, ticket.IssuedMs));
            honest = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("id").GetString()!;
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            while (true)
            {
                var state = JsonDocument.Parse(await server.Http.GetStringAsync($"/api/runs/{run}")).RootElement;
                var mine = JsonDocument.Parse(await server.Http.GetStringAsync($"/api/runs/{honest}")).RootElement;
                // Nothing is asserted until both runs have left pending, since either may be
                // judged first.
                if (state.GetProperty("state").GetString() != "pending" && mine.GetProperty("state").GetString() != "pending")
                {
                    Assert.Equal("rejected", state.GetProperty("state").GetString());
                    Assert.Equal(VerificationWorker.ExhaustedReason, state.GetProperty("reason").GetString());
                    Assert.Equal("verified", mine.GetProperty("state").GetString());
                    break;
                }
                Assert.True(DateTime.UtcNow < until, "the runs were not judged after the restarts");
                await Task.Delay(100);
            }
        }
        // Opened after the last server's block has ended. Pooling=False really closes the file
        // when the connection is disposed, so no handle is left when the folder is removed.
        await using var db = new SqliteConnection($"Data Source={Path.Combine(board, SqliteBoardStore.FileName)};Pooling=False");
        await db.OpenAsync();
        await using var attempts = db.CreateCommand();
        attempts.CommandText = $"SELECT attempts FROM runs WHERE id = '{run}'";
        // The count still equals MaxAttempts, so the last server rejected the run without claiming
        // it once more.
        Assert.Equal(VerificationWorker.MaxAttempts, Convert.ToInt32(await attempts.ExecuteScalarAsync()));
    }

    /// <summary>
    /// Registers over plain HTTP, for servers in a process of their own, and returns the token that
    /// later requests carry as Bearer.
    /// </summary>
    private static async Task<string> PostPlayerAsync(HttpClient http, string name)
    {
        var response = await http.PostAsJsonAsync("/api/players", new { name });
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("token").GetString()!;
    }

    /// <summary>
    /// Asks for one ticket and returns it parsed, because callers need its IssuedMs to place the
    /// recording in time.
    /// </summary>
    private static async Task<FormDash.Game.SessionTicket> TicketAsync(HttpClient http, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/tickets?count=1");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return FormDash.Game.SessionTicket.Parse(body.RootElement.GetProperty("tickets")[0].GetString())!;
    }

    /// <summary>Waits until <paramref name="run"/> is held by a verifier for its <paramref name="attempts"/>th time.</summary>
    private static async Task ClaimedAsync(string board, string run, int attempts)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (true)
        {
            // Each look opens its own connection. Mode=ReadOnly keeps the poll from creating an
            // empty database file before the server has made the real one.
            await using (var db = new SqliteConnection($"Data Source={Path.Combine(board, SqliteBoardStore.FileName)};Pooling=False;Mode=ReadOnly"))
            {
                try
                {
                    await db.OpenAsync();
                    await using var read = db.CreateCommand();
                    read.CommandText = $"SELECT attempts FROM runs WHERE id = '{run}' AND lease_owner IS NOT NULL AND state = 'pending'";
                    // With no matching row the result is null and the wait goes on. The number
                    // must match exactly: a killed server may leave its lease_owner in the row,
                    // and the attempt count is what tells the new claim from the old.
                    if (await read.ExecuteScalarAsync() is long n && n == attempts) return;
                }
                catch (SqliteException) { }
            }
            // The deadline also ends the wait when the run has already passed the attempt asked
            // for.
            Assert.True(DateTime.UtcNow < until, $"run {run} was not claimed for attempt {attempts}");
            // The poll is short because the claim has to be seen while the verification is still
            // running.
            await Task.Delay(20);
        }
    }

    /// <summary>
    /// Three hundred readers load the first server for 4 seconds while the test samples its open
    /// connections and starts a second server on the same database.
    /// </summary>
    [PostgresFact]
    public async Task OneServersPoolLeavesRoomForASecondServer()
    {
        await using var database = new PostgresTests.Database();
        // The application name is what pg_stat_activity is filtered by. The watching connection
        // has a name of its own, so it is not counted as the server's.
        string Named(string name) => new NpgsqlConnectionStringBuilder(database.Connection) { ApplicationName = name, MaxPoolSize = 100 }.ConnectionString;
        // The servers' own connection strings say nothing of the pool: the server's default holds.
        string Plain(string name) => string.Join(';', Named(name).Split(';').Where(p => !p.StartsWith("Max", StringComparison.OrdinalIgnoreCase)));
        await using var a = await BoardHost.StartAsync(new ServerOptions { Postgres = Plain("board a"), Verifiers = 1, RegistrationsPerHour = 1000 });
        var ids = new List<string>();
        for (var i = 0; i < 10; i++) ids.Add((await a.RegisterAsync($"Reader {i}")).Id);

        await using var watch = new NpgsqlConnection(Named("watch"));
        // Opened before the load starts, so the watcher has its connection however busy the server
        // becomes.
        await watch.OpenAsync();
        var most = 0L;
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(4));
        // ToList starts the readers here; left lazy, they would start only at WhenAll, after the
        // measuring. Reader 13 asks for ids[3], so the ten players are read in turn.
        var readers = Enumerable.Range(0, 300).Select(async i =>
        {
            // The token is looked at only between requests and not passed to GetAsync, so a
            // request under way ends normally and WhenAll does not throw for a cancellation.
            while (!stop.IsCancellationRequested)
                using (await a.Http.GetAsync($"/api/players/{ids[i % ids.Count]}")) { }
        }).ToList();
        BoardHost? b = null;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                await using var count = new NpgsqlCommand("SELECT COUNT(*) FROM pg_stat_activity WHERE application_name = 'board a'", watch);
                // Keeps the highest number seen in the samples, taken about every 50 ms.
                most = Math.Max(most, (long)(await count.ExecuteScalarAsync())!);
                // While the first server is under load, a second one starts on the same database.
                b ??= await BoardHost.StartAsync(new ServerOptions { Postgres = Plain("board b"), Verifiers = 1 });
                await Task.Delay(50);
            }
            await Task.WhenAll(readers);
            Assert.Equal(HttpStatusCode.OK, (await b!.Http.GetAsync("/health")).StatusCode);
        }
        finally
        {
            if (b is not null) await b.DisposeAsync();
        }
        // The lower bound matters too: a result of 0 would mean the name matched no connection,
        // and the upper bound alone would then prove nothing.
        Assert.InRange(most, 1, PostgresBoardStore.DefaultPoolSize);
    }
}
