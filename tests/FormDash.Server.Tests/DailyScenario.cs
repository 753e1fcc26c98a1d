using System.Net;
using System.Text.Json;
using FormDash.Game;
using FormDash.Headless;

namespace FormDash.Server.Tests;

/// <summary>The day's board against the real server, the same on either store: a person's run of the day verified
/// and ranked on its day's board and served to watch; and everything that is not that day's fair run refused: an
/// ordinary run sent as the day's, a run of another day, a run of the day played on the next day, another player's
/// copy, a streak that claims days the board never saw. The endpoints' bad input gets a 4xx. An operator's decisions
/// reach the day's board as they reach the all-time one.</summary>
public static class DailyScenario
{
    /// <summary>The board's day in these tests.</summary>
    public static readonly DateTimeOffset Morning = new(2031, 5, 4, 9, 0, 0, TimeSpan.Zero);

    public static DateOnly Day => DateOnly.FromDateTime(Morning.UtcDateTime);

    private sealed record Outcome(HttpStatusCode Status, string? Error, string? State, string? Reason, string? Id = null);

    /// <param name="store">the store on an admin command line</param>
    public static async Task RunAsync(BoardHost host, TempFolder folder, string[] store)
    {
        host.Clock.SetTo(Morning);
        var (ana, anaToken) = await host.RegisterAsync("Ana");
        var (bo, boToken) = await host.RegisterAsync("Bo");
        var (_, cyToken) = await host.RegisterAsync("Cy");
        var today = DailySeed.Text(Day);

        async Task<Outcome> Send(string token, byte[] recording, string? daily, long? score = null)
        {
            using var content = new ByteArrayContent(BoardHost.Gzip(recording));
            content.Headers.ContentType = new("application/octet-stream");
            content.Headers.ContentEncoding.Add("gzip");
            var query = string.Join('&', new[] { score is long s ? $"score={s}" : null, daily is null ? null : "daily=" + daily }.Where(q => q is not null));
            using var request = new HttpRequestMessage(HttpMethod.Post, query.Length == 0 ? "/api/runs" : "/api/runs?" + query) { Content = content };
            request.Headers.Authorization = new("Bearer", token);
            var response = await host.Http.SendAsync(request);
            using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            if (response.StatusCode != HttpStatusCode.Accepted) return new(response.StatusCode, body.RootElement.GetProperty("error").GetString(), null, null);
            var id = body.RootElement.GetProperty("id").GetString()!;
            var (state, reason, _) = await host.VerdictAsync(id);
            return new(response.StatusCode, null, state, reason, id);
        }

        // The board's day and seed: the game's own rule, so a player offline meets the same track.
        var dayAnswer = await host.GetJsonAsync("/api/daily");
        Assert.Equal(today, dayAnswer.GetProperty("date").GetString());
        Assert.Equal(DailySeed.Of(Day), dayAnswer.GetProperty("seed").GetInt32());

        // Two people's runs of the day, from fresh starts: verified, and ranked on the day's board.
        var anaRun = await host.PlayAsync(anaToken, (t, at) => Recordings.DailyRun(folder.At("ana"), t, at, Day, seconds: 60, seed: 21));
        var anaSent = await Send(anaToken, anaRun, today);
        var boRun = await host.PlayAsync(boToken, (t, at) => Recordings.DailyRun(folder.At("bo"), t, at, Day, seconds: 40, seed: 22));
        var boSent = await Send(boToken, boRun, today);
        Assert.Equal(RunStates.Verified, anaSent.State);
        Assert.Equal(RunStates.Verified, boSent.State);

        var board = await host.GetJsonAsync($"/api/daily/{today}/leaderboard?top=10&player={bo}");
        Assert.Equal(today, board.GetProperty("date").GetString());
        var entries = board.GetProperty("entries").EnumerateArray().ToList();
        Assert.Equal(2, entries.Count);
        Assert.Equal([1, 2], entries.Select(e => e.GetProperty("rank").GetInt32()));
        Assert.True(entries[0].GetProperty("score").GetInt64() >= entries[1].GetProperty("score").GetInt64());
        var scores = entries.ToDictionary(e => e.GetProperty("name").GetString()!, e => e.GetProperty("score").GetInt64());
        // Each score is that of a run of the day its session holds, as the verifier counts them.
        foreach (var (name, recording) in new[] { ("Ana", anaRun), ("Bo", boRun) })
        {
            var verified = RunVerifier.Verify(recording, -1, new VerifyLimits(), folder.At("check-" + name), daily: Day);
            Assert.True(verified.Verified, verified.Reason);
            Assert.Equal(verified.DailyScore, scores[name]);
        }
        Assert.Equal("Bo", board.GetProperty("own").GetProperty("name").GetString());
        // The verified runs' recordings are served as they were sent; the page names today's board and yesterday's.
        foreach (var entry in entries)
        {
            var run = entry.GetProperty("runId").GetString()!;
            var served = await host.Http.GetByteArrayAsync($"/api/runs/{run}/recording");
            Assert.Equal(entry.GetProperty("name").GetString() == "Ana" ? anaRun : boRun, served);
        }
        var page = await host.Http.GetStringAsync("/");
        Assert.Contains($"Run of the day <time datetime=\"{today}\">", page);
        Assert.Contains($"href=\"/?day={DailySeed.Text(Day.AddDays(-1))}\"", page);
        Assert.Contains($"/api/runs/{entries[0].GetProperty("runId").GetString()}/recording", page);
        Assert.Contains("All time", page);

        // Everything that is not that day's fair run of its player.
        var anaNormal = await host.PlayAsync(anaToken, (t, at) => Recordings.PersonRun(folder.At("ana"), t, at, seconds: 20, seed: 23));
        var normalAsDaily = await Send(anaToken, anaNormal, today);
        var cyRun = await host.PlayAsync(cyToken, (t, at) => Recordings.DailyRun(folder.At("cy"), t, at, Day, seconds: 20, seed: 24));
        var otherDay = await Send(cyToken, cyRun, DailySeed.Text(Day.AddDays(1)));
        var malformed = await Send(cyToken, cyRun, "2031-5-4");
        var copied = await Send(cyToken, anaRun, today);
        // Cy's own run of the day, claiming more than any of its runs reached: judged, and rejected.
        var overClaimed = await Send(cyToken, cyRun, today, score: 100_000);
        // Cy's run of the day sent on the next day: a run of yesterday is not on today's board, nor on yesterday's after its day.
        host.Clock.Advance(TimeSpan.FromDays(1));
        var cyLate = await host.PlayAsync(cyToken, (t, at) => Recordings.DailyRun(folder.At("cy-late"), t, at, Day, seconds: 20, seed: 25));
        var playedNextDay = await Send(cyToken, cyLate, today);
        // A streak file that claims days of the run of the day the board never saw: kept off the board.
        var streak = new DailyStreak();
        streak.Played(Day.AddDays(-3));
        streak.Played(Day.AddDays(-2));
        streak.TrySave(new FormDash.Engine.FileStorage(folder.At("bo")), new FormDash.Engine.Log());
        var tomorrow = DailySeed.Text(Day.AddDays(1));
        var boNext = await host.PlayAsync(boToken, (t, at) => Recordings.DailyRun(folder.At("bo"), t, at, Day.AddDays(1), seconds: 20, seed: 26));
        var inflated = await Send(boToken, boNext, tomorrow);

        var table = new (string Attack, Outcome Outcome, HttpStatusCode Status, string? State, string Says)[]
        {
            ("an ordinary run sent as the run of the day", normalAsDaily, HttpStatusCode.BadRequest, null, "is not a run of the day"),
            ("a run of the day sent as another day's", otherDay, HttpStatusCode.BadRequest, null, $"the recording is the run of {today}, not of {DailySeed.Text(Day.AddDays(1))}"),
            ("a day not written as a day", malformed, HttpStatusCode.BadRequest, null, "daily=YYYY-MM-DD"),
            ("another player's copy of a run of the day", copied, HttpStatusCode.Conflict, null, "was sent before"),
            ("a claim no run of the day reached", overClaimed, HttpStatusCode.Accepted, RunStates.Rejected, "no run in the recording ended with 100000"),
            ("a run of the day played on the next day", playedNextDay, HttpStatusCode.BadRequest, null, "holds the runs played on that day"),
            ("a streak of days the board never saw", inflated, HttpStatusCode.Accepted, RunStates.Unchained, "its streak holds days of the run of the day the board has no session of"),
        };
        foreach (var (attack, outcome, status, state, says) in table)
        {
            Assert.True(outcome.Status == status, $"{attack}: {outcome}");
            Assert.True(outcome.State == state, $"{attack}: {outcome}");
            Assert.True((outcome.Error ?? outcome.Reason ?? "").Contains(says, StringComparison.Ordinal), $"{attack}: {outcome}");
        }
        // Only the two fair runs stand on the day's board; Bo's next day is kept off tomorrow's.
        Assert.Equal(2, (await host.GetJsonAsync($"/api/daily/{today}/leaderboard")).GetProperty("entries").GetArrayLength());
        Assert.Equal(0, (await host.GetJsonAsync($"/api/daily/{tomorrow}/leaderboard")).GetProperty("entries").GetArrayLength());
        // The days a player's streak is made of, as the board keeps them.
        Assert.Equal([today], (await host.GetJsonAsync($"/api/players/{ana}")).GetProperty("days").EnumerateArray().Select(d => d.GetString()));

        await AttacksAsync(host, today, [overClaimed.Id!, inflated.Id!]);

        // The operator's side: a run judged again keeps its place on its day's board; a run removed leaves it; a
        // banned player's runs leave it and are no longer served.
        Task<Admin.Result> Expect(int code, params string[] args) => Admin.ExpectAsync(code, [.. args, .. store]);
        async Task<Dictionary<string, long>> DayBoard() =>
            (await host.GetJsonAsync($"/api/daily/{today}/leaderboard")).GetProperty("entries").EnumerateArray()
                .ToDictionary(e => e.GetProperty("name").GetString()!, e => e.GetProperty("score").GetInt64());
        await Expect(0, "reverify", boSent.Id!);
        await AdminScenario.Eventually(async () => (await DayBoard()).GetValueOrDefault("Bo") == scores["Bo"], "Bo's run judged again left the day's board");
        await Expect(0, "remove-run", anaSent.Id!, "--reason", "a fault of the game");
        await AdminScenario.Eventually(async () => !(await DayBoard()).ContainsKey("Ana"), "Ana's removed run is still on the day's board");
        Assert.Equal(HttpStatusCode.NotFound, (await host.Http.GetAsync($"/api/runs/{anaSent.Id}/recording")).StatusCode);
        await Expect(0, "ban", bo, "--reason", "cheating");
        await AdminScenario.Eventually(async () => (await DayBoard()).Count == 0, "a banned player is still on the day's board");
        Assert.Equal(HttpStatusCode.NotFound, (await host.Http.GetAsync($"/api/runs/{boSent.Id}/recording")).StatusCode);
        await Expect(0, "unban", bo);
        await AdminScenario.Eventually(async () => (await DayBoard()).GetValueOrDefault("Bo") == scores["Bo"], "Bo is not back on the day's board");
    }

    /// <summary>The new endpoints' cheapest bad requests.</summary>
    private static async Task AttacksAsync(BoardHost host, string today, string[] notVerified)
    {
        (string Path, HttpStatusCode Status)[] asks =
        [
            ($"/api/daily/{today}/leaderboard?top=1000000", HttpStatusCode.BadRequest),
            ($"/api/daily/{today}/leaderboard?top=0", HttpStatusCode.BadRequest),
            ($"/api/daily/{today}/leaderboard?top=-1", HttpStatusCode.BadRequest),
            ("/api/daily/2031-13-01/leaderboard", HttpStatusCode.BadRequest),
            ("/api/daily/2031-02-30/leaderboard", HttpStatusCode.BadRequest),
            ("/api/daily/yesterday/leaderboard", HttpStatusCode.BadRequest),
            ("/api/daily/2031-05-04%27%3B%20DROP%20TABLE%20runs%3B--/leaderboard", HttpStatusCode.BadRequest),
            ($"/api/daily/{today}/leaderboard?player=" + new string('x', 5000), HttpStatusCode.BadRequest),
            ("/api/daily/9999-12-31/leaderboard", HttpStatusCode.OK),
            ("/?day=2031-5-4", HttpStatusCode.BadRequest),
            ("/api/runs/nosuchrun/recording", HttpStatusCode.NotFound),
            ("/api/runs/" + new string('a', 5000) + "/recording", HttpStatusCode.NotFound),
        ];
        foreach (var (path, status) in asks)
            Assert.True((await host.Http.GetAsync(path)).StatusCode == status, $"GET {path[..Math.Min(80, path.Length)]} is not {status}");
        // A run that is not verified (a rejected one, one kept off the board) has no recording to fetch, whoever asks.
        foreach (var run in notVerified)
            Assert.Equal(HttpStatusCode.NotFound, (await host.Http.GetAsync($"/api/runs/{run}/recording")).StatusCode);
    }
}
