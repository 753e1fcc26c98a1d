using FormDash.Engine;
using Raylib_cs;

namespace FormDash.Desktop;

/// <summary>Opens the source of the left button's presses and releases that fits the window system the window
/// runs on: X Input 2 on X11 (also under Wayland, whose X server runs this build's window), the wrapped window
/// procedure on Windows. Elsewhere, or when the source cannot be opened, clicks are read from the window library's
/// state at each poll alone, which misses a press released within the same poll.</summary>
public static class ButtonSources
{
    /// <summary>The source for the open window, or null; says in the log which way clicks are read.</summary>
    public static unsafe IButtonSource? Open(ILog log, int width, int height)
    {
        IButtonSource? source;
        string? reason;
        try
        {
            if (OperatingSystem.IsWindows()) source = Win32Buttons.Open((nint)Raylib.GetWindowHandle(), out reason);
            else if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                source = X11Buttons.Open(width, height, out reason);
            else
            {
                source = null;
                reason = "no source of button events for this window system";
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            source = null;
            reason = e.Message;
        }
        log.Write(HostLogSource.Host, source is null
            ? $"Clicks: read from the window's state at each poll only ({reason})."
            : $"Clicks: every press and release is read from {source.Name}.");
        return source;
    }
}
