using System.Diagnostics;
using System.Text.Json;
using FormDash.Engine;

namespace FormDash.Headless;

/// <summary>The figures of one run: frame times of the host's own work, bytes allocated per frame after the first
/// second of game time, and the game's counters; written as one JSON object at the end.</summary>
public sealed class RunStats
{
    private const float WarmUpSeconds = 1f;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private long _allocAtWarm = -1;
    private long _framesAtWarm;
    private long _allocStart = GC.GetAllocatedBytesForCurrentThread();
    private long _loopStart = -1;

    /// <summary>Metrics of the window host, which collects the young garbage after each switch of scenes: the scenes
    /// left behind that it checked, and those still reachable after the collection (a fault: something holds them).</summary>
    public const string ScenesLeftChecked = "scenesLeftChecked", ScenesLeftHeld = "scenesLeftHeld";

    public DurationHistogram FrameMs { get; } = new();

    /// <summary>The frames' own work after the first second of game time, when the first screen is up: the frames a
    /// player meets once the menu is shown.</summary>
    public DurationHistogram SettledFrameMs { get; } = new();

    /// <summary>The parts of a drawn frame's work: the engine's update, the world's draw calls, the canvas's draw
    /// calls and the flush of raylib's batch to OpenGL.</summary>
    public DurationHistogram UpdateMs { get; } = new();
    public DurationHistogram WorldMs { get; } = new();
    public DurationHistogram UiMs { get; } = new();
    public DurationHistogram FlushMs { get; } = new();

    /// <summary>The sound's share of a drawn frame: the cues played and the music's stream fed (part of the update).</summary>
    public DurationHistogram AudioMs { get; } = new();

    private long _drawnFrames, _shapesDrawn, _glyphsDrawn;
    private (double Update, double World, double Ui, double Flush) _lastParts, _slowestParts;
    private double _slowestMs = -1, _slowestAt;

    /// <summary>Records the parts of one drawn frame and what it drew.</summary>
    public void RecordParts(double updateMs, double worldMs, double uiMs, double flushMs, int shapes, int glyphs)
    {
        _lastParts = (updateMs, worldMs, uiMs, flushMs);
        UpdateMs.Record(updateMs);
        WorldMs.Record(worldMs);
        UiMs.Record(uiMs);
        FlushMs.Record(flushMs);
        _drawnFrames++;
        _shapesDrawn += shapes;
        _glyphsDrawn += glyphs;
    }

    public long Frames { get; private set; }

    public double WallSeconds => _wall.Elapsed.TotalSeconds;

    /// <summary>Wall seconds since the first frame began (the window's opening and loading excluded).</summary>
    public double LoopSeconds => _loopStart < 0 ? 0 : Stopwatch.GetElapsedTime(_loopStart).TotalSeconds;

    /// <summary>Marks the start of the first frame; frames per second count from here.</summary>
    public void BeginLoop()
    {
        if (_loopStart < 0) _loopStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Seconds from the process's start to the end of the first frame (in a window: the first frame shown),
    /// or -1 before it.</summary>
    public double StartSeconds { get; private set; } = -1;

    /// <summary>Called after each frame with its own work in milliseconds and the game clock.</summary>
    public void EndFrame(double workMs, float gameSeconds)
    {
        if (Frames == 0) StartSeconds = SinceProcessStart();
        Frames++;
        FrameMs.Record(workMs);
        if (gameSeconds > WarmUpSeconds)
        {
            SettledFrameMs.Record(workMs);
            if (workMs > _slowestMs)
            {
                _slowestMs = workMs;
                _slowestAt = gameSeconds;
                _slowestParts = _lastParts;
            }
        }
        if (_allocAtWarm < 0 && gameSeconds >= WarmUpSeconds)
        {
            _allocAtWarm = GC.GetAllocatedBytesForCurrentThread();
            _framesAtWarm = Frames;
        }
    }

    private static double SinceProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalSeconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }

    /// <summary>Average bytes allocated per frame after the first second (over the whole run when it was shorter).</summary>
    public double AllocatedBytesPerFrame()
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        if (_allocAtWarm >= 0 && Frames > _framesAtWarm)
            return (double)(now - _allocAtWarm) / (Frames - _framesAtWarm);
        return Frames > 0 ? (double)(now - _allocStart) / Frames : 0;
    }

    /// <summary>Writes the summary as JSON to <paramref name="path"/> (its folder is made when missing).</summary>
    public void Write(string path, Runtime runtime, bool headless)
    {
        var wall = WallSeconds;
        var loop = LoopSeconds;
        var allocated = AllocatedBytesPerFrame();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var stream = File.Create(full);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteString("version", AppVersion.Text);
        json.WriteNumber("frames", Frames);
        json.WriteNumber("framesDrawn", runtime.Time.RenderedFrameCount);
        json.WriteNumber("gameSeconds", Math.Round(runtime.Time.SinceLaunch, 3));
        json.WriteNumber("wallSeconds", Math.Round(wall, 3));
        json.WriteNumber("startSeconds", Math.Round(StartSeconds, 3));
        json.WriteNumber("gatesPassed", runtime.Metrics.Count("gatesPassed"));
        json.WriteNumber("runsLost", runtime.Metrics.Count("runsLost"));
        // The points of the best run of the day this launch ended, or null when none ended.
        if (FormDash.Game.DailyPlay.Of(runtime).BestThisLaunch is long daily) json.WriteNumber("dailyScore", daily);
        else json.WriteNull("dailyScore");
        json.WriteStartObject("frameMs");
        json.WriteNumber("p50", Math.Round(FrameMs.Percentile(50), 3));
        json.WriteNumber("p95", Math.Round(FrameMs.Percentile(95), 3));
        json.WriteNumber("p99", Math.Round(FrameMs.Percentile(99), 3));
        json.WriteNumber("max", Math.Round(FrameMs.Max, 3));
        json.WriteEndObject();
        json.WriteStartObject("frameMsAfterFirstSecond");
        json.WriteNumber("p99", Math.Round(SettledFrameMs.Percentile(99), 3));
        json.WriteNumber("max", Math.Round(SettledFrameMs.Max, 3));
        if (_slowestMs >= 0)
        {
            // Where the slowest of these frames spent its time, and when.
            json.WriteNumber("maxAtGameSeconds", Math.Round(_slowestAt, 2));
            if (_drawnFrames > 0)
            {
                json.WriteNumber("maxUpdateMs", Math.Round(_slowestParts.Update, 3));
                json.WriteNumber("maxWorldMs", Math.Round(_slowestParts.World, 3));
                json.WriteNumber("maxUiMs", Math.Round(_slowestParts.Ui, 3));
                json.WriteNumber("maxFlushMs", Math.Round(_slowestParts.Flush, 3));
            }
        }
        json.WriteEndObject();
        json.WriteNumber("fps", headless || loop <= 0 ? 0 : Math.Round(runtime.Time.RenderedFrameCount / loop, 1));
        json.WriteNumber("allocatedBytesPerFrame", Math.Round(allocated, 1));
        json.WriteNumber("saves", runtime.Metrics.Count("saves"));
        var saveMs = runtime.Metrics.Samples("saveMs");
        json.WriteStartObject("saveMs");
        json.WriteNumber("p50", Math.Round(Percentile(saveMs, 50), 4));
        json.WriteNumber("p99", Math.Round(Percentile(saveMs, 99), 4));
        json.WriteEndObject();
        json.WriteNumber("exceptions", runtime.Log.ExceptionCount);
        // The collector's work over the whole process: collections of each generation, and (in a window, which
        // collects after each switch) the scenes left behind that were checked and that something still held.
        json.WriteStartObject("collections");
        for (var gen = 0; gen <= GC.MaxGeneration; gen++) json.WriteNumber("gen" + gen, GC.CollectionCount(gen));
        json.WriteNumber("pauseMs", Math.Round(GC.GetTotalPauseDuration().TotalMilliseconds, 1));
        json.WriteEndObject();
        json.WriteNumber(ScenesLeftChecked, runtime.Metrics.Count(ScenesLeftChecked));
        json.WriteNumber(ScenesLeftHeld, runtime.Metrics.Count(ScenesLeftHeld));
        if (_drawnFrames > 0)
        {
            json.WriteStartObject("frameParts");
            Part(json, "updateMs", UpdateMs);
            Part(json, "worldMs", WorldMs);
            Part(json, "uiMs", UiMs);
            Part(json, "flushMs", FlushMs);
            Part(json, "audioMs", AudioMs);
            json.WriteNumber("shapesPerFrame", Math.Round((double)_shapesDrawn / _drawnFrames, 1));
            json.WriteNumber("glyphsPerFrame", Math.Round((double)_glyphsDrawn / _drawnFrames, 1));
            json.WriteEndObject();
        }
        json.WriteEndObject();
    }

    private static void Part(Utf8JsonWriter json, string name, DurationHistogram histogram)
    {
        json.WriteStartObject(name);
        json.WriteNumber("p50", Math.Round(histogram.Percentile(50), 3));
        json.WriteNumber("p95", Math.Round(histogram.Percentile(95), 3));
        json.WriteEndObject();
    }

    /// <summary>The nearest-rank percentile of a list of samples; 0 for none.</summary>
    public static double Percentile(IReadOnlyList<double> samples, double percent)
    {
        if (samples.Count == 0) return 0;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(Math.Clamp(percent, 0, 100) / 100 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
