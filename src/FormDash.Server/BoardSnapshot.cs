using System.Text;
using System.Text.Json;

namespace FormDash.Server;

/// <summary>The board's top <see cref="BoardServer.MaxTop"/> as <see cref="BoardCache"/> keeps it, and the answers
/// made from it, each once.</summary>
public sealed class BoardSnapshot
{
    private readonly byte[]?[] _json = new byte[BoardServer.MaxTop + 1][];
    private byte[]? _page;

    internal BoardSnapshot(List<BoardEntry> entries, long generation, long until)
    {
        Entries = entries;
        Generation = generation;
        Until = until;
    }

    public IReadOnlyList<BoardEntry> Entries { get; }

    internal long Generation { get; }

    internal long Until { get; }

    /// <summary>The leaderboard's JSON for its first <paramref name="top"/> entries.</summary>
    public byte[] Json(int top)
    {
        if (_json[top] is { } made) return made;
        var entries = Entries.Take(top).Select(e => new EntryBody(e.Rank, e.PlayerId, e.Name, e.Score, BoardServer.When(e.VerifiedMs), e.Bot) { RunId = e.RunId }).ToList();
        // Two readers may make it at once; they make the same bytes.
        return _json[top] = JsonSerializer.SerializeToUtf8Bytes(new BoardBody(entries), BoardJson.Default.BoardBody);
    }

    /// <summary>The board's page.</summary>
    public byte[] Page() => _page ??= Encoding.UTF8.GetBytes(BoardPage.Render(Entries));
}
