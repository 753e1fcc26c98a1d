using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using FormDash.Headless;

/// <summary>The cheapest requests that could hurt a board, each against a server in a process of its own on
/// loopback, with what came of them: the answers, the server's memory (resident now and at its peak, from
/// /proc), how long an honest verdict waited. Bounded: each attack sends a fixed number of requests and waits a fixed
/// time at most. <c>--server DLL</c> measures another build of the server (an older one for a "before" column;
/// <c>--old</c> leaves out the options it does not know).</summary>
internal static class Attacks
{
    public static async Task RunAsync(string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "FormDash.Server.dll");
        var old = false;
        var only = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--server") dll = args[++i];
            else if (args[i] == "--old") old = true;
            else only.Add(args[i]);
        }
        var root = Path.Combine(Path.GetTempPath(), "formdash-board-attacks-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(root);
        try
        {
            var attacks = new (string Name, Func<Server, Task<string>> Run, string[] Args)[]
            {
                ("eight 60 MB-unpacking bodies at once", MemoryAsync, []),
                // A session may hold no more play than the time since its ticket: the board's clock is given room, so
                // the costliest sessions are taken at once instead of after three hours of waiting.
                ("an honest verdict behind four slow recordings", FloodAsync, ["--verifiers", "2", "--clock-slack-seconds", "100000"]),
                ("an honest verdict behind four players' costliest recordings", SpreadFloodAsync, ["--verifiers", "2", "--clock-slack-seconds", "100000"]),
                ("200 registrations with random tokens", RandomTokensAsync, []),
                ("1000 registrations from one address, paced", RegistrationsAsync, []),
                ("alice, ALICE, Cyrillic alice", LookAlikesAsync, []),
                ("blank names", BlankNamesAsync, []),
                ("a lone surrogate", SurrogateAsync, []),
                ("20 submissions at once, limit 12", AtOnceAsync, []),
            };
            foreach (var (name, run, extra) in attacks)
            {
                if (only.Count > 0 && !only.Any(o => name.Contains(o, StringComparison.OrdinalIgnoreCase))) continue;
                var board = Path.Combine(root, "board-" + Guid.NewGuid().ToString("N")[..8]);
                List<string> serverArgs = ["--data", board, "--allow-bots", .. extra];
                // The attacks register players of their own; the one on registrations meets the server's own limit.
                if (!old && run != RegistrationsAsync) serverArgs.AddRange(["--registrations-per-hour", "1000000"]);
                if (old) serverArgs.RemoveAll(a => a == "--clock-slack-seconds" || a == "100000");
                using var server = await Server.StartAsync(dll, serverArgs, root);
                string result;
                try { result = await run(server); }
                catch (Exception e) { result = "failed: " + e.Message; }
                Console.WriteLine($"{name}: {result}");
            }
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A server process and a client of it.</summary>
    internal sealed class Server : IDisposable
    {
        private readonly Process _process;

        private Server(Process process, int port, string root)
        {
            _process = process;
            Root = root;
            Http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1000 }) { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromMinutes(5) };
        }

        public HttpClient Http { get; }
        public string Root { get; }

        public static async Task<Server> StartAsync(string dll, IEnumerable<string> args, string root)
        {
            using var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            var port = ((IPEndPoint)listener.LocalEndpoint).Port;
            listener.Stop();
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path && File.Exists(path) ? path : "dotnet";
            var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(dll);
            info.ArgumentList.Add("--urls");
            info.ArgumentList.Add($"http://127.0.0.1:{port}");
            foreach (var arg in args) info.ArgumentList.Add(arg);
            var process = Process.Start(info)!;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var server = new Server(process, port, root);
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            while (true)
            {
                try { if ((await server.Http.GetAsync("/health")).IsSuccessStatusCode) break; }
                catch (HttpRequestException) { }
                if (process.HasExited || DateTime.UtcNow > until) throw new InvalidOperationException("the server did not come up");
                await Task.Delay(100);
            }
            return server;
        }

        /// <summary>The server's resident memory now and at its peak, in MB.</summary>
        public (double Now, double Peak) Memory()
        {
            double Field(string name) => File.ReadAllLines($"/proc/{_process.Id}/status").Where(l => l.StartsWith(name + ":", StringComparison.Ordinal))
                .Select(l => double.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024).Single();
            return (Field("VmRSS"), Field("VmHWM"));
        }

        public async Task<(HttpStatusCode Status, string Body)> PostAsync(string path, HttpContent content, string? token = null)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = content };
            if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            try
            {
                using var response = await Http.SendAsync(request);
                return (response.StatusCode, await response.Content.ReadAsStringAsync());
            }
            catch (HttpRequestException e)
            {
                return (0, e.Message);
            }
        }

        public async Task<string> RegisterAsync(string name)
        {
            var (status, body) = await PostAsync("/api/players", JsonContent.Create(new { name }));
            if (status != HttpStatusCode.Created) throw new InvalidOperationException($"register {name}: {status} {body}");
            return JsonDocument.Parse(body).RootElement.GetProperty("token").GetString()!;
        }

        public static HttpContent Gzip(byte[] recording, bool packed = false)
        {
            byte[] bytes;
            if (packed) bytes = recording;
            else
            {
                using var output = new MemoryStream();
                using (var gzip = new GZipStream(output, CompressionLevel.Optimal)) gzip.Write(recording);
                bytes = output.ToArray();
            }
            var content = new ByteArrayContent(bytes);
            content.Headers.ContentEncoding.Add("gzip");
            return content;
        }

        /// <summary><paramref name="count"/> tickets of the player of <paramref name="token"/>; null from a server
        /// that hands out none (an older build).</summary>
        public async Task<List<FormDash.Game.SessionTicket>?> TicketsAsync(string token, int count = 1)
        {
            var tickets = new List<FormDash.Game.SessionTicket>();
            while (tickets.Count < count)
            {
                var (status, body) = await PostAsync($"/api/tickets?count={Math.Min(16, count - tickets.Count)}", new StringContent(""), token);
                if (status == HttpStatusCode.NotFound) return null;
                if (status != HttpStatusCode.OK) throw new InvalidOperationException($"tickets: {status} {body}");
                tickets.AddRange(JsonDocument.Parse(body).RootElement.GetProperty("tickets").EnumerateArray()
                    .Select(t => FormDash.Game.SessionTicket.Parse(t.GetString())!));
            }
            return tickets;
        }

        /// <summary>The lines that put a forged session on <paramref name="ticket"/> (none without one): its seed, the
        /// ticket and the session's start, <paramref name="startAfter"/> after the ticket was handed out.</summary>
        public static string[] On(FormDash.Game.SessionTicket? ticket, TimeSpan startAfter = default) => ticket is null
            ? ["arg --seed", "arg 1"]
            : ["arg --seed", "arg " + ticket.Seed.ToString(CultureInfo.InvariantCulture), "ticket " + ticket.Text,
               "started " + (ticket.IssuedMs + (long)startAfter.TotalMilliseconds).ToString(CultureInfo.InvariantCulture)];

        public async Task<string> VerdictAsync(string run, TimeSpan within)
        {
            var until = DateTime.UtcNow + within;
            while (DateTime.UtcNow < until)
            {
                var state = JsonDocument.Parse(await Http.GetStringAsync($"/api/runs/{run}")).RootElement.GetProperty("state").GetString()!;
                if (state != "pending") return state;
                await Task.Delay(50);
            }
            return "pending";
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            Http.Dispose();
        }
    }

    private static string Statuses(IEnumerable<HttpStatusCode> statuses) =>
        string.Join(", ", statuses.GroupBy(s => (int)s).OrderBy(g => g.Key).Select(g => $"{g.Count()} x {(g.Key == 0 ? "no answer" : g.Key.ToString(CultureInfo.InvariantCulture))}"));

    /// <summary>A recording of the header and <paramref name="lines"/>, its check made to fit.</summary>
    private static byte[] Seal(IEnumerable<string> lines)
    {
        var text = ReplayFormat.Header + "\n" + string.Concat(lines.Select(l => l + "\n"));
        return Encoding.UTF8.GetBytes(text + "check " + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text))) + "\n");
    }

    private static async Task<string> MemoryAsync(Server server)
    {
        var token = await server.RegisterAsync("Mallory");
        // About 60 MB of recording lines, packed to about 60 KB.
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize))
        {
            gzip.Write(Encoding.UTF8.GetBytes(ReplayFormat.Header + "\narg --scene\narg 1\n0 dt 0.016666668\n"));
            var chunk = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("# padding padding padding\n", 2600)));
            for (long written = 0; written < 60L << 20; written += chunk.Length) gzip.Write(chunk);
        }
        var body = packed.ToArray();
        var before = server.Memory();
        var clock = Stopwatch.StartNew();
        var statuses = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.PostAsync("/api/runs?score=0", Server.Gzip(body, packed: true), token)));
        var answered = clock.Elapsed;
        var peak = server.Memory();
        await Task.Delay(5000);
        var after = server.Memory();
        return string.Create(CultureInfo.InvariantCulture,
            $"{body.Length / 1024} KB each; {Statuses(statuses.Select(s => s.Status))} in {answered.TotalSeconds:0.0} s; server {before.Now:0} MB before, peak {peak.Peak:0} MB, {after.Now:0} MB 5 s later");
    }

    private static async Task<string> FloodAsync(Server server)
    {
        var flood = await server.RegisterAsync("Flood");
        var honest = await server.RegisterAsync("Honest");
        var floodTickets = await server.TicketsAsync(flood, 8);
        var sent = new List<HttpStatusCode>();
        for (var i = 0; i < 8; i++)
        {
            var ticket = floodTickets?[i];
            // The 234-byte recording (on a ticket a little more): a step of a ten-millionth of a second for two billion frames.
            var tiny = Seal(["arg --scene", "arg 1", .. Server.On(ticket), "0 dt 0.0000001", "2000000000 quit",
                "result frames=2000000000 gatesPassed=0 runsLost=0 saves=0 save=0000000000000000"]);
            // The costliest recording the limits take: three hours in steps of 1/75 s (809,990 frames, just under 3 h), no
            // input; one after the other, so that no two overlap in time.
            var longest = Seal(["arg --scene", "arg 1", .. Server.On(ticket, TimeSpan.FromHours(3 * (i - 4))), "0 dt " + (1f / 75).ToString("R", CultureInfo.InvariantCulture),
                "809990 quit", "result frames=809990 gatesPassed=0 runsLost=0 saves=0 save=0000000000000000"]);
            sent.Add((await server.PostAsync("/api/runs?score=0", Server.Gzip(i < 4 ? tiny : longest), flood)).Status);
        }
        // A short session of the bot, the honest run.
        var own = Sessions.Record(server.Root, ["--headless", "--scene", "1", "--autoplay", "--ads", "instant", "--seconds", "20"], 7,
            (await server.TicketsAsync(honest))?.Single());
        var best = RunVerifier.Verify(own, -1, new VerifyLimits { AllowBots = true }, server.Root).Scores.Max();
        var clock = Stopwatch.StartNew();
        var (status, body) = await server.PostAsync($"/api/runs?score={best}", Server.Gzip(own), honest);
        if (status != HttpStatusCode.Accepted) return $"flood {Statuses(sent)}; the honest run was refused: {status} {body}";
        var verdict = await server.VerdictAsync(JsonDocument.Parse(body).RootElement.GetProperty("id").GetString()!, TimeSpan.FromMinutes(4));
        return string.Create(CultureInfo.InvariantCulture,
            $"flood (4 x 234-byte, 4 x the costliest taken) {Statuses(sent)}; the honest run {verdict} after {clock.Elapsed.TotalSeconds:0.0} s");
    }

    /// <summary>The costliest recording the limits take, sent by four players (each has one verifier at most).</summary>
    private static async Task<string> SpreadFloodAsync(Server server)
    {
        var floodRuns = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            var player = await server.RegisterAsync($"Flood {i}");
            var longest = Seal(["arg --scene", "arg 1", .. Server.On((await server.TicketsAsync(player))?.Single()), "0 dt " + (1f / 75).ToString("R", CultureInfo.InvariantCulture),
                "809990 quit", "result frames=809990 gatesPassed=0 runsLost=0 saves=0 save=0000000000000000"]);
            var (status, body) = await server.PostAsync("/api/runs?score=0", Server.Gzip(longest), player);
            if (status == HttpStatusCode.Accepted) floodRuns.Add(JsonDocument.Parse(body).RootElement.GetProperty("id").GetString()!);
        }
        var honest = await server.RegisterAsync("Honest");
        var own = Sessions.Record(server.Root, ["--headless", "--scene", "1", "--autoplay", "--ads", "instant", "--seconds", "20"], 7,
            (await server.TicketsAsync(honest))?.Single());
        var best = RunVerifier.Verify(own, -1, new VerifyLimits { AllowBots = true }, server.Root).Scores.Max();
        var clock = Stopwatch.StartNew();
        var (honestStatus, honestBody) = await server.PostAsync($"/api/runs?score={best}", Server.Gzip(own), honest);
        if (honestStatus != HttpStatusCode.Accepted) return $"the honest run was refused: {honestStatus} {honestBody}";
        var verdict = await server.VerdictAsync(JsonDocument.Parse(honestBody).RootElement.GetProperty("id").GetString()!, TimeSpan.FromMinutes(4));
        var waited = clock.Elapsed;
        foreach (var run in floodRuns) await server.VerdictAsync(run, TimeSpan.FromMinutes(4));
        return string.Create(CultureInfo.InvariantCulture,
            $"{floodRuns.Count} of the costliest (809,990 frames, just under 3 h) accepted; the honest run {verdict} after {waited.TotalSeconds:0.0} s; all four judged {clock.Elapsed.TotalSeconds:0.0} s after it was sent");
    }

    private static async Task<string> RandomTokensAsync(Server server)
    {
        var statuses = await Task.WhenAll(Enumerable.Range(0, 200).Select(i =>
            server.PostAsync("/api/players", JsonContent.Create(new { name = $"Random {i:D3}" }), Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)))));
        return Statuses(statuses.Select(s => s.Status));
    }

    private static async Task<string> RegistrationsAsync(Server server)
    {
        var clock = Stopwatch.StartNew();
        var statuses = new List<HttpStatusCode>();
        // Paced under the writes a second one address may make, as an attacker who knows it paces them.
        for (var i = 0; i < 1000; i++)
        {
            statuses.Add((await server.PostAsync("/api/players", JsonContent.Create(new { name = $"Sock {i:D4}" }))).Status);
            var due = TimeSpan.FromMilliseconds(52 * (i + 1)) - clock.Elapsed;
            if (due > TimeSpan.Zero) await Task.Delay(due);
        }
        return string.Create(CultureInfo.InvariantCulture, $"{Statuses(statuses)} in {clock.Elapsed.TotalSeconds:0.0} s");
    }

    private static async Task<string> LookAlikesAsync(Server server)
    {
        var statuses = new List<HttpStatusCode>();
        foreach (var name in new[] { "alice", "ALICE", "\u0430lice" })
        {
            statuses.Add((await server.PostAsync("/api/players", JsonContent.Create(new { name }))).Status);
            await Task.Delay(100);
        }
        return string.Join(", ", statuses.Select(s => (int)s));
    }

    private static async Task<string> BlankNamesAsync(Server server)
    {
        var statuses = new List<HttpStatusCode>();
        foreach (var name in new[] { "\u3164", "\u2800", "\u0301\u0301", "Z" + string.Concat(Enumerable.Repeat("\u0336", 31)) })
            statuses.Add((await server.PostAsync("/api/players", JsonContent.Create(new { name }))).Status);
        return "U+3164, U+2800, marks alone, 31 marks on a letter: " + string.Join(", ", statuses.Select(s => (int)s));
    }

    private static async Task<string> SurrogateAsync(Server server)
    {
        var (status, body) = await server.PostAsync("/api/players", new StringContent("{\"name\":\"a\\ud800b\"}", Encoding.UTF8, "application/json"));
        return $"{(int)status} {body}";
    }

    private static async Task<string> AtOnceAsync(Server server)
    {
        var token = await server.RegisterAsync("Eager");
        // Twenty sessions of a second each, every one on a ticket of its own (a session counts once).
        var tickets = await server.TicketsAsync(token, 20);
        var recordings = Enumerable.Range(0, 20).Select(i => Seal(["arg --scene", "arg 1", .. Server.On(tickets?[i]), "0 dt 0.016666668", "60 quit",
            "result frames=60 gatesPassed=0 runsLost=0 saves=0 save=0000000000000000"])).ToList();
        using var gate = new ManualResetEventSlim();
        var sending = recordings.Select(recording => Task.Run(async () =>
        {
            gate.Wait();
            return (await server.PostAsync("/api/runs?score=0", Server.Gzip(recording), token)).Status;
        })).ToList();
        gate.Set();
        return Statuses(await Task.WhenAll(sending));
    }
}
