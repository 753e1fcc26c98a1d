/*
 * Assembles the demonstration in stages, as an iterator that hands control back to its caller
 * between them. The camera, ground and walls come first, then the moving box with its hit label
 * and the shelf of spinning shapes, and last the key bindings and the canvas. The order matters:
 * the keys and the canvas both act on the bouncer created in the second stage. Once built, the
 * scene is driven by the components' own updates and by input handlers.
 */
using System.Numerics;
using FormDash.Engine;
using EColor = FormDash.Engine.Color;

namespace FormDash.Desktop;

/// <summary>The host's demonstration scene: lit shapes of every kind, a box that slides and strikes walls, an
/// animated panel, a button, a slider, a scroll list and a line of Cyrillic. It is scene 0 until the game installs
/// its own scenes, then it stays reachable with <c>--scene demo</c>.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>The index the demonstration takes when the game's scenes are installed.</summary>
    public const int SpareIndex = 99;

    /// <summary>
    /// Nothing is created until the caller enumerates, and stopping early leaves the later stages
    /// out. The yielded values rise from 0.3 through 0.6 to 1, the last after everything is built.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene)
    {
        scene.Background = EColor.Hex("8FB8E0");
        var camera = scene.Create("Camera");
        camera.Transform.LocalPosition = new Vector3(0, 4.2f, -6.5f);
        camera.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.42f);
        camera.AddComponent(new Camera { FieldOfView = 60, Far = 80 });

        // Centred at -0.1 with a thickness of 0.2, so its top lies at height 0, where the other
        // heights start.
        Shape(scene, "Ground", MeshShape.Cube, new Vector3(0, -0.1f, 10), new Vector3(8, 0.2f, 32), EColor.Hex("6FBF73"));
        // The stripes' tops reach 0.015, just above the ground, so the two surfaces do not
        // coincide.
        for (var i = 0; i < 8; i++)
            Shape(scene, "Stripe", MeshShape.Cube, new Vector3(0, 0.005f, 1 + i * 3.5f), new Vector3(0.25f, 0.02f, 1.4f), EColor.Hex("F4F1E8"));
        // The walls share z = 4 with the box, which slides along x only; moving either out of line
        // would end the collisions that turn it back.
        var left = Shape(scene, "WallLeft", MeshShape.Cube, new Vector3(-3.2f, 0.6f, 4), new Vector3(0.4f, 1.2f, 2.4f), EColor.Hex("E06A5A"));
        var right = Shape(scene, "WallRight", MeshShape.Cube, new Vector3(3.2f, 0.6f, 4), new Vector3(0.4f, 1.2f, 2.4f), EColor.Hex("E06A5A"));
        left.AddComponent<BoxCollider>();
        right.AddComponent<BoxCollider>();
        yield return 0.3f;

        var body = Shape(scene, "Body", MeshShape.Cube, new Vector3(0, 0.5f, 4), Vector3.One, EColor.Hex("4C7BE8"));
        body.AddComponent<BoxCollider>();
        body.AddComponent<Rigidbody>();
        // A child of the box, so it follows the box's movement and rotation.
        var label = scene.Create("Label", body.Transform);
        label.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        var text = label.AddComponent(new WorldText { Text = "hits: 0", Size = 0.45f, Color = EColor.White });
        var bouncer = body.AddComponent(new DemoBouncer { Label = text });

        (MeshShape Shape, string Color)[] shelf =
        [
            (MeshShape.Sphere, "F2B632"), (MeshShape.Cylinder, "9B6BD8"), (MeshShape.Gem, "3CC8C8"), (MeshShape.Cone, "F07AA8"),
        ];
        for (var i = 0; i < shelf.Length; i++)
        {
            // Four shapes give x = -2.4, -0.8, 0.8 and 2.4, centred on 0.
            var x = -2.4f + i * 1.6f;
            var shape = Shape(scene, shelf[i].Shape.ToString(), shelf[i].Shape, new Vector3(x, 0.8f, 9), new Vector3(0.9f, 0.9f, 0.9f), EColor.Hex(shelf[i].Color));
            if (shelf[i].Shape == MeshShape.Gem) shape.Transform.LocalScale = new Vector3(0.8f, 1.1f, 0.35f);
            // BaseHeight repeats the 0.8 of the position above, because the spinner overwrites y
            // at each update. Phase staggers the bobbing, and the speeds run 40, 55, 70 and 85
            // degrees per second.
            shape.AddComponent(new DemoSpinner { BaseHeight = 0.8f, Phase = i, DegreesPerSecond = 40 + 15 * i });
        }
        yield return 0.6f;

        // Keys only set the direction; the next wall hit overrides it.
        scene.Keys.BindWithoutControl(Key.Left, () => bouncer.Direction = -1);
        scene.Keys.BindWithoutControl(Key.A, () => bouncer.Direction = -1);
        scene.Keys.BindWithoutControl(Key.Right, () => bouncer.Direction = 1);
        scene.Keys.BindWithoutControl(Key.D, () => bouncer.Direction = 1);
        scene.Keys.BindWithoutControl(Key.Space, () => bouncer.Paused = !bouncer.Paused);
        scene.Keys.BindWithoutControl(Key.Escape, () => scene.Runtime.Log.Write(HostLogSource.Demo, "Demo: Escape pressed."));

        DemoCanvas.Build(scene, bouncer);
        yield return 1f;
    }

    /// <summary>
    /// Adds no collider; callers that need collisions add one themselves.
    /// </summary>
    private static SceneObject Shape(Scene scene, string name, MeshShape shape, Vector3 position, Vector3 scale, EColor color)
    {
        var obj = scene.Create(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        obj.AddComponent(new ShapeRenderer { Shape = shape, Color = color });
        return obj;
    }
}
