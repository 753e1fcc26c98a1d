/*
 * Plays a seeded autoplay run headless, leaves it with Escape, and checks that the points held
 * just before leaving become both the one counted score and the saved record. The local Play
 * function drives everything: input is fed first, then the engine steps a frame, then the score
 * reader looks at the result. Nothing opens a window, and game data stays in a temporary folder
 * that Dispose removes.
 */
using FormDash.Engine;
using FormDash.Game;
using FormDash.Headless;

namespace FormDash.Desktop.Tests;

/// <summary>A run left for the menu (the pause panel's way out) ends with the points it stands at: the score the
/// board's verifier counts for it, and the record the menu then posts.</summary>
public sealed class RunLeftForMenuTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "formdash-left-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void ARunLeftForTheMenuCountsItsPoints()
    {
        Directory.CreateDirectory(_dir);
        // Written before the runtime starts on this folder, so the first-run lesson already counts
        // as done.
        File.WriteAllText(Path.Combine(_dir, FirstRunLesson.FileName), "{\"done\":true}");
        string[] args = ["--game-service", "offline", "--ads", "instant", "--autoplay", "--autoplay-skill", "0.97", "--seed", "5"];
        var options = HostOptions.Parse(args, out var error) ?? throw new ArgumentException(error);
        var runtime = new Runtime(new RandomSource(5), new FileStorage(_dir), new Log(), new PackagedFiles(), new DeviceLanguage("English"));
        GameSetup.Install(runtime, options.ToGameOptions(5));
        var scores = new RunScores(runtime);
        var feed = new FrameFeed();
        runtime.Start(0);
        void Play(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                feed.BeforeFrame(runtime);
                runtime.Frame(feed.Step(runtime, HeadlessLoop.FrameTime));
                scores.AfterFrame();
            }
        }
        Play(60 * 30);
        var game = runtime.ActiveScene?.FindComponent<MainGameScript>();
        Assert.True(game is { IsStarted: true, IsLose: false }, "the bot is not in a run that goes on");
        var points = (long)game!.sl.Get(game.Points_count);
        Assert.True(points > 0);
        // Still empty while the run goes on, so the score found later must come from leaving it.
        Assert.Empty(scores.Scores);
        // At most four presses, each given 120 frames to act, stopping once scene 0 is active.
        for (var i = 0; i < 4 && runtime.ActiveScene?.Index != 0; i++)
        {
            runtime.Input.KeyPress(Key.Escape);
            Play(120);
        }
        Assert.Equal(0, runtime.ActiveScene?.Index);
        Assert.Equal([points], scores.Scores);
        Assert.Equal(points, (long)game.sl.Get(game.sl.data.Record));
    }
}
