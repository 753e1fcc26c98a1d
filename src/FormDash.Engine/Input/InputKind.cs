namespace FormDash.Engine;

/// <summary>What an <see cref="InputEvent"/> is.</summary>
public enum InputKind
{
    /// <summary>The pointer went down (a press of the left button or a finger).</summary>
    Down,

    /// <summary>The pressed pointer moved.</summary>
    Move,

    /// <summary>The pointer was released.</summary>
    Up,

    /// <summary>A scroll of <see cref="InputEvent.Amount"/> canvas units at a point (the mouse wheel).</summary>
    Scroll,

    /// <summary>A key press.</summary>
    Key,

    /// <summary>The window gained (<see cref="InputEvent.Amount"/> 1) or lost (0) the focus.</summary>
    Focus,

    /// <summary>The canvas takes the size <see cref="InputEvent.Point"/> in units (a window of another size or
    /// shape, full screen).</summary>
    Resize,

    /// <summary>A character typed on the keyboard (<see cref="InputEvent.CodePoint"/>), for a text field.</summary>
    Text,

    /// <summary>An answer of the game service that changes what the game does (<see cref="InputEvent.Notice"/> and
    /// <see cref="InputEvent.Subject"/>): it comes through the queue, so a recording keeps the frame it came in and a
    /// replay gives it at the same frame.</summary>
    Service,
}
