namespace FormDash.Tools.Tests;

/// <summary>The icon files the game ships are what the painter makes (so a change to the painter that is not
/// written out, or a file edited by hand, is caught), and each size still shows the three forms.</summary>
public class IconTests
{
    private static string IconFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "FormDash.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "src", "FormDash.Desktop", "icon");
    }

    public static TheoryData<int> PngSizes => new(IconPainter.PngSizes);

    [Theory]
    [MemberData(nameof(PngSizes))]
    public void Each_shipped_png_is_the_painters_picture_at_its_size(int size)
    {
        var (width, height, rgba) = Png.Decode(File.ReadAllBytes(Path.Combine(IconFolder(), IconFiles.PngName(size))));
        Assert.Equal((size, size), (width, height));
        Assert.True(rgba.AsSpan().SequenceEqual(IconPainter.Paint(size)),
            $"{IconFiles.PngName(size)} is not what the painter makes: run `dotnet run --project tools/FormDash.Tools -- icons src/FormDash.Desktop/icon`");
    }

    [Fact]
    public void The_shipped_windows_icon_holds_each_size_as_the_painter_makes_it_large_ones_as_png()
    {
        var entries = Ico.Read(File.ReadAllBytes(Path.Combine(IconFolder(), IconFiles.IcoName)));
        Assert.Equal(IconPainter.IcoSizes, entries.Select(e => e.Width));
        foreach (var entry in entries)
        {
            Assert.Equal(entry.Width, entry.Height);
            Assert.Equal(entry.Width >= 256, entry.IsPng);
            Assert.True(Ico.Pixels(entry).AsSpan().SequenceEqual(IconPainter.Paint(entry.Width)), $"the {entry.Width}-pixel image differs");
        }
        Assert.Empty(Directory.GetFiles(IconFolder()).Select(Path.GetFileName)
            .Except(IconPainter.PngSizes.Select(IconFiles.PngName).Append(IconFiles.IcoName)));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(256)]
    public void Every_size_shows_the_three_forms_in_their_colours_on_a_tile_with_clear_corners(int size)
    {
        var rgba = IconPainter.Paint(size);
        // Pixels close to each form's colour (its lit and shaded parts included): each form stays visible even at
        // 16 pixels, and the pillar is the tallest of the three, the slab the widest.
        foreach (var (colour, least) in new[] { (IconPainter.Pillar, 0.02), (IconPainter.Cube, 0.05), (IconPainter.Slab, 0.04) })
        {
            var (count, rows, columns) = Extent(rgba, size, colour);
            Assert.True(count >= least * size * size, $"{colour} covers {count} pixels at {size}");
            if (colour == IconPainter.Pillar) Assert.True(rows > 2 * columns, $"the pillar is {columns} × {rows}");
            if (colour == IconPainter.Slab) Assert.True(columns > 3 * rows, $"the slab is {columns} × {rows}");
        }
        // The tile's rounded corners are see-through; its middle is not.
        Assert.Equal(0, rgba[3]);
        Assert.Equal(0, rgba[(size * size - 1) * 4 + 3]);
        Assert.Equal(255, rgba[((size / 2) * size + size / 2) * 4 + 3]);
    }

    /// <summary>How many pixels are near <paramref name="colour"/>, and the rows and columns they span.</summary>
    private static (int Count, int Rows, int Columns) Extent(byte[] rgba, int size, IconPainter.Rgb colour)
    {
        int count = 0, top = size, bottom = -1, left = size, right = -1;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var i = (y * size + x) * 4;
            if (rgba[i + 3] < 250) continue;
            // Shading scales a colour, so compare the direction of the colour, not its brightness.
            double r = rgba[i], g = rgba[i + 1], b = rgba[i + 2];
            var n = Math.Sqrt(r * r + g * g + b * b);
            var m = Math.Sqrt(colour.R * colour.R + colour.G * colour.G + colour.B * colour.B);
            var cos = (r * colour.R + g * colour.G + b * colour.B) / (n * m);
            if (cos < 0.995) continue;
            count++;
            (top, bottom, left, right) = (Math.Min(top, y), Math.Max(bottom, y), Math.Min(left, x), Math.Max(right, x));
        }
        return (count, bottom - top + 1, right - left + 1);
    }
}
