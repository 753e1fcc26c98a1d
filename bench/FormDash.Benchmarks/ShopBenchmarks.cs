using BenchmarkDotNet.Attributes;
using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Benchmarks;

/// <summary>The economy on the real scenes, headless: a purchase in the menu's shop (payment, save, refresh of
/// the 15 slots), a booster used in a run (take, save, effect and the rebuilt row: a multiplier, and a clearing of
/// three pieces), and one frame of a steady autoplay run with the booster row shown (its time and the bytes it
/// allocates).</summary>
[MemoryDiagnoser]
[MedianColumn]
[ShortRunJob]
public class ShopBenchmarks
{
    private const float Frame = 1 / 60f;
    private string _folder = "";
    private ShopPanel _shop = null!;
    private MainGameScript _mgs = null!;
    private Runtime _steady = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "formdash-bench-" + Guid.NewGuid().ToString("N"));

        var menu = Start(Path.Combine(_folder, "menu"), autoplay: false);
        Frames(menu, 60);
        _shop = menu.ActiveScene!.FindComponent<ShopPanel>()!;
        var sl = _shop.MM!.sl;
        sl.Set(ref sl.data.Coins, 1e7f);
        _shop.OpenShopPanel();
        Frames(menu, 30);

        var game = Start(Path.Combine(_folder, "game"), autoplay: false);
        Frames(game, 30);
        game.Scenes.LoadScene(GameScene.Index);
        Frames(game, 30);
        _mgs = game.ActiveScene!.FindWithTag("Player")!.GetComponent<MainGameScript>()!;
        Own(_mgs.sl, 1e6f);
        _mgs.UpdateButtons();

        _steady = Start(Path.Combine(_folder, "steady"), autoplay: true);
        Frames(_steady, 30);
        var store = _steady.ActiveScene!.FindComponent<SaveLoad>()!;
        Own(store, 1e6f);
        store.Save(false);
        // Into a steady run: past the menu and its shop, the first gates and the speed ramp's start.
        Frames(_steady, 60 * 60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>One COTTAW3 bought: coins paid, the progress saved, the 15 slots refreshed.</summary>
    [Benchmark]
    public void Purchase() => _shop.Buy(MainGameScript.Cottaw3Id);

    /// <summary>A multiplier used: one taken and saved, the multiplier set, the row rebuilt.</summary>
    [Benchmark]
    public void UseMultiplier() => _mgs.use_Product(MainGameScript.MultiplierAId);

    /// <summary>A COTTAW3 used: one taken and saved, the obstacles of three pieces cleared, the row rebuilt.</summary>
    [Benchmark]
    public void UseClearing() => _mgs.use_Product(MainGameScript.Cottaw3Id);

    /// <summary>One frame of a steady autoplay run with every booster owned, so the row shows and the bot uses them.</summary>
    [Benchmark]
    public void SteadyFrameWithBoosterRow() => _steady.Frame(Frame);

    private static void Own(SaveLoad sl, float count)
    {
        var items = ShopItems.Catalogue();
        sl.data.Products = items.Select((item, i) => new Product(i, item.ItemType, count, item.effect, item.button_use, sl)).ToArray();
        // Track sets stay unowned, so the run is the base set's.
        foreach (var (item, i) in items.Select((item, i) => (item, i)))
            if (item.ItemType == ItemTypes.OneTime) sl.Set(ref sl.data.Products[i].count, 0);
    }

    private static void Frames(Runtime runtime, int n)
    {
        for (var i = 0; i < n; i++) runtime.Frame(Frame);
    }

    private static Runtime Start(string folder, bool autoplay)
    {
        var runtime = new Runtime(new RandomSource(3), new FileStorage(folder), new FormDash.Engine.Log(), new PackagedFiles(), new DeviceLanguage("English"));
        GameSetup.Install(runtime, new GameOptions { Autoplay = autoplay, Ads = "instant", GameService = "offline" });
        runtime.Start(MenuScene.Index);
        return runtime;
    }
}
