using FormDash.Headless;

namespace FormDash.Server;

/// <summary>The server's command line. <see cref="Parse"/> reads it; a bad command line gives a one-line reason.</summary>
public sealed record ServerOptions
{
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
          --help                   print this text
        """;

    public string Urls { get; init; } = "http://127.0.0.1:5080";
    public string DataDir { get; init; } = "board";
    public string? Postgres { get; init; }
    public bool AllowBots { get; init; }
    public int Verifiers { get; init; } = Environment.ProcessorCount;
    public TimeSpan VerifyTime { get; init; } = TimeSpan.FromSeconds(60);
    public TimeSpan MaxGameTime { get; init; } = TimeSpan.FromHours(3);
    public int RunsPerMinute { get; init; } = 12;
    public TimeSpan? Lease { get; init; }
    public TimeSpan ClockSlack { get; init; } = TimeSpan.FromMinutes(2);
    public int RegistrationsPerHour { get; init; } = 20;
    public TimeSpan KeepRejected { get; init; } = TimeSpan.FromDays(7);
    public int KeptRecordings { get; init; } = 20;
    public bool Help { get; init; }

    /// <summary>The board's clock for tickets and submissions (the tests set one of their own).</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>How long a claimed run stays with its verifier: past this, another server may take it.</summary>
    public TimeSpan LeaseTime => Lease ?? VerifyTime + TimeSpan.FromSeconds(30);

    public static ServerOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new ServerOptions();
        error = null;
        var reader = new OptionReader(args);
        while (reader.Next())
        {
            var arg = reader.Name;
            if (reader.Repeated) return Fail(out error, $"option {arg} is given more than once");
            if (reader.HasInlineValue && arg is "--help" or "--allow-bots") return Fail(out error, $"option {arg} takes no value");
            string? Value() => reader.Value();
            switch (arg)
            {
                case "--help" or "-h": options = options with { Help = true }; break;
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
                default:
                    return Fail(out error, reader.Unknown());
            }
        }
        // A lease that ran out while its verification still plays would let a second verifier judge the same run.
        if (options.Lease is { } held && held <= options.VerifyTime)
            return Fail(out error, string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"--lease-seconds must be longer than a verification may take (--verify-seconds, {options.VerifyTime.TotalSeconds:0.###} s)"));
        return options;
    }

    private static ServerOptions? Fail(out string? error, string reason)
    {
        error = reason;
        return null;
    }
}
