/*
 * Follows the menu from a press on Play, the track viewer button or the developer control to what
 * it causes. Most tests pass the fixture their own game scene build, an iterator whose yielded
 * numbers are its progress, so they can hold the load half-way, count builds or break one. The
 * Play path is press, background load shown on the bar, transition animation, then the change of
 * scene. The last two tests instead repeat the menu's save and load many times and check that
 * nothing piles up or drifts.
 */
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>Play loads the game scene in the background behind the progress bar, and the scene takes over only when
/// the transition animation has ended.</summary>
public class MenuTransitionTests
{
    /// <summary>A game scene whose build holds at half its work until released.</summary>
    private sealed class SlowGame
    {
        /// <summary>
        /// Set by the test between frames; until then each step of the build yields 0.5 again and
        /// the load cannot finish.
        /// </summary>
        public bool Released;
        public int Builds;

        public IEnumerable<float> Build(Scene scene)
        {
            // An iterator body starts running at its first step, so this counts builds that really
            // began, not calls to Build.
            Builds++;
            scene.Create("Slow game");
            while (!Released) yield return 0.5f;
            yield return 1f;
        }
    }

    [Fact]
    public void The_bar_shows_the_load_and_the_game_scene_takes_over_after_the_transition()
    {
        var game = new SlowGame();
        using var fx = new MenuFixture(save: _ => { }, gameScene: game.Build);
        fx.Ready();
        var mm = fx.Mm;
        fx.Tap("Play button");
        fx.Frames(3);
        Assert.Equal(0.5f, mm.LoadProgressBar!.FillAmount, 4);
        Assert.Equal("50%", mm.LoadProgressText!.Value);
        Assert.True(mm.LoadProgressBar.GameObject.ActiveInHierarchy);
        Assert.Equal("Clear", fx.State(mm.TransitionPanel!.GameObject));

        game.Released = true;
        fx.Frames(3);
        Assert.Equal(1f, mm.LoadProgressBar.FillAmount);
        Assert.Equal("100%", mm.LoadProgressText.Value);
        Assert.Equal(Main_menu.ToGameTransition, fx.State(mm.TransitionPanel.GameObject));
        Assert.Equal(MenuScene.Index, fx.Scene.Index); // held until the transition has played
        Assert.True(fx.Until(() => fx.Scene.Index == GameScene.Index, 1f), "the game scene never took over");
        Assert.Equal(1, game.Builds);
        Assert.Empty(fx.Problems);
    }

    /// <summary>
    /// The fill is progress divided by 0.9: 0.45 gives 0.5, and 0.6 gives 0.6667, shown rounded as
    /// 67%. A progress of 0.9 already reads as a full bar.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "0%")]
    [InlineData(0.45f, 0.5f, "50%")]
    [InlineData(0.6f, 0.6667f, "67%")]
    [InlineData(0.9f, 1f, "100%")]
    public void The_progress_shows_as_a_share_of_0_9(float progress, float fill, string text)
    {
        using var fx = new MenuFixture(save: _ => { });
        var p = fx.Mm.ShowLoadProgress(progress);
        Assert.Equal(fill, p, 4);
        Assert.Equal(fill, fx.Mm.LoadProgressBar!.FillAmount, 4);
        Assert.Equal(text, fx.Mm.LoadProgressText!.Value);
    }

    [Fact]
    public void Fast_repeated_presses_of_play_start_one_load()
    {
        var game = new SlowGame();
        using var fx = new MenuFixture(save: _ => { }, gameScene: game.Build);
        fx.Ready();
        // Three ways to start, four times over, make twelve requests with no frame stepped in
        // between, so the guard has to hold at once and not from the next frame on.
        for (var i = 0; i < 4; i++)
        {
            fx.Runtime.Input.Tap(Ui.CentreOf(fx.Find("Play button")));
            fx.Runtime.Input.KeyPress(Key.Enter);
            fx.Mm.Start_game();
        }
        fx.Frames(3);
        Assert.Equal(1, game.Builds);
        Assert.True(fx.Mm.IsLeaving);
        // The loading bar lies over Play: nothing under it takes a tap any more.
        Assert.False(fx.Reachable("Play button"));
    }

    [Fact]
    public void A_game_scene_whose_build_breaks_leaves_the_menu_usable()
    {
        // Yields once before it throws, so the failure strikes in the middle of a running load and
        // not when the load is requested.
        static IEnumerable<float> Broken(Scene scene)
        {
            yield return 0.3f;
            throw new InvalidOperationException("broken scene data");
        }
        using var fx = new MenuFixture(save: _ => { }, gameScene: Broken);
        fx.Ready();
        fx.Tap("Play button");
        fx.Frames(5);
        Assert.Equal(MenuScene.Index, fx.Scene.Index);
        // The leaving state must be taken back after the failure; if it stayed set, Play would
        // ignore every later press.
        Assert.False(fx.Mm.IsLeaving);
        Assert.True(fx.Reachable("Play button"));
        Assert.Equal(1, fx.Log.ExceptionCount);
    }

    [Fact]
    public void The_track_viewer_button_loads_scene_2_at_once()
    {
        using var fx = new MenuFixture(save: _ => { });
        fx.Ready();
        fx.Tap("Track viewer button");
        // Checked straight after the tap: this route has no progress bar or transition to wait
        // for, unlike Play.
        Assert.Equal(TrackViewerScene.Index, fx.Scene.Index);
    }

    [Fact]
    public void The_developer_control_shows_only_in_developer_mode_and_saves_and_starts_the_menu_a_thousand_times()
    {
        using var fx = new MenuFixture(save: sl => sl.Set(ref sl.data.Stars, 42), ads: "none");
        fx.Ready();
        Assert.False(fx.Find("Save and load button").ActiveInHierarchy);
        fx.Runtime.DeveloperMode = true;
        // Visibility follows the mode only when a frame runs, so a frame is stepped after each
        // switch.
        fx.Frames(1);
        Assert.True(fx.Reachable("Save and load button"));
        // Both baselines are taken just before the tap, so saves and routines from the fixture's
        // own start do not count.
        var saves = fx.Runtime.Metrics.Count("saves");
        var routines = fx.Scene.Routines.Count;
        fx.Tap("Save and load button");
        // Each round saves twice (the aid, then the start sequence), keeps one wait for a video, and the progress.
        Assert.Equal(saves + 2 * Main_menu.SaveAndLoadRounds, fx.Runtime.Metrics.Count("saves"));
        // A start sequence that left one routine behind would add one per round here, which a
        // single start would hardly show.
        Assert.Equal(routines, fx.Scene.Routines.Count);
        Assert.Equal(42f, fx.True(fx.Sl.data.Stars));
        Assert.Equal(42f, fx.Stored().Get(fx.Stored().data.Stars));
        fx.Runtime.DeveloperMode = false;
        fx.Frames(1);
        Assert.False(fx.Find("Save and load button").ActiveInHierarchy);
    }

    /// <summary>
    /// Values that were converted once too often, or lost a little precision per round, would drift
    /// away from the catalogue over the repeated rounds. One start could hide that.
    /// </summary>
    [Fact]
    public void The_save_and_load_aid_leaves_every_shop_item_and_owned_product_as_the_catalogue_says()
    {
        using var fx = new MenuFixture(save: _ => { }, ads: "none", seed: 3);
        fx.Ready();
        fx.Runtime.DeveloperMode = true;
        fx.Frames(1);
        fx.Tap("Save and load button");

        var catalogue = ShopItems.Catalogue();
        var items = fx.Scene.FindComponent<ShopPanel>()!.Items_;
        Assert.Equal(catalogue.Length, items.Length);
        var stored = fx.Stored();
        for (var i = 0; i < catalogue.Length; i++)
        {
            var (want, got) = (catalogue[i], items[i]);
            float[] expected = [want.ItemType, want.PriceType, want.StarPrice, want.CoinPrice, want.button_use, want.effect, .. want.Purchase];
            float[] actual = [got.ItemType, got.PriceType, got.StarPrice, got.CoinPrice, got.button_use, got.effect, .. got.Purchase];
            // The catalogue holds plain numbers, while the items of a started scene are read
            // through True. The spread Purchase values make a different array length fail as well.
            Assert.Equal(expected, actual.Select(fx.True).ToArray());
            var product = stored.data.Products[i];
            // The product's id is its position and its type, effect and button use come from the
            // item; the count is 0 because the record began without products.
            Assert.Equal([i, want.ItemType, 0, want.effect, want.button_use],
                new[] { product.id, product.type, product.count, product.effect, product.button_use }.Select(stored.Get).ToArray());
        }
    }
}
