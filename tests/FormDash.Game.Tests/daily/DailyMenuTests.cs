using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The run of the day from the menu: its button starts the day's run (Play an ordinary one), its line shows
/// the day's best and the streak in the player's language, a launch's <c>--daily</c> reaches the run through a first
/// start, and days in a row, told by the clock, pay a growing reward.</summary>
public class DailyMenuTests
{
    private static readonly DateTimeOffset Noon = new(2031, 5, 4, 12, 0, 0, TimeSpan.Zero);
    private static readonly DateOnly Day = DateOnly.FromDateTime(Noon.UtcDateTime);

    private static Main_menu Menu(GameRun run) => run.Scene.FindComponent<Main_menu>()!;

    /// <summary>From the menu, the game scene started by <paramref name="press"/>, ready to go.</summary>
    private static MainGameScript Into(GameRun run, Action press)
    {
        press();
        Assert.True(run.Until(() => run.Scene.Index == GameScene.Index, 10), "the game scene never came");
        run.Ready();
        return run.Mgs;
    }

    [Fact]
    public void The_days_button_starts_the_run_of_the_day_and_Play_an_ordinary_one()
    {
        // No sign-in question over the menu: its buttons are there to tap.
        using var run = new GameRun(startScene: MenuScene.Index, gameService: "offline");
        DailyPlay.Of(run.Runtime).Clock = new DailyClock(Noon);
        Assert.True(run.Until(() => Menu(run).Daily_menu!.Button!.Interactable && Menu(run).Buttons[0].Interactable, 5));
        Assert.Equal(Day, Into(run, () => run.Tap("Daily button")).Daily?.Day);

        run.Mgs.Menu();
        Assert.True(run.Until(() => run.Scene.Index == MenuScene.Index, 10));
        run.Frames(30);
        Assert.Null(Into(run, () => run.Tap("Play button")).Daily);
    }

    [Fact]
    public void A_launch_that_asks_for_the_run_of_the_day_reaches_it_through_a_first_start()
    {
        using var folder = new TempFolder();
        var runtime = new Runtime(new RandomSource(5), new FileStorage(folder.Path), new FormDash.Engine.Log(), new PackagedFiles(), new DeviceLanguage("English"));
        GameSetup.Install(runtime, new GameOptions { Ads = "instant", GameService = "offline", Daily = true, DailyDay = Day });
        // No save yet: the game scene hands over to the menu, which makes the first record and goes on to the run.
        runtime.Start(GameScene.Index);
        var menus = 0;
        runtime.SceneActivated += s => { if (s.Index == MenuScene.Index) menus++; };
        for (var i = 0; i < 600 && runtime.ActiveScene?.FindComponent<MainGameScript>() is not { IsStarted: true }; i++) runtime.Frame(1 / 60f);
        Assert.True(menus > 0);
        Assert.Equal(Day, runtime.ActiveScene!.FindComponent<MainGameScript>()!.Daily?.Day);
        Assert.False(DailyPlay.Of(runtime).LaunchPending);
    }

    [Theory]
    [InlineData(0, "Today 42  ·  2 days in a row")]
    [InlineData(1, "Сегодня 42  ·  2 дня подряд")]
    [InlineData(2, "Heute 42  ·  2 Tage in Folge")]
    public void The_days_line_shows_the_best_of_today_and_the_streak_in_the_players_language(int code, string line)
    {
        using var folder = new TempFolder();
        var streak = new DailyStreak();
        streak.Played(Day.AddDays(-1));
        streak.Played(Day);
        streak.Ended(Day, 42);
        streak.TrySave(new FileStorage(folder.Path), new FormDash.Engine.Log());
        using var run = new GameRun(startScene: MenuScene.Index, folder: folder.Path, save: sl => sl.Set(ref sl.data.Choosed_language_code, code));
        DailyPlay.Of(run.Runtime).Clock = new DailyClock(Noon);
        Menu(run).Daily_menu!.Refresh();
        Assert.Equal(line, Menu(run).Daily_menu!.Line!.Value);
    }

    [Fact]
    public void Runs_of_the_day_on_days_in_a_row_pay_a_growing_reward_and_a_missed_day_starts_it_over()
    {
        using var folder = new TempFolder();
        var clock = new DailyClock(Noon);
        // Days after the first, and the stars the first run of that day pays (a second run of a day pays none).
        (int Day, int Stars)[] plays = [(0, 10), (0, 0), (1, 20), (2, 30), (4, 10), (5, 20)];
        foreach (var (day, stars) in plays)
        {
            using var run = new GameRun(startScene: MenuScene.Index, folder: folder.Path);
            clock.Now = Noon.AddDays(day);
            DailyPlay.Of(run.Runtime).Clock = clock;
            var mgs = Into(run, () => Menu(run).Start_daily());
            Assert.Equal(Day.AddDays(day), mgs.Daily?.Day);
            var before = run.True(run.Store.data.Stars);
            mgs.StartMoving();
            run.Frames(2);
            Assert.True(stars == run.True(run.Store.data.Stars) - before, $"day {day}: {run.True(run.Store.data.Stars) - before} stars, not {stars}");
        }
        Assert.Equal(2, DailyStreak.Load(new FileStorage(folder.Path), new FormDash.Engine.Log()).StreakOn(Day.AddDays(5)));
    }
}
