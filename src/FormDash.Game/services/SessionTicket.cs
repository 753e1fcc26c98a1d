using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace FormDash.Game;

/// <summary>A session's ticket: the board's signed statement that session <see cref="Session"/> belongs to player
/// <see cref="Player"/>, handed out at <see cref="IssuedMs"/> (Unix milliseconds of the board's clock). Its text,
/// <c>1.PLAYER.SESSION.ISSUED.SIGNATURE</c>, is what the board answers and what a recording carries; only the board,
/// which holds the key, can sign one (<see cref="SignedText"/> is what it signs). The session's seed comes from the
/// signature, so no one knows a session's track before the board hands out its ticket.</summary>
public sealed record SessionTicket(string Player, long Session, long IssuedMs, string Signature)
{
    public const string Format = "1";

    /// <summary>The longest ticket text read: ids are 32 characters and signatures 43.</summary>
    public const int MaxLength = 160;

    /// <summary>The ticket as one text.</summary>
    public string Text => string.Create(CultureInfo.InvariantCulture, $"{Format}.{Player}.{Session}.{IssuedMs}.{Signature}");

    /// <summary>What the board signs for a ticket of these fields.</summary>
    public static string SignedText(string player, long session, long issuedMs) =>
        string.Create(CultureInfo.InvariantCulture, $"formdash-ticket {Format}\n{player}\n{session}\n{issuedMs}");

    /// <summary>The seed of a session played on this ticket (an ordinary run; a run of the day has the day's).</summary>
    public int Seed
    {
        get
        {
            var digest = SHA256.HashData(Encoding.UTF8.GetBytes("formdash-seed\n" + Signature));
            return BinaryPrimitives.ReadInt32LittleEndian(digest);
        }
    }

    /// <summary>Reads a ticket's text; null for anything that is not one (the signature is not checked here).</summary>
    public static SessionTicket? Parse(string? text)
    {
        if (text is null || text.Length > MaxLength) return null;
        var parts = text.Split('.');
        if (parts.Length != 5 || parts[0] != Format) return null;
        if (!IsId(parts[1]) || !IsBase64Url(parts[4]) || parts[4].Length == 0) return null;
        if (!long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var session) || session < 1) return null;
        if (!long.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var issued)) return null;
        var ticket = new SessionTicket(parts[1], session, issued, parts[4]);
        // One spelling of each ticket: "007" and "7" would be two texts of one session.
        return ticket.Text == text ? ticket : null;
    }

    private static bool IsId(string text)
    {
        if (text.Length is 0 or > 64) return false;
        foreach (var c in text)
            if (c is not (>= '0' and <= '9' or >= 'a' and <= 'z' or >= 'A' and <= 'Z' or '-' or '_')) return false;
        return true;
    }

    private static bool IsBase64Url(string text)
    {
        foreach (var c in text)
            if (c is not (>= '0' and <= '9' or >= 'a' and <= 'z' or >= 'A' and <= 'Z' or '-' or '_')) return false;
        return true;
    }
}
