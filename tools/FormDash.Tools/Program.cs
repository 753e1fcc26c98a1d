namespace FormDash.Tools;

/// <summary>The release's helpers, for build/release.sh and for a developer who changes the icon:
/// <c>icons DIR</c> paints the icon's PNG files and the Windows icon into DIR;
/// <c>check-windows EXE ICO VERSION</c> checks a Windows build of the game without running it;
/// <c>picture PNG</c> prints a picture's size and number of colours ("540x960 4180").</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            switch (args)
            {
                case ["icons", var folder]:
                    foreach (var file in IconFiles.Write(folder)) Console.WriteLine(file);
                    return 0;
                case ["check-windows", var exe, var ico, var version]:
                    var problems = WindowsCheck.Problems(exe, File.ReadAllBytes(ico), version);
                    foreach (var problem in problems) Console.Error.WriteLine($"{exe}: {problem}");
                    if (problems.Count == 0) Console.WriteLine($"{exe}: x64, a windowed program, the game's icon in {Ico.Read(File.ReadAllBytes(ico)).Count} sizes, version {version}");
                    return problems.Count == 0 ? 0 : 1;
                case ["picture", var png]:
                {
                    // A screenshot's size and how many colours it has: a blank or broken frame has one or two.
                    var (width, height, rgba) = Png.Decode(File.ReadAllBytes(png));
                    var colours = new HashSet<int>();
                    for (var i = 0; i < rgba.Length; i += 4) colours.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
                    Console.WriteLine($"{width}x{height} {colours.Count}");
                    return 0;
                }
                default:
                    Console.Error.WriteLine("usage: FormDash.Tools icons DIR | check-windows EXE ICO VERSION | picture PNG");
                    return 2;
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or BadImageFormatException)
        {
            Console.Error.WriteLine($"FormDash.Tools: {e.Message}");
            return 1;
        }
    }
}
