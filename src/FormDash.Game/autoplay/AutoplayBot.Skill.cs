using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The bot's skill: one choice of form per gate, the right one or (by chance) a wrong one.</summary>
public sealed partial class AutoplayBot
{
    private AutoplaySkill? _skill;
    private GateForm? _choiceGate;
    private float _choiceWallZ;
    private Form _choice;
    private float _stillZ = float.NaN, _stillSince;

    /// <summary>How long the body may stand still in a run (the first-run lesson waits before a gate for the asked
    /// form) before the bot thinks again about its choice, as a player who sees the body wait would.</summary>
    public const float RethinkSeconds = 1f;

    /// <summary>Adds a bot of the given skill to a scene that has just started; the skill (and its random source)
    /// lives on from scene to scene.</summary>
    public static void Join(Scene scene, AutoplaySkill skill) =>
        scene.Create("Autoplay").AddComponent(new AutoplayBot { _skill = skill });

    /// <summary>The form to wear at the wall of <paramref name="gate"/> at <paramref name="wallZ"/> (the gate's own or
    /// a frame before it) that <paramref name="fits"/> lets through: chosen once when the wall comes up next, and kept,
    /// unless the body, in a run under way, stands still at <paramref name="z"/> for <see cref="RethinkSeconds"/>:
    /// then it is chosen again.</summary>
    private Form TargetFor(GateForm gate, Form fits, float wallZ, float z, bool moving, float now)
    {
        if (_choiceGate != gate || _choiceWallZ != wallZ)
        {
            _choiceGate = gate;
            _choiceWallZ = wallZ;
            _choice = _skill?.Choose(fits) ?? fits;
            _stillZ = float.NaN;
        }
        if (!moving || z != _stillZ)
        {
            _stillZ = z;
            _stillSince = now;
        }
        else if (now - _stillSince >= RethinkSeconds)
        {
            _stillSince = now;
            _choice = _skill?.Choose(fits) ?? fits;
        }
        return _choice;
    }

    /// <summary>After a loss the gate ahead is chosen afresh, so a wrong choice is not repeated at every continue.</summary>
    private void ForgetChoice() => _choiceGate = null;
}
