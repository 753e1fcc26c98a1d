using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using FormDash.Engine;

namespace FormDash.Headless;

/// <summary>A replay file read back (see <see cref="ReplayFormat"/>): the recorded run's options, the data folder's
/// files, every frame's time step, the input events and the result to compare with. <see cref="Load"/> refuses a file
/// that is damaged, cut short or from another version.</summary>
public sealed class ReplayFile
{
    private readonly List<(long Frame, float Step)> _steps = new();
    private readonly List<InputScriptEntry> _events = new();

    private ReplayFile() { }

    /// <summary>The recorded run's own options (the seed among them), to be given again.</summary>
    public List<string> Arguments { get; } = new();

    /// <summary>The data folder's files when the recording began: name and bytes.</summary>
    public List<(string Name, byte[] Bytes)> Files { get; } = new();

    /// <summary>The recorded input, as an input script of plain events.</summary>
    public InputScript Input { get; private set; } = null!;

    /// <summary>Frames the recorded run lasted.</summary>
    public long Frames { get; private set; }

    public ReplayResult Result { get; private set; }

    /// <summary>The autoplay bot played the recorded run.</summary>
    public bool PlayedByBot { get; private set; }

    /// <summary>The input came from an input script.</summary>
    public bool PlayedFromScript { get; private set; }

    /// <summary>The text of the board's ticket the session was played on, or null.</summary>
    public string? Ticket { get; private set; }

    /// <summary>When the session began, Unix milliseconds of the board's clock, or null.</summary>
    public long? StartedMs { get; private set; }

    /// <summary>The recorded seed (the value of the options' <c>--seed</c>), or null.</summary>
    public int? Seed
    {
        get
        {
            for (var i = 0; i + 1 < Arguments.Count; i++)
                if (Arguments[i] == "--seed" && int.TryParse(Arguments[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    return seed;
            return null;
        }
    }

    /// <summary>Game seconds the recorded frames add up to (their time steps before any pause's time scale).</summary>
    public double GameSeconds
    {
        get
        {
            double seconds = 0;
            for (var i = 0; i < _steps.Count; i++)
            {
                var end = i + 1 < _steps.Count ? Math.Min(_steps[i + 1].Frame, Frames) : Frames;
                if (end > _steps[i].Frame) seconds += (end - _steps[i].Frame) * (double)_steps[i].Step;
            }
            return seconds;
        }
    }

    /// <summary>The time step of frame <paramref name="frame"/> (the first frame is 0); <paramref name="cursor"/>
    /// keeps the place between calls for frames asked in order.</summary>
    public float StepAt(long frame, ref int cursor)
    {
        while (cursor + 1 < _steps.Count && _steps[cursor + 1].Frame <= frame) cursor++;
        return _steps[cursor].Step;
    }

    public static ReplayFile? Load(string path, out string? error)
    {
        if (FileRead.Try(path, File.ReadAllBytes, out var reason) is not { } bytes)
        {
            error = $"the replay file '{path}' cannot be read: {reason}";
            return null;
        }
        var file = Parse(bytes, out error);
        if (file is null) error = $"the replay file '{path}' {error}";
        return file;
    }

    /// <summary>Reads a replay's bytes; null and a reason (worded to follow the file's name) when it is refused.</summary>
    public static ReplayFile? Parse(byte[] bytes, out string? error)
    {
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            error = "is damaged: it is not text";
            return null;
        }
        var firstEnd = text.IndexOf('\n');
        var first = firstEnd < 0 ? text : text[..firstEnd];
        var head = first.Split(' ');
        if (head.Length < 2 || head[0] != ReplayFormat.Magic)
            return Refuse(out error, text.Length == 0 ? "is empty" : "is not a FormDash replay");
        if (head[1] != ReplayFormat.Version.ToString(CultureInfo.InvariantCulture) || first != ReplayFormat.Header)
            return Refuse(out error, $"comes from another version ({first[(ReplayFormat.Magic.Length + 1)..]}); this is {ReplayFormat.Header[(ReplayFormat.Magic.Length + 1)..]}, and a replay plays back only in the version that recorded it");

        var checkAt = text.LastIndexOf("\ncheck ", StringComparison.Ordinal);
        if (checkAt < 0) return Refuse(out error, "is cut short: it has no end (was the recording stopped by a crash?)");
        var check = text[(checkAt + 7)..].TrimEnd('\n');
        using (var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256))
        {
            sha.AppendData(bytes, 0, Encoding.UTF8.GetByteCount(text.AsSpan(0, checkAt + 1)));
            if (!string.Equals(Convert.ToHexString(sha.GetHashAndReset()), check, StringComparison.Ordinal))
                return Refuse(out error, "is damaged: its check does not match what it holds");
        }

        var file = new ReplayFile();
        var lines = text[..checkAt].Split('\n');
        // The script keeps a place for every line, so its line numbers are the file's.
        var scriptLines = new List<string> { "" };
        long? quit = null;
        var resultSeen = false;
        var canvas = Canvas.ReferenceSize;
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            var number = i + 1;
            if (line.StartsWith("arg ", StringComparison.Ordinal))
            {
                file.Arguments.Add(line[4..]);
                scriptLines.Add("");
                continue;
            }
            if (line == ReplayFormat.BotLine || line == ReplayFormat.ScriptLine)
            {
                if (line == ReplayFormat.BotLine) file.PlayedByBot = true;
                else file.PlayedFromScript = true;
                scriptLines.Add("");
                continue;
            }
            if (line.StartsWith(ReplayFormat.TicketLead, StringComparison.Ordinal))
            {
                if (file.Ticket is not null || line.Length - ReplayFormat.TicketLead.Length > FormDash.Game.SessionTicket.MaxLength)
                    return Refuse(out error, $"is damaged: line {number} is a second ticket or no ticket");
                file.Ticket = line[ReplayFormat.TicketLead.Length..];
                scriptLines.Add("");
                continue;
            }
            if (line.StartsWith(ReplayFormat.StartedLead, StringComparison.Ordinal))
            {
                if (file.StartedMs is not null
                    || !long.TryParse(line.AsSpan(ReplayFormat.StartedLead.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var started))
                    return Refuse(out error, $"is damaged: line {number} is not the session's start");
                file.StartedMs = started;
                scriptLines.Add("");
                continue;
            }
            if (line.StartsWith("file ", StringComparison.Ordinal))
            {
                var parts = line.Split(' ');
                byte[]? content = null;
                if (parts.Length != 3 || parts[1].Length == 0 || parts[1] != Path.GetFileName(parts[1]) || !TryBase64(parts[2], out content))
                    return Refuse(out error, $"is damaged: line {number} is not a file of the data folder");
                file.Files.Add((parts[1], content!));
                scriptLines.Add("");
                continue;
            }
            if (ReplayResult.TryParse(line, out var result))
            {
                file.Result = result;
                resultSeen = true;
                scriptLines.Add("");
                continue;
            }
            var words = line.Split(' ');
            if (words.Length == 3 && words[1] == "dt")
            {
                if (!long.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame)
                    || !InputScript.TryParseFloat(words[2], out var step) || step < 0)
                    return Refuse(out error, $"is damaged: line {number} is not a time step");
                if (file._steps.Count > 0 && frame <= file._steps[^1].Frame)
                    return Refuse(out error, $"is damaged: line {number}: the time steps are out of order");
                file._steps.Add((frame, step));
                scriptLines.Add("");
                continue;
            }
            if (!InputScript.TryParseLine(line, number, out var entry, out var why, canvas))
                return Refuse(out error, $"is damaged: {why}");
            if (entry is not { } e)
            {
                scriptLines.Add("");
                continue;
            }
            if (e.Event.Kind == InputKind.Resize && e.Action == InputScriptAction.Event) canvas = e.Event.Point;
            if (e.Action == InputScriptAction.Quit)
            {
                quit ??= e.Frame;
                scriptLines.Add("");
                continue;
            }
            if (e.Action != InputScriptAction.Event)
                return Refuse(out error, $"is damaged: line {number} is a scripted tap, which a recording never holds");
            scriptLines.Add(line);
        }
        if (quit is null || !resultSeen) return Refuse(out error, "is cut short: it has no end line");
        if (file._steps.Count == 0 || file._steps[0].Frame != 0)
            return Refuse(out error, "is damaged: it has no time step for the first frame");
        var input = InputScript.Parse(scriptLines, out var scriptError);
        if (input is null) return Refuse(out error, $"is damaged: {scriptError}");
        file.Input = input;
        file.Frames = quit.Value;
        error = null;
        return file;
    }

    private static bool TryBase64(string text, out byte[]? bytes)
    {
        bytes = new byte[text.Length * 3 / 4 + 3];
        if (!Convert.TryFromBase64String(text, bytes, out var n)) return false;
        Array.Resize(ref bytes, n);
        return true;
    }

    private static ReplayFile? Refuse(out string? error, string reason)
    {
        error = reason;
        return null;
    }
}
