namespace FormDash.Desktop;

/// <summary>The window library as the host's start-up uses it: open the window (hidden), give it the game's icon, set
/// the limits the game expects, fit it to the screen, show it, close it.</summary>
public interface IWindowLibrary
{
    /// <summary>Opens the window, hidden until <see cref="Show"/>; answers whether it is ready to draw in.</summary>
    bool Open(int width, int height, string title, bool msaa);

    /// <summary>Where on the screen the window may stand: the work area of the monitor it opened on (the monitor
    /// itself when the desktop tells none), or null when the window library cannot tell.</summary>
    ScreenArea? WorkArea();

    /// <summary>Gives the window this size and places its top left corner there, on the screen.</summary>
    void Place(int x, int y, int width, int height);

    /// <summary>Shows the window.</summary>
    void Show();

    /// <summary>Gives the window its icon: PNG files of the same picture at several sizes, from which the system
    /// takes the ones its title bar, task bar and window list show.</summary>
    void SetIcons(IReadOnlyList<string> pictures);

    /// <summary>The smallest size the window may be dragged to, no key that closes it, no frame pacing of the
    /// library's own (the host paces the frames).</summary>
    void Prepare(int minWidth, int minHeight);

    void Close();
}
