/*
 * Checks how text is broken into lines, measured, decoded and shrunk to fit a box. The tests use a
 * metric in which each character advances half the font size, so expected widths can be counted by
 * hand. TextLayout fills a list of lines that hold a start and a length into the text, and the
 * tests cut the strings back out of the source text to compare them.
 */
namespace FormDash.Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>Every character half as wide as the line is high: at size 10 each is 5 wide.</summary>
    private sealed class HalfWidth : IGlyphMetrics
    {
        public float Advance(int codepoint) => 0.5f;
    }

    private static string[] Lines(string text, float width, bool wrap = true, float size = 10)
    {
        var lines = new List<TextLine>();
        TextLayout.Layout(text, new HalfWidth(), size, width, wrap, lines);
        return lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    /// <summary>
    /// At size 10 the whole of "one two three" is 65 wide. A width of 40 holds eight characters, so
    /// "one two" (35) stays together; a width of 20 holds four, so "three" is itself cut into
    /// "thre" and "e". A "\r\n" pair makes one break, and an empty text still gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("one two three", 100, new[] { "one two three" })]
    [InlineData("one two three", 40, new[] { "one two", "three" })]
    [InlineData("one two three", 25, new[] { "one", "two", "three" })]
    [InlineData("one two three", 20, new[] { "one", "two", "thre", "e" })]
    [InlineData("a\nb\r\nc\rd", 1000, new[] { "a", "b", "c", "d" })]
    [InlineData("a\n\nb", 1000, new[] { "a", "", "b" })]
    [InlineData("abcdefghij", 25, new[] { "abcde", "fghij" })]
    [InlineData("go   ", 1000, new[] { "go" })]
    [InlineData("", 100, new[] { "" })]
    [InlineData("Привет мир", 30, new[] { "Привет", "мир" })]
    public void LinesBreakAtNewlinesAndAtSpacesToFitTheWidth(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Fact]
    public void WithoutWrappingOnlyNewlinesBreak()
    {
        Assert.Equal(["one two three", "four"], Lines("one two three\nfour", 10, wrap: false));
    }

    /// <summary>
    /// With its three spaces the first line would be 25 wide; only "ab" counts, which gives 10.
    /// </summary>
    [Fact]
    public void TrailingSpacesDoNotWidenALine()
    {
        var lines = new List<TextLine>();
        var widest = TextLayout.Layout("ab   \ncd", new HalfWidth(), 10, 1000, true, lines);
        Assert.Equal(10, lines[0].Width);
        Assert.Equal(10, widest);
    }

    /// <summary>
    /// The out value is the number of UTF-16 units the character takes up, two for a pair and one
    /// for a lone surrogate. Measure is given both units of the pair but adds a single advance of
    /// 5.
    /// </summary>
    [Fact]
    public void AnEmojiPairCountsAsOneCharacterAndALoneSurrogateAsTheReplacement()
    {
        Assert.Equal(0x1F600, TextLayout.Decode("\U0001F600", 0, out var units));
        Assert.Equal(2, units);
        Assert.Equal(0xFFFD, TextLayout.Decode("\uD800x", 0, out units));
        Assert.Equal(1, units);
        Assert.Equal(5, TextLayout.Measure("\U0001F600", 0, 2, new HalfWidth(), 10));
    }

    /// <summary>
    /// The second text has 29 characters: 290 wide at size 20 and still 145 at size 10, so it stops
    /// at half without fitting. The accepted range reaches 8 % below the expected size, which
    /// leaves room for a search that goes down in steps.
    /// </summary>
    [Theory]
    [InlineData("short", 200, 20, true, 20)]
    [InlineData("a longer text that cannot fit", 100, 20, true, 10)]
    [InlineData("a longer text that cannot fit", 100, 20, false, 20)]
    [InlineData("twelve chars", 100, 100, true, 16)]
    public void ShrinkToFitMakesTheTextSmallerDownToHalf(string text, float width, float height, bool shrink, float expected)
    {
        var lines = new List<TextLine>();
        var size = TextLayout.Fit(text, new HalfWidth(), 20, width, height, wrap: false, shrink, lines);
        Assert.InRange(size, expected * 0.92f - 0.01f, expected + 0.01f);
    }

    [Theory]
    // "Multipliers" is 11 characters: 55 wide at size 10. In a box 100 wide and two lines high it fits whole at
    // about 18; at 20 it would be broken between "Multiplier" and "s".
    [InlineData("Multipliers B - 1", 100, 48, 18.2f, false)]
    // A word too long even at half the size is broken, and says so.
    [InlineData("Kristallbrechermaschine", 100, 48, 10f, true)]
    public void ShrinkingToFitKeepsEveryWordWholeWhileItCan(string text, float width, float height, float expected, bool broken)
    {
        var lines = new List<TextLine>();
        // The 23 letters of the long word are 115 wide at size 10, more than the box's 100, so
        // even the smallest size has to break it.
        var size = TextLayout.Fit(text, new HalfWidth(), 20, width, height, wrap: true, shrink: true, lines, out var brokeWord);
        Assert.InRange(size, expected * 0.92f - 0.01f, expected + 0.01f);
        Assert.Equal(broken, brokeWord);
        if (!broken) Assert.Equal(["Multipliers", "B - 1"], lines.Select(l => text.Substring(l.Start, l.Length)));
    }

    /// <summary>
    /// A width of 50 holds ten characters, so "COTTAW3 -" with its nine would fit, yet the dash
    /// moves down to stay with "12". In "one - two - three" the first dash stays up because "two"
    /// fits beside it.
    /// </summary>
    [Theory]
    [InlineData("COTTAW3 - 12", 50, new[] { "COTTAW3", "- 12" })]
    [InlineData("one - two - three", 60, new[] { "one - two", "- three" })]
    [InlineData("a -b", 10, new[] { "a", "-b" })]
    public void A_lone_dash_goes_down_with_what_follows_it(string text, float width, string[] expected)
    {
        var lines = new List<TextLine>();
        TextLayout.Layout(text, new HalfWidth(), 10, width, wrap: true, lines);
        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length)));
    }

    [Fact]
    public void AShrunkTextFitsItsBox()
    {
        var lines = new List<TextLine>();
        // At size 20 a line holds eight characters, which gives four lines and a height of 80 in a
        // box of 60, so the text has to shrink. The checks below allow half a unit over.
        var size = TextLayout.Fit("one two three four five six", new HalfWidth(), 20, 80, 60, wrap: true, shrink: true, lines);
        Assert.True(size < 20);
        Assert.True(lines.Count * size <= 60.5f);
        Assert.All(lines, l => Assert.True(l.Width <= 80.5f));
    }
}
