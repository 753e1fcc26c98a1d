using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using FormDash.Engine;
using FormDash.Game;
using FormDash.Headless;

// A bounded load test of the board on loopback: the server in a process of its own (SQLite in a temporary folder), then
//  1. verifications of a 10-minute bot session, and of a 10-minute session of a human-like player with a window's
//     clock (a person's, as far as the board can tell: its plausibility is watched), one at a time (so per core), and
//     of the same player's 10-minute session of the run of the day, verified as that day's; and how long each
//     session's best run takes to be made ready to watch;
//  2. leaderboard reads, then page reads, from 200 concurrent clients, 50 reads each, in three rounds (after a round
//     that opens the connections and warms the code);
//  3. submissions from 50 players at once, each of a session of its own on a ticket (a session counts once);
//  4. leaderboard reads at 200 concurrent clients again while the two verifiers work through a burst of 40 submitted
//     10-minute sessions (of 40 players, each on a ticket).
// dotnet run -c Release --project bench/FormDash.BoardLoad [-- clients reads seconds] [--server DLL [--old]] (another build of
// the server, which hands out tickets; --old for one that lacks the newer options)
// dotnet run -c Release --project bench/FormDash.BoardLoad -- attacks [NAME...] [--server DLL [--old]]: the cheap attacks on
// a board and what came of them (see Attacks).
if (args.Length > 0 && args[0] == "attacks")
{
    await Attacks.RunAsync(args[1..]);
    return;
}
var serverDll = Path.Combine(AppContext.BaseDirectory, "FormDash.Server.dll");
var oldServer = false;
var numbers = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--server") serverDll = args[++i];
    else if (args[i] == "--old") oldServer = true;
    else numbers.Add(args[i]);
}
var clients = numbers.Count > 0 ? int.Parse(numbers[0], CultureInfo.InvariantCulture) : 200;
var reads = numbers.Count > 1 ? int.Parse(numbers[1], CultureInfo.InvariantCulture) : 50;
var seconds = numbers.Count > 2 ? double.Parse(numbers[2], CultureInfo.InvariantCulture) : 5;
var root = Path.Combine(Path.GetTempPath(), "formdash-board-load-" + Guid.NewGuid().ToString("N")[..8]);
Directory.CreateDirectory(root);
try
{
    // A 10-minute session of the bot, recorded as the host records it.
    string[] session = ["--headless", "--scene", "1", "--autoplay", "--autoplay-skill", "0.995", "--seed", "4", "--ads", "instant", "--seconds", "600"];
    var recording = Sessions.Record(root, session, 4);
    var limits = new VerifyLimits { AllowBots = true, MaxWallTime = TimeSpan.FromMinutes(5) };
    var scores = RunVerifier.Verify(recording, -1, limits, root).Scores;
    var best = scores.Max();
    Console.WriteLine(Timed("a 10-minute session of the bot", recording, best, limits, root));

    // A person's 10-minute session as the window records it: a time step a frame; and the same player's session of
    // the run of the day.
    var person = PersonSession(root, "person", null);
    Console.WriteLine(Timed("a 10-minute session of a person (a human-like player, a window's clock)", person, -1, limits with { AllowBots = false }, root));
    var day = new DateOnly(2031, 5, 4);
    var daily = PersonSession(root, "daily", day);
    Console.WriteLine(Timed("a 10-minute session of a person's runs of the day, as that day's", daily, -1, limits with { AllowBots = false }, root, day));
    // Watching: the time a watcher waits for the best run of each session to be ready (fetched aside).
    foreach (var (what, bytes, ofDay) in new[] { ("a 10-minute session's best run", person, false), ("a 10-minute session's best run of the day", daily, true) })
    {
        var ready = new List<double>();
        for (var i = 0; i < 7; i++)
        {
            var clock = Stopwatch.StartNew();
            using var watch = RunWatch.Prepare(bytes, null, ofDay);
            ready.Add(clock.Elapsed.TotalMilliseconds);
        }
        ready.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"watch {what}: ready in a median {ready[3]:0} ms (runs of 7: {string.Join(", ", ready.Select(t => t.ToString("0", CultureInfo.InvariantCulture)))} ms)"));
    }

    // The server as it is deployed: a process of its own (its own collector, none of the clients' garbage), with the
    // SQLite board in a temporary folder.
    var port = FreePort();
    using var server = StartServer(serverDll, oldServer, port, Path.Combine(root, "board"));
    var address = new Uri($"http://127.0.0.1:{port}");
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1000 }) { BaseAddress = address, Timeout = TimeSpan.FromSeconds(60) };
    await WaitHealthyAsync(http, server);

    // A board of 100 players to read, 20 of them with a verified session each.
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
    foreach (var token in players.Take(20))
    {
        var ticket = (await Tickets(http, token, 1)).Single();
        runs.Add(await Submit(http, token, Session(root, ticket, 10)) ?? throw new InvalidOperationException("a submission was refused"));
    }
    while ((await http.GetFromJsonAsync<JsonElement>("/api/leaderboard?top=100")).GetProperty("entries").GetArrayLength() < 20) await Task.Delay(100);

    // Reads: every client reads in a loop. First a round of both reads, untimed, that opens the connections and warms
    // the code (a server that has run a while is warm); then, per read, three timed rounds: a machine shared with
    // other work stalls now and then, and one stall delays every read in flight, so the middle round is the figure.
    string[] paths = ["/api/leaderboard?top=10", "/"];
    await ReadRound(http, clients, 20, paths);
    foreach (var (what, read) in new[] { ("leaderboard", paths[0]), ("page", paths[1]) })
    {
        var rounds = new List<(double P50, double P99, double Max, double PerSecond)>();
        for (var round = 0; round < 3; round++) rounds.Add(await ReadRound(http, clients, reads, [read]));
        var middle = rounds.OrderBy(r => r.P99).ElementAt(1);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what} reads, {clients} concurrent clients x {reads}: p50 {middle.P50:0.00} ms, p99 {middle.P99:0.00} ms, max {middle.Max:0.00} ms, " +
            $"{middle.PerSecond:0} reads/s (the middle of 3 rounds by p99; p99s {string.Join(", ", rounds.Select(r => r.P99.ToString("0.00", CultureInfo.InvariantCulture)))} ms)"));
    }

    // Submissions: 50 players send sessions of their own, each on a ticket, under each one's write limit.
    const int PerPlayer = 4;
    var sessions = new List<(string Token, byte[] Packed)>();
    foreach (var token in players.Skip(20).Take(50))
        foreach (var ticket in await Tickets(http, token, PerPlayer))
            sessions.Add((token, Gzip(Session(root, ticket, 2))));
    var accepted = 0;
    var refused = 0;
    var sending = Stopwatch.StartNew();
    await Task.WhenAll(sessions.GroupBy(x => x.Token).Select(async player =>
    {
        foreach (var (token, packedSession) in player)
        {
            if (await Submit(http, token, packedSession, packed: true) is null) Interlocked.Increment(ref refused);
            else Interlocked.Increment(ref accepted);
        }
    }));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"submissions of sessions on tickets from 50 players ({sessions.Count}): {accepted / sending.Elapsed.TotalSeconds:0} accepted per second ({accepted} in {sending.Elapsed.TotalSeconds:0.0} s, {refused} refused)"));

    // Reads while the verifiers are busy: a burst of sessions from 40 players (the queue above drained first).
    while (true)
    {
        var pending = 0;
        foreach (var run in runs) if ((await http.GetFromJsonAsync<JsonElement>($"/api/runs/{run}")).GetProperty("state").GetString() == "pending") pending++;
        if (pending == 0) break;
        await Task.Delay(200);
    }
    // Each player's 10-minute session of the bot on a ticket of its own, recorded before the burst is sent.
    var burstSessions = new List<(string Token, SessionTicket Ticket)>();
    foreach (var token in players.Skip(20).Take(40)) burstSessions.Add((token, (await Tickets(http, token, 1)).Single()));
    var burstRecordings = new byte[burstSessions.Count][];
    Parallel.For(0, burstSessions.Count, i => burstRecordings[i] = Gzip(Session(root, burstSessions[i].Ticket, 600)));
    var burst = new List<string>();
    for (var i = 0; i < burstSessions.Count; i++) burst.Add(await Submit(http, burstSessions[i].Token, burstRecordings[i], packed: true) ?? "");
    burst.RemoveAll(r => r.Length == 0);
    var busy = new List<(double P50, double P99, double Max, double PerSecond)>();
    for (var round = 0; round < 3; round++) busy.Add(await ReadRound(http, clients, reads, [paths[0]]));
    var stillPending = 0;
    foreach (var run in burst) if ((await http.GetFromJsonAsync<JsonElement>($"/api/runs/{run}")).GetProperty("state").GetString() == "pending") stillPending++;
    var during = busy.OrderBy(r => r.P99).ElementAt(1);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"leaderboard reads during a burst of {burst.Count} verifications, {clients} concurrent clients x {reads}: p50 {during.P50:0.00} ms, p99 {during.P99:0.00} ms, max {during.Max:0.00} ms " +
        $"(the middle of 3 rounds by p99; p99s {string.Join(", ", busy.Select(r => r.P99.ToString("0.00", CultureInfo.InvariantCulture)))} ms; {stillPending} still pending after them)"));
    server.Kill(entireProcessTree: true);
    server.WaitForExit();
}
finally
{
    try { Directory.Delete(root, recursive: true); } catch (IOException) { }
}

static async Task<string?> Submit(HttpClient http, string token, byte[] recording, bool packed = false)
{
    var content = new ByteArrayContent(packed ? recording : Gzip(recording));
    content.Headers.ContentEncoding.Add("gzip");
    using var request = new HttpRequestMessage(HttpMethod.Post, "/api/runs") { Content = content };
    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
    using var response = await http.SendAsync(request);
    if (response.StatusCode != System.Net.HttpStatusCode.Accepted) return null;
    using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
    return body.RootElement.GetProperty("id").GetString();
}

static async Task<List<SessionTicket>> Tickets(HttpClient http, string token, int count)
{
    using var request = new HttpRequestMessage(HttpMethod.Post, $"/api/tickets?count={count}");
    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
    using var response = await http.SendAsync(request);
    using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
    return body.RootElement.GetProperty("tickets").EnumerateArray().Select(t => SessionTicket.Parse(t.GetString())!).ToList();
}

// A session of the bot on a ticket, from a fresh folder of its own.
static byte[] Session(string root, SessionTicket ticket, double seconds) =>
    Sessions.Record(root, ["--headless", "--scene", "1", "--autoplay", "--autoplay-skill", "0.99", "--ads", "instant",
        "--seconds", seconds.ToString(CultureInfo.InvariantCulture)], ticket.Seed, ticket);

// A 10-minute session of a human-like player with a window's clock, in the game scene (of the run of <paramref name="day"/>
// when one is named), recorded as the window records it.
static byte[] PersonSession(string root, string name, DateOnly? day)
{
    var data = Path.Combine(root, name);
    Directory.CreateDirectory(data);
    var path = Path.Combine(root, name + ".replay");
    using (var recorder = ReplayRecorder.Open(path, day is { } d ? ["--daily=" + DailySeed.Text(d)] : [], 5, data, out _)!)
    {
        var runtime = new Runtime(new RandomSource(5), new FileStorage(data), new Log(), new PackagedFiles(), new DeviceLanguage("English"));
        GameSetup.Install(runtime, new GameOptions { Daily = day is not null, DailyDay = day });
        var random = new Random(5);
        runtime.SceneActivated += scene => AutoplayBot.JoinHumanLike(scene, random);
        var feed = new FrameFeed(recorder: recorder);
        recorder.Attach(runtime);
        runtime.Start(1);
        var clock = new Random(6);
        for (var f = 0; f < 600 * 60; f++) runtime.Frame(feed.Step(runtime, 1 / 60f + (float)((clock.NextDouble() - 0.5) * 0.0008)));
        feed.Finish(runtime, runtime.Log, data);
    }
    return File.ReadAllBytes(path);
}

// The median of seven verifications of a recording, per core.
static string Timed(string what, byte[] recording, long claim, VerifyLimits limits, string root, DateOnly? daily = null)
{
    var times = new List<double>();
    VerifyOutcome? last = null;
    for (var i = 0; i < 7; i++)
    {
        last = RunVerifier.Verify(recording, claim, limits, root, daily: daily);
        if (!last.Verified) throw new InvalidOperationException(last.Reason);
        times.Add(last.WallTime.TotalSeconds);
    }
    times.Sort();
    return string.Create(CultureInfo.InvariantCulture,
        $"verify {what} ({recording.Length / 1024} KB, {last!.Scores.Count} runs{(last.Doubts is { } d ? ", held: " + d : "")}): median {times[3] * 1000:0} ms, " +
        $"{1 / times[3]:0.0} verifications per second per core (runs of 7: {string.Join(", ", times.Select(t => (t * 1000).ToString("0", CultureInfo.InvariantCulture)))} ms)");
}

// Every client makes <paramref name="reads"/> reads of the paths in turn; answers the latencies' p50, p99 and
// maximum and the reads a second.
static async Task<(double P50, double P99, double Max, double PerSecond)> ReadRound(HttpClient http, int clients, int reads, string[] paths)
{
    var latencies = new double[clients * reads];
    var clock = Stopwatch.StartNew();
    await Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
    {
        // Each client reads into a buffer of its own, so the clients' garbage stays small beside the server's work.
        var buffer = new byte[64 * 1024];
        for (var r = 0; r < reads; r++)
        {
            var start = Stopwatch.GetTimestamp();
            using var response = await http.GetAsync(paths[r % paths.Length], HttpCompletionOption.ResponseHeadersRead);
            response.EnsureSuccessStatusCode();
            await using var body = await response.Content.ReadAsStreamAsync();
            while (await body.ReadAsync(buffer) > 0) { }
            latencies[c * reads + r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }));
    var seconds = clock.Elapsed.TotalSeconds;
    Array.Sort(latencies);
    return (latencies[latencies.Length / 2], latencies[(int)(latencies.Length * 0.99)], latencies[^1], latencies.Length / seconds);
}

static int FreePort()
{
    using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
    listener.Start();
    return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
}

// The built server beside this program, run by the same dotnet host.
static Process StartServer(string dll, bool old, int port, string board)
{
    var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path && File.Exists(path) ? path : "dotnet";
    var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    foreach (var arg in new[] { dll, "--urls", $"http://127.0.0.1:{port}", "--data", board,
                 "--allow-bots", "--runs-per-minute", "100000", "--verifiers", "2",
                 // The sessions are recorded in a moment, not played over their time.
                 "--clock-slack-seconds", "100000" }.Concat(old ? [] : ["--registrations-per-hour", "100000"]))
        info.ArgumentList.Add(arg);
    var process = Process.Start(info) ?? throw new InvalidOperationException("the server did not start");
    // Its log (a line per verdict) is read and dropped, so it never waits on a full pipe.
    process.OutputDataReceived += (_, _) => { };
    process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("server: " + e.Data); };
    process.BeginOutputReadLine();
    process.BeginErrorReadLine();
    return process;
}

static async Task WaitHealthyAsync(HttpClient http, Process server)
{
    var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
    while (true)
    {
        if (server.HasExited) throw new InvalidOperationException($"the server stopped (exit code {server.ExitCode})");
        try
        {
            if ((await http.GetAsync("/health")).IsSuccessStatusCode) return;
        }
        catch (HttpRequestException) { }
        if (DateTime.UtcNow > until) throw new TimeoutException("the server did not come up");
        await Task.Delay(100);
    }
}

static byte[] Gzip(byte[] bytes)
{
    using var output = new MemoryStream();
    using (var gzip = new GZipStream(output, CompressionLevel.Optimal)) gzip.Write(bytes);
    return output.ToArray();
}
