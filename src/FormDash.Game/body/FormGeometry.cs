using System.Numerics;

namespace FormDash.Game;

/// <summary>Sizes of the forms, of the gates' holes and of the track, in world units. The world is small against
/// the run's speed (3 units a second at the start), so a gate comes about every two seconds from the first one.
/// Every hole fits its own form with a margin on each side and above, and is too narrow or too low for the two
/// others; walls and triggers are thick enough that nothing passes through between two physics steps at any speed
/// the run reaches (the shallowest form and a wall together are deeper than a step at speed 25).</summary>
internal static class FormGeometry
{
    /// <summary>Width of the track surface and of a gate's wall.</summary>
    public const float TrackWidth = 2.1f;

    public const float WallHeight = 1.7f;

    /// <summary>Depth of a wall and of a gate's trigger along the run.</summary>
    public const float WallDepth = 0.3f;

    /// <summary>Gap between the back of the wall and the gate's trigger.</summary>
    public const float TriggerGap = 0.05f;

    /// <summary>The form's box: width (x), height (y), depth (z); it stands on the track.</summary>
    public static Vector3 Size(Form form) => form switch
    {
        Form.Pillar => new Vector3(0.32f, 1.04f, 0.32f),
        Form.Cube => new Vector3(0.64f, 0.64f, 0.64f),
        _ => new Vector3(1.2f, 0.28f, 0.48f),
    };

    /// <summary>Depth of the deepest form along the run.</summary>
    public const float DeepestForm = 0.64f;

    /// <summary>The hole of a gate that <paramref name="form"/> fits: width and height from the track.</summary>
    public static Vector2 Hole(Form form) => form switch
    {
        Form.Pillar => new Vector2(0.52f, 1.32f),
        Form.Cube => new Vector2(0.88f, 0.88f),
        _ => new Vector2(1.52f, 0.44f),
    };

    /// <summary>Distance from the middle of the wall to the middle of the gate's trigger.</summary>
    public const float TriggerBehindWall = WallDepth + TriggerGap;
}
