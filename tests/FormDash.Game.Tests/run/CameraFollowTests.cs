using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The run's camera widens its view as the speed grows, from the first speed's view up to a limit, and
/// looks round to the body's face at the start, at a record and at a crash (not with reduced motion).</summary>
public class CameraFollowTests
{
    [Theory]
    [InlineData(3f, CameraFollow.BaseFieldOfView)]
    [InlineData(8f, CameraFollow.BaseFieldOfView + 5 * CameraFollow.WideningPerSpeed)]
    [InlineData(40f, CameraFollow.WidestFieldOfView)]
    public void The_view_widens_with_the_runs_speed(float speed, float fieldOfView)
    {
        using var run = new GameRun(seed: 2, ads: "none");
        run.Ready();
        run.Mgs.Speed = speed;
        run.Frames(1);
        Assert.Equal(fieldOfView, run.Scene.MainCamera!.FieldOfView, 3);
    }

    private static CameraFollow Follow(GameRun run) => run.Scene.MainCamera!.GetComponent<CameraFollow>()!;

    /// <summary>The middle of the worn form's face on screen (0 to 1 from the bottom left), and its distance.</summary>
    private static Vector3 FaceOnScreen(GameRun run)
    {
        var worn = (Form)Array.FindIndex(run.Mgs.Forms, f => f.ActiveSelf);
        var face = run.Mgs.Transform.Position + new Vector3(0, BodyBuilder.FaceHeight(worn), BodyBuilder.FaceBack(worn));
        return run.Scene.MainCamera!.WorldToViewportPoint(face, Canvas.ReferenceWidth / Canvas.ReferenceHeight);
    }

    /// <summary>Waiting at the start the camera is at the face, which shows low in the view (under the start panel,
    /// over the form panels) and large; setting off swings it up behind the body within its swing; the next gate is
    /// then in view.</summary>
    [Fact]
    public void A_run_waiting_at_its_start_is_seen_face_to_face_and_the_camera_swings_behind_as_it_sets_off()
    {
        using var run = new GameRun(seed: 2, ads: "none");
        run.Ready();
        Assert.Equal(1f, Follow(run).TowardFace, 3);
        var face = FaceOnScreen(run);
        Assert.InRange(face.X, 0.3f, 0.7f);
        Assert.InRange(face.Y, 0.18f, 0.4f);
        Assert.InRange(face.Z, 1f, 3.2f);

        run.Tap(run.Mgs.Start_info_panel);
        Assert.True(run.Mgs.Move);
        run.Seconds(CameraFollow.StartSwing + 0.05f);
        Assert.Equal(0f, Follow(run).TowardFace);
        var camera = run.Scene.MainCamera!;
        Assert.Equal(run.Mgs.Transform.Position + CameraFollow.DefaultOffset, camera.Transform.Position);
    }

    /// <summary>The gate past a record brings the camera round closer to the face and back within its look, never
    /// lower than behind the body; the lane ahead stays in view all the while.</summary>
    [Fact]
    public void A_record_brings_the_camera_round_closer_and_back_keeping_the_lane_ahead_in_view()
    {
        using var run = new GameRun(seed: 2, ads: "none");
        run.Ready();
        run.Tap(run.Mgs.Start_info_panel);
        run.Seconds(1.2f);
        run.Runtime.Effects.Celebrate("New record!", Color.White);
        var deepest = 0f;
        var camera = run.Scene.MainCamera!;
        for (var t = 0f; t < CameraFollow.RecordLook; t += GameRun.Frame)
        {
            run.Frames(1);
            deepest = MathF.Max(deepest, Follow(run).RecordLookShare);
            Assert.True(camera.Transform.Position.Y >= CameraFollow.DefaultOffset.Y - 1e-3f, "the camera came down for the record");
            var ahead = camera.WorldToViewportPoint(run.Mgs.Transform.Position + new Vector3(0, 0.5f, TrackPiece.GateSpacing), Canvas.ReferenceWidth / Canvas.ReferenceHeight);
            Assert.True(ahead.Z > 0 && ahead.X is > 0.1f and < 0.9f && ahead.Y is > 0.1f and < 0.95f, $"the lane ahead left the view at {t:0.00} s");
        }
        Assert.InRange(deepest, 0.95f, 1f);
        run.Frames(2);
        Assert.Equal(0f, Follow(run).RecordLookShare);
        Assert.Equal(run.Mgs.Transform.Position + CameraFollow.DefaultOffset, camera.Transform.Position);
    }

    /// <summary>A crash brings the camera round to the face, where it stays while the run is lost; with reduced motion
    /// the camera never leaves its place behind the body.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_crash_looks_round_to_the_face_unless_motion_is_reduced(bool calm)
    {
        using var run = new GameRun(seed: 2, ads: "none");
        run.Runtime.Comfort.ReducedMotion = calm;
        run.Ready();
        var mgs = run.Mgs;
        Assert.Equal(calm ? 0f : 1f, Follow(run).TowardFace, 3);
        run.Key(Key.Left); // the pillar strikes the first gate
        run.Tap(mgs.Start_info_panel);
        run.Seconds(CameraFollow.StartSwing + 0.05f);
        Assert.Equal(0f, Follow(run).TowardFace);
        Assert.True(run.Until(() => mgs.IsLose, 5f));
        run.Seconds(CameraFollow.CrashMoveTime + 0.05f);
        Assert.Equal(calm ? 0f : 1f, Follow(run).TowardFace, 3);
        if (!calm) Assert.InRange(FaceOnScreen(run).Z, 1f, 3.2f);
    }
}
