using System.Runtime.InteropServices;

namespace FormDash.Desktop;

/// <summary>The desktop's work area: the screen less its panels and docks, where windows are meant to stand, as the
/// window system tells it: on X11 the window manager's <c>_NET_WORKAREA</c> for the current desktop (none without a
/// window manager), on Windows the primary monitor's work area. Null where it cannot be told.</summary>
internal static unsafe partial class DesktopWorkArea
{
    public static ScreenArea? Read()
    {
        try
        {
            if (OperatingSystem.IsWindows()) return Windows();
            if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                return X11();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        return null;
    }

    private static ScreenArea? X11()
    {
        var display = Xlib.XOpenDisplay(null);
        if (display == 0) return null;
        try
        {
            var root = Xlib.XDefaultRootWindow(display);
            var area = Xlib.XInternAtom(display, "_NET_WORKAREA", 1);
            if (area == 0) return null;
            var desktop = Cardinals(display, root, Xlib.XInternAtom(display, "_NET_CURRENT_DESKTOP", 1), 1) is [var d] ? d : 0;
            // Four numbers a desktop: x, y, width and height.
            var all = Cardinals(display, root, area, 4 * 64);
            if (all.Length < 4) return null;
            var at = desktop >= 0 && desktop * 4 + 4 <= all.Length ? (int)desktop * 4 : 0;
            var (x, y, w, h) = (all[at], all[at + 1], all[at + 2], all[at + 3]);
            return w > 0 && h > 0 ? new ScreenArea((int)x, (int)y, (int)w, (int)h, Framed: true) : null;
        }
        finally
        {
            Xlib.XCloseDisplay(display);
        }
    }

    /// <summary>A property of 32-bit numbers (which come as C longs), at most <paramref name="count"/> of them.</summary>
    private static long[] Cardinals(nint display, nuint window, nuint property, int count)
    {
        if (property == 0) return [];
        nuint type, items, after;
        int format;
        byte* data;
        if (Xlib.XGetWindowProperty(display, window, property, 0, count, 0, Xlib.XA_CARDINAL, &type, &format, &items, &after, &data) != 0) return [];
        try
        {
            if (data == null || format != 32) return [];
            var values = new long[(int)items];
            for (var i = 0; i < values.Length; i++) values[i] = ((nint*)data)[i];
            return values;
        }
        finally
        {
            if (data != null) Xlib.XFree(data);
        }
    }

    private static ScreenArea? Windows()
    {
        Rect rect;
        if (SystemParametersInfoW(SpiGetWorkArea, 0, &rect, 0) == 0) return null;
        var (w, h) = (rect.Right - rect.Left, rect.Bottom - rect.Top);
        return w > 0 && h > 0 ? new ScreenArea(rect.Left, rect.Top, w, h, Framed: true) : null;
    }

    private const uint SpiGetWorkArea = 0x0030;

    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public int Left, Top, Right, Bottom;
    }

    [LibraryImport("user32.dll")]
    private static partial int SystemParametersInfoW(uint action, uint param, void* value, uint winIni);
}
