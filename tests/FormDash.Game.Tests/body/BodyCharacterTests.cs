using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The body's character on the real game scene, posed as for drawn frames: a swap hops and squashes the
/// new form and lets it settle, the eyes blink now and then, a freeze makes it dizzy until it ends, a record gets a
/// hop with a turn, a crash shuts the eyes, the face is where the chase camera sees it and shows what happens, each
/// form keeps its silhouette, and a run that draws nothing is not touched.</summary>
public class BodyCharacterTests
{
    private static (GameRun Run, BodyCharacter Character) Started()
    {
        var run = new GameRun(seed: 12, ads: "none");
        run.Ready();
        var character = run.Mgs.GetComponent<BodyCharacter>()!;
        return (run, character);
    }

    /// <summary>Frames posed for drawing, each checked by <paramref name="look"/>.</summary>
    private static void Drawn(GameRun run, float seconds, Action? look = null)
    {
        for (var t = 0f; t < seconds; t += GameRun.Frame)
        {
            run.Runtime.Frame(GameRun.Frame);
            run.Runtime.PrepareDraw();
            look?.Invoke();
        }
    }

    private static Transform PoseOf(GameRun run) => run.Mgs.Forms.Single(f => f.ActiveSelf).Transform.Find("Look/Pose")!;

    private static bool AtRest(Transform pose) =>
        (pose.LocalScale - Vector3.One).Length() < 0.01f && MathF.Abs(pose.LocalPosition.Y) < 0.005f && pose.LocalRotation == Quaternion.Identity;

    [Fact]
    public void A_swap_hops_the_new_form_stretching_up_and_squashing_as_it_lands_then_it_settles()
    {
        var (run, _) = Started();
        using var _r = run;
        run.Mgs.StartMoving();
        Drawn(run, 1.2f);
        Assert.True(AtRest(PoseOf(run)), "the body is not at rest after setting off");
        run.Key(Key.Left);
        float highest = 0, tallest = 1, flattest = 1;
        Drawn(run, 0.6f, () =>
        {
            var pose = PoseOf(run);
            highest = MathF.Max(highest, pose.LocalPosition.Y);
            tallest = MathF.Max(tallest, pose.LocalScale.Y);
            flattest = MathF.Min(flattest, pose.LocalScale.Y);
        });
        Assert.Equal(Form.Pillar, (Form)Array.FindIndex(run.Mgs.Forms, f => f.ActiveSelf));
        Assert.InRange(highest, BodyCharacter.SwapHop * 0.8f, BodyCharacter.SwapHop * 1.01f);
        Assert.True(tallest > 1.03f, $"no stretch in the air ({tallest})");
        Assert.True(flattest < 0.95f, $"no squash on landing ({flattest})");
        // Neither grows nor shrinks the form past recognition.
        Assert.InRange(tallest, 1, 1.3f);
        Assert.InRange(flattest, 0.7f, 1);
        Drawn(run, 0.5f);
        Assert.True(AtRest(PoseOf(run)), "the form does not settle after its landing");
    }

    [Fact]
    public void The_eyes_blink_now_and_then_and_otherwise_stay_open_looking_at_the_player()
    {
        var (run, character) = Started();
        using var _r = run;
        var eye = PoseOf(run).Find("Eye left")!;
        int shutFrames = 0, openFrames = 0, blinks = 0;
        var wasShut = false;
        Drawn(run, 12f, () =>
        {
            var shut = eye.LocalScale.Y < eye.LocalScale.X * 0.5f;
            if (shut && !wasShut) blinks++;
            if (shut) shutFrames++; else openFrames++;
            wasShut = shut;
            if (!shut) Assert.Equal(BodyCharacter.PupilAtPlayer, eye.Find("Pupil")!.LocalPosition);
        });
        Assert.InRange(blinks, 3, 8);
        Assert.True(openFrames > 10 * shutFrames, $"the eyes are shut {shutFrames} frames of {shutFrames + openFrames}");
        Assert.True(character.Clock > 11.9f);
    }

    [Fact]
    public void A_freeze_makes_the_body_dizzy_until_it_ends()
    {
        var (run, character) = Started();
        using var _r = run;
        var mgs = run.Mgs;
        Drawn(run, 0.5f);
        Assert.All(character.DizzyStars, s => Assert.Equal(0, s.Color.A));
        mgs.Control_freezer_touched = true;
        mgs.Control_freezer_timer = MainGameScript.FreezeSeconds;
        var pupil = PoseOf(run).Find("Eye left/Pupil")!;
        var starAt = new List<Vector3>();
        var rolls = new HashSet<float>();
        Drawn(run, 1f, () =>
        {
            starAt.Add(character.DizzyStars[0].Transform.Position);
            rolls.Add(PoseOf(run).LocalRotation.Z);
            Assert.All(character.DizzyStars, s => Assert.Equal(1, s.Color.A));
        });
        Assert.NotEqual(BodyCharacter.PupilAtPlayer, pupil.LocalPosition);
        Assert.True(starAt.Distinct().Count() > 30, "the stars do not circle");
        var worn = run.Mgs.Forms.Single(f => f.ActiveSelf);
        Assert.All(starAt, p => Assert.True(p.Y > worn.Transform.Position.Y + FormGeometry.Size(Form.Cube).Y, "a star is not over the head"));
        Assert.True(rolls.Count > 30, "the body does not wobble");
        Drawn(run, MainGameScript.FreezeSeconds + 0.3f);
        Assert.All(character.DizzyStars, s => Assert.Equal(0, s.Color.A));
        Assert.Equal(BodyCharacter.PupilAtPlayer, pupil.LocalPosition);
    }

    [Fact]
    public void A_record_gets_a_high_hop_with_a_full_turn()
    {
        var (run, _) = Started();
        using var _r = run;
        run.Mgs.StartMoving();
        Drawn(run, 1f);
        run.Runtime.Effects.Celebrate("New record!", Color.White);
        float highest = 0, turned = 0;
        Drawn(run, BodyCharacter.RecordHopTime, () =>
        {
            var pose = PoseOf(run);
            highest = MathF.Max(highest, pose.LocalPosition.Y);
            var angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(pose.LocalRotation.W), 0, 1));
            turned = MathF.Max(turned, angle);
        });
        Assert.True(highest > BodyCharacter.RecordHop * 0.9f);
        Assert.True(turned > MathF.PI * 0.9f, "the body does not turn round");
        Drawn(run, 0.7f);
        Assert.True(AtRest(PoseOf(run)));
    }

    [Fact]
    public void A_crash_shuts_the_eyes_until_the_run_goes_on()
    {
        var (run, _) = Started();
        using var _r = run;
        var mgs = run.Mgs;
        run.Key(Key.Left); // the pillar strikes the first gate
        Drawn(run, 0.3f);
        run.Tap(mgs.Start_info_panel);
        Assert.True(run.Until(() => mgs.IsLose, 5f));
        Drawn(run, 0.5f);
        var eye = PoseOf(run).Find("Eye right")!;
        Assert.True(eye.LocalScale.Y < eye.LocalScale.X * 0.2f, "the eyes are open after the crash");
    }

    [Theory]
    [InlineData(Form.Pillar)]
    [InlineData(Form.Cube)]
    [InlineData(Form.Slab)]
    public void Each_form_keeps_its_silhouette_with_its_eyes(Form form)
    {
        var (run, _) = Started();
        using var _r = run;
        var obj = run.Mgs.Forms[(int)form];
        var shapes = new List<ShapeRenderer>();
        obj.GetComponentsInChildren(shapes, includeInactive: true);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var s in shapes.Where(s => s.Shape != MeshShape.Shadow))
        {
            var half = s.Transform.LossyScale / 2;
            var at = s.Transform.Position - obj.Transform.Position;
            min = Vector3.Min(min, at - half);
            max = Vector3.Max(max, at + half);
        }
        var size = FormGeometry.Size(form);
        // The look fills the collider's box; the eyes may rise a little over the top, and nothing sticks out sideways.
        Assert.InRange(max.X - min.X, size.X - 0.01f, size.X + 0.03f);
        Assert.InRange(max.Z - min.Z, size.Z - 0.01f, size.Z + 0.03f);
        Assert.InRange(max.Y, size.Y, size.Y + 0.12f);
        Assert.InRange(min.Y, -0.01f, 0.01f);
    }

    /// <summary>The face lies on the back of each form, the side the chase camera sees: every part of it faces the
    /// camera behind the body and shows in its view.</summary>
    [Theory]
    [InlineData(Form.Pillar)]
    [InlineData(Form.Cube)]
    [InlineData(Form.Slab)]
    public void The_face_is_on_the_side_the_chase_camera_sees(Form form)
    {
        var (run, _) = Started();
        using var _r = run;
        run.Tap(run.Mgs.Start_info_panel);
        if (form == Form.Pillar) run.Key(Key.Left);
        if (form == Form.Slab) run.Key(Key.Right);
        run.Seconds(CameraFollow.StartSwing + 0.1f);
        var camera = run.Scene.MainCamera!;
        var pose = PoseOf(run);
        Assert.Equal(run.Mgs.Forms[(int)form].Transform, pose.Parent!.Parent);
        // On the back: behind the form's middle, past most of its depth (the pillar's back is round).
        var back = run.Mgs.Transform.Position.Z - FormGeometry.Size(form).Z * 0.4f;
        foreach (var name in new[] { "Eye left", "Eye right", "Brow left", "Brow right", "Mouth/Middle", "Mouth/Left", "Mouth/Right" })
        {
            var part = pose.Find(name)!.Position;
            Assert.True(part.Z < back, $"the {form}'s {name} is not on its back");
            Assert.True(camera.Transform.Position.Z < part.Z, "the camera is not behind the face");
            var view = camera.WorldToViewportPoint(part, Canvas.ReferenceWidth / Canvas.ReferenceHeight);
            Assert.True(view.Z > 0 && view.X is > 0 and < 1 && view.Y is > 0 and < 1, $"the {form}'s {name} is out of view");
        }
        Assert.True(pose.Find("Eye left")!.Find("Pupil")!.Position.Z < pose.Find("Eye left")!.Position.Z, "the pupils do not look at the player");
    }

    private static float MouthOpen(GameRun run)
    {
        var middle = PoseOf(run).Find("Mouth/Middle")!.LocalScale;
        return middle.Y / middle.X;
    }

    /// <summary>The face shows what happens: calm while it runs, glad at a gate, joy at a record (squinting eyes),
    /// an "ouch" at a crash (eyes shut, mouth open), dizzy in a freeze; the smile's ends turn up, the ouch's down.</summary>
    [Fact]
    public void The_face_shows_what_happens_in_the_run()
    {
        var (run, character) = Started();
        using var _r = run;
        var mgs = run.Mgs;
        Drawn(run, 0.5f);
        Assert.Equal(BodyCharacter.Face.Calm, character.Expression);
        var calmOpen = MouthOpen(run);
        Assert.True(PoseOf(run).Find("Mouth/Left")!.LocalPosition.Y > 0, "a calm face does not smile");

        // Standing, so no pickup of the first piece pleases it before the test's own burst.
        run.Runtime.Effects.Burst(mgs.Transform.Position + new Vector3(0, 0.3f, 0.4f), Color.White);
        Drawn(run, 0.1f);
        Assert.Equal(BodyCharacter.Face.Glad, character.Expression);
        Drawn(run, BodyCharacter.GladTime);
        Assert.Equal(BodyCharacter.Face.Calm, character.Expression);

        run.Runtime.Effects.Celebrate("New record!", Color.White);
        Drawn(run, 0.3f);
        Assert.Equal(BodyCharacter.Face.Joy, character.Expression);
        var eye = PoseOf(run).Find("Eye left")!.LocalScale;
        Assert.True(eye.Y < eye.X * 0.8f, "joy does not narrow the eyes");
        Drawn(run, BodyCharacter.JoyTime);

        mgs.Control_freezer_touched = true;
        mgs.Control_freezer_timer = MainGameScript.FreezeSeconds;
        Drawn(run, 0.3f);
        Assert.Equal(BodyCharacter.Face.Dizzy, character.Expression);
        Drawn(run, MainGameScript.FreezeSeconds);
        Assert.Equal(BodyCharacter.Face.Calm, character.Expression);

        mgs.Transform.Position = mgs.Transform.Position with { Z = mgs.Tracks[0].GetComponentInChildren<GateForm>()!.Wall!.Transform.Position.Z - 0.6f };
        run.Key(Key.Left);
        mgs.StartMoving();
        Assert.True(run.Until(() => mgs.IsLose, 3f));
        Drawn(run, 0.4f);
        Assert.Equal(BodyCharacter.Face.Ouch, character.Expression);
        Assert.True(MouthOpen(run) > calmOpen * 3, "the mouth does not open at the crash");
        Assert.True(PoseOf(run).Find("Mouth/Left")!.LocalPosition.Y < 0, "the mouth's ends do not turn down at the crash");
    }

    [Fact]
    public void A_run_that_draws_nothing_leaves_the_body_as_it_was_built()
    {
        var (run, character) = Started();
        using var _r = run;
        run.Mgs.StartMoving();
        run.Key(Key.Left);
        run.Seconds(2f);
        Assert.Equal(0, character.Clock);
        Assert.All(character.Poses, p => Assert.True(AtRest(p)));
    }
}
