/*
 * Plays boosters on a real game scene started with seed 5 and checks the live count, the count on
 * disk and the effect in the scene. Boosters.Own replaces the whole product array, saves it and
 * rebuilds the button row, so a test calls it before it uses a booster. A booster is then
 * triggered by a digit key, which acts on whatever product stands at that place in the row, or by
 * use_Product, which names the product id directly. Effects that animate or need physics show
 * after Frames or Seconds have run.
 */
using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>What each booster does on the real game scene, what it takes and saves, and what it refuses.</summary>
public class BoosterUseTests
{
    /// <summary>
    /// The row closes up when a product runs out, so one key can mean two products within moments.
    /// The test holds the rule that a button ignores presses for SlotSettleSeconds after its
    /// product changed.
    /// </summary>
    [Fact]
    public void A_second_quick_press_on_a_button_whose_booster_ran_out_spends_nothing_that_moved_under_it()
    {
        using var run = new GameRun(seed: 5, ads: "none");
        run.Ready();
        run.Key(Key.Space);
        Boosters.Own(run, (MainGameScript.Cottaw3Id, 1), (MainGameScript.CatchersId, 1));
        // Own has just changed what the buttons show, so the settle time must run out before the
        // first press can count.
        run.Seconds(MainGameScript.SlotSettleSeconds + 0.05f);
        Assert.Equal(["COTTAW3 - 1", "Catchers - 1"], Boosters.Row(run, 2));

        run.Key(Key.Digit1);                 // spends the COTTAW3; the catchers move to the first button
        run.Frames(3);
        Assert.Equal(0, Boosters.Count(run, MainGameScript.Cottaw3Id));
        Assert.Equal("Catchers - 1", Boosters.Row(run, 1)[0]);
        run.Key(Key.Digit1);                 // the same key again, 0.07 s later: meant for the COTTAW3
        // The same button is pressed by pointer as well, so that both ways of pressing are tried
        // inside the settle time.
        run.Runtime.Input.Tap(Ui.CentreOf(run.Mgs.Buttons[0]));
        run.Frames(1);
        Assert.Equal(1, Boosters.Count(run, MainGameScript.CatchersId));

        // Several frames have passed since the row moved, so this wait takes the total beyond the
        // settle time.
        run.Seconds(MainGameScript.SlotSettleSeconds);
        run.Key(Key.Digit1);                 // once the row has settled, the button does what it shows
        Assert.Equal(0, Boosters.Count(run, MainGameScript.CatchersId));
        Assert.Equal(0, Boosters.SavedCount(run, MainGameScript.CatchersId));
    }

    [Fact]
    public void Clearing_starts_at_the_second_piece_while_the_oldest_is_the_first_track()
    {
        using var run = new GameRun(seed: 5, ads: "none");
        run.Ready();
        Boosters.Own(run, (0, 1));
        // Copied before the booster is used, so that an index keeps meaning the same piece through
        // the checks below.
        var tracks = run.Mgs.Tracks.ToArray();
        Assert.True(tracks[0].CompareTag("First track"));

        run.Mgs.use_Product(MainGameScript.Cottaw3Id);
        // The colliders and the saved count need no such wait; the half second is for the fade
        // measured by the alpha check below.
        run.Seconds(0.5f);

        Assert.Equal(0, Boosters.SavedCount(run, 0));
        for (var i = 0; i < tracks.Length; i++)
        {
            var obstacles = Boosters.Obstacles(tracks[i]);
            Assert.NotEmpty(obstacles);
            // Three pieces are reached, counted from the one after the first track: indexes 1, 2
            // and 3 clear, while 0 and 4 onwards must stay solid.
            var cleared = i is >= 1 and <= 3;
            Assert.All(obstacles, o => Assert.Equal(cleared, Boosters.Cleared(o)));
            // Cleared ones fade to a ghost of themselves; the others stay solid.
            var block = obstacles[0].GetComponentInChildren<ShapeRenderer>()!;
            Assert.Equal(cleared, block.Color.A < 0.5f);
        }
    }

    [Fact]
    public void A_reach_past_the_newest_piece_clears_to_the_end_and_throws_nothing()
    {
        using var run = new GameRun(seed: 5, ads: "none");
        run.Ready();
        Boosters.Own(run, (2, 1));
        // An effect of 1000 is far more pieces than stand on the track, so the clearing has to
        // stop at the end of the list.
        run.Store.Set(ref run.Store.data.Products[2].effect, 1000);
        run.Mgs.use_Product(MainGameScript.Cottaw5Id);
        run.Frames(2);
        Assert.Equal(0, Boosters.Count(run, 2));
        // Piece 0 is left out because clearing starts at the second piece.
        Assert.All(run.Mgs.Tracks.Skip(1).SelectMany(Boosters.Obstacles), o => Assert.True(Boosters.Cleared(o)));
        Assert.Equal(0, run.Log.ExceptionCount);
    }

    [Fact]
    public void COTTAW3_carries_the_body_through_the_next_three_gates_in_a_wrong_form()
    {
        using var run = new GameRun(seed: 5, ads: "none");
        run.Ready();
        var mgs = run.Mgs;
        // The three pieces are taken while the first track is still the oldest; once the body
        // runs, positions in Tracks may no longer mean the same pieces.
        var cleared = mgs.Tracks.Skip(1).Take(3).ToArray();
        Boosters.Own(run, (0, 1));
        mgs.use_Product(MainGameScript.Cottaw3Id);
        run.Tap(mgs.Start_info_panel);
        Assert.True(mgs.Move);

        // The cube passes the first track's own gate, then wears a form that none of the three cleared gates lets through.
        Assert.True(run.Until(() => run.True(mgs.Points_count) >= 1, 30f));
        // A form qualifies when it differs from what each of the three gates fits. If the gates
        // fit cube, pillar and slab, none of those is left and the result is -1; the cube is then
        // kept, and misfits is 2, enough to prove that the boosters carried it through.
        var wrong = Enum.GetValues<Form>().FirstOrDefault(f => cleared.All(p => Boosters.Fits(p) != f), (Form)(-1));
        var misfits = cleared.Count(p => Boosters.Fits(p) != Form.Cube);
        if (wrong == Form.Pillar) run.Key(Key.Left);
        else if (wrong == Form.Slab) run.Key(Key.Right);
        else Assert.True(misfits >= 2, "the seed should give cleared gates that the cube does not fit");
        run.Seconds(0.5f);

        // A loss ends the wait too, so a failed run is reported by the next assertion instead of
        // after 90 seconds. The goal of 4 is the first track's gate plus the three cleared ones.
        Assert.True(run.Until(() => run.True(mgs.Points_count) >= 4 || mgs.IsLose, 90f));
        Assert.False(mgs.IsLose);
        Assert.Equal(4, run.True(mgs.Points_count));
    }

    [Fact]
    public void OTS1_turns_the_wall_ahead_into_coins_that_the_body_picks_up()
    {
        using var run = new GameRun(seed: 5, ads: "none");
        run.Ready();
        var mgs = run.Mgs;
        Boosters.Own(run, (3, 1));
        var first = mgs.Tracks[0];
        // Held from before the booster is used, because the coins are looked up among this wall's
        // children afterwards.
        var wall = first.GetComponentInChildren<GateForm>()!.Wall!;
        Assert.Equal(3, Boosters.Obstacles(first).Count);

        // Standing on the first track, short of its middle: the piece the body is on is the one reached.
        var nextObstacles = Boosters.Obstacles(mgs.Tracks[1]).Count;
        mgs.use_Product(MainGameScript.Ots1Id);
        run.Frames(1);
        Assert.Empty(Boosters.Obstacles(first));
        Assert.Equal(nextObstacles, Boosters.Obstacles(mgs.Tracks[1]).Count); // one piece only
        var coins = wall.Transform.Children.Where(c => c.GameObject.CompareTag("Coin")).ToArray();
        // One coin for each of the three obstacles counted above.
        Assert.Equal(3, coins.Length);
        Assert.Equal(0, Boosters.SavedCount(run, 3));

        // Through where the wall stood in the pillar, which the first gate does not let through: no crash, a point, a coin.
        run.Key(Key.Left);
        run.Seconds(0.5f);
        var coinsBefore = run.True(run.Store.data.Coins);
        run.Tap(mgs.Start_info_panel);
        Assert.True(run.Until(() => run.True(mgs.Points_count) >= 1 || mgs.IsLose, 30f));
        Assert.False(mgs.IsLose);
        // A lower bound, since the test does not fix how many of the three coins the pillar
        // touches.
        Assert.True(run.True(run.Store.data.Coins) >= coinsBefore + 1);
    }

    /// <summary>
    /// The run without the catcher is the control: it shows that the body alone cannot reach the
    /// row, so the four coins in the other run are the catcher's work.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_catcher_collects_a_row_of_coins_beside_the_body(bool catcher)
    {
        using var run = new GameRun(seed: 5, ads: "none");
        run.Ready();
        var mgs = run.Mgs;
        Boosters.Own(run, (1, 1));
        // A row of coins beside the lane, out of the body's own reach, and a freezer that the catcher leaves alone.
        var piece = mgs.Tracks[0];
        var wallZ = piece.GetComponentInChildren<GateForm>()!.Wall!.Transform.Position.Z;
        // The coins stand 3.4, 2.7, 2.0 and 1.3 units before the wall, all to one side of the
        // lane.
        for (var i = 0; i < 4; i++)
            run.Scene.Instantiate(mgs.Coin, new Vector3(0.85f, Pickups.Height, wallZ - 3.4f + 0.7f * i), Quaternion.Identity, piece.Transform);
        // Placed on the other side at 2.5 units before the wall, within the stretch where the
        // catcher is collecting, so leaving it alone is a choice and not a matter of timing.
        var freezer = run.Scene.Instantiate(new PickupTemplates().Freezer, new Vector3(-0.85f, Pickups.Height, wallZ - 2.5f), Quaternion.Identity, piece.Transform);
        run.Frames(1);
        var coins = run.True(run.Store.data.Coins);

        if (catcher) mgs.use_Product(MainGameScript.CatchersId);
        run.Tap(mgs.Start_info_panel);
        // Past the row, short of the first gate.
        Assert.True(run.Until(() => mgs.Transform.Position.Z > wallZ - 0.8f, 5f));
        // No point yet means the first gate has not been passed, so the coin count below comes
        // from this stretch alone.
        Assert.Equal(0, run.True(mgs.Points_count));

        Assert.Equal(catcher ? coins + 4 : coins, run.True(run.Store.data.Coins));
        Assert.False(mgs.Control_freezer_touched);
        Assert.False(freezer.IsDestroyed);
        Assert.Equal(catcher ? 0 : 1, Boosters.Count(run, 1));
        // The catcher was started before the run, so waiting its full duration from here outlasts
        // it.
        run.Seconds(BoosterAnimations.CatcherSeconds);
        Assert.False(mgs.Catcher!.ActiveSelf);
    }

    [Fact]
    public void Three_crystals_and_two_breakers_break_the_first_two()
    {
        using var run = new GameRun(seed: 5, ads: "none");
        run.Ready();
        // They join the run's crystal list in this order, which is the order in which the breakers
        // take them.
        var crystals = new[] { Boosters.Crystal(run, 30), Boosters.Crystal(run, 31), Boosters.Crystal(run, 32) };
        Boosters.Own(run, (4, 2));
        // One call spends the whole stock: two breakers for three crystals leave a count of 0 and
        // the third crystal whole.
        run.Mgs.use_Product(MainGameScript.CrystalBreakersId);
        Assert.Equal([true, true, false], crystals.Select(c => c.GetComponent<Crystal>()!.IsBreaked));
        Assert.Equal(0, Boosters.SavedCount(run, 4));
        // Broken crystals must leave the list, or a later breaker would be spent on them again.
        Assert.Equal([crystals[2]], run.Mgs.Crystals);
    }

    [Fact]
    public void A_multiplier_used_twice_reads_X3_both_times_and_the_next_star_gives_three()
    {
        using var run = new GameRun(seed: 5, ads: "none");
        run.Ready();
        var mgs = run.Mgs;
        Boosters.Own(run, (11, 2));
        mgs.use_Product(MainGameScript.MultiplierBId);
        Assert.Equal("X3", mgs.Multiplication_text.Value);
        // The second use is taken from the stock as well, but it sets the multiplier again instead
        // of stacking it.
        mgs.use_Product(MainGameScript.MultiplierBId);
        Assert.Equal("X3", mgs.Multiplication_text.Value);
        Assert.Equal(0, Boosters.SavedCount(run, 11));

        var stars = run.True(run.Store.data.Stars);
        mgs.Star_touch(1);
        Assert.Equal(stars + 3, run.True(run.Store.data.Stars));
        // The multiplier lasts for one touch: the first gave 3, this one gives 1, so the total is
        // 4 above the start.
        mgs.Star_touch(1);
        Assert.Equal(stars + 4, run.True(run.Store.data.Stars));
        Assert.Equal("X1", mgs.Multiplication_text.Value);
    }

    /// <summary>
    /// Id 5 is absent because it is a bundle in the shop. The seven ids are also the reason why the
    /// start and restart test presses seven digit keys.
    /// </summary>
    private static readonly int[] BoosterIds = [0, 1, 2, 3, 4, 6, 11];

    /// <summary>
    /// xUnit reads MemberData from a public static member, so this wraps the private list.
    /// </summary>
    public static TheoryData<int> EveryBooster() => new(BoosterIds);

    [Theory]
    [MemberData(nameof(EveryBooster))]
    public void After_a_loss_a_booster_takes_nothing_and_does_nothing(int id)
    {
        using var run = new GameRun(seed: 5, ads: "none");
        run.Ready();
        var mgs = run.Mgs;
        // Gives the crystal breakers a target, so that their unchanged count is due to the loss
        // and not to a lack of crystals.
        Boosters.Crystal(run, 30);
        Boosters.Own(run, (id, 2));
        mgs.Lose();
        // Read after the loss, so that any change made by Lose itself is not blamed on the
        // booster.
        var multiplier = mgs.Multiplication_text.Value;
        mgs.use_Product(id);
        run.Frames(1);
        Assert.Equal(2, Boosters.Count(run, id));
        Assert.Equal(2, Boosters.SavedCount(run, id));
        Assert.Equal(multiplier, mgs.Multiplication_text.Value);
        Assert.False(mgs.Catcher!.ActiveSelf);
        Assert.All(mgs.Tracks.SelectMany(Boosters.Obstacles), o => Assert.False(Boosters.Cleared(o)));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    public void A_count_at_or_below_zero_or_a_shorter_products_array_takes_nothing(float count, int length)
    {
        using var run = new GameRun(seed: 5, ads: "none");
        run.Ready();
        var mgs = run.Mgs;
        Boosters.Own(run, (0, count), (3, count), (6, count));
        // The length matters in the third case alone: the array is cut to nothing, and each id in
        // the loop below is then out of range.
        if (count > 0) run.Store.data.Products = run.Store.data.Products.Take(length).ToArray();
        foreach (var id in BoosterIds.Append(-1).Append(99)) mgs.use_Product(id);
        run.Frames(1);
        Assert.All(mgs.Tracks.SelectMany(Boosters.Obstacles), o => Assert.False(Boosters.Cleared(o)));
        Assert.Equal("X1", mgs.Multiplication_text.Value);
        Assert.Equal(0, run.Log.ExceptionCount);
    }

    [Fact]
    public void Presses_up_to_the_frame_of_a_loss_are_each_taken_once_and_none_after_it()
    {
        using var run = new GameRun(seed: 5, ads: "none");
        run.Ready();
        var mgs = run.Mgs;
        Boosters.Own(run, (6, 50));
        run.Key(Key.Left); // the pillar, which the first track's gate does not let through
        run.Seconds(0.5f);
        run.Tap(mgs.Start_info_panel);
        var wallZ = mgs.Tracks[0].GetComponentInChildren<GateForm>()!.Wall!.Transform.Position.Z;
        // Two units at speed 12 take about a sixth of a second, so the loss comes long before the
        // 50 boosters run out.
        mgs.Transform.Position = new Vector3(0, 0, wallZ - 2f);
        mgs.Speed = 12;

        // A key each frame: input comes before the frame's physics, so every frame begun before the loss uses one.
        var used = 0;
        for (var f = 0; f < 120 && !ScreenState.LoseShown(mgs.Lose_panel); f++)
        {
            // Counted before the frame runs, because that frame may itself bring the loss after
            // its press was taken. The loop goes on until the lose panel shows, so presses after
            // the loss are tried too. With one product owned the row never shifts, and no settle
            // time blocks the next press.
            if (!mgs.IsLose) used++;
            run.Runtime.Input.KeyPress(Key.Digit1);
            run.Frames(1);
        }
        Assert.True(mgs.IsLose);
        // The lower bound proves that presses were taken at all; the upper one keeps the stock
        // from running out, which would make the subtraction below meaningless.
        Assert.InRange(used, 1, 30);
        Assert.Equal(50 - used, Boosters.Count(run, 6));
        Assert.Equal(50 - used, Boosters.SavedCount(run, 6));
    }

    [Fact]
    public void Keys_and_calls_while_the_scene_starts_or_restarts_take_nothing()
    {
        using var run = new GameRun(seed: 5, ads: "none");
        var mgs = run.Mgs;
        // The save with boosters, and the scene started afresh on it: under its cover, nothing takes a press.
        var sl = Stores.Make(run.Folder);
        Assert.True(sl.Load());
        var items = ShopItems.Catalogue();
        sl.data.Products = items.Select((item, i) => new Product(i, item.ItemType, 2, item.effect, item.button_use, sl)).ToArray();
        sl.Save(false);
        run.Runtime.Scenes.LoadScene(GameScene.Index);
        for (var f = 0; f < 4; f++)
        {
            for (var k = 0; k < 7; k++) run.Runtime.Input.KeyPress(Key.Digit1 + k);
            run.Frames(1);
        }
        // Loading the scene replaced its script, so the reference taken earlier must be fetched
        // again.
        mgs = run.Mgs;
        Assert.All(BoosterIds, id => Assert.Equal(2, Boosters.Count(run, id)));

        // A restart: from the loss to the new run under the cover, no key and no call takes one.
        run.Ready();
        mgs.Lose();
        mgs.StartRestarting();
        for (var f = 0; f < 120 && !ScreenState.StartOffered(mgs.Start_info_panel); f++)
        {
            for (var k = 0; k < 7; k++) run.Runtime.Input.KeyPress(Key.Digit1 + k);
            // Direct calls are limited to the restart itself, since a call on the new run may
            // rightly take a booster.
            if (mgs.IsStartRestarting) foreach (var id in BoosterIds) mgs.use_Product(id);
            run.Frames(1);
        }
        Assert.All(BoosterIds, id => Assert.Equal(2, Boosters.Count(run, id)));
        Assert.Equal(2, Boosters.SavedCount(run, 0));
    }

    [Fact]
    public void Every_obstacle_of_every_set_clears_whole_by_its_first_collider_and_fades()
    {
        using var run = new GameRun(seed: 5, ads: "none");
        run.Ready();
        var mgs = run.Mgs;
        var z = 5000f;
        // ToArray creates the copies once; a lazy query would create new ones at each enumeration.
        // The pieces stand at 5200, 5400 and so on, clear of each other and of the live track.
        var pieces = mgs.AllTracks.SelectMany(t => t.Objects).Append(mgs.FirstTrack)
            .Select(t => run.Scene.Instantiate(t, new Vector3(0, 0, z += 200), Quaternion.Identity)).ToArray();
        run.Frames(1);
        var obstacles = pieces.SelectMany(Boosters.Obstacles).ToArray();
        // Guards the loops below against passing because few or no obstacles were found.
        Assert.True(obstacles.Length > pieces.Length);
        foreach (var obstacle in obstacles)
        {
            // The booster's rule: "When inactive" on the obstacle, its first collider off; nothing solid may be left.
            mgs.SetAnimatorTrigger(obstacle, "When inactive");
            // Just the first collider is switched off by hand, so an obstacle with several depends
            // on its animation to disable the rest.
            obstacle.GetComponentInChildren<BoxCollider>()!.Enabled = false;
        }
        run.Seconds(0.5f);
        foreach (var obstacle in obstacles)
        {
            var colliders = new List<BoxCollider>();
            obstacle.GetComponentsInChildren(colliders);
            Assert.All(colliders, c => Assert.False(c.IsLive, $"{obstacle.Transform.Parent!.GameObject.Name}/{obstacle.Name} keeps a live collider"));
            var shapes = new List<ShapeRenderer>();
            // Shapes that the animation hides are left out, and the next check demands that some
            // remain: the obstacle has to fade, not vanish.
            obstacle.GetComponentsInChildren(shapes, includeInactive: false);
            Assert.NotEmpty(shapes);
            Assert.All(shapes, r => Assert.True(r.Color.A < 0.5f, $"{obstacle.Name}/{r.GameObject.Name} did not fade"));
        }
        Assert.Empty(run.Problems);
    }
}
