using System.Numerics;

namespace FormDash.Engine.Tests;

/// <summary>World texts are drawn over the world, so one whose anchor a solid box hides from the camera is left out.</summary>
public class WorldTextOcclusionTests
{
    /// <summary>An eye at the origin looking along +z at a text 10 ahead (anchored 0.5 above its object), and a
    /// box 1 deep set up by the case.</summary>
    private static (World World, WorldText Text, BoxCollider Box) Scene(Vector3 boxAt, Vector3 boxSize, bool trigger = false)
    {
        WorldText text = null!;
        BoxCollider box = null!;
        var world = new World(s =>
        {
            var label = s.Create("label");
            label.Transform.Position = new Vector3(0, 0.5f, 10);
            text = label.AddComponent(new WorldText { Text = "5", Offset = new Vector3(0, 0.5f, 0) });
            var wall = s.Create("wall");
            wall.Transform.Position = boxAt;
            wall.Transform.LocalScale = boxSize;
            box = wall.AddComponent(new BoxCollider { IsTrigger = trigger });
        });
        world.Frames(1);
        return (world, text, box);
    }

    private static readonly Vector3 Eye = Vector3.Zero;

    public static TheoryData<string, Vector3, Vector3, bool, bool> Cases => new()
    {
        // case, box centre, box size, trigger, visible
        { "a wall between the eye and the text", new(0, 0, 5), new(4, 4, 1), false, false },
        { "a wall beside the line of sight", new(3, 0, 5), new(2, 4, 1), false, true },
        { "a wall below the line of sight", new(0, -1.5f, 5), new(4, 1, 1), false, true },
        { "a wall behind the text", new(0, 0, 14), new(4, 4, 1), false, true },
        { "a wall behind the eye", new(0, 0, -4), new(4, 4, 1), false, true },
        { "a trigger between them", new(0, 0, 5), new(4, 4, 1), true, true },
        { "a box around the eye", new(0, 0, 0), new(2, 2, 2), false, true },
        { "a box around the text's anchor", new(0, 1, 10), new(1, 1, 1), false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_text_is_visible_unless_a_solid_box_stands_between_it_and_the_eye(string name, Vector3 at, Vector3 size, bool trigger, bool visible)
    {
        var (_, text, _) = Scene(at, size, trigger);
        Assert.True(visible == text.IsVisibleFrom(Eye), name);
    }

    [Theory]
    [InlineData("collider disabled")]
    [InlineData("wall deactivated")]
    [InlineData("wall destroyed")]
    public void A_wall_that_is_gone_hides_nothing(string how)
    {
        var (world, text, box) = Scene(new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        Assert.False(text.IsVisibleFrom(Eye));
        switch (how)
        {
            case "collider disabled": box.Enabled = false; break;
            case "wall deactivated": box.GameObject.SetActive(false); break;
            default: world.Scene.Destroy(box.GameObject); break;
        }
        world.Frames(1);
        Assert.True(text.IsVisibleFrom(Eye));
    }

    [Fact]
    public void A_wall_moved_into_the_line_of_sight_hides_the_text_at_once()
    {
        var (_, text, box) = Scene(new Vector3(10, 0, 5), new Vector3(4, 4, 1));
        Assert.True(text.IsVisibleFrom(Eye));
        box.Transform.Position = new Vector3(0, 0, 5);
        Assert.False(text.IsVisibleFrom(Eye));
        // Seen from above the wall, the text shows again.
        Assert.True(text.IsVisibleFrom(new Vector3(0, 30, 5)));
    }
}
