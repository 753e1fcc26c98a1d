/*
 * Runs the operator's admin commands against live boards, each started on its own temporary folder
 * or database. Two tests hand a running host, its log and the store arguments to the shared
 * AdminScenario, so one sequence of steps covers both stores. The third drives the reverify
 * command itself, after altering a stored run behind the server's back. Hosts are declared after
 * the folder or database they use, so they are disposed first.
 */
namespace FormDash.Server.Tests;

/// <summary>The operator's commands against a running board (<see cref="AdminScenario"/>), on SQLite and on
/// PostgreSQL with a second server sharing the store.</summary>
public sealed class AdminTests
{
    [Fact]
    public async Task AnOperatorsDayOnSqlite()
    {
        using var folder = new TempFolder();
        var log = new LogCapture();
        var options = new ServerOptions { DataDir = folder.At("board"), AllowBots = true, Verifiers = 2, RunsPerMinute = 1000 };
        await using var host = await BoardHost.StartAsync(options, log: log);
        // The null stands for the second server, which this test does not have.
        await AdminScenario.RunAsync(host, null, ["--data", folder.At("board")], folder, log);
    }

    [PostgresFact]
    public async Task AnOperatorsDayOnPostgresWithTwoServers()
    {
        using var folder = new TempFolder();
        await using var database = new PostgresTests.Database();
        var log = new LogCapture();
        var options = new ServerOptions { Postgres = database.Connection, AllowBots = true, Verifiers = 2, RunsPerMinute = 1000 };
        await using var host = await BoardHost.StartAsync(options, log: log);
        // Copying the options gives both servers the same database, and passing on the first
        // host's clock keeps their time together when a test advances it.
        await using var second = await BoardHost.StartAsync(options with { Clock = host.Clock });
        await AdminScenario.RunAsync(host, second, ["--postgres", database.Connection], folder, log);
    }

    [Fact]
    public async Task RunsOfAnotherVersionOfTheGameKeepTheirVerdicts()
    {
        using var folder = new TempFolder();
        var data = folder.At("board");
        await using var host = await BoardHost.StartAsync(new ServerOptions { DataDir = data, AllowBots = true, Verifiers = 1 });
        var (_, token) = await host.RegisterAsync("Ana");
        var recording = await host.PlayAsync(token, (t, at) => Recordings.BotRun(folder.At("ana"), t, at, seconds: 20, skill: 0.6));
        var run = await host.SubmitRunAsync(token, null, recording);
        Assert.Equal("verified", (await host.VerdictAsync(run)).State);
        // As the board keeps a run an older game sent: this version does not replay it, and does not reject it for that.
        var older = Recordings.Edited(recording, lines => [$"{FormDash.Headless.ReplayFormat.Magic} {FormDash.Headless.ReplayFormat.Version} FormDash 0.9.0", .. lines.Skip(1)]);
        // The edit goes straight into the SQLite file while the server runs, since submitting the
        // altered recording would put it through verification.
        await using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(data, SqliteBoardStore.FileName)}"))
        {
            await connection.OpenAsync();
            await using var update = connection.CreateCommand();
            // packed = 1 has to go with the gzipped bytes; state is left alone, so the run still
            // reads verified.
            update.CommandText = "UPDATE runs SET recording = $recording, packed = 1 WHERE id = $id";
            update.Parameters.AddWithValue("$recording", BoardHost.Gzip(older));
            update.Parameters.AddWithValue("$id", run);
            await update.ExecuteNonQueryAsync();
        }
        var all = await Admin.ExpectAsync(0, "reverify", "--all", "--data", data);
        // The board holds just this one run, hence 0 judged, 0 changed and 1 kept.
        Assert.Contains("judged 0 runs again with this verifier: 0 changed, 1 of other versions of the game kept their verdicts", all.Out);
        // Naming the run skips it too, still with exit code 0, but the output says why.
        var one = await Admin.ExpectAsync(0, "reverify", run, "--data", data);
        Assert.Contains($"run {run} was recorded by {FormDash.Headless.ReplayFormat.Version} FormDash 0.9.0, which this version", one.Out);
        Assert.Equal("verified", (await host.GetJsonAsync($"/api/runs/{run}")).GetProperty("state").GetString());
        // Ana's place on the board must survive both commands, not only the run's state.
        Assert.Contains("Ana", (await AdminScenario.Board(host)).Keys);
    }
}
