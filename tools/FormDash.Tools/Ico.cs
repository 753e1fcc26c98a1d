using System.Buffers.Binary;

namespace FormDash.Tools;

/// <summary>Windows icon files. Images below 256 pixels are stored as 32-bit bitmaps with their transparency
/// mask, which every Windows reads; the 256-pixel image as PNG, as Windows expects at that size.</summary>
public static class Ico
{
    /// <summary>One image of an icon file: its size, whether it is stored as PNG, and its bytes as stored.</summary>
    public sealed record Entry(int Width, int Height, bool IsPng, byte[] Data);

    private const int HeaderSize = 6, EntrySize = 16, BitmapHeaderSize = 40;

    /// <summary>An icon file of square images, each given as RGBA pixels of its size.</summary>
    public static byte[] Encode(IReadOnlyList<(int Size, byte[] Rgba)> images)
    {
        var data = images.Select(i => i.Size >= 256 ? Png.Encode(i.Size, i.Size, i.Rgba) : Bitmap(i.Size, i.Rgba)).ToArray();
        var file = new byte[HeaderSize + EntrySize * images.Count + data.Sum(d => d.Length)];
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(2), 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), (ushort)images.Count);
        var offset = HeaderSize + EntrySize * images.Count;
        for (var i = 0; i < images.Count; i++)
        {
            var size = images[i].Size;
            if (size is < 1 or > 256) throw new ArgumentException($"an icon's image is 1 to 256 pixels, not {size}");
            var entry = file.AsSpan(HeaderSize + EntrySize * i, EntrySize);
            entry[0] = (byte)(size == 256 ? 0 : size);
            entry[1] = (byte)(size == 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], data[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            data[i].CopyTo(file, offset);
            offset += data[i].Length;
        }
        return file;
    }

    /// <summary>The images of an icon file, as stored.</summary>
    public static IReadOnlyList<Entry> Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < HeaderSize || BinaryPrimitives.ReadUInt16LittleEndian(file) != 0 || BinaryPrimitives.ReadUInt16LittleEndian(file[2..]) != 1)
            throw new InvalidDataException("not an icon file");
        var count = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        var entries = new List<Entry>();
        for (var i = 0; i < count; i++)
        {
            var entry = file.Slice(HeaderSize + EntrySize * i, EntrySize);
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            if (length < 0 || offset < 0 || (long)offset + length > file.Length) throw new InvalidDataException($"icon image {i} runs past the end of the file");
            var data = file.Slice(offset, length).ToArray();
            entries.Add(new Entry(entry[0] == 0 ? 256 : entry[0], entry[1] == 0 ? 256 : entry[1], data.Length >= 8 && data[0] == 137 && data[1] == (byte)'P', data));
        }
        return entries;
    }

    /// <summary>An entry's pixels as RGBA, the top row first.</summary>
    public static byte[] Pixels(Entry entry)
    {
        if (entry.IsPng) return Png.Decode(entry.Data).Rgba;
        var d = entry.Data;
        var width = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(4));
        var height = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(8)) / 2;
        if (BinaryPrimitives.ReadInt32LittleEndian(d) != BitmapHeaderSize || BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(14)) != 32 || width != entry.Width || height != entry.Height)
            throw new InvalidDataException($"icon image {entry.Width} is not a 32-bit bitmap of its size");
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var from = BitmapHeaderSize + ((height - 1 - y) * width + x) * 4;
            var to = (y * width + x) * 4;
            rgba[to] = d[from + 2];
            rgba[to + 1] = d[from + 1];
            rgba[to + 2] = d[from];
            rgba[to + 3] = d[from + 3];
        }
        return rgba;
    }

    /// <summary>A 32-bit bitmap as an icon stores it: the header (with twice the height, for the mask), the pixels
    /// as blue, green, red and alpha from the bottom row up, and the mask of fully transparent pixels.</summary>
    private static byte[] Bitmap(int size, byte[] rgba)
    {
        var maskStride = (size + 31) / 32 * 4;
        var bitmap = new byte[BitmapHeaderSize + size * size * 4 + maskStride * size];
        var header = bitmap.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(header, BitmapHeaderSize);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], size);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], size * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(header[12..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(header[20..], size * size * 4 + maskStride * size);
        var mask = BitmapHeaderSize + size * size * 4;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var from = (y * size + x) * 4;
            var row = size - 1 - y;
            var to = BitmapHeaderSize + (row * size + x) * 4;
            bitmap[to] = rgba[from + 2];
            bitmap[to + 1] = rgba[from + 1];
            bitmap[to + 2] = rgba[from];
            bitmap[to + 3] = rgba[from + 3];
            if (rgba[from + 3] == 0) bitmap[mask + row * maskStride + x / 8] |= (byte)(0x80 >> (x % 8));
        }
        return bitmap;
    }
}
