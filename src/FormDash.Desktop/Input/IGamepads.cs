namespace FormDash.Desktop;

/// <summary>The gamepads as the window library reports them, polled once a frame (a seam, so the mapping is
/// tested without a pad). Pads are numbered from 0.</summary>
public interface IGamepads
{
    /// <summary>How many pad slots there are to look at.</summary>
    int Slots { get; }

    bool IsAvailable(int pad);

    string Name(int pad);

    /// <summary>The button went down since the last frame.</summary>
    bool IsPressed(int pad, PadButton button);

    /// <summary>The left stick's sideways position, from −1 (left) to 1 (right).</summary>
    float StickX(int pad);
}
