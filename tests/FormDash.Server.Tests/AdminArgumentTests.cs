/*
 * Drives a table of admin command lines, one after another, against a single SQLite board while
 * its server runs. Seven players are first written into the store by SQL, then each row goes
 * through Admin.RunAsync and is checked for its exit code and a piece of its text. The rows share
 * that one store, so whatever a row changes stays for the rows after it. The closing checks
 * therefore read the players and runs once, through the running host, to judge the effect of the
 * whole table.
 */
using Microsoft.Data.Sqlite;

namespace FormDash.Server.Tests;

/// <summary>The admin commands' arguments as an attacker (or a careless script) would give them, on a running board:
/// names that read like others', players named like options, option-looking values, line breaks in a reason, SQL in
/// an id, a store that is not there or does not answer. Each bad line exits 2 (a failure of the store 1) with its
/// reason and changes nothing; only the players named exactly, after --, are banned.</summary>
public sealed class AdminArgumentTests
{
    /// <summary>
    /// Serves both as a directory and as part of a player's name. It lies outside the test's
    /// temporary folder and must not exist: a directory left there by anything else fails the test.
    /// </summary>
    private const string Elsewhere = "/tmp/formdash-admin-elsewhere";

    [Fact]
    public async Task ABadArgumentChangesNothing()
    {
        // Disposal runs in reverse order of declaration, so the host stops before the folder it
        // keeps its data in is disposed.
        using var folder = new TempFolder();
        var data = folder.At("board");
        // The host has to start before the inserts below, which need its database file and players
        // table to be there.
        await using var host = await BoardHost.StartAsync(new ServerOptions { DataDir = data, Verifiers = 1 });
        // Names the server would take now and names it took before names were kept apart: put straight into the store.
        var names = new[] { "Ana", "ANA", "Bo", "Zo\u00eb", "--all", $"--data={Elsewhere}", "-dash-" };
        // Keys compare by exact characters, so "Ana" and "ANA" keep separate ids.
        var ids = new Dictionary<string, string>();
        await using (var connection = new SqliteConnection($"Data Source={Path.Combine(data, SqliteBoardStore.FileName)}"))
        {
            await connection.OpenAsync();
            foreach (var name in names)
            {
                ids[name] = Tokens.NewId();
                await using var insert = connection.CreateCommand();
                insert.CommandText = "INSERT INTO players (id, name, token_hash, created_ms) VALUES ($id, $name, $hash, 0)";
                insert.Parameters.AddWithValue("$id", ids[name]);
                insert.Parameters.AddWithValue("$name", name);
                // Each player gets a token of their own, and only its hash is kept: the test never
                // acts as these players.
                insert.Parameters.AddWithValue("$hash", Tokens.Hash(Tokens.NewToken()));
                await insert.ExecuteNonQueryAsync();
            }
        }
        var config = folder.At("server.conf");
        // Names the store without --data on the command line, so a row can carry a player-like
        // --data=... argument as its only --data. With the store's own --data beside it, the same
        // argument is refused as a repeated option.
        File.WriteAllText(config, $"# the board\ndata {data}\n");
        string[] store = ["--data", data];

        // Says is a fragment to find, not the whole output. In the --find row a Cyrillic letter
        // plus "n" matches Ana and ANA, hence 2 of 7. Where -- comes before the store's arguments,
        // they too become plain arguments: --all is the player and --data the unexpected second
        // one. The --postgres row relies on nothing listening on local port 1.
        var cases = new (string[] Args, int Code, string Says)[]
        {
            (["ban", "Ana", .. store], 2, $"other players' names read like 'Ana' (name the player by their id):\n  {ids["Ana"]}  Ana"),
            (["ban", "\u0410na", .. store], 2, "no player is named exactly '\u0410na'; these names read alike (name the player by their id):\n"),
            (["players", "--find", "\u0430n", .. store], 0, "2 of 7 players match"),
            (["ban", "Zoe\u0308", .. store], 2, $"no player is named exactly 'Zoe\u0308'; these names read alike (name the player by their id):\n  {ids["Zo\u00eb"]}"),
            (["ban", "--all", .. store], 2, "--all does not go with ban"),
            (["ban", $"--data={Elsewhere}", .. store], 2, "option --data is given more than once"),
            (["ban", $"--data={Elsewhere}", "--config", config], 2, "ban needs a player"),
            (["ban", "Bo", $"--data={Elsewhere}", "--config", config], 2, $"there is no board in {Elsewhere}"),
            (["ban", "-dash-", .. store], 2, "unknown option -dash-"),
            (["ban", "Bo", "--reason", $"--data={Elsewhere}", .. store], 2, "--reason needs a text (--reason=TEXT for one that begins with --)"),
            (["ban", "Bo", "--reason", "a line\nFormDash.Server: forged", .. store], 2, "a reason holds only printable characters on one line"),
            (["ban", "Bo", "--reason", "\u202Eevil", .. store], 2, "a reason holds only printable characters on one line"),
            (["ban", "Bo", "--reason", new string('x', AdminLine.MaxReason + 1), .. store], 2, $"a reason has at most {AdminLine.MaxReason} characters"),
            (["ban", .. store], 2, "ban needs a player: their id or their exact name"),
            (["ban", "Bo", "Ana", .. store], 2, "unexpected argument 'Ana'"),
            (["unban", "Bo", "--reason", "x", .. store], 2, "--reason does not go with unban"),
            (["ban", "Bo", "--reason", "a", "--reason", "b", .. store], 2, "option --reason is given more than once"),
            (["frobnicate", .. store], 2, "unknown command 'frobnicate'"),
            (["reverify", .. store], 2, "reverify needs a run's id or --all, one of them"),
            (["reverify", "abc", "--all", .. store], 2, "reverify needs a run's id or --all, one of them"),
            (["reject", "abc", .. store], 2, "reject needs --reason TEXT"),
            (["remove-run", "x' OR '1'='1", .. store], 2, "no run has the id 'x' OR '1'='1'"),
            (["approve", "x'; DROP TABLE runs; --", .. store], 2, "no run has the id"),
            (["players", "--find", .. store], 2, "--find needs a text"),
            (["players", "--data", folder.At("nothing")], 2, "there is no board in"),
            (["players", "--postgres", "Host=127.0.0.1;Port=1;Timeout=2"], 1, "FormDash.Server admin players:"),
            ([], 2, "admin needs a command"),
            (["--help"], 0, ""),
            // The players named like options are named after --, exactly.
            (["ban", "--", "--all", .. store], 2, "unexpected argument '--data'"),
            (["ban", .. store, "--", "--all"], 0, ""),
            (["ban", "--config", config, "--", $"--data={Elsewhere}"], 0, ""),
            (["ban", .. store, "--", "-dash-"], 0, ""),
        };
        foreach (var (args, code, says) in cases)
        {
            var result = await Admin.RunAsync(args);
            Assert.True(result.Code == code, $"admin {string.Join(' ', args)}: {result}");
            // Both streams are searched together, so a row need not say which one carries its
            // text.
            Assert.True((result.Err + result.Out).Contains(says, StringComparison.Ordinal), $"admin {string.Join(' ', args)}: {result}");
        }
        Assert.Contains("usage: FormDash.Server admin COMMAND", (await Admin.RunAsync("--help")).Out);
        // The Cyrillic capital reads as the Latin one: both players it might mean are listed.
        var cyrillic = (await Admin.RunAsync(["ban", "\u0410na", .. store])).Err;
        // The match is case-sensitive and includes the id, so neither player's line can pass for
        // the other's.
        Assert.Contains($"  {ids["Ana"]}  Ana  ", cyrillic);
        Assert.Contains($"  {ids["ANA"]}  ANA  ", cyrillic);

        // Both sides are sorted the same way, so only membership counts. Bo's absence shows that
        // the refused bans naming him took no effect.
        var banned = (await host.Store.PlayersAsync()).Where(p => p.Banned).Select(p => p.Name).Order().ToList();
        Assert.Equal(new[] { "--all", $"--data={Elsewhere}", "-dash-" }.Order(), banned);
        Assert.False(Directory.Exists(Elsewhere), "a command made a board where an argument pointed");
        // No run was ever submitted, so the run commands must leave the count at zero.
        Assert.Equal(0, (await host.Store.RunCountsAsync()).Values.Sum());
        Assert.Equal(names.Length, (await host.Store.PlayersAsync()).Count);
    }
}
