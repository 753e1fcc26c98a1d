using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using FormDash.Headless;

namespace FormDash.Server.Tests;

/// <summary>An operator's day on a running board, the same on either store: the players listed, held runs reviewed
/// (one approved onto the board, one rejected with a reason its player reads), the run that held a best removed so
/// that the best falls back to the next, a cheater banned (off the leaderboard and the page, writes refused with the
/// reason, on a second server too) and let back, and every run judged again by a verifier that no longer takes bots
/// and by one that does again, the board following each time. Each action is in the server's log, by its
/// operator.</summary>
public static class AdminScenario
{
    /// <summary>Runs the day on <paramref name="host"/> (and <paramref name="second"/>, another server on the same
    /// store, when there is one); <paramref name="store"/> names the store on an admin command line.</summary>
    public static async Task RunAsync(BoardHost host, BoardHost? second, string[] store, TempFolder folder, LogCapture log)
    {
        Task<Admin.Result> Expect(int code, params string[] args) => Admin.ExpectAsync(code, [.. args, .. store]);
        var (ana, anaToken) = await host.RegisterAsync("Ana");
        var (bo, boToken) = await host.RegisterAsync("Bo");
        var (_, cyToken) = await host.RegisterAsync("Cy");

        // Ana's two sessions, the second her best; Bo's one; two of Cy's, the bot's input without its mark: held.
        // (A clumsy bot's session holds runs that end, whose best is the session's score; a better bot's longer session
        // beats it, tried again in the rare case that it does not.)
        async Task<(string Run, long Score)> Verified(string token, string data, double seconds, double skill)
        {
            var recording = await host.PlayAsync(token, (t, at) => Recordings.BotRun(folder.At(data), t, at, seconds: seconds, skill: skill));
            var run = await host.SubmitRunAsync(token, null, recording);
            Assert.Equal("verified", (await host.VerdictAsync(run)).State);
            return (run, (await host.GetJsonAsync($"/api/runs/{run}")).GetProperty("score").GetInt64());
        }
        var (ana1, a1) = await Verified(anaToken, "ana", 20, 0.6);
        Assert.Equal(a1, (await host.GetJsonAsync($"/api/players/{ana}")).GetProperty("best").GetInt64());
        var (ana2, a2) = await Verified(anaToken, "ana", 40, 0.9);
        var anaRuns = 2;
        for (; a2 <= a1 && anaRuns < 5; anaRuns++) (ana2, a2) = await Verified(anaToken, "ana", 40, 0.9);
        Assert.True(a2 > a1, $"Ana's later sessions ({a2}) do not beat her first ({a1})");
        var (bo1, b1) = await Verified(boToken, "bo", 20, 0.6);
        async Task<string> Held(double seconds)
        {
            var ticket = (await host.TicketsAsync(cyToken)).Single();
            var bot = Recordings.Record(folder.At("cy"), ticket, ticket.IssuedMs + 1000,
                ["--headless", "--scene", "1", "--autoplay", "--autoplay-skill", "0.97", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)],
                windowClock: true);
            host.Clock.Advance(TimeSpan.FromSeconds(seconds + 5));
            var run = await host.SubmitRunAsync(cyToken, null, Recordings.Edited(bot, lines => lines.Where(l => l != ReplayFormat.BotLine).ToList()));
            Assert.Equal("held", (await host.VerdictAsync(run)).State);
            return run;
        }
        var cy1 = await Held(120);
        var cy2 = await Held(90);

        // The players, and a search.
        var players = await Expect(0, "players");
        var anaLine = Assert.Single(players.Out.Split('\n'), l => l.StartsWith(ana, StringComparison.Ordinal));
        Assert.Matches($@"^{ana}\s+Ana\s+\S+ \S+\s+{a2}\s+{anaRuns}\s*$", anaLine);
        Assert.Contains("3 players", players.Out);
        var found = await Expect(0, "players", "--find", "AN");
        Assert.Contains(ana, found.Out);
        Assert.DoesNotContain(bo, found.Out);
        Assert.Contains("1 of 3 players match 'AN'", found.Out);

        // The review: both of Cy's runs, with why; one approved onto the board, one rejected with a reason.
        var review = await Expect(0, "review");
        Assert.Contains("2 runs are held for review", review.Out);
        Assert.Contains(cy1, review.Out);
        Assert.Contains(cy2, review.Out);
        Assert.Contains("reactions to a gate coming into view are under 150 ms", review.Out);
        await Expect(0, "approve", cy1);
        Assert.Equal("verified", (await host.GetJsonAsync($"/api/runs/{cy1}")).GetProperty("state").GetString());
        await Eventually(async () => (await Board(host)).ContainsKey("Cy"), "Cy's approved run is not on the board");
        Assert.Contains("not held for review", (await Expect(2, "approve", bo1)).Err);
        await Expect(0, "reject", cy2, "--reason", "played by a program");
        var rejected = await host.GetJsonAsync($"/api/runs/{cy2}");
        Assert.Equal("rejected", rejected.GetProperty("state").GetString());
        Assert.Equal("rejected on review: played by a program", rejected.GetProperty("reason").GetString());
        Assert.Contains("no runs are held for review", (await Expect(0, "review")).Out);

        // The run that holds Ana's best is removed: her best falls back to her other verified run.
        var removed = await Expect(0, "remove-run", ana2, "--reason", "a fault of the game");
        Assert.Contains($"their best {a2} -> {a1}", removed.Out);
        Assert.Equal(a1, (await host.GetJsonAsync($"/api/players/{ana}")).GetProperty("best").GetInt64());
        await Eventually(async () => (await Board(host)).GetValueOrDefault("Ana") == a1, "Ana's entry did not fall back to her next run");
        Assert.Equal("removed by the board's operator: a fault of the game", (await host.GetJsonAsync($"/api/runs/{ana2}")).GetProperty("reason").GetString());

        // Ana is banned: off the leaderboard and the page of every server, her writes refused with the reason, her
        // standing without a rank; the others stay.
        await Expect(0, "ban", "Ana", "--reason", "cheating");
        foreach (var server in new[] { host, second }.OfType<BoardHost>())
        {
            await Eventually(async () => !(await Board(server)).ContainsKey("Ana"), "Ana is still on the leaderboard");
            Assert.DoesNotContain(">Ana<", await server.Http.GetStringAsync("/"));
            Assert.Contains(">Bo<", await server.Http.GetStringAsync("/"));
            // Every write of hers: tickets, a session, an achievement, a new token (so the old one stays refused).
            foreach (var path in new[] { "/api/tickets?count=1", "/api/runs", "/api/achievements", $"/api/players/{ana}/token" })
            {
                using var write = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent("{}", System.Text.Encoding.UTF8, "application/json") };
                write.Headers.Authorization = new AuthenticationHeaderValue("Bearer", anaToken);
                using var refused = await server.Http.SendAsync(write);
                Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
                Assert.Equal("{\"error\":\"this player is banned from the board: cheating\"}", await refused.Content.ReadAsStringAsync());
            }
            var standing = await server.GetJsonAsync($"/api/players/{ana}");
            Assert.Equal(JsonValueKind.Null, standing.GetProperty("rank").ValueKind);
            // The ranks of the others are counted without her.
            var boOnBoard = (await server.GetJsonAsync("/api/leaderboard")).GetProperty("entries").EnumerateArray().Single(e => e.GetProperty("name").GetString() == "Bo");
            Assert.Equal(boOnBoard.GetProperty("rank").GetInt32(), (await server.GetJsonAsync($"/api/players/{bo}")).GetProperty("rank").GetInt32());
            Assert.Equal(HttpStatusCode.OK, (await Tickets(server, boToken)).Status);
        }
        Assert.Contains("banned: cheating", (await Expect(0, "players", "--find", ana)).Out);
        await log.WaitForAsync($"Operator {Admin.Operator}: banned player {ana} (Ana): cheating");

        await Expect(0, "unban", ana);
        foreach (var server in new[] { host, second }.OfType<BoardHost>())
        {
            await Eventually(async () => (await Board(server)).GetValueOrDefault("Ana") == a1, "Ana is not back on the leaderboard");
            Assert.Equal(HttpStatusCode.OK, (await Tickets(server, anaToken)).Status);
        }
        Assert.Contains("is not banned: nothing changed", (await Expect(0, "unban", ana)).Out);

        // Judged again by a verifier that takes no bots: the bots' runs leave the board; the removed and rejected runs
        // stay as the operator left them, and the approved one stands. Then by one that takes them again.
        // Judged: Ana's runs but the removed one, Bo's, Cy's approved one; changed: the bots'.
        var judged = $"judged {anaRuns - 1 + 2} runs again with this verifier: {anaRuns - 1 + 1} changed";
        var strict = await Expect(0, "reverify", "--all");
        Assert.Contains(judged, strict.Out);
        Assert.Contains("bots' runs rejected (no --allow-bots)", strict.Out);
        Assert.Contains($"run {ana1}: verified {a1} -> rejected {a1}: the run was played by the autoplay bot", strict.Out);
        await Eventually(async () => (await Board(host)).Keys.Order().SequenceEqual(["Cy"]), "the bots' runs are still on the board");
        Assert.Equal("rejected", (await host.GetJsonAsync($"/api/runs/{bo1}")).GetProperty("state").GetString());
        var lenient = await Expect(0, "reverify", "--all", "--allow-bots");
        Assert.Contains(judged, lenient.Out);
        Assert.Contains("bots' runs taken (--allow-bots)", lenient.Out);
        await Eventually(async () => (await Board(host)) is var board && board.GetValueOrDefault("Ana") == a1 && board.GetValueOrDefault("Bo") == b1 && board.ContainsKey("Cy"),
            "the board did not follow the verdicts of a verifier that takes bots");
        foreach (var (run, state, reason) in new[] { (ana2, "rejected", "removed by the board's operator"), (cy2, "rejected", "rejected on review"), (cy1, "verified", null) })
        {
            var now = await host.GetJsonAsync($"/api/runs/{run}");
            Assert.Equal(state, now.GetProperty("state").GetString());
            if (reason is not null) Assert.StartsWith(reason, now.GetProperty("reason").GetString());
        }
        Assert.Contains("as before", (await Expect(0, "reverify", bo1, "--allow-bots")).Out);
        Assert.Contains("was removed by an operator", (await Expect(2, "reverify", ana2)).Err);

        // Every change is in the log, by its operator.
        foreach (var action in new[] { $"approved run {cy1}", $"rejected run {cy2}", $"removed run {ana2}", $"unbanned player {ana} (Ana)", judged })
            await log.WaitForAsync($"Operator {Admin.Operator}: {action}");
    }

    /// <summary>The leaderboard as names and scores.</summary>
    public static async Task<Dictionary<string, long>> Board(BoardHost host) =>
        (await host.GetJsonAsync("/api/leaderboard?top=100")).GetProperty("entries").EnumerateArray()
            .ToDictionary(e => e.GetProperty("name").GetString()!, e => e.GetProperty("score").GetInt64());

    /// <summary>A write with <paramref name="token"/>: its status and error.</summary>
    public static async Task<(HttpStatusCode Status, string? Error)> Tickets(BoardHost host, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/tickets?count=1");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await host.Http.SendAsync(request);
        using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return (response.StatusCode, body.RootElement.TryGetProperty("error", out var e) ? e.GetString() : null);
    }

    /// <summary>Waits (a few seconds at most: the servers' boards are read afresh each second) for
    /// <paramref name="condition"/>.</summary>
    public static async Task Eventually(Func<Task<bool>> condition, string failure, double seconds = 5)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (!await condition())
        {
            Assert.True(DateTime.UtcNow < until, failure);
            await Task.Delay(50);
        }
    }
}
