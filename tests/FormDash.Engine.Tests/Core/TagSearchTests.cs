/*
 * Compares the scene's tag search with a plain recursive walk, which serves as the reference
 * answer. One theory applies a single named change to a fixed small scene, another applies
 * hundreds of random ones, and both call AssertMatchesWalk after each change. Since the scene is
 * searched before a change as well as after it, an answer left over from the earlier state shows
 * up as a difference. A last test covers the single-object search with hidden and retagged
 * objects.
 */
using System.Numerics;

namespace FormDash.Engine.Tests;

/// <summary>The tag search answers from an index the scene keeps; these tests hold it to what a walk of the
/// hierarchy would find, in the same order, through every change that can move, add, hide or remove an object.</summary>
public class TagSearchTests
{
    /// <summary>
    /// The tags looked up in each comparison. No object of the fixed scene is ever given "Player",
    /// so there the search must also agree on finding nothing.
    /// </summary>
    private static readonly string[] Tags = ["Complete", "Coin", "Untagged", "Player"];

    /// <summary>
    /// Each text must equal a case label of the switch in the test below. That switch has no
    /// default branch, so a text without a label would run the test with no change made.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "tag set after the scene runs",
        "tag changed to another",
        "tag taken away",
        "object switched off",
        "parent switched off and on",
        "object destroyed",
        "parent destroyed",
        "moved under an earlier object",
        "moved to the top level",
        "two parents swap places",
        "copy placed before the others",
        "copy of a template with tagged children",
        "child made on a running object",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_search_follows_each_change_in_scene_order(string change)
    {
        // The template stands outside the scene, so its tags must not be found until a copy is
        // made. A copy adds one "Coin" and, below it, one "Complete".
        var template = Scene.CreateTemplate("template");
        template.Tag = "Coin";
        template.AddChild("inner").Tag = "Complete";
        var world = new World(s =>
        {
            var a = s.Create("a");
            a.Tag = "Complete";
            a.AddChild("a1").Tag = "Complete";
            var b = s.Create("b");
            b.AddChild("b1").Tag = "Coin";
            s.Create("c").Tag = "Complete";
            s.Create("d").Tag = "Coin";
        });
        var scene = world.Scene;
        AssertMatchesWalk(scene);
        SceneObject Named(string name) => scene.Find(name)!;

        switch (change)
        {
            case "tag set after the scene runs": Named("b").Tag = "Complete"; break;
            case "tag changed to another": Named("a1").Tag = "Coin"; break;
            case "tag taken away": Named("c").Tag = "Untagged"; break;
            case "object switched off": Named("a1").SetActive(false); break;
            case "parent switched off and on":
                Named("a").SetActive(false);
                // Checked in between as well, since the end state equals the starting one and
                // would not show whether "a" and "a1" had vanished meanwhile.
                AssertMatchesWalk(scene);
                Named("a").SetActive(true);
                break;
            case "object destroyed": scene.Destroy(Named("c")); break;
            case "parent destroyed": scene.Destroy(Named("a")); break;
            // This changes the order and not the set: the walk for "Coin" gave b1, d before, and
            // gives d, b1 once d sits under a, which comes ahead of b.
            case "moved under an earlier object": Named("d").Transform.SetParent(Named("a").Transform); break;
            case "moved to the top level": Named("a1").Transform.SetParent(null); break;
            case "two parents swap places":
                // As the form panels do: the later tree moves under the earlier one's parent, then the earlier one
                // under the later one's old parent.
                var holder = scene.Create("holder");
                Named("a").Transform.SetParent(holder.Transform);
                AssertMatchesWalk(scene);
                Named("b").Transform.SetParent(holder.Transform);
                Named("a").Transform.SetParent(null);
                break;
            // Placed under "a", the copy adds its "Coin" ahead of b1 and its "Complete" ahead of
            // c, so new entries belong in the middle of the order and not at its end.
            case "copy placed before the others": scene.Instantiate(template, Vector3.Zero, Quaternion.Identity, Named("a").Transform); break;
            case "copy of a template with tagged children": scene.Instantiate(template, Vector3.Zero, Quaternion.Identity); break;
            case "child made on a running object": Named("b").AddChild("late").Tag = "Complete"; break;
        }
        AssertMatchesWalk(scene);
        // Destroying takes effect at the end of a frame, so the first comparison sees the object
        // still there and the second sees it gone.
        world.Frames(1);
        AssertMatchesWalk(scene);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(11)]
    [InlineData(23)]
    public void A_long_run_of_random_changes_never_parts_the_search_from_the_walk(int seed)
    {
        // A fixed seed repeats the same series of changes, so a failing run can be replayed.
        var random = new Random(seed);
        var world = new World(s => s.Create("root"));
        var scene = world.Scene;
        var live = new List<SceneObject> { scene.Find("root")! };
        for (var step = 0; step < 600; step++)
        {
            live.RemoveAll(o => o.IsDestroyed);
            // The list can run empty, because destroying a parent also takes its children. The
            // cases with a null check then fail their condition and fall to the default branch,
            // which runs a frame.
            var pick = live.Count > 0 ? live[random.Next(live.Count)] : null;
            switch (random.Next(7))
            {
                case 0 or 1:
                    var made = pick is not null && random.Next(2) == 0 ? pick.AddChild($"o{step}") : scene.Create($"o{step}");
                    made.Tag = Tags[random.Next(Tags.Length)];
                    live.Add(made);
                    break;
                case 2 when pick is not null: pick.Tag = Tags[random.Next(Tags.Length)]; break;
                case 3 when pick is not null: pick.SetActive(!pick.ActiveSelf); break;
                // The object stays in the list until a frame has run, so later steps may pick one
                // that is already waiting to be destroyed. They may retag, switch or move it, but
                // the copying case leaves it out.
                case 4 when pick is not null && live.Count > 3: scene.Destroy(pick); break;
                case 5 when pick is not null:
                    var other = live[random.Next(live.Count)];
                    // A new parent from within the picked object's own subtree would close a loop,
                    // which SetParent refuses with an exception, so the object goes to the top
                    // level instead.
                    if (!other.Transform.IsChildOf(pick.Transform) && !other.PendingDestroy) pick.Transform.SetParent(other.Transform);
                    else pick.Transform.SetParent(null);
                    break;
                case 6 when pick is not null && !pick.PendingDestroy:
                    // Only the root of the copy is listed. Children copied along with it are never
                    // picked themselves, but the walk still visits them.
                    live.Add(scene.Instantiate(pick, Vector3.Zero, Quaternion.Identity));
                    break;
                default: world.Frames(1); break;
            }
            AssertMatchesWalk(scene);
        }
    }

    [Fact]
    public void The_first_found_is_the_first_active_in_scene_order()
    {
        var world = new World(s =>
        {
            var hidden = s.Create("hidden");
            hidden.Tag = "Player";
            hidden.SetActive(false);
            s.Create("shown").Tag = "Player";
        });
        // "hidden" comes first in the scene but is inactive, so the search passes over it until it
        // is switched on.
        Assert.Equal("shown", world.Scene.FindWithTag("Player")!.Name);
        world.Scene.Find("hidden")!.SetActive(true);
        Assert.Equal("hidden", world.Scene.FindWithTag("Player")!.Name);
        world.Scene.Find("hidden")!.Tag = "Coin";
        Assert.Equal("shown", world.Scene.FindWithTag("Player")!.Name);
        Assert.Null(world.Scene.FindWithTag("Star"));
    }

    /// <summary>
    /// Holds the three forms of the search (filling a list, returning all, returning the first) to
    /// the same walk. The comparison covers order too, and where the walk finds nothing the single
    /// search must return null.
    /// </summary>
    private static void AssertMatchesWalk(Scene scene)
    {
        foreach (var tag in Tags)
        {
            var walked = new List<SceneObject>();
            foreach (var root in scene.Roots) Walk(root, tag, walked);
            var found = new List<SceneObject>();
            scene.FindWithTag(tag, found);
            Assert.Equal(walked, found);
            Assert.Equal(walked, scene.FindGameObjectsWithTag(tag));
            Assert.Same(walked.FirstOrDefault(), scene.FindWithTag(tag));
        }
    }

    private static void Walk(SceneObject obj, string tag, List<SceneObject> into)
    {
        // An inactive object ends the whole branch, as nothing below it can be active. Parents are
        // added before their children and siblings in their listed order, which is what scene
        // order means here.
        if (!obj.ActiveInHierarchy) return;
        if (obj.Tag == tag) into.Add(obj);
        foreach (var child in obj.Transform.Children) Walk(child.GameObject, tag, into);
    }
}
