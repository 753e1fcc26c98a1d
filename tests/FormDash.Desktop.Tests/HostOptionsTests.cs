/*
 * Runs HostOptions.Parse on argument arrays in memory, without starting a process, and checks both
 * sides of its contract: a good line gives an options object and a null error, a bad one gives
 * null options and a reason. Parsed options also go on to HeadlessLoop.FrameLimit, which turns
 * them into a number of frames, and the arguments themselves to ReplayFormat.GameArguments, whose
 * handling of the daily option is checked. The tests share no state, so their order does not
 * matter. Messages and usage text are matched as substrings, so rewording them in the parser can
 * break these tests.
 */
namespace FormDash.Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void NoArgumentsMeansAWindowAtTheDefaultsThatRunsUntilClosed()
    {
        var o = HostOptions.Parse([], out var error)!;
        // Comes before any use of the options: on a refusal they are null, and this assert then
        // shows the parser's reason instead of a null reference failure.
        Assert.Null(error);
        Assert.False(o.Headless);
        // No seconds and no frames together mean no bound at all; only a headless run gets a
        // default one.
        Assert.Null(o.StopSeconds);
        Assert.Null(o.Frames);
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.Equal("normal", o.Ads);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // Where the defaults are known the values differ from them (720x1280 against 540x960,
        // "fail" against "normal"), so an option that is accepted but not stored fails here. The
        // seed of -7 also shows that a value may begin with a minus sign without being taken for
        // an option.
        var o = HostOptions.Parse(
        [
            "--data-dir", "/tmp/d", "--headless", "--seconds", "2.5", "--frames", "90", "--scene", "1", "--autoplay",
            "--seed", "-7", "--screenshot", "a.png", "--stats", "s.json", "--ads", "fail", "--size", "720x1280", "--msaa", "--debug", "--verbose",
            "--input", "in.txt", "--autoplay-skill", "0.5",
            "--game-service", "late",
        ], out var error)!;
        Assert.Null(error);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.True(o.Headless);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal(90, o.Frames);
        Assert.Equal(1, o.Scene);
        Assert.True(o.Autoplay);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("a.png", o.Screenshot);
        Assert.Equal("s.json", o.Stats);
        Assert.Equal("fail", o.Ads);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.True(o.Msaa);
        Assert.Equal("in.txt", o.Input);
        Assert.True(o.Debug);
        Assert.Equal(0.5, o.AutoplaySkill);
        // The defaults need a parse of their own, since the line above sets these options. The
        // skill is compared with the game's constant, so tuning that constant does not break the
        // test.
        Assert.Equal(FormDash.Game.AutoplaySkill.Default, HostOptions.Parse([], out _)!.AutoplaySkill);
        Assert.True(o.Verbose);
        Assert.Equal("late", o.GameService);
        Assert.Equal("ask", HostOptions.Parse(["--headless"], out _)!.GameService);
        Assert.False(HostOptions.Parse(["--headless"], out _)!.Msaa);
        Assert.False(HostOptions.Parse(["--headless"], out _)!.Debug);
    }

    [Fact]
    public void TheUsageNamesTheScenesByIndex()
    {
        Assert.Contains("0 the menu, 1 the game, 2 the track viewer", HostOptions.Usage);
        Assert.Contains("--debug", HostOptions.Usage);
        Assert.Contains("--version", HostOptions.Usage);
        Assert.True(HostOptions.Parse(["--version"], out _)!.Version);
    }

    /// <summary>
    /// The minute is a fallback for headless runs only: --seconds replaces it, and --frames leaves
    /// the seconds null because the frame count already bounds the run.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless" }, 60.0)]
    [InlineData(new[] { "--headless", "--seconds", "5" }, 5.0)]
    [InlineData(new[] { "--headless", "--frames", "10" }, null)]
    [InlineData(new[] { "--seconds", "3" }, 3.0)]
    public void AHeadlessRunWithoutABoundStopsAfterAMinuteOfGameTime(string[] args, double? stop)
    {
        Assert.Equal(stop, HostOptions.Parse(args, out _)!.StopSeconds);
    }

    /// <summary>
    /// Frames are counted at 60 a second, so the default minute is 3600. A script's quit replaces
    /// that default even when it is later (9000), but against a bound given on the command line the
    /// earlier one wins: 100 frames beat 9000, while 100 seconds, or 6000 frames, give way to a
    /// quit at 120.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless" }, null, 3600L)]
    [InlineData(new[] { "--headless" }, 9000L, 9000L)]
    [InlineData(new[] { "--headless", "--frames", "100" }, 9000L, 100L)]
    [InlineData(new[] { "--headless", "--seconds", "1" }, 9000L, 60L)]
    [InlineData(new[] { "--headless", "--seconds", "100" }, 120L, 120L)]
    public void AScriptsQuitBoundsTheRunInPlaceOfTheDefaultMinute(string[] args, long? quit, long frames)
    {
        Assert.Equal(frames, HeadlessLoop.FrameLimit(HostOptions.Parse(args, out _)!, quit));
    }

    [Fact]
    public void ValuesMayFollowAnEqualsSignAndTheDemoSceneHasAName()
    {
        var o = HostOptions.Parse(["--seconds=1e1", "--ads=none", "--scene", "demo"], out var error)!;
        Assert.Null(error);
        Assert.Equal(10, o.Seconds);
        Assert.Equal("none", o.Ads);
        // The named scene sets a flag and leaves the index null, so code that picks a scene has to
        // look at both.
        Assert.True(o.DemoScene);
        Assert.Null(o.Scene);
    }

    /// <summary>
    /// Several cases sit just past a limit: 359 and 639 are one pixel under the smallest width and
    /// height, 8193 one over the largest side, and 3000000000 is beyond a 32-bit integer. An option
    /// followed by another option, or by an empty text, counts as having no value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option --bogus")]
    [InlineData(new[] { "stray" }, "unexpected argument 'stray'")]
    [InlineData(new[] { "--autoplay-skill", "1.5" }, "--autoplay-skill needs a number from 0 to 1")]
    [InlineData(new[] { "--autoplay-skill", "NaN" }, "--autoplay-skill needs a number from 0 to 1")]
    [InlineData(new[] { "--input" }, "--input needs a file name")]
    [InlineData(new[] { "--seconds" }, "--seconds needs a positive number")]
    [InlineData(new[] { "--seconds", "abc" }, "--seconds needs a positive number")]
    [InlineData(new[] { "--seconds", "0" }, "--seconds needs a positive number")]
    [InlineData(new[] { "--seconds", "-3" }, "--seconds needs a positive number")]
    [InlineData(new[] { "--seconds", "NaN" }, "--seconds needs a positive number")]
    [InlineData(new[] { "--seconds", "Infinity" }, "--seconds needs a positive number")]
    [InlineData(new[] { "--frames", "1.5" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames", "99999999999999999999" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--scene", "-1" }, "--scene needs a scene index")]
    [InlineData(new[] { "--scene", "two" }, "--scene needs a scene index")]
    [InlineData(new[] { "--seed", "x" }, "--seed needs a whole number")]
    [InlineData(new[] { "--seed", "3000000000" }, "--seed needs a whole number")]
    [InlineData(new[] { "--ads", "sometimes" }, "--ads needs one of normal, instant, none, fail")]
    [InlineData(new[] { "--ads" }, "--ads needs one of")]
    [InlineData(new[] { "--game-service", "online" }, "--game-service needs one of ask, signed-in, offline, fail, late")]
    [InlineData(new[] { "--game-service" }, "--game-service needs one of")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a folder")]
    [InlineData(new[] { "--data-dir", "--headless" }, "--data-dir needs a folder")]
    [InlineData(new[] { "--screenshot", "" }, "--screenshot needs a file name")]
    [InlineData(new[] { "--stats" }, "--stats needs a file name")]
    [InlineData(new[] { "--size", "540" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--size", "10x10" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--size", "359x640" }, "--size needs WIDTHxHEIGHT in pixels (at least 360x640, the smallest window")]
    [InlineData(new[] { "--size", "1200x639" }, "--size needs WIDTHxHEIGHT in pixels (at least 360x640")]
    [InlineData(new[] { "--size", "8193x900" }, "--size needs WIDTHxHEIGHT in pixels (at least 360x640, the smallest window, and at most 8192 a side)")]
    [InlineData(new[] { "--headless=yes" }, "option --headless takes no value")]
    [InlineData(new[] { "--version=2" }, "option --version takes no value")]
    [InlineData(new[] { "--frames", "5", "--frames", "6" }, "option --frames is given more than once")]
    [InlineData(new[] { "--daily=2031-5-4" }, "--daily=DAY needs a day written YYYY-MM-DD")]
    [InlineData(new[] { "--daily=tomorrow" }, "--daily=DAY needs a day written YYYY-MM-DD")]
    [InlineData(new[] { "--daily", "--scene", "2" }, "--daily starts the run of the day in the game scene")]
    public void BadCommandLinesGiveAOneLineReason(string[] args, string message)
    {
        var o = HostOptions.Parse(args, out var error);
        Assert.Null(o);
        Assert.NotNull(error);
        Assert.Contains(message, error);
        Assert.DoesNotContain('\n', error);
    }

    /// <summary>
    /// Without --scene the daily option selects scene 1 itself; naming scene 1 as well is allowed,
    /// while scene 2 is among the refused lines above. Parsing accepts a fixed date, so whether the
    /// day is today is not decided here.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--daily" }, null)]
    [InlineData(new[] { "--daily=2031-05-04" }, "2031-05-04")]
    [InlineData(new[] { "--daily=2031-05-04", "--scene", "1" }, "2031-05-04")]
    public void The_run_of_the_day_starts_in_the_game_scene_on_today_or_the_day_named(string[] args, string? day)
    {
        var o = HostOptions.Parse(args, out var error)!;
        Assert.True(o is not null, error);
        Assert.True(o.Daily);
        Assert.Equal(1, o.Scene);
        // A null day means the option came without one, which the parser leaves open rather than
        // filling in today's date.
        Assert.Equal(day, o.DailyDay is { } d ? FormDash.Game.DailySeed.Text(d) : null);
        // A recording keeps the option as given, its day written into it.
        Assert.Equal(args.Where(a => a.StartsWith("--daily", StringComparison.Ordinal)), ReplayFormat.GameArguments(args).Where(a => a.StartsWith("--daily", StringComparison.Ordinal)));
    }
}
