using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Headless;

/// <summary>The runtime a recording plays back in, with no window and no network: the game as the recording's own
/// options set it up (its seed, its scene, its run of the day, how its videos played), its files in
/// <paramref name="storage"/>. The autoplay bot never joins: a bot's run is its recorded input, as any other.</summary>
public static class ReplayRuntime
{
    public static Runtime Make(HostOptions options, IStorage storage, ILog log)
    {
        var runtime = new Runtime(new RandomSource(options.Seed ?? 0), storage, log, new PackagedFiles(), new DeviceLanguage())
        {
            DeveloperMode = options.Debug,
        };
        var asked = options.ToGameOptions(options.Seed ?? 0, replaying: true);
        GameSetup.Install(runtime, new GameOptions
        {
            Ads = asked.Ads, GameService = asked.GameService, Replaying = true, Daily = asked.Daily, DailyDay = asked.DailyDay,
        });
        return runtime;
    }
}
