/*
 * Runs the host headless with script files written by the tests and checks that good scripts drive
 * the game and bad ones are refused. Script writes the lines into the test's own temporary folder
 * and returns the path for --input. A played script is judged by the stats file, a refused one by
 * exit code 2 and the reason in the error output.
 */
using System.Text.Json;

namespace FormDash.Desktop.Tests;

/// <summary>The host fed by an input script (--input), as other checks use it.</summary>
public sealed class InputScriptRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "formdash-input-" + Guid.NewGuid().ToString("N"));

    public InputScriptRunTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string Script(params string[] lines)
    {
        var path = Path.Combine(_dir, "script.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    [Fact]
    public void AScriptPlaysFromTheMenuIntoARunAndItsQuitEndsTheRun()
    {
        var stats = Path.Combine(_dir, "stats.json");
        // The script taps its way off the menu, then sends keys to the run. Its quit at frame 900
        // comes before the Escape at 2000, so that last event must not be reached and the stats
        // must show exactly 900 frames. No --frames is passed, which leaves the ending to the
        // script.
        var script = Script("# from the menu into a run", "# a first launch asks about the game service first", "25 tap Not now", "30 tap Play button", "200 key Space",
            "# the first run's lesson waits at its first gate for the pillar", "230 key Left", "900 quit", "2000 key Escape");
        var result = HostProcess.Host("--headless", "--input", script, "--stats", stats, "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Error}");
        using var doc = JsonDocument.Parse(File.ReadAllText(stats));
        var root = doc.RootElement;
        Assert.Equal(900, root.GetProperty("frames").GetInt64());
        // Without the taps and the keys the body would stand still: no gate passed, no run lost.
        Assert.True(root.GetProperty("gatesPassed").GetInt32() + root.GetProperty("runsLost").GetInt32() > 0);
        Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
    }

    [Theory]
    [InlineData(new[] { "10 key Space", "12 tapp 0 0" }, "the input script '*': line 2: unknown event 'tapp'")]
    [InlineData(new[] { "10 key Space", "5 quit" }, "line 2: frame 5 comes after frame 10")]
    public void ABadScriptIsRefusedWithItsLineNumber(string[] lines, string message)
    {
        var script = Script(lines);
        var result = HostProcess.Host("--headless", "--frames", "5", "--input", script, "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(2, result.ExitCode);
        var reason = result.Error.Split('\n').Single(l => l.StartsWith("FormDash: ", StringComparison.Ordinal));
        Assert.Contains(message.Replace("*", script), reason);
    }

    [Fact]
    public void AMissingScriptIsABadCommandLine()
    {
        // The folder exists but none.txt is never written, so only the file itself is missing.
        var result = HostProcess.Host("--headless", "--frames", "5", "--input", Path.Combine(_dir, "none.txt"), "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("cannot read", result.Error);
    }
}
