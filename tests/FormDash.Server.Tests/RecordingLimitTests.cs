using System.Globalization;
using System.IO.Compression;
using System.Text;
using FormDash.Headless;

namespace FormDash.Server.Tests;

/// <summary>What a recording from outside may hold, checked line by line while it is read: each limit refuses a
/// recording that passes it, with its reason and as "too much" where it is one (the server answers 413 for those),
/// and reading stops there, so a small packed body that unpacks to a huge one is never read whole. A recording of
/// the shape a real session has, a time step every frame and input, passes.</summary>
public sealed class RecordingLimitTests
{
    private static readonly RecordingLimits Limits = RecordingLimits.For(TimeSpan.FromHours(3));

    private static string Frame(long frame) => frame.ToString(CultureInfo.InvariantCulture);

    public static TheoryData<string, bool, string> Refusals => new()
    {
        { "a step of a ten-millionth of a second", false, "shorter than the game's least of 1/240 s" },
        { "the 234-byte recording that held a verifier a minute", false, "shorter than the game's least of 1/240 s" },
        { "a step just under the least", false, "shorter than the game's least of 1/240 s" },
        { "more frames than three hours hold", true, $"holds more than the {Limits.MaxFrames} frames taken" },
        { "an event past the frames taken", true, $"holds more than the {Limits.MaxFrames} frames taken" },
        { "more input events than taken", true, $"holds more than the {Limits.MaxEvents} input events taken" },
        { "more data files than taken", true, $"keeps more than the {Limits.MaxFiles} data files taken" },
        { "a data file larger than taken", true, "keeps a data file larger than the 256 KB taken" },
        { "a line longer than taken", true, "has a line longer than the 1 KB taken" },
        { "more lines than taken", true, $"has more than the {Limits.MaxLines} lines taken" },
        { "more bytes than taken", true, "is larger than the" },
    };

    private static byte[] Case(string name) => name switch
    {
        "a step of a ten-millionth of a second" => Forge.Idle(1000, 1e-7f),
        "the 234-byte recording that held a verifier a minute" => Forge.Seal(["arg --scene", "arg 1", "0 dt 0.0000001", "2000000000 quit",
            "result frames=2000000000 gatesPassed=0 runsLost=0 saves=0 save=0000000000000000"]),
        "a step just under the least" => Forge.Idle(1000, 1f / 250),
        "more frames than three hours hold" => Forge.Idle(Limits.MaxFrames + 1),
        "an event past the frames taken" => Forge.Idle(100, extra: $"{Frame(Limits.MaxFrames + 1)} key Left"),
        "more input events than taken" => Forge.Idle(Limits.MaxFrames,
            extra: Enumerable.Range(0, (int)Limits.MaxEvents + 1).Select(i => $"{Frame(i)} key Left").ToArray()),
        "more data files than taken" => Forge.Idle(100, extra: Enumerable.Range(0, Limits.MaxFiles + 1).Select(i => $"file f{i}.json QUJD").ToArray()),
        "a data file larger than taken" => Forge.Idle(100, extra: "file Data.json " + Convert.ToBase64String(new byte[Limits.MaxFileBytes + 1])),
        "a line longer than taken" => Forge.Idle(100, extra: "0 key Left" + new string(' ', 2000)),
        "more lines than taken" => Forge.Idle(100, extra: Enumerable.Repeat("#", (int)Limits.MaxLines).ToArray()),
        "more bytes than taken" => Forge.Idle(100, extra: Enumerable.Repeat("# " + new string('x', 1000), (int)(Limits.MaxBytes / 1000)).ToArray()),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARecordingPastALimitIsRefusedWithItsReason(string what, bool tooMuch, string reason)
    {
        var bytes = Case(what);
        Assert.Null(RunVerifier.Read(new MemoryStream(bytes), Limits, out var why, out var overLimit));
        Assert.Contains(reason, why);
        Assert.Equal(tooMuch, overLimit);
        // A developer's own replay is bound by none of them.
        Assert.True(RunVerifier.Read(bytes, out var local) is not null, local);
    }

    [Fact]
    public void ASessionOfARealSessionsShapePasses()
    {
        // An hour in the window: a step each frame, never the same twice in a row, a few presses a second, the save.
        var random = new Random(3);
        var lines = Forge.Head.ToList();
        const int Frames = 60 * 3600;
        for (var f = 0; f < Frames; f++)
        {
            lines.Add($"{Frame(f)} dt {(1f / 60 + (float)(random.NextDouble() - 0.5) * 0.004f).ToString("R", CultureInfo.InvariantCulture)}");
            if (f % 20 == 0) lines.Add($"{Frame(f)} key {(f % 40 == 0 ? "Left" : "Right")}");
        }
        lines.Insert(Forge.Head.Length, "file Data.json " + Convert.ToBase64String(new byte[8000]));
        lines.Add($"{Frame(Frames)} quit");
        lines.Add($"result frames={Frame(Frames)} gatesPassed=0 runsLost=0 saves=0 save=0000000000000000");
        var bytes = Forge.Seal(lines);
        var file = RunVerifier.Read(new MemoryStream(bytes), RecordingLimits.For(TimeSpan.FromHours(1)), out var why, out _, keepPlay: false);
        Assert.True(file is not null, why);
        Assert.Equal(Frames, file!.Frames);
        Assert.InRange(file.GameSeconds, 3599, 3601);
        Assert.True(bytes.Length < RecordingLimits.For(TimeSpan.FromHours(1)).MaxBytes);
    }

    [Fact]
    public void ThePersonsLongestWindowSessionTheGameSendsFitsWhatTheServerTakes()
    {
        // A person's session as the window records it, on a ticket: a time step every frame (the measured clock), the
        // presses of a human-like player, the ticket's and the start's lines, the save at the start.
        using var folder = new TempFolder();
        var ticket = new SessionTickets(new byte[32]).Issue("player", 1, 1_000_000);
        const double Seconds = 120;
        var recording = Recordings.PersonRun(folder.At("data"), ticket, ticket.IssuedMs, Seconds);
        var file = RunVerifier.Read(new MemoryStream(recording), RecordingLimits.For(TimeSpan.FromSeconds(Seconds)), out var why, out _);
        Assert.True(file is not null, why);
        Assert.Equal(ticket.Text, file!.Ticket);
        Assert.True(file.Frames / file.GameSeconds < RecordingLimits.FramesPerSecond, $"{file.Frames / file.GameSeconds:0.0} frames a second");
        Assert.True(file.Input.Entries.Count / file.GameSeconds < RecordingLimits.EventsPerSecond, $"{file.Input.Entries.Count / file.GameSeconds:0.0} events a second");

        // Hours into a session a frame's number has six digits where these have four at most: what a second of play
        // costs then is under what the limits take a second.
        var lines = Encoding.UTF8.GetString(recording).Count(c => c == '\n');
        var perSecond = (recording.Length + 2.0 * lines) / file.GameSeconds;
        Assert.True(perSecond < RecordingLimits.BytesPerSecond, $"{perSecond:0} bytes a second of play");
        // The game lets a session go after SessionRecording.MostHours: the longest it sends fits the server's limits
        // of its default hours unpacked, and the body's limit packed as the game packs it.
        var longest = SessionRecording.MostHours * 3600;
        Assert.True(SessionRecording.MostHours < new ServerOptions().MaxGameTime.TotalHours);
        Assert.True(perSecond * longest < RecordingLimits.For(new ServerOptions().MaxGameTime).MaxBytes, $"{perSecond * longest / (1 << 20):0.0} MB unpacked");
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true)) gzip.Write(recording);
        var packedPerSecond = packed.Length / file.GameSeconds;
        Assert.True(packedPerSecond * longest < RecordingBody.MaxBody, $"{packedPerSecond * longest / (1 << 20):0.00} MB packed");
    }

    /// <summary>A stream that counts what is read from it.</summary>
    private sealed class Counting(Stream inner) : Stream
    {
        public long Taken { get; private set; }
        public override int Read(byte[] buffer, int offset, int count)
        {
            var n = inner.Read(buffer, offset, count);
            Taken += n;
            return n;
        }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => Taken; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>A small gzip body of a recording that unpacks to about 60 MB: of short lines, or of one long line.</summary>
    public static byte[] Bomb(bool oneLine)
    {
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal))
        {
            gzip.Write(Encoding.UTF8.GetBytes(ReplayFormat.Header + "\narg --scene\narg 1\n0 dt 0.016666668\n"));
            var chunk = Encoding.UTF8.GetBytes(oneLine ? new string('x', 1 << 16) : string.Concat(Enumerable.Repeat("# padding padding padding\n", 2600)));
            for (long written = 0; written < 60L << 20; written += chunk.Length) gzip.Write(chunk);
        }
        return packed.ToArray();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABodyThatUnpacksLargeIsRefusedHavingUnpackedLittleMoreThanTheLimit(bool oneLine)
    {
        var body = Bomb(oneLine);
        Assert.True(body.Length < 1 << 20, $"the bomb is {body.Length} bytes");
        using var unpacking = new Counting(new GZipStream(new MemoryStream(body), CompressionMode.Decompress));
        Assert.Null(RunVerifier.Read(unpacking, Limits, out var why, out var overLimit, keepPlay: false));
        Assert.True(overLimit, why);
        Assert.Contains(oneLine ? "has a line longer than" : "is larger than", why);
        var bound = oneLine ? 4 * Limits.MaxFileLineBytes : Limits.MaxBytes + (1 << 20);
        Assert.True(unpacking.Taken <= bound, $"read {unpacking.Taken} bytes unpacked, the bound is {bound}");
    }
}
