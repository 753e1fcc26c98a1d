using System.Diagnostics;
using System.Text.Json;
using FormDash.Game;

namespace FormDash.Server;

/// <summary>The boards of the run of the day kept in memory for their reads, one per day asked for (today's above
/// all), as <see cref="BoardCache"/> keeps the all-time one: one query fills a day's board and serves every read for
/// <see cref="BoardCache.Lifetime"/>; a verdict of this server that raises a best of a day empties that day's, and
/// while it is written that day's reads go to the store. When the store does not answer, the board last read is
/// served. At most <see cref="MostDays"/> days are kept, the least read going first.</summary>
public sealed class DailyBoards
{
    /// <summary>Days kept in memory at once.</summary>
    public const int MostDays = 64;

    private readonly BoardStore _store;
    private readonly long _lifetime = (long)(BoardCache.Lifetime.TotalSeconds * Stopwatch.Frequency);
    private readonly Dictionary<DateOnly, Day> _days = new();
    private readonly Lock _gate = new();

    public DailyBoards(BoardStore store) => _store = store;

    private sealed class Day
    {
        public DailySnapshot? Board;
        public Task<DailySnapshot>? Filling;
        public int Writing;
        public long Generation, ReadAt;
    }

    /// <summary>The board of <paramref name="day"/>, as the store has it now or had it a moment ago.</summary>
    public async Task<DailySnapshot> GetAsync(DateOnly day, CancellationToken cancel)
    {
        Task<DailySnapshot>? filling;
        TaskCompletionSource<DailySnapshot>? mine = null;
        DailySnapshot? stale;
        long generation;
        lock (_gate)
        {
            var entry = Entry(day);
            entry.ReadAt = Stopwatch.GetTimestamp();
            stale = entry.Board;
            generation = entry.Generation;
            if (entry.Writing > 0) filling = null;
            else
            {
                if (entry.Board is { } board && entry.ReadAt < board.Until) return board;
                if (entry.Filling is null)
                {
                    mine = new TaskCompletionSource<DailySnapshot>(TaskCreationOptions.RunContinuationsAsynchronously);
                    entry.Filling = mine.Task;
                }
                filling = entry.Filling;
            }
        }
        try
        {
            // The queries run outside the lock (a store may answer before its first await).
            if (filling is null) return await Read(day, cancel);
            if (mine is not null) await Fill(day, mine, generation);
            return await filling.WaitAsync(cancel);
        }
        catch (Exception e) when (stale is not null && StoreOutage.Reason(e) is not null)
        {
            return stale;
        }
    }

    /// <summary>Reads the day's board for every reader waiting on <paramref name="filling"/>; the query is not cancelled
    /// with the reader who started it, since the others wait on it too.</summary>
    private async Task Fill(DateOnly day, TaskCompletionSource<DailySnapshot> filling, long generation)
    {
        try
        {
            var board = await Read(day, CancellationToken.None);
            lock (_gate)
            {
                var entry = Entry(day);
                entry.Filling = null;
                // A verdict written meanwhile may be missing from it: then it serves only those who waited for it.
                if (entry.Generation == generation && entry.Writing == 0) entry.Board = board;
            }
            filling.SetResult(board);
        }
        catch (Exception e)
        {
            lock (_gate) Entry(day).Filling = null;
            filling.SetException(e);
        }
    }

    private async Task<DailySnapshot> Read(DateOnly day, CancellationToken cancel) =>
        new(day, await _store.DailyBoardAsync(DailySeed.Text(day), BoardServer.MaxTop, cancel), Stopwatch.GetTimestamp() + _lifetime);

    /// <summary>A verdict that may raise a best of <paramref name="day"/> is about to be written.</summary>
    public void Writing(DateOnly day)
    {
        lock (_gate)
        {
            var entry = Entry(day);
            entry.Writing++;
            entry.Generation++;
        }
    }

    /// <summary>The verdict announced by <see cref="Writing"/> is written (or failed): the day's board is read afresh.</summary>
    public void Written(DateOnly day)
    {
        lock (_gate)
        {
            var entry = Entry(day);
            entry.Writing--;
            entry.Generation++;
            entry.Board = null;
        }
    }

    /// <summary>The day's entry, made when missing; the least read day goes when too many are kept. Under the lock.</summary>
    private Day Entry(DateOnly day)
    {
        if (_days.TryGetValue(day, out var entry)) return entry;
        if (_days.Count >= MostDays)
        {
            var least = _days.Where(d => d.Value.Writing == 0 && d.Value.Filling is null).OrderBy(d => d.Value.ReadAt).Select(d => (DateOnly?)d.Key).FirstOrDefault();
            if (least is { } gone) _days.Remove(gone);
        }
        _days[day] = entry = new Day();
        return entry;
    }
}

/// <summary>A day's board as <see cref="DailyBoards"/> keeps it, and its JSON for each <c>top=N</c>, made once.</summary>
public sealed class DailySnapshot
{
    private readonly byte[]?[] _json = new byte[BoardServer.MaxTop + 1][];

    internal DailySnapshot(DateOnly day, List<BoardEntry> entries, long until)
    {
        Day = day;
        Entries = entries;
        Until = until;
    }

    public DateOnly Day { get; }

    public IReadOnlyList<BoardEntry> Entries { get; }

    private sealed record Made(BoardSnapshot AllTime, DateOnly Today, byte[] Bytes);

    private Made? _page;

    /// <summary>The board's page with this day's board beside <paramref name="allTime"/>'s, made once for each of its boards.</summary>
    public byte[] Page(BoardSnapshot allTime, DateOnly today)
    {
        if (_page is { } made && made.AllTime == allTime && made.Today == today) return made.Bytes;
        var bytes = System.Text.Encoding.UTF8.GetBytes(BoardPage.Render(allTime.Entries, Day, Entries, today));
        // Two readers may make it at once; they make the same bytes.
        _page = new Made(allTime, today, bytes);
        return bytes;
    }

    internal long Until { get; }

    /// <summary>The day's board as <c>GET /api/daily/{day}/leaderboard</c> answers it, with <paramref name="own"/>'s line
    /// when one was asked for.</summary>
    public byte[] Json(int top, BoardEntry? own = null, bool ownAsked = false)
    {
        if (!ownAsked && _json[top] is { } made) return made;
        var body = new DailyBoardBody(DailySeed.Text(Day), Entries.Take(top).Select(DailyEntryBody.Of).ToList()) { Own = own is null ? null : DailyEntryBody.Of(own) };
        var bytes = JsonSerializer.SerializeToUtf8Bytes(body, BoardJson.Default.DailyBoardBody);
        if (!ownAsked) _json[top] = bytes;
        return bytes;
    }
}
