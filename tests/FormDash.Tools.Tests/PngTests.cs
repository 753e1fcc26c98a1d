/*
 * Tests the PNG writer and reader against each other and against the file format. Generated
 * pictures make the round trip through both, while an RGB file put together by hand shows that the
 * reader takes what the writer does not produce. The remaining cases check that damage is refused
 * and that header bytes and the CRC match the standard.
 */
using System.Buffers.Binary;

namespace FormDash.Tools.Tests;

public class PngTests
{
    /// <summary>A picture whose rows favour different filters: flat, a ramp, noise and a copy of the row above.</summary>
    private static byte[] Picture(int width, int height)
    {
        // The fixed seed gives the same noise on each run, so a failure can be repeated.
        var random = new Random(7);
        var rgba = new byte[width * height * 4];
        // The copying arm is reached only when y % 4 is 3, so a row above exists. The ramp wraps
        // at 256: x = 86 gives 258, stored as 2.
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width * 4; x++)
            rgba[y * width * 4 + x] = (y % 4) switch
            {
                0 => 200,
                1 => (byte)(x * 3),
                2 => (byte)random.Next(256),
                _ => rgba[(y - 1) * width * 4 + x],
            };
        return rgba;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 5)]
    [InlineData(64, 33)]
    public void A_written_picture_reads_back_the_same(int width, int height)
    {
        var rgba = Picture(width, height);
        var (w, h, back) = Png.Decode(Png.Encode(width, height, rgba));
        Assert.Equal((width, height), (w, h));
        Assert.Equal(rgba, back);
    }

    /// <summary>
    /// Each row is a filter byte and six colour bytes. Sub adds the pixel to the left: 10 + 5 = 15.
    /// In the second row Paeth picks the value above, so 10 + 1 = 11 and 15 + 0 = 15. Alpha is
    /// filled in as 255.
    /// </summary>
    [Fact]
    public void An_rgb_file_reads_as_opaque_rgba()
    {
        // A 2 × 2 RGB file as a screenshot writes it: each row filtered differently (Sub, then Paeth).
        byte[] rows = [1, 10, 20, 30, 5, 5, 5, 4, 1, 2, 3, 0, 0, 0];
        using var compressed = new MemoryStream();
        // The stream is disposed before the length is read, as that writes the rest of the
        // compressed data.
        using (var z = new System.IO.Compression.ZLibStream(compressed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) z.Write(rows);
        // Only the first 33 bytes are kept: the 8-byte signature and the 25-byte IHDR chunk. Byte
        // 25 is the colour type, where 2 means RGB, and the change calls for a new CRC over the
        // chunk's type and data.
        var rgba = Png.Encode(2, 2, new byte[16]);
        var header = rgba[..33];
        header[25] = 2;
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(29), Crc32.Of(header.AsSpan(12, 17)));
        var idat = new List<byte>();
        idat.AddRange(BitConverter.GetBytes(System.Net.IPAddress.HostToNetworkOrder((int)compressed.Length)));
        var typed = "IDAT"u8.ToArray().Concat(compressed.ToArray()).ToArray();
        idat.AddRange(typed);
        idat.AddRange(BitConverter.GetBytes(System.Net.IPAddress.HostToNetworkOrder((int)Crc32.Of(typed))));
        byte[] end = [0, 0, 0, 0, .. "IEND"u8, 0xAE, 0x42, 0x60, 0x82];
        var (w, h, pixels) = Png.Decode([.. header, .. idat, .. end]);
        Assert.Equal((2, 2), (w, h));
        Assert.Equal(new byte[] { 10, 20, 30, 255, 15, 25, 35, 255, 11, 22, 33, 255, 15, 25, 35, 255 }, pixels);
    }

    [Fact]
    public void A_damaged_file_is_refused_by_its_checksum()
    {
        var png = Png.Encode(4, 4, Picture(4, 4));
        // The flipped bit lies ahead of the 12-byte IEND chunk that closes a PNG.
        png[^20] ^= 0x40;
        Assert.Throws<InvalidDataException>(() => Png.Decode(png));
    }

    [Fact]
    public void The_header_states_eight_bit_rgba_and_the_checksum_is_the_standard_crc()
    {
        var png = Png.Encode(3, 2, Picture(3, 2));
        Assert.Equal("IHDR"u8.ToArray(), png[12..16]);
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal((8, 6), (png[24], png[25]));
        // The CRC-32 check value of "123456789".
        Assert.Equal(0xCBF43926u, Crc32.Of("123456789"u8));
    }
}
