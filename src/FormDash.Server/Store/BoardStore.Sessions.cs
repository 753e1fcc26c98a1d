using System.Data.Common;
using System.Security.Cryptography;

namespace FormDash.Server;

// Sessions: the board's key that signs tickets, the tickets handed out to each player, the runs as sessions (one
// submission each, never overlapping in time), and the chain of each player's sessions that a verdict extends.
public abstract partial class BoardStore
{
    /// <summary>Brings a board made before sessions up to them, in place and forward only: new columns and tables.</summary>
    private async Task MigrateSessionsAsync(DbConnection connection, CancellationToken cancel)
    {
        await ExecuteAsync(connection, "CREATE TABLE IF NOT EXISTS board_secrets (name TEXT PRIMARY KEY, value TEXT NOT NULL)", cancel);
        (string Table, string Column, string Type)[] columns =
        [
            ("players", "sessions_issued", "BIGINT NOT NULL DEFAULT 0"),
            ("players", "chain_end", "TEXT"),
            ("runs", "session", "BIGINT"),
            ("runs", "started_ms", "BIGINT"),
            ("runs", "game_ms", "BIGINT"),
            ("runs", "claimed", "INTEGER NOT NULL DEFAULT 1"),
            ("runs", "start_fingerprint", "TEXT"),
            ("runs", "end_fingerprint", "TEXT"),
            ("runs", "fresh", "INTEGER"),
            ("runs", "doubts", "TEXT"),
        ];
        foreach (var (table, column, type) in columns)
        {
            await using var has = Command(connection, ColumnCountSql, ("table", table), ("column", column));
            if (Convert.ToInt64(await has.ExecuteScalarAsync(cancel)) == 0)
                await ExecuteAsync(connection, $"ALTER TABLE {table} ADD COLUMN {column} {type}", cancel);
        }
        await ExecuteAsync(connection, "CREATE UNIQUE INDEX IF NOT EXISTS runs_session ON runs (player_id, session) WHERE session IS NOT NULL", cancel);
        // The key is made once, by whichever server starts first; every server reads the one that stands.
        await using (var key = Command(connection, "INSERT INTO board_secrets (name, value) VALUES ('ticket-key', @value) ON CONFLICT DO NOTHING",
            ("value", Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)))))
            await key.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>The key that signs the board's tickets: made at the store's first start, never shown.</summary>
    public async Task<byte[]> TicketKeyAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, "SELECT value FROM board_secrets WHERE name = 'ticket-key'");
        return Convert.FromBase64String((string)(await command.ExecuteScalarAsync(cancel))!);
    }

    /// <summary>Hands out up to <paramref name="count"/> new session numbers to the player, so that they hold at most
    /// <paramref name="mostAhead"/> beyond the last session they sent; answers them (none when the player holds enough).</summary>
    public async Task<List<long>> IssueSessionsAsync(string playerId, int count, int mostAhead, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        long issued, sent;
        await using (var read = Command(connection,
            "SELECT p.sessions_issued, COALESCE((SELECT MAX(r.session) FROM runs r WHERE r.player_id = p.id), 0) FROM players p WHERE p.id = @id",
            ("id", playerId)))
        {
            read.Transaction = transaction;
            await using var reader = await read.ExecuteReaderAsync(cancel);
            if (!await reader.ReadAsync(cancel)) return [];
            (issued, sent) = (reader.GetInt64(0), reader.GetInt64(1));
        }
        var n = (int)Math.Clamp(mostAhead - (issued - Math.Min(sent, issued)), 0, count);
        if (n == 0) return [];
        long last;
        await using (var take = Command(connection, "UPDATE players SET sessions_issued = sessions_issued + @n WHERE id = @id RETURNING sessions_issued",
            ("n", (long)n), ("id", playerId)))
        {
            take.Transaction = transaction;
            last = Convert.ToInt64(await take.ExecuteScalarAsync(cancel));
        }
        await transaction.CommitAsync(cancel);
        return Enumerable.Range(0, n).Select(i => last - n + 1 + i).ToList();
    }

    /// <summary>The run that holds <paramref name="playerId"/>'s session <paramref name="session"/>, or null.</summary>
    public async Task<string?> SessionRunAsync(string playerId, long session, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, "SELECT id FROM runs WHERE player_id = @player AND session = @session", ("player", playerId), ("session", session));
        return await command.ExecuteScalarAsync(cancel) as string;
    }

    /// <summary>Keeps a submitted session for verification, unless its session was sent before (by anyone:
    /// <see cref="SessionAdmission.SentBefore"/>, with that run), it overlaps in time another session of the
    /// player (<see cref="SessionAdmission.Overlaps"/>, with that session) or the player already submitted
    /// <paramref name="limit"/> runs after <paramref name="sinceMs"/> (<see cref="SessionAdmission.TooMany"/>), all
    /// checked under the player's lock, so submissions at the same moment cannot pass the limit together.</summary>
    public async Task<(SessionAdmission Admission, string? Other)> AddSessionAsync(string id, string playerId, long session, long? claim, long startedMs,
        long gameMs, long overlapSlackMs, byte[] recording, bool packed, long nowMs, long sinceMs, long limit, CancellationToken cancel = default,
        string? daily = null)
    {
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        // A write to the player's row takes it (and SQLite's whole file) until the commit: one admission at a time.
        await using (var take = Command(connection, "UPDATE players SET sessions_issued = sessions_issued WHERE id = @id", ("id", playerId)))
        {
            take.Transaction = transaction;
            await take.ExecuteNonQueryAsync(cancel);
        }
        await using (var sent = Command(connection, "SELECT id FROM runs WHERE player_id = @player AND session = @session", ("player", playerId), ("session", session)))
        {
            sent.Transaction = transaction;
            if (await sent.ExecuteScalarAsync(cancel) is string run) return (SessionAdmission.SentBefore, run);
        }
        await using (var count = Command(connection, "SELECT COUNT(*) FROM runs WHERE player_id = @player AND submitted_ms > @since",
            ("player", playerId), ("since", sinceMs)))
        {
            count.Transaction = transaction;
            if (Convert.ToInt64(await count.ExecuteScalarAsync(cancel)) >= limit) return (SessionAdmission.TooMany, null);
        }
        await using (var overlap = Command(connection,
            """
            SELECT session FROM runs WHERE player_id = @player AND session IS NOT NULL
              AND started_ms < @end - @slack AND started_ms + game_ms > @start + @slack
            ORDER BY session LIMIT 1
            """, ("player", playerId), ("start", startedMs), ("end", startedMs + gameMs), ("slack", overlapSlackMs)))
        {
            overlap.Transaction = transaction;
            if (await overlap.ExecuteScalarAsync(cancel) is { } other and not DBNull) return (SessionAdmission.Overlaps, Convert.ToString(other, System.Globalization.CultureInfo.InvariantCulture));
        }
        await using (var insert = Command(connection,
            """
            INSERT INTO runs (id, player_id, score, recording, packed, submitted_ms, state, session, started_ms, game_ms, claimed, daily)
            VALUES (@id, @player, @score, @recording, @packed, @now, 'pending', @session, @started, @game, @claimed, @daily)
            """,
            ("id", id), ("player", playerId), ("score", claim ?? 0), ("recording", recording), ("packed", packed ? 1 : 0), ("now", nowMs),
            ("session", session), ("started", startedMs), ("game", gameMs), ("claimed", claim is null ? 0 : 1), ("daily", daily)))
        {
            insert.Transaction = transaction;
            await insert.ExecuteNonQueryAsync(cancel);
        }
        await transaction.CommitAsync(cancel);
        return (SessionAdmission.Kept, null);
    }

    /// <summary>Gives a claimed run its verdict. A run that was replayed to its end is then judged against the
    /// player's chain: it continues it when it starts from a fresh start or from the chain's end, and then its end
    /// is the chain's end; it is <c>held</c> when its input is in doubt, <c>unchained</c> when it does not continue the
    /// chain, else <c>verified</c>, and only a verified run raises the player's best. Answers the state given, or null
    /// when the lease is no longer <paramref name="owner"/>'s (it ran out and another verifier took the run): nothing
    /// changes then.</summary>
    public async Task<string?> CompleteAsync(RunClaim run, string owner, RunVerdict verdict, long nowMs, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        var state = RunStates.Rejected;
        var reason = verdict.Reason;
        if (verdict.Replayed)
        {
            string? chainEnd;
            await using (var take = Command(connection, "UPDATE players SET chain_end = chain_end WHERE id = @id RETURNING chain_end", ("id", run.PlayerId)))
            {
                take.Transaction = transaction;
                chainEnd = await take.ExecuteScalarAsync(cancel) as string;
            }
            var continues = verdict.StartFresh || (chainEnd is not null && verdict.StartFingerprint == chainEnd);
            // The streak a session starts from is made of the player's earlier sessions of the run of the day.
            var strange = continues ? await DaysNotOnBoardAsync(connection, transaction, run.PlayerId, verdict.StreakDays, cancel) : [];
            continues &= strange.Count == 0;
            state = !continues ? RunStates.Unchained : verdict.Doubts is not null ? RunStates.Held : RunStates.Verified;
            reason = !continues
                ? RunStates.UnchainedReason + (strange.Count > 0 ? "; its streak holds days of the run of the day the board has no session of: " + string.Join(", ", strange.Take(5)) : "")
                  + (verdict.Doubts is { } d ? "; and its input is in doubt: " + d : "")
                : verdict.Doubts;
            if (continues)
            {
                await using var chain = Command(connection, "UPDATE players SET chain_end = @end WHERE id = @id", ("end", verdict.EndFingerprint), ("id", run.PlayerId));
                chain.Transaction = transaction;
                await chain.ExecuteNonQueryAsync(cancel);
            }
        }
        await using (var update = Command(connection,
            """
            UPDATE runs SET state = @state, reason = @reason, bot = @bot, verified_ms = @now, verified_by = @owner, score = @score,
              start_fingerprint = @start, end_fingerprint = @end, fresh = @fresh, doubts = @doubts, lease_owner = NULL, lease_until_ms = NULL,
              daily_score = @daily
            WHERE id = @id AND lease_owner = @owner AND state = 'pending'
            """,
            ("state", state), ("reason", reason), ("bot", verdict.Bot ? 1 : 0), ("now", nowMs), ("owner", owner), ("id", run.Id),
            ("daily", verdict.Daily is not null ? verdict.DailyScore : null),
            ("score", verdict.Score ?? run.Score), ("start", verdict.StartFingerprint), ("end", verdict.EndFingerprint),
            ("fresh", verdict.Replayed ? verdict.StartFresh ? 1 : 0 : null), ("doubts", verdict.Doubts)))
        {
            update.Transaction = transaction;
            if (await update.ExecuteNonQueryAsync(cancel) != 1)
            {
                await transaction.RollbackAsync(cancel);
                return null;
            }
        }
        if (state == RunStates.Verified && verdict.Score is long score)
        {
            await using var best = Command(connection,
                """
                INSERT INTO best (player_id, score, submitted_ms, verified_ms, run_id, bot) VALUES (@player, @score, @submitted, @now, @run, @bot)
                ON CONFLICT (player_id) DO UPDATE SET score = excluded.score, submitted_ms = excluded.submitted_ms,
                  verified_ms = excluded.verified_ms, run_id = excluded.run_id, bot = excluded.bot
                WHERE excluded.score > best.score OR (excluded.score = best.score AND excluded.submitted_ms < best.submitted_ms)
                """,
                ("player", run.PlayerId), ("score", score), ("submitted", run.SubmittedMs), ("now", nowMs), ("run", run.Id), ("bot", verdict.Bot ? 1 : 0));
            best.Transaction = transaction;
            await best.ExecuteNonQueryAsync(cancel);
        }
        if (state == RunStates.Verified && verdict.Daily is { } day && verdict.DailyScore is long dailyScore)
            await RaiseDailyBestAsync(connection, transaction, run, day, dailyScore, verdict.Bot, nowMs, cancel);
        await transaction.CommitAsync(cancel);
        return state;
    }
}
