using System.Numerics;
using FormDash.Game;
using Xunit.Abstractions;
using static FormDash.Desktop.Tests.WindowShots;

namespace FormDash.Desktop.Tests;

/// <summary>Screenshots of the real window that show each set's own piece doing what it does and the body's face:
/// in the track viewer (whose camera stands at a fixed offset from the gate it shows, and which loops a late gate's
/// rise and a sliding wall's slide) and in a run waiting at its start (seen from the face camera). Where a hole's
/// trims, a stack of crates and the eyes and mouth show is worked out from the camera's geometry, and only kinds of
/// colour are compared there.</summary>
public sealed class PieceScreenshotTests(ITestOutputHelper output) : IDisposable
{
    private readonly WindowShots _shots = new();

    public void Dispose() => _shots.Dispose();

    private static bool Red(Vector3 c) => c.X > 170 && c.Y < 130 && c.Z < 120;

    private static bool Violet(Vector3 c) => c.Z > 170 && c.X > 100 && c.Y < c.X - 10;

    /// <summary>Pixels up the hole's trims, <paramref name="x"/> either side of <paramref name="centre"/>, that
    /// <paramref name="kind"/> holds.</summary>
    private static int Trims(PngImage png, float centre, float x, float height, Func<Vector3, bool> kind)
    {
        var count = 0;
        foreach (var side in new[] { -1f, 1f })
            for (var y = 0.06f; y < height - 0.03f; y += 0.02f)
            {
                if (kind(Rgb(png, InViewer(new Vector3(centre + side * x, y, -FormGeometry.WallDepth / 2 - 0.01f))))) count++;
            }
        return count;
    }

    /// <summary>The sunset's late gate: while it lies sunk, no trim of its hole shows where the wall will stand; once
    /// risen, the pillar's red trims line the hole in the lane.</summary>
    [Fact]
    public void The_late_gate_shows_nothing_while_sunk_and_its_hole_once_risen()
    {
        var hole = FormGeometry.Hole(Form.Pillar);
        var edge = hole.X / 2 + 0.025f;
        // The viewer loops the rise: sunk in the first 1.2 s of every 4, standing from 1.7 s on.
        var sunk = Trims(_shots.Viewer("rise-sunk", PieceIndex("sunset-dune-rise"), 8.5), 0, edge, hole.Y, Red);
        var risen = Trims(_shots.Viewer("rise-up", PieceIndex("sunset-dune-rise"), 7.0), 0, edge, hole.Y, Red);
        output.WriteLine($"red trim points: sunk {sunk}, risen {risen}");
        Assert.True(sunk <= 2, $"{sunk} points of red trim show while the gate lies sunk");
        Assert.True(risen > 40, $"only {risen} points of red trim show once the gate has risen");
    }

    /// <summary>The crystal wall whose hole slides: first the slab's hole (violet trims) stands in the lane, then the
    /// pillar's (red trims) slides into it.</summary>
    [Fact]
    public void The_sliding_wall_shows_the_slabs_hole_in_the_lane_then_the_pillars()
    {
        var slab = FormGeometry.Hole(Form.Slab);
        var pillar = FormGeometry.Hole(Form.Pillar);
        // The viewer loops the slide over 5.5 s: the first hole until 1.4 s, the gate's from 1.85 s to 3.65 s.
        var before = _shots.Viewer("slide-before", PieceIndex("cave-slide-pillar"), 6.2);
        var after = _shots.Viewer("slide-after", PieceIndex("cave-slide-pillar"), 8.2);
        var slabBefore = Trims(before, 0, slab.X / 2 + 0.025f, slab.Y, Violet);
        var pillarBefore = Trims(before, 0, pillar.X / 2 + 0.025f, pillar.Y, Red);
        var pillarAfter = Trims(after, 0, pillar.X / 2 + 0.025f, pillar.Y, Red);
        output.WriteLine($"in the lane: before the slide {slabBefore} violet and {pillarBefore} red, after it {pillarAfter} red");
        Assert.True(slabBefore > 8, $"only {slabBefore} points of the slab's violet trim in the lane before the slide");
        Assert.True(pillarBefore <= 2, $"{pillarBefore} points of the pillar's red trim in the lane before the slide");
        Assert.True(pillarAfter > 40, $"only {pillarAfter} points of the pillar's red trim in the lane after the slide");
    }

    private static float Median(IEnumerable<float> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>The base set's cross-shaped gate: the pillar's red trims line its tall hole and the slab's violet ones
    /// its wide one, across each other in the lane.</summary>
    [Fact]
    public void The_cross_gate_shows_both_forms_holes_across_each_other()
    {
        var png = _shots.Viewer("cross", PieceIndex("cross-walk"), 5.0);
        var slab = FormGeometry.Hole(Form.Slab);
        var pillar = FormGeometry.Hole(Form.Pillar);
        var violet = Trims(png, 0, slab.X / 2 + 0.025f, slab.Y, Violet);
        var red = Trims(png, 0, pillar.X / 2 + 0.025f, pillar.Y, Red);
        output.WriteLine($"cross gate: {violet} violet, {red} red trim points");
        Assert.True(violet > 8, $"only {violet} points of the slab's violet trim");
        Assert.True(red > 20, $"only {red} points of the pillar's red trim");
    }

    /// <summary>The timber yard's stack: crate wood shows over the lane and the same wood again above a crate's height,
    /// in front of the stack's gate.</summary>
    [Fact]
    public void The_crate_stack_stands_two_crates_high()
    {
        var png = _shots.Viewer("stack", PieceIndex("timber-stack-cube"), 5.0);
        // The stack stands 3 units before the gate's wall, its front face a crate's half depth nearer.
        var z = -3f - 0.2f - 0.01f;
        // The crate's front face, at a quarter and three quarters of its height from its foot (clear of the seam across
        // its middle), across its width.
        List<Vector3> Face(float foot) =>
            (from y in new[] { foot + Pickups.CrateHeight * 0.25f, foot + Pickups.CrateHeight * 0.75f }
             from x in new[] { -0.55f, -0.4f, -0.25f, -0.1f, 0.1f, 0.25f, 0.4f, 0.55f }
             select Rgb(png, InViewer(new Vector3(x, y, z)))).ToList();
        var lower = Face(0);
        var upper = Face(Pickups.CrateHeight);
        // The lower crate's wood: the middle colour of its face, warm (its braces are a darker wood).
        var wood = new Vector3(Median(lower.Select(c => c.X)), Median(lower.Select(c => c.Y)), Median(lower.Select(c => c.Z)));
        Assert.True(wood.X > wood.Y + 15 && wood.Y > wood.Z + 10 && Luma(wood) > 60, $"no crate wood on the lane: {wood}");
        // Over it, the same wood again: a second crate, not the lit top of one or the track beyond.
        var alike = upper.Count(c => Vector3.Distance(c, wood) < 30);
        output.WriteLine($"crate wood {wood}; {alike} of {upper.Count} points above it alike");
        Assert.True(alike >= upper.Count / 2, $"no crate on top of it: only {alike} of {upper.Count} points show its wood");
    }

    /// <summary>A run waiting at its start is seen face to face: the body's two eyes (white) and its mouth (dark) show
    /// where the face camera puts them, on the cube's teal back. The run waits for its start whatever the time, so
    /// the shot comes late enough for a slow machine to have brought the run in and the camera round.</summary>
    [Fact]
    public void A_run_waiting_at_its_start_shows_the_bodys_face()
    {
        var png = _shots.Shot("face", 5.0, [], ["30 tap Play button"]);
        var middle = new Vector3(0, BodyBuilder.FaceHeight(Form.Cube), BodyBuilder.FaceBack(Form.Cube));
        var camera = FormDash.Engine.Scene.CreateTemplate("Camera").AddComponent(new FormDash.Engine.Camera { FieldOfView = CameraFollow.BaseFieldOfView });
        camera.Transform.Position = middle + CameraFollow.FaceOffset;
        camera.Transform.Rotation = CameraFollow.LookRotation(Vector3.Normalize(CameraFollow.FaceLookAt - CameraFollow.FaceOffset));
        Vector3 At(float x, float y)
        {
            var v = camera.WorldToViewportPoint(new Vector3(x, y, middle.Z - 0.012f), (float)Width / Height);
            return Rgb(png.Pixel((int)(v.X * Width), (int)((1 - v.Y) * Height)));
        }
        foreach (var side in new[] { -1f, 1f })
        {
            // The white beside the pupil on the eye's middle line, which shows even while the eye blinks.
            bool White(Vector3 c) => Luma(c) > 130 && MathF.Max(c.X, MathF.Max(c.Y, c.Z)) - MathF.Min(c.X, MathF.Min(c.Y, c.Z)) < 40;
            var inner = At(side * 0.15f - 0.058f, 0.43f);
            var outer = At(side * 0.15f + 0.058f, 0.43f);
            Assert.True(White(inner) || White(outer), $"no white of the eye on side {side}: {inner}, {outer}");
        }
        // The mouth's middle stroke, a thin dark line: the darkest of a few points down across it.
        var mouth = Enumerable.Range(0, 7).Select(i => At(0, 0.21f + 0.01f * i)).MinBy(Luma);
        var cheek = At(0.2f, 0.3f);
        Assert.True(Luma(mouth) < 70, $"no mouth: {mouth}");
        Assert.True(cheek.Y > cheek.X + 30 && cheek.Z > cheek.X + 20, $"the face is not on the cube's teal: {cheek}");
    }
}
