/*
 * Compares JsonDataFile.TryRead with JsonSerializer.Deserialize under the same
 * JsonDataFile.Options, so the serializer sets the expected result for accepted and refused input
 * alike. Shipped files are read from the assets folder beside the test binaries and must come out
 * equal when serialized again. Broken texts must be refused with the serializer's message behind a
 * fixed prefix.
 */
using System.Text.Json;

namespace FormDash.Game.Tests;

/// <summary>The data files are read by readers made when the game is built; they must read every shipped file
/// exactly as the general reader with the same options does, field for field, and refuse what it refuses.</summary>
public class DataFileReaderTests
{
    public static TheoryData<string> ShippedFiles => new()
    {
        "Languages/English.json",
        "Languages/Russian.json",
        "Languages/German.json",
        "Challenges.json",
    };

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void A_shipped_file_reads_as_the_general_reader_reads_it(string path)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", path));
        if (path.StartsWith("Languages"))
            AssertSameReading<Language>(text);
        else
            AssertSameReading<Challenges>(text);
    }

    public static TheoryData<string> Refused => new()
    {
        "",
        "not json",
        "[1, 2]",
        "{ \"Version\": 1.5 }",
        "{ \"_Challenges\": [ { \"id\": \"x\" } ] }",
        "{ \"Version\": 2, ",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_broken_file_is_refused_with_the_general_reader_s_reason(string text)
    {
        string? general;
        try
        {
            // A null result without an exception is marked "no object" and counts as a refusal. If
            // the serializer accepts a text, general stays null and the NotNull check fails.
            general = JsonSerializer.Deserialize<Challenges>(text, JsonDataFile.Options) is null ? "no object" : null;
        }
        catch (JsonException e)
        {
            general = e.Message;
        }
        var read = JsonDataFile.TryRead<Challenges>(text, "challenge set", out _, out var error);
        Assert.False(read);
        Assert.NotNull(general);
        if (general != "no object") Assert.Equal("not a challenge set: " + general, error);
    }

    private static void AssertSameReading<T>(string text) where T : class
    {
        var general = JsonSerializer.Deserialize<T>(text, JsonDataFile.Options)!;
        Assert.True(JsonDataFile.TryRead<T>(text, "data file", out var read, out var error), error);
        // Comparing the serialized forms reaches nested members without needing value equality
        // from T.
        Assert.Equal(JsonSerializer.Serialize(general, JsonDataFile.Options), JsonSerializer.Serialize(read, JsonDataFile.Options));
    }
}
