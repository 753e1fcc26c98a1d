namespace FormDash.Engine;

/// <summary>What the choice of the per-app storage folder asks of the system: which system it is, its environment
/// variables and its known folders.</summary>
public interface ISystemFolders
{
    HostSystem System { get; }

    /// <summary>The value of an environment variable, or null when it is not set.</summary>
    string? Variable(string name);

    /// <summary>A known folder of the user, or "" when the system has none.</summary>
    string KnownFolder(Environment.SpecialFolder folder);
}
