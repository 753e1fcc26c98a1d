using System.Globalization;
using FormDash.Game;
using FormDash.Headless;

namespace FormDash.Server;

/// <summary>The run of the day's endpoints: the day and its seed, each day's board, and the recordings of verified
/// runs to watch; and the checks of a session sent as a run of the day.</summary>
public static class DailyEndpoints
{
    /// <summary>Recordings an address may fetch a second: each costs a read of a recording.</summary>
    public const int RecordingsPerSecond = 10;

    public static void Map(WebApplication app, BoardStore store, DailyBoards days, RecordingCache recordings, ServerOptions options)
    {
        DateOnly Today() => DailySeed.DayOf(options.Clock.GetUtcNow());

        app.MapGet("/api/daily", () =>
        {
            var today = Today();
            return Results.Ok(new DayBody(DailySeed.Text(today), DailySeed.Of(today)));
        });

        app.MapGet("/api/daily/{date}/leaderboard", async (string date, HttpRequest request, CancellationToken cancel) =>
        {
            // A store that is away is the server's 503 (with Retry-After), unless the day's board is in memory.
            if (!DailySeed.TryParse(date, out var day)) return Bad("the day is written YYYY-MM-DD (/api/daily/2031-05-04/leaderboard)");
            if (Top(request) is not { } top) return Bad($"top=N needs a whole number from 1 to {BoardServer.MaxTop}");
            var player = request.Query["player"].ToString();
            if (player.Length > 64) return Bad("player=ID names a player by the id the board gave");
            var board = await days.GetAsync(day, cancel);
            if (player.Length == 0) return Results.Bytes(board.Json(top), "application/json; charset=utf-8");
            var own = board.Entries.FirstOrDefault(e => e.PlayerId == player) ?? await store.DailyStandingAsync(DailySeed.Text(day), player, cancel);
            return Results.Bytes(board.Json(top, own, ownAsked: true), "application/json; charset=utf-8");
        });

        app.MapGet("/api/runs/{id}/recording", async (string id, HttpContext context, CancellationToken cancel) =>
        {
            if (id.Length > 64) return NotFound();
            var kept = recordings.Get(id);
            if (kept is not null && !await StillServableAsync(id, cancel))
            {
                recordings.Forget(id);
                return NotFound();
            }
            if (kept is null)
            {
                kept = await store.VerifiedRecordingAsync(id, cancel);
                if (kept is not { } found) return NotFound();
                recordings.Keep(id, found.Bytes, found.Packed);
            }
            var (bytes, packed) = kept.Value;
            var response = context.Response;
            response.Headers.ContentDisposition = $"attachment; filename=\"formdash-run-{id}.replay\"";
            // A verified run's recording never changes, but an operator may take the run off the board: caches keep it a day.
            response.Headers.CacheControl = "public, max-age=86400";
            response.Headers.Vary = "Accept-Encoding";
            if (packed && AcceptsGzip(context.Request))
            {
                response.Headers.ContentEncoding = "gzip";
                return Results.Bytes(bytes, "application/octet-stream");
            }
            return Results.Stream(RecordingBody.Open(bytes, packed), "application/octet-stream");
        }).AddEndpointFilter(async (invocation, next) => recordings.TryServe(invocation.HttpContext)
            ? await next(invocation)
            : Results.Json(new ErrorBody($"at most {RecordingsPerSecond} recordings a second from one address: slow down"), BoardJson.Default.ErrorBody,
                statusCode: StatusCodes.Status429TooManyRequests));
        // Whether a recording kept in memory may still be served; while the store is away, what was verified is.
        async Task<bool> StillServableAsync(string id, CancellationToken cancel)
        {
            try { return await store.ServableAsync(id, cancel); }
            catch (Exception e) when (StoreOutage.Reason(e) is not null) { return true; }
        }
    }

    /// <summary>Why a session sent as the run of <paramref name="dayText"/> is not one, or null: the day must be one, the
    /// recording must be that day's run (its options name the day), and the session must have begun on that day (the
    /// board's clock, within <paramref name="slackMs"/>): a day's board holds runs played on the day.</summary>
    public static string? DailyProblem(string dayText, ReplayFile file, long startedMs, long slackMs)
    {
        if (!DailySeed.TryParse(dayText, out var day)) return "daily=YYYY-MM-DD names the day of a run of the day";
        if (file.DailyDay is not { } recorded) return $"the recording is not a run of the day (its options name no day), so it does not go on the board of {dayText}";
        if (recorded != day) return $"the recording is the run of {DailySeed.Text(recorded)}, not of {dayText}";
        var dayStart = new DateTimeOffset(day.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).ToUnixTimeMilliseconds();
        if (startedMs < dayStart - slackMs || startedMs >= dayStart + 86_400_000L + slackMs)
            return $"the session began on {DailySeed.Text(DailySeed.DayOf(startedMs))}: the board of {dayText} holds the runs played on that day";
        return null;
    }

    private static bool AcceptsGzip(HttpRequest request) =>
        request.Headers.AcceptEncoding.Any(v => v is not null && v.Split(',').Any(e => e.Trim().StartsWith("gzip", StringComparison.OrdinalIgnoreCase)));

    private static int? Top(HttpRequest request)
    {
        var text = request.Query["top"].ToString();
        if (text.Length == 0) return 10;
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var top) && top is >= 1 and <= BoardServer.MaxTop ? top : null;
    }

    private static IResult Bad(string reason) => Results.Json(new ErrorBody(reason), BoardJson.Default.ErrorBody, statusCode: StatusCodes.Status400BadRequest);

    private static IResult NotFound() =>
        Results.Json(new ErrorBody("no verified run of that id: only verified runs' recordings are served"), BoardJson.Default.ErrorBody, statusCode: StatusCodes.Status404NotFound);
}
