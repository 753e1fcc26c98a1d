namespace FormDash.Server;

/// <summary>Writes the operator's actions to this server's log as they appear in the store's operator log (an admin
/// command runs in a process of its own, and each server of a board logs them: "Operator alice@host: banned player
/// …"). It starts from the newest line at the server's start; a restore, made while no server ran, is logged by the
/// first server that starts on the restored board.</summary>
public sealed class OperatorLogWatcher(BoardStore store, ILogger<OperatorLogWatcher> log) : BackgroundService
{
    /// <summary>How often the store is looked at.</summary>
    public static readonly TimeSpan Every = TimeSpan.FromSeconds(2);

    /// <summary>How a restore's line begins.</summary>
    public const string RestoredLead = "restored the board";

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        long? seen = null;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                if (seen is null)
                {
                    var last = (await store.OperatorLogAsync(-1, cancel: stop)).SingleOrDefault();
                    if (last is not null && last.Action.StartsWith(RestoredLead, StringComparison.Ordinal)) Write(last);
                    seen = last?.Id ?? 0;
                }
                foreach (var line in await store.OperatorLogAsync(seen.Value, cancel: stop))
                {
                    Write(line);
                    seen = line.Id;
                }
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { break; }
            catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException or InvalidOperationException)
            {
                // The store is away: the lines wait in it.
            }
            try { await Task.Delay(Every, stop); }
            catch (OperationCanceledException) { break; }
        }
    }

    private void Write(OperatorAction line) => log.LogInformation("Operator {Operator}: {Action}", line.Operator, line.Action);
}
