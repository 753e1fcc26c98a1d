/*
 * Answers environment and folder lookups from the running process, through one shared instance.
 */
namespace FormDash.Engine;

/// <summary>The running system's environment and known folders.</summary>
public sealed class SystemFolders : ISystemFolders
{
    public static SystemFolders Current { get; } = new();

    public HostSystem System { get; } =
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux;

    public string? Variable(string name) => Environment.GetEnvironmentVariable(name);

    /// <summary>
    /// DoNotVerify returns the path without checking that the folder exists, so a caller must
    /// create it before writing.
    /// </summary>
    public string KnownFolder(Environment.SpecialFolder folder) =>
        Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);
}
