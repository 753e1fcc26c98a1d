/*
 * Turns the host's command line into one read-only set of options, or into a one-line error and no
 * options at all. Parse walks the words with an OptionReader, gathers values in local variables,
 * checks each as it is read, then checks combinations that depend on more than one option, and
 * only then builds the object. The private helpers serve it: one reads a window size, the other
 * sets the error and returns null. Afterwards StopSeconds and ToGameOptions derive from the stored
 * values what a run needs: its time limit and the game's own settings.
 */
using System.Globalization;

namespace FormDash.Headless;

/// <summary>The host's command line. <see cref="Parse"/> reads it; a bad command line gives an error message and
/// no options.</summary>
public sealed class HostOptions
{
    /// <summary>Game seconds a headless run lasts when neither --seconds nor --frames is given.</summary>
    public const double DefaultHeadlessSeconds = 60;

    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>The smallest window the game allows (the window manager keeps it at least this large, and
    /// <c>--size</c> refuses less): a third of a pixel a canvas unit, where the smallest texts stay about 8 pixels
    /// tall.</summary>
    public const int MinWidth = 360, MinHeight = 640;

    /// <summary>The largest window <c>--size</c> takes.</summary>
    public const int MaxSide = 8192;

    /// <summary>
    /// The numbers in this text (60 s, 0.99, 540x960, 360x640) are typed by hand, not taken from
    /// the constants, so a changed constant must be changed here too. The indentation of the
    /// closing quotes is stripped from each line.
    /// </summary>
    public const string Usage =
        """
        usage: FormDash [options]
          --data-dir DIR       per-app storage folder (default: the system's folder for a user's
                               data: ~/.local/share/FormDash, %LOCALAPPDATA%\FormDash, ...)
          --headless           run the loop without a window, as fast as it goes (60 s of game time
                               unless --seconds or --frames is given)
          --seconds S          stop after S seconds of game time
          --frames N           stop after N frames
          --scene N            start at scene N instead of 0: 0 the menu, 1 the game, 2 the track viewer
                               ("demo": the host's demonstration scene)
          --daily              start the run of the day (the same track for everyone today); a recording
                               names its day: --daily=YYYY-MM-DD
          --autoplay           a bot plays: starts runs, chooses forms, continues and restarts
          --autoplay-skill P   the bot's chance (0 to 1) of choosing the form that fits at a gate
                               (default 0.99: a ten-minute run loses a few times; 1 plays flawlessly)
          --seed N             seed of the random source (default: from the clock)
          --screenshot FILE    save the last drawn frame as PNG when the run stops
          --stats FILE         write a JSON summary of the run at the end
          --ads MODE           advertising service: normal (default), instant, none or fail
          --input FILE         feed a script of input events (FRAME key NAME, FRAME tap X Y,
                               FRAME tap NAME, FRAME quit; # comments)
          --game-service MODE  game service: ask (default), signed-in, offline, fail or late;
                               or an online board's address, http://HOST:PORT
          --record FILE        write the run's input, time steps and seed to FILE, for --replay
          --replay FILE        play a recorded run back (in the window or --headless) and check
                               that it ends the same; in a fresh folder unless --data-dir names an empty one
          --size WxH           window size in pixels (default 540x960, at least 360x640; fitted to the screen)
          --msaa               4x multisampling (smoother edges; off by default, as a software renderer
                               pays four times the fill for it)
          --verbose            every log line on standard error too (else warnings and errors only;
                               the whole log is in log.txt in the data folder)
          --debug              developer mode: the run's debug overlay (F3 switches it in the game)
          --version            print the game's version
          --help               print this text
        """;

    /// <summary>
    /// Words are compared exactly, case included, so "None" is refused. The error message in Parse
    /// spells this list out again and must be kept in step with it.
    /// </summary>
    private static readonly string[] AdModes = ["normal", "instant", "none", "fail"];
    /// <summary>
    /// Not the whole set of accepted values: Parse also takes text that OnlineGameService.ServerOf
    /// recognises as a board's address.
    /// </summary>
    private static readonly string[] GameServiceModes = ["ask", "signed-in", "offline", "fail", "late"];

    /// <summary>
    /// Null when the option is absent; Parse refuses blank text, so a parsed value has at least one
    /// visible character.
    /// </summary>
    public string? DataDir { get; private init; }
    public bool Headless { get; private init; }
    /// <summary>
    /// Null or a finite number above zero. It takes precedence over the headless default in
    /// StopSeconds.
    /// </summary>
    public double? Seconds { get; private init; }
    /// <summary>
    /// Null or at least 1. Giving it without --seconds also switches off the headless default:
    /// --headless --frames 100 leaves StopSeconds null, so game time sets no bound.
    /// </summary>
    public long? Frames { get; private init; }

    /// <summary>The first scene's index; null for the default (0).</summary>
    public int? Scene { get; private init; }

    /// <summary>Start in the host's own demonstration scene.</summary>
    public bool DemoScene { get; private init; }

    public bool Autoplay { get; private init; }

    /// <summary>The first scene is the run of the day (--daily).</summary>
    public bool Daily { get; private init; }

    /// <summary>The day of --daily=YYYY-MM-DD, or null for today.</summary>
    public DateOnly? DailyDay { get; private init; }

    /// <summary>The bot's chance of choosing the form that fits (--autoplay-skill).</summary>
    public double AutoplaySkill { get; private init; } = FormDash.Game.AutoplaySkill.Default;
    /// <summary>
    /// Null when not given. ToGameOptions prefers this value to the seed its caller passes, so zero
    /// and negative numbers count as real choices.
    /// </summary>
    public int? Seed { get; private init; }
    public string? Screenshot { get; private init; }
    public string? Stats { get; private init; }
    /// <summary>
    /// Parse assigns this from its own local default, so for a parsed command line that local
    /// decides; this initializer shows only in an instance made directly. Keep the two equal.
    /// </summary>
    public string Ads { get; private init; } = "normal";

    /// <summary>A file to record the run to (--record), or null.</summary>
    public string? Record { get; private init; }

    /// <summary>A recorded run to play back (--replay), or null.</summary>
    public string? Replay { get; private init; }

    /// <summary>A script of input events to feed (--input), or null.</summary>
    public string? Input { get; private init; }
    /// <summary>
    /// Either one of the mode words or a board's address exactly as typed; the result of ServerOf
    /// is used only as a check and not kept.
    /// </summary>
    public string GameService { get; private init; } = "ask";
    /// <summary>
    /// In pixels; through Parse it lies from MinWidth to MaxSide, and Height likewise from
    /// MinHeight to MaxSide.
    /// </summary>
    public int Width { get; private init; } = DefaultWidth;
    public int Height { get; private init; } = DefaultHeight;
    public bool Help { get; private init; }

    /// <summary>Print the version and stop (--version).</summary>
    public bool Version { get; private init; }

    /// <summary>Every log line on standard error, not only warnings and errors.</summary>
    public bool Verbose { get; private init; }

    /// <summary>Start with the developer switch on.</summary>
    public bool Debug { get; private init; }

    /// <summary>Ask the window for 4x multisampling.</summary>
    public bool Msaa { get; private init; }

    /// <summary>Game seconds after which the run stops, if any: --seconds, or the headless default when no bound
    /// is given at all.</summary>
    public double? StopSeconds => Seconds ?? (Headless && Frames is null ? DefaultHeadlessSeconds : null);

    /// <summary>What the game is asked to do by these options, with <paramref name="seed"/> for the bot; a run
    /// played back from a recording (<paramref name="replaying"/>) contacts no outside service.</summary>
    public FormDash.Game.GameOptions ToGameOptions(int seed, bool replaying = false) => new()
    {
        Autoplay = Autoplay, AutoplaySkill = AutoplaySkill, AutoplaySeed = Seed ?? seed, Ads = Ads, GameService = GameService,
        Replaying = replaying, Daily = Daily, DailyDay = DailyDay,
    };

    /// <summary>Reads a command line; answers the options, or null and a one-line <paramref name="error"/>.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Success leaves this null; each failure goes through Fail, which overwrites it.
        error = null;
        string? dataDir = null, screenshot = null, stats = null, ads = "normal", input = null, gameService = "ask", record = null, replay = null;
        bool headless = false, autoplay = false, daily = false, help = false, version = false, demo = false, msaa = false, debug = false, verbose = false;
        double? seconds = null;
        var skill = FormDash.Game.AutoplaySkill.Default;
        long? frames = null;
        int? scene = null, seed = null;
        DateOnly? dailyDay = null;
        int width = DefaultWidth, height = DefaultHeight;
        var reader = new OptionReader(args);

        // Each pass reads one option, and its case consumes the value through the reader, which
        // moves past that word. A case that did not ask for its value would leave the word to be
        // read as an option on the next pass.
        while (reader.Next())
        {
            // The name without an inline value: both "--seconds=5" and "--seconds 5" arrive as
            // "--seconds", so the cases need not tell the two forms apart.
            var arg = reader.Name;
            // Refused before the switch, so a later value cannot silently replace an earlier one.
            // Repeats go by the name as typed: "--help" and "-h" count as two different options.
            if (reader.Repeated) return Fail(out error, $"option {arg} is given more than once");
            // Call it at most once per option: without an inline value, each call takes another
            // word from the line. It gives null when the line ends or the next word starts with
            // "--".
            string? Value() => reader.Value();

            // The "or" patterns all belong to "arg is", so the inline value is required for each
            // name listed. --daily is left out because its value is optional. A new switch must be
            // added here, or "--switch=x" would be accepted and its value ignored.
            if (reader.HasInlineValue && arg is "--help" or "--version" or "--headless" or "--autoplay" or "--msaa" or "--debug" or "--verbose")
                return Fail(out error, $"option {arg} takes no value");

            switch (arg)
            {
                case "--help" or "-h":
                    help = true;
                    break;
                case "--version":
                    version = true;
                    break;
                case "--headless":
                    headless = true;
                    break;
                case "--autoplay":
                    autoplay = true;
                    break;
                case "--daily":
                {
                    daily = true;
                    // Only the inline form carries a day. A day given as a separate word is not
                    // consumed here; the next pass meets it as an unexpected argument.
                    if (!reader.HasInlineValue) break;
                    var v = reader.Value();
                    if (!FormDash.Game.DailySeed.TryParse(v, out var day))
                        return Fail(out error, $"--daily=DAY needs a day written YYYY-MM-DD, not '{v}'");
                    dailyDay = day;
                    break;
                }
                case "--msaa":
                    msaa = true;
                    break;
                case "--debug":
                    debug = true;
                    break;
                case "--verbose":
                    verbose = true;
                    break;
                case "--data-dir":
                    dataDir = Value();
                    // Blank covers both a missing value (null) and "--data-dir=" (empty). A folder
                    // whose name starts with "--" has to be given with the equals sign.
                    if (string.IsNullOrWhiteSpace(dataDir)) return Fail(out error, "--data-dir needs a folder");
                    break;
                case "--screenshot":
                    screenshot = Value();
                    if (string.IsNullOrWhiteSpace(screenshot)) return Fail(out error, "--screenshot needs a file name");
                    break;
                case "--stats":
                    stats = Value();
                    if (string.IsNullOrWhiteSpace(stats)) return Fail(out error, "--stats needs a file name");
                    break;
                case "--input":
                    input = Value();
                    if (string.IsNullOrWhiteSpace(input)) return Fail(out error, "--input needs a file name");
                    break;
                case "--record":
                    record = Value();
                    if (string.IsNullOrWhiteSpace(record)) return Fail(out error, "--record needs a file name");
                    break;
                case "--replay":
                    replay = Value();
                    if (string.IsNullOrWhiteSpace(replay)) return Fail(out error, "--replay needs a file name");
                    break;
                case "--seconds":
                {
                    var v = Value();
                    // The invariant culture keeps the decimal point the same on every system, and
                    // exponents are allowed: "1e2" is 100. NaN and infinity can parse as numbers,
                    // hence the IsFinite test. "-1" does reach this check, as a single dash does
                    // not mark an option to the reader, and is refused as not positive.
                    if (v is null || !double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s)
                        || !double.IsFinite(s) || s <= 0)
                        return Fail(out error, $"--seconds needs a positive number of seconds, not '{v}'");
                    seconds = s;
                    break;
                }
                case "--autoplay-skill":
                {
                    var v = Value();
                    // The range is tested as a negated match so that NaN, which fails both
                    // comparisons, is refused as well. Both ends are allowed.
                    if (v is null || !double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var p)
                        || !(p is >= 0 and <= 1))
                        return Fail(out error, $"--autoplay-skill needs a number from 0 to 1, not '{v}'");
                    skill = p;
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    // NumberStyles.None takes digits only, so "+5", " 5" and "1.5" fail, as does a
                    // number too large for a long; "0" parses and is caught by the last test.
                    if (v is null || !long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                        return Fail(out error, $"--frames needs a positive whole number, not '{v}'");
                    frames = n;
                    break;
                }
                case "--scene":
                {
                    var v = Value();
                    // The demonstration scene has no index: scene stays null and the separate flag
                    // carries the choice. The break leaves the switch, skipping the number check.
                    if (v == "demo") { demo = true; break; }
                    // Digits only, so the index cannot be negative. No upper limit is checked
                    // here.
                    if (v is null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                        return Fail(out error, $"--scene needs a scene index (0, 1, ...) or 'demo', not '{v}'");
                    scene = n;
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    // A leading sign is allowed, unlike for --frames: "--seed -5" works because
                    // the reader holds back only words that start with two dashes.
                    if (v is null || !int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                        return Fail(out error, $"--seed needs a whole number, not '{v}'");
                    seed = n;
                    break;
                }
                case "--ads":
                {
                    var v = Value();
                    if (v is null || Array.IndexOf(AdModes, v) < 0)
                        return Fail(out error, $"--ads needs one of normal, instant, none, fail, not '{v}'");
                    ads = v;
                    break;
                }
                case "--game-service":
                {
                    var v = Value();
                    // The fixed words are tried first; ServerOf is asked only about text that is
                    // not one of them.
                    if (v is null || (Array.IndexOf(GameServiceModes, v) < 0 && FormDash.Game.OnlineGameService.ServerOf(v) is null))
                        return Fail(out error, $"--game-service needs one of ask, signed-in, offline, fail, late or a board's address (http://HOST:PORT), not '{v}'");
                    gameService = v;
                    break;
                }
                case "--size":
                {
                    var v = Value();
                    // Writes straight into the locals that already hold the default size.
                    if (!TryParseSize(v, out width, out height))
                        return Fail(out error, $"--size needs WIDTHxHEIGHT in pixels (at least {MinWidth}x{MinHeight}, the smallest window, and at most {MaxSide} a side), not '{v}'");
                    break;
                }
                default:
                    // The reader words the reason: "unknown option" for a name starting with a
                    // dash, "unexpected argument" for a stray word.
                    return Fail(out error, reader.Unknown());
            }
        }

        // Checked after the loop so that the order of the options does not matter. --scene 1
        // agrees with --daily and passes; --scene 0 or 2 is refused.
        if (daily && scene is not null && scene != 1)
            return Fail(out error, "--daily starts the run of the day in the game scene; it does not go with --scene " + scene);
        // Must follow the check above, which needs to see the scene the user gave.
        if (daily) scene = 1;

        // Asks which names were seen, not what values they left: "--autoplay-skill 0.99" equals
        // the default and could not be noticed from the variable. With several conflicts, the
        // first in this list is reported.
        if (replay is not null)
            foreach (var other in new[] { "--record", "--input", "--autoplay", "--autoplay-skill", "--seed" })
                if (reader.Seen.Contains(other))
                    return Fail(out error, other == "--seed"
                        ? "--seed comes from the replay file; --replay takes no --seed"
                        : $"--replay plays the recorded input and does not go with {other}");

        // Reached only when the whole line was good, so --help together with a bad option gives
        // the error, not the help flag. A new option needs its line here too, or its property
        // keeps its initial value.
        return new HostOptions
        {
            DataDir = dataDir, Headless = headless, Seconds = seconds, Frames = frames, Scene = scene, DemoScene = demo,
            Autoplay = autoplay, Daily = daily, DailyDay = dailyDay, AutoplaySkill = skill, Seed = seed, Screenshot = screenshot, Stats = stats, Ads = ads, Width = width,
            Height = height, Help = help, Version = version, Msaa = msaa, Input = input, Record = record, Replay = replay, Debug = debug, Verbose = verbose, GameService = gameService,
        };
    }

    /// <summary>
    /// Reads WIDTHxHEIGHT with a small "x"; on failure both results are the default size, never
    /// half of what was typed.
    /// </summary>
    private static bool TryParseSize(string? text, out int width, out int height)
    {
        width = DefaultWidth;
        height = DefaultHeight;
        var x = text?.IndexOf('x') ?? -1;
        // Zero is refused along with -1, as "x960" has no width. An "x" at the end passes here,
        // but the empty height then fails to parse.
        if (text is null || x <= 0) return false;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)) return false;
        // Takes everything after the first "x", so "540x960x2" fails on "960x2".
        if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return false;
        // The limits are inclusive and each side has its own minimum: 360x640 passes, while
        // 800x600 fails because 600 is below MinHeight.
        if (w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide) return false;
        width = w;
        height = h;
        return true;
    }

    /// <summary>
    /// Sets the error and returns null in one expression, so a caller can write "return Fail(...)"
    /// and cannot give a reason without also giving up the options.
    /// </summary>
    private static HostOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}
