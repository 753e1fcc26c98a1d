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
    public static byte[] Record(string dataDir, params string[] args)
    {
        var options = HostOptions.Parse(args, out var error) ?? throw new ArgumentException(error);
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, "..", Path.GetFileName(dataDir) + ".replay");
        var seed = options.Seed ?? 1;
        using (var recorder = ReplayRecorder.Open(path, ReplayFormat.GameArguments(args), seed, dataDir, out error, options.Autoplay)
            ?? throw new IOException(error))
        {
            var runtime = new Runtime(new RandomSource(seed), new FileStorage(dataDir), new Log(), new PackagedFiles(), new DeviceLanguage());
            GameSetup.Install(runtime, options.ToGameOptions(seed));
            var script = options.Input is { } input ? InputScript.Load(input, out _) : null;
            var feed = new FrameFeed(script, recorder: recorder);
            recorder.Attach(runtime);
            runtime.Start(options.Scene ?? 0);
            HeadlessLoop.Run(runtime, options, new RunStats(), runtime.Log, feed);
            feed.Finish(runtime, runtime.Log, dataDir);
        }
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }

    /// <summary>A bot's session in the game scene: it plays <paramref name="seconds"/> of game time at
    /// <paramref name="skill"/>.</summary>
    public static byte[] BotRun(string dataDir, int seed = 7, double seconds = 40, double skill = 0.9) =>
        Record(dataDir, "--headless", "--scene", "1", "--autoplay", "--autoplay-skill", skill.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--ads", "instant",
            "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
