/*
 * Starts the real menu on game service profiles that were emptied, cut short or made huge, and on
 * a service that throws from each member. A test first shapes the stored state, then calls Use to
 * install a service and Visit to load the menu scene, so the menu's start meets the damage. Use
 * comes before each such Visit because the earlier LocalGameService belongs to the start before
 * the damage. The checks then read the menu, the log lines and the service's Profile.
 */
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The real menu's start on a game service whose profile is damaged, too large or whose steps fail: the
/// front panel always lifts, and what the service had confirmed comes back.</summary>
public class GameServiceProfileLossTests
{
    private static string ProfilePath(MenuServiceRun run) => Path.Combine(run.Run.Folder, LocalGameService.FileName);

    private static bool FrontPanelLifted(MenuServiceRun run) =>
        run.Run.Until(() => run.Menu.Front_panel!.GetComponent<CanvasGroup>()!.Alpha <= 0, 3f);

    /// <summary>A signed-in player whose record holds the first achievement as confirmed and a record of 57, which the
    /// leaderboard has accepted; the profile says the same.</summary>
    private static MenuServiceRun Confirmed()
    {
        // Two visits separate the causes: at the first only the record of 57 is set and the
        // achievement stays locked, so the unlock after the second comes from the 100,000 stars.
        var run = new MenuServiceRun();
        run.Use(GameServiceMode.SignedIn);
        run.Prepare((sl, d) => sl.Set(ref d.Record, 57));
        run.Visit();
        Assert.True(run.Local.Profile.UnlockOf(GameServiceCatalog.Achievements[0].Id) is null);
        run.Prepare((sl, d) => sl.Set(ref d.Stars, 100_000));
        run.Visit();
        Assert.NotNull(run.Local.Profile.UnlockOf(GameServiceCatalog.Achievements[0].Id));
        // State 1 in the menu's own progress record is the confirmation that outlives the profile
        // file.
        Assert.Equal(1f, run.States[0]);
        Assert.Equal(57, run.Local.Profile.Best!.Score);
        return run;
    }

    [Fact]
    public void A_profile_of_a_gigabyte_is_damaged_without_being_read_and_the_menu_comes_up()
    {
        using var run = new MenuServiceRun();
        // SetLength gives the file its size without writing that much data, and the inner using
        // closes the handle before the service needs the file.
        using (var file = File.Create(Path.Combine(run.Run.Folder, LocalGameService.FileName))) file.SetLength(1_200_000_000); // sparse
        run.Use(GameServiceMode.SignedIn);
        run.Visit();
        Assert.True(FrontPanelLifted(run), "the front panel never lifted");
        Assert.Contains(run.Run.Lines, l => l.Contains("larger than", StringComparison.Ordinal));
        // A length under 4096 bytes shows that the huge file was replaced, not merely skipped.
        Assert.True(new FileInfo(ProfilePath(run)).Length < 4096);
        Assert.Empty(run.Exceptions);
        Assert.True(run.Menu.Buttons[5].Interactable);
    }

    [Fact]
    public void A_damaged_profile_comes_back_as_the_write_before_its_last_change_kept_it()
    {
        using var run = Confirmed();
        // Only the main file is emptied here, so the previous copy stays available to restore
        // from.
        File.WriteAllText(ProfilePath(run), "");
        run.Use(GameServiceMode.SignedIn);
        run.Visit();
        Assert.True(FrontPanelLifted(run));
        Assert.NotNull(run.Local.Profile.UnlockOf(GameServiceCatalog.Achievements[0].Id));
        // The unlock alone could also come from a rebuild out of the progress record; this log
        // line tells that the previous copy was used.
        Assert.Contains(run.Run.Lines, l => l.Contains("before its last change is restored", StringComparison.Ordinal));
    }

    [Fact]
    public void A_profile_lost_with_its_previous_copy_is_rebuilt_from_the_confirmed_achievements_and_the_record()
    {
        using var run = Confirmed();
        // The profile, its ".tmp" file and its previous copy are all spoiled, since a readable one
        // could be restored and the rebuild would go untested.
        File.WriteAllText(ProfilePath(run), "{");
        File.WriteAllText(ProfilePath(run) + ".tmp", "");
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(ProfilePath(run))!, FileStorage.PreviousName(LocalGameService.FileName)), "");
        run.Use(GameServiceMode.SignedIn);
        run.Visit();
        Assert.True(FrontPanelLifted(run));
        var profile = run.Local.Profile;
        Assert.NotNull(profile.UnlockOf(GameServiceCatalog.Achievements[0].Id));
        Assert.Equal(57, profile.Best!.Score);
        Assert.False(run.Local.ProfileLost);
        // And it is kept: the next start reads it back.
        run.Use(GameServiceMode.SignedIn);
        run.Visit();
        Assert.NotNull(run.Local.Profile.UnlockOf(GameServiceCatalog.Achievements[0].Id));
        Assert.Equal(57, run.Local.Profile.Best!.Score);
    }

    [Fact]
    public void A_game_service_that_throws_is_logged_and_the_menu_still_comes_up()
    {
        using var run = new MenuServiceRun();
        // From here run.Local would fail its cast, so the checks stay with the menu and the log.
        run.Use(new ThrowingService());
        run.Visit();
        Assert.True(FrontPanelLifted(run), "the front panel never lifted");
        Assert.NotEmpty(run.Exceptions);
        Assert.True(run.Menu.Buttons[0].Interactable);
        Assert.False(run.Menu.Buttons[4].Interactable);
    }

    /// <summary>
    /// Each done callback is left uncalled because the throw comes first, so the menu has to come
    /// up without any answer.
    /// </summary>
    private sealed class ThrowingService : IGameService
    {
        public void Activate() => throw new OutOfMemoryException("Insufficient memory to continue the execution of the program.");
        public bool IsAuthenticated => throw new InvalidOperationException();
        public void Authenticate(Action<bool> done) => throw new InvalidOperationException();
        public void ReportProgress(string achievementId, double percent, Action<bool> done) => throw new InvalidOperationException();
        public void ReportScore(long score, string leaderboardId, Action<bool> done) => throw new InvalidOperationException();
        public void ShowAchievementsUI() => throw new InvalidOperationException();
        public void ShowLeaderboardUI() => throw new InvalidOperationException();
    }
}
