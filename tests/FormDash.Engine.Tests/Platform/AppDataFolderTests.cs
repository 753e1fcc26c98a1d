/*
 * Checks the folder AppDataFolder.Of picks for a described system, then the one
 * FileStorage.DefaultFolder gives on the machine running the tests. Each row of Cases holds its
 * settings as text; the theory sorts them into environment variables and known folders, wraps both
 * in a FakeSystem and compares the answer with the expected path, or with null where the settings
 * name no usable folder. The kind of system comes from the row too, so Windows rows can be checked
 * on a Linux host and the other way round.
 */
namespace FormDash.Engine.Tests;

/// <summary>The per-app storage folder each system's conventions give, from its environment variables and known
/// folders.</summary>
public class AppDataFolderTests
{
    private sealed class FakeSystem(HostSystem system, Dictionary<string, string> variables, Dictionary<Environment.SpecialFolder, string> known)
        : ISystemFolders
    {
        /// <summary>
        /// The answers for missing entries differ on purpose of the interface: an unset variable is
        /// null, while an absent known folder is an empty string, as Environment.GetFolderPath
        /// reports it.
        /// </summary>
        public HostSystem System => system;
        public string? Variable(string name) => variables.GetValueOrDefault(name);
        public string KnownFolder(Environment.SpecialFolder folder) => known.GetValueOrDefault(folder, "");
    }

    /// <summary>Variables and known folders as "NAME=value" (a known folder by its name: "UserProfile=...").</summary>
    public static TheoryData<HostSystem, string[], string?> Cases => new()
    {
        // Linux: XDG_DATA_HOME when set and absolute, else ~/.local/share; HOME, else the system's record of the home.
        { HostSystem.Linux, ["XDG_DATA_HOME=/data/me", "HOME=/home/me"], "/data/me/FormDash" },
        { HostSystem.Linux, ["XDG_DATA_HOME=/data/me/", "HOME=/home/me"], "/data/me/FormDash" },
        { HostSystem.Linux, ["HOME=/home/me"], "/home/me/.local/share/FormDash" },
        { HostSystem.Linux, ["XDG_DATA_HOME=", "HOME=/home/me"], "/home/me/.local/share/FormDash" },
        { HostSystem.Linux, ["XDG_DATA_HOME=relative/data", "HOME=/home/me"], "/home/me/.local/share/FormDash" },
        { HostSystem.Linux, ["HOME=/"], "/.local/share/FormDash" },
        { HostSystem.Linux, ["UserProfile=/var/lib/me"], "/var/lib/me/.local/share/FormDash" },
        { HostSystem.Linux, ["HOME=.", "UserProfile=/var/lib/me"], "/var/lib/me/.local/share/FormDash" },
        { HostSystem.Linux, ["LOCALAPPDATA=/win/local"], null },
        { HostSystem.Linux, [], null },
        // Windows: %LOCALAPPDATA%, else the known folder; HOME and XDG_DATA_HOME mean nothing there.
        { HostSystem.Windows, [@"LOCALAPPDATA=C:\Users\me\AppData\Local", "XDG_DATA_HOME=/data/me"], @"C:\Users\me\AppData\Local\FormDash" },
        { HostSystem.Windows, [@"LOCALAPPDATA=D:\Local\"], @"D:\Local\FormDash" },
        { HostSystem.Windows, [@"LOCALAPPDATA=\\server\profiles\me"], @"\\server\profiles\me\FormDash" },
        { HostSystem.Windows, [@"LOCALAPPDATA=Local", @"LocalApplicationData=C:\Users\me\AppData\Local"], @"C:\Users\me\AppData\Local\FormDash" },
        { HostSystem.Windows, [@"LocalApplicationData=C:\Users\me\AppData\Local"], @"C:\Users\me\AppData\Local\FormDash" },
        { HostSystem.Windows, ["HOME=/home/me"], null },
        // macOS: ~/Library/Application Support, whatever XDG_DATA_HOME says.
        { HostSystem.MacOS, ["HOME=/Users/me", "XDG_DATA_HOME=/data/me"], "/Users/me/Library/Application Support/FormDash" },
        { HostSystem.MacOS, ["UserProfile=/Users/me"], "/Users/me/Library/Application Support/FormDash" },
        { HostSystem.MacOS, [], null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_system_keeps_the_data_where_its_conventions_say(HostSystem system, string[] settings, string? expected)
    {
        var variables = new Dictionary<string, string>();
        var known = new Dictionary<Environment.SpecialFolder, string>();
        // Settings are split at the first equals sign only, so a value may contain more of them. A
        // row without one would throw here, because IndexOf gives -1.
        foreach (var setting in settings)
        {
            var (name, value) = (setting[..setting.IndexOf('=')], setting[(setting.IndexOf('=') + 1)..]);
            // The name alone decides the kind of setting. TryParse is case-sensitive, so
            // LocalApplicationData and UserProfile become known folders, while LOCALAPPDATA and
            // HOME match no enum member and stay variables.
            if (Enum.TryParse<Environment.SpecialFolder>(name, out var folder)) known[folder] = value;
            else variables[name] = value;
        }
        Assert.Equal(expected, AppDataFolder.Of(new FakeSystem(system, variables, known)));
    }

    [Fact]
    public void The_running_system_names_an_absolute_folder_outside_the_games_own()
    {
        // This uses the real environment, so the exact path differs by machine and only its
        // properties can be checked. The folder is passed as the failure message to show what was
        // found.
        var folder = FileStorage.DefaultFolder();
        Assert.True(Path.IsPathFullyQualified(folder), folder);
        Assert.EndsWith("FormDash", folder);
        Assert.False(folder.StartsWith(AppContext.BaseDirectory, StringComparison.Ordinal), folder);
    }
}
