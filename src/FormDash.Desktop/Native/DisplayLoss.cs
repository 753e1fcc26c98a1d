using System.Runtime.InteropServices;

namespace FormDash.Desktop;

/// <summary>The X display going away (the X server ended, a remote session dropped) under a running game. Xlib's own
/// answer is to end the process from whichever thread met the broken connection, none of the game's end run; here
/// each of the game's connections (the window library's and the button reader's) gets an exit handler that only
/// notes the loss and returns, so Xlib leaves the connection dead instead, and the window's loop ends the game as a
/// request to close does. Where Xlib cannot take such a handler (before libX11 1.7), its default stands.</summary>
internal static unsafe partial class DisplayLoss
{
    private const string X11 = "libX11.so.6";
    private static int s_lost, s_handler;

    /// <summary>A connection of the game's met a broken display.</summary>
    public static bool Lost => Volatile.Read(ref s_lost) != 0;

    /// <summary>Watches <paramref name="display"/> (an open Xlib connection); false when Xlib cannot.</summary>
    public static bool Watch(nint display)
    {
        if (display == 0) return false;
        try
        {
            XSetIOErrorExitHandler(display, (nint)(delegate* unmanaged<nint, nint, void>)&OnBroken, 0);
            // Xlib's default error handler for a broken connection ends the process itself, before any exit handler;
            // this one only lets the exit handler of the connection decide (a connection not watched still ends it).
            if (Interlocked.Exchange(ref s_handler, 1) == 0) XSetIOErrorHandler((nint)(delegate* unmanaged<nint, int>)&OnIOError);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Watches the connection of the window library's current OpenGL context (GLX), on the thread that
    /// holds the context; false without one.</summary>
    public static bool WatchCurrentContext()
    {
        try { return Watch(glXGetCurrentDisplay()); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [UnmanagedCallersOnly]
    private static int OnIOError(nint display) => 0;

    [UnmanagedCallersOnly]
    private static void OnBroken(nint display, nint data) => Volatile.Write(ref s_lost, 1);

    [LibraryImport(X11)]
    private static partial void XSetIOErrorExitHandler(nint display, nint handler, nint data);

    [LibraryImport(X11)]
    private static partial nint XSetIOErrorHandler(nint handler);

    [LibraryImport("libGL.so.1")]
    private static partial nint glXGetCurrentDisplay();
}
