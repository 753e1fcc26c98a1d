using System.Runtime.InteropServices;

namespace FormDash.Headless;

/// <summary>Ctrl+C in a terminal (SIGINT), a request to end (SIGTERM: a log-out, a service manager, <c>kill</c>) and
/// the terminal going away (SIGHUP: its window closed, an ssh session ended) end the game the way closing its window does: the loop finishes the frame it is in, the progress stays as it was
/// last saved, and the host exits with 0. A second signal while the first is being handled is left to its default,
/// so a game that no longer answers can still be stopped.</summary>
public sealed class CloseSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private int _signal;

    public CloseSignals()
    {
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP])
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, Handle)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>A signal asked the game to end.</summary>
    public bool Requested => Volatile.Read(ref _signal) != 0;

    /// <summary>The signal that asked, for the log: "SIGINT", "SIGTERM" or "SIGHUP".</summary>
    public string Name => (PosixSignal)Volatile.Read(ref _signal) switch
    {
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGHUP => "SIGHUP",
        _ => "SIGINT",
    };

    private void Handle(PosixSignalContext context)
    {
        // Runs on a thread of its own: only the flag is set here; the loop reads it once a frame.
        if (Interlocked.CompareExchange(ref _signal, (int)context.Signal, 0) == 0) context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
