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
        await using var second = await BoardHost.StartAsync(options with { Clock = host.Clock });
        await AdminScenario.RunAsync(host, second, ["--postgres", database.Connection], folder, log);
    }
}
