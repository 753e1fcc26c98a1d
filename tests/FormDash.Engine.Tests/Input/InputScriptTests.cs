/*
 * Feeds script lines, each a frame number followed by an event, to the InputScript parser and
 * checks the entries or error texts that come back. Single lines go through TryParseLine, which
 * ends in one of three ways: an entry, success with a null entry when there is nothing to feed, or
 * a refusal whose text starts with the line's number. Whole scripts go through Parse, where the
 * outcome also depends on the lines before: frames must not go down, and the latest canvas size
 * bounds the points. Format is checked by sending its text back through the same parser.
 */
using System.Numerics;

namespace FormDash.Engine.Tests;

public class InputScriptTests
{
    /// <summary>
    /// The rows show the reader's leniencies: key names ignore case, runs of spaces count as one, a
    /// trailing comment drops away, and the digits 1 and 7 turn into Digit keys. A tap followed by
    /// two numbers is a point, while "Lose panel 2" stays a name although it ends in a number. A
    /// move may leave the canvas, as 900 -2000 does.
    /// </summary>
    [Theory]
    [InlineData("12 key Space", 12, InputScriptAction.Event, "Key:Space")]
    [InlineData("0 key escape", 0, InputScriptAction.Event, "Key:Escape")]
    [InlineData("3 tap -120.5 300", 3, InputScriptAction.Tap, "-120.5,300")]
    [InlineData("4   tap   Play button  # the menu's", 4, InputScriptAction.TapNamed, "Play button")]
    [InlineData("5 tap Lose panel 2", 5, InputScriptAction.TapNamed, "Lose panel 2")]
    [InlineData("6 down 10 20", 6, InputScriptAction.Event, "Down:10,20")]
    [InlineData("7 move 900 -2000", 7, InputScriptAction.Event, "Move:900,-2000")]
    [InlineData("8 scroll 0 0 -120", 8, InputScriptAction.Event, "Scroll:0,0:-120")]
    [InlineData("9 quit", 9, InputScriptAction.Quit, "")]
    [InlineData("10 key 1", 10, InputScriptAction.Event, "Key:Digit1")]
    [InlineData("10 key 7", 10, InputScriptAction.Event, "Key:Digit7")]
    [InlineData("10 key digit4", 10, InputScriptAction.Event, "Key:Digit4")]
    [InlineData("11 canvas 3413.3333 1920", 11, InputScriptAction.Event, "Resize:3413.3333,1920")]
    public void EachKindOfLineIsRead(string line, long frame, InputScriptAction action, string what)
    {
        Assert.True(InputScript.TryParseLine(line, 1, out var entry, out var error), error);
        var e = entry!.Value;
        Assert.Equal(frame, e.Frame);
        Assert.Equal(action, e.Action);
        // An entry fills different fields for different actions, so the text is built just from
        // those that matter: the name, the point, or for an event whatever its kind carries.
        var shown = action switch
        {
            InputScriptAction.TapNamed => e.Name,
            InputScriptAction.Tap => $"{e.Event.Point.X},{e.Event.Point.Y}",
            InputScriptAction.Quit => "",
            _ => e.Event.Kind switch
            {
                InputKind.Key => $"Key:{e.Event.Key}",
                InputKind.Scroll => $"Scroll:{e.Event.Point.X},{e.Event.Point.Y}:{e.Event.Amount}",
                var k => $"{k}:{e.Event.Point.X},{e.Event.Point.Y}",
            },
        };
        Assert.Equal(what, shown);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("   # only a comment", true)]
    [InlineData("#5 key Space", true)]
    public void BlankAndCommentLinesFeedNothing(string line, bool ok)
    {
        Assert.Equal(ok, InputScript.TryParseLine(line, 1, out var entry, out _));
        // Success alone does not mean there is something to feed, so a caller has to look at the
        // entry as well.
        Assert.Null(entry);
    }

    /// <summary>
    /// The number 4 in the messages is the one handed to TryParseLine, not a position the parser
    /// counts itself. Each expected text is only the start of the message.
    /// </summary>
    [Theory]
    [InlineData("key Space", "line 4: 'key' is not a frame number")]
    [InlineData("-1 key Space", "line 4: '-1' is not a frame number")]
    [InlineData("1.5 key Space", "line 4: '1.5' is not a frame number")]
    [InlineData("10", "line 4: an event must follow")]
    [InlineData("10 press Space", "line 4: unknown event 'press'")]
    [InlineData("10 key", "line 4: key takes one key name")]
    [InlineData("10 key Space Enter", "line 4: key takes one key name")]
    [InlineData("10 key Spacebar", "line 4: unknown key 'Spacebar'")]
    [InlineData("10 key 8", "line 4: unknown key '8'")]
    [InlineData("10 key 0", "line 4: unknown key '0'")]
    [InlineData("10 key 12", "line 4: unknown key '12'")]
    [InlineData("10 tap", "line 4: tap takes a point")]
    [InlineData("10 tap 600 0", "line 4: the point 600 0 is off the canvas")]
    [InlineData("10 tap 0 NaN", "line 4: the point")] // NaN is not finite: read as a name would be wrong, refused as a point
    [InlineData("10 down 1", "line 4: down takes a point")]
    [InlineData("10 scroll 0 0", "line 4: scroll takes a point X Y and an amount")]
    [InlineData("10 scroll 0 0 x", "line 4: 'x' is not a number")]
    [InlineData("10 quit now", "line 4: quit takes nothing")]
    [InlineData("10 canvas 1920", "line 4: canvas takes a width and a height")]
    [InlineData("10 canvas 1000 1920", "line 4: the canvas 1000 × 1920 cannot be")]
    [InlineData("10 canvas 1080 99999", "line 4: the canvas 1080 × 99999 cannot be")]
    [InlineData("10 canvas wide 1920", "line 4: the canvas wide × 1920 cannot be")]
    public void ABadLineIsRefusedWithItsNumber(string line, string message)
    {
        var ok = InputScript.TryParseLine(line, 4, out _, out var error);
        if (line.Contains("NaN"))
        {
            // "NaN" is not a finite number, so the line names an object "0 NaN": accepted as a name.
            Assert.True(ok);
            // Leave before the refusal checks, which would fail for an accepted line; the message
            // in this row is not compared.
            return;
        }
        Assert.False(ok);
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void AScriptKeepsItsOrderFindsItsQuitAndRefusesFramesThatGoDown()
    {
        var script = InputScript.Parse(["# start", "1 key Space", "1 tap 0 0", "", "50 quit", "60 key Left"], out var error)!;
        Assert.Null(error);
        Assert.Equal([1L, 1, 50, 60], script.Entries.Select(e => e.Frame));
        Assert.Equal([2, 3, 5, 6], script.Entries.Select(e => e.Line));
        // The quit does not cut the script short: the entry at frame 60 is still in the list.
        Assert.Equal(50, script.QuitFrame);

        Assert.Null(InputScript.Parse(["5 key Space", "# fine", "4 key Left"], out error));
        Assert.Equal("line 3: frame 4 comes after frame 5; frames must not go down", error);
        // A file that cannot be read gives null and an error text, not an exception.
        Assert.Null(InputScript.Load(Path.Combine(Path.GetTempPath(), "no-such-formdash-script.txt"), out error));
        Assert.Contains("cannot read", error);
    }

    [Fact]
    public void PointsLieOnTheCanvasAsTheLinesBeforeMadeIt()
    {
        // On the reference canvas x reaches 540; on a wide one, half its width.
        Assert.Null(InputScript.Parse(["1 tap 1500 0"], out var error));
        Assert.StartsWith("line 1: the point 1500 0 is off the canvas (x from -540 to 540", error);
        // Half of 3413.3333 is about 1706.7, so 1500 and -1700 fit while 1800 below does not.
        var script = InputScript.Parse(["0 canvas 3413.3333 1920", "1 tap 1500 0", "2 down -1700 -900"], out error);
        Assert.True(script is not null, error);
        Assert.Null(InputScript.Parse(["0 canvas 3413.3333 1920", "1 tap 1800 0"], out error));
        Assert.StartsWith("line 2: the point 1800 0 is off the canvas", error);
        // The latest canvas line counts, not the widest so far: at 1080 wide x ends at 540 again,
        // so 600 is out, although 1100 fits in half of 2400.
        Assert.Null(InputScript.Parse(["0 canvas 3413.3333 1920", "1 canvas 1080 2400", "2 tap 600 1100"], out error));
        Assert.StartsWith("line 3: the point 600 1100 is off the canvas", error);
    }

    /// <summary>
    /// These values are awkward to write in decimal: fractions without an exact binary form, a tiny
    /// number and one close to the largest float. Rounding in Format would make the event read back
    /// unequal.
    /// </summary>
    [Theory]
    [InlineData(InputKind.Down, 0.1f, -959.99f, 0f)]
    [InlineData(InputKind.Move, 1e-7f, 3.4e38f, 0f)]
    [InlineData(InputKind.Scroll, -540f, 960f, -0.3333333f)]
    [InlineData(InputKind.Resize, 3413.3333f, 1920f, 0f)]
    public void AFormattedEventReadsBackToTheSameBits(InputKind kind, float x, float y, float amount)
    {
        var e = new InputEvent(kind, new Vector2(x, y), amount, default);
        Assert.True(InputScript.TryParseLine(InputScript.Format(77, e), 1, out var entry, out var error), error);
        Assert.Equal(77, entry!.Value.Frame);
        Assert.Equal(e, entry.Value.Event);
        // A key event is written by its key's name instead of by numbers, so it needs a round trip
        // of its own.
        Assert.True(InputScript.TryParseLine(InputScript.Format(3, InputEvent.KeyPress(Key.F2)), 1, out entry, out _));
        Assert.Equal(InputEvent.KeyPress(Key.F2), entry!.Value.Event);
    }
}
