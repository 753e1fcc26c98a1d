namespace FormDash.Server;

/// <summary>Keeps the store's recordings bounded: at start and then every <see cref="Every"/>, the recordings of runs
/// rejected longer ago than the options keep them go, and so do a player's past their kept number (the best run's
/// stays, the proof of what the board shows). The runs and their verdicts stay.</summary>
public sealed class RecordingKeeper : BackgroundService
{
    public static readonly TimeSpan Every = TimeSpan.FromMinutes(10);

    private readonly BoardStore _store;
    private readonly ServerOptions _options;
    private readonly ILogger<RecordingKeeper> _log;

    public RecordingKeeper(BoardStore store, ServerOptions options, ILogger<RecordingKeeper> log)
    {
        _store = store;
        _options = options;
        _log = log;
    }

    /// <summary>One sweep: answers how many recordings went.</summary>
    public async Task<int> SweepAsync(CancellationToken cancel = default)
    {
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - (long)_options.KeepRejected.TotalMilliseconds;
        var dropped = await _store.DropRecordingsAsync(before, _options.KeptRecordings, cancel);
        if (dropped > 0) _log.LogInformation("{Count} recordings no longer needed were let go", dropped);
        return dropped;
    }

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            try { await SweepAsync(stop); }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { return; }
            catch (Exception e) { _log.LogWarning("The recordings were not swept: {Message}", e.Message); }
            try { await Task.Delay(Every, stop); }
            catch (OperationCanceledException) { return; }
        }
    }
}
