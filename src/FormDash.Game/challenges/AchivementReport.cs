using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Reports an achievement to the game service for both scenes' checks. The answer is whether the
/// service confirmed the report before the report call returned; a confirmation that arrives later moves the
/// stored achievement, if it still waits in state 3, to state 2 and saves, so the next menu check announces it
/// instead of reporting it again for ever. A late answer whose scene has gone is dropped: that scene's record is
/// no longer the player's progress, and the next menu check reports the achievement again.</summary>
internal static class AchivementReport
{
    public static bool Send(SaveLoad sl, IGameService? service, string id, float progress)
    {
        if (service is null) return false;
        var confirmed = false;
        var returned = false;
        service.ReportProgress(id, progress, ok =>
        {
            if (!returned) confirmed = ok;
            else if (ok) ConfirmLate(sl, id);
        });
        returned = true;
        return confirmed;
    }

    private static void ConfirmLate(SaveLoad sl, string id)
    {
        if (sl.GameObject is not { IsDestroyed: false, Scene.IsLive: true }) return;
        var list = sl.data.Achivements;
        if (list is null) return;
        foreach (var a in list)
        {
            if (a is null || a.id != id || sl.Get(a.state) != 3) continue;
            sl.Set(ref a.state, 2);
            try { sl.Save(false); }
            catch (Exception e) { sl.Log.Exception(GameLogSource.Achievements, e, "saving a late achievement confirmation"); }
            return;
        }
    }
}
