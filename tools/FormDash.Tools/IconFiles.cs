namespace FormDash.Tools;

/// <summary>The icon's files as the game ships them: <c>formdash-SIZE.png</c> for each of
/// <see cref="IconPainter.PngSizes"/> and <c>formdash.ico</c> with <see cref="IconPainter.IcoSizes"/>.</summary>
public static class IconFiles
{
    public const string IcoName = "formdash.ico";

    public static string PngName(int size) => $"formdash-{size}.png";

    /// <summary>Paints every file into <paramref name="folder"/>; answers their paths.</summary>
    public static IReadOnlyList<string> Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var size in IconPainter.PngSizes)
        {
            var path = Path.Combine(folder, PngName(size));
            File.WriteAllBytes(path, Png.Encode(size, size, IconPainter.Paint(size)));
            written.Add(path);
        }
        var ico = Path.Combine(folder, IcoName);
        File.WriteAllBytes(ico, Ico.Encode(IconPainter.IcoSizes.Select(s => (s, IconPainter.Paint(s))).ToArray()));
        written.Add(ico);
        return written;
    }
}
