/*
 * Checks which contacts the physics reports, when and in what order, as colliders and bodies are
 * moved, switched, added or destroyed. Most tests build a small World with a Probe that writes to
 * a Journal, change something between calls to Frames, and then compare the journal's lines. Touch
 * holds the common case of one body and one box, and Walker pushes a body forward. The last test
 * makes random changes and works out the expected reports itself by testing every box against the
 * body.
 */
using System.Numerics;

namespace FormDash.Engine.Tests;

public class ContactTests
{
    /// <summary>A body at the origin touching one box; the test changes the box or the body between steps.</summary>
    private sealed class Touch
    {
        /// <summary>
        /// Journal is created by its initialiser before this body runs, so the Probe receives a
        /// real one. The body's collider sits on a child, which lets a test switch the shape off
        /// while the rigid body stays on. Both objects are left at the origin, so they overlap from
        /// the first step.
        /// </summary>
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
        /// <summary>
        /// Looked up anew on each use, also when the form is to be switched back on, so Find must
        /// return inactive children too.
        /// </summary>
        public SceneObject Form => Body.Transform.Find("form")!.GameObject;
    }

    /// <summary>
    /// The solid and trigger rows have their own names but share the same switch. An unknown name
    /// throws, because a misspelt row that changed nothing would otherwise fail in a misleading
    /// way.
    /// </summary>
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
        // One report after three frames: a lasting touch is not reported again at later steps.
        Assert.Equal(1, t.Journal.Count(begin));

        Switch(t, name, on: false);
        t.World.Frames(3);
        // A solid pair reports its end when the box or the body's own form goes away. A trigger
        // pair ends without a report, and so does a solid pair whose body or rigid body is
        // switched off.
        Assert.Equal(ends, t.Journal.Count("end other"));
        // The pair must be forgotten even where no end was reported. If it were kept, switching
        // back on would look like the same touch going on and the second begin would be missing.
        Assert.Equal(0, t.World.Scene.Physics.ContactCount);

        Switch(t, name, on: true);
        t.World.Frames(3);
        Assert.Equal(begins, t.Journal.Count(begin));
        // Coming back must not bring a late end report with it.
        Assert.Equal(ends, t.Journal.Count("end other"));
    }

    [Fact]
    public void A_collider_switched_on_inside_the_body_begins_once_at_the_next_step()
    {
        var t = new Touch(trigger: true);
        // Switched off before the first frame, so the pair has no earlier contact that could hide
        // the begin.
        t.OtherCollider.Enabled = false;
        t.World.Frames(2);
        Assert.DoesNotContain("trigger other", t.Journal.Lines);

        t.OtherCollider.Enabled = true;
        // Enabling alone reports nothing; the contact is found by the next physics step.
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
        // The filter drops the journal's lines about the body's own hooks and keeps those that
        // name the other object.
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
                // The middle box is solid, yet the test expects a trigger report from it, because
                // one trigger collider in a pair is enough. With a depth of 0.1 the near faces lie
                // at 0.15, 0.35 and 0.55. The body reaches to 0.25 at the start, so it touches
                // "near" at once, "middle" after moving 0.1 and "far" after 0.3.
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
            // "b" is made first but lies further along Z, so an order taken from creation would
            // give "begin b" first and fail.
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
        // Shows the order within a frame: start, the fixed step hook, the contacts of that step,
        // then update. The first journal line is left out of the comparison.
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
            // Parked well in front of both boxes, so nothing is touched until the test moves the
            // body.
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
        // Off before the first frame, then three frames run, so the world has gone through steps
        // without the box before it is moved.
        Switch(on: false);
        world.Frames(3);

        // Moved from behind the first box to in front of it while out of play, then both are met in one step.
        late.Transform.LocalPosition = new Vector3(0, 0, -0.3f);
        Switch(on: true);
        // The body arrives only after the box is back, so both are met in the same step. The late
        // box now lies at -0.3 and the first at 0.1; an order still based on its old place at 3
        // would report "first" before "late".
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
            // The box is 5 away from the body through its own offset alone, with both ancestors at
            // the origin. A change at any of the three levels can therefore close the gap.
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

        // The cases bring the box to the body by different sums: moving an ancestor or the centre
        // by -5 gives 5 - 5 = 0, a scale of 0.01 gives 5 * 0.01 = 0.05, and a depth of 10 around 5
        // spans 0 to 10. Under "near", which stands at -5, the kept local offset of 5 also ends at
        // 0.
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
                // A step runs with the collider off before the parent moves and another after it,
                // so the move happens wholly out of play. Switching on must then use the place as
                // it is now, not the last one seen.
                world.Frames(1);
                holder.Transform.LocalPosition = new Vector3(0, 0, -5f);
                world.Frames(1);
                collider.Enabled = true;
                break;
            default:
                box.SetActive(false);
                world.Frames(1);
                // The value is thrown away; the read itself is the point. If the world position is
                // worked out and kept here, the move on the next line must still reach the
                // inactive box below.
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
        // Exactly one end for the one begin shows that the contact is also dropped by a change of
        // place.
        Assert.Equal(1, journal.Count("end box"));
    }

    [Theory]
    [InlineData("other form switched on")]
    [InlineData("collider added to the body")]
    [InlineData("child with a collider added")]
    [InlineData("object moved under the body")]
    public void A_collider_the_body_gains_takes_part_from_the_next_step(string how)
    {
        var journal = new Journal();
        SceneObject body = null!, wide = null!, loose = null!;
        var world = new World(s =>
        {
            // A box off to the side, out of reach of the body's narrow form.
            var side = s.Create("side");
            // The side box is centred at X 2. The narrow form reaches only 0.25 from the body,
            // while a collider 4 wide reaches 2 and so goes into the side box.
            side.Transform.LocalPosition = new Vector3(2f, 0, 0);
            side.AddComponent<BoxCollider>();
            loose = s.Create("loose");
            loose.Transform.LocalPosition = new Vector3(0, 0, -20f);
            body = s.Create("body");
            body.AddComponent<Rigidbody>();
            body.AddChild("narrow").AddComponent(new BoxCollider { Size = new Vector3(0.5f) });
            wide = body.AddChild("wide");
            wide.AddComponent(new BoxCollider { Size = new Vector3(4f, 0.5f, 0.5f) });
            // Inactive from the start, so the wide collider has not taken part in any step before
            // the test switches it on.
            wide.SetActive(false);
            body.AddComponent(new Probe { Journal = journal });
        });
        world.Frames(3);
        Assert.DoesNotContain("begin side", journal.Lines);

        // As large as the wide form, so that the added colliders touch the side box just as that
        // one does.
        var reach = new Vector3(4f, 0.5f, 0.5f);
        switch (how)
        {
            case "other form switched on": wide.SetActive(true); break;
            case "collider added to the body": body.AddComponent(new BoxCollider { Size = reach }); break;
            case "child with a collider added": body.AddChild("arm").AddComponent(new BoxCollider { Size = reach }); break;
            default:
                loose.AddComponent(new BoxCollider { Size = reach });
                // Lets the loose box take part in a step as an object of its own first, so that
                // the move under the body has to change which body it belongs to.
                world.Frames(1);
                loose.Transform.SetParent(body.Transform, keepWorld: false);
                // With keepWorld false the local offset of -20 is kept under the new parent, and
                // it has to be cleared to bring the collider to the body.
                loose.Transform.LocalPosition = Vector3.Zero;
                break;
        }
        world.Frames(1);
        Assert.Equal(1, journal.Count("begin side"));
    }

    /// <summary>A box of the randomised run, with what the test itself knows of it to work out the contacts.</summary>
    private sealed class Known
    {
        public required SceneObject Object;
        public required BoxCollider Collider;
        /// <summary>
        /// An index into both the holders and their recorded Z values, so the two collections must
        /// stay in step.
        /// </summary>
        public required int Holder;
        /// <summary>
        /// The running number of creation, used to order boxes whose near ends are equal.
        /// </summary>
        public required int Made;
        /// <summary>
        /// The test's own copy of the local position. It must be changed together with the
        /// transform, or the expected contacts no longer match the scene.
        /// </summary>
        public Vector3 Local;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(29)]
    public void Over_a_long_run_of_random_changes_the_contacts_are_those_a_test_of_every_box_finds_in_order(int seed)
    {
        // The same seed repeats the same run, so a failing row can be replayed. Adding, removing
        // or reordering a draw changes the whole run after it.
        var random = new Random(seed);
        var journal = new Journal();
        var holders = new List<SceneObject>();
        var boxes = new List<Known>();
        SceneObject body = null!;
        var made = 0;
        Scene scene = null!;
        Known Make(int holder)
        {
            // Uses the counter before it is raised in the return below, so the number in the name
            // and Made are the same.
            var o = scene.Create($"box{made}", holders[holder].Transform);
            // Every place and size on a grid of quarters, so the test's sums and the world's are exact and agree
            // even where two boxes only just meet.
            var local = new Vector3(random.Next(-2, 3) * 0.5f, random.Next(-1, 2) * 0.25f, random.Next(0, 120) * 0.25f);
            o.Transform.LocalPosition = local;
            var c = o.AddComponent(new BoxCollider
            {
                IsTrigger = random.Next(2) == 0,
                Size = new Vector3(0.5f + random.Next(4) * 0.5f, 0.5f, 0.5f + random.Next(6) * 0.5f),
            });
            return new Known { Object = o, Collider = c, Holder = holder, Made = made++, Local = local };
        }
        var world = new World(s =>
        {
            // Must come first, as Make creates its boxes through this variable.
            scene = s;
            for (var h = 0; h < 4; h++) holders.Add(s.Create($"holder{h}"));
            for (var i = 0; i < 40; i++) boxes.Add(Make(random.Next(holders.Count)));
            body = s.Create("body");
            body.AddComponent<Rigidbody>();
            body.AddChild("form").AddComponent(new BoxCollider { Size = new Vector3(0.5f, 1f, 0.5f) });
            body.AddComponent(new Probe { Journal = journal });
        });
        var bodyZ = -1f;
        // Starts at zero to match the holders, which are created without a position of their own.
        var holderZ = new float[holders.Count];
        // The boxes touching the body after the last step, with the near end each had then.
        var touching = new Dictionary<Known, float>();
        // Boxes destroyed in the current step. They stay in the other lists until that step has
        // been compared, because they still take part in it.
        var dying = new List<Known>();

        for (var step = 0; step < 400; step++)
        {
            // An eighth is exact in binary, so the sum gathers no rounding error over the run.
            bodyZ += 0.125f;
            // The body reaches 31 at the 256th step and jumps back to -1 at the 257th, so one of
            // the 400 steps ends whatever was touched at the far end in a single leap.
            if (bodyZ > 31) bodyZ = -1f;
            body.Transform.LocalPosition = new Vector3(0, 0, bodyZ);
            // Makes zero to three changes in a step, possibly to the same box, so their combined
            // effect is tested as well.
            for (var n = random.Next(4); n > 0; n--)
            {
                var k = boxes[random.Next(boxes.Count)];
                switch (random.Next(9))
                {
                    // Puts the box within 2 units of the body along Z, which keeps contacts
                    // frequent instead of leaving them to chance over the whole track.
                    case 0: k.Local = k.Local with { Z = bodyZ + random.Next(-8, 9) * 0.25f }; k.Object.Transform.LocalPosition = k.Local; break;
                    case 1: k.Collider.Enabled = !k.Collider.Enabled; break;
                    case 2: k.Object.SetActive(!k.Object.ActiveSelf); break;
                    case 3: k.Collider.Size = k.Collider.Size with { Z = 0.5f + random.Next(8) * 0.5f }; break;
                    case 4: k.Collider.Center = new Vector3(0, 0, random.Next(-3, 4) * 0.25f); break;
                    case 5:
                        // Moves the boxes under this holder at once, and records the offset for
                        // the sums below.
                        var h = random.Next(holders.Count);
                        holderZ[h] = random.Next(-4, 5) * 0.5f;
                        holders[h].Transform.LocalPosition = new Vector3(0, 0, holderZ[h]);
                        break;
                    case 6: holders[k.Holder].SetActive(!holders[k.Holder].ActiveSelf); break;
                    // The guard stops a box from being destroyed twice and keeps the scene from
                    // running empty. When it fails, the draw falls through to the default case,
                    // which makes a new box instead; a draw of 8 ends there too.
                    case 7 when boxes.Count > 20 && !k.Object.PendingDestroy:
                        // Still in play in this frame's step; gone, without reports, at its end.
                        scene.Destroy(k.Object);
                        dying.Add(k);
                        break;
                    default: boxes.Add(Make(random.Next(holders.Count))); break;
                }
            }

            // What a test of every box against the body finds now, nearest first, ties in the order made.
            var now = new Dictionary<Known, float>();
            foreach (var k in boxes)
            {
                // ActiveInHierarchy also covers a holder that was switched off, which the box's
                // own flag would not show.
                if (!k.Collider.Enabled || !k.Object.ActiveInHierarchy) continue;
                // Plain addition is enough because the holders move only along Z and nothing here
                // is turned or scaled.
                var centre = new Vector3(0, 0, holderZ[k.Holder]) + k.Local + k.Collider.Center;
                var half = k.Collider.Size / 2;
                var (min, max) = (centre - half, centre + half);
                // Half of the body's form size of 0.5, 1 and 0.5 around its place at X 0, Y 0 and
                // bodyZ.
                var (bodyMin, bodyMax) = (new Vector3(-0.25f, -0.5f, bodyZ - 0.25f), new Vector3(0.25f, 0.5f, bodyZ + 0.25f));
                // The comparisons are strict, so boxes that only share a face do not touch. With
                // the body at Z 0 its far face is at 0.25, and a box whose near face is at 0.25 is
                // left out.
                if (min.X < bodyMax.X && bodyMin.X < max.X && min.Y < bodyMax.Y && bodyMin.Y < max.Y && min.Z < bodyMax.Z && bodyMin.Z < max.Z)
                    now[k] = min.Z;
            }
            var expected = new List<string>();
            // Ends are expected before begins, in the order of the near ends held after the
            // previous step, since the box may have moved since then. Triggers are passed over
            // because their end is not reported.
            foreach (var (k, z) in touching.OrderBy(p => p.Value).ThenBy(p => p.Key.Made))
                if (!now.ContainsKey(k) && !k.Collider.IsTrigger) expected.Add($"end {k.Object.Name}");
            // New touches are ordered by their near ends as they are now, and equal ones by
            // creation. A box already in touching is skipped, even if it has moved or changed size
            // while still in contact.
            foreach (var (k, z) in now.OrderBy(p => p.Value).ThenBy(p => p.Key.Made))
                if (!touching.ContainsKey(k)) expected.Add($"{(k.Collider.IsTrigger ? "trigger" : "begin")} {k.Object.Name}");

            // Empties the journal so that the comparison sees the reports of this step alone.
            journal.Lines.Clear();
            world.Frames(1);
            // Compares the full sequence, so a missing, extra or misplaced report fails at the
            // step in which it happens.
            Assert.Equal(expected, journal.Lines.Where(l => l.StartsWith("trigger") || l.StartsWith("begin") || l.StartsWith("end")));
            foreach (var k in dying)
            {
                boxes.Remove(k);
                // A destroyed box gives no end report. Left in this set, it would become part of
                // touching, and the next step would wrongly expect one for a solid box.
                now.Remove(k);
            }
            dying.Clear();
            // Done after the destroyed boxes are taken out, so the next step starts from the
            // contacts that still exist.
            touching = now;
        }
    }

    private sealed class Walker : Component, IFixedUpdate
    {
        /// <summary>
        /// Moves 2 units a second along Z, scaled by the step's time, so the distance covered does
        /// not depend on the step's length.
        /// </summary>
        public void FixedUpdate() => Transform.Translate(new Vector3(0, 0, 2f * Time.DeltaTime));
    }
}
