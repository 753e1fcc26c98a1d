using System.Diagnostics;

namespace FormDash.Server;

/// <summary>The top of the board kept in memory for the reads of the leaderboard and the page, which far outnumber
/// verdicts: one query fills it, and the answers (the JSON of each <c>top=N</c>, the page) are made once from it.
/// A verdict of this server that raises a best empties it, and while such a verdict is being written reads go to the
/// store, so a player who sees their run verified then finds it on the board. Verdicts of other servers sharing the
/// database show within about <see cref="Lifetime"/>: once it is older, the next reader reads the store again while
/// the others are still served the board they had. Readers that find it emptied wait on one query together. While the
/// store does not answer, readers are served the last board read (and the store is asked again at most every
/// <see cref="RetryAfterFailure"/>), so the board and its page stay up through an outage of the database.</summary>
public sealed class BoardCache
{
    /// <summary>How long a filled board serves reads before the store is asked again.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(1);

    /// <summary>How long after a failed read of the store readers are served the last board without asking it.</summary>
    public static readonly TimeSpan RetryAfterFailure = TimeSpan.FromSeconds(1);

    private readonly BoardStore _store;
    private readonly ILogger<BoardCache>? _log;
    private BoardSnapshot? _last;
    private long _failedUntil;
    private readonly long _lifetime = (long)(Lifetime.TotalSeconds * Stopwatch.Frequency);
    private readonly Lock _gate = new();
    private BoardSnapshot? _board;
    private Task<BoardSnapshot>? _filling;
    private long _generation;
    private int _writing;

    public BoardCache(BoardStore store, ILogger<BoardCache>? log = null)
    {
        _store = store;
        _log = log;
    }

    /// <summary>Whether the last read of the store failed (readers are served the last board read).</summary>
    public bool Stale
    {
        get { lock (_gate) return _failedUntil != 0; }
    }

    /// <summary>The board as the store has it now, or as it had it a moment ago (see the class).</summary>
    public async Task<BoardSnapshot> GetAsync(CancellationToken cancel)
    {
        TaskCompletionSource<BoardSnapshot>? mine = null;
        Task<BoardSnapshot>? filling = null;
        long generation;
        lock (_gate)
        {
            if (_last is not null && Stopwatch.GetTimestamp() < _failedUntil) return _last;
            if (_writing == 0)
            {
                var current = _board is { } board && board.Generation == _generation ? board : null;
                if (current is not null && Stopwatch.GetTimestamp() < current.Until) return current;
                if (_filling is null)
                {
                    mine = new TaskCompletionSource<BoardSnapshot>(TaskCreationOptions.RunContinuationsAsynchronously);
                    _filling = mine.Task;
                }
                filling = _filling;
                // Only old (no verdict of this server since): it serves the others while one reader fills it again.
                if (current is not null && mine is null) return current;
            }
            generation = _generation;
        }
        // The queries run outside the lock (a store may answer before its first await).
        if (filling is null) return await FreshAsync(cancel);
        if (mine is not null) await FillAsync(mine, generation);
        return await filling.WaitAsync(cancel);
    }

    /// <summary>Reads the board from the store for one reader, keeping nothing (the last board read when the store
    /// fails).</summary>
    private async Task<BoardSnapshot> FreshAsync(CancellationToken cancel)
    {
        try
        {
            return new(await _store.LeaderboardAsync(BoardServer.MaxTop, cancel), -1, 0);
        }
        catch (Exception e) when (StoreOutage.Reason(e) is not null && LastAfterFailure(e) is { } last)
        {
            return last;
        }
    }

    /// <summary>After a failed read: the last board read (null when there is none), which readers are then served
    /// for a while without asking the store.</summary>
    private BoardSnapshot? LastAfterFailure(Exception e)
    {
        lock (_gate)
        {
            if (_last is null) return null;
            if (_failedUntil == 0) _log?.LogWarning("The board is served as it was: {Message}", e.Message);
            _failedUntil = Stopwatch.GetTimestamp() + (long)(RetryAfterFailure.TotalSeconds * Stopwatch.Frequency);
            return _last;
        }
    }

    /// <summary>Reads the board for every reader waiting on <paramref name="filling"/>. The query is not cancelled
    /// with the reader who started it: the others wait on it too.</summary>
    private async Task FillAsync(TaskCompletionSource<BoardSnapshot> filling, long generation)
    {
        try
        {
            var entries = await _store.LeaderboardAsync(BoardServer.MaxTop, CancellationToken.None);
            var board = new BoardSnapshot(entries, generation, Stopwatch.GetTimestamp() + _lifetime);
            lock (_gate)
            {
                _filling = null;
                _last = board;
                if (_failedUntil != 0) _log?.LogInformation("The store answers again: the board is read afresh");
                _failedUntil = 0;
                // A verdict written meanwhile may be missing from it: then it serves only those who waited for it.
                if (generation == _generation && _writing == 0) _board = board;
            }
            filling.SetResult(board);
        }
        catch (Exception e)
        {
            lock (_gate) _filling = null;
            if (StoreOutage.Reason(e) is not null && LastAfterFailure(e) is { } last) filling.SetResult(last);
            else filling.SetException(e);
        }
    }

    /// <summary>A verdict that may raise a best is about to be written: reads go to the store until
    /// <see cref="Written"/>.</summary>
    public void Writing()
    {
        lock (_gate)
        {
            _writing++;
            _generation++;
        }
    }

    /// <summary>The verdict announced by <see cref="Writing"/> is written (or failed): the board is read afresh.</summary>
    public void Written()
    {
        lock (_gate)
        {
            _writing--;
            _generation++;
            _board = null;
        }
    }
}
