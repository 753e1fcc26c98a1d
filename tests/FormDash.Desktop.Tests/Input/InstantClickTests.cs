namespace FormDash.Desktop.Tests;

/// <summary>Clicks made by xdotool on a real window under a virtual display: its press and release reach the X
/// server together, which the window library's state at a poll cannot show; the host reads X Input 2's raw button
/// events beside it, so each click counts once.</summary>
public sealed class InstantClickTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "formdash-click-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string Data => Path.Combine(_dir, "data");

    [Fact]
    public void An_instant_click_on_Play_starts_a_run()
    {
        using var game = Launch();
        var window = WaitForMenu(game);
        // Play, in the window of 540 × 960.
        Xdotool("mousemove", "--window", window, "270", "650", "click", "1");
        Assert.True(HostProcess.Until(() => LogFile.Texts(Data).Count(l => l == "Load") >= 2, TimeSpan.FromSeconds(20)),
            "the click on Play did not start a run: " + string.Join(" | ", LogFile.Texts(Data)));
        Assert.Contains("Clicks: every press and release is read from X Input 2 raw button events.", LogFile.Texts(Data));
        Close(game, window);
    }

    [Fact]
    public void Quick_clicks_a_double_click_a_held_press_and_a_drag_reach_the_game_as_they_were_made()
    {
        var record = Path.Combine(_dir, "clicks.txt");
        using var game = Launch("--record", record);
        var window = WaitForMenu(game);
        Xdotool("mousemove", "--window", window, "100", "300", "sleep", "0.2",
            "click", "1", "sleep", "0.3",
            "click", "--repeat", "2", "--delay", "30", "1", "sleep", "0.3",
            "mousedown", "1", "sleep", "0.4", "mouseup", "1", "sleep", "0.3",
            "mousedown", "1", "sleep", "0.1", "mousemove", "--window", window, "150", "350", "sleep", "0.1",
            "mousemove", "--window", window, "200", "400", "sleep", "0.1", "mouseup", "1", "sleep", "0.3");
        Close(game, window);

        var pointer = File.ReadAllLines(record).Select(l => l.Split(' '))
            .Where(p => p.Length == 4 && p[1] is "down" or "move" or "up")
            .Select(p => (Frame: long.Parse(p[0]), Kind: p[1], At: $"{p[2]} {p[3]}")).ToList();
        var kinds = string.Join(" ", pointer.Select(p => p.Kind));
        var all = string.Join(" | ", pointer);
        // Three taps (one, then two), a held press, a drag.
        Assert.True(System.Text.RegularExpressions.Regex.IsMatch(kinds, "^down up down up down up down up down (move )+up$"), all);
        // The window's (100, 300) and (200, 400) on the canvas.
        Assert.All(pointer.Take(8), p => Assert.Equal("-340 360", p.At));
        Assert.Equal("-140 160", pointer[^1].At);
        // A tap's press and release come in one frame or the next few (the frame may start between the two); the held
        // press lasts.
        for (var i = 0; i < 6; i += 2) Assert.InRange(pointer[i + 1].Frame - pointer[i].Frame, 0, 3);
        var held = GameSeconds(record, pointer[6].Frame, pointer[7].Frame);
        Assert.True(held >= 0.2, $"the held press (0.4 s) lasted {held:0.000} s of game time");
    }

    /// <summary>The game time from the start of frame <paramref name="from"/> to the start of <paramref name="to"/>,
    /// from the recording's time steps (each holds from its frame until the next).</summary>
    private static double GameSeconds(string record, long from, long to)
    {
        var steps = File.ReadAllLines(record).Select(l => l.Split(' ')).Where(p => p.Length == 3 && p[1] == "dt")
            .Select(p => (Frame: long.Parse(p[0]), Seconds: double.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture))).ToList();
        var total = 0.0;
        for (var f = from; f < to; f++) total += steps.LastOrDefault(s => s.Frame <= f).Seconds;
        return total;
    }

    private HostProcess.Running Launch(params string[] options)
    {
        Assert.True(display.Problem is null, display.Problem);
        Assert.True(HostProcess.OnPath("xdotool") is not null, "xdotool is not installed (apt-get install xdotool; .ci/run does it).");
        return HostProcess.Start([.. options, "--data-dir", Data, "--game-service", "signed-in"], display.Environment);
    }

    /// <summary>Waits for the menu to be up after a first start; answers the window's id for xdotool.</summary>
    private string WaitForMenu(HostProcess.Running game)
    {
        using var x = new XClient(display.Name);
        var window = x.WindowOf(game.Pid, HostProcess.Timeout);
        Assert.True(window != 0, "no window of the game");
        Assert.True(HostProcess.Until(() => LogFile.Texts(Data).Contains("Load"), HostProcess.Timeout), "the menu did not load the progress");
        // The cover panel over the menu lifts.
        Thread.Sleep(1500);
        return window.ToString();
    }

    private void Xdotool(params string[] args)
    {
        var result = HostProcess.Run("xdotool", args, display.Environment);
        Assert.True(result.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {result.Error}");
    }

    private void Close(HostProcess.Running game, string window)
    {
        using (var x = new XClient(display.Name)) x.RequestClose(nuint.Parse(window));
        var result = game.Wait(TimeSpan.FromSeconds(20));
        Assert.True(result is { ExitCode: 0 }, $"the game did not end well: {result?.ExitCode}\n{result?.Error}");
    }
}
