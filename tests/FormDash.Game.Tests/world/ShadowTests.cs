using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>Depth on the track: each form of the body, every pickup, every crate and crystal and the foot of every
/// wall block casts a soft shadow, which the host lays on the ground under it and which goes with it.</summary>
public class ShadowTests
{
    private static readonly string[] PickupTags = ["Star", "Big star", "Coin", "Surprise chest", "Control freezer"];

    /// <summary>The shape under <paramref name="obj"/> (or the object's own) that casts a shadow.</summary>
    private static ShapeRenderer? ShadowOf(SceneObject obj)
    {
        var shapes = new List<ShapeRenderer>();
        obj.GetComponentsInChildren(shapes, includeInactive: false);
        return shapes.FirstOrDefault(s => s.ShadowSize.X > 0);
    }

    /// <summary>The caster stands over the middle of what casts it (the host lays the shadow on the ground under the
    /// caster's middle), with a shadow at least as wide as it and of a soft strength.</summary>
    private static void LiesUnder(SceneObject caster, ShapeRenderer? shadow, string what)
    {
        Assert.True(shadow is not null, $"{what} casts no shadow");
        var at = shadow!.Transform.Position;
        var under = caster.Transform.Position;
        Assert.InRange(at.X, under.X - 0.05f, under.X + 0.05f);
        Assert.InRange(at.Z, under.Z - 0.3f, under.Z + 0.3f);
        Assert.True(shadow.ShadowSize.X >= MathF.Abs(shadow.Transform.LossyScale.X) * 0.9f && shadow.ShadowSize.Y > 0, $"{what}: a shadow narrower than its caster");
        Assert.InRange(shadow.ShadowStrength, 0.1f, 0.6f);
    }

    private static ShapeRenderer? ShadowOfInactive(SceneObject obj)
    {
        var shapes = new List<ShapeRenderer>();
        obj.GetComponentsInChildren(shapes, includeInactive: true);
        return shapes.FirstOrDefault(s => s.ShadowSize.X > 0);
    }

    private static IEnumerable<SceneObject> Below(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) yield break;
        yield return obj;
        foreach (var child in obj.Transform.Children)
        foreach (var o in Below(child.GameObject))
            yield return o;
    }

    public static TheoryData<int> Sets() => new(Enumerable.Range(0, TrackSets.AllTracks(new PickupTemplates()).Length));

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_pickup_crate_crystal_and_wall_foot_of_a_set_has_a_shadow_on_the_track(int set)
    {
        using var run = new GameRun(seed: 2, ads: "none");
        run.Ready();
        foreach (var template in run.Mgs.AllTracks[set].Objects)
        {
            var piece = run.Scene.Instantiate(template, new Vector3(0, 0, 500), Quaternion.Identity);
            run.Frames(1);
            // A late gate casts its shadows once it has risen: the body comes near for it.
            if (piece.GetComponentInChildren<LateGate>() is { Gate.Wall: { } wall })
            {
                run.Mgs.Transform.Position = new Vector3(0, 0, wall.Transform.Position.Z - 1);
                run.Frames(2);
            }
            foreach (var o in Below(piece))
            {
                if (PickupTags.Contains(o.Tag))
                    LiesUnder(o, ShadowOf(o), $"{template.Name}: '{o.Name}'");
                if (o.Tag == "Breakable obstacle whole" || o.Name == "Whole" && o.Transform.Parent?.GameObject.GetComponent<Crystal>() is not null)
                    LiesUnder(o, ShadowOf(o), $"{template.Name}: a crate or crystal");
                if (o.Tag == "Obstacle" && o.Transform.Find("Block") is { } block && block.LocalPosition.Y - block.LocalScale.Y / 2 < 0.01f)
                    LiesUnder(o, ShadowOf(o), $"{template.Name}: wall block '{o.Name}'");
            }
            run.Scene.Destroy(piece);
        }
    }

    [Fact]
    public void Each_form_of_the_body_casts_a_shadow_under_itself_that_follows_the_run()
    {
        using var run = new GameRun(seed: 2, ads: "none");
        run.Ready();
        foreach (var form in run.Mgs.Forms) LiesUnder(form, ShadowOf(form) ?? ShadowOfInactive(form), $"the {form.Name}");
        run.Mgs.StartMoving();
        run.Seconds(1.5f);
        var worn = run.Mgs.Forms.Single(f => f.ActiveSelf);
        Assert.True(worn.Transform.Position.Z > 1);
        LiesUnder(worn, ShadowOf(worn), "the worn form on the run");
    }
}
