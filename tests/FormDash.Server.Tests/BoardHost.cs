using System.IO.Compression;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace FormDash.Server.Tests;

/// <summary>The real server on a loopback port of its own (Kestrel, the real store), for one test; and the calls a
/// player makes to it.</summary>
public sealed class BoardHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    /// <summary>
    /// Makes a second DisposeAsync return at once instead of stopping an app that is already
    /// disposed.
    /// </summary>
    private bool _disposed;

    private BoardHost(WebApplication app, Uri address, TestClock clock)
    {
        _app = app;
        Clock = clock;
        Address = address;
        Http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(60) };
    }

    public Uri Address { get; }
    public HttpClient Http { get; }
    public BoardStore Store => _app.Services.GetRequiredService<BoardStore>();
    public VerificationWorker Worker => _app.Services.GetRequiredService<VerificationWorker>();
    public T Service<T>() where T : notnull => _app.Services.GetRequiredService<T>();

    /// <summary>The board's clock, which the test moves ahead.</summary>
    public TestClock Clock { get; }

    /// <summary>Stops the server (its verifiers let their runs go) without disposing it.</summary>
    public Task StopAsync() => _app.StopAsync();

    /// <summary>Starts a server with <paramref name="options"/> on a free loopback port (its clock a <see cref="TestClock"/>
    /// unless the options name one); <paramref name="judge"/> in place of the replay, when given; <paramref name="log"/>,
    /// when given, gets the server's log lines from information up; <paramref name="urls"/> in place of the loopback port.</summary>
    public static async Task<BoardHost> StartAsync(ServerOptions options, int port = 0, RunJudge? judge = null, LogCapture? log = null, string? urls = null)
    {
        var clock = options.Clock as TestClock ?? new TestClock();
        var app = await BoardServer.BuildAsync(options with { Urls = urls ?? $"http://127.0.0.1:{port}", Clock = clock }, logging =>
            {
                logging.SetMinimumLevel(log is null ? LogLevel.Warning : LogLevel.Information);
                if (log is not null) logging.AddProvider(log);
            },
            services => { if (judge is not null) services.AddSingleton(judge); });
        await app.StartAsync();
        return new BoardHost(app, new Uri(app.Urls.First()), clock);
    }

    /// <summary>Takes <paramref name="count"/> tickets for the player of <paramref name="token"/>.</summary>
    public async Task<List<FormDash.Game.SessionTicket>> TicketsAsync(string token, int count = 1)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, $"/api/tickets?count={count}");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        var response = await Http.SendAsync(request);
        Assert.True(response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
        using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return body.RootElement.GetProperty("tickets").EnumerateArray().Select(t => FormDash.Game.SessionTicket.Parse(t.GetString())!).ToList();
    }

    /// <summary>A session played on a new ticket of <paramref name="token"/>'s player: <paramref name="play"/> records it
    /// from the ticket and the time it began; the board's clock then moves on by the session's game time, as if it
    /// had been played in real time.</summary>
    public async Task<byte[]> PlayAsync(string token, Func<FormDash.Game.SessionTicket, long, byte[]> play)
    {
        var ticket = (await TicketsAsync(token)).Single();
        var recording = play(ticket, ticket.IssuedMs + 1000);
        var file = FormDash.Headless.ReplayFile.Parse(recording, out var error) ?? throw new InvalidOperationException(error);
        Clock.Advance(TimeSpan.FromSeconds(file.GameSeconds + 2));
        return recording;
    }

    /// <summary><paramref name="recording"/> put on a new ticket of <paramref name="token"/>'s player
    /// (<see cref="Recordings.OnTicket"/>: for a judge of the test's own, or a recording refused before its replay), the
    /// board's clock moved on as <see cref="PlayAsync"/> moves it.</summary>
    public Task<byte[]> OnTicketAsync(string token, byte[] recording) =>
        PlayAsync(token, (ticket, started) => Recordings.OnTicket(recording, ticket, started));

    public async ValueTask DisposeAsync()
    {
        if (_disposed) return;
        _disposed = true;
        Http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    public async Task<(string Id, string Token)> RegisterAsync(string name)
    {
        var response = await Http.PostAsJsonAsync("/api/players", new { name });
        Assert.Equal(System.Net.HttpStatusCode.Created, response.StatusCode);
        using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return (body.RootElement.GetProperty("id").GetString()!, body.RootElement.GetProperty("token").GetString()!);
    }

    /// <summary>Submits <paramref name="recording"/> claiming <paramref name="score"/> (packed with gzip, as the game
    /// sends it, unless <paramref name="packed"/> is false), as a run of <paramref name="daily"/> when one is named.</summary>
    public async Task<HttpResponseMessage> SubmitAsync(string? token, long? score, byte[] recording, bool packed = true, string? daily = null)
    {
        var content = new ByteArrayContent(packed ? Gzip(recording) : recording);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        if (packed) content.Headers.ContentEncoding.Add("gzip");
        var query = string.Join('&', new[] { score is long s ? $"score={s}" : null, daily is null ? null : "daily=" + daily }.Where(q => q is not null));
        using var request = new HttpRequestMessage(HttpMethod.Post, query.Length == 0 ? "/api/runs" : "/api/runs?" + query) { Content = content };
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await Http.SendAsync(request);
    }

    /// <summary>Submits and answers the new run's id (asserting 202).</summary>
    public async Task<string> SubmitRunAsync(string token, long? score, byte[] recording, string? daily = null)
    {
        var response = await SubmitAsync(token, score, recording, daily: daily);
        Assert.True(response.StatusCode == System.Net.HttpStatusCode.Accepted, await response.Content.ReadAsStringAsync());
        using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return body.RootElement.GetProperty("id").GetString()!;
    }

    /// <summary>The run's state once it is no longer pending: state, reason and whether the bot played it.</summary>
    public async Task<(string State, string? Reason, bool Bot)> VerdictAsync(string run)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(90);
        while (true)
        {
            using var body = JsonDocument.Parse(await Http.GetStringAsync($"/api/runs/{run}"));
            var state = body.RootElement.GetProperty("state").GetString()!;
            if (state != "pending")
            {
                var reason = body.RootElement.GetProperty("reason");
                return (state, reason.ValueKind == JsonValueKind.Null ? null : reason.GetString(), body.RootElement.GetProperty("bot").GetBoolean());
            }
            // Checked after a poll, so a run still pending past the 90 seconds fails the test
            // rather than hanging it.
            Assert.True(DateTime.UtcNow < until, $"run {run} is still pending");
            await Task.Delay(50);
        }
    }

    public async Task<JsonElement> GetJsonAsync(string path)
    {
        using var body = JsonDocument.Parse(await Http.GetStringAsync(path));
        // The clone outlives the document, which is disposed on return.
        return body.RootElement.Clone();
    }

    public static byte[] Gzip(byte[] bytes)
    {
        using var output = new MemoryStream();
        // The inner block closes the gzip stream before ToArray, since the last compressed bytes
        // and the trailer are written on close.
        using (var gzip = new GZipStream(output, CompressionLevel.Fastest)) gzip.Write(bytes);
        return output.ToArray();
    }
}
