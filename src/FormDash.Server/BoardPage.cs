/*
 * Builds the leaderboard's HTML in memory from entries its caller has already read, and asks no
 * store itself. The full Render appends to one StringBuilder in document order: the head and
 * styles, the day's section when there is a day, the all-time section, then the closing notes.
 * Table writes the rows of either board into that same builder. The order matters because tags
 * opened by one append are closed by a later one. Nothing is kept between calls, so a page depends
 * on its arguments alone.
 */
using System.Globalization;
using System.Net;
using System.Text;
using FormDash.Game;

namespace FormDash.Server;

/// <summary>The board as a page: plain HTML made on the server, with no script, every name escaped, laid out to read
/// on a phone as well as on a desktop: the board of the run of the day (today's, or the day asked for, with the days
/// before and after a link away) beside the all-time board, each verified run's recording offered for download.</summary>
public static class BoardPage
{
    /// <summary>The page with the all-time board alone (no day's board).</summary>
    public static string Render(IReadOnlyList<BoardEntry> entries) => Render(entries, null, [], default);

    /// <summary>The page: the board of <paramref name="day"/> (none when null; its entries null while the store cannot
    /// give them) beside the all-time board; <paramref name="today"/> is the board's day, past which no later day is linked.</summary>
    public static string Render(IReadOnlyList<BoardEntry> entries, DateOnly? day, IReadOnlyList<BoardEntry>? dayEntries, DateOnly today)
    {
        var html = new StringBuilder(8192);
        // The literal ends with main and the boards div still open, to be closed further down. The
        // blank line before the closing quotes gives the text its final line break. Class names
        // here must match those written below and in Table: the narrow-screen rule, for one, hides
        // th.when and td.when together, so that headers and cells stay aligned.
        html.Append("""
            <!DOCTYPE html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>FormDash leaderboard</title>
            <style>
            body { margin: 0; font-family: system-ui, sans-serif; background: #161c2b; color: #eef2fa; }
            main { max-width: 40rem; margin: 0 auto; padding: 1rem; }
            h1 { font-size: 1.6rem; margin: 0.5rem 0 0.25rem; }
            h2 { font-size: 1.2rem; margin: 1.25rem 0 0.25rem; }
            p { color: #9aa6bf; margin: 0 0 1rem; }
            a { color: #7fb2ff; }
            .boards { display: grid; grid-template-columns: minmax(0, 1fr); gap: 0 2.5rem; }
            nav.days { display: flex; justify-content: space-between; gap: 1rem; font-size: 0.9rem; margin: 0 0 0.5rem; }
            table { width: 100%; border-collapse: collapse; font-size: 1.05rem; }
            th, td { padding: 0.55rem 0.5rem; text-align: left; border-bottom: 1px solid #313c55; }
            th { color: #9aa6bf; font-weight: 600; font-size: 0.9rem; }
            td.rank, td.score { font-variant-numeric: tabular-nums; white-space: nowrap; }
            td.score { text-align: right; font-weight: 700; }
            th.score { text-align: right; }
            td.name { overflow-wrap: anywhere; }
            tr.first td { color: #ffd35c; }
            td.file { white-space: nowrap; text-align: right; font-size: 0.85rem; }
            .bot { font-size: 0.8rem; color: #9aa6bf; border: 1px solid #4a5570; border-radius: 0.4rem; padding: 0 0.3rem; margin-left: 0.3rem; }
            td.when { color: #9aa6bf; font-size: 0.85rem; white-space: nowrap; }
            .proof { margin-top: 2rem; color: #9aa6bf; font-size: 0.9rem; }
            .proof h2 { font-size: 1rem; color: #c9d3e6; margin: 1rem 0 0.25rem; }
            .proof ul { margin: 0; padding-left: 1.2rem; }
            .proof li { margin: 0.25rem 0; }
            @media (max-width: 30rem) { td.when, th.when { display: none; } }
            @media (min-width: 64rem) { main { max-width: 76rem; } .boards { grid-template-columns: minmax(0, 1fr) minmax(0, 1fr); } }
            </style>
            </head>
            <body>
            <main>
            <h1>FormDash leaderboard</h1>
            <p>Every score here was proven by replaying the whole session that reached it.</p>
            <div class="boards">

            """);
        if (day is { } d)
        {
            // This text goes into the markup and the link queries without escaping, so it must
            // hold only characters that are plain in both.
            var text = DailySeed.Text(d);
            html.Append("<section class=\"daily\">\n<h2>Run of the day <time datetime=\"").Append(text).Append("\">").Append(text).Append("</time></h2>\n");
            html.Append("<p>The same track for everyone on the day, from the same start: no boosters, no continues.</p>\n");
            html.Append("<nav class=\"days\"><a href=\"/?day=").Append(DailySeed.Text(d.AddDays(-1))).Append("\">← ").Append(DailySeed.Text(d.AddDays(-1))).Append("</a>");
            // Today has no link onward, and yesterday links to today. A day past today gets none
            // either, only its link back.
            if (d < today) html.Append("<a href=\"/?day=").Append(DailySeed.Text(d.AddDays(1))).Append("\">").Append(DailySeed.Text(d.AddDays(1))).Append(" →</a>");
            html.Append("</nav>\n");
            // Null and empty mean different things: null says the entries could not be read, while
            // an empty list is a real answer, a day without verified runs, and goes to Table for
            // its message.
            if (dayEntries is null) html.Append("<p class=\"empty\">The board of this day cannot be read just now: try again soon.</p>\n");
            else Table(html, dayEntries, d == today ? "No verified runs of today yet." : "No verified runs of that day.");
            html.Append("</section>\n");
        }
        html.Append("<section class=\"all-time\">\n");
        // The heading tells two boards apart; with no day there is one board, and the page's main
        // title is enough.
        if (day is not null) html.Append("<h2>All time</h2>\n<p>Each player's best verified run.</p>\n");
        Table(html, entries, "No verified runs yet.");
        // The boards div is opened even when there is no day, so its closing tag is written in
        // both cases, after the last board.
        html.Append("</section>\n</div>\n");
        // This stands outside the boards grid, so it runs below both columns on a wide screen. It
        // is fixed text that states the board's rules to players: a change to how runs are
        // verified or held has to be carried over here by hand.
        html.Append("""
            <section class="proof">
            <h2>What a score here proves</h2>
            <ul>
            <li>The game itself replayed the session that holds it, from its first frame, and reached the same end: every point was scored through the game's own rules.</li>
            <li>The session was played on a ticket this board signed for that player, once: a recording sent again, or by someone else, does not count.</li>
            <li>It started from a fresh start or from the end of the same player's previous verified session, so what it used (boosters, coins, stars) was earned in play.</li>
            <li>It was played in the time between its ticket and its sending, and no two sessions of one player overlap.</li>
            <li>A score of the run of the day was reached on that day's track, from the start every player has, with no booster and no continue, in a session begun on that day.</li>
            </ul>
            <h2>What it cannot prove</h2>
            <ul>
            <li>That a person pressed the keys. Runs whose timing looks made by a program (reactions faster than a person's, or exact to the frame) are held for review instead of shown, but a program that plays at a person's pace, with a person's unevenness, passes.</li>
            <li>Who the player is: a name is what its player chose.</li>
            <li>That nobody knew the track before: a day's track follows from its date by a rule the game keeps (so it plays offline too).</li>
            </ul>
            <p>Each recording downloads as a file the game plays back: <code>FormDash --replay FILE</code>.</p>
            </section>

            """);
        html.Append("</main>\n</body>\n</html>\n");
        return html.ToString();
    }

    /// <summary>
    /// Writes rows in the order given, with the rank each entry carries: it neither sorts nor
    /// numbers them. The text in empty is appended unescaped, so callers pass fixed markup-free
    /// wording.
    /// </summary>
    private static void Table(StringBuilder html, IReadOnlyList<BoardEntry> entries, string empty)
    {
        if (entries.Count == 0)
        {
            html.Append("<p class=\"empty\">").Append(empty).Append("</p>\n");
            return;
        }
        // Five headers, matched by five cells in each row below; a column added or moved must
        // change in both places.
        html.Append("<table>\n<thead><tr><th>#</th><th>Player</th><th class=\"score\">Score</th><th class=\"when\">Verified</th><th class=\"file\">Run</th></tr></thead>\n<tbody>\n");
        foreach (var e in entries)
        {
            // The highlight follows the rank, not the position, so entries sharing rank 1 would
            // each get it.
            html.Append(e.Rank == 1 ? "<tr class=\"first\">" : "<tr>");
            html.Append("<td class=\"rank\">").Append(e.Rank.ToString(CultureInfo.InvariantCulture)).Append("</td>");
            // Players choose their names, so markup in one must show as text: <b> is written as
            // &lt;b&gt;. The bot badge is real markup and is therefore appended after the
            // encoding.
            html.Append("<td class=\"name\">").Append(WebUtility.HtmlEncode(e.Name));
            if (e.Bot) html.Append("<span class=\"bot\" title=\"played by the autoplay bot\">bot</span>");
            html.Append("</td>");
            html.Append("<td class=\"score\">").Append(e.Score.ToString(CultureInfo.InvariantCulture)).Append("</td>");
            // Taken in UTC because the format below prints the word UTC as a literal. Seconds are
            // dropped from the visible text: 5,430,000 ms, or 1 h 30 min 30 s past the epoch,
            // shows as 01:30 UTC.
            var when = DateTimeOffset.FromUnixTimeMilliseconds(e.VerifiedMs).UtcDateTime;
            html.Append("<td class=\"when\"><time datetime=\"").Append(BoardServer.When(e.VerifiedMs)).Append("\">")
                .Append(when.ToString("yyyy'-'MM'-'dd HH':'mm 'UTC'", CultureInfo.InvariantCulture)).Append("</time></td>");
            html.Append("<td class=\"file\">");
            // An entry without a run still gets its cell, left empty, which keeps the row at five
            // columns.
            if (e.RunId is { } run)
            {
                // Percent-encoding comes first, so an id stays one segment of the path (a/b
                // becomes a%2Fb); HTML encoding then fits the result to the attribute. The
                // download's file name uses the same encoded form.
                var escaped = WebUtility.HtmlEncode(Uri.EscapeDataString(run));
                html.Append("<a href=\"/api/runs/").Append(escaped).Append("/recording\" download=\"formdash-run-").Append(escaped)
                    .Append(".replay\" title=\"the recording of this run, for FormDash --replay\">recording</a>");
            }
            html.Append("</td>");
            html.Append("</tr>\n");
        }
        html.Append("</tbody>\n</table>\n");
    }
}
