namespace FormDash.Server;

/// <summary>Refuses the writes of banned players: a request that writes (any but GET and HEAD) with the token of a
/// banned player is answered 403 with the ban's reason before it reaches its endpoint, on every server at once (the
/// ban is read from the store with each write).</summary>
public static class BanGate
{
    public static Func<HttpContext, RequestDelegate, Task> Middleware(BoardStore store) => async (context, next) =>
    {
        var request = context.Request;
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method)
            && Tokens.FromHeader(request.Headers.Authorization) is { } token
            && await store.BanByTokenAsync(Tokens.Hash(token), context.RequestAborted) is { Banned: true } ban)
        {
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            await context.Response.WriteAsJsonAsync(new ErrorBody(Refusal(ban.Reason)), BoardJson.Default.ErrorBody);
            return;
        }
        await next(context);
    };

    /// <summary>What a banned player's write is answered.</summary>
    public static string Refusal(string? reason) =>
        reason is null ? "this player is banned from the board" : "this player is banned from the board: " + reason;
}
