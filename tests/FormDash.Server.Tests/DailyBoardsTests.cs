/*
 * Drives DailyBoards over a real SQLite store, without a server, to check when a day's board
 * changes and what it keeps. StandsAsync plays the verifier's part: it stores a run, claims it,
 * and completes it between the Writing and Written calls that tell the boards a day is changing.
 * Both tests build on it and then read through GetAsync.
 */
namespace FormDash.Server.Tests;

/// <summary>The days' boards the reads are served from: a verdict of this server shows on its day's board at once
/// (the store answering its reads before their first wait included), each day is a board of its own, and readers that
/// come together share one read.</summary>
public sealed class DailyBoardsTests
{
    private const string Day = "2031-05-04";
    private static readonly DateOnly Today = DateOnly.Parse(Day, System.Globalization.CultureInfo.InvariantCulture);
    /// <summary>
    /// The tests' own clock: it only moves forward, so every row gets a later time than the one
    /// before.
    /// </summary>
    private long _now = 1_000;

    /// <summary>
    /// Puts one verified run on a day's board and returns its player's id. Passing that id back
    /// adds a run to the same player, with the next session number, instead of registering a new
    /// one.
    /// </summary>
    private async Task<string> StandsAsync(SqliteBoardStore store, DailyBoards days, string name, long score, string day, string? player = null, long session = 1)
    {
        if (player is null)
        {
            player = Tokens.NewId();
            Assert.True(await store.AddPlayerAsync(player, name, PlayerNames.Key(name), Tokens.Hash(Tokens.NewToken()), _now++));
        }
        _now += 10_000;
        await store.AddSessionAsync(Tokens.NewId(), player, session, null, _now, 1000, 5000, [1], packed: false, _now++, 0, 1000, daily: day);
        // Each call completes its run before returning, so the only run waiting to be claimed is
        // the one just added.
        var claim = await store.ClaimAsync("verifier", TimeSpan.FromMinutes(1), VerificationWorker.MaxAttempts);
        var date = DateOnly.Parse(day, System.Globalization.CultureInfo.InvariantCulture);
        // Writing comes before the store changes and Written after, in a finally, so the pair is
        // closed even when completing the run throws or the assertion fails.
        days.Writing(date);
        try
        {
            var verdict = new RunVerdict(true, null, false, score, "start", StartFresh: true, "end") { Daily = day, DailyScore = score };
            Assert.Equal(RunStates.Verified, await store.CompleteAsync(claim!, "verifier", verdict, _now++));
        }
        finally
        {
            days.Written(date);
        }
        return player;
    }

    [Fact]
    public async Task ThisServersVerdictShowsOnItsDaysBoardAtOnceAndEachDayIsItsOwn()
    {
        using var folder = new TempFolder();
        await using var store = new SqliteBoardStore(folder.Path);
        await store.MigrateAsync();
        var days = new DailyBoards(store);
        // The empty board is read first on purpose: if that answer were simply kept, Ana would be
        // missing from the next read.
        Assert.Empty((await days.GetAsync(Today, CancellationToken.None)).Entries);
        await StandsAsync(store, days, "Ana", 7, Day);
        Assert.Equal(["Ana"], (await days.GetAsync(Today, CancellationToken.None)).Entries.Select(e => e.Name));
        await StandsAsync(store, days, "Bo", 9, Day);
        await StandsAsync(store, days, "Cy", 30, "2031-05-03");
        var board = await days.GetAsync(Today, CancellationToken.None);
        // Bo's 9 ranks above Ana's earlier 7, and Cy's 30 is absent because it belongs to the day
        // before.
        Assert.Equal([("Bo", 9L, 1), ("Ana", 7L, 2)], board.Entries.Select(e => (e.Name, e.Score, e.Rank)));
        Assert.All(board.Entries, e => Assert.NotNull(e.RunId));
        Assert.Equal(["Cy"], (await days.GetAsync(Today.AddDays(-1), CancellationToken.None)).Entries.Select(e => e.Name));

        // A hundred readers at once, with no write in between, must all get one board, and its
        // JSON for a given size is the same object when asked for twice.
        var readers = await Task.WhenAll(Enumerable.Range(0, 100).Select(_ => Task.Run(() => days.GetAsync(Today, CancellationToken.None))));
        Assert.Single(readers.Distinct());
        Assert.Same(readers[0].Json(10), readers[0].Json(10));
    }

    [Fact]
    public async Task TheRecordingOfEachDaysBestIsKeptWhenOldRecordingsGo()
    {
        using var folder = new TempFolder();
        await using var store = new SqliteBoardStore(folder.Path);
        await store.MigrateAsync();
        var days = new DailyBoards(store);
        var ana = await StandsAsync(store, days, "Ana", 30, "2031-05-03");
        // Her run of the next day is that day's best, not her best of all time.
        await StandsAsync(store, days, "Ana", 5, Day, ana, session: 2);
        var dayBest = (await days.GetAsync(Today, CancellationToken.None)).Entries.Single().RunId!;
        // The cut-off is later than every time stored above and no recordings are kept per player,
        // so being the day's best is what must save this one. Its 5 is below her 30 of the day
        // before.
        await store.DropRecordingsAsync(_now, keepPerPlayer: 0);
        Assert.NotNull(await store.VerifiedRecordingAsync(dayBest));
    }
}
