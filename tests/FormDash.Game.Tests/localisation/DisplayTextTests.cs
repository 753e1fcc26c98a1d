namespace FormDash.Game.Tests;

/// <summary>Numbers the player reads look the same whatever the system's culture: a decimal point, no group
/// separators, in plain numbers, countdowns and numbers filled into a language's texts.</summary>
public class DisplayTextTests
{
    [Theory]
    [InlineData("en-US")]
    [InlineData("ru-RU")]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    public void Numbers_on_screen_ignore_the_current_culture(string culture)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal("2.5", DisplayText.Number(2.5f));
        Assert.Equal("1234567", DisplayText.Number(1_234_567f));
        Assert.Equal("1.234568E+07", DisplayText.Number(12_345_678f));
        Assert.Equal("12345", DisplayText.Whole(12_345));
        Assert.Equal("2.98", DisplayText.Seconds(2.98f));
        Assert.Equal("0.00", DisplayText.Seconds(0f));
        Assert.Equal("X1.5", DisplayText.Fill("X{0}", 1.5f));
        Assert.Equal("46%", DisplayText.Fill("{0:0}%", 45.6f));
        Assert.Equal("3 / 10", DisplayText.Fill("{0} / {1}", 3, 10));
    }

    [Fact]
    public void A_text_whose_placeholders_do_not_match_is_shown_as_it_stands()
    {
        Assert.Equal("{1} left", DisplayText.Fill("{1} left", 3));
        Assert.Equal("{oops", DisplayText.Fill("{oops", 3));
    }
}
