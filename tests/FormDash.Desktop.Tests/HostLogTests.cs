namespace FormDash.Desktop.Tests;

/// <summary>The log goes to log.txt in the data folder; standard error carries warnings and errors only, unless verbose.</summary>
public sealed class HostLogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "formdash-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string At(string name) => Path.Combine(_dir, name);

    [Theory]
    [InlineData(false, new[] { "Ads: unknown placement 'x'", "Exception in a test: System.InvalidOperationException: broken" })]
    [InlineData(true, new[] { "Load", "17", "Ads: unknown placement 'x'", "Exception in a test: System.InvalidOperationException: broken" })]
    public void Every_line_reaches_the_file_and_standard_error_gets_the_warnings_or_everything_when_verbose(bool verbose, string[] console)
    {
        var stderr = new StringWriter();
        using (var host = new HostLog(_dir, verbose, stderr))
        {
            host.Log.Write("Load");
            host.Log.Write("17");
            host.Log.Warning("Ads: unknown placement 'x'");
            host.Log.Exception(new InvalidOperationException("broken"), "a test");
            Assert.Equal(1, host.Log.ExceptionCount);
        }
        Assert.Equal(console, Lines(stderr.ToString()));
        var file = File.ReadAllText(At(HostLog.FileName));
        Assert.StartsWith("Load\n17\nAds: unknown placement 'x'\nException in a test: System.InvalidOperationException: broken", file.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void The_previous_sessions_log_is_kept_once_as_log_prev()
    {
        foreach (var session in new[] { "first", "second", "third" })
            using (var host = new HostLog(_dir, verbose: false, new StringWriter()))
                host.Log.Write(session);
        Assert.Equal(["third"], Lines(File.ReadAllText(At(HostLog.FileName))));
        Assert.Equal(["second"], Lines(File.ReadAllText(At(HostLog.PreviousFileName))));
    }

    [Fact]
    public void Without_a_writable_data_folder_the_log_falls_back_to_standard_error_and_says_why()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(At("file"), "");
        var stderr = new StringWriter();
        using var host = new HostLog(At("file"), verbose: false, stderr);
        host.Log.Write("Load");
        Assert.Null(host.FilePath);
        var lines = Lines(stderr.ToString());
        Assert.StartsWith("Could not open the log file", lines[0]);
        Assert.Equal("Load", lines[1]);
    }

    [Fact]
    public void A_headless_run_keeps_the_games_own_lines_in_the_log_file_and_off_standard_error()
    {
        var result = HostProcess.Host("--headless", "--scene", "1", "--autoplay", "--seconds", "20", "--seed", "2", "--data-dir", _dir);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Error}");
        Assert.Equal("", result.Error);
        Assert.Contains("Load", Lines(File.ReadAllText(At(HostLog.FileName))));

        var verbose = HostProcess.Host("--headless", "--scene", "1", "--seconds", "1", "--data-dir", _dir, "--verbose");
        Assert.Contains("Load", Lines(verbose.Error));
        Assert.True(File.Exists(At(HostLog.PreviousFileName)));
    }

    private static string[] Lines(string text) => text.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);
    /// <summary>A file on a disk that fills up after <paramref name="room"/> bytes.</summary>
    private sealed class FillingStream(int room) : MemoryStream
    {
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Length + count > room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
    }

    [Fact]
    public void A_disk_that_fills_up_gives_the_file_up_once_and_every_later_line_reaches_standard_error()
    {
        var stderr = new StringWriter();
        var file = new FillingStream(room: 8);
        var host = new HostLog(file, verbose: false, stderr);
        host.Log.Write("Load");
        host.Log.Write("a line the disk has no room for");
        host.Log.Write("17");
        host.Log.Warning("Ads: unknown placement 'x'");
        host.Dispose(); // the end of the session does not fail on what could not be written
        host.Dispose();

        var console = Lines(stderr.ToString());
        Assert.Single(console, l => l.StartsWith("The log file cannot be written (No space left on device)", StringComparison.Ordinal));
        Assert.Equal(["a line the disk has no room for", "17", "Ads: unknown placement 'x'"], console.Where(l => !l.StartsWith("The log file", StringComparison.Ordinal)));
        Assert.Equal("Load\n", System.Text.Encoding.UTF8.GetString(file.ToArray()).ReplaceLineEndings("\n"));
    }
}
