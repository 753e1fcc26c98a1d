using System.Security.Cryptography;
using System.Text;
using FormDash.Game;
using FormDash.Headless;

namespace FormDash.Server;

/// <summary>The board's tickets (see the developers' guide, "The board's protocol"): signed with the store's own key,
/// and the checks of the ticket a recording carries against the player who sends it.</summary>
public sealed class SessionTickets
{
    private readonly byte[] _key;

    public SessionTickets(byte[] key) => _key = key;

    /// <summary>A ticket of <paramref name="player"/>'s session <paramref name="session"/>, handed out at <paramref name="issuedMs"/>.</summary>
    public SessionTicket Issue(string player, long session, long issuedMs) => new(player, session, issuedMs, Sign(player, session, issuedMs));

    private string Sign(string player, long session, long issuedMs)
    {
        var mac = HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(SessionTicket.SignedText(player, session, issuedMs)));
        return Convert.ToBase64String(mac).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>The recording's ticket when it is one this board signed, else null and why not.</summary>
    public SessionTicket? Read(ReplayFile file, out string reason)
    {
        reason = "";
        if (file.Ticket is null)
        {
            reason = "the recording carries no ticket: a session is played on a ticket of this board (POST /api/tickets)";
            return null;
        }
        var ticket = SessionTicket.Parse(file.Ticket);
        var expected = ticket is null ? null : Encoding.ASCII.GetBytes(Sign(ticket.Player, ticket.Session, ticket.IssuedMs));
        if (ticket is null || !CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(ticket.Signature)))
        {
            reason = "the recording's ticket is not one this board signed";
            return null;
        }
        return ticket;
    }

    /// <summary>Why the recording may not count for <paramref name="submitter"/>, or null: its ticket must be this
    /// board's, its player's, and its seed the ticket's.</summary>
    public string? Problem(ReplayFile file, string submitter)
    {
        if (Read(file, out var reason) is not { } ticket) return reason;
        if (ticket.Player != submitter) return "the recording was played on another player's ticket";
        if (file.Seed != ticket.Seed) return "the recording's seed is not its ticket's";
        return null;
    }
}
