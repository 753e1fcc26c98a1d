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

    /// <summary>The database's clock in Unix milliseconds, as an SQL expression: leases are timed by it, so servers
    /// whose clocks differ still agree on when a lease ran out.</summary>
    protected abstract string NowSql { get; }

    /// <summary>What the claim's choice of a run ends with (a row lock that skips rows other claims hold).</summary>
    protected virtual string ClaimLock => "";

    /// <summary>Runs before a claim, in its transaction: what makes claims of several servers take turns, so that two
    /// never see the same player free.</summary>
    protected virtual Task BeforeClaimAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel) => Task.CompletedTask;

    /// <summary>The statement that holds a player's row for the rest of a transaction (null: the store's writes take
    /// turns anyway).</summary>
    protected virtual string? LockPlayerSql => null;

    /// <summary>How many of a table's columns have the name (0 or 1).</summary>
    protected abstract string ColumnCountSql { get; }

    /// <summary>Runs <paramref name="migrate"/> so that only one server migrates at a time.</summary>
    protected virtual Task Exclusively(DbConnection connection, Func<Task> migrate, CancellationToken cancel) => migrate();

    /// <summary>What a store that is the only one on its database does at start (leases of a server that died are
    /// its own).</summary>
    protected virtual bool OwnsItsRuns => false;

    /// <summary>Makes the tables when they are missing. A server that is the only one on its store (SQLite) also
    /// frees the leases a server that died left; an admin command (<paramref name="server"/> false), which runs
    /// beside the servers, leaves them.</summary>
    public async Task MigrateAsync(bool server = true, CancellationToken cancel = default)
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
            await MigrateNameKeysAsync(connection, cancel);
            await MigrateDailyAsync(connection, cancel);
            await MigrateOperatorAsync(connection, cancel);
            if (OwnsItsRuns && server)
                await ExecuteAsync(connection, "UPDATE runs SET lease_owner = NULL, lease_until_ms = NULL WHERE state = 'pending'", cancel);
        }, cancel);
    }

    /// <summary>Players registered before names had keys get theirs, the first of each look-alike group keeping it
    /// (the others keep their names, and no new player can take one like them).</summary>
    private async Task MigrateNameKeysAsync(DbConnection connection, CancellationToken cancel)
    {
        await using (var count = Command(connection, ColumnCountSql, ("table", "players"), ("column", "name_key")))
            if (Convert.ToInt64(await count.ExecuteScalarAsync(cancel)) == 0)
                await ExecuteAsync(connection, "ALTER TABLE players ADD COLUMN name_key TEXT", cancel);
        var unkeyed = new List<(string Id, string Name)>();
        await using (var read = Command(connection, "SELECT id, name FROM players WHERE name_key IS NULL ORDER BY created_ms, id"))
        await using (var reader = await read.ExecuteReaderAsync(cancel))
            while (await reader.ReadAsync(cancel)) unkeyed.Add((reader.GetString(0), reader.GetString(1)));
        if (unkeyed.Count > 0)
        {
            var taken = new HashSet<string>(StringComparer.Ordinal);
            await using (var keys = Command(connection, "SELECT name_key FROM players WHERE name_key IS NOT NULL"))
            await using (var reader = await keys.ExecuteReaderAsync(cancel))
                while (await reader.ReadAsync(cancel)) taken.Add(reader.GetString(0));
            foreach (var (id, name) in unkeyed)
            {
                var key = PlayerNames.Key(name);
                if (!taken.Add(key)) continue;
                await using var update = Command(connection, "UPDATE players SET name_key = @key WHERE id = @id", ("key", key), ("id", id));
                await update.ExecuteNonQueryAsync(cancel);
            }
        }
        await ExecuteAsync(connection, "CREATE UNIQUE INDEX IF NOT EXISTS players_name_key ON players (name_key)", cancel);
    }

    /// <summary>Whether the store answers (within <paramref name="cancel"/>).</summary>
    public async Task<bool> IsReadyAsync(CancellationToken cancel = default)
    {
        try
        {
            await using var connection = await OpenAsync(cancel);
            await using var command = Command(connection, "SELECT 1");
            await command.ExecuteScalarAsync(cancel);
            return true;
        }
        catch (Exception e) when (e is DbException or OperationCanceledException or TimeoutException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Registers a player under <paramref name="name"/>, whose look-alike key is <paramref name="nameKey"/>;
    /// false when another player's name has that key.</summary>
    public async Task<bool> AddPlayerAsync(string id, string name, string nameKey, string tokenHash, long nowMs, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection,
            "INSERT INTO players (id, name, name_key, token_hash, created_ms) VALUES (@id, @name, @key, @hash, @now) ON CONFLICT DO NOTHING",
            ("id", id), ("name", name), ("key", nameKey), ("hash", tokenHash), ("now", nowMs));
        return await command.ExecuteNonQueryAsync(cancel) == 1;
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

    /// <summary>Adds a submitted run unless the player already submitted <paramref name="limit"/> runs after
    /// <paramref name="sinceMs"/>: the count and the addition are one step, so submissions at the same moment cannot
    /// pass the limit together. False when the limit is reached.</summary>
    public async Task<bool> TryAddRunAsync(string id, string playerId, long score, byte[] recording, bool packed, long nowMs, long sinceMs, long limit,
        CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        if (LockPlayerSql is { } lockPlayer)
        {
            await using var hold = Command(connection, lockPlayer, ("player", playerId));
            hold.Transaction = transaction;
            await hold.ExecuteNonQueryAsync(cancel);
        }
        int added;
        await using (var command = Command(connection,
            """
            INSERT INTO runs (id, player_id, score, recording, packed, submitted_ms, state)
            SELECT @id, @player, @score, @recording, @packed, @now, 'pending'
            WHERE (SELECT COUNT(*) FROM runs WHERE player_id = @player AND submitted_ms > @since) < @limit
            """,
            ("id", id), ("player", playerId), ("score", score), ("recording", recording), ("packed", packed ? 1 : 0), ("now", nowMs),
            ("since", sinceMs), ("limit", limit)))
        {
            command.Transaction = transaction;
            added = await command.ExecuteNonQueryAsync(cancel);
        }
        await transaction.CommitAsync(cancel);
        return added == 1;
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

    /// <summary>Claims the oldest pending run whose lease is free (none held, or held past its time by the
    /// database's clock) and that was claimed fewer than <paramref name="maxAttempts"/> times, of a player none of whose
    /// runs is being verified, for <paramref name="owner"/> for <paramref name="lease"/>; null when there is none.</summary>
    public async Task<RunClaim?> ClaimAsync(string owner, TimeSpan lease, int maxAttempts, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        await BeforeClaimAsync(connection, transaction, cancel);
        RunClaim? claim = null;
        await using (var command = Command(connection,
            $"""
            UPDATE runs SET lease_owner = @owner, lease_until_ms = {NowSql} + @lease, attempts = attempts + 1
            WHERE id = (SELECT r.id FROM runs r
                        WHERE r.state = 'pending' AND r.attempts < @max AND (r.lease_until_ms IS NULL OR r.lease_until_ms < {NowSql})
                          AND NOT EXISTS (SELECT 1 FROM runs o WHERE o.player_id = r.player_id AND o.state = 'pending'
                                            AND (o.lease_until_ms >= {NowSql}
                                                 OR o.submitted_ms < r.submitted_ms OR (o.submitted_ms = r.submitted_ms AND o.id < r.id)))
                        ORDER BY r.submitted_ms, r.id LIMIT 1{ClaimLock})
            RETURNING id, player_id, score, recording, packed, submitted_ms, attempts, claimed
            """,
            ("owner", owner), ("lease", (long)lease.TotalMilliseconds), ("max", maxAttempts)))
        {
            command.Transaction = transaction;
            await using var reader = await command.ExecuteReaderAsync(cancel);
            if (await reader.ReadAsync(cancel))
                claim = new RunClaim(reader.GetString(0), reader.GetString(1), reader.GetInt64(2), (byte[])reader.GetValue(3), reader.GetInt32(4) != 0,
                    reader.GetInt64(5), reader.GetInt32(6), reader.GetInt32(7) != 0);
        }
        await transaction.CommitAsync(cancel);
        return claim;
    }

    /// <summary>Rejects, with <paramref name="reason"/>, the pending runs claimed <paramref name="maxAttempts"/> times
    /// whose last lease ran out without a verdict (the servers that took them failed or died each time); answers how
    /// many.</summary>
    public async Task<int> RejectExhaustedAsync(int maxAttempts, string reason, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection,
            $"""
            UPDATE runs SET state = 'rejected', reason = @reason, verified_ms = {NowSql}, lease_owner = NULL, lease_until_ms = NULL
            WHERE state = 'pending' AND attempts >= @max AND (lease_until_ms IS NULL OR lease_until_ms < {NowSql})
            """,
            ("reason", reason), ("max", maxAttempts));
        return await command.ExecuteNonQueryAsync(cancel);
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

    /// <summary>Lets go of the recordings the board no longer needs: those of runs rejected before
    /// <paramref name="rejectedBeforeMs"/>, and of a player's verified, unchained or rejected runs past their
    /// <paramref name="keepPerPlayer"/> newest (the run of a player's best is always kept, and of their best of each day,
    /// which a board of that day offers to watch, and so is a held run's, which waits for its review). The runs stay, with their verdicts. Answers how many recordings went.</summary>
    public async Task<int> DropRecordingsAsync(long rejectedBeforeMs, int keepPerPlayer, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        var dropped = 0;
        await using (var old = Command(connection,
            "UPDATE runs SET recording = @empty WHERE state = 'rejected' AND verified_ms < @before AND length(recording) > 0",
            ("empty", Array.Empty<byte>()), ("before", rejectedBeforeMs)))
            dropped += await old.ExecuteNonQueryAsync(cancel);
        await using (var many = Command(connection,
            """
            UPDATE runs SET recording = @empty
            WHERE length(recording) > 0 AND id NOT IN (SELECT run_id FROM best) AND id NOT IN (SELECT run_id FROM daily_best)
              AND id IN (SELECT id FROM (SELECT id, ROW_NUMBER() OVER (PARTITION BY player_id ORDER BY submitted_ms DESC, id DESC) AS n
                                         FROM runs WHERE state IN ('verified', 'unchained', 'rejected')) AS ranked
                         WHERE n > @keep)
            """,
            ("empty", Array.Empty<byte>()), ("keep", keepPerPlayer)))
            dropped += await many.ExecuteNonQueryAsync(cancel);
        return dropped;
    }

    /// <summary>The best <paramref name="top"/> players, best first; equal scores in the order they were reached;
    /// banned players are not on it.</summary>
    public async Task<List<BoardEntry>> LeaderboardAsync(int top, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection,
            $"""
            SELECT b.player_id, p.name, b.score, b.verified_ms, b.bot, b.run_id FROM best b JOIN players p ON p.id = b.player_id
            WHERE {NotBanned("b.player_id")}
            ORDER BY b.score DESC, b.submitted_ms, b.player_id LIMIT @top
            """, ("top", top));
        return await EntriesAsync(command, cancel);
    }

    /// <summary>A board's lines, ranked in the order read, from a query of player, name, score, verification time, bot
    /// and run.</summary>
    private static async Task<List<BoardEntry>> EntriesAsync(DbCommand command, CancellationToken cancel)
    {
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var entries = new List<BoardEntry>();
        while (await reader.ReadAsync(cancel))
            entries.Add(new BoardEntry(entries.Count + 1, reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3), reader.GetInt32(4) != 0)
            {
                RunId = reader.GetString(5),
            });
        return entries;
    }

    /// <summary>A player's name, best verified run and its rank (none while they are banned; banned players do not
    /// count for the ranks of others), and unlocked achievements; null for no such player.</summary>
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
            $"""
            SELECT b.score, b.verified_ms, b.bot,
              (SELECT COUNT(*) FROM best o WHERE (o.score > b.score OR (o.score = b.score AND (o.submitted_ms < b.submitted_ms
                OR (o.submitted_ms = b.submitted_ms AND o.player_id < b.player_id)))) AND {NotBanned("o.player_id")}) AS ahead, b.run_id
            FROM best b WHERE b.player_id = @id AND {NotBanned("b.player_id")}
            """, ("id", id)))
        {
            await using var reader = await command.ExecuteReaderAsync(cancel);
            if (await reader.ReadAsync(cancel))
                best = new BoardEntry((int)reader.GetInt64(3) + 1, id, name, reader.GetInt64(0), reader.GetInt64(1), reader.GetInt32(2) != 0) { RunId = reader.GetString(4) };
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
