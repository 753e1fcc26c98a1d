/*
 * Binds the libX11 and libXi calls and memory layouts used to follow raw pointer buttons, and
 * searches the window tree for a process's windows. WindowsOfProcess looks up the process-id atom
 * once, then Search recurses from the root window and asks PidOf about each window it reaches. No
 * state is kept here: the caller passes in an open display connection. Buffers that Xlib allocates
 * for the tree and property queries are released in finally blocks before the method returns.
 */
using System.Runtime.InteropServices;

namespace FormDash.Desktop;

/// <summary>The few calls of libX11 and libXi (X Input 2) that the host makes on a display connection of its own.
/// X's <c>long</c>-sized types (windows, atoms, times) are <c>nint</c>/<c>nuint</c>, as C's long on Linux.</summary>
internal static unsafe partial class Xlib
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    public const int GenericEvent = 35;
    public const int ClientMessage = 33;
    public const int MappingNotify = 34;
    public const int XI_RawButtonPress = 15;
    public const int XI_RawButtonRelease = 16;
    public const int XIAllMasterDevices = 1;
    public const nuint XA_CARDINAL = 6;

    /// <summary>
    /// The view of an event whose Type is GenericEvent. Field order and widths must match C, since
    /// Xlib writes this memory directly. Data can be read only between a successful XGetEventData
    /// and the matching XFreeEventData.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
        // The valuators and raw values follow; they are not read.
    }

    /// <summary>Room for any event (Xlib's XEvent is 24 longs).</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XEvent
    {
        public int Type;
        /// <summary>
        /// The long buffer aligns to 8 bytes, so the struct takes 8 + 24 × 8 = 200 bytes, a little
        /// over the 192 that XNextEvent may write.
        /// </summary>
        private fixed long _rest[24];
    }

    /// <summary>
    /// Mask holds one bit per event number and MaskLength counts bytes. XI_RawButtonPress (15) is
    /// bit 7 of byte 1 and XI_RawButtonRelease (16) is bit 0 of byte 2, so selecting both takes 3
    /// bytes.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    public static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    public static partial int XConnectionNumber(nint display);

    [LibraryImport(X11)]
    public static partial int XFlush(nint display);

    [LibraryImport(X11)]
    public static partial int XPending(nint display);

    /// <summary>
    /// Blocks while the queue is empty; a caller that must not wait asks XPending first.
    /// </summary>
    [LibraryImport(X11)]
    public static partial int XNextEvent(nint display, XEvent* ev);

    [LibraryImport(X11)]
    public static partial int XFree(void* data);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    public static partial int XQueryTree(nint display, nuint window, nuint* root, nuint* parent, nuint** children, uint* count);

    [LibraryImport(X11)]
    public static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length,
        int delete, nuint type, nuint* actualType, int* actualFormat, nuint* items, nuint* bytesAfter, byte** data);

    [LibraryImport(X11)]
    public static partial int XGetGeometry(nint display, nuint drawable, nuint* root, int* x, int* y, uint* width, uint* height,
        uint* border, uint* depth);

    [LibraryImport(X11)]
    public static partial int XQueryPointer(nint display, nuint window, nuint* root, nuint* child, int* rootX, int* rootY,
        int* windowX, int* windowY, uint* mask);

    [LibraryImport(X11)]
    public static partial int XGetPointerMapping(nint display, byte* map, int count);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(nint display, string name, int* opcode, int* firstEvent, int* firstError);

    [LibraryImport(X11)]
    public static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    public static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    /// <summary>
    /// The handler is a function pointer that serves the whole process, not one display; the
    /// previous one is returned so that it can be put back.
    /// </summary>
    [LibraryImport(X11)]
    public static partial nint XSetErrorHandler(nint handler);

    /// <summary>
    /// Both numbers go in as the version the caller supports and come back as the server's, so they
    /// must be set before the call. Success is 0 here, unlike XQueryTree or XGetGeometry, where 0
    /// is failure.
    /// </summary>
    [LibraryImport(Xi)]
    public static partial int XIQueryVersion(nint display, int* major, int* minor);

    [LibraryImport(Xi)]
    public static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);

    /// <summary>The windows whose <c>_NET_WM_PID</c> is <paramref name="pid"/>, searched from the root down to
    /// <paramref name="depth"/> levels (a window manager puts a client's window inside a frame or two).</summary>
    public static List<nuint> WindowsOfProcess(nint display, int pid, int depth = 4)
    {
        var found = new List<nuint>();
        var atom = XInternAtom(display, "_NET_WM_PID", 1);
        // With onlyIfExists set, 0 means that no client has ever named this atom, so no window can
        // carry the property.
        if (atom == 0) return found;
        Search(display, XDefaultRootWindow(display), atom, pid, depth, found);
        return found;
    }

    private static void Search(nint display, nuint window, nuint atom, int pid, int depth, List<nuint> found)
    {
        // The window is tested before the depth check, so depth 4 covers the root and four levels
        // below it.
        if (PidOf(display, window, atom) == pid) found.Add(window);
        if (depth == 0) return;
        nuint root, parent;
        nuint* children;
        uint count;
        // A window can vanish during the walk; a failed query ends only this branch.
        if (XQueryTree(display, window, &root, &parent, &children, &count) == 0) return;
        try
        {
            for (var i = 0; i < count; i++) Search(display, children[i], atom, pid, depth - 1, found);
        }
        finally
        {
            if (children != null) XFree(children);
        }
    }

    private static long PidOf(nint display, nuint window, nuint atom)
    {
        nuint type, items, after;
        int format;
        byte* data;
        // Reads one 32-bit unit from offset 0 without deleting the property. A missing property or
        // one of another type still succeeds but yields no items, so it also ends as -1, which
        // matches no real process id.
        if (XGetWindowProperty(display, window, atom, 0, 1, 0, XA_CARDINAL, &type, &format, &items, &after, &data) != 0) return -1;
        try
        {
            // A 32-bit property comes as C longs.
            return data != null && format == 32 && items >= 1 ? *(nint*)data : -1;
        }
        finally
        {
            if (data != null) XFree(data);
        }
    }

    /// <summary>The window's size, or (0, 0) when it cannot be asked.</summary>
    public static (uint Width, uint Height) Size(nint display, nuint window)
    {
        // Xlib writes through every pointer, so the unused results need room too.
        nuint root;
        int x, y;
        uint width, height, border, bits;
        return XGetGeometry(display, window, &root, &x, &y, &width, &height, &border, &bits) == 0 ? (0, 0) : (width, height);
    }
}
