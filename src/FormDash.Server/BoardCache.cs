using System.Diagnostics;

namespace FormDash.Server;

/// <summary>The top of the board kept in memory for the reads of the leaderboard and the page, which far outnumber
/// verdicts: one query fills it, and the answers (the JSON of each <c>top=N</c>, the page) are made once from it.
/// A verdict of this server that raises a best empties it, and while such a verdict is being written reads go to the
/// store, so a player who sees their run verified then finds it on the board. Verdicts of other servers sharing the
/// database show within about <see cref="Lifetime"/>: once it is older, the next reader reads the store again while
/// the others are still served the board they had. Readers that find it emptied wait on one query together.</summary>
public sealed class BoardCache
{
    /// <summary>How long a filled board serves reads before the store is asked again.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(1);

    private readonly BoardStore _store;
    private readonly long _lifetime = (long)(Lifetime.TotalSeconds * Stopwatch.Frequency);
    private readonly Lock _gate = new();
    private BoardSnapshot? _board;
    private Task<BoardSnapshot>? _filling;
    private long _generation;
    private int _writing;

    public BoardCache(BoardStore store) => _store = store;

    /// <summary>The board as the store has it now, or as it had it a moment ago (see the class).</summary>
    public async Task<BoardSnapshot> GetAsync(CancellationToken cancel)
    {
        TaskCompletionSource<BoardSnapshot>? mine = null;
        Task<BoardSnapshot>? filling = null;
        long generation;
        lock (_gate)
        {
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

    /// <summary>Reads the board from the store for one reader, keeping nothing.</summary>
    private async Task<BoardSnapshot> FreshAsync(CancellationToken cancel) => new(await _store.LeaderboardAsync(BoardServer.MaxTop, cancel), -1, 0);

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
                // A verdict written meanwhile may be missing from it: then it serves only those who waited for it.
                if (generation == _generation && _writing == 0) _board = board;
            }
            filling.SetResult(board);
        }
        catch (Exception e)
        {
            lock (_gate) _filling = null;
            filling.SetException(e);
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
