/*
 * Checks what a recording holds of the game service's profile by taking one through the whole
 * path. Each case writes a profile and a second file to a temporary folder, reads the folder into
 * a session header, composes the recording's bytes and parses them back. The token is searched for
 * in the raw bytes first, then the parsed files show whether the profile was kept and with which
 * fields.
 */
using System.Text;
using System.Text.Json;
using FormDash.Game;
using FormDash.Headless;

namespace FormDash.Desktop.Tests;

/// <summary>A recording keeps the game service's profile without the board's id and token, taken out of the JSON
/// itself, whatever else the file holds; a profile file that is no JSON object stays out of the recording.</summary>
public sealed class RecordedProfileTests : IDisposable
{
    /// <summary>
    /// Every profile below contains this text, so one search for it serves all the cases, whether
    /// the profile is kept or left out.
    /// </summary>
    private const string Token = "secret-token-0123456789";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "formdash-profile-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Gives the items without brackets, which the caller adds: Scores(2) is two objects, scored 1
    /// and 2, with a comma between them.
    /// </summary>
    private static string Scores(int n) => string.Join(",", Enumerable.Range(1, n).Select(i => $"{{\"score\":{i},\"date\":\"2026-01-01T00:00:00Z\"}}"));

    /// <summary>
    /// The first value only labels a failure. Each kept profile names the player Ann and holds a
    /// token under some spelling, because the checks at the end of the test rely on both.
    /// </summary>
    public static TheoryData<string, string, bool> Profiles => new()
    {
        // What the file is, its text, whether the recording keeps it (without the secrets).
        { "a profile as the game writes it",
            $"{{\"player\":\"Ann\",\"signedIn\":true,\"playerId\":\"p1\",\"token\":\"{Token}\",\"achievements\":[],\"scores\":[]}}", true },
        { "a profile this version refuses (more scores than the board keeps)",
            $"{{\"player\":\"Ann\",\"token\":\"{Token}\",\"playerId\":\"p1\",\"achievements\":[],\"scores\":[{Scores(11)}]}}", true },
        { "the secrets under other spellings, and unknown fields",
            $"{{\"player\":\"Ann\",\"Token\":\"{Token}\",\"PLAYERID\":\"p1\",\"extra\":{{\"kept\":1}},\"achievements\":[],\"scores\":[]}}", true },
        { "a token in a comment, trailing commas",
            $"{{\"player\":\"Ann\", /* {Token} */ \"token\":\"{Token}\",\"achievements\":[],\"scores\":[],}}", true },
        { "the token twice (a reader takes the last)", $"{{\"token\":\"x\",\"token\":\"{Token}\"}}", false },
        { "no JSON at all", $"token={Token}", false },
        { "a JSON array", $"[\"{Token}\"]", false },
        { "a JSON text cut short", $"{{\"player\":\"Ann\",\"token\":\"{Token}\"", false },
    };

    [Theory]
    [MemberData(nameof(Profiles))]
    public void TheRecordingKeepsTheProfileWithoutItsSecretsOrNotAtAll(string what, string profile, bool kept)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, LocalGameService.FileName), profile);
        // An ordinary neighbour, which must be in the recording in every case: leaving out the
        // profile may not cost the other files.
        File.WriteAllText(Path.Combine(_dir, "Other.json"), "{\"a\":1}");
        // ReadFiles runs here, so both files must already be on disk.
        var header = new SessionHeader(["--game-service", "http://127.0.0.1:1/"], 1, null, null, false, false, SessionHeader.ReadFiles(_dir));
        var runtime = new FormDash.Engine.Runtime(storage: new FormDash.Engine.FileStorage(_dir));
        var bytes = header.Compose(new MemoryStream(Encoding.UTF8.GetBytes("0 dt 0.016666668\n")), 1, ReplayResult.Of(runtime, _dir));
        string? error;
        // Searched before parsing and over all the bytes, so the token may not turn up in the
        // header's text either.
        Assert.DoesNotContain(Token, Encoding.UTF8.GetString(bytes));
        var file = ReplayFile.Parse(bytes, out error);
        Assert.True(file is not null, error);
        Assert.Contains(file!.Files, f => f.Name == "Other.json");
        // Gathered as a list, so that none, one and several entries can be told apart: a refused
        // profile needs none, a kept one exactly one.
        var recorded = file.Files.Where(f => f.Name == LocalGameService.FileName).Select(f => Encoding.UTF8.GetString(f.Bytes)).ToList();
        if (!kept)
        {
            Assert.True(recorded.Count == 0, $"{what}: kept as {string.Join("", recorded)}");
            return;
        }
        // Parse with its default options refuses comments and trailing commas, so the case written
        // with both also proves that the recorded text is strict JSON.
        var json = JsonDocument.Parse(Assert.Single(recorded)).RootElement;
        Assert.Equal("Ann", json.GetProperty("player").GetString());
        // Case is ignored because one profile spells the names Token and PLAYERID.
        Assert.DoesNotContain(json.EnumerateObject(), p => p.Name.Equals("token", StringComparison.OrdinalIgnoreCase) || p.Name.Equals("playerId", StringComparison.OrdinalIgnoreCase));
        // A profile that held a token had its board name chosen: the replay does not ask for it.
        Assert.True(json.GetProperty("nameChosen").GetBoolean());
        if (profile.Contains("extra", StringComparison.Ordinal)) Assert.Equal(1, json.GetProperty("extra").GetProperty("kept").GetInt32());
    }
}
