namespace FormDash.Server.Tests;

/// <summary>The board the reads are served from: a verdict of this server shows at once (even while it is being
/// written), a verdict of another server sharing the store within about a second, and readers that come while the
/// board is read again are served.</summary>
public sealed class BoardCacheTests
{
    private sealed class Board : IAsyncDisposable
    {
        private long _now = 1_000;

        private Board(SqliteBoardStore store)
        {
            Store = store;
            Cache = new BoardCache(store);
        }

        public SqliteBoardStore Store { get; }
        public BoardCache Cache { get; }

        public static async Task<Board> OpenAsync(string folder)
        {
            var store = new SqliteBoardStore(folder);
            await store.MigrateAsync();
            return new Board(store);
        }

        public async Task<string> PlayerAsync(string name)
        {
            var id = Tokens.NewId();
            Assert.True(await Store.AddPlayerAsync(id, name, PlayerNames.Key(name), Tokens.Hash(Tokens.NewToken()), _now++));
            return id;
        }

        /// <summary>A run of <paramref name="player"/> with <paramref name="score"/> verified straight in the store, as
        /// another server would; with <paramref name="before"/> and <paramref name="after"/> around the write, as this
        /// server's verifiers do.</summary>
        public async Task StandsAsync(string player, long score, Action? before = null, Action? after = null)
        {
            Assert.True(await Store.TryAddRunAsync(Tokens.NewId(), player, score, [1], packed: false, _now++, 0, 1000));
            var claim = await Store.ClaimAsync("verifier", TimeSpan.FromMinutes(1), VerificationWorker.MaxAttempts);
            Assert.NotNull(claim);
            before?.Invoke();
            // A fresh start, so the run continues the player's chain and stands.
            Assert.Equal(RunStates.Verified, await Store.CompleteAsync(claim, "verifier", new RunVerdict(true, null, false, score, "start", StartFresh: true, "end"), _now++));
            after?.Invoke();
        }

        public async Task<List<(string Name, long Score)>> ReadAsync() =>
            (await Cache.GetAsync(CancellationToken.None)).Entries.Select(e => (e.Name, e.Score)).ToList();

        public ValueTask DisposeAsync() => Store.DisposeAsync();
    }

    [Fact]
    public async Task ThisServersVerdictsShowAtOnceAndAnotherServersWithinASecond()
    {
        using var folder = new TempFolder();
        await using var board = await Board.OpenAsync(folder.Path);
        var ana = await board.PlayerAsync("Ana");
        var bo = await board.PlayerAsync("Bo");
        Assert.Empty(await board.ReadAsync());

        // This server's verdict: read at once, and while it is being written the reads go to the store.
        await board.StandsAsync(ana, 5, before: board.Cache.Writing, after: () => { });
        Assert.Equal([("Ana", 5L)], await board.ReadAsync());
        board.Cache.Written();
        var filled = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal([("Ana", 5L)], await board.ReadAsync());

        // Another server's verdict: the board read a moment ago still serves (when the machine let the test go on
        // within that moment), then the new best shows.
        await board.StandsAsync(bo, 9);
        var stale = await board.ReadAsync();
        if (filled.Elapsed < BoardCache.Lifetime / 2) Assert.Equal([("Ana", 5L)], stale);
        var until = DateTime.UtcNow + BoardCache.Lifetime + TimeSpan.FromSeconds(5);
        while ((await board.ReadAsync())[0].Name != "Bo")
        {
            Assert.True(DateTime.UtcNow < until, "another server's verdict never showed");
            await Task.Delay(50);
        }
        Assert.Equal([("Bo", 9L), ("Ana", 5L)], await board.ReadAsync());
    }

    [Fact]
    public async Task ManyReadersAtOnceAllGetTheBoardAndTheAnswersAreMadeFromIt()
    {
        using var folder = new TempFolder();
        await using var board = await Board.OpenAsync(folder.Path);
        for (var i = 0; i < 12; i++) await board.StandsAsync(await board.PlayerAsync($"P{i}"), 100 - i);

        var boards = await Task.WhenAll(Enumerable.Range(0, 200).Select(_ => Task.Run(() => board.Cache.GetAsync(CancellationToken.None))));
        Assert.All(boards, b => Assert.Equal(12, b.Entries.Count));
        // The readers shared the one board filled for them.
        Assert.Single(boards.Distinct());

        var snapshot = boards[0];
        using var json = System.Text.Json.JsonDocument.Parse(snapshot.Json(10));
        var entries = json.RootElement.GetProperty("entries").EnumerateArray().ToList();
        Assert.Equal(10, entries.Count);
        Assert.Equal([1, 2, 3], entries.Take(3).Select(e => e.GetProperty("rank").GetInt32()));
        Assert.Equal("P0", entries[0].GetProperty("name").GetString());
        Assert.Same(snapshot.Json(10), snapshot.Json(10));
        Assert.Contains(">P11<", System.Text.Encoding.UTF8.GetString(snapshot.Page()));
    }
}
