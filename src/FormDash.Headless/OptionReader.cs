using System.Globalization;

namespace FormDash.Headless;

/// <summary>Walks a command line of <c>--name value</c> and <c>--name=value</c> options, one at a time, for the game's
/// host and the board's server alike. An option named twice, a switch given a value and a value that is missing (the
/// next word is another option) are the caller's one-line reasons; the value readers below say what a number must be.</summary>
public sealed class OptionReader(IReadOnlyList<string> args)
{
    private readonly HashSet<string> seen = new(StringComparer.Ordinal);
    private int index = -1;
    private string? inlineValue;

    /// <summary>The option read last, without its inline value.</summary>
    public string Name { get; private set; } = "";

    /// <summary>Whether the option read last carried its value after an equals sign.</summary>
    public bool HasInlineValue => inlineValue is not null;

    /// <summary>Whether the option read last was already given earlier on the line.</summary>
    public bool Repeated { get; private set; }

    /// <summary>Every option name read so far.</summary>
    public IReadOnlySet<string> Seen => seen;

    /// <summary>Moves to the next option; false at the end of the line.</summary>
    public bool Next()
    {
        if (++index >= args.Count) return false;
        var arg = args[index];
        inlineValue = null;
        if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=') is var eq and > 2)
        {
            inlineValue = arg[(eq + 1)..];
            arg = arg[..eq];
        }
        Name = arg;
        Repeated = !seen.Add(arg);
        return true;
    }

    /// <summary>The option's value: the text after its equals sign, else the next word unless that is another option
    /// (then null, and the word is left to be read as an option).</summary>
    public string? Value()
    {
        if (inlineValue is not null) return inlineValue;
        if (index + 1 < args.Count && !args[index + 1].StartsWith("--", StringComparison.Ordinal)) return args[++index];
        return null;
    }

    /// <summary>The words after the one read last, taken as they stand, whatever they look like (what follows
    /// <c>--</c>); the line is read to its end.</summary>
    public IReadOnlyList<string> Rest()
    {
        var rest = args.Skip(index + 1).ToList();
        index = args.Count;
        return rest;
    }

    /// <summary>The reason for an option this command line does not know, or a word where an option belongs.</summary>
    public string Unknown() => Name.StartsWith('-') ? $"unknown option {Name}" : $"unexpected argument '{Name}'";

    public static bool TryWhole(string? text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    public static bool TryPositive(string? text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value) && value > 0;
}
