using System.Numerics;
using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Desktop.Tests;

/// <summary>The game in windows of every shape on a full-HD virtual display, clicked as a player clicks (xdotool):
/// after a panel opens and closes, and after a live resize (the window's edge dragged, or full screen switched with
/// F11), the menu's Play button and totals, and then the run's form panels and buttons, are drawn where the game's
/// own layout puts them in that window, and a click there reaches them. Each case starts at one of the sizes and is
/// resized to another, so every size is met both from the start and after a resize.</summary>
[Collection(ScreenshotTiming.Name)]
public sealed class WindowSizeTests(FullHdDisplay display) : IClassFixture<FullHdDisplay>, IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "formdash-window-size-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string Data => Path.Combine(_dir, "data");

    private static readonly string[] MenuNames = ["Play button", "Stars panel", "Coins panel", "Settings button"];
    private static readonly string[] RunNames = ["Start info panel", "Right slot", "Middle slot", "Cube panel", "Slab panel", "Pause button", "Menu button", "Pause card"];

    /// <summary>The window it starts in, and the one a live resize makes of it ("full": a full screen of 1920 × 1080).</summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "540x960", "1200x675" },
        { "1200x675", "800x800" },
        { "800x800", "full" },
        { "full", "540x960" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void After_a_panel_and_a_live_resize_the_menu_and_the_run_are_drawn_and_answer_where_the_layout_puts_them(string start, string then)
    {
        Assert.True(display.Problem is null, display.Problem);
        Assert.True(HostProcess.OnPath("xdotool") is not null, "xdotool is not installed (apt-get install xdotool; .ci/run does it).");
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, FirstRunLesson.FileName), "{\"done\":true}");
        if (start == "full") File.WriteAllText(Path.Combine(Data, "Comfort.json"), "{\"reducedMotion\":false,\"fullScreen\":true}");
        var stats = Path.Combine(_dir, "stats.json");
        using var game = HostProcess.Start([.. start == "full" ? [] : new[] { "--size", start }, "--data-dir", Data, "--game-service", "offline",
            "--ads", "none", "--stats", stats], Environment);
        using var x = new XClient(display.Name);
        var window = x.WindowOf(game.Pid, HostProcess.Timeout);
        Assert.True(window != 0, "no window of the game");
        var (width, height) = Size(start);
        WaitForWindow(width, height);
        Assert.True(HostProcess.Until(() => LogFile.Texts(Data).Contains("Load"), HostProcess.Timeout), "the menu did not load the progress");
        Assert.Equal((width, height), x.SizeOf(window));
        // The cover over the menu lifts.
        AssertMenuDrawn(x, window, LaidOut.Of(MenuScene.Index, width, height, MenuNames), $"the menu at {start}");

        // A panel opens and closes by clicks on its buttons where they are drawn (the world rests under it, shown from
        // the picture kept of it), and the menu shows again.
        OpenAndCloseSettings(x, window, width, height, start);

        // A live resize: the window's edge dragged, or F11.
        var (newWidth, newHeight) = Size(then);
        var before = LogFile.Texts(Data).Count;
        if (then == "full" || start == "full")
        {
            Xdotool("mousemove", "--window", window.ToString(), "20", "20");
            Xdotool("key", "F11");
        }
        else x.Resize(window, newWidth, newHeight);
        WaitForWindow(newWidth, newHeight, after: before);
        Assert.Equal((newWidth, newHeight), x.SizeOf(window));
        var menu = LaidOut.Of(MenuScene.Index, newWidth, newHeight, MenuNames);
        AssertMenuDrawn(x, window, menu, $"the menu resized from {start} to {then}");
        OpenAndCloseSettings(x, window, newWidth, newHeight, $"{then} after a resize from {start}");

        // Play where it is drawn now starts a run, whose panels and buttons stand where the run's layout puts them.
        Click(window, menu["Play button"].At());
        Assert.True(HostProcess.Until(() => LogFile.Texts(Data).Count(l => l == "Load") >= 2, TimeSpan.FromSeconds(20)),
            $"the click on Play at {then} did not start a run");
        var run = LaidOut.Of(GameScene.Index, newWidth, newHeight, RunNames);
        // The cover over the run lifts and the start panel comes in.
        foreach (var name in new[] { "Start info panel", "Cube panel", "Slab panel", "Pause button", "Menu button" }) AssertDrawn(x, window, run, name, $"the run at {then}");
        Assert.True(Share(x, window, run["Middle slot"], Palette.OfForm(Form.Cube)) > 0.03, "the worn cube does not show in the middle panel");

        // A click on the right panel swaps to its form; one on the pause button pauses.
        Thread.Sleep(300);
        Click(window, run["Start info panel"].At());
        Thread.Sleep(300);
        Click(window, run["Right slot"].At());
        Assert.True(Eventually(() => Share(x, window, run["Middle slot"], Palette.OfForm(Form.Slab)), 0.03, out _),
            $"a click on the right form panel at {then} did not bring its slab into the middle");
        Click(window, run["Pause button"].At());
        AssertDrawn(x, window, run, "Pause card", $"the pause panel at {then}");

        x.RequestClose(window);
        var result = game.Wait(TimeSpan.FromSeconds(20));
        Assert.True(result is { ExitCode: 0 }, $"the game did not end well: {result?.ExitCode}\n{result?.Error}");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(stats));
        Assert.Equal(0, doc.RootElement.GetProperty("exceptions").GetInt32());
    }

    [Fact]
    public void A_window_asked_taller_than_the_screen_opens_fitted_into_it_keeping_its_shape()
    {
        Assert.True(display.Problem is null, display.Problem);
        using var game = HostProcess.Start(["--size", "720x1440", "--data-dir", Data, "--game-service", "offline", "--ads", "none"], display.Environment);
        using var x = new XClient(display.Name);
        var window = x.WindowOf(game.Pid, HostProcess.Timeout);
        Assert.True(window != 0, "no window of the game");
        // No window manager frames windows on the bare display: the whole screen's height is the room.
        WaitForWindow(540, 1080);
        Assert.Contains(LogFile.Texts(Data), l => l.StartsWith("The window asked for (720 × 1440) is larger than the screen's work area (1920 × 1080): it opens at 540 × 1080.", StringComparison.Ordinal));
        Assert.Equal((540, 1080), x.SizeOf(window));
        x.RequestClose(window);
        Assert.True(game.Wait(TimeSpan.FromSeconds(20)) is { ExitCode: 0 }, "the game did not end well");
    }

    private void OpenAndCloseSettings(XClient x, nuint window, int width, int height, string where)
    {
        var menu = LaidOut.Of(MenuScene.Index, width, height, MenuNames);
        var settings = LaidOut.Of(MenuScene.Index, width, height, ["Settings close button"], open: "Settings button");
        Click(window, menu["Settings button"].At());
        AssertDrawn(x, window, settings, "Settings close button", $"the settings panel at {where}");
        // The panel has come in: its close button answers.
        Thread.Sleep(400);
        Click(window, settings["Settings close button"].At());
        AssertMenuDrawn(x, window, menu, $"the menu at {where} after the settings panel closed");
        // The panel has gone: what lies under it answers.
        Thread.Sleep(400);
    }

    private (int Width, int Height) Size(string window)
    {
        if (window == "full") return (display.Width, display.Height);
        var parts = window.Split('x');
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }

    /// <summary>Waits for the host to say the window has that size, in a log line after the first <paramref name="after"/>.</summary>
    private void WaitForWindow(int width, int height, int after = 0) =>
        Assert.True(HostProcess.Until(() => LogFile.Texts(Data).Skip(after).Any(l => l.StartsWith($"The window is {width} × {height} pixels", StringComparison.Ordinal)), TimeSpan.FromSeconds(20)),
            $"the window never became {width} × {height}: " + string.Join(" | ", LogFile.Texts(Data).Where(l => l.StartsWith("The window", StringComparison.Ordinal))));

    private static void AssertMenuDrawn(XClient x, nuint window, LaidOut menu, string where)
    {
        foreach (var name in new[] { "Play button", "Stars panel", "Coins panel" }) AssertDrawn(x, window, menu, name, where);
    }

    /// <summary>The element shows where the layout puts it: most of the middle of its rectangle has its colour (over
    /// whatever lies behind it, by its transparency), and it lies in the window.</summary>
    private static void AssertDrawn(XClient x, nuint window, LaidOut laid, string name, string where)
    {
        var rect = laid[name];
        var (width, height) = x.SizeOf(window);
        Assert.True(rect.Centre.X - rect.Size.X / 2 >= -1 && rect.Centre.X + rect.Size.X / 2 <= width + 1
            && rect.Centre.Y - rect.Size.Y / 2 >= -1 && rect.Centre.Y + rect.Size.Y / 2 <= height + 1,
            $"{name} lies off the {width} × {height} window in {where}: {rect}");
        Assert.True(Eventually(() => Share(x, window, rect, laid.ColourOf(name)), 0.4, out var share),
            $"{name} is not drawn where the layout puts it in {where} ({rect}): {share:P0} of it has its colour");
    }

    /// <summary>Whether the share comes above <paramref name="threshold"/> within a few seconds (a panel comes in, a
    /// cover lifts); <paramref name="last"/> is the share last seen.</summary>
    private static bool Eventually(Func<double> share, double threshold, out double last)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(6);
        while (true)
        {
            last = share();
            if (last > threshold) return true;
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(100);
        }
    }

    /// <summary>The share of the middle of the rectangle whose pixels have the colour (within what its transparency
    /// lets through), read from what the window shows there.</summary>
    private static double Share(XClient x, nuint window, LaidOut.Rect rect, Engine.Color colour)
    {
        var want = new Vector3(colour.R, colour.G, colour.B) * 255;
        var tolerance = 30 + (1 - colour.A) * 200;
        var (left, top) = rect.At(-1, 1);
        var picture = x.Grab(window, left, top, (int)MathF.Ceiling(rect.Size.X) + 1, (int)MathF.Ceiling(rect.Size.Y) + 1);
        int near = 0, all = 0;
        for (var i = -7; i <= 7; i++)
        for (var j = -7; j <= 7; j++)
        {
            var (px, py) = rect.At(i / 10f, j / 10f);
            px -= Math.Max(0, left);
            py -= Math.Max(0, top);
            if (px < 0 || py < 0 || px >= picture.Width || py >= picture.Height) continue;
            all++;
            var p = picture.Pixel(px, py);
            var got = new Vector3((p >> 24) & 255, (p >> 16) & 255, (p >> 8) & 255);
            if (Vector3.Distance(got, want) <= tolerance) near++;
        }
        return all == 0 ? 0 : (double)near / all;
    }

    /// <summary>The display, with the software renderer held to two threads: a full-HD window drawn on every core
    /// would slow the other window tests running beside it.</summary>
    private IReadOnlyDictionary<string, string?> Environment =>
        new Dictionary<string, string?>(display.Environment) { ["LP_NUM_THREADS"] = "2" };

    private void Click(nuint window, (int X, int Y) at) =>
        Xdotool("mousemove", "--window", window.ToString(), at.X.ToString(), at.Y.ToString(), "click", "1");

    private void Xdotool(params string[] args)
    {
        var result = HostProcess.Run("xdotool", args, display.Environment);
        Assert.True(result.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {result.Error}");
    }
}
