using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Headless;

/// <summary>Watches a playing game and notes the score each run ends with: the points a run stands at when it is
/// lost the first time, or when it is left or the recording stops before that. Points scored after a continue are
/// not a run's score, as the record never counts them either. Each run is also noted whole (<see cref="Runs"/>): when
/// it stood ready and began, the run of the day it ran, the products it used and whether it was continued.</summary>
public sealed class RunScores
{
    private readonly Runtime _runtime;
    private readonly List<long> _scores = new();
    private readonly List<ReplayedRun> _runs = new();
    private MainGameScript? _game;
    private bool _wasLost, _moving;
    private long _points;
    private bool _open;
    private long _readyAt = -1, _startAt = -1;

    /// <summary>The run that has begun and not yet given way to the next, as an index into <see cref="Runs"/> once
    /// it has ended (a continued run goes on after its score was noted), else -1.</summary>
    private int _noted = -1;

    public RunScores(Runtime runtime)
    {
        _runtime = runtime;
        runtime.SceneActivated += Activated;
    }

    public IReadOnlyList<long> Scores => _scores;

    /// <summary>Every run that ended, in order.</summary>
    public IReadOnlyList<ReplayedRun> Runs => _runs;

    private long FramesRun => (long)_runtime.Time.FrameCount;

    private void Activated(Scene scene)
    {
        // Leaving the game scene ends the run that was going.
        CloseOpenRun();
        _game = scene.FindComponent<MainGameScript>();
        _wasLost = false;
        _moving = false;
        _readyAt = _startAt = -1;
        _noted = -1;
    }

    /// <summary>Called after every frame.</summary>
    public void AfterFrame()
    {
        var game = _game;
        if (game is null || !game.IsDataLoaded) return;
        var points = (long)game.sl.Get(game.Points_count);
        var continued = game.sl.Get(game.Continued) != 0;
        var ready = game.IsStarted && game.IsInitialized && !game.Move && !game.IsLose && !game.IsStartRestarting;
        if (ready && _readyAt < 0) _readyAt = FramesRun;
        if (game.Move && !_moving && !continued)
        {
            // A new run begins (a continue moves the same run on).
            _startAt = FramesRun;
            if (_readyAt < 0) _readyAt = _startAt;
            _noted = -1;
        }
        _moving = game.Move;
        if (game.IsLose && !_wasLost && !continued) Note(game, points, continued: false);
        if (_noted >= 0)
        {
            // A noted run that goes on after a continue, or spends a product after its loss, is marked so.
            var run = _runs[_noted];
            if ((continued && !run.Continued) || game.ProductsUsed > run.ProductsUsed)
                _runs[_noted] = run with { Continued = run.Continued || continued, ProductsUsed = Math.Max(run.ProductsUsed, game.ProductsUsed) };
        }
        if (game.IsStartRestarting) _readyAt = _startAt = -1;
        _wasLost = game.IsLose;
        // A run that has scored, is not lost and has not been continued: its points are its score if it stops here.
        _open = game.IsStarted && !game.IsLose && !continued && points > 0;
        _points = points;
    }

    private void Note(MainGameScript game, long points, bool continued)
    {
        _scores.Add(points);
        _runs.Add(new ReplayedRun(points, _readyAt, _startAt, FramesRun, game.Daily?.Day, game.Daily?.Seed ?? 0, game.ProductsUsed, continued));
        _noted = _runs.Count - 1;
    }

    /// <summary>The recording stopped: a run still going ends here.</summary>
    public void End() => CloseOpenRun();

    private void CloseOpenRun()
    {
        if (_open && _game is { } game) Note(game, _points, continued: false);
        _open = false;
    }
}
