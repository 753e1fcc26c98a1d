/*
 * Registers players over HTTP on a real board server, lets it verify their recorded runs, then has
 * headless Chromium load the board's page and checks what the browser made of it. Both tests go
 * the same way: find the browser, start a host on a temporary folder, register, play, submit, wait
 * for each verdict, and only then browse, since the page is expected to show verified runs. The
 * page is read as the DOM Chromium prints, and screenshots are left in the system's temp folder.
 * Every launch gets a profile directory of its own inside the test's folder.
 */
using System.Diagnostics;
using System.Net;

namespace FormDash.Server.Tests;

/// <summary>The board's page as a browser shows it: Debian's Chromium, headless, reads the names (escaped HTML and
/// all, shown as the text they are) and the scores off the rendered page, at a phone's width and a desktop's.</summary>
public sealed class BoardPageBrowserTests
{
    /// <summary>
    /// Walks PATH in order and tries chromium before chromium-browser in each directory, so the
    /// first directory holding either one wins. The result is null when none does, and the tests
    /// turn that into a failure rather than a skip.
    /// </summary>
    private static string? Chromium() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .SelectMany(d => new[] { Path.Combine(d, "chromium"), Path.Combine(d, "chromium-browser") }).FirstOrDefault(File.Exists);

    /// <summary>Runs headless Chromium on <paramref name="url"/> with <paramref name="what"/> (--dump-dom, --screenshot=...).</summary>
    private static string Browse(string chromium, string profile, string url, int width, int height, params string[] what)
    {
        var info = new ProcessStartInfo(chromium) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update",
                     "--disable-sync", "--user-data-dir=" + profile, $"--window-size={width},{height}" })
            info.ArgumentList.Add(arg);
        // Chromium refuses to start as root with its sandbox on, as happens in a container whose
        // user is root.
        if (Environment.UserName == "root") info.ArgumentList.Add("--no-sandbox");
        foreach (var arg in what) info.ArgumentList.Add(arg);
        info.ArgumentList.Add(url);
        using var process = Process.Start(info)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Read one after the other, a full error pipe would block Chromium, which would then never
        // close its output, and both sides would wait forever.
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "Chromium did not finish");
        // The message is built before the check runs, so error.Result is read on success too; the
        // process has exited by then, which lets that read finish.
        Assert.True(process.ExitCode == 0, $"Chromium failed: {error.Result}");
        return output;
    }

    [Fact]
    public async Task TheBrowserShowsEveryNameAsTextAndEveryScore()
    {
        var chromium = Chromium();
        Assert.True(chromium is not null, "Chromium is not installed: the page test needs it (apt-get install chromium; .ci/run does it).");
        using var folder = new TempFolder();
        await using var host = await BoardHost.StartAsync(new ServerOptions { DataDir = folder.At("board"), AllowBots = true, Verifiers = 2 });
        // One name that would become an element if it were not escaped, one outside ASCII, and one
        // with an apostrophe, an ampersand and double quotes.
        string[] names = ["<img src=x onerror=alert(1)>", "Жанна", "O'Brien & \"Sons\""];
        var scores = new List<long>();
        for (var i = 0; i < names.Length; i++)
        {
            var (id, token) = await host.RegisterAsync(names[i]);
            // Each player records into a data folder of their own, for 20, 30 and 40 seconds.
            var recording = await host.PlayAsync(token, (ticket, started) => Recordings.BotRun(folder.At($"data{i}"), ticket, started, seconds: 20 + 10 * i));
            Assert.Equal("verified", (await host.VerdictAsync(await host.SubmitRunAsync(token, null, recording))).State);
            // The best score is asked for only after the verdict, so it is the figure the page
            // should show too.
            scores.Add((await host.GetJsonAsync($"/api/players/{id}")).GetProperty("best").GetInt64());
        }
        var dom = Browse(chromium!, folder.At("profile-dom"), host.Address.ToString(), 1280, 900, "--dump-dom");
        // The DOM the browser built holds each name as text: an element made from a name would show as a tag here.
        Assert.DoesNotContain("<img", dom);
        for (var i = 0; i < scores.Count; i++)
        {
            // HtmlEncode writes quotes as entities, but a browser printing its DOM leaves them
            // plain in text and escapes only the likes of & and <. Undoing those two gives the
            // printed form: O'Brien & "Sons" is looked for as O'Brien &amp; "Sons".
            Assert.Contains(WebUtility.HtmlEncode(names[i]).Replace("&#39;", "'").Replace("&quot;", "\""), dom);
            Assert.Contains($"<td class=\"score\">{scores[i]}</td>", dom);
        }
        Assert.Contains("<td class=\"rank\">1</td>", dom);

        // Pictures at a phone's width and a desktop's, to look at.
        foreach (var (width, height, name) in new[] { (390, 844, "phone"), (1280, 800, "desktop") })
        {
            var shot = Path.Combine(Path.GetTempPath(), $"formdash-board-{name}.png");
            // The picture's path is the same on every run, so one left from before would pass the
            // size check below even if Chromium wrote nothing. Deleting a file that is not there
            // does nothing.
            File.Delete(shot);
            Browse(chromium!, folder.At("profile-" + name), host.Address.ToString(), width, height, "--screenshot=" + shot, "--hide-scrollbars");
            Assert.True(new FileInfo(shot).Length > 1000, $"no picture of the page at {width}x{height}");
        }
    }

    [Fact]
    public async Task TheBrowserShowsTheDaysBoardBesideTheAllTimeOneWithEachRunToDownload()
    {
        var chromium = Chromium();
        Assert.True(chromium is not null, "Chromium is not installed: the page test needs it (apt-get install chromium; .ci/run does it).");
        using var folder = new TempFolder();
        await using var host = await BoardHost.StartAsync(new ServerOptions { DataDir = folder.At("board"), Verifiers = 2 });
        // The clock is set before anyone registers or plays, so that the sessions fall on the day
        // their runs are recorded for.
        host.Clock.SetTo(DailyScenario.Morning);
        var day = FormDash.Game.DailySeed.Text(DailyScenario.Day);
        string[] names = ["Ana", "Бо", "Cy <3"];
        for (var i = 0; i < names.Length; i++)
        {
            var (_, token) = await host.RegisterAsync(names[i]);
            // Lengths of 30, 55 and 80 seconds and seeds 40, 41 and 42 keep the three recordings
            // different from each other.
            var recording = await host.PlayAsync(token, (ticket, started) => Recordings.DailyRun(folder.At($"data{i}"), ticket, started, DailyScenario.Day,
                seconds: 30 + 25 * i, seed: 40 + i));
            Assert.Equal("verified", (await host.VerdictAsync(await host.SubmitRunAsync(token, null, recording, daily: day))).State);
        }
        // The run ids come from the JSON board, so the download links on the page are checked
        // against what the API lists.
        var board = (await host.GetJsonAsync($"/api/daily/{day}/leaderboard")).GetProperty("entries").EnumerateArray().ToList();
        Assert.Equal(3, board.Count);

        var dom = Browse(chromium!, folder.At("profile-dom"), host.Address.ToString(), 1280, 900, "--dump-dom");
        Assert.Contains($"Run of the day <time datetime=\"{day}\">{day}</time>", dom);
        // With the scenario's day at 2031-05-04, this link leads to 2031-05-03.
        Assert.Contains($"href=\"/?day={FormDash.Game.DailySeed.Text(DailyScenario.Day.AddDays(-1))}\"", dom);
        Assert.Contains("<h2>All time</h2>", dom);
        Assert.Contains("Cy &lt;3", dom);
        foreach (var entry in board)
            Assert.Contains($"href=\"/api/runs/{entry.GetProperty("runId").GetString()}/recording\"", dom);
        // Yesterday's board is a link away: a board of its own, with no runs, and a way back to today.
        var yesterday = Browse(chromium!, folder.At("profile-yesterday"), host.Address + "?day=" + FormDash.Game.DailySeed.Text(DailyScenario.Day.AddDays(-1)), 1280, 900, "--dump-dom");
        Assert.Contains("No verified runs of that day.", yesterday);
        // The link back names the server's current day, which is still the one the clock was set
        // to.
        Assert.Contains($"href=\"/?day={day}\"", yesterday);

        foreach (var (width, height, name) in new[] { (390, 1400, "phone"), (1280, 900, "desktop") })
        {
            var shot = Path.Combine(Path.GetTempPath(), $"formdash-board-daily-{name}.png");
            // As in the other test, an old picture must not stand in for a new one.
            File.Delete(shot);
            Browse(chromium!, folder.At("profile-" + name), host.Address.ToString(), width, height, "--screenshot=" + shot, "--hide-scrollbars");
            Assert.True(new FileInfo(shot).Length > 1000, $"no picture of the page at {width}x{height}");
        }
    }
}
