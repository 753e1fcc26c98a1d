namespace FormDash.Desktop.Tests;

/// <summary>The window with sound: where the machine has no audio device (a virtual display, CI) the game starts,
/// plays and ends as ever, and says so in one line.</summary>
public sealed class SoundRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "formdash-sound-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void WithoutAnAudioDeviceTheGamePlaysSilentAndSaysSoOnce()
    {
        var xvfb = HostProcess.OnPath("xvfb-run");
        Assert.True(xvfb is not null, "xvfb-run is not installed: the window test needs a virtual display (apt-get install xvfb xauth; .ci/run does it).");
        var result = HostProcess.Run(xvfb!, ["-a", "-s", "-screen 0 1280x1024x24", HostProcess.Dotnet(), HostProcess.HostDll(),
            "--autoplay", "--seconds", "3", "--data-dir", _dir]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Error}");
        var log = LogFile.Texts(_dir);
        var silent = log.Count(l => l == "No audio device: the game runs silent.");
        var audible = log.Count(l => l.StartsWith("Sound: 14 effects and 2 music loops made", StringComparison.Ordinal));
        // One or the other, once: a machine with a sound card plays.
        Assert.Equal(1, silent + audible);
        if (silent == 1)
        {
            Assert.Contains("No audio device: the game runs silent.", result.Error);
            Assert.DoesNotContain("ALSA", result.Error);
        }
        Assert.DoesNotContain(log, l => l.StartsWith("Exception", StringComparison.Ordinal));
    }
}
