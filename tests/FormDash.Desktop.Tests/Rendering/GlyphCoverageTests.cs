/*
 * Runs the game's scenes in one of three languages and looks up each character of their texts in
 * the font atlas. The theory installs the game on a temporary folder, picks the language in the
 * menu, and walks through the menu, the two game service views and the other two scenes, running
 * some frames before each collection. Collect and Strings fill one shared list of place and value
 * pairs, from the scenes and from the language's JSON file. The list is checked only at the end,
 * so a single failure names the missing glyphs of the whole walk.
 */
using System.Text;
using System.Text.Json;
using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Desktop.Tests;

/// <summary>Every text a player can meet, in every language, is drawn from glyphs the font atlas holds: a character
/// outside it shows as '?'. The texts are those of the language files and of the three scenes as they stand after
/// their start, with the game service's two views and the lose panel open.</summary>
public class GlyphCoverageTests
{
    /// <summary>
    /// Each code is an index into the menu's language list and also the number of times
    /// Choose_language is called to get there.
    /// </summary>
    public static TheoryData<int> LanguageCodes => [0, 1, 2];

    [Theory]
    [MemberData(nameof(LanguageCodes))]
    public void Every_text_of_the_scenes_and_the_language_files_has_its_glyphs_in_the_atlas(int code)
    {
        var folder = Directory.CreateTempSubdirectory("formdash-glyphs-").FullName;
        try
        {
            var texts = new List<(string Where, string Value)>();
            var runtime = new Runtime(new RandomSource(3), new FileStorage(folder), new FormDash.Engine.Log(), new PackagedFiles(), new DeviceLanguage("English"));
            GameSetup.Install(runtime, new GameOptions { Ads = "instant", GameService = "signed-in" });
            runtime.Start(MenuScene.Index);
            Frames(runtime, 10);
            var menu = runtime.ActiveScene!.FindComponent<Main_menu>()!;
            // For code 2 the method is called twice and the file is then taken from Lang[2], so
            // this relies on the menu starting at entry 0 and each call moving one entry on.
            for (var i = 0; i < code; i++) menu.Choose_language();
            var file = menu.languages.Lang[code].path;
            Frames(runtime, 60);
            Collect(runtime.ActiveScene!, "menu", texts);
            runtime.GameService!.ShowAchievementsUI();
            Frames(runtime, 2);
            Collect(runtime.ActiveScene!, "achievements", texts);
            runtime.GameService.ShowLeaderboardUI();
            Frames(runtime, 2);
            Collect(runtime.ActiveScene!, "leaderboard", texts);

            foreach (var scene in new[] { GameScene.Index, TrackViewerScene.Index })
            {
                runtime.Scenes.LoadScene(scene);
                Frames(runtime, 90);
                Collect(runtime.ActiveScene!, "scene " + scene, texts);
            }

            var path = Path.Combine(AppContext.BaseDirectory, "assets", "Languages", file + ".json");
            using (var json = JsonDocument.Parse(File.ReadAllText(path))) Strings(json.RootElement, file, texts);

            // Runes are used instead of chars so that a surrogate pair is looked up as one code
            // point. Control characters such as newlines are skipped, since they are not drawn as
            // glyphs.
            var missing = texts
                .SelectMany(t => t.Value.EnumerateRunes().Where(r => !Rune.IsControl(r) && !FontAtlas.Holds(r.Value)).Select(r => $"U+{r.Value:X4} '{r}' in {t.Where}: \"{t.Value}\""))
                .Distinct()
                .ToList();
            Assert.True(missing.Count == 0, string.Join("\n", missing));
            // An empty list would pass the check above, so this makes sure the walk really
            // gathered texts.
            Assert.True(texts.Count > 100, $"only {texts.Count} texts were found");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Frames(Runtime runtime, int n)
    {
        for (var i = 0; i < n; i++) runtime.Frame(1 / 60f);
    }

    private static void Collect(Scene scene, string where, List<(string, string)> into)
    {
        var found = new List<Text>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(found);
        foreach (var text in found)
            if (!string.IsNullOrEmpty(text.Value)) into.Add(($"{where}/{text.GameObject.Name}", text.Value));
    }

    private static void Strings(JsonElement element, string where, List<(string, string)> into)
    {
        // Numbers, booleans and nulls match no case and are passed over. Property names are not
        // collected as texts but extend the place, while the items of an array share the place of
        // the array.
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                into.Add((where, element.GetString()!));
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) Strings(item, where, into);
                break;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject()) Strings(property.Value, where + "." + property.Name, into);
                break;
        }
    }
}
