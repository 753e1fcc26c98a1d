namespace FormDash.Game;

// The run's sound cues that need a little state: a passed gate sounds its chime, and the first gate of a run that
// beats the stored record sounds the record's fanfare once.
public partial class MainGameScript
{
    /// <summary>The record's fanfare has sounded in this run.</summary>
    private bool _recordCued;

    /// <summary>Called as a gate is passed, before the record is updated.</summary>
    private void CueGate()
    {
        if (sl.Get(Points_count) <= 1) _recordCued = false;
        var beatsRecord = Points_count > D.Record && sl.Get(Continued) == 0 && sl.Get(D.Record) > 0;
        if (beatsRecord && !_recordCued)
        {
            _recordCued = true;
            Runtime.Sounds.Play("record");
        }
        else Runtime.Sounds.Play("gate");
    }
}
