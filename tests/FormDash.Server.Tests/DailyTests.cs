namespace FormDash.Server.Tests;

/// <summary>The day's board against every way a run may not count on it (<see cref="DailyScenario"/>), on SQLite and
/// on PostgreSQL, whose stores keep the days' boards and a player's days each in their own SQL; and the operator's
/// decisions followed on it.</summary>
public sealed class DailyTests
{
    [Fact]
    public async Task TheDaysBoardHoldsTheDaysFairRunsAloneOnSqlite()
    {
        using var folder = new TempFolder();
        await using var host = await BoardHost.StartAsync(new ServerOptions { DataDir = folder.At("board"), Verifiers = 2, RunsPerMinute = 1000 });
        await DailyScenario.RunAsync(host, folder, ["--data", folder.At("board")]);
    }

    [PostgresFact]
    public async Task TheDaysBoardHoldsTheDaysFairRunsAloneOnPostgres()
    {
        using var folder = new TempFolder();
        await using var database = new PostgresTests.Database();
        await using var host = await BoardHost.StartAsync(new ServerOptions { Postgres = database.Connection, Verifiers = 2, RunsPerMinute = 1000 });
        await DailyScenario.RunAsync(host, folder, ["--postgres", database.Connection]);
    }
}
