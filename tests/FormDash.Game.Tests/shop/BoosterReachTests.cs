using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>Booster behaviours of a run that a player meets far into it, on the real game scene: where a clearing
/// booster starts once the body has left the first pieces behind, what turning obstacles into coins makes (one coin
/// each, none for one already gone, none twice), a crystal already broken costing no breaker, and the catcher taking
/// big stars.</summary>
public class BoosterReachTests
{
    /// <summary>A run played by the flawless bot until the body is well down the track: the oldest piece the one it
    /// is on, an ordinary piece, and every piece laid from the pool.</summary>
    private static GameRun FarIn(int seed = 7)
    {
        var run = new GameRun(seed: seed, ads: "none");
        run.Ready();
        var mgs = run.Mgs;
        var bot = AutoplayBot.JoinHumanPaced(run.Scene);
        Assert.True(run.Until(() => run.True(mgs.Points_count) >= 6 || mgs.IsLose, 60f));
        Assert.False(mgs.IsLose);
        run.Scene.Destroy(bot.GameObject);
        run.Frames(1);
        return run;
    }

    /// <summary>The piece the body stands on: the one whose surface holds its z.</summary>
    private static int PieceOfBody(MainGameScript mgs)
    {
        var z = mgs.Transform.Position.Z;
        return mgs.Tracks.FindIndex(t => t.Transform.Find("Surface") is { } s && MathF.Abs(z - s.Position.Z) <= s.LocalScale.Z / 2);
    }

    public enum Moment { OnTheOldestPiece, JustPastAGate }

    /// <summary>Far into a run a clearing booster starts at the second piece of the run's list: the oldest piece's
    /// middle (half the sum of its position and its length) lies far behind the body there, whether the body is on
    /// that piece or has just passed the gate of the one before it and left it; the reach counts from there.</summary>
    [Theory]
    [InlineData(MainGameScript.Cottaw3Id, 3, Moment.OnTheOldestPiece)]
    [InlineData(MainGameScript.Cottaw5Id, 5, Moment.OnTheOldestPiece)]
    [InlineData(MainGameScript.Cottaw3Id, 3, Moment.JustPastAGate)]
    [InlineData(MainGameScript.Ots1Id, 1, Moment.JustPastAGate)]
    public void Far_into_a_run_a_clearing_booster_starts_at_the_second_piece(int id, int reach, Moment moment)
    {
        using var run = new GameRun(seed: 7, ads: "none");
        run.Ready();
        var mgs = run.Mgs;
        var bot = AutoplayBot.JoinHumanPaced(run.Scene);
        Assert.True(run.Until(() => run.True(mgs.Points_count) >= 6 || mgs.IsLose, 60f));
        if (moment == Moment.OnTheOldestPiece) Assert.True(run.Until(() => PieceOfBody(mgs) == 0, 5f), "the body never stood on the oldest piece");
        else
        {
            var points = run.True(mgs.Points_count);
            Assert.True(run.Until(() => run.True(mgs.Points_count) > points, 10f));
            // The piece just passed has left the run: the body is past every piece of the list.
            Assert.Equal(-1, PieceOfBody(mgs));
            Assert.True(mgs.Tracks[0].Transform.Position.Z > mgs.Transform.Position.Z);
        }
        Assert.False(mgs.IsLose);
        run.Scene.Destroy(bot.GameObject);
        while (mgs.Tracks.Count < reach + 2) mgs.AddTrack();
        Boosters.Own(run, (id, 1));
        var pieces = mgs.Tracks.ToArray();
        var obstacles = pieces.Select(Boosters.Obstacles).ToArray();
        mgs.use_Product(id);
        for (var i = 0; i < pieces.Length; i++)
        {
            Assert.NotEmpty(obstacles[i]);
            var reached = i >= 1 && i <= reach;
            foreach (var o in obstacles[i])
                Assert.Equal(reached, id == MainGameScript.Ots1Id ? !o.ActiveInHierarchy : Boosters.Cleared(o));
        }
        Assert.Equal(0, Boosters.SavedCount(run, id));
    }

    /// <summary>The coins below <paramref name="piece"/>.</summary>
    private static List<Coin> CoinsOf(SceneObject piece)
    {
        var coins = new List<Coin>();
        piece.GetComponentsInChildren(coins);
        return coins;
    }

    [Fact]
    public void Obstacles_turned_into_coins_make_one_coin_each_over_two_pieces_and_none_for_one_already_hidden()
    {
        using var run = FarIn();
        var mgs = run.Mgs;
        while (mgs.Tracks.Count < 4) mgs.AddTrack();
        Boosters.Own(run, (MainGameScript.Ots1Id, 2));
        // A save whose OTS1 reaches two pieces.
        run.Store.Set(ref run.Store.data.Products[MainGameScript.Ots1Id].effect, 2);
        var pieces = mgs.Tracks.ToArray();
        var coinsBefore = pieces.Select(p => CoinsOf(p).Count).ToArray();
        // One obstacle of the first piece reached is already hidden (gone from the lane): it makes no coin.
        var hidden = Boosters.Obstacles(pieces[1])[0];
        hidden.SetActive(false);
        var expected = new[] { 1, 2 }.Select(i => Boosters.Obstacles(pieces[i]).Count(o => o.ActiveInHierarchy)).ToArray();
        var where = new[] { 1, 2 }.SelectMany(i => Boosters.Obstacles(pieces[i]).Where(o => o.ActiveInHierarchy).Select(o => o.Transform.Position)).ToList();

        mgs.use_Product(MainGameScript.Ots1Id);
        // A second press in the same frame finds the first one's obstacles already off the lane: nothing twice.
        mgs.use_Product(MainGameScript.Ots1Id);
        run.Frames(1);

        for (var k = 0; k < 2; k++)
        {
            var piece = pieces[k + 1];
            var made = CoinsOf(piece).Count - coinsBefore[k + 1];
            Assert.Equal(expected[k], made);
            Assert.All(Boosters.Obstacles(piece), o => Assert.False(o.ActiveInHierarchy));
        }
        // Each coin stands where its obstacle stood, and no two on one spot.
        var coins = new[] { 1, 2 }.SelectMany(i => CoinsOf(pieces[i]))
            .Select(c => c.Transform.Position).Where(p => where.Any(w => Vector3.Distance(w, p) < 0.001f)).ToList();
        Assert.Equal(where.Count, coins.Count);
        Assert.Equal(coins.Count, coins.Distinct().Count());
        // The piece the body is on and the one past the reach keep their obstacles; the second press took the last OTS1.
        Assert.All(Boosters.Obstacles(pieces[0]), o => Assert.True(o.ActiveInHierarchy));
        Assert.Equal(coinsBefore[3], CoinsOf(pieces[3]).Count);
        Assert.Equal(0, Boosters.SavedCount(run, MainGameScript.Ots1Id));
        Assert.True(hidden.IsDestroyed || !hidden.ActiveInHierarchy);
    }

    [Fact]
    public void A_crystal_touched_twice_and_already_broken_costs_no_breaker()
    {
        using var run = new GameRun(seed: 5, ads: "none");
        run.Ready();
        var mgs = run.Mgs;
        var crystal = Boosters.Crystal(run, 30);
        // The same crystal in the list twice, as two touches leave it.
        mgs.Crystals.Add(crystal);
        Boosters.Own(run, (MainGameScript.CrystalBreakersId, 3));
        mgs.use_Product(MainGameScript.CrystalBreakersId);
        Assert.True(crystal.GetComponent<Crystal>()!.IsBreaked);
        Assert.Equal(2, Boosters.SavedCount(run, MainGameScript.CrystalBreakersId));

        // Broken, and still in the list: another press breaks nothing and costs nothing.
        mgs.Crystals.Add(crystal);
        mgs.use_Product(MainGameScript.CrystalBreakersId);
        Assert.Equal(2, Boosters.SavedCount(run, MainGameScript.CrystalBreakersId));
        Assert.Equal(2, Boosters.Count(run, MainGameScript.CrystalBreakersId));
    }

    [Fact]
    public void The_catcher_takes_big_stars_beside_the_body_worth_five_stars_each()
    {
        using var run = new GameRun(seed: 5, ads: "none");
        run.Ready();
        var mgs = run.Mgs;
        Boosters.Own(run, (MainGameScript.CatchersId, 1));
        var bigStar = new PickupTemplates().BigStar;
        var z = mgs.Transform.Position.Z;
        // Two big stars at either side of the lane, beside the body standing at the start, out of its own reach.
        var beside = new[] { -0.85f, 0.85f }.Select(x => run.Scene.Instantiate(bigStar, new Vector3(x, Pickups.Height, z + 0.3f), Quaternion.Identity, mgs.Tracks[0].Transform)).ToArray();
        run.Frames(2);
        Assert.All(beside, b => Assert.False(b.IsDestroyed));
        var stars = run.True(run.Store.data.Stars);
        mgs.use_Product(MainGameScript.CatchersId);
        Assert.True(run.Until(() => beside.All(b => b.IsDestroyed), 1f), "the catcher left a big star beside the body");
        Assert.Equal(stars + 10, run.True(run.Store.data.Stars));
        Assert.Equal(10, mgs.RunStarsEarned);
        Assert.Equal(10, mgs.Tally!.StarsShown);
    }
}
