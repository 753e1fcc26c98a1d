using System.Text.RegularExpressions;

namespace FormDash.Headless;

/// <summary>Folders made for a while's work (a replay's data folder, a server's verifications) and removed with all
/// they hold afterwards. A removal checks first that the folder is one of them: directly below the folder it was made
/// in, under a name of the kind made there; anything else (an empty name, the parent itself, a folder elsewhere, a
/// link) is left alone.</summary>
public static class WorkFolders
{
    /// <summary>Makes a folder of a fresh name <paramref name="prefix"/> + 32 hex digits in <paramref name="root"/>.</summary>
    public static string Make(string root, string prefix)
    {
        var folder = Path.Combine(root, prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Whether <paramref name="folder"/> lies directly in <paramref name="root"/> and its name matches
    /// <paramref name="name"/>.</summary>
    public static bool IsOwn(string folder, string root, Regex name)
    {
        if (string.IsNullOrWhiteSpace(folder) || string.IsNullOrWhiteSpace(root)) return false;
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var parent = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var leaf = Path.GetFileName(full);
        return leaf.Length > 0 && name.IsMatch(leaf) && string.Equals(Path.GetDirectoryName(full), parent, StringComparison.Ordinal);
    }

    /// <summary>Removes <paramref name="folder"/> with everything in it when <see cref="IsOwn"/> holds (a link is
    /// removed itself, never what it points to); answers whether it is gone. A removal that fails (a file held open)
    /// leaves what is left for the next sweep.</summary>
    public static bool Remove(string folder, string root, Regex name)
    {
        if (!IsOwn(folder, root, name)) return false;
        try
        {
            var info = new DirectoryInfo(folder);
            if (!info.Exists) return true;
            if (info.LinkTarget is not null || info.Attributes.HasFlag(FileAttributes.ReparsePoint))
                info.Delete();
            else
                info.Delete(recursive: true);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>The name of a folder <see cref="Make"/> makes with <paramref name="prefix"/>.</summary>
    public static Regex Named(string prefix) => new("^" + Regex.Escape(prefix) + "[0-9a-f]{32}$", RegexOptions.CultureInvariant);
}
