using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Headless;

/// <summary>The session's recording kept in memory by the host, handed to the game's online service, which sends a
/// snapshot of it with a new record.</summary>
public sealed class SessionRecording : ISessionRecording
{
    private readonly ReplayRecorder _recorder;
    private readonly string _dataFolder;
    private Runtime? _runtime;

    public SessionRecording(ReplayRecorder recorder, string dataFolder)
    {
        _recorder = recorder;
        _dataFolder = dataFolder;
    }

    /// <summary>The runtime whose session this is (set once it is made).</summary>
    public void Attach(Runtime runtime) => _runtime = runtime;

    public byte[]? Snapshot() => _runtime is null ? null : _recorder.Snapshot(_runtime, _dataFolder);
}
