using FormDash.Engine;
using Raylib_cs;

namespace FormDash.Desktop.Tests;

/// <summary>What is typed reaches the scene only while a text field takes it, and then M types an M instead of
/// muting the sound; otherwise the keys act as ever and no typing is left in the input (nor in a recording).</summary>
public class TypingTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TypedCharactersGoToAFieldAndMMutesOnlyWithoutOne(bool field)
    {
        var runtime = new Runtime();
        runtime.Scenes.Register(0, "s", _ => [1f]);
        runtime.Start(0);
        var window = new FakeWindow(new WindowPoll(Keys: [(int)KeyboardKey.M, (int)KeyboardKey.A], Typed: "mä"));
        var bridge = new InputBridge(new Log(), new QuickClickTests.NoPads(), window, runtime.Sounds, typing: () => field);
        window.Poll();
        bridge.Poll(runtime.Input, CanvasView.Fit(540, 960));
        var seen = new List<InputEvent>();
        runtime.Input.Dispatched = seen.Add;
        runtime.Frame(1 / 60f);
        Assert.Equal(field ? ["m", "ä"] : [], seen.Where(e => e.Kind == InputKind.Text).Select(e => char.ConvertFromUtf32(e.CodePoint)));
        Assert.Equal([Key.M, Key.A], seen.Where(e => e.Kind == InputKind.Key).Select(e => e.Key));
        Assert.Equal(!field, runtime.Sounds.Muted);
    }
}
