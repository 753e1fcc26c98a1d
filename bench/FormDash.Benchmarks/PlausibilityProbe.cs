/*
 * Plays one headless session per kind of player and seed, and prints the verifier's verdict on
 * each. Run gives every session its own temporary root, has Record play it into a replay file
 * there, and hands the returned bytes to RunVerifier. A Kind supplies the hook that puts its
 * player into each activated scene, and that hook must be in place before the runtime starts.
 * Seeds drive the game, the player and the frame clock.
 */
using System.Globalization;
using FormDash.Engine;
using FormDash.Game;
using FormDash.Headless;

namespace FormDash.Benchmarks;

/// <summary>How the board's plausibility checks judge sessions played by programs and by scripted human-like players:
/// each kind plays from a fresh start in the game scene for a number of game minutes, recorded as a person's run
/// would be (no mark of a bot), and the verifier says what it measured and whether it would hold the run.
/// <c>dotnet run -c Release --project bench/FormDash.Benchmarks -- plausibility [minutes] [seeds]</c>.</summary>
public static class PlausibilityProbe
{
    private const float Frame = 1 / 60f;

    private sealed record Kind(string Name, Action<Runtime, Random> Join, bool WindowClock);

    public static void Run(string[] args)
    {
        // The first argument is the probe's own name, so the options start at index 1. Minutes may
        // be a fraction: 0.5 plays 1,800 frames.
        var minutes = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        var seeds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3;
        Kind[] kinds =
        [
            new("the bot (skill 0.99)", (r, _) => Plain(r, 0.99), WindowClock: false),
            new("the bot (skill 0.99), a window's clock", (r, _) => Plain(r, 0.99), WindowClock: true),
            new("the bot at human pace", (r, _) => r.SceneActivated += s => AutoplayBot.JoinHumanPaced(s), WindowClock: true),
            new("human-like (0.45 s, spread 0.25), fixed clock", (r, random) => r.SceneActivated += s => AutoplayBot.JoinHumanLike(s, random), WindowClock: false),
            new("human-like (0.45 s, spread 0.25)", (r, random) => r.SceneActivated += s => AutoplayBot.JoinHumanLike(s, random), WindowClock: true),
            new("human-like, quick (0.3 s, spread 0.2)", (r, random) => r.SceneActivated += s => AutoplayBot.JoinHumanLike(s, random, 0.3, 0.2), WindowClock: true),
            new("human-like, steady (0.4 s, spread 0.08)", (r, random) => r.SceneActivated += s => AutoplayBot.JoinHumanLike(s, random, 0.4, 0.08), WindowClock: true),
        ];
        foreach (var kind in kinds)
            for (var seed = 1; seed <= seeds; seed++)
            {
                var root = Path.Combine(Path.GetTempPath(), "formdash-plausibility-" + Guid.NewGuid().ToString("N"));
                var data = Path.Combine(root, "data");
                Directory.CreateDirectory(data);
                try
                {
                    var recording = Record(data, Path.Combine(root, "session.replay"), seed, minutes, kind);
                    var outcome = RunVerifier.Verify(recording, -1, new VerifyLimits { MaxWallTime = TimeSpan.FromMinutes(10) }, root);
                    // A run without Verified prints its reason for rejection; a verified one
                    // passes only when Doubts is null, otherwise it prints HELD with the doubts on
                    // the next line.
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{kind.Name}, seed {seed}: {(outcome.Verified ? outcome.Doubts is null ? "passes" : "HELD" : "rejected: " + outcome.Reason)}; best {outcome.Score?.ToString(CultureInfo.InvariantCulture) ?? "-"}; {outcome.Watched}"));
                    if (outcome.Doubts is { } doubts) Console.WriteLine("    " + doubts);
                }
                finally
                {
                    try { Directory.Delete(root, recursive: true); } catch (IOException) { }
                }
            }
    }

    private static void Plain(Runtime runtime, double skill)
    {
        // Created once outside the handler, so all scenes of a session share one skill object.
        var level = new AutoplaySkill(skill, 7);
        runtime.SceneActivated += scene => AutoplayBot.Join(scene, level);
    }

    private static byte[] Record(string data, string path, int seed, double minutes, Kind kind)
    {
        // The block disposes the recorder before the file is read back below. A recorder that
        // cannot be opened ends the probe with its error.
        using (var recorder = ReplayRecorder.Open(path, [], seed, data, out var error) ?? throw new IOException(error))
        {
            var runtime = new Runtime(new RandomSource(seed), new FileStorage(data), new FormDash.Engine.Log(), new PackagedFiles(), new DeviceLanguage("English"));
            GameSetup.Install(runtime, new GameOptions { Ads = "normal" });
            // Separate from the clock's generator, so the clock's draws do not shift the player's;
            // seed 2 gives 15838 here and 2 there.
            var random = new Random(seed * 7919);
            kind.Join(runtime, random);
            var feed = new FrameFeed(recorder: recorder);
            recorder.Attach(runtime);
            runtime.Start(MenuScene.Index);
            // Each draw shifts a frame by at most 0.4 ms, so 16.67 ms becomes roughly 16.27 to
            // 17.07 ms.
            var clock = new Random(seed);
            for (var f = 0; f < minutes * 3600; f++)
            {
                // A window's measured frame time wanders by a fraction of a millisecond around the display's.
                var dt = kind.WindowClock ? Frame + (float)((clock.NextDouble() - 0.5) * 0.0008) : Frame;
                // The game advances by the time the feed returns, not by dt directly.
                runtime.Frame(feed.Step(runtime, dt));
            }
            feed.Finish(runtime, runtime.Log, data);
        }
        return File.ReadAllBytes(path);
    }
}
