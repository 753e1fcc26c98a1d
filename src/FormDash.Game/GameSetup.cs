using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Registers the game's scenes and services with a runtime.</summary>
public static class GameSetup
{
    /// <summary>Registers scenes 0 (menu), 1 (game) and 2 (track viewer) and the services; answers whether the
    /// game's scenes are there (until they are, the host shows its own demonstration scene).</summary>
    public static bool Install(Runtime runtime, GameOptions options)
    {
        _ = runtime;
        _ = options;
        return false;
    }
}
