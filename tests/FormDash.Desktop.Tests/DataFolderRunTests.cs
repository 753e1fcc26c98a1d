namespace FormDash.Desktop.Tests;

/// <summary>Without --data-dir the host keeps the saves and the log where the system keeps a user's data, found
/// from the environment it is started in.</summary>
public sealed class DataFolderRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "formdash-datafolder-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Theory]
    [InlineData(null, "home/.local/share/FormDash")]
    [InlineData("xdg", "xdg/FormDash")]
    [InlineData("", "home/.local/share/FormDash")]
    public void A_run_without_a_data_folder_saves_under_the_users_data_home(string? xdg, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        var result = HostProcess.Run(HostProcess.Dotnet(), [HostProcess.HostDll(), "--headless", "--scene", "1", "--autoplay", "--seconds", "5", "--seed", "3"],
            new Dictionary<string, string?>
            {
                ["HOME"] = home,
                ["XDG_DATA_HOME"] = xdg is null ? null : xdg.Length == 0 ? "" : Path.Combine(_dir, xdg),
            });
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Error}");
        var folder = Path.Combine(_dir, expected);
        Assert.True(File.Exists(Path.Combine(folder, "Data.json")), $"no save in {folder}");
        Assert.True(File.Exists(Path.Combine(folder, HostLog.FileName)));
        // Nothing is written beside the game's own files.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(HostProcess.HostDll())!, "Data.json*"));
    }
}
