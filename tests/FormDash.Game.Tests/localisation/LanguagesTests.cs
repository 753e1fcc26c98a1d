/*
 * Tests how a language code becomes a set of texts: choice by index, the wrap to the next name,
 * the fallback to built-in English for gaps, and the completeness of the packaged files. The list
 * tests go through Make, which starts a small runtime on FakeFiles; its Texts may be changed after
 * the start, because a file is read when its language is asked for. Other tests read the packaged
 * JSON directly or run the real scenes through GameFixture and GameRun. BuiltInLanguage.English is
 * shared by the whole process, so the last test checks that sessions leave it unchanged.
 */
using FormDash.Engine;

namespace FormDash.Game.Tests;

public class LanguagesTests
{
    /// <summary>A scene holding a language list of the given files.</summary>
    private static (Languages Languages, FakeFiles Files, FormDash.Engine.Log Log) Make(params string[] paths)
    {
        var files = new FakeFiles();
        // Path "A" gets a file whose name is "A name". A test can so tell a text read from the
        // file from the fallback, which carries the bare path "A".
        foreach (var p in paths) files.AddLanguage(p, p + " name");
        var log = new FormDash.Engine.Log();
        var runtime = new Runtime(new RandomSource(1), new MemoryStorage(), log, files, new DeviceLanguage("English"));
        // The scene callback below assigns this while Start(0) builds the scene, so it is null
        // until then and the return has to follow Start.
        Languages languages = null!;
        runtime.Scenes.Register(0, "s", scene =>
        {
            // Lang is filled in the initializer, so the list is already there when the component
            // joins the scene.
            languages = scene.Create("L").AddComponent(new Languages { Lang = paths.Select(p => new Language_info { path = p }).ToArray() });
            return [];
        });
        runtime.Start(0);
        return (languages, files, log);
    }

    [Theory]
    [InlineData(0, "A name", "B name")]
    [InlineData(1, "B name", "C name")]
    [InlineData(2, "C name", "A name")] // the last one wraps to the first
    public void Choosing_a_language_reads_it_and_names_the_next(int code, string chosen, string next)
    {
        var (languages, files, _) = Make("A", "B", "C");
        languages.ChooseLanguage(code);
        Assert.Equal(chosen, languages.choosed_language!.name);
        Assert.Equal(next, languages.Next_language_name);
        // One read is for the chosen file and one for the next file, which holds the next name. A
        // third read would mean that the whole list of three is being loaded.
        Assert.Equal(2, files.Reads.Count);
    }

    [Fact]
    public void With_one_language_the_next_one_is_itself()
    {
        var (languages, _, _) = Make("A");
        languages.ChooseLanguage(0);
        // The step after index 0 in a list of one wraps back to index 0.
        Assert.Equal("A name", languages.Next_language_name);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_code_outside_the_list_gives_empty_texts_and_changes_no_choice(int code)
    {
        var (languages, files, _) = Make("A", "B", "C");
        // A valid choice comes first, so that there is something a bad code could wrongly replace.
        languages.ChooseLanguage(1);
        var before = languages.choosed_language;
        languages.ChooseLanguage(code);
        Assert.Same(before, languages.choosed_language);
        var empty = languages.GetLanguage(code);
        Assert.Equal("", empty.name);
        Assert.Empty(empty.Challenges);
        // These are still the two reads of ChooseLanguage(1): neither the refused choice nor
        // GetLanguage opened a file for a code without an entry.
        Assert.Equal(2, files.Reads.Count);
    }

    [Theory]
    [InlineData(null)] // the file is missing
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    public void A_missing_or_broken_file_is_logged_and_gives_the_built_in_english_under_its_name(string? text)
    {
        var (languages, files, log) = Make("A");
        // Clearing Texts makes the file missing. The other rows keep the file but give it text
        // that is no JSON, JSON of the wrong kind, or the literal null, which is valid JSON yet
        // yields no object.
        if (text is null) files.Texts.Clear();
        else files.Texts["Languages/A.json"] = text;
        var language = languages.GetLanguage(0);
        Assert.Equal("A", language.name);
        Assert.Equal(BuiltInLanguage.English.Lose_text, language.Lose_text);
        Assert.Equal(BuiltInLanguage.English.Challenges.Select(c => c.Text), language.Challenges.Select(c => c.Text));
        Assert.Contains(log.Lines, l => l.StartsWith("Language file Languages/A.json"));
    }

    [Fact]
    public void Null_and_missing_keys_and_entries_read_as_the_built_in_english()
    {
        var (languages, files, _) = Make("A");
        // One file holds several kinds of gap: a null name, a blank text, null entries inside two
        // lists, and no Products key at all. The blank Lose_text counts as missing too.
        files.Texts["Languages/A.json"] = """{"name": null, "Lose_text": " ", "Settings_bools_texts": ["x", null], "Challenges": [{"Text": "c0"}, null]}""";
        var language = languages.GetLanguage(0);
        var en = BuiltInLanguage.English;
        Assert.Equal("A", language.name);
        // Lists are completed by position: entry 0 comes from the file, while the null at 1 and
        // any place past the file's end take the English entry of the same index.
        Assert.Equal(["x", .. en.Settings_bools_texts.Skip(1)], language.Settings_bools_texts);
        Assert.Equal(["c0", .. en.Challenges.Skip(1).Select(c => c.Text)], language.Challenges.Select(c => c.Text));
        Assert.Equal(en.Products.Select(p => p.Info), language.Products.Select(p => p.Info));
        Assert.Equal(en.Lose_text, language.Lose_text);
        Assert.NotSame(en.Products[0], language.Products[0]); // the built-in English is shared and stays as it is
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Russian")]
    [InlineData("German")]
    public void The_packaged_language_files_fill_every_text_the_game_scene_shows(string path)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Languages", path + ".json"));
        var (languages, files, _) = Make(path);
        // Make has put a made-up file under this path; replacing its text sends the packaged
        // content through the same GetLanguage path as in the other tests.
        files.Texts["Languages/" + path + ".json"] = text;
        var language = languages.GetLanguage(0);
        foreach (var shown in new[] { language.name, language.Press_when_you_are_ready, language.Lose_text, language.When_touch_surprise_chest_text,
                     language.Resume_button_text_1, language.Resume_button_text_2, language.Resume_button_text_3 })
            Assert.False(string.IsNullOrWhiteSpace(shown));
        // The brace is left open here so that both a plain {0} and a plural block such as {0,
        // plural, ...} pass. The second placeholder must be a plain {1}.
        Assert.Contains("{0", language.When_touch_surprise_chest_text);
        Assert.Contains("{1}", language.When_touch_surprise_chest_text);
        // Every text of the record, not only the game scene's: a key the file lacks would read as empty.
        foreach (var field in typeof(Language).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            // Reflection brings a text field added to Language into this check without a change
            // here. Fields of other types, such as Challenges, are passed over and have just their
            // key checked below.
            if (field.FieldType == typeof(string))
                Assert.False(string.IsNullOrWhiteSpace((string?)field.GetValue(language)), $"{path}: {field.Name} is empty");
            else if (field.FieldType == typeof(string[]))
            {
                var texts = (string[]?)field.GetValue(language);
                Assert.NotNull(texts);
                Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t), $"{path}: an entry of {field.Name} is empty"));
            }
        }
        // The raw file names every field itself (the parser would fill a missing one with an empty text or list).
        using var json = System.Text.Json.JsonDocument.Parse(text);
        // GetLanguage fills gaps with English texts, so a key missing from the file can go
        // unnoticed in the checks above; the raw document shows it.
        foreach (var field in typeof(Language).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            Assert.True(json.RootElement.TryGetProperty(field.Name, out _), $"{path}: no key {field.Name}");
    }

    /// <summary>The words of a title a translation may keep from English: the products' own names (COTTAW3,
    /// OTS1), written in capitals or with digits, and single letters (A, B).</summary>
    private static bool IsBrandLike(string word) => word.Length < 2 || word.Any(char.IsDigit) || word.All(c => !char.IsLetter(c) || char.IsUpper(c));

    /// <summary>
    /// \w covers letters of any script, digits and the underscore, so Cyrillic titles split into
    /// words too, and a hyphenated name gives separate words.
    /// </summary>
    private static string[] Words(string text) =>
        System.Text.RegularExpressions.Regex.Matches(text, @"\w+").Select(m => m.Value).ToArray();

    [Theory]
    [InlineData("Russian")]
    [InlineData("German")]
    public void Every_shop_item_has_a_title_of_its_own_in_each_translation(string path)
    {
        // Reads the file straight with the serializer, because Languages would fill a missing
        // product from English and hide the gap. IncludeFields is needed since the texts are
        // fields, not properties.
        static Products_[] ProductsOf(string file) => System.Text.Json.JsonSerializer.Deserialize<Language>(
            File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Languages", file + ".json")),
            new System.Text.Json.JsonSerializerOptions { IncludeFields = true })!.Products;
        var english = ProductsOf("English");
        var translated = ProductsOf(path);
        // The loop below takes product i of both files to be the same item, so translations must
        // keep the English order as well as the catalogue's length.
        Assert.Equal(ShopItems.Catalogue().Length, translated.Length);
        for (var i = 0; i < english.Length; i++)
        {
            // For example, "Gold COTTAW3" translated as "gold COTTAW3" keeps "Gold": the name with
            // a digit is dropped first, and the match ignores case.
            var kept = Words(english[i].Title).Where(w => !IsBrandLike(w))
                .Intersect(Words(translated[i].Title), StringComparer.OrdinalIgnoreCase).ToArray();
            Assert.True(kept.Length == 0, $"{path}: product {i} \"{translated[i].Title}\" keeps the English {string.Join(", ", kept)}");
        }
    }

    [Fact]
    public void The_game_scene_falls_back_to_the_first_language_when_the_stored_code_names_none()
    {
        // Code 5 lies past the end of the fixture's list, and it is put into the save before the
        // scene starts, as a stored choice would be.
        using var fx = GameFixture.Started(sl => sl.Set(ref sl.data.Choosed_language_code, 5));
        Assert.Equal("English", fx.Mgs.language.choosed_language!.name);
        Assert.Equal("English ready", fx.Mgs.Start_text.Value);
    }

    [Fact]
    public void The_game_scene_shows_the_stored_language()
    {
        using var fx = GameFixture.Started(sl => sl.Set(ref sl.data.Choosed_language_code, 1));
        Assert.Equal("Русский lost", fx.Mgs.Lose_text.Value);
        Assert.Equal("English", fx.Mgs.language.Next_language_name);
    }

    /// <summary>The built-in English is one object shared by every runtime in the process: sessions that play in each
    /// language, one of them with its file missing (so its texts are stood in for by English), leave it exactly as
    /// the compiled-in file reads.</summary>
    [Fact]
    public void Sessions_in_every_language_leave_the_shared_built_in_english_as_it_was_built()
    {
        var options = new System.Text.Json.JsonSerializerOptions { IncludeFields = true };
        // Serializing the whole object turns any changed text, list entry or rule into a different
        // string, so one comparison covers them together.
        string Fingerprint(Language language) => System.Text.Json.JsonSerializer.Serialize(language, options);
        using (var stream = typeof(Language).Assembly.GetManifestResourceStream(BuiltInLanguage.ResourceName)!)
        using (var reader = new StreamReader(stream))
        {
            Assert.True(LanguageFile.TryParse(reader.ReadToEnd(), out var fresh, out var error), error);
            // If the file gives no rules, the field is null and would serialize as null instead of
            // an empty object, so an empty set is put in before comparing.
            fresh.Plural_rules ??= new();
            var built = Fingerprint(BuiltInLanguage.English);
            // Checked before the sessions run, since a change made earlier in the process would
            // otherwise become the baseline for the last check.
            Assert.Equal(Fingerprint(fresh), built);

            foreach (var (device, missing) in new[] { ("English", false), ("German", false), ("Russian", false), ("German", true) })
            {
                var files = new OverlaidFiles();
                if (missing) files.Missing.Add("Languages/German.json");
                using var run = new GameRun(seed: 4, autoplay: true, autoplaySkill: 0.8, startScene: MenuScene.Index, deviceLanguage: device, files: files);
                run.Seconds(40);
            }
            Assert.Equal(built, Fingerprint(BuiltInLanguage.English));
        }
    }
}
