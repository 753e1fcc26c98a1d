using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace FormDash.Game;

/// <summary>The rule that gives each day its run: a day is a date of the UTC calendar, written
/// <c>YYYY-MM-DD</c>, and its seed is the first four bytes, little-endian, of SHA-256 of
/// <c>formdash-daily\nYYYY-MM-DD</c> (UTF-8). The board answers the same seed for the same day
/// (<c>GET /api/daily</c>), and the game works it out alike offline, so every player meets the same track on a day,
/// online or not, and another one the next day.</summary>
public static class DailySeed
{
    /// <summary>How a day is written everywhere: in files, in recordings, in the board's addresses.</summary>
    public const string DateFormat = "yyyy'-'MM'-'dd";

    /// <summary>The seed of <paramref name="day"/>.</summary>
    public static int Of(DateOnly day)
    {
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes("formdash-daily\n" + Text(day)));
        return BinaryPrimitives.ReadInt32LittleEndian(digest);
    }

    /// <summary>The day as the rule writes it.</summary>
    public static string Text(DateOnly day) => day.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>Reads a day written as the rule writes it (exactly: <c>2031-5-4</c> or <c>2031-05-04T00:00</c> are not
    /// days); false for anything else.</summary>
    public static bool TryParse([NotNullWhen(true)] string? text, out DateOnly day) =>
        DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out day) && text is { Length: 10 };

    /// <summary>The UTC day of a moment given in Unix milliseconds.</summary>
    public static DateOnly DayOf(long unixMs) => DateOnly.FromDateTime(DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime);

    /// <summary>The UTC day of <paramref name="moment"/>.</summary>
    public static DateOnly DayOf(DateTimeOffset moment) => DateOnly.FromDateTime(moment.UtcDateTime);

    /// <summary>The seed of the stream of pickups on the <paramref name="piece"/>-th piece of a run of the day seeded
    /// <paramref name="seed"/> (the first piece is 1): each piece draws its own, so what a piece holds does not depend
    /// on when its neighbours were laid.</summary>
    public static int OfPiece(int seed, int piece)
    {
        Span<byte> bytes = stackalloc byte[8];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, seed);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[4..], piece);
        Span<byte> digest = stackalloc byte[32];
        SHA256.HashData(bytes, digest);
        return BinaryPrimitives.ReadInt32LittleEndian(digest);
    }
}
