/*
 * Checks the metrics page of running boards in two ways: by its numbers and by who may read it.
 * The first test scrapes the page, drives a board through registrations, runs, a refusal and an
 * unknown path, scrapes again and compares the two sets of samples. The second starts several
 * servers with different options and sends each a table of requests that differ in source address
 * and forwarding header. Both go over real HTTP, and the scrape helper also checks each line of
 * the page for its form.
 */
using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace FormDash.Server.Tests;

/// <summary><c>/metrics</c>: its counts move with what the server did (registrations, sessions taken, verdicts, a
/// limit, a made-up path), in the Prometheus text format; and it is served to the loopback address and the addresses
/// <c>--metrics-from</c> names only: refused from the machine's other address, and to what a reverse proxy passes on,
/// unless the proxy is trusted and the client it names may read it.</summary>
public sealed partial class MetricsTests
{
    /// <summary>
    /// A line is either a HELP or TYPE comment, or a name, optional labels and a number, such as
    /// formdash_queue_runs{state="held"} 1. Names and label names hold only lower-case letters and
    /// underscores, so a new metric with a digit in its name fails here, as does a value written as
    /// NaN.
    /// </summary>
    [GeneratedRegex(@"^(# (HELP|TYPE) [a-z_]+ .+|[a-z_]+(\{[a-z_]+=""[^""\\\n]*""(,[a-z_]+=""[^""\\\n]*"")*\})? -?[0-9.e+E-]+|[a-z_]+(\{le=""\+Inf""\}) [0-9]+)$")]
    private static partial Regex MetricLine();

    /// <summary>The page's samples by name and labels, as written ("formdash_runs_total{state=\"verified\"}").</summary>
    private static async Task<Dictionary<string, double>> ScrapeAsync(HttpClient http)
    {
        using var response = await http.GetAsync("/metrics");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/plain; version=0.0.4; charset=utf-8", response.Content.Headers.ContentType!.ToString());
        var samples = new Dictionary<string, double>();
        foreach (var line in (await response.Content.ReadAsStringAsync()).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            Assert.Matches(MetricLine(), line);
            // HELP and TYPE lines are checked for form but carry no sample.
            if (line.StartsWith('#')) continue;
            // The value follows the last space; a label value may hold spaces of its own, so the
            // first one would not do.
            var space = line.LastIndexOf(' ');
            samples[line[..space]] = double.Parse(line[(space + 1)..], CultureInfo.InvariantCulture);
        }
        return samples;
    }

    /// <summary>
    /// Works on differences between two scrapes, so what the server counted before the first one
    /// does not matter. Each VerdictAsync is awaited before the second scrape, since verification
    /// runs after the submission has been answered and its counts would otherwise still be moving.
    /// </summary>
    [Fact]
    public async Task CountsMoveWithWhatTheServerDid()
    {
        using var folder = new TempFolder();
        // RunsPerMinute = 1 is what turns Ana's second submission into a 429. AllowBots lets her
        // bot-played session be verified, not held.
        await using var host = await BoardHost.StartAsync(new ServerOptions { DataDir = folder.At("board"), AllowBots = true, Verifiers = 2, RunsPerMinute = 1 });
        var before = await ScrapeAsync(host.Http);
        Assert.Equal(0, before["formdash_players_total"]);
        Assert.Equal(1, before["formdash_store_up"]);

        // Two players; one's session verified and a second one sent within the minute; the other's held for review.
        var (_, anaToken) = await host.RegisterAsync("Ana");
        var (_, boToken) = await host.RegisterAsync("Bo");
        var verified = await host.SubmitRunAsync(anaToken, null, await host.PlayAsync(anaToken, (t, at) => Recordings.BotRun(folder.At("ana"), t, at, seconds: 10)));
        Assert.Equal("verified", (await host.VerdictAsync(verified)).State);
        var again = await host.PlayAsync(anaToken, (t, at) => Recordings.BotRun(folder.At("ana"), t, at, seconds: 5));
        Assert.Equal(HttpStatusCode.TooManyRequests, (await host.SubmitAsync(anaToken, null, again)).StatusCode);
        var ticket = (await host.TicketsAsync(boToken)).Single();
        // Bo's session is recorded straight from his ticket, so the test moves the server's clock
        // itself. The session starts 1 second after the ticket was issued and lasts 120, ending at
        // second 121; the clock then goes forward 125 seconds, so the session is over when it is
        // sent.
        var bot = Recordings.Record(folder.At("bo"), ticket, ticket.IssuedMs + 1000, ["--headless", "--scene", "1", "--autoplay", "--autoplay-skill", "0.97", "--seconds", "120"], windowClock: true);
        host.Clock.Advance(TimeSpan.FromSeconds(125));
        // Taking out the BotLine lines leaves a bot's play that no longer declares itself, and
        // that is expected to be held.
        var held = await host.SubmitRunAsync(boToken, null, Recordings.Edited(bot, lines => lines.Where(l => l != FormDash.Headless.ReplayFormat.BotLine).ToList()));
        Assert.Equal("held", (await host.VerdictAsync(held)).State);
        Assert.Equal(HttpStatusCode.NotFound, (await host.Http.GetAsync("/wp-admin/made-up-path")).StatusCode);

        var after = await ScrapeAsync(host.Http);
        // The runs_total samples count entries into a state, while queue_runs tells how many are
        // there now. The two accepted runs both passed through pending, so that total moves by 2
        // while the pending queue ends where it began. The run refused with 429 shows up in no
        // state. The three ticket requests fit two PlayAsync calls and one TicketsAsync.
        var moved = new (string Sample, double By)[]
        {
            ("formdash_players_total", 2),
            ("formdash_http_requests_total{route=\"/api/players\",code=\"201\"}", 2),
            ("formdash_http_requests_total{route=\"/api/runs\",code=\"202\"}", 2),
            ("formdash_http_requests_total{route=\"/api/runs\",code=\"429\"}", 1),
            ("formdash_http_requests_total{route=\"/api/tickets\",code=\"200\"}", 3),
            ("formdash_http_requests_total{route=\"unmatched\",code=\"404\"}", 1),
            ("formdash_rate_limited_total", 1),
            ("formdash_runs_total{state=\"pending\"}", 2),
            ("formdash_runs_total{state=\"verified\"}", 1),
            ("formdash_runs_total{state=\"held\"}", 1),
            ("formdash_verification_seconds_count", 2),
            ("formdash_verification_seconds_bucket{le=\"+Inf\"}", 2),
            ("formdash_queue_runs{state=\"held\"}", 1),
            ("formdash_queue_runs{state=\"pending\"}", 0),
        };
        // A sample absent from a scrape counts as 0, because a labelled one may first appear when
        // its event happens. The counts are small whole numbers, which a double holds exactly, so
        // == is sound.
        foreach (var (sample, by) in moved)
            Assert.True(after.GetValueOrDefault(sample) - before.GetValueOrDefault(sample) == by, $"{sample}: {before.GetValueOrDefault(sample)} -> {after.GetValueOrDefault(sample)}, not by {by}");
        Assert.True(after["formdash_verification_seconds_sum"] > 0);
        // Each bucket holds those below it.
        var buckets = after.Where(s => s.Key.StartsWith("formdash_verification_seconds_bucket", StringComparison.Ordinal)).Select(s => s.Value).ToList();
        Assert.Equal(buckets.Order(), buckets);
        Assert.True(after["process_resident_memory_bytes"] > 1e6);
        Assert.True(after["dotnet_gc_heap_bytes"] > 0);
        // Unknown paths share the label "unmatched"; if the path itself became a label, each
        // made-up request would add a new series.
        Assert.DoesNotContain(after.Keys, k => k.Contains("made-up-path", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each case names a server, the address the request comes from, one optional forwarding header
    /// and the expected status. Cases from the machine's own address are skipped where it has no
    /// such IPv4 address.
    /// </summary>
    [Fact]
    public async Task OnlyTheLoopbackAndTheNamedAddressesReadTheMetrics()
    {
        using var folder = new TempFolder();
        // The machine's own address on a network, when it has one: a connection from it is not from the loopback.
        var own = NetworkInterface.GetAllNetworkInterfaces().Where(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
            .SelectMany(n => n.GetIPProperties().UnicastAddresses).Select(a => a.Address).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a));
        // This address is from a block reserved for documentation, so it is not expected to be the
        // machine's own. It lies inside the /24 that the last server names, while the address in
        // the last case lies outside it.
        var outside = "203.0.113.9";
        var servers = new (string Name, ServerOptions Options)[]
        {
            ("plain", new ServerOptions()),
            ("own address named", new ServerOptions { MetricsFrom = own is null ? null : AddressSet.Parse(own.ToString(), out _) }),
            ("behind a trusted proxy", new ServerOptions { Proxies = AddressSet.Parse("127.0.0.1", out _) }),
            ("behind a trusted proxy, its client named", new ServerOptions { Proxies = AddressSet.Parse("127.0.0.1", out _), MetricsFrom = AddressSet.Parse("203.0.113.0/24", out _) }),
        };
        // With no trusted proxy, a forwarding header makes a loopback request count as passed on,
        // and it is refused. With the loopback address trusted as proxy, the client named in the
        // header decides. The same header sent from the machine's own address does not help, since
        // that address is not a trusted proxy.
        var cases = new (string Server, bool FromOwn, string? Header, string? Value, HttpStatusCode Status)[]
        {
            ("plain", false, null, null, HttpStatusCode.OK),
            ("plain", false, "X-Forwarded-For", outside, HttpStatusCode.Forbidden),
            ("plain", false, "Forwarded", $"for={outside}", HttpStatusCode.Forbidden),
            ("plain", false, "X-Real-IP", outside, HttpStatusCode.Forbidden),
            ("plain", true, null, null, HttpStatusCode.Forbidden),
            ("own address named", true, null, null, HttpStatusCode.OK),
            ("behind a trusted proxy", false, "X-Forwarded-For", outside, HttpStatusCode.Forbidden),
            ("behind a trusted proxy", false, "X-Forwarded-For", "127.0.0.1", HttpStatusCode.OK),
            ("behind a trusted proxy", true, "X-Forwarded-For", "127.0.0.1", HttpStatusCode.Forbidden),
            ("behind a trusted proxy, its client named", false, "X-Forwarded-For", outside, HttpStatusCode.OK),
            ("behind a trusted proxy, its client named", false, "X-Forwarded-For", "198.51.100.1", HttpStatusCode.Forbidden),
        };
        var hosts = new Dictionary<string, (BoardHost Host, int Port)>();
        // The servers start inside the try, so those already in hosts are disposed even when a
        // later one fails to start. The folder was declared before, so it goes only after they
        // have stopped.
        try
        {
            foreach (var (name, options) in servers)
            {
                // Listening on every address, IPv6 and IPv4 alike: an IPv4 client arrives as ::ffff:a.b.c.d.
                var host = await BoardHost.StartAsync(options with { DataDir = folder.At(name), Verifiers = 1 }, urls: "http://[::]:0");
                hosts[name] = (host, host.Address.Port);
            }
            foreach (var (server, fromOwn, header, value, status) in cases)
            {
                if (fromOwn && own is null) continue;
                var (_, port) = hosts[server];
                // The address dialled also sets the source: a connection to the machine's own
                // network address comes from that address, one to the loopback from the loopback.
                using var http = new HttpClient { BaseAddress = new Uri($"http://{(fromOwn ? own!.ToString() : "127.0.0.1")}:{port}") };
                using var request = new HttpRequestMessage(HttpMethod.Get, "/metrics");
                if (header is not null) request.Headers.TryAddWithoutValidation(header, value);
                using var response = await http.SendAsync(request);
                Assert.True(response.StatusCode == status, $"{server}, from {(fromOwn ? own : "the loopback address")}, {header}: {value}: {(int)response.StatusCode}");
                if (status == HttpStatusCode.Forbidden)
                    Assert.Contains("served to the loopback address and the addresses --metrics-from names", await response.Content.ReadAsStringAsync());
            }
        }
        finally
        {
            foreach (var (host, _) in hosts.Values) await host.DisposeAsync();
        }
    }
}
