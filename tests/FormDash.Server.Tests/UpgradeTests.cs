using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace FormDash.Server.Tests;

/// <summary>A board kept by the last release, before sessions and name keys, upgraded in place at the first start of
/// this server (forward only, on either store, and a second start changes nothing): its players, runs, best and
/// achievements stay; the first of two look-alike names keeps the key, so no new player can take one like it; the
/// players can take tickets; a run left pending is claimed and judged.</summary>
public sealed class UpgradeTests
{
    /// <summary>The tables as the last release made them, with a board in them.</summary>
    private static string[] LastRelease(string blob) =>
    [
        "CREATE TABLE players (id TEXT PRIMARY KEY, name TEXT NOT NULL, token_hash TEXT NOT NULL UNIQUE, created_ms BIGINT NOT NULL)",
        $"""
        CREATE TABLE runs (
          id TEXT PRIMARY KEY, player_id TEXT NOT NULL REFERENCES players(id), score BIGINT NOT NULL,
          recording {blob} NOT NULL, packed INTEGER NOT NULL, submitted_ms BIGINT NOT NULL,
          state TEXT NOT NULL, reason TEXT, bot INTEGER NOT NULL DEFAULT 0, verified_ms BIGINT, verified_by TEXT,
          lease_owner TEXT, lease_until_ms BIGINT, attempts INTEGER NOT NULL DEFAULT 0)
        """,
        "CREATE INDEX runs_pending ON runs (state, submitted_ms)",
        "CREATE INDEX runs_by_player ON runs (player_id, submitted_ms)",
        """
        CREATE TABLE best (
          player_id TEXT PRIMARY KEY REFERENCES players(id), score BIGINT NOT NULL, submitted_ms BIGINT NOT NULL,
          verified_ms BIGINT NOT NULL, run_id TEXT NOT NULL, bot INTEGER NOT NULL)
        """,
        "CREATE INDEX best_order ON best (score DESC, submitted_ms, player_id)",
        """
        CREATE TABLE achievements (
          player_id TEXT NOT NULL REFERENCES players(id), achievement_id TEXT NOT NULL, unlocked_ms BIGINT NOT NULL,
          PRIMARY KEY (player_id, achievement_id))
        """,
        "INSERT INTO players (id, name, token_hash, created_ms) VALUES ('p1', 'alice', 'hash1', 1000), ('p2', 'ALICE', 'hash2', 2000)",
        "INSERT INTO runs (id, player_id, score, recording, packed, submitted_ms, state, verified_ms, verified_by) VALUES ('r1', 'p1', 500, X'01', 0, 1500, 'verified', 1600, 'old')",
        "INSERT INTO runs (id, player_id, score, recording, packed, submitted_ms, state) VALUES ('r2', 'p2', 700, X'01', 0, 2500, 'pending')",
        "INSERT INTO best (player_id, score, submitted_ms, verified_ms, run_id, bot) VALUES ('p1', 500, 1500, 1600, 'r1', 0)",
        $"INSERT INTO achievements (player_id, achievement_id, unlocked_ms) VALUES ('p1', '{FormDash.Game.GameServiceIds.achievement_on_a_roll}', 1700)",
    ];

    [Fact]
    public async Task ASqliteBoardOfTheLastReleaseIsUpgradedInPlace()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.At("board"), SqliteBoardStore.FileName);
        Directory.CreateDirectory(folder.At("board"));
        await using (var db = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            await db.OpenAsync();
            await ExecuteAsync(db, LastRelease("BLOB"));
        }
        await UpgradeAsync(() => new SqliteBoardStore(folder.At("board")));
    }

    [PostgresFact]
    public async Task APostgresBoardOfTheLastReleaseIsUpgradedInPlace()
    {
        await using var database = new PostgresTests.Database();
        await using (var db = new NpgsqlConnection(database.Connection))
        {
            await db.OpenAsync();
            await ExecuteAsync(db, LastRelease("BYTEA").Select(s => s.Replace("X'01'", "'\\x01'::bytea")).ToArray());
        }
        await UpgradeAsync(() => new PostgresBoardStore(database.Connection));
    }

    private static async Task ExecuteAsync(DbConnection db, string[] statements)
    {
        foreach (var sql in statements)
        {
            await using var command = db.CreateCommand();
            command.CommandText = sql;
            await command.ExecuteNonQueryAsync();
        }
    }

    private static async Task UpgradeAsync(Func<BoardStore> open)
    {
        byte[] key;
        await using (var first = open())
        {
            await first.MigrateAsync();
            key = await first.TicketKeyAsync();
        }
        await using var store = open();
        await store.MigrateAsync();
        Assert.Equal(key, await store.TicketKeyAsync());

        // What the board held stays.
        var entry = Assert.Single(await store.LeaderboardAsync(10));
        Assert.Equal(("p1", "alice", 500L), (entry.PlayerId, entry.Name, entry.Score));
        Assert.Equal("ALICE", (await store.PlayerByTokenAsync("hash2"))?.Name);
        Assert.Single((await store.PlayerAsync("p1"))!.Achievements);
        Assert.Equal(new RunState("verified", 500, null, false, "p1"), await store.RunAsync("r1"));

        // The first of the look-alikes keeps the name's key: a new player cannot take one like it, another name goes in.
        Assert.False(await store.AddPlayerAsync("p3", "Alice", PlayerNames.Key("Alice"), "hash3", 3000));
        Assert.True(await store.AddPlayerAsync("p4", "Bob", PlayerNames.Key("Bob"), "hash4", 3000));

        // The players take tickets from the first session on; the run left pending is claimed (its score claimed) and
        // judged, and a fresh start begins its player's chain.
        Assert.Equal([1L, 2L], await store.IssueSessionsAsync("p2", 2, BoardServer.MaxTicketsAhead));
        var claim = await store.ClaimAsync("v/1", TimeSpan.FromMinutes(1), VerificationWorker.MaxAttempts);
        Assert.Equal(("r2", true, 1), (claim!.Id, claim.Claimed, claim.Attempts));
        Assert.Equal(RunStates.Verified, await store.CompleteAsync(claim, "v/1", new RunVerdict(true, null, false, 700, "fresh", StartFresh: true, "end"), 4000));
        Assert.Equal(["ALICE", "alice"], (await store.LeaderboardAsync(10)).Select(e => e.Name));
    }
}
