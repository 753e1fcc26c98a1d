/*
 * Records a short run of a bare scene into a replay file and checks what ReplayFile.Parse makes of
 * its bytes. Record does the shared work: it fills a data folder, drives a runtime and a recorder
 * side by side through fixed time steps, and returns the file's bytes with the events the scene
 * received. One test compares these with the parsed file, another damages the bytes in several
 * ways and expects a refusal with a reason. The last test needs no file and checks which command
 * line options a recording keeps.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using FormDash.Engine;

namespace FormDash.Desktop.Tests;

/// <summary>The replay file written by the recorder and read back: what goes in comes out to the bit, and a file
/// that is damaged, cut short or from another version is refused with its reason.</summary>
public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case records into a
    /// folder of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "formdash-replayfile-" + Guid.NewGuid().ToString("N"));

    public ReplayFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The steps mix equal neighbours, an uneven value, a long frame and a zero, so a repeated step
    /// and a change of step both have to be read back exactly.
    /// </summary>
    private static readonly float[] Steps = [1f / 60, 1f / 60, 0.0171234f, 0.1f, 1f / 60, 0f];

    /// <summary>Records six frames of a bare scene with the window's kinds of input, from a data folder that holds a
    /// save and a log; answers the file's bytes and the events as the scene received them.</summary>
    private (byte[] Bytes, List<(int Frame, InputEvent Event)> Seen) Record()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // The byte 0xFF never occurs in valid UTF-8, so the content survives only if the file
        // carries it as bytes and not as text.
        File.WriteAllBytes(Path.Combine(data, "Data.json"), [0x41, 0x42, 0x00, 0xFF]);
        File.WriteAllText(Path.Combine(data, "log.txt"), "not kept");
        var runtime = new Runtime(new RandomSource(1), new FileStorage(data), new Log());
        runtime.Scenes.Register(0, "bare", _ => [1f]);
        var seen = new List<(int, InputEvent)>();
        // The frame counter has already moved on when an event is dispatched, so one is taken off
        // to get the index that was given to the recorder.
        runtime.Input.Dispatched += e => seen.Add((runtime.Time.FrameCount - 1, e));
        var path = Path.Combine(_dir, "run.replay");
        // The order matters: the recorder is attached before the runtime starts, so that nothing
        // of the run is missed, and Finish comes after the last frame, because it writes the
        // result. The bytes are read only after the using block has closed the file.
        using (var recorder = ReplayRecorder.Open(path, ["--ads", "fail"], -42, data, out var error)!)
        {
            Assert.Null(error);
            recorder.Attach(runtime);
            runtime.Start(0);
            for (var frame = 0; frame < Steps.Length; frame++)
            {
                // Input is queued before the frame that delivers it. Frames 0, 3 and 5 have none.
                switch (frame)
                {
                    case 1: runtime.Input.Tap(new Vector2(-12.25f, 333.3333f)); break;
                    case 2: runtime.Input.KeyPress(Key.Escape); runtime.Input.KeyPress(Key.Left); break;
                    case 4:
                        runtime.Input.PointerDown(new Vector2(1, 2));
                        runtime.Input.PointerMove(new Vector2(1e-3f, 2000));
                        runtime.Input.Scroll(new Vector2(0, 0), -120.5f);
                        break;
                }
                // The recorder is given the very float that the runtime then steps by, which is
                // what makes a comparison to the bit possible.
                recorder.Frame(frame, Steps[frame]);
                runtime.Frame(Steps[frame]);
            }
            recorder.Finish(runtime, data);
        }
        return (File.ReadAllBytes(path), seen);
    }

    [Fact]
    public void WhatIsRecordedReadsBackToTheBit()
    {
        var (bytes, seen) = Record();
        var file = ReplayFile.Parse(bytes, out var error);
        Assert.True(file is not null, error);
        // The seed was handed to Open as a number of its own and comes back as the last option, so
        // the arguments alone are enough to start the same run.
        Assert.Equal(["--ads", "fail", "--seed", "-42"], file!.Arguments);
        // Single also proves that the log, which lay in the same folder, was left out.
        var (name, content) = Assert.Single(file.Files);
        Assert.Equal("Data.json", name);
        Assert.Equal([0x41, 0x42, 0x00, 0xFF], content);
        Assert.Equal(6, file.Frames);
        Assert.Equal(Steps.Sum(s => (double)s), file.GameSeconds, 6);
        Assert.False(file.PlayedByBot);
        Assert.Equal(new ReplayResult(6, 0, 0, 0, SaveValues.Digest(Path.Combine(_dir, "data"))), file.Result);
        // StepAt moves the cursor along as it reads, so the frames are asked for in rising order
        // with the same variable. Comparing the bits leaves no room for rounding in the text form.
        var cursor = 0;
        for (var frame = 0; frame < Steps.Length; frame++)
            Assert.Equal(BitConverter.SingleToInt32Bits(Steps[frame]), BitConverter.SingleToInt32Bits(file.StepAt(frame, ref cursor)));
        Assert.Equal(seen.Select(s => (s.Frame, s.Event)), file.Input.Entries.Select(e => ((int)e.Frame, e.Event)));
        // The six input calls reach the scene as seven events. The count also keeps the comparison
        // above from passing on two empty lists.
        Assert.Equal(7, seen.Count);
    }

    /// <summary>
    /// The first value is either the whole content of a file or a keyword, "cut", "flip" or
    /// "resealed:" with a line, that the test applies to a real recording. The second is a fragment
    /// the error must contain.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "", "is empty" },
        { "{\"Stars\":1}", "is not a FormDash replay" },
        { "formdash-replay 0 FormDash 0.1\n", "comes from another version (0 FormDash 0.1); this is 4 FormDash" },
        { "formdash-replay 1 FormDash 0.0.1-other\n", "comes from another version" },
        { "cut", "is cut short: it has no end" },
        { "flip", "is damaged: its check does not match what it holds" },
        { "resealed:5 tapp 1 2", "is damaged: line" },
        { "resealed:9 tap Play button", "is a scripted tap, which a recording never holds" },
        { "resealed:file ../Data.json QUJD", "is not a file of the data folder" },
        { "resealed:file Data.json !!!", "is not a file of the data folder" },
        { "resealed:0 dt 0.1", "the time steps are out of order" },
        { "resealed:-", "is cut short: it has no end line" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedOrForeignFileIsRefusedWithItsReason(string damage, string reason)
    {
        var (bytes, _) = Record();
        var text = Encoding.UTF8.GetString(bytes);
        byte[] damaged;
        if (damage == "cut") damaged = bytes[..(bytes.Length / 2)];
        else if (damage == "flip")
        {
            damaged = (byte[])bytes.Clone();
            // Five characters on from the start of "dt 0.1" is the digit 1, so the step becomes
            // 0.2: still a well-formed line, which only the check can tell from the recorded one.
            // The text index serves as a byte index, which holds while everything before it is
            // ASCII.
            var at = text.IndexOf("dt 0.1", StringComparison.Ordinal) + 5;
            damaged[at] = (byte)'2';
        }
        else if (damage.StartsWith("resealed:", StringComparison.Ordinal))
        {
            // A line changed and the check made to fit, as a hand edit with a fresh check would be.
            var lines = text[..text.LastIndexOf("check ", StringComparison.Ordinal)].TrimEnd('\n').Split('\n').ToList();
            // A lone "-" removes the result line. Any other text is inserted just before the quit
            // line, after the recorded steps, so "0 dt 0.1" comes too late for its frame number.
            var line = damage["resealed:".Length..];
            if (line == "-") lines.RemoveAll(l => l.StartsWith("result ", StringComparison.Ordinal));
            else lines.Insert(lines.FindIndex(l => l.Contains(" quit", StringComparison.Ordinal)), line);
            // The check is the SHA-256 of everything before the check line, including the newline
            // that ends the body, in upper-case hex. With it right, the parser has to find the
            // fault in the lines themselves.
            var body = string.Join('\n', lines) + "\n";
            damaged = Encoding.UTF8.GetBytes(body + "check " + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(body))) + "\n");
        }
        else damaged = Encoding.UTF8.GetBytes(damage);

        Assert.Null(ReplayFile.Parse(damaged, out var error));
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// An option that is left out takes its value with it, whether written as "--seed 3" or
    /// "--autoplay-skill=0.5". The kept ones stay in order and in the form they were typed.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--ads", "none", "--seconds", "5", "--data-dir", "d", "--debug" }, new[] { "--ads", "none", "--debug" })]
    [InlineData(new[] { "--autoplay", "--autoplay-skill=0.5", "--seed", "3", "--scene=1", "--stats", "s.json" }, new[] { "--scene=1" })]
    [InlineData(new[] { "--record", "r.txt", "--input", "i.txt", "--game-service", "late" }, new[] { "--game-service", "late" })]
    public void ARecordingKeepsTheGamesOwnOptionsAndLeavesTheHostsOut(string[] args, string[] kept)
    {
        Assert.Equal(kept, ReplayFormat.GameArguments(args));
    }
}
