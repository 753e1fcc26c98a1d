/*
 * Checks what a save store does when its storage fails during a write or a read. Each test
 * prepares a stored state, arms the failure through a counter or flag on the storage double, then
 * calls Save or Load and looks at the exception, the number of replace attempts and what is left
 * in storage. Tests about files on disk work in a temporary folder, the others in memory. A second
 * store opened on the same storage shows whether the content can still be loaded.
 */
using FormDash.Engine;

namespace FormDash.Game.Tests;

public class CrashSafetyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees files left by
    /// another.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_save_broken_off_part_way_leaves_the_previous_file_loadable_with_its_values()
    {
        var storage = new FailingStorage(_folder.Path);
        var sl = Stores.Make(_folder.Path, storage: storage);
        sl.Load();
        Stores.Fill(sl);
        sl.Save(false);
        var saved = Stores.TrueValues(sl, withSaveNum: false);
        var before = File.ReadAllText(_folder.SaveFile);
        var saveNum = sl.Get(sl.data.SaveNum);

        // The filled record holds 1234 coins, so memory must read 1734 after this, while the file
        // keeps 1234 until a save succeeds.
        sl.data.Coins += 500;
        storage.FailingWrites = 1;
        Assert.Throws<IOException>(() => sl.Save(false));

        // The failure reached the caller; memory keeps the change and the raised save count.
        Assert.Equal(1734f, sl.Get(sl.data.Coins));
        Assert.Equal(saveNum + 1, sl.Get(sl.data.SaveNum));
        // The file on disk is the previous one, whole, and no temporary file is left behind.
        Assert.Equal(before, File.ReadAllText(_folder.SaveFile));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
        var reader = Stores.Make(_folder.Path);
        Assert.True(reader.Load());
        Assert.Equal(saved, Stores.TrueValues(reader, withSaveNum: false));

        // The next save that succeeds writes the change.
        sl.Save(false);
        var after = Stores.Make(_folder.Path);
        Assert.True(after.Load());
        Assert.Equal(1734f, after.Get(after.data.Coins));
    }

    [Fact]
    public void A_failed_default_write_after_a_missing_file_reaches_the_caller()
    {
        var storage = new MemoryStorage { FailingWrites = 1 };
        var sl = new SaveLoad(new RandomSource(1), storage, new FormDash.Engine.Log(), new DeviceLanguage("English"));
        Assert.Throws<IOException>(() => sl.Load());
        // A failed attempt is counted too, so 1 means the write was tried once and not repeated,
        // unlike after a rejected file.
        Assert.Equal(1, storage.Replaces);
        Assert.False(storage.Exists(SaveLoad.FileName));
    }

    [Fact]
    public void A_failed_default_write_after_an_unreadable_file_reaches_the_caller_and_keeps_the_file()
    {
        var storage = new FailingStorage(_folder.Path) { FailingWrites = 1 };
        File.WriteAllText(_folder.SaveFile, "not a save");
        var sl = Stores.Make(_folder.Path, storage: storage);
        Assert.Throws<IOException>(() => sl.Load());
        Assert.Equal(1, storage.Replaces);
        // The file was kept aside before the write was tried: it is whole under its dated name.
        var kept = Assert.Single(Directory.GetFiles(_folder.Path, SaveLoad.DamagedPrefix + "*"));
        Assert.Equal("not a save", File.ReadAllText(kept));
    }

    [Fact]
    public void A_failed_default_write_after_a_rejected_file_is_retried_once_with_another_base()
    {
        var storage = new MemoryStorage();
        var random = new ScriptedRandom(1000, 2000);
        var sl = new SaveLoad(random, storage, new FormDash.Engine.Log(), new DeviceLanguage("English"));
        sl.Load();
        Stores.Fill(sl);
        sl.Save(false);
        // One letter of a key changes and the length stays the same, so the text is still valid
        // hex but the load rejects its content.
        storage.Put(storage.Text().Replace(Convert.ToHexString("\"Coins\""u8), Convert.ToHexString("\"Coinz\""u8)));

        // Load: default base, its file base (fails to write), then the second default's base and file base.
        random.Then(3000, 4000, 5000, 6000);
        storage.FailingWrites = 1;
        var replaces = storage.Replaces;
        Assert.False(sl.Load());
        // Two attempts: the first default write fails, the second succeeds.
        Assert.Equal(replaces + 2, storage.Replaces);
        // The third of the four scripted numbers is the second default's own base, which shows
        // that the retry built a new record instead of writing the first again.
        Assert.Equal(5000f, sl.data.startCount);
        Assert.Equal(0f, sl.Get(sl.data.Coins));
        Assert.True(new SaveLoad(new RandomSource(3), storage, new FormDash.Engine.Log(), new DeviceLanguage("English")).Load());
    }

    [Fact]
    public void A_second_failed_default_write_after_a_rejected_file_reaches_the_caller()
    {
        var storage = new MemoryStorage();
        var sl = new SaveLoad(new RandomSource(4), storage, new FormDash.Engine.Log(), new DeviceLanguage("English"));
        sl.Load();
        // Swaps the last hex pair for a different one whichever it was, so the file is always
        // altered at the same length.
        storage.Put(storage.Text()[..^2] + (storage.Text()[^2..] == "7D" ? "20" : "7D"));
        // Two failures use up both the first write and its single retry.
        storage.FailingWrites = 2;
        Assert.Throws<IOException>(() => sl.Load());
    }

    [Fact]
    public void A_storage_that_cannot_be_read_fails_the_load_and_writes_nothing()
    {
        var storage = new MemoryStorage();
        var sl = new SaveLoad(new RandomSource(5), storage, new FormDash.Engine.Log(), new DeviceLanguage("English"));
        sl.Load();
        var before = storage.Text();
        // Taken after the first load has written its defaults; as failed attempts count too, an
        // unchanged number later proves that no write was even tried.
        var replaces = storage.Replaces;
        storage.FailReads = true;
        Assert.Throws<IOException>(() => sl.Load());
        Assert.Equal(replaces, storage.Replaces);
        storage.FailReads = false;
        Assert.Equal(before, storage.Text());
    }
}
