using FormDash.Engine;
using Raylib_cs;

namespace FormDash.Desktop.Tests;

/// <summary>The host's start-up gives the window the game's icon, so the title bar, the task bar and the window
/// list show it.</summary>
public class WindowIconTests
{
    /// <summary>
    /// Calls keeps the order in which the host made them, with the size where it matters, and the
    /// tests compare the whole list, so an added, missing or moved call fails them. The opens flag
    /// is what Open answers.
    /// </summary>
    private sealed class RecordingWindow(bool opens = true) : IWindowLibrary
    {
        public List<string> Calls { get; } = [];
        public IReadOnlyList<string> Icons { get; private set; } = [];

        public bool Open(int width, int height, string title, bool msaa)
        {
            Calls.Add($"open {width}x{height} '{title}'");
            return opens;
        }

        public void SetIcons(IReadOnlyList<string> pictures)
        {
            Calls.Add("icons");
            Icons = pictures;
        }

        public void Prepare(int minWidth, int minHeight) => Calls.Add("prepare");
        /// <summary>
        /// No work area is known here, so the asked size stands and the expected lists hold no
        /// "place" entry.
        /// </summary>
        public ScreenArea? WorkArea() => null;
        public void Place(int x, int y, int width, int height) => Calls.Add($"place {width}x{height}");
        public void Show() => Calls.Add("show");
        public void Close() => Calls.Add("close");
    }

    [Fact]
    public void Start_up_hands_the_shipped_icon_at_every_size_to_the_window_it_opens()
    {
        var window = new RecordingWindow();
        var log = new Log();
        Assert.True(WindowHost.Open(window, HostOptions.Parse([], out _)!, log, WindowIcon.Folder));
        // With no options the size is 540x960. The icons come after the open and before the show.
        Assert.Equal(["open 540x960 'FormDash'", "icons", "prepare", "show"], window.Calls);
        Assert.Equal(WindowIcon.Sizes.Select(s => Path.Combine(WindowIcon.Folder, WindowIcon.FileName(s))), window.Icons);
        Assert.Equal(0, log.WarningCount);
        // What the window library makes of each file: a picture of its size in the one format a window icon takes.
        foreach (var (size, file) in WindowIcon.Sizes.Zip(window.Icons))
        {
            var image = Raylib.LoadImage(file);
            try
            {
                Assert.Equal((size, size, PixelFormat.UncompressedR8G8B8A8), (image.Width, image.Height, image.Format));
            }
            finally
            {
                // The pixels lie in unmanaged memory, so they are freed even when the assertion
                // throws.
                Raylib.UnloadImage(image);
            }
        }
    }

    [Fact]
    public void A_missing_icon_is_logged_and_the_window_opens_all_the_same()
    {
        var folder = Path.Combine(Path.GetTempPath(), "formdash-icon-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Only the 32 pixel icon is copied, which leaves the 16 pixel one among the missing
            // that the log has to name.
            File.Copy(Path.Combine(WindowIcon.Folder, WindowIcon.FileName(32)), Path.Combine(folder, WindowIcon.FileName(32)));
            var window = new RecordingWindow();
            var log = new Log();
            Assert.True(WindowHost.Open(window, HostOptions.Parse([], out _)!, log, folder));
            Assert.Equal([Path.Combine(folder, WindowIcon.FileName(32))], window.Icons);
            Assert.Contains(log.Lines, l => l.StartsWith("The window's icon is missing formdash-16.png", StringComparison.Ordinal));

            // With no icon found at all, SetIcons is not called, not even with an empty list:
            // "icons" is absent below.
            var none = new RecordingWindow();
            Assert.True(WindowHost.Open(none, HostOptions.Parse([], out _)!, new Log(), Path.Combine(folder, "gone")));
            Assert.Equal(["open 540x960 'FormDash'", "prepare", "show"], none.Calls);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_window_that_does_not_open_gets_nothing_more()
    {
        var window = new RecordingWindow(opens: false);
        var log = new Log();
        Assert.False(WindowHost.Open(window, HostOptions.Parse(["--size", "400x700"], out _)!, log, WindowIcon.Folder));
        // After a failed open not even "close" is recorded.
        Assert.Equal(["open 400x700 'FormDash'"], window.Calls);
        Assert.Contains(log.Lines, l => l.StartsWith("Could not open the window", StringComparison.Ordinal));
    }
}
