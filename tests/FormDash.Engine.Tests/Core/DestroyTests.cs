/*
 * Checks what destroying an object does to its hooks, children, routines and contacts. Each test
 * builds a small scene in the callback given to World, calls Scene.Destroy and then runs frames,
 * because the removal only happens at the end of a frame. The journal shared by the probes records
 * the order in which hooks ran, and the scene's own counts show what is left behind.
 */
using System.Collections;

namespace FormDash.Engine.Tests;

public class DestroyTests
{
    private sealed class Ticker : Component
    {
        public int Ticks;

        public IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_takes_the_children_their_hooks_and_routines()
    {
        var journal = new Journal();
        SceneObject piece = null!, child = null!;
        Ticker ticker = null!;
        var world = new World(s =>
        {
            piece = s.Create("piece");
            piece.AddComponent(new Probe { Journal = journal });
            child = piece.AddChild("child");
            child.AddComponent(new Probe { Journal = journal });
            ticker = child.AddComponent<Ticker>();
        });
        world.Frames(1);
        var routine = ticker.StartRoutine(ticker.Tick());

        world.Scene.Destroy(piece);
        Assert.Same(piece, world.Scene.Find("piece"));
        Assert.False(piece.IsDestroyed);
        // Drops the awake and start lines and the first frame's hooks, so the list compared below
        // holds only the frame in which the piece goes.
        journal.Lines.Clear();
        var ticks = ticker.Ticks;
        world.Frames(1);

        Assert.True(piece.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(world.Scene.Find("piece"));
        Assert.Null(world.Scene.Find("child"));
        Assert.False(routine.IsRunning);
        // Objects waiting to be destroyed still get their hooks for this frame; then the child
        // reports its end before its parent.
        Assert.Equal(["fixed piece", "fixed child", "update piece", "update child", "destroyed child", "destroyed piece"], journal.Lines);

        // The count is read again because the routine may still have advanced in the last frame;
        // only from here on must it stand still.
        ticks = ticker.Ticks;
        world.Frames(3);
        Assert.Equal(ticks, ticker.Ticks);
        Assert.Equal(["fixed piece", "fixed child", "update piece", "update child", "destroyed child", "destroyed piece"], journal.Lines);
        Assert.Equal(0, world.Scene.Routines.Count);
    }

    [Fact]
    public void Destroying_a_touched_object_drops_its_contact_without_an_end_report()
    {
        var journal = new Journal();
        SceneObject wall = null!;
        var world = new World(s =>
        {
            var body = s.Create("body");
            body.AddComponent<Rigidbody>();
            body.AddComponent<BoxCollider>();
            body.AddComponent(new Probe { Journal = journal });
            wall = s.Create("wall");
            wall.AddComponent<BoxCollider>();
        });
        world.Frames(1);
        Assert.Equal(1, journal.Count("begin wall"));
        Assert.Equal(1, world.Scene.Physics.ContactCount);

        world.Scene.Destroy(wall);
        world.Frames(3);

        Assert.Equal(0, journal.Count("end wall"));
        Assert.Equal(0, world.Scene.Physics.ContactCount);
        Assert.Equal(1, world.Scene.Physics.ColliderCount);
    }

    [Fact]
    public void Destroying_a_child_and_its_parent_in_one_frame_destroys_each_once()
    {
        var journal = new Journal();
        SceneObject parent = null!, child = null!;
        var world = new World(s =>
        {
            parent = s.Create("parent");
            child = parent.AddChild("child");
            child.AddComponent(new Probe { Journal = journal });
        });
        world.Scene.Destroy(child);
        world.Scene.Destroy(parent);
        // The child is now asked for twice directly and once through its parent, yet may report
        // its end only once. The object count is read after these calls and still includes both
        // objects, hence the later difference of 2.
        world.Scene.Destroy(child);
        var before = world.Scene.ObjectCount;
        world.Frames(1);
        Assert.Equal(1, journal.Count("destroyed child"));
        Assert.Equal(before - 2, world.Scene.ObjectCount);
        Assert.Empty(world.Scene.Roots);
    }
}
