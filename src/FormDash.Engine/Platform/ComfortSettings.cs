namespace FormDash.Engine;

/// <summary>The player's comfort settings, kept by the host in a small file of its own beside the save (not in the
/// progress record): <see cref="ReducedMotion"/> takes out what moves the view (the shake at a crash, the flash,
/// the speed lines and the widening of the view with speed) and <see cref="FullScreen"/> fills the monitor with the
/// window. The game's settings panel shows and changes them; the host loads them at start, applies them and writes
/// them when they change.</summary>
public sealed class ComfortSettings
{
    private bool _reducedMotion, _fullScreen;

    /// <summary>Raised after a setting changed (not when it is set to the value it has).</summary>
    public event Action? Changed;

    public bool ReducedMotion
    {
        get => _reducedMotion;
        set
        {
            if (_reducedMotion == value) return;
            _reducedMotion = value;
            Changed?.Invoke();
        }
    }

    public bool FullScreen
    {
        get => _fullScreen;
        set
        {
            if (_fullScreen == value) return;
            _fullScreen = value;
            Changed?.Invoke();
        }
    }
}
