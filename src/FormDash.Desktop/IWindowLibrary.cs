namespace FormDash.Desktop;

/// <summary>The window library as the host's start-up uses it: open the window, give it the game's icon, set the
/// limits the game expects, close it.</summary>
public interface IWindowLibrary
{
    /// <summary>Opens the window; answers whether it is ready to draw in.</summary>
    bool Open(int width, int height, string title, bool msaa);

    /// <summary>Gives the window its icon: PNG files of the same picture at several sizes, from which the system
    /// takes the ones its title bar, task bar and window list show.</summary>
    void SetIcons(IReadOnlyList<string> pictures);

    /// <summary>The smallest size the window may be dragged to, no key that closes it, no frame pacing of the
    /// library's own (the host paces the frames).</summary>
    void Prepare(int minWidth, int minHeight);

    void Close();
}
