using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The first-run lesson on the real game scene: its three gates ask for each form in turn, the hint points
/// at the panel to choose until the right form is worn, and once a run has passed them the lesson never comes back.</summary>
public class FirstRunLessonTests
{
    private static GameRun FirstLaunch()
    {
        var run = new GameRun(seed: 8, ads: "none", lesson: true);
        run.Ready();
        return run;
    }

    private static FirstRunLesson Lesson(GameRun run) => run.Scene.FindComponent<FirstRunLesson>()!;

    private static string? HintSide(GameRun run)
    {
        var hint = run.Scene.Find("Lesson hint");
        if (hint is null || !hint.ActiveInHierarchy) return null;
        return Ui.CentreOf(hint).X < 0 ? "left" : "right";
    }

    private static Form[] FirstGates(MainGameScript mgs) =>
        mgs.Tracks.Take(3).Select(t => t.GetComponentInChildren<GateForm>(includeInactive: true)!.Fits).ToArray();

    [Fact]
    public void The_first_three_gates_ask_for_each_form_and_the_hint_goes_once_the_right_form_is_worn()
    {
        using var run = FirstLaunch();
        var mgs = run.Mgs;
        Assert.Equal([Form.Pillar, Form.Slab, Form.Cube], FirstGates(mgs));
        Assert.True(mgs.Tracks[0].CompareTag("First track"));

        // The cube is worn, the pillar asked for: the hint points at the left panel, in the chosen language.
        run.Frames(1);
        Assert.Equal("left", HintSide(run));
        Assert.Equal(mgs.language.choosed_language!.Lesson_hint_left, run.Scene.Find("Lesson hint")!.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value);
        // A wrong swap (to the slab): the hint stays, still on the pillar's panel.
        run.Key(Key.Right);
        run.Seconds(0.3f);
        Assert.Equal(Form.Slab, (Form)run.True(mgs.Current_form));
        Assert.Equal("left", HintSide(run));
        run.Key(Key.Left);
        run.Seconds(0.3f);
        Assert.Equal(Form.Pillar, (Form)run.True(mgs.Current_form));
        Assert.Null(HintSide(run));

        // Played through: the hint asks for the slab and the cube after their gates, then the lesson is done.
        run.Tap(mgs.Start_info_panel);
        var sides = new List<string>();
        for (var gate = 1; gate <= 2; gate++)
        {
            Assert.True(run.Until(() => run.True(mgs.Points_count) >= gate, 10f));
            run.Frames(1);
            sides.Add(HintSide(run) ?? "none");
            var side = sides[^1];
            run.Key(side == "left" ? Key.Left : Key.Right);
            run.Seconds(0.3f);
            Assert.Null(HintSide(run));
        }
        Assert.DoesNotContain("none", sides);
        Assert.True(run.Until(() => run.True(mgs.Points_count) >= 3, 10f));
        run.Frames(1);
        Assert.False(mgs.IsLose);
        Assert.False(Lesson(run).IsActive);
        Assert.True(File.Exists(Path.Combine(run.Folder, FirstRunLesson.FileName)));
        Assert.Null(HintSide(run));
    }

    [Fact]
    public void A_lesson_run_lost_before_its_third_gate_starts_the_lesson_again()
    {
        using var run = FirstLaunch();
        var mgs = run.Mgs;
        run.Tap(mgs.Start_info_panel); // the cube strikes the pillar gate
        Assert.True(run.Until(() => mgs.IsLose, 10f));
        Assert.True(run.Until(() => ScreenState.LoseShown(mgs.Lose_panel), 5f));
        Assert.Null(HintSide(run));
        run.Tap("Restart button");
        run.Ready();
        Assert.Equal([Form.Pillar, Form.Slab, Form.Cube], FirstGates(mgs));
        Assert.Equal("left", HintSide(run));
        Assert.False(File.Exists(Path.Combine(run.Folder, FirstRunLesson.FileName)));
    }

    [Fact]
    public void Once_passed_the_lesson_never_shows_again()
    {
        using var run = new GameRun(seed: 8, ads: "none", startScene: MenuScene.Index, lesson: true);
        File.WriteAllText(Path.Combine(run.Folder, FirstRunLesson.FileName), "{\"done\":true}");
        run.Runtime.Scenes.LoadScene(GameScene.Index);
        run.Frames(2);
        run.Ready();
        var mgs = run.Mgs;
        Assert.False(Lesson(run).IsActive);
        Assert.Equal("First track", mgs.Tracks[0].Name);
        Assert.Null(HintSide(run));
        run.Key(Key.Right);
        run.Seconds(0.3f);
        Assert.Null(HintSide(run));
    }
}
