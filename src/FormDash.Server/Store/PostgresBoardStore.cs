using System.Data.Common;
using Npgsql;

namespace FormDash.Server;

/// <summary>The board in PostgreSQL, shared by any number of server processes. A run is claimed with
/// <c>FOR UPDATE SKIP LOCKED</c>, so two verifiers never take the same run while its lease holds; a server that dies
/// leaves its lease to run out, and then another takes the run.</summary>
public sealed class PostgresBoardStore : BoardStore
{
    /// <summary>The advisory lock servers take while one of them migrates.</summary>
    private const long MigrationLock = 0x466f726d44617368;

    private readonly NpgsqlDataSource _source;

    public PostgresBoardStore(string connection) => _source = NpgsqlDataSource.Create(connection);

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel) => await _source.OpenConnectionAsync(cancel);

    protected override string BlobType => "BYTEA";

    protected override async Task Exclusively(DbConnection connection, Func<Task> migrate, CancellationToken cancel)
    {
        await using (var take = Command(connection, "SELECT pg_advisory_lock(@key)", ("key", MigrationLock))) await take.ExecuteNonQueryAsync(cancel);
        try { await migrate(); }
        finally
        {
            await using var give = Command(connection, "SELECT pg_advisory_unlock(@key)", ("key", MigrationLock));
            await give.ExecuteNonQueryAsync(CancellationToken.None);
        }
    }

    protected override string HasColumnSql =>
        "SELECT COUNT(*) FROM information_schema.columns WHERE table_schema = current_schema() AND table_name = @table AND column_name = @column";

    protected override string ClaimSql =>
        """
        UPDATE runs SET lease_owner = @owner, lease_until_ms = @until, attempts = attempts + 1
        WHERE id = (SELECT id FROM runs r WHERE state = 'pending' AND (lease_until_ms IS NULL OR lease_until_ms < @now)
                    AND NOT EXISTS (SELECT 1 FROM runs o WHERE o.player_id = r.player_id AND o.state = 'pending'
                                    AND (o.submitted_ms < r.submitted_ms OR (o.submitted_ms = r.submitted_ms AND o.id < r.id)))
                    ORDER BY submitted_ms, id LIMIT 1 FOR UPDATE SKIP LOCKED)
        RETURNING id, player_id, score, recording, packed, submitted_ms, attempts, claimed
        """;

    public override async ValueTask DisposeAsync() => await _source.DisposeAsync();
}
