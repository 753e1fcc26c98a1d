namespace FormDash.Engine;

/// <summary>The families of systems whose conventions for per-user data differ.</summary>
public enum HostSystem
{
    /// <summary>Linux and the other Unix-like systems: the XDG base directories.</summary>
    Linux,
    Windows,
    MacOS,
}
