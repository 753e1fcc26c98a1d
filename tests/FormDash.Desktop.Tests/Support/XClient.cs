using System.Runtime.InteropServices;

namespace FormDash.Desktop.Tests;

/// <summary>A test's own connection to an X display: finds a process's window and sends it what a window manager
/// would (the close request of its title bar, a new size as a drag of its edge), moves the keyboard focus, or reads
/// what the window shows.</summary>
internal sealed class XClient : IDisposable
{
    private readonly nint _display;

    public XClient(string display)
    {
        _display = XOpenDisplay(display);
        if (_display == 0) throw new InvalidOperationException($"cannot open the X display {display}");
    }

    /// <summary>The window of the process (the one with the largest area), waiting up to <paramref name="wait"/>
    /// for it to appear; 0 when none did.</summary>
    public nuint WindowOf(int pid, TimeSpan wait)
    {
        var until = DateTime.UtcNow + wait;
        while (true)
        {
            var windows = Xlib.WindowsOfProcess(_display, pid);
            if (windows.Count > 0) return windows.MaxBy(w => { var (width, height) = Xlib.Size(_display, w); return (long)width * height; });
            if (DateTime.UtcNow > until) return 0;
            Thread.Sleep(50);
        }
    }

    /// <summary>Sends WM_DELETE_WINDOW, as a window manager does for the close button of the title bar or Alt+F4.</summary>
    public unsafe void RequestClose(nuint window)
    {
        var e = new ClientMessageEvent
        {
            Type = 33, // ClientMessage
            Window = window,
            MessageType = XInternAtom(_display, "WM_PROTOCOLS", 0),
            Format = 32,
        };
        e.Data[0] = (nint)XInternAtom(_display, "WM_DELETE_WINDOW", 0);
        e.Data[1] = 0; // CurrentTime
        XSendEvent(_display, window, 0, 0, ref e);
        XFlush(_display);
    }

    /// <summary>Gives the keyboard focus to <paramref name="window"/>, or to none (0), which takes it from every window.</summary>
    public void Focus(nuint window)
    {
        XSetInputFocus(_display, window, 2 /* RevertToParent */, 0);
        XFlush(_display);
    }

    /// <summary>Resizes the window as a window manager does when its edge is dragged.</summary>
    public void Resize(nuint window, int width, int height)
    {
        XResizeWindow(_display, window, (uint)width, (uint)height);
        XFlush(_display);
    }

    /// <summary>The window's size now.</summary>
    public (int Width, int Height) SizeOf(nuint window)
    {
        var (w, h) = Xlib.Size(_display, window);
        return ((int)w, (int)h);
    }

    /// <summary>What the window shows now in the rectangle from (<paramref name="x"/>, <paramref name="y"/>) of
    /// <paramref name="width"/> × <paramref name="height"/> pixels (within the window), as a picture of that size.</summary>
    public PngImage Grab(nuint window, int x, int y, int width, int height)
    {
        var (windowWidth, windowHeight) = SizeOf(window);
        x = Math.Clamp(x, 0, windowWidth - 1);
        y = Math.Clamp(y, 0, windowHeight - 1);
        width = Math.Clamp(width, 1, windowWidth - x);
        height = Math.Clamp(height, 1, windowHeight - y);
        var image = XGetImage(_display, window, x, y, (uint)width, (uint)height, ~0UL, 2 /* ZPixmap */);
        if (image == 0) throw new InvalidOperationException("the window's picture cannot be read");
        try
        {
            var rgba = new byte[width * height * 4];
            for (var row = 0; row < height; row++)
            for (var column = 0; column < width; column++)
            {
                // A 24-bit true-colour pixel: red, green and blue from the high byte down.
                var p = XGetPixel(image, column, row);
                var i = (row * width + column) * 4;
                rgba[i] = (byte)(p >> 16);
                rgba[i + 1] = (byte)(p >> 8);
                rgba[i + 2] = (byte)p;
                rgba[i + 3] = 255;
            }
            return new PngImage(width, height, rgba);
        }
        finally
        {
            XDestroyImage(image);
        }
    }

    public void Dispose() => XCloseDisplay(_display);

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct ClientMessageEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window;
        public nuint MessageType;
        public int Format;
        public fixed long Data[5];
        private fixed long _pad[12];
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern nuint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(nint display, nuint window, int propagate, nint mask, ref ClientMessageEvent e);

    [DllImport("libX11.so.6")]
    private static extern int XSetInputFocus(nint display, nuint window, int revertTo, nuint time);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XResizeWindow(nint display, nuint window, uint width, uint height);

    [DllImport("libX11.so.6")]
    private static extern nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, ulong planes, int format);

    [DllImport("libX11.so.6")]
    private static extern ulong XGetPixel(nint image, int x, int y);

    [DllImport("libX11.so.6")]
    private static extern int XDestroyImage(nint image);
}
