using System.Numerics;
using FormDash.Game;

namespace FormDash.Desktop.Tests;

/// <summary>Window runs for screenshot tests: the host under a virtual display from a fresh data folder (the lesson
/// done), its last frame read back; the track viewer reached by presses of Right; where a point near the viewer's
/// gate shows, from the viewer camera's own geometry.</summary>
internal sealed class WindowShots : IDisposable
{
    public const int Width = 540, Height = 960;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "formdash-shots-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The viewer's index of the piece named <paramref name="name"/>: the viewer lays every set's pieces in
    /// a row, set after set, and starts at the first.</summary>
    public static int PieceIndex(string name)
    {
        var names = TrackSets.AllTracks(new PickupTemplates()).SelectMany(s => s.Objects).Select(t => t.Name).ToList();
        var i = names.IndexOf(name);
        Assert.True(i >= 0, $"no piece '{name}'");
        return i;
    }

    /// <summary>The viewer after <paramref name="presses"/> presses of Right, one every other frame (each sends the
    /// camera gliding on to the next piece's gate; it settles about a second after the last), shot at
    /// <paramref name="seconds"/> of game time.</summary>
    public PngImage Viewer(string name, int presses, double seconds) =>
        Shot(name, seconds, ["--scene", "2"], Enumerable.Range(1, presses).Select(i => $"{10 + i * 2} key Right").ToArray());

    /// <summary>A file of the shots' own folder, gone with it.</summary>
    public string PathOf(string file)
    {
        Directory.CreateDirectory(_dir);
        return Path.Combine(_dir, file);
    }

    /// <summary>The data folder the run named <paramref name="name"/> plays in, made before the run, so a test may lay
    /// files in it first.</summary>
    public string DataFolder(string name)
    {
        var data = PathOf(name);
        Directory.CreateDirectory(data);
        return data;
    }

    /// <summary>A window run of <paramref name="seconds"/> of game time with the script <paramref name="lines"/> and
    /// the host's <paramref name="options"/>, from a fresh data folder (the lesson already done), its last frame.</summary>
    public PngImage Shot(string name, double seconds, string[] options, string[] lines)
    {
        var xvfb = HostProcess.OnPath("xvfb-run");
        Assert.True(xvfb is not null, "xvfb-run is not installed: the window test needs a virtual display (apt-get install xvfb xauth; .ci/run does it).");
        var data = DataFolder(name);
        File.WriteAllText(Path.Combine(data, FirstRunLesson.FileName), "{\"done\":true}");
        var script = Path.Combine(_dir, name + ".txt");
        File.WriteAllLines(script, lines);
        var shot = Path.Combine(_dir, name + ".png");
        var result = HostProcess.Run(xvfb!,
        [
            "-a", "-s", "-screen 0 1280x1024x24", HostProcess.Dotnet(), HostProcess.HostDll(), "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--input", script, "--screenshot", shot, "--data-dir", data, "--game-service", "offline", .. options,
        ]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Error}");
        var png = PngImage.Read(shot);
        Assert.Equal((Width, Height), (png.Width, png.Height));
        return png;
    }

    /// <summary>Where a point given relative to the gate's wall (its middle on the track) shows in the viewer.</summary>
    public static Vector2 InViewer(Vector3 fromWall)
    {
        var viewer = new TrackViewer { Unit = FormGeometry.TrackWidth };
        var eye = viewer.EyeOffset * viewer.Unit;
        var camera = FormDash.Engine.Scene.CreateTemplate("Camera").AddComponent(new FormDash.Engine.Camera { FieldOfView = 62f });
        camera.Transform.Position = eye;
        camera.Transform.Rotation = CameraFollow.LookRotation(Vector3.Normalize(viewer.LookOffset * viewer.Unit - eye));
        var v = camera.WorldToViewportPoint(fromWall, (float)Width / Height);
        return new Vector2(v.X * Width, (1 - v.Y) * Height);
    }

    public static Vector3 Rgb(uint pixel) => new(pixel >> 24 & 255, pixel >> 16 & 255, pixel >> 8 & 255);

    public static Vector3 Rgb(PngImage png, Vector2 at) => Rgb(png.Pixel((int)at.X, (int)at.Y));

    public static float Luma(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;
}
