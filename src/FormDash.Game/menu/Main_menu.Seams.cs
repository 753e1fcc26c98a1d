using FormDash.Engine;

namespace FormDash.Game;

// The places where the achievements and the leaderboard join the menu. Each member is declared and called where
// the menu needs it; its body is filled in by the step that owns the game service's work.
public partial class Main_menu
{
    /// <summary>The achievements of the service, set in the scene; the stored list grows from it.</summary>
    public Achivement[] Achivements = [];

    /// <summary>The dots of the achievements and leaderboard buttons; animator bool "Show".</summary>
    public SceneObject? Achivements_notification, LiderBoard_notification;

    /// <summary>Set when an achievement was added or confirmed during this menu visit.</summary>
    public bool Achivements_ShowNotify;

    /// <summary>Reports every achievement now met to the game service.</summary>
    public void CheckAchivs()
    {
        // The achievements step compares the progress with each achievement and reports it here.
    }

    /// <summary>Reports a new record to the service's leaderboard.</summary>
    public void CheckLiderBoard()
    {
        // The leaderboard step reports the record here when it changed since the last report.
    }

    /// <summary>Bound to the achievements button (entry 5 of the buttons): the service's own view.</summary>
    public void Achivements_panel_open()
    {
        if (Runtime.GameService is { IsAuthenticated: true } service) service.ShowAchievementsUI();
    }

    /// <summary>Bound to the leaderboard button (entry 4 of the buttons): the service's own view.</summary>
    public void LeaderBoard_panel_open()
    {
        if (Runtime.GameService is { IsAuthenticated: true } service) service.ShowLeaderboardUI();
    }
}
