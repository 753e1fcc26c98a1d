/*
 * Writes small saves with chosen seeds and star counts and compares their fingerprints. Saved
 * makes each one in a folder of its own through the game's SaveLoad, so the digest is taken from
 * files in the real format. The second test gives the digest a file that is no save and checks
 * that the folder is left untouched.
 */
using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Desktop.Tests;

/// <summary>The save's fingerprint that a replay compares: the same progress gives the same fingerprint whatever
/// random base its save drew, other progress another.</summary>
public sealed class SaveValuesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "formdash-savevalues-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string Saved(string name, int seed, float stars)
    {
        var folder = Path.Combine(_dir, name);
        var store = new SaveLoad(new RandomSource(seed), new FileStorage(folder), new Log(), new DeviceLanguage("English"));
        // Loading from the new folder prepares the store's data before a value is set; the answer
        // doesn't matter here.
        store.Load();
        store.Set(ref store.data.Stars, stars);
        store.Save(true);
        return folder;
    }

    [Fact]
    public void TheSameProgressHasOneFingerprintAndOtherProgressAnother()
    {
        var a = Saved("a", 1, 120);
        var b = Saved("b", 99, 120);
        // Shows that the two seeds really led to different files; without this the equal digests
        // would prove little.
        Assert.NotEqual(File.ReadAllText(Path.Combine(a, SaveLoad.FileName)), File.ReadAllText(Path.Combine(b, SaveLoad.FileName)));
        Assert.Equal(SaveValues.Digest(a), SaveValues.Digest(b));
        Assert.NotEqual(SaveValues.Digest(a), SaveValues.Digest(Saved("c", 1, 121)));
        // A folder that was never made gives the fixed NoSave value and no exception.
        Assert.Equal(SaveValues.NoSave, SaveValues.Digest(Path.Combine(_dir, "empty")));
    }

    [Fact]
    public void ADamagedSaveIsReadFromACopyAndLeftAsItIs()
    {
        var folder = Path.Combine(_dir, "damaged");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, SaveLoad.FileName), "not a save");
        SaveValues.Digest(folder);
        Assert.Equal("not a save", File.ReadAllText(Path.Combine(folder, SaveLoad.FileName)));
        // A single file means that no backup or working copy was left beside the save either.
        Assert.Single(Directory.GetFiles(folder));
    }
}
