namespace FormDash.Game;

/// <summary>The game service's own views.</summary>
public enum GameServiceView
{
    Achievements,
    Leaderboard,
}
