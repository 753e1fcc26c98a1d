namespace FormDash.Game;

/// <summary>The game service's identifiers of its objects: one per achievement and the leaderboard of best
/// scores. They are configuration of the service; the achievement identifiers reach the checks through the menu
/// scene's achievement definitions.</summary>
public static class GameServiceIds
{
    /// <summary>Hold enough stars at once.</summary>
    public const string achievement_star_keeper = "fd.achievement.star_keeper";

    /// <summary>Reach a record.</summary>
    public const string achievement_high_flyer = "fd.achievement.high_flyer";

    /// <summary>Pass enough gates in one run.</summary>
    public const string achievement_on_a_roll = "fd.achievement.on_a_roll";

    /// <summary>The leaderboard of best scores.</summary>
    public const string leaderboard_high_score = "fd.leaderboard.high_score";
}
