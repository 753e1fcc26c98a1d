/*
 * Covers HostLog from three sides: in process with a fixed clock and a StringWriter for standard
 * error, on a stream that runs out of room, and through the real host run headless. Lines are
 * written through host.Log and read back either as raw text or through LogFile, which splits a
 * line into time, source and text. The tests share only the folder path, and xUnit gives each case
 * a new instance and so a new folder. A host is disposed before its file is read or the next
 * session opens the same folder.
 */
using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Desktop.Tests;

/// <summary>The log goes to log.txt in the data folder, each line led by its time and source; standard error carries
/// warnings and errors only, unless verbose.</summary>
public sealed class HostLogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "formdash-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string At(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// The last argument is milliseconds, which is why the expected prefix ends in .007.
    /// </summary>
    private static readonly DateTime Noon = new(2024, 3, 9, 12, 4, 5, 7);

    [Theory]
    [InlineData(false, new[] { "12:04:05.007 [ads] Ads: unknown placement 'x'", "12:04:05.007 [engine] Exception in a test: System.InvalidOperationException: broken" })]
    [InlineData(true, new[] { "12:04:05.007 [save] Load", "12:04:05.007 [spawn] 17", "12:04:05.007 [ads] Ads: unknown placement 'x'", "12:04:05.007 [engine] Exception in a test: System.InvalidOperationException: broken" })]
    public void Every_line_reaches_the_file_with_its_time_and_source_and_standard_error_gets_the_warnings_or_everything_when_verbose(bool verbose, string[] console)
    {
        var stderr = new StringWriter();
        // The block ends before the file is read below, so the log is closed and fully written by
        // then.
        using (var host = new HostLog(_dir, verbose, stderr, () => Noon))
        {
            host.Log.Write(GameLogSource.Save, "Load");
            host.Log.Write(GameLogSource.Spawn, "17");
            host.Log.Warning(GameLogSource.Ads, "Ads: unknown placement 'x'");
            host.Log.Exception(LogSource.Engine, new InvalidOperationException("broken"), "a test");
            // The warning before it does not count; only the call to Exception does.
            Assert.Equal(1, host.Log.ExceptionCount);
            // The in-memory lines keep the texts alone.
            Assert.Equal(["Load", "17"], host.Log.Lines.Take(2));
        }
        Assert.Equal(console, Lines(stderr.ToString()));
        var file = File.ReadAllText(At(HostLog.FileName));
        // Only the beginning is compared, so the file may hold more after the exception's message.
        // Line endings are made equal first, as they differ between platforms.
        Assert.StartsWith("12:04:05.007 [save] Load\n12:04:05.007 [spawn] 17\n12:04:05.007 [ads] Ads: unknown placement 'x'\n"
            + "12:04:05.007 [engine] Exception in a test: System.InvalidOperationException: broken", file.ReplaceLineEndings("\n"));
    }

    [Theory]
    [InlineData(0, 0, 0, 0, "00:00:00.000")]
    [InlineData(9, 5, 7, 42, "09:05:07.042")]
    [InlineData(23, 59, 59, 999, "23:59:59.999")]
    public void The_time_is_the_local_time_of_day_to_the_millisecond_on_a_24_hour_clock(int h, int m, int s, int ms, string shown)
    {
        // The culture belongs to the thread, which other tests may use next, so it is put back
        // even when the assertion fails.
        var culture = Thread.CurrentThread.CurrentCulture;
        try
        {
            // A culture with another time separator and a 12-hour clock does not change the prefix.
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("fi-FI");
            Assert.Equal($"{shown} [run] True", HostLog.Format(new DateTime(2024, 1, 2, h, m, s, ms), GameLogSource.Run, "True"));
        }
        finally { Thread.CurrentThread.CurrentCulture = culture; }
    }

    [Fact]
    public void The_previous_sessions_log_is_kept_once_as_log_prev()
    {
        // Three sessions are needed to see the limit: the second start moves "first" aside, and
        // the third replaces it with "second", so "first" is gone.
        foreach (var session in new[] { "first", "second", "third" })
            using (var host = new HostLog(_dir, verbose: false, new StringWriter()))
                host.Log.Write(HostLogSource.Host, session);
        Assert.Equal(["third"], LogFile.Lines(File.ReadAllText(At(HostLog.FileName))).Select(l => l.Text));
        Assert.Equal(["second"], LogFile.Lines(File.ReadAllText(At(HostLog.PreviousFileName))).Select(l => l.Text));
    }

    [Fact]
    public void Without_a_writable_data_folder_the_log_falls_back_to_standard_error_and_says_why()
    {
        Directory.CreateDirectory(_dir);
        // A plain file stands where the data folder should be, so no log file can be made inside
        // it.
        File.WriteAllText(At("file"), "");
        var stderr = new StringWriter();
        using var host = new HostLog(At("file"), verbose: false, stderr);
        host.Log.Write(GameLogSource.Save, "Load");
        Assert.Null(host.FilePath);
        var lines = LogFile.Lines(stderr.ToString());
        Assert.Equal(HostLogSource.Host, lines[0].Source);
        Assert.StartsWith("Could not open the log file", lines[0].Text);
        // The line is no warning and verbose is off, yet it appears: without a file, standard
        // error is the only place left for it.
        Assert.Equal(("save", "Load"), (lines[1].Source, lines[1].Text));
    }

    [Fact]
    public void A_headless_run_keeps_the_games_own_lines_in_the_log_file_after_their_prefix_and_off_standard_error()
    {
        var result = HostProcess.Host("--headless", "--scene", "1", "--autoplay", "--seconds", "20", "--seed", "2", "--data-dir", _dir);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Error}");
        // The run raises no warning or error, so standard error must be wholly empty and not
        // merely free of the game's lines.
        Assert.Equal("", result.Error);
        var raw = File.ReadAllLines(At(HostLog.FileName));
        var lines = raw.Select(LogFile.Parse).ToList();
        // LogFile.Parse gives null for a line without the prefix; pairing the results with the raw
        // lines lets the failure show the offending one.
        Assert.All(raw.Zip(lines), p => Assert.True(p.Second is not null, $"a line without its time and source: '{p.First}'"));
        Assert.Contains(lines, l => l is { Source: "save", Text: "Load" });
        // The spawn points' drawn values and running totals read as plain numbers.
        Assert.Contains(lines, l => l!.Source == "spawn" && int.TryParse(l.Text, out _));

        // Uses the same folder as the first run, so this start also has a log to move to the
        // previous name, which the last check looks for.
        var verbose = HostProcess.Host("--headless", "--scene", "1", "--seconds", "1", "--data-dir", _dir, "--verbose");
        Assert.Contains(LogFile.Lines(verbose.Error), l => l is { Source: "save", Text: "Load" });
        Assert.True(File.Exists(At(HostLog.PreviousFileName)));
    }

    private static string[] Lines(string text) => text.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);
    /// <summary>A file on a disk that fills up after <paramref name="room"/> bytes.</summary>
    private sealed class FillingStream(int room) : MemoryStream
    {
        /// <summary>
        /// Passes spans on to the array overload, so both ways of writing meet the same limit.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Write(byte[] buffer, int offset, int count)
        {
            // A write that does not fit is refused whole, so the stream never holds part of it.
            if (Length + count > room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
    }

    [Fact]
    public void A_disk_that_fills_up_gives_the_file_up_once_and_every_later_line_reaches_standard_error()
    {
        var stderr = new StringWriter();
        // "12:04:05.007 [save] Load" has 24 characters, so with its line ending it fits into 30
        // bytes, and the next line no longer does.
        var file = new FillingStream(room: 30);
        var host = new HostLog(file, verbose: false, stderr);
        host.Log.Write(GameLogSource.Save, "Load");
        host.Log.Write(GameLogSource.Run, "a line the disk has no room for");
        host.Log.Write(GameLogSource.Spawn, "17");
        host.Log.Warning(GameLogSource.Ads, "Ads: unknown placement 'x'");
        host.Dispose(); // the end of the session does not fail on what could not be written
        host.Dispose();

        var console = LogFile.Lines(stderr.ToString()).Select(l => l.Text).ToList();
        Assert.Single(console, l => l.StartsWith("The log file cannot be written (No space left on device)", StringComparison.Ordinal));
        // The line that met the full disk is not lost, and the plain "17" after it shows that
        // lines below a warning now come through too.
        Assert.Equal(["a line the disk has no room for", "17", "Ads: unknown placement 'x'"], console.Where(l => !l.StartsWith("The log file", StringComparison.Ordinal)));
        // ToArray works on a MemoryStream even after it is closed. Only the line that fitted is
        // there, with no torn piece of the next.
        Assert.Equal(["Load"], LogFile.Lines(System.Text.Encoding.UTF8.GetString(file.ToArray())).Select(l => l.Text));
    }
}
