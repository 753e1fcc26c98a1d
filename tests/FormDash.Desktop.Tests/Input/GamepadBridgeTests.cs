using FormDash.Engine;

namespace FormDash.Desktop.Tests;

/// <summary>Gamepads through the engine's input queue, without a real pad: each button and the stick become the
/// keys that stand for the same controls, and a pad plugged in while the game runs is taken at once.</summary>
public class GamepadBridgeTests
{
    private sealed class FakePads : IGamepads
    {
        public readonly bool[] Available = new bool[4];
        public readonly HashSet<(int, PadButton)> Pressed = new();
        public readonly float[] Stick = new float[4];

        public int Slots => 4;
        public bool IsAvailable(int pad) => Available[pad];
        public string Name(int pad) => $"Test pad {pad}";
        public bool IsPressed(int pad, PadButton button) => Pressed.Contains((pad, button));
        public float StickX(int pad) => Stick[pad];
    }

    /// <summary>A scene that binds every key the pad can press, and writes down the keys that reach it.</summary>
    private sealed class Rig
    {
        public readonly FakePads Pads = new();
        public readonly GamepadBridge Bridge;
        public readonly Runtime Runtime;
        public readonly Log Log = new();
        public readonly List<Key> Keys = new();

        public Rig()
        {
            Bridge = new GamepadBridge(Pads);
            Runtime = new Runtime(new RandomSource(1), new FileStorage(Path.GetTempPath()), Log);
            Runtime.Scenes.Register(0, "keys", scene =>
            {
                foreach (var key in Enum.GetValues<Key>()) scene.Keys.BindWithoutControl(key, () => Keys.Add(key));
                return [1f];
            });
            Runtime.Start(0);
        }

        public List<Key> Frame()
        {
            Keys.Clear();
            Bridge.Poll(Runtime.Input, Log);
            Runtime.Frame(1 / 60f);
            return [.. Keys];
        }
    }

    [Theory]
    [InlineData(PadButton.DpadLeft, Key.Left)]
    [InlineData(PadButton.DpadRight, Key.Right)]
    [InlineData(PadButton.A, Key.Enter)]
    [InlineData(PadButton.B, Key.Escape)]
    [InlineData(PadButton.X, Key.R)]
    [InlineData(PadButton.Start, Key.P)]
    public void EachButtonIsTheKeyOfTheSameControl(PadButton button, Key key)
    {
        var rig = new Rig();
        rig.Pads.Available[1] = true;
        rig.Pads.Pressed.Add((1, button));
        Assert.Equal([key], rig.Frame());
    }

    [Fact]
    public void APadPluggedInWhileRunningIsTakenAtOnceAndItsComingAndGoingLogged()
    {
        var rig = new Rig();
        rig.Pads.Pressed.Add((2, PadButton.A));
        Assert.Empty(rig.Frame());
        rig.Pads.Available[2] = true;
        Assert.Equal([Key.Enter], rig.Frame());
        rig.Pads.Available[2] = false;
        Assert.Empty(rig.Frame());
        Assert.Equal(["Gamepad 2 connected: Test pad 2.", "Gamepad 2 disconnected."], rig.Log.Lines.Where(l => l.StartsWith("Gamepad", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheStickPressesOncePerPushAndNotForAWobbleNearTheEdge()
    {
        var rig = new Rig();
        rig.Pads.Available[0] = true;
        var keys = new List<Key>();
        foreach (var x in new[] { 0f, 0.5f, 0.7f, 1f, 0.5f, 0.65f, 0.2f, 0.9f, -1f, -0.4f, -0.8f, 0f, -0.59f })
        {
            rig.Pads.Stick[0] = x;
            keys.AddRange(rig.Frame());
        }
        // 0.7 presses Right; the wobble to 0.5 and back holds it; back to 0.2 lets go; 0.9 presses again; flicked to -1:
        // Left; -0.4 still holds; back to 0 lets go; -0.59 is short of a push.
        Assert.Equal([Key.Right, Key.Right, Key.Left], keys);
    }
}
