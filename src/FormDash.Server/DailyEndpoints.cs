using System.Data.Common;
using System.Globalization;
using FormDash.Game;
using FormDash.Headless;
using Microsoft.Net.Http.Headers;

namespace FormDash.Server;

/// <summary>The run of the day's endpoints: the day and its seed, each day's board, and the recordings of verified
/// runs to watch; and the checks of a session sent as a run of the day.</summary>
public static class DailyEndpoints
{
    /// <summary>The rate limit of recordings' downloads: each costs a read of a recording, so an address may fetch
    /// this many a second.</summary>
    public const string RecordingsPolicy = "recordings";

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
            var response = request.HttpContext.Response;
            if (!DailySeed.TryParse(date, out var day)) return Bad("the day is written YYYY-MM-DD (/api/daily/2031-05-04/leaderboard)");
            if (Top(request) is not { } top) return Bad($"top=N needs a whole number from 1 to {BoardServer.MaxTop}");
            var player = request.Query["player"].ToString();
            if (player.Length > 64) return Bad("player=ID names a player by the id the board gave");
            try
            {
                var board = await days.GetAsync(day, cancel);
                if (player.Length == 0) return Results.Bytes(board.Json(top), "application/json; charset=utf-8");
                var own = board.Entries.FirstOrDefault(e => e.PlayerId == player) ?? await store.DailyStandingAsync(DailySeed.Text(day), player, cancel);
                return Results.Bytes(board.Json(top, own, ownAsked: true), "application/json; charset=utf-8");
            }
            catch (DbException)
            {
                return Unavailable(response);
            }
        });

        app.MapGet("/api/runs/{id}/recording", async (string id, HttpContext context, CancellationToken cancel) =>
        {
            if (id.Length > 64) return NotFound();
            var kept = recordings.Get(id);
            if (kept is null)
            {
                try { kept = await store.VerifiedRecordingAsync(id, cancel); }
                catch (DbException) { return Unavailable(context.Response); }
                if (kept is not { } found) return NotFound();
                recordings.Keep(id, found.Bytes, found.Packed);
            }
            var (bytes, packed) = kept.Value;
            var response = context.Response;
            response.Headers.ContentDisposition = $"attachment; filename=\"formdash-run-{id}.replay\"";
            // A verified run's recording never changes.
            response.Headers.CacheControl = "public, max-age=31536000, immutable";
            response.Headers.Vary = "Accept-Encoding";
            if (packed && AcceptsGzip(context.Request))
            {
                response.Headers.ContentEncoding = "gzip";
                return Results.Bytes(bytes, "application/octet-stream");
            }
            var plain = RecordingBody.Unpack(bytes, packed, out _);
            return plain is null ? Unavailable(response) : Results.Bytes(plain, "application/octet-stream");
        }).RequireRateLimiting(RecordingsPolicy);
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

    /// <summary>The store does not answer (and no board of the day is kept to serve): try again in a few seconds.</summary>
    private static IResult Unavailable(HttpResponse response)
    {
        response.Headers.RetryAfter = "5";
        return Results.Json(new ErrorBody("the board's store does not answer: try again soon"), BoardJson.Default.ErrorBody, statusCode: StatusCodes.Status503ServiceUnavailable);
    }
}
