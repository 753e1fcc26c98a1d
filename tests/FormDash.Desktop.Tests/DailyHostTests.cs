using System.Text.Json;
using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Desktop.Tests;

/// <summary>The host's run of the day: <c>--daily</c> headless with the bot names its best in <c>--stats</c>, the device
/// keeps the recording of its best run of the day, which plays back as any recording does, a recording of the whole
/// launch names its day, and a day that is not today is refused.</summary>
public sealed class DailyHostTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "formdash-daily-host-" + Guid.NewGuid().ToString("N"));

    public DailyHostTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string At(string name) => Path.Combine(_dir, name);

    private static JsonElement Stats(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.Clone();
    }

    [Fact]
    public void A_headless_run_of_the_day_names_its_best_and_keeps_its_recording_which_plays_back()
    {
        var today = DailySeed.DayOf(DateTimeOffset.UtcNow);
        var run = HostProcess.Host(["--headless", "--daily", "--autoplay", "--autoplay-skill", "0.93", "--ads", "instant", "--seconds", "150",
            "--data-dir", At("data"), "--stats", At("daily.json")]);
        Assert.True(run.ExitCode == 0, run.Error);
        // The run is of the day it began (the test may have crossed midnight).
        var streak = DailyStreak.Load(new FileStorage(At("data")), new Log());
        var best = streak.BestOf(today) ?? streak.BestOf(today.AddDays(1));
        Assert.NotNull(best);
        Assert.Equal(best, Stats(At("daily.json")).GetProperty("dailyScore").GetInt64());

        var kept = Path.Combine(At("data"), DailyPlay.BestRecordingFile);
        Assert.True(File.Exists(kept));
        Assert.Contains("arg --daily=", File.ReadAllText(kept));
        var replay = HostProcess.Host(["--replay", kept, "--headless"]);
        Assert.True(replay.ExitCode == 0, replay.Error);
        Assert.Contains("The replay matched the recording", replay.Output);

        // An ordinary run has no run of the day to name.
        var plain = HostProcess.Host(["--headless", "--scene", "1", "--autoplay", "--ads", "instant", "--seconds", "10", "--data-dir", At("plain"), "--stats", At("plain.json")]);
        Assert.True(plain.ExitCode == 0, plain.Error);
        Assert.Equal(JsonValueKind.Null, Stats(At("plain.json")).GetProperty("dailyScore").ValueKind);
        Assert.False(File.Exists(Path.Combine(At("plain"), DailyPlay.BestRecordingFile)));
    }

    [Fact]
    public void A_recording_of_a_launch_with_the_run_of_the_day_names_its_day_and_another_day_is_refused()
    {
        var file = At("launch.replay");
        var recorded = HostProcess.Host(["--headless", "--daily", "--autoplay", "--ads", "instant", "--seconds", "20", "--data-dir", At("rec"), "--record", file]);
        Assert.True(recorded.ExitCode == 0, recorded.Error);
        Assert.Matches(@"\narg --daily=\d{4}-\d{2}-\d{2}\n", File.ReadAllText(file));
        Assert.Equal(0, HostProcess.Host(["--replay", file, "--headless"]).ExitCode);

        var yesterday = DailySeed.Text(DailySeed.DayOf(DateTimeOffset.UtcNow).AddDays(-1));
        var refused = HostProcess.Host(["--headless", "--daily=" + yesterday, "--data-dir", At("other")]);
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains("names a day that is not today", refused.Error);
    }
}
