namespace FormDash.Game;

/// <summary>The log's names for the game's own lines, one per part of the game.</summary>
public static class GameLogSource
{
    /// <summary>The progress store: loads and saves of the save file.</summary>
    public const string Save = "save";

    /// <summary>The menu scene's controller.</summary>
    public const string Menu = "menu";

    /// <summary>The game scene's run controller: the run, its track and its continues.</summary>
    public const string Run = "run";

    /// <summary>The spawn points that draw what lies on a piece of track.</summary>
    public const string Spawn = "spawn";

    /// <summary>The first run's lesson.</summary>
    public const string Lesson = "lesson";

    public const string Shop = "shop";

    /// <summary>The challenge set, the challenge panel and the challenges' progress.</summary>
    public const string Challenges = "challenges";

    /// <summary>The question panel that calls an operation when it is answered.</summary>
    public const string Notifier = "notifier";

    /// <summary>Achievements: their reports and confirmations.</summary>
    public const string Achievements = "achievements";

    /// <summary>The language files and the chosen language.</summary>
    public const string Language = "language";

    /// <summary>The game service (sign-in, achievements, leaderboard, its profile file).</summary>
    public const string Service = "service";

    /// <summary>The advertising service.</summary>
    public const string Ads = "ads";

    /// <summary>The autoplay bot.</summary>
    public const string Autoplay = "autoplay";

    /// <summary>The run of the day: its streak file, the day's board, watching a run.</summary>
    public const string Daily = "daily";
}
