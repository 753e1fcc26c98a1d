using System.Globalization;
using System.IO.Compression;
using System.Net;
using System.Text.Json;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>What the game reads from its online board besides the board loop's own rounds: the day (<c>GET
/// /api/daily</c>), the day's board and the all-time one with their runs, the days on which the player ran the run of
/// the day, and a verified run's recording to watch. Each read runs off the main thread and its answer (null when the
/// board did not give one) reaches the caller on the main thread through <see cref="Runtime.Post"/>; nothing here
/// waits in a frame. None of them needs the player's token.</summary>
public sealed class BoardReads : IDisposable
{
    /// <summary>The most bytes a recording may have as it comes (a long session of a window is well under it).</summary>
    public const long MaxRecordingBytes = 16L << 20;

    private readonly Runtime _runtime;
    private readonly HttpClient _http;
    private readonly CancellationTokenSource _stop = new();

    public BoardReads(Uri server, Runtime runtime, HttpMessageHandler? handler = null)
    {
        _runtime = runtime;
        _http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _http.BaseAddress = server;
        _http.Timeout = TimeSpan.FromSeconds(15);
    }

    /// <summary>The board's day and that day's seed.</summary>
    public void Day(Action<(DateOnly Day, int Seed)?> done) => Read(async stop =>
    {
        using var body = JsonDocument.Parse(await _http.GetStringAsync("/api/daily", stop));
        var root = body.RootElement;
        return DailySeed.TryParse(root.GetProperty("date").GetString(), out var day) ? (day, root.GetProperty("seed").GetInt32()) : ((DateOnly, int)?)null;
    }, done);

    /// <summary>The board of <paramref name="day"/> (null: the all-time board), its first <paramref name="top"/> lines and the
    /// line of <paramref name="playerId"/> (when known) wherever it stands.</summary>
    public void Board(DateOnly? day, int top, string? playerId, Action<DayBoard?> done) => Read(async stop =>
    {
        var topText = top.ToString(CultureInfo.InvariantCulture);
        var player = playerId is null ? "" : "&player=" + Uri.EscapeDataString(playerId);
        var path = day is { } d ? $"/api/daily/{DailySeed.Text(d)}/leaderboard?top={topText}{player}" : $"/api/leaderboard?top={topText}";
        using var body = JsonDocument.Parse(await _http.GetStringAsync(path, stop));
        var root = body.RootElement;
        var lines = root.GetProperty("entries").EnumerateArray().Select(e => Line(e, playerId)).ToList();
        var own = lines.FirstOrDefault(l => l.Own);
        if (own is null && day is not null && root.TryGetProperty("own", out var o) && o.ValueKind == JsonValueKind.Object) own = Line(o, playerId) with { Own = true };
        if (own is null && day is null && playerId is not null)
        {
            using var response = await _http.GetAsync("/api/players/" + Uri.EscapeDataString(playerId), stop);
            if (response.IsSuccessStatusCode)
            {
                using var standing = JsonDocument.Parse(await response.Content.ReadAsStringAsync(stop));
                var p = standing.RootElement;
                if (p.GetProperty("rank").ValueKind == JsonValueKind.Number)
                    own = new BoardLine(p.GetProperty("rank").GetInt64(), p.GetProperty("name").GetString() ?? "", p.GetProperty("best").GetInt64(), true)
                    {
                        RunId = p.TryGetProperty("bestRunId", out var run) && run.ValueKind == JsonValueKind.String ? run.GetString() : null,
                    };
            }
        }
        return new DayBoard(day, lines, own);
    }, done);

    /// <summary>The days on which the board verified a run of the day of <paramref name="playerId"/>.</summary>
    public void Days(string playerId, Action<IReadOnlyList<DateOnly>?> done) => Read(async stop =>
    {
        using var body = JsonDocument.Parse(await _http.GetStringAsync("/api/players/" + Uri.EscapeDataString(playerId), stop));
        if (!body.RootElement.TryGetProperty("days", out var days) || days.ValueKind != JsonValueKind.Array) return (IReadOnlyList<DateOnly>?)[];
        var list = new List<DateOnly>();
        foreach (var d in days.EnumerateArray())
            if (DailySeed.TryParse(d.GetString(), out var day)) list.Add(day);
        return list;
    }, done);

    /// <summary>The recording of the verified run <paramref name="runId"/>, or why there is none.</summary>
    public void Recording(string runId, Action<byte[]?, WatchProblem?> done, CancellationToken cancel = default)
    {
        var stop = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token, cancel);
        Task.Run(async () =>
        {
            byte[]? bytes = null;
            WatchProblem? problem = null;
            try
            {
                using var response = await _http.GetAsync("/api/runs/" + Uri.EscapeDataString(runId) + "/recording", HttpCompletionOption.ResponseHeadersRead, stop.Token);
                if (response.StatusCode is HttpStatusCode.NotFound or HttpStatusCode.Gone) problem = WatchProblem.Unavailable;
                else if (!response.IsSuccessStatusCode) problem = WatchProblem.Offline;
                else
                {
                    bytes = await ReadUpToAsync(response, stop.Token);
                    if (bytes is null) problem = WatchProblem.Broken;
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidDataException)
            {
                problem = stop.IsCancellationRequested ? null : e is InvalidDataException ? WatchProblem.Broken : WatchProblem.Offline;
            }
            finally
            {
                stop.Dispose();
            }
            if (!_stop.IsCancellationRequested) _runtime.Post(() => done(bytes, bytes is null ? problem ?? WatchProblem.Offline : null));
        });
    }

    /// <summary>The body, unpacked when the board sent it packed; null when it is longer than
    /// <see cref="MaxRecordingBytes"/>.</summary>
    private static async Task<byte[]?> ReadUpToAsync(HttpResponseMessage response, CancellationToken stop)
    {
        await using var body = await response.Content.ReadAsStreamAsync(stop);
        var packed = response.Content.Headers.ContentEncoding.Contains("gzip", StringComparer.OrdinalIgnoreCase);
        await using var source = packed ? new GZipStream(body, CompressionMode.Decompress) : body;
        using var output = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = await source.ReadAsync(chunk, stop)) > 0)
        {
            if (output.Length + n > MaxRecordingBytes) return null;
            output.Write(chunk, 0, n);
        }
        return output.ToArray();
    }

    private static BoardLine Line(JsonElement e, string? playerId) =>
        new(e.GetProperty("rank").GetInt64(), e.GetProperty("name").GetString() ?? "", e.GetProperty("score").GetInt64(),
            playerId is not null && e.TryGetProperty("playerId", out var p) && p.GetString() == playerId)
        {
            RunId = e.TryGetProperty("runId", out var run) && run.ValueKind == JsonValueKind.String ? run.GetString() : null,
        };

    /// <summary>Runs <paramref name="read"/> off the main thread and posts its answer, or null when the board did not
    /// give one (it did not answer, or not as the board answers).</summary>
    private void Read<T>(Func<CancellationToken, Task<T?>> read, Action<T?> done)
    {
        var stop = _stop.Token;
        Task.Run(async () =>
        {
            T? answer = default;
            try { answer = await read(stop); }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or JsonException or KeyNotFoundException
                                          or InvalidOperationException or FormatException)
            {
                if (!stop.IsCancellationRequested)
                    _runtime.Post(() => _runtime.Log.Write(GameLogSource.Daily, $"The board did not answer a read ({e.GetType().Name}: {e.Message})"));
            }
            if (!stop.IsCancellationRequested) _runtime.Post(() => done(answer));
        });
    }

    public void Dispose()
    {
        _stop.Cancel();
        _http.Dispose();
    }
}
