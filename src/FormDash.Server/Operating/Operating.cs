using Microsoft.AspNetCore.HttpOverrides;

namespace FormDash.Server;

/// <summary>What the server does for its operator, put into the application in three steps: the services (the
/// metrics, the operator log's watcher), the first middleware (the proxies' forwarded addresses, the counting of every
/// answer) and, with the endpoints, <c>/metrics</c>. (A ban is the writes' gate's, <see cref="WriteGate"/>.) A SQLite
/// board's folder is held (<see cref="BoardFolderLock"/>) from before the store opens until the server stops.</summary>
public static class Operating
{
    /// <summary>Holds the SQLite board's folder for a server; throws when a restore holds it.</summary>
    public static BoardFolderLock HoldFolder(string folder) =>
        BoardFolderLock.Share(folder) ?? throw new IOException($"the board in {folder} is being restored (FormDash.Server admin restore): start the server when it is done");

    public static void AddServices(IServiceCollection services)
    {
        services.AddSingleton<BoardMetrics>();
        services.AddHostedService<OperatorLogWatcher>();
    }

    public static void UseFirst(WebApplication app, ServerOptions options, BoardFolderLock? folder)
    {
        if (folder is not null) app.Lifetime.ApplicationStopped.Register(folder.Dispose);
        if (options.Proxies is { } proxies)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto, ForwardLimit = null };
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var network in proxies.Networks) forwarded.KnownIPNetworks.Add(network);
            app.UseForwardedHeaders(forwarded);
        }
        app.Use(MetricsEndpoint.Counting(app.Services.GetRequiredService<BoardMetrics>()));
    }

    public static void UseBeforeEndpoints(WebApplication app, BoardStore store, ServerOptions options) =>
        MetricsEndpoint.Map(app, app.Services.GetRequiredService<BoardMetrics>(), store, options);
}
