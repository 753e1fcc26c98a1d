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

    /// <summary>The message for the player: what is wrong and the two ways to run without a screen, each as a
    /// command that works where the game was started from.</summary>
    public static string Message(string problem, IReadOnlyList<string> args) => Message(problem, StartCommand(args));

    public static string Message(string problem, string command) =>
        $"FormDash: cannot open the window: {problem}. To play without a window: {command} --headless; "
        + $"under a virtual display: xvfb-run -a {command}";

    /// <summary>The command that started this game, as the player can type it again where they stand: the
    /// <c>dotnet run</c> that started it, or the built app by its path (relative to the current folder when inside
    /// it), through <c>dotnet</c> when it runs as an assembly; then the options given.</summary>
    public static string StartCommand(IReadOnlyList<string> args) =>
        StartCommand(ParentCommandLine(), Environment.ProcessPath, Environment.GetCommandLineArgs().FirstOrDefault(),
            Environment.CurrentDirectory, args);

    /// <summary>The rule, with the parent process's command line, this process's program and its first argument
    /// (the assembly, when the program is the dotnet host) passed in.</summary>
    public static string StartCommand(IReadOnlyList<string>? parent, string? program, string? assembly, string folder,
        IReadOnlyList<string> args)
    {
        // The options after "--" go to the game: an option added to the command must come after one.
        if (parent is [var runner, "run", ..] && IsDotnet(runner))
            return Shell(["dotnet", .. parent.Skip(1), .. parent.Contains("--") ? Array.Empty<string>() : ["--"]]);
        var options = args.Count == 0 ? "" : " " + Shell(args);
        if (program is null) return "dotnet FormDash.Desktop.dll" + options;
        if (IsDotnet(program)) return "dotnet " + Shell([Relative(assembly ?? "FormDash.Desktop.dll", folder)]) + options;
        var path = Relative(program, folder);
        return Shell([path.Contains('/') || Path.IsPathRooted(path) ? path : "./" + path]) + options;
    }

    private static bool IsDotnet(string program) =>
        Path.GetFileNameWithoutExtension(program).Equals("dotnet", StringComparison.OrdinalIgnoreCase);

    private static string Relative(string path, string folder)
    {
        var full = Path.GetFullPath(path, folder);
        var relative = Path.GetRelativePath(folder, full);
        return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? full : relative;
    }

    /// <summary>Words as a shell reads them back: plain where they hold nothing it would take apart, else in single
    /// quotes.</summary>
    private static string Shell(IEnumerable<string> words) => string.Join(' ', words.Select(w =>
        w.Length > 0 && w.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '/' or ':' or '=' or ',' or '+' or '@')
            ? w
            : "'" + w.Replace("'", "'\\''", StringComparison.Ordinal) + "'"));

    /// <summary>The parent process's arguments (Linux: /proc), or null.</summary>
    private static string[]? ParentCommandLine()
    {
        try
        {
            var stat = File.ReadAllText("/proc/self/stat");
            // The fields after the program's name (which may hold spaces, in parentheses): state, then the parent.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var line = File.ReadAllText($"/proc/{fields[1]}/cmdline");
            return line.Split('\0', StringSplitOptions.RemoveEmptyEntries);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or IndexOutOfRangeException or ArgumentException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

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
