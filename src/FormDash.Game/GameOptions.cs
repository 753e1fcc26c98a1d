namespace FormDash.Game;

/// <summary>How the host asks the game to run: the bot and the behaviour of the local advertising service.</summary>
public sealed class GameOptions
{
    /// <summary>A bot plays through the real controls.</summary>
    public bool Autoplay { get; init; }

    /// <summary>"normal", "instant", "none" or "fail".</summary>
    public string Ads { get; init; } = "normal";
}
