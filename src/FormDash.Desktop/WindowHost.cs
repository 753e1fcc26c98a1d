using System.Diagnostics;
using FormDash.Engine;
using Raylib_cs;

namespace FormDash.Desktop;

/// <summary>The loop in a window: read input, run one engine frame of the real elapsed time, draw the world over the
/// whole window and the canvases over it, show the frame. The frame's own work (update and draw calls)
/// is timed without the wait for the display.</summary>
public static class WindowHost
{
    /// <summary>The longest frame the game is told about, so a stall (a dragged window) does not jump the game.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>The shortest frame the game is told about: the short frame that catches up after a late one is
    /// stepped as at least this, the least step a board takes in a recording.</summary>
    public const float MinFrameTime = FormDash.Headless.RecordingLimits.LeastStep;

    /// <summary>Frames per second the window aims at.</summary>
    public const int TargetFps = 60;

    public static bool Run(Runtime runtime, HostOptions options, RunStats stats, ILog log, FrameFeed? feed = null, CloseSignals? signals = null)
    {
        feed ??= new FrameFeed();
        signals ??= new CloseSignals();
        var window = new RaylibWindowLibrary();
        if (!Open(window, options, log, WindowIcon.Folder)) return false;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) DisplayLoss.WatchCurrentContext();
        try
        {
            using var audio = AudioHost.Open(runtime, log);
            // Closed before the window, whose procedure or display it reads.
            using var buttons = ButtonSources.Open(log, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            return Loop(runtime, options, stats, log, feed, audio, signals, new RaylibWindowInput(buttons));
        }
        finally
        {
            // On a display that is gone there is no window left to close.
            if (!DisplayLoss.Lost) window.Close();
        }
    }

    /// <summary>Opens the window at the command line's size (made smaller, keeping its shape, when it does not fit
    /// the screen's work area), with the game's title and icon; it may not be made smaller than the smallest window.
    /// The frames are paced by the host's own pacer, which reads input while it waits. False (and logged) when no
    /// window opens.</summary>
    public static bool Open(IWindowLibrary window, HostOptions options, ILog log, string iconFolder)
    {
        if (!window.Open(options.Width, options.Height, "FormDash", options.Msaa))
        {
            log.Warning(HostLogSource.Host, "Could not open the window (is a display available? use --headless to run without one).");
            return false;
        }
        WindowIcon.Apply(window, iconFolder, log);
        window.Prepare(HostOptions.MinWidth, HostOptions.MinHeight);
        if (window.WorkArea() is { } area)
        {
            var (width, height) = WindowFit.Into(options.Width, options.Height, area);
            if ((width, height) != (options.Width, options.Height))
            {
                var (x, y) = WindowFit.Centre(width, height, area);
                window.Place(x, y, width, height);
                log.Write(HostLogSource.Host, $"The window asked for ({options.Width} × {options.Height}) is larger than the screen's work area ({area.Width} × {area.Height}): it opens at {width} × {height}.");
            }
        }
        window.Show();
        return true;
    }

    private static bool Loop(Runtime runtime, HostOptions options, RunStats stats, ILog log, FrameFeed feed, AudioHost audio, CloseSignals signals,
        IWindowInput window)
    {
        var frameBound = feed.FrameBound(options);
        var fonts = Path.Combine(AppContext.BaseDirectory, "assets", "Fonts");
        using var text = new TextDrawer(fonts);
        using var world = new WorldRenderer(text);
        using var effects = new EffectsRenderer(runtime);
        // A watched run's own effects, drawn while it plays.
        using var stage = new StageEffects();
        using var picture = new WorldPicture(world, keep: !options.Msaa, log);
        var ui = new UiRenderer(text);
        ui.WordBroken += (element, value) =>
            log.Warning(HostLogSource.Host, $"A word of '{element}' is too long for its box and is drawn broken: \"{value.ReplaceLineEndings(" ")}\"");
        var input = new InputBridge(log, sounds: runtime.Sounds, window: window, typing: () => runtime.ActiveScene?.Keys.TakesText == true);
        var pacer = new FramePacer(1.0 / TargetFps);
        Action poll = Raylib.PollInputEvents;
        var canvas = new CanvasSizeSync(runtime, log, setAside: feed.Replaying);
        // Every poll is read: a request to close is reported by one poll only, and so are the keys pressed. The window
        // is measured first, so the pointer is read on the canvas the events will meet.
        Action read = () => input.Poll(runtime.Input, canvas.Measure(), setAside: feed.Replaying);
        // Minimised or without the focus (a run is paused then), the window draws at most ten frames a second.
        Func<bool> resting = () => Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
        var gameSeconds = 0.0;
        long frames = 0;
        var ok = true;
        var first = true;
        var closeLogged = false;
        var rested = false;
        var fullScreen = new FullScreenSync(runtime.Comfort);
        // Garbage is collected where a frame can afford it: after a switch, and a little at a time in between.
        var collection = new CollectionPacer(runtime, log);
        Action<Scene> onSwitch = collection.Activated;
        runtime.SceneActivated += onSwitch;
        while (true)
        {
            fullScreen.Apply();
            var lost = DisplayLoss.Lost;
            var closing = input.CloseRequested || signals.Requested || lost;
            if (closing && !closeLogged)
            {
                closeLogged = true;
                log.Write(HostLogSource.Host, lost ? "The X display was lost; the game ends."
                    : input.CloseRequested ? "The window was asked to close; the game ends." : $"{signals.Name}: the game ends.");
            }
            // A full-screen switch or a resize since the last poll reaches the engine in this frame; the fonts are made
            // for its scale before the frame starts, so their loading does not count as game time.
            text.Prepare(canvas.Measure().Scale);
            if (first && !text.Ready) log.Warning(HostLogSource.Host, $"The fonts in '{fonts}' could not be loaded; texts are not drawn.");
            if (closing) input.Release(runtime.Input);
            feed.BeforeFrame(runtime);

            var rest = resting();
            if (rest != rested)
            {
                rested = rest;
                log.Write(HostLogSource.Host, rest
                    ? $"The window is minimised or without the focus: at most {FramePacer.RestRate:0} frames a second."
                    : "The window is back: frames at full rate.");
            }
            pacer.FrameStarted(rest);
            var dt = feed.Step(runtime, first ? 1f / 60f : Math.Clamp((float)pacer.LastFrameTime, MinFrameTime, MaxFrameTime));
            first = false;
            stats.BeginLoop();
            var start = Stopwatch.GetTimestamp();
            runtime.Frame(dt);
            collection.AfterUpdate();
            // Posing for the drawn frame is part of the frame's update (a watched run's too).
            runtime.PrepareDraw();
            runtime.Stage?.PrepareDraw();
            audio.Update();
            gameSeconds += dt;
            frames++;
            var last = closing
                || (frameBound is long n && frames >= n)
                || (options.Seconds is double s && gameSeconds >= s - 1e-6);

            // Nothing is drawn on a display that is gone.
            if (lost) break;
            var updated = Stopwatch.GetTimestamp();
            // The canvas as the frame left it (a replay's may have changed in it), on the window as it is.
            var box = CanvasView.Fit(runtime.CanvasSize, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            text.Prepare(box.Scale);
            Raylib.BeginDrawing();
            if (frames == 1) RenderPrimer.Prime(world, box, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // In game time, so a pause holds the bursts and the shake where they are.
            var shown = stage.Follow(runtime.Stage) ?? effects;
            shown.Step(runtime.Stage?.ActiveScene ?? runtime.ActiveScene, runtime.Stage?.Time.DeltaTime ?? runtime.Time.DeltaTime);
            var (worldDrawn, uiDrawn) = Draw(runtime, picture, shown, ui, box, text);
            Rlgl.DrawRenderBatchActive();
            var end = Stopwatch.GetTimestamp();
            var workMs = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
            stats.RecordParts(Stopwatch.GetElapsedTime(start, updated).TotalMilliseconds,
                Stopwatch.GetElapsedTime(updated, worldDrawn).TotalMilliseconds,
                Stopwatch.GetElapsedTime(worldDrawn, uiDrawn).TotalMilliseconds,
                Stopwatch.GetElapsedTime(uiDrawn, end).TotalMilliseconds, world.ShapesDrawn, text.GlyphsDrawn);
            text.GlyphsDrawn = 0;
            stats.AudioMs.Record(audio.TakeWorkMs());
            if (last && options.Screenshot is { } file) ok &= TrySave(file, log);
            Raylib.EndDrawing();
            runtime.MarkFrameDrawn();
            stats.EndFrame(workMs, runtime.Time.SinceLaunch);
            if (last) break;
            // Input is read after every poll of the window until the next frame: what showing the frame polled,
            // then a poll every millisecond while the frame waits for its turn.
            pacer.WaitForNextFrame(poll, read, resting);
        }
        runtime.SceneActivated -= onSwitch;
        return ok;
    }

    /// <summary>Keeps the window's full screen and the comfort setting together: a change of the setting (the settings
    /// panel, the file at start) switches the window, and a switch of the window itself (F11) becomes the setting,
    /// which is then kept for the next launch. The window is switched once per change of the setting, so a window that
    /// cannot be switched is not asked again every frame.</summary>
    private sealed class FullScreenSync(ComfortSettings comfort)
    {
        private bool _shown = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        private bool _asked = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

        public void Apply()
        {
            var now = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            if (now != _shown)
            {
                _shown = _asked = now;
                comfort.FullScreen = now;
                return;
            }
            if (comfort.FullScreen == _asked) return;
            _asked = comfort.FullScreen;
            if (_asked == now) return;
            Raylib.ToggleBorderlessWindowed();
            _shown = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        }
    }

    /// <summary>Draws the frame; answers the timestamps at which the world's and the canvas's draw calls ended.</summary>
    private static (long World, long Ui) Draw(Runtime runtime, WorldPicture world, EffectsRenderer effects, UiRenderer ui, CanvasView box, TextDrawer text)
    {
        var scene = runtime.ActiveScene;
        var bg = scene?.Background ?? FormDash.Engine.Color.Black;
        Raylib.ClearBackground(ColorConvert.ToRaylib(bg, 1f, 0.3f));
        if (scene is null)
        {
            Raylib.DrawRectangleRec(new Rectangle(box.X, box.Y, box.Width, box.Height), ColorConvert.ToRaylib(bg with { A = 1 }));
            var now = Stopwatch.GetTimestamp();
            return (now, now);
        }
        // A run being watched is drawn in place of the scene's world, with its own canvases (laid out at the canvas its
        // recording had, fitted into the window), under the scene's.
        var stage = runtime.Stage;
        var watched = stage?.ActiveScene;
        var worldScene = watched ?? scene;
        var worldBox = stage is null ? box : CanvasView.Fit(stage.CanvasSize, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // The world renderer fills the canvas's view with the scene's sky first (or the world's kept picture does).
        world.Draw(worldScene, worldBox, effects);
        effects.DrawOverlay(worldScene, worldBox, text);
        var worldDrawn = Stopwatch.GetTimestamp();
        if (watched is not null) ui.Draw(watched, worldBox, Raylib.GetScreenHeight());
        ui.Draw(scene, box, Raylib.GetScreenHeight());
        return (worldDrawn, Stopwatch.GetTimestamp());
    }

    private static bool TrySave(string file, ILog log)
    {
        try
        {
            Screenshot.Save(file);
            log.Write(HostLogSource.Host, $"Screenshot saved to '{Path.GetFullPath(file)}'.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning(HostLogSource.Host, $"Could not save the screenshot '{file}': {e.Message}");
            return false;
        }
    }
}
