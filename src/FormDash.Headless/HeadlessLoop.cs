using System.Diagnostics;
using FormDash.Engine;

namespace FormDash.Headless;

/// <summary>The loop without a window: fixed frames of 1/60 s, no drawing, no waiting.</summary>
public static class HeadlessLoop
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Runs until the frame or game-time bound of the options, or a signal to end; answers whether the run
    /// completed.</summary>
    public static bool Run(Runtime runtime, HostOptions options, RunStats stats, ILog log, FrameFeed? feed = null, CloseSignals? signals = null)
    {
        feed ??= new FrameFeed();
        if (options.Screenshot is not null)
            log.Warning(HostLogSource.Host, $"Headless: nothing is drawn, so no screenshot is written to '{options.Screenshot}'.");
        var limit = FrameLimit(options, feed.QuitFrame);
        for (long frame = 0; frame < limit; frame++)
        {
            if (signals is { Requested: true })
            {
                log.Write(HostLogSource.Host, $"{signals.Name}: the run ends at frame {frame}.");
                break;
            }
            var start = Stopwatch.GetTimestamp();
            feed.BeforeFrame(runtime);
            runtime.Frame(feed.Step(runtime, FrameTime));
            stats.EndFrame(Stopwatch.GetElapsedTime(start).TotalMilliseconds, runtime.Time.SinceLaunch);
        }
        return true;
    }

    /// <summary>Frames to run: --frames, or the frames that make up the game seconds (whichever ends first).
    /// Counting frames, not adding up the float clock, keeps long runs exact. An input script's quit line is a bound
    /// of its own, and then the default minute does not apply.</summary>
    public static long FrameLimit(HostOptions options, long? quitFrame = null)
    {
        var limit = long.MaxValue;
        if (options.Frames is long frames) limit = frames;
        if (quitFrame is long quit) limit = Math.Min(limit, quit);
        var seconds = quitFrame is null ? options.StopSeconds : options.Seconds;
        if (seconds is not null)
            limit = Math.Min(limit, (long)Math.Ceiling(seconds.Value / FrameTime - 1e-6));
        return limit;
    }
}
