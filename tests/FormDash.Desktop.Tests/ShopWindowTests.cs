using System.Text.Json;
using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Desktop.Tests;

/// <summary>The shop in the real window: opened from the menu by a script, its list scrolled with the wheel down and
/// back up, an item bought with a tap on its Buy button; the purchase reaches the save file and the frame drawn
/// with the list scrolled is not blank.</summary>
public sealed class ShopWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "formdash-shop-window-" + Guid.NewGuid().ToString("N"));

    public ShopWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string At(string name) => Path.Combine(_dir, name);

    [Fact]
    public void A_script_scrolls_the_shop_in_the_window_and_buys_from_it()
    {
        var xvfb = HostProcess.OnPath("xvfb-run");
        Assert.True(xvfb is not null, "xvfb-run is not installed: the window test needs a virtual display (apt-get install xvfb xauth; .ci/run does it).");
        var data = At("data");
        Directory.CreateDirectory(data);
        SaveLoad Store() => new(new RandomSource(5), new FileStorage(data), new Log(), new DeviceLanguage("English"));
        var sl = Store();
        sl.Load();
        sl.Set(ref sl.data.Coins, 100);
        sl.Save(false);

        // Slot 0's Buy button, in canvas units, with the list at its top.
        var script = At("shop.txt");
        File.WriteAllLines(script,
        [
            "30 tap Shop button",
            "60 scroll 0 0 -600", "70 scroll 0 0 -600", "80 scroll 0 0 1200",
            "100 tap 350 461",
            "110 scroll 0 0 -900",
            "130 quit",
        ]);
        var shot = At("shop.png");
        var stats = At("stats.json");
        var result = HostProcess.Run(xvfb!,
        [
            "-a", "-s", "-screen 0 1280x1024x24", HostProcess.Dotnet(), HostProcess.HostDll(), "--game-service", "offline",
            "--input", script, "--screenshot", shot, "--stats", stats, "--data-dir", data,
        ]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Error}");
        Assert.True(PngImage.Read(shot).DistinctColours() > 100, "the screenshot is (nearly) one flat colour");
        using (var doc = JsonDocument.Parse(File.ReadAllText(stats)))
            Assert.Equal(0, doc.RootElement.GetProperty("exceptions").GetInt32());

        var saved = Store();
        Assert.True(saved.Load());
        var price = ShopItems.Catalogue()[0].CoinPrice;
        Assert.Equal(1f, saved.Get(saved.data.Products[0].count));
        Assert.Equal(100 - price, saved.Get(saved.data.Coins));
    }
}
