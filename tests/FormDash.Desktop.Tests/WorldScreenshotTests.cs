using System.Numerics;
using FormDash.Game;
using EColor = FormDash.Engine.Color;

namespace FormDash.Desktop.Tests;

/// <summary>Screenshots of the real window that catch a broken world without pinning pixels: where the camera puts
/// the horizon and the body is worked out from the camera's own geometry, and only kinds of colour are compared
/// there: ground below the horizon and sky above it beside the track, a shadow darker than the track beside the
/// body, an attract scene in the menu that moves between two moments, and one kept as a picture under a panel.</summary>
[Collection(ScreenshotTiming.Name)]
public sealed class WorldScreenshotTests : IDisposable
{
    private const int Width = WindowShots.Width, Height = WindowShots.Height;
    private readonly WindowShots _shots = new();

    public void Dispose() => _shots.Dispose();

    /// <summary>A window run of <paramref name="seconds"/> with the script <paramref name="lines"/> from a fresh data
    /// folder (the lesson already done), its last frame.</summary>
    private PngImage Shot(string name, double seconds, params string[] lines) => ShotWithStats(name, seconds, null, lines);

    /// <summary>As <see cref="Shot"/>, with reduced motion, so a run waiting at its start is seen from behind the body
    /// (else the camera looks round to the body's face there).</summary>
    private PngImage ShotFromBehind(string name, double seconds, params string[] lines)
    {
        File.WriteAllText(Path.Combine(_shots.DataFolder(name), ComfortFile.FileName), "{\"reducedMotion\":true,\"fullScreen\":false}");
        return Shot(name, seconds, lines);
    }

    /// <summary>As <see cref="Shot"/>, the run's <c>--stats</c> written to <paramref name="stats"/> too.</summary>
    private PngImage ShotWithStats(string name, double seconds, string? stats, params string[] lines) =>
        _shots.Shot(name, seconds, stats is null ? [] : ["--stats", stats], lines);

    private static Vector3 Rgb(uint pixel) => new(pixel >> 24 & 255, pixel >> 16 & 255, pixel >> 8 & 255);

    private static Vector3 Rgb(EColor c) => new(c.R * 255, c.G * 255, c.B * 255);

    private static float Luma(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;

    /// <summary>Where a world point shows in the window for the run's camera standing behind a body at the start.</summary>
    private static Vector2 OnScreen(Vector3 world)
    {
        var camera = FormDash.Engine.Scene.CreateTemplate("Camera").AddComponent(new FormDash.Engine.Camera { FieldOfView = CameraFollow.BaseFieldOfView });
        var eye = CameraFollow.DefaultOffset;
        camera.Transform.Position = eye;
        camera.Transform.Rotation = CameraFollow.LookRotation(Vector3.Normalize(new CameraFollow().LookAt - eye));
        var v = camera.WorldToViewportPoint(world, (float)Width / Height);
        return new Vector2(v.X * Width, (1 - v.Y) * Height);
    }

    private static int HorizonRow()
    {
        var eye = CameraFollow.DefaultOffset;
        var forward = Vector3.Normalize(new CameraFollow().LookAt - eye);
        var camera = FormDash.Engine.Scene.CreateTemplate("Camera").Transform;
        camera.Rotation = CameraFollow.LookRotation(forward);
        var tan = MathF.Tan(CameraFollow.BaseFieldOfView * MathF.PI / 360f);
        return (int)WorldRenderer.HorizonRow(new CanvasView(0, 0, Width, Height, 1), forward, camera.Up, tan);
    }

    /// <summary>The run stands ready at its start: beside the track the ground reaches up toward the horizon (it is
    /// drawn, not the bare background colour), the sky above it, and the body's shadow lies darker on the track
    /// beside the body than the track a little farther out.</summary>
    [Fact]
    public void A_run_stands_on_ground_that_reaches_the_horizon_under_a_sky_and_the_body_casts_a_shadow()
    {
        var png = ShotFromBehind("run", 3.5, "30 tap Play button");
        var horizon = HorizonRow();
        Assert.InRange(horizon, 100, 300);
        var meadow = Places.Meadow;
        var bare = Rgb(meadow.Sky.Horizon);
        int groundLike = 0, skyLike = 0, below = 0, above = 0;
        foreach (var x in Enumerable.Range(0, 40).Select(i => 8 + i * 3).Concat(Enumerable.Range(0, 40).Select(i => 412 + i * 3)))
        {
            for (var y = horizon + 45; y < horizon + 150; y += 5, below++)
                if (Vector3.Distance(Rgb(png.Pixel(x, y)), bare) > 25) groundLike++;
            for (var y = horizon - 45; y < horizon - 8; y += 4, above++)
            {
                // The sky between the zenith and the horizon colour (scenery may stand in front of it here and there).
                var c = Rgb(png.Pixel(x, y));
                if (c.Z >= c.Y - 10 && c.Z > c.X + 20) skyLike++;
            }
        }
        Assert.True(groundLike > below * 0.8, $"only {groundLike} of {below} points below the horizon beside the track show ground");
        Assert.True(skyLike > above * 0.6, $"only {skyLike} of {above} points above the horizon show sky");

        foreach (var side in new[] { -1f, 1f })
        {
            var inShadow = OnScreen(new Vector3(side * 0.46f, 0, 0));
            var onTrack = OnScreen(new Vector3(side * 0.88f, 0, 0));
            var shadow = Luma(Rgb(png.Pixel((int)inShadow.X, (int)inShadow.Y)));
            var track = Luma(Rgb(png.Pixel((int)onTrack.X, (int)onTrack.Y)));
            Assert.True(shadow < track * 0.92f, $"no shadow beside the body on side {side}: {shadow:0} against the track's {track:0}");
        }
    }

    /// <summary>Two moments of the menu differ over the stretch the attract scene shows between the title and the
    /// Play button: the body and the track move behind the menu.</summary>
    [Fact]
    public void The_menus_attract_scene_moves_between_two_moments()
    {
        var early = Shot("menu-early", 3);
        var late = Shot("menu-late", 4.5);
        int changed = 0, all = 0;
        for (var y = 270; y < 470; y += 4)
        for (var x = 4; x < Width - 4; x += 4, all++)
            if (Vector3.Distance(Rgb(early.Pixel(x, y)), Rgb(late.Pixel(x, y))) > 40) changed++;
        Assert.True(changed > all / 10, $"only {changed} of {all} points changed between the two moments");
        Assert.True(early.DistinctColours() > 500, "the menu is (nearly) flat");
    }

    /// <summary>Under the settings panel the attract scene stands still and the window shows the picture kept when
    /// it came to rest: hardly a shape is drawn in those frames, and the world still shows round the panel the right
    /// way up (sky at the top, the ground at the bottom), not a blank or mirrored picture.</summary>
    [Fact]
    public void Under_a_panel_the_menus_resting_world_is_shown_from_its_kept_picture()
    {
        // The menu's session is recorded headless and played back in the window, so the frame shot is the same moment
        // of the attract run whatever the machine's pace (a window run of its own would stand wherever the frames'
        // wall-clock steps took it: in another place, under another sky, on a busy machine).
        var recorded = _shots.DataFolder("covered-recorded");
        File.WriteAllText(Path.Combine(recorded, FirstRunLesson.FileName), "{\"done\":true}");
        var script = _shots.PathOf("covered.txt");
        File.WriteAllLines(script, ["30 tap Settings button", "600 quit"]);
        var replay = _shots.PathOf("covered.replay");
        var record = HostProcess.Host("--headless", "--seed", "5", "--input", script, "--data-dir", recorded, "--game-service", "offline",
            "--record", replay);
        Assert.True(record.ExitCode == 0, $"exit {record.ExitCode}\n{record.Error}");
        var statsFile = _shots.PathOf("covered.json");
        var shot = _shots.PathOf("covered.png");
        var xvfb = HostProcess.OnPath("xvfb-run");
        Assert.True(xvfb is not null, "xvfb-run is not installed: the window test needs a virtual display (apt-get install xvfb xauth; .ci/run does it).");
        var played = HostProcess.Run(xvfb!, ["-a", "-s", "-screen 0 1280x1024x24", HostProcess.Dotnet(), HostProcess.HostDll(),
            "--replay", replay, "--data-dir", _shots.DataFolder("covered-played"), "--screenshot", shot, "--stats", statsFile]);
        Assert.True(played.ExitCode == 0, $"exit {played.ExitCode}\n{played.Error}");
        var png = PngImage.Read(shot);
        Assert.Equal((Width, Height), (png.Width, png.Height));
        using (var stats = System.Text.Json.JsonDocument.Parse(File.ReadAllText(statsFile)))
        {
            // Half a second of the menu's frames draw the world in full; the frames after draw none.
            var shapes = stats.RootElement.GetProperty("frameParts").GetProperty("shapesPerFrame").GetDouble();
            Assert.True(shapes < 60, $"{shapes:0.0} shapes a frame were drawn with the world at rest under the panel");
        }
        // Both corners beside the panel, top and bottom: a picture upside down or blank shows no sky at the top at all.
        int sky = 0, ground = 0, all = 0;
        foreach (var x0 in new[] { 2, Width - 30 })
        for (var x = x0; x < x0 + 28; x += 3)
        for (var d = 2; d < 30; d += 3, all++)
        {
            var top = Rgb(png.Pixel(x, d));
            var bottom = Rgb(png.Pixel(x, Height - 1 - d));
            if (top.Z > top.X + 10 && top.Z >= top.Y) sky++;
            if (!(bottom.Z > bottom.X + 10 && bottom.Z >= bottom.Y)) ground++;
        }
        // (A grey-blue stone wall or track at the bottom may pass for sky in this test of kinds of colour; the sky above
        // must still outweigh it by far.)
        Assert.True(sky > all * 0.5, $"only {sky} of {all} points at the top corners show sky: top {Rgb(png.Pixel(10, 10))}");
        Assert.True(ground > all * 0.5, $"only {ground} of {all} points at the bottom corners show ground: {Rgb(png.Pixel(10, Height - 10))}");
        Assert.True(sky - (all - ground) > all * 0.3, $"the top corners ({sky} of {all} sky) and the bottom ones ({all - ground} sky) are alike");
        Assert.True(png.DistinctColours() > 300, "the covered menu is (nearly) flat");
    }

    /// <summary>The menu's picture is kept under the settings, then the player plays: once the run is on, nothing of
    /// the host still holds the menu (the host checks the scene it left after the collection that follows a switch),
    /// so the menu is not carried into the collector's oldest generation at every visit.</summary>
    [Fact]
    public void A_menu_whose_picture_was_kept_is_let_go_when_the_run_starts()
    {
        var statsFile = _shots.PathOf("left.json");
        ShotWithStats("left", 5, statsFile, "30 tap Settings button", "90 tap Settings close button", "130 tap Play button");
        using var stats = System.Text.Json.JsonDocument.Parse(File.ReadAllText(statsFile));
        var root = stats.RootElement;
        Assert.True(root.GetProperty("scenesLeftChecked").GetInt64() >= 1, "the switch to the run was not checked");
        Assert.Equal(0, root.GetProperty("scenesLeftHeld").GetInt64());
    }
}
