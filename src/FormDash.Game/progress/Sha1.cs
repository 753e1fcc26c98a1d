/*
 * Turns a byte span into a SHA-1 digest without allocating on the heap. Hash owns the five-word
 * running state and a 16-word scratch span, and passes both by reference to Block once for each 64
 * bytes, in input order, since each block starts from the state the one before left. The full
 * blocks are read straight from the input; the remainder is copied to a stack buffer, padded, and
 * sent through Block as well. Block runs its steps with Ch, Parity or Maj as the mixing function
 * and draws its later words from Next, which rewrites the scratch span as it goes. No state
 * outlives a call to Hash.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace FormDash.Game;

/// <summary>SHA-1 (FIPS 180-4) in managed code, for the seal's short inputs: a digest or two, one or two blocks,
/// where the platform's SHA-1 costs several times the hashing in its call. The 80 steps are written out.</summary>
internal static class Sha1
{
    /// <summary>Writes the 20-byte digest of <paramref name="input"/>.</summary>
    public static void Hash(ReadOnlySpan<byte> input, Span<byte> digest)
    {
        // The algorithm's fixed starting state. Block updates these five in place, so after the
        // last block they hold the digest, still as native-endian words.
        uint a = 0x67452301, b = 0xEFCDAB89, c = 0x98BADCFE, d = 0x10325476, e = 0xC3D2E1F0;
        // One scratch span serves all the blocks: Block refills the 16 words before it uses them,
        // so nothing carries over, and no stack is taken inside the loop.
        Span<uint> w = stackalloc uint[16];
        // Clearing the low six bits rounds the length down to a multiple of 64: 130 bytes give 128
        // and a tail of 2, while fewer than 64 give 0 and the loop is skipped.
        var whole = input.Length & ~63;
        for (var at = 0; at < whole; at += 64) Block(input.Slice(at, 64), w, ref a, ref b, ref c, ref d, ref e);

        // The tail, the 0x80 marker and the bit length (most significant byte first) fill one or two last blocks.
        var tail = input[whole..];
        // The marker takes 1 byte and the length 8, so a tail of up to 55 bytes fits in one block
        // (55 + 1 + 8 = 64). A tail of 56 would need 65 and gets two. An input that is empty or an
        // exact multiple of 64 has an empty tail and still gets one padding block.
        var lastLength = tail.Length < 56 ? 64 : 128;
        // The buffer has room for the larger case and is then cut to the length needed. Nothing
        // below writes the zero padding between the marker and the length: it relies on stackalloc
        // memory starting out cleared, which SkipLocalsInit would take away.
        Span<byte> last = stackalloc byte[128];
        last = last[..lastLength];
        tail.CopyTo(last);
        last[tail.Length] = 0x80;
        // The length goes in the final 8 bytes of whichever block is last. It counts the whole
        // input, not the tail, and the cast comes before the multiplication because an int would
        // overflow from 268,435,456 bytes up. For a 20-byte input the marker is at index 20 and
        // the value 160 starts at index 56.
        BinaryPrimitives.WriteUInt64BigEndian(last[(lastLength - 8)..], (ulong)input.Length * 8);
        Block(last[..64], w, ref a, ref b, ref c, ref d, ref e);
        if (lastLength == 128) Block(last[64..], w, ref a, ref b, ref c, ref d, ref e);

        // The words go out most significant byte first, whatever the machine's byte order. The
        // digest span needs at least 20 bytes: a shorter one throws, possibly after its first
        // words are written, and bytes past 20 are left alone. The input is fully read by now, so
        // the digest may overlap it.
        BinaryPrimitives.WriteUInt32BigEndian(digest, a);
        BinaryPrimitives.WriteUInt32BigEndian(digest[4..], b);
        BinaryPrimitives.WriteUInt32BigEndian(digest[8..], c);
        BinaryPrimitives.WriteUInt32BigEndian(digest[12..], d);
        BinaryPrimitives.WriteUInt32BigEndian(digest[16..], e);
    }

    /// <summary>
    /// Mixes the first 64 bytes of the block into the running state; a shorter block throws while
    /// its words are read. The span w must hold 16 words and is overwritten.
    /// </summary>
    private static void Block(ReadOnlySpan<byte> block, Span<uint> w, ref uint a0, ref uint b0, ref uint c0, ref uint d0, ref uint e0)
    {
        for (var i = 0; i < 16; i++) w[i] = BinaryPrimitives.ReadUInt32BigEndian(block[(4 * i)..]);
        // The steps work on copies, because the state as it was on entry is added back at the end.
        uint a = a0, b = b0, c = c0, d = d0, e = e0;

        // Instead of moving five values along after each step, the lines rotate the names: each
        // adds into the variable whose turn it is, then rotates another by 30. The pattern repeats
        // every five lines, so after 80 steps each name is back in its own role. Lines can't be
        // reordered, and the sums must wrap at 32 bits.
        e += BitOperations.RotateLeft(a, 5) + Ch(b, c, d) + 0x5A827999u + w[0]; b = BitOperations.RotateLeft(b, 30);
        d += BitOperations.RotateLeft(e, 5) + Ch(a, b, c) + 0x5A827999u + w[1]; a = BitOperations.RotateLeft(a, 30);
        c += BitOperations.RotateLeft(d, 5) + Ch(e, a, b) + 0x5A827999u + w[2]; e = BitOperations.RotateLeft(e, 30);
        b += BitOperations.RotateLeft(c, 5) + Ch(d, e, a) + 0x5A827999u + w[3]; d = BitOperations.RotateLeft(d, 30);
        a += BitOperations.RotateLeft(b, 5) + Ch(c, d, e) + 0x5A827999u + w[4]; c = BitOperations.RotateLeft(c, 30);
        e += BitOperations.RotateLeft(a, 5) + Ch(b, c, d) + 0x5A827999u + w[5]; b = BitOperations.RotateLeft(b, 30);
        d += BitOperations.RotateLeft(e, 5) + Ch(a, b, c) + 0x5A827999u + w[6]; a = BitOperations.RotateLeft(a, 30);
        c += BitOperations.RotateLeft(d, 5) + Ch(e, a, b) + 0x5A827999u + w[7]; e = BitOperations.RotateLeft(e, 30);
        b += BitOperations.RotateLeft(c, 5) + Ch(d, e, a) + 0x5A827999u + w[8]; d = BitOperations.RotateLeft(d, 30);
        a += BitOperations.RotateLeft(b, 5) + Ch(c, d, e) + 0x5A827999u + w[9]; c = BitOperations.RotateLeft(c, 30);
        e += BitOperations.RotateLeft(a, 5) + Ch(b, c, d) + 0x5A827999u + w[10]; b = BitOperations.RotateLeft(b, 30);
        d += BitOperations.RotateLeft(e, 5) + Ch(a, b, c) + 0x5A827999u + w[11]; a = BitOperations.RotateLeft(a, 30);
        c += BitOperations.RotateLeft(d, 5) + Ch(e, a, b) + 0x5A827999u + w[12]; e = BitOperations.RotateLeft(e, 30);
        b += BitOperations.RotateLeft(c, 5) + Ch(d, e, a) + 0x5A827999u + w[13]; d = BitOperations.RotateLeft(d, 30);
        a += BitOperations.RotateLeft(b, 5) + Ch(c, d, e) + 0x5A827999u + w[14]; c = BitOperations.RotateLeft(c, 30);
        e += BitOperations.RotateLeft(a, 5) + Ch(b, c, d) + 0x5A827999u + w[15]; b = BitOperations.RotateLeft(b, 30);
        // From step 16 on, words come from Next, whose index is the step number modulo 16. Each
        // call overwrites a word that later calls read, so every index must come once and in turn.
        d += BitOperations.RotateLeft(e, 5) + Ch(a, b, c) + 0x5A827999u + Next(w, 0); a = BitOperations.RotateLeft(a, 30);
        c += BitOperations.RotateLeft(d, 5) + Ch(e, a, b) + 0x5A827999u + Next(w, 1); e = BitOperations.RotateLeft(e, 30);
        b += BitOperations.RotateLeft(c, 5) + Ch(d, e, a) + 0x5A827999u + Next(w, 2); d = BitOperations.RotateLeft(d, 30);
        a += BitOperations.RotateLeft(b, 5) + Ch(c, d, e) + 0x5A827999u + Next(w, 3); c = BitOperations.RotateLeft(c, 30);

        // Steps 20 to 39 change the mixing function and the constant; the ring carries on at 20
        // mod 16 = 4.
        e += BitOperations.RotateLeft(a, 5) + Parity(b, c, d) + 0x6ED9EBA1u + Next(w, 4); b = BitOperations.RotateLeft(b, 30);
        d += BitOperations.RotateLeft(e, 5) + Parity(a, b, c) + 0x6ED9EBA1u + Next(w, 5); a = BitOperations.RotateLeft(a, 30);
        c += BitOperations.RotateLeft(d, 5) + Parity(e, a, b) + 0x6ED9EBA1u + Next(w, 6); e = BitOperations.RotateLeft(e, 30);
        b += BitOperations.RotateLeft(c, 5) + Parity(d, e, a) + 0x6ED9EBA1u + Next(w, 7); d = BitOperations.RotateLeft(d, 30);
        a += BitOperations.RotateLeft(b, 5) + Parity(c, d, e) + 0x6ED9EBA1u + Next(w, 8); c = BitOperations.RotateLeft(c, 30);
        e += BitOperations.RotateLeft(a, 5) + Parity(b, c, d) + 0x6ED9EBA1u + Next(w, 9); b = BitOperations.RotateLeft(b, 30);
        d += BitOperations.RotateLeft(e, 5) + Parity(a, b, c) + 0x6ED9EBA1u + Next(w, 10); a = BitOperations.RotateLeft(a, 30);
        c += BitOperations.RotateLeft(d, 5) + Parity(e, a, b) + 0x6ED9EBA1u + Next(w, 11); e = BitOperations.RotateLeft(e, 30);
        b += BitOperations.RotateLeft(c, 5) + Parity(d, e, a) + 0x6ED9EBA1u + Next(w, 12); d = BitOperations.RotateLeft(d, 30);
        a += BitOperations.RotateLeft(b, 5) + Parity(c, d, e) + 0x6ED9EBA1u + Next(w, 13); c = BitOperations.RotateLeft(c, 30);
        e += BitOperations.RotateLeft(a, 5) + Parity(b, c, d) + 0x6ED9EBA1u + Next(w, 14); b = BitOperations.RotateLeft(b, 30);
        d += BitOperations.RotateLeft(e, 5) + Parity(a, b, c) + 0x6ED9EBA1u + Next(w, 15); a = BitOperations.RotateLeft(a, 30);
        c += BitOperations.RotateLeft(d, 5) + Parity(e, a, b) + 0x6ED9EBA1u + Next(w, 0); e = BitOperations.RotateLeft(e, 30);
        b += BitOperations.RotateLeft(c, 5) + Parity(d, e, a) + 0x6ED9EBA1u + Next(w, 1); d = BitOperations.RotateLeft(d, 30);
        a += BitOperations.RotateLeft(b, 5) + Parity(c, d, e) + 0x6ED9EBA1u + Next(w, 2); c = BitOperations.RotateLeft(c, 30);
        e += BitOperations.RotateLeft(a, 5) + Parity(b, c, d) + 0x6ED9EBA1u + Next(w, 3); b = BitOperations.RotateLeft(b, 30);
        d += BitOperations.RotateLeft(e, 5) + Parity(a, b, c) + 0x6ED9EBA1u + Next(w, 4); a = BitOperations.RotateLeft(a, 30);
        c += BitOperations.RotateLeft(d, 5) + Parity(e, a, b) + 0x6ED9EBA1u + Next(w, 5); e = BitOperations.RotateLeft(e, 30);
        b += BitOperations.RotateLeft(c, 5) + Parity(d, e, a) + 0x6ED9EBA1u + Next(w, 6); d = BitOperations.RotateLeft(d, 30);
        a += BitOperations.RotateLeft(b, 5) + Parity(c, d, e) + 0x6ED9EBA1u + Next(w, 7); c = BitOperations.RotateLeft(c, 30);

        // Steps 40 to 59 use the majority function, starting at ring index 40 mod 16 = 8.
        e += BitOperations.RotateLeft(a, 5) + Maj(b, c, d) + 0x8F1BBCDCu + Next(w, 8); b = BitOperations.RotateLeft(b, 30);
        d += BitOperations.RotateLeft(e, 5) + Maj(a, b, c) + 0x8F1BBCDCu + Next(w, 9); a = BitOperations.RotateLeft(a, 30);
        c += BitOperations.RotateLeft(d, 5) + Maj(e, a, b) + 0x8F1BBCDCu + Next(w, 10); e = BitOperations.RotateLeft(e, 30);
        b += BitOperations.RotateLeft(c, 5) + Maj(d, e, a) + 0x8F1BBCDCu + Next(w, 11); d = BitOperations.RotateLeft(d, 30);
        a += BitOperations.RotateLeft(b, 5) + Maj(c, d, e) + 0x8F1BBCDCu + Next(w, 12); c = BitOperations.RotateLeft(c, 30);
        e += BitOperations.RotateLeft(a, 5) + Maj(b, c, d) + 0x8F1BBCDCu + Next(w, 13); b = BitOperations.RotateLeft(b, 30);
        d += BitOperations.RotateLeft(e, 5) + Maj(a, b, c) + 0x8F1BBCDCu + Next(w, 14); a = BitOperations.RotateLeft(a, 30);
        c += BitOperations.RotateLeft(d, 5) + Maj(e, a, b) + 0x8F1BBCDCu + Next(w, 15); e = BitOperations.RotateLeft(e, 30);
        b += BitOperations.RotateLeft(c, 5) + Maj(d, e, a) + 0x8F1BBCDCu + Next(w, 0); d = BitOperations.RotateLeft(d, 30);
        a += BitOperations.RotateLeft(b, 5) + Maj(c, d, e) + 0x8F1BBCDCu + Next(w, 1); c = BitOperations.RotateLeft(c, 30);
        e += BitOperations.RotateLeft(a, 5) + Maj(b, c, d) + 0x8F1BBCDCu + Next(w, 2); b = BitOperations.RotateLeft(b, 30);
        d += BitOperations.RotateLeft(e, 5) + Maj(a, b, c) + 0x8F1BBCDCu + Next(w, 3); a = BitOperations.RotateLeft(a, 30);
        c += BitOperations.RotateLeft(d, 5) + Maj(e, a, b) + 0x8F1BBCDCu + Next(w, 4); e = BitOperations.RotateLeft(e, 30);
        b += BitOperations.RotateLeft(c, 5) + Maj(d, e, a) + 0x8F1BBCDCu + Next(w, 5); d = BitOperations.RotateLeft(d, 30);
        a += BitOperations.RotateLeft(b, 5) + Maj(c, d, e) + 0x8F1BBCDCu + Next(w, 6); c = BitOperations.RotateLeft(c, 30);
        e += BitOperations.RotateLeft(a, 5) + Maj(b, c, d) + 0x8F1BBCDCu + Next(w, 7); b = BitOperations.RotateLeft(b, 30);
        d += BitOperations.RotateLeft(e, 5) + Maj(a, b, c) + 0x8F1BBCDCu + Next(w, 8); a = BitOperations.RotateLeft(a, 30);
        c += BitOperations.RotateLeft(d, 5) + Maj(e, a, b) + 0x8F1BBCDCu + Next(w, 9); e = BitOperations.RotateLeft(e, 30);
        b += BitOperations.RotateLeft(c, 5) + Maj(d, e, a) + 0x8F1BBCDCu + Next(w, 10); d = BitOperations.RotateLeft(d, 30);
        a += BitOperations.RotateLeft(b, 5) + Maj(c, d, e) + 0x8F1BBCDCu + Next(w, 11); c = BitOperations.RotateLeft(c, 30);

        // Steps 60 to 79 go back to Parity but with a constant of their own, from ring index 12 to
        // 15 after two wraps past 0.
        e += BitOperations.RotateLeft(a, 5) + Parity(b, c, d) + 0xCA62C1D6u + Next(w, 12); b = BitOperations.RotateLeft(b, 30);
        d += BitOperations.RotateLeft(e, 5) + Parity(a, b, c) + 0xCA62C1D6u + Next(w, 13); a = BitOperations.RotateLeft(a, 30);
        c += BitOperations.RotateLeft(d, 5) + Parity(e, a, b) + 0xCA62C1D6u + Next(w, 14); e = BitOperations.RotateLeft(e, 30);
        b += BitOperations.RotateLeft(c, 5) + Parity(d, e, a) + 0xCA62C1D6u + Next(w, 15); d = BitOperations.RotateLeft(d, 30);
        a += BitOperations.RotateLeft(b, 5) + Parity(c, d, e) + 0xCA62C1D6u + Next(w, 0); c = BitOperations.RotateLeft(c, 30);
        e += BitOperations.RotateLeft(a, 5) + Parity(b, c, d) + 0xCA62C1D6u + Next(w, 1); b = BitOperations.RotateLeft(b, 30);
        d += BitOperations.RotateLeft(e, 5) + Parity(a, b, c) + 0xCA62C1D6u + Next(w, 2); a = BitOperations.RotateLeft(a, 30);
        c += BitOperations.RotateLeft(d, 5) + Parity(e, a, b) + 0xCA62C1D6u + Next(w, 3); e = BitOperations.RotateLeft(e, 30);
        b += BitOperations.RotateLeft(c, 5) + Parity(d, e, a) + 0xCA62C1D6u + Next(w, 4); d = BitOperations.RotateLeft(d, 30);
        a += BitOperations.RotateLeft(b, 5) + Parity(c, d, e) + 0xCA62C1D6u + Next(w, 5); c = BitOperations.RotateLeft(c, 30);
        e += BitOperations.RotateLeft(a, 5) + Parity(b, c, d) + 0xCA62C1D6u + Next(w, 6); b = BitOperations.RotateLeft(b, 30);
        d += BitOperations.RotateLeft(e, 5) + Parity(a, b, c) + 0xCA62C1D6u + Next(w, 7); a = BitOperations.RotateLeft(a, 30);
        c += BitOperations.RotateLeft(d, 5) + Parity(e, a, b) + 0xCA62C1D6u + Next(w, 8); e = BitOperations.RotateLeft(e, 30);
        b += BitOperations.RotateLeft(c, 5) + Parity(d, e, a) + 0xCA62C1D6u + Next(w, 9); d = BitOperations.RotateLeft(d, 30);
        a += BitOperations.RotateLeft(b, 5) + Parity(c, d, e) + 0xCA62C1D6u + Next(w, 10); c = BitOperations.RotateLeft(c, 30);
        e += BitOperations.RotateLeft(a, 5) + Parity(b, c, d) + 0xCA62C1D6u + Next(w, 11); b = BitOperations.RotateLeft(b, 30);
        d += BitOperations.RotateLeft(e, 5) + Parity(a, b, c) + 0xCA62C1D6u + Next(w, 12); a = BitOperations.RotateLeft(a, 30);
        c += BitOperations.RotateLeft(d, 5) + Parity(e, a, b) + 0xCA62C1D6u + Next(w, 13); e = BitOperations.RotateLeft(e, 30);
        b += BitOperations.RotateLeft(c, 5) + Parity(d, e, a) + 0xCA62C1D6u + Next(w, 14); d = BitOperations.RotateLeft(d, 30);
        a += BitOperations.RotateLeft(b, 5) + Parity(c, d, e) + 0xCA62C1D6u + Next(w, 15); c = BitOperations.RotateLeft(c, 30);

        // Adding the entry state chains the blocks together, and keeps the steps from simply being
        // run backwards to recover it.
        a0 += a;
        b0 += b;
        c0 += c;
        d0 += d;
        e0 += e;
    }

    /// <summary>The schedule's next word, kept in a ring of 16: w[t] = rotl(w[t−3] ^ w[t−8] ^ w[t−14] ^ w[t−16], 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Next(Span<uint> w, int i) =>
        w[i] = BitOperations.RotateLeft(w[(i + 13) & 15] ^ w[(i + 8) & 15] ^ w[(i + 2) & 15] ^ w[i], 1);

    /// <summary>
    /// Chooses bit by bit: where b is 1 the result takes c's bit, where it is 0 it takes d's. With
    /// b = 1100, c = 1010 and d = 0110, c ^ d is 1100, masking with b leaves 1100, and d ^ 1100
    /// gives 1010.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Ch(uint b, uint c, uint d) => d ^ (b & (c ^ d));

    /// <summary>
    /// A result bit is 1 where an odd number of the three inputs have a 1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Parity(uint b, uint c, uint d) => b ^ c ^ d;

    /// <summary>
    /// A result bit is 1 where at least two inputs have a 1: both b and c, or d with either of
    /// them. For 1100, 1010 and 0110 that is 1000 | 0110 = 1110.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Maj(uint b, uint c, uint d) => (b & c) | (d & (b | c));
}
