/*
 * Starts the host as a separate process to record a run, starts it again to play the recording
 * back, and compares the two. The runs of a test share one temporary folder, in which the
 * recording's save goes to "recorded" and its figures to "recorded.json", while each replay gets a
 * data folder and stats file of its own. AssertReplayMatches relies on those names, so a test must
 * record under them before it calls it. Other tests change the recording or the command line and
 * check the exit code: 0 for a match, 1 for a run that ended otherwise, 2 for a replay refused
 * before it is played.
 */
using System.Text.Json;
using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Desktop.Tests;

/// <summary>A recorded autoplay run that loses is played back by the host, headless and in a window, and ends the
/// same: the same gates, losses and saves, and the same values in the save file.</summary>
public sealed class ReplayRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "formdash-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayRunTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string At(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// The values come back as a tuple, so one Assert.Equal compares all four. A figure missing
    /// from the file throws and does not count as zero.
    /// </summary>
    private static (long Gates, long Lost, long Saves, long Frames) Figures(string stats)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(stats));
        var r = doc.RootElement;
        return (r.GetProperty("gatesPassed").GetInt64(), r.GetProperty("runsLost").GetInt64(), r.GetProperty("saves").GetInt64(), r.GetProperty("frames").GetInt64());
    }

    /// <summary>The true values of the save in <paramref name="folder"/>, by field (the random base taken out).</summary>
    private static Dictionary<string, string> SaveValues(string folder)
    {
        // The save is read through the game's own loader, since the stored numbers carry a random
        // base that differs from save to save. Comparing the files' text would fail for equal
        // values.
        var store = new SaveLoad(new RandomSource(1), new FileStorage(folder), new Log(), new DeviceLanguage("English"));
        Assert.True(store.Load(), $"the save in {folder} does not load");
        var values = new Dictionary<string, string>();
        foreach (var field in typeof(Data).GetFields())
        {
            // These two fields are kept out of the comparison, so a replay that differs in them
            // alone still matches.
            if (field.Name is nameof(Data.startCount) or nameof(Data.SecHash)) continue;
            var v = field.GetValue(store.data);
            // The float[] case has to stand before the Array case, which would match it too and
            // reduce it to its length. Arrays of other types are compared by length only. The "R"
            // format writes a float so that it reads back to the same value, so small differences
            // show.
            values[field.Name] = v switch
            {
                float f => store.Get(f).ToString("R"),
                float[] a => string.Join(",", store.Get(a).Select(x => x.ToString("R"))),
                Array a => $"{a.Length} items",
                _ => $"{v}",
            };
        }
        return values;
    }

    /// <summary>Records an autoplay run of a bot that always chooses wrong, headless: it loses twice. The player has
    /// had the first-run lesson, whose body would wait for the right form instead.</summary>
    private string RecordLosingRun(params string[] how)
    {
        var replay = At("run.replay");
        Directory.CreateDirectory(At("recorded"));
        // The lesson file has to be in the data folder before the host starts, because the
        // recorded run begins from what it finds there.
        File.WriteAllText(Path.Combine(At("recorded"), FormDash.Game.FirstRunLesson.FileName), "{\"done\":true}");
        // The options passed in come first, so a caller picks how the host runs while the bot,
        // seed and length stay the same.
        var result = HostProcess.Host([.. how, "--autoplay", "--autoplay-skill", "0", "--seed", "11", "--seconds", "12", "--ads", "instant",
            "--data-dir", At("recorded"), "--record", replay, "--stats", At("recorded.json")]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Error}");
        // Without a loss the tests built on this recording would still pass but would no longer
        // cover a lost run.
        Assert.True(Figures(At("recorded.json")).Lost >= 1, "the recorded run lost nothing");
        return replay;
    }

    /// <summary>
    /// The exit code is checked first, so that a crashed host is reported with its error output and
    /// not as a missing stats file.
    /// </summary>
    private void AssertReplayMatches(HostProcess.Result result, string folder, string stats)
    {
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Error}");
        Assert.Contains("The replay matched the recording", result.Output);
        Assert.Equal(Figures(At("recorded.json")), Figures(stats));
        Assert.Equal(SaveValues(At("recorded")), SaveValues(folder));
    }

    [Fact]
    public void AReplayOfALosingRunEndsTheSameHeadlessAndInAWindow()
    {
        // The one recording is played twice, each time into a fresh folder, since a replay refuses
        // a data folder that already holds a save.
        var replay = RecordLosingRun("--headless");

        var headless = HostProcess.Host("--headless", "--replay", replay, "--data-dir", At("headless"), "--stats", At("headless.json"));
        AssertReplayMatches(headless, At("headless"), At("headless.json"));

        // A missing xvfb-run fails the test and does not skip it, so a machine without a display
        // cannot pass with the window half left out.
        var xvfb = HostProcess.OnPath("xvfb-run");
        Assert.True(xvfb is not null, "xvfb-run is not installed: the window test needs a virtual display (apt-get install xvfb xauth; .ci/run does it).");
        // With -a xvfb-run picks a free display number, so runs side by side do not collide, and
        // -s hands the screen size on to the X server. The rest is the command it starts: dotnet
        // with the host's DLL and the host's own options.
        var window = HostProcess.Run(xvfb!, ["-a", "-s", "-screen 0 1280x1024x24", HostProcess.Dotnet(), HostProcess.HostDll(),
            "--replay", replay, "--data-dir", At("window"), "--stats", At("window.json")]);
        AssertReplayMatches(window, At("window"), At("window.json"));
    }

    /// <summary>A window of another shape than the default one lays its canvas out otherwise (the bot's taps on crates
    /// land elsewhere): the recording keeps the canvas's size, and the replay lays out as the window did.</summary>
    [Theory]
    [InlineData("540x960", null)]
    [InlineData("1200x675", "0 canvas 3413.3333 1920")]
    public void ARunRecordedInAWindowPlaysBackHeadlessWithTheWindowsOwnTimeSteps(string size, string? canvasLine)
    {
        var xvfb = HostProcess.OnPath("xvfb-run");
        Assert.True(xvfb is not null, "xvfb-run is not installed: the window test needs a virtual display (apt-get install xvfb xauth; .ci/run does it).");
        var replay = At("window.replay");
        // No seed is given here, so the replay can learn it only from the recorded file.
        var recorded = HostProcess.Run(xvfb!, ["-a", "-s", "-screen 0 1280x1024x24", HostProcess.Dotnet(), HostProcess.HostDll(),
            "--autoplay", "--seconds", "4", "--size", size, "--data-dir", At("recorded"), "--record", replay, "--stats", At("recorded.json")]);
        Assert.True(recorded.ExitCode == 0, $"exit {recorded.ExitCode}\n{recorded.Error}");
        // The window's frames are not all 1/60 s: their steps are in the file.
        Assert.True(File.ReadLines(replay).Count(l => l.Contains(" dt ", StringComparison.Ordinal)) > 1);
        // A 540x960 window has the default shape and writes no canvas line. At 1200x675 the canvas
        // keeps its height of 1920 and becomes 1920 * 1200 / 675 = 3413.3333 wide, noted once at
        // frame 0.
        var canvas = File.ReadLines(replay).Where(l => l.Contains(" canvas ", StringComparison.Ordinal)).ToList();
        Assert.Equal(canvasLine is null ? [] : [canvasLine], canvas);

        var headless = HostProcess.Host("--headless", "--replay", replay, "--data-dir", At("headless"), "--stats", At("headless.json"));
        AssertReplayMatches(headless, At("headless"), At("headless.json"));
    }

    [Fact]
    public void ARunWithPausesAndAFocusLossPlaysBackTheSame()
    {
        var script = At("pauses.txt");
        // Each script line begins with the frame it belongs to. The taps name objects, which a
        // replay file may not hold, so the playback has to work from the events these taps turned
        // into.
        File.WriteAllLines(script, ["# a first launch answers the game service first", "25 tap Not now", "30 tap Play button",
            "250 key Space", "400 key P", "520 key Space", "700 focus lost", "760 focus gained", "800 tap Pause panel", "1500 quit"]);
        var replay = At("pauses.replay");
        var recorded = HostProcess.Host("--headless", "--input", script, "--seed", "6", "--data-dir", At("recorded"), "--record", replay, "--stats", At("recorded.json"));
        Assert.True(recorded.ExitCode == 0, $"exit {recorded.ExitCode}\n{recorded.Error}");
        // The replay could match even if the focus loss had never been written, so its line is
        // looked for in the file.
        Assert.Contains(File.ReadLines(replay), l => l.EndsWith(" focus lost", StringComparison.Ordinal));

        var headless = HostProcess.Host("--headless", "--replay", replay, "--data-dir", At("headless"), "--stats", At("headless.json"));
        AssertReplayMatches(headless, At("headless"), At("headless.json"));
    }

    [Fact]
    public void A_run_that_starts_from_a_damaged_save_mends_it_alike_when_it_is_played_back()
    {
        // A player whose save holds some progress, then a save damaged since: the load comes back from the copy before.
        var folder = At("recorded");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, FormDash.Game.FirstRunLesson.FileName), "{\"done\":true}");
        var store = new SaveLoad(new RandomSource(2), new FileStorage(folder), new Log(), new DeviceLanguage("English"));
        // The folder holds no save yet, so the first load may answer false; a second one is then
        // made before the data is changed.
        if (!store.Load()) store.Load();
        store.Set(ref store.data.Stars, 150);
        // Saving twice puts the 150 stars into the copy as well: the second save leaves the first
        // one behind as the copy before. With a single save the copy could not give the stars back
        // once the main file is overwritten below.
        store.Save(false);
        store.Save(false);
        File.WriteAllText(Path.Combine(folder, SaveLoad.FileName), "damaged");

        var replay = At("damaged.replay");
        var recorded = HostProcess.Host("--headless", "--scene", "1", "--autoplay", "--seed", "4", "--seconds", "8", "--ads", "instant",
            "--data-dir", folder, "--record", replay, "--stats", At("recorded.json"));
        Assert.True(recorded.ExitCode == 0, $"exit {recorded.ExitCode}\n{recorded.Error}");
        // The "is var" pattern matches whatever the value is and only names it; the comparison
        // with 150 is the real check. A run that had started from an empty save would end with too
        // few stars.
        Assert.True(SaveValues(folder)["Stars"] is var stars && float.Parse(stars) >= 150, "the run did not come back from the copy before the damaged save");

        // The replay starts in a new folder, so the damaged save and its copy can reach it only
        // through the recording.
        var headless = HostProcess.Host("--headless", "--replay", replay, "--data-dir", At("headless"), "--stats", At("headless.json"));
        AssertReplayMatches(headless, At("headless"), At("headless.json"));
    }

    /// <summary>The recording with its result changed and its check made to fit, as if the game had changed under it.</summary>
    private string Tampered(string replay)
    {
        // Only the save digest in the result line is replaced, so the figures still agree and the
        // save values are the one thing that can differ. The old check line is dropped here and a
        // new one is computed over the changed body; otherwise the host would refuse the file as
        // damaged and never play it.
        var lines = File.ReadAllLines(replay).Where(l => !l.StartsWith("check ", StringComparison.Ordinal))
            .Select(l => l.StartsWith("result ", StringComparison.Ordinal) ? System.Text.RegularExpressions.Regex.Replace(l, "save=\\w+", "save=0123456789ABCDEF") : l);
        var body = string.Join('\n', lines) + "\n";
        var hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(body)));
        var tampered = At("tampered.replay");
        File.WriteAllText(tampered, body + "check " + hash + "\n");
        return tampered;
    }

    [Fact]
    public void AReplayThatEndsOtherwiseThanItsRecordingIsAFailure()
    {
        var replay = Tampered(RecordLosingRun("--headless"));
        // Exit code 1 means the replay was played to its end and compared, unlike the 2 of a
        // refused one.
        var result = HostProcess.Host("--headless", "--replay", replay, "--data-dir", At("other"));
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("The replay did not match the recording: save values", result.Error);
        // A folder the command line named stays.
        Assert.True(File.Exists(Path.Combine(At("other"), "Data.json")));
    }

    [Fact]
    public void AReplayWithoutADataFolderRemovesTheFreshOneItMadeWhetherItMatchedOrNot()
    {
        var replay = RecordLosingRun("--headless");
        // Both files come from the same recording: the untouched one matches and exits with 0, the
        // changed one is played too but exits with 1.
        foreach (var (file, exit) in new[] { (replay, 0), (Tampered(replay), 1) })
        {
            var result = HostProcess.Host("--headless", "--replay", file);
            Assert.True(result.ExitCode == exit, $"exit {result.ExitCode}\n{result.Error}");
            // The host names its folder in its output. If that message were missing, the check for
            // the temp path would fail, so the Directory.Exists check cannot pass on a folder that
            // was never named.
            var made = System.Text.RegularExpressions.Regex.Match(result.Output, "in the data folder '([^']+)'").Groups[1].Value;
            Assert.StartsWith(Path.GetTempPath(), made);
            Assert.False(Directory.Exists(made), $"the replay left its data folder {made}");
        }
    }

    [Fact]
    public void AReplayIsRefusedWithAClearReasonWhenItCannotPlayTrue()
    {
        var replay = RecordLosingRun("--headless");
        Directory.CreateDirectory(At("used"));
        File.WriteAllText(Path.Combine(At("used"), "Data.json"), "old");
        var damaged = At("damaged.replay");
        // The quit line is taken out but the old check line stays, so the check no longer fits the
        // content.
        File.WriteAllLines(damaged, File.ReadAllLines(replay).Where(l => !l.Contains(" quit", StringComparison.Ordinal)));

        // The recorded run already fixed its seed and its ads option, so giving either again is
        // refused. Each case adds one conflict to an otherwise plain headless replay.
        foreach (var (args, reason) in new (string[], string)[]
        {
            (["--replay", replay, "--seed", "3"], "--seed comes from the replay file"),
            (["--replay", replay, "--ads", "none"], "--ads comes from the replay file"),
            (["--replay", replay, "--autoplay"], "does not go with --autoplay"),
            (["--replay", replay, "--data-dir", At("used")], "the replay needs an empty data folder"),
            (["--replay", damaged], "is damaged"),
            (["--replay", At("none.replay")], "cannot be read"),
        })
        {
            var result = HostProcess.Host(["--headless", .. args]);
            Assert.Equal(2, result.ExitCode);
            Assert.Contains(reason, result.Error);
        }
        // A refused replay must leave the folder as it found it, so the old save is still there
        // with its content unchanged.
        Assert.Equal("old", File.ReadAllText(Path.Combine(At("used"), "Data.json")));
    }
}
