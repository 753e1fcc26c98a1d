using System.Text.Unicode;

namespace FormDash.Headless;

/// <summary>Reads a recording's lines from a stream (a request's body as it is unpacked, say) through one buffer:
/// a line is handed out as bytes without its end, and the reader stops as soon as the stream gives more than
/// <see cref="MaxBytes"/> or a line grows past what its caller takes, so that nothing longer is ever held.</summary>
internal sealed class RecordingLineReader
{
    public enum Outcome { Line, End, TooLong, TooLarge }

    private readonly Stream _stream;
    private byte[] _buffer = new byte[16 << 10];
    private int _start, _end;
    private bool _eof;

    public RecordingLineReader(Stream stream, long maxBytes)
    {
        _stream = stream;
        MaxBytes = maxBytes;
    }

    public long MaxBytes { get; }

    /// <summary>Bytes read from the stream so far.</summary>
    public long Bytes { get; private set; }

    /// <summary>The next line, at most <paramref name="maxLine"/> bytes: <paramref name="line"/> holds it (valid until
    /// the next call), <paramref name="ended"/> whether a line end followed it. <see cref="Outcome.TooLong"/> leaves
    /// in <paramref name="line"/> the start of the line read so far.</summary>
    public Outcome Next(long maxLine, out ReadOnlySpan<byte> line, out bool ended)
    {
        var searched = 0;
        while (true)
        {
            var at = _buffer.AsSpan(_start + searched, _end - _start - searched).IndexOf((byte)'\n');
            if (at >= 0)
            {
                var length = searched + at;
                if (length > maxLine) return Long(out line, out ended);
                line = _buffer.AsSpan(_start, length);
                _start += length + 1;
                ended = true;
                return Outcome.Line;
            }
            searched = _end - _start;
            if (searched > maxLine) return Long(out line, out ended);
            if (_eof)
            {
                ended = false;
                line = _buffer.AsSpan(_start, searched);
                _start = _end;
                return searched > 0 ? Outcome.Line : Outcome.End;
            }
            if (_start > 0)
            {
                _buffer.AsSpan(_start, searched).CopyTo(_buffer);
                _start = 0;
                _end = searched;
            }
            // Only a line longer than the buffer fills it: it grows to at most twice the longest line taken.
            if (_end == _buffer.Length) Array.Resize(ref _buffer, (int)Math.Min(Array.MaxLength, _buffer.Length * 2L));
            var n = _stream.Read(_buffer, _end, _buffer.Length - _end);
            if (n == 0) _eof = true;
            Bytes += n;
            _end += n;
            if (Bytes > MaxBytes)
            {
                line = default;
                ended = false;
                return Outcome.TooLarge;
            }
        }
    }

    private Outcome Long(out ReadOnlySpan<byte> line, out bool ended)
    {
        line = _buffer.AsSpan(_start, Math.Min(_end - _start, 4096));
        ended = false;
        return Outcome.TooLong;
    }

    /// <summary>Whether <paramref name="bytes"/> are UTF-8 text, allowing a character cut at their end.</summary>
    public static bool IsTextStart(ReadOnlySpan<byte> bytes)
    {
        for (var cut = 0; cut <= 3 && cut <= bytes.Length; cut++)
            if (Utf8.IsValid(bytes[..^cut])) return true;
        return false;
    }
}
