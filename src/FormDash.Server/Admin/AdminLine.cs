using System.Globalization;
using FormDash.Headless;

namespace FormDash.Server;

/// <summary>An admin command line: the command, its arguments (a player, a run, a file), its own options
/// (<c>--find</c>, <c>--reason</c>, <c>--all</c>) and the server's options, which name the store (and, for
/// <c>reverify</c>, the verifier's limits) as they do for the server, from the same settings file. Everything after
/// <c>--</c> is an argument, whatever it looks like (a player named "--all"); before it, a word that begins with a
/// dash is an option, and one this line does not know is refused.</summary>
public sealed record AdminLine(string Command, IReadOnlyList<string> Arguments, string? Find, string? Reason, bool All, ServerOptions Server)
{
    /// <summary>The most characters a reason may hold (it is shown to the player and written to the logs).</summary>
    public const int MaxReason = 200;

    /// <summary>What each command takes: its arguments' names (a trailing '?' for an optional one) and its options.</summary>
    private static readonly Dictionary<string, (string[] Arguments, string[] Options)> Commands = new(StringComparer.Ordinal)
    {
        ["players"] = ([], ["--find"]),
        ["ban"] = (["PLAYER"], ["--reason"]),
        ["unban"] = (["PLAYER"], []),
        ["remove-run"] = (["RUN"], ["--reason"]),
        ["review"] = ([], []),
        ["approve"] = (["RUN"], []),
        ["reject"] = (["RUN"], ["--reason"]),
        ["reverify"] = (["RUN?"], ["--all"]),
        ["backup"] = (["FILE"], []),
        ["restore"] = (["FILE"], []),
    };

    public string Argument => Arguments[0];

    /// <summary>Reads the line after "admin"; null and a one-line reason when it is wrong. A line with --help asks for
    /// the usage (<see cref="ServerOptions.Help"/>).</summary>
    public static AdminLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var words = new List<string>();
        string? find = null, reason = null;
        var all = false;
        var server = ServerOptions.Parse(args, out error, More);
        if (server is null) return null;
        if (server.Help) return new AdminLine("", [], null, null, false, server);
        if (words.Count == 0) return Fail(out error, "admin needs a command (FormDash.Server admin --help lists them)");
        var command = words[0];
        if (!Commands.TryGetValue(command, out var takes))
            return Fail(out error, $"unknown command '{command}' (players, ban, unban, remove-run, review, approve, reject, reverify, backup, restore)");
        var arguments = words.Skip(1).ToList();
        foreach (var (option, given) in new[] { ("--find", find is not null), ("--reason", reason is not null), ("--all", all) })
            if (given && !takes.Options.Contains(option)) return Fail(out error, $"{option} does not go with {command}");
        var needed = takes.Arguments.Count(a => !a.EndsWith('?'));
        if (arguments.Count > takes.Arguments.Length) return Fail(out error, $"unexpected argument '{arguments[takes.Arguments.Length]}'");
        if (command == "reverify")
        {
            if (all == (arguments.Count == 1)) return Fail(out error, "reverify needs a run's id or --all, one of them");
        }
        else if (arguments.Count < needed)
        {
            return Fail(out error, takes.Arguments[0] switch
            {
                "PLAYER" => $"{command} needs a player: their id or their exact name",
                "RUN" => $"{command} needs a run's id",
                _ => $"{command} needs a file",
            });
        }
        if (command == "reject" && reason is null) return Fail(out error, "reject needs --reason TEXT: the player is told why");
        if (arguments.Any(a => a.Length == 0)) return Fail(out error, "an argument is empty");
        return new AdminLine(command, arguments, find, reason, all, server);

        bool More(OptionReader reader, out string? problem)
        {
            problem = null;
            var name = reader.Name;
            if (name == "--")
            {
                words.AddRange(reader.Rest());
                return true;
            }
            if (!name.StartsWith('-'))
            {
                words.Add(name);
                return true;
            }
            if (name is not ("--find" or "--reason" or "--all")) return false;
            if (reader.Repeated) problem = $"option {name} is given more than once";
            else if (name == "--all")
            {
                if (reader.HasInlineValue) problem = "option --all takes no value";
                all = true;
            }
            else if (reader.Value() is not { } value) problem = $"{name} needs a text ({name}=TEXT for one that begins with --)";
            else if (name == "--find") find = value;
            else if (ReasonProblem(value) is { } wrong) problem = wrong;
            else reason = value;
            return true;
        }
    }

    /// <summary>Why <paramref name="reason"/> may not be a reason, or null: it is shown to players and written to the
    /// logs on one line, so it holds 1 to <see cref="MaxReason"/> characters and no control or formatting characters
    /// (a line break in it would make a line of the log that no one wrote).</summary>
    public static string? ReasonProblem(string reason)
    {
        if (reason.Trim().Length == 0) return "--reason needs a text";
        if (reason.Length > MaxReason) return $"a reason has at most {MaxReason} characters";
        for (var i = 0; i < reason.Length; i++)
        {
            var category = char.GetUnicodeCategory(reason, i);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
                || (category == UnicodeCategory.Surrogate && !(char.IsHighSurrogate(reason[i]) && i + 1 < reason.Length && char.IsLowSurrogate(reason[i + 1]))))
                return "a reason holds only printable characters on one line";
            if (char.IsHighSurrogate(reason[i])) i++;
        }
        return null;
    }

    private static AdminLine? Fail(out string? error, string reason)
    {
        error = reason;
        return null;
    }
}
