using System.IO.Compression;

namespace FormDash.Server;

/// <summary>Reads a submitted recording: at most <see cref="MaxBody"/> bytes as sent; a gzip-packed one
/// (<c>Content-Encoding: gzip</c>) is unpacked to at most <see cref="MaxUnpacked"/> bytes.</summary>
public static class RecordingBody
{
    public const long MaxBody = 4L << 20;
    public const long MaxUnpacked = 64L << 20;

    /// <summary>The body as sent; null when it is longer than <see cref="MaxBody"/>.</summary>
    public static async Task<byte[]?> ReadAsync(HttpRequest request, CancellationToken cancel)
    {
        if (request.ContentLength > MaxBody) return null;
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = await request.Body.ReadAsync(chunk, cancel)) > 0)
        {
            if (buffer.Length + n > MaxBody) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>The recording itself: <paramref name="body"/> unpacked when <paramref name="packed"/>; null (and a
    /// reason) when the packing is damaged or unpacks past <see cref="MaxUnpacked"/>.</summary>
    public static byte[]? Unpack(byte[] body, bool packed, out string reason)
    {
        reason = "";
        if (!packed) return body;
        try
        {
            using var gzip = new GZipStream(new MemoryStream(body), CompressionMode.Decompress);
            using var output = new MemoryStream();
            var chunk = new byte[81920];
            int n;
            while ((n = gzip.Read(chunk)) > 0)
            {
                if (output.Length + n > MaxUnpacked)
                {
                    reason = $"the recording unpacks to more than the {MaxUnpacked >> 20} MB taken";
                    return null;
                }
                output.Write(chunk, 0, n);
            }
            return output.ToArray();
        }
        catch (InvalidDataException)
        {
            reason = "the body is not gzip, as its Content-Encoding says";
            return null;
        }
    }
}
