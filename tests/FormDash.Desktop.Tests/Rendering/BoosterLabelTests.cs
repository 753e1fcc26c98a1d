using FormDash.Game;

namespace FormDash.Desktop.Tests;

/// <summary>The run's booster buttons read in every language: each name and count, laid out in its label's box with
/// the bold font the window draws it in, fits with every word whole and at a size that stays readable; so does the
/// control defrosts' count on its backing.</summary>
public class BoosterLabelTests
{
    private static readonly FontMetrics Bold = FontMetrics.Load(Path.Combine(AppContext.BaseDirectory, "assets", "Fonts", "DejaVuSans-Bold.ttf"))
        ?? throw new InvalidOperationException("The bold font could not be read.");

    public static TheoryData<string> Languages => ["English", "Russian", "German"];

    private static Language Read(string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "Languages", file + ".json");
        Assert.True(LanguageFile.TryParse(File.ReadAllText(path), out var language, out var error), error);
        return BuiltInLanguage.Complete(language, file);
    }

    /// <summary>The size a label of <paramref name="size"/> is drawn at in a box, and whether a word broke.</summary>
    private static (float Size, bool Broken, string Lines) Laid(string text, float width, float height, float size)
    {
        var lines = new List<TextLine>();
        var drawn = TextLayout.Fit(text, Bold, size, width, height, wrap: true, shrink: true, lines, out var broken);
        return (drawn, broken, string.Join(" | ", lines.Select(l => text.Substring(l.Start, l.Length))));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_booster_name_and_count_fits_its_button_whole_and_readable(string file)
    {
        var language = Read(file);
        Assert.Equal(BoosterRow.Count, language.Booster_names.Length);
        var problems = new List<string>();
        foreach (var name in language.Booster_names)
        foreach (var count in new[] { 1, 12, 999 })
        {
            var text = DisplayText.Fill(language.Booster_button_text, DisplayText.Number(count), name);
            Assert.Contains(name, text);
            var (size, broken, lines) = Laid(text, BoosterRow.LabelWidth, BoosterRow.Height - 12, 28);
            if (broken || size < 20) problems.Add($"\"{text}\" at {size:0.0}: {lines}");
        }
        var defrosts = DisplayText.Fill(language.Control_defrosts_count_text, "2");
        var laid = Laid(defrosts, BoosterRow.Width - 90, 64, 26);
        if (laid.Broken || laid.Size < 18) problems.Add($"\"{defrosts}\" at {laid.Size:0.0}: {laid.Lines}");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void English_reads_as_the_names_the_game_has_always_had()
    {
        var english = Read("English");
        Assert.Equal(MainGameScript.ButtonNames, english.Booster_names);
        Assert.Equal("COTTAW3 - 2", DisplayText.Fill(english.Booster_button_text, "2", english.Booster_names[0]));
        Assert.Equal("Control defrosts - 1", DisplayText.Fill(english.Control_defrosts_count_text, "1"));
    }

    [Theory]
    [InlineData("Russian")]
    [InlineData("German")]
    public void Other_languages_name_their_boosters_in_their_own_words(string file)
    {
        var language = Read(file);
        var english = Read("English");
        // The brand names of the clearing boosters stay; the others are the language's own.
        foreach (var k in new[] { 1, 4, 5, 6 }) Assert.NotEqual(english.Booster_names[k], language.Booster_names[k]);
        Assert.NotEqual(english.Control_defrosts_count_text, language.Control_defrosts_count_text);
    }
}
