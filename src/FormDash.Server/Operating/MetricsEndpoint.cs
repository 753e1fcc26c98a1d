namespace FormDash.Server;

/// <summary><c>GET /metrics</c>: the page of <see cref="BoardMetrics"/>, served to the loopback address and the
/// addresses <c>--metrics-from</c> names, and refused (403) to everyone else. A request that a reverse proxy passed on
/// comes from the proxy's address, often the loopback one: so a request that carries a proxy's forwarding headers
/// (<c>X-Forwarded-For</c>, <c>Forwarded</c>, <c>X-Real-IP</c>) is refused whatever its address, unless the proxy is
/// one <c>--proxies</c> trusts, whose header then gives the client's own address, which is what is checked.</summary>
public static class MetricsEndpoint
{
    public const string Path = "/metrics";

    public static void Map(WebApplication app, BoardMetrics metrics, BoardStore store, ServerOptions options)
    {
        var readers = options.MetricsFrom is { } from ? AddressSet.Loopback.With(from) : AddressSet.Loopback;
        app.MapGet(Path, async (HttpContext context, CancellationToken cancel) =>
        {
            var headers = context.Request.Headers;
            if (headers.ContainsKey("X-Forwarded-For") || headers.ContainsKey("Forwarded") || headers.ContainsKey("X-Real-IP")
                || !readers.Contains(context.Connection.RemoteIpAddress))
                return Results.Json(new ErrorBody("the metrics are served to the loopback address and the addresses --metrics-from names"),
                    statusCode: StatusCodes.Status403Forbidden);
            return Results.Text(await metrics.PageAsync(store, cancel), "text/plain; version=0.0.4; charset=utf-8");
        });
    }

    /// <summary>The middleware that counts every answer by its endpoint's route (requests that match none count as
    /// "unmatched") and the runs taken for verification.</summary>
    public static Func<HttpContext, RequestDelegate, Task> Counting(BoardMetrics metrics) => async (context, next) =>
    {
        var failed = false;
        try
        {
            await next(context);
        }
        catch
        {
            failed = true;
            throw;
        }
        finally
        {
            var route = (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "unmatched";
            // A failure that no one answered becomes the server's 500.
            var code = failed && !context.Response.HasStarted ? StatusCodes.Status500InternalServerError : context.Response.StatusCode;
            metrics.Answered(route, code);
            if (code == StatusCodes.Status202Accepted && route == "/api/runs") metrics.Submitted();
        }
    };
}
