using FormDash.Engine;
using FormDash.Game;
using FormDash.Headless;

namespace FormDash.Server.Tests;

/// <summary>Recordings of real play, made in the test's own process as the host makes them: the game's options, a
/// data folder, the bot or an input script, headless frames.</summary>
public static class Recordings
{
    /// <summary>Records a headless session with <paramref name="args"/> (the host's options) from the files in
    /// <paramref name="dataDir"/>; answers the recording's bytes.</summary>
    public static byte[] Record(string dataDir, params string[] args) => Record(dataDir, null, 0, args);

    /// <summary>Records a headless session as <see cref="Record(string, string[])"/> does, on <paramref name="ticket"/> (its
    /// seed, its line and the session's start, <paramref name="startedMs"/>) when one is given. With
    /// <paramref name="join"/> a player of the test's joins every scene (its input recorded as a person's); with
    /// <paramref name="windowClock"/> the frames' time steps wander as a window's measured clock does.</summary>
    public static byte[] Record(string dataDir, SessionTicket? ticket, long startedMs, string[] args, Action<Scene>? join = null, bool windowClock = false,
        bool markScript = true)
    {
        var options = HostOptions.Parse(args, out var error) ?? throw new ArgumentException(error);
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, "..", Path.GetFileName(dataDir) + ".replay");
        var seed = ticket?.Seed ?? options.Seed ?? 1;
        using (var recorder = ReplayRecorder.Open(path, ReplayFormat.GameArguments(args), seed, dataDir, out error, options.Autoplay,
                   playedFromScript: markScript && options.Input is not null, ticket: ticket?.Text, startedMs: ticket is null ? null : startedMs)
            ?? throw new IOException(error))
        {
            var runtime = new Runtime(new RandomSource(seed), new FileStorage(dataDir), new Log(), new PackagedFiles(), new DeviceLanguage());
            GameSetup.Install(runtime, options.ToGameOptions(seed));
            if (join is not null) runtime.SceneActivated += join;
            var script = options.Input is { } input ? InputScript.Load(input, out _) : null;
            var feed = new FrameFeed(script, recorder: recorder);
            recorder.Attach(runtime);
            runtime.Start(options.Scene ?? 0);
            if (windowClock)
            {
                var clock = new Random(seed);
                var frames = HeadlessLoop.FrameLimit(options, feed.QuitFrame);
                for (long f = 0; f < frames; f++)
                {
                    feed.BeforeFrame(runtime);
                    runtime.Frame(feed.Step(runtime, HeadlessLoop.FrameTime + (float)((clock.NextDouble() - 0.5) * 0.0008)));
                }
            }
            else HeadlessLoop.Run(runtime, options, new RunStats(), runtime.Log, feed);
            feed.Finish(runtime, runtime.Log, dataDir);
        }
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }

    /// <summary>A person's session as the board sees one: a human-like player (reactions of a person, each drawn anew)
    /// in the game scene for <paramref name="seconds"/>, with a window's clock, on <paramref name="ticket"/>.</summary>
    public static byte[] PersonRun(string dataDir, SessionTicket ticket, long startedMs, double seconds = 40, int seed = 11)
    {
        var random = new Random(seed);
        return Record(dataDir, ticket, startedMs, ["--headless", "--scene", "1", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)],
            scene => AutoplayBot.JoinHumanLike(scene, random), windowClock: true);
    }

    /// <summary>A person's session of the run of <paramref name="day"/> (as the game begins one at the switch into it, or
    /// a launch with <c>--daily</c>), a human-like player with a window's clock, on <paramref name="ticket"/>.</summary>
    public static byte[] DailyRun(string dataDir, SessionTicket ticket, long startedMs, DateOnly day, double seconds = 40, int seed = 11, Action<Scene>? tamper = null)
    {
        var random = new Random(seed);
        return Record(dataDir, ticket, startedMs, ["--headless", "--daily=" + DailySeed.Text(day), "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)],
            scene =>
            {
                AutoplayBot.JoinHumanLike(scene, random);
                tamper?.Invoke(scene);
            }, windowClock: true);
    }

    /// <summary>A bot's session on <paramref name="ticket"/> (marked as the bot's, as the host marks it).</summary>
    public static byte[] BotRun(string dataDir, SessionTicket ticket, long startedMs, double seconds = 40, double skill = 0.9) =>
        Record(dataDir, ticket, startedMs, ["--headless", "--scene", "1", "--autoplay", "--autoplay-skill", skill.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--ads", "instant", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)]);

    /// <summary>The recording with its lines changed by <paramref name="edit"/> and its check made to fit again.</summary>
    public static byte[] Edited(byte[] recording, Func<List<string>, List<string>> edit)
    {
        var lines = System.Text.Encoding.UTF8.GetString(recording).Split('\n').ToList();
        lines = edit(lines.Where(l => l.Length > 0 && !l.StartsWith("check ", StringComparison.Ordinal)).ToList());
        var body = string.Concat(lines.Select(l => l + "\n"));
        var check = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(body)));
        return System.Text.Encoding.UTF8.GetBytes(body + "check " + check + "\n");
    }

    /// <summary>The recording put on <paramref name="ticket"/>, begun at <paramref name="startedMs"/>: its seed made the
    /// ticket's, its ticket and start lines those, the check made to fit. Its play is not changed, so a replay on the new
    /// seed does not end as it says: for a judge of the test's own, or a recording refused before it is played.</summary>
    public static byte[] OnTicket(byte[] recording, SessionTicket ticket, long startedMs) => Edited(recording, lines =>
    {
        var seed = "arg " + ticket.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var kept = new List<string>();
        var seeded = false;
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].StartsWith(ReplayFormat.TicketLead, StringComparison.Ordinal) || lines[i].StartsWith(ReplayFormat.StartedLead, StringComparison.Ordinal)) continue;
            kept.Add(lines[i]);
            if (lines[i] == "arg --seed" && i + 1 < lines.Count)
            {
                kept.Add(seed);
                seeded = true;
                i++;
            }
        }
        var at = Math.Max(1, kept.FindLastIndex(l => l.StartsWith("arg ", StringComparison.Ordinal)) + 1);
        List<string> head = seeded ? [] : ["arg --seed", seed];
        kept.InsertRange(at, [.. head, ReplayFormat.TicketLead + ticket.Text, ReplayFormat.StartedLead + startedMs.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        return kept;
    });

    /// <summary>A bot's session in the game scene: it plays <paramref name="seconds"/> of game time at
    /// <paramref name="skill"/>.</summary>
    public static byte[] BotRun(string dataDir, int seed = 7, double seconds = 40, double skill = 0.9) =>
        Record(dataDir, "--headless", "--scene", "1", "--autoplay", "--autoplay-skill", skill.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--ads", "instant",
            "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
