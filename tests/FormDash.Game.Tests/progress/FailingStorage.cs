/*
 * Storage over a real folder that breaks off while writing its temporary file, so a test can see
 * what an interrupted replace leaves behind. OpenTemporary counts each call and, while
 * FailingWrites is above zero, spends one and returns a stream whose first write stores half the
 * buffer and throws.
 */
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>File storage whose next <see cref="FailingWrites"/> replaces break off half-way through writing the
/// temporary file, as a crash or a full disk would.</summary>
public sealed class FailingStorage(string folder) : FileStorage(folder)
{
    public int FailingWrites { get; set; }

    public int Replaces { get; private set; }

    protected override FileStream OpenTemporary(string path)
    {
        Replaces++;
        if (FailingWrites == 0) return base.OpenTemporary(path);
        FailingWrites--;
        return new BreakingStream(path);
    }

    private sealed class BreakingStream(string path) : FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None)
    {
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            var half = buffer[..(buffer.Length / 2)].ToArray();
            Write(half, 0, half.Length, thenFail: true);
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer, offset, count / 2, thenFail: true);

        private void Write(byte[] buffer, int offset, int count, bool thenFail)
        {
            base.Write(buffer, offset, count);
            // Flushed before the throw so that a truncated file is really left: of 5 bytes
            // offered, 2 are written.
            base.Flush();
            if (thenFail) throw new IOException("The device is full.");
        }
    }
}
