using System.Data.Common;
using System.Diagnostics;
using System.Text.RegularExpressions;
using FormDash.Headless;

namespace FormDash.Server;

/// <summary>How a claimed run is judged: by default its recording replayed (<see cref="VerificationWorker.Replay"/>).</summary>
public delegate VerifyOutcome RunJudge(RunClaim run, string workRoot, CancellationToken stop);

/// <summary>Verifies submitted runs: as many verifiers as the options say, each on a thread of its own and each its
/// own owner of the leases it takes, claim the oldest pending run from the store (of a player none of whose runs is
/// being verified, so one player's runs cannot hold every verifier, and none older than it waits, so a player's
/// sessions are judged against their chain in the order they were sent) for a lease, replay it and give the verdict. A
/// verifier that is stopped mid-replay lets its run go; a server that is killed leaves its lease to run out, and
/// another verifier takes the run then. Only the holder of a lease can give a verdict, so a run is judged once. A
/// verification that fails, whatever the failure (out of memory included), ends that verification and counts an
/// attempt, unless the failure was the server's own disk or store (then the run goes back uncounted); a run claimed
/// <see cref="MaxAttempts"/> times without a verdict is rejected, so one that brings the server down is not taken
/// again after every restart.</summary>
public sealed partial class VerificationWorker : IHostedService
{
    /// <summary>Claims of a run that may end without a verdict before the run is rejected with a reason.</summary>
    public const int MaxAttempts = 3;

    /// <summary>The reason a run gets once its attempts are used up.</summary>
    public const string ExhaustedReason = "the server failed to verify the run 3 times";

    /// <summary>How long an idle verifier waits before it looks at the queue again (a submission wakes it at once).</summary>
    public static readonly TimeSpan IdleWait = TimeSpan.FromMilliseconds(250);

    /// <summary>How often runs whose attempts are used up are looked for.</summary>
    private static readonly TimeSpan ExhaustedEvery = TimeSpan.FromSeconds(5);

    private const string WorkPrefix = "formdash-board-";

    [GeneratedRegex(@"^formdash-board-(?<pid>[0-9]{1,10})-[0-9a-f]{8}$", RegexOptions.CultureInvariant)]
    private static partial Regex WorkFolderName();

    private readonly BoardStore _store;
    private readonly BoardCache _board;
    private readonly ServerOptions _options;
    private readonly ILogger<VerificationWorker> _log;
    private readonly RunJudge _judge;
    private readonly string _workRoot;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly List<Thread> _threads = new();
    private long _verdicts, _claims, _failures;
    private long _exhaustedAt;

    private readonly BoardMetrics? _metrics;
    private readonly DailyBoards _days;

    public VerificationWorker(BoardStore store, BoardCache board, DailyBoards days, ServerOptions options, SessionTickets tickets, ILogger<VerificationWorker> log,
        RunJudge? judge = null, BoardMetrics? metrics = null)
    {
        _store = store;
        _days = days;
        _board = board;
        _options = options;
        _log = log;
        _metrics = metrics;
        var limits = RunReplay.Limits(options);
        _judge = judge ?? ((run, root, stop) => RunReplay.Play(run, limits, tickets, root, stop));
        var id = Tokens.NewId()[..8];
        // A folder of this server's own: servers in one process (tests, a host of several boards) must not share it,
        // since stopping removes it with whatever replays are still playing in it.
        _workRoot = Path.Combine(Path.GetTempPath(), $"{WorkPrefix}{Environment.ProcessId}-{id}");
        Owner = $"{Environment.MachineName}/{Environment.ProcessId}/{id}";
    }

    /// <summary>Who this server is to the store's leases; verifier N holds its leases as "OWNER/N".</summary>
    public string Owner { get; }

    /// <summary>The folder the verifications play in.</summary>
    public string WorkRoot => _workRoot;

    /// <summary>Verdicts given by this server.</summary>
    public long Verdicts => Interlocked.Read(ref _verdicts);

    /// <summary>Looks at the queue (claims tried) by this server's verifiers.</summary>
    public long Claims => Interlocked.Read(ref _claims);

    /// <summary>Verifications that failed (their run released with an attempt counted, or rejected at the last).</summary>
    public long Failures => Interlocked.Read(ref _failures);

    /// <summary>Replays a claimed run's recording, unpacked as it is read: its claimed score, or else its best run,
    /// counts (of a session sent as a run of the day, its run of that day).</summary>
    public static VerifyOutcome Replay(RunClaim run, VerifyLimits limits, string workRoot, CancellationToken stop)
    {
        try
        {
            using var recording = RecordingBody.Open(run.Recording, run.Packed);
            return RunVerifier.Verify(recording, run.Claimed ? run.Score : -1, limits, workRoot, stop, run.Daily);
        }
        catch (InvalidDataException)
        {
            return VerifyOutcome.Rejected(RecordingBody.NotGzip);
        }
    }

    /// <summary>A run was submitted: an idle verifier looks at once.</summary>
    public void Poke()
    {
        if (_wake.CurrentCount < _options.Verifiers) _wake.Release();
    }

    public Task StartAsync(CancellationToken cancellationToken)
    {
        SweepLeftovers();
        Directory.CreateDirectory(_workRoot);
        for (var i = 0; i < _options.Verifiers; i++)
        {
            var owner = $"{Owner}/{i + 1}";
            var thread = new Thread(() => Loop(owner)) { IsBackground = true, Name = $"verifier {i + 1}" };
            _threads.Add(thread);
            thread.Start();
        }
        _log.LogInformation("{Count} verifiers started as {Owner}", _options.Verifiers, Owner);
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        _stop.Cancel();
        _wake.Release(_threads.Count);
        foreach (var thread in _threads) thread.Join(TimeSpan.FromSeconds(10));
        WorkFolders.Remove(_workRoot, Path.GetTempPath(), WorkFolderName());
        return Task.CompletedTask;
    }

    /// <summary>Removes the work folders servers that are gone left behind (a server that was killed has no time to):
    /// only folders of this kind's name directly in the temporary folder, of a process that no longer runs.</summary>
    private void SweepLeftovers()
    {
        var temp = Path.GetTempPath();
        string[] folders;
        try { folders = Directory.GetDirectories(temp, WorkPrefix + "*"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var folder in folders)
        {
            var match = WorkFolderName().Match(Path.GetFileName(folder));
            if (!match.Success || !int.TryParse(match.Groups["pid"].Value, out var pid) || IsRunning(pid)) continue;
            if (WorkFolders.Remove(folder, temp, WorkFolderName())) _log.LogInformation("Removed the work folder {Folder} a stopped server left", folder);
        }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private void Loop(string owner)
    {
        var stop = _stop.Token;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                RejectExhausted(stop);
                Interlocked.Increment(ref _claims);
                var run = _store.ClaimAsync(owner, _options.LeaseTime, MaxAttempts, stop).GetAwaiter().GetResult();
                if (run is null) Wait(IdleWait, stop);
                else Judge(run, owner, stop);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                break;
            }
            catch (Exception e)
            {
                // Whatever failed (the store away, a bug), the verifier goes on after a pause.
                if (e is DbException) _log.LogWarning("The store did not answer verifier {Owner}: {Message}", owner, e.Message);
                else _log.LogError(e, "Verifier {Owner} failed", owner);
                Wait(TimeSpan.FromSeconds(1), stop);
            }
        }
    }

    /// <summary>Rejects the runs whose attempts are used up, every few seconds (one verifier at a time does it).</summary>
    private void RejectExhausted(CancellationToken stop)
    {
        var now = Stopwatch.GetTimestamp();
        var last = Interlocked.Read(ref _exhaustedAt);
        if (last != 0 && Stopwatch.GetElapsedTime(last, now) < ExhaustedEvery) return;
        if (Interlocked.CompareExchange(ref _exhaustedAt, now, last) != last) return;
        var rejected = _store.RejectExhaustedAsync(MaxAttempts, ExhaustedReason, stop).GetAwaiter().GetResult();
        if (rejected > 0) _log.LogWarning("{Count} runs rejected: {Reason}", rejected, ExhaustedReason);
    }

    private void Judge(RunClaim run, string owner, CancellationToken stop)
    {
        VerifyOutcome outcome;
        DateOnly? daily = null;
        try
        {
            // A session sent as a run of the day counts on that day's board only as such a run.
            if (_store.RunDailyAsync(run.Id, stop).GetAwaiter().GetResult() is { } dayText && FormDash.Game.DailySeed.TryParse(dayText, out var day))
            {
                daily = day;
                run = run with { Daily = day };
            }
            outcome = _judge(run, _workRoot, stop);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            // Stopping: the run goes back to the queue for whichever verifier comes next, its attempt not counted.
            Release(run, owner, countAttempt: false);
            return;
        }
        catch (Exception e) when (StoreOutage.Reason(e) is { } outage)
        {
            // The server's own disk or store failed, not the run: it goes back uncounted, after a pause.
            _log.LogWarning("Verifying run {Run} stopped: {Reason} ({Message})", run.Id, outage, e.Message);
            Release(run, owner, countAttempt: false);
            Wait(TimeSpan.FromSeconds(1), stop);
            return;
        }
        catch (Exception e)
        {
            // Anything, out of memory included: this verification ends, the server goes on.
            Interlocked.Increment(ref _failures);
            if (e is OutOfMemoryException or InsufficientExecutionStackException)
                _log.LogError("Verifying run {Run} failed (attempt {Attempt}): {Kind}", run.Id, run.Attempts, e.GetType().Name);
            else
                _log.LogError(e, "Verifying run {Run} failed (attempt {Attempt})", run.Id, run.Attempts);
            if (run.Attempts < MaxAttempts)
            {
                Release(run, owner, countAttempt: true);
                return;
            }
            outcome = VerifyOutcome.Rejected(ExhaustedReason);
        }
        // A run that stands may raise its player's best: the board's readers go to the store until it is written.
        if (outcome.Verified) _board.Writing();
        if (outcome.Verified && daily is { } d) _days.Writing(d);
        try
        {
            string? given;
            try
            {
                given = _store.CompleteAsync(run, owner, RunReplay.Verdict(outcome, daily), Now(), CancellationToken.None).GetAwaiter().GetResult();
            }
            finally
            {
                if (outcome.Verified) _board.Written();
                if (outcome.Verified && daily is { } d2) _days.Written(d2);
            }
            if (given is null)
            {
                _log.LogWarning("Run {Run}: the lease of {Owner} ran out before the verdict; the verifier that holds it now gives it", run.Id, owner);
                return;
            }
            Interlocked.Increment(ref _verdicts);
            _metrics?.Verdict(given, outcome.WallTime);
            if (given == RunStates.Verified)
                _log.LogInformation("Run {Run} verified by {Owner}: {Score} in {Seconds:0.000} s ({Watched})", run.Id, owner, outcome.Score, outcome.WallTime.TotalSeconds, outcome.Watched);
            else if (given is RunStates.Held or RunStates.Unchained)
                _log.LogInformation("Run {Run} {State} by {Owner}: {Reason} ({Watched})", run.Id, given, owner, given == RunStates.Held ? outcome.Doubts : RunStates.UnchainedReason, outcome.Watched);
            else
                _log.LogInformation("Run {Run} rejected by {Owner}: {Reason}", run.Id, owner, outcome.Reason);
        }
        catch (Exception e) when (e is DbException or TimeoutException or InvalidOperationException)
        {
            // The lease runs out and the run is verified again; nothing of it was written.
            _log.LogWarning("The store did not take the verdict on run {Run}: {Message}", run.Id, e.Message);
        }
    }

    private void Release(RunClaim run, string owner, bool countAttempt)
    {
        try { _store.ReleaseAsync(run.Id, owner, countAttempt, CancellationToken.None).GetAwaiter().GetResult(); }
        catch (Exception e) when (e is DbException or TimeoutException or InvalidOperationException)
        {
            _log.LogWarning("The store did not take back run {Run}; its lease runs out instead: {Message}", run.Id, e.Message);
        }
    }

    private void Wait(TimeSpan time, CancellationToken stop)
    {
        try { _wake.Wait(time, stop); }
        catch (OperationCanceledException) { }
    }

    private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
