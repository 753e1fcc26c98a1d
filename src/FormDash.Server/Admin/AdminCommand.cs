/*
 * Runs one operator command against the leaderboard store and turns its result into an exit code.
 * The static RunAsync parses the line, builds one instance and translates exceptions; the private
 * RunAsync picks the store, takes a shared lock on a SQLite folder, migrates the store and
 * dispatches to the command's method. Restore and the PostgreSQL forms of backup and restore
 * branch off before that, so they run while _store is still unset. A command that changes
 * something first makes its change in the store, then writes one sentence to the operator log and
 * prints it. Results go to _out; refusals, failures and progress notes go to _err.
 */
using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using Npgsql;

namespace FormDash.Server;

/// <summary>The operator's commands (<c>FormDash.Server admin COMMAND</c>), run against the same store as the servers
/// while they run. Each prints what it did, notes who did what in the store's operator log (which every server
/// writes to its own log), and exits 0 when done, 2 for a bad argument (a one-line reason: an unknown option, a
/// player or run that is not there, a name several players answer to) and 1 for a failure (the store, a file).
/// Players are named by their id or their exact name, runs by their id; nothing is matched loosely, and a name that
/// reads like other players' names lists them all and changes nothing.</summary>
public sealed class AdminCommand
{
    /// <summary>
    /// Plain text for the operator, not read by the parser: a command added here also needs its arm
    /// in the private RunAsync, and an option needs AdminLine to know it.
    /// </summary>
    public const string Usage =
        """
        usage: FormDash.Server admin COMMAND [arguments] [--config FILE | --data DIR | --postgres CONNECTION]
          players [--find TEXT]            the players: id, name, registered, best, runs, banned
          ban PLAYER [--reason TEXT]       take the player's entries off the board and refuse their writes
          unban PLAYER                     lift the ban: their best verified run is back on the board
          remove-run RUN [--reason TEXT]   take a run off the board (its player's best falls back to their next)
          review                           the runs held for review, and why each is held
          approve RUN                      put a held run on the board
          reject RUN --reason TEXT         reject a held run; its player is told the reason
          reverify RUN | --all             judge runs again with this version's verifier; the board follows
          backup FILE                      copy the SQLite board to FILE while servers write (PostgreSQL: pg_dump)
          restore FILE                     put a copy in the place of the SQLite board (no server may use it)
        PLAYER is a player's id or exact name, RUN a run's id. Everything after -- is an argument as it stands
        (admin ban -- -dash-). The store is named as for the server; reverify also takes the verifier's options
        (--allow-bots, --max-hours, --verify-seconds, --verifiers). Exit: 0 done, 1 failed, 2 a bad argument.
        """;

    private readonly AdminLine _line;
    private readonly TextWriter _out;
    private readonly TextWriter _err;
    private readonly string _who;
    /// <summary>
    /// Set by the private RunAsync just before it dispatches, and disposed when that method ends.
    /// RestoreAsync and PostgresCopy run without it, so code shared with them must not touch it.
    /// </summary>
    private BoardStore _store = null!;

    private AdminCommand(AdminLine line, TextWriter output, TextWriter errors, string who)
    {
        _line = line;
        _out = output;
        _err = errors;
        _who = who;
    }

    /// <summary>Runs the command line after "admin"; answers the exit code. <paramref name="who"/> names the operator
    /// in the log (by default the user who runs it, the one behind sudo when there is one, at this machine).</summary>
    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter errors, string? who = null, CancellationToken cancel = default)
    {
        // A null line means the arguments were refused and error holds the reason. Nothing has
        // been opened yet, so a mistyped command cannot reach the board.
        var line = AdminLine.Parse(args, out var error);
        if (line is null)
        {
            errors.WriteLine($"FormDash.Server admin: {error}");
            return 2;
        }
        // Help is answered before a store is looked for, so it works on a machine with no board at
        // all.
        if (line.Server.Help)
        {
            output.WriteLine(Usage);
            return 0;
        }
        var command = new AdminCommand(line, output, errors, who ?? Operator());
        // The listed exception types are taken as failures of the store, a file or a setting and
        // become one line and exit 1. An exception of another type passes through to the caller
        // with its stack trace. Cancellation has its own branch because OperationCanceledException
        // is none of the listed types.
        try
        {
            return await command.RunAsync(cancel);
        }
        catch (Exception e) when (e is DbException or IOException or UnauthorizedAccessException or InvalidOperationException or TimeoutException
                                      or ArgumentException)
        {
            errors.WriteLine($"FormDash.Server admin {line.Command}: {e.Message}");
            return 1;
        }
        catch (OperationCanceledException)
        {
            errors.WriteLine($"FormDash.Server admin {line.Command}: stopped");
            return 1;
        }
    }

    /// <summary>Who runs the command: the user (the one who called sudo, when sudo started it) at this machine.</summary>
    public static string Operator()
    {
        // An empty SUDO_USER counts as unset. When the user deploy runs the command through sudo
        // on the host box, the log names deploy@box and not root@box.
        var user = Environment.GetEnvironmentVariable("SUDO_USER") is { Length: > 0 } sudo ? sudo : Environment.UserName;
        return $"{user}@{Environment.MachineName}";
    }

    private async Task<int> RunAsync(CancellationToken cancel)
    {
        var server = _line.Server;
        // The "or" belongs to the pattern, so this reads as (backup or restore) and PostgreSQL. It
        // must come before the restore test below, which would otherwise treat a PostgreSQL board
        // as a SQLite file.
        if (_line.Command is "backup" or "restore" && server.Postgres is { } connection) return PostgresCopy(connection);
        // Restore leaves before the shared lock is taken, since it needs the folder to itself and
        // claims it through BoardFolderLock.Own. It also skips the check that a board file exists:
        // a copy may be restored into a folder that has none.
        if (_line.Command == "restore") return await RestoreAsync(cancel);
        BoardFolderLock? folder = null;
        if (server.Postgres is null)
        {
            var file = Path.Combine(server.DataDir, SqliteBoardStore.FileName);
            // A wrong folder is a bad argument (exit 2) and is caught before a lock or a store is
            // opened in it.
            if (!File.Exists(file)) return Bad($"there is no board in {Path.GetFullPath(server.DataDir)} (no {SqliteBoardStore.FileName}): name its folder with --data or --config");
            // Several commands and servers can share the folder; null means that a restore holds
            // it, which passes with time and is therefore a failure (exit 1), not a bad argument.
            folder = BoardFolderLock.Share(server.DataDir);
            if (folder is null) return Failed($"the board in {server.DataDir} is being restored: try again when it is done");
        }
        // With PostgreSQL folder is null, which using accepts. The store is declared inside the
        // block so that it is closed before the lock is released; the other way round, a restore
        // could swap the file under an open store.
        using (folder)
        {
            await using var store = server.Postgres is { } postgres ? (BoardStore)new PostgresBoardStore(postgres) : new SqliteBoardStore(server.DataDir);
            _store = store;
            // Runs ahead of the dispatch so that the command's queries find the tables this
            // version expects.
            await store.MigrateAsync(server: false, cancel);
            return _line.Command switch
            {
                "players" => await PlayersAsync(cancel),
                "ban" => await BanAsync(cancel),
                "unban" => await UnbanAsync(cancel),
                "remove-run" => await DecideAsync(RunDecision.Remove, cancel),
                "review" => await ReviewAsync(cancel),
                "approve" => await DecideAsync(RunDecision.Approve, cancel),
                "reject" => await DecideAsync(RunDecision.Reject, cancel),
                "reverify" => await ReverifyAsync(cancel),
                "backup" => await BackupAsync(cancel),
                _ => throw new InvalidOperationException("no such command"),
            };
        }
    }

    // --- players -----------------------------------------------------------------------------------------------

    private async Task<int> PlayersAsync(CancellationToken cancel)
    {
        // The whole list is read and filtered here, so the closing line can give both figures,
        // such as "3 of 120 players match". The text may be part of the id, part of the name, or
        // part of the name's folded key, which also finds look-alike spellings. This loose match
        // serves the listing; FindPlayerAsync decides whom a ban touches.
        var players = await _store.PlayersAsync(cancel);
        var shown = _line.Find is { } find
            ? players.Where(p => p.Id.Contains(find, StringComparison.OrdinalIgnoreCase) || p.Name.Contains(find, StringComparison.OrdinalIgnoreCase)
                                 || ReadAlike(p.Name).Contains(ReadAlike(find), StringComparison.Ordinal)).ToList()
            : players;
        var rows = shown.Select(p => new[]
        {
            p.Id, p.Name, When(p.CreatedMs), p.Best?.ToString(CultureInfo.InvariantCulture) ?? "-", p.Runs.ToString(CultureInfo.InvariantCulture),
            p.Banned ? "banned" + (p.BanReason is { } r ? ": " + r : "") : "",
        }).ToList();
        // Columns 3 and 4, counted from zero, are best and runs; moving a column means changing
        // these indexes too.
        Table(["id", "name", "registered (UTC)", "best", "runs", "banned"], rows, rightAligned: [3, 4]);
        var banned = shown.Count(p => p.Banned);
        _out.WriteLine(_line.Find is { } f
            ? $"{shown.Count} of {players.Count} players match '{f}'{(banned > 0 ? $" ({banned} banned)" : "")}"
            : $"{players.Count} players{(banned > 0 ? $" ({banned} banned)" : "")}");
        return 0;
    }

    // --- bans --------------------------------------------------------------------------------------------------

    private async Task<int> BanAsync(CancellationToken cancel)
    {
        // FindPlayerAsync has already printed why there is no single match, so the exit code is
        // all that is left to give.
        if (await FindPlayerAsync(cancel) is not { } player) return 2;
        // Read once, so that the ban and its log entry carry the same time.
        var now = Now();
        // False means the player was banned before this call. The command still counts as done and
        // is still logged, because the reason may have changed.
        var fresh = await _store.BanAsync(player.Id, _line.Reason, _who, now, cancel);
        var what = $"banned player {player.Id} ({player.Name}){(_line.Reason is { } r ? ": " + r : "")}";
        await _store.LogOperatorAsync(_who, what, now, cancel);
        _out.WriteLine(fresh
            ? $"{what}. Their entries leave the board (within a second on every server); their writes are refused."
            : $"{what}. They were banned already: the reason is now this one.");
        return 0;
    }

    private async Task<int> UnbanAsync(CancellationToken cancel)
    {
        if (await FindPlayerAsync(cancel) is not { } player) return 2;
        // Lifting a ban that is not there counts as done (exit 0) but leaves no log entry, so
        // scripts can repeat the command without filling the log.
        if (!await _store.UnbanAsync(player.Id, cancel))
        {
            _out.WriteLine($"player {player.Id} ({player.Name}) is not banned: nothing changed");
            return 0;
        }
        var what = $"unbanned player {player.Id} ({player.Name})";
        await _store.LogOperatorAsync(_who, what, Now(), cancel);
        // The best shown is the one FindPlayerAsync read before the ban was lifted.
        _out.WriteLine($"{what}. Their best verified run is back on the board{(player.Best is { } b ? $" ({b})" : "")}; their writes are taken again.");
        return 0;
    }

    /// <summary>The player the line's argument names: the player with that id, or the one player with exactly that
    /// name when no other player's name reads alike; else null, with the reason (and the players it might mean).</summary>
    private async Task<PlayerRecord?> FindPlayerAsync(CancellationToken cancel)
    {
        var given = _line.Argument;
        var players = await _store.PlayersAsync(cancel);
        // An id wins outright, even if another player uses that text as a name. This is what makes
        // "name the player by their id" a way out of each ambiguity listed below.
        if (players.FirstOrDefault(p => p.Id == given) is { } byId) return byId;
        var exact = players.Where(p => p.Name == given).ToList();
        // Look-alikes block even an exact match. With players Dash and dash, the argument Dash
        // gives one exact and one alike, so both are listed and nothing changes; DASH gives none
        // exact and two alike, and is refused as well.
        var alike = players.Where(p => p.Name != given && ReadAlike(p.Name) == ReadAlike(given)).ToList();
        if (exact.Count == 1 && alike.Count == 0) return exact[0];
        // The switch applies to the pair of counts, not to the joined text. The pair (1, 0) has
        // returned above, so (1, _) means at least one look-alike, and the last arm means two or
        // more exact matches.
        _err.WriteLine("FormDash.Server admin: " + (exact.Count, alike.Count) switch
        {
            (0, 0) => $"no player has the id or the name '{given}'",
            (0, _) => $"no player is named exactly '{given}'; these names read alike (name the player by their id):",
            (1, _) => $"other players' names read like '{given}' (name the player by their id):",
            _ => $"{exact.Count} players are named '{given}' (name the player by their id):",
        });
        foreach (var p in exact.Concat(alike))
            _err.WriteLine($"  {p.Id}  {p.Name}  registered {When(p.CreatedMs)}  best {p.Best?.ToString(CultureInfo.InvariantCulture) ?? "-"}{(p.Banned ? "  banned" : "")}");
        return null;
    }

    /// <summary>A name as it reads, for telling names apart that a person could take for each other: the board's own
    /// key of a name (case, compatibility forms and letters of other scripts that pass for Latin ones folded). What an
    /// operator types need not be a name the board would take: a text the key cannot be made of reads as itself.</summary>
    private static string ReadAlike(string name)
    {
        // The argument may be a text that is not valid as a name. Falling back to the text itself
        // lets the lookup end in "no player has the id or the name" instead of an exception.
        try { return PlayerNames.Key(name); }
        catch (ArgumentException) { return name; }
    }

    // --- runs --------------------------------------------------------------------------------------------------

    private async Task<int> ReviewAsync(CancellationToken cancel)
    {
        var held = await _store.HeldRunsAsync(cancel);
        if (held.Count == 0)
        {
            _out.WriteLine("no runs are held for review");
            return 0;
        }
        _out.WriteLine($"{held.Count} run{(held.Count == 1 ? " is" : "s are")} held for review (approve RUN, or reject RUN --reason TEXT):");
        foreach (var run in held)
        {
            // The id leads the line so that it can be copied into approve or reject; a run without
            // a session shows "-".
            _out.WriteLine($"{run.Id}  {run.PlayerName} ({run.PlayerId}){(run.PlayerBanned ? " banned" : "")}  session {run.Session?.ToString(CultureInfo.InvariantCulture) ?? "-"}  score {run.Score}  sent {When(run.SubmittedMs)}");
            _out.WriteLine($"    held: {run.Reason}");
        }
        return 0;
    }

    private async Task<int> DecideAsync(RunDecision decision, CancellationToken cancel)
    {
        var id = _line.Argument;
        var now = Now();
        // The store decides and answers in one call: null for an unknown id, Done false when the
        // run's state did not allow the decision, otherwise the player's best before and after.
        var result = await _store.DecideAsync(id, decision, _line.Reason, _who, now, cancel);
        if (result is null) return Bad($"no run has the id '{id}'");
        var run = result.Run;
        var whose = $"run {run.Id} of {run.PlayerName} ({run.PlayerId})";
        if (!result.Done)
        {
            // Removing a run twice leaves what the operator wanted, so it exits 0. Approving or
            // rejecting a run that is not held is a bad argument, and the message gives its
            // present state.
            if (decision == RunDecision.Remove)
            {
                _out.WriteLine($"{whose} was removed already: nothing changed");
                return 0;
            }
            return Bad($"{whose} is {run.State}{(run.Decision is { } d ? $" ({d} by an operator)" : "")}, not held for review");
        }
        // Two nulls are equal and read "their best stays none". If the top run of 1200 goes and
        // 900 is next, this reads "their best 1200 -> 900"; with no other run it ends in "none".
        var best = result.BestBefore == result.BestAfter
            ? $"their best stays {Score(result.BestAfter)}"
            : $"their best {Score(result.BestBefore)} -> {Score(result.BestAfter)}";
        var what = decision switch
        {
            RunDecision.Approve => $"approved {whose}, score {run.Score}: {best}",
            RunDecision.Reject => $"rejected {whose} on review: {_line.Reason}",
            _ => $"removed {whose}, {run.State} with {run.Score}{(_line.Reason is { } r ? ": " + r : "")}; {best}",
        };
        await _store.LogOperatorAsync(_who, what, now, cancel);
        _out.WriteLine(what);
        return 0;
    }

    private static string Score(long? best) => best?.ToString(CultureInfo.InvariantCulture) ?? "none";

    // --- reverify ----------------------------------------------------------------------------------------------

    private async Task<int> ReverifyAsync(CancellationToken cancel)
    {
        List<string> runs;
        // With --all the store chooses the runs. A run named by hand passes the checks below
        // instead, so that the operator learns why it cannot be judged again.
        if (_line.All) runs = await _store.RejudgeableRunsAsync(cancel);
        else
        {
            var id = _line.Argument;
            var record = await _store.RunRecordAsync(id, cancel);
            if (record is null) return Bad($"no run has the id '{id}'");
            if (record.State == RunStates.Pending) return Bad($"run {id} is pending: a verifier judges it first");
            if (record.Decision is "removed" or "rejected") return Bad($"run {id} was {record.Decision} by an operator: it stays as they left it");
            if (await _store.RejudgedRunAsync(id, cancel) is null) return Bad($"run {id}'s recording is no longer kept: it cannot be replayed");
            runs = [id];
        }
        // The ticket key is read from the store, not made here, and one SessionTickets serves all
        // the parallel replays.
        var tickets = new SessionTickets(await _store.TicketKeyAsync(cancel));
        var limits = RunReplay.Limits(_line.Server);
        // The process id and eight characters of a fresh id keep two commands running at once out
        // of each other's folder. The cleanup below tests for this same prefix, so change both
        // together.
        var work = Path.Combine(Path.GetTempPath(), $"formdash-admin-{Environment.ProcessId}-{Tokens.NewId()[..8]}");
        Directory.CreateDirectory(work);
        // What the judging takes is this command's options (its settings file and line), not a running server's.
        var server = _line.Server;
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"judging {runs.Count} run{(runs.Count == 1 ? "" : "s")} again: bots' runs {(server.AllowBots ? "taken (--allow-bots)" : "rejected (no --allow-bots)")}, at most {server.MaxGameTime.TotalHours:0.##} h of play and {server.VerifyTime.TotalSeconds:0.#} s a replay, {server.Verifiers} at once"));
        var clock = Stopwatch.StartNew();
        var lastNote = TimeSpan.Zero;
        // judged and changed are touched under the gate; skipped and otherVersion are counted
        // outside it and so use Interlocked. They are read for the summary after the loop has
        // ended, when no replay is running.
        int judged = 0, changed = 0, skipped = 0, otherVersion = 0;
        // Guards judged, changed, lastNote and the two writers, which the parallel replays share.
        // No await may stand inside a lock, so the store calls are made before it is entered.
        var gate = new Lock();
        try
        {
            // At most Verifiers replays run at once. If the store fails or the command is stopped,
            // the exception ends the loop, the folder is cleared, and the summary and log entry
            // below are not reached; verdicts stored by then are not taken back here.
            await Parallel.ForEachAsync(runs, new ParallelOptions { MaxDegreeOfParallelism = _line.Server.Verifiers, CancellationToken = cancel }, async (id, stop) =>
            {
                // Read again at the run's turn, since a long --all leaves time for its state or
                // recording to change after the list was made. Null means it can no longer be
                // judged, and it is counted as skipped.
                var run = await _store.RejudgedRunAsync(id, stop);
                if (run is null)
                {
                    Interlocked.Increment(ref skipped);
                    return;
                }
                // A run of another version of the game keeps its verdict: this version cannot replay it.
                if (RunReplay.OtherVersion(run.Claim) is { } recordedBy)
                {
                    // With --all these runs are just counted, to keep the output short; a run
                    // named by hand gets its own line. The slice cuts the magic and the one
                    // character after it from the header, leaving the version.
                    Interlocked.Increment(ref otherVersion);
                    if (!_line.All) lock (gate) _out.WriteLine($"run {id} was recorded by {recordedBy}, which this version ({FormDash.Headless.ReplayFormat.Header[(FormDash.Headless.ReplayFormat.Magic.Length + 1)..]}) cannot replay: its verdict stands");
                    return;
                }
                // A session sent as a run of the day is judged again as one, and keeps its place on that day's board.
                DateOnly? daily = null;
                // Without a stored day, or with one that does not parse, the run is judged as an
                // ordinary one.
                if (await _store.RunDailyAsync(id, stop) is { } dayText && FormDash.Game.DailySeed.TryParse(dayText, out var day))
                {
                    daily = day;
                    // The day must reach both steps: the claim carries it into the replay, and the
                    // daily variable carries it into the verdict.
                    run = run with { Claim = run.Claim with { Daily = day } };
                }
                FormDash.Headless.VerifyOutcome outcome;
                // Play is synchronous and may take long, hence Task.Run. The token is passed
                // twice: to Play, to stop a replay under way, and to Task.Run, to keep one from
                // starting. Cancellation and lack of memory are not counted as a failed replay;
                // they end the whole command.
                try { outcome = await Task.Run(() => RunReplay.Play(run.Claim, limits, tickets, work, stop), stop); }
                catch (Exception e) when (e is not OperationCanceledException and not OutOfMemoryException)
                {
                    // The verdict stands as it was: a replay that fails here says nothing of the run.
                    Interlocked.Increment(ref skipped);
                    lock (gate) _err.WriteLine($"run {id}: the replay failed ({e.GetType().Name}: {e.Message}); its verdict is left as it was");
                    return;
                }
                // The state compared below is the one the store answers, not the verdict handed to
                // it.
                var (state, before, after) = await _store.RejudgeAsync(run, RunReplay.Verdict(outcome, daily), Now(), stop);
                // An outcome without a score falls back to the claimed one, so it does not count
                // as a changed score.
                var score = outcome.Score ?? run.Claim.Score;
                lock (gate)
                {
                    judged++;
                    // A different score matters just for a verified run: verified 1200 replayed as
                    // 1150 is a change, while a rejected run rejected again with another score is
                    // not.
                    if (state != run.State || (state == RunStates.Verified && score != run.Claim.Score))
                    {
                        changed++;
                        // A replay can verify and the run still not end up verified. The reason is
                        // then the outcome's doubts or, without any, the unchained reason; a
                        // replay that did not verify gives its own reason.
                        var why = state == RunStates.Verified ? "" : ": " + (outcome.Verified ? outcome.Doubts ?? RunStates.UnchainedReason : outcome.Reason);
                        _out.WriteLine($"run {id}: {run.State} {run.Claim.Score} -> {state} {score}{why}; best {Score(before)} -> {Score(after)}");
                    }
                    // Progress appears when a run finishes and more than five seconds have passed
                    // since the last note. It goes to _err, so redirected results stay free of it.
                    if (_line.All && clock.Elapsed - lastNote > TimeSpan.FromSeconds(5))
                    {
                        lastNote = clock.Elapsed;
                        _err.WriteLine($"judged {judged} of {runs.Count} runs again ({clock.Elapsed.TotalSeconds:0} s)");
                    }
                }
            });
        }
        finally
        {
            // The folder is this command's own, made above under its own name.
            if (Path.GetFileName(work).StartsWith("formdash-admin-", StringComparison.Ordinal))
                try { Directory.Delete(work, recursive: true); }
                catch (IOException) { }
        }
        // runs[0] is used in the arms for a single run, where the list holds exactly one id; with
        // --all the list could be empty.
        var what = _line.All
            ? $"judged {judged} runs again with this verifier: {changed} changed"
              + (otherVersion > 0 ? $", {otherVersion} of other versions of the game kept their verdicts" : "")
              + (skipped > 0 ? $", {skipped} left as they were (no recording kept, judged meanwhile, or a replay that failed)" : "")
            : otherVersion > 0 ? $"left run {runs[0]} as it was: another version of the game recorded it"
            : $"judged run {runs[0]} again with this verifier: {(changed > 0 ? "its verdict changed" : "as before")}";
        await _store.LogOperatorAsync(_who, what, Now(), cancel);
        // The time taken is printed but left out of the log entry.
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what} ({clock.Elapsed.TotalSeconds:0.0} s)"));
        return 0;
    }

    // --- backups -----------------------------------------------------------------------------------------------

    private async Task<int> BackupAsync(CancellationToken cancel)
    {
        var target = Path.GetFullPath(_line.Argument);
        // Refusing an existing path keeps an earlier backup from being overwritten by a repeated
        // command.
        if (File.Exists(target) || Directory.Exists(target)) return Bad($"{target} exists already: name a new file");
        if (!Directory.Exists(Path.GetDirectoryName(target))) return Bad($"the folder of {target} does not exist");
        var clock = Stopwatch.StartNew();
        var board = Path.Combine(_line.Server.DataDir, SqliteBoardStore.FileName);
        // The copy runs on a pool thread. The token can keep it from starting, but it is not
        // passed to Copy, so a copy under way runs to its end.
        var size = await Task.Run(() => SqliteCopies.Copy(board, target), cancel);
        // Counted in the copy and not in the live board, so the figures describe the file just
        // written even if servers have added runs since.
        var (players, runs, verified) = SqliteCopies.Count(target);
        var what = string.Create(CultureInfo.InvariantCulture,
            $"backed up the board to {target}: {players} players, {runs} runs ({verified} verified), {size / 1e6:0.0} MB in {clock.Elapsed.TotalSeconds:0.0} s");
        // Logged to the live board after the copy is made, so the backup does not contain the
        // entry about itself.
        await _store.LogOperatorAsync(_who, what, Now(), cancel);
        _out.WriteLine(what);
        return 0;
    }

    private async Task<int> RestoreAsync(CancellationToken cancel)
    {
        var source = Path.GetFullPath(_line.Argument);
        // The copy is checked before the folder is claimed, so an unusable file leaves the board
        // untouched and needs no server stopped.
        if (SqliteCopies.Problem(source) is { } problem) return Bad(problem);
        var folder = _line.Server.DataDir;
        // Held until the method returns, which covers the swap, the migration and the log entry;
        // the store opened below is closed before it is released.
        using var hold = BoardFolderLock.Own(folder);
        if (hold is null)
            return Failed($"a server (or another admin command) is using the board in {Path.GetFullPath(folder)}: stop it (systemctl stop formdash-server), then restore");
        var board = Path.Combine(folder, SqliteBoardStore.FileName);
        // The time in the name, in UTC to the second, keeps boards replaced by different restores
        // apart.
        var kept = Path.Combine(folder, $"leaderboard-replaced-{DateTime.UtcNow:yyyyMMdd'-'HHmmss}.db");
        // True when there was a board to set aside; on false the message leaves out the kept file.
        var had = await Task.Run(() => SqliteCopies.Restore(source, board, kept), cancel);
        // Opened after the swap, so the migration and the log entry go into the restored board and
        // not into the one it replaced.
        await using (var store = new SqliteBoardStore(folder))
        {
            // A copy made by an older version gets this version's tables now; the server would make them too.
            await store.MigrateAsync(server: false, cancel);
            var (players, runs, verified) = SqliteCopies.Count(board);
            // The entry starts with a text shared with OperatorLogWatcher; keep it at the front
            // and take its wording from there.
            var what = $"{OperatorLogWatcher.RestoredLead} from {source}: {players} players, {runs} runs ({verified} verified)"
                       + (had ? $"; the board it replaced is kept as {kept}" : "");
            await store.LogOperatorAsync(_who, what, Now(), cancel);
            _out.WriteLine(what);
        }
        return 0;
    }

    /// <summary>A PostgreSQL board is copied by PostgreSQL's own tools, which take a consistent snapshot while servers
    /// write: the line to run, without the password (give it through ~/.pgpass or PGPASSWORD), every value quoted
    /// for the shell.</summary>
    private int PostgresCopy(string connection)
    {
        // Parsing the connection lets the parts be picked one by one, which is how the password
        // stays out of the printed line. A malformed string throws ArgumentException, which ends
        // as exit 1.
        var c = new NpgsqlConnectionStringBuilder(connection);
        var target = Path.GetFullPath(_line.Argument);
        var at = new List<string>();
        if (c.Host is { Length: > 0 } host) at.Add("--host=" + Quote(host));
        // 5432 is PostgreSQL's default port, so it is left unsaid.
        if (c.Port != 5432) at.Add("--port=" + c.Port.ToString(CultureInfo.InvariantCulture));
        if (c.Username is { Length: > 0 } user) at.Add("--username=" + Quote(user));
        // Without a database name the user's name stands in, which is PostgreSQL's own default,
        // and then "postgres".
        var database = Quote(c.Database ?? c.Username ?? "postgres");
        if (_line.Command == "backup")
        {
            _err.WriteLine("FormDash.Server admin: the board is in PostgreSQL: back it up with pg_dump, which copies it as it stands at one moment while servers write:");
            // The explanation goes to _err and the bare command to _out, so the output can be
            // captured as a line ready to run.
            _out.WriteLine($"pg_dump --format=custom --file={Quote(target)} {string.Join(' ', at)} {database}");
        }
        else
        {
            _err.WriteLine("FormDash.Server admin: the board is in PostgreSQL: stop its servers, then restore it with pg_restore:");
            // With --single-transaction a restore that fails halfway is rolled back whole, so the
            // drops made by --clean do not leave a half-empty board.
            _out.WriteLine($"pg_restore --clean --if-exists --single-transaction {string.Join(' ', at)} --dbname={database} {Quote(target)}");
        }
        // Nothing has been copied or restored, so a script must not take this for success.
        return 2;
    }

    /// <summary>A word for a POSIX shell, in single quotes (a quote in it closed, escaped and opened again).</summary>
    public static string Quote(string word) => "'" + word.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    // --- helpers -----------------------------------------------------------------------------------------------

    private int Bad(string reason)
    {
        // For something the operator can put right in the command line; a trouble outside it, such
        // as a folder in use, goes through Failed and exits 1.
        _err.WriteLine($"FormDash.Server admin {_line.Command}: {reason}");
        return 2;
    }

    private int Failed(string reason)
    {
        _err.WriteLine($"FormDash.Server admin {_line.Command}: {reason}");
        return 1;
    }

    private void Table(string[] headers, List<string[]> rows, int[] rightAligned)
    {
        // Max over no rows would throw, so an empty table takes its widths from the headers. Each
        // row needs as many cells as there are headers.
        var widths = headers.Select((h, i) => Math.Max(h.Length, rows.Count == 0 ? 0 : rows.Max(r => r[i].Length))).ToArray();
        // The last column is not padded, so a long ban reason does not widen the other lines, and
        // TrimEnd drops the gap left by an empty last cell. With a width of 5, a right-aligned 900
        // becomes two spaces and 900.
        string Row(string[] cells) => string.Join("  ", cells.Select((c, i) =>
            i == cells.Length - 1 ? c : rightAligned.Contains(i) ? c.PadLeft(widths[i]) : c.PadRight(widths[i]))).TrimEnd();
        _out.WriteLine(Row(headers));
        foreach (var row in rows) _out.WriteLine(Row(row));
    }

    /// <summary>
    /// The quoted separators and the invariant culture give the same form whatever the operator's
    /// locale, and the time is UTC, as the table's header says.
    /// </summary>
    private static string When(long ms) =>
        DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy'-'MM'-'dd HH':'mm", CultureInfo.InvariantCulture);

    private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
