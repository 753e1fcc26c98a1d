namespace FormDash.Game;

// The achievement check of a run: after a star pickup and after a point that raised the record.
public partial class MainGameScript
{
    /// <summary>Reports every stored achievement now met to the game service (only while signed in): state 0 and
    /// its watched value (1 stars held, 2 the record, 3 the run's points) at least its task. A confirmed report
    /// leaves state 2, announced at the next menu check; an unconfirmed one state 3, reported again there.</summary>
    public void CheckAchives()
    {
        var service = Runtime.GameService;
        var list = D.Achivements;
        if (service is null || !service.IsAuthenticated || list is null) return;
        var changed = false;
        foreach (var a in list)
        {
            if (a is null || sl.Get(a.state) != 0) continue;
            float watched;
            switch (sl.Get(a.type))
            {
                case 1: watched = sl.Get(D.Stars); break;
                case 2: watched = sl.Get(D.Record); break;
                case 3: watched = sl.Get(Points_count); break;
                default: continue;
            }
            if (!(watched >= sl.Get(a.task))) continue;
            sl.Set(ref a.state, GetAchive(a.id, 100) ? 2 : 3);
            changed = true;
        }
        // Only a changed state is written: the pickup or the record that led here has just saved the rest.
        if (changed) SaveProgress();
    }

    /// <summary>Reports <paramref name="progress"/> percent of achievement <paramref name="id"/>; true when the
    /// service confirmed it before the report call returned.</summary>
    public bool GetAchive(string id, float progress) => AchivementReport.Send(sl, Runtime.GameService, id, progress);
}
