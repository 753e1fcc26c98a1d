using System.Numerics;
using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Desktop.Tests;

/// <summary>Where the game draws its controls in a window of a given size, found from its own layout: the real scene
/// built headless on that window's canvas, each named element's rectangle brought onto the window's pixels through
/// the host's own view of the canvas.</summary>
internal sealed class LaidOut
{
    private readonly Dictionary<string, (Rect Rect, Engine.Color Colour)> _elements = new();

    /// <summary>A rectangle in window pixels (y down from the top left).</summary>
    public readonly record struct Rect(Vector2 Centre, Vector2 Size)
    {
        /// <summary>A point within the rectangle, given from its centre as shares of its half size (x right, y up).</summary>
        public (int X, int Y) At(float x = 0, float y = 0) =>
            ((int)MathF.Round(Centre.X + x * Size.X / 2), (int)MathF.Round(Centre.Y - y * Size.Y / 2));
    }

    /// <summary>The elements named, in <paramref name="scene"/> as it stands once ready (after a tap on the control
    /// <paramref name="open"/>, when one is named), in a window of that size.</summary>
    public static LaidOut Of(int scene, int width, int height, string[] names, string? open = null) =>
        Known.GetOrAdd((scene, width, height, open, string.Join('|', names)), _ => Build(scene, width, height, names, open));

    /// <summary>Layouts found so far: the same scene at the same size is laid out the same.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int, int, int, string?, string), LaidOut> Known = new();

    private static LaidOut Build(int scene, int width, int height, string[] names, string? open)
    {
        var folder = Path.Combine(Path.GetTempPath(), "formdash-laid-out-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, FirstRunLesson.FileName), "{\"done\":true}");
            var runtime = new Runtime(new RandomSource(1), new FileStorage(folder), new Log(), new PackagedFiles(), new DeviceLanguage("English"));
            GameSetup.Install(runtime, new GameOptions { Ads = "none", GameService = "offline" });
            runtime.Input.Resize(Canvas.SizeFor(width, height));
            runtime.Start(MenuScene.Index);
            Frames(runtime, 3);
            if (scene != MenuScene.Index)
            {
                runtime.Scenes.LoadScene(scene);
                Frames(runtime, 2);
            }
            // Covers lift and panels come in.
            Frames(runtime, 180);
            if (open is not null)
            {
                runtime.Input.Tap(runtime.ActiveScene!.Find(open)!.GetComponent<UiRect>()!.CanvasRect.Center);
                Frames(runtime, 60);
            }
            var view = CanvasView.Fit(runtime.CanvasSize, width, height);
            var laid = new LaidOut();
            foreach (var name in names)
            {
                var o = runtime.ActiveScene!.Find(name) ?? throw new InvalidOperationException($"No '{name}' in scene {scene}.");
                var (centre, size) = o.GetComponent<UiRect>()!.CanvasRect;
                var colour = o.GetComponent<Engine.Image>()?.Color ?? Engine.Color.Clear;
                laid._elements[name] = (new Rect(view.CanvasToScreen(centre), size * view.Scale), colour);
            }
            return laid;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Frames(Runtime runtime, int n)
    {
        for (var i = 0; i < n; i++) runtime.Frame(1 / 60f);
    }

    public Rect this[string name] => _elements[name].Rect;

    /// <summary>The colour of the element's own picture (its image).</summary>
    public Engine.Color ColourOf(string name) => _elements[name].Colour;
}
