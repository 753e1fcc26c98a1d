using System.Numerics;
using FormDash.Engine;
using Raylib_cs;

namespace FormDash.Desktop;

/// <summary>Draws every kind of shape once before the first real frame: solid and see-through, plain and glowing,
/// near and far (each level of detail), with a world text. A graphics driver prepares its programs for each way of
/// drawing at the first draw of that way (a software renderer compiles them then, for several milliseconds), so
/// without this the first frame of a run, the first with the track in view, would wait for it. The picture is
/// cleared away at once.</summary>
public static class RenderPrimer
{
    public static void Prime(WorldRenderer world, CanvasView box, int framebufferWidth, int framebufferHeight)
    {
        var runtime = new Runtime(storage: new FileStorage(Path.GetTempPath()));
        runtime.Scenes.Register(0, "Primer", Build);
        runtime.Start(0);
        world.Draw(runtime.ActiveScene!, box, framebufferWidth, framebufferHeight);
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    private static IEnumerable<float> Build(Scene scene)
    {
        var camera = scene.Create("Camera");
        camera.AddComponent(new FormDash.Engine.Camera());
        var shapes = Enum.GetValues<MeshShape>();
        // Near and far copies of each shape, so every level of detail is drawn.
        float[] distances = [2f, 8f, 30f, 120f];
        for (var i = 0; i < shapes.Length; i++)
            for (var d = 0; d < distances.Length; d++)
            {
                var x = (i - shapes.Length / 2f) * distances[d] * 0.2f;
                Shape(scene, shapes[i], new Vector3(x, 0, distances[d]), new FormDash.Engine.Color(0.8f, 0.5f, 0.3f, 1f), 0f);
                Shape(scene, shapes[i], new Vector3(x, 0.5f, distances[d]), new FormDash.Engine.Color(0.3f, 0.6f, 0.9f, 0.5f), 0.6f);
            }
        var label = scene.Create("Label");
        label.Transform.Position = new Vector3(0, 0, 4);
        label.AddComponent(new WorldText { Text = "+1", Size = 0.3f });
        yield return 1f;
    }

    private static void Shape(Scene scene, MeshShape shape, Vector3 at, FormDash.Engine.Color color, float emission)
    {
        var obj = scene.Create(shape.ToString());
        obj.Transform.Position = at;
        obj.AddComponent(new ShapeRenderer { Shape = shape, Color = color, Emission = emission });
    }
}
