/*
 * Checks the comfort settings at three levels: the settings file read and written in a real
 * folder, the effects renderer stepped by hand, and the whole host run as a process of its own.
 * The file is where the levels meet: a test writes it before a launch or reads it after a change.
 * xUnit builds a new instance for each case, so each works in a temporary folder of its own, which
 * Dispose removes.
 */
using System.Numerics;
using FormDash.Desktop;
using FormDash.Engine;

namespace FormDash.Desktop.Tests;

/// <summary>The comfort settings on the host's side: the little file beside the save (read at start, written at
/// each change, a bad one refused for the defaults), reduced motion taking out the shake, the flash and the speed
/// lines, and the settings kept across launches of the real host and applied in its window.</summary>
public sealed class ComfortTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "formdash-comfort-" + Guid.NewGuid().ToString("N"));

    public ComfortTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind, so that cleaning up does not fail a test
        // that passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The constructor does not create this folder: tests that use it in this process make it
    /// first, and the two-launch test leaves that to the host.
    /// </summary>
    private string Data => Path.Combine(_dir, "data");
    private string FileIn => Path.Combine(Data, ComfortFile.FileName);

    /// <summary>
    /// Null stands for no file at all, which is normal and gives no warning. Values of the wrong
    /// type in a sound object (1, "yes") count as false, also without one. Text cut short, an array
    /// at the root and an empty file each cost one warning.
    /// </summary>
    [Theory]
    [InlineData(null, false, false, 0)]
    [InlineData("{\"reducedMotion\":true,\"fullScreen\":false}", true, false, 0)]
    [InlineData("{\"fullScreen\":true}", false, true, 0)]
    [InlineData("{\"reducedMotion\":1,\"fullScreen\":\"yes\"}", false, false, 0)]
    [InlineData("{\"reducedMotion\":true", false, false, 1)]
    [InlineData("[true,true]", false, false, 1)]
    [InlineData("", false, false, 1)]
    public void The_file_gives_its_settings_and_a_bad_one_the_defaults_with_a_warning(string? text, bool calm, bool full, int warnings)
    {
        Directory.CreateDirectory(Data);
        if (text is not null) File.WriteAllText(FileIn, text);
        var comfort = new ComfortSettings();
        var log = new Log();
        ComfortFile.Load(new FileStorage(Data), comfort, log);
        Assert.Equal((calm, full), (comfort.ReducedMotion, comfort.FullScreen));
        Assert.Equal(warnings, log.WarningCount);
    }

    [Fact]
    public void A_file_too_large_to_be_settings_is_not_read()
    {
        Directory.CreateDirectory(Data);
        // The padding keeps this valid JSON that asks for reduced motion, so a false setting shows
        // that the size alone had it refused.
        File.WriteAllText(FileIn, "{\"reducedMotion\":true," + new string(' ', 10_000) + "}");
        var comfort = new ComfortSettings();
        var log = new Log();
        ComfortFile.Load(new FileStorage(Data), comfort, log);
        Assert.False(comfort.ReducedMotion);
        Assert.Equal(1, log.WarningCount);
    }

    [Fact]
    public void Each_change_is_written_whole_and_read_back_by_the_next_launch()
    {
        Directory.CreateDirectory(Data);
        var runtime = new Runtime(storage: new FileStorage(Data));
        ComfortFile.Keep(runtime, new Log());
        // Keeping the settings writes nothing by itself; the file first appears with a change.
        Assert.False(File.Exists(FileIn));
        runtime.Comfort.ReducedMotion = true;
        Assert.Equal("{\"reducedMotion\":true,\"fullScreen\":false}", File.ReadAllText(FileIn));
        // Each assignment rewrites the file with both settings, so the second one here must carry
        // along the full screen set just before it.
        runtime.Comfort.FullScreen = true;
        runtime.Comfort.ReducedMotion = false;
        Assert.Equal("{\"reducedMotion\":false,\"fullScreen\":true}", File.ReadAllText(FileIn));

        // A fresh runtime over the same folder plays the next launch: its settings can only come
        // from the file.
        var next = new Runtime(storage: new FileStorage(Data));
        ComfortFile.Keep(next, new Log());
        Assert.Equal((false, true), (next.Comfort.ReducedMotion, next.Comfort.FullScreen));
    }

    [Fact]
    public void With_reduced_motion_a_crash_neither_shakes_the_view_nor_flashes_and_speed_draws_no_lines()
    {
        var runtime = new Runtime();
        runtime.Comfort.ReducedMotion = true;
        using var effects = new EffectsRenderer(runtime);
        var body = Scene.CreateTemplate("Body");
        runtime.Effects.Shake();
        runtime.Effects.Flash(body, Color.White);
        runtime.Effects.Burst(Vector3.Zero, Color.White);
        effects.Step(null, 0.05f);
        Assert.Equal(Vector3.Zero, effects.ShakeOffset);
        Assert.Null(effects.FlashTarget);
        Assert.Equal(0f, effects.FlashAmount);
        // Bursts are not motion of the view: they stay.
        Assert.True(effects.Alive > 0);

        var camera = Scene.CreateTemplate("Camera").AddComponent(new FormDash.Engine.Camera { FieldOfView = 62 });
        Assert.Equal(0f, effects.SpeedLineStrength(camera));
        // The wider view is the one that matters: at 76 the strength is 0 here but above 0.9 once
        // the setting is off, so the zero comes from the setting and not from the camera.
        camera.FieldOfView = 76;
        Assert.Equal(0f, effects.SpeedLineStrength(camera));
        // The counter-check: without it, the zeros above would also pass on a renderer that never
        // shakes or draws lines. It also shows that the setting works at once, on a renderer
        // already built.
        runtime.Comfort.ReducedMotion = false;
        Assert.True(effects.SpeedLineStrength(camera) > 0.9f);
        runtime.Effects.Shake();
        effects.Step(null, 0.05f);
        Assert.NotEqual(Vector3.Zero, effects.ShakeOffset);
    }

    /// <summary>Two launches of the real host: the first turns reduced motion on in the settings panel, the second
    /// finds it on (its tap on the same switch turns it off again).</summary>
    [Fact]
    public void A_setting_made_in_the_panel_is_kept_for_the_next_launch()
    {
        var script = Path.Combine(_dir, "script.txt");
        // The order matters: the panel has to be open before its switch can be tapped, and the
        // quit at the end lets the host exit by itself.
        File.WriteAllLines(script, ["40 tap Settings button", "70 tap Reduced motion switch", "90 tap Settings close button", "120 quit"]);
        // Both launches play the same script, so the tap flips whatever was loaded: false to true,
        // then true to false. A second launch that began from the defaults would write true again
        // and fail.
        foreach (var expected in new[] { true, false })
        {
            var result = HostProcess.Host("--headless", "--input", script, "--data-dir", Data, "--game-service", "offline");
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Error}");
            Assert.Equal($"{{\"reducedMotion\":{(expected ? "true" : "false")},\"fullScreen\":false}}", File.ReadAllText(FileIn));
        }
    }

    [Fact]
    public void Full_screen_kept_from_the_last_launch_fills_the_virtual_screen_with_the_window()
    {
        var xvfb = HostProcess.OnPath("xvfb-run");
        Assert.True(xvfb is not null, "xvfb-run is not installed: the window test needs a virtual display (apt-get install xvfb xauth; .ci/run does it).");
        Directory.CreateDirectory(Data);
        File.WriteAllText(FileIn, "{\"reducedMotion\":false,\"fullScreen\":true}");
        var shot = Path.Combine(_dir, "shot.png");
        // With -a, xvfb-run picks a free display number, so runs side by side do not collide; -s
        // hands the virtual screen's size to the X server.
        var result = HostProcess.Run(xvfb!,
        [
            "-a", "-s", "-screen 0 1280x1024x24", HostProcess.Dotnet(), HostProcess.HostDll(), "--seconds", "1",
            "--screenshot", shot, "--data-dir", Data, "--game-service", "offline",
        ]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Error}");
        var png = PngImage.Read(shot);
        // The picture has the virtual screen's exact size only if the window took up all of it.
        Assert.Equal((1280, 1024), (png.Width, png.Height));
        Assert.Contains("\"fullScreen\":true", File.ReadAllText(FileIn));
    }
}
