namespace FormDash.Game;

/// <summary>The recording of the session being played, which the host keeps in memory: the online game service
/// sends it with a new record, as the proof of the run that set it.</summary>
public interface ISessionRecording
{
    /// <summary>The recording of the session up to the last frame that ended, complete (its end and check written
    /// as if the session stopped there); null when there is none. Called on the main thread.</summary>
    byte[]? Snapshot();
}
