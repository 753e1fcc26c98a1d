/*
 * Runs the host as a separate process twice on one data folder, so what the second launch knows of
 * the first can only come from the files left there. The test then reads the stats file and
 * GameService.json to see whether the bot played, whether the player is signed in and which scores
 * were posted.
 */
using System.Text.Json;

namespace FormDash.Desktop.Tests;

/// <summary>Each --game-service mode through the built host headless: a launch in which the bot signs in where
/// asked and plays, and a second launch whose menu posts the record the first one set.</summary>
public sealed class GameServiceHostTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each theory case, so a mode starts with an empty folder of
    /// its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "formdash-gsvc-" + Guid.NewGuid().ToString("N"));

    public GameServiceHostTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that is still held or cannot be deleted must not turn a passed test into a
        // failed one.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Theory]
    [InlineData("ask", true, true)]
    [InlineData("signed-in", true, true)]
    [InlineData("late", true, true)]
    [InlineData("fail", true, false)]
    [InlineData("offline", false, false)]
    public void Every_mode_plays_through_and_the_next_launch_posts_the_record_where_reports_succeed(string mode, bool signedIn, bool posted)
    {
        var data = Path.Combine(_dir, "data");
        var stats = Path.Combine(_dir, "stats.json");
        var first = HostProcess.Host("--headless", "--autoplay", "--seconds", "40", "--seed", "5", "--game-service", mode, "--data-dir", data, "--stats", stats);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Error}");
        using (var figures = JsonDocument.Parse(File.ReadAllText(stats)))
        {
            Assert.Equal(0, figures.RootElement.GetProperty("exceptions").GetInt32());
            Assert.True(figures.RootElement.GetProperty("gatesPassed").GetInt32() > 0, "the bot passed no gate");
        }

        // Without --autoplay no new run is played here, so a score found afterwards stems from the
        // first launch's record.
        var second = HostProcess.Host("--headless", "--seconds", "1", "--game-service", mode, "--data-dir", data);
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}\n{second.Error}");
        var profile = Path.Combine(data, "GameService.json");
        if (!signedIn)
        {
            // Offline, a missing profile is as good as one that says signedIn is false.
            Assert.False(File.Exists(profile) && JsonDocument.Parse(File.ReadAllText(profile)).RootElement.GetProperty("signedIn").GetBoolean());
            return;
        }
        using var json = JsonDocument.Parse(File.ReadAllText(profile));
        Assert.True(json.RootElement.GetProperty("signedIn").GetBoolean());
        var scores = json.RootElement.GetProperty("scores").EnumerateArray().Select(s => s.GetProperty("score").GetInt64()).ToArray();
        // Exactly one score shows that the record was posted and not posted twice.
        if (posted) Assert.True(scores.Length == 1 && scores[0] > 0, $"scores: [{string.Join(", ", scores)}]");
        else Assert.Empty(scores);
        Assert.DoesNotContain("Exception", second.Error);
    }
}
