using System.Data.Common;

namespace FormDash.Server;

/// <summary>The board's store: players (their names and the hashes of their tokens), submitted runs with their
/// recordings and verdicts, each player's best verified run, and unlocked achievements. The runs table is also the
/// queue of runs to verify: a verifier claims the oldest pending run for a lease, and only the holder of the lease
/// can give the verdict, so a run is judged once however many servers share the store and whichever of them dies.
/// Every value reaches SQL as a parameter. The two stores differ only in how they connect, in a column type and in
/// how a run is claimed.</summary>
public abstract partial class BoardStore : IAsyncDisposable
{
    /// <summary>Opens a connection to the store.</summary>
    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken cancel);

    /// <summary>The column type of a recording's bytes.</summary>
    protected abstract string BlobType { get; }

    /// <summary>The statement that claims the oldest pending run whose lease is free and whose player has no older run
    /// pending (a player's runs are verified one at a time, in the order they were sent, so the chain of their sessions
    /// is checked in the order it was played): it sets the lease and answers the run's id, player, claimed score,
    /// recording, packing, submission time, attempts and whether a score was claimed.</summary>
    protected abstract string ClaimSql { get; }

    /// <summary>Runs <paramref name="migrate"/> so that only one server migrates at a time.</summary>
    protected virtual Task Exclusively(DbConnection connection, Func<Task> migrate, CancellationToken cancel) => migrate();

    /// <summary>What a store that is the only one on its database does at start (leases of a server that died are
    /// its own).</summary>
    protected virtual bool OwnsItsRuns => false;

    /// <summary>Makes the tables when they are missing.</summary>
    public async Task MigrateAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await Exclusively(connection, async () =>
        {
            string[] statements =
            [
                """
                CREATE TABLE IF NOT EXISTS players (
                  id TEXT PRIMARY KEY, name TEXT NOT NULL, token_hash TEXT NOT NULL UNIQUE, created_ms BIGINT NOT NULL)
                """,
                $"""
                CREATE TABLE IF NOT EXISTS runs (
                  id TEXT PRIMARY KEY, player_id TEXT NOT NULL REFERENCES players(id), score BIGINT NOT NULL,
                  recording {BlobType} NOT NULL, packed INTEGER NOT NULL, submitted_ms BIGINT NOT NULL,
                  state TEXT NOT NULL, reason TEXT, bot INTEGER NOT NULL DEFAULT 0, verified_ms BIGINT, verified_by TEXT,
                  lease_owner TEXT, lease_until_ms BIGINT, attempts INTEGER NOT NULL DEFAULT 0)
                """,
                "CREATE INDEX IF NOT EXISTS runs_pending ON runs (state, submitted_ms)",
                "CREATE INDEX IF NOT EXISTS runs_by_player ON runs (player_id, submitted_ms)",
                """
                CREATE TABLE IF NOT EXISTS best (
                  player_id TEXT PRIMARY KEY REFERENCES players(id), score BIGINT NOT NULL, submitted_ms BIGINT NOT NULL,
                  verified_ms BIGINT NOT NULL, run_id TEXT NOT NULL, bot INTEGER NOT NULL)
                """,
                "CREATE INDEX IF NOT EXISTS best_order ON best (score DESC, submitted_ms, player_id)",
                """
                CREATE TABLE IF NOT EXISTS achievements (
                  player_id TEXT NOT NULL REFERENCES players(id), achievement_id TEXT NOT NULL, unlocked_ms BIGINT NOT NULL,
                  PRIMARY KEY (player_id, achievement_id))
                """,
            ];
            foreach (var sql in statements) await ExecuteAsync(connection, sql, cancel);
            await MigrateSessionsAsync(connection, cancel);
            if (OwnsItsRuns)
                await ExecuteAsync(connection, "UPDATE runs SET lease_owner = NULL, lease_until_ms = NULL WHERE state = 'pending'", cancel);
        }, cancel);
    }

    /// <summary>Whether the store answers.</summary>
    public async Task<bool> IsReadyAsync(CancellationToken cancel = default)
    {
        try
        {
            await using var connection = await OpenAsync(cancel);
            await using var command = Command(connection, "SELECT 1");
            await command.ExecuteScalarAsync(cancel);
            return true;
        }
        catch (DbException)
        {
            return false;
        }
    }

    public async Task AddPlayerAsync(string id, string name, string tokenHash, long nowMs, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, "INSERT INTO players (id, name, token_hash, created_ms) VALUES (@id, @name, @hash, @now)",
            ("id", id), ("name", name), ("hash", tokenHash), ("now", nowMs));
        await command.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>The player whose token has <paramref name="tokenHash"/>, or null.</summary>
    public async Task<(string Id, string Name)?> PlayerByTokenAsync(string tokenHash, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, "SELECT id, name FROM players WHERE token_hash = @hash", ("hash", tokenHash));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel)) return null;
        return (reader.GetString(0), reader.GetString(1));
    }

    /// <summary>Gives the player a new token: the old one is refused from now on.</summary>
    public async Task RotateTokenAsync(string playerId, string tokenHash, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, "UPDATE players SET token_hash = @hash WHERE id = @id", ("hash", tokenHash), ("id", playerId));
        await command.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>Runs the player submitted after <paramref name="sinceMs"/>.</summary>
    public async Task<long> RunsSinceAsync(string playerId, long sinceMs, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, "SELECT COUNT(*) FROM runs WHERE player_id = @player AND submitted_ms > @since",
            ("player", playerId), ("since", sinceMs));
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel));
    }

    public async Task AddRunAsync(string id, string playerId, long score, byte[] recording, bool packed, long nowMs, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection,
            "INSERT INTO runs (id, player_id, score, recording, packed, submitted_ms, state) VALUES (@id, @player, @score, @recording, @packed, @now, 'pending')",
            ("id", id), ("player", playerId), ("score", score), ("recording", recording), ("packed", packed ? 1 : 0), ("now", nowMs));
        await command.ExecuteNonQueryAsync(cancel);
    }

    public async Task<RunState?> RunAsync(string id, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, "SELECT state, score, reason, bot, player_id, session FROM runs WHERE id = @id", ("id", id));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel)) return null;
        return new RunState(reader.GetString(0), reader.GetInt64(1), reader.IsDBNull(2) ? null : reader.GetString(2), reader.GetInt32(3) != 0, reader.GetString(4),
            reader.IsDBNull(5) ? null : reader.GetInt64(5));
    }

    /// <summary>Claims the oldest pending run whose lease is free (none held, or held past its time) for
    /// <paramref name="owner"/> until <paramref name="untilMs"/>; null when there is none.</summary>
    public async Task<RunClaim?> ClaimAsync(string owner, long nowMs, long untilMs, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, ClaimSql, ("owner", owner), ("now", nowMs), ("until", untilMs));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel)) return null;
        return new RunClaim(reader.GetString(0), reader.GetString(1), reader.GetInt64(2), (byte[])reader.GetValue(3), reader.GetInt32(4) != 0,
            reader.GetInt64(5), reader.GetInt32(6), reader.GetInt32(7) != 0);
    }

    /// <summary>Lets go of a claimed run without a verdict: another verifier takes it at once. A claim that was not
    /// tried (the server is stopping) is not counted as an attempt.</summary>
    public async Task ReleaseAsync(string runId, string owner, bool countAttempt, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection,
            "UPDATE runs SET lease_owner = NULL, lease_until_ms = NULL, attempts = attempts - @undo WHERE id = @id AND lease_owner = @owner AND state = 'pending'",
            ("id", runId), ("owner", owner), ("undo", countAttempt ? 0 : 1));
        await command.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>The best <paramref name="top"/> players, best first; equal scores in the order they were reached.</summary>
    public async Task<List<BoardEntry>> LeaderboardAsync(int top, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection,
            """
            SELECT b.player_id, p.name, b.score, b.verified_ms, b.bot FROM best b JOIN players p ON p.id = b.player_id
            ORDER BY b.score DESC, b.submitted_ms, b.player_id LIMIT @top
            """, ("top", top));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var entries = new List<BoardEntry>();
        while (await reader.ReadAsync(cancel))
            entries.Add(new BoardEntry(entries.Count + 1, reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3), reader.GetInt32(4) != 0));
        return entries;
    }

    /// <summary>A player's name, best verified run and its rank, and unlocked achievements; null for no such player.</summary>
    public async Task<PlayerStanding?> PlayerAsync(string id, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        string name;
        await using (var command = Command(connection, "SELECT name FROM players WHERE id = @id", ("id", id)))
        {
            if (await command.ExecuteScalarAsync(cancel) is not string found) return null;
            name = found;
        }
        BoardEntry? best = null;
        await using (var command = Command(connection,
            """
            SELECT b.score, b.verified_ms, b.bot,
              (SELECT COUNT(*) FROM best o WHERE o.score > b.score OR (o.score = b.score AND (o.submitted_ms < b.submitted_ms
                OR (o.submitted_ms = b.submitted_ms AND o.player_id < b.player_id)))) AS ahead
            FROM best b WHERE b.player_id = @id
            """, ("id", id)))
        {
            await using var reader = await command.ExecuteReaderAsync(cancel);
            if (await reader.ReadAsync(cancel))
                best = new BoardEntry((int)reader.GetInt64(3) + 1, id, name, reader.GetInt64(0), reader.GetInt64(1), reader.GetInt32(2) != 0);
        }
        var unlocked = new List<(string Id, long Ms)>();
        await using (var command = Command(connection,
            "SELECT achievement_id, unlocked_ms FROM achievements WHERE player_id = @id ORDER BY unlocked_ms, achievement_id", ("id", id)))
        {
            await using var reader = await command.ExecuteReaderAsync(cancel);
            while (await reader.ReadAsync(cancel)) unlocked.Add((reader.GetString(0), reader.GetInt64(1)));
        }
        return new PlayerStanding(id, name, best, unlocked);
    }

    /// <summary>Notes an unlocked achievement; an achievement unlocked before keeps its first date.</summary>
    public async Task UnlockAsync(string playerId, string achievementId, long nowMs, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection,
            "INSERT INTO achievements (player_id, achievement_id, unlocked_ms) VALUES (@player, @achievement, @now) ON CONFLICT DO NOTHING",
            ("player", playerId), ("achievement", achievementId), ("now", nowMs));
        await command.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>Counts of runs by state (for the tests and the log).</summary>
    public async Task<Dictionary<string, long>> RunCountsAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, "SELECT state, COUNT(*) FROM runs GROUP BY state");
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var counts = new Dictionary<string, long>();
        while (await reader.ReadAsync(cancel)) counts[reader.GetString(0)] = reader.GetInt64(1);
        return counts;
    }

    protected static async Task ExecuteAsync(DbConnection connection, string sql, CancellationToken cancel)
    {
        await using var command = Command(connection, sql);
        await command.ExecuteNonQueryAsync(cancel);
    }

    protected static DbCommand Command(DbConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = "@" + name;
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }
        return command;
    }

    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
