/*
 * Follows a count from its formatted string to the word shown: PluralRules gives the string a
 * category, and the fill step picks the branch of a plural block that fits it, putting the count
 * in place of #. The steps are tested apart, with hand-made formats and unreadable rules, and
 * together on the packaged texts. Packaged parses a file and calls ReadRules before a test uses
 * its Rules or Fill.
 */
namespace FormDash.Game.Tests;

/// <summary>Counted words: the plural rules of the packaged languages, the plural blocks of their texts, and how a
/// text taken from the built-in English reads under another language's rules.</summary>
public class PluralTests
{
    /// <summary>
    /// Parses the file without completing it from English, so the texts are the file's own. An
    /// empty result from ReadRules means that it reported no problem with the rules.
    /// </summary>
    private static Language Packaged(string path)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Languages", path + ".json"));
        Assert.True(LanguageFile.TryParse(text, out var language, out var error), error);
        Assert.Empty(language.ReadRules());
        return language;
    }

    /// <summary>
    /// Picked around the edges of the Russian rules: 1, 21 and 101 are "one", 2, 4 and 22 "few",
    /// the rest "many", including 11 and 111 although they end in 1. The expected rows below follow
    /// this order, so a new count needs a new entry in each row.
    /// </summary>
    private static readonly int[] Counts = [0, 1, 2, 4, 5, 11, 21, 22, 25, 101, 111];

    [Theory]
    [InlineData("English", "other one other other other other other other other other other")]
    [InlineData("German", "other one other other other other other other other other other")]
    [InlineData("Russian", "many one few few many many one few many one many")]
    public void Each_language_puts_a_count_in_the_category_of_its_grammar(string path, string categories)
    {
        var rules = Packaged(path).Rules;
        Assert.Equal(categories.Split(' '), Counts.Select(n => rules.Category(DisplayText.Whole(n))));
    }

    [Theory]
    [InlineData("English", "coins_", "0 coins|1 coin|2 coins|4 coins|5 coins|11 coins|21 coins|22 coins|25 coins|101 coins|111 coins")]
    [InlineData("German", "coins_", "0 Münzen|1 Münze|2 Münzen|4 Münzen|5 Münzen|11 Münzen|21 Münzen|22 Münzen|25 Münzen|101 Münzen|111 Münzen")]
    [InlineData("Russian", "coins_", "0 монет|1 монета|2 монеты|4 монеты|5 монет|11 монет|21 монета|22 монеты|25 монет|101 монета|111 монет")]
    [InlineData("Russian", "stars_", "0 звёзд|1 звезда|2 звезды|4 звезды|5 звёзд|11 звёзд|21 звезда|22 звезды|25 звёзд|101 звезда|111 звёзд")]
    [InlineData("Russian", "Offer_text_require",
        "0 раз|1 раз|2 раза|4 раза|5 раз|11 раз|21 раз|22 раза|25 раз|101 раз|111 раз")]
    public void A_counted_word_takes_the_form_for_each_count(string path, string key, string expected)
    {
        var language = Packaged(path);
        var text = (string)typeof(Language).GetField(key)!.GetValue(language)!;
        var shown = Counts.Select(n =>
        {
            var count = DisplayText.Whole(n);
            // A key ending in an underscore holds just the word, so the count is put in front: 21
            // with the Russian "one" branch gives "21 монета".
            if (key.EndsWith('_')) return count + " " + language.Fill(text, count);
            // A whole line: the count and the word after it.
            var line = language.Fill(text, count);
            var at = line.IndexOf(count + " ", StringComparison.Ordinal);
            Assert.True(at >= 0, line);
            // Cuts the line from the count onwards at blanks and commas and keeps two pieces, so
            // "21 раз, ..." gives "21 раз" without the comma.
            return string.Join(' ', line[at..].Split(' ', ',').Take(2));
        });
        Assert.Equal(expected.Split('|'), shown);
    }

    [Theory]
    [InlineData("{0, plural, one {# coin} other {# coins}}", "1", "1 coin")]
    [InlineData("{0, plural, one {# coin} other {# coins}}", "2.5", "2.5 coins")]
    [InlineData("{0,plural,=0{no coins}one{# coin}other{# coins}}", "0", "no coins")]
    [InlineData("Got {1, plural, one {# star} other {# stars}} and {0}", "7", "Got 1 star and 7")]
    [InlineData("{0, plural, other {{0} of {1, plural, one {# star} other {# stars}}}}", "3", "3 of 1 star")]
    [InlineData("{0, plural, one {# coin}}", "5", "5")] // no branch fits and none is "other": the count alone
    [InlineData("Owned: {0}", "3", "Owned: 3")] // a single text reads as it stands
    [InlineData("{0, plural, one {# coin} other {# coins}", "3", "{0, plural, one {# coin} other {# coins}")] // a broken block is shown as it stands
    public void Plural_blocks_choose_their_branch_and_leave_the_rest_of_the_text_alone(string format, string count, string expected)
    {
        // Argument 0 is the row's count and argument 1 is "1", so # in a block on {1} shows 1
        // while {0} shows 7 in the "Got" row. An exact branch such as =0 wins over the category: 0
        // reads "no coins", not "0 coins".
        Assert.Equal(expected, CountedText.Fill(PluralRules.OneOther, format, count, "1"));
    }

    [Fact]
    public void An_english_text_kept_in_another_language_keeps_english_grammar()
    {
        // The new Language has Russian rules but no texts, so Complete takes coins_ and
        // Offer_text_require from the built-in English.
        var russian = BuiltInLanguage.Complete(new Language { Plural_rules = Packaged("Russian").Plural_rules }, "Partial");
        russian.ReadRules();
        // Russian puts 21 in "one": the English "one" branch would read "21 coin".
        Assert.Equal("21 coins", "21 " + russian.Fill(russian.coins_, "21"));
        Assert.Equal("1 coin", "1 " + russian.Fill(russian.coins_, "1"));
        Assert.Equal("Play 21 more runs to unlock a gift", russian.Fill(russian.Offer_text_require, "21"));
    }

    [Theory]
    [InlineData("n = 1 and", "the condition ends too soon")]
    [InlineData("x = 1", "no operand 'x'")]
    [InlineData("n ~ 1", "unexpected '~'")]
    public void A_rule_that_cannot_be_read_is_left_out_and_reported(string condition, string problem)
    {
        // The broken "one" rule stands beside a sound "few" rule and a readable condition under
        // "several", which is refused for its name.
        var rules = PluralRules.Parse(new() { ["one"] = condition, ["few"] = "n = 3", ["several"] = "n = 4" }, out var problems);
        Assert.Contains(problems, p => p.Contains("'one'") && p.Contains(problem));
        Assert.Contains(problems, p => p.Contains("'several'"));
        // Count 1 falls to "other" because its rule was dropped, 3 still finds "few", so one bad
        // rule does not spoil the next, and 4 is "other" because "several" was left out.
        Assert.Equal(["other", "few", "other"], new[] { "1", "3", "4" }.Select(rules.Category));
    }
}
