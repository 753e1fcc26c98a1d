namespace FormDash.Engine;

/// <summary>The device's language as an English name ("English", "Russian", …).</summary>
public interface IDeviceLanguage
{
    string Name { get; }
}
