using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>Play through the real menu and game scenes on a storage that keeps nothing (a full or unreadable disk):
/// the run starts, is lost, restarts on the record it left in memory, and the reason is logged once; and on a
/// storage that works, a save damaged behind the game's back still sends the player to the menu once, which then
/// reads back the fresh record as before.</summary>
public class UnsavedProgressRunTests
{
    private const string RunGoesOn = "The progress cannot be saved";

    public static TheoryData<string> Storages => ["full", "unreadable"];

    private static IStorage Storage(string kind, string folder) => kind switch
    {
        "full" => new FailingStorage(folder) { FailingWrites = int.MaxValue },
        _ => new MemoryStorage { FailReads = true, FailingWrites = int.MaxValue },
    };

    [Fact]
    public void When_the_storage_fails_to_read_a_saved_record_the_menu_plays_on_an_all_zero_record()
    {
        var storage = new MemoryStorage();
        using var fx = new MenuFixture(storage: storage);
        fx.Ready();
        Stores.Fill(fx.Sl);
        fx.Sl.Save(false);
        storage.FailReads = true;

        fx.Restart();
        var d = fx.Sl.data;
        Assert.True(fx.Mm.IsProgressUnsaved);
        Assert.Equal([0f, 0f, 0f, 0f], new[] { d.Stars, d.Coins, d.Record, d.SurpriseChests }.Select(fx.True));
        Assert.Equal(ShopItems.Catalogue().Length, d.Products.Length);
        Assert.All(d.Products, p => Assert.Equal(0f, fx.True(p.count)));
        Assert.Equal(ChallengeSetFile.SetSize, d.Challenges.Length);
        Assert.Equal("0", fx.Mm.Stars!.Value);

        fx.Key(Key.Space);
        Assert.True(fx.Until(() => fx.Scene.FindComponent<MainGameScript>() is { IsStarted: true }, 10f), "no run was set up");
        Assert.Equal(0, fx.Log.ExceptionCount);
    }

    /// <summary>A disk that keeps nothing never keeps the first-run lesson done, and the lesson's body waits before a
    /// gate for the asked form: the player wears it (the pillar) and swaps away inside the gate's hole, and the slab
    /// strikes the wall.</summary>
    private static void LoseInTheLesson(MenuFixture fx, MainGameScript mgs)
    {
        fx.Key(Key.Left);
        var wall = mgs.Tracks[0].GetComponentInChildren<GateForm>(includeInactive: true)!.Wall!.Transform.Position.Z;
        Assert.True(fx.Until(() => mgs.Transform.Position.Z >= wall - 0.3f, 10f), "the body never reached the gate");
        fx.Key(Key.Right);
    }

    [Theory]
    [MemberData(nameof(Storages))]
    public void On_a_disk_that_keeps_nothing_play_starts_a_run_and_a_restart_goes_on_with_the_record_in_memory(string kind)
    {
        var folder = new TempFolder();
        using var fx = new MenuFixture(storage: Storage(kind, folder.Path), start: false);
        var games = 0;
        fx.Runtime.SceneActivated += s => { if (s.Index == GameScene.Index) games++; };
        fx.Runtime.Start(MenuScene.Index);
        fx.Frames(30);
        fx.Ready();
        Assert.True(fx.Mm.IsProgressUnsaved);

        fx.Key(Key.Space);
        MainGameScript? run = null;
        Assert.True(fx.Until(() => (run = fx.Scene.FindComponent<MainGameScript>()) is { IsStarted: true }, 10f), "no run was set up");
        var mgs = run!;
        Assert.True(mgs.IsDataLoaded);
        Assert.True(mgs.IsProgressUnsaved);
        Assert.True(mgs.No_save_text!.GameObject.ActiveInHierarchy, "the run did not say that progress cannot be saved");
        Assert.Equal(1, games);
        Assert.Equal(2, fx.MenuStarts);                 // the game did not send the player back

        StartOffered(fx, mgs);
        fx.Key(Key.Space);
        Assert.True(mgs.Move, "the start control did not start the body");
        LoseInTheLesson(fx, mgs);
        Assert.True(fx.Until(() => mgs.IsLose, 30f), "the run was never lost");
        // What the runs earned stays in memory for the next one.
        mgs.sl.Set(ref mgs.sl.data.Stars, 150);

        Assert.True(fx.Until(() => fx.Reachable("Restart button"), 5f), "the lose panel offered no restart");
        fx.Key(Key.R);
        Assert.True(fx.Until(() => mgs.IsStarted && !mgs.IsStartRestarting && !mgs.IsLose, 10f), "the restart never ended");
        Assert.Same(mgs, fx.Scene.FindComponent<MainGameScript>());
        Assert.Equal(150f, mgs.sl.Get(mgs.sl.data.Stars));
        Assert.Equal("150", mgs.Stars.GetComponentInChildren<Text>()!.Value);
        StartOffered(fx, mgs);
        fx.Key(Key.Space);
        Assert.True(mgs.Move, "the restarted run did not start");
        fx.Seconds(1);
        Assert.Equal(1, games);
        Assert.Equal(2, fx.MenuStarts);

        // Back in the menu, and in the next run, the record in memory is still the player's.
        Assert.True(fx.Until(() => fx.Reachable("Menu button"), 2f), "the run offered no way back");
        var earned = mgs.sl.Get(mgs.sl.data.Stars);
        Assert.True(earned >= 150f);
        fx.Key(Key.Escape);
        Assert.True(fx.Until(() => fx.Scene.Index == MenuScene.Index && fx.Mm.IsDataLoaded, 10f), "the menu did not come back");
        fx.Ready();
        Assert.Equal(3, fx.MenuStarts);                 // straight back, no second start
        Assert.True(fx.Mm.IsProgressUnsaved);
        Assert.Equal(earned, fx.Sl.Get(fx.Sl.data.Stars));
        Assert.Equal(DisplayText.Number(earned), fx.Mm.Stars!.Value);
        fx.Key(Key.Space);
        Assert.True(fx.Until(() => (run = fx.Scene.FindComponent<MainGameScript>()) is { IsStarted: true }, 10f), "no second run was set up");
        Assert.Equal(earned, run!.sl.Get(run.sl.data.Stars));
        Assert.Equal(2, games);
        // The reason is logged once per visit of the game scene, not at every save of its runs.
        Assert.Equal(games, fx.Log.Lines.Count(l => l.StartsWith(RunGoesOn, StringComparison.Ordinal) && l.Contains("the run goes on", StringComparison.Ordinal)));
        Assert.True(fx.Log.ExceptionCount == 0, string.Join("\n", fx.Log.Lines.Where(l => l.Contains("Exception", StringComparison.Ordinal))));
        folder.Dispose();
    }

    private static void StartOffered(MenuFixture fx, MainGameScript mgs) =>
        Assert.True(fx.Until(() => ScreenState.StartOffered(mgs.Start_info_panel) && mgs.Front_panel.GetComponent<CanvasGroup>()!.Alpha <= 0, 5f),
            "the start panel never came in from under the cover");

    [Fact]
    public void A_save_damaged_during_the_menu_without_a_copy_before_it_sends_the_run_back_to_the_menu_once_which_reads_the_fresh_record()
    {
        using var fx = new MenuFixture(save: sl => sl.Set(ref sl.data.Stars, 40));
        fx.Ready();
        File.WriteAllText(Path.Combine(fx.Folder, SaveLoad.FileName), "not a save");
        File.Delete(Path.Combine(fx.Folder, FileStorage.PreviousName(SaveLoad.FileName)));
        var games = 0;
        fx.Runtime.SceneActivated += s => { if (s.Index == GameScene.Index) games++; };

        fx.Key(Key.Space);
        Assert.True(fx.Until(() => games == 1 && fx.Scene.Index == MenuScene.Index && fx.Mm.IsDataLoaded, 10f), "the menu did not come back");
        fx.Ready();
        Assert.False(fx.Mm.IsProgressUnsaved);
        Assert.False(fx.Find("No save").ActiveSelf);
        Assert.Equal("0", fx.Mm.Stars!.Value);          // the fresh record, read back from the file
        Assert.True(fx.Stored().data is not null);
        Assert.DoesNotContain(fx.Log.Lines, l => l.StartsWith(RunGoesOn, StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_damaged_during_the_menu_comes_back_from_the_copy_before_it_and_the_run_goes_on()
    {
        using var fx = new MenuFixture(save: sl => sl.Set(ref sl.data.Stars, 40));
        fx.Ready();
        File.WriteAllText(Path.Combine(fx.Folder, SaveLoad.FileName), "not a save");
        var games = 0;
        fx.Runtime.SceneActivated += s => { if (s.Index == GameScene.Index) games++; };

        fx.Key(Key.Space);
        MainGameScript? run = null;
        Assert.True(fx.Until(() => (run = fx.Scene.FindComponent<MainGameScript>()) is { IsStarted: true }, 10f), "no run was set up");
        Assert.Equal(1, games);
        Assert.Equal(40f, run!.sl.Get(run.sl.data.Stars));
        Assert.False(run.IsProgressUnsaved);
        // The damaged file is kept aside, and a sealed save stands in its place again.
        Assert.Single(Directory.GetFiles(fx.Folder, SaveLoad.DamagedPrefix + "*"));
        Assert.True(Stores.Make(fx.Folder).Load());
    }

    [Fact]
    public void Earnings_of_a_run_whose_saves_fail_carry_on_into_the_menu_and_reach_the_disk_once_it_has_room_again()
    {
        var folder = new TempFolder();
        var storage = new FailingStorage(folder.Path);
        using var fx = new MenuFixture(storage: storage, start: false);
        // A player with 16 stars on the disk.
        var first = Stores.Make(folder.Path);
        first.Load();
        first.Set(ref first.data.Stars, 16);
        first.Save(false);
        File.WriteAllText(Path.Combine(folder.Path, FirstRunLesson.FileName), "{\"done\":true}");
        fx.Runtime.Start(MenuScene.Index);
        fx.Ready();
        Assert.Equal("16", fx.Mm.Stars!.Value);

        var mgs = PlayFromTheMenu(fx);
        // The disk fills up: the run earns 5 stars, and its saves fail.
        storage.FailingWrites = int.MaxValue;
        mgs.sl.Set(ref mgs.sl.data.Stars, mgs.sl.Get(mgs.sl.data.Stars) + 5);
        mgs.Obstacle_touch();
        Assert.True(mgs.IsProgressUnsaved);
        Assert.True(mgs.No_save_text!.GameObject.ActiveInHierarchy);
        var earned = mgs.sl.Get(mgs.sl.data.Stars);
        Assert.True(earned >= 21);

        // Back at the menu the stars earned are still there, not the 16 of the disk, and the warning stays.
        Assert.True(fx.Until(() => fx.Reachable("Lose menu button"), 5f));
        fx.Tap("Lose menu button");
        Assert.True(fx.Until(() => fx.Scene.Index == MenuScene.Index && fx.Mm.IsDataLoaded, 10f), "the menu did not come back");
        fx.Ready();
        Assert.Equal(DisplayText.Number(earned), fx.Mm.Stars!.Value);
        Assert.True(fx.Mm.IsProgressUnsaved);
        Assert.True(fx.Find("No save").ActiveSelf);
        Assert.Equal(16f, Stored(folder).Get(Stored(folder).data.Stars));

        // Room again: the next save point (the settings closing) saves everything earned, and the warning goes.
        storage.FailingWrites = 0;
        fx.Tap("Settings button");
        fx.Seconds(0.3f);
        fx.Tap("Settings close button");
        Assert.False(fx.Mm.IsProgressUnsaved);
        Assert.False(fx.Find("No save").ActiveSelf);
        var saved = Stored(folder);
        Assert.Equal(earned, saved.Get(saved.data.Stars));
        // And the scenes after read the disk again.
        fx.Restart();
        Assert.Equal(DisplayText.Number(earned), fx.Mm.Stars!.Value);
        Assert.False(fx.Mm.IsProgressUnsaved);
        folder.Dispose();
    }

    [Fact]
    public void A_restart_whose_reload_finds_the_save_damaged_beyond_mending_goes_back_to_the_menu()
    {
        using var fx = new MenuFixture(save: sl => sl.Set(ref sl.data.Stars, 40));
        File.WriteAllText(Path.Combine(fx.Folder, FirstRunLesson.FileName), "{\"done\":true}");
        fx.Ready();
        var mgs = PlayFromTheMenu(fx);
        mgs.Obstacle_touch();
        File.WriteAllText(Path.Combine(fx.Folder, SaveLoad.FileName), "damaged");
        File.Delete(Path.Combine(fx.Folder, FileStorage.PreviousName(SaveLoad.FileName)));
        Assert.True(fx.Until(() => fx.Reachable("Restart button"), 5f));
        fx.Key(Key.R);
        Assert.True(fx.Until(() => fx.Scene.Index == MenuScene.Index && fx.Mm.IsDataLoaded, 10f), "the restart did not go back to the menu");
        fx.Ready();
        Assert.Equal("0", fx.Mm.Stars!.Value);
        Assert.True(fx.Until(() => fx.State(fx.Find("Save notice panel")) == "Open", 2f), "the menu did not tell of the damaged save");
        Assert.Empty(fx.Problems);
    }

    /// <summary>Play from the menu, and the run's start control once it is offered: the body moves.</summary>
    private static MainGameScript PlayFromTheMenu(MenuFixture fx)
    {
        fx.Key(Key.Space);
        MainGameScript? run = null;
        Assert.True(fx.Until(() => (run = fx.Scene.FindComponent<MainGameScript>()) is { IsStarted: true }, 10f), "no run was set up");
        StartOffered(fx, run!);
        fx.Key(Key.Space);
        Assert.True(run!.Move, "the start control did not start the body");
        return run;
    }

    private static SaveLoad Stored(TempFolder folder)
    {
        var sl = Stores.Make(folder.Path);
        Assert.True(sl.Load());
        return sl;
    }
}
