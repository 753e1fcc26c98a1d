/*
 * Starts whole game runs with a chosen device language and compares the texts on screen with those
 * of the language files. RussianRun prepares the Russian file in one of three states, Expected
 * picks the text a label should then show, and TextAt reads the label from the scene. The expected
 * texts come straight from the packaged files on disk, so changes laid over the game's files do
 * not reach them. Further tests take the file away altogether or store a language code that does
 * not exist.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The fixed labels of the game scene, the menu and the advertising overlay follow the chosen
/// language on the real scenes, and keep their built-in English texts when the language file has none for them.</summary>
public class LanguageTextsTests
{
    /// <summary>The texts added for these labels; a file written before them lacks them.</summary>
    private static readonly string[] LabelKeys =
    [
        nameof(Language.Restart_button), nameof(Language.Menu_button), nameof(Language.Lose_keys_hint),
        nameof(Language.Start_keys_hint), nameof(Language.Best_text), nameof(Language.Cover_forms_text),
        nameof(Language.Menu_subtitle), nameof(Language.Play_button), nameof(Language.Menu_keys_hint),
        nameof(Language.Ad_title), nameof(Language.Ad_rewarded_hint), nameof(Language.Ad_video_hint),
        nameof(Language.Ad_skip_button),
    ];

    /// <summary>
    /// The address under which the game asks for the file. Tests use it to replace or remove the
    /// file, and it appears in the log line about a missing one.
    /// </summary>
    private const string RussianAddress = "Languages/Russian.json";

    /// <summary>
    /// Reads from the test's output folder and not through the game's files, so it returns the
    /// packaged text even in a run that has another one laid over it.
    /// </summary>
    private static string PackagedText(string path) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Languages", path + ".json"));

    /// <summary>
    /// The texts of Language are public fields, which the JSON serializer skips by default; without
    /// IncludeFields they would not be filled from the file. A failure to read or parse here fails
    /// the tests of the whole class, since it happens in the static initializer.
    /// </summary>
    private static readonly Language Russian = JsonSerializer.Deserialize<Language>(PackagedText("Russian"),
        new JsonSerializerOptions { IncludeFields = true })!;

    /// <summary>A game on a Russian device whose Russian file is the packaged one ("full"), has the label texts
    /// empty ("empty"), or lacks them as an older file would ("absent").</summary>
    private static GameRun RussianRun(string file, int startScene = GameScene.Index, string ads = "instant")
    {
        // With "full" nothing is laid over, so the game reads its packaged file.
        var files = new OverlaidFiles();
        if (file != "full")
        {
            var json = JsonNode.Parse(PackagedText("Russian"))!.AsObject();
            // Any state other than "full" and "empty" removes the keys, so a misspelt state would
            // quietly run as "absent". The rest of the file stays Russian.
            foreach (var key in LabelKeys)
                if (file == "empty") json[key] = "";
                else json.Remove(key);
            files.Texts[RussianAddress] = json.ToJsonString();
        }
        return new GameRun(seed: 2, ads: ads, startScene: startScene, deviceLanguage: "Russian", files: files);
    }

    /// <summary>What a label with the text <paramref name="key"/> shows: the Russian text, or the built-in English one.</summary>
    private static string Expected(string file, string key)
    {
        // The key is looked up by reflection as a public field, so a text turned into a property
        // would fail here. "empty" and "absent" expect the same English text: a blank text counts
        // as a missing one.
        var text = file == "full"
            ? (string)typeof(Language).GetField(key)!.GetValue(Russian)!
            : (string)typeof(Language).GetField(key)!.GetValue(BuiltInLanguage.English)!;
        // Without this check a label left blank by the game could match a blank text in the file,
        // and the test would pass for nothing.
        Assert.False(string.IsNullOrWhiteSpace(text));
        return text;
    }

    /// <summary>
    /// The path is followed from the root given, child by child with slashes, so renaming or moving
    /// an object in the scene breaks it. The asserts name the missing step; an object without a
    /// Text fails with a null reference instead.
    /// </summary>
    private static string TextAt(SceneObject? root, string path)
    {
        Assert.NotNull(root);
        var found = root.Transform.Find(path);
        Assert.True(found is not null, $"no '{path}' under '{root.Name}'");
        return found.GameObject.GetComponent<Text>()!.Value;
    }

    [Theory]
    [InlineData("full")]
    [InlineData("empty")]
    [InlineData("absent")]
    public void The_game_scene_labels_show_the_chosen_language_or_the_built_in_english(string file)
    {
        using var run = RussianRun(file);
        run.Ready();
        var mgs = run.Mgs;
        // The language stays Russian even when its labels are missing: the fallback works text by
        // text and does not switch the language.
        Assert.Equal("Русский", mgs.language.choosed_language!.name);
        Assert.Equal(Russian.Lose_text, mgs.Lose_text.Value); // the rest of the file still reads as Russian
        Assert.Equal(Expected(file, nameof(Language.Restart_button)), TextAt(mgs.Lose_panel, "Restart button/Text"));
        Assert.Equal(Expected(file, nameof(Language.Menu_button)), TextAt(mgs.Lose_panel, "Lose menu button/Text"));
        Assert.Equal(Expected(file, nameof(Language.Lose_keys_hint)), TextAt(mgs.Lose_panel, "Keys"));
        Assert.Equal(Expected(file, nameof(Language.Start_keys_hint)), TextAt(mgs.Start_info_panel, "Keys"));
        Assert.Equal(Expected(file, nameof(Language.Best_text)), run.Scene.Find("Best")!.GetComponent<Text>()!.Value);
        Assert.Equal(Expected(file, nameof(Language.Cover_forms_text)), TextAt(mgs.Front_panel, "Forms"));
        // Falling back to English for single labels must not be reported as a problem.
        Assert.Empty(run.Problems);
    }

    /// <summary>
    /// Goes through a real loss, since opening the panel could overwrite labels that were right
    /// when the scene became ready. Nobody steers, so the body is expected to lose within 60
    /// seconds.
    /// </summary>
    [Fact]
    public void The_lose_panel_keeps_its_russian_labels_when_a_run_is_lost()
    {
        using var run = RussianRun("full");
        run.Ready();
        var mgs = run.Mgs;
        run.Tap(mgs.Start_info_panel);
        Assert.True(mgs.Move);
        Assert.True(run.Until(() => mgs.IsLose, 60f), "the run was never lost");
        Assert.True(run.Until(() => ScreenState.LoseShown(mgs.Lose_panel), 8f), "the lose panel did not show");
        Assert.Equal(Russian.Restart_button, TextAt(mgs.Lose_panel, "Restart button/Text"));
        Assert.Equal(Russian.Menu_button, TextAt(mgs.Lose_panel, "Lose menu button/Text"));
        Assert.Equal(Russian.Lose_keys_hint, TextAt(mgs.Lose_panel, "Keys"));
    }

    [Theory]
    [InlineData("full", LocalAdvertising.PlainPlacement, nameof(Language.Ad_video_hint))]
    [InlineData("full", LocalAdvertising.RewardedPlacement, nameof(Language.Ad_rewarded_hint))]
    [InlineData("empty", LocalAdvertising.PlainPlacement, nameof(Language.Ad_video_hint))]
    [InlineData("absent", LocalAdvertising.RewardedPlacement, nameof(Language.Ad_rewarded_hint))]
    public void The_ad_overlay_speaks_the_language_of_the_scene_it_covers(string file, string placement, string hintKey)
    {
        // Advertising runs in "normal" mode here, unlike the "instant" default of RussianRun, and
        // a video needs time to become ready. The wait is the ready delay plus one second.
        using var run = RussianRun(file, ads: "normal");
        run.Ready();
        Assert.True(run.Until(() => run.Ads.IsReady(placement), LocalAdvertising.ReadyDelay + 1), "no video became ready");
        // The result does not matter, so the callback is empty; the overlay is read while it is
        // still open, one frame later.
        run.Ads.Show(placement, _ => { });
        run.Frames(1);
        var overlay = run.Scene.Find("Ad overlay");
        Assert.Equal(Expected(file, nameof(Language.Ad_title)), TextAt(overlay, "Title"));
        // The placement decides the hint: a rewarded video and a plain one have separate texts,
        // while title and skip button are shared.
        Assert.Equal(Expected(file, hintKey), TextAt(overlay, "Subtitle"));
        Assert.Equal(Expected(file, nameof(Language.Ad_skip_button)), TextAt(overlay, "Skip/Text"));
    }

    [Theory]
    [InlineData("full")]
    [InlineData("empty")]
    [InlineData("absent")]
    public void The_menu_shows_the_stored_language_or_the_built_in_english(string file)
    {
        using var run = RussianRun(file, startScene: MenuScene.Index);
        var canvas = run.Scene.Find("Canvas");
        Assert.Equal(Expected(file, nameof(Language.Menu_subtitle)), TextAt(canvas, "Tagline"));
        // The arrow and its two spaces are put in front by the menu and are not part of the
        // translated text, so they stay in front of the English fallback as well.
        Assert.Equal("▶  " + Expected(file, nameof(Language.Play_button)), TextAt(canvas, "Play button/Text"));
        Assert.Equal(Expected(file, nameof(Language.Menu_keys_hint)), TextAt(canvas, "Keys"));
    }

    [Fact]
    public void The_menu_names_the_record_in_the_stored_language()
    {
        using var run = RussianRun("full", startScene: MenuScene.Index);
        var sl = run.Scene.FindComponent<SaveLoad>()!;
        // The record is saved and the menu loaded again, so that the labels are built from the
        // stored 12. The two frames let the new scene come up before it is searched.
        sl.Set(ref sl.data.Record, 12);
        sl.Save(false);
        run.Runtime.Scenes.LoadScene(MenuScene.Index);
        run.Frames(2);
        Assert.Equal(Russian.Best_text, TextAt(run.Scene.Find("Canvas"), "Best"));
        Assert.Equal("12", TextAt(run.Scene.Find("Canvas"), "Record"));
    }

    [Fact]
    public void An_english_device_sees_the_english_file()
    {
        // No device language is given, so the run uses the default one. The labels are compared
        // with the packaged English file, not with the built-in texts used elsewhere as the
        // fallback.
        using var run = new GameRun(seed: 2);
        run.Ready();
        var english = JsonSerializer.Deserialize<Language>(PackagedText("English"), new JsonSerializerOptions { IncludeFields = true })!;
        Assert.Equal(english.Restart_button, TextAt(run.Mgs.Lose_panel, "Restart button/Text"));
        Assert.Equal(english.Start_keys_hint, TextAt(run.Mgs.Start_info_panel, "Keys"));
    }

    [Fact]
    public void A_run_whose_language_file_is_missing_shows_the_built_in_english_on_every_panel()
    {
        var files = new OverlaidFiles();
        // With the whole file gone, texts such as Lose_text turn English too, while a file that
        // lacks a few keys keeps them Russian. The run must still start, and it logs the address
        // of the file.
        files.Missing.Add(RussianAddress);
        using var run = new GameRun(seed: 3, ads: "instant", deviceLanguage: "Russian", files: files);
        run.Ready();
        var mgs = run.Mgs;
        var en = BuiltInLanguage.English;
        Assert.Equal(en.Press_when_you_are_ready, mgs.Start_text.Value);
        Assert.Equal(en.Lose_text, mgs.Lose_text.Value);
        Assert.Equal(en.Start_keys_hint, TextAt(mgs.Start_info_panel, "Keys"));
        Assert.Contains(run.Lines, l => l.Contains("Language file " + RussianAddress, StringComparison.Ordinal));

        // Enough stars for a paid continue, which costs 100, so the loss offers one and the
        // button's text can be checked as well.
        mgs.sl.Set(ref mgs.sl.data.Stars, 150);
        run.Tap(mgs.Start_info_panel);
        Assert.True(run.Until(() => mgs.IsLose, 60f), "the run was never lost");
        Assert.True(run.Until(() => ScreenState.ContinueOffered(mgs.Resume_button), 8f), "no continue was offered");
        Assert.Equal(en.Lose_text, TextAt(mgs.Lose_panel, "Lose text"));
        Assert.Equal(en.Resume_button_text_2, mgs.Resume_button_text.Value);
        Assert.Equal(en.Restart_button, TextAt(mgs.Lose_panel, "Restart button/Text"));
    }

    [Theory]
    [InlineData(MenuScene.Index)]
    [InlineData(GameScene.Index)]
    [InlineData(TrackViewerScene.Index)]
    public void A_stored_code_that_names_no_language_gives_the_devices_language_in_every_scene(int scene)
    {
        // The run starts in the menu whatever the scene under test, so that the bad code is in the
        // store before that scene loads and reads it.
        using var run = new GameRun(seed: 2, startScene: MenuScene.Index, deviceLanguage: "German");
        var sl = run.Store;
        // Code 7 belongs to no language, so the device's German is chosen instead, which has code
        // 2 in the log line below.
        sl.Set(ref sl.data.Choosed_language_code, 7);
        sl.Save(false);
        run.Runtime.Scenes.LoadScene(scene);
        run.Frames(3);
        var languages = run.Scene.FindComponent<Languages>()!;
        Assert.Equal("Deutsch", languages.choosed_language!.name);
        Assert.Contains(run.Lines, l => l.Contains("The stored language code 7 names no language; using 2", StringComparison.Ordinal));
    }
}
