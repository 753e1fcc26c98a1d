namespace FormDash.Server;

/// <summary>The board server's entry point: <c>--urls</c>, <c>--data</c> or <c>--postgres</c> and the limits (see
/// <see cref="ServerOptions.Usage"/>), or the operator's commands after <c>admin</c> (<see cref="AdminCommand"/>).
/// Exit codes: 0 a normal stop, 1 a failure, 2 a bad command line.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "admin")
        {
            using var stop = new CancellationTokenSource();
            Console.CancelKeyPress += (_, e) =>
            {
                e.Cancel = true;
                stop.Cancel();
            };
            return await AdminCommand.RunAsync(args[1..], Console.Out, Console.Error, cancel: stop.Token);
        }
        var options = ServerOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"FormDash.Server: {error}");
            Console.Error.WriteLine(ServerOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(ServerOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"FormDash.Server {FormDash.Engine.AppVersion.Text}");
            return 0;
        }
        WebApplication app;
        try
        {
            app = await BoardServer.BuildAsync(options);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"FormDash.Server: the store cannot be opened: {e.Message}");
            return 1;
        }
        await app.RunAsync();
        return 0;
    }
}
