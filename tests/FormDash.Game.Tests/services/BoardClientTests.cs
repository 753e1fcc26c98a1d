using System.IO.Compression;
using System.Text;

namespace FormDash.Game.Tests;

/// <summary>The game as the board's client against a board that refuses, drops, fails and goes away: every record is
/// kept until the board has answered for it, the menu marks a record posted only once it is kept, the loop waits
/// longer after each failure and never ends, and the player's credentials go where they belong.</summary>
public sealed class BoardClientTests
{
    private static string Unzip(byte[] body)
    {
        using var gzip = new GZipStream(new MemoryStream(body), CompressionMode.Decompress);
        using var text = new StreamReader(gzip, Encoding.UTF8);
        return text.ReadToEnd();
    }

    private static List<string> RunsSent(FakeBoard board) => board.To("POST", "/api/runs").Select(r => Unzip(r.Body)).ToList();

    public static TheoryData<string, FakeBoard.Reply, bool> FirstAnswers => new()
    {
        // What the board answers the first send of a record, and whether the record stays to be sent again.
        { "401: the token is dropped, the player registered again, the record sent again", new(401, "{\"error\":\"who?\"}"), true },
        { "429 with Retry-After: sent again after the wait", new(429, "{\"error\":\"slow down\"}", RetryAfter: 1), true },
        { "500: sent again", new(500, "{\"error\":\"oops\"}"), true },
        { "503 with Retry-After (the database is down): sent again", new(503, "{\"error\":\"the store is down\"}", RetryAfter: 2), true },
        { "the connection dropped unanswered: sent again", FakeBoard.Reply.Dropped, true },
        { "400: refused for good, dropped", new(400, "{\"error\":\"not a recording\"}"), false },
        { "413: refused for good, dropped", new(413, "{\"error\":\"too large\"}"), false },
        { "409 (sent before): dropped", new(409, "{\"error\":\"this session was sent already\"}"), false },
        { "202 without an id: taken, not followed, no crash", new(202, "{}"), false },
    };

    [Theory]
    [MemberData(nameof(FirstAnswers))]
    public void TheOutboxKeepsOrDropsARecordByTheBoardsAnswer(string what, FakeBoard.Reply first, bool sentAgain)
    {
        using var folder = new TempFolder();
        using var board = new FakeBoard();
        board.Then("POST /api/runs", first);
        BoardClient.WriteProfile(folder.Path, player: "Kim");
        using var client = new BoardClient(board.Address, folder.Path);
        client.Until(() => client.Profile.Token is not null, "the player was not registered");
        var firstToken = client.Profile.Token;
        client.Record(57);
        client.Until(() => client.Posted.Count > 0, "the record was not answered");
        // Written to the outbox: the record counts as posted at once, whatever the board says later.
        Assert.Equal([true], client.Posted);
        client.Until(() => RunsSent(board).Count >= (sentAgain ? 2 : 1) && client.Service.Waiting == 0, $"{what}: the outbox did not settle");
        client.AfterRounds(3);
        var sent = RunsSent(board);
        Assert.Equal(sentAgain ? 2 : 1, sent.Count);
        Assert.All(sent, body => Assert.Equal("recording 1", body));
        Assert.Equal(0, client.Service.Waiting);
        Assert.Empty(Directory.GetFiles(client.Outbox));
        Assert.All(board.To("POST", "/api/runs?score="), r => Assert.EndsWith("score=57", r.Path));
        Assert.Equal(0, client.Log.ExceptionCount);
        if (first.Status == 401)
        {
            // Registered again under the same name; the second send carries the new token, which the profile keeps.
            var registrations = board.To("POST", "/api/players").ToList();
            Assert.Equal(2, registrations.Count);
            Assert.All(registrations, r => Assert.Contains("\"Kim\"", r.Text));
            Assert.NotEqual(firstToken, client.Profile.Token);
            Assert.Equal("Bearer " + client.Profile.Token, board.To("POST", "/api/runs").Last().Authorization);
        }
        else Assert.Single(board.To("POST", "/api/players"));
        if (first.RetryAfter is { } after)
            Assert.Contains(client.Waits, w => w >= TimeSpan.FromSeconds(after));
    }

    public static TheoryData<string> Freed => new() { "the outbox", "the board" };

    /// <summary>An outbox that cannot be written (its name taken by a file) and a board away: the record is held in
    /// memory and not marked posted, until the outbox can take it or the board takes it.</summary>
    [Theory]
    [MemberData(nameof(Freed))]
    public void ARecordTheOutboxCannotKeepWaitsInMemoryAndIsPostedOnlyOnceKept(string freed)
    {
        using var folder = new TempFolder();
        var port = FakeBoard.FreePort();
        BoardClient.WriteProfile(folder.Path, server: $"http://127.0.0.1:{port}/", id: "p1", token: "token-old");
        using var client = new BoardClient(new Uri($"http://127.0.0.1:{port}/"), folder.Path);
        File.WriteAllText(client.Outbox, "in the way");
        client.Record(80);
        client.Until(() => client.Log.Lines.Any(l => l.Contains("the outbox cannot keep", StringComparison.Ordinal) && l.Contains("kept in memory", StringComparison.Ordinal)),
            "the outbox's failure was not told");
        client.AfterRounds(5);
        Assert.Empty(client.Posted);
        Assert.Equal(1, client.Service.Waiting);

        using var board = freed == "the board" ? new FakeBoard(port) : null;
        if (board is null) File.Delete(client.Outbox);
        client.Until(() => client.Posted.Count > 0, $"the record was not posted once {freed} took it");
        Assert.Equal([true], client.Posted);
        if (board is not null)
        {
            client.Until(() => client.Service.Waiting == 0, "the record stayed in memory after the board took it");
            Assert.Equal(["recording 1"], RunsSent(board));
        }
        else
        {
            var kept = Assert.Single(Directory.GetFiles(client.Outbox));
            Assert.EndsWith("-80.replay.gz", kept);
            Assert.Equal("recording 1", Unzip(File.ReadAllBytes(kept)));
        }
    }

    /// <summary>A file another program holds (a scan, a backup) stays in the outbox and goes once it is free.</summary>
    [Fact]
    public void AnOutboxFileThatCannotBeReadStaysAndGoesLater()
    {
        using var folder = new TempFolder();
        using var board = new FakeBoard();
        BoardClient.WriteProfile(folder.Path, server: board.Address.ToString(), id: "p1", token: "token-1");
        var outbox = Path.Combine(folder.Path, OnlineGameService.OutboxFolder);
        Directory.CreateDirectory(outbox);
        var file = Path.Combine(outbox, "run-00000000000000000001-12.replay.gz");
        using (var gzip = new GZipStream(File.Create(file), CompressionLevel.Fastest)) gzip.Write("kept from before"u8);
        FileStream? held = new(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        try
        {
            using var client = new BoardClient(board.Address, folder.Path);
            client.AfterRounds(5);
            Assert.True(File.Exists(file), "a file that could not be read was deleted");
            Assert.Empty(board.To("POST", "/api/runs"));
            held.Dispose();
            held = null;
            client.Until(() => !File.Exists(file), "the file did not go once it could be read");
            Assert.Equal(["kept from before"], RunsSent(board));
        }
        finally
        {
            held?.Dispose();
        }
    }

    /// <summary>Each failed round waits twice as long as the one before, up to the longest wait, and never less than
    /// the board's Retry-After; odd answers (no id, not JSON) fail a round without ending the loop; a good round
    /// waits the idle period again.</summary>
    [Fact]
    public void TheLoopWaitsLongerAfterEachFailureAndSurvivesOddAnswers()
    {
        using var folder = new TempFolder();
        using var board = new FakeBoard();
        BoardClient.WriteProfile(folder.Path);
        board.Then("POST /api/players", new FakeBoard.Reply(201, "{}"), new FakeBoard.Reply(201, "not json"), new FakeBoard.Reply(500), new FakeBoard.Reply(500), new FakeBoard.Reply(500), new FakeBoard.Reply(500), new FakeBoard.Reply(500), new FakeBoard.Reply(500), new FakeBoard.Reply(500),
            new FakeBoard.Reply(429, RetryAfter: 600));
        using var client = new BoardClient(board.Address, folder.Path);
        client.Until(() => client.Profile.Token is not null, "the player was never registered");
        client.Until(() => client.Waits.Count >= 12, "the loop stopped");
        var waits = client.Waits.Take(12).Select(w => w.TotalSeconds).ToList();
        Assert.Equal([3, 6, 12, 24, 48, 96, 192, 300, 300, 600, BoardLink.IdleRefresh.TotalSeconds, BoardLink.IdleRefresh.TotalSeconds], waits);
        Assert.Equal(11, board.To("POST", "/api/players").Count());
        Assert.Equal(0, client.Log.ExceptionCount);
        Assert.Contains(client.Log.Lines, l => l.Contains("holds no id and token", StringComparison.Ordinal));
    }

    /// <summary>A run the board does not know (404) is no longer followed, and the board is fetched all the same.</summary>
    [Fact]
    public void ARunTheBoardDoesNotKnowIsLeftAndTheBoardIsFetched()
    {
        using var folder = new TempFolder();
        using var board = new FakeBoard();
        BoardClient.WriteProfile(folder.Path);
        board.Then("POST /api/runs", new FakeBoard.Reply(202, "{\"id\":\"gone\"}"));
        board.Then("GET /api/runs/gone", new FakeBoard.Reply(404, "{\"error\":\"no such run\"}"), new FakeBoard.Reply(404, "{\"error\":\"no such run\"}"));
        board.Then("GET /api/leaderboard", new FakeBoard.Reply(200, "{\"entries\":[{\"rank\":1,\"playerId\":\"p9\",\"name\":\"Top\",\"score\":900}]}"));
        using var client = new BoardClient(board.Address, folder.Path);
        client.Until(() => client.Profile.Token is not null, "the player was not registered");
        client.Record(40);
        client.Until(() => board.To("GET", "/api/runs/gone").Any(), "the run was not followed");
        client.AfterRounds(5);
        Assert.Single(board.To("GET", "/api/runs/gone"));
        client.Until(() => client.Service.Local.Board is { Fetched: true }, "the board was not fetched");
        Assert.True(board.To("GET", "/api/leaderboard").Count() >= 2);
        Assert.Contains(client.Log.Lines, l => l.Contains("does not know the run of 40", StringComparison.Ordinal));
    }

    /// <summary>The id and token are kept across launches (no second registration); a launch against another board
    /// drops them (never sent there) and registers anew; no registration without sign-in, or after signing out.</summary>
    [Fact]
    public void CredentialsAreKeptForTheirBoardAndRegistrationWaitsForSignIn()
    {
        using var folder = new TempFolder();
        using var first = new FakeBoard();
        BoardClient.WriteProfile(folder.Path, player: "Ada");
        string? token;
        using (var client = new BoardClient(first.Address, folder.Path))
        {
            client.Until(() => client.Profile.Token is not null, "the player was not registered");
            token = client.Profile.Token;
        }
        using (var again = new BoardClient(first.Address, folder.Path))
        {
            again.Record(10);
            again.Until(() => first.To("POST", "/api/runs").Any(), "the second launch sent nothing");
            Assert.Equal(token, again.Profile.Token);
            Assert.Equal("Bearer " + token, first.To("POST", "/api/runs").Single().Authorization);
        }
        Assert.Single(first.To("POST", "/api/players"));

        using var other = new FakeBoard();
        using (var moved = new BoardClient(other.Address, folder.Path))
        {
            moved.Until(() => moved.Profile.Token is not null && moved.Profile.Token != token, "the player was not registered at the other board");
            moved.Record(11);
            moved.Until(() => other.To("POST", "/api/runs").Any(), "nothing reached the other board");
            Assert.DoesNotContain(other.Requests, r => r.Authorization?.Contains(token!, StringComparison.Ordinal) == true);
            Assert.Equal(other.Address.ToString(), moved.Profile.Server);

            // Signed out, what the outbox holds still goes; a token the board no longer takes is dropped, and no
            // registration follows.
            moved.Service.SignOut();
            other.Then("POST /api/runs", new FakeBoard.Reply(401));
            using (var gzip = new GZipStream(File.Create(Path.Combine(moved.Outbox, "run-00000000000000000001-12.replay.gz")), CompressionLevel.Fastest))
                gzip.Write("set while signed in"u8);
            moved.Service.SendNow();
            moved.Until(() => moved.Profile.Token is null, "the dead token was kept");
            moved.AfterRounds(5);
            Assert.Single(other.To("POST", "/api/players"));
        }

        using var folder2 = new TempFolder();
        using var quiet = new FakeBoard();
        BoardClient.WriteProfile(folder2.Path, signedIn: false);
        using (var signedOut = new BoardClient(quiet.Address, folder2.Path))
        {
            signedOut.AfterRounds(5);
            Assert.Empty(quiet.To("POST", "/api/players"));
        }
    }

    /// <summary>A long session that sets many records keeps nothing of them once the board has answered: no send in
    /// memory, no verdict followed, the outbox empty.</summary>
    [Fact]
    public void ALongSessionHoldsNothingOnceTheBoardHasAnswered()
    {
        using var folder = new TempFolder();
        using var board = new FakeBoard();
        BoardClient.WriteProfile(folder.Path);
        using var client = new BoardClient(board.Address, folder.Path);
        client.Until(() => client.Profile.Token is not null, "the player was not registered");
        const int Records = 200;
        for (var i = 1; i <= Records; i++)
        {
            client.Record(i);
            client.Frames();
        }
        client.Until(() => client.Posted.Count == Records && board.To("POST", "/api/runs").Count() == Records && client.Service.Link!.Holding == (0, 0, 0),
            "the session's records were not all sent and answered");
        Assert.All(client.Posted, Assert.True);
        Assert.Equal(0, client.Service.Waiting);
        Assert.Empty(Directory.GetFiles(client.Outbox));
    }
}
