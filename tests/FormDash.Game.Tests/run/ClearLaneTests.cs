using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>Nothing of the run's screen covers the lane a player reads, on the real game scene: no text, toast or card
/// lies over the body or over the next gate as the camera sees them; pickups add up their "+N" on the counters at the
/// top; the toasts and the challenge cards take turns in the band at the top; a freeze frosts the form panels.</summary>
public class ClearLaneTests
{

    /// <summary>How visible an element is: its graphic's alpha under every canvas group above it.</summary>
    private static float Shown(SceneObject obj, float own)
    {
        if (!obj.ActiveInHierarchy) return 0;
        var alpha = own;
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { } group) alpha *= group.Alpha;
        return alpha;
    }

    private static (Vector2, Vector2) ScreenBox(Camera camera, IEnumerable<BoxCollider> colliders)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in colliders)
        {
            var (lo, hi) = c.Bounds;
            min = Vector3.Min(min, lo);
            max = Vector3.Max(max, hi);
        }
        return CanvasPoint.Of(camera, min, max);
    }

    /// <summary>The next gate's wall, once it is at least <paramref name="ahead"/> in front of the body (closer, the
    /// body is already going through it).</summary>
    private static GateForm? NextGate(GameRun run, float ahead)
    {
        var z = run.Mgs.Transform.Position.Z;
        var next = run.Scene.FindGameObjectsWithTag("Complete")
            .Where(g => g.GetComponent<Complete>() is { IsBreaked: false })
            .Select(g => g.GetComponent<GateForm>()!)
            .Where(g => g.Wall!.Transform.Position.Z > z)
            .MinBy(g => g.Wall!.Transform.Position.Z);
        return next is not null && next.Wall!.Transform.Position.Z - z >= ahead ? next : null;
    }

    /// <summary>What the player reads off the screen now: every text that shows, and the toast and the card.</summary>
    private static IEnumerable<(string Name, (Vector2, Vector2) Rect)> Overlay(GameRun run)
    {
        var hud = run.Scene.Find("Canvas")!;
        var texts = new List<Text>();
        hud.GetComponentsInChildren(texts);
        foreach (var text in texts)
            if (text.Value.Length > 0 && Shown(text.GameObject, text.Color.A) > 0.05f)
                yield return (text.GameObject.Transform.Parent!.GameObject.Name + "/" + text.GameObject.Name, text.GetComponent<UiRect>()!.CanvasRect);
        foreach (var notice in new[] { run.Mgs.Down_panel, run.Scene.Find("Challenge result panel")! })
            if (Shown(notice, 1) > 0.05f) yield return (notice.Name, notice.GetComponent<UiRect>()!.CanvasRect);
    }

    /// <summary>A returning player with boosters, chests to find, challenges running and every track set, whose
    /// results show during the run.</summary>
    private static GameRun Equipped()
    {
        var run = new GameRun(seed: 21, ads: "instant", autoplay: true, autoplaySkill: 1);
        run.StartOver(sl =>
        {
            ChallengeMenuFixture.StoreSet(sl, (0, 1, 1, 1, 400, 0, 25), (1, 1, 4, 1, 200, 0, 30), (2, 1, 2, 15, 0, 0, 12));
            sl.Set(ref sl.data.Settings_bools, [1, 0, 0]);
        });
        Boosters.Own(run, (MainGameScript.Cottaw3Id, 20), (MainGameScript.CatchersId, 20), (MainGameScript.Ots1Id, 20),
            (MainGameScript.CrystalBreakersId, 20), (MainGameScript.MultiplierAId, 20), (MainGameScript.ControlDefrostId, 1),
            (8, 1), (9, 1), (12, 1), (13, 1));
        // The run starts afresh on what is now owned: every set's pieces in the pool.
        run.StartOver(_ => { });
        return run;
    }

    [Fact]
    public void Over_a_long_run_no_text_toast_or_card_lies_over_the_body_or_the_next_gate()
    {
        using var run = Equipped();
        var mgs = run.Mgs;
        var camera = run.Scene.MainCamera!;
        var seen = new HashSet<string>();
        var covered = new List<string>();
        var samples = 0;
        var sped = false;
        for (var frame = 0; frame < 60 * 240; frame++)
        {
            run.Frames(1);
            // Fast from its start on, so the pickup rows of speed come early.
            if (mgs.Move && !sped) (mgs.Speed, sped) = (MainGameScript.BigStarRowSpeed + 0.1f, true);
            if (frame % 4 != 0) continue;
            var form = mgs.Forms.FirstOrDefault(f => f.ActiveSelf)?.GetComponent<BoxCollider>();
            if (form is null) continue;
            var reading = new List<(string What, (Vector2, Vector2) Rect)> { ("the body", CanvasPoint.Of(camera, form.Bounds.Min, form.Bounds.Max)) };
            if (!mgs.Move || mgs.IsLose)
            {
                // Standing at the start: the first gate is read there too.
                if (!ScreenState.StartOffered(mgs.Start_info_panel)) continue;
                if (NextGate(run, 0) is { } first) reading.Add(("the first gate", ScreenBox(camera, Walls(first))));
            }
            else if (NextGate(run, 2f) is { } gate) reading.Add(("the next gate", ScreenBox(camera, Walls(gate))));
            samples++;
            foreach (var (name, rect) in Overlay(run))
            {
                seen.Add(name);
                foreach (var (what, target) in reading)
                    if (CanvasRects.Overlap(rect, target)) covered.Add($"{name} over {what} at frame {frame}");
            }
        }
        Assert.True(covered.Count == 0, string.Join("\n", covered.Distinct().Take(20)));
        Assert.True(samples > 2000, $"only {samples} frames were looked at");
        // The run showed what the lane used to be covered by: its tallies, its notices and the ready panel.
        Assert.Contains("Stars panel/Stars tally", seen);
        Assert.Contains("Coins panel/Coins tally", seen);
        Assert.Contains("Challenge result panel", seen);
        Assert.True(seen.Contains("Down panel"), $"no toast in {run.True(run.Store.data.SurpriseChests)} chests, {run.Runtime.Metrics.Count("gatesPassed")} gates, {run.Runtime.Metrics.Count("runsLost")} losses: " + string.Join(", ", seen));
        Assert.Contains("Start info panel/Start text", seen);
        Assert.Empty(run.Problems);
    }

    private static IEnumerable<BoxCollider> Walls(GateForm gate)
    {
        var colliders = new List<BoxCollider>();
        gate.Wall!.GetComponentsInChildren(colliders);
        return colliders.Where(c => !c.IsTrigger);
    }

    [Fact]
    public void Stars_in_quick_succession_add_up_in_one_label_that_goes_and_starts_afresh_after_a_pause()
    {
        using var run = new GameRun(seed: 5, ads: "none");
        run.Ready();
        var mgs = run.Mgs;
        var tally = mgs.Tally!;
        var label = run.Scene.Find("Stars tally")!.GetComponent<Text>()!;
        mgs.Star_touch(1);
        run.Seconds(0.3f);
        mgs.Star_touch(2);
        run.Seconds(0.3f);
        mgs.Star_touch(1);
        run.Frames(2);
        Assert.Equal(7, tally.StarsShown);
        Assert.Equal("+7", label.Value);
        Assert.Equal(0, tally.CoinsShown);
        mgs.Coin_touch(mgs.sl.ReturnValue(5));
        run.Frames(2);
        Assert.Equal(5, tally.CoinsShown);
        Assert.Equal(7, tally.StarsShown); // each kind keeps its own

        run.Seconds(RewardTally.Gap + RewardTally.Fade + 0.1f);
        Assert.Equal(0, tally.StarsShown);
        Assert.Equal(0f, label.Color.A);
        mgs.Star_touch(1);
        run.Frames(2);
        Assert.Equal("+1", label.Value);
    }

    [Fact]
    public void A_toast_that_comes_while_a_card_shows_waits_for_it_and_the_two_never_show_at_once()
    {
        using var run = new GameRun(seed: 5, ads: "none");
        run.StartOver(sl =>
        {
            ChallengeMenuFixture.StoreSet(sl, (0, 1, 1, 1, 50, 0, 25), (1, 1, 1, 1, 60, 0, 25), (2, 1, 1, 1, 70, 0, 25));
            sl.Set(ref sl.data.Settings_bools, [0, 0, 0]);
        });
        run.Ready();
        var mgs = run.Mgs;
        var toast = mgs.Down_panel;
        var card = run.Scene.Find("Challenge result panel")!;
        mgs.Star_touch(1);             // three cards, one after another
        run.Seconds(0.4f);
        mgs.Surprise_chest_touch();    // the news comes while the first card shows
        var toastAt = -1f;
        var both = 0;
        var cardsAfterToast = 0;
        for (var t = 0f; t < 14f; t += GameRun.Frame)
        {
            run.Frames(1);
            var toastShown = Shown(toast, 1) > 0.05f;
            var cardShown = Shown(card, 1) > 0.05f;
            if (toastShown && cardShown) both++;
            if (toastShown && toastAt < 0) toastAt = t;
            if (toastAt >= 0 && !toastShown && cardShown) cardsAfterToast++;
        }
        Assert.Equal(0, both);
        // It waited for the card showing when it came, not for the two queued behind it.
        Assert.InRange(toastAt, ChallengeAnimations.ResultShowLength - 0.5f, ChallengeAnimations.ResultShowLength + 0.2f);
        Assert.True(cardsAfterToast > 0, "the cards queued behind the toast never showed");
        Assert.Contains("1 chest", toast.GetComponentInChildren<Text>()!.Value);
        Assert.Empty(mgs.Results);
    }

    [Fact]
    public void A_freeze_frosts_the_form_panels_with_the_time_left_on_them_and_the_frost_melts_away()
    {
        using var run = new GameRun(seed: 5, ads: "none");
        run.Ready();
        var mgs = run.Mgs;
        var frost = run.Scene.Find("Frost")!;
        Assert.Equal(0f, frost.GetComponent<CanvasGroup>()!.Alpha);
        mgs.Control_freezer_touch();
        run.Seconds(0.5f);
        Assert.Equal(1f, frost.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Same(mgs.Control_panel, frost.Transform.Parent!.GameObject);
        var panes = frost.Transform.Children.Select(c => c.GameObject.GetComponent<Image>()).OfType<Image>().ToList();
        Assert.Equal(3, panes.Count);
        var fill = panes[0].FillAmount;
        Assert.InRange(fill, 0.7f, 0.9f);
        Assert.All(panes, p => Assert.Equal(fill, p.FillAmount));
        Assert.Same(frost, mgs.Control_freezer_timer_text.Transform.Parent!.GameObject);
        Assert.Matches(@"^2\.\d\d$", mgs.Control_freezer_timer_text.Value);
        // The panels refuse a swap while frosted.
        var worn = run.True(mgs.Current_form);
        run.Key(Key.Left);
        run.Seconds(0.3f);
        Assert.Equal(worn, run.True(mgs.Current_form));

        run.Seconds(MainGameScript.FreezeSeconds);
        Assert.Equal(0f, frost.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal("", mgs.Control_freezer_timer_text.Value);
    }
}
