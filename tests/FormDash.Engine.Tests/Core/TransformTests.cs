/*
 * Checks how transforms combine with their parents, and how objects are found by path, component
 * type and tag. The tests work on small scenes, mostly built after World has been made, and
 * compare world poses with values worked out by hand. Results that pass through rotations are
 * compared with a tolerance, plain moves exactly.
 */
using System.Numerics;

namespace FormDash.Engine.Tests;

public class TransformTests
{
    [Fact]
    public void Set_parent_keeps_the_world_pose_under_a_moved_turned_and_scaled_parent()
    {
        var world = new World(_ => { });
        var parent = world.Scene.Create("parent");
        parent.Transform.LocalPosition = new Vector3(3, 1, 2);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.Transform.LocalScale = new Vector3(2);
        var child = world.Scene.Create("child");
        child.Transform.LocalPosition = new Vector3(-1, 4, 7);

        child.Transform.SetParent(parent.Transform);

        CopyTests.AssertClose(new Vector3(-1, 4, 7), child.Transform.Position);
        CopyTests.AssertClose(Vector3.One, child.Transform.LossyScale);
        // The parent's scale of 2 is undone by a local scale of 0.5, which keeps the world scale
        // at 1.
        CopyTests.AssertClose(new Vector3(0.5f), child.Transform.LocalScale);
        Assert.DoesNotContain(child, world.Scene.Roots);

        child.Transform.SetParent(null);
        CopyTests.AssertClose(new Vector3(-1, 4, 7), child.Transform.Position);
        Assert.Contains(child, world.Scene.Roots);

        // Having no parent, the child's local position equals its world one, (-1, 4, 7). With
        // keepWorld off these local numbers are kept and read in the parent's space, so the child
        // jumps.
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        // Local (-1, 4, 7) scaled by 2 and turned a quarter about y is (14, 8, 2), then moved by (3, 1, 2).
        CopyTests.AssertClose(new Vector3(17, 9, 4), child.Transform.Position, 1e-3f);
        // The child is under the parent at this point, so the reverse move would close a loop and
        // is refused.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void A_child_added_under_a_moved_parent_follows_the_parent_later()
    {
        var world = new World(_ => { });
        var parent = world.Scene.Create("parent");
        var loose = new SceneObject("loose");
        // Reading the position here lets the object work out a world pose while it has no parent.
        // Whatever it keeps from this read must no longer count once it is added or its parent
        // moves, or the checks below would see the old place.
        _ = loose.Transform.Position;
        parent.Transform.LocalPosition = new Vector3(1, 0, 0);
        world.Scene.Add(loose, parent.Transform);
        Assert.Equal(new Vector3(1, 0, 0), loose.Transform.Position);

        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        Assert.Equal(new Vector3(5, 0, 0), loose.Transform.Position);
    }

    [Fact]
    public void Translate_moves_along_the_objects_own_axes()
    {
        var world = new World(_ => { });
        var o = world.Scene.Create("o");
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // After a quarter turn about y the object's own z axis points along world x, so a move of
        // (0, 0, 2) ends at (2, 0, 0).
        o.Transform.Translate(new Vector3(0, 0, 2));
        CopyTests.AssertClose(new Vector3(2, 0, 0), o.Transform.Position);
        CopyTests.AssertClose(Vector3.UnitX, o.Transform.Forward);
    }

    [Fact]
    public void Find_takes_a_direct_child_by_name_or_a_path_and_component_search_skips_inactive_children()
    {
        var world = new World(_ => { });
        var root = world.Scene.Create("root");
        var panel = root.AddChild("Panel");
        var text = panel.AddChild("Text").AddComponent<Text>();
        root.AddChild("Hidden").AddComponent<Image>();
        root.Transform.Find("Hidden")!.GameObject.SetActive(false);

        Assert.Same(panel.Transform, root.Transform.Find("Panel"));
        Assert.Same(text.Transform, root.Transform.Find("Panel/Text"));
        // A plain name is matched against direct children only; the text lies one level deeper and
        // needs the full path.
        Assert.Null(root.Transform.Find("Text"));
        Assert.Null(root.Transform.Find("Panel/Nope"));
        Assert.Same(text, root.GetComponentInChildren<Text>());
        Assert.Null(root.GetComponentInChildren<Image>());
        Assert.NotNull(root.GetComponentInChildren<Image>(includeInactive: true));
    }

    [Fact]
    public void The_tag_search_finds_active_objects_in_scene_order()
    {
        var world = new World(s =>
        {
            var a = s.Create("a");
            a.Tag = "Complete";
            var a1 = a.AddChild("a1");
            a1.Tag = "Complete";
            var off = s.Create("off");
            // This object is not switched off itself; it is left out because its parent is.
            off.AddChild("under off").Tag = "Complete";
            off.SetActive(false);
            s.Create("b").Tag = "Complete";
            s.Create("c").Tag = "Coin";
        });
        // Depth first: a1 follows its parent a and comes before the next top-level object b.
        Assert.Equal(["a", "a1", "b"], world.Scene.FindGameObjectsWithTag("Complete").Select(o => o.Name));
        Assert.Empty(world.Scene.FindGameObjectsWithTag("Player"));
        Assert.Equal("c", world.Scene.FindWithTag("Coin")!.Name);
    }

    [Fact]
    public void A_child_made_on_a_running_object_joins_the_scene_and_runs()
    {
        var journal = new Journal();
        var world = new World(s => s.Create("root"));
        var child = world.Scene.Find("root")!.AddChild("late");
        child.AddComponent(new Probe { Journal = journal });
        world.Frames(1);
        Assert.Same(world.Scene, child.Scene);
        // Made after the scene began running, the child still goes through the whole sequence, and
        // a single frame is enough for its start, step and update.
        Assert.Equal(["awake late", "start late", "fixed late", "update late"], journal.Lines);
    }
}
