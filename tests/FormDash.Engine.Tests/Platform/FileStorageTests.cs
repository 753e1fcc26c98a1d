using System.Text;

namespace FormDash.Engine.Tests;

public sealed class FileStorageTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "formdash-storage-" + Guid.NewGuid().ToString("N"), "nested");

    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(_dir)!, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void A_replace_makes_the_folder_once_and_makes_it_again_when_it_was_removed_while_running()
    {
        var storage = new FileStorage(_dir);
        storage.Replace("Data.json", "first"u8);
        Assert.Equal("first", storage.ReadAllText("Data.json"));
        storage.Replace("Data.json", "second"u8);
        Assert.Equal("second", storage.ReadAllText("Data.json"));

        Directory.Delete(_dir, recursive: true);
        storage.Replace("Data.json", "third"u8);
        Assert.Equal("third", Encoding.UTF8.GetString(File.ReadAllBytes(Path.Combine(_dir, "Data.json"))));
        Assert.Equal(["Data.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void Replaced_files_are_all_let_go_so_a_long_session_keeps_no_handles_or_space()
    {
        var storage = new FileStorage(_dir);
        for (var i = 0; i < 300; i++) storage.Replace("Data.json", Encoding.UTF8.GetBytes("save " + i));
        Assert.True(FileStorage.WaitForReleases(TimeSpan.FromSeconds(10)));

        Assert.Equal("save 299", storage.ReadAllText("Data.json"));
        Assert.Equal(["Data.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
        if (OperatingSystem.IsLinux())
        {
            // A replaced file that is still held open shows among the process's descriptors as "(deleted)".
            var held = Directory.GetFiles("/proc/self/fd")
                .Select(fd => { try { return new FileInfo(fd).LinkTarget; } catch (IOException) { return null; } })
                .Count(target => target is not null && target.StartsWith(_dir, StringComparison.Ordinal));
            Assert.Equal(0, held);
        }
    }
}
