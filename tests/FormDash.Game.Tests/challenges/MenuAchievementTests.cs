/*
 * Checks what the menu reports to the game service at each start, what it stores about the answers
 * and when it lights the two notification dots. An achievement's stored state goes from 0 (not
 * met) to 3 when it is reported, then to 1 if the confirmation comes during the call, or to 2 if
 * it comes later; the next start turns 2 into 1 and announces it. A record is posted when it
 * differs from the last accepted one. Tests set progress with Prepare, choose a service with Use
 * and then Visit; the service and its counters live on across visits until Use replaces it.
 */
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The menu's achievement and leaderboard checks against the real local game service.</summary>
public class MenuAchievementTests
{
    /// <summary>
    /// The order in which the menu adds the definitions. The state arrays in these tests follow it:
    /// star keeper, high flyer, on a roll.
    /// </summary>
    private static readonly string[] Ids =
        [GameServiceIds.achievement_star_keeper, GameServiceIds.achievement_high_flyer, GameServiceIds.achievement_on_a_roll];

    [Theory]
    [InlineData(300f, 1f)]
    [InlineData(0f, 0f)]
    public void A_first_signed_in_start_takes_every_definition_lights_the_dot_and_reports_what_is_met(float stars, float starKeeper)
    {
        using var m = new MenuServiceRun();
        Assert.Empty(m.Store.data.Achivements); // offline: nothing was checked
        // Prepare must come before Visit, since it saves the change and the visited menu loads it
        // from there.
        m.Prepare((sl, d) => sl.Set(ref d.Stars, stars));
        var service = m.Use(GameServiceMode.SignedIn);
        m.Visit();

        Assert.Equal(Ids, m.Store.data.Achivements.Select(a => a.id));
        Assert.Equal([1f, 2f, 3f], m.Store.data.Achivements.Select(a => m.Store.Get(a.type)));
        Assert.Equal([starKeeper, 0, 0], m.States);
        // States reads the running menu and SavedStates a fresh load of the file, so the two
        // together prove that the checks also saved.
        Assert.Equal([starKeeper, 0, 0], m.SavedStates);
        Assert.True(m.AchievementsDot); // the list grew: news even when nothing is met
        Assert.Equal(starKeeper == 1 ? 1 : 0, service.ProgressReports);
        Assert.Equal(starKeeper == 1, service.Profile.UnlockOf(GameServiceIds.achievement_star_keeper) is not null);
        Assert.True(m.Menu.Buttons[4].Interactable);
        Assert.True(m.Menu.Buttons[5].Interactable);

        // The next start has nothing new: no report, no dot.
        m.Visit();
        // The count belongs to the same service object and is a running total: still 1 after two
        // visits means that the second reported nothing.
        Assert.Equal(starKeeper == 1 ? 1 : 0, service.ProgressReports);
        Assert.False(m.AchievementsDot);
        Assert.Equal([starKeeper, 0, 0], m.SavedStates);
    }

    [Fact]
    public void A_late_confirmation_keeps_state_3_at_first_then_moves_it_to_2_so_the_next_start_announces_it_without_reporting_again()
    {
        using var m = new MenuServiceRun();
        m.Prepare((sl, d) => sl.Set(ref d.Stars, 300));
        var service = m.Use(GameServiceMode.Late);
        // Loads the scene directly instead of through Visit, whose four frames would run past the
        // short moment in which state 3 can be seen.
        m.Runtime.Scenes.LoadScene(MenuScene.Index);
        Assert.True(m.Run.Until(() => m.Menu.IsDataLoaded && m.Store.data.Achivements.Length == 3, 1f));
        Assert.Equal([3f, 0, 0], m.States); // the answer came after the report call had returned
        m.Run.Frames(2);
        // State 2 means confirmed but not yet announced. It is saved, so the news is not lost if
        // the game ends here.
        Assert.Equal([2f, 0, 0], m.States);
        Assert.Equal([2f, 0, 0], m.SavedStates);
        Assert.Equal(1, service.ProgressReports);

        m.Visit();
        Assert.Equal([1f, 0, 0], m.SavedStates);
        Assert.True(m.AchievementsDot);
        // A state of 2 is announced from the save alone; a second report would make this 2.
        Assert.Equal(1, service.ProgressReports);

        m.Visit();
        Assert.False(m.AchievementsDot);
        Assert.Equal(1, service.ProgressReports);
    }

    [Fact]
    public void A_failing_service_leaves_state_3_and_every_start_reports_it_again()
    {
        using var m = new MenuServiceRun();
        m.Prepare((sl, d) => sl.Set(ref d.Stars, 300));
        var service = m.Use(GameServiceMode.Fail);
        m.Visit();
        Assert.Equal([3f, 0, 0], m.SavedStates);
        m.Visit();
        Assert.Equal([3f, 0, 0], m.SavedStates);
        // One report per visit: state 3 is sent again at each start until the service confirms it.
        Assert.Equal(2, service.ProgressReports);
        // Read after the second visit, because the first one lights the dot for the newly added
        // definitions whatever the service answers.
        Assert.False(m.AchievementsDot);

        // The service works again: the waiting report goes through and is announced.
        m.Use(GameServiceMode.SignedIn);
        m.Visit();
        Assert.Equal([1f, 0, 0], m.SavedStates);
        Assert.True(m.AchievementsDot);
    }

    [Theory]
    [InlineData(GameServiceMode.SignedIn, true)]
    [InlineData(GameServiceMode.Late, true)]
    [InlineData(GameServiceMode.Fail, false)]
    public void A_record_of_57_is_posted_as_57_once_and_a_failed_post_is_tried_at_the_next_start(GameServiceMode mode, bool accepted)
    {
        // The running total of posts after the three visits is 1, 1, 2 when accepted and 1, 2, 3
        // when refused. An accepted post moves the last checked record to 57, so the second visit
        // has nothing to send; a refused one leaves it at 0.
        using var m = new MenuServiceRun();
        m.Prepare((sl, d) => sl.Set(ref d.Record, 57));
        var service = m.Use(mode);
        m.Visit();
        Assert.Equal(1, service.ScoreReports);
        Assert.Equal(accepted ? [57L] : [], service.Profile.Scores.Select(s => s.Score));
        Assert.Equal(accepted ? 57f : 0f, m.Store.Get(m.Store.data.Last_checked_record));
        Assert.Equal(accepted, m.LeaderboardDot);

        m.Visit();
        Assert.Equal(accepted ? 1 : 2, service.ScoreReports);
        Assert.False(m.LeaderboardDot);

        // A new record is posted once more.
        m.Prepare((sl, d) => sl.Set(ref d.Record, 60));
        m.Visit();
        Assert.Equal(accepted ? 2 : 3, service.ScoreReports);
        // The newer and higher score comes first in the profile's list.
        Assert.Equal(accepted ? [60L, 57L] : [], service.Profile.Scores.Select(s => s.Score));
    }

    [Fact]
    public void Not_signed_in_nothing_is_checked_the_buttons_stay_off_and_the_views_stay_shut_with_the_dots_as_they_were()
    {
        using var m = new MenuServiceRun();
        m.Prepare((sl, d) =>
        {
            sl.Set(ref d.Stars, 300);
            sl.Set(ref d.Record, 57);
        });
        var service = m.Use(GameServiceMode.Offline);
        m.Visit();
        Assert.Empty(m.Store.data.Achivements);
        Assert.Equal(0, service.ProgressReports + service.ScoreReports);
        Assert.False(m.Menu.Buttons[4].Interactable);
        Assert.False(m.Menu.Buttons[5].Interactable);
        Assert.True(m.Menu.Buttons[3].Interactable);

        // The dot is lit by hand so that there is something to lose: opening a view clears its
        // dot, and a refused opening must not.
        m.Menu.SetAnimatorBool(m.Menu.Achivements_notification!, "Show", true);
        m.Menu.Achivements_panel_open();
        m.Menu.LeaderBoard_panel_open();
        // The two calls above go past the button; this tap goes through it while it is off.
        // Neither way may open a view.
        m.Run.Tap("Achievements button");
        m.Run.Frames(2);
        Assert.Null(service.OpenView);
        Assert.True(m.AchievementsDot);
        Assert.False(m.LeaderboardDot);
    }

    [Fact]
    public void Debug_without_a_sign_in_confirms_every_met_achievement_and_lights_the_dot_without_the_service()
    {
        using var m = new MenuServiceRun();
        var service = m.Use(GameServiceMode.Offline);
        m.Visit();
        // Set in memory without a save, after the visit has loaded the menu. The saved states
        // below can therefore only come from CheckAchivs saving by itself.
        m.Store.Set(ref m.Store.data.Stars, 300);
        m.Store.Set(ref m.Store.data.Record, 45);
        // The switch sits on this menu object, and a further Visit would replace it with a new
        // one. With it on, met achievements go straight from 0 to 1 and nothing is reported.
        m.Menu.Debug = true;
        m.Menu.CheckAchivs();
        Assert.Equal([1f, 1f, 0], m.States);
        Assert.Equal([1f, 1f, 0], m.SavedStates);
        Assert.True(m.AchievementsDot);
        Assert.Equal(0, service.ProgressReports);
        Assert.Empty(service.Profile.Unlocks);
    }

    [Fact]
    public void The_buttons_open_the_views_clear_their_dots_and_escape_closes_them()
    {
        using var m = new MenuServiceRun();
        m.Prepare((sl, d) => sl.Set(ref d.Record, 57));
        var service = m.Use(GameServiceMode.SignedIn);
        m.Visit(frames: 40); // the front panel lifts
        Assert.True(m.AchievementsDot);
        Assert.True(m.LeaderboardDot);

        m.Run.Tap("Leaderboard button");
        Assert.Equal(GameServiceView.Leaderboard, service.OpenView);
        Assert.False(m.LeaderboardDot);
        // Each view clears its own dot, so opening the leaderboard leaves the achievements dot
        // lit.
        Assert.True(m.AchievementsDot);
        m.Run.Key(Key.Space); // Play lies under the view
        Assert.False(m.Menu.IsLeaving);
        m.Run.Key(Key.Escape);
        Assert.Null(service.OpenView);

        m.Run.Tap("Achievements button");
        Assert.Equal(GameServiceView.Achievements, service.OpenView);
        Assert.False(m.AchievementsDot);
        m.Run.Tap("Close");
        Assert.Null(service.OpenView);
        // The same key now leaves the menu, which proves that the open view was what held it back
        // before.
        m.Run.Key(Key.Space);
        Assert.True(m.Menu.IsLeaving);
    }

    [Fact]
    public void A_stored_list_longer_than_the_definitions_or_with_an_odd_state_is_kept_and_checked_without_a_crash()
    {
        using var m = new MenuServiceRun();
        m.Prepare((sl, d) =>
        {
            sl.Set(ref d.Stars, 300);
            // The arguments after the id are state, type and target. State 9 is none the menu
            // uses, and the fourth entry has an id outside the definitions.
            d.Achivements =
            [
                new Achivement(GameServiceIds.achievement_star_keeper, 9, 1, 250, sl),
                new Achivement(GameServiceIds.achievement_high_flyer, 0, 2, 40, sl),
                new Achivement(GameServiceIds.achievement_on_a_roll, 0, 3, 15, sl),
                new Achivement("fd.achievement.retired", 3, 1, 0, sl),
            ];
        });
        var service = m.Use(GameServiceMode.SignedIn);
        m.Visit();
        // Star keeper keeps its 9 although 300 stars pass its 250, so an unknown state is neither
        // reported nor reset. The retired entry stays at 3 because its report is not confirmed.
        Assert.Equal([9f, 0, 0, 3], m.SavedStates);
        Assert.Equal(1, service.ProgressReports); // only the retired one, which the service no longer knows
        Assert.Empty(m.Exceptions);
        m.Visit();
        Assert.Equal([9f, 0, 0, 3], m.SavedStates);
    }

    /// <summary>A service whose sign-in answers twice, and counts the reports it gets.</summary>
    private sealed class TwiceAnswering(Runtime runtime) : IGameService
    {
        public int Scores;
        public int Progress;
        public void Activate() { }
        public bool IsAuthenticated { get; private set; }
        public void Authenticate(Action<bool> done)
        {
            IsAuthenticated = true;
            // Both answers are queued before the first one runs, so the second arrives right after
            // the checks that the first started.
            runtime.Post(() => done(true));
            runtime.Post(() => done(true));
        }
        public void ReportProgress(string achievementId, double percent, Action<bool> done) { Progress++; done(true); }
        /// <summary>
        /// The score's answer is queued behind both sign-in answers. Checks run a second time would
        /// still find the record unaccepted and post it again, making Scores 2. ReportProgress
        /// answers at once and could not show this, as its state would already be 1.
        /// </summary>
        public void ReportScore(long score, string leaderboardId, Action<bool> done) { Scores++; runtime.Post(() => done(true)); }
        public void ShowAchievementsUI() { }
        public void ShowLeaderboardUI() { }
    }

    [Fact]
    public void A_sign_in_answered_twice_runs_the_checks_once()
    {
        using var m = new MenuServiceRun();
        m.Prepare((sl, d) =>
        {
            sl.Set(ref d.Record, 57);
            sl.Set(ref d.Stars, 300);
        });
        var service = new TwiceAnswering(m.Runtime);
        m.Use(service);
        m.Visit();
        Assert.Equal(1, service.Scores);
        Assert.Equal(2, service.Progress); // 300 stars and a record of 57 meet two achievements, each reported once
        Assert.Equal([1f, 1f, 0], m.SavedStates);
        Assert.True(m.Menu.Buttons[5].Interactable);
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("enter")]
    public void The_sign_in_question_over_the_menu_signs_in_and_runs_the_checks(string how)
    {
        using var m = new MenuServiceRun();
        m.Prepare((sl, d) => sl.Set(ref d.Record, 57));
        var service = m.Use(GameServiceMode.Ask);
        // Forty frames let the front panel lift first, so that the tap or key meets the question.
        m.Visit(frames: 40);
        Assert.True(service.IsAskingSignIn);
        Assert.False(m.Menu.Buttons[4].Interactable);
        // Enter would also press Play, so this case shows that the question takes the key before
        // the menu does.
        if (how == "tap") m.Run.Tap("Sign in");
        else m.Run.Key(Key.Enter);
        m.Run.Frames(2);
        Assert.False(service.IsAskingSignIn);
        Assert.False(m.Menu.IsLeaving); // Enter answered the question; it did not press Play under it
        Assert.True(m.Menu.Buttons[4].Interactable);
        Assert.True(m.Menu.Buttons[5].Interactable);
        Assert.Equal([57L], service.Profile.Scores.Select(s => s.Score));
        // The full list shows that the checks ran after the late sign-in, without another visit.
        Assert.Equal(3, m.Store.data.Achivements.Length);
    }
}
