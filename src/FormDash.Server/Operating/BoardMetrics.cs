using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace FormDash.Server;

/// <summary>What one server counts for <c>GET /metrics</c>, and the page in the Prometheus text format: runs sent to
/// it and the verdicts of its verifiers by state, how long verifications took, its requests by route and answer, the
/// requests it refused for a limit, and from the store (at each scrape) the queue and the players; last the process's
/// memory and time. The counts are this process's own since it started, as Prometheus expects of a counter: a
/// board of several servers adds them up (<c>sum by (state) (formdash_runs_total)</c>); the store's figures are the
/// same on every server.</summary>
public sealed class BoardMetrics
{
    /// <summary>The histogram's buckets, in seconds: a short session's replay takes milliseconds, a long one seconds,
    /// the wall-time limit one minute by default.</summary>
    public static readonly double[] VerificationBuckets = [0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10, 30, 60];

    private readonly ConcurrentDictionary<string, long> _runs = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<(string Route, int Code), long> _requests = new();
    private readonly long[] _buckets = new long[VerificationBuckets.Length];
    private readonly Lock _histogram = new();
    private double _verificationSum;
    private long _verifications;
    private long _rateLimited;

    /// <summary>A run was taken for verification (202).</summary>
    public void Submitted() => _runs.AddOrUpdate(RunStates.Pending, 1, (_, n) => n + 1);

    /// <summary>A verifier of this server gave <paramref name="state"/> after a replay of <paramref name="took"/>.</summary>
    public void Verdict(string state, TimeSpan took)
    {
        _runs.AddOrUpdate(state, 1, (_, n) => n + 1);
        var seconds = took.TotalSeconds;
        lock (_histogram)
        {
            for (var i = 0; i < VerificationBuckets.Length; i++)
                if (seconds <= VerificationBuckets[i]) _buckets[i]++;
            _verificationSum += seconds;
            _verifications++;
        }
    }

    /// <summary>A request was answered: <paramref name="route"/> is the endpoint's pattern (never the path itself, so
    /// made-up paths add no series), <paramref name="code"/> its status.</summary>
    public void Answered(string route, int code)
    {
        _requests.AddOrUpdate((route, code), 1, (_, n) => n + 1);
        if (code == StatusCodes.Status429TooManyRequests) Interlocked.Increment(ref _rateLimited);
    }

    /// <summary>The page: this server's counts, then the store's figures (left out, with
    /// <c>formdash_store_up 0</c>, when the store does not answer).</summary>
    public async Task<string> PageAsync(BoardStore store, CancellationToken cancel)
    {
        var page = new StringBuilder(4096);
        Header(page, "formdash_runs_total", "counter", "Runs this server took for verification (state=\"pending\") and its verifiers' verdicts, by state.");
        foreach (var (state, count) in _runs.OrderBy(r => r.Key, StringComparer.Ordinal))
            Line(page, "formdash_runs_total", count, ("state", state));

        Header(page, "formdash_verification_seconds", "histogram", "Wall time of this server's verifications (replays), in seconds.");
        lock (_histogram)
        {
            for (var i = 0; i < VerificationBuckets.Length; i++)
                Line(page, "formdash_verification_seconds_bucket", _buckets[i], ("le", Number(VerificationBuckets[i])));
            Line(page, "formdash_verification_seconds_bucket", _verifications, ("le", "+Inf"));
            page.Append("formdash_verification_seconds_sum ").Append(Number(_verificationSum)).Append('\n');
            Line(page, "formdash_verification_seconds_count", _verifications);
        }

        Header(page, "formdash_http_requests_total", "counter", "Requests this server answered, by route and status code.");
        foreach (var ((route, code), count) in _requests.OrderBy(r => r.Key.Route, StringComparer.Ordinal).ThenBy(r => r.Key.Code))
            Line(page, "formdash_http_requests_total", count, ("route", route), ("code", code.ToString(CultureInfo.InvariantCulture)));

        Header(page, "formdash_rate_limited_total", "counter", "Requests this server refused for a limit (429).");
        Line(page, "formdash_rate_limited_total", Interlocked.Read(ref _rateLimited));

        (long Pending, long Held, long Players)? queue;
        try { queue = await store.QueueAsync(cancel); }
        catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException or InvalidOperationException) { queue = null; }
        Header(page, "formdash_store_up", "gauge", "Whether the store answered this scrape.");
        Line(page, "formdash_store_up", queue is null ? 0 : 1);
        if (queue is { } q)
        {
            Header(page, "formdash_queue_runs", "gauge", "Runs of the whole board waiting: for a verifier (pending) or for an operator's review (held).");
            Line(page, "formdash_queue_runs", q.Pending, ("state", RunStates.Pending));
            Line(page, "formdash_queue_runs", q.Held, ("state", RunStates.Held));
            Header(page, "formdash_players_total", "gauge", "Players registered on the board.");
            Line(page, "formdash_players_total", q.Players);
        }

        using var process = Process.GetCurrentProcess();
        Header(page, "process_resident_memory_bytes", "gauge", "Resident memory of the server's process, in bytes.");
        Line(page, "process_resident_memory_bytes", process.WorkingSet64);
        Header(page, "dotnet_gc_heap_bytes", "gauge", "Bytes of the managed heap in use after the last collection.");
        Line(page, "dotnet_gc_heap_bytes", GC.GetGCMemoryInfo().HeapSizeBytes);
        Header(page, "process_cpu_seconds_total", "counter", "Processor time the server's process used, in seconds.");
        page.Append("process_cpu_seconds_total ").Append(Number(process.TotalProcessorTime.TotalSeconds)).Append('\n');
        Header(page, "process_start_time_seconds", "gauge", "When the server's process started, in Unix seconds.");
        page.Append("process_start_time_seconds ").Append(Number(new DateTimeOffset(process.StartTime.ToUniversalTime()).ToUnixTimeMilliseconds() / 1000.0)).Append('\n');
        return page.ToString();
    }

    private static void Header(StringBuilder page, string name, string type, string help) =>
        page.Append("# HELP ").Append(name).Append(' ').Append(help).Append("\n# TYPE ").Append(name).Append(' ').Append(type).Append('\n');

    private static void Line(StringBuilder page, string name, long value, params (string Name, string Value)[] labels)
    {
        page.Append(name);
        if (labels.Length > 0)
        {
            page.Append('{');
            for (var i = 0; i < labels.Length; i++)
            {
                if (i > 0) page.Append(',');
                page.Append(labels[i].Name).Append("=\"").Append(Escape(labels[i].Value)).Append('"');
            }
            page.Append('}');
        }
        page.Append(' ').Append(value.ToString(CultureInfo.InvariantCulture)).Append('\n');
    }

    /// <summary>A label's value as the text format writes it: backslash, quote and line feed escaped.</summary>
    private static string Escape(string value) => value.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal)
        .Replace("\n", "\\n", StringComparison.Ordinal);

    private static string Number(double value) => value.ToString("R", CultureInfo.InvariantCulture);
}
