using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The bot's skill: one choice of form per gate, the right one or (by chance) a wrong one.</summary>
public sealed partial class AutoplayBot
{
    private AutoplaySkill? _skill;
    private GateForm? _choiceGate;
    private float _choiceWallZ;
    private Form _choice;

    /// <summary>Adds a bot of the given skill to a scene that has just started; the skill (and its random source)
    /// lives on from scene to scene.</summary>
    public static void Join(Scene scene, AutoplaySkill skill) =>
        scene.Create("Autoplay").AddComponent(new AutoplayBot { _skill = skill });

    /// <summary>The form to wear at <paramref name="gate"/>: chosen once when the gate comes up next, and kept.</summary>
    private Form TargetFor(GateForm gate)
    {
        var wallZ = gate.Wall!.Transform.Position.Z;
        if (_choiceGate != gate || _choiceWallZ != wallZ)
        {
            _choiceGate = gate;
            _choiceWallZ = wallZ;
            _choice = _skill?.Choose(gate.Fits) ?? gate.Fits;
        }
        return _choice;
    }

    /// <summary>After a loss the gate ahead is chosen afresh, so a wrong choice is not repeated at every continue.</summary>
    private void ForgetChoice() => _choiceGate = null;
}
