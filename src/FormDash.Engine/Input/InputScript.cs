using System.Globalization;
using System.Numerics;
using System.Text;

namespace FormDash.Engine;

/// <summary>A script of input events, one a line, each led by the frame it is fed before (the first frame is 0):
/// <code>
/// FRAME key NAME        a key press (a name of <see cref="Key"/>: Left, Space, Escape, …)
/// FRAME tap X Y         a press and a release at a canvas point (units, y up, origin at the centre)
/// FRAME tap NAME        a press and a release at the centre of the named UI object, where a player would tap it
/// FRAME down X Y        the pointer goes down (up, move likewise: drags and slider moves)
/// FRAME scroll X Y N    a scroll of N canvas units at a point
/// FRAME focus lost      the window loses the focus (or "focus gained")
/// FRAME canvas W H      the canvas becomes W × H units (as a window of another shape makes it; at least 1080 × 1920)
/// FRAME type TEXT       characters typed (into a text field): each word as written, or U+HEX for one character
///                       (U+0020 a space); "type Ann U+0020 Lee" types "Ann Lee"
/// FRAME service N M     an answer of the game service (what it says, what it is about), as a recording keeps it
/// FRAME quit            the run ends: FRAME frames have run
/// </code>
/// <c>#</c> starts a comment; blank lines are skipped. Frames never go down from one line to the next. Points lie on
/// the canvas as the lines before made it: the reference canvas (1080 × 1920) until a canvas line.</summary>
public sealed class InputScript
{
    private InputScript(List<InputScriptEntry> entries)
    {
        Entries = entries;
        foreach (var e in entries)
            if (e.Action == InputScriptAction.Quit)
            {
                QuitFrame = e.Frame;
                break;
            }
    }

    public IReadOnlyList<InputScriptEntry> Entries { get; }

    /// <summary>The frame of the first quit line (the number of frames the run lasts), or null.</summary>
    public long? QuitFrame { get; }

    /// <summary>Reads a script file; null and a reason ("line 3: …") when it cannot be read or a line is bad.</summary>
    public static InputScript? Load(string path, out string? error)
    {
        if (FileRead.Try(path, File.ReadAllLines, out var reason) is not { } lines)
        {
            error = $"cannot read '{path}': {reason}";
            return null;
        }
        return Parse(lines, out error);
    }

    /// <summary>Reads a script's lines; null and a reason ("line 3: …") at the first bad line.</summary>
    public static InputScript? Parse(IEnumerable<string> lines, out string? error)
    {
        var entries = new List<InputScriptEntry>();
        var number = 0;
        long last = 0;
        var canvas = Canvas.ReferenceSize;
        foreach (var line in lines)
        {
            number++;
            if (!TryParseLine(line, number, out var entry, out error, canvas)) return null;
            if (entry is not { } e) continue;
            if (e.Event.Kind == InputKind.Resize && e.Action == InputScriptAction.Event) canvas = e.Event.Point;
            if (e.Frame < last)
            {
                error = $"line {number}: frame {e.Frame} comes after frame {last}; frames must not go down";
                return null;
            }
            last = e.Frame;
            entries.Add(e);
        }
        error = null;
        return new InputScript(entries);
    }

    /// <summary>A script of entries read elsewhere (a recording's events), whose frames never go down.</summary>
    public static InputScript FromEntries(List<InputScriptEntry> entries) => new(entries);

    /// <summary>Reads one line: true with an entry, or with none for a blank or comment line; false and a reason
    /// (led by "line N: ") for a bad line. <paramref name="canvas"/> is the canvas's size at the line (the reference
    /// when not given): points must lie on it.</summary>
    public static bool TryParseLine(string text, int lineNumber, out InputScriptEntry? entry, out string? error, Vector2 canvas = default)
    {
        if (canvas == default) canvas = Canvas.ReferenceSize;
        var half = canvas * 0.5f;
        entry = null;
        error = null;
        var hash = text.IndexOf('#');
        var body = (hash >= 0 ? text[..hash] : text).Trim();
        if (body.Length == 0) return true;

        var parts = body.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
            return Bad(lineNumber, $"'{parts[0]}' is not a frame number (a whole number from 0 up)", out error);
        if (parts.Length < 2) return Bad(lineNumber, "an event must follow the frame number", out error);

        var verb = parts[1];
        var args = parts.AsSpan(2);
        switch (verb)
        {
            case "key":
                if (args.Length != 1) return Bad(lineNumber, "key takes one key name", out error);
                if (!TryParseKey(args[0], out var key))
                    return Bad(lineNumber, $"unknown key '{args[0]}' (one of {string.Join(", ", Enum.GetNames<Key>())}, or 1 to 7)", out error);
                entry = new InputScriptEntry(frame, lineNumber, InputScriptAction.Event, InputEvent.KeyPress(key), null);
                return true;
            case "tap":
                if (args.Length == 0) return Bad(lineNumber, "tap takes a point X Y or the name of a UI object", out error);
                if (args.Length == 2 && IsNumber(args[0]) && IsNumber(args[1]))
                {
                    if (!TryParsePoint(args, lineNumber, half, out var point, out error)) return false;
                    entry = new InputScriptEntry(frame, lineNumber, InputScriptAction.Tap, InputEvent.Pointer(InputKind.Down, point), null);
                    return true;
                }
                // The name is the rest of the line, as written (names hold spaces: "Play button").
                var name = body[(body.IndexOf("tap", parts[0].Length, StringComparison.Ordinal) + 3)..].Trim();
                entry = new InputScriptEntry(frame, lineNumber, InputScriptAction.TapNamed, default, name);
                return true;
            case "down" or "up" or "move":
            {
                if (args.Length != 2) return Bad(lineNumber, $"{verb} takes a point X Y", out error);
                if (!TryParsePoint(args, lineNumber, half, out var point, out error, inCanvas: verb != "move")) return false;
                var kind = verb switch { "down" => InputKind.Down, "up" => InputKind.Up, _ => InputKind.Move };
                entry = new InputScriptEntry(frame, lineNumber, InputScriptAction.Event, InputEvent.Pointer(kind, point), null);
                return true;
            }
            case "scroll":
            {
                if (args.Length != 3) return Bad(lineNumber, "scroll takes a point X Y and an amount", out error);
                if (!TryParsePoint(args[..2], lineNumber, half, out var point, out error)) return false;
                if (!TryParseFloat(args[2], out var amount)) return Bad(lineNumber, $"'{args[2]}' is not a number", out error);
                entry = new InputScriptEntry(frame, lineNumber, InputScriptAction.Event, InputEvent.ScrollAt(point, amount), null);
                return true;
            }
            case "focus":
                if (args.Length != 1 || args[0] is not ("lost" or "gained"))
                    return Bad(lineNumber, "focus takes 'lost' or 'gained'", out error);
                entry = new InputScriptEntry(frame, lineNumber, InputScriptAction.Event, InputEvent.FocusChange(args[0] == "gained"), null);
                return true;
            case "canvas":
            {
                if (args.Length != 2) return Bad(lineNumber, "canvas takes a width and a height in units", out error);
                if (!TryParseFloat(args[0], out var w) || !TryParseFloat(args[1], out var h) || !Canvas.IsValid(new Vector2(w, h)))
                    return Bad(lineNumber, $"the canvas {args[0]} × {args[1]} cannot be: a canvas is at least {Canvas.ReferenceWidth:0} × {Canvas.ReferenceHeight:0} units and at most {Canvas.MaxSide:0} a side", out error);
                entry = new InputScriptEntry(frame, lineNumber, InputScriptAction.Event, InputEvent.CanvasResize(new Vector2(w, h)), null);
                return true;
            }
            case "type":
            {
                if (args.Length == 0) return Bad(lineNumber, "type takes the text to type", out error);
                var typed = new StringBuilder();
                foreach (var word in args)
                {
                    if (word.StartsWith("U+", StringComparison.Ordinal))
                    {
                        if (!int.TryParse(word.AsSpan(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code)
                            || word.Length > 8 || !Rune.IsValid(code) || code == 0)
                            return Bad(lineNumber, $"'{word}' is not a character (U+ and its hexadecimal code)", out error);
                        typed.Append(new Rune(code).ToString());
                    }
                    else typed.Append(word);
                }
                var typedText = typed.ToString();
                // One character is an event as a recording keeps it; more are typed one after the other.
                entry = typedText.EnumerateRunes().Count() == 1
                    ? new InputScriptEntry(frame, lineNumber, InputScriptAction.Event, InputEvent.Typed(Rune.GetRuneAt(typedText, 0).Value), null)
                    : new InputScriptEntry(frame, lineNumber, InputScriptAction.TypeText, default, typedText);
                return true;
            }
            case "service":
                if (args.Length != 2 || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var notice)
                    || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var subject)
                    || notice > 1 << 24 || subject > 1 << 24)
                    return Bad(lineNumber, "service takes two whole numbers: what the answer says and what it is about", out error);
                entry = new InputScriptEntry(frame, lineNumber, InputScriptAction.Event, InputEvent.ServiceAnswer(notice, subject), null);
                return true;
            case "quit":
                if (args.Length != 0) return Bad(lineNumber, "quit takes nothing", out error);
                entry = new InputScriptEntry(frame, lineNumber, InputScriptAction.Quit, default, null);
                return true;
            default:
                return Bad(lineNumber, $"unknown event '{verb}' (key, tap, down, up, move, scroll, focus, canvas, type, service or quit)", out error);
        }
    }

    /// <summary>The script line that feeds <paramref name="e"/> before <paramref name="frame"/>; numbers are written
    /// so that they read back to the same bits.</summary>
    public static string Format(long frame, InputEvent e)
    {
        var b = new StringBuilder();
        b.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ');
        switch (e.Kind)
        {
            case InputKind.Key: return b.Append("key ").Append(e.Key.ToString()).ToString();
            case InputKind.Focus: return b.Append(e.Amount != 0 ? "focus gained" : "focus lost").ToString();
            case InputKind.Resize: return b.Append("canvas ").Append(Number(e.Point.X)).Append(' ').Append(Number(e.Point.Y)).ToString();
            case InputKind.Text: return b.Append("type U+").Append(e.CodePoint.ToString("X4", CultureInfo.InvariantCulture)).ToString();
            case InputKind.Service:
                return b.Append("service ").Append(e.Notice.ToString(CultureInfo.InvariantCulture)).Append(' ')
                    .Append(e.Subject.ToString(CultureInfo.InvariantCulture)).ToString();
            case InputKind.Down: b.Append("down "); break;
            case InputKind.Up: b.Append("up "); break;
            case InputKind.Move: b.Append("move "); break;
            case InputKind.Scroll: b.Append("scroll "); break;
        }
        b.Append(Number(e.Point.X)).Append(' ').Append(Number(e.Point.Y));
        if (e.Kind == InputKind.Scroll) b.Append(' ').Append(Number(e.Amount));
        return b.ToString();
    }

    /// <summary>A float as text that reads back to the same value (invariant culture).</summary>
    public static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static bool TryParseFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static bool TryParseKey(string text, out Key key)
    {
        key = default;
        // The digit keys by the name on the key, "1" to "7", as well as Digit1 to Digit7.
        if (text.Length == 1 && text[0] is >= '1' and <= '7')
        {
            key = Key.Digit1 + (text[0] - '1');
            return true;
        }
        // Enum parsing takes numbers too ("12", the enum's values); a script names its keys.
        return text.Length > 0 && char.IsLetter(text[0]) && Enum.TryParse(text, ignoreCase: true, out key) && Enum.IsDefined(key);
    }

    private static bool IsNumber(string text) => TryParseFloat(text, out _);

    private static bool TryParsePoint(ReadOnlySpan<string> args, int lineNumber, Vector2 half, out Vector2 point, out string? error, bool inCanvas = true)
    {
        point = default;
        error = null;
        if (!TryParseFloat(args[0], out var x)) return Bad(lineNumber, $"'{args[0]}' is not a number", out error);
        if (!TryParseFloat(args[1], out var y)) return Bad(lineNumber, $"'{args[1]}' is not a number", out error);
        point = new Vector2(x, y);
        if (inCanvas && (MathF.Abs(x) > half.X || MathF.Abs(y) > half.Y))
            return Bad(lineNumber, $"the point {args[0]} {args[1]} is off the canvas (x from {Number(-half.X)} to {Number(half.X)}, y from {Number(-half.Y)} to {Number(half.Y)}, origin at the centre)", out error);
        return true;
    }

    private static bool Bad(int lineNumber, string reason, out string? error)
    {
        error = $"line {lineNumber}: {reason}";
        return false;
    }
}
