using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Builders of what things look like in the world: coloured unit shapes placed and scaled under a parent.</summary>
internal static class Looks
{
    public static SceneObject Shape(SceneObject parent, string name, MeshShape shape, Color color, Vector3 position, Vector3 scale,
        float emission = 0f, Quaternion? rotation = null, SurfaceMaterial material = SurfaceMaterial.Plain)
    {
        var obj = parent.AddChild(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        if (rotation is { } r) obj.Transform.LocalRotation = r;
        obj.AddComponent(new ShapeRenderer { Shape = shape, Color = color, Emission = emission, Material = material });
        return obj;
    }

    public static SceneObject Box(SceneObject parent, string name, Color color, Vector3 position, Vector3 scale, float emission = 0f,
        SurfaceMaterial material = SurfaceMaterial.Plain) =>
        Shape(parent, name, MeshShape.Cube, color, position, scale, emission, material: material);

    /// <summary>A box collider on its own child, solid or a trigger.</summary>
    public static BoxCollider Collider(SceneObject obj, Vector3 center, Vector3 size, bool trigger = false) =>
        obj.AddComponent(new BoxCollider { Center = center, Size = size, IsTrigger = trigger });

    /// <summary>Lets a shape cast a soft shadow on the track under it, <paramref name="width"/> across and
    /// <paramref name="depth"/> along the run.</summary>
    public static SceneObject Casting(this SceneObject shape, float width, float depth, float strength = 0.34f)
    {
        var renderer = shape.GetComponent<ShapeRenderer>()!;
        renderer.ShadowSize = new Vector2(width, depth);
        renderer.ShadowStrength = strength;
        return shape;
    }

    public static Quaternion Turn(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);
}
