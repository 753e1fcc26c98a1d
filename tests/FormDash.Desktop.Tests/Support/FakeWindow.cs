using System.Numerics;

namespace FormDash.Desktop.Tests;

/// <summary>What one poll of the window's events leaves for the bridge to read.</summary>
public sealed record WindowPoll(bool Pressed = false, bool Released = false, bool Down = false, bool Close = false,
    PointerEdge[]? Edges = null, Vector2? Mouse = null, int[]? Keys = null, string? Typed = null)
{
    public static readonly WindowPoll Quiet = new();
    public static readonly WindowPoll WentDown = new(Pressed: true, Down: true);
    public static readonly WindowPoll Held = new(Down: true);
    public static readonly WindowPoll WentUp = new(Released: true);
}

/// <summary>The window's input after each poll, played from a list of polls; after the list every poll is quiet.
/// With a button source, the edges of a poll wait in the source's queue until they are taken.</summary>
internal sealed class FakeWindow : IWindowInput
{
    private readonly Queue<WindowPoll> _polls = new();
    private readonly Queue<PointerEdge> _edges = new();
    private readonly Queue<int> _keys = new(), _chars = new();
    private WindowPoll _now = WindowPoll.Quiet;

    public FakeWindow(params WindowPoll[] polls)
    {
        foreach (var p in polls) _polls.Enqueue(p);
    }

    public int Polls { get; private set; }
    public Vector2 MousePosition { get; set; } = new(270, 480); // the middle of a 540 × 960 window
    public bool LeftPressed => _now.Pressed;
    public bool LeftReleased => _now.Released;
    public bool LeftDown => _now.Down;
    public bool HasButtonSource { get; init; }
    public bool TryTakeEdge(out PointerEdge edge) => _edges.TryDequeue(out edge);
    public float Wheel => 0;
    public int NextKey() => _keys.TryDequeue(out var k) ? k : 0;
    public int NextChar() => _chars.TryDequeue(out var c) ? c : 0;
    public bool CloseRequested => _now.Close;
    public bool Focused => true;
    public void ToggleFullScreen() { }

    /// <summary>The window library's poll: the next state, or a quiet one.</summary>
    public void Poll()
    {
        Polls++;
        _now = _polls.Count > 0 ? _polls.Dequeue() : WindowPoll.Quiet;
        if (_now.Mouse is { } mouse) MousePosition = mouse;
        foreach (var e in _now.Edges ?? []) _edges.Enqueue(e);
        _keys.Clear();
        _chars.Clear();
        foreach (var k in _now.Keys ?? []) _keys.Enqueue(k);
        foreach (var r in (_now.Typed ?? "").EnumerateRunes()) _chars.Enqueue(r.Value);
    }
}
