/*
 * Exercises the board's HTTP API end to end, from a player's registration to the ranked page. Each
 * test starts its own BoardHost over its own temporary folder, so no runs or names pass between
 * them. A typical run goes one way: RegisterAsync gives a token, PlayAsync takes a ticket, has the
 * session recorded on it and moves the board's clock on, then the recording is submitted and
 * VerdictAsync polls until it is judged. The ticket has to come before the recording, because it
 * is part of what is recorded. Expected scores are worked out by running RunVerifier on the same
 * bytes.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace FormDash.Server.Tests;

/// <summary>The board's API against the real server on a loopback port with its SQLite store: the whole way through,
/// names, every kind of bad input, a flood from one token, the limits and ties. Each bad request gets a clear 4xx and
/// changes nothing; the server stays up.</summary>
public sealed class BoardApiTests : IClassFixture<BoardApiTests.Bot>
{
    /// <summary>A short session of the bot, recorded once for the cases.</summary>
    public sealed class Bot : IDisposable
    {
        public TempFolder Folder { get; } = new();
        /// <summary>
        /// Recorded without a ticket, which the "no ticket" case relies on. The array is shared
        /// through the fixture, so a test must build altered bytes as a copy, as slicing and Edit
        /// do, and not write into it.
        /// </summary>
        public byte[] Recording { get; }
        public long Best { get; }

        public Bot()
        {
            Recording = Recordings.BotRun(Folder.At("data"));
            // AllowBots is needed because the autoplay bot made this recording. Max throws when
            // the replay yields no score, which fails the fixture and with it the tests of this
            // class.
            Best = FormDash.Headless.RunVerifier.Verify(Recording, -1, new FormDash.Headless.VerifyLimits { AllowBots = true }, Folder.Path).Scores.Max();
        }

        public void Dispose() => Folder.Dispose();
    }

    private readonly Bot _bot;

    /// <summary>
    /// xUnit builds a new test class instance for each test but hands them the same Bot, so the
    /// recording is paid for once.
    /// </summary>
    public BoardApiTests(Bot bot) => _bot = bot;

    /// <summary>
    /// The default of 100 runs a minute keeps the limit out of the way of tests about something
    /// else; the limit tests pass 5 or 2. The server's data goes in a "board" subfolder, so
    /// recordings can use sibling folders of the same temporary folder.
    /// </summary>
    private static Task<BoardHost> StartAsync(TempFolder folder, bool allowBots = true, int runsPerMinute = 100) =>
        BoardHost.StartAsync(new ServerOptions { DataDir = folder.At("board"), AllowBots = allowBots, RunsPerMinute = runsPerMinute, Verifiers = 2 });

    [Fact]
    public async Task APlayerGoesAllTheWayThrough()
    {
        using var folder = new TempFolder();
        // Declared after the folder and so disposed before it: the server stops and lets go of its
        // store before the folder's own disposal runs.
        await using var host = await StartAsync(folder);
        await BoardScenario.PlayThroughAsync(host, folder.Path);
        Assert.True(File.Exists(folder.At("board/leaderboard.db")));
    }

    /// <summary>
    /// Names that must survive unchanged, including markup, SQL text and exactly 32 characters.
    /// Joiners and tag characters are accepted here inside emoji sequences, while BadNames has the
    /// same kinds of character next to plain letters, where they are refused. A change to the name
    /// rules has to keep both sides.
    /// </summary>
    private static readonly string[] GoodNames =
    [
        "Ana", "Жанна Петрова", "<script>alert('x')</script>", "Robert'); DROP TABLE players;--", new string('x', 32), "🙂 emoji", "a",
        "\U0001F469\u200D\U0001F4BB coder", "\U0001F3F3\uFE0F\u200D\U0001F308", "\U0001F3F4\U000E0067\U000E0062\U000E0065\U000E006E\U000E0067\U000E007F",
        "Nguy\u1EC5n", "\u0395\u03BB\u03AD\u03BD\u03B7", "\u05E9\u05B8\u05C1\u05DC\u05D5\u05B9\u05DD", "\U0001F44D\U0001F3FD",
    ];

    /// <summary>
    /// For names whose characters draw nothing, although they are not caught as unprintable: filler
    /// letters, blank Braille cells and combining marks with no base letter.
    /// </summary>
    private const string ShowsNothing = "a name needs a character that shows (not only spaces, blanks or marks)";

    /// <summary>
    /// Pairs each name with the exact sentence the API must answer, so rewording a message means
    /// changing it here too. The case also fixes which rule speaks: "Z" with 10 times 3 marks is 1
    /// + 30 = 31 characters, inside the limit of 32, so it is the rule of 4 marks that refuses it
    /// and not the length.
    /// </summary>
    private static readonly (string? Name, string Reason)[] BadNames =
    [
        (null, "a name needs 1 to 32 printable characters"),
        ("", "a name needs 1 to 32 printable characters"),
        (new string('x', 33), "a name has at most 32 characters"),
        (new string('y', 1000), "a name has at most 32 characters"),
        ("tab\there", "a name holds only printable characters"),
        ("nul\0", "a name holds only printable characters"),
        ("\u202Eevil", "a name holds only printable characters"),
        (" lead", "a name does not start or end with a space"),
        ("trail ", "a name does not start or end with a space"),
        ("\u3164", ShowsNothing),
        ("\u3164\u3164 \u3164", ShowsNothing),
        ("\u2800\u2800", ShowsNothing),
        ("\u0301\u0308", ShowsNothing),
        ("\uFFA0", ShowsNothing),
        ("Z" + string.Concat(Enumerable.Repeat("\u0336\u0301\u0308", 10)), "a character of a name carries at most 4 marks"),
        ("a\u200Db", "a name holds only printable characters"),
        ("\U000E0067alice", "a name holds only printable characters"),
        ("\u200Balice", "a name holds only printable characters"),
    ];

    [Fact]
    public async Task NamesArePrintableAndShowAndComeBackAsTheyWereGiven()
    {
        using var folder = new TempFolder();
        await using var host = await StartAsync(folder);
        foreach (var name in GoodNames)
        {
            var (id, _) = await host.RegisterAsync(name);
            // Read back with a second request, so this compares what the store kept and not an
            // echo of the registration.
            Assert.Equal(name, (await host.GetJsonAsync($"/api/players/{id}")).GetProperty("name").GetString());
        }
        // Each group in a second of its own: one address writes at most 20 times a second.
        await Task.Delay(1100);
        // The 14 good names and these 18 come to 32 writes, which would pass the 20 a second if
        // sent without the pause above.
        foreach (var (name, reason) in BadNames)
        {
            var response = await host.Http.PostAsJsonAsync("/api/players", new { name });
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
            Assert.Equal(reason, (await response.Content.ReadFromJsonAsync<ErrorBody>())!.Error);
        }
        // Another pause for the same limit: 18 bad names and the 4 bodies below make 22, and the
        // last ones could get a rate refusal in place of the 400 expected.
        await Task.Delay(1100);
        // Bodies that fail before any name can be judged: no JSON, an array where an object
        // belongs, a number as the name, and braces that never close. Just the status is checked
        // for these.
        foreach (var body in new[] { "not json", "[1,2]", "{\"name\": 5}", new string('{', 10_000) })
        {
            var response = await host.Http.PostAsync("/api/players", new StringContent(body, Encoding.UTF8, "application/json"));
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        }
    }

    [Fact]
    public async Task BadSubmissionsGetAClearRefusalAndChangeNothing()
    {
        using var folder = new TempFolder();
        await using var host = await StartAsync(folder);
        var (_, token) = await host.RegisterAsync("Ana");
        var text = Encoding.UTF8.GetString(_bot.Recording);
        // Replace returns the text unchanged when its pattern is missing. The case would then send
        // the plain recording, be refused for its missing ticket and fail on the message, so a
        // change of the replay format shows up here.
        byte[] Edit(Func<string, string> edit) => Encoding.UTF8.GetBytes(edit(text));

        // The shared recording has no ticket, so many cases are wrong in two ways and the expected
        // message pins which check answers first: the token, then the score, then the recording's
        // damage or version, and the ticket after those. The oversized body is (4 << 20) + 1 =
        // 4,194,305 bytes, one over the limit, and goes unpacked so that its size on the wire is
        // exactly that.
        var cases = new (string What, string? Token, string Score, byte[] Body, bool Packed, HttpStatusCode Status, string Says)[]
        {
            ("no token", null, "1", _bot.Recording, true, HttpStatusCode.Unauthorized, "Authorization"),
            ("a wrong token", "not-a-token", "1", _bot.Recording, true, HttpStatusCode.Unauthorized, "Authorization"),
            ("no ticket", token, "", _bot.Recording, true, HttpStatusCode.BadRequest, "the recording carries no ticket"),
            ("a negative score", token, "-5", _bot.Recording, true, HttpStatusCode.BadRequest, "score=N"),
            ("a score that is no number", token, "12abc", _bot.Recording, true, HttpStatusCode.BadRequest, "score=N"),
            ("a body over 4 MB", token, "1", RandomNumberGenerator.GetBytes((4 << 20) + 1), false, HttpStatusCode.RequestEntityTooLarge, "at most 4 MB"),
            ("random bytes", token, "1", RandomNumberGenerator.GetBytes(10_000), false, HttpStatusCode.BadRequest, "the recording is damaged"),
            ("random bytes said to be gzip", token, "1", RandomNumberGenerator.GetBytes(10_000), false, HttpStatusCode.BadRequest, "not gzip"),
            ("a truncated recording", token, "1", _bot.Recording[..(_bot.Recording.Length * 2 / 3)], true, HttpStatusCode.BadRequest, "cut short"),
            ("another version", token, "1", Edit(t => t.Replace("formdash-replay 4 ", "formdash-replay 5 ")), true, HttpStatusCode.BadRequest, "another version"),
            ("an edited line without its check", token, "1", Edit(t => t.Replace(" key Left", " key Right")), true, HttpStatusCode.BadRequest, "its check does not match"),
            ("an empty body", token, "1", [], false, HttpStatusCode.BadRequest, "the recording is empty"),
        };
        foreach (var c in cases)
        {
            HttpResponseMessage response;
            // Packed ties the compression and its header together, both or neither. This case
            // needs the header on bytes that were never compressed, so it builds its own request.
            if (c.What == "random bytes said to be gzip")
            {
                var content = new ByteArrayContent(c.Body);
                content.Headers.ContentEncoding.Add("gzip");
                using var request = new HttpRequestMessage(HttpMethod.Post, "/api/runs?score=1") { Content = content };
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", c.Token);
                response = await host.Http.SendAsync(request);
            }
            else
            {
                var content = new ByteArrayContent(c.Packed ? BoardHost.Gzip(c.Body) : c.Body);
                if (c.Packed) content.Headers.ContentEncoding.Add("gzip");
                // The score is added as text, because SubmitAsync takes a number and could not
                // send "12abc". An empty Score leaves the query out altogether.
                using var request = new HttpRequestMessage(HttpMethod.Post, "/api/runs" + (c.Score.Length > 0 ? "?score=" + c.Score : "")) { Content = content };
                if (c.Token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", c.Token);
                response = await host.Http.SendAsync(request);
            }
            // The twelve cases share one loop, so the message names the case; a bare equality
            // check would not tell which one failed.
            Assert.True(c.Status == response.StatusCode, $"{c.What}: {response.StatusCode}");
            var error = (await response.Content.ReadFromJsonAsync<ErrorBody>())!.Error;
            Assert.True(error.Contains(c.Says, StringComparison.Ordinal), $"{c.What}: {error}");
        }
        // Checked once after the whole loop: a single run stored by any of the cases, whatever its
        // state, would make the counts non-empty.
        Assert.Empty(await host.Store.RunCountsAsync());
        Assert.Empty((await host.GetJsonAsync("/api/leaderboard")).GetProperty("entries").EnumerateArray());
        Assert.Equal(HttpStatusCode.OK, (await host.Http.GetAsync("/health")).StatusCode);

        foreach (var query in new[] { "top=0", "top=101", "top=x", "top=-1" })
            Assert.Equal(HttpStatusCode.BadRequest, (await host.Http.GetAsync("/api/leaderboard?" + query)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await host.Http.GetAsync("/api/runs/nope")).StatusCode);
        // The quoted text has to be taken as an id that nobody has. A lookup that let it into the
        // query could match a player or fail with a server error, and neither gives 404.
        Assert.Equal(HttpStatusCode.NotFound, (await host.Http.GetAsync("/api/players/' OR '1'='1")).StatusCode);
    }

    [Fact]
    public async Task TheBotIsRejectedUnlessAllowedAndAPlayersOwnRunStands()
    {
        using var folder = new TempFolder();
        await using var host = await StartAsync(folder, allowBots: false);
        var (_, token) = await host.RegisterAsync("Ana");
        var bot = await host.PlayAsync(token, (ticket, started) => Recordings.BotRun(folder.At("bot"), ticket, started));
        // SubmitRunAsync asserts 202, so the bot's run is taken in first and turned down later by
        // the verdict. The last value of the tuple says that the bot was recognised.
        var verdict = await host.VerdictAsync(await host.SubmitRunAsync(token, null, bot));
        Assert.Equal(("rejected", "the run was played by the autoplay bot", true), verdict);

        // A player's own input from a first launch: "not now" to the sign-in, Play, the pillar the lesson's first gate
        // asks for and the start; then, as the body waits before the lesson's next gates, the slab and the cube, and
        // a tap on the crate it waits at last; and never a swap after: the run is lost at the first gate past the
        // lesson that the cube does not fit. Played in a window (its clock wanders), so it is a person's as far as
        // the board can tell.
        var script = folder.At("script.txt");
        File.WriteAllLines(script, ["25 tap Not now", "30 tap Play button", "240 key Left", "250 key Space", "610 key Right", "970 key Left", "1500 tap 0 -260", "3000 quit"]);
        var own = await host.PlayAsync(token, (ticket, started) =>
            Recordings.Record(folder.At("player"), ticket, started, ["--headless", "--input", script], windowClock: true, markScript: false));
        // Verified with default limits, without AllowBots, so a recording taken for the bot's
        // would already show here. The claim comes from this replay and is not a fixed number, so
        // the script may score differently as long as it makes exactly one run that gets past the
        // lesson.
        var scores = FormDash.Headless.RunVerifier.Verify(own, -1, new FormDash.Headless.VerifyLimits(), folder.Path).Scores;
        var claim = Assert.Single(scores);
        Assert.True(claim >= FormDash.Game.FirstRunLesson.Asked.Length, $"the run ended with {claim}, inside the lesson");
        Assert.True(File.Exists(Path.Combine(folder.At("player"), FormDash.Game.FirstRunLesson.FileName)), "the lesson was not passed");
        Assert.Equal(("verified", (string?)null, false), await host.VerdictAsync(await host.SubmitRunAsync(token, claim, own)));
    }

    [Fact]
    public async Task AFloodFromOneTokenIsTurnedAwayAndTheServerStaysUp()
    {
        using var folder = new TempFolder();
        await using var host = await StartAsync(folder, runsPerMinute: 5);
        var (_, token) = await host.RegisterAsync("Flood");
        var recording = await host.PlayAsync(token, (ticket, started) => Recordings.BotRun(folder.At("flood"), ticket, started));
        var packed = BoardHost.Gzip(recording);
        // Taken after the recording is made, so the 60 seconds below measure the flood and the
        // checks after it, not the play.
        var started = DateTime.UtcNow;
        var statuses = await Task.WhenAll(Enumerable.Range(0, 1000).Select(async _ =>
        {
            // Each request needs content of its own, since disposing a request disposes its
            // content; the packed bytes are only read and can be shared.
            var content = new ByteArrayContent(packed);
            content.Headers.ContentEncoding.Add("gzip");
            using var request = new HttpRequestMessage(HttpMethod.Post, "/api/runs") { Content = content };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var response = await host.Http.SendAsync(request);
            return response.StatusCode;
        }));
        // One session, once: the same bytes a thousand times make one run; the rest were told it was sent before or
        // to slow down.
        Assert.All(statuses, s => Assert.True(s is HttpStatusCode.Accepted or HttpStatusCode.Conflict or HttpStatusCode.TooManyRequests, $"{s}"));
        Assert.Equal(1, statuses.Count(s => s == HttpStatusCode.Accepted));
        Assert.True(statuses.Count(s => s == HttpStatusCode.TooManyRequests) >= 1);
        // Summed over the states, because the one run may be pending or already judged by now.
        Assert.Equal(1, (await host.Store.RunCountsAsync()).Values.Sum());
        Assert.Equal(HttpStatusCode.OK, (await host.Http.GetAsync("/health")).StatusCode);
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(60));

        // The run that went in is verified as usual, and so is another player's.
        var (_, other) = await host.RegisterAsync("Calm");
        // Calm submits right after the flood has used up the other token's allowance. A limit
        // counted over the whole board would refuse this run too.
        var calm = await host.PlayAsync(other, (ticket, at) => Recordings.BotRun(folder.At("calm"), ticket, at));
        Assert.Equal("verified", (await host.VerdictAsync(await host.SubmitRunAsync(other, null, calm))).State);
    }

    [Fact]
    public async Task RunsAMinuteAreLimitedWithAReason()
    {
        using var folder = new TempFolder();
        await using var host = await StartAsync(folder, runsPerMinute: 2);
        var (_, token) = await host.RegisterAsync("Ana");
        var sessions = new List<byte[]>();
        // The three sessions are recorded before the first is sent, so that the submissions fall
        // close together. Each has a ticket of its own, which means the third is refused for the
        // rate and not as a repeat.
        for (var i = 0; i < 3; i++) sessions.Add(await host.PlayAsync(token, (ticket, started) => Recordings.BotRun(folder.At("ana"), ticket, started, seconds: 3)));
        // The board's minute is the real one: the sessions' game time is not waited for here.
        await host.SubmitRunAsync(token, null, sessions[0]);
        await host.SubmitRunAsync(token, null, sessions[1]);
        // SubmitAsync hands back the raw response; SubmitRunAsync would fail on anything but 202.
        var third = await host.SubmitAsync(token, null, sessions[2]);
        Assert.Equal(HttpStatusCode.TooManyRequests, third.StatusCode);
        Assert.Equal("at most 2 runs a minute: send this one later", (await third.Content.ReadFromJsonAsync<ErrorBody>())!.Error);
    }

    [Fact]
    public async Task OnePlayerOneLineAndTiesGoToWhoReachedTheScoreFirst()
    {
        using var folder = new TempFolder();
        await using var host = await StartAsync(folder);
        var (first, firstToken) = await host.RegisterAsync("First");
        var (second, secondToken) = await host.RegisterAsync("Second");
        // From a fresh start the first gates are the first-run lesson's, the same whatever the seed: a flawless bot
        // that stops at the same moment of it (12 s in, before the lesson's last gate; after the lesson the pieces are
        // drawn by the seed) reaches the same score on every ticket.
        byte[] Lesson(string data, FormDash.Game.SessionTicket ticket, long started, double seconds) =>
            Recordings.Record(data, ticket, started, ["--headless", "--autoplay", "--autoplay-skill", "1", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        // Each player records into a folder of their own, so both sessions begin from a fresh
        // start and meet the same lesson gates.
        var a = await host.PlayAsync(firstToken, (t, at) => Lesson(folder.At("first"), t, at, 12));
        var b = await host.PlayAsync(secondToken, (t, at) => Lesson(folder.At("second"), t, at, 12));
        var score = FormDash.Headless.RunVerifier.Verify(a, -1, new FormDash.Headless.VerifyLimits { AllowBots = true }, folder.Path).Scores.Max();
        // Proves the tie before the board is asked about it. Without this, a difference in the
        // bots' play would look like a fault in the ranking.
        Assert.Equal(score, FormDash.Headless.RunVerifier.Verify(b, -1, new FormDash.Headless.VerifyLimits { AllowBots = true }, folder.Path).Scores.Max());
        Assert.True(score > 0);
        // The same score, the first player's claim in first; the second player's later claim of it does not pass them.
        await host.VerdictAsync(await host.SubmitRunAsync(firstToken, score, a));
        // Sent only once the first player's verdict is in. The host runs two verifiers, so
        // submitting both runs together would leave open which is judged first.
        await host.VerdictAsync(await host.SubmitRunAsync(secondToken, score, b));
        // A lower score of the first player (a later session, continuing the first) leaves their best as it was.
        var lower = await host.PlayAsync(firstToken, (t, at) => Recordings.BotRun(folder.At("first"), t, at, seconds: 4));
        Assert.Equal("verified", (await host.VerdictAsync(await host.SubmitRunAsync(firstToken, null, lower))).State);

        var entries = (await host.GetJsonAsync("/api/leaderboard")).GetProperty("entries").EnumerateArray().ToList();
        // Exactly two lines are expected, though First has two verified runs by now: the board
        // keeps one line for a player.
        Assert.Equal([first, second], entries.Select(e => e.GetProperty("playerId").GetString()));
        // Equal scores still get ranks 1 and 2, not a shared 1.
        Assert.Equal([1, 2], entries.Select(e => e.GetProperty("rank").GetInt32()));
        Assert.All(entries, e => Assert.Equal(score, e.GetProperty("score").GetInt64()));
        Assert.Equal(2, (await host.GetJsonAsync($"/api/players/{second}")).GetProperty("rank").GetInt32());
    }

    [Fact]
    public async Task ThePageShowsTheBoardWithEveryNameEscaped()
    {
        using var folder = new TempFolder();
        await using var host = await StartAsync(folder);
        var (_, token) = await host.RegisterAsync("<b>Bold</b> & \"Co\"");
        var recording = await host.PlayAsync(token, (ticket, started) => Recordings.BotRun(folder.At("bold"), ticket, started));
        // The run is submitted with no claimed score, so the number on the page has to come from
        // the server's own replay; this local replay gives the value to look for.
        var best = FormDash.Headless.RunVerifier.Verify(recording, -1, new FormDash.Headless.VerifyLimits { AllowBots = true }, folder.Path).Scores.Max();
        await host.VerdictAsync(await host.SubmitRunAsync(token, null, recording));
        var response = await host.Http.GetAsync("/");
        Assert.Equal("text/html", response.Content.Headers.ContentType!.MediaType);
        // Single fails when the policy header is sent more than once, and GetValues throws when it
        // is missing.
        Assert.Contains("default-src 'none'", response.Headers.GetValues("Content-Security-Policy").Single());
        var html = await response.Content.ReadAsStringAsync();
        Assert.Contains("&lt;b&gt;Bold&lt;/b&gt; &amp; &quot;Co&quot;", html);
        Assert.DoesNotContain("<b>Bold", html);
        // Holds for the whole page, not just the name: the page is expected to carry no script
        // element at all.
        Assert.DoesNotContain("<script", html);
        // The angle brackets make the score the full text of an element, so a best of 12 is not
        // found inside 112.
        Assert.Contains($">{best}<", html);
        // The page says what a score proves and what it cannot.
        Assert.Contains("What a score here proves", html);
        Assert.Contains("That a person pressed the keys", html);
        // Bots are allowed on this host, so the run stands on the board but must be marked as the
        // bot's.
        Assert.Contains("class=\"bot\"", html);
    }
}
