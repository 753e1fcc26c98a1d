using FormDash.Engine;

namespace FormDash.Game;

// Achievements and the leaderboard at the game service: the checks after a sign-in (and after a surprise chest),
// the sign-in result, the service's two views and the two notification dots.
public partial class Main_menu
{
    /// <summary>The achievements of the service, set in the scene with plain values; the stored list grows from it
    /// and keeps its order.</summary>
    public Achivement[] Achivements = [];

    /// <summary>The dots of the achievements and leaderboard buttons; animator bool "Show".</summary>
    public SceneObject? Achivements_notification, LiderBoard_notification;

    /// <summary>Set when an achievement was added or confirmed during this menu visit; never cleared in it.</summary>
    public bool Achivements_ShowNotify;

    /// <summary>A sign-in has been asked for and its result has not come yet.</summary>
    private bool _signingIn;

    /// <summary>Grows the stored list to the definitions, reports every achievement now met (stars held or the
    /// record at least the task) or still waiting for a confirmation, and announces the confirmed ones with the
    /// dot. Needs a signed-in player, or <see cref="Debug"/>, which confirms every report without the service.</summary>
    public void CheckAchivs()
    {
        var service = Runtime.GameService;
        if (!Debug && service is not { IsAuthenticated: true }) return;
        var d = sl.data;
        var remembered = Achivements_ShowNotify;

        d.Achivements ??= [];
        if (d.Achivements.Length < Achivements.Length)
        {
            var old = d.Achivements.Length;
            Array.Resize(ref d.Achivements, Achivements.Length);
            for (var i = old; i < Achivements.Length; i++)
            {
                var def = Achivements[i];
                d.Achivements[i] = new Achivement(def.id, def.state, def.type, def.task, sl);
            }
            SaveProgress();
            Achivements_ShowNotify = true;
        }

        foreach (var a in d.Achivements)
        {
            if (a is null) continue;
            var state = sl.Get(a.state);
            bool met;
            if (state == 0)
            {
                var type = sl.Get(a.type);
                var task = sl.Get(a.task);
                met = type == 1 ? sl.Get(d.Stars) >= task
                    : type == 2 && sl.Get(d.Record) >= task;
            }
            else met = state == 3;
            if (met) sl.Set(ref a.state, GetAchive(a.id, 100) ? 2 : 3);
        }
        SaveProgress();

        var announced = false;
        foreach (var a in d.Achivements)
        {
            if (a is null || sl.Get(a.state) != 2) continue;
            sl.Set(ref a.state, 1);
            Achivements_ShowNotify = true;
            announced = true;
        }
        // The announced states are kept at once: left at 2 in the file, they would be announced again at every
        // menu start until something else saved.
        if (announced) SaveProgress();

        if (Achivements_ShowNotify != remembered && Achivements_notification is not null)
            SetAnimatorBool(Achivements_notification, "Show", Achivements_ShowNotify);
    }

    /// <summary>Reports <paramref name="progress"/> percent of achievement <paramref name="id"/>; true when the
    /// service confirmed it before the report call returned. With <see cref="Debug"/> on: true, and nothing is
    /// reported.</summary>
    public bool GetAchive(string id, float progress) =>
        Debug || AchivementReport.Send(sl, Runtime.GameService, id, progress);

    /// <summary>Posts the record, cut to a whole number, to the leaderboard when it differs from the last one the
    /// leaderboard accepted; an accepted post keeps the record as accepted and lights the leaderboard's dot, a
    /// failed one is tried again at the next menu start.</summary>
    public void CheckLiderBoard()
    {
        if (Runtime.GameService is not { IsAuthenticated: true } service) return;
        var d = sl.data;
        if (d.Last_checked_record == d.Record) return;
        var record = sl.Get(d.Record);
        if (!float.IsFinite(record) || record < 0) return;
        var store = sl;
        service.ReportScore((long)MathF.Truncate(record), GameServiceIds.leaderboard_high_score, ok =>
        {
            // The answer comes later: if the menu has gone meanwhile, its record is no longer the player's
            // progress and must not be written; the next menu start posts again.
            if (!ok || store.GameObject is not { IsDestroyed: false, Scene.IsLive: true }) return;
            store.data.Last_checked_record = store.data.Record;
            SaveProgress();
            if (LiderBoard_notification is not null) SetAnimatorBool(LiderBoard_notification, "Show", true);
        });
    }

    /// <summary>Bound to the achievements button (entry 5 of the buttons): the service's own view, and the dot
    /// goes out. Nothing while not signed in.</summary>
    public void Achivements_panel_open()
    {
        if (Runtime.GameService is not { IsAuthenticated: true } service) return;
        service.ShowAchievementsUI();
        if (Achivements_notification is not null) SetAnimatorBool(Achivements_notification, "Show", false);
    }

    /// <summary>Bound to the leaderboard button (entry 4 of the buttons): the service's own view, and the dot goes
    /// out. Nothing while not signed in.</summary>
    public void LeaderBoard_panel_open()
    {
        if (Runtime.GameService is not { IsAuthenticated: true } service) return;
        service.ShowLeaderboardUI();
        if (LiderBoard_notification is not null) SetAnimatorBool(LiderBoard_notification, "Show", false);
    }

    /// <summary>The sign-in result handler. On success the leaderboard and achievement checks run and both
    /// buttons come on; on failure both stay off. Only the answer to a pending request counts: a second answer,
    /// or one that comes after the menu has gone, is ignored.</summary>
    private void SignInResult(bool success)
    {
        if (!_signingIn || GameObject is not { IsDestroyed: false }) return;
        _signingIn = false;
        if (success) ServiceStep(SignedIn, "the game service's checks after the sign-in");
        else SetServiceButtons(false);
        ShowServiceRow();
    }

    private void SignedIn()
    {
        CheckLiderBoard();
        if (Buttons.Length > 4) Buttons[4].Interactable = true;
        CheckAchivs();
        if (Buttons.Length > 5) Buttons[5].Interactable = true;
    }

    private void SetServiceButtons(bool on)
    {
        if (Buttons.Length > 4) Buttons[4].Interactable = on;
        if (Buttons.Length > 5) Buttons[5].Interactable = on;
    }
}
