using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Headless;

/// <summary>Watches a playing game and notes the score each run ends with: the points a run stands at when it is
/// lost the first time, or when it is left or the recording stops before that. Points scored after a continue are
/// not a run's score, as the record never counts them either.</summary>
public sealed class RunScores
{
    private readonly List<long> _scores = new();
    private MainGameScript? _game;
    private bool _wasLost;
    private long _points;
    private bool _open;

    public RunScores(Runtime runtime) => runtime.SceneActivated += Activated;

    public IReadOnlyList<long> Scores => _scores;

    private void Activated(Scene scene)
    {
        // Leaving the game scene ends the run that was going.
        CloseOpenRun();
        _game = scene.FindComponent<MainGameScript>();
        _wasLost = false;
    }

    /// <summary>Called after every frame.</summary>
    public void AfterFrame()
    {
        var game = _game;
        if (game is null || !game.IsDataLoaded) return;
        var points = (long)game.sl.Get(game.Points_count);
        var continued = game.sl.Get(game.Continued) != 0;
        if (game.IsLose && !_wasLost && !continued) _scores.Add(points);
        _wasLost = game.IsLose;
        // A run that has scored, is not lost and has not been continued: its points are its score if it stops here.
        _open = game.IsStarted && !game.IsLose && !continued && points > 0;
        _points = points;
    }

    /// <summary>The recording stopped: a run still going ends here.</summary>
    public void End() => CloseOpenRun();

    private void CloseOpenRun()
    {
        if (_open) _scores.Add(_points);
        _open = false;
    }
}
