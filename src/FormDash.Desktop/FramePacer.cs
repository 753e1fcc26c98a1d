using System.Diagnostics;

namespace FormDash.Desktop;

/// <summary>Paces the window's frames and keeps reading input while it waits: after a frame is shown it polls the
/// window's events every millisecond until the next frame is due, so a press and a release that come
/// within one frame are read at different polls (the window library only keeps the button's state per poll, and
/// would merge them into nothing). Where showing a frame waits for the display itself, the next frame is already
/// due and the pacer polls no more than the window did. A resting frame (the window minimised or without the
/// focus) comes at most <see cref="RestRate"/> times a second, with longer sleeps between its polls, until the window
/// is back: then the wait ends at once and the frames go at full rate again.</summary>
public sealed class FramePacer
{
    /// <summary>The longest sleep between two polls.</summary>
    public const double Slice = 0.001;

    /// <summary>Frames a second while resting.</summary>
    public const double RestRate = 10;

    /// <summary>The longest sleep between two polls while resting: how soon the return of the window is seen.</summary>
    public const double RestSlice = 0.01;

    private readonly Func<double> _clock;
    private readonly Action<double> _sleep;
    private double _frameStart = double.NaN;
    private double _due;
    private bool _resting;

    /// <param name="interval">Seconds between the starts of two frames (1/60 at 60 frames per second).</param>
    public FramePacer(double interval, Func<double>? clock = null, Action<double>? sleep = null)
    {
        Interval = interval;
        _clock = clock ?? (() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
        _sleep = sleep ?? (s => Thread.Sleep(TimeSpan.FromSeconds(s)));
    }

    public double Interval { get; }

    /// <summary>Seconds between the starts of the last two frames (the interval before the second frame).</summary>
    public double LastFrameTime { get; private set; }

    /// <summary>Called as a frame starts; <paramref name="resting"/> when the window is minimised or has lost the
    /// focus.</summary>
    public void FrameStarted(bool resting = false)
    {
        var now = _clock();
        var firstFrame = double.IsNaN(_frameStart);
        LastFrameTime = firstFrame ? Interval : now - _frameStart;
        _frameStart = now;
        _resting = resting;
        var interval = resting ? 1 / RestRate : Interval;
        // The next frame keeps the cadence; a late frame makes it come at once, never several to catch up.
        _due = firstFrame ? now + interval : Math.Clamp(_due + interval, now, now + interval);
    }

    /// <summary>After a frame is shown (which polled the window once): reads that poll, then until the next frame
    /// is due sleeps a slice, polls and reads again. A resting frame's wait ends at the first read after which
    /// <paramref name="resting"/> no longer holds. Answers the number of reads.</summary>
    public int WaitForNextFrame(Action poll, Action read, Func<bool>? resting = null)
    {
        read();
        var reads = 1;
        for (var now = _clock(); now < _due; now = _clock())
        {
            _sleep(Math.Min(_resting ? RestSlice : Slice, _due - now));
            poll();
            read();
            reads++;
            if (_resting && resting is not null && !resting())
            {
                _due = _clock();
                break;
            }
        }
        return reads;
    }
}
