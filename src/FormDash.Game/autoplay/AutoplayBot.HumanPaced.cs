using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The human-paced mode: the bot plays as fast as a person could, never faster. It notices a gate only
/// once the gate is on screen and it is the next one ahead (the one before is passed), and a crate only once the
/// camera sees it (a tap would reach it); it acts <see cref="TrackPiece.HumanReaction"/> seconds after noticing,
/// and after a freeze it notices the free controls just as late. A swap then plays its animation like any other.
/// It never misses on purpose: a run lost in this mode is a piece too hard for a person.</summary>
public sealed partial class AutoplayBot
{
    private bool _humanPaced;
    private GateForm? _humanGate;
    private float _humanGateWallZ, _humanNoticedAt = float.NaN, _humanFreeSince, _humanNextTap;
    private bool _humanFrozen;
    private Image? _freezeRing;
    private readonly Dictionary<Breakable_obstacle, float> _cratesSeen = new();

    /// <summary>Adds a flawless bot of human pace to a scene that has just started.</summary>
    public static AutoplayBot JoinHumanPaced(Scene scene) =>
        scene.Create("Autoplay").AddComponent(new AutoplayBot { _humanPaced = true });

    /// <summary>True for a bot of human pace.</summary>
    public bool HumanPaced => _humanPaced;

    private void PlayAtHumanPace(Scene scene, float now)
    {
        _freezeRing ??= scene.Find("Freeze ring")?.GetComponent<Image>();
        var frozen = _freezeRing is { FillAmount: > 0 };
        if (_humanFrozen && !frozen) _humanFreeSince = now;
        _humanFrozen = frozen;
        HumanChooseForm(scene, now);
        HumanBreakCrates(scene, now);
    }

    private void HumanChooseForm(Scene scene, float now)
    {
        if (_panels.Count != 3) return;
        var camera = scene.MainCamera;
        if (camera is null) return;
        var z = _player!.Transform.Position.Z;
        GateForm? next = null;
        var nextZ = float.PositiveInfinity;
        _found.Clear();
        scene.FindWithTag("Complete", _found);
        foreach (var gate in _found)
        {
            var form = gate.GetComponent<GateForm>();
            if (form?.Wall is null || gate.GetComponent<Complete>() is { IsBreaked: true }) continue;
            var wallZ = form.Wall.Transform.Position.Z;
            if (wallZ > z - WallClearance && wallZ < nextZ)
            {
                next = form;
                nextZ = wallZ;
            }
        }
        if (next is null) return;
        if (next != _humanGate || nextZ != _humanGateWallZ)
        {
            _humanGate = next;
            _humanGateWallZ = nextZ;
            _humanNoticedAt = float.NaN;
        }
        // Noticed once its wall's top shows in the view.
        if (float.IsNaN(_humanNoticedAt))
        {
            if (!OnScreen(camera, new Vector3(0, FormGeometry.WallHeight, nextZ))) return;
            _humanNoticedAt = now;
        }
        if (_humanFrozen) return;
        var actAt = MathF.Max(_humanNoticedAt, _humanFreeSince) + TrackPiece.HumanReaction;
        if (now < actAt || now < _nextSwap) return;

        var (left, middle) = LeftAndMiddle();
        if (middle is null || middle.Form == next.Fits) return;
        Runtime.Input.KeyPress(left!.Form == next.Fits ? Key.Left : Key.Right);
        _nextSwap = now + GameAnimations.SwapStage1 + TrackPiece.FrameSlack;
    }

    private void HumanBreakCrates(Scene scene, float now)
    {
        if (scene.MainCamera is not { } camera) return;
        foreach (var ahead in CratesAhead(scene))
        {
            if (ahead.Crate is not { } crate) continue;
            var centre = ahead.Centre;
            if (!_cratesSeen.TryGetValue(crate, out var seenAt))
            {
                // Seen once it is on screen and nothing stands between the camera and it.
                var eye = camera.Transform.Position;
                var toward = Vector3.Normalize(centre - eye);
                if (!OnScreen(camera, centre) || scene.Physics.Raycast(eye, toward, out _) != ahead.Collider) continue;
                _cratesSeen[crate] = now;
                continue;
            }
            if (now < seenAt + TrackPiece.HumanReaction || now < _humanNextTap) continue;
            TapAt(camera, centre, onlyInView: false);
            _humanNextTap = now + 0.1f;
            return;
        }
    }

    private static bool OnScreen(Camera camera, Vector3 point)
    {
        var canvas = camera.Scene!.CanvasSize;
        var view = camera.WorldToViewportPoint(point, canvas.X / canvas.Y);
        return view.Z > 0 && view.Z < camera.Far && view.X is >= 0 and <= 1 && view.Y is >= 0 and <= 1;
    }
}
