/*
 * Takes DataFolderLock on a real folder and checks the three answers: a lock, null without a
 * problem when the folder is already held, and null with a reason when the folder cannot be made.
 * Each test gets a fresh path of its own, and Dispose removes it.
 */
namespace FormDash.Engine.Tests;

/// <summary>The data folder's lock in one process: held once, refused while held, taken again once let go, its file
/// gone after a clean end; a folder that cannot be made says why.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    /// <summary>
    /// The unique folder is the parent; "data" inside it is not made here, so a test can leave it
    /// to Take or put a plain file in its place.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "formdash-folder-lock-" + Guid.NewGuid().ToString("N"), "data");

    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(_dir)!, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string LockFile => Path.Combine(_dir, DataFolderLock.FileName);

    [Fact]
    public void The_lock_is_held_once_refused_while_held_and_gone_with_its_file_after_a_clean_end()
    {
        using (var held = DataFolderLock.Take(_dir, out var problem))
        {
            Assert.NotNull(held);
            Assert.Null(problem);
            Assert.True(File.Exists(LockFile));
            Assert.Null(DataFolderLock.Take(_dir, out problem));
            Assert.Null(problem);
        }
        Assert.False(File.Exists(LockFile));
        using var again = DataFolderLock.Take(_dir, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_lock_file_left_by_a_copy_that_died_is_taken()
    {
        Directory.CreateDirectory(_dir);
        // The file's mere presence is no hold: nobody has this one open.
        File.WriteAllText(LockFile, "");
        using var held = DataFolderLock.Take(_dir, out var problem);
        Assert.NotNull(held);
        Assert.Null(problem);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_a_reason_instead_of_a_lock()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_dir)!);
        File.WriteAllText(_dir, "a file where the folder should be");
        Assert.Null(DataFolderLock.Take(_dir, out var problem));
        Assert.False(string.IsNullOrEmpty(problem));
    }
}
