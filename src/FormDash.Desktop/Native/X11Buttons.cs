using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;

namespace FormDash.Desktop;

/// <summary>The left button's presses and releases on X11, read on a display connection of the host's own: X Input
/// 2's raw button events, which the server sends for every press of every pointer whichever window it lands on and
/// whatever grabs are active. A press counts when the window under the pointer, searched from the root down, is the
/// game's; its position is the pointer's in that window. A thread of its own waits on the connection and takes
/// each event as it comes, so the position is the pointer's at the press, whatever the frame is doing. The button
/// is the logical left one, after the pointer's button mapping (a left-handed mouse).</summary>
internal sealed unsafe class X11Buttons : IButtonSource
{
    private static nint s_display;
    private static nint s_previousHandler;

    private readonly nint _display;
    private readonly nuint _root;
    private readonly nuint _window;
    private readonly int _opcode;
    private readonly PointerEdgeQueue _edges = new();
    private readonly byte[] _buttons = new byte[256];
    private readonly int _wakeRead;
    private readonly int _wakeWrite;
    private readonly Thread _thread;
    private volatile bool _stopping;
    private bool _disposed;

    private X11Buttons(nint display, nuint window, int opcode, int wakeRead, int wakeWrite)
    {
        _display = display;
        _root = Xlib.XDefaultRootWindow(display);
        _window = window;
        _opcode = opcode;
        _wakeRead = wakeRead;
        _wakeWrite = wakeWrite;
        ReadButtonMapping();
        _thread = new Thread(Run) { IsBackground = true, Name = "X11 buttons" };
        _thread.Start();
    }

    public string Name => "X Input 2 raw button events";

    public bool TryTake(out PointerEdge edge) => _edges.TryTake(out edge);

    /// <summary>The source for the game's window (the process's own window of that size), or null and why not: no
    /// X display, no X Input 2, no window found.</summary>
    public static X11Buttons? Open(int width, int height, out string? reason)
    {
        nint display;
        try { display = Xlib.XOpenDisplay(null); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "libX11 cannot be loaded";
            return null;
        }
        if (display == 0)
        {
            reason = "the X display cannot be opened";
            return null;
        }
        // Errors on this connection (a window that went away while it was asked about) are let pass; the default
        // handler would end the process. Errors on other connections go to the handler that was there.
        s_display = display;
        s_previousHandler = Xlib.XSetErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&OnError);
        // A broken connection (the display gone) ends this thread, not the process.
        DisplayLoss.Watch(display);
        var ok = false;
        try
        {
            int opcode, firstEvent, firstError, major = 2, minor = 2;
            if (Xlib.XQueryExtension(display, "XInputExtension", &opcode, &firstEvent, &firstError) == 0)
            {
                reason = "the X server has no X Input extension";
                return null;
            }
            try
            {
                if (Xlib.XIQueryVersion(display, &major, &minor) != 0 || major < 2)
                {
                    reason = "the X server has no X Input 2";
                    return null;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                reason = "libXi cannot be loaded";
                return null;
            }
            var window = FindWindow(display, width, height);
            if (window == 0)
            {
                reason = "the game's window was not found on the X display";
                return null;
            }
            var mask = stackalloc byte[4];
            mask[Xlib.XI_RawButtonPress >> 3] |= (byte)(1 << (Xlib.XI_RawButtonPress & 7));
            mask[Xlib.XI_RawButtonRelease >> 3] |= (byte)(1 << (Xlib.XI_RawButtonRelease & 7));
            var selection = new Xlib.XIEventMask { DeviceId = Xlib.XIAllMasterDevices, MaskLength = 4, Mask = mask };
            Xlib.XISelectEvents(display, Xlib.XDefaultRootWindow(display), &selection, 1);
            Xlib.XFlush(display);
            var pipe = stackalloc int[2];
            if (Libc.pipe(pipe) != 0)
            {
                reason = "no pipe to wake the reading thread";
                return null;
            }
            ok = true;
            reason = null;
            return new X11Buttons(display, window, opcode, pipe[0], pipe[1]);
        }
        finally
        {
            if (!ok) Close(display);
        }
    }

    /// <summary>The window of this process with the given size; the first of the process's windows when none has it.</summary>
    private static nuint FindWindow(nint display, int width, int height)
    {
        var windows = Xlib.WindowsOfProcess(display, Environment.ProcessId);
        foreach (var w in windows)
            if (Xlib.Size(display, w) == ((uint)width, (uint)height)) return w;
        return windows.Count > 0 ? windows[0] : 0;
    }

    [UnmanagedCallersOnly]
    private static int OnError(nint display, nint error)
    {
        if (display == s_display) return 0;
        var previous = s_previousHandler;
        return previous == 0 ? 0 : ((delegate* unmanaged<nint, nint, int>)previous)(display, error);
    }

    private void Run()
    {
        var connection = Xlib.XConnectionNumber(_display);
        var fds = stackalloc Libc.PollFd[2];
        Xlib.XEvent ev;
        while (!_stopping && !DisplayLoss.Lost)
        {
            while (!_stopping && !DisplayLoss.Lost && Xlib.XPending(_display) > 0)
            {
                Xlib.XNextEvent(_display, &ev);
                if (DisplayLoss.Lost) break;
                Handle(&ev);
            }
            if (DisplayLoss.Lost) break;
            fds[0] = new Libc.PollFd { Fd = connection, Events = Libc.POLLIN };
            fds[1] = new Libc.PollFd { Fd = _wakeRead, Events = Libc.POLLIN };
            if (Libc.poll(fds, 2, -1) < 0 && Marshal.GetLastPInvokeError() != Libc.EINTR) break;
            // The server hung up: the next read meets the broken connection and says so.
            if ((fds[0].Returned & (Libc.POLLHUP | Libc.POLLERR)) != 0 && Xlib.XPending(_display) == 0 && DisplayLoss.Lost) break;
        }
    }

    private void Handle(Xlib.XEvent* ev)
    {
        if (ev->Type == Xlib.MappingNotify)
        {
            ReadButtonMapping();
            return;
        }
        if (ev->Type != Xlib.GenericEvent) return;
        var cookie = (Xlib.XGenericEventCookie*)ev;
        if (cookie->Extension != _opcode || Xlib.XGetEventData(_display, cookie) == 0) return;
        try
        {
            var raw = (Xlib.XIRawEvent*)cookie->Data;
            if (raw->EvType is not (Xlib.XI_RawButtonPress or Xlib.XI_RawButtonRelease)) return;
            if (raw->Detail is <= 0 or >= 256 || _buttons[raw->Detail] != 1) return;
            var stamp = Stopwatch.GetTimestamp();
            if (raw->EvType == Xlib.XI_RawButtonPress)
            {
                if (PointerOnWindow(out var at)) _edges.Add(new PointerEdge(true, at, stamp));
            }
            else if (PointerInWindow(out var at)) _edges.Add(new PointerEdge(false, at, stamp));
        }
        finally
        {
            Xlib.XFreeEventData(_display, cookie);
        }
    }

    /// <summary>Whether the deepest window under the pointer is the game's, and where in it the pointer is.</summary>
    private bool PointerOnWindow(out Vector2 at)
    {
        at = default;
        var window = _root;
        nuint root, child;
        int rootX, rootY, x = 0, y = 0;
        uint state;
        for (var depth = 0; depth < 16; depth++)
        {
            if (Xlib.XQueryPointer(_display, window, &root, &child, &rootX, &rootY, &x, &y, &state) == 0 || child == 0) break;
            window = child;
        }
        if (window != _window) return false;
        at = new Vector2(x, y);
        return true;
    }

    /// <summary>Where the pointer is, in the game's window (outside it too, as a release may be).</summary>
    private bool PointerInWindow(out Vector2 at)
    {
        nuint root, child;
        int rootX, rootY, x, y;
        uint state;
        var same = Xlib.XQueryPointer(_display, _window, &root, &child, &rootX, &rootY, &x, &y, &state) != 0;
        at = new Vector2(x, y);
        return same;
    }

    /// <summary>Which logical button each physical button is (the raw events name the physical one).</summary>
    private void ReadButtonMapping()
    {
        var map = stackalloc byte[256];
        var count = Xlib.XGetPointerMapping(_display, map, 255);
        Array.Clear(_buttons);
        for (var i = 1; i < 256; i++) _buttons[i] = i <= count ? map[i - 1] : (byte)i;
    }

    private static void Close(nint display)
    {
        Xlib.XSetErrorHandler(s_previousHandler);
        Xlib.XCloseDisplay(display);
        s_display = 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _stopping = true;
        byte one = 1;
        Libc.write(_wakeWrite, &one, 1);
        // The connection is closed only once its thread is done with it; a broken one is left as it is (Xlib keeps
        // it locked, and closing it would wait for ever).
        if (_thread.Join(TimeSpan.FromSeconds(2)) && !DisplayLoss.Lost) Close(_display);
        Libc.close(_wakeRead);
        Libc.close(_wakeWrite);
    }
}
