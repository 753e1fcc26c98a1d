using System.Globalization;
using System.Numerics;
using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Headless;

/// <summary>Watches a replay for input that a person's hands do not make. It sees the run as a player sees it: a gate
/// is <em>noticed</em> once it is the next one ahead (the one before is passed) and the top of its wall shows on
/// screen; a <em>choice</em> is a press that starts a swap of forms (the game's "swap" cue, whatever key or tap made
/// it). A gate that asked for another form than the one worn when it was noticed gives a reaction: the time from its
/// noticing to the first choice after it. A choice made while the next gate was not yet noticed is blind. Over a
/// session with enough reactions (<see cref="Enough"/>), a run is held when:
/// <list type="bullet">
/// <item>more than <see cref="MostFast"/> of its reactions are under <see cref="FastSeconds"/> (a person's choice
/// between three forms takes 0.3 s or more; under 0.15 s is a guess, and guesses are right one time in two);</item>
/// <item>its reactions' middle half spans less than <see cref="ExactSeconds"/> (a person's spread over tens of gates is
/// a tenth of a second and more; a program's delay is one number);</item>
/// <item>nearly all its choices fall on one frame of every 2, 3 or 4 (<see cref="MostOnLattice"/>: a program that looks
/// at the track on a timer);</item>
/// <item>its frames' time steps never vary over <see cref="SteadyFrames"/> frames or more (a window's measured clock always
/// does; a program's fixed step does not).</item>
/// </list>
/// It cannot tell a program that reads the screen and acts at a person's pace with a person's spread: such a run
/// passes, and the board says so.</summary>
public sealed class Plausibility
{
    public const int Enough = 12;
    public const double FastSeconds = 0.15, MostFast = 0.25, ExactSeconds = 0.025, MostOnLattice = 0.9;
    public const int SteadyFrames = 1200;

    private readonly Runtime _runtime;
    private readonly List<SceneObject> _found = new();
    private readonly List<double> _reactions = new();
    private readonly List<long> _choiceFrames = new();
    private MainGameScript? _game;
    private SceneObject? _player;
    private GateForm? _next;
    private float _nextWallZ;
    private double _noticedAt = double.NaN;
    private bool _needsChoice, _reacted;
    private double _now;
    private long _frame, _steadyRun, _steadyLongest;
    private int _lastStepBits;
    private int _blind, _choices, _visit;

    public Plausibility(Runtime runtime)
    {
        _runtime = runtime;
        runtime.SceneActivated += scene =>
        {
            _game = scene.FindComponent<MainGameScript>();
            _player = _game is null ? null : scene.FindWithTag("Player");
            _next = null;
            _visit++;
        };
        runtime.Sounds.Played += cue =>
        {
            if (cue == "swap") Choice();
        };
    }

    /// <summary>Reactions measured, in seconds (for the figures).</summary>
    public IReadOnlyList<double> Reactions => _reactions;

    /// <summary>Choices made while the next gate was not yet noticed.</summary>
    public int Blind => _blind;

    public int Choices => _choices;

    /// <summary>Called after every frame with its time step.</summary>
    public void AfterFrame(float step)
    {
        _frame++;
        var bits = BitConverter.SingleToInt32Bits(step);
        _steadyRun = bits == _lastStepBits ? _steadyRun + 1 : 1;
        _lastStepBits = bits;
        _steadyLongest = Math.Max(_steadyLongest, _steadyRun);
        _now += step;
        if (_game is not { IsDataLoaded: true, IsLose: false } || _player is null || _game.Scene is not { } scene) return;
        var next = GateForm.NextAhead(scene, _player.Transform.Position.Z, _found, out var nextZ);
        if (next != _next || nextZ != _nextWallZ)
        {
            _next = next;
            _nextWallZ = nextZ;
            _noticedAt = double.NaN;
        }
        if (next is null || !double.IsNaN(_noticedAt) || scene.MainCamera is not { } camera) return;
        // On the screen the player had: the canvas's shape, which a recording keeps.
        var view = camera.WorldToViewportPoint(new Vector3(0, FormGeometry.WallHeight, nextZ), scene.CanvasSize.X / scene.CanvasSize.Y);
        if (!(view.Z > 0 && view.Z < camera.Far && view.X is >= 0 and <= 1 && view.Y is >= 0 and <= 1)) return;
        _noticedAt = _now;
        _needsChoice = Worn() is { } worn && worn != next.Fits;
        _reacted = false;
    }

    private Form? Worn() => _game?.Middle_panel?.GetComponent<FormShape>()?.Form;

    private void Choice()
    {
        if (_game is null) return;
        _choices++;
        // Frames of this visit to a run, counted from the visit's start: a timer's lattice starts with the scene.
        _choiceFrames.Add(_frame * 8 + (_visit & 7));
        if (_next is null) return;
        if (double.IsNaN(_noticedAt))
        {
            _blind++;
            return;
        }
        if (!_needsChoice || _reacted) return;
        _reacted = true;
        _reactions.Add(_now - _noticedAt);
    }

    /// <summary>What was measured, in a line (for the log and the figures).</summary>
    public string Summary()
    {
        var sorted = _reactions.Order().ToArray();
        string At(double q) => sorted.Length == 0 ? "-" : (sorted[(int)Math.Min(sorted.Length - 1, q * sorted.Length)] * 1000).ToString("0", CultureInfo.InvariantCulture);
        var fast = sorted.Count(r => r < FastSeconds);
        return string.Create(CultureInfo.InvariantCulture,
            $"{_choices} choices ({_blind} blind), {sorted.Length} reactions: quartiles {At(0.25)}/{At(0.5)}/{At(0.75)} ms, {fast} under {FastSeconds * 1000:0} ms; longest steady clock {_steadyLongest} of {_frame} frames");
    }

    /// <summary>Why the input looks played by a program, or null when nothing does.</summary>
    public string? Doubts()
    {
        var doubts = new List<string>();
        if (_steadyLongest >= SteadyFrames && _steadyLongest * 10 >= _frame * 9)
            doubts.Add(string.Create(CultureInfo.InvariantCulture, $"its frames' time steps never vary over {_steadyLongest} frames (a window's clock always does)"));
        if (_reactions.Count >= Enough)
        {
            var sorted = _reactions.Order().ToArray();
            var fast = sorted.Count(r => r < FastSeconds);
            if (fast > MostFast * sorted.Length)
                doubts.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{fast} of its {sorted.Length} reactions to a gate coming into view are under {FastSeconds * 1000:0} ms (a person's are not)"));
            var spread = sorted[sorted.Length * 3 / 4] - sorted[sorted.Length / 4];
            if (spread < ExactSeconds)
                doubts.Add(string.Create(CultureInfo.InvariantCulture,
                    $"its reactions to a gate coming into view are machine-exact: the middle half of {sorted.Length} spans {spread * 1000:0} ms around {sorted[sorted.Length / 2] * 1000:0} ms"));
        }
        if (_choiceFrames.Count >= Enough * 2 && OnLattice() is { } lattice) doubts.Add(lattice);
        return doubts.Count == 0 ? null : string.Join("; ", doubts);
    }

    /// <summary>The choices that fall on one frame of every k (k = 2 to 4) within each visit to a run, when nearly all do.</summary>
    private string? OnLattice()
    {
        for (var k = 2; k <= 4; k++)
        {
            var counts = new Dictionary<(long Visit, long Residue), int>();
            var perVisit = new Dictionary<long, int>();
            foreach (var encoded in _choiceFrames)
            {
                var (frame, visit) = (encoded / 8, encoded % 8);
                var key = (visit, frame % k);
                counts[key] = counts.GetValueOrDefault(key) + 1;
                perVisit[visit] = perVisit.GetValueOrDefault(visit) + 1;
            }
            var onOne = perVisit.Keys.Sum(v => Enumerable.Range(0, k).Max(r => counts.GetValueOrDefault((v, (long)r))));
            if (onOne >= MostOnLattice * _choiceFrames.Count)
                return string.Create(CultureInfo.InvariantCulture, $"{onOne} of its {_choiceFrames.Count} choices fall on one frame of every {k} (a program's timer)");
        }
        return null;
    }
}
