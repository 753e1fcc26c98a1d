/*
 * Tests what Instantiate does with the references, listeners, pose and running state of the object
 * tree it copies. BuildTemplate makes a template whose Wiring component holds references in
 * several shapes, to objects of its own tree and to one outside it. The tests copy it into a world
 * and compare the copy with both the template and the outside object. The rule throughout is that
 * a reference into the copied tree must lead to the matching copy, while one that leads out of it
 * stays as it was. CopiesOnCopy puts that rule under strain by starting a second copy inside the
 * first.
 */
using System.Numerics;

namespace FormDash.Engine.Tests;

public class CopyTests
{
    /// <summary>
    /// Its fields differ in declared type on purpose: objects, a transform, components, an
    /// interface array, a list and a plain object. A copier that went by the declared type alone
    /// would miss the ones typed as an interface or as object.
    /// </summary>
    private sealed class Wiring : Component
    {
        public SceneObject? Child;
        public Transform? GrandchildTransform;
        public Text? NestedText;
        public SceneObject? Outside;
        public SceneObject[] Objects = [];
        public List<Component> Parts = new();
        public IGraphic[] Graphics = [];
        public object? Anything;
        public int Clicks;

        public void Click() => Clicks++;
    }

    /// <summary>
    /// Outside lives in the scene and the template in none, so outside is not part of the tree.
    /// Objects mixes the two kinds of reference, which makes the copier decide element by element.
    /// </summary>
    private static (SceneObject Template, SceneObject Outside) BuildTemplate(Scene scene)
    {
        var outside = scene.Create("outside");
        var root = Scene.CreateTemplate("piece");
        var child = root.AddChild("child");
        var grandchild = child.AddChild("grandchild");
        var text = grandchild.AddComponent<Text>();
        var button = child.AddComponent<Button>();
        var wiring = root.AddComponent(new Wiring
        {
            Child = child,
            GrandchildTransform = grandchild.Transform,
            NestedText = text,
            Outside = outside,
            Objects = [child, outside],
            Parts = [text, button],
            Graphics = [text],
            Anything = grandchild,
        });
        // The listener is a delegate whose target is the wiring component, so the button holds a
        // hidden reference from the child back to the root that also has to be redirected.
        button.OnClick.AddListener(wiring.Click);
        return (root, outside);
    }

    [Fact]
    public void References_inside_the_copied_tree_point_at_the_copies_and_outside_ones_are_kept()
    {
        SceneObject template = null!, outside = null!;
        var world = new World(s => (template, outside) = BuildTemplate(s));
        var copy = world.Scene.Instantiate(template, new Vector3(0, 0, 5), Quaternion.Identity);
        var w = copy.GetComponent<Wiring>()!;
        var child = copy.Transform.Find("child")!.GameObject;
        var grandchild = copy.Transform.Find("child/grandchild")!;
        var text = grandchild.GameObject.GetComponent<Text>();

        Assert.Same(child, w.Child);
        Assert.Same(grandchild, w.GrandchildTransform);
        Assert.Same(text, w.NestedText);
        Assert.Same(outside, w.Outside);
        // The first element leads to the copied child and the second is still the original outside
        // object, both in one array.
        Assert.Equal([child, outside], w.Objects);
        Assert.Equal<Component>([text!, child.GetComponent<Button>()!], w.Parts);
        Assert.Same(text, w.Graphics[0]);
        Assert.Same(grandchild.GameObject, w.Anything);

        var original = template.GetComponent<Wiring>()!;
        // The containers must be new ones too. In a shared array, redirecting an element for the
        // copy would change the template as well.
        Assert.NotSame(original.Objects, w.Objects);
        Assert.NotSame(original.Parts, w.Parts);
        // The template still leads to its own child, so copying has not rewritten its source.
        Assert.Same(template.Transform.Find("child")!.GameObject, original.Objects[0]);
    }

    [Fact]
    public void A_button_listener_on_a_component_of_the_tree_calls_the_copy_not_the_template()
    {
        SceneObject template = null!;
        var world = new World(s => (template, _) = BuildTemplate(s));
        var copy = world.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);

        copy.Transform.Find("child")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();

        // One click, counted on the copy alone. The template's count shows that its listener was
        // not carried over beside the redirected one.
        Assert.Equal(1, copy.GetComponent<Wiring>()!.Clicks);
        Assert.Equal(0, template.GetComponent<Wiring>()!.Clicks);
    }

    [Fact]
    public void A_copy_is_placed_at_the_world_pose_under_its_parent_and_keeps_local_scale_and_active_switches()
    {
        var world = new World(_ => { });
        var parent = world.Scene.Create("parent");
        // The offset and scale of the parent make world and local pose differ: to stand at (1, 2,
        // 3) in the world, the copy needs the local position (-4.5, 1, 1.5).
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2);
        var template = Scene.CreateTemplate("t");
        template.Transform.LocalScale = new Vector3(0.5f);
        template.AddChild("off").SetActive(false);

        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var copy = world.Scene.Instantiate(template, new Vector3(1, 2, 3), rotation, parent.Transform);

        AssertClose(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.True(Quaternion.Dot(rotation, copy.Transform.Rotation) > 0.9999f);
        // The scale is kept as the local value 0.5 and not corrected for the parent's scale of 2,
        // unlike the position and rotation, which are given in world terms.
        Assert.Equal(new Vector3(0.5f), copy.Transform.LocalScale);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.False(copy.Transform.Find("off")!.GameObject.ActiveSelf);
        // An inactive child has to join the scene as well, or it would belong to none when
        // switched on later.
        Assert.Same(world.Scene, copy.Transform.Find("off")!.GameObject.Scene);
    }

    [Fact]
    public void Copying_a_live_object_gives_an_independent_animator()
    {
        var world = new World(_ => { });
        var controller = new AnimatorController("c").State("a").State("b").OnTrigger("Go", "b");
        var live = world.Scene.Create("live");
        var animator = live.AddComponent(new Animator { Controller = controller });
        world.Frames(1);
        // The live animator is taken out of its starting state first; otherwise a copied state
        // could not be told from a fresh start.
        animator.SetTrigger("Go");
        world.Frames(1);
        Assert.Equal("b", animator.State);

        var copy = world.Scene.Instantiate(live, Vector3.Zero, Quaternion.Identity).GetComponent<Animator>()!;
        world.Frames(1);

        // The copy begins in the controller's first state, although its source stood in "b" when
        // it was copied.
        Assert.Equal("a", copy.State);
        Assert.Equal("b", animator.State);
    }

    /// <summary>Copies another template when it is itself copied (a spawner filled at once).</summary>
    private sealed class CopiesOnCopy : Component, ICopyAware
    {
        public SceneObject? Inner;
        public SceneObject? Made;
        public SceneObject? Self;
        public Scene? Into;

        /// <summary>
        /// Runs on the new component while the outer copy is still being finished, so the
        /// Instantiate call here is nested in another one. Made is set on the copy and not on the
        /// template's component.
        /// </summary>
        public void OnCopied(Component original)
        {
            // The copy joins the scene only once the copy is done: the spawner copies into the scene it was given.
            if (Inner is not null) Made = Into!.Instantiate(Inner, Vector3.Zero, Quaternion.Identity);
        }
    }

    [Fact]
    public void A_copy_made_while_another_copy_is_being_finished_leaves_both_whole()
    {
        var world = new World(_ => { });
        var (inner, _) = BuildTemplate(world.Scene);
        var outer = Scene.CreateTemplate("outer");
        var spawner = outer.AddComponent(new CopiesOnCopy { Inner = inner, Self = outer, Into = world.Scene });
        outer.AddChild("second").AddComponent(new CopiesOnCopy { Self = outer });
        // A copy before, so the copier has a map and a list of its last copy to reuse.
        world.Scene.Instantiate(inner, Vector3.Zero, Quaternion.Identity);

        var copy = world.Scene.Instantiate(outer, Vector3.Zero, Quaternion.Identity);

        var copied = copy.GetComponent<CopiesOnCopy>()!;
        Assert.NotSame(spawner, copied);
        Assert.Same(copy, copied.Self);
        // This second component has no Inner and starts no copy of its own. Its Self shows that
        // the nested copy did not upset the outer one's record of which copy belongs to which
        // original.
        Assert.Same(copy, copy.Transform.Find("second")!.GameObject.GetComponent<CopiesOnCopy>()!.Self);
        var made = copied.Made!;
        var wiring = made.GetComponent<Wiring>()!;
        // The nested copy has to be whole as well, with its wiring leading to its own child and
        // not to the template's.
        Assert.Same(made.Transform.Find("child")!.GameObject, wiring.Child);
        Assert.NotSame(inner.GetComponent<Wiring>()!.Child, wiring.Child);
        // The next copy starts from an empty map: nothing of the last one leaks into it.
        var again = world.Scene.Instantiate(inner, Vector3.Zero, Quaternion.Identity).GetComponent<Wiring>()!;
        Assert.NotSame(wiring.Child, again.Child);
        Assert.Same(again.GameObject.Transform.Find("child")!.GameObject, again.Child);
    }

    /// <summary>
    /// Compares by distance and not component by component, because a world position worked out
    /// through a parent may carry rounding errors.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
