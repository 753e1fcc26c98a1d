using Raylib_cs;

namespace FormDash.Desktop;

/// <summary>The window through raylib.</summary>
public sealed class RaylibWindowLibrary : IWindowLibrary
{
    public bool Open(int width, int height, string title, bool msaa)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling only when asked: a software renderer (llvmpipe) pays four times the fill for it.
        // Always run: a minimised window is not left to the window library, which would stop the loop (and with it
        // the sound, a close by signal); the host rests it at a few frames a second itself.
        // Hidden until it is fitted to the screen, so it is never seen larger than the screen.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow | ConfigFlags.HiddenWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        return Raylib.IsWindowReady();
    }

    public unsafe void SetIcons(IReadOnlyList<string> pictures)
    {
        var images = new Image[pictures.Count];
        var loaded = 0;
        try
        {
            foreach (var picture in pictures)
            {
                var image = Raylib.LoadImage(picture);
                if (image.Data == null) continue;
                // The window takes icons of 8-bit red, green, blue and alpha only.
                if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                images[loaded++] = image;
            }
            if (loaded == 0) return;
            fixed (Image* first = images) Raylib.SetWindowIcons(first, loaded);
        }
        finally
        {
            for (var i = 0; i < loaded; i++) Raylib.UnloadImage(images[i]);
        }
    }

    public void Prepare(int minWidth, int minHeight)
    {
        Raylib.SetWindowMinSize(minWidth, minHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
    }

    public ScreenArea? WorkArea()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var at = Raylib.GetMonitorPosition(monitor);
        var width = Raylib.GetMonitorWidth(monitor);
        var height = Raylib.GetMonitorHeight(monitor);
        if (width <= 0 || height <= 0) return null;
        var screen = new ScreenArea((int)at.X, (int)at.Y, width, height, Framed: false);
        // The desktop's work area spans every monitor; the window's monitor holds its share.
        if (DesktopWorkArea.Read() is not { } desk) return screen;
        var x0 = Math.Max(screen.X, desk.X);
        var y0 = Math.Max(screen.Y, desk.Y);
        var x1 = Math.Min(screen.X + screen.Width, desk.X + desk.Width);
        var y1 = Math.Min(screen.Y + screen.Height, desk.Y + desk.Height);
        return x1 > x0 && y1 > y0 ? new ScreenArea(x0, y0, x1 - x0, y1 - y0, Framed: true) : screen with { Framed = true };
    }

    public void Place(int x, int y, int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        Raylib.SetWindowPosition(x, y);
    }

    public void Show() => Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

    public void Close() => Raylib.CloseWindow();
}
