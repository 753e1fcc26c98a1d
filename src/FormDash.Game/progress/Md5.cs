/*
 * Computes MD5 digests of byte spans, one at a time or two together. Both Hash overloads cut the
 * input into 64-byte blocks, build one or two closing blocks from what is left over, and feed them
 * in order to a Block overload, which folds each into four running 32-bit words; those words,
 * written low byte first, are the digest. The two-input path pairs blocks while both inputs have
 * some, then finishes the longer input alone. Both Block overloads carry the same step table and
 * must agree, or a text's digest would depend on the path that hashed it. No state outlives a
 * call.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace FormDash.Game;

/// <summary>MD5 (RFC 1321) in managed code. The seal takes some two hundred digests of short texts per save;
/// the platform's MD5 costs more in the call than in the hashing for inputs this short. The 64 steps are written
/// out with their constants, so a block costs its arithmetic alone.</summary>
internal static class Md5
{
    /// <summary>Writes the 16-byte digest of <paramref name="input"/>.</summary>
    public static void Hash(ReadOnlySpan<byte> input, Span<byte> digest)
    {
        // MD5's fixed starting words. Every block changes them through the ref arguments, so they
        // carry the result from one block to the next and the blocks must go in input order.
        uint a = 0x67452301, b = 0xefcdab89, c = 0x98badcfe, d = 0x10325476;
        // Clearing the low six bits rounds the length down to a multiple of 64: 130 bytes give
        // 128, leaving a tail of 2; anything under 64 gives 0, so the loop does not run and the
        // input is all tail.
        var whole = input.Length & ~63;
        for (var at = 0; at < whole; at += 64) Block(input.Slice(at, 64), ref a, ref b, ref c, ref d);

        // The tail, the 0x80 marker and the bit length fill one or two last blocks.
        var tail = input[whole..];
        // The marker takes 1 byte and the length 8, so a tail of 55 just fits (55 + 1 + 8 = 64),
        // while one of 56 needs a second block. An empty tail still gets a block, since the
        // padding is part of every MD5 message.
        var lastLength = tail.Length < 56 ? 64 : 128;
        // Room for the longer case; the slice below cuts it to the one or two blocks in use, so
        // offsets counted from its end are right for both.
        Span<byte> last = stackalloc byte[128];
        last = last[..lastLength];
        tail.CopyTo(last);
        // The marker sits directly after the last input byte, which tells apart inputs that differ
        // only in trailing zero bytes. The tail is at most 63 long, so the index is in range.
        last[tail.Length] = 0x80;
        // The length counts the whole input, not just the tail, in bits. It is widened to 64 bits
        // before the multiplication, since eight times a large int length would overflow 32 bits.
        // It lands at byte 56 of a single block or byte 120 of a double one.
        BinaryPrimitives.WriteUInt64LittleEndian(last[(lastLength - 8)..], (ulong)input.Length * 8);
        Block(last[..64], ref a, ref b, ref c, ref d);
        // With a tail of 56 to 63 bytes the length lies in this second block, which must follow
        // the first because it continues from the words the first one left.
        if (lastLength == 128) Block(last[64..], ref a, ref b, ref c, ref d);

        // The digest is the four words in the order a, b, c, d, each low byte first on any
        // processor. It needs room for 16 bytes; a shorter span throws. The input has been read
        // completely by now, so the digest may overlay it.
        BinaryPrimitives.WriteUInt32LittleEndian(digest, a);
        BinaryPrimitives.WriteUInt32LittleEndian(digest[4..], b);
        BinaryPrimitives.WriteUInt32LittleEndian(digest[8..], c);
        BinaryPrimitives.WriteUInt32LittleEndian(digest[12..], d);
    }

    /// <summary>Writes the digests of two inputs at once: their steps interleaved, each block costs hardly more
    /// than one alone, since a digest's steps wait on each other and the processor has room for a second chain.</summary>
    public static void Hash(ReadOnlySpan<byte> x, ReadOnlySpan<byte> y, Span<byte> digestX, Span<byte> digestY)
    {
        // Two rooms of 128 bytes, one for each input's closing blocks. Pad returns a view into its
        // room and not a copy, so the halves must stay separate until the last block is hashed.
        Span<byte> tails = stackalloc byte[256];
        var tailX = Pad(x, tails[..128]);
        var tailY = Pad(y, tails[128..]);
        // Shifting by 6 divides by 64, giving the number of full blocks that can be read straight
        // from the input. Adding the one or two blocks from Pad gives the total for that input.
        var wholeX = x.Length >> 6;
        var wholeY = y.Length >> 6;
        var blocksX = wholeX + (tailX.Length >> 6);
        var blocksY = wholeY + (tailY.Length >> 6);
        // The constructor call matters: a default State would hold four zeros, because default
        // skips the field initialisers that set MD5's starting words.
        var sx = new State();
        var sy = new State();
        // Only block numbers that exist in both inputs can be paired. With x of 10 bytes and y of
        // 130, x has 1 block and y has 2 + 1 = 3, so one pair is hashed and blocks 1 and 2 of y
        // follow alone.
        var both = Math.Min(blocksX, blocksY);
        for (var j = 0; j < both; j++)
            Block(BlockAt(x, tailX, wholeX, j), BlockAt(y, tailY, wholeY, j), ref sx, ref sy);
        // At most one of these two loops runs, for the longer input, and neither when the block
        // counts match. It continues from the state the paired blocks left, so the split between
        // paired and single blocks does not show in the digest.
        for (var j = both; j < blocksX; j++) Block(BlockAt(x, tailX, wholeX, j), ref sx.A, ref sx.B, ref sx.C, ref sx.D);
        for (var j = both; j < blocksY; j++) Block(BlockAt(y, tailY, wholeY, j), ref sy.A, ref sy.B, ref sy.C, ref sy.D);
        // Both digests are written only after all blocks of both inputs are read, so neither write
        // can disturb hashing still to come.
        sx.Write(digestX);
        sy.Write(digestY);
    }

    /// <summary>The input's last bytes, the 0x80 marker and the bit length: one or two last blocks.</summary>
    private static ReadOnlySpan<byte> Pad(ReadOnlySpan<byte> input, Span<byte> room)
    {
        // The same rounding as in the one-input Hash: what follows the last multiple of 64, from 0
        // to 63 bytes.
        var tail = input[(input.Length & ~63)..];
        var last = room[..(tail.Length < 56 ? 64 : 128)];
        // The bytes between the marker and the length must be zero, and the room comes from the
        // caller, so nothing it held before may remain. Clearing has to come before the copy, or
        // it would wipe the tail.
        last.Clear();
        tail.CopyTo(last);
        last[tail.Length] = 0x80;
        BinaryPrimitives.WriteUInt64LittleEndian(last[(last.Length - 8)..], (ulong)input.Length * 8);
        return last;
    }

    /// <summary>
    /// Presents the input and its closing blocks as one run of 64-byte blocks without copying the
    /// input. With whole = 2, blocks 0 and 1 come from the input at bytes 0 and 64, and block 2 is
    /// the first 64 bytes of the tail. The caller keeps j below the total block count; beyond it
    /// the slice throws.
    /// </summary>
    private static ReadOnlySpan<byte> BlockAt(ReadOnlySpan<byte> input, ReadOnlySpan<byte> tail, int whole, int j) =>
        j < whole ? input.Slice(j << 6, 64) : tail.Slice((j - whole) << 6, 64);

    /// <summary>The four words of a digest in progress.</summary>
    private struct State
    {
        /// <summary>
        /// The same starting words as in the one-input Hash; they have to match for both overloads
        /// to give equal digests.
        /// </summary>
        public uint A = 0x67452301, B = 0xefcdab89, C = 0x98badcfe, D = 0x10325476;

        /// <summary>
        /// Empty, but required: a struct with field initialisers must declare a constructor, and
        /// running it is what applies them.
        /// </summary>
        public State()
        {
        }

        /// <summary>
        /// Emits the words in the same order and byte order as the one-input Hash. It only reads
        /// the state, and the span must hold at least 16 bytes.
        /// </summary>
        public readonly void Write(Span<byte> digest)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(digest, A);
            BinaryPrimitives.WriteUInt32LittleEndian(digest[4..], B);
            BinaryPrimitives.WriteUInt32LittleEndian(digest[8..], C);
            BinaryPrimitives.WriteUInt32LittleEndian(digest[12..], D);
        }
    }

    /// <summary>
    /// Folds one block into each of two independent states. The x and y lines alternate with the
    /// same constants, word numbers and shifts, and no value passes from one chain to the other; a
    /// change to one line of a pair must be made to its partner and to the single-block overload.
    /// </summary>
    private static void Block(ReadOnlySpan<byte> blockX, ReadOnlySpan<byte> blockY, ref State sx, ref State sy)
    {
        // The slice fixes the length at 64 bytes, so the cast yields exactly 16 words and a
        // shorter block throws. The cast reads in the processor's own byte order, which is why
        // each word goes through Word before use.
        var x = MemoryMarshal.Cast<byte, uint>(blockX[..64]);
        var y = MemoryMarshal.Cast<byte, uint>(blockY[..64]);
        // Touching the highest index first establishes that all 16 words exist, which can let the
        // JIT drop the range checks on the constant indexes below.
        _ = x[15];
        _ = y[15];
        // The steps work on copies, because the values from before the block are needed again at
        // the end, when the results are added to them.
        uint xa = sx.A, xb = sx.B, xc = sx.C, xd = sx.D;
        uint ya = sy.A, yb = sy.B, yc = sy.C, yd = sy.D;

        // First round: words in order 0 to 15, shifts cycling through 7, 12, 17, 22. The first
        // argument is the word being replaced; the roles move round as a, d, c, b, so each step
        // uses the result of the one before it and the order within a chain cannot change.
        xa = F(xa, xb, xc, xd, Word(x[0]), 0xd76aa478u, 7);
        ya = F(ya, yb, yc, yd, Word(y[0]), 0xd76aa478u, 7);
        xd = F(xd, xa, xb, xc, Word(x[1]), 0xe8c7b756u, 12);
        yd = F(yd, ya, yb, yc, Word(y[1]), 0xe8c7b756u, 12);
        xc = F(xc, xd, xa, xb, Word(x[2]), 0x242070dbu, 17);
        yc = F(yc, yd, ya, yb, Word(y[2]), 0x242070dbu, 17);
        xb = F(xb, xc, xd, xa, Word(x[3]), 0xc1bdceeeu, 22);
        yb = F(yb, yc, yd, ya, Word(y[3]), 0xc1bdceeeu, 22);
        xa = F(xa, xb, xc, xd, Word(x[4]), 0xf57c0fafu, 7);
        ya = F(ya, yb, yc, yd, Word(y[4]), 0xf57c0fafu, 7);
        xd = F(xd, xa, xb, xc, Word(x[5]), 0x4787c62au, 12);
        yd = F(yd, ya, yb, yc, Word(y[5]), 0x4787c62au, 12);
        xc = F(xc, xd, xa, xb, Word(x[6]), 0xa8304613u, 17);
        yc = F(yc, yd, ya, yb, Word(y[6]), 0xa8304613u, 17);
        xb = F(xb, xc, xd, xa, Word(x[7]), 0xfd469501u, 22);
        yb = F(yb, yc, yd, ya, Word(y[7]), 0xfd469501u, 22);
        xa = F(xa, xb, xc, xd, Word(x[8]), 0x698098d8u, 7);
        ya = F(ya, yb, yc, yd, Word(y[8]), 0x698098d8u, 7);
        xd = F(xd, xa, xb, xc, Word(x[9]), 0x8b44f7afu, 12);
        yd = F(yd, ya, yb, yc, Word(y[9]), 0x8b44f7afu, 12);
        xc = F(xc, xd, xa, xb, Word(x[10]), 0xffff5bb1u, 17);
        yc = F(yc, yd, ya, yb, Word(y[10]), 0xffff5bb1u, 17);
        xb = F(xb, xc, xd, xa, Word(x[11]), 0x895cd7beu, 22);
        yb = F(yb, yc, yd, ya, Word(y[11]), 0x895cd7beu, 22);
        xa = F(xa, xb, xc, xd, Word(x[12]), 0x6b901122u, 7);
        ya = F(ya, yb, yc, yd, Word(y[12]), 0x6b901122u, 7);
        xd = F(xd, xa, xb, xc, Word(x[13]), 0xfd987193u, 12);
        yd = F(yd, ya, yb, yc, Word(y[13]), 0xfd987193u, 12);
        xc = F(xc, xd, xa, xb, Word(x[14]), 0xa679438eu, 17);
        yc = F(yc, yd, ya, yb, Word(y[14]), 0xa679438eu, 17);
        xb = F(xb, xc, xd, xa, Word(x[15]), 0x49b40821u, 22);
        yb = F(yb, yc, yd, ya, Word(y[15]), 0x49b40821u, 22);

        // Second round: step i, counted from 0, takes word (5i + 1) mod 16, giving 1, 6, 11, 0, 5
        // and so on, with shifts 5, 9, 14, 20.
        xa = G(xa, xb, xc, xd, Word(x[1]), 0xf61e2562u, 5);
        ya = G(ya, yb, yc, yd, Word(y[1]), 0xf61e2562u, 5);
        xd = G(xd, xa, xb, xc, Word(x[6]), 0xc040b340u, 9);
        yd = G(yd, ya, yb, yc, Word(y[6]), 0xc040b340u, 9);
        xc = G(xc, xd, xa, xb, Word(x[11]), 0x265e5a51u, 14);
        yc = G(yc, yd, ya, yb, Word(y[11]), 0x265e5a51u, 14);
        xb = G(xb, xc, xd, xa, Word(x[0]), 0xe9b6c7aau, 20);
        yb = G(yb, yc, yd, ya, Word(y[0]), 0xe9b6c7aau, 20);
        xa = G(xa, xb, xc, xd, Word(x[5]), 0xd62f105du, 5);
        ya = G(ya, yb, yc, yd, Word(y[5]), 0xd62f105du, 5);
        xd = G(xd, xa, xb, xc, Word(x[10]), 0x02441453u, 9);
        yd = G(yd, ya, yb, yc, Word(y[10]), 0x02441453u, 9);
        xc = G(xc, xd, xa, xb, Word(x[15]), 0xd8a1e681u, 14);
        yc = G(yc, yd, ya, yb, Word(y[15]), 0xd8a1e681u, 14);
        xb = G(xb, xc, xd, xa, Word(x[4]), 0xe7d3fbc8u, 20);
        yb = G(yb, yc, yd, ya, Word(y[4]), 0xe7d3fbc8u, 20);
        xa = G(xa, xb, xc, xd, Word(x[9]), 0x21e1cde6u, 5);
        ya = G(ya, yb, yc, yd, Word(y[9]), 0x21e1cde6u, 5);
        xd = G(xd, xa, xb, xc, Word(x[14]), 0xc33707d6u, 9);
        yd = G(yd, ya, yb, yc, Word(y[14]), 0xc33707d6u, 9);
        xc = G(xc, xd, xa, xb, Word(x[3]), 0xf4d50d87u, 14);
        yc = G(yc, yd, ya, yb, Word(y[3]), 0xf4d50d87u, 14);
        xb = G(xb, xc, xd, xa, Word(x[8]), 0x455a14edu, 20);
        yb = G(yb, yc, yd, ya, Word(y[8]), 0x455a14edu, 20);
        xa = G(xa, xb, xc, xd, Word(x[13]), 0xa9e3e905u, 5);
        ya = G(ya, yb, yc, yd, Word(y[13]), 0xa9e3e905u, 5);
        xd = G(xd, xa, xb, xc, Word(x[2]), 0xfcefa3f8u, 9);
        yd = G(yd, ya, yb, yc, Word(y[2]), 0xfcefa3f8u, 9);
        xc = G(xc, xd, xa, xb, Word(x[7]), 0x676f02d9u, 14);
        yc = G(yc, yd, ya, yb, Word(y[7]), 0x676f02d9u, 14);
        xb = G(xb, xc, xd, xa, Word(x[12]), 0x8d2a4c8au, 20);
        yb = G(yb, yc, yd, ya, Word(y[12]), 0x8d2a4c8au, 20);

        // Third round: step i takes word (3i + 5) mod 16, giving 5, 8, 11, 14, 1 and so on, with
        // shifts 4, 11, 16, 23.
        xa = H(xa, xb, xc, xd, Word(x[5]), 0xfffa3942u, 4);
        ya = H(ya, yb, yc, yd, Word(y[5]), 0xfffa3942u, 4);
        xd = H(xd, xa, xb, xc, Word(x[8]), 0x8771f681u, 11);
        yd = H(yd, ya, yb, yc, Word(y[8]), 0x8771f681u, 11);
        xc = H(xc, xd, xa, xb, Word(x[11]), 0x6d9d6122u, 16);
        yc = H(yc, yd, ya, yb, Word(y[11]), 0x6d9d6122u, 16);
        xb = H(xb, xc, xd, xa, Word(x[14]), 0xfde5380cu, 23);
        yb = H(yb, yc, yd, ya, Word(y[14]), 0xfde5380cu, 23);
        xa = H(xa, xb, xc, xd, Word(x[1]), 0xa4beea44u, 4);
        ya = H(ya, yb, yc, yd, Word(y[1]), 0xa4beea44u, 4);
        xd = H(xd, xa, xb, xc, Word(x[4]), 0x4bdecfa9u, 11);
        yd = H(yd, ya, yb, yc, Word(y[4]), 0x4bdecfa9u, 11);
        xc = H(xc, xd, xa, xb, Word(x[7]), 0xf6bb4b60u, 16);
        yc = H(yc, yd, ya, yb, Word(y[7]), 0xf6bb4b60u, 16);
        xb = H(xb, xc, xd, xa, Word(x[10]), 0xbebfbc70u, 23);
        yb = H(yb, yc, yd, ya, Word(y[10]), 0xbebfbc70u, 23);
        xa = H(xa, xb, xc, xd, Word(x[13]), 0x289b7ec6u, 4);
        ya = H(ya, yb, yc, yd, Word(y[13]), 0x289b7ec6u, 4);
        xd = H(xd, xa, xb, xc, Word(x[0]), 0xeaa127fau, 11);
        yd = H(yd, ya, yb, yc, Word(y[0]), 0xeaa127fau, 11);
        xc = H(xc, xd, xa, xb, Word(x[3]), 0xd4ef3085u, 16);
        yc = H(yc, yd, ya, yb, Word(y[3]), 0xd4ef3085u, 16);
        xb = H(xb, xc, xd, xa, Word(x[6]), 0x04881d05u, 23);
        yb = H(yb, yc, yd, ya, Word(y[6]), 0x04881d05u, 23);
        xa = H(xa, xb, xc, xd, Word(x[9]), 0xd9d4d039u, 4);
        ya = H(ya, yb, yc, yd, Word(y[9]), 0xd9d4d039u, 4);
        xd = H(xd, xa, xb, xc, Word(x[12]), 0xe6db99e5u, 11);
        yd = H(yd, ya, yb, yc, Word(y[12]), 0xe6db99e5u, 11);
        xc = H(xc, xd, xa, xb, Word(x[15]), 0x1fa27cf8u, 16);
        yc = H(yc, yd, ya, yb, Word(y[15]), 0x1fa27cf8u, 16);
        xb = H(xb, xc, xd, xa, Word(x[2]), 0xc4ac5665u, 23);
        yb = H(yb, yc, yd, ya, Word(y[2]), 0xc4ac5665u, 23);

        // Fourth round: step i takes word 7i mod 16, giving 0, 7, 14, 5, 12 and so on, with shifts
        // 6, 10, 15, 21.
        xa = I(xa, xb, xc, xd, Word(x[0]), 0xf4292244u, 6);
        ya = I(ya, yb, yc, yd, Word(y[0]), 0xf4292244u, 6);
        xd = I(xd, xa, xb, xc, Word(x[7]), 0x432aff97u, 10);
        yd = I(yd, ya, yb, yc, Word(y[7]), 0x432aff97u, 10);
        xc = I(xc, xd, xa, xb, Word(x[14]), 0xab9423a7u, 15);
        yc = I(yc, yd, ya, yb, Word(y[14]), 0xab9423a7u, 15);
        xb = I(xb, xc, xd, xa, Word(x[5]), 0xfc93a039u, 21);
        yb = I(yb, yc, yd, ya, Word(y[5]), 0xfc93a039u, 21);
        xa = I(xa, xb, xc, xd, Word(x[12]), 0x655b59c3u, 6);
        ya = I(ya, yb, yc, yd, Word(y[12]), 0x655b59c3u, 6);
        xd = I(xd, xa, xb, xc, Word(x[3]), 0x8f0ccc92u, 10);
        yd = I(yd, ya, yb, yc, Word(y[3]), 0x8f0ccc92u, 10);
        xc = I(xc, xd, xa, xb, Word(x[10]), 0xffeff47du, 15);
        yc = I(yc, yd, ya, yb, Word(y[10]), 0xffeff47du, 15);
        xb = I(xb, xc, xd, xa, Word(x[1]), 0x85845dd1u, 21);
        yb = I(yb, yc, yd, ya, Word(y[1]), 0x85845dd1u, 21);
        xa = I(xa, xb, xc, xd, Word(x[8]), 0x6fa87e4fu, 6);
        ya = I(ya, yb, yc, yd, Word(y[8]), 0x6fa87e4fu, 6);
        xd = I(xd, xa, xb, xc, Word(x[15]), 0xfe2ce6e0u, 10);
        yd = I(yd, ya, yb, yc, Word(y[15]), 0xfe2ce6e0u, 10);
        xc = I(xc, xd, xa, xb, Word(x[6]), 0xa3014314u, 15);
        yc = I(yc, yd, ya, yb, Word(y[6]), 0xa3014314u, 15);
        xb = I(xb, xc, xd, xa, Word(x[13]), 0x4e0811a1u, 21);
        yb = I(yb, yc, yd, ya, Word(y[13]), 0x4e0811a1u, 21);
        xa = I(xa, xb, xc, xd, Word(x[4]), 0xf7537e82u, 6);
        ya = I(ya, yb, yc, yd, Word(y[4]), 0xf7537e82u, 6);
        xd = I(xd, xa, xb, xc, Word(x[11]), 0xbd3af235u, 10);
        yd = I(yd, ya, yb, yc, Word(y[11]), 0xbd3af235u, 10);
        xc = I(xc, xd, xa, xb, Word(x[2]), 0x2ad7d2bbu, 15);
        yc = I(yc, yd, ya, yb, Word(y[2]), 0x2ad7d2bbu, 15);
        xb = I(xb, xc, xd, xa, Word(x[9]), 0xeb86d391u, 21);
        yb = I(yb, yc, yd, ya, Word(y[9]), 0xeb86d391u, 21);

        // Each state gets the sum of its old and new words, modulo 2^32, not the new words alone.
        // MD5 requires this, and the next block of the same input starts from the sums.
        sx.A += xa;
        sx.B += xb;
        sx.C += xc;
        sx.D += xd;
        sy.A += ya;
        sy.B += yb;
        sy.C += yc;
        sy.D += yd;
    }

    /// <summary>
    /// Folds one block into the four words passed by reference. They are read once at the start and
    /// updated only at the end, so the steps run on locals.
    /// </summary>
    private static void Block(ReadOnlySpan<byte> block, ref uint a0, ref uint b0, ref uint c0, ref uint d0)
    {
        var words = MemoryMarshal.Cast<byte, uint>(block[..64]);
        // Each word is used four times, once per round, so the words are loaded and put in byte
        // order once, up front.
        uint m0 = Word(words[0]), m1 = Word(words[1]), m2 = Word(words[2]), m3 = Word(words[3]);
        uint m4 = Word(words[4]), m5 = Word(words[5]), m6 = Word(words[6]), m7 = Word(words[7]);
        uint m8 = Word(words[8]), m9 = Word(words[9]), m10 = Word(words[10]), m11 = Word(words[11]);
        uint m12 = Word(words[12]), m13 = Word(words[13]), m14 = Word(words[14]), m15 = Word(words[15]);
        uint a = a0, b = b0, c = c0, d = d0;

        // For the first block of an empty input, m0 is 0x80. The starting words make a plus the
        // mixed bits 0xffffffff, adding 0x80 wraps to 0x7f, and the constant gives 0xd76aa4f7.
        // Rotated left by 7 that is 0xb5527beb, and adding b gives a new a of 0xa5202774.
        a = F(a, b, c, d, m0, 0xd76aa478u, 7);
        d = F(d, a, b, c, m1, 0xe8c7b756u, 12);
        c = F(c, d, a, b, m2, 0x242070dbu, 17);
        b = F(b, c, d, a, m3, 0xc1bdceeeu, 22);
        a = F(a, b, c, d, m4, 0xf57c0fafu, 7);
        d = F(d, a, b, c, m5, 0x4787c62au, 12);
        c = F(c, d, a, b, m6, 0xa8304613u, 17);
        b = F(b, c, d, a, m7, 0xfd469501u, 22);
        a = F(a, b, c, d, m8, 0x698098d8u, 7);
        d = F(d, a, b, c, m9, 0x8b44f7afu, 12);
        c = F(c, d, a, b, m10, 0xffff5bb1u, 17);
        b = F(b, c, d, a, m11, 0x895cd7beu, 22);
        a = F(a, b, c, d, m12, 0x6b901122u, 7);
        d = F(d, a, b, c, m13, 0xfd987193u, 12);
        c = F(c, d, a, b, m14, 0xa679438eu, 17);
        b = F(b, c, d, a, m15, 0x49b40821u, 22);

        // From here on the words are taken out of order, so each round spreads the same 16 words
        // differently. The order and shifts match the paired overload's second round.
        a = G(a, b, c, d, m1, 0xf61e2562u, 5);
        d = G(d, a, b, c, m6, 0xc040b340u, 9);
        c = G(c, d, a, b, m11, 0x265e5a51u, 14);
        b = G(b, c, d, a, m0, 0xe9b6c7aau, 20);
        a = G(a, b, c, d, m5, 0xd62f105du, 5);
        d = G(d, a, b, c, m10, 0x02441453u, 9);
        c = G(c, d, a, b, m15, 0xd8a1e681u, 14);
        b = G(b, c, d, a, m4, 0xe7d3fbc8u, 20);
        a = G(a, b, c, d, m9, 0x21e1cde6u, 5);
        d = G(d, a, b, c, m14, 0xc33707d6u, 9);
        c = G(c, d, a, b, m3, 0xf4d50d87u, 14);
        b = G(b, c, d, a, m8, 0x455a14edu, 20);
        a = G(a, b, c, d, m13, 0xa9e3e905u, 5);
        d = G(d, a, b, c, m2, 0xfcefa3f8u, 9);
        c = G(c, d, a, b, m7, 0x676f02d9u, 14);
        b = G(b, c, d, a, m12, 0x8d2a4c8au, 20);

        a = H(a, b, c, d, m5, 0xfffa3942u, 4);
        d = H(d, a, b, c, m8, 0x8771f681u, 11);
        c = H(c, d, a, b, m11, 0x6d9d6122u, 16);
        b = H(b, c, d, a, m14, 0xfde5380cu, 23);
        a = H(a, b, c, d, m1, 0xa4beea44u, 4);
        d = H(d, a, b, c, m4, 0x4bdecfa9u, 11);
        c = H(c, d, a, b, m7, 0xf6bb4b60u, 16);
        b = H(b, c, d, a, m10, 0xbebfbc70u, 23);
        a = H(a, b, c, d, m13, 0x289b7ec6u, 4);
        d = H(d, a, b, c, m0, 0xeaa127fau, 11);
        c = H(c, d, a, b, m3, 0xd4ef3085u, 16);
        b = H(b, c, d, a, m6, 0x04881d05u, 23);
        a = H(a, b, c, d, m9, 0xd9d4d039u, 4);
        d = H(d, a, b, c, m12, 0xe6db99e5u, 11);
        c = H(c, d, a, b, m15, 0x1fa27cf8u, 16);
        b = H(b, c, d, a, m2, 0xc4ac5665u, 23);

        a = I(a, b, c, d, m0, 0xf4292244u, 6);
        d = I(d, a, b, c, m7, 0x432aff97u, 10);
        c = I(c, d, a, b, m14, 0xab9423a7u, 15);
        b = I(b, c, d, a, m5, 0xfc93a039u, 21);
        a = I(a, b, c, d, m12, 0x655b59c3u, 6);
        d = I(d, a, b, c, m3, 0x8f0ccc92u, 10);
        c = I(c, d, a, b, m10, 0xffeff47du, 15);
        b = I(b, c, d, a, m1, 0x85845dd1u, 21);
        a = I(a, b, c, d, m8, 0x6fa87e4fu, 6);
        d = I(d, a, b, c, m15, 0xfe2ce6e0u, 10);
        c = I(c, d, a, b, m6, 0xa3014314u, 15);
        b = I(b, c, d, a, m13, 0x4e0811a1u, 21);
        a = I(a, b, c, d, m4, 0xf7537e82u, 6);
        d = I(d, a, b, c, m11, 0xbd3af235u, 10);
        c = I(c, d, a, b, m2, 0x2ad7d2bbu, 15);
        b = I(b, c, d, a, m9, 0xeb86d391u, 21);

        // Adding to the caller's words, not overwriting them, chains this block to all those
        // before it.
        a0 += a;
        b0 += b;
        c0 += c;
        d0 += d;
    }

    /// <summary>A message word: four bytes, least significant first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Word(uint raw) => BitConverter.IsLittleEndian ? raw : BinaryPrimitives.ReverseEndianness(raw);

    /// <summary>
    /// The mixing term picks bit by bit: where b has a 1 it takes c's bit, elsewhere d's. The form
    /// d ^ (b &amp; (c ^ d)) does so in three operations: with b = 1 the two d's cancel and leave
    /// c, with b = 0 only d remains.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint F(uint a, uint b, uint c, uint d, uint m, uint k, int s) =>
        b + BitOperations.RotateLeft(a + (d ^ (b & (c ^ d))) + m + k, s);

    /// <summary>
    /// The same selection with d as the chooser: where d has a 1 the result is b's bit, elsewhere
    /// c's.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint G(uint a, uint b, uint c, uint d, uint m, uint k, int s) =>
        b + BitOperations.RotateLeft(a + (c ^ (d & (b ^ c))) + m + k, s);

    /// <summary>
    /// The parity of the three words: a result bit is 1 when one or all three of the input bits are
    /// 1, so the order of b, c and d inside the brackets does not matter.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint H(uint a, uint b, uint c, uint d, uint m, uint k, int s) =>
        b + BitOperations.RotateLeft(a + (b ^ c ^ d) + m + k, s);

    /// <summary>
    /// The bracket b | ~d is 0 only where b is 0 and d is 1; there c's bit passes unchanged, and
    /// everywhere else it is inverted.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint I(uint a, uint b, uint c, uint d, uint m, uint k, int s) =>
        b + BitOperations.RotateLeft(a + (c ^ (b | ~d)) + m + k, s);
}
