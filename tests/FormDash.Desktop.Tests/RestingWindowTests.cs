/*
 * Starts the game on a virtual display, moves the X focus away from its window and back, and
 * follows the effect through the game's log. Each step waits for a log line before the next
 * begins, because the game runs in its own process. The display is shared by the class, while the
 * data folder belongs to the test.
 */
namespace FormDash.Desktop.Tests;

/// <summary>A window without the focus rests at a few frames a second and comes back to full rate as soon as it has
/// the focus again (the pacer's own tests hold the rates).</summary>
public sealed class RestingWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    /// <summary>
    /// This text and the next must equal the game's log messages word for word, or the waits below
    /// run out.
    /// </summary>
    private const string Rests = "The window is minimised or without the focus: at most 10 frames a second.";
    private const string Back = "The window is back: frames at full rate.";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "formdash-rest-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void The_menu_rests_while_the_focus_is_elsewhere_and_is_back_with_it()
    {
        Assert.True(display.Problem is null, display.Problem);
        using var game = HostProcess.Start(["--data-dir", _dir, "--game-service", "signed-in"], display.Environment);
        using var x = new XClient(display.Name);
        var window = x.WindowOf(game.Pid, HostProcess.Timeout);
        Assert.True(window != 0, "no window of the game");
        Assert.True(HostProcess.Until(() => LogFile.Texts(_dir).Contains("Load"), HostProcess.Timeout), "the menu did not load the progress");
        x.Focus(window);
        // Gives the game time to log a rest it shouldn't take while it holds the focus.
        Thread.Sleep(300);
        Assert.DoesNotContain(Rests, LogFile.Texts(_dir));

        // Window 0 stands for no window, so nothing on the display has the focus.
        x.Focus(0);
        Assert.True(HostProcess.Until(() => LogFile.Texts(_dir).Contains(Rests), TimeSpan.FromSeconds(10)), "the window did not rest without the focus");
        x.Focus(window);
        Assert.True(HostProcess.Until(() => LogFile.Texts(_dir).Contains(Back), TimeSpan.FromSeconds(10)), "the window did not come back with the focus");

        x.RequestClose(window);
        var result = game.Wait(TimeSpan.FromSeconds(20));
        // The pattern also fails on null, so a game that gives no result in time is reported like
        // a bad exit code.
        Assert.True(result is { ExitCode: 0 }, $"exit {result?.ExitCode}\n{result?.Error}");
    }
}
