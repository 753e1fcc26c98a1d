using System.Diagnostics;
using System.Text;
using System.Text.Json;
using FormDash.Engine;
using FormDash.Game;
using FormDash.Headless;

namespace FormDash.Server.Tests;

/// <summary>The game as the board's client, against the real server: a session's record reaches the board verified,
/// through the recording of the session kept in memory; the server going away mid-session costs no frame and loses
/// nothing (the record waits in the outbox and goes once the server is back); the token stays out of recordings.</summary>
public sealed class GameClientTests
{
    /// <summary>A session of the bot in the game as the host runs it, against the board at <paramref name="server"/>.</summary>
    private sealed class Session : IDisposable
    {
        private readonly FrameFeed _feed;
        private readonly TestClock _clock;
        private readonly AutoplaySkill _skill;
        private bool _bot;

        /// <summary>The bot plays from now on, in this scene and every next one.</summary>
        public void StartBot()
        {
            _bot = true;
            AutoplayBot.Join(Runtime.ActiveScene!, _skill);
        }

        /// <summary>A first launch: the player is registered and takes tickets while the menu shows (a person looks at
        /// it for longer than that, and a new player names themselves first); then the bot plays.</summary>
        public void StartBotOnTickets()
        {
            PlayUntil(() => Service.TicketsAtHand > 0, 60, "no tickets came");
            StartBot();
        }

        /// <param name="clock">this computer's clock and the board's: the session moves it on by each frame's time, as
        /// if it were played in real time</param>
        public Session(string data, Uri server, int seed, TestClock clock, HttpMessageHandler? handler = null)
        {
            _clock = clock;
            Data = data;
            Directory.CreateDirectory(data);
            string[] args = ["--game-service", server.ToString(), "--ads", "instant", "--autoplay", "--autoplay-skill", "0.97", "--seed", seed.ToString()];
            var options = HostOptions.Parse(args, out var error) ?? throw new ArgumentException(error);
            Runtime = new Runtime(new RandomSource(seed), new FileStorage(data), new Log(), new PackagedFiles(), new DeviceLanguage("English"));
            Recording = new SessionRecording(ReplayFormat.GameArguments(args), data, playedByBot: true, playedFromScript: false, Runtime.Log);
            // The bot joins once the test says (StartBot), as the host's --autoplay would have it join every scene.
            var game = options.ToGameOptions(seed);
            GameSetup.Install(Runtime, new GameOptions { Ads = game.Ads, GameService = game.GameService });
            _skill = new AutoplaySkill(0.97, seed);
            Runtime.SceneActivated += scene =>
            {
                if (_bot) AutoplayBot.Join(scene, _skill);
            };
            (Runtime.GameService as IDisposable)?.Dispose();
            Runtime.GameService = new OnlineGameService(Runtime, server, GameServiceCatalog.Achievements, network: true, handler: handler, clock: clock);
            Service = (OnlineGameService)Runtime.GameService!;
            _feed = new FrameFeed(recorder: Recording.Recorder);
            Recording.Begin(Runtime, seed, 0);
            Runtime.Start(0);
        }

        public string Data { get; }
        public Runtime Runtime { get; }
        public SessionRecording Recording { get; }
        public OnlineGameService Service { get; }
        public double WorstFrameMs { get; private set; }

        /// <summary>Runs <paramref name="frames"/> frames; with <paramref name="wallMs"/>, each takes at least that long
        /// in wall time too, so the background sends have time to go.</summary>
        public void Play(int frames, int wallMs = 0)
        {
            for (var i = 0; i < frames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                _feed.BeforeFrame(Runtime);
                Runtime.Frame(_feed.Step(Runtime, HeadlessLoop.FrameTime));
                _clock.Advance(TimeSpan.FromSeconds(HeadlessLoop.FrameTime));
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                // The first seconds compile the game's code; a player meets the frames after.
                if (Runtime.Time.TimeSinceStart > 2) WorstFrameMs = Math.Max(WorstFrameMs, ms);
                if (wallMs > 0) Thread.Sleep(wallMs);
            }
        }

        /// <summary>Plays until <paramref name="done"/> holds (frames of 10 ms wall time), at most <paramref name="seconds"/>.</summary>
        public void PlayUntil(Func<bool> done, double seconds, string what)
        {
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
            while (!done())
            {
                // The log says what the game and its board link did meanwhile.
                Assert.True(DateTime.UtcNow < until, what + "\n" + string.Join("\n", ((Log)Runtime.Log).Lines.TakeLast(40)));
                Play(10, wallMs: 1);
            }
        }

        /// <summary>Plays a record in: the bot runs for a while, then Escape leads back to the menu, which posts it.</summary>
        public void PlayARecord()
        {
            Play(60 * 45);
            for (var i = 0; i < 4 && Runtime.ActiveScene?.Index != 0; i++)
            {
                Runtime.Input.KeyPress(Key.Escape);
                Play(120);
            }
            Assert.Equal(0, Runtime.ActiveScene?.Index);
        }

        public long Record
        {
            get
            {
                var best = Service.Local.Profile.Best;
                Assert.NotNull(best);
                return best!.Score;
            }
        }

        /// <summary>The game ends: the session going is made whole and sent.</summary>
        public void End()
        {
            _feed.Finish(Runtime, Runtime.Log, Data);
            Recording.Finish();
        }

        public void Dispose()
        {
            Service.Dispose();
            Recording.Dispose();
        }
    }

    private static void SignedIn(string data, string name)
    {
        Directory.CreateDirectory(data);
        File.WriteAllBytes(Path.Combine(data, LocalGameService.FileName), new GameServiceProfile(name) { SignedIn = true, SignInAnswered = true, NameChosen = true }.ToJson());
    }

    private static async Task<List<JsonElement>> EntriesAsync(BoardHost host) =>
        (await host.GetJsonAsync("/api/leaderboard")).GetProperty("entries").EnumerateArray().ToList();

    [Fact]
    public async Task ARecordReachesTheBoardVerifiedAndTheTokenStaysOutOfRecordings()
    {
        using var folder = new TempFolder();
        await using var host = await BoardHost.StartAsync(new ServerOptions { DataDir = folder.At("board"), AllowBots = true, Verifiers = 2 });
        var data = folder.At("data");
        SignedIn(data, "Client <One>");
        long record;
        using (var session = new Session(data, host.Address, seed: 5, host.Clock))
        {
            session.StartBotOnTickets();
            session.PlayARecord();
            record = session.Record;
            Assert.True(record > 0);
            session.PlayUntil(() => EntriesAsync(host).Result.Count > 0 && session.Service.Waiting == 0, 60, "the record did not reach the board");
            var entry = Assert.Single(await EntriesAsync(host));
            Assert.Equal("Client <One>", entry.GetProperty("name").GetString());
            Assert.Equal(record, entry.GetProperty("score").GetInt64());
            // The leaderboard view shows the server's board, the player's line marked.
            session.PlayUntil(() => session.Service.Local.Board?.Own is not null, 30, "the board was not fetched");
            Assert.Equal(1, session.Service.Local.Board!.Own!.Rank);
            Assert.Equal(0, session.Runtime.Log.ExceptionCount);
        }

        // The token is kept in the profile, readable by its owner alone, and never in a recording.
        var profileFile = Path.Combine(data, LocalGameService.FileName);
        Assert.True(GameServiceProfile.TryParse(File.ReadAllText(profileFile), out var profile, out _));
        Assert.NotNull(profile!.Token);
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(profileFile));
        using (var next = new Session(data, host.Address, seed: 6, host.Clock))
        {
            next.StartBot();
            next.Play(120);
            next.End();
            var recording = Encoding.UTF8.GetString(next.Recording.Last!);
            var file = ReplayFile.Parse(Encoding.UTF8.GetBytes(recording), out var error);
            Assert.True(file is not null, error);
            var kept = Encoding.UTF8.GetString(file!.Files.Single(f => f.Name == LocalGameService.FileName).Bytes);
            Assert.DoesNotContain(profile.Token!, kept);
            Assert.DoesNotContain(profile.PlayerId!, kept);
            Assert.True(GameServiceProfile.TryParse(kept, out var recorded, out _));
            Assert.Equal(("Client <One>", true, (string?)null), (recorded!.Player, recorded.SignedIn, recorded.Token));
            Assert.DoesNotContain(profile.Token!, recording);
            // The tickets kept ahead are not part of a recording either.
            Assert.DoesNotContain(file.Files, f => f.Name == BoardTickets.FileName);
            // And the session plays back to its end.
            Assert.Null(RunVerifier.Verify(Encoding.UTF8.GetBytes(recording), -1, new VerifyLimits { AllowBots = true }, folder.Path).Reason);
        }
    }

    /// <summary>A verified run straight in the store, as other players' verified sessions leave them.</summary>
    private static async Task StandsAsync(BoardStore store, string name, long score, long now)
    {
        var id = Tokens.NewId();
        Assert.True(await store.AddPlayerAsync(id, name, PlayerNames.Key(name), Tokens.Hash(Tokens.NewToken()), now));
        Assert.True(await store.TryAddRunAsync(Tokens.NewId(), id, score, [1], packed: false, now, 0, 1000));
        var claim = await store.ClaimAsync("seed", TimeSpan.FromMinutes(1), VerificationWorker.MaxAttempts);
        Assert.Equal(RunStates.Verified, await store.CompleteAsync(claim!, "seed", new RunVerdict(true, null, false, score, "start", StartFresh: true, "end"), now));
    }

    /// <summary>The texts of the leaderboard view the game service draws over the scene, by row.</summary>
    private static List<string> LeaderboardRows(Session session)
    {
        session.Service.ShowLeaderboardUI();
        session.Play(2);
        var card = session.Runtime.ActiveScene!.Find("Game service leaderboard")!.Transform.Find("Card")!;
        var rows = new List<string>();
        foreach (var child in card.Children)
            if (child.GameObject.Name.StartsWith("Score ", StringComparison.Ordinal) || child.GameObject.Name == "Off the board")
            {
                var texts = new List<Text>();
                child.GameObject.GetComponentsInChildren(texts);
                rows.Add(string.Join(" ", texts.Select(t => t.Value)));
            }
        session.Runtime.Input.KeyPress(Key.Escape);
        session.Play(2);
        return rows;
    }

    /// <summary>Sessions split at every return to the menu, each replayed on its own (so however long the game runs a
    /// recording holds one session, and a record set hours after the launch is proven like the first); the in-game
    /// board shows the server's rows, the player's own line and rank below the top; unlocked achievements reach the
    /// board; and when the device's progress is not the one on the board (a save changed outside play), the board
    /// keeps its sessions off and the game says so.</summary>
    [Fact]
    public async Task SessionsStandOnTheirOwnTheBoardShowsTheRankAndAChangedSaveIsToldWhy()
    {
        using var folder = new TempFolder();
        await using var host = await BoardHost.StartAsync(new ServerOptions { DataDir = folder.At("board"), AllowBots = true, Verifiers = 2 });
        var now = host.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        for (var i = 0; i < BoardView.Lines; i++) await StandsAsync(host.Store, $"Ahead {i}", 100_000 + i, now);
        var data = folder.At("data");
        SignedIn(data, "Trailing");
        string id;
        using (var session = new Session(data, host.Address, seed: 21, host.Clock))
        {
            session.StartBotOnTickets();
            session.PlayARecord();
            session.Play(60 * 5);
            session.PlayARecord();
            id = session.Service.Local.Profile.PlayerId!;
            session.PlayUntil(() => host.Store.RunCountsAsync().Result.GetValueOrDefault(RunStates.Verified) >= BoardView.Lines + 2, 90, "the sessions were not verified");
            // Two sessions of play went (a run and a return to the menu each), each replayed on its own.
            Assert.True(session.Recording.Sessions >= 3, $"{session.Recording.Sessions} sessions");
            var counts = await host.Store.RunCountsAsync();
            Assert.Equal(BoardView.Lines + 2, counts.Values.Sum());

            // The board in the game: the top ten, then the player's own line at rank 11.
            session.Service.SendNow();
            session.PlayUntil(() => session.Service.Local.Board?.Own is { Rank: BoardView.Lines + 1 }, 30, "the player's rank did not come");
            var rows = LeaderboardRows(session);
            Assert.Equal(BoardView.Lines + 1, rows.Count);
            Assert.StartsWith("#1 Ahead 9 ", rows[0]);
            Assert.StartsWith($"#{BoardView.Lines + 1} Trailing", rows[^1]);

            // What the profile unlocked is on the board.
            var unlocked = session.Service.Local.Profile.Unlocks.Select(u => u.Id).Order().ToList();
            Assert.NotEmpty(unlocked);
            session.PlayUntil(() => host.GetJsonAsync($"/api/players/{id}").Result.GetProperty("achievements").GetArrayLength() == unlocked.Count, 30, "the achievements did not reach the board");
            session.End();
        }

        // The save is changed outside play (sealed again with the game's own code): the next session is replayed but kept
        // off the board, and the board's view in the game says why.
        var save = Path.Combine(data, SaveLoad.FileName);
        File.WriteAllBytes(save, SaveValuesTests.Resealed(File.ReadAllBytes(save), sl => sl.Set(ref sl.data.Coins, 500_000)));
        using (var session = new Session(data, host.Address, seed: 22, host.Clock))
        {
            session.StartBot();
            session.PlayARecord();
            session.PlayUntil(() => host.Store.RunCountsAsync().Result.GetValueOrDefault(RunStates.Unchained) == 1, 90, "the session was not kept off the board");
            session.Service.SendNow();
            session.PlayUntil(() => session.Service.Local.Board?.OffChain == true, 30, "the game was not told");
            Assert.Contains(LeaderboardRows(session), row => row == "This device's progress is not the one on the board, so its scores stay off the board.");
            Assert.Equal(0, session.Runtime.Log.ExceptionCount);
        }
    }

    [Fact]
    public async Task TheServerGoingAwayCostsNoFrameAndTheRecordGoesLater()
    {
        using var folder = new TempFolder();
        var port = FreePort();
        var options = new ServerOptions { Urls = "", DataDir = folder.At("board"), AllowBots = true, Verifiers = 2, Clock = new TestClock() };
        var host = await BoardHost.StartAsync(options, port);
        var data = folder.At("data");
        SignedIn(data, "Steady");
        using var session = new Session(data, host.Address, seed: 8, host.Clock);
        session.StartBotOnTickets();
        // The server goes away in the middle of the session.
        await host.DisposeAsync();
        session.PlayARecord();
        var record = session.Record;
        session.PlayUntil(() => session.Service.Waiting > 0, 30, "the record was not kept for later");
        session.Play(600, wallMs: 1);
        Assert.True(session.Service.Waiting > 0, "the record left the outbox while the server was away");
        Assert.True(Directory.GetFiles(Path.Combine(data, OnlineGameService.OutboxFolder), "run-*").Length > 0);
        Assert.Equal(0, session.Runtime.Log.ExceptionCount);
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "formdash-client-gone.txt"), $"worst frame with the server gone: {session.WorstFrameMs:0.000} ms\n");

        // Back again: what waited is sent and verified.
        await using var again = await BoardHost.StartAsync(options, port);
        session.Service.SendNow();
        session.PlayUntil(() => EntriesAsync(again).Result.Count > 0, 90, "the kept record did not reach the board once it was back");
        Assert.Equal(record, Assert.Single(await EntriesAsync(again)).GetProperty("score").GetInt64());
    }

    /// <summary>Answers every request after two seconds.</summary>
    private sealed class Slow : DelegatingHandler
    {
        public Slow() : base(new SocketsHttpHandler()) { }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            await Task.Delay(2000, cancel);
            return await base.SendAsync(request, cancel);
        }
    }

    [Fact]
    public async Task ASlowServerCostsNoFrame()
    {
        using var folder = new TempFolder();
        await using var host = await BoardHost.StartAsync(new ServerOptions { DataDir = folder.At("board"), AllowBots = true, Verifiers = 2 });
        var data = folder.At("data");
        SignedIn(data, "Patient");
        using var session = new Session(data, host.Address, seed: 9, host.Clock, handler: new Slow());
        session.StartBotOnTickets();
        session.PlayARecord();
        var record = session.Record;
        session.PlayUntil(() => EntriesAsync(host).Result.Count > 0, 90, "the record did not reach the slow board");
        Assert.Equal(record, Assert.Single(await EntriesAsync(host)).GetProperty("score").GetInt64());
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "formdash-client-slow.txt"), $"worst frame with 2 s answers: {session.WorstFrameMs:0.000} ms\n");
    }

    /// <summary>The settings' sign-in row with the online board: "not now" at the first start, then "Sign in" on the
    /// row registers the player at the board and names them; "Sign out" signs out and keeps the board's id and token,
    /// so signing in again goes on as the same player.</summary>
    [Fact]
    public async Task ANameThatReadsAsATakenOneIsAskedForAgainWithTheBoardsReason()
    {
        using var folder = new TempFolder();
        await using var host = await BoardHost.StartAsync(new ServerOptions { DataDir = folder.At("board"), AllowBots = true, Verifiers = 1 });
        await host.RegisterAsync("alice");
        var data = folder.At("data");
        // The name chosen passes for the one taken: Cyrillic capitals.
        SignedIn(data, "\u0410LI\u0421E");
        using var session = new Session(data, host.Address, seed: 5, host.Clock);
        session.PlayUntil(() => session.Service.NamePrompt?.Refusal is not null, 30, "the refused name was not asked again");
        var prompt = session.Service.NamePrompt!;
        Assert.Contains("reads the same, is taken", prompt.Refusal!.Value);
        Assert.Null(session.Service.Local.Profile.Token);
        foreach (var _ in prompt.Field.Value.EnumerateRunes()) session.Runtime.Input.KeyPress(Key.Backspace);
        foreach (var c in "Alicia") session.Runtime.Input.Type(c);
        session.Play(2);
        session.Runtime.Input.KeyPress(Key.Enter);
        session.PlayUntil(() => session.Service.Local.Profile.Token is not null, 30, "the second name was not registered");
        var id = session.Service.Local.Profile.PlayerId!;
        Assert.Equal("Alicia", (await host.GetJsonAsync($"/api/players/{id}")).GetProperty("name").GetString());
    }

    [Fact]
    public async Task TheSettingsRowSignsInToTheBoardAndOutKeepingThePlayer()
    {
        using var folder = new TempFolder();
        await using var host = await BoardHost.StartAsync(new ServerOptions { DataDir = folder.At("board"), AllowBots = true, Verifiers = 1 });
        var data = folder.At("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, FirstRunLesson.FileName), "{\"done\":true}");
        var runtime = new Runtime(new RandomSource(3), new FileStorage(data), new Log(), new PackagedFiles(), new DeviceLanguage("English"));
        GameSetup.Install(runtime, new GameOptions { GameService = host.Address.ToString(), Ads = "instant" });
        using var service = (OnlineGameService)runtime.GameService!;
        // The row sees the service as the game does.
        IGameService game = service;
        runtime.Start(MenuScene.Index);

        void Frames(int n, int wallMs = 0)
        {
            for (var i = 0; i < n; i++)
            {
                runtime.Frame(HeadlessLoop.FrameTime);
                if (wallMs > 0) Thread.Sleep(wallMs);
            }
        }
        void Until(Func<bool> done, string what)
        {
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            while (!done())
            {
                Assert.True(DateTime.UtcNow < until, what);
                Frames(10, wallMs: 1);
            }
        }
        void Tap(string name)
        {
            runtime.Input.Tap(InputScriptPlayer.CentreOf(runtime.ActiveScene, name) ?? throw new InvalidOperationException($"no '{name}'"));
            Frames(2);
        }
        string Row() => runtime.ActiveScene!.Find("Game service row")!.Transform.Find("Status")!.GameObject.GetComponent<Text>()!.Value;
        string RowButton() => runtime.ActiveScene!.Find("Game service button")!.GetComponentInChildren<Text>()!.Value;

        Until(() => game.IsSigningIn, "the first start did not ask about signing in");
        runtime.Input.KeyPress(Key.Escape); // not now
        Frames(30);
        Assert.False(game.IsAuthenticated);
        Tap("Settings button");
        Frames(90);
        Assert.Equal(("Game service", "Sign in"), (Row(), RowButton()));

        // "Sign in" asks again; the answer asks for the board name (the login name, to change), and the name
        // taken registers the player at the board.
        Tap("Game service button");
        Assert.True(game.IsSigningIn);
        Assert.Equal("Signing in…", Row());
        runtime.Input.KeyPress(Key.Enter);
        Frames(2);
        Assert.True(game.IsAuthenticated);
        Assert.NotEqual("", game.PlayerName);
        Assert.Equal(($"Signed in as {game.PlayerName}", "Sign out"), (Row(), RowButton()));
        Assert.NotNull(service.NamePrompt);
        Assert.Equal(game.PlayerName, service.NamePrompt!.Field.Value);
        Frames(30, wallMs: 2);
        Assert.Null(service.Local.Profile.Token);
        foreach (var _ in game.PlayerName) runtime.Input.KeyPress(Key.Backspace);
        runtime.Input.Type('R');
        runtime.Input.Type('i');
        runtime.Input.Type('n');
        runtime.Input.Type('a');
        Frames(2);
        runtime.Input.KeyPress(Key.Enter);
        Frames(2);
        Assert.Null(service.NamePrompt);
        Assert.Equal("Rina", game.PlayerName);
        Until(() => service.Local.Profile.Token is not null, "the player was not registered at the board");
        var id = service.Local.Profile.PlayerId!;
        var token = service.Local.Profile.Token;
        Assert.Equal(game.PlayerName, (await host.GetJsonAsync($"/api/players/{id}")).GetProperty("name").GetString());

        // "Sign out": signed out, the board's player kept.
        Tap("Game service button");
        Assert.False(game.IsAuthenticated);
        Assert.Equal("", game.PlayerName);
        Assert.Equal(("Game service", "Sign in"), (Row(), RowButton()));
        Assert.Equal((id, token), (service.Local.Profile.PlayerId, service.Local.Profile.Token));

        // Signing in again goes on as the same player.
        Tap("Game service button");
        runtime.Input.KeyPress(Key.Enter);
        Frames(60, wallMs: 2);
        Assert.True(game.IsAuthenticated);
        Assert.Equal((id, token), (service.Local.Profile.PlayerId, service.Local.Profile.Token));
        Assert.Equal(0, runtime.Log.ExceptionCount);
    }

    /// <summary>The game's own run of the day against the board: its session begins at the switch into the run and ends
    /// at the return to the menu, goes out marked with its day, stands on the day's board, and the menu shows the
    /// player's rank there; the device keeps its best run of the day, which plays back as the board's does.</summary>
    [Fact]
    public async Task TheGamesRunOfTheDayReachesTheDaysBoardAndTheMenuShowsItsRank()
    {
        using var folder = new TempFolder();
        await using var host = await BoardHost.StartAsync(new ServerOptions { DataDir = folder.At("board"), AllowBots = true, Verifiers = 2 });
        host.Clock.SetTo(DailyScenario.Morning);
        var day = DailySeed.Text(DailyScenario.Day);
        var data = folder.At("data");
        SignedIn(data, "Daily One");
        long best;
        System.Text.Json.JsonElement entry;
        using (var session = new Session(data, host.Address, seed: 31, host.Clock))
        {
            DailyPlay.Of(session.Runtime).Clock = host.Clock;
            session.PlayUntil(() => session.Service.TicketsAtHand > 0, 60, "no tickets came");
            session.Runtime.ActiveScene!.FindComponent<Main_menu>()!.Start_daily();
            session.StartBot();
            session.PlayUntil(() => session.Runtime.ActiveScene?.FindComponent<MainGameScript>() is { Daily: not null }, 30, "the run of the day did not start");
            session.PlayARecord();
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(90);
            while ((await host.GetJsonAsync($"/api/daily/{day}/leaderboard")).GetProperty("entries").GetArrayLength() == 0)
            {
                Assert.True(DateTime.UtcNow < until, "the run of the day did not reach the day's board");
                session.Play(10, wallMs: 1);
            }
            entry = (await host.GetJsonAsync($"/api/daily/{day}/leaderboard")).GetProperty("entries")[0].Clone();
            Assert.Equal("Daily One", entry.GetProperty("name").GetString());
            best = DailyStreak.Load(new FormDash.Engine.FileStorage(data), new Log()).BestOf(DailyScenario.Day)!.Value;
            Assert.Equal(best, entry.GetProperty("score").GetInt64());
            Assert.Equal(0, session.Runtime.Log.ExceptionCount);
        }
        // The menu of the next launch shows the player's best and rank of the day.
        using (var next = new Session(data, host.Address, seed: 32, host.Clock))
        {
            DailyPlay.Of(next.Runtime).Clock = host.Clock;
            next.PlayUntil(() => next.Runtime.ActiveScene?.FindComponent<Main_menu>()?.Daily_menu?.Line?.Value.Contains("Today " + best + "  ·  #1", StringComparison.Ordinal) == true, 30,
                "the rank of the day did not come");
        }

        // The device's own best run of the day, and the board's, play to the same points.
        var own = File.ReadAllBytes(Path.Combine(data, DailyPlay.BestRecordingFile));
        var served = await host.Http.GetByteArrayAsync($"/api/runs/{entry.GetProperty("runId").GetString()}/recording");
        foreach (var recording in new[] { own, served })
        {
            using var watch = RunWatch.Prepare(recording, best, daily: true);
            watch.PlayToEnd();
            Assert.Equal(best, watch.Points);
        }
    }

    private static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }
}
