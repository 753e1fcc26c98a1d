namespace FormDash.Headless;

/// <summary>What a recording read from outside may hold, checked line by line while it is read, so that a small
/// request cannot make the reader hold or play much more than a real session: its size, lines, input events, data
/// files and frames, and the least time step of a frame. A real session in the window writes a time step a frame
/// (about 25 bytes) and a few events a second: three hours come to about 13 MB, packed to under 4 MB.
/// <see cref="None"/> bounds nothing (a developer's own replays).</summary>
public sealed record RecordingLimits
{
    /// <summary>The least time step of a frame the game takes: the window never steps less (it runs at 60 frames a
    /// second and catches up one short frame at a time), and a shorter step only makes a replay cost more frames for
    /// the same play.</summary>
    public const float LeastStep = 1f / 240;

    /// <summary>The game's frame rate, with room for the short frames after a stall.</summary>
    public const double FramesPerSecond = 75;

    /// <summary>Bytes a second of play may take, with room for input: a frame's step line is about 25 bytes.</summary>
    public const long BytesPerSecond = 1536;

    /// <summary>Input events a second of play may hold on average over the longest session.</summary>
    public const long EventsPerSecond = 20;

    /// <summary>The most bytes the recording holds, unpacked.</summary>
    public long MaxBytes { get; init; } = long.MaxValue;

    /// <summary>The most lines.</summary>
    public long MaxLines { get; init; } = long.MaxValue;

    /// <summary>The most bytes of one line other than a data file's.</summary>
    public int MaxLineBytes { get; init; } = int.MaxValue;

    /// <summary>The most input events.</summary>
    public long MaxEvents { get; init; } = long.MaxValue;

    /// <summary>The most data files.</summary>
    public int MaxFiles { get; init; } = int.MaxValue;

    /// <summary>The most bytes of one data file (as the file holds them, before Base64).</summary>
    public int MaxFileBytes { get; init; } = int.MaxValue;

    /// <summary>The most frames.</summary>
    public long MaxFrames { get; init; } = long.MaxValue;

    /// <summary>The least time step of a frame.</summary>
    public float MinStep { get; init; }

    /// <summary>No bounds: any well-formed recording is read.</summary>
    public static RecordingLimits None { get; } = new();

    /// <summary>The bounds of a recording that holds at most <paramref name="maxGameTime"/> of play.</summary>
    public static RecordingLimits For(TimeSpan maxGameTime)
    {
        var seconds = Math.Max(1, maxGameTime.TotalSeconds);
        const int FileBytes = 256 << 10;
        const int Files = 32;
        var frames = (long)Math.Ceiling(seconds * FramesPerSecond);
        var events = (long)Math.Ceiling(seconds * EventsPerSecond) + 1000;
        return new RecordingLimits
        {
            // The data files (a save is a few KB) and a few lines of options besides the frames' play.
            MaxBytes = (1L << 20) + (long)Math.Ceiling(seconds * BytesPerSecond),
            MaxLines = frames + events + Files + 256,
            MaxLineBytes = 1024,
            MaxEvents = events,
            MaxFiles = Files,
            MaxFileBytes = FileBytes,
            MaxFrames = frames,
            MinStep = LeastStep,
        };
    }

    /// <summary>The most bytes of a data file's line: its name and its bytes in Base64.</summary>
    internal long MaxFileLineBytes => MaxFileBytes == int.MaxValue ? long.MaxValue : 5L + 256 + 1 + ((long)MaxFileBytes + 2) / 3 * 4;
}
