namespace FormDash.Engine;

/// <summary>Where each system keeps an application's per-user data, joined with the application's name:
/// <list type="bullet">
/// <item>Linux (and other Unix-like systems): <c>$XDG_DATA_HOME/FormDash</c>, else <c>~/.local/share/FormDash</c>;</item>
/// <item>Windows: <c>%LOCALAPPDATA%\FormDash</c>, else the system's known local application data folder;</item>
/// <item>macOS: <c>~/Library/Application Support/FormDash</c>.</item>
/// </list>
/// A variable that is set but empty or relative is passed over, as the XDG rules ask (a relative folder would land
/// wherever the game happens to be started, which for an installed game is beside its own files). The home folder is
/// <c>HOME</c>, else the system's own record of the user's home.</summary>
public static class AppDataFolder
{
    public const string AppName = "FormDash";

    /// <summary>The folder for <paramref name="system"/>, or null when it names no absolute folder to start from.</summary>
    public static string? Of(ISystemFolders system)
    {
        var os = system.System;
        switch (os)
        {
            case HostSystem.Windows:
            {
                var local = Absolute(os, system.Variable("LOCALAPPDATA"))
                    ?? Absolute(os, system.KnownFolder(Environment.SpecialFolder.LocalApplicationData));
                return local is null ? null : Join(os, local, AppName);
            }
            case HostSystem.MacOS:
            {
                var home = Home(system);
                return home is null ? null : Join(os, home, "Library", "Application Support", AppName);
            }
            default:
            {
                if (Absolute(os, system.Variable("XDG_DATA_HOME")) is { } data) return Join(os, data, AppName);
                var home = Home(system);
                return home is null ? null : Join(os, home, ".local", "share", AppName);
            }
        }
    }

    private static string? Home(ISystemFolders system) =>
        Absolute(system.System, system.Variable("HOME")) ?? Absolute(system.System, system.KnownFolder(Environment.SpecialFolder.UserProfile));

    /// <summary>The folder without trailing separators, or null when it is not absolute on that system.</summary>
    private static string? Absolute(HostSystem os, string? folder)
    {
        if (string.IsNullOrEmpty(folder)) return null;
        bool absolute;
        if (os == HostSystem.Windows)
        {
            // A drive and a separator ("C:\..."), or a network share ("\\server\share").
            absolute = (folder.Length >= 3 && char.IsAsciiLetter(folder[0]) && folder[1] == ':' && folder[2] is '\\' or '/')
                || folder.StartsWith(@"\\", StringComparison.Ordinal);
        }
        else absolute = folder[0] == '/';
        if (!absolute) return null;
        var trimmed = folder.TrimEnd(os == HostSystem.Windows ? ['\\', '/'] : ['/']);
        // The root itself keeps its separator.
        return trimmed.Length == 0 || (os == HostSystem.Windows && trimmed.Length == 2) ? folder[..(trimmed.Length + 1)] : trimmed;
    }

    private static string Join(HostSystem os, string folder, params string[] parts)
    {
        var separator = os == HostSystem.Windows ? '\\' : '/';
        var path = folder;
        foreach (var part in parts) path = path[^1] == separator ? path + part : path + separator + part;
        return path;
    }
}
