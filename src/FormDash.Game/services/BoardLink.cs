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
/// of finished sessions, in the order they were played, and unlocked achievements), follows the verdicts of the
/// runs it sent and fetches the board. Everything it learns reaches the game through
/// <see cref="Runtime.Post"/>, on the main thread; no frame ever waits for it. The outbox is a folder of files, so
/// what could not be sent (the server away, failing or slow) is sent at a later try or a later launch; a recording
/// leaves it only once the server has taken it or refused it for good. The token lives in memory here and in the
/// profile; it is never logged.</summary>
internal sealed class BoardLink : IDisposable
{
    private static readonly TimeSpan Retry = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan MaxRetry = TimeSpan.FromMinutes(1);

    private readonly Uri _server;
    private readonly string _outbox;
    private readonly Runtime _runtime;
    private readonly BoardTickets _tickets;
    private readonly Action<string, string> _registered;
    private readonly Action<BoardView> _board;
    private readonly HttpClient _http;
    private readonly SemaphoreSlim _wake = new(0, int.MaxValue);
    private readonly CancellationTokenSource _stop = new();
    private readonly object _gate = new();
    private readonly List<(string Run, long? Score)> _following = new();
    private string? _playerId, _token, _name;
    private bool _refresh = true;

    /// <summary>The last verdict said the device's progress does not continue the player's on the board.</summary>
    private bool _offChain;
    private Task? _loop;

    public BoardLink(Uri server, string outbox, Runtime runtime, BoardTickets tickets, Action<string, string> registered, Action<BoardView> board,
        HttpMessageHandler? handler = null)
    {
        _server = server;
        _outbox = outbox;
        _runtime = runtime;
        _tickets = tickets;
        _registered = registered;
        _board = board;
        _http = handler is null ? new HttpClient() : new HttpClient(handler);
        _http.BaseAddress = server;
        _http.Timeout = TimeSpan.FromSeconds(15);
    }

    /// <summary>Sends left in the outbox (recordings and achievements), for the tests and the log.</summary>
    public int Waiting => Directory.Exists(_outbox) ? Directory.GetFiles(_outbox).Length : 0;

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

    /// <summary>The player signed in: registers when there is no token yet.</summary>
    public void SignedIn(string name)
    {
        lock (_gate) _name = name;
        Poke();
    }

    /// <summary>The player signed out: a player without a token yet is not registered.</summary>
    public void SignedOut()
    {
        lock (_gate) _name = null;
    }

    /// <summary>Keeps a finished session's <paramref name="recording"/> (with the record it raised, <paramref name="claim"/>,
    /// if any) in the outbox and sends it. Called off the main thread (the host finishes sessions there); answers once the outbox keeps it.</summary>
    public void Submit(long? claim, byte[] recording)
    {
        // The file's name keeps the claim and the order of sending.
        var name = string.Create(CultureInfo.InvariantCulture, $"run-{DateTime.UtcNow.Ticks:D20}-{(claim is long c ? c.ToString(CultureInfo.InvariantCulture) : NoClaim)}.replay.gz");
        Keep(name, Gzip(recording));
        Poke();
    }

    /// <summary>Keeps an unlocked achievement in the outbox and sends it.</summary>
    public void Unlock(string achievementId) =>
        Task.Run(() =>
        {
            Keep("unlock-" + Uri.EscapeDataString(achievementId), []);
            Poke();
        });

    /// <summary>Fetches the board again soon.</summary>
    public void Refresh()
    {
        lock (_gate) _refresh = true;
        Poke();
    }

    private void Poke() => _wake.Release();

    private void Keep(string name, byte[] content)
    {
        try
        {
            Directory.CreateDirectory(_outbox);
            var path = Path.Combine(_outbox, name);
            File.WriteAllBytes(path + ".part", content);
            File.Move(path + ".part", path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log($"the outbox cannot keep {name} ({e.Message}); it is sent from memory only", warning: true);
        }
    }

    private async Task LoopAsync()
    {
        var stop = _stop.Token;
        var wait = Retry;
        while (!stop.IsCancellationRequested)
        {
            bool ok;
            try
            {
                ok = await RoundAsync(stop);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or JsonException)
            {
                ok = false;
                Log($"the board at {_server} did not answer ({e.GetType().Name}); trying again later", warning: false);
            }
            wait = ok ? Retry : TimeSpan.FromTicks(Math.Min(MaxRetry.Ticks, wait.Ticks * 2));
            try { await _wake.WaitAsync(ok && _following.Count > 0 ? TimeSpan.FromSeconds(1) : wait, stop); }
            catch (OperationCanceledException) { return; }
        }
    }

    /// <summary>One round: register if needed, send the outbox, follow verdicts, fetch the board. False when the
    /// server could not be reached or failed.</summary>
    private async Task<bool> RoundAsync(CancellationToken stop)
    {
        string? id, token, name;
        bool refresh;
        lock (_gate) (id, token, name, refresh) = (_playerId, _token, _name, _refresh);
        if (token is null)
        {
            if (name is null) return true;
            using var response = await _http.PostAsync("/api/players", Json(new Dictionary<string, string> { ["name"] = name }), stop);
            if (!response.IsSuccessStatusCode)
            {
                Log($"the board did not register the player: {(int)response.StatusCode} {await ReasonAsync(response, stop)}", warning: true);
                return (int)response.StatusCode is >= 400 and < 500;
            }
            using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync(stop));
            id = body.RootElement.GetProperty("id").GetString()!;
            token = body.RootElement.GetProperty("token").GetString()!;
            lock (_gate) (_playerId, _token) = (id, token);
            var (i, t) = (id, token);
            _runtime.Post(() => _registered(i, t));
            Log($"registered at {_server} as player {id}", warning: false);
        }
        if (!await SendOutboxAsync(token, stop)) return false;
        await TakeTicketsAsync(id!, token, stop);
        await FollowAsync(stop);
        if (refresh || _following.Count == 0)
        {
            lock (_gate) _refresh = false;
            await FetchBoardAsync(id!, stop);
        }
        return true;
    }

    private async Task<bool> SendOutboxAsync(string token, CancellationToken stop)
    {
        if (!Directory.Exists(_outbox)) return true;
        foreach (var path in Directory.GetFiles(_outbox).Where(p => !p.EndsWith(".part", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            using var request = name.StartsWith("run-", StringComparison.Ordinal) ? RunRequest(path, name) : UnlockRequest(name);
            if (request is null)
            {
                TryDelete(path);
                continue;
            }
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var response = await _http.SendAsync(request, stop);
            var status = (int)response.StatusCode;
            if (response.StatusCode is HttpStatusCode.Accepted && name.StartsWith("run-", StringComparison.Ordinal))
            {
                using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync(stop));
                lock (_gate) _following.Add((body.RootElement.GetProperty("id").GetString()!, ClaimOf(name)));
                TryDelete(path);
                continue;
            }
            if (response.IsSuccessStatusCode)
            {
                TryDelete(path);
                continue;
            }
            var reason = await ReasonAsync(response, stop);
            if (response.StatusCode == HttpStatusCode.Unauthorized)
            {
                Log("the board refused the player's token (was it changed on another device?); what is waiting stays in the outbox", warning: true);
                return false;
            }
            if (status is 429 or >= 500) return false;
            // Refused for good (a recording the server cannot take): it would be refused again.
            Log($"the board refused {name}: {status} {reason}", warning: true);
            TryDelete(path);
        }
        return true;
    }

    /// <summary>Takes tickets ahead when the stock runs low, so sessions played offline are bound too.</summary>
    private async Task TakeTicketsAsync(string playerId, string token, CancellationToken stop)
    {
        var server = _server.ToString();
        var have = _tickets.Count(server, playerId);
        if (have >= BoardTickets.Refill) return;
        var want = Math.Min(16, BoardTickets.Ahead - have);
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/tickets?count=" + want.ToString(CultureInfo.InvariantCulture));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await _http.SendAsync(request, stop);
        if (!response.IsSuccessStatusCode)
        {
            Log($"the board gave no session tickets: {(int)response.StatusCode} {await ReasonAsync(response, stop)}", warning: true);
            return;
        }
        using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync(stop));
        var now = body.RootElement.GetProperty("now").GetInt64();
        var tickets = body.RootElement.GetProperty("tickets").EnumerateArray().Select(t => t.GetString() ?? "").ToList();
        _tickets.Add(server, playerId, tickets, now);
    }

    /// <summary>The word in a kept recording's name for a session that claims no score.</summary>
    private const string NoClaim = "x";

    private static HttpRequestMessage? RunRequest(string path, string name)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (IOException) { return null; }
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        content.Headers.ContentEncoding.Add("gzip");
        var claim = ClaimOf(name);
        return new HttpRequestMessage(HttpMethod.Post, claim is long c ? "/api/runs?score=" + c.ToString(CultureInfo.InvariantCulture) : "/api/runs") { Content = content };
    }

    private static HttpRequestMessage? UnlockRequest(string name) =>
        name.StartsWith("unlock-", StringComparison.Ordinal)
            ? new HttpRequestMessage(HttpMethod.Post, "/api/achievements") { Content = Json(new Dictionary<string, string> { ["id"] = Uri.UnescapeDataString(name[7..]) }) }
            : null;

    /// <summary>The claimed score in a kept recording's name ("run-TICKS-SCORE.replay.gz"), or null for none ("x").</summary>
    private static long? ClaimOf(string name)
    {
        var end = name.IndexOf('.', StringComparison.Ordinal);
        var dash = name.LastIndexOf('-', end);
        return long.TryParse(name.AsSpan(dash + 1, end - dash - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var claim) ? claim : null;
    }

    private async Task FollowAsync(CancellationToken stop)
    {
        List<(string Run, long? Score)> following;
        lock (_gate) following = _following.ToList();
        foreach (var (run, score) in following)
        {
            using var body = JsonDocument.Parse(await _http.GetStringAsync("/api/runs/" + Uri.EscapeDataString(run), stop));
            var state = body.RootElement.GetProperty("state").GetString();
            if (state == "pending") continue;
            lock (_gate) _following.RemoveAll(f => f.Run == run);
            lock (_gate) _refresh = true;
            var reason = body.RootElement.TryGetProperty("reason", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString() : null;
            // A session that continues the chain (verified or held) puts the device's progress back on the board.
            if (state is "verified" or "held" or "unchained") lock (_gate) _offChain = state == "unchained";
            var what = score is long s ? $"the run of {s}" : "a session";
            Log(state switch
            {
                "verified" => $"the board verified {what}",
                "held" => $"the board holds {what} for review: {reason}",
                "unchained" => $"the board keeps {what} off the board: {reason}",
                _ => $"the board rejected {what}: {reason}",
            }, warning: state != "verified");
        }
    }

    private async Task FetchBoardAsync(string playerId, CancellationToken stop)
    {
        using var board = JsonDocument.Parse(await _http.GetStringAsync($"/api/leaderboard?top={BoardView.Lines}", stop));
        var top = new List<BoardLine>();
        foreach (var e in board.RootElement.GetProperty("entries").EnumerateArray())
            top.Add(new BoardLine(e.GetProperty("rank").GetInt64(), e.GetProperty("name").GetString() ?? "", e.GetProperty("score").GetInt64(),
                e.GetProperty("playerId").GetString() == playerId));
        BoardLine? own = top.FirstOrDefault(l => l.Own);
        if (own is null)
        {
            using var response = await _http.GetAsync("/api/players/" + Uri.EscapeDataString(playerId), stop);
            if (response.IsSuccessStatusCode)
            {
                using var player = JsonDocument.Parse(await response.Content.ReadAsStringAsync(stop));
                var p = player.RootElement;
                if (p.GetProperty("rank").ValueKind == JsonValueKind.Number)
                    own = new BoardLine(p.GetProperty("rank").GetInt64(), p.GetProperty("name").GetString() ?? "", p.GetProperty("best").GetInt64(), true);
            }
        }
        bool offChain;
        lock (_gate) offChain = _offChain;
        var view = new BoardView(top, own, true) { OffChain = offChain };
        _runtime.Post(() => _board(view));
    }

    private static async Task<string> ReasonAsync(HttpResponseMessage response, CancellationToken stop)
    {
        try
        {
            using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync(stop));
            return body.RootElement.TryGetProperty("error", out var e) ? e.GetString() ?? "" : "";
        }
        catch (JsonException) { return ""; }
    }

    private static StringContent Json(Dictionary<string, string> fields) =>
        new(JsonSerializer.Serialize(fields, BoardLinkJson.Default.DictionaryStringString), Encoding.UTF8, "application/json");

    private static byte[] Gzip(byte[] bytes)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal)) gzip.Write(bytes);
        return output.ToArray();
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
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
        _http.Dispose();
    }
}
