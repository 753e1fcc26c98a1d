using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using FormDash.Headless;

namespace FormDash.Server.Tests;

/// <summary>A player's whole way through the board, the same on either store: sign up, a session that stands and one
/// that claims more than it reached, the board and the player's standing, an achievement, and a token rotated so the
/// old one is refused.</summary>
public static class BoardScenario
{
    public static async Task PlayThroughAsync(BoardHost host, string workRoot)
    {
        Assert.Equal(HttpStatusCode.OK, (await host.Http.GetAsync("/health")).StatusCode);
        var (id, token) = await host.RegisterAsync("Ana");

        // A first session from a fresh start, claiming its best run; a second one, continuing it, claims a point too many.
        var data = Path.Combine(workRoot, "ana");
        var recording = await host.PlayAsync(token, (ticket, started) => Recordings.BotRun(data, ticket, started));
        var best = RunVerifier.Verify(recording, -1, new VerifyLimits { AllowBots = true }, workRoot).Scores.Max();
        var good = await host.SubmitRunAsync(token, best, recording);
        Assert.Equal(("verified", (string?)null, true), await host.VerdictAsync(good));
        var more = await host.PlayAsync(token, (ticket, started) => Recordings.BotRun(data, ticket, started, seconds: 10));
        var rejected = await host.VerdictAsync(await host.SubmitRunAsync(token, 100_000, more));
        Assert.Equal("rejected", rejected.State);
        Assert.Contains("no run in the recording ended with 100000", rejected.Reason);

        var board = await host.GetJsonAsync("/api/leaderboard?top=5");
        var entry = Assert.Single(board.GetProperty("entries").EnumerateArray());
        Assert.Equal(1, entry.GetProperty("rank").GetInt32());
        Assert.Equal("Ana", entry.GetProperty("name").GetString());
        Assert.Equal(best, entry.GetProperty("score").GetInt64());
        Assert.True(entry.GetProperty("bot").GetBoolean());
        Assert.True(DateTime.TryParse(entry.GetProperty("verifiedAt").GetString(), out _));

        using (var unlock = new HttpRequestMessage(HttpMethod.Post, "/api/achievements") { Content = JsonContent.Create(new { id = FormDash.Game.GameServiceIds.achievement_on_a_roll }) })
        {
            unlock.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            Assert.Equal(HttpStatusCode.OK, (await host.Http.SendAsync(unlock)).StatusCode);
        }
        var player = await host.GetJsonAsync($"/api/players/{id}");
        Assert.Equal(best, player.GetProperty("best").GetInt64());
        Assert.Equal(1, player.GetProperty("rank").GetInt32());
        Assert.Equal(FormDash.Game.GameServiceIds.achievement_on_a_roll, Assert.Single(player.GetProperty("achievements").EnumerateArray()).GetProperty("id").GetString());

        // The token is rotated: the old one (say it was stolen) no longer signs anything.
        using var rotate = new HttpRequestMessage(HttpMethod.Post, $"/api/players/{id}/token");
        rotate.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        var rotated = await host.Http.SendAsync(rotate);
        Assert.Equal(HttpStatusCode.OK, rotated.StatusCode);
        var fresh = (await rotated.Content.ReadFromJsonAsync<NewPlayerBody>())!.Token;
        Assert.NotEqual(token, fresh);
        var next = await host.PlayAsync(fresh, (ticket, started) => Recordings.BotRun(Path.Combine(workRoot, "fresh"), ticket, started, seconds: 5));
        Assert.Equal(HttpStatusCode.Unauthorized, (await host.SubmitAsync(token, null, next)).StatusCode);
        Assert.Equal(HttpStatusCode.Accepted, (await host.SubmitAsync(fresh, null, next)).StatusCode);
    }
}
