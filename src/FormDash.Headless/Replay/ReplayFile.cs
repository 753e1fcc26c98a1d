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
    private readonly List<(long Frame, float Step)>? _steps;

    private ReplayFile(bool keepPlay) => _steps = keepPlay ? new() : null;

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

    /// <summary>The day of the run of the day the recording plays (its option <c>--daily=YYYY-MM-DD</c>), or null.</summary>
    public DateOnly? DailyDay
    {
        get
        {
            const string Lead = "--daily=";
            foreach (var arg in Arguments)
                if (arg.StartsWith(Lead, StringComparison.Ordinal) && FormDash.Game.DailySeed.TryParse(arg[Lead.Length..], out var day)) return day;
            return null;
        }
    }

    /// <summary>Game seconds the recorded frames add up to (their time steps before any pause's time scale).</summary>
    public double GameSeconds { get; private set; }

    /// <summary>The time step of frame <paramref name="frame"/> (the first frame is 0); <paramref name="cursor"/>
    /// keeps the place between calls for frames asked in order.</summary>
    public float StepAt(long frame, ref int cursor)
    {
        if (_steps is null) throw new InvalidOperationException("the recording was read without its play");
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
    public static ReplayFile? Parse(byte[] bytes, out string? error) =>
        Read(new MemoryStream(bytes, writable: false), RecordingLimits.None, out error, out _);

    /// <summary>Reads a replay from <paramref name="stream"/> line by line within <paramref name="limits"/>, so a
    /// recording from outside is refused as soon as it passes one of them, before more of it is read; null and a
    /// reason (worded to follow the file's name) when it is refused, with <paramref name="overLimit"/> when it was
    /// for holding more than the limits take. Without <paramref name="keepPlay"/> the time steps and the input are
    /// checked but not kept (the file is read to be judged, not played).</summary>
    public static ReplayFile? Read(Stream stream, RecordingLimits limits, out string? error, out bool overLimit, bool keepPlay = true)
    {
        overLimit = false;
        var reader = new RecordingLineReader(stream, limits.MaxBytes);
        var strict = new UTF8Encoding(false, throwOnInvalidBytes: true);
        var longest = Math.Max(limits.MaxLineBytes, limits.MaxFileLineBytes);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var file = new ReplayFile(keepPlay);
        var events = keepPlay ? new List<InputScriptEntry>() : null;
        long? quit = null;
        var resultSeen = false;
        long lastEventFrame = 0, eventCount = 0;
        long firstStepFrame = -1, lastStepFrame = -1;
        float lastStep = 0;
        double seconds = 0;
        string? check = null;
        // Points lie on the canvas as the lines before made it.
        var canvas = Canvas.ReferenceSize;
        for (long number = 1; ; number++)
        {
            var outcome = reader.Next(longest, out var bytes, out var ended);
            if (outcome == RecordingLineReader.Outcome.TooLarge)
                return Over(out error, out overLimit, $"is larger than the {Size(limits.MaxBytes)} taken");
            if (outcome == RecordingLineReader.Outcome.TooLong)
            {
                if (!RecordingLineReader.IsTextStart(bytes)) return Refuse(out error, "is damaged: it is not text");
                if (number == 1) return Refuse(out error, "is not a FormDash replay");
                return Over(out error, out overLimit, $"has a line longer than the {Size(longest)} taken (line {number})");
            }
            if (outcome == RecordingLineReader.Outcome.End)
            {
                if (number == 1) return Refuse(out error, "is empty");
                break;
            }
            // A last line without its end is where a recording was cut, unless it is the check (or the first line).
            if (!ended && !System.Text.Unicode.Utf8.IsValid(bytes)) return Refuse(out error, "is damaged: it is not text");
            if (!ended && check is null && number > 1 && !bytes.StartsWith("check "u8)) break;
            string line;
            try { line = strict.GetString(bytes); }
            catch (DecoderFallbackException) { return Refuse(out error, "is damaged: it is not text"); }

            if (check is not null)
            {
                // Only line ends may follow the check.
                if (line.Length > 0) return Refuse(out error, "is damaged: its check does not match what it holds");
                continue;
            }
            if (number == 1)
            {
                var head = line.Split(' ');
                if (head.Length < 2 || head[0] != ReplayFormat.Magic) return Refuse(out error, "is not a FormDash replay");
                if (head[1] != ReplayFormat.Version.ToString(CultureInfo.InvariantCulture) || line != ReplayFormat.Header)
                    return Refuse(out error, $"comes from another version ({line[(ReplayFormat.Magic.Length + 1)..]}); this is {ReplayFormat.Header[(ReplayFormat.Magic.Length + 1)..]}, and a replay plays back only in the version that recorded it");
                Hash(sha, bytes, ended);
                continue;
            }
            if (line.StartsWith("check ", StringComparison.Ordinal))
            {
                check = line[6..];
                if (!string.Equals(Convert.ToHexString(sha.GetHashAndReset()), check, StringComparison.Ordinal))
                    return Refuse(out error, "is damaged: its check does not match what it holds");
                continue;
            }
            Hash(sha, bytes, ended);
            if (number > limits.MaxLines) return Over(out error, out overLimit, $"has more than the {limits.MaxLines} lines taken");
            var isFile = line.StartsWith("file ", StringComparison.Ordinal);
            if (!isFile && bytes.Length > limits.MaxLineBytes)
                return Over(out error, out overLimit, $"has a line longer than the {Size(limits.MaxLineBytes)} taken (line {number})");

            if (line.StartsWith("arg ", StringComparison.Ordinal))
            {
                file.Arguments.Add(line[4..]);
                continue;
            }
            if (line == ReplayFormat.BotLine)
            {
                file.PlayedByBot = true;
                continue;
            }
            if (line == ReplayFormat.ScriptLine)
            {
                file.PlayedFromScript = true;
                continue;
            }
            if (line.StartsWith(ReplayFormat.TicketLead, StringComparison.Ordinal))
            {
                if (file.Ticket is not null || line.Length - ReplayFormat.TicketLead.Length > FormDash.Game.SessionTicket.MaxLength)
                    return Refuse(out error, $"is damaged: line {number} is a second ticket or no ticket");
                file.Ticket = line[ReplayFormat.TicketLead.Length..];
                continue;
            }
            if (line.StartsWith(ReplayFormat.StartedLead, StringComparison.Ordinal))
            {
                if (file.StartedMs is not null
                    || !long.TryParse(line.AsSpan(ReplayFormat.StartedLead.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var started))
                    return Refuse(out error, $"is damaged: line {number} is not the session's start");
                file.StartedMs = started;
                continue;
            }
            if (isFile)
            {
                var parts = line.Split(' ');
                byte[]? content = null;
                if (parts.Length != 3 || !IsFileName(parts[1]) || !TryBase64(parts[2], out content))
                    return Refuse(out error, $"is damaged: line {number} is not a file of the data folder");
                if (content!.Length > limits.MaxFileBytes)
                    return Over(out error, out overLimit, $"keeps a data file larger than the {Size(limits.MaxFileBytes)} taken (line {number})");
                if (file.Files.Count >= limits.MaxFiles)
                    return Over(out error, out overLimit, $"keeps more than the {limits.MaxFiles} data files taken");
                file.Files.Add((parts[1], content));
                continue;
            }
            if (ReplayResult.TryParse(line, out var result))
            {
                file.Result = result;
                resultSeen = true;
                continue;
            }
            var words = line.Split(' ');
            if (words.Length == 3 && words[1] == "dt")
            {
                if (!long.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame)
                    || !InputScript.TryParseFloat(words[2], out var step) || step < 0)
                    return Refuse(out error, $"is damaged: line {number} is not a time step");
                if (lastStepFrame >= 0 && frame <= lastStepFrame)
                    return Refuse(out error, $"is damaged: line {number}: the time steps are out of order");
                if (quit is not null) return Refuse(out error, $"is damaged: line {number}: a time step after the end");
                if (frame > limits.MaxFrames) return Over(out error, out overLimit, $"holds more than the {limits.MaxFrames} frames taken");
                if (step < limits.MinStep)
                    return Refuse(out error, string.Create(CultureInfo.InvariantCulture,
                        $"has a time step of {step:0.#########} s at frame {frame}, shorter than the game's least of 1/{1 / limits.MinStep:0} s"));
                if (lastStepFrame >= 0) seconds += (frame - lastStepFrame) * (double)lastStep;
                else firstStepFrame = frame;
                lastStepFrame = frame;
                lastStep = step;
                file._steps?.Add((frame, step));
                continue;
            }
            if (!InputScript.TryParseLine(line, (int)Math.Min(number, int.MaxValue), out var entry, out var why, canvas))
                return Refuse(out error, $"is damaged: {why}");
            if (entry is not { } e) continue;
            if (e.Event.Kind == InputKind.Resize && e.Action == InputScriptAction.Event) canvas = e.Event.Point;
            if (e.Frame > limits.MaxFrames) return Over(out error, out overLimit, $"holds more than the {limits.MaxFrames} frames taken");
            if (e.Action == InputScriptAction.Quit)
            {
                quit ??= e.Frame;
                continue;
            }
            if (e.Action != InputScriptAction.Event)
                return Refuse(out error, $"is damaged: line {number} is a scripted tap, which a recording never holds");
            if (e.Frame < lastEventFrame)
                return Refuse(out error, $"is damaged: line {number}: frame {e.Frame} comes after frame {lastEventFrame}; frames must not go down");
            if (++eventCount > limits.MaxEvents) return Over(out error, out overLimit, $"holds more than the {limits.MaxEvents} input events taken");
            lastEventFrame = e.Frame;
            events?.Add(e);
        }
        if (check is null) return Refuse(out error, "is cut short: it has no end (was the recording stopped by a crash?)");
        if (quit is null || !resultSeen) return Refuse(out error, "is cut short: it has no end line");
        if (firstStepFrame != 0)
            return Refuse(out error, "is damaged: it has no time step for the first frame");
        if (lastStepFrame > quit.Value) return Refuse(out error, "is damaged: its time steps go past its end");
        seconds += (quit.Value - lastStepFrame) * (double)lastStep;
        file.GameSeconds = seconds;
        file.Input = InputScript.FromEntries(events ?? []);
        file.Frames = quit.Value;
        error = null;
        return file;
    }

    private static void Hash(IncrementalHash sha, ReadOnlySpan<byte> line, bool ended)
    {
        sha.AppendData(line);
        if (ended) sha.AppendData("\n"u8);
    }

    private static string Size(long bytes) =>
        bytes >= 1 << 20 ? string.Create(CultureInfo.InvariantCulture, $"{bytes / (double)(1 << 20):0.#} MB")
        : bytes >= 1 << 10 ? string.Create(CultureInfo.InvariantCulture, $"{bytes / (double)(1 << 10):0.#} KB")
        : string.Create(CultureInfo.InvariantCulture, $"{bytes} bytes");

    private static ReplayFile? Over(out string? error, out bool overLimit, string reason)
    {
        overLimit = true;
        return Refuse(out error, reason);
    }

    /// <summary>A plain file name: no folder, neither "." nor "..", no character a file name cannot hold.</summary>
    private static bool IsFileName(string name) =>
        name.Length > 0 && name != "." && name != ".." && name == Path.GetFileName(name) && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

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
