namespace FormDash.Game;

/// <summary>How the host asks the game to run: the bot and the behaviour of the local advertising and game services.</summary>
public sealed class GameOptions
{
    /// <summary>A bot plays through the real controls.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The bot's chance of choosing the form that fits at a gate (1: flawless).</summary>
    public double AutoplaySkill { get; init; } = Game.AutoplaySkill.Default;

    /// <summary>Seed of the bot's own random source (its wrong choices).</summary>
    public int AutoplaySeed { get; init; }

    /// <summary>"normal", "instant", "none" or "fail".</summary>
    public string Ads { get; init; } = "normal";

    /// <summary>"ask", "signed-in", "offline", "fail" or "late"; or the address of an online board (http://HOST:PORT).</summary>
    public string GameService { get; init; } = "ask";

    /// <summary>The first scene plays the run of the day (<c>--daily</c>): of <see cref="DailyDay"/> when it is named, else of
    /// today.</summary>
    public bool Daily { get; init; }

    /// <summary>The day whose run <see cref="Daily"/> plays (a recording names it), or null for today.</summary>
    public DateOnly? DailyDay { get; init; }

    /// <summary>The run is played back from a recording: what the game answers must not wait on anything outside,
    /// so outside services are not contacted.</summary>
    public bool Replaying { get; init; }
}
