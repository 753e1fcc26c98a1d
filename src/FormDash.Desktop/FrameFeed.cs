using FormDash.Engine;

namespace FormDash.Desktop;

/// <summary>What the host's loops feed the runtime besides the window's own input: the input script's events
/// before each frame, and the frame bound a script's quit line sets.</summary>
public sealed class FrameFeed
{
    private readonly InputScriptPlayer? _script;

    public FrameFeed(InputScript? script = null)
    {
        if (script is not null) _script = new InputScriptPlayer(script);
        QuitFrame = script?.QuitFrame;
    }

    /// <summary>Frames the run lasts by the script's quit line, or null.</summary>
    public long? QuitFrame { get; }

    /// <summary>Called before every frame: queues the events due.</summary>
    public void BeforeFrame(Runtime runtime) => _script?.Feed(runtime);

    /// <summary>The frames the run lasts: the options' bound and the script's quit, whichever ends first.</summary>
    public long? FrameBound(HostOptions options) =>
        (options.Frames, QuitFrame) switch
        {
            (long a, long b) => Math.Min(a, b),
            (long a, null) => a,
            (null, long b) => b,
            _ => null,
        };
}
