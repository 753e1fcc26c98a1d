namespace FormDash.Desktop;

/// <summary>The size a window asked for takes on the screen: as asked when it fits the screen's work area (with room
/// for a window manager's frame round it), else made smaller, keeping its shape, until it fits; never smaller than
/// the smallest window the game allows.</summary>
public static class WindowFit
{
    /// <summary>Room kept for a window manager's frame: its borders, and its title bar above the window.</summary>
    public const int FrameWidth = 16, FrameHeight = 48;

    public static (int Width, int Height) Into(int width, int height, ScreenArea area)
    {
        var roomWidth = area.Width - (area.Framed ? FrameWidth : 0);
        var roomHeight = area.Height - (area.Framed ? FrameHeight : 0);
        if (width <= roomWidth && height <= roomHeight || roomWidth <= 0 || roomHeight <= 0) return (width, height);
        var scale = Math.Min((double)roomWidth / width, (double)roomHeight / height);
        return (Math.Max(HostOptions.MinWidth, (int)Math.Floor(width * scale)), Math.Max(HostOptions.MinHeight, (int)Math.Floor(height * scale)));
    }

    /// <summary>Where a window of that size stands in the middle of the area (its frame's title bar above it).</summary>
    public static (int X, int Y) Centre(int width, int height, ScreenArea area)
    {
        var top = area.Framed ? FrameHeight - FrameWidth / 2 : 0;
        return (area.X + Math.Max(0, (area.Width - width) / 2), area.Y + top + Math.Max(0, (area.Height - top - height) / 2));
    }
}
