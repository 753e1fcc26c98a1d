using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The human-paced mode: the bot plays as fast as a person could, never faster. It notices a gate (or a
/// frame before it that asks for another form) only once its wall is on screen and it is the next one ahead (the one
/// before is passed) and shows its form (a late gate once it has risen; a sliding hole's form again after it slid),
/// and a crate only once the
/// camera sees it (a tap would reach it); it acts <see cref="TrackPiece.HumanReaction"/> seconds after noticing,
/// and after a freeze it notices the free controls just as late. A swap then plays its animation like any other.
/// It never misses on purpose: a run lost in this mode is a piece too hard for a person.</summary>
public sealed partial class AutoplayBot
{
    private bool _humanPaced;
    private GateForm? _humanGate;
    private Form? _humanShowing;
    private float _humanGateWallZ, _humanNoticedAt = float.NaN, _humanFreeSince, _humanNextTap;
    private bool _humanFrozen;
    private Image? _frost;
    private readonly Dictionary<Breakable_obstacle, float> _cratesSeen = new();

    /// <summary>Adds a flawless bot of human pace to a scene that has just started.</summary>
    public static AutoplayBot JoinHumanPaced(Scene scene) =>
        scene.Create("Autoplay").AddComponent(new AutoplayBot { _humanPaced = true });

    /// <summary>Adds a bot of human pace whose every reaction is drawn anew, as a person's varies: log-normal around
    /// <paramref name="medianReaction"/> seconds with the spread <paramref name="spread"/> (of the logarithm), never under
    /// <see cref="TrackPiece.HumanReaction"/> less a tenth, from <paramref name="random"/> (which lives from scene to
    /// scene). The board's plausibility checks are measured against it.</summary>
    public static AutoplayBot JoinHumanLike(Scene scene, Random random, double medianReaction = 0.45, double spread = 0.25) =>
        scene.Create("Autoplay").AddComponent(new AutoplayBot { _humanPaced = true, _humanLike = (random, medianReaction, spread) });

    private (Random Random, double Median, double Spread)? _humanLike;
    private float _humanReaction = TrackPiece.HumanReaction;

    /// <summary>The reaction to the gate just noticed.</summary>
    private float NextReaction()
    {
        if (_humanLike is not var (random, median, spread)) return TrackPiece.HumanReaction;
        // A normal draw (Box–Muller) made log-normal.
        var u = 1 - random.NextDouble();
        var normal = Math.Sqrt(-2 * Math.Log(u)) * Math.Cos(2 * Math.PI * random.NextDouble());
        return (float)Math.Max(TrackPiece.HumanReaction - 0.1, median * Math.Exp(spread * normal));
    }

    /// <summary>True for a bot of human pace.</summary>
    public bool HumanPaced => _humanPaced;

    private void PlayAtHumanPace(Scene scene, float now)
    {
        _frost ??= scene.Find("Frost")?.GetComponent<Image>();
        var frozen = _frost is { FillAmount: > 0 };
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
        // The next gate, then the next of its walls (a frame before it or its own) and what that shows.
        var z = _player!.Transform.Position.Z;
        var next = GateForm.NextAhead(scene, z, _found, out _);
        if (next is null || !next.WallAhead(z - WallClearance, out var nextZ, out var fits, out var frame)) return;
        Form? showing = frame ? fits : next.Showing, also = frame ? null : next.AlsoFits;
        if (next != _humanGate || nextZ != _humanGateWallZ || showing != _humanShowing)
        {
            _humanGate = next;
            _humanGateWallZ = nextZ;
            _humanShowing = showing;
            _humanNoticedAt = float.NaN;
        }
        // Noticed once its wall's top shows in the view and it shows a form.
        if (showing is not { } shown) return;
        if (float.IsNaN(_humanNoticedAt))
        {
            if (!OnScreen(camera, new Vector3(0, FormGeometry.WallHeight, nextZ))) return;
            _humanNoticedAt = now;
            _humanReaction = NextReaction();
        }
        if (_humanFrozen) return;
        var actAt = MathF.Max(_humanNoticedAt, _humanFreeSince) + _humanReaction;
        if (now < actAt || now < _nextSwap) return;

        var (left, middle) = LeftAndMiddle();
        if (middle is null || middle.Form == shown || middle.Form == also) return;
        Runtime.Input.KeyPress(left!.Form == shown ? Key.Left : Key.Right);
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
