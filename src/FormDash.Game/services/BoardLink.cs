using System.Globalization;
using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The online game service's connection to the board server, all of it on a background task: it registers
/// the player, takes session tickets ahead (<see cref="BoardTickets"/>), sends what the outbox holds (the recordings
/// of finished sessions, in the order they were played, and unlocked achievements),
/// follows the verdicts of the runs it sent and fetches the board. Everything it learns reaches the game through
/// <see cref="Runtime.Post"/>, on the main thread; no frame ever waits for it.
/// <para>Nothing it is given is lost: a send is kept in the outbox, a folder of files, so what could not be sent (the
/// server away, failing or slow) goes at a later round or a later launch; when the outbox cannot be written, the send
/// stays in memory and is written again at each round. A file leaves the outbox only once the server has answered
/// for it: taken, or refused for good. Every round that fails is logged and followed by a longer wait (doubling up to
/// <see cref="MaxRetry"/>, and never shorter than the server's <c>Retry-After</c>); the loop itself never ends before
/// the game does. A token the server no longer takes is dropped and the player registered again under the same name.
/// The token lives in memory here and in the profile; it is never logged.</para></summary>
internal sealed class BoardLink : IDisposable
{
    /// <summary>The first wait after a failed round; each failure after it doubles the wait.</summary>
    public static readonly TimeSpan Retry = TimeSpan.FromSeconds(3);

    public static readonly TimeSpan MaxRetry = TimeSpan.FromMinutes(5);

    /// <summary>The longest <c>Retry-After</c> taken as it is; a longer one waits this long.</summary>
    public static readonly TimeSpan MaxRetryAfter = TimeSpan.FromHours(1);

    /// <summary>How often the verdicts of runs sent are asked for while they are pending.</summary>
    public static readonly TimeSpan FollowEvery = TimeSpan.FromSeconds(2);

    /// <summary>How often the board is fetched again while nothing else happens.</summary>
    public static readonly TimeSpan IdleRefresh = TimeSpan.FromMinutes(1);

    /// <summary>The largest outbox file sent: the server takes no larger body, so a larger file is left alone.</summary>
    public const long MaxSendBytes = 4 << 20;

    private readonly Uri _server;
    private readonly string _outbox;
    private readonly Runtime _runtime;
    private readonly BoardTickets _tickets;
    private readonly Action<string?, string?> _credentials;
    private readonly Action<BoardView> _board;
    private readonly Action<int, bool> _kept;
    private readonly Action<string> _nameRefused;
    private readonly HttpClient _http;
    private readonly SemaphoreSlim _wake = new(0, int.MaxValue);
    private readonly CancellationTokenSource _stop = new();
    private readonly object _gate = new();
    private readonly List<(string Run, long? Score)> _following = new();
    private readonly List<Held> _held = new();
    // Files the server has answered for whose deletion failed: never sent twice.
    private readonly HashSet<string> _answered = new(StringComparer.Ordinal);
    // Files that cannot be sent (unreadable, too large, a name of no send): told of once.
    private readonly HashSet<string> _toldOf = new(StringComparer.Ordinal);
    private string? _playerId, _token, _name;
    private bool _refresh = true;

    /// <summary>The last verdict said the device's progress does not continue the player's on the board.</summary>
    private bool _offChain;
    private long? _lastFetch;
    private Task? _loop;

    /// <param name="credentials">The player's id and token at the board, once registered; both null when the board
    /// no longer takes the token.</param>
    /// <param name="kept">A record handed to <see cref="Submit"/> with its number: true once it is kept (in the outbox,
    /// or taken by the board), false when the board refused it for good without its ever being kept.</param>
    /// <param name="nameRefused">The board refused to register the player under the name, for this reason.</param>
    public BoardLink(Uri server, string outbox, Runtime runtime, BoardTickets tickets, Action<string?, string?> credentials, Action<BoardView> board,
        Action<int, bool> kept, Action<string> nameRefused, HttpMessageHandler? handler = null)
    {
        _server = server;
        _outbox = outbox;
        _runtime = runtime;
        _tickets = tickets;
        _credentials = credentials;
        _board = board;
        _kept = kept;
        _nameRefused = nameRefused;
        _http = handler is null ? new HttpClient() : new HttpClient(handler);
        _http.BaseAddress = server;
        _http.Timeout = TimeSpan.FromSeconds(15);
    }

    /// <summary>Told of every wait between two rounds, as chosen (for the tests).</summary>
    internal Action<TimeSpan>? WaitChosen { get; set; }

    /// <summary>The waits are this share of their length (the tests shorten them).</summary>
    internal double TimeScale { get; set; } = 1;

    /// <summary>What the link holds in memory: sends only memory keeps, runs whose verdict it follows, answered files
    /// it could not delete (for the tests of a long session).</summary>
    internal (int Held, int Following, int Answered) Holding
    {
        get
        {
            lock (_gate) return (_held.Count, _following.Count, _answered.Count);
        }
    }

    /// <summary>Sends not yet answered by the board: the outbox's files and what only memory holds.</summary>
    public int Waiting
    {
        get
        {
            int held;
            lock (_gate) held = _held.Count;
            return held + OutboxFiles().Count(p => !IsAnswered(Path.GetFileName(p)));
        }
    }

    /// <summary>Starts the background task with the player's credentials, if any; a signed-in player without them is
    /// registered under <paramref name="name"/>.</summary>
    public void Start(string? playerId, string? token, string? name)
    {
        lock (_gate)
        {
            _playerId = playerId;
            _token = token;
            _name = name;
        }
        _loop ??= Task.Run(LoopAsync);
        Poke();
    }

    /// <summary>The player signed in under <paramref name="name"/>: registers when there is no token yet.</summary>
    public void SignedIn(string name)
    {
        lock (_gate) _name = name;
        Poke();
    }

    /// <summary>The player signed out: no registration from now on until the player signs in again.</summary>
    public void SignedOut()
    {
        lock (_gate) _name = null;
    }

    /// <summary>Keeps a finished session's <paramref name="recording"/> (with the record it raised,
    /// <paramref name="claim"/>, if any; of the run of <paramref name="daily"/>, to go on that day's board) in the
    /// outbox and sends it; <paramref name="send"/> (above 0) names it in the answer that it is kept. Called off the
    /// main thread (the host finishes sessions there), in the order the sessions were played.</summary>
    public void Submit(long? claim, byte[] recording, int send, DateOnly? daily = null)
    {
        // The file's name keeps the order of sending, the day of a run of the day and the claim.
        var day = daily is { } d ? DailyLead + DailySeed.Text(d) : "";
        var name = string.Create(CultureInfo.InvariantCulture,
            $"run-{DateTime.UtcNow.Ticks:D20}{day}-{(claim is long c ? c.ToString(CultureInfo.InvariantCulture) : NoClaim)}.replay.gz");
        Keep(new Held(name, Gzip(recording), send));
        Poke();
    }

    /// <summary>Keeps an unlocked achievement in the outbox and sends it.</summary>
    public void Unlock(string achievementId) =>
        Task.Run(() =>
        {
            Keep(new Held("unlock-" + Uri.EscapeDataString(achievementId), [], 0));
            Poke();
        });

    /// <summary>Fetches the board again soon.</summary>
    public void Refresh()
    {
        lock (_gate) _refresh = true;
        Poke();
    }

    private void Poke() => _wake.Release();

    /// <summary>A send the outbox could not keep, held in memory until it can, or until the board takes it.</summary>
    private sealed class Held(string name, byte[] bytes, int send)
    {
        public string Name { get; } = name;
        public byte[] Bytes { get; } = bytes;
        public int Send { get; } = send;
        public bool Told { get; set; }
    }

    private void Keep(Held item)
    {
        if (TryWrite(item, out var reason))
        {
            if (item.Send > 0) Tell(item.Send, kept: true);
            return;
        }
        lock (_gate) _held.Add(item);
        item.Told = true;
        Log($"the outbox cannot keep {item.Name} ({reason}); it is kept in memory, sent from there and written again at each try", warning: true);
    }

    private bool TryWrite(Held item, out string reason)
    {
        try
        {
            Directory.CreateDirectory(_outbox);
            var path = Path.Combine(_outbox, item.Name);
            File.WriteAllBytes(path + ".part", item.Bytes);
            File.Move(path + ".part", path, overwrite: true);
            reason = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            TryDelete(Path.Combine(_outbox, item.Name + ".part"));
            return false;
        }
    }

    /// <summary>Sends held in memory go to the outbox as soon as it takes them.</summary>
    private void WriteHeld()
    {
        List<Held> held;
        lock (_gate) held = _held.ToList();
        foreach (var item in held)
        {
            if (!TryWrite(item, out _)) continue;
            lock (_gate) _held.Remove(item);
            Log($"the outbox keeps {item.Name} now", warning: false);
            if (item.Send > 0) Tell(item.Send, kept: true);
        }
    }

    private void Tell(int send, bool kept) => _runtime.Post(() => _kept(send, kept));

    /// <summary>How a round ended, and how long to wait at least before the next.</summary>
    private readonly record struct Outcome(bool Ok, TimeSpan? RetryAfter = null)
    {
        public static Outcome Done => new(true);
        public static Outcome Failed(TimeSpan? retryAfter = null) => new(false, retryAfter);
    }

    private async Task LoopAsync()
    {
        var stop = _stop.Token;
        var backoff = TimeSpan.Zero;
        while (!stop.IsCancellationRequested)
        {
            Outcome outcome;
            // Pokes that came before the round are answered by it.
            while (_wake.CurrentCount > 0 && _wake.Wait(0)) { }
            try
            {
                outcome = await RoundAsync(stop);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                // Whatever went wrong (an odd answer, the network, the disk), the round is tried again later.
                outcome = Outcome.Failed();
                Log($"a round with the board at {_server} failed ({Describe(e)}); trying again later", warning: false);
            }
            TimeSpan wait;
            var floor = TimeSpan.Zero;
            if (outcome.Ok)
            {
                backoff = TimeSpan.Zero;
                bool following;
                lock (_gate) following = _following.Count > 0;
                wait = following ? FollowEvery : IdleRefresh;
            }
            else
            {
                backoff = backoff == TimeSpan.Zero ? Retry : TimeSpan.FromTicks(Math.Min(MaxRetry.Ticks, backoff.Ticks * 2));
                wait = backoff;
                if (outcome.RetryAfter is { } after)
                {
                    // The server said when to come back: nothing, not even a new send, brings the next round sooner.
                    floor = after < MaxRetryAfter ? after : MaxRetryAfter;
                    if (floor > wait) wait = floor;
                }
            }
            WaitChosen?.Invoke(wait);
            if (!await WaitAsync(wait, floor, stop)) return;
        }
    }

    /// <summary>Waits <paramref name="wait"/>, or less when poked, but never less than <paramref name="floor"/>;
    /// false once the link stops.</summary>
    private async Task<bool> WaitAsync(TimeSpan wait, TimeSpan floor, CancellationToken stop)
    {
        try
        {
            if (floor > TimeSpan.Zero) await Task.Delay(Scaled(floor), stop);
            var rest = wait - floor;
            if (rest > TimeSpan.Zero) await _wake.WaitAsync(Scaled(rest), stop);
            // Pokes that came meanwhile are answered by the round about to start.
            while (_wake.CurrentCount > 0 && _wake.Wait(0)) { }
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    private TimeSpan Scaled(TimeSpan t) => TimeSpan.FromTicks(Math.Max(1, (long)(t.Ticks * TimeScale)));

    /// <summary>One round: write what memory holds to the outbox, register if needed, send the outbox, follow verdicts,
    /// fetch the board.</summary>
    private async Task<Outcome> RoundAsync(CancellationToken stop)
    {
        WriteHeld();
        string? id, token, name;
        lock (_gate) (id, token, name) = (_playerId, _token, _name);
        var outcome = Outcome.Done;
        if (token is null)
        {
            // Neither registered nor signed in: nothing to send, and the board is not asked for anything.
            if (name is null) return Outcome.Done;
            var registered = await RegisterAsync(name, stop);
            if (!registered.Ok) return registered;
            lock (_gate) (id, token) = (_playerId, _token);
            if (token is null) return await FollowAndFetchAsync(id, stop);
        }
        var sent = await SendOutboxAsync(token, stop);
        if (!sent.Ok) outcome = sent;
        if (id is not null)
        {
            var took = await TakeTicketsAsync(id, token, stop);
            if (outcome.Ok && !took.Ok) outcome = took;
        }
        var rest = await FollowAndFetchAsync(id, stop);
        return outcome.Ok ? rest : outcome;
    }

    private async Task<Outcome> RegisterAsync(string name, CancellationToken stop)
    {
        using var response = await _http.PostAsync("/api/players", Json(new Dictionary<string, string> { ["name"] = name }), stop);
        var status = (int)response.StatusCode;
        if (!response.IsSuccessStatusCode)
        {
            var reason = await ReasonAsync(response, stop);
            if (IsTransient(status))
            {
                Log($"the board could not register the player now: {status} {reason}", warning: true);
                return Outcome.Failed(RetryAfterOf(response));
            }
            // The name is refused: the player is asked for another, and nothing is registered until then.
            lock (_gate)
                if (_name == name) _name = null;
            Log($"the board refused the name: {status} {reason}", warning: true);
            var shown = reason.Length > 0 ? reason : $"{status} {response.ReasonPhrase}";
            _runtime.Post(() => _nameRefused(shown));
            return Outcome.Done;
        }
        var answer = await BodyAsync(response, stop);
        var (id, token) = (StringOf(answer, "id"), StringOf(answer, "token"));
        if (string.IsNullOrEmpty(id) || string.IsNullOrEmpty(token))
        {
            Log("the board's answer to the registration holds no id and token; trying again later", warning: true);
            return Outcome.Failed();
        }
        lock (_gate) (_playerId, _token) = (id, token);
        _runtime.Post(() => _credentials(id, token));
        Log($"registered at {_server} as player {id}", warning: false);
        return Outcome.Done;
    }

    /// <summary>Takes tickets ahead when the stock runs low, so sessions played offline are bound too.</summary>
    private async Task<Outcome> TakeTicketsAsync(string playerId, string token, CancellationToken stop)
    {
        var server = _server.ToString();
        var have = _tickets.Count(server, playerId);
        if (have >= BoardTickets.Refill) return Outcome.Done;
        var want = Math.Min(16, BoardTickets.Ahead - have);
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/tickets?count=" + want.ToString(CultureInfo.InvariantCulture));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await _http.SendAsync(request, stop);
        if (!response.IsSuccessStatusCode)
        {
            Log($"the board gave no session tickets: {(int)response.StatusCode} {await ReasonAsync(response, stop)}", warning: true);
            return IsTransient((int)response.StatusCode) ? Outcome.Failed(RetryAfterOf(response)) : Outcome.Done;
        }
        var answer = await BodyAsync(response, stop);
        if (answer is not { ValueKind: JsonValueKind.Object } body
            || !body.TryGetProperty("now", out var now) || now.ValueKind != JsonValueKind.Number
            || !body.TryGetProperty("tickets", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            Log("the board's answer to the ticket request holds no tickets; trying again later", warning: true);
            return Outcome.Failed();
        }
        var tickets = list.EnumerateArray().Where(t => t.ValueKind == JsonValueKind.String).Select(t => t.GetString() ?? "").ToList();
        _tickets.Add(server, playerId, tickets, now.GetInt64());
        return Outcome.Done;
    }

    /// <summary>429, 5xx and a request that timed out: the server may take it later.</summary>
    private static bool IsTransient(int status) => status is 408 or 429 or >= 500;

    private IEnumerable<string> OutboxFiles()
    {
        try
        {
            return Directory.Exists(_outbox) ? Directory.GetFiles(_outbox).Where(p => IsSend(Path.GetFileName(p))) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static bool IsSend(string name) =>
        (name.StartsWith("run-", StringComparison.Ordinal) || name.StartsWith("unlock-", StringComparison.Ordinal))
        && !name.EndsWith(".part", StringComparison.Ordinal);

    private bool IsAnswered(string name)
    {
        lock (_gate) return _answered.Contains(name);
    }

    private async Task<Outcome> SendOutboxAsync(string token, CancellationToken stop)
    {
        // A folder that cannot be listed fails the round (the send of memory's items goes on); it is tried again.
        string[] files = [];
        var listed = true;
        try
        {
            if (Directory.Exists(_outbox)) files = Directory.GetFiles(_outbox);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            listed = false;
            Log($"the outbox cannot be read ({e.Message}); what it holds waits", warning: true);
        }
        List<Held> held;
        lock (_gate) held = _held.ToList();
        var sends = files.Select(p => (Name: Path.GetFileName(p), Path: (string?)p, Held: (Held?)null))
            .Where(s => IsSend(s.Name) && !IsAnswered(s.Name))
            .Concat(held.Select(h => (h.Name, Path: (string?)null, Held: (Held?)h)))
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToList();
        var ok = listed;
        foreach (var (name, path, item) in sends)
        {
            var bytes = item?.Bytes ?? ReadSend(path!, name);
            if (bytes is null)
            {
                ok = false;
                continue;
            }
            var request = name.StartsWith("run-", StringComparison.Ordinal) ? RunRequest(name, bytes) : UnlockRequest(name);
            if (request is null)
            {
                TellOnce(name, $"{name} in the outbox is no send this game makes; it is left there");
                continue;
            }
            using (request)
            {
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                using var response = await _http.SendAsync(request, stop);
                var status = (int)response.StatusCode;
                if (response.StatusCode == HttpStatusCode.Unauthorized)
                {
                    // The token is dead (changed on another device, or the board forgot the player): it is dropped,
                    // and the next round registers the player again; what waits stays.
                    DropToken(token);
                    return Outcome.Failed();
                }
                if (IsTransient(status))
                {
                    Log($"the board cannot take {name} now: {status} {await ReasonAsync(response, stop)}", warning: false);
                    return Outcome.Failed(RetryAfterOf(response));
                }
                if (response.IsSuccessStatusCode)
                {
                    if (response.StatusCode == HttpStatusCode.Accepted && name.StartsWith("run-", StringComparison.Ordinal))
                        await FollowFromAsync(response, name, stop);
                    Answered(name, path, item, kept: true);
                    continue;
                }
                // Refused for good (a recording the server cannot take): it would be refused again.
                Log($"the board refused {name}: {status} {await ReasonAsync(response, stop)}", warning: true);
                Answered(name, path, item, kept: false);
            }
        }
        return ok ? Outcome.Done : Outcome.Failed();
    }

    private byte[]? ReadSend(string path, string name)
    {
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxSendBytes)
            {
                TellOnce(name, $"{name} in the outbox is larger than any send ({length} bytes); it is left there");
                return null;
            }
            return File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another program may hold it (a scan, a backup): it stays, and is tried again at the next round.
            Log($"{name} in the outbox cannot be read now ({e.Message}); it stays for the next try", warning: false);
            return null;
        }
    }

    private void TellOnce(string name, string line)
    {
        lock (_gate)
            if (!_toldOf.Add(name)) return;
        Log(line, warning: true);
    }

    /// <summary>The board has answered for a send: its file goes (or, where it cannot be deleted, is never sent
    /// again this session), and a record only memory held is answered.</summary>
    private void Answered(string name, string? path, Held? item, bool kept)
    {
        if (path is not null && !TryDelete(path))
            lock (_gate) _answered.Add(name);
        if (item is null) return;
        lock (_gate) _held.Remove(item);
        if (item.Send > 0) Tell(item.Send, kept);
    }

    private void DropToken(string token)
    {
        lock (_gate)
        {
            if (_token != token) return;
            _token = null;
            _playerId = null;
        }
        Log("the board no longer takes the player's token; the player is registered again, and what waits stays in the outbox", warning: true);
        _runtime.Post(() => _credentials(null, null));
    }

    private async Task FollowFromAsync(HttpResponseMessage response, string name, CancellationToken stop)
    {
        var run = StringOf(await BodyAsync(response, stop), "id");
        if (run is null)
        {
            Log($"the board took {name} without naming the run; its verdict is not followed", warning: false);
            return;
        }
        lock (_gate) _following.Add((run, ClaimOf(name)));
    }

    private static HttpRequestMessage? RunRequest(string name, byte[] bytes)
    {
        var claim = ClaimOf(name);
        if (claim is null && !name.EndsWith("-" + NoClaim + ".replay.gz", StringComparison.Ordinal)) return null;
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        content.Headers.ContentEncoding.Add("gzip");
        var query = new List<string>();
        if (claim is long c) query.Add("score=" + c.ToString(CultureInfo.InvariantCulture));
        if (DailyOf(name) is { } day) query.Add("daily=" + DailySeed.Text(day));
        return new HttpRequestMessage(HttpMethod.Post, query.Count == 0 ? "/api/runs" : "/api/runs?" + string.Join('&', query)) { Content = content };
    }

    /// <summary>The word in a kept recording's name for a recording that claims no score.</summary>
    private const string NoClaim = "x";

    private static HttpRequestMessage? UnlockRequest(string name) =>
        new(HttpMethod.Post, "/api/achievements") { Content = Json(new Dictionary<string, string> { ["id"] = Uri.UnescapeDataString(name[7..]) }) };

    /// <summary>What leads the day in a kept recording's name of a run of the day: "run-TICKS-day2031-05-04-x.replay.gz".</summary>
    private const string DailyLead = "-day";

    /// <summary>The day of the run of the day a kept recording's name holds, or null.</summary>
    internal static DateOnly? DailyOf(string name)
    {
        var at = name.IndexOf(DailyLead, StringComparison.Ordinal);
        return at >= 0 && at + DailyLead.Length + 10 <= name.Length && DailySeed.TryParse(name.Substring(at + DailyLead.Length, 10), out var day) ? day : null;
    }

    /// <summary>The claimed score in a kept recording's name ("run-TICKS-SCORE.replay.gz"), or null for another name.</summary>
    internal static long? ClaimOf(string name)
    {
        var end = name.IndexOf('.', StringComparison.Ordinal);
        if (end < 0) return null;
        var dash = name.LastIndexOf('-', end);
        return dash >= 0 && long.TryParse(name.AsSpan(dash + 1, end - dash - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var score)
            ? score
            : null;
    }

    /// <summary>Follows the verdicts, then fetches the board when asked to or when the last fetch is old. A run the
    /// server does not know is no longer followed, and a failing verdict never keeps the board from being fetched.</summary>
    private async Task<Outcome> FollowAndFetchAsync(string? playerId, CancellationToken stop)
    {
        var outcome = await FollowAsync(stop);
        bool refresh;
        lock (_gate) refresh = _refresh || _lastFetch is not { } last || Environment.TickCount64 - last >= IdleRefresh.TotalMilliseconds * TimeScale;
        if (!refresh) return outcome;
        var fetched = await FetchBoardAsync(playerId, stop);
        return outcome.Ok ? fetched : outcome;
    }

    private async Task<Outcome> FollowAsync(CancellationToken stop)
    {
        List<(string Run, long? Score)> following;
        lock (_gate) following = _following.ToList();
        var outcome = Outcome.Done;
        foreach (var (run, claim) in following)
        {
            var what = claim is long c ? "the run of " + c.ToString(CultureInfo.InvariantCulture) : "a session";
            using var response = await _http.GetAsync("/api/runs/" + Uri.EscapeDataString(run), stop);
            if (response.StatusCode == HttpStatusCode.NotFound)
            {
                Stop(run);
                Log($"the board does not know {what} ({run}); its verdict is no longer followed", warning: true);
                continue;
            }
            if (!response.IsSuccessStatusCode)
            {
                if (IsTransient((int)response.StatusCode)) outcome = Outcome.Failed(RetryAfterOf(response));
                else
                {
                    Stop(run);
                    Log($"the board answers {(int)response.StatusCode} for {what}; its verdict is no longer followed", warning: true);
                }
                continue;
            }
            var answer = await BodyAsync(response, stop);
            var (state, reason) = (StringOf(answer, "state"), StringOf(answer, "reason"));
            if (state == "pending") continue;
            Stop(run);
            lock (_gate) _refresh = true;
            // A session that continues the chain (verified or held) puts the device's progress back on the board.
            if (state is "verified" or "held" or "unchained") lock (_gate) _offChain = state == "unchained";
            Log(state switch
            {
                "verified" => $"the board verified {what}",
                "rejected" => $"the board rejected {what}: {reason}",
                "held" => $"the board holds {what} for review: {reason}",
                "unchained" => $"the board keeps {what} off the board: {reason}",
                null => $"the board's answer for {what} holds no state; its verdict is no longer followed",
                _ => $"the board holds {what} as {state}{(reason is null ? "" : ": " + reason)}",
            }, warning: state != "verified");
        }
        return outcome;
    }

    private void Stop(string run)
    {
        lock (_gate) _following.RemoveAll(f => f.Run == run);
    }

    private async Task<Outcome> FetchBoardAsync(string? playerId, CancellationToken stop)
    {
        using var response = await _http.GetAsync($"/api/leaderboard?top={BoardView.Lines}", stop);
        if (!response.IsSuccessStatusCode)
        {
            Log($"the board did not send its lines: {(int)response.StatusCode} {await ReasonAsync(response, stop)}", warning: false);
            return Outcome.Failed(RetryAfterOf(response));
        }
        using var board = JsonDocument.Parse(await response.Content.ReadAsStringAsync(stop));
        var top = new List<BoardLine>();
        foreach (var e in board.RootElement.GetProperty("entries").EnumerateArray())
            top.Add(new BoardLine(e.GetProperty("rank").GetInt64(), StringOf(e, "name") ?? "", e.GetProperty("score").GetInt64(),
                playerId is not null && StringOf(e, "playerId") == playerId));
        BoardLine? own = top.FirstOrDefault(l => l.Own);
        if (own is null && playerId is not null)
        {
            using var player = await _http.GetAsync("/api/players/" + Uri.EscapeDataString(playerId), stop);
            if (player.IsSuccessStatusCode)
            {
                using var body = JsonDocument.Parse(await player.Content.ReadAsStringAsync(stop));
                var p = body.RootElement;
                if (p.TryGetProperty("rank", out var rank) && rank.ValueKind == JsonValueKind.Number
                    && p.TryGetProperty("best", out var best) && best.ValueKind == JsonValueKind.Number)
                    own = new BoardLine(rank.GetInt64(), StringOf(p, "name") ?? "", best.GetInt64(), true);
            }
        }
        lock (_gate)
        {
            _refresh = false;
            _lastFetch = Environment.TickCount64;
        }
        bool offChain;
        lock (_gate) offChain = _offChain;
        var view = new BoardView(top, own, true) { OffChain = offChain };
        _runtime.Post(() => _board(view));
        return Outcome.Done;
    }

    private static string? StringOf(JsonElement? element, string name) =>
        element is { ValueKind: JsonValueKind.Object } e && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>An answer's JSON body, or null for one that is no JSON.</summary>
    private static async Task<JsonElement?> BodyAsync(HttpResponseMessage response, CancellationToken stop)
    {
        try
        {
            using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync(stop));
            return body.RootElement.Clone();
        }
        catch (JsonException) { return null; }
    }

    /// <summary>The server's <c>Retry-After</c> (seconds or a date), or null.</summary>
    internal static TimeSpan? RetryAfterOf(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        if (header?.Delta is { } delta) return delta < TimeSpan.Zero ? TimeSpan.Zero : delta;
        if (header?.Date is { } date)
        {
            var left = date - DateTimeOffset.UtcNow;
            return left < TimeSpan.Zero ? TimeSpan.Zero : left;
        }
        return null;
    }

    private static async Task<string> ReasonAsync(HttpResponseMessage response, CancellationToken stop) =>
        StringOf(await BodyAsync(response, stop), "error") ?? "";

    private static string Describe(Exception e) =>
        e is HttpRequestException or TaskCanceledException ? e.GetType().Name : $"{e.GetType().Name}: {e.Message}";

    private static StringContent Json(Dictionary<string, string> fields) =>
        new(JsonSerializer.Serialize(fields, BoardLinkJson.Default.DictionaryStringString), Encoding.UTF8, "application/json");

    private static byte[] Gzip(byte[] bytes)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal)) gzip.Write(bytes);
        return output.ToArray();
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>Log lines are written on the main thread, as every other line of the game.</summary>
    private void Log(string line, bool warning) =>
        _runtime.Post(() =>
        {
            if (warning) _runtime.Log.Warning(GameLogSource.Service, "Game service: " + line);
            else _runtime.Log.Write(GameLogSource.Service, "Game service: " + line);
        });

    public void Dispose()
    {
        _stop.Cancel();
        _wake.Release();
        try { _loop?.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        // A last try to keep what only memory holds, for the next launch.
        WriteHeld();
        _http.Dispose();
    }
}
