/*
 * Drives the menu's settings panel, its language controls and the Escape key with simulated taps
 * and key presses. The tests compare what the controls show, the live record in fx.Sl.data and the
 * save file, which fx.Stored() loads afresh. The save callback crafts the file before the menu
 * starts, and Ready() has to come before the first tap because it waits for the front panel to
 * fade. Numbers in the record are held in a stored form: Set and ReturnValue produce it, True and
 * Get turn it back, so raw fields are not compared directly.
 */
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The settings panel, the language button and Escape on the real menu.</summary>
public class MenuPanelsTests
{
    /// <summary>
    /// Get receives a clone, so the record's own array keeps its stored form whatever Get does with
    /// the one it is given.
    /// </summary>
    private static float[] Trues(SaveLoad sl, float[] offsets) => sl.Get((float[])offsets.Clone());

    [Fact]
    public void A_switch_turns_over_in_the_record_at_once_and_reaches_the_file_when_the_panel_closes()
    {
        using var fx = new MenuFixture(save: _ => { });
        fx.Ready();
        fx.Tap("Settings button");
        Assert.True(fx.Until(() => fx.Reachable("Switch 1"), 1f));
        var toggle = fx.Find("Switch 1");
        Assert.Equal("On", fx.State(toggle));
        fx.Tap("Switch 1");
        Assert.Equal(0f, fx.True(fx.Sl.data.Settings_bools[1]));
        // The menu holds its own settings_bools beside the record, and a tap has to change both or
        // they drift apart.
        Assert.Equal(0f, fx.True(fx.Mm.settings_bools[1]));
        Assert.Equal("Turn off", fx.State(toggle));
        Assert.Equal([1f, 1f, 1f], Trues(fx.Stored(), fx.Stored().data.Settings_bools)); // not written yet
        // Two more taps take the switch from 0 to 1 and back to 0, so three taps in all leave it
        // off when the panel closes.
        fx.Tap("Switch 1");
        fx.Tap("Switch 1");
        Assert.Equal(0f, fx.True(fx.Sl.data.Settings_bools[1]));
        fx.Key(Key.Escape);
        var stored = fx.Stored();
        Assert.Equal([1f, 0f, 1f], Trues(stored, stored.data.Settings_bools));
        Assert.True(fx.Until(() => fx.State(fx.Mm.SettingsPanel!) == "Closed", 1f));
        Assert.True(fx.Reachable("Play button"));
    }

    [Fact]
    public void The_slider_moves_the_track_count_setting_and_shows_it()
    {
        using var fx = new MenuFixture(save: _ => { });
        fx.Ready();
        fx.Tap("Settings button");
        // The panel gets about 18 frames to come in before the slider is used.
        fx.Seconds(0.3f);
        var slider = fx.Find("Slider 0").GetComponent<Slider>()!;
        // The value is set directly instead of dragged; the record and the text must follow
        // through the slider's own change handling.
        slider.Value = 9;
        Assert.Equal(9f, fx.True(fx.Sl.data.Settings_floats[0]));
        Assert.Equal("9", fx.Find("Slider 0").GetComponentInChildren<Text>()!.Value);
        fx.Tap("Settings close button");
        Assert.Equal(9f, fx.Stored().Get(fx.Stored().data.Settings_floats[0]));
    }

    /// <summary>
    /// The slider runs from 3 to 15, so a stored 0 puts it at 3 and a stored 1000 at 15, while the
    /// text still reads "0" or "1000".
    /// </summary>
    [Theory]
    [InlineData(9f, 9f, "9")]
    [InlineData(0f, 3f, "0")]        // crafted values outside the slider's range: shown as they are, kept
    [InlineData(1000f, 15f, "1000")]
    public void A_stored_slider_value_sets_the_slider_to_its_whole_part_and_its_text_to_the_value_unchanged(float stored, float shown, string text)
    {
        using var fx = new MenuFixture(save: sl => sl.data.Settings_floats = [sl.ReturnValue(stored)]);
        fx.Ready();
        Assert.Equal(shown, fx.Find("Slider 0").GetComponent<Slider>()!.Value);
        Assert.Equal(text, fx.Find("Slider 0").GetComponentInChildren<Text>()!.Value);
        // Clamping the slider must not write back: with 1000 stored and the slider at 15, a change
        // passed on at start would overwrite the player's record with 15.
        Assert.Equal(stored, fx.True(fx.Sl.data.Settings_floats[0]));
        Assert.Equal(stored, fx.Stored().Get(fx.Stored().data.Settings_floats[0]));
    }

    /// <summary>
    /// Ten stored values of each sort meet three switches and one slider; the entries beyond those
    /// rows have no control, yet must survive both the menu's start and a save.
    /// </summary>
    [Fact]
    public void Stored_settings_longer_than_the_panel_are_kept_and_only_the_rows_that_exist_are_shown()
    {
        var bools = new float[] { 0, 1, 0, 1, 1, 0, 1, 0, 1, 1 };
        var floats = new float[] { 8, 2, 3, 4, 5, 6, 7, 8, 9, 10 };
        using var fx = new MenuFixture(save: sl =>
        {
            sl.data.Settings_bools = bools.Select(sl.ReturnValue).ToArray();
            sl.data.Settings_floats = floats.Select(sl.ReturnValue).ToArray();
        });
        fx.Ready();
        Assert.Equal(bools, Trues(fx.Sl, fx.Sl.data.Settings_bools));
        Assert.Equal(floats, Trues(fx.Sl, fx.Sl.data.Settings_floats));
        // A switch that starts off is in state "Off", whereas one tapped off goes to "Turn off",
        // so a test must expect the state that fits how the switch got there.
        Assert.Equal(["Off", "On", "Off"], fx.Mm.SettingsToggles.Select(fx.State));
        Assert.Equal(8f, fx.Find("Slider 0").GetComponent<Slider>()!.Value);
        // Closing the panel writes the record, which is the moment when an array cut to the
        // panel's rows would lose entries 3 to 9.
        fx.Tap("Settings button");
        fx.Seconds(0.3f);
        fx.Tap("Settings close button");
        var stored = fx.Stored();
        Assert.Equal(bools, Trues(stored, stored.data.Settings_bools));
        Assert.Equal(floats, Trues(stored, stored.data.Settings_floats));
        Assert.Empty(fx.Problems);
    }

    /// <summary>
    /// One stored 0 against three switches becomes 0, 1, 1: the stored entry stays and the two
    /// missing ones take the scene's defaults.
    /// </summary>
    [Fact]
    public void A_scene_with_more_switches_than_the_stored_settings_grows_them_with_its_defaults()
    {
        using var fx = new MenuFixture(save: sl => sl.data.Settings_bools = [sl.ReturnValue(0)]);
        fx.Ready();
        Assert.Equal([0f, 1f, 1f], Trues(fx.Sl, fx.Sl.data.Settings_bools));
        Assert.Equal(["Off", "On", "On"], fx.Mm.SettingsToggles.Select(fx.State));
    }

    /// <summary>
    /// Codes index the language list: 0 English, 1 Russian, 2 German. Starting at 2 makes the first
    /// press test the wrap back to 0.
    /// </summary>
    [Fact]
    public void The_language_button_and_the_settings_row_both_name_the_current_language_and_move_to_the_next()
    {
        using var fx = new MenuFixture(save: sl => sl.Set(ref sl.data.Choosed_language_code, 2));
        fx.Ready();
        var mm = fx.Mm;
        string ButtonText() => fx.Find("Language button").GetComponentInChildren<Text>()!.Value;
        Assert.Equal("Deutsch", mm.Choosed_language_text!.Value);
        Assert.Equal("Deutsch", ButtonText());
        Assert.Equal("▶  Spielen", fx.Find("Play button").GetComponentInChildren<Text>()!.Value);

        var seen = new List<(float Code, string Name, string Next)>();
        for (var i = 0; i < 3; i++)
        {
            fx.Tap("Language button");
            seen.Add((fx.True(fx.Sl.data.Choosed_language_code), mm.Choosed_language_text.Value, ButtonText()));
        }
        // The button names the language now in use, so Name and Next agree after each press, and
        // three presses return to the starting code.
        Assert.Equal([(0f, "English", "English"), (1f, "Русский", "Русский"), (2f, "Deutsch", "Deutsch")], seen);
        Assert.Equal("Nur das neueste Ergebnis einer Herausforderung zeigen", fx.Find("Switch 0").GetComponentInChildren<Text>()!.Value);
        Assert.Equal("Einstellungen", fx.Find("Settings panel").Transform.Find("Card")!.Find("Title")!.GameObject.GetComponent<Text>()!.Value);
        // Each press is saved at once: a run started now, or the next launch, speaks the language just chosen.
        Assert.Equal(2f, fx.Stored().Get(fx.Stored().data.Choosed_language_code));
        fx.Tap("Language button");
        Assert.Equal(0f, fx.Stored().Get(fx.Stored().data.Choosed_language_code));

        // The settings panel's language row steps on too, and the open panel speaks the language at once.
        fx.Tap("Settings button");
        // The row can be tapped only once the panel has come in, so the test waits for it to be
        // reachable.
        Assert.True(fx.Until(() => fx.Reachable("Language row"), 1f), "the language row never came in");
        fx.Tap("Language row");
        Assert.Equal(1f, fx.True(fx.Sl.data.Choosed_language_code));
        Assert.Equal("Русский", mm.Choosed_language_text.Value);
        Assert.Equal("Настройки", fx.Find("Settings panel").Transform.Find("Card")!.Find("Title")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal("Русский", ButtonText());
        Assert.Equal(1f, fx.Stored().Get(fx.Stored().data.Choosed_language_code));
        Assert.True(fx.Reachable("Settings close button"));
    }

    [Fact]
    public void With_a_single_language_the_language_button_shows_nothing_and_cannot_be_pressed()
    {
        // The callback runs after the scene's own build steps, so this one-entry list replaces the
        // one the build left there.
        using var fx = new MenuFixture(save: _ => { },
            afterMenuBuild: scene => scene.FindComponent<Languages>()!.Lang = [new Language_info { path = "German" }]);
        fx.Ready();
        var mm = fx.Mm;
        Assert.Equal("", fx.Find("Language button").GetComponentInChildren<Text>()!.Value);
        Assert.False(mm.Choose_language_button!.Interactable);
        Assert.False(mm.Language_row_button!.Interactable);
        // Stepping on from the sole entry leads back to itself, which is why both controls are
        // disabled.
        Assert.Equal("Deutsch", mm.languages.Next_language_name);
        Assert.Equal("Deutsch", mm.Choosed_language_text!.Value);
    }

    /// <summary>
    /// Valid codes are 0 to 2, so 7 and -1 test both sides of the list. The device then decides: 7
    /// on a Russian device gives code 1.
    /// </summary>
    [Theory]
    [InlineData(7f, "English", 0f, "English")]
    [InlineData(-1f, "English", 0f, "English")]
    [InlineData(7f, "Russian", 1f, "Русский")]
    [InlineData(-1f, "German", 2f, "Deutsch")]
    public void A_stored_language_code_outside_the_list_chooses_the_device_language(float code, string device, float chosen, string name)
    {
        using var fx = new MenuFixture(save: sl => sl.Set(ref sl.data.Choosed_language_code, code), device: device);
        fx.Ready();
        Assert.Equal(name, fx.Mm.languages.choosed_language!.name);
        Assert.Equal(name, fx.Mm.Choosed_language_text!.Value);
        // The replacement code goes into the record too, so the invalid one does not linger there.
        Assert.Equal(chosen, fx.True(fx.Sl.data.Choosed_language_code));
        Assert.Equal(0, fx.Log.ExceptionCount);
    }

    /// <summary>
    /// Code 2 asks for the very file listed as missing. Four runs are stored so that the offer text
    /// has a number to fill in: 10 - 4 = 6 more runs.
    /// </summary>
    [Fact]
    public void A_missing_language_file_leaves_the_menu_in_the_built_in_english_with_one_log_line()
    {
        var files = new OverlaidFiles();
        files.Missing.Add("Languages/German.json");
        using var fx = new MenuFixture(save: sl =>
        {
            sl.Set(ref sl.data.Choosed_language_code, 2);
            sl.Set(ref sl.data.Trys_for_offer, 4);
        }, files: files);
        fx.Ready();
        var mm = fx.Mm;
        // Single demands exactly one line naming the file, so a log line for each untranslated
        // text would fail here.
        Assert.Single(fx.Log.Lines, l => l.Contains("Languages/German.json", StringComparison.Ordinal));
        Assert.Equal("▶  Play", fx.Find("Play button").GetComponentInChildren<Text>()!.Value);
        Assert.Equal("Play 6 more runs to unlock a gift", mm.Offer_text!.Value);
        Assert.Equal("Open", mm.SurpriseChestOpenChestButton!.GameObject.GetComponentInChildren<Text>()!.Value);
        Assert.Equal("Show only the latest result of a challenge", fx.Find("Switch 0").GetComponentInChildren<Text>()!.Value);
        Assert.Equal("Settings", fx.Find("Settings panel").Transform.Find("Card")!.Find("Title")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(0, fx.Log.ExceptionCount);
    }

    /// <summary>
    /// Two chests are needed: after one is opened another remains, so the chest panel stays open
    /// behind the prize and the second Escape has something to close.
    /// </summary>
    [Fact]
    public void Escape_closes_only_the_topmost_panel_and_does_nothing_on_the_bare_menu()
    {
        using var fx = new MenuFixture(save: sl => sl.Set(ref sl.data.SurpriseChests, 2));
        fx.Ready();
        var mm = fx.Mm;
        fx.Key(Key.Escape);
        Assert.Equal("Closed", fx.State(mm.SettingsPanel!));
        Assert.Equal("Closed", fx.State(mm.SurpriseChestPanel!));

        fx.Tap("Chest button");
        Assert.True(fx.Until(() => fx.Reachable("Open chest button"), 1f));
        Assert.False(fx.Reachable("Play button")); // the panel's backdrop takes the touches
        fx.Tap("Open chest button");
        Assert.True(fx.Until(() => fx.Reachable("Prize close button"), 1f));
        fx.Key(Key.Escape);
        // The first Escape closes the prize alone; the chest panel goes to "Open chest close", a
        // state in which it is still open.
        Assert.Equal("Close", fx.State(mm.SurpriseChestPanelPrise!));
        Assert.Equal("Open chest close", fx.State(mm.SurpriseChestPanel!));
        Assert.True(fx.Until(() => fx.Reachable("Open chest button"), 1f));
        Assert.False(mm.IsSurprisePanelPriseShowing);
        fx.Key(Key.Escape);
        Assert.Equal("Close", fx.State(mm.SurpriseChestPanel!));
        Assert.True(fx.Until(() => fx.Reachable("Play button"), 1f));
        Assert.Equal(1f, fx.True(fx.Sl.data.SurpriseChests));
        Assert.Empty(fx.Problems);
    }
}
