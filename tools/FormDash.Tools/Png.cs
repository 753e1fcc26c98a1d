/*
 * Turns RGBA pixels into the bytes of a PNG file and back, wholly in memory. Encoding filters each
 * row against the unfiltered row above it, compresses all rows as one zlib stream and wraps that
 * in chunks. Decoding walks the chunks, checks their CRCs, inflates the joined image data and
 * undoes the filters from the top row down. Both directions take their predictions from the same
 * method, so a change to it alters writing and reading together.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace FormDash.Tools;

/// <summary>PNG files of 8-bit red, green, blue and alpha: written with a filter chosen per row, read back with
/// any of the five filters; 8-bit RGB files (a screenshot) are read too, as opaque RGBA. Files of other kinds of
/// pixel are refused.</summary>
public static class Png
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width < 1 || height < 1 || rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes are not {width} × {height} pixels of four bytes");
        var stride = width * 4;
        // Each row takes one byte more than its pixels, for the number of its filter: an image 2
        // wide and 3 high has a stride of 8 and fills 3 × 9 = 27 bytes.
        var filtered = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * stride, stride);
            var above = y > 0 ? rgba.Slice((y - 1) * stride, stride) : ReadOnlySpan<byte>.Empty;
            // The usual choice: the filter whose bytes, read as signed, add up to the least.
            var best = long.MaxValue;
            for (byte filter = 0; filter <= 4; filter++)
            {
                Filter(filter, row, above, candidate);
                long sum = 0;
                // A byte of 255 counts as 1 and one of 128 as 128. The widening to int matters, as
                // Math.Abs of an sbyte throws on -128.
                foreach (var b in candidate) sum += Math.Abs((int)(sbyte)b);
                // On a tie the lower filter number stays. Filter 0 is below the starting value, so
                // the row is filled in whatever the later filters give.
                if (sum >= best) continue;
                best = sum;
                filtered[y * (stride + 1)] = filter;
                candidate.CopyTo(filtered, y * (stride + 1) + 1);
            }
        }

        using var file = new MemoryStream();
        file.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // red, green, blue and alpha
        Chunk(file, "IHDR", header);
        using (var compressed = new MemoryStream())
        {
            // Disposing the compressor writes out its remaining data and the closing checksum, so
            // this must end before the bytes are taken below.
            using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(filtered);
            Chunk(file, "IDAT", compressed.ToArray());
        }
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>The image's size and its pixels as red, green, blue and alpha bytes, the top row first.</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(ReadOnlySpan<byte> png)
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 4;
        // Image data may be split over several IDAT chunks that form a single zlib stream, so
        // their bodies are joined here before any is inflated.
        using var data = new MemoryStream();
        var at = 8;
        while (true)
        {
            // The smallest chunk is 12 bytes: length, type and CRC of four each, with an empty
            // body.
            if (at + 12 > png.Length) throw new InvalidDataException("the PNG file ends before its IEND chunk");
            var length = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
            if (length < 0 || at + 12 + length > png.Length) throw new InvalidDataException("a PNG chunk runs past the end of the file");
            var type = System.Text.Encoding.ASCII.GetString(png.Slice(at + 4, 4));
            var body = png.Slice(at + 8, length);
            // The CRC covers the type and the body but not the length, hence 4 + length bytes from
            // the type on.
            if (Crc32.Of(png.Slice(at + 4, 4 + length)) != BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + length)..]))
                throw new InvalidDataException($"the PNG chunk {type} is damaged (its CRC does not match)");
            at += 12 + length;
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[9] is not (2 or 6) || body[12] != 0)
                    throw new InvalidDataException($"only 8-bit RGB and RGBA PNG files without interlacing are read (depth {body[8]}, colour type {body[9]}, interlace {body[12]})");
                channels = body[9] == 6 ? 4 : 3;
            }
            else if (type == "IDAT") data.Write(body);
            else if (type == "IEND") break;
        }
        // The sizes are still zero if no IHDR was met; an IHDR that states a size below 1 ends
        // here too.
        if (width < 1 || height < 1) throw new InvalidDataException("the PNG file has no IHDR chunk");

        var stride = width * channels;
        var filtered = new byte[(stride + 1) * height];
        data.Position = 0;
        // Throws EndOfStreamException, an IOException, when the data inflates to fewer bytes than
        // the size calls for.
        using (var z = new ZLibStream(data, CompressionMode.Decompress)) z.ReadExactly(filtered);
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var row = pixels.AsSpan(y * stride, stride);
            filtered.AsSpan(y * (stride + 1) + 1, stride).CopyTo(row);
            var above = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            // The row is restored in place, and the next one predicts from it, so rows must go
            // from the top down.
            Unfilter(filtered[y * (stride + 1)], row, above, channels);
        }
        if (channels == 4) return (width, height, pixels);
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            pixels.AsSpan(i * 3, 3).CopyTo(rgba.AsSpan(i * 4));
            rgba[i * 4 + 3] = 255;
        }
        return (width, height, rgba);
    }

    /// <summary>
    /// Differences wrap at 256: a 5 predicted as 250 is stored as 11, and 11 + 250 wraps back to 5
    /// on reading. The output must not be the row itself, whose original bytes are still needed as
    /// left neighbours.
    /// </summary>
    private static void Filter(byte filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, Span<byte> output)
    {
        for (var i = 0; i < row.Length; i++)
        {
            int a = i >= 4 ? row[i - 4] : 0, b = above.IsEmpty ? 0 : above[i], c = i >= 4 && !above.IsEmpty ? above[i - 4] : 0;
            output[i] = (byte)(row[i] - Predict(filter, a, b, c));
        }
    }

    private static void Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> above, int channels)
    {
        // Checked here because the prediction treats every number above 3 as Paeth.
        if (filter > 4) throw new InvalidDataException($"unknown PNG row filter {filter}");
        for (var i = 0; i < row.Length; i++)
        {
            // The left neighbour is the same channel one pixel back, already restored because the
            // loop runs left to right.
            int a = i >= channels ? row[i - channels] : 0, b = above.IsEmpty ? 0 : above[i], c = i >= channels && !above.IsEmpty ? above[i - channels] : 0;
            row[i] = (byte)(row[i] + Predict(filter, a, b, c));
        }
    }

    /// <summary>The byte a filter predicts from the one to the left (a), above (b) and above-left (c).</summary>
    private static int Predict(byte filter, int a, int b, int c) => filter switch
    {
        0 => 0,
        1 => a,
        2 => b,
        3 => (a + b) / 2,
        _ => Paeth(a, b, c),
    };

    /// <summary>
    /// Picks whichever neighbour is nearest to a + b - c, with ties going to a, then b. For a = 10,
    /// b = 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and the answer is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream file, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        file.Write(word);
        // Type and body are joined so that one CRC can run over both; the length written before
        // counts the body alone.
        var typed = new byte[4 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        body.CopyTo(typed.AsSpan(4));
        file.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Of(typed));
        file.Write(word);
    }
}
