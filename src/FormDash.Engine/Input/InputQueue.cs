using System.Numerics;

namespace FormDash.Engine;

/// <summary>Input events gathered by the host between frames and handed to the scene at the start of the next
/// frame. Pointer positions are canvas points (units, y up, origin at the centre). Every source of
/// input (the window, a gamepad, an input script, a replay, the autoplay bot) goes through this queue, so all of
/// them take the path a real click or key takes.</summary>
public sealed class InputQueue
{
    private readonly Queue<InputEvent> _events = new();

    public int Pending => _events.Count;

    /// <summary>Told of every event as it reaches the scene, in order (a recorder listens here).</summary>
    public Action<InputEvent>? Dispatched { get; set; }

    public void Enqueue(InputEvent e) => _events.Enqueue(e);

    public void PointerDown(Vector2 point) => _events.Enqueue(InputEvent.Pointer(InputKind.Down, point));

    public void PointerMove(Vector2 point) => _events.Enqueue(InputEvent.Pointer(InputKind.Move, point));

    public void PointerUp(Vector2 point) => _events.Enqueue(InputEvent.Pointer(InputKind.Up, point));

    /// <summary>A press and a release at one point.</summary>
    public void Tap(Vector2 point)
    {
        PointerDown(point);
        PointerUp(point);
    }

    public void Scroll(Vector2 point, float amount) => _events.Enqueue(InputEvent.ScrollAt(point, amount));

    public void KeyPress(Key key) => _events.Enqueue(InputEvent.KeyPress(key));

    /// <summary>The window gained or lost the focus (the scene may pause).</summary>
    public void Focus(bool focused) => _events.Enqueue(InputEvent.FocusChange(focused));

    /// <summary>The canvas becomes <paramref name="size"/> units large (<see cref="Canvas.SizeFor"/> of the window):
    /// queued before the pointer events measured on the new canvas, so each event meets the layout it was aimed at.</summary>
    public void Resize(Vector2 size) => _events.Enqueue(InputEvent.CanvasResize(size));

    /// <summary>A character typed on the keyboard (a Unicode code point).</summary>
    public void Type(int codePoint) => _events.Enqueue(InputEvent.Typed(codePoint));

    /// <summary>An answer of the game service, handed to it when the next frame's input is dispatched.</summary>
    public void ServiceAnswer(int notice, int subject) => _events.Enqueue(InputEvent.ServiceAnswer(notice, subject));

    internal void Dispatch(Scene scene)
    {
        while (_events.Count > 0)
        {
            var e = _events.Dequeue();
            Dispatched?.Invoke(e);
            switch (e.Kind)
            {
                case InputKind.Down: scene.Ui.PointerDown(e.Point); break;
                case InputKind.Move: scene.Ui.PointerMove(e.Point); break;
                case InputKind.Up: scene.Ui.PointerUp(e.Point); break;
                case InputKind.Scroll: scene.Ui.Scroll(e.Point, e.Amount); break;
                case InputKind.Key when e.Key == Runtime.DeveloperKey:
                    scene.Runtime.DeveloperMode = !scene.Runtime.DeveloperMode;
                    break;
                case InputKind.Key: scene.Keys.Press(e.Key, scene.Runtime.Log); break;
                case InputKind.Focus: scene.RaiseFocusChanged(e.Amount != 0); break;
                case InputKind.Resize: scene.Runtime.Resize(e.Point); break;
                case InputKind.Text: scene.Keys.Type(e.CodePoint, scene.Runtime.Log); break;
                case InputKind.Service: Answer(scene.Runtime, e); break;
            }
        }
    }

    private static void Answer(Runtime runtime, InputEvent e)
    {
        try { runtime.GameService?.Answered(e.Notice, e.Subject); }
        catch (Exception x) { runtime.Log.Exception(LogSource.Input, x, "a game service answer"); }
    }
}
