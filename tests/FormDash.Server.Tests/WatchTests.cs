using System.Security.Cryptography;
using FormDash.Engine;
using FormDash.Game;
using FormDash.Headless;

namespace FormDash.Server.Tests;

/// <summary>Watching a run of a board: its recording fetched from the real server plays, at every speed, to the end the
/// verification saw; from the day's panel in the menu it pauses, speeds up and goes back to the board, and nothing of
/// it reaches the player's files.</summary>
public sealed class WatchTests
{
    /// <summary>A board with Ana's verified run of the day on it: the host, the run's id, its score and its recording.</summary>
    private static async Task<(BoardHost Host, string Run, long Score, byte[] Recording)> BoardWithARunAsync(TempFolder folder)
    {
        var host = await BoardHost.StartAsync(new ServerOptions { DataDir = folder.At("board"), Verifiers = 2 });
        host.Clock.SetTo(DailyScenario.Morning);
        var (_, token) = await host.RegisterAsync("Ana");
        var recording = await host.PlayAsync(token, (t, at) => Recordings.DailyRun(folder.At("ana"), t, at, DailyScenario.Day, seconds: 60, seed: 21));
        var run = await host.SubmitRunAsync(token, null, recording, daily: DailySeed.Text(DailyScenario.Day));
        Assert.Equal("verified", (await host.VerdictAsync(run)).State);
        var entry = (await host.GetJsonAsync($"/api/daily/{DailySeed.Text(DailyScenario.Day)}/leaderboard")).GetProperty("entries")[0];
        Assert.Equal(run, entry.GetProperty("runId").GetString());
        return (host, run, entry.GetProperty("score").GetInt64(), recording);
    }

    [Fact]
    public async Task A_fetched_run_plays_at_every_speed_to_the_end_verification_saw()
    {
        using var folder = new TempFolder();
        var (host, run, score, recording) = await BoardWithARunAsync(folder);
        await using var _ = host;
        var fetched = await host.Http.GetByteArrayAsync($"/api/runs/{run}/recording");
        Assert.Equal(recording, fetched);
        var calls = new Dictionary<int, int>();
        foreach (var speed in WatchScreen.Speeds)
        {
            using var watch = RunWatch.Prepare(fetched, score, daily: true);
            Assert.Equal(score, watch.Score);
            // It begins just before its run moves off, with no points yet.
            Assert.Equal(0, watch.Points);
            Assert.InRange(watch.Watched.StartFrame - watch.FirstFrame, 0, RunWatch.LeadFrames);
            var n = 0;
            while (!watch.Ended && n < 100_000)
            {
                watch.Advance(speed / 60.0);
                n++;
            }
            calls[speed] = n;
            Assert.True(watch.Ended);
            Assert.Equal(score, watch.Points);
            // Played on past the run, the replay in memory ends as the recording says.
            watch.PlayRecordingToEnd();
            Assert.Equal(watch.Recorded, watch.Result());
        }
        // Twice and four times as fast take a half and a quarter of the host's frames.
        Assert.InRange(calls[2] / (double)calls[1], 0.45, 0.55);
        Assert.InRange(calls[4] / (double)calls[1], 0.2, 0.3);
    }

    [Theory]
    [InlineData(null, "the recording is empty")]
    [InlineData("formdash-replay 4 FormDash 0.1\n", "comes from another version")]
    public void A_recording_that_does_not_play_here_is_refused_with_its_reason(string? text, string says)
    {
        var e = Assert.Throws<WatchException>(() => RunWatch.Prepare(System.Text.Encoding.UTF8.GetBytes(text ?? ""), 5, daily: false));
        Assert.Equal(WatchProblem.Broken, e.Problem);
        Assert.Contains(says, e.Message);
    }

    /// <summary>The game in its menu against the board at <paramref name="server"/>, on the board's clock.</summary>
    private sealed class Menu : IDisposable
    {
        public Menu(string data, Uri server, TestClock clock)
        {
            Directory.CreateDirectory(data);
            // Asked before and not signed in: no question covers the menu; the board's reads need no player.
            File.WriteAllBytes(Path.Combine(data, LocalGameService.FileName), new GameServiceProfile("Bo") { SignInAnswered = true }.ToJson());
            Runtime = new Runtime(new RandomSource(5), new FileStorage(data), new Log(), new PackagedFiles(), new DeviceLanguage("English"));
            GameSetup.Install(Runtime, new GameOptions { Ads = "instant", GameService = server.ToString() });
            (Runtime.GameService as IDisposable)?.Dispose();
            Runtime.GameService = new OnlineGameService(Runtime, server, GameServiceCatalog.Achievements, network: true, clock: clock);
            DailyPlay.Of(Runtime).Clock = clock;
            DailyPlay.Of(Runtime).Watcher = new RunWatchMaker();
            Runtime.Start(MenuScene.Index);
        }

        public Runtime Runtime { get; }

        public Main_menu Mm => Runtime.ActiveScene!.FindComponent<Main_menu>()!;

        public DailyMenu Daily => Mm.Daily_menu!;

        public WatchScreen Watch => Daily.Watch!;

        public void Frames(int n)
        {
            for (var i = 0; i < n; i++) Runtime.Frame(HeadlessLoop.FrameTime);
        }

        public void Until(Func<bool> done, string what)
        {
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            while (!done())
            {
                Assert.True(DateTime.UtcNow < until, what);
                Frames(1);
                Thread.Sleep(1);
            }
        }

        public void Key(Key key)
        {
            Runtime.Input.KeyPress(key);
            Frames(1);
        }

        public void Dispose() => (Runtime.GameService as IDisposable)?.Dispose();
    }

    /// <summary>Every file of the data folder but the log, by name, with a digest of its bytes.</summary>
    private static Dictionary<string, string> Files(string folder) =>
        Directory.GetFiles(folder).Where(f => !Path.GetFileName(f).StartsWith("log", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetFileName(f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));

    [Fact]
    public async Task A_run_watched_from_the_days_panel_pauses_speeds_up_goes_back_and_touches_no_file()
    {
        using var folder = new TempFolder();
        var (host, _, score, _) = await BoardWithARunAsync(folder);
        await using var _ = host;
        var data = folder.At("watcher");
        using var menu = new Menu(data, host.Address, host.Clock);
        menu.Until(() => menu.Daily.Shown.Count == 1 && menu.Mm.Buttons[0].Interactable, "the day's board never came");
        menu.Frames(60);
        var before = Files(data);

        menu.Daily.OpenPanel();
        menu.Frames(30);
        menu.Daily.WatchRow(0);
        menu.Until(() => menu.Watch.Run is not null, "the run never became watchable");
        var run = menu.Watch.Run!;
        Assert.Same(run.Runtime, menu.Runtime.Stage);
        Assert.Equal(score, run.Score);
        // The menu's own canvases give way to the watched run.
        Assert.False(menu.Runtime.ActiveScene!.Find("Canvas")!.ActiveSelf);

        double Progress(int frames)
        {
            var at = run.Progress;
            menu.Frames(frames);
            return run.Progress - at;
        }
        var normal = Progress(60);
        Assert.True(normal > 0);
        menu.Key(Key.Space);
        Assert.True(menu.Watch.IsPaused);
        Assert.Equal(0, Progress(60));
        menu.Key(Key.Space);
        menu.Key(Key.Digit4);
        Assert.Equal(4, menu.Watch.Speed);
        Assert.InRange(Progress(60) / normal, 3.5, 4.5);

        menu.Key(Key.Escape);
        Assert.Null(menu.Runtime.Stage);
        Assert.False(menu.Watch.IsOpen);
        Assert.True(menu.Runtime.ActiveScene!.Find("Canvas")!.ActiveSelf);
        menu.Frames(30);
        Assert.True(menu.Daily.Panel!.GetComponent<CanvasGroup>()!.Alpha > 0.9f, "the day's panel did not come back");
        Assert.Equal(before, Files(data));
    }
}
