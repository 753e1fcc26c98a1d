using System.Threading.RateLimiting;

namespace FormDash.Server;

/// <summary>Recordings of verified runs served lately, kept in memory (a verified run's recording never changes), at
/// most <see cref="MostBytes"/> in all: the runs at the top of a board, which everyone watches, are read from the store
/// once. The least recently served goes first. An address may fetch at most
/// <see cref="DailyEndpoints.RecordingsPerSecond"/> a second.</summary>
public sealed class RecordingCache : IDisposable
{
    private readonly PartitionedRateLimiter<string> _fetches = PartitionedRateLimiter.Create<string, string>(key =>
        RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = DailyEndpoints.RecordingsPerSecond, TokensPerPeriod = DailyEndpoints.RecordingsPerSecond,
            ReplenishmentPeriod = TimeSpan.FromSeconds(1), QueueLimit = 0, AutoReplenishment = true,
        }));

    /// <summary>Counts a fetch of a recording against the request's address: false past its limit.</summary>
    public bool TryServe(HttpContext context)
    {
        using var lease = _fetches.AttemptAcquire(WriteGate.AddressOf(context));
        return lease.IsAcquired;
    }

    public void Dispose() => _fetches.Dispose();

    public const long MostBytes = 32L << 20;

    private readonly LinkedList<(string Id, byte[] Bytes, bool Packed)> _order = new();
    private readonly Dictionary<string, LinkedListNode<(string Id, byte[] Bytes, bool Packed)>> _byId = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private long _bytes;

    public (byte[] Bytes, bool Packed)? Get(string id)
    {
        lock (_gate)
        {
            if (!_byId.TryGetValue(id, out var node)) return null;
            _order.Remove(node);
            _order.AddFirst(node);
            return (node.Value.Bytes, node.Value.Packed);
        }
    }

    /// <summary>Drops a run's recording (its run is no longer one to serve).</summary>
    public void Forget(string id)
    {
        lock (_gate)
        {
            if (!_byId.Remove(id, out var node)) return;
            _order.Remove(node);
            _bytes -= node.Value.Bytes.LongLength;
        }
    }

    public void Keep(string id, byte[] bytes, bool packed)
    {
        if (bytes.LongLength > MostBytes / 4) return;
        lock (_gate)
        {
            if (_byId.ContainsKey(id)) return;
            _byId[id] = _order.AddFirst((id, bytes, packed));
            _bytes += bytes.LongLength;
            while (_bytes > MostBytes && _order.Last is { } last)
            {
                _order.RemoveLast();
                _byId.Remove(last.Value.Id);
                _bytes -= last.Value.Bytes.LongLength;
            }
        }
    }
}
