namespace FormDash.Server.Tests;

/// <summary>The board's promise against every attack on it (<see cref="ProofScenario"/>), on SQLite and on PostgreSQL,
/// whose stores admit sessions, check their overlaps and extend the chain each in their own SQL.</summary>
public sealed class ProofTests
{
    [Fact]
    public async Task EveryAttackOnTheBoardsPromiseFailsOnSqlite()
    {
        using var folder = new TempFolder();
        await using var host = await BoardHost.StartAsync(new ServerOptions { DataDir = folder.At("board"), Verifiers = 2, RunsPerMinute = 1000 });
        await ProofScenario.RunAsync(host, folder);
    }

    [PostgresFact]
    public async Task EveryAttackOnTheBoardsPromiseFailsOnPostgres()
    {
        using var folder = new TempFolder();
        await using var database = new PostgresTests.Database();
        await using var host = await BoardHost.StartAsync(new ServerOptions { Postgres = database.Connection, Verifiers = 2, RunsPerMinute = 1000 });
        await ProofScenario.RunAsync(host, folder);
    }
}
