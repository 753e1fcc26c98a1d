namespace FormDash.Engine;

/// <summary>Files packaged with the application, read by address (a path relative to the package's assets folder,
/// for example "Languages/English.json").</summary>
public interface IPackagedFiles
{
    PackagedFileRead Read(string address);
}
