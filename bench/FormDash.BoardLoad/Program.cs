using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using FormDash.Engine;
using FormDash.Game;
using FormDash.Headless;
using FormDash.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;

// A bounded load test of the board on loopback: the server in this process (SQLite in a temporary folder), then
//  1. verifications of a 10-minute bot session, one at a time (so per core);
//  2. leaderboard reads from 200 concurrent clients, 50 reads each;
//  3. submissions for 5 s from 50 players at once.
// dotnet run -c Release --project bench/FormDash.BoardLoad [-- clients reads seconds]
var clients = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
var reads = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 50;
var seconds = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 5;
var root = Path.Combine(Path.GetTempPath(), "formdash-board-load-" + Guid.NewGuid().ToString("N")[..8]);
Directory.CreateDirectory(root);
try
{
    // A 10-minute session of the bot, recorded as the host records it.
    var data = Path.Combine(root, "data");
    Directory.CreateDirectory(data);
    string[] session = ["--headless", "--scene", "1", "--autoplay", "--autoplay-skill", "0.995", "--seed", "4", "--ads", "instant", "--seconds", "600"];
    var options = HostOptions.Parse(session, out _)!;
    var path = Path.Combine(root, "session.replay");
    using (var recorder = ReplayRecorder.Open(path, ReplayFormat.GameArguments(session), 4, data, out _, playedByBot: true)!)
    {
        var runtime = new Runtime(new RandomSource(4), new FileStorage(data), new Log(), new PackagedFiles(), new DeviceLanguage("English"));
        GameSetup.Install(runtime, options.ToGameOptions(4));
        var feed = new FrameFeed(recorder: recorder);
        recorder.Attach(runtime);
        runtime.Start(1);
        HeadlessLoop.Run(runtime, options, new RunStats(), runtime.Log, feed);
        feed.Finish(runtime, runtime.Log, data);
    }
    var recording = File.ReadAllBytes(path);
    var limits = new VerifyLimits { AllowBots = true, MaxWallTime = TimeSpan.FromMinutes(5) };
    var scores = RunVerifier.Verify(recording, -1, limits, root).Scores;
    var best = scores.Max();
    var times = new List<double>();
    for (var i = 0; i < 7; i++)
    {
        var outcome = RunVerifier.Verify(recording, best, limits, root);
        if (!outcome.Verified) throw new InvalidOperationException(outcome.Reason);
        times.Add(outcome.WallTime.TotalSeconds);
    }
    times.Sort();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"verify a 10-minute session ({recording.Length / 1024} KB, {scores.Count} runs): median {times[times.Count / 2] * 1000:0} ms, " +
        $"{1 / times[times.Count / 2]:0.0} verifications per second per core (runs of 7: {string.Join(", ", times.Select(t => (t * 1000).ToString("0", CultureInfo.InvariantCulture)))} ms)"));

    await using var app = await BoardServer.BuildAsync(new ServerOptions
    {
        Urls = "http://127.0.0.1:0", DataDir = Path.Combine(root, "board"), AllowBots = true, RunsPerMinute = 100_000, Verifiers = 2,
    }, logging => logging.SetMinimumLevel(LogLevel.Warning));
    await app.StartAsync();
    var address = new Uri(app.Urls.First());
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1000 }) { BaseAddress = address, Timeout = TimeSpan.FromSeconds(60) };
    var packed = Gzip(recording);

    // A board of 100 players to read.
    var players = new List<string>();
    for (var i = 0; i < 100; i++)
    {
        var response = await http.PostAsJsonAsync("/api/players", new { name = $"Player {i}" });
        using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        players.Add(body.RootElement.GetProperty("token").GetString()!);
        if (response.StatusCode != System.Net.HttpStatusCode.Created) throw new InvalidOperationException($"register: {response.StatusCode}");
        await Task.Delay(60); // under the writes-per-second limit of one address
    }
    var runs = new List<string>();
    foreach (var token in players.Take(20)) runs.Add(await Submit(http, token, best, packed) ?? throw new InvalidOperationException("a submission was refused"));
    while ((await http.GetFromJsonAsync<JsonElement>("/api/leaderboard?top=100")).GetProperty("entries").GetArrayLength() < 20) await Task.Delay(100);

    // Reads: every client reads the board in a loop.
    var latencies = new double[clients * reads];
    var clock = Stopwatch.StartNew();
    await Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
    {
        for (var r = 0; r < reads; r++)
        {
            var start = Stopwatch.GetTimestamp();
            using var response = await http.GetAsync("/api/leaderboard?top=10");
            response.EnsureSuccessStatusCode();
            await response.Content.ReadAsByteArrayAsync();
            latencies[c * reads + r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }));
    var readSeconds = clock.Elapsed.TotalSeconds;
    Array.Sort(latencies);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"leaderboard reads, {clients} concurrent clients x {reads}: p50 {latencies[latencies.Length / 2]:0.00} ms, p99 {latencies[(int)(latencies.Length * 0.99)]:0.00} ms, " +
        $"max {latencies[^1]:0.00} ms, {latencies.Length / readSeconds:0} reads/s"));

    // Submissions: 50 players send the session's recording for a few seconds, each under its own write limit.
    var accepted = 0;
    var refused = 0;
    var until = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
    clock.Restart();
    await Task.WhenAll(players.Skip(20).Take(50).Select(async token =>
    {
        while (DateTime.UtcNow < until)
        {
            if (await Submit(http, token, best, packed) is null) Interlocked.Increment(ref refused);
            else Interlocked.Increment(ref accepted);
        }
    }));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"submissions of the 10-minute session ({packed.Length / 1024} KB packed) from 50 players: {accepted / clock.Elapsed.TotalSeconds:0} accepted per second ({accepted} in {clock.Elapsed.TotalSeconds:0.0} s, {refused} told to slow down)"));
    await app.StopAsync();
}
finally
{
    try { Directory.Delete(root, recursive: true); } catch (IOException) { }
}

static async Task<string?> Submit(HttpClient http, string token, long score, byte[] packed)
{
    var content = new ByteArrayContent(packed);
    content.Headers.ContentEncoding.Add("gzip");
    using var request = new HttpRequestMessage(HttpMethod.Post, $"/api/runs?score={score}") { Content = content };
    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
    using var response = await http.SendAsync(request);
    if (response.StatusCode != System.Net.HttpStatusCode.Accepted) return null;
    using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
    return body.RootElement.GetProperty("id").GetString();
}

static byte[] Gzip(byte[] bytes)
{
    using var output = new MemoryStream();
    using (var gzip = new GZipStream(output, CompressionLevel.Optimal)) gzip.Write(bytes);
    return output.ToArray();
}
