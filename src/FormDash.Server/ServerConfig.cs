namespace FormDash.Server;

/// <summary>The settings file (<c>--config FILE</c>, such as /etc/formdash-server/server.conf): the server's options,
/// one a line, as on the command line without the leading dashes ("data /var/lib/formdash-server", "allow-bots");
/// empty lines and lines that begin with # are left out, and a value runs to the end of its line (a # in it is part
/// of it: a password may hold one). The file keeps what should not stand on a command line, which every user of the
/// machine can read: the PostgreSQL connection with its password.</summary>
public static class ServerConfig
{
    /// <summary>The file <c>--config</c> names on <paramref name="args"/>, or null (also for a --config without a
    /// file: the options' reader says what is missing).</summary>
    public static string? PathIn(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--") break;
            if (args[i].StartsWith("--config=", StringComparison.Ordinal)) return args[i]["--config=".Length..] is { Length: > 0 } path ? path : null;
            if (args[i] == "--config") return i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[i + 1] : null;
        }
        return null;
    }

    /// <summary>The file's options as command-line words ("--name=value", or "--name" for a switch), leaving out those
    /// <paramref name="args"/> names itself; null and why when the file cannot be read or a line is wrong.</summary>
    public static List<string>? Read(string path, IReadOnlyList<string> args, out string? error)
    {
        error = null;
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"the settings in {path} cannot be read: {e.Message}";
            return null;
        }
        var given = new HashSet<string>(StringComparer.Ordinal);
        foreach (var arg in args)
        {
            if (arg == "--") break;
            if (arg.StartsWith("--", StringComparison.Ordinal)) given.Add(arg.Split('=', 2)[0]);
        }
        var words = new List<string>();
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var space = line.IndexOfAny([' ', '\t']);
            var name = "--" + (space < 0 ? line : line[..space]).TrimStart('-');
            var value = space < 0 ? null : line[(space + 1)..].Trim();
            if (name is "--config" or "--" || name.Contains('='))
            {
                error = $"{path} line {n + 1}: '{(space < 0 ? line : line[..space])}' is not an option the file may set";
                return null;
            }
            if (given.Contains(name)) continue;
            words.Add(value is null ? name : name + "=" + value);
        }
        return words;
    }

    /// <summary>Whether a reason speaks of the option <paramref name="name"/> (not of a longer one it begins).</summary>
    public static bool Mentions(string reason, string name)
    {
        for (var at = reason.IndexOf(name, StringComparison.Ordinal); at >= 0; at = reason.IndexOf(name, at + 1, StringComparison.Ordinal))
        {
            var end = at + name.Length;
            if (end == reason.Length || !(char.IsLetterOrDigit(reason[end]) || reason[end] == '-')) return true;
        }
        return false;
    }

    /// <summary>The option of a word <see cref="Read"/> made.</summary>
    public static string NameOf(string word) => word.Split('=', 2)[0];
}
