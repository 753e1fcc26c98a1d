/*
 * Checks what the host does when it has no display to open a window on, piece by piece and then as
 * a whole. The tests of DisplayCheck.Problem pass in the display names and a function that answers
 * for the X server, so they need no real one. The cases in Starts go through StartCommand, and the
 * resulting command goes on into Message. The last test starts the real host with both display
 * variables under its control and reads its exit code and error output.
 */
namespace FormDash.Desktop.Tests;

/// <summary>Without a display the host says so and how to run anyway, instead of crashing in the window library.</summary>
public class DisplayCheckTests
{
    /// <summary>
    /// An empty name counts as a missing one. When both are named, an X server that does not answer
    /// is a problem even though a Wayland name is there. In the last row only Wayland is named, so
    /// the X server's yes does not help.
    /// </summary>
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
        // A null answer means that nobody could ask, which is not the same as false: only a
        // definite no is reported as a problem.
        Assert.Null(DisplayCheck.Problem(":5", null, null, _ => null));
    }

    /// <summary>
    /// After its name, each case gives the parent process's command line, the running program, the
    /// assembly if the dotnet host runs it, the current folder, the game's options and the command
    /// expected. A program below the current folder loses that prefix: /home/p/fd/src/... becomes
    /// src/... when started from /home/p/fd. One directly in it gets ./, as a shell does not search
    /// the current folder for a bare name, and an option with a space is quoted to stay one
    /// argument.
    /// </summary>
    public static TheoryData<string, string[]?, string, string?, string, string[], string> Starts => new()
    {
        {
            "dotnet run from the clone's root, options after --",
            ["/usr/share/dotnet/dotnet", "run", "--project", "src/FormDash.Desktop", "--", "--seconds", "3"],
            "/home/p/fd/src/FormDash.Desktop/bin/Debug/net10.0/FormDash.Desktop", null, "/home/p/fd", ["--seconds", "3"],
            "dotnet run --project src/FormDash.Desktop -- --seconds 3"
        },
        {
            "dotnet run without options: a -- is added for the options the message adds",
            ["dotnet", "run", "--project", "src/FormDash.Desktop"],
            "/home/p/fd/src/FormDash.Desktop/bin/Debug/net10.0/FormDash.Desktop", null, "/home/p/fd", [],
            "dotnet run --project src/FormDash.Desktop --"
        },
        {
            "the built app below the current folder",
            ["bash"], "/home/p/fd/src/FormDash.Desktop/bin/Release/net10.0/FormDash.Desktop", null, "/home/p/fd", ["--data-dir", "/tmp/my saves"],
            "src/FormDash.Desktop/bin/Release/net10.0/FormDash.Desktop --data-dir '/tmp/my saves'"
        },
        {
            "the built app in the current folder",
            ["bash"], "/home/p/fd/out/FormDash.Desktop", null, "/home/p/fd/out", [], "./FormDash.Desktop"
        },
        {
            "the built app elsewhere, by its full path",
            ["bash"], "/opt/formdash/FormDash.Desktop", null, "/home/p/fd", [], "/opt/formdash/FormDash.Desktop"
        },
        {
            "the assembly through the dotnet host",
            null, "/usr/share/dotnet/dotnet", "/home/p/fd/out/FormDash.Desktop.dll", "/home/p/fd", ["--msaa"], "dotnet out/FormDash.Desktop.dll --msaa"
        },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_message_names_the_command_that_started_the_game_as_it_can_be_typed_again(string name, string[]? parent,
        string program, string? assembly, string folder, string[] args, string command)
    {
        Assert.True(command == DisplayCheck.StartCommand(parent, program, assembly, folder, args), name);
        var message = DisplayCheck.Message("there is no display", command);
        // Options are simply appended, which is why a dotnet run without any must end in --: the
        // --headless after it then reaches the game and not dotnet.
        Assert.Contains($"{command} --headless", message);
        Assert.Contains($"xvfb-run -a {command}", message);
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
            // The host ran through the dotnet host: the message names its assembly that way.
            var dll = Path.GetRelativePath(Environment.CurrentDirectory, HostProcess.HostDll());
            // A relative path that starts with .. lies outside the current folder, and the full
            // path is expected instead. From /a/b, /a/b/out/x.dll is named out/x.dll, but
            // /a/c/x.dll keeps its full path.
            var command = $"dotnet {(dll.StartsWith("..", StringComparison.Ordinal) ? HostProcess.HostDll() : dll)} --seconds 1 --data-dir {dir}";
            Assert.Contains($"{command} --headless", result.Error);
            Assert.Contains($"xvfb-run -a {command}", result.Error);
            // The window library's name in the output would mean that it was reached and failed
            // with an error of its own.
            Assert.DoesNotContain("GLFW", result.Error);
        }
        finally
        {
            // If the host never made the folder, Delete throws DirectoryNotFoundException, which
            // is an IOException and so is swallowed here too.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
