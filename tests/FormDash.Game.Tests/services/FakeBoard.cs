using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace FormDash.Game.Tests;

/// <summary>A board server of the tests' own, an HTTP listener in the test process: it answers as a board does
/// (players registered with fresh ids and tokens, runs taken and verified, an empty board) unless a test has queued
/// other answers for a path, and keeps every request it got. It can drop a connection without an answer, and go away
/// (stop listening) and come back on the same port.</summary>
public sealed class FakeBoard : IDisposable
{
    private readonly ConcurrentDictionary<string, ConcurrentQueue<Reply>> _scripted = new();
    private TcpListener? _listener;
    private int _players, _runs;

    public FakeBoard(int? port = null)
    {
        Port = port ?? FreePort();
        Start();
    }

    public int Port { get; }

    public Uri Address => new($"http://127.0.0.1:{Port}/");

    public ConcurrentQueue<Request> Requests { get; } = new();

    public sealed record Request(string Method, string Path, string? Authorization, byte[] Body)
    {
        public string Text => Encoding.UTF8.GetString(Body);
    }

    /// <summary>An answer: a status with a JSON body, a <c>Retry-After</c> in seconds, or a connection dropped unanswered.</summary>
    public sealed record Reply(int Status, string Json = "{}", int? RetryAfter = null, bool Drop = false)
    {
        public static Reply Dropped => new(0, Drop: true);
    }

    /// <summary>The next requests to a path that starts with <paramref name="path"/> ("POST /api/runs") get these answers, in turn.</summary>
    public void Then(string path, params Reply[] replies)
    {
        var queue = _scripted.GetOrAdd(path, _ => new ConcurrentQueue<Reply>());
        foreach (var r in replies) queue.Enqueue(r);
    }

    public IEnumerable<Request> To(string method, string path) => Requests.Where(r => r.Method == method && r.Path.StartsWith(path, StringComparison.Ordinal));

    /// <summary>Stops listening: connections are refused until <see cref="Start"/>.</summary>
    public void GoAway()
    {
        _listener?.Stop();
        _listener = null;
    }

    public void Start()
    {
        if (_listener is not null) return;
        var listener = new TcpListener(IPAddress.Loopback, Port);
        listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        listener.Start();
        _listener = listener;
        _ = Task.Run(() => ServeAsync(listener));
    }

    private async Task ServeAsync(TcpListener listener)
    {
        while (true)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    /// <summary>One request a connection (HTTP/1.1, the body by its length), answered and closed.</summary>
    private async Task AnswerAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new List<byte>();
                var one = new byte[1];
                while (!EndsWithBlankLine(head))
                {
                    if (await stream.ReadAsync(one) == 0) return;
                    head.Add(one[0]);
                }
                var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
                var first = lines[0].Split(' ');
                var headers = lines.Skip(1).Where(l => l.Contains(':'))
                    .ToDictionary(l => l[..l.IndexOf(':')].Trim().ToLowerInvariant(), l => l[(l.IndexOf(':') + 1)..].Trim());
                var length = headers.TryGetValue("content-length", out var n) ? int.Parse(n, System.Globalization.CultureInfo.InvariantCulture) : 0;
                var body = new byte[length];
                var read = 0;
                while (read < length)
                {
                    var got = await stream.ReadAsync(body.AsMemory(read));
                    if (got == 0) return;
                    read += got;
                }
                var (method, path) = (first[0], first[1]);
                Requests.Enqueue(new Request(method, path, headers.GetValueOrDefault("authorization"), body));
                var reply = Scripted(method + " " + path) ?? Default(method, path);
                if (reply.Drop)
                {
                    // Closed at once, unanswered.
                    client.Client.LingerState = new LingerOption(true, 0);
                    return;
                }
                var content = Encoding.UTF8.GetBytes(reply.Json);
                var response = new StringBuilder($"HTTP/1.1 {reply.Status} Answer\r\nContent-Type: application/json\r\nContent-Length: {content.Length}\r\nConnection: close\r\n");
                if (reply.RetryAfter is { } after) response.Append($"Retry-After: {after}\r\n");
                response.Append("\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(response.ToString()));
                await stream.WriteAsync(content);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
        }
    }

    private static bool EndsWithBlankLine(List<byte> head) =>
        head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n';

    private Reply? Scripted(string request)
    {
        foreach (var (path, queue) in _scripted)
            if (request.StartsWith(path, StringComparison.Ordinal) && queue.TryDequeue(out var reply)) return reply;
        return null;
    }

    private Reply Default(string method, string path)
    {
        if (method == "POST" && path == "/api/players")
        {
            var n = Interlocked.Increment(ref _players);
            return new Reply(201, $"{{\"id\":\"p{n}\",\"token\":\"token-{Port}-{n}\"}}");
        }
        if (method == "POST" && path.StartsWith("/api/runs", StringComparison.Ordinal))
            return new Reply(202, $"{{\"id\":\"r{Interlocked.Increment(ref _runs)}\"}}");
        if (method == "GET" && path.StartsWith("/api/runs/", StringComparison.Ordinal)) return new Reply(200, "{\"state\":\"verified\",\"score\":1}");
        if (method == "GET" && path.StartsWith("/api/leaderboard", StringComparison.Ordinal)) return new Reply(200, "{\"entries\":[]}");
        if (method == "GET" && path.StartsWith("/api/players/", StringComparison.Ordinal)) return new Reply(200, "{\"name\":\"x\",\"best\":null,\"rank\":null}");
        if (method == "POST" && path == "/api/achievements") return new Reply(200, "{}");
        // No tickets: the sessions of these tests are handed over as they are.
        if (method == "POST" && path.StartsWith("/api/tickets", StringComparison.Ordinal))
            return new Reply(200, $"{{\"now\":{DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()},\"tickets\":[]}}");
        return new Reply(404, "{\"error\":\"no such thing\"}");
    }

    public static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public void Dispose() => GoAway();
}
