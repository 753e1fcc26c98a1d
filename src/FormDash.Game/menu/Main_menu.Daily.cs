namespace FormDash.Game;

// The way into the run of the day: its button (with the day's best, rank and streak beside it, shown by
// DailyMenu), and the launch's --daily, which a first start reaches through the menu.
public partial class Main_menu
{
    /// <summary>The run of the day's button and panel, when the scene has them.</summary>
    public DailyMenu? Daily_menu;

    /// <summary>Bound to the run of the day's button: loads the game scene to play the day's run, once.</summary>
    public void Start_daily()
    {
        if (IsGameStarted) return;
        IsGameStarted = true;
        // The launch's own request keeps the day it may name.
        var daily = DailyPlay.Of(Runtime);
        if (!daily.LaunchPending) daily.Request();
        Runtime.Sounds.Play("button");
        StartRoutine(AsyncSceneLoad(GameScene.Index));
    }

    /// <summary>The end of the start sequence: the day's line is shown; a launch that asked for the run of the day and
    /// has not played it yet (its game scene came here to make the first record) goes on to it.</summary>
    private void DailyAtStart()
    {
        Daily_menu?.Refresh();
        if (DailyPlay.Of(Runtime).LaunchPending) Start_daily();
    }
}
