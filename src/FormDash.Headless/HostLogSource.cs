namespace FormDash.Headless;

/// <summary>The log's names for the host's own lines.</summary>
public static class HostLogSource
{
    /// <summary>The window, the loop, the command line's files (screenshot, stats), the log itself.</summary>
    public const string Host = "host";

    public const string Sound = "sound";

    /// <summary>Recording and replaying runs.</summary>
    public const string Replay = "replay";

    /// <summary>The host's demonstration scene.</summary>
    public const string Demo = "demo";
}
