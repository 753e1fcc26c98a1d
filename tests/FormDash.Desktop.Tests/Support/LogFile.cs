using System.Text.RegularExpressions;

namespace FormDash.Desktop.Tests;

/// <summary>Reads the host's log lines ("14:03:27.512 [save] Load"), each split into its time, source and text.</summary>
internal static partial class LogFile
{
    public sealed record Line(TimeSpan Time, string Source, string Text);

    [GeneratedRegex(@"^(\d\d):(\d\d):(\d\d)\.(\d\d\d) \[([a-z]+)\] (.*)$")]
    private static partial Regex Shape();

    /// <summary>The line split into its parts, or null when it does not have the prefix.</summary>
    public static Line? Parse(string line)
    {
        var m = Shape().Match(line);
        if (!m.Success) return null;
        int At(int group) => int.Parse(m.Groups[group].Value, System.Globalization.CultureInfo.InvariantCulture);
        return new Line(new TimeSpan(0, At(1), At(2), At(3), At(4)), m.Groups[5].Value, m.Groups[6].Value);
    }

    /// <summary>The lines of a log text that carry the prefix (an exception's stack continues on lines without it).</summary>
    public static List<Line> Lines(string text) =>
        text.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(Parse).OfType<Line>().ToList();

    /// <summary>The texts of the log file in <paramref name="folder"/>, without their prefixes; read while the host
    /// may still be writing it (none when it is not there yet).</summary>
    public static List<string> Texts(string folder)
    {
        var path = Path.Combine(folder, HostLog.FileName);
        if (!File.Exists(path)) return [];
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        return Lines(reader.ReadToEnd()).Select(l => l.Text).ToList();
    }
}
