using System.Runtime.CompilerServices;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The run of the day as a runtime holds it across its scenes: whether the next game scene plays the run of
/// the day and on which day (a recording's or a session's day pins it; otherwise it is today when the scene starts),
/// the clock that says what day it is (this computer's, corrected by the board's when the board has said it), and the
/// best run of the day this launch played (the host's <c>--stats</c> names it).</summary>
public sealed class DailyPlay
{
    private static readonly ConditionalWeakTable<Runtime, DailyPlay> ByRuntime = new();

    /// <summary>The state of <paramref name="runtime"/>; it lives as long as the runtime, across its sessions.</summary>
    public static DailyPlay Of(Runtime runtime) => ByRuntime.GetValue(runtime, static _ => new DailyPlay());

    /// <summary>The recording of the session that holds this device's best run of the day, kept in the data folder
    /// by the host for the player to watch (never part of a recording itself).</summary>
    public const string BestRecordingFile = "DailyBest.replay";

    /// <summary>This computer's clock (the tests give one of their own).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>How far the board's clock stands ahead of this computer's, in milliseconds, once the board has said
    /// what day it is (0 before, and without a board).</summary>
    public long BoardOffsetMs { get; set; }

    /// <summary>Now, in the clock the board keeps (Unix milliseconds).</summary>
    public long NowMs => Clock.GetUtcNow().ToUnixTimeMilliseconds() + BoardOffsetMs;

    /// <summary>Today's day (UTC) in the board's clock.</summary>
    public DateOnly Today => DailySeed.DayOf(NowMs);

    /// <summary>The next game scene plays the run of the day.</summary>
    public bool Requested { get; private set; }

    /// <summary>The day the requested run plays, when it is fixed already (else today, when the scene starts).</summary>
    public DateOnly? Pinned { get; private set; }

    /// <summary>The launch asked for the run of the day (<c>--daily</c>) and no game scene has played it yet: a first
    /// start, whose game scene hands over to the menu to make the first record, goes on to it from there.</summary>
    public bool LaunchPending { get; private set; }

    /// <summary>Asks the next game scene to play the run of the day: of <paramref name="day"/>, or of the day it
    /// starts; <paramref name="launch"/> for the launch's own request.</summary>
    public void Request(DateOnly? day = null, bool launch = false)
    {
        Requested = true;
        Pinned = day;
        LaunchPending |= launch;
    }

    /// <summary>The session that begins with the requested run fixes its day (the day the session began).</summary>
    public void Pin(DateOnly day)
    {
        if (Requested) Pinned ??= day;
    }

    /// <summary>No run of the day is asked for (the menu's start, an ordinary run).</summary>
    public void Clear()
    {
        Requested = false;
        Pinned = null;
        LaunchPending = false;
    }

    /// <summary>The run of the day the starting game scene plays, or null for an ordinary run.</summary>
    public DailyRun? Take()
    {
        if (!Requested) return null;
        LaunchPending = false;
        return new DailyRun(Pinned ?? Today);
    }

    /// <summary>What makes recorded runs ready to watch, given by the host; null where runs cannot be watched.</summary>
    public IWatchMaker? Watcher { get; set; }

    /// <summary>The best points a run of the day ended with in this launch, or null when none ended.</summary>
    public long? BestThisLaunch { get; private set; }

    /// <summary>A run of the day ended with <paramref name="points"/>.</summary>
    public void Ended(long points)
    {
        if (BestThisLaunch is not long best || points > best) BestThisLaunch = points;
    }
}
