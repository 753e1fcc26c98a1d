using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;

namespace FormDash.Server;

/// <summary>The limits on the endpoints that write. A write counts against its player when its token is one
/// (a token that signs no one counts against its address, so made-up tokens lift nothing), at most
/// <see cref="BoardServer.WritesPerSecond"/> a second; registrations count against their address besides, at most the
/// options' registrations an hour. The player a token signs in is looked up once here and kept for the endpoint.
/// An address is an IPv4 address, or the /64 network of an IPv6 one (what one connection to the internet is given).</summary>
public sealed class WriteGate : IDisposable
{
    private const string PlayerItem = "formdash.player";

    private readonly BoardStore _store;
    private readonly PartitionedRateLimiter<string> _writes;
    private readonly PartitionedRateLimiter<string> _registrations;

    public WriteGate(BoardStore store, ServerOptions options)
    {
        _store = store;
        RegistrationsPerHour = options.RegistrationsPerHour;
        _writes = PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = BoardServer.WritesPerSecond, TokensPerPeriod = BoardServer.WritesPerSecond, ReplenishmentPeriod = TimeSpan.FromSeconds(1),
            QueueLimit = 0, AutoReplenishment = true,
        }));
        _registrations = PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetSlidingWindowLimiter(key, _ => new SlidingWindowRateLimiterOptions
        {
            PermitLimit = options.RegistrationsPerHour, Window = TimeSpan.FromHours(1), SegmentsPerWindow = 12, QueueLimit = 0, AutoReplenishment = true,
        }));
    }

    public int RegistrationsPerHour { get; }

    /// <summary>The filter of a writing endpoint: the player its token signs in (kept for <see cref="PlayerOf"/>), then
    /// the write limit of that player or of the address, then a ban: a banned player's writes are answered 403 with
    /// the ban's reason (read with the player, so on every server from the moment of the ban).</summary>
    public async ValueTask<object?> FilterAsync(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next)
    {
        var context = invocation.HttpContext;
        var token = Tokens.FromHeader(context.Request.Headers.Authorization);
        var signed = token is null ? null : await _store.SignInAsync(Tokens.Hash(token), context.RequestAborted);
        (string Id, string Name)? player = signed is { } s ? (s.Id, s.Name) : null;
        context.Items[PlayerItem] = player;
        using var lease = _writes.AttemptAcquire(player is { } p ? "p:" + p.Id : "a:" + AddressOf(context));
        if (!lease.IsAcquired)
            return Results.Json(new ErrorBody("too many requests: slow down"), BoardJson.Default.ErrorBody, statusCode: StatusCodes.Status429TooManyRequests);
        if (signed is { Banned: true } banned)
            return Results.Json(new ErrorBody(BanRefusal(banned.BanReason)), BoardJson.Default.ErrorBody, statusCode: StatusCodes.Status403Forbidden);
        return await next(invocation);
    }

    /// <summary>What a banned player's write is answered.</summary>
    public static string BanRefusal(string? reason) =>
        reason is null ? "this player is banned from the board" : "this player is banned from the board: " + reason;

    /// <summary>The player the request's token signed in, as <see cref="FilterAsync"/> found it.</summary>
    public static (string Id, string Name)? PlayerOf(HttpContext context) =>
        context.Items.TryGetValue(PlayerItem, out var player) ? ((string Id, string Name)?)player : null;

    /// <summary>Counts a registration from the request's address: false when the address has registered its
    /// hour's players.</summary>
    public bool TryRegister(HttpContext context)
    {
        using var lease = _registrations.AttemptAcquire("a:" + AddressOf(context));
        return lease.IsAcquired;
    }

    /// <summary>The address a request counts against.</summary>
    public static string AddressOf(HttpContext context) => AddressKey(context.Connection.RemoteIpAddress);

    public static string AddressKey(IPAddress? address)
    {
        if (address is null) return "unknown";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }

    public void Dispose()
    {
        _writes.Dispose();
        _registrations.Dispose();
    }
}
