using System.Data.Common;
using FormDash.Headless;

namespace FormDash.Server;

/// <summary>Verifies submitted runs: as many verifiers as the options say, each on a thread of its own, claim the
/// oldest pending run from the store for a lease, replay it and give the verdict. A verifier that is stopped
/// mid-replay lets its run go; a server that is killed leaves its lease to run out, and another verifier takes the
/// run then. Only the holder of a lease can give a verdict, so a run is judged once.</summary>
public sealed class VerificationWorker : IHostedService
{
    /// <summary>Verifiers of runs that made the server itself fail this many times give up on it, with a reason.</summary>
    public const int MaxAttempts = 3;

    private static readonly TimeSpan IdleWait = TimeSpan.FromMilliseconds(250);

    private readonly BoardStore _store;
    private readonly BoardCache _board;
    private readonly ServerOptions _options;
    private readonly ILogger<VerificationWorker> _log;
    private readonly VerifyLimits _limits;
    private readonly string _workRoot;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly List<Thread> _threads = new();

    private readonly SessionTickets _tickets;

    public VerificationWorker(BoardStore store, BoardCache board, ServerOptions options, SessionTickets tickets, ILogger<VerificationWorker> log)
    {
        _store = store;
        _tickets = tickets;
        _board = board;
        _options = options;
        _log = log;
        _limits = new VerifyLimits
        {
            MaxBytes = RecordingBody.MaxUnpacked, MaxGameTime = options.MaxGameTime, MaxWallTime = options.VerifyTime, AllowBots = options.AllowBots,
        };
        var id = Tokens.NewId()[..8];
        // A folder of this server's own: servers in one process (tests, a host of several boards) must not share it,
        // since stopping removes it with whatever replays are still playing in it.
        _workRoot = Path.Combine(Path.GetTempPath(), $"formdash-board-{Environment.ProcessId}-{id}");
        Owner = $"{Environment.MachineName}/{Environment.ProcessId}/{id}";
    }

    /// <summary>Who this server's verifiers are to the store's leases.</summary>
    public string Owner { get; }

    /// <summary>Verdicts given by this server.</summary>
    public long Verdicts => Interlocked.Read(ref _verdicts);

    private long _verdicts;

    /// <summary>A run was submitted: an idle verifier looks at once.</summary>
    public void Poke()
    {
        if (_wake.CurrentCount < _options.Verifiers) _wake.Release();
    }

    public Task StartAsync(CancellationToken cancellationToken)
    {
        Directory.CreateDirectory(_workRoot);
        for (var i = 0; i < _options.Verifiers; i++)
        {
            var thread = new Thread(Loop) { IsBackground = true, Name = $"verifier {i + 1}" };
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
        try { Directory.Delete(_workRoot, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return Task.CompletedTask;
    }

    private void Loop()
    {
        var stop = _stop.Token;
        while (!stop.IsCancellationRequested)
        {
            RunClaim? run;
            try
            {
                var now = Now();
                run = _store.ClaimAsync(Owner, now, now + (long)_options.LeaseTime.TotalMilliseconds, stop).GetAwaiter().GetResult();
            }
            catch (OperationCanceledException) { break; }
            catch (DbException e)
            {
                _log.LogWarning("The store did not answer a claim: {Message}", e.Message);
                Wait(TimeSpan.FromSeconds(1), stop);
                continue;
            }
            if (run is null)
            {
                Wait(IdleWait, stop);
                continue;
            }
            Judge(run, stop);
        }
    }

    private void Judge(RunClaim run, CancellationToken stop)
    {
        VerifyOutcome outcome;
        try
        {
            var recording = RecordingBody.Unpack(run.Recording, run.Packed, out var reason);
            // The ticket is checked again against the player whose run it is: the replay counts only for them.
            var limits = _limits with { Admit = file => _tickets.Problem(file, run.PlayerId) };
            outcome = recording is null ? VerifyOutcome.Rejected(reason) : RunVerifier.Verify(recording, run.Claimed ? run.Score : -1, limits, _workRoot, stop);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            // Stopping: the run goes back to the queue for whichever verifier comes next.
            try { _store.ReleaseAsync(run.Id, Owner, countAttempt: false, CancellationToken.None).GetAwaiter().GetResult(); }
            catch (DbException) { }
            return;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.LogError(e, "Verifying run {Run} failed (attempt {Attempt})", run.Id, run.Attempts);
            if (run.Attempts < MaxAttempts)
            {
                try { _store.ReleaseAsync(run.Id, Owner, countAttempt: true, CancellationToken.None).GetAwaiter().GetResult(); }
                catch (DbException) { }
                return;
            }
            outcome = VerifyOutcome.Rejected($"the server failed to verify the run {MaxAttempts} times");
        }
        // A run that stands may raise its player's best: the board's readers go to the store until it is written.
        if (outcome.Verified) _board.Writing();
        try
        {
            string? given;
            try
            {
                var verdict = outcome.Verified
                    ? new RunVerdict(true, null, outcome.PlayedByBot, outcome.Score, outcome.StartFingerprint, outcome.StartFresh, outcome.EndFingerprint, outcome.Doubts)
                    : RunVerdict.Rejected(outcome.Reason ?? "", outcome.PlayedByBot);
                given = _store.CompleteAsync(run, Owner, verdict, Now(), CancellationToken.None).GetAwaiter().GetResult();
            }
            finally
            {
                if (outcome.Verified) _board.Written();
            }
            if (given is null)
            {
                _log.LogWarning("Run {Run}: the lease ran out before the verdict; the verifier that holds it now gives it", run.Id);
                return;
            }
            Interlocked.Increment(ref _verdicts);
            if (given == RunStates.Verified)
                _log.LogInformation("Run {Run} verified by {Owner}: {Score} in {Seconds:0.000} s ({Watched})", run.Id, Owner, outcome.Score, outcome.WallTime.TotalSeconds, outcome.Watched);
            else if (given is RunStates.Held or RunStates.Unchained)
                _log.LogInformation("Run {Run} {State} by {Owner}: {Reason} ({Watched})", run.Id, given, Owner, given == RunStates.Held ? outcome.Doubts : RunStates.UnchainedReason, outcome.Watched);
            else
                _log.LogInformation("Run {Run} rejected by {Owner}: {Reason}", run.Id, Owner, outcome.Reason);
        }
        catch (DbException e)
        {
            // The lease runs out and the run is verified again; nothing of it was written.
            _log.LogWarning("The store did not take the verdict on run {Run}: {Message}", run.Id, e.Message);
        }
    }

    private void Wait(TimeSpan time, CancellationToken stop)
    {
        try { _wake.Wait(time, stop); }
        catch (OperationCanceledException) { }
    }

    private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
