/*
 * Drives the challenge panel in a fully started game through taps and keys, and reads the result
 * from animator states and the store. Each test starts from a fresh game with the front panel
 * already lifted. Open and Closed are reached through animations, so the tests let half a second
 * pass after an input before they read them.
 */
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The challenge panel and its question in the real menu scene.</summary>
public class MenuChallengeTests
{
    /// <summary>
    /// Waits up to 5 seconds for the front panel to become transparent, and fails here rather than
    /// at a later tap if it never does.
    /// </summary>
    private static GameRun Menu()
    {
        var run = new GameRun(startScene: MenuScene.Index, gameService: "signed-in");
        Assert.True(run.Until(() => run.Scene.Find("Front panel")!.GetComponent<CanvasGroup>()!.Alpha <= 0, 5));
        return run;
    }

    private static string StateOf(GameRun run, string name) => run.Scene.Find(name)!.GetComponent<Animator>()!.State ?? "";

    [Fact]
    public void The_challenges_button_opens_the_panel_and_escape_declines_the_question_before_it_closes_the_panel()
    {
        using var run = Menu();
        run.Tap("Challenges button");
        run.Seconds(0.5f);
        Assert.Equal("Open", StateOf(run, "Challenge panel"));
        Assert.All(Enumerable.Range(0, 3), k => Assert.NotEqual("", run.Scene.Find("Challenge row " + k)!.Transform.Find("Challenge text")!.GameObject.GetComponent<Text>()!.Value));

        run.Tap("Replace button 0");
        run.Seconds(0.5f);
        Assert.Equal("Open", StateOf(run, "Question panel"));
        // Under the question, the panel's own buttons take no tap and no key.
        run.Tap("Challenge close button");
        Assert.Equal("Open", StateOf(run, "Challenge panel"));

        // The question lies on top, so the first Escape answers it with No and leaves the panel
        // open; the second one reaches the panel.
        run.Key(Key.Escape);
        run.Seconds(0.5f);
        Assert.Contains("No", run.Lines);
        Assert.Equal("Closed", StateOf(run, "Question panel"));
        Assert.Equal("Open", StateOf(run, "Challenge panel"));

        run.Key(Key.Escape);
        run.Seconds(0.5f);
        Assert.Equal("Closed", StateOf(run, "Challenge panel"));
        Assert.Equal(0, run.Log.ExceptionCount);
    }

    [Fact]
    public void The_first_start_fills_the_stored_set_from_the_packaged_one_and_shows_the_dot()
    {
        using var run = Menu();
        var sl = run.Store;
        Assert.Equal(ChallengeSetFile.SetSize, sl.data.Challenges.Length);
        // The three shown slots are started with state 1; the other eight entries wait in the
        // pool.
        Assert.Equal(3, sl.data.Challenges.Count(c => sl.Get(c.state) == 1));
        // The expected version is read from the packaged file, so raising it there does not break
        // the test.
        Assert.Equal(System.Text.Json.JsonDocument.Parse(ChallengeMenuFixture.PackagedSet()).RootElement.GetProperty("Version").GetInt32(), sl.Get(sl.data.ChallengesVersion));
        Assert.Equal("Shown", run.Scene.Find("Challenges button")!.Transform.Find("Dot")!.GameObject.GetComponent<Animator>()!.State);
    }
}
