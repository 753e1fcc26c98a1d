using System.Numerics;

namespace FormDash.Engine.Tests;

/// <summary>A script fed through the input queue: keys reach the scene's bindings, taps press what is shown
/// where they land, at the frame the script names.</summary>
public class InputScriptPlayerTests
{
    private sealed class Screen
    {
        public readonly List<string> Happened = new();
        public readonly World World;
        public SceneObject Cover = null!;

        public Screen()
        {
            World = new World(s =>
            {
                var canvas = s.Create("canvas");
                canvas.AddComponent<Canvas>();
                canvas.AddComponent(new UiRect { Size = new Vector2(1080, 1920) });
                Button(canvas, "Play button", new Vector2(100, -200));
                Button(canvas, "Shop button", new Vector2(-300, 500));
                // A panel over the play button, hidden at first; a button of the same name inside it is hidden too.
                Cover = canvas.AddChild("Cover");
                Cover.AddComponent(new UiRect { Size = new Vector2(1080, 1920) });
                Cover.AddComponent(new Image { RaycastTarget = true });
                Button(Cover, "Shop button", new Vector2(0, 0));
                Cover.SetActive(false);
                s.Keys.BindWithoutControl(Key.Space, () => Happened.Add($"space@{s.Runtime.Time.FrameCount}"));
            });
        }

        private void Button(SceneObject parent, string name, Vector2 at)
        {
            var o = parent.AddChild(name);
            o.Transform.LocalPosition = new Vector3(at, 0);
            o.AddComponent(new UiRect { Size = new Vector2(200, 100) });
            o.AddComponent<Button>().OnClick.AddListener(() => Happened.Add($"{name}@{World!.Runtime.Time.FrameCount}"));
        }

        public void Play(params string[] lines)
        {
            var script = InputScript.Parse(lines, out var error);
            Assert.True(script is not null, error);
            var player = new InputScriptPlayer(script!);
            for (var i = 0; i < 20; i++)
            {
                player.Feed(World.Runtime);
                World.Frames();
            }
            Assert.True(player.Done);
        }
    }

    [Fact]
    public void EventsReachTheSceneInTheFrameTheScriptNames()
    {
        var screen = new Screen();
        // Frame numbers count the frames run before: "0" is fed before the first frame (which the runtime counts as 1).
        screen.Play("0 key Space", "3 tap Play button", "5 tap 100 -200", "7 down -300 500", "9 up -300 500");
        Assert.Equal(["space@1", "Play button@4", "Play button@6", "Shop button@10"], screen.Happened);
    }

    [Fact]
    public void ANamedTapPressesTheShownObjectOfThatNameAndAHiddenOneTapsWhatIsThere()
    {
        var screen = new Screen();
        screen.Play("1 tap Shop button");
        Assert.Equal(["Shop button@2"], screen.Happened);

        // With the cover up, the "Shop button" a player can reach is the cover's own.
        screen.Happened.Clear();
        screen.Cover.SetActive(true);
        screen.Play("1 tap Shop button");
        Assert.Equal(["Shop button@21"], screen.Happened); // the second script starts after the first's 20 frames
        Assert.Equal(Vector2.Zero, InputScriptPlayer.CentreOf(screen.World.Scene, "Shop button"));

        // The play button is hidden under the cover: the tap lands on the cover and presses nothing.
        screen.Happened.Clear();
        screen.Play("1 tap Play button");
        Assert.Empty(screen.Happened);
        Assert.Equal(new Vector2(100, -200), InputScriptPlayer.CentreOf(screen.World.Scene, "Play button"));
    }

    [Fact]
    public void ATapOnANameTheSceneDoesNotHaveIsSkippedWithALogLine()
    {
        var screen = new Screen();
        screen.Play("2 tap Missing button", "3 key Space");
        Assert.Equal(1, screen.World.LogCount("Input script line 1: there is no UI object 'Missing button' in the scene 'test'"));
        Assert.Equal(["space@4"], screen.Happened);
    }

    [Fact]
    public void TheQueueTellsItsListenerOfEveryEventAsItReachesTheScene()
    {
        var screen = new Screen();
        var seen = new List<(int, InputEvent)>();
        var runtime = screen.World.Runtime;
        runtime.Input.Dispatched = e => seen.Add((runtime.Time.FrameCount, e));
        screen.Play("1 tap Play button", "2 key Space");
        var centre = new Vector2(100, -200);
        Assert.Equal([(2, InputEvent.Pointer(InputKind.Down, centre)), (2, InputEvent.Pointer(InputKind.Up, centre)), (3, InputEvent.KeyPress(Key.Space))], seen);
    }
}
