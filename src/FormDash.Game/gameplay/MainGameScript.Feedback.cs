using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

// Feedback the host draws from the run's events: a gate bursts into pieces in its form's colour, a pickup sparkles
// where it lay (its "+N" adds up on its counter at the top, never in the lane), a crash shakes the view and flashes
// the body, the first gate past an old record is celebrated.
public partial class MainGameScript
{
    /// <summary>The running "+N" of the stars and coins just taken, on their counters.</summary>
    public RewardTally? Tally;

    /// <summary>Where the pickup being handled lay; its effects rise from there (from the body when unknown).</summary>
    private Vector3? _pickedUpAt;

    private void PickedUpAt(SceneObject pickup) => _pickedUpAt = pickup.Transform.Position;

    private void GateBurst(Complete gate)
    {
        var form = gate.GetComponent<GateForm>();
        Runtime.Effects.Burst(gate.Transform.Position, form is null ? Color.White : Palette.OfForm(form.Fits));
    }

    private void PickupFeedback(Color color)
    {
        var at = _pickedUpAt ?? Transform.Position + new Vector3(0, Pickups.Height, 0);
        _pickedUpAt = null;
        Runtime.Effects.Sparkle(at, color);
    }

    /// <summary>The crash is what the view shows: the run is lost, and no continue is ready to go on (after the video
    /// continue the ready panel waits with the view behind the body again, so the way ahead shows).</summary>
    public bool CrashInView => IsLose && sl?.data is not null && sl.Get(Continued) != 2;

    private void CrashFeedback()
    {
        Runtime.Effects.Shake();
        Runtime.Effects.Flash(GameObject, Color.White);
    }

    /// <summary>The record as it stood when the run's first gate was passed (a true value).</summary>
    private float _recordBeforeRun;

    private void NoteRecordBeforeRun()
    {
        if (sl.Get(Points_count) == 1) _recordBeforeRun = sl.Get(D.Record);
    }

    /// <summary>Celebrates the gate that first beats a record held before this run (not a first run's every gate).</summary>
    private void CelebrateRecord(float points)
    {
        if (_recordBeforeRun <= 0 || points != _recordBeforeRun + 1) return;
        Runtime.Effects.Celebrate(Texts.New_record_text, Ui.Gold);
    }
}
