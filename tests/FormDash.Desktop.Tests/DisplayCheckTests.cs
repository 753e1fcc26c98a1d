namespace FormDash.Desktop.Tests;

/// <summary>Without a display the host says so and how to run anyway, instead of crashing in the window library.</summary>
public class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, true, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData("", "", true, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(":99", null, false, "':99' (DISPLAY) does not answer")]
    [InlineData(":0", null, true, null)]
    [InlineData(":0", "wayland-0", false, "':0' (DISPLAY) does not answer")]
    [InlineData(null, "no-such-wayland-socket", true, "'no-such-wayland-socket' (WAYLAND_DISPLAY) does not exist")]
    public void A_display_must_be_named_and_answer(string? display, string? wayland, bool xAnswers, string? problem)
    {
        var found = DisplayCheck.Problem(display, wayland, Path.GetTempPath(), _ => xAnswers);
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }

    [Fact]
    public void Without_a_way_to_ask_the_X_server_the_window_library_is_left_to_tell()
    {
        Assert.Null(DisplayCheck.Problem(":5", null, null, _ => null));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":12345")]
    public void The_host_without_a_display_exits_1_naming_headless_and_xvfb_run(string? display)
    {
        if (!OperatingSystem.IsLinux()) return; // elsewhere a desktop always has a display
        var dir = Path.Combine(Path.GetTempPath(), "formdash-nodisplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var result = HostProcess.Run(HostProcess.Dotnet(), [HostProcess.HostDll(), "--seconds", "1", "--data-dir", dir],
                new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
            Assert.True(result.ExitCode == 1, $"exit {result.ExitCode}\n{result.Error}");
            Assert.Contains("--headless", result.Error);
            Assert.Contains("xvfb-run", result.Error);
            Assert.DoesNotContain("GLFW", result.Error);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
