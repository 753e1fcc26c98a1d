using System.Diagnostics;
using System.Net;
using Microsoft.Data.Sqlite;

namespace FormDash.Server.Tests;

/// <summary>Backups and restores of the board: a SQLite copy taken while sessions arrive and are verified holds every
/// run verified before it began and opens whole; a restore is refused while a server uses the folder, keeps the
/// board it replaces, and brings the copy's board back; a server does not start during a restore; what is not a board
/// is not restored. A PostgreSQL board is backed up with the pg_dump line the command prints, which runs.</summary>
public sealed class BackupTests
{
    [Fact]
    public async Task ACopyTakenWhileSessionsArriveHoldsEveryVerifiedRunAndComesBack()
    {
        using var folder = new TempFolder();
        var data = folder.At("board");
        var log = new LogCapture();
        var host = await BoardHost.StartAsync(new ServerOptions { DataDir = data, AllowBots = true, Verifiers = 2, RunsPerMinute = 1000 });
        string[] store = ["--data", data];
        try
        {
            // Sixteen players' sessions, recorded on their tickets beforehand, sent one after another.
            var sessions = new List<(string Id, string Token, byte[] Recording)>();
            for (var i = 0; i < 16; i++)
            {
                var (id, token) = await host.RegisterAsync($"P{i}");
                sessions.Add((id, token, await host.PlayAsync(token, (t, at) => Recordings.BotRun(folder.At($"p{i}"), t, at, seconds: 10, skill: 0.6))));
            }
            // Half of them sent and a few verified; the other half sent while the copy is taken.
            var runs = new List<string>();
            foreach (var (_, token, recording) in sessions.Take(8)) runs.Add(await host.SubmitRunAsync(token, null, recording));
            async Task<List<string>> VerifiedNow()
            {
                var verified = new List<string>();
                foreach (var run in runs.ToList())
                    if ((await host.Store.RunAsync(run))?.State == RunStates.Verified) verified.Add(run);
                return verified;
            }
            await AdminScenario.Eventually(async () => (await VerifiedNow()).Count >= 4, "no sessions were verified", seconds: 60);
            var before = await VerifiedNow();
            var copy = folder.At("copy.db");
            var later = new List<string>();
            var sending = Task.Run(async () =>
            {
                foreach (var (_, token, recording) in sessions.Skip(8))
                {
                    later.Add(await host.SubmitRunAsync(token, null, recording));
                    await Task.Delay(10);
                }
            });
            var backup = await Admin.ExpectAsync(0, ["backup", copy, .. store]);
            Assert.Matches(@"^backed up the board to .*copy\.db: 16 players, \d+ runs \(\d+ verified\), [0-9.]+ MB in [0-9.]+ s", backup.Out);
            await sending;
            foreach (var run in runs.Concat(later)) Assert.Equal("verified", (await host.VerdictAsync(run)).State);
            Assert.Contains("exists already", (await Admin.ExpectAsync(2, ["backup", copy, .. store])).Err);
            Assert.Contains("does not exist", (await Admin.ExpectAsync(2, ["backup", folder.At("no/such/copy.db"), .. store])).Err);

            // The copy is whole, the owner's alone, and holds every run verified before it began, with its recording and
            // its player's best.
            Assert.Null(SqliteCopies.Problem(copy));
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(copy));
            var inCopy = Query(copy, "SELECT id FROM runs WHERE state = 'verified' AND length(recording) > 0");
            var bestInCopy = Query(copy, "SELECT b.run_id FROM best b JOIN runs r ON r.id = b.run_id WHERE r.state = 'verified'");
            Assert.NotEmpty(bestInCopy);
            Assert.Empty(before.Except(inCopy));
            Assert.Empty(Directory.GetFiles(folder.Path, "copy.db.partial-*"));

            // After the copy, the board changes: a player banned. The restore is refused while the server runs.
            var onBoard = (await AdminScenario.Board(host)).Count;
            Assert.True(onBoard >= bestInCopy.Count, $"{onBoard} players on the board, {bestInCopy.Count} in the copy");
            var cheat = (await host.Store.RunAsync(bestInCopy[0]))!.PlayerId;
            await Admin.ExpectAsync(0, ["ban", cheat, .. store]);
            var refused = await Admin.ExpectAsync(1, ["restore", copy, .. store]);
            Assert.Contains("a server (or another admin command) is using the board in", refused.Err);
            await host.DisposeAsync();

            // No server starts while a restore holds the folder.
            using (BoardFolderLock.Own(data)) Assert.Contains("is being restored", (await Assert.ThrowsAsync<IOException>(() => BoardHost.StartAsync(new ServerOptions { DataDir = data }))).Message);

            var restored = await Admin.ExpectAsync(0, ["restore", copy, .. store]);
            Assert.Matches(@"^restored the board from .*copy\.db: 16 players, \d+ runs \(\d+ verified\); the board it replaced is kept as .*leaderboard-replaced-\d{8}-\d{6}\.db", restored.Out);
            var kept = Assert.Single(Directory.GetFiles(data, "leaderboard-replaced-*.db"));
            Assert.Single(Query(kept, "SELECT player_id FROM banned_players"));
            host = await BoardHost.StartAsync(new ServerOptions { DataDir = data, AllowBots = true, Verifiers = 1 }, log: log);
            // The board as the copy had it (its runs still pending then are verified now): the ban came after it.
            var back = await AdminScenario.Board(host);
            Assert.True(back.Count >= bestInCopy.Count, $"{back.Count} players on the restored board, {bestInCopy.Count} in the copy");
            Assert.Contains($"P{sessions.FindIndex(s => s.Id == cheat)}", back.Keys);
            await log.WaitForAsync($"Operator {Admin.Operator}: restored the board from {copy}");

            // What is not a board is not restored; a copy restores onto a new machine's empty folder.
            File.WriteAllBytes(folder.At("noise.db"), [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17]);
            File.WriteAllBytes(folder.At("empty.db"), []);
            foreach (var (file, says) in new[] { (folder.At("noise.db"), "is not a SQLite board"), (folder.At("empty.db"), "is a SQLite file but not a board"), (folder.At("none.db"), "there is no file") })
                Assert.Contains(says, (await Admin.ExpectAsync(2, ["restore", file, "--data", folder.At("new")])).Err);
            await Admin.ExpectAsync(0, ["restore", copy, "--data", folder.At("new")]);
            await using var fresh = await BoardHost.StartAsync(new ServerOptions { DataDir = folder.At("new"), Verifiers = 1 });
            Assert.True((await AdminScenario.Board(fresh)).Count >= bestInCopy.Count);
        }
        finally
        {
            await host.DisposeAsync();
        }
    }

    [PostgresFact]
    public async Task APostgresBoardIsBackedUpWithTheLineThePrints()
    {
        using var folder = new TempFolder();
        await using var database = new PostgresTests.Database();
        await using var host = await BoardHost.StartAsync(new ServerOptions { Postgres = database.Connection, Verifiers = 1 });
        await host.RegisterAsync("Ana");
        // The password never shows: the line takes it from ~/.pgpass or PGPASSWORD.
        var withPassword = database.Connection + ";Password=se'cret";
        var dump = folder.At("board's.dump");
        var backup = await Admin.ExpectAsync(2, "backup", dump, "--postgres", withPassword);
        Assert.Contains("back it up with pg_dump", backup.Err);
        Assert.DoesNotContain("se'cret", backup.Out + backup.Err);
        var restore = await Admin.ExpectAsync(2, "restore", dump, "--postgres", withPassword);
        Assert.StartsWith("pg_restore --clean --if-exists --single-transaction", restore.Out);
        Assert.DoesNotContain("se'cret", restore.Out + restore.Err);

        // The line runs as printed (the test's cluster trusts local connections) and dumps the board.
        using var shell = Process.Start(new ProcessStartInfo("bash", ["-c", backup.Out.Trim()]) { RedirectStandardError = true })!;
        var errors = await shell.StandardError.ReadToEndAsync();
        await shell.WaitForExitAsync();
        Assert.True(shell.ExitCode == 0, $"{backup.Out}: {errors}");
        Assert.True(new FileInfo(dump).Length > 0);
        Assert.Equal(HttpStatusCode.OK, (await host.Http.GetAsync("/health")).StatusCode);
    }

    private static List<string> Query(string file, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read()) rows.Add(reader.GetString(0));
        return rows;
    }
}
