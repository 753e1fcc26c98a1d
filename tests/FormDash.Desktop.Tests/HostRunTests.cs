/*
 * Starts the built host as a child process through HostProcess and judges it from outside, by its
 * exit code, its error text and the stats and screenshot files it leaves. Two tests open a window
 * under xvfb-run; the others pass --headless. xUnit builds a new instance for every test case, so
 * each works in its own temporary folder, made by the constructor and deleted by Dispose. Stats
 * checks the shape of the JSON before a test reads figures from it.
 */
using System.Text.Json;

namespace FormDash.Desktop.Tests;

/// <summary>Runs the built host as a player would: in a window under a virtual display, and headless.</summary>
public sealed class HostRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "formdash-host-" + Guid.NewGuid().ToString("N"));

    public HostRunTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that is locked or denied is left behind rather than failing the test; the GUID
        // in its name keeps later runs apart from it.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string At(string name) => Path.Combine(_dir, name);

    private static JsonElement Stats(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // Clone detaches the element from the document, which is disposed on return; callers would
        // otherwise get an ObjectDisposedException.
        var root = doc.RootElement.Clone();
        foreach (var key in new[] { "frames", "gameSeconds", "wallSeconds", "gatesPassed", "runsLost", "fps", "allocatedBytesPerFrame", "saves", "exceptions" })
            Assert.True(root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number, $"stats lack the number '{key}'");
        // GetProperty throws on a missing name, so an absent percentile fails the test just as a
        // wrong type does.
        foreach (var key in new[] { "p50", "p95", "p99", "max" })
            Assert.Equal(JsonValueKind.Number, root.GetProperty("frameMs").GetProperty(key).ValueKind);
        foreach (var key in new[] { "p50", "p99" })
            Assert.Equal(JsonValueKind.Number, root.GetProperty("saveMs").GetProperty(key).ValueKind);
        return root;
    }

    [Fact]
    public void TheWindowDrawsAFrameThatIsNotBlankAndReportsItsFigures()
    {
        var xvfb = HostProcess.OnPath("xvfb-run");
        Assert.True(xvfb is not null, "xvfb-run is not installed: the window test needs a virtual display (apt-get install xvfb xauth; .ci/run does it).");
        var shot = At("shot.png");
        var stats = At("stats.json");
        // With -a xvfb-run picks a free display number, and the 1280x1024 screen has room for the
        // 540x960 window.
        var result = HostProcess.Run(xvfb!,
        [
            "-a", "-s", "-screen 0 1280x1024x24", HostProcess.Dotnet(), HostProcess.HostDll(), "--seconds", "2", "--autoplay",
            "--screenshot", shot, "--stats", stats, "--data-dir", At("data"),
        ]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Error}");

        var png = PngImage.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 100, "the screenshot is (nearly) one flat colour");

        var figures = Stats(stats);
        Assert.True(figures.GetProperty("frames").GetInt64() > 0);
        Assert.True(figures.GetProperty("fps").GetDouble() > 0);
        Assert.True(figures.GetProperty("gameSeconds").GetDouble() >= 2);
        Assert.True(figures.GetProperty("frameMs").GetProperty("p50").GetDouble() > 0);
        Assert.Equal(0, figures.GetProperty("exceptions").GetInt32());
    }

    [Fact]
    public void TheTrackViewerDrawsInTheWindowAndTakesItsKeysAndButtons()
    {
        var xvfb = HostProcess.OnPath("xvfb-run");
        Assert.True(xvfb is not null, "xvfb-run is not installed: the window test needs a virtual display (apt-get install xvfb xauth; .ci/run does it).");
        var shot = At("viewer.png");
        var stats = At("stats.json");
        var script = At("viewer.txt");
        // A line holds a frame number, an action and its target, here a key or a control's name;
        // the frame numbers must not go down.
        File.WriteAllLines(script, ["20 key Right", "50 tap Next button", "80 key Left"]);
        var result = HostProcess.Run(xvfb!,
        [
            "-a", "-s", "-screen 0 1280x1024x24", HostProcess.Dotnet(), HostProcess.HostDll(), "--scene", "2", "--seconds", "2",
            "--input", script, "--screenshot", shot, "--stats", stats, "--data-dir", At("data"),
        ]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Error}");
        Assert.True(PngImage.Read(shot).DistinctColours() > 100, "the screenshot is (nearly) one flat colour");
        Assert.Equal(0, Stats(stats).GetProperty("exceptions").GetInt32());
    }

    [Fact]
    public void AHeadlessRunStepsTheFramesItIsToldWithoutDrawing()
    {
        var stats = At("stats.json");
        var result = HostProcess.Host("--headless", "--frames", "120", "--stats", stats, "--data-dir", At("data"), "--screenshot", At("none.png"));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Error}");
        var figures = Stats(stats);
        Assert.Equal(120, figures.GetProperty("frames").GetInt64());
        // 120 frames must give 2.0 s of game time, so a headless frame counts as 1/60 s however
        // long it really took.
        Assert.Equal(2.0, figures.GetProperty("gameSeconds").GetDouble(), 2);
        Assert.Equal(0, figures.GetProperty("fps").GetDouble());
        Assert.Equal(0, figures.GetProperty("exceptions").GetInt32());
        // The screenshot option does not fail a headless run: the exit code is 0, no file appears,
        // and the error output says so.
        Assert.False(File.Exists(At("none.png")));
        Assert.Contains("no screenshot", result.Error);
    }

    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("--seed=x", "--seed needs a whole number")]
    [InlineData("--scene=42", "there is no scene 42")]
    public void ABadCommandLineExitsWithCodeTwoAndTheUsage(string arg, string message)
    {
        // The argument under test comes last, after options the headless tests also use, so the
        // refusal is down to it.
        var result = HostProcess.Host("--headless", "--frames", "1", "--data-dir", At("data"), arg);
        Assert.Equal(2, result.ExitCode);
        // Single throws on no match or several, so the reason must stand on exactly one line.
        var reason = result.Error.Split('\n').Single(l => l.StartsWith("FormDash: ", StringComparison.Ordinal));
        Assert.Contains(message, reason);
        Assert.Contains("usage: FormDash", result.Error);
        Assert.Contains("--screenshot FILE", result.Error);
    }

    [Fact]
    public void AStatsFileThatCannotBeWrittenIsAFailure()
    {
        // A plain file stands where the stats file's parent folder would have to be, so s.json
        // cannot be created. This gives exit code 1, while a bad command line gives 2.
        File.WriteAllText(At("file"), "");
        var result = HostProcess.Host("--headless", "--frames", "2", "--data-dir", At("data"), "--stats", Path.Combine(At("file"), "s.json"));
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("Could not write the stats file", result.Error);
    }
}
