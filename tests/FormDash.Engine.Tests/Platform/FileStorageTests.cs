/*
 * Runs FileStorage on a real folder under the temporary path and checks both what it reads back
 * and which files are left on disk. Replace writes a whole new content; with keepPrevious the
 * content before it may stay beside the file, to be read by ReadPrevious. The theories ask for
 * each way through a flag, but what to expect beside the file follows the storage's own Swaps. A
 * subclass that breaks in the middle of a write covers the failure path.
 */
using System.Text;

namespace FormDash.Engine.Tests;

/// <summary>The two ways a replace that keeps the previous content reaches the disk: swapping the file with its
/// previous copy (where the file system can) and renaming a temporary file over it. Each case runs both ways.</summary>
public sealed class FileStorageTests : IDisposable
{
    /// <summary>
    /// Two levels are missing at the start, so the first Replace has to make the parent as well.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "formdash-storage-" + Guid.NewGuid().ToString("N"), "nested");

    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(_dir)!, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// True only asks for swapping; the storage reports through Swaps whether it does so.
    /// </summary>
    public static TheoryData<bool> Ways => new() { true, false };

    private FileStorage Make(bool swap) => new(_dir, swap);

    private string Temp => Path.Combine(_dir, "Data.prev.json");

    /// <summary>What sits beside the file: nothing, or (after a swap) a whole earlier content, never a torn one.</summary>
    private void AssertBesideIsNothingOrOneOf(params string[] earlier)
    {
        // A torn copy is caught by comparing its full text with the allowed contents, since a
        // partial text equals none of them.
        var names = Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Contains("Data.json", names);
        Assert.All(names, n => Assert.True(n is "Data.json" or "Data.prev.json", n));
        if (File.Exists(Temp)) Assert.Contains(File.ReadAllText(Temp), earlier);
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_replace_makes_the_folder_once_and_makes_it_again_when_it_was_removed_while_running(bool swap)
    {
        var storage = Make(swap);
        storage.Replace("Data.json", "first"u8, keepPrevious: true);
        Assert.Equal("first", storage.ReadAllText("Data.json"));
        // Nothing was there to keep, so the first replace leaves a single file in both ways.
        Assert.Equal(["Data.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
        storage.Replace("Data.json", "second"u8, keepPrevious: true);
        Assert.Equal("second", storage.ReadAllText("Data.json"));
        AssertBesideIsNothingOrOneOf("first");
        // Swapped, the previous copy keeps the previous content; renamed, nothing is left beside the file.
        Assert.Equal(storage.Swaps, File.Exists(Temp));
        Assert.Equal(storage.Swaps ? "first" : null, storage.ReadPrevious("Data.json", 1000));

        // The same storage object has already made the folder once, so it must not rely on that:
        // the next replace makes it again.
        Directory.Delete(_dir, recursive: true);
        storage.Replace("Data.json", "third"u8, keepPrevious: true);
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
        // The lengths go up and down around the 5000 characters left over, so a write that did not
        // cut the file to its new length would show old characters after a short content.
        string[] contents = ["a", new string('b', 3000), "cc", new string('d', 9000), "e", ""];
        var previous = new List<string>();
        foreach (var c in contents)
        {
            storage.Replace("Data.json", Encoding.UTF8.GetBytes(c), keepPrevious: true);
            Assert.Equal(c, File.ReadAllText(Path.Combine(_dir, "Data.json")));
            // The current content joins the list only after this check, so finding it in the
            // previous copy as well would fail.
            AssertBesideIsNothingOrOneOf([.. previous, new string('x', 5000)]);
            previous.Add(c);
        }
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void Replaced_files_are_all_let_go_so_a_long_session_keeps_no_handles(bool swap)
    {
        var storage = Make(swap);
        for (var i = 0; i < 300; i++) storage.Replace("Data.json", Encoding.UTF8.GetBytes("save " + i), keepPrevious: true);
        // Wait before counting, or a handle still being let go would show as held.
        Assert.True(FileStorage.WaitForReleases(TimeSpan.FromSeconds(10)));

        Assert.Equal("save 299", storage.ReadAllText("Data.json"));
        // Only the content directly before the last is accepted here, not just any earlier one.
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
        storage.Replace("Data.json", "one"u8, keepPrevious: true);
        // The second replace matters when swapping: it leaves a previous copy with "one" for the
        // failing write to meet.
        storage.Replace("Data.json", "two"u8, keepPrevious: true);
        storage.Breaks = true;
        Assert.Throws<IOException>(() => storage.Replace("Data.json", "three, longer than the others"u8, keepPrevious: true));
        Assert.Equal("two", storage.ReadAllText("Data.json"));
        // After the failure that previous copy is gone too; only the current file survives, still
        // with "two".
        Assert.Equal(["Data.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));

        storage.Breaks = false;
        storage.Replace("Data.json", "four"u8, keepPrevious: true);
        Assert.Equal("four", storage.ReadAllText("Data.json"));
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_replace_that_keeps_no_previous_content_leaves_nothing_beside_the_file(bool swap)
    {
        var storage = Make(swap);
        storage.Replace("Lesson.json", "one"u8);
        storage.Replace("Lesson.json", "two"u8);
        Assert.Equal("two", storage.ReadAllText("Lesson.json"));
        Assert.Equal(["Lesson.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Null(storage.ReadPrevious("Lesson.json", 1000));
    }

    [Fact]
    public void An_older_versions_temporary_file_is_read_as_the_previous_copy_until_a_replace_keeps_one_of_its_own()
    {
        var storage = Make(swap: true);
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "Data.json"), "latest");
        File.WriteAllText(Path.Combine(_dir, "Data.json.tmp"), "the save before");
        Assert.Equal("the save before", storage.ReadPrevious("Data.json", 1000));
        storage.Replace("Data.json", "newer"u8, keepPrevious: true);
        // The replace removes the older temporary file in both ways, so without swapping no
        // previous content is left to read.
        Assert.False(File.Exists(Path.Combine(_dir, "Data.json.tmp")));
        Assert.Equal(storage.Swaps ? "latest" : null, storage.ReadPrevious("Data.json", 1000));
    }

    [Fact]
    public void Files_are_renamed_listed_by_the_start_of_their_name_and_removed()
    {
        var storage = Make(swap: true);
        // The folder does not exist yet: listing it gives no names instead of throwing.
        Assert.Empty(storage.Names("Data."));
        storage.Replace("Data.json", "a"u8);
        storage.Replace("Other.json", "b"u8);
        storage.Rename("Data.json", "Data.damaged-1.json");
        // Renaming onto a name in use throws and harms neither file: the target still reads "a",
        // and Other.json is still listed at the end.
        Assert.Throws<IOException>(() => storage.Rename("Other.json", "Data.damaged-1.json"));
        Assert.Equal(["Data.damaged-1.json"], storage.Names("Data."));
        Assert.Equal("a", storage.ReadAllText("Data.damaged-1.json"));
        storage.Delete("Data.damaged-1.json");
        // Deleting a file that is already gone is no error.
        storage.Delete("Data.damaged-1.json");
        Assert.Empty(storage.Names("Data."));
        Assert.Equal(["Other.json"], storage.Names(""));
    }

    /// <summary>
    /// The ".prev" goes in front of the extension, or at the end when there is none.
    /// </summary>
    [Theory]
    [InlineData("Data.json", "Data.prev.json")]
    [InlineData("GameService.json", "GameService.prev.json")]
    [InlineData("noextension", "noextension.prev")]
    public void The_previous_copy_is_named_for_what_it_is(string name, string previous) =>
        Assert.Equal(previous, FileStorage.PreviousName(name));

    private sealed class BreakingStorage(string folder, bool swap) : FileStorage(folder, swap)
    {
        public bool Breaks { get; set; }

        protected override FileStream OpenTemporary(string path)
        {
            // The real file is opened first, so the failure leaves a partly written file for
            // Replace to clear away.
            var stream = base.OpenTemporary(path);
            if (!Breaks) return stream;
            // Half of the new content reaches the temporary file, then the device gives up.
            stream.Write("thr"u8);
            stream.Flush();
            // The caller never receives this stream because of the throw, so it has to be closed
            // here.
            stream.Dispose();
            throw new IOException("The device is full.");
        }
    }
}
