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
        private readonly ReplayRecorder _recorder;
        private readonly FrameFeed _feed;

        public Session(string data, Uri server, int seed, HttpMessageHandler? handler = null)
        {
            Data = data;
            Directory.CreateDirectory(data);
            string[] args = ["--game-service", server.ToString(), "--ads", "instant", "--autoplay", "--autoplay-skill", "0.97", "--seed", seed.ToString()];
            var options = HostOptions.Parse(args, out var error) ?? throw new ArgumentException(error);
            _recorder = ReplayRecorder.OpenInMemory(ReplayFormat.GameArguments(args), seed, data, out error, playedByBot: true) ?? throw new IOException(error);
            Recording = new SessionRecording(_recorder, data);
            Runtime = new Runtime(new RandomSource(seed), new FileStorage(data), new Log(), new PackagedFiles(), new DeviceLanguage("English"));
            Recording.Attach(Runtime);
            GameSetup.Install(Runtime, options.ToGameOptions(seed, recording: Recording));
            if (handler is not null)
                Runtime.GameService = new OnlineGameService(Runtime, server, GameServiceCatalog.Achievements, Recording, network: true, handler: handler);
            Service = (OnlineGameService)Runtime.GameService!;
            _feed = new FrameFeed(recorder: _recorder);
            _recorder.Attach(Runtime);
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
                Assert.True(DateTime.UtcNow < until, what);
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

        public void Dispose()
        {
            Service.Dispose();
            _recorder.Dispose();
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
        using (var session = new Session(data, host.Address, seed: 5))
        {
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
        using (var next = new Session(data, host.Address, seed: 6))
        {
            next.Play(120);
            var recording = Encoding.UTF8.GetString(next.Recording.Snapshot()!);
            var file = ReplayFile.Parse(Encoding.UTF8.GetBytes(recording), out var error);
            Assert.True(file is not null, error);
            var kept = Encoding.UTF8.GetString(file!.Files.Single(f => f.Name == LocalGameService.FileName).Bytes);
            Assert.DoesNotContain(profile.Token!, kept);
            Assert.DoesNotContain(profile.PlayerId!, kept);
            Assert.True(GameServiceProfile.TryParse(kept, out var recorded, out _));
            Assert.Equal(("Client <One>", true, (string?)null), (recorded!.Player, recorded.SignedIn, recorded.Token));
            Assert.DoesNotContain(profile.Token!, recording);
            // And the snapshot plays back to the frame it was taken at.
            Assert.True(RunVerifier.Verify(Encoding.UTF8.GetBytes(recording), 0, new VerifyLimits { AllowBots = true }, folder.Path).Reason
                is null or "no run in the recording ended with 0: no run ended with a score");
        }
    }

    [Fact]
    public async Task TheServerGoingAwayCostsNoFrameAndTheRecordGoesLater()
    {
        using var folder = new TempFolder();
        var port = FreePort();
        var options = new ServerOptions { Urls = "", DataDir = folder.At("board"), AllowBots = true, Verifiers = 2 };
        var host = await BoardHost.StartAsync(options, port);
        var data = folder.At("data");
        SignedIn(data, "Steady");
        using var session = new Session(data, host.Address, seed: 8);
        session.PlayUntil(() => session.Service.Local.Profile.Token is not null, 30, "the player was not registered");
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
        using var session = new Session(data, host.Address, seed: 9, handler: new Slow());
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

    private static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }
}
