using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The ground behind the body: when a gate drops the piece the body ran along, the trail covers the track
/// from behind the camera up to the next live piece, in the dropped piece's look.</summary>
public class TrackTrailTests
{
    [Fact]
    public void After_each_gate_the_ground_runs_on_from_behind_the_camera_in_the_dropped_pieces_look()
    {
        using var run = new GameRun(seed: 3, ads: "none");
        run.Ready();
        var mgs = run.Mgs;
        AutoplayBot.JoinHumanPaced(run.Scene);
        var trail = run.Scene.FindComponent<TrackTrail>()!;
        var camera = run.Scene.MainCamera!.Transform;
        var oldest = mgs.Tracks[0];
        var dropped = 0;
        Assert.True(run.Until(() =>
        {
            if (mgs.Tracks[0] == oldest) return false;
            var look = oldest.Transform.Find("Surface")!.GameObject.GetComponent<ShapeRenderer>()!.Color;
            oldest = mgs.Tracks[0];
            run.Frames(1);
            var surface = oldest.Transform.Find("Surface")!;
            var near = surface.Position.Z - surface.LocalScale.Z / 2;
            var from = trail.Transform.Position.Z - trail.Transform.LocalScale.Z / 2;
            var to = trail.Transform.Position.Z + trail.Transform.LocalScale.Z / 2;
            Assert.True(from <= camera.Position.Z, "the trail starts in front of the camera");
            Assert.Equal(near, to, 3);
            Assert.True(mgs.Transform.Position.Z > to - 1.5f, "the body is far ahead of the dropped piece");
            Assert.Equal(look, trail.Surface!.Color);
            return ++dropped == 3;
        }, 20f));
        Assert.False(mgs.IsLose);
    }
}
