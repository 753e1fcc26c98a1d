using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace FormDash.Server;

/// <summary>The board in one SQLite file, for one server process: written ahead (readers never wait for the writer),
/// waits for a busy file instead of failing.</summary>
public sealed class SqliteBoardStore : BoardStore
{
    public const string FileName = "leaderboard.db";

    private readonly string _connection;

    public SqliteBoardStore(string folder)
    {
        Directory.CreateDirectory(folder);
        Path = System.IO.Path.Combine(folder, FileName);
        _connection = new SqliteConnectionStringBuilder { DataSource = Path, Pooling = true, DefaultTimeout = 30 }.ToString();
        using var connection = new SqliteConnection(_connection);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode = WAL";
        command.ExecuteNonQuery();
    }

    public string Path { get; }

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(_connection);
        await connection.OpenAsync(cancel);
        return connection;
    }

    protected override string BlobType => "BLOB";

    protected override bool OwnsItsRuns => true;

    protected override string HasColumnSql => "SELECT COUNT(*) FROM pragma_table_info(@table) WHERE name = @column";

    protected override string ClaimSql =>
        """
        UPDATE runs SET lease_owner = @owner, lease_until_ms = @until, attempts = attempts + 1
        WHERE id = (SELECT id FROM runs r WHERE state = 'pending' AND (lease_until_ms IS NULL OR lease_until_ms < @now)
                    AND NOT EXISTS (SELECT 1 FROM runs o WHERE o.player_id = r.player_id AND o.state = 'pending'
                                    AND (o.submitted_ms < r.submitted_ms OR (o.submitted_ms = r.submitted_ms AND o.id < r.id)))
                    ORDER BY submitted_ms, id LIMIT 1)
        RETURNING id, player_id, score, recording, packed, submitted_ms, attempts, claimed
        """;

    public override ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}
