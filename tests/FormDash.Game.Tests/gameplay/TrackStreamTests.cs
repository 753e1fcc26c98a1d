/*
 * Checks how the track grows ahead of the body: where AddTrack puts a new piece, which template it
 * takes, which pickups it lays at the gate, and what goes when UpdateGame drops a piece. The tests
 * cut a started run down to its first piece, so the next AddTrack always produces Tracks[1] and
 * its position can be worked out by hand. Template lengths and the gate position are set before
 * the start, speed and random picks after it.
 */
using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game.Tests;

public class TrackStreamTests
{
    /// <summary>A run cut back to its first piece, with a pool of one template of the given length.</summary>
    private static GameFixture OnePiece(float templateLength = 10, Vector3? gate = null) =>
        FirstPieceOnly(GameFixture.Started(
            sl => { sl.data.Settings_floats = [0]; sl.Set(ref sl.data.Settings_floats, [MainGameScript.MinTrackCount]); },
            f =>
            {
                f.BaseSet.Clear();
                f.BaseSet.Add(templateLength);
                // Without a given position the fixture's own gate place stays in use.
                if (gate is { } g) f.GatePosition = g;
            }));

    /// <summary>Drops every piece of the run but the first (a run keeps at least a few pieces).</summary>
    private static GameFixture FirstPieceOnly(GameFixture fx)
    {
        var tracks = fx.Mgs.Tracks;
        while (tracks.Count > 1)
        {
            // The piece has to leave both the scene and the list: AddTrack measures from the last
            // piece in the list, so one left there would shift the next position.
            fx.Scene.Destroy(tracks[^1]);
            tracks.RemoveAt(tracks.Count - 1);
        }
        fx.Frames(1);
        return fx;
    }

    /// <summary>
    /// The centre of the new piece lies half of each length beyond the newest centre: 20 + 10 / 2 +
    /// 30 / 2 = 40, and -5 + 4 / 2 + 2 / 2 = -2. The length of the newest piece is read from the z
    /// scale of its Surface, which is why the test changes that scale.
    /// </summary>
    [Theory]
    [InlineData(20f, 10f, 30f, 40f)]
    [InlineData(0f, 10f, 10f, 10f)]
    [InlineData(-5f, 4f, 2f, -2f)]
    public void A_new_piece_starts_where_the_newest_surface_ends(float newestZ, float newestLength, float templateLength, float expected)
    {
        using var fx = OnePiece(templateLength);
        var newest = fx.Mgs.Tracks[0];
        newest.Transform.Position = new Vector3(0, 0, newestZ);
        newest.Transform.Find("Surface")!.LocalScale = new Vector3(3, 0.1f, newestLength);
        fx.Mgs.AddTrack();
        Assert.Equal(2, fx.Mgs.Tracks.Count);
        Assert.Equal(new Vector3(0, 0, expected), fx.Mgs.Tracks[1].Transform.Position);
    }

    /// <summary>
    /// Both limits belong to the faster row: no pickups below 5.5, coins from 5.5, big stars from
    /// 8.5. Only one kind is laid on a piece.
    /// </summary>
    [Theory]
    [InlineData(3f, "")]
    [InlineData(5.49f, "")]
    [InlineData(5.5f, "Coin")]
    [InlineData(8.49f, "Coin")]
    [InlineData(8.5f, "BigStar")]
    [InlineData(12f, "BigStar")]
    public void The_pickup_row_follows_the_speed(float speed, string row)
    {
        using var fx = OnePiece(gate: new Vector3(1, 0.5f, 2));
        fx.Mgs.Speed = speed;
        fx.Mgs.AddTrack();
        var piece = fx.Mgs.Tracks[1];
        var laid = piece.Transform.Children.Select(c => c.GameObject).Where(o => o.Name is "Coin" or "BigStar").ToList();
        if (row == "")
        {
            Assert.Empty(laid);
            return;
        }
        Assert.Equal(3, laid.Count);
        Assert.All(laid, o => Assert.Equal(row, o.Name));
        // The gate lies at (1, 0.5, 10 + 2) in the world: the row at x 0.75, 1, 1.25 in this order.
        Assert.Equal([0.75f, 1f, 1.25f], laid.Select(o => o.Transform.Position.X));
        Assert.All(laid, o => Assert.Equal(new Vector2(0.5f, 12f), new Vector2(o.Transform.Position.Y, o.Transform.Position.Z)));
    }

    /// <summary>
    /// The row hangs below its piece, so destroying the piece takes the coins along. Five pieces
    /// stand before the two updates, and each update drops the oldest, which makes the coin row's
    /// piece the second to go.
    /// </summary>
    [Fact]
    public void The_pickup_row_goes_with_its_piece()
    {
        using var fx = OnePiece();
        fx.Mgs.Speed = 6;
        fx.Mgs.AddTrack();
        var rowPiece = fx.Mgs.Tracks[1];
        var coins = rowPiece.Transform.Children.Where(c => c.GameObject.Name == "Coin").Select(c => c.GameObject).ToList();
        for (var i = 0; i < 3; i++) fx.Mgs.AddTrack();
        fx.Mgs.UpdateGame(); // one piece past the setting: drops the first piece
        fx.Mgs.UpdateGame(); // and then the coin row's piece
        Assert.DoesNotContain(rowPiece, fx.Mgs.Tracks);
        fx.Frames(1);
        Assert.All(coins, c => Assert.True(c.IsDestroyed));
    }

    [Fact]
    public void Each_template_of_the_pool_is_drawn_by_the_random_index()
    {
        using var fx = FirstPieceOnly(GameFixture.Started(
            sl => { sl.data.Settings_floats = [0]; sl.Set(ref sl.data.Settings_floats, [MainGameScript.MinTrackCount]); },
            f => { f.BaseSet.Clear(); f.BaseSet.AddRange([10, 20, 30]); }));
        // The picks are queued after the start, as the draws made while setting up the run would
        // otherwise use them up. Indices 2, 0, 1 into lengths 10, 20, 30 give 30, 10, 20.
        foreach (var pick in new[] { 2, 0, 1 }) fx.Random.Picks.Enqueue(pick);
        fx.Mgs.AddTrack();
        fx.Mgs.AddTrack();
        fx.Mgs.AddTrack();
        Assert.Equal([30f, 10f, 20f], fx.Mgs.Tracks.Skip(1).Select(t => t.Transform.Find("Surface")!.LocalScale.Z));
    }

    /// <summary>
    /// The three candidates cover an object of another piece, one two levels below the parent, and
    /// the parent itself, which does not count as its own descendant.
    /// </summary>
    [Fact]
    public void The_descendant_filter_keeps_only_objects_below_the_parent()
    {
        using var fx = OnePiece();
        fx.Mgs.AddTrack();
        var parent = fx.Mgs.Tracks[1];
        var grandchild = parent.Transform.Find("Gate")!.Find("Trigger")!.GameObject;
        var otherPieceChild = fx.Mgs.Tracks[0].Transform.Find("Gate")!.GameObject;
        var below = fx.Mgs.GetDescendants([otherPieceChild, grandchild, parent], parent.Transform);
        Assert.Equal([grandchild], below);
    }

    /// <summary>
    /// The gate is found by its tag and not its name, so changing the tag in the pooled template is
    /// enough to hide it from the next piece. Speed 9 would otherwise bring big stars, and the
    /// missing gate must not keep the piece from being added.
    /// </summary>
    [Fact]
    public void Without_a_gate_a_fast_piece_is_laid_without_a_row()
    {
        using var fx = OnePiece();
        var template = fx.Mgs.TracksToInstantiation[0];
        template.Transform.Find("Gate")!.GameObject.Tag = "Untagged";
        fx.Mgs.Speed = 9;
        fx.Mgs.AddTrack();
        Assert.Equal(2, fx.Mgs.Tracks.Count);
        Assert.DoesNotContain(fx.Mgs.Tracks[1].Transform.Children, c => c.GameObject.Name == "BigStar");
    }
}
