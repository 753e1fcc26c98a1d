using System.Numerics;

namespace FormDash.Game;

/// <summary>Sizes of the forms, of the gates' holes and of the track, in world units. Every hole fits its own form
/// with a margin on each side and above, and is too narrow or too low for the two others; walls and triggers are
/// thick enough that nothing passes through between two physics steps at any speed the run reaches.</summary>
internal static class FormGeometry
{
    /// <summary>Width of the track surface and of a gate's wall.</summary>
    public const float TrackWidth = 5.2f;

    public const float WallHeight = 4.2f;

    /// <summary>Depth of a wall and of a gate's trigger along the run.</summary>
    public const float WallDepth = 0.8f;

    /// <summary>Gap between the back of the wall and the gate's trigger.</summary>
    public const float TriggerGap = 0.1f;

    /// <summary>The form's box: width (x), height (y), depth (z); it stands on the track.</summary>
    public static Vector3 Size(Form form) => form switch
    {
        Form.Pillar => new Vector3(0.8f, 2.6f, 0.8f),
        Form.Cube => new Vector3(1.6f, 1.6f, 1.6f),
        _ => new Vector3(3.0f, 0.7f, 1.2f),
    };

    /// <summary>The hole of a gate that <paramref name="form"/> fits: width and height from the track.</summary>
    public static Vector2 Hole(Form form) => form switch
    {
        Form.Pillar => new Vector2(1.3f, 3.3f),
        Form.Cube => new Vector2(2.2f, 2.2f),
        _ => new Vector2(3.8f, 1.1f),
    };

    /// <summary>Distance from the middle of the wall to the middle of the gate's trigger.</summary>
    public const float TriggerBehindWall = WallDepth + TriggerGap;
}
