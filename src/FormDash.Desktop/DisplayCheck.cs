using System.Runtime.InteropServices;

namespace FormDash.Desktop;

/// <summary>Whether a window can be opened at all, asked before the window library tries (which, without a display,
/// crashes the process instead of failing). On Linux a display is an X server named by DISPLAY that answers, or a
/// Wayland socket named by WAYLAND_DISPLAY; other systems always have one.</summary>
public static class DisplayCheck
{
    /// <summary>Null when a window can be opened; else why not, in one sentence.</summary>
    public static string? Problem() => OperatingSystem.IsLinux()
        ? Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"),
            Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"), CanOpenX)
        : null;

    /// <summary>The rule, with the X connection attempt passed in.</summary>
    public static string? Problem(string? display, string? wayland, string? runtimeDir, Func<string, bool?> canOpenX)
    {
        if (!string.IsNullOrEmpty(display))
        {
            // An X library that cannot be loaded leaves the question open: the window library will tell.
            return canOpenX(display) is false ? $"the display '{display}' (DISPLAY) does not answer" : null;
        }
        if (!string.IsNullOrEmpty(wayland))
        {
            var socket = Path.IsPathRooted(wayland) ? wayland : Path.Combine(runtimeDir ?? "", wayland);
            return File.Exists(socket) ? null : $"the Wayland display '{wayland}' (WAYLAND_DISPLAY) does not exist";
        }
        return "there is no display (neither DISPLAY nor WAYLAND_DISPLAY is set)";
    }

    /// <summary>The message for the player: what is wrong and the two ways to run without a screen.</summary>
    public static string Message(string problem) =>
        $"FormDash: cannot open the window: {problem}. Run with --headless to play without a window, "
        + "or under a virtual display: xvfb-run -a dotnet FormDash.Desktop.dll [options]";

    /// <summary>Opens and closes a connection to the X server; null when libX11 is not there to ask.</summary>
    private static bool? CanOpenX(string display)
    {
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) return false;
            XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr XOpenDisplay(string displayName);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
