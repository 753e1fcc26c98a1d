using System.Numerics;
using FormDash.Game;
using Xunit.Abstractions;
using static FormDash.Desktop.Tests.WindowShots;

namespace FormDash.Desktop.Tests;

/// <summary>Screenshots of the real window in the track viewer, where the camera stands at a fixed offset from the
/// gate it shows: the gate of each set is built of its own material, a pattern over the wall (not one flat colour)
/// in the kind of colour of the set's material, found where the camera's geometry puts the wall.</summary>
public sealed class MaterialScreenshotTests(ITestOutputHelper output) : IDisposable
{
    private readonly WindowShots _shots = new();

    public void Dispose() => _shots.Dispose();

    /// <summary>The pixels of the wall's front face over the hole (above every form's hole, under the coping), where
    /// the material shows: a grid of points across it.</summary>
    private static List<Vector3> WallFace(PngImage png)
    {
        var points = new List<Vector3>();
        for (var x = -0.85f; x <= 0.85f; x += 0.02f)
        for (var y = 1.36f; y <= 1.58f; y += 0.02f)
            points.Add(Rgb(png, InViewer(new Vector3(x, y, -FormGeometry.WallDepth / 2 - 0.01f))));
        return points;
    }

    private static (Vector3 Mean, float Spread, float Dark, float Bright) Kind(List<Vector3> points)
    {
        var mean = points.Aggregate(Vector3.Zero, (a, b) => a + b) / points.Count;
        var lumas = points.Select(Luma).ToList();
        var average = lumas.Average();
        var spread = MathF.Sqrt(lumas.Select(l => (l - average) * (l - average)).Average());
        return (mean, spread, lumas.Count(l => l < 60) / (float)lumas.Count, lumas.Count(l => l > 150) / (float)lumas.Count);
    }

    /// <summary>A gate of each set in the viewer (the set's own piece where it has one): its wall carries a pattern
    /// (not one flat colour) in the kind of colour of its material.</summary>
    [Theory]
    [InlineData(0, "crate-pillar", "stone")]
    [InlineData(1, "sunset-dune-rise", "sandstone")]
    [InlineData(2, "timber-stack-cube", "timber")]
    [InlineData(3, "cave-slide-pillar", "crystal")]
    [InlineData(4, "rush-switch-slab", "neon")]
    public void Each_sets_gate_is_built_of_its_own_material(int set, string name, string material)
    {
        var piece = PieceIndex(name);
        // The sunset's late gate stands whole, the crystal wall has slid, at these moments of their loops in the viewer.
        var seconds = set switch { 1 => 7.0, 3 => 8.2, _ => 5.0 };
        var png = _shots.Viewer($"set-{set}", piece, seconds);
        var (mean, spread, dark, bright) = Kind(WallFace(png));
        output.WriteLine($"{TrackSets.SetNames[set]} ({material}): mean {mean:0}, spread {spread:0.0}, dark {dark:0.00}, bright {bright:0.00}");
        Assert.True(spread > 3.5f, $"the {material} wall is one flat colour (spread {spread:0.0})");
        var (r, g, b) = (mean.X, mean.Y, mean.Z);
        switch (material)
        {
            case "stone":
                Assert.True(MathF.Max(r, MathF.Max(g, b)) - MathF.Min(r, MathF.Min(g, b)) < 45, $"stone is not grey: {mean}");
                break;
            case "sandstone":
                Assert.True(r > b + 25 && Luma(mean) > 110, $"sandstone is not a light warm sand: {mean}");
                break;
            case "timber":
                Assert.True(r > b + 20 && Luma(mean) < 130, $"timber is not a dark warm wood: {mean}");
                break;
            case "crystal":
                Assert.True(b > r + 15, $"crystal is not cool: {mean}");
                break;
            case "neon":
                Assert.True(dark > 0.5f && bright > 0.01f && spread > 20, $"neon is not a dark body with glowing seams: dark {dark:0.00}, bright {bright:0.00}");
                break;
        }
    }

}
