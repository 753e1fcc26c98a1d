using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace FormDash.Desktop;

/// <summary>The left button's presses and releases on Windows: the game's window procedure is wrapped, so each
/// button-down and button-up message is noted (with its position in the window's client area) before the window
/// library handles it. A touchpad tap sends the two messages together, and the window library, which keeps only the
/// button's state per poll, would see neither. The messages come on the main thread, while the window's events are
/// polled.</summary>
internal sealed unsafe partial class Win32Buttons : IButtonSource
{
    private const int GWLP_WNDPROC = -4;
    private const uint WM_LBUTTONDOWN = 0x0201;
    private const uint WM_LBUTTONUP = 0x0202;

    /// <summary>The wrapped window: the procedure is a static function and finds its edges here.</summary>
    private static Win32Buttons? s_current;

    private readonly nint _window;
    private readonly nint _previous;
    private readonly PointerEdgeQueue _edges = new();

    private Win32Buttons(nint window, nint previous)
    {
        _window = window;
        _previous = previous;
    }

    public string Name => "the window's own button messages";

    public bool TryTake(out PointerEdge edge) => _edges.TryTake(out edge);

    /// <summary>Wraps the procedure of <paramref name="window"/> (an HWND), or answers null and why not.</summary>
    public static Win32Buttons? Open(nint window, out string? reason)
    {
        if (window == 0 || s_current is not null)
        {
            reason = window == 0 ? "the window has no handle" : "the window procedure is wrapped already";
            return null;
        }
        var procedure = (nint)(delegate* unmanaged[Stdcall]<nint, uint, nuint, nint, nint>)&WindowProcedure;
        // The previous procedure must be known before a message can reach the new one.
        var previous = GetProcedure(window);
        if (previous == 0)
        {
            reason = "the window procedure cannot be read";
            return null;
        }
        s_current = new Win32Buttons(window, previous);
        if (SetProcedure(window, procedure) == 0)
        {
            s_current = null;
            reason = "the window procedure cannot be replaced";
            return null;
        }
        reason = null;
        return s_current;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint WindowProcedure(nint window, uint message, nuint wParam, nint lParam)
    {
        var self = s_current;
        if (self is null) return DefWindowProcW(window, message, wParam, lParam);
        if (message is WM_LBUTTONDOWN or WM_LBUTTONUP)
        {
            // The client-area position, as two signed 16-bit words.
            var x = (short)(lParam & 0xFFFF);
            var y = (short)((lParam >> 16) & 0xFFFF);
            self._edges.Add(new PointerEdge(message == WM_LBUTTONDOWN, new Vector2(x, y), Stopwatch.GetTimestamp()));
        }
        return CallWindowProcW(self._previous, window, message, wParam, lParam);
    }

    public void Dispose()
    {
        if (s_current != this) return;
        SetProcedure(_window, _previous);
        s_current = null;
    }

    private static nint GetProcedure(nint window) =>
        IntPtr.Size == 8 ? GetWindowLongPtrW(window, GWLP_WNDPROC) : GetWindowLongW(window, GWLP_WNDPROC);

    private static nint SetProcedure(nint window, nint procedure) =>
        IntPtr.Size == 8 ? SetWindowLongPtrW(window, GWLP_WNDPROC, procedure) : SetWindowLongW(window, GWLP_WNDPROC, (int)procedure);

    [LibraryImport("user32.dll")]
    private static partial nint GetWindowLongPtrW(nint window, int index);

    [LibraryImport("user32.dll")]
    private static partial nint SetWindowLongPtrW(nint window, int index, nint value);

    [LibraryImport("user32.dll")]
    private static partial int GetWindowLongW(nint window, int index);

    [LibraryImport("user32.dll")]
    private static partial int SetWindowLongW(nint window, int index, int value);

    [LibraryImport("user32.dll")]
    private static partial nint CallWindowProcW(nint previous, nint window, uint message, nuint wParam, nint lParam);

    [LibraryImport("user32.dll")]
    private static partial nint DefWindowProcW(nint window, uint message, nuint wParam, nint lParam);
}
