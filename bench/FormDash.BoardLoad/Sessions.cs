using FormDash.Engine;
using FormDash.Game;
using FormDash.Headless;

/// <summary>Sessions of the bot recorded as the host records them, for the load test and the attacks.</summary>
internal static class Sessions
{
    /// <summary>Records a headless session with the host's options <paramref name="session"/> (the bot among them)
    /// from an empty data folder under <paramref name="root"/>, on <paramref name="ticket"/> of a board when given
    /// (its seed then, begun when it was handed out); answers the recording's bytes.</summary>
    public static byte[] Record(string root, string[] session, int seed, SessionTicket? ticket = null)
    {
        if (ticket is not null) seed = ticket.Seed;
        var name = "session-" + Guid.NewGuid().ToString("N")[..8];
        var data = Path.Combine(root, name);
        Directory.CreateDirectory(data);
        var options = HostOptions.Parse(session, out var error) ?? throw new ArgumentException(error);
        var path = Path.Combine(root, name + ".replay");
        using (var recorder = ReplayRecorder.Open(path, ReplayFormat.GameArguments(session), seed, data, out error, playedByBot: options.Autoplay,
            ticket: ticket?.Text, startedMs: ticket?.IssuedMs)
            ?? throw new IOException(error))
        {
            var runtime = new Runtime(new RandomSource(seed), new FileStorage(data), new Log(), new PackagedFiles(), new DeviceLanguage("English"));
            GameSetup.Install(runtime, options.ToGameOptions(seed));
            var feed = new FrameFeed(recorder: recorder);
            recorder.Attach(runtime);
            runtime.Start(options.Scene ?? 0);
            HeadlessLoop.Run(runtime, options, new RunStats(), runtime.Log, feed);
            feed.Finish(runtime, runtime.Log, data);
        }
        return File.ReadAllBytes(path);
    }
}
