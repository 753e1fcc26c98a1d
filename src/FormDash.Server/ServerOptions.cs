/*
 * Turns the words of the command line and of an optional settings file into one immutable record,
 * which the server's other classes read their limits from. Parse looks for a settings file first,
 * puts its options before the command line's and gives the joined words to ParseLine, whose loop
 * replaces the record with a changed copy for each option. A refusal comes back as null with a
 * one-line reason, which Program prints with the usage before it exits with code 2. What depends
 * on two options together, the lease and the verification time, is checked only after the loop, so
 * the options may come in any order.
 */
using FormDash.Headless;

namespace FormDash.Server;

/// <summary>The server's command line. <see cref="Parse"/> reads it; a bad command line gives a one-line reason.</summary>
public sealed record ServerOptions
{
    /// <summary>
    /// Written by hand, apart from the code that does the work: the defaults repeat the
    /// initializers of the properties below, and the names repeat the cases of ParseLine, so a
    /// change there needs the same change here. Program prints it to standard output for --help and
    /// to standard error after a bad command line.
    /// </summary>
    public const string Usage =
        """
        usage: FormDash.Server [options]
          --urls URLS              where to listen (default http://127.0.0.1:5080)
          --data DIR               the folder of the SQLite board, leaderboard.db (default: ./board)
          --postgres CONNECTION    keep the board in PostgreSQL instead (several servers may share it)
          --allow-bots             verify runs the autoplay bot played (marked on the board) instead of rejecting them
          --verifiers N            verifications at once (default: one per core)
          --verify-seconds S       wall time one verification may take (default 60)
          --max-hours H            game time a recording may hold (default 3)
          --runs-per-minute N      runs one player may submit in a minute (default 12)
          --clock-slack-seconds S  how far a session's start and end may stand outside its ticket's time
                                   (default 120: the game's estimate of the board's clock, servers' clocks)
          --registrations-per-hour N
                                   players one address may register in an hour (default 20)
          --lease-seconds S        how long a verification holds its run before another may take it:
                                   longer than --verify-seconds (default: that and 30 s)
          --keep-rejected-days D   days the recording of a rejected run is kept (default 7)
          --kept-recordings N      recordings kept per player, the best run's and held runs' besides
                                   (default 20)
          --metrics-from LIST      addresses and networks besides the loopback address that may read /metrics
                                   (such as 10.0.0.7,10.1.0.0/16)
          --proxies LIST           reverse proxies whose X-Forwarded-For names the client (such as 127.0.0.1)
          --config FILE            read options from FILE, one a line ("data /var/lib/formdash-server");
                                   an option on the command line stands over the file's
          --version                print the server's version
          --help                   print this text
        usage: FormDash.Server admin COMMAND ...   the operator's commands (FormDash.Server admin --help)
        """;

    /// <summary>
    /// The initializers from here on are the defaults: ParseLine starts from a new record and
    /// changes only what an option names, so whatever neither the file nor the command line sets
    /// keeps the value given here.
    /// </summary>
    public string Urls { get; init; } = "http://127.0.0.1:5080";
    public string DataDir { get; init; } = "board";
    public string? Postgres { get; init; }
    public bool AllowBots { get; init; }
    public int Verifiers { get; init; } = Environment.ProcessorCount;
    /// <summary>
    /// Wall time, unlike MaxGameTime, which bounds the time played inside the recording;
    /// RunReplay.Limits hands both to the replay. It also sets the lease: LeaseTime is derived from
    /// it, and a Lease of its own must be longer.
    /// </summary>
    public TimeSpan VerifyTime { get; init; } = TimeSpan.FromSeconds(60);
    public TimeSpan MaxGameTime { get; init; } = TimeSpan.FromHours(3);
    public int RunsPerMinute { get; init; } = 12;
    /// <summary>
    /// Null means that no lease was given, and LeaseTime then follows VerifyTime: with
    /// --verify-seconds 100 it is 130 s. Read LeaseTime for the time in force.
    /// </summary>
    public TimeSpan? Lease { get; init; }
    public TimeSpan ClockSlack { get; init; } = TimeSpan.FromMinutes(2);
    public int RegistrationsPerHour { get; init; } = 20;
    /// <summary>
    /// RecordingKeeper takes this from the present time at each sweep, so a rejected run's
    /// recording goes at a sweep after its time is up, not at the exact moment.
    /// </summary>
    public TimeSpan KeepRejected { get; init; } = TimeSpan.FromDays(7);
    public int KeptRecordings { get; init; } = 20;
    public bool Help { get; init; }
    public bool Version { get; init; }

    /// <summary>Who besides the loopback address may read <c>/metrics</c>.</summary>
    public AddressSet? MetricsFrom { get; init; }

    /// <summary>The reverse proxies whose <c>X-Forwarded-For</c> is believed (null: none, every request is from the
    /// address it came from).</summary>
    public AddressSet? Proxies { get; init; }

    /// <summary>The settings file read, if any.</summary>
    public string? Config { get; init; }

    /// <summary>The board's clock for tickets and submissions (the tests set one of their own).</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>How long a claimed run stays with its verifier: past this, another server may take it.</summary>
    public TimeSpan LeaseTime => Lease ?? VerifyTime + TimeSpan.FromSeconds(30);

    /// <summary>Takes an option or a word the server's options do not know (the admin commands' own): true when it
    /// took it, with a reason in <paramref name="error"/> when it is wrong.</summary>
    public delegate bool MoreOptions(OptionReader reader, out string? error);

    /// <summary>Reads the command line; with <c>--config FILE</c> the file's options first, those the command line
    /// names again left out. <paramref name="more"/> takes what the server's options do not know.</summary>
    public static ServerOptions? Parse(IReadOnlyList<string> args, out string? error, MoreOptions? more = null)
    {
        // Null also for a --config without a file name; the words then go to ParseLine alone,
        // whose --config case gives the reason.
        var config = ServerConfig.PathIn(args);
        if (config is null) return ParseLine(args, out error, more);
        // Read leaves out each option that the command line names itself. With "data /a" in the
        // file and --data /b on the line, only /b is left, so the line wins and ParseLine does not
        // take the pair for a repeated option.
        var lines = ServerConfig.Read(config, args, out error);
        if (lines is null) return null;
        // The joined words are judged as one line, so a conflict between the two sources is found:
        // "lease-seconds 50" in the file passes beside --verify-seconds 55 no more than it would
        // on the line. That reason names --lease-seconds, which the file set, and so gets the
        // file's name in front.
        var options = ParseLine([.. lines, .. args], out var why, more);
        // A reason about an option the file set says which file.
        if (why is not null && lines.Any(l => ServerConfig.Mentions(why, ServerConfig.NameOf(l)))) why = $"{config}: {why}";
        error = why;
        return options;
    }

    /// <summary>
    /// Gives either a record and a null error, or null and a reason; it stops at the first wrong
    /// option.
    /// </summary>
    private static ServerOptions? ParseLine(IReadOnlyList<string> args, out string? error, MoreOptions? more)
    {
        var options = new ServerOptions();
        error = null;
        var reader = new OptionReader(args);
        while (reader.Next())
        {
            var arg = reader.Name;
            // Asked before the server's own cases, about the file's words as well as the command
            // line's. What it takes skips the repeat check and the switch below, so a name it
            // claims never reaches the server's option of that name.
            if (more is not null && more(reader, out var taken))
            {
                if (taken is not null) return Fail(out error, taken);
                continue;
            }
            if (reader.Repeated) return Fail(out error, $"option {arg} is given more than once");
            // The or joins the three names inside the pattern, so the inline value is required for
            // each of them. It keeps --allow-bots=false from switching bots on, and refuses the
            // file's line "allow-bots no", which arrives as --allow-bots=no.
            if (reader.HasInlineValue && arg is "--help" or "--allow-bots" or "--version") return Fail(out error, $"option {arg} takes no value");
            string? Value() => reader.Value();
            switch (arg)
            {
                // The loop goes on after this, so a wrong option elsewhere still wins: --help
                // --verifiers 0 ends with the reason and exit code 2. Program looks at Help before
                // Version when both are set.
                case "--help" or "-h": options = options with { Help = true }; break;
                case "--version": options = options with { Version = true }; break;
                case "--allow-bots": options = options with { AllowBots = true }; break;
                case "--urls":
                    var urls = Value();
                    if (string.IsNullOrWhiteSpace(urls)) return Fail(out error, "--urls needs an address, such as http://127.0.0.1:5080");
                    options = options with { Urls = urls };
                    break;
                case "--data":
                    var data = Value();
                    if (string.IsNullOrWhiteSpace(data)) return Fail(out error, "--data needs a folder");
                    options = options with { DataDir = data };
                    break;
                case "--postgres":
                    // The value holds equals signs of its own. From the settings file it comes as
                    // a single word, --postgres= followed by the rest of the line.
                    var connection = Value();
                    if (string.IsNullOrWhiteSpace(connection)) return Fail(out error, "--postgres needs a connection string (Host=...;Database=...;Username=...)");
                    options = options with { Postgres = connection };
                    break;
                case "--verifiers":
                    if (!OptionReader.TryWhole(Value(), 1, 1024, out var verifiers)) return Fail(out error, "--verifiers needs a whole number from 1 to 1024");
                    options = options with { Verifiers = verifiers };
                    break;
                case "--runs-per-minute":
                    if (!OptionReader.TryWhole(Value(), 1, 100_000, out var runs)) return Fail(out error, "--runs-per-minute needs a whole number from 1 to 100000");
                    options = options with { RunsPerMinute = runs };
                    break;
                case "--verify-seconds":
                    if (!OptionReader.TryPositive(Value(), out var seconds)) return Fail(out error, "--verify-seconds needs a positive number of seconds");
                    options = options with { VerifyTime = TimeSpan.FromSeconds(seconds) };
                    break;
                case "--max-hours":
                    if (!OptionReader.TryPositive(Value(), out var hours)) return Fail(out error, "--max-hours needs a positive number of hours");
                    options = options with { MaxGameTime = TimeSpan.FromHours(hours) };
                    break;
                case "--clock-slack-seconds":
                    if (!OptionReader.TryPositive(Value(), out var slack)) return Fail(out error, "--clock-slack-seconds needs a positive number of seconds");
                    options = options with { ClockSlack = TimeSpan.FromSeconds(slack) };
                    break;
                case "--registrations-per-hour":
                    if (!OptionReader.TryWhole(Value(), 1, 1_000_000, out var registrations)) return Fail(out error, "--registrations-per-hour needs a whole number from 1 to 1000000");
                    options = options with { RegistrationsPerHour = registrations };
                    break;
                case "--keep-rejected-days":
                    if (!OptionReader.TryPositive(Value(), out var days)) return Fail(out error, "--keep-rejected-days needs a positive number of days");
                    options = options with { KeepRejected = TimeSpan.FromDays(days) };
                    break;
                case "--kept-recordings":
                    if (!OptionReader.TryWhole(Value(), 1, 1_000_000, out var kept)) return Fail(out error, "--kept-recordings needs a whole number from 1 to 1000000");
                    options = options with { KeptRecordings = kept };
                    break;
                case "--lease-seconds":
                    if (!OptionReader.TryPositive(Value(), out var lease)) return Fail(out error, "--lease-seconds needs a positive number of seconds");
                    options = options with { Lease = TimeSpan.FromSeconds(lease) };
                    break;
                case "--metrics-from" or "--proxies":
                    // The pattern both refuses a null result and names the set for the line below;
                    // wrong is the part quoted in the reason.
                    if (AddressSet.Parse(Value(), out var wrong) is not { } addresses)
                        return Fail(out error, $"{arg} needs addresses or networks (such as {(arg == "--proxies" ? "127.0.0.1" : "10.0.0.7,10.1.0.0/16")}), not '{wrong}'");
                    options = arg == "--proxies" ? options with { Proxies = addresses } : options with { MetricsFrom = addresses };
                    break;
                case "--config":
                    var file = Value();
                    // Only records the path: Parse has already read the file by now. A file cannot
                    // name another, since ServerConfig.Read refuses a config line.
                    if (string.IsNullOrWhiteSpace(file)) return Fail(out error, "--config needs a file");
                    options = options with { Config = file };
                    break;
                default:
                    return Fail(out error, reader.Unknown());
            }
        }
        // A lease that ran out while its verification still plays would let a second verifier judge the same run.
        if (options.Lease is { } held && held <= options.VerifyTime)
            return Fail(out error, string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"--lease-seconds must be longer than a verification may take (--verify-seconds, {options.VerifyTime.TotalSeconds:0.###} s)"));
        // With no Lease given the check above has nothing to compare, and LeaseTime is 30 s longer
        // than VerifyTime by its own sum. An equal lease is refused: 60 s against 60 s fails, 61 s
        // passes.
        return options;
    }

    /// <summary>
    /// Sets the reason and returns null in one expression, so a refusal in ParseLine is a single
    /// return and cannot leave the error unset.
    /// </summary>
    private static ServerOptions? Fail(out string? error, string reason)
    {
        error = reason;
        return null;
    }
}
