using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The real menu scene headless on a save made for the test: the menu's start sequence runs on it (owned
/// products grown and refreshed from the shop's items), then the shop is at hand.</summary>
internal sealed class ShopRun : IDisposable
{
    private ShopRun(GameRun run) => Run = run;

    public GameRun Run { get; }

    public Scene Scene => Run.Scene;
    public Main_menu Mm => Scene.FindComponent<Main_menu>()!;
    public ShopPanel Sp => Scene.FindComponent<ShopPanel>()!;
    public SaveLoad Sl => Mm.sl;
    public Data D => Sl.data;

    /// <summary>A first launch, then the save changed by <paramref name="change"/> (true values through the store)
    /// and the menu started again on it.</summary>
    public static ShopRun Start(Action<SaveLoad>? change = null, string language = "English")
    {
        var run = new GameRun(startScene: MenuScene.Index, gameService: "offline", deviceLanguage: language);
        var shop = new ShopRun(run);
        shop.Ready();
        if (change is not null)
        {
            var sl = Stores.Make(run.Folder);
            Assert.True(sl.Load());
            change(sl);
            sl.Save(false);
            run.Runtime.Scenes.LoadScene(MenuScene.Index);
            run.Frames(2);
            shop.Ready();
        }
        return shop;
    }

    /// <summary>Sets the true count of owned product <paramref name="id"/>, growing the array as the menu would.</summary>
    public static void Own(SaveLoad sl, int id, float count)
    {
        var products = sl.data.Products ?? [];
        if (products.Length <= id)
        {
            var old = products.Length;
            Array.Resize(ref products, ShopItems.Catalogue().Length);
            for (var i = old; i < products.Length; i++) products[i] = new Product(i, 0, 0, 0, 1, sl);
        }
        sl.Set(ref products[id].count, count);
        sl.data.Products = products;
    }

    public void Ready() => Assert.True(Run.Until(() => Mm.Front_panel!.GetComponent<CanvasGroup>()!.Alpha <= 0, 5f), "the menu never came out from under its front panel");

    /// <summary>Opens the shop with a tap on its icon and waits for the panel to come in.</summary>
    public void Open()
    {
        Run.Tap("Shop button");
        Run.Seconds(0.4f);
        Assert.True(Sp.Shop_Panel!.GetComponent<CanvasGroup>()!.Alpha > 0.99f);
    }

    public SceneObject Slot(int i) => Sp.items[i]!;

    public Button Buy(int i) => Slot(i).Transform.Find("Buy")!.GameObject.GetComponent<Button>()!;

    public string Have(int i) => Sp.How_you_have[i]!.Value;

    /// <summary>Taps slot <paramref name="i"/>'s Buy button, scrolled into view first.</summary>
    public void TapBuy(int i)
    {
        var view = Sp.Slots_view!;
        view.Offset = i * ShopPanel.SlotStep;
        Run.Tap(Buy(i).GameObject);
    }

    public float Count(int id) => Sl.Get(D.Products[id].count);

    public float True(float offset) => Sl.Get(offset);

    /// <summary>The save file as it is on disk, loaded afresh.</summary>
    public SaveLoad Saved()
    {
        var sl = Stores.Make(Run.Folder);
        Assert.True(sl.Load());
        return sl;
    }

    /// <summary>The true count of product <paramref name="id"/> in the file on disk.</summary>
    public float SavedCount(int id)
    {
        var sl = Saved();
        return sl.Get(sl.data.Products[id].count);
    }

    public void Dispose() => Run.Dispose();
}
