namespace FormDash.Desktop;

/// <summary>The left button's presses and releases read from the window system itself, beside the window library's
/// state at each poll: the window library keeps only the button's state per poll, so a press and a release that come
/// within one poll (a touchpad tap, a remote desktop, an automation tool) never show in it. Each edge is kept until
/// the host reads it.</summary>
public interface IButtonSource : IDisposable
{
    /// <summary>What the source reads, for the log.</summary>
    string Name { get; }

    /// <summary>The oldest edge not read yet.</summary>
    bool TryTake(out PointerEdge edge);
}
