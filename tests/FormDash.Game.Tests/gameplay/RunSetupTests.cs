/*
 * Checks how a run is set up from the save and the settings, and how it then behaves until a loss
 * or the way back to the menu. The callback given to GameFixture.Started fills the save and
 * configure changes the track templates, both of which the scene start turns into texts, forms, a
 * pool of templates and the first pieces. After that the tests call StartMoving, AddTrack,
 * UpdateGame or Menu and look at the result. A fixture that is only constructed and started has no
 * save, which is the failed load case.
 */
using FormDash.Engine;

namespace FormDash.Game.Tests;

public class RunSetupTests
{
    [Fact]
    public void A_first_launch_without_a_save_goes_back_to_the_menu_and_sets_up_nothing()
    {
        using var fx = new GameFixture().Start();
        Assert.False(fx.Mgs.IsDataLoaded);
        Assert.Empty(fx.Mgs.Tracks);
        Assert.False(fx.Mgs.IsStarted);
        Assert.Equal(0, fx.Scene.Index); // the menu replaced the game at the end of the first frame
    }

    /// <summary>
    /// The scene start leaves the body standing: Move stays false until StartMoving. Form 1 is the
    /// current one, and the only active object in Forms is the one at that index.
    /// </summary>
    [Fact]
    public void The_scene_start_shows_the_totals_and_an_empty_record_and_is_ready()
    {
        using var fx = GameFixture.Started(sl =>
        {
            sl.Set(ref sl.data.Stars, 12);
            sl.Set(ref sl.data.Coins, 7);
        });
        var m = fx.Mgs;
        Assert.True(m.IsDataLoaded && m.IsStarted && m.IsInitialized);
        Assert.False(m.Move || m.IsLose);
        Assert.Equal("12", m.Stars.GetComponent<Text>()!.Value);
        Assert.Equal("7", m.Coins.GetComponent<Text>()!.Value);
        Assert.Equal("0", m.Points_text.Value);
        Assert.Equal("", m.Record_text.Value);
        Assert.Equal("X1", m.Multiplication_text.Value);
        Assert.Equal("", m.Control_defrosts_text.Value);
        Assert.Equal("English ready", m.Start_text.Value);
        Assert.Equal("English lost", m.Lose_text.Value);
        Assert.Equal([0f, 1f, 2f], new[] { fx.True(m.Left_value), fx.True(m.Current_form), fx.True(m.Right_value) });
        Assert.Equal([false, true, false], m.Forms.Select(f => f.ActiveSelf));
    }

    /// <summary>
    /// The setting is held between 3 and 64, so 1, 0 and -4 all give 3 pieces and 500 gives 64.
    /// Without a value the run has 6.
    /// </summary>
    [Theory]
    [InlineData(null, 6)] // no track-count setting in the record: the default
    [InlineData(5f, 5)]
    [InlineData(1f, 3)] // below the slider's range: its minimum
    [InlineData(0f, 3)]
    [InlineData(-4f, 3)]
    [InlineData(500f, 64)] // past the most a run keeps alive
    public void A_run_starts_with_as_many_pieces_as_the_track_count_setting(float? setting, int pieces)
    {
        using var fx = GameFixture.Started(sl =>
        {
            if (setting is { } s) { sl.data.Settings_floats = [0]; sl.Set(ref sl.data.Settings_floats, [s]); }
        });
        Assert.Equal(pieces, fx.Mgs.Tracks.Count);
        Assert.Equal("First track", fx.Mgs.Tracks[0].Tag);
    }

    /// <summary>
    /// The template set is replaced by a single length of 30, so the positions do not depend on
    /// which template is drawn.
    /// </summary>
    [Fact]
    public void Pieces_are_laid_end_to_end()
    {
        using var fx = GameFixture.Started(configure: f => { f.BaseSet.Clear(); f.BaseSet.Add(30); });
        // First piece (length 10) at 0; then 30-long pieces: 0 + 5 + 15 = 20, 20 + 15 + 15 = 50, ...
        Assert.Equal([0f, 20f, 50f, 80f, 110f, 140f], fx.Mgs.Tracks.Select(t => t.Transform.Position.Z));
    }

    /// <summary>
    /// The values of a product are its index, type, count and effect, where the effect names the
    /// track set. The pool holds one template from the base set, so 1 means that nothing was added.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 2)] // a track set product with count 1: the second set joins the pool
    [InlineData(2f, 0f, 1)] // count 0 adds nothing
    [InlineData(1f, 3f, 1)] // a product of another type adds nothing
    [InlineData(2f, 1f, 1, 9f)] // a product naming no set adds nothing
    public void Owned_track_sets_join_the_pool(float type, float count, int sets, float effect = 1)
    {
        using var fx = GameFixture.Started(sl => GameFixture.SetProducts(sl, 3, (2, type, count, effect)));
        Assert.Equal(sets, fx.Mgs.TracksToInstantiation.Count);
    }

    /// <summary>
    /// The second product has count 2 but adds its set only once: 1 base + 1 + 1 = 3. The count
    /// just has to be above 0, while each product that names a set gives it another place in the
    /// pool.
    /// </summary>
    [Fact]
    public void Two_products_naming_the_same_set_put_it_in_the_pool_twice()
    {
        using var fx = GameFixture.Started(sl => GameFixture.SetProducts(sl, 4, (1, 2, 1, 1), (3, 2, 2, 1)));
        var pool = fx.Mgs.TracksToInstantiation;
        Assert.Equal(3, pool.Count);
        Assert.Same(pool[1], pool[2]);
    }

    /// <summary>
    /// The second call finds the body moving and must not count again. Loading through a new
    /// SaveLoad from the same folder shows that StartMoving wrote the count to disk and did not
    /// just change it in memory.
    /// </summary>
    [Fact]
    public void Start_moving_counts_a_run_toward_the_offer_once()
    {
        using var fx = GameFixture.Started();
        fx.Mgs.StartMoving();
        fx.Mgs.StartMoving();
        Assert.True(fx.Mgs.Move);
        Assert.Equal(1, fx.True(fx.D.Trys_for_offer));
        Assert.True(fx.Fired(fx.Mgs.Start_info_panel, "Hide"));
        var reloaded = new SaveLoad(new RandomSource(1), new FileStorage(fx.Folder.Path), new FormDash.Engine.Log(), new DeviceLanguage("English"));
        Assert.True(reloaded.Load());
        Assert.Equal(1, reloaded.Get(reloaded.data.Trys_for_offer));
    }

    /// <summary>
    /// A cleared IsInitialized is the state between StartRestarting and Restart. A start let
    /// through there would also count a run toward the offer.
    /// </summary>
    [Fact]
    public void Start_moving_after_a_failed_load_or_while_restarting_does_nothing()
    {
        using var failed = new GameFixture().Start();
        failed.Mgs.StartMoving();
        Assert.False(failed.Mgs.Move);

        using var fx = GameFixture.Started();
        fx.Mgs.IsInitialized = false;
        fx.Mgs.StartMoving();
        Assert.False(fx.Mgs.Move);
        Assert.Equal(0, fx.True(fx.D.Trys_for_offer));
    }

    /// <summary>
    /// Speed goes from 3 to 3 + 10 * 0.01 = 3.1. The way covered is 3 * 10 + 0.01 * 10 * 10 / 2 =
    /// 30.5, so the speed has to grow steadily and not in one jump at the end.
    /// </summary>
    [Fact]
    public void The_body_moves_and_speeds_up_by_a_hundredth_per_second()
    {
        using var fx = GameFixture.Started(sl => { sl.data.Settings_floats = [0]; sl.Set(ref sl.data.Settings_floats, [1]); });
        fx.Mgs.StartMoving();
        var z0 = fx.Body.Transform.Position.Z;
        fx.Frames(500); // 10 s
        Assert.Equal(3.1f, fx.Mgs.Speed, 3);
        Assert.Equal(30.5f, fx.Body.Transform.Position.Z - z0, 1);
    }

    /// <summary>
    /// The default of 6 pieces is the floor: 8 goes to 7, then 6, and the third call removes
    /// nothing. The dropped piece leaves the list at once but is checked as destroyed only after a
    /// frame has run.
    /// </summary>
    [Fact]
    public void Update_game_drops_one_old_piece_per_call()
    {
        using var fx = GameFixture.Started();
        fx.Mgs.AddTrack();
        fx.Mgs.AddTrack();
        Assert.Equal(8, fx.Mgs.Tracks.Count);
        var oldest = fx.Mgs.Tracks[0];
        fx.Mgs.UpdateGame();
        Assert.Equal(7, fx.Mgs.Tracks.Count);
        Assert.DoesNotContain(oldest, fx.Mgs.Tracks);
        fx.Mgs.UpdateGame();
        fx.Mgs.UpdateGame();
        Assert.Equal(6, fx.Mgs.Tracks.Count);
        fx.Frames(1);
        Assert.True(oldest.IsDestroyed);
    }

    /// <summary>
    /// A stored 2 reads as off, and so does a flag past the end of the array: with no stored values
    /// DebugState still reports both as False.
    /// </summary>
    [Theory]
    [InlineData(new float[0], false, false)]
    [InlineData(new float[] { 1, 0, 1 }, true, false)]
    [InlineData(new float[] { 2, 1 }, false, true)]
    public void Settings_flags_are_on_only_for_exactly_1(float[] stored, bool flag0, bool flag1)
    {
        using var fx = GameFixture.Started(sl => { sl.data.Settings_bools = new float[stored.Length]; sl.Set(ref sl.data.Settings_bools, stored); });
        Assert.Equal(stored.Length, fx.Mgs.settings_bools.Length);
        var text = fx.Mgs.DebugState();
        Assert.Contains($"settings_bools[0]={flag0}", text);
        Assert.Contains($"settings_bools[1]={flag1}", text);
    }

    /// <summary>
    /// Menu builds the scene in the background and holds it back, so the game stays current at
    /// index 1 while the cover panel closes.
    /// </summary>
    [Fact]
    public void Menu_pressed_twice_starts_one_load_which_the_cover_panel_lets_through()
    {
        using var fx = GameFixture.Started();
        var menuBuilds = 0;
        fx.Runtime.Scenes.Register(0, "menu", _ => { menuBuilds++; return [1f]; });
        fx.Mgs.Menu();
        fx.Mgs.Menu();
        Assert.Equal(1, menuBuilds);
        Assert.True(fx.Fired(fx.Mgs.Front_panel, "Show"));
        fx.Frames(3);
        Assert.Equal(1, fx.Scene.Index); // held back until the cover panel's animation ends
        // The same method sets up a fresh run after StartRestarting. With a menu load waiting it
        // lets that scene take over instead.
        fx.Mgs.Restart();
        fx.Frames(3);
        Assert.Equal(0, fx.Scene.Index);
        Assert.Equal(1, menuBuilds); // the scene built in the background is the one that took over
    }
}
