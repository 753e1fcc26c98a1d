using System.Runtime.InteropServices;

namespace FormDash.Desktop.Tests;

/// <summary>One game per data folder, with real processes: a second copy started on a folder that a running copy holds
/// says so (in a window of its own when it has one, on standard error always) and exits with code 3 without touching
/// the save or the log; a copy that was killed leaves no lock behind; a clean end leaves only the game's own files.</summary>
public sealed class DataFolderLockRunTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "formdash-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private HostProcess.Running First() =>
        HostProcess.Start(["--headless", "--scene", "1", "--autoplay", "--seconds", "100000", "--data-dir", _dir]);

    private void WaitForLoad() =>
        Assert.True(HostProcess.Until(() => LogFile.Texts(_dir).Contains("Load"), HostProcess.Timeout), "the first copy did not load the progress");

    [Fact]
    public void A_second_headless_copy_on_a_held_folder_says_so_and_leaves_the_save_and_the_log_alone()
    {
        using var first = First();
        WaitForLoad();
        var log = File.ReadAllLines(Path.Combine(_dir, HostLog.FileName))[0];

        var second = HostProcess.Host("--headless", "--seconds", "2", "--data-dir", _dir, "--stats", Path.Combine(_dir, "second.json"));
        Assert.Equal(Program.ExitAlreadyRunning, second.ExitCode);
        Assert.Contains("another copy of the game is running on the data folder", second.Error);
        // The first copy's log is still the first: not moved aside, not written by the second.
        Assert.Equal(log, File.ReadAllLines(Path.Combine(_dir, HostLog.FileName))[0]);
        Assert.False(File.Exists(Path.Combine(_dir, HostLog.PreviousFileName)));
        Assert.DoesNotContain(LogFile.Texts(_dir), l => l.Contains("second.json", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(_dir, "second.json")));
        Assert.False(first.HasExited);
    }

    [Fact]
    public void A_second_copy_with_a_window_shows_why_it_does_not_start()
    {
        Assert.True(display.Problem is null, display.Problem);
        using var first = First();
        WaitForLoad();
        using var second = HostProcess.Start(["--data-dir", _dir, "--game-service", "signed-in"], display.Environment);
        using var x = new XClient(display.Name);
        var window = x.WindowOf(second.Pid, HostProcess.Timeout);
        Assert.True(window != 0, "the second copy showed no window");
        Thread.Sleep(300);
        x.RequestClose(window);
        var result = second.Wait(TimeSpan.FromSeconds(20));
        Assert.True(result is not null, "the second copy's notice did not close");
        Assert.Equal(Program.ExitAlreadyRunning, result.ExitCode);
        Assert.Contains("another copy of the game is running", result.Error);
        Assert.False(File.Exists(Path.Combine(_dir, HostLog.PreviousFileName)));
    }

    [Fact]
    public void A_killed_copy_leaves_no_lock_and_a_clean_end_leaves_only_the_games_files()
    {
        using (var killed = First())
        {
            WaitForLoad();
            Assert.Equal(0, kill(killed.Pid, 9));
            Assert.NotNull(killed.Wait(TimeSpan.FromSeconds(20)));
        }
        var next = HostProcess.Host("--headless", "--scene", "1", "--autoplay", "--seconds", "20", "--data-dir", _dir);
        Assert.True(next.ExitCode == 0, $"exit {next.ExitCode}\n{next.Error}");
        var names = Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.All(names, n => Assert.True(n is "Data.json" or "Data.prev.json" or "GameService.json" or "GameService.prev.json"
            or "Lesson.json" or "log.txt" or "log.prev.txt", $"'{n}' is left in the data folder"));
        Assert.Contains("Data.json", names);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
