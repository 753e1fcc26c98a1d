using System.Numerics;

namespace FormDash.Engine;

/// <summary>Input events gathered by the host between frames and handed to the scene at the start of the next
/// frame. Pointer positions are canvas points (1080 × 1920 units, y up, origin at the centre).</summary>
public sealed class InputQueue
{
    private readonly Queue<InputEvent> _events = new();

    public int Pending => _events.Count;

    public void PointerDown(Vector2 point) => _events.Enqueue(new InputEvent(InputKind.Down, point, 0, default));

    public void PointerMove(Vector2 point) => _events.Enqueue(new InputEvent(InputKind.Move, point, 0, default));

    public void PointerUp(Vector2 point) => _events.Enqueue(new InputEvent(InputKind.Up, point, 0, default));

    /// <summary>A press and a release at one point.</summary>
    public void Tap(Vector2 point)
    {
        PointerDown(point);
        PointerUp(point);
    }

    public void Scroll(Vector2 point, float amount) => _events.Enqueue(new InputEvent(InputKind.Scroll, point, amount, default));

    public void KeyPress(Key key) => _events.Enqueue(new InputEvent(InputKind.Key, default, 0, key));

    internal void Dispatch(Scene scene)
    {
        while (_events.Count > 0)
        {
            var e = _events.Dequeue();
            switch (e.Kind)
            {
                case InputKind.Down: scene.Ui.PointerDown(e.Point); break;
                case InputKind.Move: scene.Ui.PointerMove(e.Point); break;
                case InputKind.Up: scene.Ui.PointerUp(e.Point); break;
                case InputKind.Scroll: scene.Ui.Scroll(e.Point, e.Amount); break;
                case InputKind.Key: scene.Keys.Press(e.Key, scene.Runtime.Log); break;
            }
        }
    }

    private enum InputKind { Down, Move, Up, Scroll, Key }

    private readonly record struct InputEvent(InputKind Kind, Vector2 Point, float Amount, Key Key);
}
