using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The pieces each set has on its own, on the real game scene: a gate that rises late from the causeway, a
/// wall whose hole slides, a stack of crates tapped open crate by crate, and a frame and a gate of two forms. Each
/// follows the body's distance in the physics step, so what a player sees at a distance is what the body meets.</summary>
public class MovingPieceTests
{
    /// <summary>The run ready to start with a copy of the named piece far ahead of its own track.</summary>
    private static (GameRun Run, SceneObject Piece) Laid(string name)
    {
        var run = new GameRun(seed: 11, ads: "none");
        run.Ready();
        var template = run.Mgs.AllTracks.SelectMany(s => s.Objects).Single(t => t.Name == name);
        var piece = run.Scene.Instantiate(template, new Vector3(0, 0, 5000), Quaternion.Identity);
        run.Frames(1);
        return (run, piece);
    }

    private static void Wear(GameRun run, Form form)
    {
        if (form == Form.Pillar) run.Key(Key.Left);
        if (form == Form.Slab) run.Key(Key.Right);
        run.Seconds(0.5f);
        Assert.Equal((float)form, run.True(run.Mgs.Current_form));
    }

    /// <summary>Sets the body down <paramref name="before"/> short of the gate's wall and lets a physics step pass.</summary>
    private static GateForm StandBefore(GameRun run, SceneObject piece, float before)
    {
        var gate = piece.GetComponentInChildren<GateForm>()!;
        run.Mgs.Transform.Position = new Vector3(0, 0, gate.Wall!.Transform.Position.Z - before);
        run.Frames(2);
        return gate;
    }

    public static TheoryData<string, float, bool, Form?> Distances()
    {
        var far = TrackPiece.SettledBefore + TrackPiece.MoveOver + 0.5f;
        var moving = TrackPiece.SettledBefore + TrackPiece.MoveOver / 2;
        var near = TrackPiece.SettledBefore - 0.2f;
        return new()
        {
            // piece, distance from the wall, whether the wall stands in the lane as built, the form it shows
            { "sunset-dune-rise", far, false, null },
            { "sunset-dune-rise", moving, false, null },
            { "sunset-dune-rise", near, true, Form.Pillar },
            { "cave-slide-pillar", far, false, Form.Slab },
            { "cave-slide-pillar", moving, false, null },
            { "cave-slide-pillar", near, true, Form.Pillar },
        };
    }

    [Theory]
    [MemberData(nameof(Distances))]
    public void A_moving_gate_shows_its_form_only_once_it_has_settled_in_time_to_swap(string name, float distance, bool settled, Form? shows)
    {
        var (run, piece) = Laid(name);
        using var _ = run;
        var gate = StandBefore(run, piece, distance);
        Assert.Equal(shows, gate.Showing);
        // Settled: the gate's trigger stands in the lane at the track, as a plain gate's does.
        var trigger = gate.Transform.Find("Trigger")!.Position;
        var inLane = MathF.Abs(trigger.X) < 1e-3f && trigger.Y > 0;
        Assert.Equal(settled, inLane);
        // Settled soon enough that a swap fits at the fair speed before the wall.
        Assert.True(TrackPiece.SettledBefore >= TrackPiece.FairSpeed * TrackPiece.SwapTime + FormGeometry.WallDepth / 2 + FormGeometry.DeepestForm / 2);
    }

    [Fact]
    public void A_late_gate_lies_sunk_below_the_track_until_it_rises_and_casts_no_shadow_there()
    {
        var (run, piece) = Laid("sunset-dune-rise");
        using var _ = run;
        StandBefore(run, piece, TrackPiece.SettledBefore + TrackPiece.MoveOver + 1);
        var shapes = new List<ShapeRenderer>();
        piece.Transform.Find("Riser")!.GameObject.GetComponentsInChildren(shapes);
        Assert.NotEmpty(shapes);
        foreach (var shape in shapes)
        {
            var top = Vector3.Transform(new Vector3(0, 0.5f, 0), shape.Transform.LocalToWorld).Y;
            Assert.True(top < Surroundings.GroundTop, $"'{shape.GameObject.Name}' shows above the ground at {top:0.00}");
            if (shape.ShadowSize.X > 0) Assert.Equal(0f, shape.ShadowStrength);
        }
    }

    /// <summary>A crate stack taps open crate by crate: after one tap a crate still stands in the lane (the upper one
    /// dropped into the lower one's place) and the body strikes it; after two the body runs through.</summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_stack_of_crates_needs_a_tap_for_each_crate(int taps, bool strikes)
    {
        var (run, piece) = Laid("timber-stack-cube");
        using var _ = run;
        var mgs = run.Mgs;
        run.Tap(mgs.Start_info_panel);
        mgs.Speed = 3;
        var stack = piece.Transform.Find("Crate stack")!;
        mgs.Transform.Position = new Vector3(0, 0, stack.Position.Z - 2.5f);
        run.Frames(1);
        var camera = run.Scene.MainCamera!;
        var crates = stack.GameObject.GetComponent<CrateStack>()!.Crates;
        for (var i = 0; i < taps; i++)
        {
            // The tap goes where the lowest crate still whole shows, and breaks whichever crate it lands on.
            var whole = crates.First(c => !c.IsBreaked);
            var view = camera.WorldToViewportPoint(whole.Transform.Position + new Vector3(0, Pickups.CrateHeight / 2, 0), Canvas.ReferenceWidth / Canvas.ReferenceHeight);
            run.Runtime.Input.Tap(new Vector2((view.X - 0.5f) * Canvas.ReferenceWidth, (view.Y - 0.5f) * Canvas.ReferenceHeight));
            run.Frames(12);
        }
        Assert.Equal(Math.Min(taps, crates.Length), crates.Count(c => c.IsBreaked));
        if (taps == 1)
        {
            // The crate left whole came down onto the track.
            Assert.Equal(0f, crates.Single(c => !c.IsBreaked).Transform.LocalPosition.Y, 3);
        }
        var met = run.Until(() => mgs.IsLose || mgs.Transform.Position.Z > stack.Position.Z + 1, 5f);
        Assert.True(met);
        Assert.Equal(strikes, mgs.IsLose);
    }

    /// <summary>A frame of another form than its gate's: only its own form gets through it, and the gate after it
    /// lets only the gate's form through, so the piece asks for two swaps in a row.</summary>
    [Theory]
    [InlineData(Form.Pillar, false)]
    [InlineData(Form.Slab, true)]
    [InlineData(Form.Cube, true)]
    public void A_frame_of_another_form_lets_only_its_own_form_through(Form worn, bool strikes)
    {
        var (run, piece) = Laid("rush-switch-slab");
        using var _ = run;
        var mgs = run.Mgs;
        var gate = piece.GetComponentInChildren<GateForm>()!;
        Assert.Equal(Form.Slab, gate.Fits);
        Assert.Equal([Form.Pillar], gate.FrameFits);
        var frameZ = gate.Frames[0].Transform.Position.Z;
        Assert.True(gate.Wall!.Transform.Position.Z - frameZ >= TrackPiece.GateSpacing);
        Wear(run, worn);
        run.Tap(mgs.Start_info_panel);
        mgs.Speed = 3;
        mgs.Transform.Position = new Vector3(0, 0, frameZ - 0.8f);
        var met = run.Until(() => mgs.IsLose || mgs.Transform.Position.Z > frameZ + 0.8f, 5f);
        Assert.True(met);
        Assert.Equal(strikes, mgs.IsLose);
        Assert.Equal(0f, run.True(mgs.Points_count));
    }
}
