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

    /// <summary>The advisory lock a claim holds until its transaction ends.</summary>
    private const long ClaimLockKey = MigrationLock + 1;

    /// <summary>Connections one server opens at most, unless its connection string says otherwise
    /// (<c>Maximum Pool Size</c>): servers × this, and the connections of the tools, must stay under PostgreSQL's
    /// <c>max_connections</c> (100 unless set). A server's requests and verifiers hold a connection only for a query,
    /// so a few dozen serve hundreds of clients.</summary>
    public const int DefaultPoolSize = 20;

    private readonly NpgsqlDataSource _source;

    public PostgresBoardStore(string connection) => _source = NpgsqlDataSource.Create(WithDefaults(connection));

    /// <summary>The connection string with the server's defaults where it says nothing: its pool's size, the name
    /// its connections show in <c>pg_stat_activity</c> and the time a connection may take to open.</summary>
    public static string WithDefaults(string connection)
    {
        var builder = new NpgsqlConnectionStringBuilder(connection);
        if (!ContainsKey(connection, "Maximum Pool Size", "Max Pool Size", "MaxPoolSize")) builder.MaxPoolSize = DefaultPoolSize;
        if (string.IsNullOrEmpty(builder.ApplicationName)) builder.ApplicationName = "FormDash.Server";
        // A database that is away is told soon (the request answers 503), not after Npgsql's 15 s.
        if (!ContainsKey(connection, "Timeout", "Connect Timeout", "ConnectTimeout")) builder.Timeout = 5;
        return builder.ConnectionString;
    }

    private static bool ContainsKey(string connection, params string[] names) =>
        connection.Split(';').Select(p => p.Split('=')[0].Trim()).Any(k => names.Any(n => string.Equals(k, n, StringComparison.OrdinalIgnoreCase)));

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

    protected override string SerialKey => "BIGSERIAL PRIMARY KEY";

    protected override string NowSql => "(EXTRACT(EPOCH FROM clock_timestamp()) * 1000)::BIGINT";

    protected override string ClaimLock => " FOR UPDATE OF r SKIP LOCKED";

    /// <summary>Claims of every server sharing the database take turns (a claim is a few milliseconds, a verification
    /// seconds), so a claim always sees the leases of the claims before it and one player's runs are never verified
    /// two at a time.</summary>
    protected override async Task BeforeClaimAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel)
    {
        await using var take = Command(connection, "SELECT pg_advisory_xact_lock(@key)", ("key", ClaimLockKey));
        take.Transaction = transaction;
        await take.ExecuteNonQueryAsync(cancel);
    }

    protected override string LockPlayerSql => "SELECT 1 FROM players WHERE id = @player FOR UPDATE";

    protected override string ColumnCountSql =>
        "SELECT COUNT(*) FROM information_schema.columns WHERE table_schema = current_schema() AND table_name = @table AND column_name = @column";

    public override async ValueTask DisposeAsync() => await _source.DisposeAsync();
}
