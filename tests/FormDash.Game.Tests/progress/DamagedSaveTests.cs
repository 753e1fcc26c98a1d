using System.Text;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>A damaged save file keeps what it can, on the real file storage: the damaged file is kept aside under a
/// dated name before anything is written in its place, the progress comes back from the copy of the save before it when
/// that copy holds its seal, and the load notes what it did for the menu to tell the player.</summary>
public sealed class DamagedSaveTests : IDisposable
{
    private static readonly DateTime Noon = new(2027, 1, 5, 12, 0, 0);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string PathOf(string name) => Path.Combine(_folder.Path, name);

    private string Previous => PathOf(FileStorage.PreviousName(SaveLoad.FileName));

    private SaveLoad Store(IStorage? storage = null)
    {
        var sl = Stores.Make(_folder.Path, storage: storage);
        sl.Now = () => Noon;
        return sl;
    }

    /// <summary>Two saves of a record that holds some of everything: 24 stars, then 27 stars. The file holds the second; its previous copy (where the file
    /// system keeps one) the first.</summary>
    private string SaveTwice()
    {
        var sl = Store();
        if (!sl.Load()) sl.Load();
        Stores.Fill(sl, products: 15, challenges: 11);
        sl.Set(ref sl.data.Stars, 24);
        sl.Save(false);
        sl.Set(ref sl.data.Stars, 27);
        sl.Save(false);
        return File.ReadAllText(_folder.SaveFile);
    }

    public static TheoryData<string, bool> Damages()
    {
        var data = new TheoryData<string, bool>();
        foreach (var damage in new[] { "garbage", "cut", "empty", "failed seal", "too large" })
            foreach (var copy in new[] { true, false })
                data.Add(damage, copy);
        return data;
    }

    private static string Damaged(string damage, string good) => damage switch
    {
        "garbage" => "this is not a save at all \u0001\u00ff",
        "cut" => good[..3000],
        "empty" => "",
        // One digit of the JSON changed: the file still decodes, its seal does not hold.
        "failed seal" => good[..200] + (good[200] == '3' ? '4' : '3') + good[201..],
        _ => new string('A', (int)SaveLoad.MaxFileBytes + 2),
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_save_is_kept_aside_and_the_progress_comes_from_the_copy_before_it_when_there_is_one(string damage, bool copy)
    {
        Assert.True(FileStorage.PreviousName(SaveLoad.FileName) == "Data.prev.json");
        var good = SaveTwice();
        Assert.True(good.Length > 3000);
        if (!copy) File.Delete(Previous);
        else Assert.True(File.Exists(Previous), "the save kept no copy of the one before it");
        var content = Damaged(damage, good);
        File.WriteAllText(_folder.SaveFile, content);

        var sl = Store();
        var loaded = sl.Load();

        // What loads: the save before the damaged one (24 stars), or a fresh record.
        Assert.Equal(copy, loaded);
        Assert.Equal(copy ? 24f : 0f, sl.Get(sl.data.Stars));
        // What is kept aside: the damaged file, whole, under its dated name (an empty file holds nothing to keep).
        var kept = Directory.GetFiles(_folder.Path, SaveLoad.DamagedPrefix + "*").Select(f => Path.GetFileName(f)!).ToArray();
        if (damage == "empty") Assert.Empty(kept);
        else
        {
            Assert.Equal(["Data.damaged-2027-01-05-120000.json"], kept);
            Assert.Equal(content, File.ReadAllText(PathOf(kept[0])));
        }
        // What the player is told.
        Assert.Equal(new SaveRepair(copy, damage == "empty" ? null : kept[0]), sl.PendingRepair);
        // And a sealed save stands in the file's place, which the next load reads as it is.
        var next = Store();
        Assert.True(next.Load());
        Assert.Equal(copy ? 24f : 0f, next.Get(next.data.Stars));
        Assert.Equal(kept.Length, Directory.GetFiles(_folder.Path, SaveLoad.DamagedPrefix + "*").Length);
    }

    [Fact]
    public void An_older_versions_temporary_file_serves_as_the_copy_before_a_damaged_save()
    {
        SaveTwice();
        // As an older version left the folder: the copy of the save before the last one under the temporary name.
        File.Move(Previous, _folder.SaveFile + ".tmp");
        File.WriteAllText(_folder.SaveFile, "garbage");
        var sl = Store();
        Assert.True(sl.Load());
        Assert.Equal(24f, sl.Get(sl.data.Stars));
        // Once a save has kept a copy of its own, the old temporary file is gone.
        Assert.False(File.Exists(_folder.SaveFile + ".tmp"));
    }

    [Fact]
    public void Only_the_newest_damaged_files_are_kept()
    {
        var clock = Noon;
        for (var i = 0; i < SaveLoad.DamagedKept + 3; i++)
        {
            File.WriteAllText(_folder.SaveFile, "damaged " + i);
            var sl = Store();
            sl.Now = () => clock;
            Assert.False(sl.Load());
            // Two in the same second take a number after the time.
            if (i % 2 == 1) clock = clock.AddMinutes(1);
        }
        var kept = Directory.GetFiles(_folder.Path, SaveLoad.DamagedPrefix + "*").Select(f => File.ReadAllText(f)).Order().ToArray();
        Assert.Equal(Enumerable.Range(3, SaveLoad.DamagedKept).Select(i => "damaged " + i), kept);
    }

    [Fact]
    public void A_damaged_save_that_cannot_be_kept_aside_is_not_written_over()
    {
        SaveTwice();
        File.WriteAllText(_folder.SaveFile, "garbage");
        var storage = new RefusingStorage(_folder.Path) { RefusesRenames = true };
        var sl = Store(storage);
        Assert.Throws<UnauthorizedAccessException>(() => sl.Load());
        Assert.Equal("garbage", File.ReadAllText(_folder.SaveFile));
        Assert.Null(sl.PendingRepair);
        // The scene goes on with a record in memory; its saves keep trying to put the file aside first, and write
        // nothing while that fails.
        sl.EnsureRecordInMemory();
        Assert.Throws<UnauthorizedAccessException>(() => sl.Save(false));
        Assert.Equal("garbage", File.ReadAllText(_folder.SaveFile));
        storage.RefusesRenames = false;
        sl.Save(false);
        Assert.Single(Directory.GetFiles(_folder.Path, SaveLoad.DamagedPrefix + "*"), f => File.ReadAllText(f) == "garbage");
        Assert.True(Store().Load());
    }

    [Fact]
    public void A_save_file_the_storage_fails_to_read_is_kept_aside_before_the_first_save_writes_in_its_place()
    {
        var good = SaveTwice();
        var storage = new RefusingStorage(_folder.Path) { RefusesReads = true };
        var sl = Store(storage);
        Assert.ThrowsAny<IOException>(() => sl.Load());
        Assert.Equal(good, File.ReadAllText(_folder.SaveFile));

        // The game goes on with a fresh record in memory; when it saves, the unread file goes aside first.
        sl.EnsureRecordInMemory();
        Assert.Equal(0f, sl.Get(sl.data.Stars));
        storage.RefusesReads = false;
        sl.Save(false);
        var kept = Assert.Single(Directory.GetFiles(_folder.Path, SaveLoad.DamagedPrefix + "*"));
        Assert.Equal(good, File.ReadAllText(kept));
        var back = Store();
        Assert.True(back.Load());
        Assert.Equal(0f, back.Get(back.data.Stars));
    }

    [Fact]
    public void A_storage_that_cannot_rename_keeps_a_copy_of_the_damaged_content()
    {
        var storage = new MemoryStorageWithoutRenames();
        storage.Put("garbage");
        var sl = new SaveLoad(new RandomSource(3), storage, new FormDash.Engine.Log(), new DeviceLanguage("English")) { Now = () => Noon };
        Assert.False(sl.Load());
        Assert.Equal("garbage", storage.Text("Data.damaged-2027-01-05-120000.json"));
    }

    /// <summary>File storage whose renames or reads can be made to fail, as on a disk that breaks off.</summary>
    private sealed class RefusingStorage(string folder) : FileStorage(folder), IStorage
    {
        public bool RefusesRenames { get; set; }
        public bool RefusesReads { get; set; }

        bool IStorage.Exists(string name) => RefusesReads ? throw new IOException("Input/output error") : Exists(name);

        string? IStorage.ReadAllText(string name, long maxBytes) => RefusesReads ? throw new IOException("Input/output error") : ReadAllText(name, maxBytes);

        void IStorage.Rename(string name, string newName)
        {
            if (RefusesRenames) throw new UnauthorizedAccessException("Permission denied");
            Rename(name, newName);
        }
    }

    private sealed class MemoryStorageWithoutRenames : IStorage
    {
        private readonly Dictionary<string, byte[]> _files = new();
        public string Folder => "/memory/FormDash";
        public bool Exists(string name) => _files.ContainsKey(name);
        public string ReadAllText(string name) => Encoding.UTF8.GetString(_files[name]);
        public void Replace(string name, ReadOnlySpan<byte> content) => _files[name] = content.ToArray();
        public void Put(string text) => _files[SaveLoad.FileName] = Encoding.UTF8.GetBytes(text);
        public string Text(string name) => Encoding.UTF8.GetString(_files[name]);
    }
}
