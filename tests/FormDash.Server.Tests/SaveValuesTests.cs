using FormDash.Engine;
using FormDash.Game;
using FormDash.Headless;

namespace FormDash.Server.Tests;

/// <summary>What the board reads of a save: a first start's save (and one whose menu has filled its lists) is a fresh
/// start; any progress earned in it is not; the whole fingerprint ignores the random base of each save.</summary>
public sealed class SaveValuesTests
{
    /// <summary>The save of a data folder whose menu has started once (the default record, its lists filled).</summary>
    private static byte[] FirstStart(TempFolder folder)
    {
        var data = folder.At("data");
        var runtime = new Runtime(new RandomSource(3), new FileStorage(data), new Log(), new PackagedFiles(), new DeviceLanguage("English"));
        GameSetup.Install(runtime, new GameOptions { GameService = "signed-in" });
        runtime.Start(MenuScene.Index);
        for (var i = 0; i < 120; i++) runtime.Frame(HeadlessLoop.FrameTime);
        return File.ReadAllBytes(Path.Combine(data, SaveLoad.FileName));
    }

    public static TheoryData<string> Earned => new() { "Coins", "Stars", "Record", "SurpriseChests", "Trys_for_offer", "product", "challenge", "achievement" };

    [Fact]
    public void AFirstStartIsFreshAndItsFingerprintIgnoresTheBase()
    {
        using var folder = new TempFolder();
        var save = FirstStart(folder);
        var summary = SaveValues.Of(save);
        Assert.True(summary.Fresh, Describe(save));
        Assert.True(SaveValues.Of(null).Fresh);
        // The same progress saved again on another base reads the same.
        Assert.Equal(summary.Fingerprint, SaveValues.Of(Resealed(save, _ => { })).Fingerprint);
        Assert.Equal(64, summary.Fingerprint.Length);
    }

    [Theory]
    [MemberData(nameof(Earned))]
    public void ProgressEarnedIsNoFreshStart(string what)
    {
        using var folder = new TempFolder();
        var save = Resealed(FirstStart(folder), sl =>
        {
            var d = sl.data;
            switch (what)
            {
                case "Coins": sl.Set(ref d.Coins, 1); break;
                case "Stars": sl.Set(ref d.Stars, 1); break;
                case "Record": sl.Set(ref d.Record, 1); break;
                case "SurpriseChests": sl.Set(ref d.SurpriseChests, 1); break;
                case "Trys_for_offer": sl.Set(ref d.Trys_for_offer, 9); break;
                case "product": sl.Set(ref d.Products[0].count, 1); break;
                case "challenge": sl.Set(ref d.Challenges[0].progress, 1); break;
                case "achievement": sl.Set(ref d.Achivements[0].state, 1); break;
            }
        });
        Assert.False(SaveValues.Of(save).Fresh, what);
    }

    private static string Describe(byte[] save)
    {
        var folder = Path.Combine(Path.GetTempPath(), "formdash-describe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, SaveLoad.FileName), save);
        var sl = new SaveLoad(new RandomSource(99), new FileStorage(folder), new Log(), new DeviceLanguage("English"));
        sl.Load();
        var d = sl.data;
        var text = $"record {sl.Get(d.Record)} stars {sl.Get(d.Stars)} coins {sl.Get(d.Coins)} chests {sl.Get(d.SurpriseChests)} trys {sl.Get(d.Trys)} offer {sl.Get(d.Trys_for_offer)} products [{string.Join(",", d.Products.Select(p => sl.Get(p.count)))}] challenges [{string.Join(",", d.Challenges.Select(c => $"{sl.Get(c.state)}/{sl.Get(c.progress)}/{sl.Get(c.maxprogress)}"))}] achievements [{string.Join(",", d.Achivements.Select(a => sl.Get(a.state)))}]";
        Directory.Delete(folder, true);
        return text;
    }

    /// <summary>The save changed by <paramref name="change"/> and sealed again with the game's own code, as anyone can.</summary>
    /// <summary>The stars and the owned counts a save holds.</summary>
    public static (float Stars, float[] Products) Read(byte[] save) =>
        Loaded(save, sl => (sl.Get(sl.data.Stars), sl.data.Products.Select(p => sl.Get(p.count)).ToArray()));

    public static byte[] Resealed(byte[] save, Action<SaveLoad> change) =>
        Loaded(save, sl =>
        {
            change(sl);
            sl.Save(false);
            return File.ReadAllBytes(sl.ToSave!);
        });

    /// <summary>What <paramref name="use"/> makes of <paramref name="save"/> loaded by the game's own store, in a folder
    /// of its own removed afterwards.</summary>
    private static T Loaded<T>(byte[] save, Func<SaveLoad, T> use)
    {
        var folder = Path.Combine(Path.GetTempPath(), "formdash-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllBytes(Path.Combine(folder, SaveLoad.FileName), save);
            var sl = new SaveLoad(new RandomSource(99), new FileStorage(folder), new Log(), new DeviceLanguage("English"));
            Assert.True(sl.Load());
            return use(sl);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
