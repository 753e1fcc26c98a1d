using FormDash.Engine;
using System.Reflection;

namespace FormDash.Headless;

/// <summary>The replay file's layout, shared by the recorder and the reader. A replay is text, one item a line:
/// <code>
/// formdash-replay 1 FormDash VERSION     format number and the game's version (first line)
/// arg --seed                             the game's own options of the recorded run, one word a line
/// arg 1234
/// ticket 1.PLAYER.SESSION.ISSUED.SIG      the board's ticket the session was played on (a session of an online board)
/// started MS                             when the session began, Unix milliseconds of the board's clock
/// bot                                    the run was played by the autoplay bot (its input is recorded as any other)
/// script                                 the input came from an input script (--input)
/// file Data.json BASE64                  a file of the data folder as it was when the recording began
/// FRAME dt SECONDS                       the time step of frame FRAME and of the frames after it, up to the next dt
/// FRAME key Space                        input events as they reached the scene (the input script's lines)
/// FRAME down X Y / up / move / scroll
/// FRAME canvas W H                       the canvas's size in units from this frame on (the window's shape)
/// FRAME quit                             the run ended after FRAME frames
/// result frames=N gatesPassed=G runsLost=L saves=S save=X   what the recorded run came to (X: SaveValues)
/// check HEX                              SHA-256 of every byte above this line
/// </code></summary>
public static class ReplayFormat
{
    public const string Magic = "formdash-replay";
    public const int Version = 4;

    /// <summary>The game's version, as its assembly states it.</summary>
    public static string GameVersion { get; } =
        typeof(FormDash.Game.GameSetup).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(FormDash.Game.GameSetup).Assembly.GetName().Version?.ToString() ?? "unknown";

    public static string Header => $"{Magic} {Version} FormDash {GameVersion}";

    /// <summary>The line that says the autoplay bot played the run.</summary>
    public const string BotLine = "bot";

    /// <summary>The line that says the input came from an input script, not a player's hands.</summary>
    public const string ScriptLine = "script";

    /// <summary>The leads of the ticket's line and of the session's start.</summary>
    public const string TicketLead = "ticket ", StartedLead = "started ";

    /// <summary>Why the options of <paramref name="file"/> are refused, or null: only what a player's own game passes
    /// (<see cref="PersonOptionsProblem"/>); a run of the bot or of a script may say how its videos played too.</summary>
    public static string? OptionsProblem(ReplayFile file)
    {
        if (!file.PlayedByBot && !file.PlayedFromScript) return PersonOptionsProblem(file.Arguments);
        var kept = new List<string>();
        for (var i = 0; i < file.Arguments.Count; i++)
        {
            if (file.Arguments[i] == "--ads") { i++; continue; }
            if (file.Arguments[i].StartsWith("--ads=", StringComparison.Ordinal)) continue;
            kept.Add(file.Arguments[i]);
        }
        return PersonOptionsProblem(kept);
    }

    /// <summary>The options a player's own game passes, which a recording counted as a person's may hold: the seed, the
    /// scene the session began in (the menu or a run) and the board's address; the values they may take.</summary>
    public static string? PersonOptionsProblem(IReadOnlyList<string> arguments)
    {
        for (var i = 0; i < arguments.Count; i++)
        {
            var arg = arguments[i];
            var eq = arg.IndexOf('=');
            var name = eq > 2 && arg.StartsWith("--", StringComparison.Ordinal) ? arg[..eq] : arg;
            var value = eq > 2 && name != arg ? arg[(eq + 1)..] : i + 1 < arguments.Count ? arguments[i + 1] : null;
            if (name == arg) i++;
            switch (name)
            {
                case "--seed":
                    break;
                case "--daily" when name != arg && FormDash.Game.DailySeed.TryParse(value, out _):
                    break;
                case "--daily":
                    return $"the recording's run of the day names no day (--daily=YYYY-MM-DD), or not one: '{(name != arg ? value : "")}'";
                case "--scene" when value is "0" or "1":
                    break;
                case "--scene":
                    return $"the recording starts in scene '{value}'; a player's session starts in the menu (0) or a run (1)";
                case "--game-service" when FormDash.Game.OnlineGameService.ServerOf(value) is not null:
                    break;
                case "--game-service":
                    return $"the recording's game service is '{value}'; a player's session plays against a board's address";
                default:
                    return $"the recording's options hold {name}, which a player's game never passes";
            }
        }
        return null;
    }

    /// <summary>Options of the host alone, which do not change what the game does; every other option of a recorded
    /// run is written into the file and given again on replay. The bot is left out because its input is recorded.</summary>
    public static readonly HashSet<string> HostOnlyOptions = new(StringComparer.Ordinal)
    {
        "--data-dir", "--headless", "--seconds", "--frames", "--screenshot", "--stats", "--size", "--msaa", "--input",
        "--record", "--replay", "--verbose", "--help", "-h", "--autoplay", "--autoplay-skill", "--seed",
    };

    /// <summary>Options that take no value.</summary>
    public static readonly HashSet<string> Flags = new(StringComparer.Ordinal)
    {
        "--headless", "--autoplay", "--msaa", "--debug", "--verbose", "--help", "-h", "--daily",
    };

    /// <summary>Files of the data folder a recording keeps: the saves and the copy of the save before the last (a load
    /// that finds the save damaged comes back from it, and the replay must too), not the logs, half-written files,
    /// other previous copies (the game service's holds what signs the player in), damaged saves kept aside, the
    /// lock of a running copy, or the online board's tickets.</summary>
    public static bool IsKept(string name) =>
        !name.StartsWith("log", StringComparison.OrdinalIgnoreCase) && !name.EndsWith(".tmp", StringComparison.OrdinalIgnoreCase)
        && (!name.Contains(".prev.", StringComparison.OrdinalIgnoreCase) || name == FileStorage.PreviousName(FormDash.Game.SaveLoad.FileName))
        && !name.StartsWith(FormDash.Game.SaveLoad.DamagedPrefix, StringComparison.OrdinalIgnoreCase)
        && !name.Equals(DataFolderLock.FileName, StringComparison.OrdinalIgnoreCase)
        && name != FormDash.Game.BoardTickets.FileName && !name.StartsWith(FormDash.Game.DailyStreak.DamagedPrefix, StringComparison.OrdinalIgnoreCase)
        && !name.EndsWith(".replay", StringComparison.OrdinalIgnoreCase);

    /// <summary>A data file as a recording keeps it: the game service's profile without what signs the player in
    /// (recordings may be shared), or null when that cannot be told (the file is left out); every other file as it is.</summary>
    public static byte[]? ForRecording(string name, byte[] bytes) =>
        name == FormDash.Game.LocalGameService.FileName ? FormDash.Game.GameServiceProfile.WithoutSecrets(bytes) : bytes;

    /// <summary>The largest data file a recording keeps.</summary>
    public const long MaxFileBytes = 4 << 20;

    /// <summary>The game's own options of a command line (with their values), without the seed.</summary>
    public static List<string> GameArguments(IReadOnlyList<string> args)
    {
        var kept = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var name = arg.IndexOf('=') is var eq and > 2 && arg.StartsWith("--", StringComparison.Ordinal) ? arg[..eq] : arg;
            var takesNext = name == arg && !Flags.Contains(name) && i + 1 < args.Count
                && !args[i + 1].StartsWith("--", StringComparison.Ordinal);
            var keep = !HostOnlyOptions.Contains(name);
            if (keep) kept.Add(arg);
            if (takesNext)
            {
                i++;
                if (keep) kept.Add(args[i]);
            }
        }
        return kept;
    }
}
