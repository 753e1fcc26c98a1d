/*
 * Checks the weighted draw that decides which object a spawn point places, and the placing itself.
 * The draw tests call Marker.Choose directly with a fixed number in place of a random one, so each
 * boundary between two weights can be hit exactly. The placing tests instantiate a point under a
 * piece in a started game and run one frame, after which the spawned object should be the point's
 * sibling.
 */
using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game.Tests;

public class MarkerTests
{
    /// <summary>
    /// Also checks the range it is asked for: it must start at 0 and reach beyond r. With weights
    /// that are all 0 the upper bound therefore still has to be at least 1.
    /// </summary>
    private sealed class Fixed(int r) : IRandomSource
    {
        public int Range(int minInclusive, int maxExclusive)
        {
            Assert.Equal(0, minInclusive);
            Assert.InRange(r, minInclusive, maxExclusive - 1);
            return r;
        }
    }

    private static Content[] Entries(params int[] weights) =>
        weights.Select(w => new Content { Object = Scene.CreateTemplate("T"), chance = w }).ToArray();

    /// <summary>
    /// The entry chosen is the first whose running total is above the draw. For weights 0, 3, 0, 2
    /// the totals are 0, 3, 3, 5, so draw 2 gives entry 1 and draw 3 gives entry 3. When all
    /// weights are 0 no total gets above the draw, and entry 0 is the result.
    /// </summary>
    public static TheoryData<int[], int, int> Draws => new()
    {
        { [10, 10, 10], 0, 0 }, { [10, 10, 10], 9, 0 }, { [10, 10, 10], 10, 1 }, { [10, 10, 10], 19, 1 },
        { [10, 10, 10], 20, 2 }, { [10, 10, 10], 29, 2 },
        { [1, 5], 0, 0 }, { [1, 5], 1, 1 }, { [1, 5], 5, 1 },
        { [0, 3, 0, 2], 0, 1 }, { [0, 3, 0, 2], 2, 1 }, { [0, 3, 0, 2], 3, 3 }, { [0, 3, 0, 2], 4, 3 },
        { [0, 0, 0], 0, 0 },
        { [-4, 2], 1, 1 }, // a negative weight counts as 0
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void Each_entry_is_chosen_for_exactly_its_weight_of_the_draws(int[] weights, int r, int chosen)
    {
        var log = new FormDash.Engine.Log();
        Assert.Equal(chosen, Marker.Choose(Entries(weights), new Fixed(r), log));
        Assert.Equal(r.ToString(), log.Lines.First());
    }

    [Fact]
    public void An_empty_spawn_point_places_nothing()
    {
        Assert.Equal(-1, Marker.Choose([], new Fixed(0), new FormDash.Engine.Log()));
    }

    [Theory]
    [InlineData(false)] // an entry without an object
    [InlineData(true)] // no entry record at all
    public void A_chosen_entry_without_an_object_places_nothing(bool missingEntry)
    {
        using var fx = GameFixture.Started();
        var piece = fx.Scene.Create("Piece");
        var point = Scene.CreateTemplate("Point");
        point.AddComponent(new Marker { Objects = [missingEntry ? null! : new Content { chance = 1 }] });
        fx.Scene.Instantiate(point, Vector3.Zero, Quaternion.Identity, piece.Transform);
        fx.Frames(1);
        Assert.Equal(["Point"], piece.Transform.Children.Select(c => c.GameObject.Name));
        // A marker that threw would leave the piece with just the point too, so the children alone
        // do not prove that the entry was handled.
        Assert.Equal(0, fx.Log.ExceptionCount);
    }

    /// <summary>
    /// The totals of 2, 3, 4 are 2, 5, 9. Draw 6 passes 2 and 5, which are logged, and stops at 9,
    /// which is not.
    /// </summary>
    [Fact]
    public void The_drawn_value_and_the_running_totals_passed_over_are_logged()
    {
        var log = new FormDash.Engine.Log();
        Marker.Choose(Entries(2, 3, 4), new Fixed(6), log);
        Assert.Equal(["6", "2", "5"], log.Lines);
    }

    [Fact]
    public void A_spawned_object_keeps_its_template_rotation_and_sits_beside_the_spawn_point()
    {
        using var fx = GameFixture.Started();
        var templateRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var template = Scene.CreateTemplate("Spawned");
        template.Transform.Rotation = templateRotation;
        var piece = fx.Scene.Create("Piece");
        var point = Scene.CreateTemplate("Point");
        point.Transform.LocalPosition = new Vector3(1, 2, 3);
        point.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        point.AddComponent(new Marker { Objects = [new Content { Object = template, chance = 1 }] });
        fx.Scene.Instantiate(point, new Vector3(1, 2, 3), point.Transform.LocalRotation, piece.Transform);
        fx.Frames(1);
        var spawned = piece.Transform.Children.Single(c => c.GameObject.Name == "Spawned");
        Assert.Equal(new Vector3(1, 2, 3), spawned.Position);
        // The dot product of two unit quaternions is 1 for equal rotations. Had the point's turn
        // of 1 radian been added, it would be cos 0.5, about 0.88.
        Assert.True(Quaternion.Dot(templateRotation, spawned.Rotation) > 0.9999f);
    }
}
