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
        // The WAL mode is kept in the database file itself, so setting it once here also holds for
        // the connections opened later.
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

    protected override string SerialKey => "INTEGER PRIMARY KEY AUTOINCREMENT";

    /// <summary>Writes to one SQLite file take turns, so a claim needs no lock of its own.</summary>
    protected override string NowSql => "CAST((julianday('now') - 2440587.5) * 86400000 AS INTEGER)";

    protected override string ColumnCountSql => "SELECT COUNT(*) FROM pragma_table_info(@table) WHERE name = @column";

    public override ValueTask DisposeAsync()
    {
        // Pooled connections hold the file open after they are closed. Clearing covers every
        // SQLite pool in the process.
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}
