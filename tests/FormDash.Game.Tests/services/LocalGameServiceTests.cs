/*
 * Tests the local game service: signing in, reporting progress and scores, its two views, and the
 * profile file it keeps between launches. Most tests build a GameServiceFixture, call the service,
 * step frames so that queued answers arrive, then look at the answers, the scene objects, the log
 * or the profile. Answers are gathered in lists rather than flags, so a missing, early or repeated
 * callback shows up as a wrong length. A second Launch on the same fixture makes a new service
 * over the same folder and the same log, so what it knows of the past has to come from disk. The
 * last tests check name cleaning, date display and the exact text of the file.
 */
using System.Text.Json;
using FormDash.Engine;

namespace FormDash.Game.Tests;

public class LocalGameServiceTests
{
    private const string Stars = GameServiceIds.achievement_star_keeper;
    private const string Board = GameServiceIds.leaderboard_high_score;

    /// <summary>
    /// The flags run in step with the calls below: signed in after Activate, the sign-in's answer,
    /// progress confirmed true inside ReportProgress, and the final result of both reports. Late
    /// differs from SignedIn in the third flag alone: its progress report succeeds, but not before
    /// the call returns.
    /// </summary>
    [Theory]
    [InlineData(GameServiceMode.SignedIn, true, true, true, true)]
    [InlineData(GameServiceMode.Late, true, true, false, true)]
    [InlineData(GameServiceMode.Fail, true, true, false, false)]
    [InlineData(GameServiceMode.Offline, false, false, false, false)]
    public void Each_mode_signs_in_reports_and_answers_as_named(GameServiceMode mode, bool signedIn, bool signInSucceeds,
        bool confirmedDuringTheCall, bool reportsSucceed)
    {
        using var f = new GameServiceFixture(mode);
        var s = f.Service;
        s.Activate();
        Assert.Equal(signedIn, s.IsAuthenticated);

        var signIns = new List<bool>();
        s.Authenticate(signIns.Add);
        Assert.Empty(signIns); // a sign-in answers in a later frame, never inside the call
        f.Frames();
        Assert.Equal([signInSucceeds], signIns);
        Assert.False(s.IsAskingSignIn);

        var progress = new List<bool>();
        s.ReportProgress(Stars, 100, progress.Add);
        // A false flag covers two cases. Fail and Offline have already answered false inside the
        // call, while Late has answered nothing yet, so its list must still be empty here.
        Assert.Equal(confirmedDuringTheCall ? [true] : (mode is GameServiceMode.Fail or GameServiceMode.Offline ? [false] : []), progress);
        var scores = new List<bool>();
        s.ReportScore(57, Board, scores.Add);
        // Scores differ from progress: even in SignedIn mode the answer waits for a frame, so the
        // list is empty in each of the four modes.
        Assert.Empty(scores);
        f.Frames();
        // For Late this is where the waiting true arrives. For the other modes the list must be
        // just as it was before the frame, which shows that the early answer is not given again.
        Assert.Equal([reportsSucceed], progress);
        Assert.Equal([reportsSucceed], scores);
        f.Frames(3);
        Assert.Single(progress); // each action runs once
        Assert.Single(scores);

        // A report that answered false must leave no trace in the profile, and one that answered
        // true must be stored, so the callback and the kept data cannot disagree.
        Assert.Equal(reportsSucceed, s.Profile.UnlockOf(Stars) is not null);
        Assert.Equal(reportsSucceed ? 1 : 0, s.Profile.Scores.Count);
    }

    [Fact]
    public void The_profile_keeps_the_player_the_sign_in_the_unlocks_and_the_best_ten_scores_across_launches()
    {
        using var f = new GameServiceFixture(GameServiceMode.SignedIn);
        f.Service.Activate();
        var before = DateTime.UtcNow;
        f.Service.ReportProgress(Stars, 100, _ => { });
        f.Service.ReportProgress(Stars, 100, _ => { }); // unlocked once: the first date stays
        // Fourteen reports with 57 given twice make thirteen different scores. The expected list
        // below holds the ten highest in falling order with 57 once, so 3, 2 and 1 drop out. Were
        // the repeat kept, the second 57 would push out the 5.
        foreach (var score in new long[] { 5, 57, 12, 57, 3, 80, 9, 14, 21, 30, 44, 2, 1, 60 })
            f.Service.ReportScore(score, Board, _ => { });
        f.Frames();
        // Read before Launch, because Launch replaces f.Service and this date must come from the
        // service that made the unlock.
        var unlocked = f.Service.Profile.UnlockOf(Stars)!.Unlocked;

        var next = f.Launch(GameServiceMode.Ask); // the next launch, in the default mode
        next.Activate();
        // Ask mode would otherwise need the player's yes. Being signed in straight after Activate,
        // with no question, shows that the sign-in was read back from the profile.
        Assert.True(next.IsAuthenticated);
        Assert.Equal("Tester", next.Profile.Player);
        Assert.Equal(unlocked, next.Profile.UnlockOf(Stars)!.Unlocked);
        // The unlock is stamped with the current UTC time. One second of slack on either side
        // keeps small clock differences from failing the test.
        Assert.InRange(unlocked, before.AddSeconds(-1), DateTime.UtcNow.AddSeconds(1));
        Assert.Null(next.Profile.UnlockOf(GameServiceIds.achievement_high_flyer));
        Assert.Equal(new long[] { 80, 60, 57, 44, 30, 21, 14, 12, 9, 5 }, next.Profile.Scores.Select(x => x.Score));
        Assert.DoesNotContain(f.Log.Lines, l => l.Contains("damaged"));

        using var json = JsonDocument.Parse(f.ProfileText);
        Assert.True(json.RootElement.GetProperty("signedIn").GetBoolean());
        Assert.Equal(10, json.RootElement.GetProperty("scores").GetArrayLength());
        // Beside the profile at most the copy of its previous content, a whole earlier profile.
        Assert.False(File.Exists(f.ProfilePath + ".tmp"));
        var spare = Path.Combine(Path.GetDirectoryName(f.ProfilePath)!, FileStorage.PreviousName(LocalGameService.FileName));
        // The spare copy may be absent, so it is checked only when it is there. The parser's
        // reason is passed as the assertion's message, so a failure says what was wrong with the
        // copy.
        if (File.Exists(spare)) Assert.True(GameServiceProfile.TryParse(File.ReadAllText(spare), out _, out var reason), reason);
    }

    /// <summary>
    /// Each pair is the file's content and a fragment that the log line must contain. The cases go
    /// from text that is not JSON, through JSON of the wrong shape or with a wrongly typed field,
    /// to well-formed profiles that break a rule: too many scores (0 to 9999 makes "10000 scores"),
    /// an achievement id listed twice, a negative score. Rewording a reason in the parser means
    /// changing the fragment here.
    /// </summary>
    public static TheoryData<string, string> DamagedProfiles => new()
    {
        { "", "empty" },
        { "   \n", "empty" },
        { "this is not json {", "not a profile" },
        { "[1, 2, 3]", "not a profile" },
        { "{}", "missing" },
        { "{\"player\":\"x\",\"signedIn\":true,\"achievements\":[],\"scores\":[" + string.Join(",", Enumerable.Range(0, 10_000).Select(i => $"{{\"score\":{i},\"date\":\"2026-01-01T00:00:00Z\"}}")) + "]}", "10000 scores" },
        { "{\"player\":\"x\",\"signedIn\":true,\"achievements\":[{\"id\":\"a\"},{\"id\":\"a\"}],\"scores\":[]}", "twice" },
        { "{\"player\":\"x\",\"signedIn\":true,\"achievements\":[],\"scores\":[{\"score\":-4}]}", "negative" },
        { "{\"player\":\"x\",\"signedIn\":\"yes\",\"achievements\":[],\"scores\":[]}", "not a profile" },
    };

    [Theory]
    [MemberData(nameof(DamagedProfiles))]
    public void A_damaged_profile_is_replaced_by_a_fresh_one_with_one_log_line(string content, string reason)
    {
        // The fixture writes this content to the profile path before it makes the service, so the
        // service meets the damaged file as it would at a real launch.
        using var f = new GameServiceFixture(GameServiceMode.Ask, profile: content);
        f.Service.Activate();
        Assert.False(f.Service.IsAuthenticated);
        Assert.Empty(f.Service.Profile.Scores);
        Assert.Equal("Tester", f.Service.Profile.Player);
        // Assert.Single fails on no match as well as on two, and returns the one line found, which
        // the next two checks then read.
        var line = Assert.Single(f.Log.Lines, l => l.StartsWith("Game service:", StringComparison.Ordinal));
        Assert.Contains("damaged", line);
        Assert.Contains(reason, line);
        // The fresh profile is on disk and reads back cleanly at the next launch.
        Assert.True(GameServiceProfile.TryParse(f.ProfileText, out _, out _));
        f.Launch(GameServiceMode.Ask).Activate();
        // Both launches write to the same log, so a second complaint would make two lines. Still
        // finding one means that the replacement file was accepted.
        Assert.Single(f.Log.Lines, l => l.StartsWith("Game service:", StringComparison.Ordinal));
    }

    [Fact]
    public void Asking_the_first_time_signs_in_on_the_players_yes_and_remembers_it()
    {
        using var f = new GameServiceFixture(GameServiceMode.Ask);
        f.Service.Activate();
        Assert.False(f.Service.IsAuthenticated);
        var answers = new List<bool>();
        f.Service.Authenticate(answers.Add);
        f.Service.Authenticate(answers.Add); // a second request while the question is up waits for the same answer
        f.Frames(3);
        Assert.True(f.Service.IsAskingSignIn);
        // Two requests are waiting, yet there is one panel: the second request joins the open
        // question instead of putting up another.
        Assert.Single(f.Scene.Roots, r => r.Name == "Game service sign-in");
        Assert.Contains("Tester", f.TextOf("Game service sign-in/Card/Question"));

        // The position is taken before the first touch, because that touch removes the panel and
        // the button could not be found by name afterwards.
        var signIn = Ui.CentreOf(f.Find("Sign in")!);
        f.TapAt(signIn.X, signIn.Y);
        f.TapAt(signIn.X, signIn.Y); // the panel has gone: the second touch reaches what is under it
        f.Frames(2);
        Assert.Equal([true, true], answers);
        Assert.True(f.Service.IsAuthenticated);
        Assert.Null(f.Find("Game service sign-in"));
        // One click, not two: the first touch was taken by the panel, and the second, at the same
        // point, reached the button behind it.
        Assert.Equal(1, f.BehindClicks);

        var next = f.Launch(GameServiceMode.Ask);
        next.Activate();
        Assert.True(next.IsAuthenticated);
        answers.Clear();
        next.Authenticate(answers.Add);
        f.Frames();
        Assert.Equal([true], answers);
        Assert.False(next.IsAskingSignIn);
    }

    /// <summary>
    /// Both ways of declining, the button and the Escape key, must end alike: the answer is false,
    /// the panel is gone and the refusal is remembered.
    /// </summary>
    [Theory]
    [InlineData("tap")]
    [InlineData("escape")]
    public void Not_now_fails_the_sign_in_and_is_remembered_so_the_service_does_not_ask_again(string how)
    {
        using var f = new GameServiceFixture(GameServiceMode.Ask);
        var answers = new List<bool>();
        f.Service.Authenticate(answers.Add);
        f.Frames();
        if (how == "tap") f.Tap("Not now");
        else f.Key(Key.Escape);
        f.Frames();
        Assert.Equal([false], answers);
        Assert.Null(f.Find("Game service sign-in"));

        var next = f.Launch(GameServiceMode.Ask);
        next.Activate();
        Assert.False(next.IsAuthenticated);
        next.Authenticate(answers.Add);
        f.Frames(2);
        // The list is not cleared between launches: the first false is the player's refusal, the
        // second is the new service answering from the remembered refusal without showing the
        // panel.
        Assert.Equal([false, false], answers);
        Assert.False(next.IsAskingSignIn);
        // The touch on "Not now" must be used up by the panel. If it also passed through, the
        // button behind would have counted a click.
        Assert.Equal(0, f.BehindClicks);
    }

    [Fact]
    public void The_sign_in_question_blocks_touches_and_keys_under_it_and_a_scene_change_leaves_it_unanswered()
    {
        using var f = new GameServiceFixture(GameServiceMode.Ask);
        var answers = new List<bool>();
        f.Service.Authenticate(answers.Add);
        f.Frames();
        // The button behind fills the canvas, so without the panel both touches would be counted.
        // Space is bound to a counter too, which makes the zeros below a real check of blocking.
        f.TapAt(0, -800);
        f.TapAt(0, 0);
        f.Key(Key.Space);
        Assert.Equal(0, f.BehindClicks);
        Assert.Equal(0, f.BehindKeys);
        Assert.Empty(answers);

        f.Runtime.Scenes.LoadScene(1);
        f.Frames(2);
        // Leaving the scene still answers the waiting caller with false, so nobody waits for ever.
        // Unlike "Not now", this false is not remembered as the player's choice.
        Assert.Equal([false], answers);
        Assert.False(f.Service.IsAskingSignIn);
        // Nobody answered, so the next launch asks again.
        var next = f.Launch(GameServiceMode.Ask);
        next.Authenticate(answers.Add);
        f.Frames();
        Assert.True(next.IsAskingSignIn);
    }

    /// <summary>
    /// Two ways of not being signed in: Offline never signs in, and Ask on a fresh folder has no
    /// yes from the player yet.
    /// </summary>
    [Theory]
    [InlineData(GameServiceMode.Offline)]
    [InlineData(GameServiceMode.Ask)]
    public void The_views_stay_closed_while_not_signed_in(GameServiceMode mode)
    {
        using var f = new GameServiceFixture(mode);
        f.Service.Activate();
        f.Service.ShowAchievementsUI();
        f.Service.ShowLeaderboardUI();
        f.Frames();
        Assert.Null(f.Service.OpenView);
        // The prefix also matches the sign-in panel's root, so this checks as well that asking for
        // a view does not bring up the sign-in question.
        Assert.DoesNotContain(f.Scene.Roots, r => r.Name.StartsWith("Game service", StringComparison.Ordinal));
        Assert.Contains(f.Log.Lines, l => l.Contains("not signed in; the achievements view stays closed"));
    }

    [Fact]
    public void The_achievements_view_lists_every_achievement_with_what_it_asks_and_when_it_was_unlocked()
    {
        using var f = new GameServiceFixture(GameServiceMode.SignedIn);
        f.Service.Activate();
        // One achievement is unlocked and the others left alone, so the list has to show both
        // states, "Unlocked" with a date and "Locked".
        f.Service.ReportProgress(GameServiceIds.achievement_high_flyer, 100, _ => { });
        f.Service.ShowAchievementsUI();
        f.Frames(12);
        Assert.Equal(GameServiceView.Achievements, f.Service.OpenView);
        Assert.Equal("Achievements", f.TextOf("Game service achievements/Card/Title"));
        Assert.Equal("Player: Tester", f.TextOf("Game service achievements/Card/Player"));
        var row = "Game service achievements/Card/Achievement ";
        Assert.Equal("Star keeper", f.TextOf(row + Stars + "/Name"));
        Assert.Equal("Hold 250 stars at once", f.TextOf(row + Stars + "/Asks"));
        Assert.Equal("Locked", f.TextOf(row + Stars + "/State"));
        Assert.Equal("Set a record of 40", f.TextOf(row + GameServiceIds.achievement_high_flyer + "/Asks"));
        // Only the start is compared, because the rest is the moment of the unlock, which changes
        // with each run. The date's format is checked on its own with a fixed time.
        Assert.StartsWith("Unlocked ", f.TextOf(row + GameServiceIds.achievement_high_flyer + "/State"));
        Assert.Equal("Pass 15 gates in one run", f.TextOf(row + GameServiceIds.achievement_on_a_roll + "/Asks"));

        f.TapAt(0, 0);
        f.Key(Key.Space);
        Assert.Equal(0, f.BehindClicks);
        Assert.Equal(0, f.BehindKeys);
        f.Tap("Close");
        f.Frames();
        Assert.Null(f.Service.OpenView);
        Assert.Null(f.Find("Game service achievements"));
        f.TapAt(0, 0);
        // The same touch that was blocked above now counts, which shows that the earlier zero came
        // from the open view and not from a button that never responds.
        Assert.Equal(1, f.BehindClicks);
    }

    [Fact]
    public void The_leaderboard_ranks_the_scores_with_their_dates_marks_the_best_and_closes_on_escape()
    {
        using var f = new GameServiceFixture(GameServiceMode.SignedIn);
        f.Service.Activate();
        f.Service.ShowLeaderboardUI();
        f.Frames();
        Assert.StartsWith("No scores yet", f.TextOf("Game service leaderboard/Card/No scores"));
        f.Key(Key.Escape);
        Assert.Null(f.Service.OpenView);

        // Reported out of order on purpose: 12, 57, 30 must be shown as 57, 30, 12, so the ranks
        // follow the scores and not the order of the reports.
        foreach (var score in new long[] { 12, 57, 30 }) f.Service.ReportScore(score, Board, _ => { });
        f.Frames();
        f.Service.ShowLeaderboardUI();
        f.Service.ShowLeaderboardUI(); // shown once
        f.Frames();
        Assert.Single(f.Scene.Roots, r => r.Name == "Game service leaderboard");
        var card = "Game service leaderboard/Card/";
        Assert.Equal(["#1", "57", "Your best"], [f.TextOf(card + "Score 1/Rank"), f.TextOf(card + "Score 1/Score"), f.TextOf(card + "Score 1/Best")]);
        Assert.Equal("30", f.TextOf(card + "Score 2/Score"));
        Assert.Equal("12", f.TextOf(card + "Score 3/Score"));
        // Three scores make three rows: a missing fourth node shows that unused ranks get no empty
        // row, and the next check that the second row carries no "best" mark.
        Assert.Null(f.Node(card + "Score 4"));
        Assert.Null(f.Node(card + "Score 2/Best"));
        Assert.False(string.IsNullOrWhiteSpace(f.TextOf(card + "Score 3/Date")));

        f.Service.ShowAchievementsUI(); // the other view takes its place
        f.Frames();
        Assert.Equal(GameServiceView.Achievements, f.Service.OpenView);
        Assert.Null(f.Find("Game service leaderboard"));
        f.Key(Key.Escape);
        f.Frames();
        Assert.Null(f.Service.OpenView);
        f.Key(Key.Space);
        // Once the last view is closed, Space must reach the scene again. A view that left its
        // block on the keys behind would keep this at zero.
        Assert.Equal(1, f.BehindKeys);
    }

    [Fact]
    public void The_panel_and_the_views_speak_the_chosen_language()
    {
        using var f = new GameServiceFixture(GameServiceMode.Ask, language: 1);
        f.Service.Authenticate(_ => { });
        f.Frames();
        // Objects keep their English names in any language and only their Text children are
        // translated, so the paths and Tap names used here work unchanged.
        Assert.Equal("Войти", f.TextOf("Sign in/Text"));
        Assert.Equal("Не сейчас", f.TextOf("Not now/Text"));
        // Signing in is needed before the views can be read, since they stay closed for a player
        // who is not signed in.
        f.Tap("Sign in");
        f.Frames();
        f.Service.ShowAchievementsUI();
        f.Frames();
        Assert.Equal("Достижения", f.TextOf("Game service achievements/Card/Title"));
        Assert.Equal("Не получено", f.TextOf("Game service achievements/Card/Achievement " + Stars + "/State"));
        Assert.Equal("Хранитель звёзд", f.TextOf("Game service achievements/Card/Achievement " + Stars + "/Name"));
        f.Key(Key.Escape);
        f.Service.ShowLeaderboardUI();
        f.Frames();
        Assert.Equal("Таблица рекордов", f.TextOf("Game service leaderboard/Card/Title"));
    }

    [Fact]
    public void Unknown_identifiers_and_bad_scores_fail_their_reports_and_change_nothing()
    {
        using var f = new GameServiceFixture(GameServiceMode.SignedIn);
        f.Service.Activate();
        var answers = new List<bool>();
        f.Service.ReportProgress("no.such.achievement", 100, answers.Add);
        f.Service.ReportScore(10, "no.such.board", answers.Add);
        f.Service.ReportScore(-1, Board, answers.Add);
        f.Frames();
        // Three separate causes, an unknown achievement, an unknown board and a negative score,
        // each give one false. The callers are answered rather than left waiting or met with an
        // exception.
        Assert.Equal([false, false, false], answers);
        Assert.Empty(f.Service.Profile.Unlocks);
        Assert.Empty(f.Service.Profile.Scores);
        Assert.Contains(f.Log.Lines, l => l.Contains("no achievement 'no.such.achievement'"));
    }

    [Fact]
    public void A_profile_that_cannot_be_written_fails_the_report_and_keeps_the_game_going()
    {
        var storage = new MemoryStorage();
        var runtime = new Runtime(new RandomSource(1), storage, new FormDash.Engine.Log());
        runtime.Scenes.Register(0, "a", _ => [1f]);
        runtime.Start(0);
        var service = new LocalGameService(runtime, GameServiceMode.SignedIn, GameServiceCatalog.Achievements, "Tester");
        service.Activate();
        // Set after Activate, so that the one failing write is left for the report below and
        // cannot be used up during activation.
        storage.FailingWrites = 1;
        var answers = new List<bool>();
        service.ReportProgress(Stars, 100, answers.Add);
        // No frame is stepped: in SignedIn mode progress is answered inside the call, and so is
        // the failure to write it.
        Assert.Equal([false], answers);
        service.ReportProgress(Stars, 100, answers.Add); // unlocked in memory already: confirmed, written at the next change
        Assert.Equal([false, true], answers);
    }

    /// <summary>
    /// Upper and lower case do not matter, as "Offline" and "FAIL" show. No name at all gives Ask,
    /// while an unknown name gives null, so the caller can tell a missing option from a mistyped
    /// one.
    /// </summary>
    [Theory]
    [InlineData("ask", GameServiceMode.Ask)]
    [InlineData("signed-in", GameServiceMode.SignedIn)]
    [InlineData("Offline", GameServiceMode.Offline)]
    [InlineData("FAIL", GameServiceMode.Fail)]
    [InlineData("late", GameServiceMode.Late)]
    [InlineData(null, GameServiceMode.Ask)]
    [InlineData("sometimes", null)]
    public void The_mode_names_of_the_command_line(string? name, GameServiceMode? expected) =>
        Assert.Equal(expected, LocalGameService.ParseMode(name));

    /// <summary>
    /// Surrounding white space and control characters are dropped, and a name with nothing left
    /// becomes "Player". Long names are cut to 32 characters, which is why the last case ends at
    /// "goes-".
    /// </summary>
    [Theory]
    [InlineData("alice", "alice")]
    [InlineData("  bob\t\n", "bob")]
    [InlineData("", "Player")]
    [InlineData("\u0007\u0001", "Player")]
    [InlineData("a-very-long-user-name-that-goes-on-and-on", "a-very-long-user-name-that-goes-")]
    public void The_player_name_is_cleaned_for_the_screen(string name, string shown) =>
        Assert.Equal(shown, GameServiceProfile.CleanName(name));
    [Theory]
    [InlineData("en-US")]
    [InlineData("ru-RU")]
    [InlineData("de-DE")]
    public void The_views_write_dates_year_first_whatever_the_region(string culture)
    {
        // Set before the fixture is made, so the service and its views run under this culture.
        // Being declared first, it is also disposed last.
        using var region = new CultureScope(culture);
        using var f = new GameServiceFixture(GameServiceMode.SignedIn);
        f.Service.Activate();
        var when = new DateTime(2026, 3, 4, 5, 6, 0, DateTimeKind.Utc);
        // The entries are put straight into the profile because a report would stamp them with the
        // current time, and the test needs a known date.
        f.Service.Profile.AddScore(57, when);
        f.Service.Profile.Unlock(GameServiceIds.achievement_high_flyer, when);
        // The views show local time while the profile keeps UTC. Converting here in the same way
        // lets the test pass in any time zone; on a machine set to UTC the text is "2026-03-04
        // 05:06".
        var local = when.ToLocalTime();
        var shown = $"{local.Year:D4}-{local.Month:D2}-{local.Day:D2} {local.Hour:D2}:{local.Minute:D2}";

        f.Service.ShowLeaderboardUI();
        f.Frames();
        Assert.Equal(shown, f.TextOf("Game service leaderboard/Card/Score 1/Date"));
        f.Service.ShowAchievementsUI();
        f.Frames();
        Assert.EndsWith(shown, f.TextOf("Game service achievements/Card/Achievement " + GameServiceIds.achievement_high_flyer + "/State"));
    }

    /// <summary>A profile file as the service has always written it: existing files must read back the same, and the
    /// writer must keep writing this text (names escaped, dates in UTC with their fractions, best score first).</summary>
    private const string WrittenProfile =
        "{\n" +
        "  \"player\": \"Anna \\u0022K\\u0022 \\u0416\",\n" +
        "  \"signedIn\": true,\n" +
        "  \"signInAnswered\": true,\n" +
        "  \"achievements\": [\n" +
        "    {\n" +
        "      \"id\": \"first_run\",\n" +
        "      \"unlocked\": \"2026-03-04T05:06:07.89Z\"\n" +
        "    }\n" +
        "  ],\n" +
        "  \"scores\": [\n" +
        "    {\n" +
        "      \"score\": 42,\n" +
        "      \"date\": \"2026-03-04T05:06:08Z\"\n" +
        "    },\n" +
        "    {\n" +
        "      \"score\": 7,\n" +
        "      \"date\": \"2025-12-31T23:59:59.1234567Z\"\n" +
        "    }\n" +
        "  ]\n" +
        "}";

    [Fact]
    public void The_profile_file_keeps_its_text_and_reads_back_whole()
    {
        var profile = new GameServiceProfile("Anna \"K\" Ж") { SignedIn = true, SignInAnswered = true };
        profile.Unlock("first_run", new DateTime(2026, 3, 4, 5, 6, 7, 890, DateTimeKind.Utc));
        profile.AddScore(42, new DateTime(2026, 3, 4, 5, 6, 8, DateTimeKind.Utc));
        // A tick is 100 nanoseconds, so 1234567 ticks give the fraction .1234567, the finest a
        // date can hold. With the 890 milliseconds above (.89) and the whole second (no fraction),
        // this covers how trailing zeros are left out.
        profile.AddScore(7, new DateTime(2025, 12, 31, 23, 59, 59, DateTimeKind.Utc).AddTicks(1234567));
        // Line endings are made the same first, so the comparison does not depend on the
        // platform's newline.
        Assert.Equal(WrittenProfile, System.Text.Encoding.UTF8.GetString(profile.ToJson()).ReplaceLineEndings("\n"));

        Assert.True(GameServiceProfile.TryParse(WrittenProfile, out var read, out var reason), reason);
        // Writing the parsed profile again and comparing the whole text checks each stored field
        // at once: anything lost or altered in reading would change the output.
        Assert.Equal(WrittenProfile, System.Text.Encoding.UTF8.GetString(read!.ToJson()).ReplaceLineEndings("\n"));
    }
}
