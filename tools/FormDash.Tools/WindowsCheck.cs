using System.Reflection.PortableExecutable;

namespace FormDash.Tools;

/// <summary>The checks of a Windows build that Linux can make: an x64 program with a window of its own (no console
/// opened beside it), carrying the game's icon (every image of the icon file, byte for byte) and the version.</summary>
public static class WindowsCheck
{
    public static IReadOnlyList<string> Problems(string exe, byte[] ico, string version)
    {
        var problems = new List<string>();
        var file = WindowsExecutable.Read(exe);
        if (file.Machine != Machine.Amd64) problems.Add($"built for {file.Machine}, not x64");
        if (file.Subsystem != Subsystem.WindowsGui) problems.Add($"starts as a {file.Subsystem} program, not a windowed one");

        var images = Ico.Read(ico);
        var group = file.Resources.Any(r => r.Type == WindowsExecutable.IconGroupType) ? file.IconGroup() : [];
        if (group.Count == 0) problems.Add("carries no icon");
        else
        {
            var sizes = group.Select(g => g.Width).ToArray();
            if (!sizes.SequenceEqual(images.Select(i => i.Width)))
                problems.Add($"its icon has the sizes {string.Join(", ", sizes)}, the icon file {string.Join(", ", images.Select(i => i.Width))}");
            else
                for (var i = 0; i < group.Count; i++)
                {
                    var icon = file.Resources.FirstOrDefault(r => r.Type == WindowsExecutable.IconType && r.Id == group[i].IconId);
                    if (icon is null || !icon.Data.AsSpan().SequenceEqual(images[i].Data))
                        problems.Add($"its {group[i].Width}-pixel icon is not the icon file's");
                }
        }

        var stated = file.VersionString("ProductVersion");
        if (stated != version) problems.Add($"states the version '{stated}', not '{version}'");
        return problems;
    }
}
