using System.Text;

namespace FormDash.Engine.Tests;

/// <summary>The two ways a replace reaches the disk: swapping the file with its temporary file (where the file
/// system can) and renaming the temporary file over it. Each case runs both ways.</summary>
public sealed class FileStorageTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "formdash-storage-" + Guid.NewGuid().ToString("N"), "nested");

    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(_dir)!, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public static TheoryData<bool> Ways => new() { true, false };

    private FileStorage Make(bool swap) => new(_dir, swap);

    private string Temp => Path.Combine(_dir, "Data.json.tmp");

    /// <summary>What sits beside the file: nothing, or (after a swap) a whole earlier content, never a torn one.</summary>
    private void AssertBesideIsNothingOrOneOf(params string[] earlier)
    {
        var names = Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Contains("Data.json", names);
        Assert.All(names, n => Assert.True(n is "Data.json" or "Data.json.tmp", n));
        if (File.Exists(Temp)) Assert.Contains(File.ReadAllText(Temp), earlier);
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_replace_makes_the_folder_once_and_makes_it_again_when_it_was_removed_while_running(bool swap)
    {
        var storage = Make(swap);
        storage.Replace("Data.json", "first"u8);
        Assert.Equal("first", storage.ReadAllText("Data.json"));
        Assert.Equal(["Data.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
        storage.Replace("Data.json", "second"u8);
        Assert.Equal("second", storage.ReadAllText("Data.json"));
        AssertBesideIsNothingOrOneOf("first");
        // Swapped, the temporary name keeps the previous content; renamed, nothing is left beside the file.
        Assert.Equal(storage.Swaps, File.Exists(Temp));

        Directory.Delete(_dir, recursive: true);
        storage.Replace("Data.json", "third"u8);
        Assert.Equal("third", Encoding.UTF8.GetString(File.ReadAllBytes(Path.Combine(_dir, "Data.json"))));
        Assert.Equal(["Data.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void Contents_that_grow_and_shrink_are_written_whole_over_a_longer_leftover(bool swap)
    {
        var storage = Make(swap);
        // A temporary file left by a crash, longer than anything written after it.
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Temp, new string('x', 5000));
        string[] contents = ["a", new string('b', 3000), "cc", new string('d', 9000), "e", ""];
        var previous = new List<string>();
        foreach (var c in contents)
        {
            storage.Replace("Data.json", Encoding.UTF8.GetBytes(c));
            Assert.Equal(c, File.ReadAllText(Path.Combine(_dir, "Data.json")));
            AssertBesideIsNothingOrOneOf([.. previous, new string('x', 5000)]);
            previous.Add(c);
        }
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void Replaced_files_are_all_let_go_so_a_long_session_keeps_no_handles(bool swap)
    {
        var storage = Make(swap);
        for (var i = 0; i < 300; i++) storage.Replace("Data.json", Encoding.UTF8.GetBytes("save " + i));
        Assert.True(FileStorage.WaitForReleases(TimeSpan.FromSeconds(10)));

        Assert.Equal("save 299", storage.ReadAllText("Data.json"));
        AssertBesideIsNothingOrOneOf("save 298");
        if (OperatingSystem.IsLinux())
        {
            // A file of the folder still held open shows among the process's descriptors (as "(deleted)" once replaced).
            var held = Directory.GetFiles("/proc/self/fd")
                .Select(fd => { try { return new FileInfo(fd).LinkTarget; } catch (IOException) { return null; } })
                .Count(target => target is not null && target.StartsWith(_dir, StringComparison.Ordinal));
            Assert.Equal(0, held);
        }
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_write_that_fails_leaves_the_file_as_it_was_and_no_temporary_file(bool swap)
    {
        var storage = new BreakingStorage(_dir, swap);
        storage.Replace("Data.json", "one"u8);
        storage.Replace("Data.json", "two"u8);
        storage.Breaks = true;
        Assert.Throws<IOException>(() => storage.Replace("Data.json", "three, longer than the others"u8));
        Assert.Equal("two", storage.ReadAllText("Data.json"));
        Assert.Equal(["Data.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));

        storage.Breaks = false;
        storage.Replace("Data.json", "four"u8);
        Assert.Equal("four", storage.ReadAllText("Data.json"));
    }

    private sealed class BreakingStorage(string folder, bool swap) : FileStorage(folder, swap)
    {
        public bool Breaks { get; set; }

        protected override FileStream OpenTemporary(string path)
        {
            var stream = base.OpenTemporary(path);
            if (!Breaks) return stream;
            // Half of the new content reaches the temporary file, then the device gives up.
            stream.Write("thr"u8);
            stream.Flush();
            stream.Dispose();
            throw new IOException("The device is full.");
        }
    }
}
