using System.Numerics;

namespace FormDash.Engine.Tests;

public class CopyTests
{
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
        Assert.Equal([child, outside], w.Objects);
        Assert.Equal<Component>([text!, child.GetComponent<Button>()!], w.Parts);
        Assert.Same(text, w.Graphics[0]);
        Assert.Same(grandchild.GameObject, w.Anything);

        var original = template.GetComponent<Wiring>()!;
        Assert.NotSame(original.Objects, w.Objects);
        Assert.NotSame(original.Parts, w.Parts);
        Assert.Same(template.Transform.Find("child")!.GameObject, original.Objects[0]);
    }

    [Fact]
    public void A_button_listener_on_a_component_of_the_tree_calls_the_copy_not_the_template()
    {
        SceneObject template = null!;
        var world = new World(s => (template, _) = BuildTemplate(s));
        var copy = world.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);

        copy.Transform.Find("child")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();

        Assert.Equal(1, copy.GetComponent<Wiring>()!.Clicks);
        Assert.Equal(0, template.GetComponent<Wiring>()!.Clicks);
    }

    [Fact]
    public void A_copy_is_placed_at_the_world_pose_under_its_parent_and_keeps_local_scale_and_active_switches()
    {
        var world = new World(_ => { });
        var parent = world.Scene.Create("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2);
        var template = Scene.CreateTemplate("t");
        template.Transform.LocalScale = new Vector3(0.5f);
        template.AddChild("off").SetActive(false);

        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var copy = world.Scene.Instantiate(template, new Vector3(1, 2, 3), rotation, parent.Transform);

        AssertClose(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.True(Quaternion.Dot(rotation, copy.Transform.Rotation) > 0.9999f);
        Assert.Equal(new Vector3(0.5f), copy.Transform.LocalScale);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.False(copy.Transform.Find("off")!.GameObject.ActiveSelf);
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
        animator.SetTrigger("Go");
        world.Frames(1);
        Assert.Equal("b", animator.State);

        var copy = world.Scene.Instantiate(live, Vector3.Zero, Quaternion.Identity).GetComponent<Animator>()!;
        world.Frames(1);

        Assert.Equal("a", copy.State);
        Assert.Equal("b", animator.State);
    }

    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
