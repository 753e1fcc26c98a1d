/*
 * Checks that each way of ending the game leads to an orderly exit. The first two tests run in
 * process, feeding InputBridge from a scripted FakeWindow. The others start the host as a process
 * of its own, wait until its log holds the line "Load", send the close request or signal or take
 * the display away, and then judge the exit code, the log and the files left in _dir. The class
 * shares one virtual display through its fixture, which no test may shut down.
 */
using System.Runtime.InteropServices;
using FormDash.Engine;

namespace FormDash.Desktop.Tests;

/// <summary>One request to close the window (its title bar's ×, Alt+F4: the window manager's WM_DELETE_WINDOW),
/// Ctrl+C (SIGINT), SIGTERM or the terminal's hang-up (SIGHUP) ends the game within a frame or two, with the progress as it was last saved and exit
/// code 0.</summary>
public sealed class WindowCloseTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each gets a folder of its own and a "Load"
    /// line from one case can't satisfy the wait of another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "formdash-close-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The in-process tests never create the folder; the DirectoryNotFoundException that
        // follows is an IOException and is swallowed here too.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void A_close_request_that_one_poll_reports_while_the_frame_waits_is_kept_until_the_frame_looks()
    {
        // The window library reports the request at one poll and forgets it at the next; the host polls every
        // millisecond while a frame waits.
        var window = new FakeWindow(WindowPoll.Quiet, WindowPoll.Quiet, new WindowPoll(Close: true), WindowPoll.Quiet);
        var bridge = new InputBridge(new Log(), new QuickClickTests.NoPads(), window);
        var clock = new QuickClickTests.FakeClock();
        var pacer = new FramePacer(1 / 60.0, clock.Clock, clock.Sleep);
        var input = new InputQueue();
        pacer.FrameStarted();
        pacer.WaitForNextFrame(window.Poll, () => bridge.Poll(input, CanvasView.Fit(540, 960)));
        // More than four polls means the wait went past the third entry, which held the request,
        // and past the quiet one after it. The window has therefore forgotten the request, and
        // only the bridge can still know of it.
        Assert.True(window.Polls > 4);
        Assert.False(window.CloseRequested);
        Assert.True(bridge.CloseRequested);
    }

    [Fact]
    public void A_replay_sets_the_windows_input_aside_but_not_a_close_request()
    {
        var window = new FakeWindow(new WindowPoll(Pressed: true, Down: true, Close: true));
        var bridge = new InputBridge(new Log(), new QuickClickTests.NoPads(), window);
        var input = new InputQueue();
        window.Poll();
        bridge.Poll(input, CanvasView.Fit(540, 960), setAside: true);
        Assert.True(bridge.CloseRequested);
        // The same poll also carried a press, so an empty queue shows that the press was dropped
        // while the close request got through.
        Assert.Equal(0, input.Pending);
    }

    [Theory]
    [InlineData("the menu", new string[0])]
    [InlineData("a run", new[] { "--scene", "1", "--autoplay" })]
    public void One_close_request_from_the_window_manager_ends_the_game(string where, string[] options)
    {
        // A display that did not start fails the test here with its own message, not later as a
        // missing window.
        Assert.True(display.Problem is null, display.Problem);
        using var game = Launch(options);
        using var x = new XClient(display.Name);
        var window = x.WindowOf(game.Pid, HostProcess.Timeout);
        Assert.True(window != 0, $"no window of the game in {where}");
        Assert.True(HostProcess.Until(() => LogFile.Texts(_dir).Contains("Load"), HostProcess.Timeout), "the game did not load the progress");
        Thread.Sleep(500);
        // Sent a single time and not repeated, so a request lost between two polls would show as a
        // timeout below.
        x.RequestClose(window);
        var result = game.Wait(TimeSpan.FromSeconds(20));
        Assert.True(result is not null, $"one close request in {where} did not end the game");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Error}");
        Assert.Contains("The window was asked to close; the game ends.", LogFile.Texts(_dir));
        Assert.True(File.Exists(Path.Combine(_dir, "Data.json")));
    }

    [Theory]
    [InlineData(Signal.Interrupt, "SIGINT")]
    [InlineData(Signal.Terminate, "SIGTERM")]
    [InlineData(Signal.Hangup, "SIGHUP")]
    public void A_signal_to_end_ends_the_game_in_its_window_as_a_close_does(Signal signal, string name)
    {
        Assert.True(display.Problem is null, display.Problem);
        using var game = Launch([]);
        Assert.True(HostProcess.Until(() => LogFile.Texts(_dir).Contains("Load"), HostProcess.Timeout), "the game did not load the progress");
        // kill returns 0 once the signal is sent and -1 on failure, so a process that has already
        // gone fails here and not after the 20 second wait.
        Assert.Equal(0, kill(game.Pid, (int)signal));
        var result = game.Wait(TimeSpan.FromSeconds(20));
        Assert.True(result is not null, $"{name} did not end the game");
        // A process killed by the signal's default action would not report 0, so this shows that
        // the host handled the signal and left by itself.
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Error}");
        Assert.Contains($"{name}: the game ends.", LogFile.Texts(_dir));
        Assert.True(File.Exists(Path.Combine(_dir, "Data.json")));
    }

    [Theory]
    [InlineData(Signal.Interrupt, "SIGINT")]
    [InlineData(Signal.Terminate, "SIGTERM")]
    [InlineData(Signal.Hangup, "SIGHUP")]
    public void A_signal_to_end_ends_a_headless_run_with_its_stats(Signal signal, string name)
    {
        var stats = Path.Combine(_dir, "stats.json");
        // The length is far beyond what the test means to wait for, so that the signal ends the
        // run and not its own time limit.
        using var run = HostProcess.Start(["--headless", "--scene", "1", "--autoplay", "--seconds", "100000", "--data-dir", _dir, "--stats", stats]);
        Assert.True(HostProcess.Until(() => LogFile.Texts(_dir).Contains("Load"), HostProcess.Timeout), "the run did not load the progress");
        Assert.Equal(0, kill(run.Pid, (int)signal));
        var result = run.Wait(TimeSpan.FromSeconds(20));
        Assert.True(result is not null, $"{name} did not end the run");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Error}");
        // The frame number depends on when the signal lands, so only the text before it is
        // compared.
        Assert.Contains(LogFile.Texts(_dir), l => l.StartsWith($"{name}: the run ends at frame ", StringComparison.Ordinal));
        Assert.True(File.Exists(stats));
    }

    /// <summary>The X server going away under a run ends the game as a close does (the stats written, exit 0),
    /// not from the button reader's thread with Xlib's exit 1.</summary>
    [Fact]
    public void Losing_the_X_display_ends_the_game_as_a_close_does()
    {
        // A display of its own, because this test shuts it down and the fixture's display serves
        // the other tests of the class.
        using var lost = new VirtualDisplay();
        Assert.True(lost.Problem is null, lost.Problem);
        var stats = Path.Combine(_dir, "stats.json");
        using var game = HostProcess.Start(["--scene", "1", "--autoplay", "--seconds", "600", "--data-dir", _dir, "--stats", stats], lost.Environment);
        Assert.True(HostProcess.Until(() => LogFile.Texts(_dir).Contains("Load"), HostProcess.Timeout), "the game did not load the progress");
        Thread.Sleep(1000);
        // Disposed while the game still runs, which is the loss under test. The using declaration
        // disposes it a second time at the end, so VirtualDisplay.Dispose has to bear two calls.
        lost.Dispose();
        var result = game.Wait(TimeSpan.FromSeconds(30));
        Assert.True(result is not null, "the game went on without its display");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Error}");
        Assert.Contains("The X display was lost; the game ends.", LogFile.Texts(_dir));
        Assert.True(File.Exists(stats), "the game's end did not run: no stats");
    }

    /// <summary>
    /// The values are the system's signal numbers and are cast straight into kill, so they must not
    /// be renumbered. The enum is public because public test methods take it as a parameter.
    /// </summary>
    public enum Signal
    {
        Hangup = 1,
        Interrupt = 2,
        Terminate = 15,
    }

    /// <summary>
    /// Starts the game on the shared display with its data in _dir, where the tests look for the
    /// log and Data.json. The caller disposes the returned process.
    /// </summary>
    private HostProcess.Running Launch(string[] options) =>
        HostProcess.Start([.. options, "--data-dir", _dir, "--game-service", "signed-in"], display.Environment);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
