using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The effects the run raises for the host to draw, on the real game scene: a broken gate bursts in its
/// form's colour where it stood, a pickup sparkles where it lay while its "+N" adds up on its counter at the top, a
/// crash shakes the view and flashes the body, and the gate that first beats an old record is celebrated once.</summary>
public class RunFeedbackTests
{
    private static (GameRun Run, List<EffectEvent> Effects) Started(float record = 0)
    {
        var run = new GameRun(seed: 12, ads: "none");
        run.Ready();
        var effects = new List<EffectEvent>();
        run.Runtime.Effects.Raised += e => effects.Add(e);
        var sl = run.Mgs.sl;
        if (record > 0)
        {
            sl.Set(ref sl.data.Record, record);
            sl.Save(false);
        }
        return (run, effects);
    }

    [Fact]
    public void Passing_the_first_gate_bursts_it_in_the_cubes_colour_and_its_two_stars_add_up_to_plus_two_on_the_counter()
    {
        var (run, effects) = Started();
        using var _ = run;
        var mgs = run.Mgs;
        var gate = mgs.Tracks[0].GetComponentInChildren<Complete>()!;
        var gateAt = gate.Transform.Position;
        run.Tap(mgs.Start_info_panel);
        Assert.True(run.Until(() => run.True(mgs.Points_count) >= 1, 5f));

        var burst = Assert.Single(effects, e => e.Kind == EffectKind.Burst);
        Assert.Equal(gateAt, burst.Position);
        Assert.Equal(Palette.OfForm(Form.Cube), burst.Color);
        // The first piece's two stars: each sparkles where it lay, at pickup height; no text rises in the lane, and
        // the two add up in one "+2" on the star counter.
        var sparkles = effects.Where(e => e.Kind == EffectKind.Sparkle).ToList();
        Assert.Equal(2, sparkles.Count);
        Assert.All(sparkles, s => Assert.Equal(Pickups.Height, s.Position.Y, 3));
        Assert.DoesNotContain(effects, e => e.Kind == EffectKind.Rise);
        var tally = run.Scene.Find("Stars tally")!.GetComponent<Text>()!;
        Assert.Equal("+2", tally.Value);
        Assert.True(tally.Color.A > 0.5f);
        Assert.True(tally.Transform.Parent!.GameObject.Name == "Stars panel");
        Assert.DoesNotContain(effects, e => e.Kind is EffectKind.Shake or EffectKind.Flash or EffectKind.Celebrate);
    }

    [Fact]
    public void A_crash_shakes_the_view_and_flashes_the_body_once()
    {
        var (run, effects) = Started();
        using var _ = run;
        var mgs = run.Mgs;
        run.Key(Key.Left); // the pillar strikes the first gate, which lets the cube through
        run.Seconds(0.3f);
        run.Tap(mgs.Start_info_panel);
        Assert.True(run.Until(() => mgs.IsLose, 5f));
        run.Seconds(0.5f);
        Assert.Single(effects, e => e.Kind == EffectKind.Shake);
        var flash = Assert.Single(effects, e => e.Kind == EffectKind.Flash);
        Assert.Same(mgs.GameObject, flash.Target);
        Assert.DoesNotContain(effects, e => e.Kind == EffectKind.Burst);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(2f, 1)]
    public void Beating_a_record_held_before_the_run_is_celebrated_once(float record, int celebrations)
    {
        var (run, effects) = Started(record);
        using var _ = run;
        var mgs = run.Mgs;
        AutoplayBot.JoinHumanPaced(run.Scene);
        Assert.True(run.Until(() => run.True(mgs.Points_count) >= 5, 20f));
        var banners = effects.Where(e => e.Kind == EffectKind.Celebrate).ToList();
        Assert.Equal(celebrations, banners.Count);
        Assert.All(banners, b => Assert.Equal(mgs.language.choosed_language!.New_record_text, b.Text));
    }
}
