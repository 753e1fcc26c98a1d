using System.Diagnostics;

namespace FormDash.Desktop.Tests;

/// <summary>An X server of its own for a test class (Xvfb, which runs no window manager), picking a free display
/// number itself; without an authorisation file any local client may connect, the test's own X calls as well as the
/// host. Stopped when the class is done.</summary>
public class VirtualDisplay : IDisposable
{
    private readonly Process? _server;

    public VirtualDisplay() : this(1280, 1024)
    {
    }

    /// <summary>A display whose one screen is <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    protected VirtualDisplay(int width, int height)
    {
        Width = width;
        Height = height;
        var xvfb = HostProcess.OnPath("Xvfb");
        if (xvfb is null)
        {
            Problem = "Xvfb is not installed: the window tests need a virtual display (apt-get install xvfb xauth; .ci/run does it).";
            return;
        }
        var info = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        _server = Process.Start(info)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        // The server writes its display number once it listens.
        var number = _server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || number.Result is not { Length: > 0 } n)
        {
            Problem = "Xvfb did not start";
            return;
        }
        Name = ":" + n.Trim();
    }

    /// <summary>The screen's size in pixels.</summary>
    public int Width { get; }
    public int Height { get; }

    /// <summary>The display's name for DISPLAY, ":N".</summary>
    public string Name { get; } = "";

    /// <summary>Why there is no display, or null.</summary>
    public string? Problem { get; }

    /// <summary>Environment variables that point a program at this display alone.</summary>
    public IReadOnlyDictionary<string, string?> Environment => new Dictionary<string, string?>
    {
        ["DISPLAY"] = Name, ["WAYLAND_DISPLAY"] = null, ["XAUTHORITY"] = null,
    };

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        if (_server is null) return;
        try { if (!_server.HasExited) _server.Kill(); _server.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}

/// <summary>A virtual display of one full-HD landscape screen, 1920 × 1080: the monitor a full-screen window covers.</summary>
public sealed class FullHdDisplay() : VirtualDisplay(1920, 1080);
