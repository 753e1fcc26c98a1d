/*
 * Runs the desktop game as a separate headless process on scripted taps and keys, then judges the
 * run by its exit code, stats, log and save file. A test first has Craft write a starting save,
 * then Run writes the script, starts the process on the same data folder and returns what it
 * reported. A fresh store from Store then reads back what the run saved. The steps share one
 * temporary folder, so Craft must come before Run, and the save is read only after Run returns.
 */
using System.Text.Json;
using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Desktop.Tests;

/// <summary>Scripted runs (--input) through the real menu, by the names of its controls as the README lists them:
/// every panel opened and closed, the rewards taken, and the state they leave in the save file.</summary>
public sealed class MenuScriptRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "formdash-menu-script-" + Guid.NewGuid().ToString("N"));

    public MenuScriptRunTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that is still in use or refuses deletion is left behind, so cleanup cannot fail
        // a test whose checks passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// A subfolder, so the script and stats files written beside it do not lie among the game's own
    /// data.
    /// </summary>
    private string Data => Path.Combine(_dir, "data");

    /// <summary>
    /// Each call builds a new object, so values read through it after Load come from the disk and
    /// not from the one Craft changed.
    /// </summary>
    private SaveLoad Store() => new(new RandomSource(5), new FileStorage(Data), new Log(), new DeviceLanguage("English"));

    private void Craft(Action<SaveLoad> change)
    {
        Directory.CreateDirectory(Data);
        var sl = Store();
        // Load comes before the change, so that the change is made on loaded progress and Save
        // then writes the whole of it.
        sl.Load();
        change(sl);
        sl.Save(false);
    }

    private (int Exit, JsonElement Stats, string Error) Run(string[] script, params string[] options)
    {
        var path = Path.Combine(_dir, "script.txt");
        File.WriteAllLines(path, script);
        var stats = Path.Combine(_dir, "stats.json");
        var result = HostProcess.Host([.. options, "--headless", "--input", path, "--stats", stats, "--data-dir", Data]);
        using var doc = JsonDocument.Parse(File.ReadAllText(stats));
        // The clone outlives the document, which is disposed on return; the bare root element
        // would be unusable to the caller.
        return (result.ExitCode, doc.RootElement.Clone(), result.Error);
    }

    [Fact]
    public void A_script_opens_and_closes_every_panel_of_the_menu_and_takes_its_rewards()
    {
        Craft(sl =>
        {
            // Two chests match the script's two taps on Open chest button, so the count must end
            // at 2 - 2 = 0.
            sl.Set(ref sl.data.SurpriseChests, 2);
            sl.Set(ref sl.data.Trys_for_offer, 10);
        });
        // The leading numbers rise and leave time for each panel: plain ones get about 20, while
        // an opened chest gets 65 (100 to 165, 185 to 250) before its prize is closed.
        string[] script =
        [
            "# settings: a switch turned off, closed with Escape (which saves)",
            "30 tap Settings button", "50 tap Switch 0", "60 key Escape",
            "# both chests, the second prize closed with Escape; the panel then closes by itself (each chest rattles",
            "# and bursts open before its prize comes up)",
            "80 tap Chest button", "100 tap Open chest button", "165 tap Prize close button",
            "185 tap Open chest button", "250 key Escape",
            "# the shop and the challenges",
            "270 tap Shop button", "290 key Escape", "310 tap Challenges button", "330 key Escape",
            "# the offer, claimed for a video",
            "350 tap Offer button",
            "# the language, kept by the settings' save",
            "380 tap Language button", "400 tap Settings button", "420 key Escape",
            "# the game service's views",
            "440 tap Leaderboard button", "470 key Escape", "490 tap Achievements button", "520 key Escape",
            "# the track viewer and back",
            "540 tap Track viewer button", "600 key Escape",
            "# and a run",
            "660 tap Play button",
            "800 quit",
        ];
        var (exit, stats, error) = Run(script, "--ads", "instant", "--game-service", "signed-in");
        Assert.True(exit == 0, $"exit {exit}\n{error}");
        Assert.Equal(0, stats.GetProperty("exceptions").GetInt32());

        var sl = Store();
        Assert.True(sl.Load());
        var d = sl.data;
        Assert.Equal(0f, sl.Get(d.SurpriseChests));
        // Switch 0 was tapped once and reads off; its neighbour, never tapped, must still read on,
        // which shows that the tap changed one setting only.
        Assert.Equal(0f, sl.Get(d.Settings_bools[0]));
        Assert.Equal(1f, sl.Get(d.Settings_bools[1]));
        Assert.Equal(1f, sl.Get(d.Choosed_language_code));
        // The offer's 20 stars and 20 coins and two chests' prizes; the offer counter started again.
        Assert.True(sl.Get(d.Stars) >= 20 && sl.Get(d.Coins) >= 20, $"stars {sl.Get(d.Stars)}, coins {sl.Get(d.Coins)}");
        Assert.Equal(0f, sl.Get(d.Trys_for_offer));
    }

    [Fact]
    public void Keys_do_nothing_under_a_panel_and_escape_on_the_bare_menu_changes_nothing()
    {
        Craft(_ => { });
        // The Escape at 70 closes the settings; those at 20 and 90 meet the bare menu. The quit at
        // 300 leaves time for a wrongly started run to show.
        string[] script =
        [
            "20 key Escape",
            "30 tap Settings button",
            "# Space stands for Play, which the open panel covers",
            "50 key Space", "60 key Enter",
            "70 key Escape", "90 key Escape",
            "300 quit",
        ];
        var (exit, stats, error) = Run(script, "--game-service", "offline");
        Assert.True(exit == 0, $"exit {exit}\n{error}");
        Assert.Equal(0, stats.GetProperty("exceptions").GetInt32());
        // The game scene never started: only the menu loaded the progress.
        Assert.Single(LogFile.Texts(Data), "Load");
        Assert.Equal(0, stats.GetProperty("gatesPassed").GetInt32());
    }
}
