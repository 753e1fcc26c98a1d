namespace FormDash.Desktop;

/// <summary>The game's icon for its window: the PNG files shipped in <c>assets/Icon</c>, one a size.</summary>
public static class WindowIcon
{
    /// <summary>The sizes handed to the window: from a title bar's 16 pixels to a task switcher's 256.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "assets", "Icon");

    public static string FileName(int size) => $"formdash-{size}.png";

    /// <summary>The icon's files in <paramref name="folder"/>, smallest first; the missing ones are named in
    /// <paramref name="missing"/>.</summary>
    public static IReadOnlyList<string> Files(string folder, out IReadOnlyList<string> missing)
    {
        var found = new List<string>();
        var lost = new List<string>();
        foreach (var size in Sizes)
        {
            var path = Path.Combine(folder, FileName(size));
            (File.Exists(path) ? found : lost).Add(path);
        }
        missing = lost;
        return found;
    }

    /// <summary>Hands the icon to the window; a missing file is logged, never fatal.</summary>
    public static void Apply(IWindowLibrary window, string folder, FormDash.Engine.ILog log)
    {
        var files = Files(folder, out var missing);
        if (missing.Count > 0) log.Warning(HostLogSource.Host, $"The window's icon is missing {string.Join(", ", missing.Select(Path.GetFileName))} in '{folder}'.");
        if (files.Count > 0) window.SetIcons(files);
    }
}
