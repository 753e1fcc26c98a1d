using System.Numerics;

namespace FormDash.Engine.Tests;

public class ContactTests
{
    /// <summary>A body at the origin touching one box; the test changes the box or the body between steps.</summary>
    private sealed class Touch
    {
        public Touch(bool trigger)
        {
            World = new World(s =>
            {
                Body = s.Create("body");
                Body.AddComponent<Rigidbody>();
                var form = Body.AddChild("form");
                form.AddComponent<BoxCollider>();
                Body.AddComponent(new Probe { Journal = Journal });
                Other = s.Create("other");
                OtherCollider = Other.AddComponent(new BoxCollider { IsTrigger = trigger });
            });
        }

        public World World { get; }
        public Journal Journal { get; } = new();
        public SceneObject Body { get; private set; } = null!;
        public SceneObject Other { get; private set; } = null!;
        public BoxCollider OtherCollider { get; private set; } = null!;
        public SceneObject Form => Body.Transform.Find("form")!.GameObject;
    }

    private static void Switch(Touch t, string name, bool on)
    {
        switch (name)
        {
            case "collider disabled" or "trigger disabled": t.OtherCollider.Enabled = on; break;
            case "object deactivated" or "trigger deactivated": t.Other.SetActive(on); break;
            case "own form deactivated": t.Form.SetActive(on); break;
            case "body deactivated": t.Body.SetActive(on); break;
            case "rigid body disabled": t.Body.GetComponent<Rigidbody>()!.Enabled = on; break;
            default: throw new ArgumentException(name);
        }
    }

    [Theory]
    // case, trigger pair, end reports while off, begin reports in all
    [InlineData("collider disabled", false, 1, 2)]
    [InlineData("object deactivated", false, 1, 2)]
    [InlineData("own form deactivated", false, 1, 2)]
    [InlineData("trigger disabled", true, 0, 2)]
    [InlineData("trigger deactivated", true, 0, 2)]
    [InlineData("body deactivated", false, 0, 2)]
    [InlineData("rigid body disabled", false, 0, 2)]
    public void A_pair_switched_off_ends_as_stated_and_begins_again_when_switched_back_on(string name, bool trigger, int ends, int begins)
    {
        var t = new Touch(trigger);
        var begin = trigger ? "trigger other" : "begin other";
        t.World.Frames(3);
        Assert.Equal(1, t.Journal.Count(begin));

        Switch(t, name, on: false);
        t.World.Frames(3);
        Assert.Equal(ends, t.Journal.Count("end other"));
        Assert.Equal(0, t.World.Scene.Physics.ContactCount);

        Switch(t, name, on: true);
        t.World.Frames(3);
        Assert.Equal(begins, t.Journal.Count(begin));
        Assert.Equal(ends, t.Journal.Count("end other"));
    }

    [Fact]
    public void A_collider_switched_on_inside_the_body_begins_once_at_the_next_step()
    {
        var t = new Touch(trigger: true);
        t.OtherCollider.Enabled = false;
        t.World.Frames(2);
        Assert.DoesNotContain("trigger other", t.Journal.Lines);

        t.OtherCollider.Enabled = true;
        Assert.DoesNotContain("trigger other", t.Journal.Lines);
        t.World.Frames(5);
        Assert.Equal(1, t.Journal.Count("trigger other"));
    }

    [Fact]
    public void A_solid_pair_ends_when_the_boxes_part()
    {
        var t = new Touch(trigger: false);
        t.World.Frames(1);
        t.Other.Transform.LocalPosition = new Vector3(0, 0, 1.5f);
        t.World.Frames(1);
        Assert.Equal(["begin other", "end other"], t.Journal.Lines.Where(l => l.Contains("other")));
    }

    [Fact]
    public void Triggers_entered_in_one_step_report_in_running_order_and_a_trigger_body_collider_reports_triggers()
    {
        var journal = new Journal();
        var world = new World(s =>
        {
            // Made far-first so the order of making differs from the running order.
            foreach (var (name, z) in new[] { ("far", 0.6f), ("near", 0.2f), ("middle", 0.4f) })
            {
                var o = s.Create(name);
                o.Transform.LocalPosition = new Vector3(0, 0, z);
                o.AddComponent(new BoxCollider { IsTrigger = name != "middle", Size = new Vector3(1, 1, 0.1f) });
            }
            var body = s.Create("body");
            body.AddComponent<Rigidbody>();
            body.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.5f) });
            body.AddComponent(new Probe { Journal = journal });
            body.AddComponent<Walker>();
        });
        world.Frames(20);
        Assert.Equal(["trigger near", "trigger middle", "trigger far"], journal.Lines.Where(l => l.StartsWith("trigger")));
    }

    [Fact]
    public void Two_solid_boxes_met_in_one_step_begin_nearest_first_and_contacts_come_after_the_step_hooks()
    {
        var journal = new Journal();
        var world = new World(s =>
        {
            foreach (var (name, z) in new[] { ("b", 0.3f), ("a", 0.1f) })
            {
                var o = s.Create(name);
                o.Transform.LocalPosition = new Vector3(0, 0, z);
                o.AddComponent<BoxCollider>();
            }
            var body = s.Create("body");
            body.AddComponent<Rigidbody>();
            body.AddComponent<BoxCollider>();
            body.AddComponent(new Probe { Journal = journal });
        });
        world.Frames(1);
        Assert.Equal(["start body", "fixed body", "begin a", "begin b", "update body"], journal.Lines.Skip(1));
    }

    [Theory]
    [InlineData("collider disabled")]
    [InlineData("object deactivated")]
    [InlineData("parent deactivated")]
    public void A_box_moved_while_out_of_play_comes_back_at_its_new_place_in_the_running_order(string off)
    {
        var journal = new Journal();
        SceneObject body = null!, late = null!, holder = null!;
        var world = new World(s =>
        {
            var first = s.Create("first");
            first.Transform.LocalPosition = new Vector3(0, 0, 0.1f);
            first.AddComponent<BoxCollider>();
            holder = s.Create("holder");
            late = holder.AddChild("late");
            late.Transform.LocalPosition = new Vector3(0, 0, 3f);
            late.AddComponent<BoxCollider>();
            body = s.Create("body");
            body.Transform.LocalPosition = new Vector3(0, 0, -5f);
            body.AddComponent<Rigidbody>();
            body.AddComponent<BoxCollider>();
            body.AddComponent(new Probe { Journal = journal });
        });
        void Switch(bool on)
        {
            switch (off)
            {
                case "collider disabled": late.GetComponent<BoxCollider>()!.Enabled = on; break;
                case "object deactivated": late.SetActive(on); break;
                default: holder.SetActive(on); break;
            }
        }
        Switch(on: false);
        world.Frames(3);

        // Moved from behind the first box to in front of it while out of play, then both are met in one step.
        late.Transform.LocalPosition = new Vector3(0, 0, -0.3f);
        Switch(on: true);
        body.Transform.LocalPosition = Vector3.Zero;
        world.Frames(1);
        Assert.Equal(["begin late", "begin first"], journal.Lines.Where(l => l.StartsWith("begin")));
    }

    [Theory]
    [InlineData("own position")]
    [InlineData("parent moved")]
    [InlineData("grandparent moved")]
    [InlineData("grandparent scaled")]
    [InlineData("box grown")]
    [InlineData("centre moved")]
    [InlineData("moved under another parent")]
    [InlineData("parent moved while the box was off, then switched on")]
    [InlineData("parent moved after a look at it, while the box was off")]
    public void A_box_brought_to_the_body_by_any_change_begins_at_the_next_step(string change)
    {
        var journal = new Journal();
        SceneObject top = null!, holder = null!, box = null!, near = null!;
        var world = new World(s =>
        {
            near = s.Create("near");
            near.Transform.LocalPosition = new Vector3(0, 0, -5f);
            top = s.Create("top");
            holder = top.AddChild("holder");
            box = holder.AddChild("box");
            box.Transform.LocalPosition = new Vector3(0, 0, 5f);
            box.AddComponent<BoxCollider>();
            var body = s.Create("body");
            body.AddComponent<Rigidbody>();
            body.AddComponent<BoxCollider>();
            body.AddComponent(new Probe { Journal = journal });
        });
        var collider = box.GetComponent<BoxCollider>()!;
        world.Frames(2);
        Assert.DoesNotContain("begin box", journal.Lines);

        switch (change)
        {
            case "own position": box.Transform.LocalPosition = Vector3.Zero; break;
            case "parent moved": holder.Transform.LocalPosition = new Vector3(0, 0, -5f); break;
            case "grandparent moved": top.Transform.LocalPosition = new Vector3(0, 0, -5f); break;
            case "grandparent scaled": top.Transform.LocalScale = new Vector3(1, 1, 0.01f); break;
            case "box grown": collider.Size = new Vector3(1, 1, 10); break;
            case "centre moved": collider.Center = new Vector3(0, 0, -5f); break;
            case "moved under another parent": box.Transform.SetParent(near.Transform, keepWorld: false); break;
            case "parent moved while the box was off, then switched on":
                collider.Enabled = false;
                world.Frames(1);
                holder.Transform.LocalPosition = new Vector3(0, 0, -5f);
                world.Frames(1);
                collider.Enabled = true;
                break;
            default:
                box.SetActive(false);
                world.Frames(1);
                _ = holder.Transform.Position;
                holder.Transform.LocalPosition = new Vector3(0, 0, -5f);
                world.Frames(1);
                box.SetActive(true);
                break;
        }
        world.Frames(1);
        Assert.Equal(1, journal.Count("begin box"));

        // And taken away again, the touch ends.
        box.Transform.Position = new Vector3(0, 0, 50f);
        world.Frames(1);
        Assert.Equal(1, journal.Count("end box"));
    }

    private sealed class Walker : Component, IFixedUpdate
    {
        public void FixedUpdate() => Transform.Translate(new Vector3(0, 0, 2f * Time.DeltaTime));
    }
}
