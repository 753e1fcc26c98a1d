using System.IO.Compression;
using FormDash.Headless;

namespace FormDash.Server;

/// <summary>Reads a submitted recording: at most <see cref="MaxBody"/> bytes as sent (a declared length past it is
/// refused before anything is read, a chunked body as soon as it passes it); a gzip-packed one
/// (<c>Content-Encoding: gzip</c>) is unpacked only as it is read, line by line, within the recording limits, so a
/// small body that unpacks large is refused as soon as it passes them and is never held unpacked.</summary>
public static class RecordingBody
{
    public const long MaxBody = 4L << 20;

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

    /// <summary>The recording of <paramref name="body"/> as a stream, unpacked as it is read when
    /// <paramref name="packed"/>.</summary>
    public static Stream Open(byte[] body, bool packed)
    {
        var bytes = new MemoryStream(body, writable: false);
        return packed ? new GZipStream(bytes, CompressionMode.Decompress) : bytes;
    }

    /// <summary>Reads the recording of <paramref name="body"/> within <paramref name="limits"/> without keeping its
    /// play: null, a reason and whether it was for holding too much, when it is refused.</summary>
    public static ReplayFile? Check(byte[] body, bool packed, RecordingLimits limits, out string reason, out bool overLimit)
    {
        try
        {
            using var recording = Open(body, packed);
            return RunVerifier.Read(recording, limits, out reason, out overLimit, keepPlay: false);
        }
        catch (InvalidDataException)
        {
            reason = NotGzip;
            overLimit = false;
            return null;
        }
    }

    public const string NotGzip = "the body is not gzip, as its Content-Encoding says";
}
