using FormDash.Engine;

namespace FormDash.Game;

// The run's own figures, shown on the lose panel: the points, the best (or that this run set a new one), and the
// stars and coins the run earned from its pickups and the challenges claimed during it. They are counted for the
// screen only: the progress record keeps the totals.
public partial class MainGameScript
{
    /// <summary>The lose panel's figures: the run's points, the best line, and the stars and coins earned.</summary>
    public Text? Lose_points_text;
    public Text? Lose_best_text;
    public Text? Lose_stars_text;
    public Text? Lose_coins_text;

    private float _runStars, _runCoins;
    private bool _runNewBest;

    /// <summary>Stars the run has earned so far (true values; a star rescue and a continue's price are not earnings).</summary>
    public float RunStarsEarned => _runStars;

    /// <summary>Coins the run has earned so far: its coins and the rewards of challenges claimed during it.</summary>
    public float RunCoinsEarned => _runCoins;

    /// <summary>The run has raised the record.</summary>
    public bool RunSetNewBest => _runNewBest;

    private void ResetRunFigures()
    {
        _runStars = 0;
        _runCoins = 0;
        _runNewBest = false;
    }

    private void EarnedStars(float stars) => _runStars += stars;

    private void EarnedCoins(float coins) => _runCoins += coins;

    private void SetNewBest() => _runNewBest = true;

    /// <summary>Fills the lose panel's figures for the run just lost.</summary>
    private void ShowRunFigures()
    {
        var texts = Texts;
        if (Lose_points_text is not null) Lose_points_text.Value = Num(sl.Get(Points_count));
        if (Lose_best_text is not null)
        {
            Lose_best_text.Value = _runNewBest ? texts.Lose_new_best_text : Fill(texts.Lose_best_text, Num(sl.Get(D.Record)));
            Lose_best_text.Color = _runNewBest ? Ui.Gold : Ui.Muted;
        }
        if (Lose_stars_text is not null) Lose_stars_text.Value = DisplayText.Plus(_runStars);
        if (Lose_coins_text is not null) Lose_coins_text.Value = DisplayText.Plus(_runCoins);
    }
}
