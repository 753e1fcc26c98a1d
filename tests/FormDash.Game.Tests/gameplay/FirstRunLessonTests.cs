using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The first-run lesson on the real game scene: its three gates ask for each form in turn, the hint points
/// at the panel to choose until the right form is worn, a crate then waits to be tapped, and once a run has passed
/// them the lesson never comes back.</summary>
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

    private static SceneObject? CrateHint(GameRun run) => run.Scene.Find("Lesson crate hint") is { ActiveInHierarchy: true } hint ? hint : null;

    /// <summary>The lesson's crate on the track, whole or broken.</summary>
    private static Breakable_obstacle LessonCrate(GameRun run) =>
        run.Mgs.Tracks.Select(t => t.GetComponentInChildren<Breakable_obstacle>(includeInactive: true)).First(c => c is not null)!;

    /// <summary>A tap where the camera sees the middle of the crate's face.</summary>
    private static void TapCrate(GameRun run)
    {
        var (min, max) = LessonCrate(run).Whole!.GetComponent<BoxCollider>()!.Bounds;
        var at = CanvasPoint.Of(run.Scene.MainCamera!, new System.Numerics.Vector3((min.X + max.X) / 2, (min.Y + max.Y) / 2, min.Z));
        run.Runtime.Input.Tap(new System.Numerics.Vector2(at.X, at.Y));
        run.Frames(1);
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
        // The crate comes last: the lesson goes on until it is broken.
        Assert.True(Lesson(run).IsActive);
        Assert.NotNull(CrateHint(run));
        Assert.True(run.Until(() => mgs.Transform.Position.Z > LessonCrate(run).Transform.Position.Z - 2f, 5f));
        TapCrate(run);
        Assert.True(LessonCrate(run).IsBreaked);
        run.Frames(1);
        Assert.False(Lesson(run).IsActive);
        Assert.True(File.Exists(Path.Combine(run.Folder, FirstRunLesson.FileName)));
        Assert.Null(HintSide(run));
        Assert.Null(CrateHint(run));
    }

    private static float WallZ(MainGameScript mgs, int gate) =>
        mgs.Tracks.Select(t => t.GetComponentInChildren<GateForm>(includeInactive: true)!.Wall!.Transform.Position.Z).ElementAt(gate);

    [Fact]
    public void The_body_waits_before_each_lesson_gate_until_the_asked_form_is_worn_so_a_swap_3_s_after_the_start_passes()
    {
        using var run = FirstLaunch();
        var mgs = run.Mgs;
        Assert.Equal(mgs.language.choosed_language!.Lesson_ready_text, mgs.Start_text.Value);
        run.Tap(mgs.Start_info_panel);
        for (var gate = 0; gate < FirstRunLesson.Asked.Length; gate++)
        {
            // The player reads the hint for 3 s: the body slows and stands before the wall, clear of it.
            var wall = WallZ(mgs, 0);
            run.Seconds(3f);
            Assert.False(mgs.IsLose);
            Assert.Equal(gate, run.True(mgs.Points_count));
            var z = mgs.Transform.Position.Z;
            run.Seconds(0.5f);
            Assert.True(mgs.Transform.Position.Z - z < 0.02f, "the body did not stop");
            Assert.InRange(wall - mgs.Transform.Position.Z, FormGeometry.DeepestForm / 2 + FirstRunLesson.WaitGap, 2.5f);
            var side = HintSide(run);
            Assert.NotNull(side);
            run.Key(side == "left" ? Key.Left : Key.Right);
            Assert.True(run.Until(() => run.True(mgs.Points_count) > gate || mgs.IsLose, 5f));
            Assert.False(mgs.IsLose);
        }
        // The crate: the body waits in front of it, clear of it, as long as it is whole.
        var crate = LessonCrate(run).Whole!.GetComponent<BoxCollider>()!;
        run.Seconds(3f);
        var at = mgs.Transform.Position.Z;
        run.Seconds(0.5f);
        Assert.True(mgs.Transform.Position.Z - at < 0.02f, "the body did not stop before the crate");
        Assert.InRange(crate.Bounds.Min.Z - mgs.Transform.Position.Z, FormGeometry.DeepestForm / 2 + FirstRunLesson.WaitGap - 0.05f, 2.5f);
        Assert.True(Lesson(run).IsActive);
        TapCrate(run);
        Assert.True(run.Until(() => !Lesson(run).IsActive, 1f));
        // After the lesson, and the half second it takes to set off again, the run goes at the usual pace: the ramp
        // counted only the time the body moved.
        run.Seconds(0.5f);
        var speed = mgs.Speed;
        run.Seconds(1f);
        Assert.InRange(mgs.Speed - speed, 0.0099f, 0.0101f);
        Assert.Equal(mgs.language.choosed_language.Press_when_you_are_ready, mgs.Start_text.Value);
    }

    [Fact]
    public void A_lesson_run_lost_before_its_third_gate_starts_the_lesson_again()
    {
        using var run = FirstLaunch();
        var mgs = run.Mgs;
        run.Key(Key.Left); // the pillar, as the first gate asks
        run.Seconds(0.3f);
        run.Tap(mgs.Start_info_panel);
        // A swap away while the body goes through the gate's hole: the slab strikes the wall.
        var wall = WallZ(mgs, 0);
        Assert.True(run.Until(() => mgs.Transform.Position.Z >= wall - 0.3f, 5f));
        run.Key(Key.Right);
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

    /// <summary>Plays the lesson's three gates as its hints ask, from the ready panel on.</summary>
    private static void PlayTheThreeGates(GameRun run)
    {
        var mgs = run.Mgs;
        for (var gate = 0; gate < FirstRunLesson.Asked.Length; gate++)
        {
            if (gate == 0)
            {
                run.Key(Key.Left);
                run.Seconds(0.3f);
                run.Tap(mgs.Start_info_panel);
            }
            else
            {
                Assert.True(run.Until(() => HintSide(run) is not null || mgs.IsLose, 10f));
                run.Key(HintSide(run) == "left" ? Key.Left : Key.Right);
            }
            Assert.True(run.Until(() => run.True(mgs.Points_count) > gate || mgs.IsLose, 10f));
            Assert.False(mgs.IsLose);
        }
    }


    [Theory]
    [InlineData("English", "Tap the crate to break it")]
    [InlineData("Russian", "Нажмите на ящик, чтобы разбить его")]
    [InlineData("German", "Tippe auf die Kiste, um sie zu zerbrechen")]
    public void After_the_three_gates_the_body_waits_at_a_crate_until_a_tap_breaks_it_then_the_run_goes_on(string device, string hint)
    {
        using var run = new GameRun(seed: 8, ads: "none", lesson: true, deviceLanguage: device);
        run.Ready();
        var mgs = run.Mgs;
        PlayTheThreeGates(run);

        // The body stands in front of the crate for as long as it is whole; the run is not lost meanwhile.
        run.Seconds(5f);
        Assert.False(mgs.IsLose);
        Assert.Equal(3, run.True(mgs.Points_count));
        var crate = LessonCrate(run);
        Assert.False(crate.IsBreaked);
        Assert.True(crate.Whole!.Transform.Find("Tap mark") is not null, "the lesson's crate shows no tap mark");

        // The hint stands beside the crate in the player's language, clear of the crate and of the body; the keys
        // that swap forms break nothing.
        var shown = CrateHint(run);
        Assert.NotNull(shown);
        Assert.Equal(hint, shown!.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value);
        var camera = run.Scene.MainCamera!;
        var (min, max) = crate.Whole.GetComponent<BoxCollider>()!.Bounds;
        var hintRect = shown.GetComponent<UiRect>()!.CanvasRect;
        Assert.False(CanvasRects.Overlap(hintRect, CanvasPoint.Of(camera, min, max)), "the hint covers the crate");
        var form = mgs.Forms.First(f => f.ActiveSelf).GetComponent<BoxCollider>()!.Bounds;
        Assert.False(CanvasRects.Overlap(hintRect, CanvasPoint.Of(camera, form.Min, form.Max)), "the hint covers the body");
        run.Key(Key.Space);
        run.Seconds(1f);
        Assert.False(crate.IsBreaked);
        Assert.True(FirstRunLesson.IsDone(run.Runtime.Storage) == false);

        TapCrate(run);
        Assert.True(crate.IsBreaked);
        Assert.True(run.Until(() => run.True(mgs.Points_count) >= 4 || mgs.IsLose, 10f));
        Assert.False(mgs.IsLose);
        Assert.Null(CrateHint(run));
        Assert.True(FirstRunLesson.IsDone(run.Runtime.Storage));
        Assert.Empty(run.Problems);
    }

    [Theory]
    [InlineData("English", "Choose a form now, then tap when you are ready", "Tap when you are ready")]
    [InlineData("Russian", "Выберите форму сейчас, затем нажмите, когда будете готовы", "Нажмите, когда будете готовы")]
    [InlineData("German", "Wähle jetzt eine Form, dann tippe, wenn du bereit bist", "Tippe, wenn du bereit bist")]
    public void The_first_runs_ready_panel_says_a_form_can_be_chosen_before_the_start_in_each_language(string device, string lesson, string later)
    {
        using var run = new GameRun(seed: 8, ads: "none", lesson: true, deviceLanguage: device);
        run.Ready();
        Assert.Equal(lesson, run.Mgs.Start_text.Value);
        File.WriteAllText(Path.Combine(run.Folder, FirstRunLesson.FileName), "{\"done\":true}");
        run.Runtime.Scenes.LoadScene(GameScene.Index);
        run.Frames(2);
        run.Ready();
        Assert.Equal(later, run.Mgs.Start_text.Value);
    }
}
