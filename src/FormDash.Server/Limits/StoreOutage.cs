using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace FormDash.Server;

/// <summary>Failures that are the store's, not the request's: the database does not answer, or its disk is full.
/// Such a request is answered 503 with a reason and <c>Retry-After</c>, so a client tries again later and keeps
/// what it sent.</summary>
public static class StoreOutage
{
    /// <summary>Seconds a client is told to wait.</summary>
    public const int RetryAfterSeconds = 10;

    private const int SqliteFull = 13;
    private const int NoSpace = 28;

    /// <summary>Why <paramref name="e"/> is an outage of the store, or null when it is not one.</summary>
    public static string? Reason(Exception e)
    {
        for (var x = e; x is not null; x = x.InnerException)
        {
            if (x is SqliteException { SqliteErrorCode: SqliteFull } || x is IOException { HResult: NoSpace or unchecked((int)0x80070070) })
                return "the board's disk is full: send this again later";
            if (x is DbException or TimeoutException) return "the board's store does not answer: send this again later";
        }
        return null;
    }
}
