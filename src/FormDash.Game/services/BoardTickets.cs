using System.Text.Json;
using System.Text.Json.Serialization;

namespace FormDash.Game;

/// <summary>The session tickets the game took ahead from its board, kept in <see cref="FileName"/> beside the save so
/// that sessions played offline are still bound to the player: the board and player they belong to, the board's
/// clock against this computer's (learnt when they came), and the tickets not used yet, in the order they were
/// handed out. Safe to use from any thread; the file is replaced whole at every change (a ticket taken is written
/// off the caller's thread: the frame that starts a session does not wait for the disk).</summary>
public sealed class BoardTickets
{
    public const string FileName = "BoardTickets.json";

    /// <summary>Tickets kept ahead: enough for a long stretch of sessions offline.</summary>
    public const int Ahead = 32;

    /// <summary>Below this many, the board is asked for more.</summary>
    public const int Refill = Ahead / 2;

    private readonly string _path;
    private readonly TimeProvider _clock;
    private readonly object _gate = new(), _writing = new();
    private State _state = new();

    private BoardTickets(string path, TimeProvider clock)
    {
        _path = path;
        _clock = clock;
    }

    /// <summary>The stock kept in <paramref name="folder"/>; an empty one when there is none or it does not read.
    /// <paramref name="clock"/> is this computer's (the tests give one of their own).</summary>
    public static BoardTickets Load(string folder, TimeProvider? clock = null)
    {
        var tickets = new BoardTickets(Path.Combine(folder, FileName), clock ?? TimeProvider.System);
        try
        {
            if (File.Exists(tickets._path) && new FileInfo(tickets._path).Length < 1 << 20
                && JsonSerializer.Deserialize(File.ReadAllBytes(tickets._path), BoardTicketsJson.Default.State) is { } state)
                tickets._state = state;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException) { }
        tickets._state.Tickets ??= [];
        return tickets;
    }

    /// <summary>How far the board's clock stood ahead of this computer's when tickets last came (0 before any came).</summary>
    public long ClockOffsetMs
    {
        get
        {
            lock (_gate) return _state.ClockOffsetMs;
        }
    }

    /// <summary>Unused tickets of <paramref name="server"/>'s player <paramref name="player"/>.</summary>
    public int Count(string server, string? player)
    {
        lock (_gate) return Belongs(server, player) ? _state.Tickets!.Count : 0;
    }

    /// <summary>Takes the next ticket of <paramref name="server"/>'s <paramref name="player"/> for a session that begins
    /// now, with the time in the board's clock; null when there is none.</summary>
    public BoardSessionStart? Take(string server, string? player)
    {
        SessionTicket? ticket = null;
        long offset;
        lock (_gate)
        {
            if (!Belongs(server, player)) return null;
            var list = _state.Tickets!;
            while (list.Count > 0 && ticket is null)
            {
                ticket = SessionTicket.Parse(list[0]);
                list.RemoveAt(0);
                if (ticket is not null && ticket.Player != player) ticket = null;
            }
            offset = _state.ClockOffsetMs;
        }
        if (ticket is null) return null;
        Task.Run(Write);
        return new BoardSessionStart(ticket, _clock.GetUtcNow().ToUnixTimeMilliseconds() + offset);
    }

    /// <summary>Adds tickets the board just handed out, with its clock at the answer (<paramref name="boardNowMs"/>); the
    /// stock of another board or player is dropped first.</summary>
    public void Add(string server, string player, IEnumerable<string> tickets, long boardNowMs)
    {
        lock (_gate)
        {
            if (!Belongs(server, player)) _state = new State { Server = server, Player = player, Tickets = [] };
            _state.ClockOffsetMs = boardNowMs - _clock.GetUtcNow().ToUnixTimeMilliseconds();
            foreach (var text in tickets)
                if (SessionTicket.Parse(text) is { } t && t.Player == player && !_state.Tickets!.Contains(text)) _state.Tickets.Add(text);
        }
        Write();
    }

    /// <summary>Drops every ticket (the credentials they belong to are gone).</summary>
    public void Clear()
    {
        lock (_gate) _state = new State { Tickets = [] };
        Write();
    }

    private bool Belongs(string server, string? player) => player is not null && _state.Server == server && _state.Player == player;

    private void Write()
    {
        try
        {
            var part = _path + ".tmp";
            // One write at a time, each of the stock as it is then: the last one written is the latest.
            lock (_writing)
            {
                byte[] bytes;
                lock (_gate) bytes = JsonSerializer.SerializeToUtf8Bytes(_state, BoardTicketsJson.Default.State);
                Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
                File.WriteAllBytes(part, bytes);
                File.Move(part, _path, overwrite: true);
            }
        }
        // A stock that cannot be kept still serves this launch from memory.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    internal sealed class State
    {
        [JsonPropertyName("server")] public string? Server { get; set; }
        [JsonPropertyName("player")] public string? Player { get; set; }
        [JsonPropertyName("clockOffsetMs")] public long ClockOffsetMs { get; set; }
        [JsonPropertyName("tickets")] public List<string>? Tickets { get; set; }
    }
}
