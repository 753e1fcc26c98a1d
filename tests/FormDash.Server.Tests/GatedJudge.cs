using System.Collections.Concurrent;
using FormDash.Headless;

namespace FormDash.Server.Tests;

/// <summary>A verifier's judgement held by the test: each claimed run waits until the test gives its verdict (or
/// fails it), so the order of claims, leases and verdicts can be watched step by step. A stopping server cancels the
/// waits, as it cancels a replay.</summary>
public sealed class GatedJudge
{
    public sealed record Call(RunClaim Run, TaskCompletionSource<VerifyOutcome> Verdict)
    {
        /// <summary>The run stands with <paramref name="score"/>, from a fresh start (so it continues its player's chain).</summary>
        public void Stand(long score = 0) => Verdict.TrySetResult(new VerifyOutcome(true, null, [score], false, 1, TimeSpan.Zero)
        {
            Score = score, StartFresh = true, StartFingerprint = "fresh", EndFingerprint = "end",
        });
        public void Reject(string reason = "rejected by the test") => Verdict.TrySetResult(VerifyOutcome.Rejected(reason));
        public void Fail(Exception e) => Verdict.TrySetException(e);
    }

    private readonly ConcurrentQueue<Call> _calls = new();
    private readonly SemaphoreSlim _arrived = new(0);
    private readonly List<Call> _all = new();

    /// <summary>What to do with each call at once instead of waiting (null: wait for the test).</summary>
    public Action<Call>? Auto { get; set; }

    public RunJudge Judge => (run, _, stop) =>
    {
        var call = new Call(run, new TaskCompletionSource<VerifyOutcome>(TaskCreationOptions.RunContinuationsAsynchronously));
        lock (_all) _all.Add(call);
        Auto?.Invoke(call);
        _calls.Enqueue(call);
        _arrived.Release();
        return call.Verdict.Task.WaitAsync(stop).GetAwaiter().GetResult();
    };

    /// <summary>Every call so far.</summary>
    public List<Call> All
    {
        get { lock (_all) return _all.ToList(); }
    }

    /// <summary>The calls still waiting for their verdict.</summary>
    public List<Call> Waiting => All.Where(c => !c.Verdict.Task.IsCompleted).ToList();

    /// <summary>The next call (in the order they came); fails after <paramref name="seconds"/>.</summary>
    public async Task<Call> NextAsync(double seconds = 30)
    {
        Assert.True(await _arrived.WaitAsync(TimeSpan.FromSeconds(seconds)), "no run was claimed");
        Assert.True(_calls.TryDequeue(out var call));
        return call!;
    }

    /// <summary>Whether another call comes within <paramref name="seconds"/>.</summary>
    public async Task<bool> AnotherWithinAsync(double seconds)
    {
        if (!await _arrived.WaitAsync(TimeSpan.FromSeconds(seconds))) return false;
        _arrived.Release();
        return true;
    }
}
