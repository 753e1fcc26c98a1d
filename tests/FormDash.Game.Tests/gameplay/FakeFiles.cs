using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>Packaged files held in memory; a missing address completes with an error.</summary>
public sealed class FakeFiles : IPackagedFiles
{
    public Dictionary<string, string> Texts { get; } = new();

    public List<string> Reads { get; } = new();

    public PackagedFileRead Read(string address)
    {
        Reads.Add(address);
        var read = new PackagedFileRead(address);
        if (Texts.TryGetValue(address, out var text)) read.Complete(text);
        else read.Fail("no such file: " + address);
        return read;
    }

    /// <summary>A language file with a name and the texts the game scene shows.</summary>
    public void AddLanguage(string path, string name) =>
        Texts["Languages/" + path + ".json"] = $$"""
            {"code": 0, "name": "{{name}}", "Press_when_you_are_ready": "{{name}} ready",
             "Lose_text": "{{name}} lost", "When_touch_surprise_chest_text": "{0} chests (+{1})",
             "Resume_button_text_1": "rescue", "Resume_button_text_2": "pay", "Resume_button_text_3": "video"}
            """;
}
