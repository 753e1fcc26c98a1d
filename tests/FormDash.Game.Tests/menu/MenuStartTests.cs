/*
 * Runs the real menu scene in a MenuFixture and checks what its start sequence leaves on the
 * screen, in the record in memory and in the stored file. The fixture's arguments shape each
 * start: a save callback prepares the record, afterMenuBuild changes the built scene, and device,
 * gameService or storage set the surroundings. Ready brings the menu to the point where it can be
 * used, so tests call it before asserting the finished state. Tests that pass start: false start
 * the scene themselves and step frames to see what lies between. Numbers in the record are
 * compared through Get or True, which give a field's true value.
 */
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The menu's start sequence on the real scene: the first launch's double start, the totals, record, chest
/// button and offer from crafted saves, the owned products following the shop's items, and a storage that keeps
/// nothing.</summary>
public class MenuStartTests
{
    [Fact]
    public void A_first_launch_writes_the_record_starts_the_menu_again_and_then_prepares_it()
    {
        // With start: false the test starts the scene itself, so the first scene and its menu can
        // be kept before any frame runs and compared with their successors.
        using var fx = new MenuFixture(start: false);
        fx.Runtime.Start(MenuScene.Index);
        var first = fx.Scene;
        var firstMenu = fx.Mm;
        fx.Frames(1);
        Assert.NotSame(first, fx.Scene); // the fresh record was written; the menu came back to read it
        Assert.Equal(2, fx.MenuStarts);
        // The first menu gave way before its data counted as loaded; only its successor, one frame
        // later, reports loaded data.
        Assert.False(firstMenu.IsDataLoaded);
        fx.Frames(1);
        Assert.True(fx.Mm.IsDataLoaded);
        // Two menu starts, yet one "Load" line: the start that wrote the fresh record must not log
        // a load.
        Assert.Single(fx.Log.Lines, "Load");
        fx.Ready();
        Assert.True(fx.Reachable("Play button"));
        Assert.False(fx.Mm.IsProgressUnsaved);
        Assert.False(fx.Find("No save").ActiveSelf);
        // The defaults reached the file: the settings and the language of the device.
        var stored = fx.Stored();
        Assert.Equal([1f, 1f, 1f], stored.Get((float[])stored.data.Settings_bools.Clone()));
        Assert.Equal([GameScene.DefaultTrackCount, SoundSettings.DefaultMusic, SoundSettings.DefaultEffects], stored.Get((float[])stored.data.Settings_floats.Clone()));
        Assert.Empty(fx.Problems);
    }

    /// <summary>
    /// A device language the game has no texts for falls back to code 0, so Ukrainian expects the
    /// same name and label as English.
    /// </summary>
    [Theory]
    [InlineData("English", 0, "English", "Play")]
    [InlineData("Russian", 1, "Русский", "Играть")]
    [InlineData("German", 2, "Deutsch", "Spielen")]
    [InlineData("Ukrainian", 0, "English", "Play")]
    public void A_first_launch_speaks_the_language_of_the_device(string device, int code, string name, string play)
    {
        using var fx = new MenuFixture(device: device);
        fx.Ready();
        Assert.Equal(name, fx.Mm.languages.choosed_language!.name);
        // Contains rather than Equal: the word must be there, whatever else the label holds.
        Assert.Contains(play, fx.Find("Play button").GetComponentInChildren<Text>()!.Value);
        var stored = fx.Stored();
        Assert.Equal(code, stored.Get(stored.data.Choosed_language_code));
        Assert.Empty(fx.Problems);
    }

    [Fact]
    public void Play_takes_no_key_under_the_front_panel_and_the_service_buttons_stay_off_without_a_sign_in()
    {
        // A save callback, even one that changes nothing, gives the start a record to read. The
        // menu therefore does not start twice, and the one captured below is still the live one at
        // the end.
        using var fx = new MenuFixture(save: _ => { }, start: false);
        fx.Runtime.Start(MenuScene.Index);
        var mm = fx.Mm;
        // Input reaches the scene before its start sequence runs: the front panel still covers everything.
        fx.Runtime.Input.KeyPress(Key.Space);
        fx.Runtime.Input.Tap(Ui.CentreOf(fx.Find("Play button")));
        fx.Frames(1);
        Assert.False(mm.IsLeaving);
        // Once prepared, the menu answers while the cover fades.
        Assert.True(mm.Front_panel!.GetComponent<CanvasGroup>()!.Alpha > 0.5f);
        Assert.True(fx.Reachable("Play button"));
        fx.Ready();
        // Buttons 4 and 5 are the leaderboard and achievements buttons, which need a sign-in;
        // every other button must be on.
        for (var i = 0; i < mm.Buttons.Length; i++)
            Assert.Equal(i is not (4 or 5), mm.Buttons[i].Interactable);
        Assert.All(mm.Controll_objects_other, o => Assert.True(o.ActiveSelf));
        // The same key that was ignored before the start sequence now leaves the menu, so the
        // earlier refusal came from the timing and not from the key.
        fx.Key(Key.Space);
        Assert.True(mm.IsLeaving);
    }

    [Theory]
    [InlineData("signed-in", true)]
    [InlineData("offline", false)]
    public void The_leaderboard_and_achievements_buttons_follow_the_sign_in(string service, bool on)
    {
        using var fx = new MenuFixture(save: _ => { }, gameService: service);
        fx.Ready();
        Assert.Equal(on, fx.Mm.Buttons[4].Interactable);
        Assert.Equal(on, fx.Mm.Buttons[5].Interactable);
        // Ties the two index numbers to scene objects by name, so a reordered Buttons array fails
        // here instead of switching the wrong buttons unnoticed.
        Assert.Same(fx.Find("Leaderboard button"), fx.Mm.Buttons[4].GameObject);
        Assert.Same(fx.Find("Achievements button"), fx.Mm.Buttons[5].GameObject);
    }

    /// <summary>
    /// The totals are compared with NumberText.Format of the same number, so a change of number
    /// format does not break this test. The record's text is spelled out: 87 gives "87", and 0
    /// gives an empty text rather than "0".
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, "")]
    [InlineData(250f, 1234f, 87f, "87")]
    public void The_totals_and_the_record_show_the_true_values_and_no_record_while_it_is_0(float stars, float coins, float record, string recordText)
    {
        using var fx = new MenuFixture(save: sl =>
        {
            // Set takes the field by reference and stores the value in the record's own form;
            // assigning the plain number to the field would bypass that.
            sl.Set(ref sl.data.Stars, stars);
            sl.Set(ref sl.data.Coins, coins);
            sl.Set(ref sl.data.Record, record);
        });
        fx.Ready();
        Assert.Equal(NumberText.Format(stars), fx.Mm.Stars!.Value);
        Assert.Equal(NumberText.Format(coins), fx.Mm.Coins!.Value);
        Assert.Equal(recordText, fx.Mm.Record!.Value);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(5f, true)]
    [InlineData(-3f, false)]   // a crafted negative count: no chest to open
    public void The_chest_button_and_picture_show_only_while_chests_are_owned(float chests, bool shown)
    {
        using var fx = new MenuFixture(save: sl => sl.Set(ref sl.data.SurpriseChests, chests));
        fx.Ready();
        Assert.Equal(shown, fx.Mm.SurpriseChestsButton!.ActiveSelf);
        Assert.Equal(shown, fx.Mm.SurpriseChest!.ActiveSelf);
        // Read in the hidden case too: a button that is not shown must also refuse presses, not
        // merely be out of sight.
        Assert.Equal(shown, fx.Mm.SurpriseChestsButton.GetComponent<Button>()!.Interactable);
        Assert.Equal(chests, fx.True(fx.Sl.data.SurpriseChests)); // nothing else changes it
    }

    /// <summary>Shop items with the given item types, effects and button uses (true values, as a scene sets them).</summary>
    private static Action<Scene> ShopOf(params (float Type, float Effect, float Use)[] items) => scene =>
        scene.FindComponent<ShopPanel>()!.Items_ = items.Select(i => new Item { ItemType = i.Type, effect = i.Effect, button_use = i.Use }).ToArray();

    /// <summary>
    /// One owned product meets a shop of three items. Product 0 keeps its count of 4 but swaps its
    /// 9s for the shop's type 0, effect 1 and button use 1. Products 1 and 2 are added with a count
    /// of 0 and the values of items 1 and 2.
    /// </summary>
    [Fact]
    public void The_owned_products_grow_to_the_shop_take_its_values_keep_their_counts_and_light_the_shop_dot()
    {
        using var fx = new MenuFixture(
            save: sl => sl.data.Products = [new Product(0, 9, 4, 9, 9, sl)],
            afterMenuBuild: ShopOf((0, 1, 1), (1, 2, 0), (2, 3, 2)));
        fx.Ready();
        var products = fx.Sl.data.Products;
        Assert.Equal(3, products.Length);
        Assert.Equal([(0f, 0f, 4f, 1f, 1f), (1f, 1f, 0f, 2f, 0f), (2f, 2f, 0f, 3f, 2f)],
            products.Select(p => (fx.True(p.id), fx.True(p.type), fx.True(p.count), fx.True(p.effect), fx.True(p.button_use))));
        // The dot lights because the shop held items the record did not know yet; the next test
        // has none and expects it dark.
        Assert.True(fx.Mm.GetAnimatorBool(fx.Mm.sp!.Notifycation!, "Show"));
        // The start saved them.
        Assert.Equal(3, fx.Stored().data.Products.Length);
    }

    /// <summary>
    /// Five owned products meet two shop items. Products 0 and 1 take the types 0 and 3, products 2
    /// to 4 keep their 7s, and the counts 10 to 14 survive, so a shrinking shop costs the player
    /// nothing.
    /// </summary>
    [Fact]
    public void More_owned_products_than_shop_items_keep_the_extra_ones_as_they_are_and_no_dot()
    {
        using var fx = new MenuFixture(
            save: sl => sl.data.Products = Enumerable.Range(0, 5).Select(i => new Product(i, 7, 10 + i, 7, 7, sl)).ToArray(),
            afterMenuBuild: ShopOf((0, 1, 1), (3, 2, 0)));
        fx.Ready();
        var p = fx.Sl.data.Products;
        Assert.Equal(5, p.Length);
        Assert.Equal([10f, 11f, 12f, 13f, 14f], p.Select(x => fx.True(x.count)));
        Assert.Equal([0f, 3f, 7f, 7f, 7f], p.Select(x => fx.True(x.type)));
        Assert.False(fx.Mm.GetAnimatorBool(fx.Mm.sp!.Notifycation!, "Show"));
    }

    [Fact]
    public void An_animator_operation_on_an_object_without_an_animator_answers_minus_1_and_does_nothing()
    {
        using var fx = new MenuFixture(save: _ => { });
        var plain = fx.Find("Title");
        Assert.Equal(-1, fx.Mm.SetAnimatorTrigger(plain, "Open"));
        Assert.Equal(-1, fx.Mm.SetAnimatorBool(plain, "Show", true));
        Assert.False(fx.Mm.GetAnimatorBool(plain, "Show"));
        var dot = fx.Mm.sp!.Notifycation!;
        // Disabled by hand to reach the third answer: the call that meets a disabled animator
        // returns 2 and switches it on, and the next call finds it running and returns 1.
        dot.GetComponent<Animator>()!.Enabled = false;
        Assert.Equal(2, fx.Mm.SetAnimatorBool(dot, "Show", true));
        Assert.Equal(1, fx.Mm.SetAnimatorBool(dot, "Show", false));
        Assert.True(dot.GetComponent<Animator>()!.Enabled);
    }

    /// <summary>A storage that keeps nothing: every write fails (a read-only or full disk).</summary>
    private sealed class ReadOnlyStorage(string folder) : IStorage
    {
        public string Folder { get; } = folder;
        public int Writes { get; private set; }
        /// <summary>
        /// Stays false after a write attempt as well, so each start finds no record.
        /// </summary>
        public bool Exists(string name) => false;
        public string ReadAllText(string name) => throw new FileNotFoundException(name);

        public void Replace(string name, ReadOnlySpan<byte> content)
        {
            Writes++;
            // This exception type does not derive from IOException, so a handler for IOException
            // alone would let it through and the menu would not come up.
            throw new UnauthorizedAccessException("The folder is read-only.");
        }
    }

    /// <summary>A storage whose writes seem to succeed but keep nothing.</summary>
    private sealed class ForgetfulStorage(string folder) : IStorage
    {
        public string Folder { get; } = folder;
        /// <summary>
        /// Still false after a Replace that returned normally, so the loss shows only when the menu
        /// looks for its record again.
        /// </summary>
        public bool Exists(string name) => false;
        public string ReadAllText(string name) => "";
        public void Replace(string name, ReadOnlySpan<byte> content) { }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_storage_that_keeps_nothing_starts_the_menu_again_once_then_runs_it_in_memory_and_says_so(bool throws)
    {
        // The path only fills the Folder property; neither storage touches the disk.
        var folder = Path.GetTempPath();
        using var fx = new MenuFixture(storage: throws ? new ReadOnlyStorage(folder) : new ForgetfulStorage(folder), start: false);
        fx.Runtime.Start(MenuScene.Index);
        fx.Frames(30);
        // Thirty frames leave room for a loop: a menu that started again whenever the record was
        // missing would do so without end here, as the record never appears.
        Assert.Equal(2, fx.MenuStarts);
        fx.Ready();
        var mm = fx.Mm;
        Assert.True(mm.IsProgressUnsaved);
        Assert.True(mm.IsDataLoaded);
        Assert.True(fx.Find("No save").ActiveSelf);
        Assert.False(string.IsNullOrWhiteSpace(mm.No_save_text!.Value));
        // The message is logged once although the menu started twice.
        Assert.Single(fx.Log.Lines, l => l.StartsWith("The progress cannot be saved", StringComparison.Ordinal));
        // The menu works on the record in memory: a language press, the settings panel.
        fx.Tap("Language button");
        Assert.Equal("Русский", mm.languages.choosed_language!.name);
        fx.Tap("Settings button");
        fx.Seconds(0.3f);
        fx.Tap("Settings close button");
        Assert.True(fx.Until(() => fx.Reachable("Play button"), 1f));
        // Using the menu, with a language change among the steps, must not set off another start
        // either.
        Assert.Equal(2, fx.MenuStarts);
    }
}
