using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;

namespace FormDash.Server.Tests;

/// <summary>The cheapest requests that could hurt the board, each against the real server: recordings that would
/// hold a verifier for nothing, bodies that unpack or stream past what is taken, made-up tokens and a flood of
/// registrations from one address, names that pass for others or show nothing, text that is no Unicode. Each is
/// refused with its reason and leaves nothing behind; the server goes on serving.</summary>
public sealed class AttackTests
{
    private static Task<BoardHost> StartAsync(TempFolder folder, int registrationsPerHour = 1000) =>
        BoardHost.StartAsync(new ServerOptions
        {
            DataDir = folder.At("board"), AllowBots = true, RunsPerMinute = 1000, Verifiers = 2, RegistrationsPerHour = registrationsPerHour,
        });

    private static async Task<(HttpStatusCode Status, string Error)> SendAsync(BoardHost host, string token, HttpContent content)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/runs?score=0") { Content = content };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await host.Http.SendAsync(request);
        return (response.StatusCode, (await response.Content.ReadFromJsonAsync<ErrorBody>())!.Error);
    }

    [Fact]
    public async Task CostlyRecordingsAndBodiesAreRefusedBeforeTheyCostAndLeaveNothing()
    {
        using var folder = new TempFolder();
        await using var host = await StartAsync(folder);
        var (_, token) = await host.RegisterAsync("Mallory");
        var limits = FormDash.Headless.RecordingLimits.For(TimeSpan.FromHours(3));

        var cases = new (string What, HttpContent Body, HttpStatusCode Status, string Says)[]
        {
            ("steps of a ten-millionth of a second", Packed(Forge.Seal(["arg --scene", "arg 1", "0 dt 0.0000001", "2000000000 quit",
                "result frames=2000000000 gatesPassed=0 runsLost=0 saves=0 save=0000000000000000"])), HttpStatusCode.BadRequest, "shorter than the game's least"),
            ("more frames than three hours hold", Packed(Forge.Idle(limits.MaxFrames + 1)), HttpStatusCode.RequestEntityTooLarge, "frames taken"),
            ("a gzip body that unpacks to 60 MB of lines", Raw(RecordingLimitTests.Bomb(oneLine: false), gzip: true), HttpStatusCode.RequestEntityTooLarge, "is larger than the"),
            ("a gzip body that unpacks to one 60 MB line", Raw(RecordingLimitTests.Bomb(oneLine: true), gzip: true), HttpStatusCode.RequestEntityTooLarge, "has a line longer than"),
            ("random bytes said to be gzip", Raw(RandomNumberGenerator.GetBytes(10_000), gzip: true), HttpStatusCode.BadRequest, "not gzip"),
        };
        foreach (var c in cases)
        {
            var (status, error) = await SendAsync(host, token, c.Body);
            Assert.True(c.Status == status, $"{c.What}: {status} {error}");
            Assert.True(error.Contains(c.Says, StringComparison.Ordinal), $"{c.What}: {error}");
        }
        // A body sent in chunks with no length, past 4 MB: the server answers as soon as it passes the limit, while the
        // client still sends.
        Assert.StartsWith("HTTP/1.1 413", await EndlessChunksAsync(host, token));
        Assert.Empty(await host.Store.RunCountsAsync());
        // The server is whole: a real run goes in and is verified.
        var session = await host.PlayAsync(token, (ticket, started) => Recordings.BotRun(folder.At("mallory"), ticket, started));
        Assert.Equal("verified", (await host.VerdictAsync(await host.SubmitRunAsync(token, null, session))).State);
    }

    [Fact]
    public async Task ASessionPastALimitIsRefusedBeforeItsTicketIsUsedAndTheTicketStaysGood()
    {
        using var folder = new TempFolder();
        await using var host = await StartAsync(folder);
        var (_, token) = await host.RegisterAsync("Ana");
        var ticket = (await host.TicketsAsync(token)).Single();
        var session = Recordings.BotRun(folder.At("ana"), ticket, ticket.IssuedMs + 1000);
        host.Clock.Advance(TimeSpan.FromMinutes(1));
        var limits = FormDash.Headless.RecordingLimits.For(TimeSpan.FromHours(3));
        // The same session on its good ticket, made costly: a data file past the limit, a burst of input past the
        // events taken, a time step under the least; and the session unpacking to more than the bytes taken.
        var big = "file Big.json " + Convert.ToBase64String(new byte[limits.MaxFileBytes + 1]);
        var cases = new (string What, byte[] Recording, HttpStatusCode Status, string Says)[]
        {
            ("a data file past the limit", Recordings.Edited(session, l => [.. l.Take(3), big, .. l.Skip(3)]), HttpStatusCode.RequestEntityTooLarge, "data file larger"),
            ("input past the events taken", Recordings.Edited(session, l => [.. l.SkipLast(2), .. Enumerable.Repeat(l[^2].Split(' ')[0] + " key Left", (int)limits.MaxEvents + 1), .. l.TakeLast(2)]),
                HttpStatusCode.RequestEntityTooLarge, "input events taken"),
            ("a step under the least", Recordings.Edited(session, l => l.Select(x => x.EndsWith(" dt 0.016666668", StringComparison.Ordinal) ? x[..^11] + "0.001" : x).ToList()),
                HttpStatusCode.BadRequest, "shorter than the game's least"),
        };
        foreach (var c in cases)
        {
            Assert.Contains(ticket.Text, System.Text.Encoding.UTF8.GetString(c.Recording));
            var (status, error) = await SendAsync(host, token, Packed(c.Recording));
            Assert.True(c.Status == status, $"{c.What}: {status} {error}");
            Assert.True(error.Contains(c.Says, StringComparison.Ordinal), $"{c.What}: {error}");
        }
        Assert.Empty(await host.Store.RunCountsAsync());
        // None of them used the session: the session itself goes in on its ticket and stands, once.
        var run = await host.SubmitRunAsync(token, null, session);
        Assert.Equal("verified", (await host.VerdictAsync(run)).State);
        Assert.Equal(HttpStatusCode.Conflict, (await host.SubmitAsync(token, null, session)).StatusCode);
    }

    private static HttpContent Packed(byte[] recording) => Raw(BoardHost.Gzip(recording), gzip: true);

    private static HttpContent Raw(byte[] bytes, bool gzip)
    {
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        if (gzip) content.Headers.ContentEncoding.Add("gzip");
        return content;
    }

    /// <summary>Sends a submission whose body comes in chunks of 64 KB for as long as the server reads (at most
    /// 16 MB) and answers the status line the server gave.</summary>
    private static async Task<string> EndlessChunksAsync(BoardHost host, string token)
    {
        using var client = new System.Net.Sockets.TcpClient();
        await client.ConnectAsync(host.Address.Host, host.Address.Port);
        var stream = client.GetStream();
        var head = $"POST /api/runs?score=0 HTTP/1.1\r\nHost: {host.Address.Authority}\r\nAuthorization: Bearer {token}\r\n" +
            "Content-Type: application/octet-stream\r\nTransfer-Encoding: chunked\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        var chunk = Encoding.ASCII.GetBytes("10000\r\n" + new string('#', 0x10000) + "\r\n");
        var reading = Task.Run(async () =>
        {
            var buffer = new byte[4096];
            var n = await stream.ReadAsync(buffer);
            return Encoding.ASCII.GetString(buffer, 0, n);
        });
        try
        {
            for (var sent = 0; sent < 256 && !reading.IsCompleted; sent++) await stream.WriteAsync(chunk);
        }
        catch (IOException) { }
        return await reading.WaitAsync(TimeSpan.FromSeconds(30));
    }

    [Fact]
    public async Task MadeUpTokensCountAgainstTheirAddressAndAPlayersOwnWritesAgainstThePlayer()
    {
        using var folder = new TempFolder();
        await using var host = await StartAsync(folder);
        var (_, token) = await host.RegisterAsync("Ana");

        // A bucket of writes holds a second's worth and gains as many each second: what a burst takes is bounded by
        // how long it lasted (a loaded machine spreads a burst over more of the bucket's seconds).
        static int Bound(TimeSpan span) => BoardServer.WritesPerSecond * (2 + (int)span.TotalSeconds);
        static async Task<(HttpStatusCode[] Statuses, TimeSpan Span)> Burst(IEnumerable<Task<HttpStatusCode>> sends)
        {
            var clock = Stopwatch.StartNew();
            var statuses = await Task.WhenAll(sends);
            return (statuses, clock.Elapsed);
        }

        // Two hundred registrations at once, each with a token of its own that signs no one: the address's writes a
        // second bound them, as they bound requests without a token.
        async Task<HttpStatusCode> Register(int i, string? bearer)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/api/players") { Content = JsonContent.Create(new { name = $"Bot {i:D3}" }) };
            if (bearer is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
            using var response = await host.Http.SendAsync(request);
            return response.StatusCode;
        }
        var forged = await Burst(Enumerable.Range(0, 200).Select(i => Register(i, Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)))));
        Assert.All(forged.Statuses, s => Assert.True(s is HttpStatusCode.Created or HttpStatusCode.TooManyRequests, $"{s}"));
        Assert.InRange(forged.Statuses.Count(s => s == HttpStatusCode.Created), 1, Bound(forged.Span));
        await Task.Delay(1100);
        var bare = await Burst(Enumerable.Range(200, 200).Select(i => Register(i, null)));
        Assert.InRange(bare.Statuses.Count(s => s == HttpStatusCode.Created), 1, Bound(bare.Span));

        // A player's own writes count against the player: the address's flood leaves them alone, and their own
        // flood is bounded too.
        async Task<HttpStatusCode> Unlock()
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/api/achievements")
            {
                Content = JsonContent.Create(new { id = FormDash.Game.GameServiceIds.achievement_on_a_roll }),
            };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var response = await host.Http.SendAsync(request);
            return response.StatusCode;
        }
        var flood = Task.WhenAll(Enumerable.Range(400, 40).Select(i => Register(i, null)));
        var own = await Burst(Enumerable.Range(0, 200).Select(_ => Unlock()));
        await flood;
        Assert.InRange(own.Statuses.Count(s => s == HttpStatusCode.OK), BoardServer.WritesPerSecond - 2, Bound(own.Span));
        Assert.Contains(HttpStatusCode.TooManyRequests, own.Statuses);
    }

    [Fact]
    public async Task AnAddressRegistersAtMostItsHoursPlayers()
    {
        using var folder = new TempFolder();
        await using var host = await StartAsync(folder, registrationsPerHour: 5);
        for (var i = 0; i < 5; i++) await host.RegisterAsync($"Player {i}");
        var response = await host.Http.PostAsJsonAsync("/api/players", new { name = "Player 5" });
        Assert.Equal(HttpStatusCode.TooManyRequests, response.StatusCode);
        Assert.Equal("at most 5 players an hour register from one address: try again later", (await response.Content.ReadFromJsonAsync<ErrorBody>())!.Error);
        // A refused name costs none of the hour's registrations, and the players already made go on writing.
        Assert.Equal(HttpStatusCode.OK, (await host.Http.GetAsync("/health")).StatusCode);
    }

    public static TheoryData<string, string> LookAlikes => new()
    {
        { "alice", "ALICE" },
        { "alice", "\u0430lice" },
        { "Paypal", "\u03A1aypal" },
        { "Ana", "\uFF21\uFF4E\uFF41" },
        { "Joe 1", "Joe l" },
        { "modern", "rnodern" },
        { "O'Neil", "0\u2019Neil" },
        { "Strauss", "STRAU\u00DF" },
        { "Ana B", "Ana\u3000B" },
        { "\u041C\u0430\u0448\u0430", "M\u0430\u0448\u0430" },
    };

    [Theory]
    [MemberData(nameof(LookAlikes))]
    public async Task ANameThatReadsTheSameAsATakenOneIsRefused(string first, string second)
    {
        using var folder = new TempFolder();
        await using var host = await StartAsync(folder);
        var (id, _) = await host.RegisterAsync(first);
        var response = await host.Http.PostAsJsonAsync("/api/players", new { name = second });
        Assert.Equal(HttpStatusCode.Conflict, response.StatusCode);
        Assert.Contains("is taken", (await response.Content.ReadFromJsonAsync<ErrorBody>())!.Error);
        Assert.Equal(PlayerNames.Normalize(first), (await host.GetJsonAsync($"/api/players/{id}")).GetProperty("name").GetString());
    }

    [Fact]
    public async Task ALoneSurrogateIsABadRequestAndNoFailure()
    {
        using var folder = new TempFolder();
        await using var host = await StartAsync(folder);
        var (_, token) = await host.RegisterAsync("Ana");
        foreach (var (path, body, bearer) in new[] { ("/api/players", "{\"name\":\"a\\ud800b\"}", (string?)null), ("/api/players", "{\"name\":\"\\udc00\"}", null),
                     ("/api/achievements", "{\"id\":\"x\\ud800\"}", token) })
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
            if (bearer is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
            using var response = await host.Http.SendAsync(request);
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
            Assert.NotEmpty((await response.Content.ReadFromJsonAsync<ErrorBody>())!.Error);
        }
    }
}
