using System.Data.Common;

namespace FormDash.Server;

// The run of the day: each session that claims a day keeps it (runs.daily), each day's board holds each player's best
// verified run of that day (daily_best), and the days a player ran the run of the day are those of their sessions of
// the day that continued their chain.
public abstract partial class BoardStore
{
    /// <summary>The most days of a player's runs of the day the store answers (a little more than a year).</summary>
    public const int MostDays = 400;

    /// <summary>Brings a board made before the run of the day up to it, in place and forward only.</summary>
    private async Task MigrateDailyAsync(DbConnection connection, CancellationToken cancel)
    {
        await using (var has = Command(connection, ColumnCountSql, ("table", "runs"), ("column", "daily")))
            if (Convert.ToInt64(await has.ExecuteScalarAsync(cancel)) == 0)
                await ExecuteAsync(connection, "ALTER TABLE runs ADD COLUMN daily TEXT", cancel);
        await ExecuteAsync(connection,
            """
            CREATE TABLE IF NOT EXISTS daily_best (
              day TEXT NOT NULL, player_id TEXT NOT NULL REFERENCES players(id), score BIGINT NOT NULL, submitted_ms BIGINT NOT NULL,
              verified_ms BIGINT NOT NULL, run_id TEXT NOT NULL, bot INTEGER NOT NULL, PRIMARY KEY (day, player_id))
            """, cancel);
        await ExecuteAsync(connection, "CREATE INDEX IF NOT EXISTS daily_best_order ON daily_best (day, score DESC, submitted_ms, player_id)", cancel);
        await ExecuteAsync(connection, "CREATE INDEX IF NOT EXISTS runs_daily ON runs (player_id, daily) WHERE daily IS NOT NULL", cancel);
        // A run of the day's own score on the day's board, so an operator's decision can work the day's best out again.
        await using (var has = Command(connection, ColumnCountSql, ("table", "runs"), ("column", "daily_score")))
            if (Convert.ToInt64(await has.ExecuteScalarAsync(cancel)) == 0)
            {
                await ExecuteAsync(connection, "ALTER TABLE runs ADD COLUMN daily_score BIGINT", cancel);
                await ExecuteAsync(connection,
                    "UPDATE runs SET daily_score = (SELECT b.score FROM daily_best b WHERE b.run_id = runs.id) WHERE daily IS NOT NULL", cancel);
            }
    }

    /// <summary>The day a run claims to be a run of (the day's board it goes to), or null.</summary>
    public async Task<string?> RunDailyAsync(string runId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, "SELECT daily FROM runs WHERE id = @id", ("id", runId));
        return await command.ExecuteScalarAsync(cancel) as string;
    }

    /// <summary>The best <paramref name="top"/> players of <paramref name="day"/>'s board, best first; equal scores in the
    /// order they were reached.</summary>
    public async Task<List<BoardEntry>> DailyBoardAsync(string day, int top, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection,
            $"""
            SELECT b.player_id, p.name, b.score, b.verified_ms, b.bot, b.run_id FROM daily_best b JOIN players p ON p.id = b.player_id
            WHERE b.day = @day AND {NotBanned("b.player_id")} ORDER BY b.score DESC, b.submitted_ms, b.player_id LIMIT @top
            """, ("day", day), ("top", top));
        return await EntriesAsync(command, cancel);
    }

    /// <summary><paramref name="playerId"/>'s line on <paramref name="day"/>'s board with its rank, or null.</summary>
    public async Task<BoardEntry?> DailyStandingAsync(string day, string playerId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection,
            $"""
            SELECT p.name, b.score, b.verified_ms, b.bot, b.run_id,
              (SELECT COUNT(*) FROM daily_best o WHERE o.day = b.day AND (o.score > b.score OR (o.score = b.score AND (o.submitted_ms < b.submitted_ms
                OR (o.submitted_ms = b.submitted_ms AND o.player_id < b.player_id)))) AND {NotBanned("o.player_id")}) AS ahead
            FROM daily_best b JOIN players p ON p.id = b.player_id WHERE b.day = @day AND b.player_id = @player AND {NotBanned("b.player_id")}
            """, ("day", day), ("player", playerId));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel)) return null;
        return new BoardEntry((int)reader.GetInt64(5) + 1, playerId, reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt32(3) != 0)
        {
            RunId = reader.GetString(4),
        };
    }

    /// <summary>The days on which the player's sessions of the run of the day continued their chain (verified or held),
    /// the latest <see cref="MostDays"/>, oldest first.</summary>
    public async Task<List<string>> PlayerDaysAsync(string playerId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        return await DaysAsync(connection, null, playerId, cancel);
    }

    private static async Task<List<string>> DaysAsync(DbConnection connection, DbTransaction? transaction, string playerId, CancellationToken cancel)
    {
        await using var command = Command(connection,
            """
            SELECT DISTINCT daily FROM runs WHERE player_id = @player AND daily IS NOT NULL AND state IN ('verified', 'held')
            ORDER BY daily DESC LIMIT @most
            """, ("player", playerId), ("most", MostDays));
        command.Transaction = transaction;
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var days = new List<string>();
        while (await reader.ReadAsync(cancel)) days.Add(reader.GetString(0));
        days.Reverse();
        return days;
    }

    /// <summary>The recording of a verified run (its bytes as kept, and whether they are gzip-packed), or null when the
    /// run is not verified or its recording is no longer kept.</summary>
    public async Task<(byte[] Bytes, bool Packed)?> VerifiedRecordingAsync(string runId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection,
            $"SELECT recording, packed FROM runs WHERE id = @id AND state = 'verified' AND {NotBanned("runs.player_id")}", ("id", runId));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel)) return null;
        var bytes = (byte[])reader.GetValue(0);
        return bytes.Length == 0 ? null : (bytes, reader.GetInt32(1) != 0);
    }

    /// <summary>Whether a run's recording is still one to serve: the run verified and its player not banned (an
    /// operator may have removed the run or banned the player since its recording was kept in memory).</summary>
    public async Task<bool> ServableAsync(string runId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection,
            $"SELECT COUNT(*) FROM runs WHERE id = @id AND state = 'verified' AND {NotBanned("runs.player_id")}", ("id", runId));
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel)) > 0;
    }

    /// <summary>Within a verdict's transaction: the days a session's streak file claims that the board holds no session of
    /// the day of the player for (they were not played here), sorted; none when they all stand.</summary>
    private static async Task<List<string>> DaysNotOnBoardAsync(DbConnection connection, DbTransaction transaction, string playerId,
        IReadOnlyList<string> claimed, CancellationToken cancel)
    {
        if (claimed.Count == 0) return [];
        var known = new HashSet<string>(await DaysAsync(connection, transaction, playerId, cancel), StringComparer.Ordinal);
        return claimed.Where(d => !known.Contains(d)).Distinct().Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>Within an operator's transaction: the player's best of <paramref name="day"/> is worked out again from
    /// their verified runs of that day (ties to the one sent first), or none is left.</summary>
    private static async Task RecountDailyBestAsync(DbConnection connection, DbTransaction transaction, string playerId, string day, CancellationToken cancel)
    {
        await using (var clear = Command(connection, "DELETE FROM daily_best WHERE day = @day AND player_id = @player", ("day", day), ("player", playerId)))
        {
            clear.Transaction = transaction;
            await clear.ExecuteNonQueryAsync(cancel);
        }
        await using var best = Command(connection,
            """
            INSERT INTO daily_best (day, player_id, score, submitted_ms, verified_ms, run_id, bot)
            SELECT daily, player_id, daily_score, submitted_ms, COALESCE(verified_ms, submitted_ms), id, bot FROM runs
            WHERE player_id = @player AND daily = @day AND state = 'verified' AND daily_score IS NOT NULL
            ORDER BY daily_score DESC, submitted_ms, id LIMIT 1
            """, ("day", day), ("player", playerId));
        best.Transaction = transaction;
        await best.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>Within a verdict's transaction: a verified run of the day raises its player's best of that day.</summary>
    private static async Task RaiseDailyBestAsync(DbConnection connection, DbTransaction transaction, RunClaim run, string day, long score, bool bot, long nowMs,
        CancellationToken cancel)
    {
        await using var best = Command(connection,
            """
            INSERT INTO daily_best (day, player_id, score, submitted_ms, verified_ms, run_id, bot) VALUES (@day, @player, @score, @submitted, @now, @run, @bot)
            ON CONFLICT (day, player_id) DO UPDATE SET score = excluded.score, submitted_ms = excluded.submitted_ms,
              verified_ms = excluded.verified_ms, run_id = excluded.run_id, bot = excluded.bot
            WHERE excluded.score > daily_best.score OR (excluded.score = daily_best.score AND excluded.submitted_ms < daily_best.submitted_ms)
            """,
            ("day", day), ("player", run.PlayerId), ("score", score), ("submitted", run.SubmittedMs), ("now", nowMs), ("run", run.Id), ("bot", bot ? 1 : 0));
        best.Transaction = transaction;
        await best.ExecuteNonQueryAsync(cancel);
    }
}
