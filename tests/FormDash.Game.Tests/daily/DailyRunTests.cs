using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The run of the day in the real game scene: its track follows from the day alone (the same from any save,
/// whatever the pieces laid ahead, another the next day), it starts alike whatever the player owns, and it ends at its
/// first loss with nothing of the player's spent.</summary>
public class DailyRunTests
{
    private static readonly DateOnly Day = new(2031, 5, 4);

    /// <summary>A save that owns some of everything: every product, every track set, 500 stars, few pieces ahead.</summary>
    internal static void Rich(SaveLoad sl)
    {
        var d = sl.data;
        sl.Set(ref d.Stars, 500);
        sl.Set(ref d.Coins, 5000);
        d.Products = Enumerable.Range(0, ShopItems.Catalogue().Length).Select(i => new Product(i, 0, 3, 0, 0, sl)).ToArray();
        d.Settings_floats = [0, 0, 0];
        sl.Set(ref d.Settings_floats, [MainGameScript.MinTrackCount, 60, 80]);
    }

    /// <summary>A save with the most pieces ahead the settings allow and nothing owned.</summary>
    private static void Far(SaveLoad sl)
    {
        sl.data.Settings_floats = [0, 0, 0];
        sl.Set(ref sl.data.Settings_floats, [15, 60, 80]);
    }

    /// <summary>The first <paramref name="count"/> pieces the run going lays as the bot plays it, each as its name and
    /// what is laid on it (what its spawn points placed, and the row of pickups a piece laid at speed gets).</summary>
    internal static List<string> Track(GameRun run, int count, float seconds = 600)
    {
        var mgs = run.Mgs;
        var seen = new List<SceneObject>();
        var described = new List<string>();
        for (var t = 0f; described.Count < count; t += GameRun.Frame)
        {
            Assert.True(t < seconds, $"only {described.Count} pieces were laid in {seconds} s");
            foreach (var piece in mgs.Tracks)
                if (!seen.Contains(piece)) seen.Add(piece);
            // A piece's spawn points place their pickups at its first frame.
            run.Frames(1);
            while (described.Count < seen.Count && described.Count < count) described.Add(Describe(seen[described.Count]));
        }
        return described;
    }

    private static string Describe(SceneObject piece)
    {
        var names = new List<string>();
        void Walk(Transform t)
        {
            for (var i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i).GameObject;
                if (child.GetComponent<Marker>() is null) names.Add(child.Name);
                Walk(child.Transform);
            }
        }
        Walk(piece.Transform);
        return piece.Name + ": " + string.Join(",", names);
    }

    [Fact]
    public void The_days_seed_follows_the_rule_written_in_the_guide()
    {
        // SHA-256 of "formdash-daily\n" and the day, its first four bytes little-endian: worked out apart from the game.
        Assert.Equal(-114714755, DailySeed.Of(Day));
        Assert.Equal(-1888363487, DailySeed.Of(Day.AddDays(1)));
        Assert.Equal(DailySeed.Of(Day), new DailyRun(Day).Seed);
    }

    [Theory]
    [InlineData("2031-05-04", true)]
    [InlineData("2031-5-4", false)]
    [InlineData("2031-02-30", false)]
    [InlineData("2031-05-04T00:00", false)]
    [InlineData(" 2031-05-04", false)]
    [InlineData("", false)]
    public void A_day_is_read_only_as_the_rule_writes_it(string text, bool read) =>
        Assert.Equal(read, DailySeed.TryParse(text, out _));

    [Fact]
    public void A_day_lays_the_same_track_from_any_save_and_another_the_next_day()
    {
        // A flawless bot plays each, past the speed at which pieces get rows of coins (about 250 s in).
        List<string> Of(Action<SaveLoad>? save, DateOnly day, int seed)
        {
            using var run = new GameRun(seed: seed, save: save, daily: day, autoplay: true, autoplaySkill: 1);
            Assert.Equal(day, run.Mgs.Daily?.Day);
            var track = Track(run, 140);
            Assert.Equal(0, run.Runtime.Metrics.Count("runsLost"));
            return track;
        }
        var fresh = Of(null, Day, seed: 1);
        // Another player (another seed, another save with other pieces laid ahead, every set owned) meets the same pieces
        // with the same pickups on them.
        Assert.Equal(fresh, Of(Rich, Day, seed: 2));
        Assert.Equal(fresh, Of(Far, Day, seed: 3));
        var nextDay = Of(null, Day.AddDays(1), seed: 1);
        Assert.NotEqual(fresh, nextDay);
        // Pieces of more than one set: the day runs through every place; and rows of coins at speed.
        Assert.True(fresh.Select(p => p.Split(':')[0]).Distinct().Count() > 5, string.Join("\n", fresh));
        Assert.Contains(fresh, p => p.Contains("Coin", StringComparison.Ordinal));
    }

    [Fact]
    public void A_run_of_the_day_starts_alike_whatever_the_save_owns_and_spends_none_of_it()
    {
        using var run = new GameRun(save: Rich, daily: Day);
        run.Ready();
        var mgs = run.Mgs;
        var owned = Counts(run);
        // Every set once in the pool, the usual pieces ahead, no booster on the buttons, no defrost shown.
        Assert.Equal(mgs.AllTracks.Sum(t => t.Objects.Length), mgs.TracksToInstantiation.Count);
        Assert.Equal(mgs.AllTracks.SelectMany(t => t.Objects), mgs.TracksToInstantiation);
        Assert.Equal(GameScene.DefaultTrackCount, mgs.TrackCountSetting());
        Assert.All(mgs.ButtonRow, b => Assert.False(b.show));
        Assert.Equal("", mgs.Control_defrosts_text.Value);
        Assert.Equal([0, 1, 2], new[] { mgs.Left_value, mgs.Current_form, mgs.Right_value }.Select(v => (int)run.True(v)));

        mgs.StartMoving();
        run.Frames(5);
        // Booster keys and a freeze: nothing is spent, the freeze freezes.
        for (var b = 0; b < mgs.Buttons.Length; b++) mgs.use_Product(b);
        mgs.Control_freezer_touch();
        Assert.True(mgs.Control_freezer_touched);
        // Lost with fewer than 100 stars: no star rescue, and no continue whatever the stars.
        run.Store.Set(ref run.Store.data.Stars, 50);
        mgs.Obstacle_touch();
        run.Frames(30);
        Assert.True(mgs.IsLose);
        Assert.Equal(50, run.True(run.Store.data.Stars));
        mgs.Continue();
        Assert.True(mgs.IsLose);
        Assert.Equal(0, mgs.ProductsUsed);
        Assert.Equal(owned, Counts(run));
    }

    [Fact]
    public void An_ordinary_run_from_the_same_save_has_its_boosters_and_its_continue()
    {
        using var run = new GameRun(save: Rich);
        run.Ready();
        var mgs = run.Mgs;
        Assert.Null(mgs.Daily);
        Assert.Contains(mgs.ButtonRow, b => b.show);
        mgs.StartMoving();
        run.Frames(5);
        mgs.use_Product(MainGameScript.Cottaw3Id);
        Assert.Equal(1, mgs.ProductsUsed);
        mgs.Obstacle_touch();
        run.Frames(30);
        mgs.Continue();
        Assert.False(mgs.IsLose);
    }

    [Fact]
    public void A_restart_plays_the_days_track_again_and_the_run_counts_toward_progress()
    {
        using var run = new GameRun(daily: Day, autoplay: true, autoplaySkill: 0.95);
        var first = Track(run, 8);
        Assert.True(run.Until(() => run.Mgs.IsLose, 600), "the bot never lost");
        var stars = run.True(run.Store.data.Stars);
        var points = run.True(run.Mgs.Points_count);
        Assert.True(points > 0);
        Assert.True(run.Until(() => run.Mgs is { IsLose: false, IsStarted: true, Move: false }, 30), "no restart");
        Assert.Equal(first, Track(run, 8));
        // What the run picked up stays, its points made the record, and the day keeps its best.
        Assert.True(stars > DailyStreak.RewardFor(1).Stars);
        Assert.True(run.True(run.Store.data.Record) >= points);
        Assert.Equal((long)points, DailyStreak.Load(new FileStorage(run.Folder), new FormDash.Engine.Log()).BestOf(Day));
        Assert.Equal((long)points, DailyPlay.Of(run.Runtime).BestThisLaunch);
    }

    private static List<float> Counts(GameRun run) => run.Store.data.Products.Select(p => run.True(p.count)).ToList();
}
