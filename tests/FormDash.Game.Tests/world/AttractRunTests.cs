using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The menu's attract scene, posed as for drawn frames: the body runs the loop wearing each gate's form as
/// it passes it, the loop goes on for as long as the menu stays, it stands still while a panel covers the menu, it
/// never touches the game (no save, no sound, nothing a search or a tap finds), and a game played from the menu
/// ends the same whether its frames are drawn or not.</summary>
public class AttractRunTests
{
    private static AttractRun Of(GameRun run) =>
        run.Scene.FindComponent<AttractRun>() ?? throw new InvalidOperationException("No attract scene in the menu.");

    private static void Drawn(GameRun run, float seconds, Action? each = null)
    {
        for (var t = 0f; t < seconds; t += GameRun.Frame)
        {
            run.Runtime.Frame(GameRun.Frame);
            run.Runtime.PrepareDraw();
            each?.Invoke();
        }
    }

    private static List<T> All<T>(SceneObject obj) where T : Component
    {
        var found = new List<T>();
        obj.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }

    private static GameRun Menu() => new(seed: 4, ads: "none", startScene: MenuScene.Index, gameService: "offline");

    [Fact]
    public void The_body_runs_the_loop_on_and_on_wearing_each_gates_form_as_it_passes_it()
    {
        using var run = Menu();
        var attract = Of(run);
        var loop = attract.Pieces.Sum(p => p.GetComponent<PiecePlace>()!.Length);
        var passed = 0;
        var broken = new HashSet<Complete>();
        Drawn(run, 3 * loop / AttractRun.Speed + 3, () =>
        {
            foreach (var gate in attract.Pieces.SelectMany(p => All<Complete>(p)))
            {
                if (!gate.IsBreaked) { broken.Remove(gate); continue; }
                if (!broken.Add(gate)) continue;
                passed++;
                var fits = gate.GetComponent<GateForm>()!.Fits;
                Assert.True(attract.Forms[(int)fits].ActiveSelf, $"the body passed a {fits} gate as another form");
            }
            // Only one form is worn, and there is always track ahead to the camera's far distance.
            Assert.Single(attract.Forms, f => f.ActiveSelf);
            var last = attract.Pieces[^1];
            Assert.True(last.Transform.Position.Z + last.GetComponent<PiecePlace>()!.Length / 2 > attract.Distance + 40);
        });
        Assert.True(passed >= 3 * attract.Pieces.Count - 2, $"only {passed} gates passed in three loops");
        Assert.True(attract.Distance > 3 * loop);
    }

    [Fact]
    public void It_stands_still_while_a_panel_covers_the_menu_and_runs_on_when_it_closes()
    {
        using var run = Menu();
        var attract = Of(run);
        Drawn(run, 3f);
        var before = attract.Distance;
        Drawn(run, 1f);
        Assert.True(attract.Distance > before + 0.8f * AttractRun.Speed, "the attract does not run under the bare menu");
        Assert.False(run.Scene.WorldAtRest);

        run.Tap("Settings button");
        Drawn(run, 1f);
        Assert.True(attract.Covered);
        // Standing still, the world may be shown from a kept picture.
        Assert.True(run.Scene.WorldAtRest);
        var held = attract.Distance;
        Drawn(run, 2f);
        Assert.Equal(held, attract.Distance);

        run.Tap("Settings close button");
        Drawn(run, 1.5f);
        Assert.False(attract.Covered);
        Assert.False(run.Scene.WorldAtRest);
        Assert.True(attract.Distance > held + AttractRun.Speed * 0.5f);
    }

    [Fact]
    public void It_saves_nothing_plays_no_sound_and_leaves_nothing_for_a_search_or_a_tap()
    {
        using var run = Menu();
        Drawn(run, 2f);
        var sounds = new List<string>();
        run.Runtime.Sounds.Played += sounds.Add;
        var saves = run.Runtime.Metrics.Count("saves");
        var file = File.ReadAllText(Path.Combine(run.Folder, "Data.json"));
        var attract = Of(run);
        Drawn(run, 20f);
        Assert.True(attract.Distance > 60);
        Assert.Equal(saves, run.Runtime.Metrics.Count("saves"));
        Assert.Equal(file, File.ReadAllText(Path.Combine(run.Folder, "Data.json")));
        Assert.Empty(sounds);
        foreach (var tag in new[] { "Player", "Complete", "Obstacle", "Star", "Big star", "Coin", "Breakable obstacle whole" })
            Assert.Null(run.Scene.FindWithTag(tag));
        var colliders = attract.Pieces.SelectMany(p => All<BoxCollider>(p)).ToList();
        Assert.NotEmpty(colliders);
        Assert.All(colliders, c => Assert.False(c.Enabled));
        // A tap on the world between the menu's controls finds nothing to tap.
        run.Runtime.Input.Tap(new System.Numerics.Vector2(0, 100));
        Drawn(run, 0.2f);
        Assert.Empty(run.Problems);
    }

    /// <summary>The bot plays from the menu for a while, the frames drawn or not: the runs, the saves and the record
    /// come out the same, so a recording plays back the same in the window and headless.</summary>
    [Fact]
    public void A_game_from_the_menu_ends_the_same_whether_its_frames_are_drawn_or_not()
    {
        (long Gates, long Losses, long Saves, float Stars, float Record, int Lines) Play(bool drawn)
        {
            using var run = new GameRun(seed: 9, ads: "instant", autoplay: true, startScene: MenuScene.Index, autoplaySkill: 0.95);
            for (var i = 0; i < 60 * 90; i++)
            {
                run.Runtime.Frame(GameRun.Frame);
                if (drawn) run.Runtime.PrepareDraw();
            }
            var m = run.Runtime.Metrics;
            var sl = run.Store;
            return (m.Count("gatesPassed"), m.Count("runsLost"), m.Count("saves"), sl.Get(sl.data.Stars), sl.Get(sl.data.Record), run.Lines.Count());
        }
        var headless = Play(drawn: false);
        Assert.True(headless.Gates > 10 && headless.Losses > 0, $"the bot hardly played: {headless}");
        Assert.Equal(headless, Play(drawn: true));
    }
}
