using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Builders of what things look like in the world: coloured unit shapes placed and scaled under a parent.</summary>
internal static class Looks
{
    public static SceneObject Shape(SceneObject parent, string name, MeshShape shape, Color color, Vector3 position, Vector3 scale,
        float emission = 0f, Quaternion? rotation = null)
    {
        var obj = parent.AddChild(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        if (rotation is { } r) obj.Transform.LocalRotation = r;
        obj.AddComponent(new ShapeRenderer { Shape = shape, Color = color, Emission = emission });
        return obj;
    }

    public static SceneObject Box(SceneObject parent, string name, Color color, Vector3 position, Vector3 scale, float emission = 0f) =>
        Shape(parent, name, MeshShape.Cube, color, position, scale, emission);

    /// <summary>A box collider on its own child, solid or a trigger.</summary>
    public static BoxCollider Collider(SceneObject obj, Vector3 center, Vector3 size, bool trigger = false) =>
        obj.AddComponent(new BoxCollider { Center = center, Size = size, IsTrigger = trigger });

    /// <summary>Height of a shadow over the ground it lies on: clear of the track's stripe.</summary>
    public const float ShadowLift = 0.012f;

    /// <summary>A soft shadow on the ground under something, <paramref name="width"/> across and <paramref name="depth"/>
    /// along the run; <paramref name="ground"/> is the ground's height in the parent's space.</summary>
    public static SceneObject Shadow(SceneObject parent, float width, float depth, float ground = 0f, float strength = 0.34f, float z = 0f) =>
        Shape(parent, "Shadow", MeshShape.Shadow, Palette.Shadow.WithAlpha(strength), new Vector3(0, ground + ShadowLift, z), new Vector3(width, 1, depth), emission: 1f);

    public static Quaternion Turn(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);
}
