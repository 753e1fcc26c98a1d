namespace FormDash.Engine;

/// <summary>The log's names for the engine's own lines.</summary>
public static class LogSource
{
    /// <summary>The loop, scenes, components' hooks, animators, routines, contacts and the UI.</summary>
    public const string Engine = "engine";

    /// <summary>Input: scripts, keys, gamepads.</summary>
    public const string Input = "input";
}
