using System.Text.Json;
using System.Xml.Linq;

namespace FormDash.Desktop.Tests;

/// <summary>The version is set once, in the build's props; the host shows it where a player or a bug report
/// looks: --version, the log's first line and the stats.</summary>
public sealed class VersionTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "formdash-version-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The Version property of Directory.Build.props.</summary>
    private static string PropsVersion()
    {
        var props = XDocument.Load(Path.Combine(HostProcess.SolutionFolder(), "Directory.Build.props"));
        var version = props.Descendants("Version").Single().Value.Trim();
        Assert.Matches(@"^\d+\.\d+\.\d+", version);
        return version;
    }

    [Fact]
    public void Version_prints_the_name_and_the_builds_version_and_exits_at_once()
    {
        var result = HostProcess.Host("--version", "--data-dir", _dir);
        Assert.Equal(0, result.ExitCode);
        Assert.Equal($"FormDash {PropsVersion()}\n", result.Output.ReplaceLineEndings("\n"));
        Assert.Equal("", result.Error);
        // It stops before anything is opened: no data folder, no log.
        Assert.False(Directory.Exists(_dir));
    }

    [Fact]
    public void The_log_begins_with_the_version_and_the_stats_name_it_with_the_time_to_the_first_frame()
    {
        var stats = Path.Combine(_dir, "stats.json");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var result = HostProcess.Host("--headless", "--seconds", "1", "--data-dir", _dir, "--stats", stats);
        var lifetime = clock.Elapsed.TotalSeconds;
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Error}");
        var first = File.ReadLines(Path.Combine(_dir, HostLog.FileName)).First();
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} \[host\] FormDash " + System.Text.RegularExpressions.Regex.Escape(PropsVersion()) + @" \(.+\) started on \d{4}-\d\d-\d\d with --headless", first);
        using var doc = JsonDocument.Parse(File.ReadAllText(stats));
        Assert.Equal(PropsVersion(), doc.RootElement.GetProperty("version").GetString());
        // From the process's start to the first frame: more than nothing, and within the process's life as seen
        // from here.
        Assert.InRange(doc.RootElement.GetProperty("startSeconds").GetDouble(), 0.001, lifetime);
    }

    [Theory]
    [InlineData("1.2.3", "1.2.3")]
    [InlineData("1.2.3+0123abcd", "1.2.3")]
    [InlineData("2.0.0-beta.1+abc", "2.0.0-beta.1")]
    public void The_version_leaves_out_build_metadata(string informational, string shown)
    {
        var name = new System.Reflection.AssemblyName("VersionProbe");
        var assembly = System.Reflection.Emit.AssemblyBuilder.DefineDynamicAssembly(name, System.Reflection.Emit.AssemblyBuilderAccess.Run);
        assembly.SetCustomAttribute(new System.Reflection.Emit.CustomAttributeBuilder(
            typeof(System.Reflection.AssemblyInformationalVersionAttribute).GetConstructor([typeof(string)])!, [informational]));
        Assert.Equal(shown, FormDash.Engine.AppVersion.Read(assembly));
    }
}
