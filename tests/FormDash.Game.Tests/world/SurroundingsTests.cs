using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The world around the track, posed as for drawn frames: the scenery stays clear of every line of sight
/// to the lane, the ground reaches from behind the camera to its far distance, each set's place shows beside its
/// pieces and in the sky, and posing it allocates nothing.</summary>
public class SurroundingsTests
{
    private static Surroundings Of(GameRun run) =>
        run.Scene.FindComponent<Surroundings>() ?? throw new InvalidOperationException("No surroundings in the scene.");

    /// <summary>A run whose pool holds every piece of every set, played by the bot, with each frame posed for drawing.</summary>
    private static GameRun RunOverEverySet()
    {
        var run = new GameRun(seed: 3, ads: "none", autoplay: true);
        run.Ready();
        var pool = run.Mgs.TracksToInstantiation;
        pool.Clear();
        pool.AddRange(run.Mgs.AllTracks.SelectMany(s => s.Objects));
        return run;
    }

    private static void DrawnFrames(GameRun run, int n)
    {
        for (var i = 0; i < n; i++)
        {
            run.Runtime.Frame(GameRun.Frame);
            run.Runtime.PrepareDraw();
        }
    }

    /// <summary>The world box of a unit shape under its object's world matrix (every unit shape fits in the unit cube).</summary>
    private static (Vector3 Min, Vector3 Max) Bounds(Transform t)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f);
            var p = Vector3.Transform(corner, t.LocalToWorld);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    private static IEnumerable<ShapeRenderer> Scenery(Surroundings s)
    {
        var shapes = new List<ShapeRenderer>();
        s.GameObject.GetComponentsInChildren(shapes, includeInactive: true);
        // The ground lies under the track; the rest is scenery.
        return shapes.Where(r => r.Color.A > 0 && !IsGround(r));
    }

    private static bool IsGround(ShapeRenderer r) => r.GameObject.Name.StartsWith("Ground", StringComparison.Ordinal) || r.GameObject.Name == "Far ground";

    [Fact]
    public void The_clearance_lies_beyond_the_lane_its_rails_and_every_camera_that_looks_along_it()
    {
        // A line of sight from a camera to a point of the lane never strays farther from the middle line than the
        // farther of the two, so scenery beyond both can hide nothing on the lane.
        var rails = FormGeometry.TrackWidth / 2 + 0.12f;
        Assert.True(Surroundings.Clearance > rails);
        Assert.Equal(0f, CameraFollow.DefaultOffset.X);
        var viewer = new TrackViewer { Unit = FormGeometry.TrackWidth };
        Assert.True(Surroundings.Clearance > MathF.Abs(viewer.EyeOffset.X) * viewer.Unit + 0.2f);
    }

    [Fact]
    public void No_scenery_comes_nearer_the_track_than_the_clearance_in_a_run_over_every_set()
    {
        using var run = RunOverEverySet();
        var surroundings = Of(run);
        var seen = new HashSet<int>();
        var shapes = 0;
        // Long enough for the random draws to lay pieces of every set.
        for (var second = 0; second < 50 || (seen.Count < Places.All.Length && second < 80); second++)
        {
            DrawnFrames(run, 60);
            foreach (var piece in run.Mgs.Tracks) seen.Add(piece.GetComponent<PiecePlace>()!.Place);
            foreach (var shape in Scenery(surroundings))
            {
                var (min, max) = Bounds(shape.Transform);
                shapes++;
                Assert.True(min.X >= Surroundings.Clearance - 1e-3f || max.X <= -Surroundings.Clearance + 1e-3f,
                    $"'{shape.GameObject.Name}' of '{shape.Transform.Parent!.GameObject.Name}' reaches from x {min.X:0.00} to {max.X:0.00}");
                Assert.True(max.Y > Surroundings.GroundTop, "a prop lies under the ground");
            }
        }
        Assert.True(shapes > 1000, $"only {shapes} shapes of scenery were looked at");
        Assert.Equal(Places.All.Length, seen.Count);
        Assert.Empty(run.Problems);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_props_innermost_largest_placing_stays_clear_of_the_lane(int place)
    {
        foreach (var prop in Places.All[place].Near.Concat(Places.All[place].Far))
        foreach (var part in prop.Parts)
        {
            // The foot stands at the row's inner edge plus the prop's reach; at the largest size the part's inner side
            // must still be beyond it.
            var foot = Surroundings.Clearance + prop.Reach;
            var inner = foot + Prop.MaxScale * (part.At.X - part.HalfWidth);
            Assert.True(inner >= Surroundings.Clearance - 1e-4f, $"{prop.Name}: a part reaches to {inner:0.00}");
            Assert.True(prop.Parts.Length <= Prop.MaxParts, $"{prop.Name} has more parts than a slot keeps");
        }
    }

    [Fact]
    public void The_ground_runs_from_behind_the_camera_to_its_far_distance_under_and_beside_the_track()
    {
        using var run = RunOverEverySet();
        DrawnFrames(run, 600);
        var camera = run.Scene.MainCamera!;
        var grounds = new List<ShapeRenderer>();
        Of(run).GameObject.GetComponentsInChildren(grounds, includeInactive: true);
        var boxes = grounds.Where(g => g.Color.A > 0 && IsGround(g))
            .Select(g => Bounds(g.Transform)).ToList();
        var eye = camera.Transform.Position;
        for (var z = eye.Z; z < eye.Z + camera.Far; z += 0.5f)
            foreach (var x in new[] { 0f, -40f, 40f })
            {
                var under = boxes.Where(b => b.Min.X <= x && b.Max.X >= x && b.Min.Z <= z && b.Max.Z >= z).ToList();
                Assert.True(under.Count > 0, $"no ground at x {x}, {z - eye.Z:0.0} ahead of the camera");
                Assert.All(under, b => Assert.InRange(b.Max.Y, Surroundings.GroundTop - 0.05f, Surroundings.GroundTop + 1e-3f));
            }
    }

    [Fact]
    public void The_track_viewer_shows_each_sets_place_beside_its_pieces_and_in_its_sky()
    {
        using var run = new GameRun(startScene: TrackViewerScene.Index);
        var viewer = run.Scene.FindComponent<TrackViewer>()!;
        var surroundings = Of(run);
        for (var set = 0; set < Places.All.Length; set++)
        {
            viewer.GoTo(viewer.Pieces.FindIndex(p => p.Set == set));
            DrawnFrames(run, 240);
            var piece = viewer.Pieces[viewer.Current];
            Assert.Equal(set, piece.Set);
            Assert.Equal(set, surroundings.PlaceAt(piece.StopZ));
            var sky = run.Scene.Sky;
            var want = Places.All[set].Sky;
            Assert.True(Near(sky.Zenith, want.Zenith) && Near(sky.Horizon, want.Horizon), $"the sky over set {set} is not its place's");
            // The props standing beside the piece are the place's own.
            var names = Places.All[set].Near.Concat(Places.All[set].Far).SelectMany(p => p.Parts).Select(p => p.Color).ToHashSet();
            var beside = Scenery(surroundings).Where(r => MathF.Abs(r.Transform.Parent!.Position.Z - piece.StopZ) < 3).ToList();
            Assert.NotEmpty(beside);
            Assert.All(beside, r => Assert.Contains(r.Color, names));
        }
    }

    /// <summary>Over a run through every set, in every drawn frame the scenery within the camera's view is of one
    /// place, the place the body has run into: of two only while a fade runs, and then of the place fading out and
    /// the one fading in; the ground is one colour, the place's own once the fade is done. A place that has faded in
    /// stays a while, so a track mixing the sets does not flicker.</summary>
    [Fact]
    public void One_place_is_in_view_at_a_time_and_two_only_while_one_fades_into_the_next()
    {
        using var run = RunOverEverySet();
        var surroundings = Of(run);
        var camera = run.Scene.MainCamera!;
        var ground = surroundings.GameObject.Transform.Find("Ground")!.GameObject.GetComponent<ShapeRenderer>()!;
        var shownSeen = new HashSet<int>();
        int fades = 0, fadingFrames = 0, bothSeen = 0;
        var lastShown = -1;
        var wasFading = false;
        var fadeEnded = float.NegativeInfinity;
        var clock = 0f;
        for (var frame = 0; frame < 60 * 90; frame++)
        {
            run.Runtime.Frame(GameRun.Frame);
            run.Runtime.PrepareDraw();
            clock += GameRun.Frame;
            var shown = surroundings.ShownPlace;
            var from = surroundings.FadingFrom;
            var fading = surroundings.Fade < 1;
            if (lastShown >= 0 && shown != lastShown)
            {
                fades++;
                Assert.True(clock - fadeEnded >= surroundings.MinHold - 1e-3f, $"place {lastShown} gave way to {shown} after {clock - fadeEnded:0.00} s");
            }
            if (wasFading && !fading) fadeEnded = clock;
            lastShown = shown;
            wasFading = fading;
            shownSeen.Add(shown);

            var inView = surroundings.DressedSlots().Where(s => InView(camera, s.Root.Position)).Select(s => s.Place).Distinct().ToList();
            if (fading)
            {
                fadingFrames++;
                Assert.All(inView, p => Assert.True(p == shown || p == from, $"place {p} in view while {from} fades into {shown}"));
                if (inView.Count == 2) bothSeen++;
            }
            else
            {
                Assert.All(inView, p => Assert.True(p == shown, $"place {p} in view beside {shown} (frame {frame})"));
                Assert.True(Near(ground.Color, Places.All[shown].Ground), "the ground is not the place's own");
            }
        }
        Assert.True(fades >= 3, $"only {fades} fades in a run over every set");
        Assert.True(shownSeen.Count >= 3, "the run saw fewer than three places");
        Assert.True(bothSeen > 0 && fadingFrames < 60 * 90 / 2, $"{bothSeen} frames showed both places of a fade, {fadingFrames} frames faded");
        Assert.Empty(run.Problems);
    }

    private static bool InView(Camera camera, Vector3 point)
    {
        var v = camera.WorldToViewportPoint(point, Canvas.ReferenceWidth / Canvas.ReferenceHeight);
        return v.Z > 0 && v.Z < camera.Far && v.X is > -0.1f and < 1.1f && v.Y is > -0.1f and < 1.1f;
    }

    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.02f;

    [Fact]
    public void Posing_the_world_for_a_drawn_frame_allocates_nothing()
    {
        using var run = RunOverEverySet();
        DrawnFrames(run, 300);
        // A cost paid in every frame shows in most of them. One frame that grows a buffer once (a list meeting more
        // dirty transforms at once than ever before, say) is not a frame's cost, so a single such frame is let pass;
        // the message names the frames that allocated, to find the cause when it fails.
        var allocating = new List<(int Frame, long Bytes)>();
        for (var i = 0; i < 1200; i++)
        {
            run.Runtime.Frame(GameRun.Frame);
            var before = GC.GetAllocatedBytesForCurrentThread();
            run.Runtime.PrepareDraw();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0) allocating.Add((i, bytes));
        }
        Assert.True(allocating.Count <= 1 && allocating.Sum(a => a.Bytes) <= 4096,
            "posing allocated in frames " + string.Join(", ", allocating.Select(a => $"{a.Frame} ({a.Bytes} B)")));
    }
}
