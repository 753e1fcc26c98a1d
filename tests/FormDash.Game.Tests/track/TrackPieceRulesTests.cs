/*
 * Checks the limits that TrackPiece's chained build calls enforce, from both sides: rows a little
 * past a limit must throw while being built, and pieces set exactly on a limit must build. Most
 * distances are sums of TrackPiece's own constants, so the cases move along when a constant is
 * tuned. The remaining tests hold the constants themselves to a playable range, then walk the
 * finished templates of TrackSets for names, gate lead and obstacle structure. These tests build
 * pieces and templates directly, with no running game.
 */
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The track builder's fairness rules: a piece that leaves too little room for a swap, a crate tap or the
/// end of a freeze at the fair speed is refused when it is built; every piece of every set keeps them.</summary>
public class TrackPieceRulesTests
{
    /// <summary>
    /// One look serves each piece built by hand here; the cases differ only in lengths, positions,
    /// counts and forms.
    /// </summary>
    private static readonly TrackLook Look = TrackLook.Meadow;

    /// <summary>
    /// Each row wraps its build in a lambda, so the exception comes inside the test and not while
    /// the rows are gathered. Rows that stop before a gate, such as the crate at CrateLead - 0.1,
    /// need the offending call itself to throw, so that check cannot wait for a later step. Two
    /// gates, a stack of one and a slide between equal forms are refused for their make-up, not for
    /// a distance.
    /// </summary>
    public static TheoryData<string, Action> Unfair() => new()
    {
        { "gate too near the near edge", () => _ = TrackPiece.Named("short", TrackPiece.GateSpacing - 0.1f, Look).Gate(Form.Cube) },
        { "frame too near the near edge", () => _ = TrackPiece.Named("frame", 9, Look).Frame(TrackPiece.GateLead - 0.1f) },
        { "spikes too near the near edge", () => _ = TrackPiece.Named("spikes", 9, Look).Spikes(TrackPiece.GateLead - 0.1f, 0.6f) },
        { "frame inside the gate", () => _ = TrackPiece.Named("frame", 9, Look).Frame(8f).Gate(Form.Cube) },
        { "crate seen too late", () => _ = TrackPiece.Named("crate", 9, Look).Crate(TrackPiece.CrateLead - 0.1f) },
        { "crate in the gate", () => _ = TrackPiece.Named("crate", 9, Look).Gate(Form.Cube).Crate(8.1f) },
        { "freezer too near the gate", () => _ = TrackPiece.Named("frost", 30, Look).Freezer(1).Gate(Form.Cube) },
        { "gate before a freezer too near", () => _ = TrackPiece.Named("frost", 30, Look).Gate(Form.Cube).Freezer(1) },
        { "frame too near after a freezer", () => _ = TrackPiece.Named("frost", 60, Look).Freezer(1).Frame(20).Gate(Form.Cube) },
        { "two gates", () => _ = TrackPiece.Named("two", 9, Look).Gate(Form.Cube).Gate(Form.Slab) },
        { "frame of another form too near the gate", () => _ = TrackPiece.Named("switch", 13, Look).Frame(6, Form.Pillar).Gate(Form.Slab) },
        { "frames of two forms too near each other", () => _ = TrackPiece.Named("switch", 20, Look).Frame(6, Form.Pillar).Frame(9, Form.Cube).Gate(Form.Cube) },
        { "crate stack tapped open too late", () => _ = TrackPiece.Named("stack", 10, Look).CrateStack(TrackPiece.CrateLead + 0.5f, 2) },
        { "stack of one", () => _ = TrackPiece.Named("stack", 10, Look).CrateStack(6, 1) },
        { "rising gate without room to rise", () => _ = TrackPiece.Named("rise", 9, Look).RisingGate(Form.Cube) },
        { "rising gate behind a frame", () => _ = TrackPiece.Named("rise", 14, Look).Frame(6).RisingGate(Form.Cube) },
        { "sliding gate without room to slide", () => _ = TrackPiece.Named("slide", 9, Look).SlidingGate(Form.Slab, Form.Cube) },
        { "sliding gate between two holes of one form", () => _ = TrackPiece.Named("slide", 14, Look).SlidingGate(Form.Cube, Form.Cube) },
    };

    [Theory]
    [MemberData(nameof(Unfair))]
    public void An_unfair_piece_is_refused_when_built(string what, Action build)
    {
        // Throws accepts this exact exception type; a subclass would fail the test as well.
        var e = Assert.Throws<InvalidOperationException>(() => build());
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }

    /// <summary>
    /// Nothing is asserted because a throw from a builder call already fails the test. It shows the
    /// limits are inclusive: a length of GateSpacing builds here, while 0.1 less is refused above.
    /// </summary>
    [Fact]
    public void Pieces_at_the_limits_are_built()
    {
        TrackPiece.Named("shortest", TrackPiece.GateSpacing, Look).Gate(Form.Pillar);
        TrackPiece.Named("crate", 9, Look).Crate(TrackPiece.CrateLead).Gate(Form.Slab);
        TrackPiece.Named("frost", TrackPiece.FreezeLead + 1 + TrackPiece.GateTail, Look).Freezer(1).Gate(Form.Cube);
        TrackPiece.Named("switch", TrackPiece.GateLead + TrackPiece.GateSpacing + TrackPiece.GateTail, Look).Frame(TrackPiece.GateLead, Form.Pillar).Gate(Form.Slab);
        // The second crate needs a second tap, so the stack stands farther in by the distance
        // covered at the fair speed during TapAgain.
        TrackPiece.Named("stack", 10, Look).CrateStack(TrackPiece.CrateLead + TrackPiece.FairSpeed * TrackPiece.TapAgain, 2).Gate(Form.Cube);
        var room = TrackPiece.SettledBefore + TrackPiece.MoveOver + 2 * TrackPiece.GateTail;
        TrackPiece.Named("rise", room, Look).RisingGate(Form.Cube);
        TrackPiece.Named("slide", room, Look).SlidingGate(Form.Slab, Form.Cube);
    }

    /// <summary>
    /// The range at the end, 1.8 to 2.6 seconds at speed 3, keeps GateSpacing between 5.4 and 7.8,
    /// so raising it to gain reaction room has a ceiling too.
    /// </summary>
    [Fact]
    public void At_the_fair_speed_a_reaction_and_a_swap_fit_between_two_gates()
    {
        // The distance run from entering one gate's trigger to wearing the next form, and the form clear of the next wall.
        var run = TrackPiece.FairSpeed * (TrackPiece.HumanReaction + GameAnimations.SwapStage1);
        Assert.True(TrackPiece.GateSpacing > run + FormGeometry.WallDepth + FormGeometry.DeepestForm / 2);
        // At the first speed that is a gate about every two seconds.
        Assert.InRange(TrackPiece.GateSpacing / 3f, 1.8f, 2.6f);
    }

    /// <summary>
    /// Adding or removing a set means changing the count here and SetNames together. The first
    /// track is appended because it is built apart from the sets.
    /// </summary>
    [Fact]
    public void Every_set_has_a_name_and_its_pieces_keep_the_rules_and_their_gate_lead()
    {
        var sets = TrackSets.AllTracks(new PickupTemplates());
        Assert.Equal(5, sets.Length);
        Assert.Equal(sets.Length, TrackSets.SetNames.Length);
        Assert.Equal(TrackSets.SetNames.Length, TrackSets.SetNames.Distinct().Count());
        foreach (var template in sets.SelectMany(s => s.Objects).Append(TrackSets.FirstTrack()))
        {
            var length = template.Transform.Find("Surface")!.LocalScale.Z;
            var wall = template.GetComponentInChildren<GateForm>(includeInactive: true)!.Wall!;
            // The wall's position counts from the piece's middle, so half the length turns it into
            // the distance from the near edge: at 3.5 on a piece 9 long, it is 3.5 + 4.5 = 8 in.
            // The small allowance absorbs float rounding.
            Assert.True(wall.Transform.LocalPosition.Z + length / 2 >= TrackPiece.GateLead - 1e-4f, template.Name);
        }
    }

    [Fact]
    public void Every_obstacle_has_one_collider_so_clearing_its_first_collider_opens_it()
    {
        var sets = TrackSets.AllTracks(new PickupTemplates());
        var colliders = new List<BoxCollider>();
        var seen = 0;
        foreach (var template in sets.SelectMany(s => s.Objects))
            foreach (var obstacle in Tagged(template, "Obstacle"))
            {
                // The list is reused, so it is emptied for Single to count this obstacle's
                // colliders alone.
                colliders.Clear();
                obstacle.GetComponentsInChildren(colliders, includeInactive: true);
                Assert.Single(colliders);
                Assert.False(colliders[0].IsTrigger);
                // The collider sits on a child, whose parent the contact handling reads as the obstacle.
                Assert.NotSame(obstacle, colliders[0].GameObject);
                Assert.Same(obstacle.Transform, colliders[0].Transform.Parent);
                seen++;
            }
        // Without this, a changed tag would leave the loops empty and the test passing with
        // nothing checked.
        Assert.True(seen > 0);
    }

    /// <summary>
    /// Walks depth first, root included, and goes on below a match, so a tagged object nested in
    /// another is found too.
    /// </summary>
    private static IEnumerable<SceneObject> Tagged(SceneObject root, string tag)
    {
        if (root.CompareTag(tag)) yield return root;
        foreach (var child in root.Transform.Children)
            foreach (var found in Tagged(child.GameObject, tag))
                yield return found;
    }
}
