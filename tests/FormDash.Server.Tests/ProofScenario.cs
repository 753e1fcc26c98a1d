using System.Net;
using System.Text;
using System.Text.Json;
using FormDash.Game;
using FormDash.Headless;

namespace FormDash.Server.Tests;

/// <summary>The board's promise tried as an attacker would, the same on either store: every attack on a score's
/// binding, its one use, its player's hands and its progress, each against the real server, each with what the board
/// answers. A person's sessions stand throughout.</summary>
public static class ProofScenario
{
    /// <summary>What one attack came to: the answer to the submission, and the run's state and reason once judged.</summary>
    private sealed record Outcome(HttpStatusCode Status, string? Error, string? State, string? Reason);

    public static async Task RunAsync(BoardHost host, TempFolder folder)
    {
        var (ana, anaToken) = await host.RegisterAsync("Ana");
        var (_, boToken) = await host.RegisterAsync("Bo");

        async Task<Outcome> Send(string token, byte[] recording)
        {
            var response = await host.SubmitAsync(token, null, recording);
            using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            if (response.StatusCode != HttpStatusCode.Accepted) return new(response.StatusCode, body.RootElement.GetProperty("error").GetString(), null, null);
            var (state, reason, _) = await host.VerdictAsync(body.RootElement.GetProperty("id").GetString()!);
            return new(response.StatusCode, null, state, reason);
        }

        // A person's first session, from a fresh start: verified and on the board.
        var ana1 = await host.PlayAsync(anaToken, (t, at) => Recordings.PersonRun(folder.At("ana"), t, at));
        var first = await Send(anaToken, ana1);
        Assert.Equal(RunStates.Verified, first.State);
        var best = (await host.GetJsonAsync($"/api/players/{ana}")).GetProperty("best").GetInt64();
        Assert.True(best > 0);

        // Bound to the player, used once: the same bytes again, from the owner or another player, find it taken.
        var resent = await Send(anaToken, ana1);
        var stolenSent = await Send(boToken, ana1);
        // A recording stolen before its owner sent it is another player's ticket.
        var ana2 = await host.PlayAsync(anaToken, (t, at) => Recordings.PersonRun(folder.At("ana"), t, at, seed: 12));
        var stolen = await Send(boToken, ana2);
        Assert.Equal(RunStates.Verified, (await Send(anaToken, ana2)).State);

        // Played by a person: the bot's run with its options laundered into the recording's own, its input and its
        // mark dropped.
        var botTicket = (await host.TicketsAsync(boToken)).Single();
        var bot = Recordings.Record(folder.At("bot"), botTicket, botTicket.IssuedMs + 1000,
            ["--headless", "--scene", "1", "--autoplay", "--autoplay-skill", "0.97", "--seconds", "120"], windowClock: true);
        host.Clock.Advance(TimeSpan.FromSeconds(125));
        var laundered = await Send(boToken, Recordings.Edited(bot, lines =>
        {
            var kept = lines.Where(l => l != ReplayFormat.BotLine && !IsInput(l)).ToList();
            kept.InsertRange(1, ["arg --autoplay", "arg --autoplay-skill", "arg 0.97"]);
            return kept;
        }));
        // The bot's run with its mark deleted: replayed, but its reactions give it away.
        var unmarked = await Send(boToken, Recordings.Edited(bot, lines => lines.Where(l => l != ReplayFormat.BotLine).ToList()));

        // The bot's input fed back through an input script (the bot played on the ticket first, in a folder of its own,
        // from the same fresh start): the host marks it, and with the mark deleted its timing gives it away as well.
        async Task<byte[]> Scripted(string name)
        {
            var ticket = (await host.TicketsAsync(boToken)).Single();
            string[] run = ["--headless", "--scene", "1", "--seconds", "120"];
            var played = Recordings.Record(folder.At(name + "-bot"), ticket, ticket.IssuedMs + 1000, [.. run, "--autoplay", "--autoplay-skill", "0.97"], windowClock: true);
            var script = folder.At(name + ".input");
            File.WriteAllLines(script, Encoding.UTF8.GetString(played).Split('\n').Where(IsInput));
            var recording = Recordings.Record(folder.At(name), ticket, ticket.IssuedMs + 1000, [.. run, "--input", script], windowClock: true);
            host.Clock.Advance(TimeSpan.FromSeconds(125));
            return recording;
        }
        var scriptedMarked = await Send(boToken, await Scripted("script1"));
        var scriptedUnmarked = await Send(boToken, Recordings.Edited(await Scripted("script2"), lines => lines.Where(l => l != ReplayFormat.ScriptLine).ToList()));

        // The ticket's own rules: a seed not the ticket's, a forged signature, a session outside its ticket's time, two
        // sessions at once.
        var boTicket = (await host.TicketsAsync(boToken)).Single();
        var bo1 = Recordings.PersonRun(folder.At("bo"), boTicket, boTicket.IssuedMs + 1000, seconds: 20, seed: 13);
        var otherSeed = await Send(boToken, Recordings.Edited(bo1, lines => lines.Select(l => l == "arg " + boTicket.Seed ? "arg " + (boTicket.Seed ^ 1) : l).ToList()));
        var forged = await Send(boToken, Recordings.Edited(bo1, lines => lines.Select(l => l.StartsWith(ReplayFormat.TicketLead, StringComparison.Ordinal)
            ? ReplayFormat.TicketLead + (boTicket with { Session = boTicket.Session + 100 }).Text : l).ToList()));
        byte[] StartedAt(byte[] recording, long ms) => Recordings.Edited(recording, lines => lines.Select(l =>
            l.StartsWith(ReplayFormat.StartedLead, StringComparison.Ordinal) ? ReplayFormat.StartedLead + ms : l).ToList());
        var beforeTicket = await Send(boToken, StartedAt(bo1, boTicket.IssuedMs - 10 * 60_000));
        var afterNow = await Send(boToken, StartedAt(bo1, host.Clock.GetUtcNow().ToUnixTimeMilliseconds() + 10 * 60_000));
        host.Clock.Advance(TimeSpan.FromSeconds(25));
        Assert.Equal(RunStates.Verified, (await Send(boToken, bo1)).State);
        // A second device of Bo's, started while the first session ran.
        var twinTicket = (await host.TicketsAsync(boToken)).Single();
        var twin = Recordings.PersonRun(folder.At("twin"), twinTicket, twinTicket.IssuedMs, seconds: 20, seed: 14);
        var overlapping = await Send(boToken, StartedAt(twin, boTicket.IssuedMs + 5000));

        // Progress earned in play: Ana's next session starts from her save resealed with a fortune (the seal is the
        // game's own code): it is replayed, but kept off the board; her own next session continues her chain.
        var save = Path.Combine(folder.At("ana"), SaveLoad.FileName);
        var honest = File.ReadAllBytes(save);
        File.WriteAllBytes(save, SaveValuesTests.Resealed(honest, sl =>
        {
            sl.Set(ref sl.data.Coins, 1_000_000);
            sl.Set(ref sl.data.Stars, 1_000_000);
        }));
        var rich = await Send(anaToken, await host.PlayAsync(anaToken, (t, at) => Recordings.PersonRun(folder.At("ana"), t, at, seed: 15)));
        File.WriteAllBytes(save, honest);
        var onChain = await Send(anaToken, await host.PlayAsync(anaToken, (t, at) => Recordings.PersonRun(folder.At("ana"), t, at, seed: 16)));

        var table = new (string Attack, Outcome Outcome, HttpStatusCode Status, string? State, string Says)[]
        {
            ("the same bytes sent again by their owner", resent, HttpStatusCode.Conflict, null, "was sent before"),
            ("the same bytes sent by another player", stolenSent, HttpStatusCode.Conflict, null, "was sent before"),
            ("a recording stolen before its owner sent it", stolen, HttpStatusCode.Forbidden, null, "another player's ticket"),
            ("the bot laundered: --autoplay in the recording's options, its input and mark dropped", laundered, HttpStatusCode.BadRequest, null, "--autoplay, which a player's game never passes"),
            ("the bot's run with its mark deleted", unmarked, HttpStatusCode.Accepted, RunStates.Held, "reactions to a gate coming into view are under 150 ms"),
            ("the bot's input through --input (marked by the host)", scriptedMarked, HttpStatusCode.Accepted, RunStates.Rejected, "played from an input script"),
            ("the bot's input through --input, the mark deleted", scriptedUnmarked, HttpStatusCode.Accepted, RunStates.Held, "reactions to a gate coming into view are under 150 ms"),
            ("a seed not the ticket's", otherSeed, HttpStatusCode.BadRequest, null, "seed is not its ticket's"),
            ("a ticket with a forged session", forged, HttpStatusCode.BadRequest, null, "not one this board signed"),
            ("a session begun before its ticket was handed out", beforeTicket, HttpStatusCode.BadRequest, null, "before its ticket was handed out"),
            ("a session that ends after it was sent", afterNow, HttpStatusCode.BadRequest, null, "more play than the time from its start to now"),
            ("two sessions of one player at once", overlapping, HttpStatusCode.Conflict, null, "overlaps in time session"),
            ("a starting save resealed with 1,000,000 coins and stars", rich, HttpStatusCode.Accepted, RunStates.Unchained, "this device's progress is not the one on the board"),
            ("the next honest session, continuing the chain", onChain, HttpStatusCode.Accepted, RunStates.Verified, ""),
        };
        var lines = new List<string>();
        foreach (var (attack, outcome, status, state, says) in table)
        {
            lines.Add($"{attack}: {(int)outcome.Status} {outcome.State} {outcome.Error ?? outcome.Reason}");
            Assert.True(outcome.Status == status, $"{attack}: {outcome}");
            Assert.True(outcome.State == state, $"{attack}: {outcome}");
            var text = outcome.Error ?? outcome.Reason ?? "";
            Assert.True(text.Contains(says, StringComparison.Ordinal), $"{attack}: {text}");
        }
        File.WriteAllLines(Path.Combine(Path.GetTempPath(), $"formdash-proof-{host.Store.GetType().Name}.txt"), lines);

        // Nothing of it reached the board but the people's own bests.
        var entries = (await host.GetJsonAsync("/api/leaderboard")).GetProperty("entries").EnumerateArray().ToList();
        Assert.Equal(["Ana", "Bo"], entries.Select(e => e.GetProperty("name").GetString()).Order());
        Assert.All(entries, e => Assert.False(e.GetProperty("bot").GetBoolean()));
    }

    /// <summary>A recording's input line (what an input script holds).</summary>
    private static bool IsInput(string line)
    {
        var words = line.Split(' ');
        return words.Length >= 2 && long.TryParse(words[0], out _) && words[1] is "key" or "down" or "up" or "move" or "scroll" or "focus";
    }
}
