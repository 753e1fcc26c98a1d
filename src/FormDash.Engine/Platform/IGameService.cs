namespace FormDash.Engine;

/// <summary>The outside game service: sign-in, achievements and a leaderboard. Completion actions run on the
/// main thread, between frames.</summary>
public interface IGameService
{
    void Activate();

    bool IsAuthenticated { get; }

    void Authenticate(Action<bool> done);

    void ReportProgress(string achievementId, double percent, Action<bool> done);

    void ReportScore(long score, string leaderboardId, Action<bool> done);

    void ShowAchievementsUI();

    void ShowLeaderboardUI();
}
