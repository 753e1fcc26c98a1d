using System.Data.Common;

namespace FormDash.Server;

// What an operator does to the board (the admin commands): bans, decisions on runs (approved or rejected on review,
// removed), a player's best worked out again from their verified runs, runs judged again, and the log of who did what.
// Each change is one transaction that takes the player's row first, as a verdict does, so a verifier's verdict on the
// same player waits for it or comes before it.
public abstract partial class BoardStore
{
    /// <summary>The column type of a key the database numbers itself, in order.</summary>
    protected abstract string SerialKey { get; }

    /// <summary>The reason a removed run gives its player.</summary>
    public const string RemovedReason = "removed by the board's operator";

    /// <summary>The start of the reason a run rejected on review gives its player.</summary>
    public const string RejectedOnReview = "rejected on review";

    /// <summary>The tables of the operator's work: made at every start (of a server or an admin command), never
    /// changed in place.</summary>
    private async Task MigrateOperatorAsync(DbConnection connection, CancellationToken cancel)
    {
        string[] statements =
        [
            """
            CREATE TABLE IF NOT EXISTS banned_players (
              player_id TEXT PRIMARY KEY REFERENCES players(id), reason TEXT, banned_by TEXT NOT NULL, banned_ms BIGINT NOT NULL)
            """,
            """
            CREATE TABLE IF NOT EXISTS run_decisions (
              run_id TEXT PRIMARY KEY REFERENCES runs(id), decision TEXT NOT NULL, reason TEXT, prior_state TEXT NOT NULL,
              decided_by TEXT NOT NULL, decided_ms BIGINT NOT NULL)
            """,
            $"CREATE TABLE IF NOT EXISTS operator_log (id {SerialKey}, at_ms BIGINT NOT NULL, operator TEXT NOT NULL, action TEXT NOT NULL)",
        ];
        foreach (var sql in statements) await ExecuteAsync(connection, sql, cancel);
        // Whether a run continued its player's chain when it was first judged: kept when a run is judged again, since
        // its state may change then (and a later judging must not take a rejection for a break of the chain).
        await using var has = Command(connection, ColumnCountSql, ("table", "runs"), ("column", "chained"));
        if (Convert.ToInt64(await has.ExecuteScalarAsync(cancel)) == 0) await ExecuteAsync(connection, "ALTER TABLE runs ADD COLUMN chained INTEGER", cancel);
    }

    /// <summary>The SQL condition that a player (the column <paramref name="playerColumn"/>) is not banned.</summary>
    protected static string NotBanned(string playerColumn) => $"NOT EXISTS (SELECT 1 FROM banned_players x WHERE x.player_id = {playerColumn})";

    /// <summary>Every player with their standing for the operator, in the order they registered.</summary>
    public async Task<List<PlayerRecord>> PlayersAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection,
            """
            SELECT p.id, p.name, p.created_ms, b.score, (SELECT COUNT(*) FROM runs r WHERE r.player_id = p.id), x.player_id, x.reason
            FROM players p LEFT JOIN best b ON b.player_id = p.id LEFT JOIN banned_players x ON x.player_id = p.id
            ORDER BY p.created_ms, p.id
            """);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var players = new List<PlayerRecord>();
        while (await reader.ReadAsync(cancel))
            players.Add(new PlayerRecord(reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.IsDBNull(3) ? null : reader.GetInt64(3),
                reader.GetInt64(4), !reader.IsDBNull(5), reader.IsDBNull(6) ? null : reader.GetString(6)));
        return players;
    }

    /// <summary>Bans the player: their entries leave the board, their writes are refused with
    /// <paramref name="reason"/>. False when they were banned already (the reason is then the new one).</summary>
    public async Task<bool> BanAsync(string playerId, string? reason, string by, long nowMs, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        await TakePlayerAsync(connection, transaction, playerId, cancel);
        bool was;
        await using (var read = Command(connection, "SELECT COUNT(*) FROM banned_players WHERE player_id = @id", ("id", playerId)))
        {
            read.Transaction = transaction;
            was = Convert.ToInt64(await read.ExecuteScalarAsync(cancel)) > 0;
        }
        await using (var ban = Command(connection,
            """
            INSERT INTO banned_players (player_id, reason, banned_by, banned_ms) VALUES (@id, @reason, @by, @now)
            ON CONFLICT (player_id) DO UPDATE SET reason = excluded.reason, banned_by = excluded.banned_by, banned_ms = excluded.banned_ms
            """, ("id", playerId), ("reason", reason), ("by", by), ("now", nowMs)))
        {
            ban.Transaction = transaction;
            await ban.ExecuteNonQueryAsync(cancel);
        }
        await transaction.CommitAsync(cancel);
        return !was;
    }

    /// <summary>Lifts the player's ban: their best verified run is back on the board. False when they were not banned.</summary>
    public async Task<bool> UnbanAsync(string playerId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, "DELETE FROM banned_players WHERE player_id = @id", ("id", playerId));
        return await command.ExecuteNonQueryAsync(cancel) > 0;
    }

    /// <summary>The player whose token has <paramref name="tokenHash"/>, with whether they are banned and why (the
    /// reason may be null), in one read; null when the token signs no one.</summary>
    public async Task<(string Id, string Name, bool Banned, string? BanReason)?> SignInAsync(string tokenHash, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection,
            "SELECT p.id, p.name, x.player_id, x.reason FROM players p LEFT JOIN banned_players x ON x.player_id = p.id WHERE p.token_hash = @hash",
            ("hash", tokenHash));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel)) return null;
        return (reader.GetString(0), reader.GetString(1), !reader.IsDBNull(2), reader.IsDBNull(3) ? null : reader.GetString(3));
    }

    /// <summary>A run as the operator sees it, or null for no such run.</summary>
    public async Task<RunRecord?> RunRecordAsync(string runId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        return (await RunRecordsAsync(connection, null, "r.id = @id", cancel, ("id", runId))).SingleOrDefault();
    }

    /// <summary>The runs held for review, the oldest first.</summary>
    public async Task<List<RunRecord>> HeldRunsAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        return await RunRecordsAsync(connection, null, "r.state = 'held'", cancel);
    }

    private static async Task<List<RunRecord>> RunRecordsAsync(DbConnection connection, DbTransaction? transaction, string where, CancellationToken cancel,
        params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection,
            $"""
            SELECT r.id, r.player_id, p.name, r.state, r.score, r.reason, r.session, r.submitted_ms, r.bot, d.decision,
              CASE WHEN x.player_id IS NULL THEN 0 ELSE 1 END
            FROM runs r JOIN players p ON p.id = r.player_id LEFT JOIN run_decisions d ON d.run_id = r.id
              LEFT JOIN banned_players x ON x.player_id = r.player_id
            WHERE {where} ORDER BY r.submitted_ms, r.id
            """, parameters);
        command.Transaction = transaction;
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var runs = new List<RunRecord>();
        while (await reader.ReadAsync(cancel))
            runs.Add(new RunRecord(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetInt64(4),
                reader.IsDBNull(5) ? null : reader.GetString(5), reader.IsDBNull(6) ? null : reader.GetInt64(6), reader.GetInt64(7),
                Convert.ToInt64(reader.GetValue(8)) != 0, reader.IsDBNull(9) ? null : reader.GetString(9), Convert.ToInt64(reader.GetValue(10)) != 0));
        return runs;
    }

    /// <summary>An operator's decision on a run: <see cref="RunDecision.Approve"/> a held run (verified, on the board),
    /// <see cref="RunDecision.Reject"/> a held run, or <see cref="RunDecision.Remove"/> a run in any state (rejected,
    /// off the board). The player's best is then worked out again from their verified runs, so it falls back to the
    /// next one when the removed run held it. Answers what the decision found and left, or null for no such run; a
    /// run in a state the decision does not take is left as it was (<see cref="DecisionResult.Done"/> false).</summary>
    public async Task<DecisionResult?> DecideAsync(string runId, RunDecision decision, string? reason, string by, long nowMs, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        string? player;
        await using (var owner = Command(connection, "SELECT player_id FROM runs WHERE id = @id", ("id", runId)))
        {
            owner.Transaction = transaction;
            player = await owner.ExecuteScalarAsync(cancel) as string;
        }
        if (player is null) return null;
        await TakePlayerAsync(connection, transaction, player, cancel);
        var run = (await RunRecordsAsync(connection, transaction, "r.id = @id", cancel, ("id", runId))).Single();
        var bestBefore = await BestOfAsync(connection, transaction, player, cancel);
        if (decision != RunDecision.Remove && run.State != RunStates.Held) return new DecisionResult(run, false, bestBefore, bestBefore);
        if (decision == RunDecision.Remove && run.Decision == "removed") return new DecisionResult(run, false, bestBefore, bestBefore);
        var (state, told) = decision switch
        {
            RunDecision.Approve => (RunStates.Verified, (string?)null),
            RunDecision.Reject => (RunStates.Rejected, RejectedOnReview + ": " + reason),
            _ => (RunStates.Rejected, reason is null ? RemovedReason : RemovedReason + ": " + reason),
        };
        await using (var update = Command(connection,
            """
            UPDATE runs SET state = @state, reason = @reason, lease_owner = NULL, lease_until_ms = NULL,
              verified_ms = COALESCE(verified_ms, @now)
            WHERE id = @id
            """, ("state", state), ("reason", told), ("now", nowMs), ("id", runId)))
        {
            update.Transaction = transaction;
            await update.ExecuteNonQueryAsync(cancel);
        }
        var name = decision switch { RunDecision.Approve => "approved", RunDecision.Reject => "rejected", _ => "removed" };
        await using (var note = Command(connection,
            """
            INSERT INTO run_decisions (run_id, decision, reason, prior_state, decided_by, decided_ms) VALUES (@id, @decision, @reason, @prior, @by, @now)
            ON CONFLICT (run_id) DO UPDATE SET decision = excluded.decision, reason = excluded.reason, prior_state = excluded.prior_state,
              decided_by = excluded.decided_by, decided_ms = excluded.decided_ms
            """, ("id", runId), ("decision", name), ("reason", reason), ("prior", run.State), ("by", by), ("now", nowMs)))
        {
            note.Transaction = transaction;
            await note.ExecuteNonQueryAsync(cancel);
        }
        var bestAfter = await RecountBestAsync(connection, transaction, player, cancel);
        if (await DayOfAsync(connection, transaction, runId, cancel) is { } day) await RecountDailyBestAsync(connection, transaction, player, day, cancel);
        await transaction.CommitAsync(cancel);
        return new DecisionResult(run, true, bestBefore, bestAfter);
    }

    /// <summary>Holds the player's row for the rest of the transaction (and SQLite's whole file): the order every
    /// change of a player's runs and best takes.</summary>
    private static async Task TakePlayerAsync(DbConnection connection, DbTransaction transaction, string playerId, CancellationToken cancel)
    {
        await using var take = Command(connection, "UPDATE players SET created_ms = created_ms WHERE id = @id", ("id", playerId));
        take.Transaction = transaction;
        await take.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>The day a run claims to be a run of, within a transaction, or null.</summary>
    private static async Task<string?> DayOfAsync(DbConnection connection, DbTransaction transaction, string runId, CancellationToken cancel)
    {
        await using var read = Command(connection, "SELECT daily FROM runs WHERE id = @id", ("id", runId));
        read.Transaction = transaction;
        return await read.ExecuteScalarAsync(cancel) as string;
    }

    private static async Task<long?> BestOfAsync(DbConnection connection, DbTransaction transaction, string playerId, CancellationToken cancel)
    {
        await using var read = Command(connection, "SELECT score FROM best WHERE player_id = @id", ("id", playerId));
        read.Transaction = transaction;
        return await read.ExecuteScalarAsync(cancel) is { } score and not DBNull ? Convert.ToInt64(score) : null;
    }

    /// <summary>Makes the player's best their highest verified run (ties to the one sent first), or none; answers its score.</summary>
    private static async Task<long?> RecountBestAsync(DbConnection connection, DbTransaction transaction, string playerId, CancellationToken cancel)
    {
        await using (var clear = Command(connection, "DELETE FROM best WHERE player_id = @id", ("id", playerId)))
        {
            clear.Transaction = transaction;
            await clear.ExecuteNonQueryAsync(cancel);
        }
        await using (var best = Command(connection,
            """
            INSERT INTO best (player_id, score, submitted_ms, verified_ms, run_id, bot)
            SELECT player_id, score, submitted_ms, COALESCE(verified_ms, submitted_ms), id, bot FROM runs
            WHERE player_id = @id AND state = 'verified' ORDER BY score DESC, submitted_ms, id LIMIT 1
            """, ("id", playerId)))
        {
            best.Transaction = transaction;
            await best.ExecuteNonQueryAsync(cancel);
        }
        return await BestOfAsync(connection, transaction, playerId, cancel);
    }

    /// <summary>The runs an operator may have judged again (<see cref="RejudgeAsync"/>): every run with a verdict and
    /// a recording that no operator rejected or removed, the oldest first.</summary>
    public async Task<List<string>> RejudgeableRunsAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection,
            """
            SELECT r.id FROM runs r LEFT JOIN run_decisions d ON d.run_id = r.id
            WHERE r.state <> 'pending' AND length(r.recording) > 0 AND (d.decision IS NULL OR d.decision = 'approved')
            ORDER BY r.submitted_ms, r.id
            """);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var runs = new List<string>();
        while (await reader.ReadAsync(cancel)) runs.Add(reader.GetString(0));
        return runs;
    }

    /// <summary>What judging a run again starts from: the run as a claim (its recording, its claimed score), its
    /// verdict so far, and whether it continued its player's chain when it was judged first (null when it was never
    /// replayed to its end: then the chain is read from the runs before it); null for no such run, or one without a
    /// recording or still pending.</summary>
    public async Task<RejudgedRun?> RejudgedRunAsync(string runId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection,
            """
            SELECT r.id, r.player_id, r.score, r.recording, r.packed, r.submitted_ms, r.attempts, r.claimed, r.state, r.reason, r.bot, r.fresh,
              d.decision, d.prior_state, r.chained
            FROM runs r LEFT JOIN run_decisions d ON d.run_id = r.id WHERE r.id = @id AND r.state <> 'pending'
            """, ("id", runId));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel)) return null;
        var recording = (byte[])reader.GetValue(3);
        if (recording.Length == 0) return null;
        var claim = new RunClaim(reader.GetString(0), reader.GetString(1), reader.GetInt64(2), recording, Convert.ToInt64(reader.GetValue(4)) != 0,
            reader.GetInt64(5), Convert.ToInt32(reader.GetValue(6)), Convert.ToInt64(reader.GetValue(7)) != 0);
        var state = reader.GetString(8);
        var decision = reader.IsDBNull(12) ? null : reader.GetString(12);
        var judged = decision is null ? state : reader.GetString(13);
        bool? chained = !reader.IsDBNull(14) ? Convert.ToInt64(reader.GetValue(14)) != 0
            : reader.IsDBNull(11) ? null : judged is RunStates.Verified or RunStates.Held;
        return new RejudgedRun(claim, state, reader.IsDBNull(9) ? null : reader.GetString(9), Convert.ToInt64(reader.GetValue(10)) != 0, chained, decision);
    }

    /// <summary>Gives a run judged again its new verdict. Whether it continues its player's chain is what it was when
    /// the run was first replayed (<see cref="RejudgedRun.Chained"/>, kept from now on), or for a run never replayed
    /// before, whether it starts from the end of the player's latest earlier session that continued the chain; an
    /// operator's approval stands over doubts; the player's chain head stays where it is (later sessions were played
    /// from it). The player's best is then worked out again. Answers the state given and the best before and
    /// after.</summary>
    public async Task<(string State, long? BestBefore, long? BestAfter)> RejudgeAsync(RejudgedRun run, RunVerdict verdict, long nowMs, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        var player = run.Claim.PlayerId;
        await TakePlayerAsync(connection, transaction, player, cancel);
        var bestBefore = await BestOfAsync(connection, transaction, player, cancel);
        var state = RunStates.Rejected;
        var reason = verdict.Reason;
        var chained = run.Chained;
        if (verdict.Replayed)
        {
            chained ??= verdict.StartFresh || await ContinuesChainAsync(connection, transaction, run.Claim, verdict.StartFingerprint, cancel);
            var continues = chained.Value;
            var doubts = run.Decision == "approved" ? null : verdict.Doubts;
            state = !continues ? RunStates.Unchained : doubts is not null ? RunStates.Held : RunStates.Verified;
            reason = !continues ? RunStates.UnchainedReason + (doubts is { } d ? "; and its input is in doubt: " + d : "") : doubts;
        }
        await using (var update = Command(connection,
            """
            UPDATE runs SET state = @state, reason = @reason, bot = @bot, score = @score, verified_ms = COALESCE(verified_ms, @now),
              start_fingerprint = COALESCE(@start, start_fingerprint), end_fingerprint = COALESCE(@end, end_fingerprint),
              fresh = COALESCE(@fresh, fresh), doubts = @doubts, chained = COALESCE(chained, @chained),
              daily_score = CASE WHEN @replayed = 1 THEN @daily ELSE daily_score END
            WHERE id = @id AND state <> 'pending'
            """,
            ("replayed", verdict.Replayed ? 1 : 0), ("daily", verdict.Daily is not null ? verdict.DailyScore : null),
            ("chained", chained is { } c ? c ? 1 : 0 : null), ("state", state), ("reason", reason), ("bot", verdict.Bot ? 1 : 0), ("score", verdict.Score ?? run.Claim.Score), ("now", nowMs),
            ("start", verdict.StartFingerprint), ("end", verdict.EndFingerprint), ("fresh", verdict.Replayed ? verdict.StartFresh ? 1 : 0 : null),
            ("doubts", verdict.Doubts), ("id", run.Claim.Id)))
        {
            update.Transaction = transaction;
            await update.ExecuteNonQueryAsync(cancel);
        }
        var bestAfter = await RecountBestAsync(connection, transaction, player, cancel);
        if (await DayOfAsync(connection, transaction, run.Claim.Id, cancel) is { } day) await RecountDailyBestAsync(connection, transaction, player, day, cancel);
        await transaction.CommitAsync(cancel);
        return (state, bestBefore, bestAfter);
    }

    /// <summary>Whether a session that starts from <paramref name="start"/> continues its player's chain as it stood
    /// before it: the end of the player's latest earlier session that continued the chain (verified or held, also one
    /// an operator decided on since).</summary>
    private static async Task<bool> ContinuesChainAsync(DbConnection connection, DbTransaction transaction, RunClaim run, string? start, CancellationToken cancel)
    {
        if (start is null) return false;
        await using var read = Command(connection,
            """
            SELECT r.end_fingerprint FROM runs r LEFT JOIN run_decisions d ON d.run_id = r.id
            WHERE r.player_id = @player AND r.id <> @id AND r.end_fingerprint IS NOT NULL
              AND COALESCE(d.prior_state, r.state) IN ('verified', 'held')
              AND (r.submitted_ms < @submitted OR (r.submitted_ms = @submitted AND r.id < @id))
            ORDER BY r.submitted_ms DESC, r.id DESC LIMIT 1
            """, ("player", run.PlayerId), ("id", run.Id), ("submitted", run.SubmittedMs));
        read.Transaction = transaction;
        return await read.ExecuteScalarAsync(cancel) as string == start;
    }

    /// <summary>Notes in the operator's log who did what; every server writes it to its own log as it appears.</summary>
    public async Task LogOperatorAsync(string by, string action, long nowMs, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, "INSERT INTO operator_log (at_ms, operator, action) VALUES (@now, @by, @action)",
            ("now", nowMs), ("by", by), ("action", action));
        await command.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>The operator's log after the line numbered <paramref name="afterId"/>, in order (at most
    /// <paramref name="most"/> lines); with a negative <paramref name="afterId"/>, the last line alone.</summary>
    public async Task<List<OperatorAction>> OperatorLogAsync(long afterId, int most = 100, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = afterId < 0
            ? Command(connection, "SELECT id, at_ms, operator, action FROM operator_log ORDER BY id DESC LIMIT 1")
            : Command(connection, "SELECT id, at_ms, operator, action FROM operator_log WHERE id > @after ORDER BY id LIMIT @most", ("after", afterId), ("most", most));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var lines = new List<OperatorAction>();
        while (await reader.ReadAsync(cancel)) lines.Add(new OperatorAction(reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), reader.GetString(3)));
        return lines;
    }

    /// <summary>Runs waiting for a verifier and runs held for review, and players registered (for the metrics).</summary>
    public async Task<(long Pending, long Held, long Players)> QueueAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection,
            """
            SELECT (SELECT COUNT(*) FROM runs WHERE state = 'pending'), (SELECT COUNT(*) FROM runs WHERE state = 'held'), (SELECT COUNT(*) FROM players)
            """);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        await reader.ReadAsync(cancel);
        return (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2));
    }
}
