/*
 * Builds the web application and answers its requests. BuildAsync picks and migrates the store,
 * registers the services, reads the all-time board once, stacks the middleware and then has Map
 * and DailyEndpoints.Map add the routes. A player registers for a token, takes tickets, plays on
 * them and posts recordings; a run that passes the checks here is stored, and the worker is poked
 * to verify it later. Reads of the boards go through BoardCache and DailyBoards, while players,
 * runs and achievements go to the store directly.
 */
using System.Globalization;
using System.Text.Json;
using FormDash.Game;
using FormDash.Headless;

namespace FormDash.Server;

/// <summary>The board's web application: the store made and migrated before the server listens, the verifiers, and
/// the endpoints (players, runs, the leaderboard, achievements, the board's page, health).</summary>
public static class BoardServer
{
    /// <summary>Requests a second one player (or, without a player's token, one address) may make to the endpoints
    /// that write; past it, 429.</summary>
    public const int WritesPerSecond = 20;

    /// <summary>
    /// Highest top=N a reader may ask for. BoardSnapshot and DailySnapshot size their arrays of
    /// made answers by it (MaxTop + 1, indexed by N itself), and DailyBoards reads this many
    /// entries from the store, so a larger value costs memory in each snapshot and a longer query.
    /// </summary>
    public const int MaxTop = 100;

    /// <summary>Tickets a player may hold beyond the last session they sent.</summary>
    public const int MaxTicketsAhead = 64;

    /// <summary>Tickets one request may take.</summary>
    public const int MaxTicketsAtOnce = 16;

    /// <summary>How much two sessions of a player may overlap in time before one is refused (a frame's rounding, the
    /// game's clock estimated anew between them).</summary>
    public static readonly TimeSpan OverlapSlack = TimeSpan.FromSeconds(5);

    /// <summary>Makes the application for <paramref name="options"/>; the store is migrated here, so a store that
    /// cannot be reached fails the start. <paramref name="services"/> may replace services (the tests' verifier).</summary>
    public static async Task<WebApplication> BuildAsync(ServerOptions options, Action<ILoggingBuilder>? logging = null,
        Action<IServiceCollection>? services = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Several addresses are split at semicolons, with blanks trimmed and empty pieces dropped:
        // "a; b;" gives a and b.
        builder.WebHost.UseUrls(options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        // Kestrel's own ceiling stands at twice the recording's limit, so a body a little too
        // large still reaches RecordingBody. The runs endpoint turns a refusal from either one
        // into the same 413.
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = RecordingBody.MaxBody * 2);
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(c => { c.SingleLine = true; c.TimestampFormat = "HH:mm:ss.fff "; });
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        // Called after the defaults are set, so the caller can add to them or override them.
        logging?.Invoke(builder.Logging);

        // The data folder is held only when the store is SQLite in that folder; with Postgres this
        // stays null. It is taken before the store is opened, and the two catch blocks below let
        // it go when the start fails.
        var folder = options.Postgres is null ? Operating.HoldFolder(options.DataDir) : null;
        BoardStore store;
        try
        {
            store = options.Postgres is { } connection ? new PostgresBoardStore(connection) : new SqliteBoardStore(options.DataDir);
            // Migrated before anything else reads the store, since the ticket key and the first
            // board are read from it further down.
            await store.MigrateAsync();
        }
        catch
        {
            folder?.Dispose();
            throw;
        }
        // The variable's type is BoardStore, so the instance is registered under the base type,
        // which is what DailyBoards and others ask for whichever store was chosen.
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(new SessionTickets(await store.TicketKeyAsync()));
        builder.Services.AddSingleton<BoardCache>();
        builder.Services.AddSingleton<DailyBoards>();
        builder.Services.AddSingleton<RecordingCache>();
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<VerificationWorker>();
        // The hosted service resolves to the singleton above instead of a second instance. The
        // worker the host runs must be the one the runs endpoint pokes. RecordingKeeper is
        // registered in the same way.
        builder.Services.AddHostedService(s => s.GetRequiredService<VerificationWorker>());
        Operating.AddServices(builder.Services);
        builder.Services.AddSingleton<RecordingKeeper>();
        builder.Services.AddHostedService(s => s.GetRequiredService<RecordingKeeper>());
        builder.Services.AddSingleton<WriteGate>();
        builder.Services.AddSingleton(new Storage(options));
        // Put at the front of the chain, so BoardJson's metadata is asked first for the types the
        // endpoints read and write.
        builder.Services.ConfigureHttpJsonOptions(json => json.SerializerOptions.TypeInfoResolverChain.Insert(0, BoardJson.Default));
        // Runs after the registrations above, because the last registration of a service is the
        // one resolved; earlier, a replacement would itself be replaced.
        services?.Invoke(builder.Services);

        var app = builder.Build();
        // The board is read once before the server listens, so an outage of the store from the start still finds one
        // to serve.
        try { await app.Services.GetRequiredService<BoardCache>().GetAsync(CancellationToken.None); }
        catch
        {
            folder?.Dispose();
            throw;
        }
        // Middleware runs in the order it is added. Failures encloses UseBeforeEndpoints and the
        // endpoints, so exceptions from those become JSON answers; what UseFirst adds lies outside
        // it.
        Operating.UseFirst(app, options, folder);
        app.Use(Failures(app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("FormDash.Server.Requests")));
        Operating.UseBeforeEndpoints(app, store, options);
        Map(app, store, app.Services.GetRequiredService<BoardCache>(), options, app.Services.GetRequiredService<VerificationWorker>(),
            app.Services.GetRequiredService<SessionTickets>(), app.Services.GetRequiredService<WriteGate>(), app.Services.GetRequiredService<Storage>(),
            app.Services.GetRequiredService<DailyBoards>());
        DailyEndpoints.Map(app, store, app.Services.GetRequiredService<DailyBoards>(), app.Services.GetRequiredService<RecordingCache>(), options);
        return app;
    }

    /// <summary>What a request that fails is answered: an outage of the store 503 with a reason and
    /// <c>Retry-After</c> (a line in the log, no stack); any other failure 500 with a JSON reason (and the exception in
    /// the log).</summary>
    private static Func<HttpContext, RequestDelegate, Task> Failures(ILogger log) => async (context, next) =>
    {
        try
        {
            // An exception passes on untouched in two cases: once the response has started, its
            // status and headers can no longer change, and once the client is gone, nobody is left
            // to read an answer.
            await next(context);
        }
        catch (Exception e) when (!context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested)
        {
            // Drops the status, headers and buffered body a handler may have set before it failed,
            // so they do not mix with the error's.
            context.Response.Clear();
            if (StoreOutage.Reason(e) is { } reason)
            {
                log.LogWarning("{Method} {Path}: {Reason} ({Message})", context.Request.Method, context.Request.Path, reason, e.Message);
                context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                context.Response.Headers.RetryAfter = StoreOutage.RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
                await context.Response.WriteAsJsonAsync(new ErrorBody(reason), BoardJson.Default.ErrorBody);
                return;
            }
            log.LogError(e, "{Method} {Path} failed", context.Request.Method, context.Request.Path);
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            await context.Response.WriteAsJsonAsync(new ErrorBody("the server failed on this request"), BoardJson.Default.ErrorBody);
        }
    };

    /// <summary>
    /// Adds the routes. Every POST here carries gate.FilterAsync and the GETs do not; a new
    /// endpoint that writes needs the filter too, or it escapes the limit on writes. Handlers that
    /// need a player ask WriteGate.PlayerOf and answer 401 when it gives null.
    /// </summary>
    private static void Map(WebApplication app, BoardStore store, BoardCache board, ServerOptions options, VerificationWorker worker, SessionTickets tickets,
        WriteGate gate, Storage storage, DailyBoards days)
    {
        // Times here are Unix milliseconds from the options' clock, so a test that sets the clock
        // governs tickets, limits and session checks together.
        long Now() => options.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        var recordingLimits = RecordingLimits.For(options.MaxGameTime);

        app.MapGet("/health", async (CancellationToken cancel) =>
        {
            // The store gets three seconds, or less if the caller hangs up, so that a store that
            // hangs does not hang the health check with it.
            using var soon = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            soon.CancelAfter(TimeSpan.FromSeconds(3));
            var problems = new List<string>();
            if (!await store.IsReadyAsync(soon.Token)) problems.Add("the store does not answer");
            problems.AddRange(storage.Problems());
            // Problems are gathered before answering, so one 503 names the store's and the
            // storage's together, separated by semicolons.
            return problems.Count == 0 ? Results.Ok(new HealthBody("ready")) : Results.Json(new HealthBody(string.Join("; ", problems)), statusCode: 503);
        });

        app.MapPost("/api/players", async (HttpContext context, CancellationToken cancel) =>
        {
            var body = await SmallJsonAsync(context.Request, cancel);
            if (body.Error is { } error) return Bad(error);
            // False means only broken Unicode. A missing name, or one that is not a string, passes
            // with null and is left to PlayerNames.Problem on the next line; the name! below
            // relies on that check.
            if (!TryText(body.Root!.Value, "name", out var name)) return Bad("a name holds only printable characters");
            if (PlayerNames.Problem(name) is { } problem) return Bad(problem);
            // Asked after the name's checks, so a malformed request is refused before it touches
            // the hourly limit.
            if (!gate.TryRegister(context))
                return Results.Json(new ErrorBody($"at most {gate.RegistrationsPerHour} players an hour register from one address: try again later"),
                    statusCode: StatusCodes.Status429TooManyRequests);
            var id = Tokens.NewId();
            var token = Tokens.NewToken();
            var shown = PlayerNames.Normalize(name!);
            // The store decides whether the name is free as it adds the player, so two requests
            // for one name are not settled by an earlier lookup. It is given the token's hash; the
            // token itself goes out only in the answer below.
            if (!await store.AddPlayerAsync(id, shown, PlayerNames.Key(shown), Tokens.Hash(token), Now(), cancel))
                return Results.Json(new ErrorBody("that name, or one that reads the same, is taken: choose another"), statusCode: StatusCodes.Status409Conflict);
            return Results.Json(new NewPlayerBody(id, token), statusCode: StatusCodes.Status201Created);
        }).AddEndpointFilter(gate.FilterAsync);

        app.MapPost("/api/players/{id}/token", async (string id, HttpContext context, CancellationToken cancel) =>
        {
            var player = WriteGate.PlayerOf(context);
            if (player is null) return Unauthorized();
            // The token must belong to the player in the path: a valid token of someone else gets
            // 403, where none at all gets 401 above.
            if (player.Value.Id != id) return Results.Json(new ErrorBody("a token changes only its own player's token"), statusCode: StatusCodes.Status403Forbidden);
            var token = Tokens.NewToken();
            await store.RotateTokenAsync(id, Tokens.Hash(token), cancel);
            return Results.Ok(new NewPlayerBody(id, token));
        }).AddEndpointFilter(gate.FilterAsync);

        app.MapGet("/api/players/{id}", async (string id, CancellationToken cancel) =>
        {
            var standing = await store.PlayerAsync(id, cancel);
            if (standing is null) return Results.Json(new ErrorBody("no such player"), statusCode: StatusCodes.Status404NotFound);
            // A player without a best run is still found: score, rank and run id are null and the
            // bot flag is false.
            return Results.Ok(new PlayerBody(standing.Id, standing.Name, standing.Best?.Score, standing.Best?.Rank, standing.Best?.Bot ?? false,
                standing.Achievements.Select(a => new AchievementBody(a.Id, When(a.Ms))).ToList())
            {
                BestRunId = standing.Best?.RunId, Days = await store.PlayerDaysAsync(id, cancel),
            });
        });

        app.MapPost("/api/tickets", async (HttpContext context, CancellationToken cancel) =>
        {
            var player = WriteGate.PlayerOf(context);
            if (player is null) return Unauthorized();
            var text = context.Request.Query["count"].ToString();
            // Stands when count is missing or empty, as the parse is then skipped.
            // NumberStyles.None allows digits alone, so "+4", "-1" and " 4" are refused like 0 and
            // 17.
            var count = 8;
            if (text.Length > 0 && !(int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out count) && count is >= 1 and <= MaxTicketsAtOnce))
                return Bad($"count=N needs a whole number from 1 to {MaxTicketsAtOnce}");
            var sessions = await store.IssueSessionsAsync(player.Value.Id, count, MaxTicketsAhead, cancel);
            // One reading serves the whole answer: the time told to the client is also the issue
            // time of each ticket in it, against which a session's start is checked when its run
            // is sent.
            var now = Now();
            return Results.Ok(new TicketsBody(now, sessions.Select(n => tickets.Issue(player.Value.Id, n, now).Text).ToList()));
        }).AddEndpointFilter(gate.FilterAsync);

        app.MapPost("/api/runs", async (HttpContext context, CancellationToken cancel) =>
        {
            var request = context.Request;
            var player = WriteGate.PlayerOf(context);
            if (player is null) return Unauthorized();
            long? claim = null;
            if (request.Query.ContainsKey("score"))
            {
                // A key with an empty value is refused, not taken as no claim. 2147483647 passes
                // and 2147483648 does not, though both fit the long it is parsed into; a minus
                // sign fails the parse.
                if (!long.TryParse(request.Query["score"], NumberStyles.None, CultureInfo.InvariantCulture, out var score) || score > int.MaxValue)
                    return Bad("score=N claims a score, a whole number from 0 (or leave it out: the session's best run counts)");
                claim = score;
            }
            // Start of the minute that counts towards RunsPerMinute. The same value goes to
            // AddSessionAsync, so the first look and the count that holds begin at the same
            // moment, however long the upload takes.
            var since = Now() - 60_000;
            // A first look before the body is read; the count that holds is taken with the run's addition.
            if (await store.RunsSinceAsync(player.Value.Id, since, cancel) >= options.RunsPerMinute) return TooManyRuns(options);
            byte[]? body;
            // Two ways to be too large meet in null: ReadAsync returns it, or Kestrel's ceiling
            // throws its 413, caught here. Other bad requests are not caught.
            try { body = await RecordingBody.ReadAsync(request, cancel); }
            catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge) { body = null; }
            if (body is null)
                return Results.Json(new ErrorBody($"a recording has at most {RecordingBody.MaxBody >> 20} MB"), statusCode: StatusCodes.Status413PayloadTooLarge);
            var packed = string.Equals(request.Headers.ContentEncoding, "gzip", StringComparison.OrdinalIgnoreCase);
            // The recording is read as it unpacks, within the limits of a real session, and its play is not kept here.
            if (RecordingBody.Check(body, packed, recordingLimits, out var reason, out var overLimit) is not { } file)
                return overLimit ? Results.Json(new ErrorBody(reason), statusCode: StatusCodes.Status413PayloadTooLarge) : Bad(reason);
            if (ReplayFormat.OptionsProblem(file) is { } refused) return Bad(refused);
            // The ticket is read out of the recording itself, not from the request, so player,
            // session number, seed and issue time come from what was played on.
            if (tickets.Read(file, out var unticketed) is not { } ticket) return Bad(unticketed);
            // Read again because the upload may have taken a while; this later time bounds the
            // session's end and is stored with the run.
            var now = Now();
            // Rounded up, so part of a millisecond counts as a whole one: 12.3401 s becomes 12341
            // ms.
            var gameMs = (long)Math.Ceiling(file.GameSeconds * 1000);
            // A session is bound to its player and used once: the same bytes sent again, by anyone, find it taken.
            if (ticket.Player != player.Value.Id)
            {
                // On another player's ticket, a session already sent is answered 409 with the run
                // that holds it, and an unused one 403.
                var used = await store.SessionRunAsync(ticket.Player, ticket.Session, cancel);
                return used is not null
                    ? Results.Json(new ConflictBody($"session {ticket.Session} was sent before", used), statusCode: StatusCodes.Status409Conflict)
                    : Results.Json(new ErrorBody("the recording was played on another player's ticket"), statusCode: StatusCodes.Status403Forbidden);
            }
            if (file.Seed != ticket.Seed) return Bad("the recording's seed is not its ticket's");
            if (file.StartedMs is not long started) return Bad("the recording does not say when its session began (a line 'started MS')");
            // Allows for clocks that disagree, at both ends. With a slack of 5000 ms and a ticket
            // issued at 100000, a start at 95000 passes and 94999 does not. A start at 100000 with
            // 60000 ms of play passes from a now of 155000 on.
            var slack = (long)options.ClockSlack.TotalMilliseconds;
            if (started < ticket.IssuedMs - slack) return Bad("the session began before its ticket was handed out");
            if (started + gameMs > now + slack) return Bad("the session holds more play than the time from its start to now");
            string? daily = null;
            if (request.Query.ContainsKey("daily"))
            {
                // The day is checked only when the request names one; otherwise daily stays null
                // and the run is stored without a day.
                if (DailyEndpoints.DailyProblem(request.Query["daily"].ToString(), file, started, slack) is { } notOfTheDay) return Bad(notOfTheDay);
                daily = request.Query["daily"].ToString();
            }
            var id = Tokens.NewId();
            // The store has the last word on reuse, overlap and the minute's count, whatever the
            // checks above found. What other holds depends on the admission: the earlier run's id
            // for SentBefore, the overlapped session for Overlaps.
            var (admission, other) = await store.AddSessionAsync(id, player.Value.Id, ticket.Session, claim, started, gameMs, (long)OverlapSlack.TotalMilliseconds,
                body, packed, now, since, options.RunsPerMinute, cancel, daily);
            switch (admission)
            {
                case SessionAdmission.SentBefore:
                    return Results.Json(new ConflictBody($"session {ticket.Session} was sent before", other!), statusCode: StatusCodes.Status409Conflict);
                case SessionAdmission.Overlaps:
                    return Results.Json(new ErrorBody($"the session overlaps in time session {other} of the same player"), statusCode: StatusCodes.Status409Conflict);
                case SessionAdmission.TooMany:
                    return TooManyRuns(options);
            }
            // Poked only once the run is stored, so the worker has something to find. The 202
            // promises no verdict; the client follows the run's state at /api/runs/{id}.
            worker.Poke();
            return Results.Json(new NewRunBody(id, ticket.Session), statusCode: StatusCodes.Status202Accepted);
        }).AddEndpointFilter(gate.FilterAsync);

        app.MapGet("/api/runs/{id}", async (string id, CancellationToken cancel) =>
        {
            var run = await store.RunAsync(id, cancel);
            return run is null
                ? Results.Json(new ErrorBody("no such run"), statusCode: StatusCodes.Status404NotFound)
                : Results.Ok(new RunBody(run.State, run.Score, run.Reason, run.Bot, run.Session));
        });

        app.MapGet("/api/leaderboard", async (HttpRequest request, CancellationToken cancel) =>
        {
            // The range check also guards the snapshot, whose Json uses top as an array index.
            if (Top(request) is not { } top) return Bad($"top=N needs a whole number from 1 to {MaxTop}");
            return Results.Bytes((await board.GetAsync(cancel)).Json(top), "application/json; charset=utf-8");
        });

        app.MapPost("/api/achievements", async (HttpContext context, CancellationToken cancel) =>
        {
            var player = WriteGate.PlayerOf(context);
            if (player is null) return Unauthorized();
            var body = await SmallJsonAsync(context.Request, cancel);
            if (body.Error is { } error) return Bad(error);
            // Broken text, a missing id and an unknown one get the same answer; past this line id
            // is one of the catalog's.
            if (!TryText(body.Root!.Value, "id", out var id) || id is null || !GameServiceCatalog.Achievements.Any(x => x.Id == id))
                return Bad("id needs one of the game's achievements");
            await store.UnlockAsync(player.Value.Id, id, Now(), cancel);
            return Results.Ok(new AchievementBody(id, When(Now())));
        }).AddEndpointFilter(gate.FilterAsync);

        app.MapGet("/", async (HttpContext context, CancellationToken cancel) =>
        {
            // The page shows the day's board (today's, or the day asked for) beside the all-time one.
            var today = FormDash.Game.DailySeed.DayOf(Now());
            // An absent or empty day leaves today in place; TryParse overwrites day only when one
            // was asked for.
            var asked = context.Request.Query["day"].ToString();
            var day = today;
            if (asked.Length > 0 && !FormDash.Game.DailySeed.TryParse(asked, out day))
                return Results.Text("day=YYYY-MM-DD names a day of the run of the day", "text/plain; charset=utf-8", statusCode: StatusCodes.Status400BadRequest);
            // The day's board is read from the store when it is not in memory; while the store is away the page goes
            // on without it (the all-time board is served from memory).
            DailySnapshot? dayBoard = null;
            // Only an outage of the store is swallowed. Any other failure goes on to Failures and
            // becomes a 500.
            try { dayBoard = await days.GetAsync(day, cancel); }
            catch (Exception e) when (StoreOutage.Reason(e) is not null) { }
            var allTime = await board.GetAsync(cancel);
            // With a day's board, the page is kept in its snapshot and reused while the all-time
            // snapshot and today stay the same. Without one it is rendered for this request alone,
            // with null for the day's entries.
            var page = dayBoard?.Page(allTime, today) ?? System.Text.Encoding.UTF8.GetBytes(BoardPage.Render(allTime.Entries, day, null, today));
            // The page may use inline styles and load nothing else; a script, image or outside
            // style sheet added to it would be blocked until this policy allows it.
            context.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'";
            return Results.Bytes(page, "text/html; charset=utf-8");
        });
    }

    private static IResult TooManyRuns(ServerOptions options) =>
        Results.Json(new ErrorBody($"at most {options.RunsPerMinute} runs a minute: send this one later"), statusCode: StatusCodes.Status429TooManyRequests);

    /// <summary>The text of a JSON object's property <paramref name="name"/> (null when it is missing or no text);
    /// false when the text is no Unicode text (it holds half a surrogate pair, which JSON escapes can spell).</summary>
    private static bool TryText(JsonElement root, string name, out string? text)
    {
        // Set first, so a missing property or one such as 5 returns true with null. Callers must
        // therefore test the text for null as well as the result.
        text = null;
        if (!root.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.String) return true;
        try
        {
            text = value.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static int? Top(HttpRequest request)
    {
        var text = request.Query["top"].ToString();
        // Ten entries when top is missing or empty. Null means a bad value, which the caller
        // answers with 400: 100 is accepted, 101 and "+5" are not.
        if (text.Length == 0) return 10;
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var top) && top is >= 1 and <= MaxTop ? top : null;
    }

    /// <summary>A small JSON object from the body (at most 4 KB), or why not.</summary>
    private static async Task<(JsonElement? Root, string? Error)> SmallJsonAsync(HttpRequest request, CancellationToken cancel)
    {
        const int Max = 4096;
        // Refuses early on the declared length. A chunked body declares none, the comparison with
        // null is false, and the count while reading decides.
        if (request.ContentLength > Max) return (null, "the body is too long for what it holds");
        // One byte more than allowed tells a body of exactly 4096 bytes from a longer one without
        // reading the rest. It also leaves room at each read, so a read of 0 means the body's end.
        var buffer = new byte[Max + 1];
        var length = 0;
        int n;
        while (length <= Max && (n = await request.Body.ReadAsync(buffer.AsMemory(length), cancel)) > 0) length += n;
        if (length > Max) return (null, "the body is too long for what it holds");
        try
        {
            using var document = JsonDocument.Parse(buffer.AsMemory(0, length));
            if (document.RootElement.ValueKind != JsonValueKind.Object) return (null, "the body needs a JSON object");
            // Cloned because the document is disposed on return and its elements die with it. Root
            // is set exactly when Error is null, which is why callers use Root! after testing
            // Error. An empty body fails the parse and is reported as not JSON.
            return (document.RootElement.Clone(), null);
        }
        catch (JsonException)
        {
            return (null, "the body is not JSON");
        }
    }

    private static IResult Bad(string reason) => Results.Json(new ErrorBody(reason), statusCode: StatusCodes.Status400BadRequest);

    private static IResult Unauthorized() =>
        Results.Json(new ErrorBody("Authorization: Bearer TOKEN needs the token of a player"), statusCode: StatusCodes.Status401Unauthorized);

    /// <summary>A time as the API writes it: UTC, ISO 8601 to the millisecond.</summary>
    public static string When(long ms) =>
        DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fff'Z'", CultureInfo.InvariantCulture);
}
