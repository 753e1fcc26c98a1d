/*
 * Hashes eight short messages in parallel by giving each its own lane of 256-bit vectors. The
 * caller starts from zeroed words, calls Put once per lane to lay out a padded block, then calls
 * Hash once to get eight digests in lane order. Hash runs the MD5 steps on whole vectors when the
 * hardware has them; otherwise it rebuilds each lane's block as bytes and passes it to Md5, so
 * both routes read the same layout. Everything passes through the caller's spans and nothing is
 * kept between calls.
 */
using System.Buffers.Binary;
using System.Runtime.Intrinsics;

namespace FormDash.Game;

/// <summary>MD5 of eight one-block messages at once, one in each lane of a vector: the seal's number digests are
/// many short, independent texts, and eight of them cost little more than one. The steps are written out in full
/// (a helper per step taking vectors would not be inlined 64 times over).</summary>
internal static class Md5Lanes
{
    /// <summary>
    /// Tied to the vector type: 256 bits hold eight 32-bit words. The word layout, the loads and
    /// the digest offsets are all computed from this number.
    /// </summary>
    public const int Lanes = 8;

    /// <summary>The longest message that fits in one block with its padding.</summary>
    public const int MaxLength = 55;

    /// <summary>Whether the lanes run on vector hardware; without it, the messages are hashed one by one.</summary>
    public static bool Accelerated => Vector256.IsHardwareAccelerated;

    /// <summary>The size of the lanes' message words: 16 words of 8 lanes, the lanes of a word side by side.</summary>
    public const int WordCount = 16 * Lanes;

    /// <summary>Lays out a message of at most <see cref="MaxLength"/> bytes, with its padding, as the block of lane
    /// <paramref name="lane"/> in <paramref name="words"/>, which must be clear (all zero) in that lane.</summary>
    public static void Put(ReadOnlySpan<byte> message, int lane, Span<uint> words)
    {
        // Checked before anything is written, so a refused message leaves the words as they were.
        // At 56 bytes the marker would fall into word 14, where the bit length belongs.
        if (message.Length > MaxLength) throw new ArgumentException("The message does not fit in one block.", nameof(message));
        // Throws when the span is too short and ignores anything beyond 128 words. The lane itself
        // must be 0 to 7: the index arithmetic below would put lane 8 into lane 0 of the next
        // word.
        words = words[..WordCount];
        // Byte i belongs to word i / 4, at bit 8 × (i mod 4), so the first byte is the lowest.
        // Byte 5 of lane 3 goes to words[1 × 8 + 3] = words[11], shifted by 8. The OR gathers four
        // bytes in a word, which is why the lane must start at zero.
        for (var i = 0; i < message.Length; i++) words[(i >> 2) * Lanes + lane] |= (uint)message[i] << (8 * (i & 3));
        // The marker byte follows the message, and OR keeps message bytes already in that word.
        // For "abc" word 0 becomes 0x80636261; a 4-byte message puts the marker at the bottom of
        // word 1; an empty one gives word 0 = 0x80.
        words[(message.Length >> 2) * Lanes + lane] |= 0x80u << (8 * (message.Length & 3));
        // The bit length, at most 55 × 8 = 440, fits in the low half of MD5's 64-bit length field.
        // Word 15, the high half, is left at the zero the caller supplied.
        words[14 * Lanes + lane] = (uint)message.Length * 8;
    }

    /// <summary>Writes the 16-byte digests of the eight messages laid out in <paramref name="words"/> by
    /// <see cref="Put"/> into <paramref name="digests"/>, lane by lane.</summary>
    public static void Hash(ReadOnlySpan<uint> words, Span<byte> digests)
    {
        // All eight lanes are always hashed. A lane that received no message still yields 16
        // bytes, but of a block without marker or length, so the caller must know which lanes it
        // filled.
        words = words[..WordCount];
        // Eight digests of 16 bytes, 128 in all. A span that is too short throws here, before any
        // digest is written; a longer one keeps its remaining bytes untouched.
        digests = digests[..(Lanes * 16)];
        if (!Accelerated)
        {
            // One buffer serves all the lanes in turn: the inner loop overwrites all 64 bytes each
            // time, so nothing of the previous lane remains.
            Span<byte> block = stackalloc byte[64];
            for (var lane = 0; lane < Lanes; lane++)
            {
                // Gathers one lane's words, which lie eight apart, and writes them low byte first,
                // undoing the packing in Put. For lane 3, word 2 is words[19] and goes to bytes 8
                // to 11 of the block.
                for (var w = 0; w < 16; w++) BinaryPrimitives.WriteUInt32LittleEndian(block[(4 * w)..], words[w * Lanes + lane]);
                // The block already carries its marker and length from Put. Md5.Hash would take
                // them for message bytes and pad again, giving another digest.
                Md5.HashPadded(block, digests.Slice(16 * lane, 16));
            }
            return;
        }

        // Each vector holds the same word number of all eight messages, so one load fills all
        // lanes without shuffling. No byte swap is needed: Put built the words by shifting, so
        // they already have their numeric value on any processor.
        var m0 = Vector256.Create(words.Slice(0 * Lanes, Lanes));
        var m1 = Vector256.Create(words.Slice(1 * Lanes, Lanes));
        var m2 = Vector256.Create(words.Slice(2 * Lanes, Lanes));
        var m3 = Vector256.Create(words.Slice(3 * Lanes, Lanes));
        var m4 = Vector256.Create(words.Slice(4 * Lanes, Lanes));
        var m5 = Vector256.Create(words.Slice(5 * Lanes, Lanes));
        var m6 = Vector256.Create(words.Slice(6 * Lanes, Lanes));
        var m7 = Vector256.Create(words.Slice(7 * Lanes, Lanes));
        var m8 = Vector256.Create(words.Slice(8 * Lanes, Lanes));
        var m9 = Vector256.Create(words.Slice(9 * Lanes, Lanes));
        var m10 = Vector256.Create(words.Slice(10 * Lanes, Lanes));
        var m11 = Vector256.Create(words.Slice(11 * Lanes, Lanes));
        var m12 = Vector256.Create(words.Slice(12 * Lanes, Lanes));
        var m13 = Vector256.Create(words.Slice(13 * Lanes, Lanes));
        var m14 = Vector256.Create(words.Slice(14 * Lanes, Lanes));
        var m15 = Vector256.Create(words.Slice(15 * Lanes, Lanes));
        // Every lane starts from MD5's starting words, the same ones Md5 uses.
        var a = Vector256.Create(0x67452301u);
        var b = Vector256.Create(0xefcdab89u);
        var c = Vector256.Create(0x98badcfeu);
        var d = Vector256.Create(0x10325476u);

        // Holds a step's sum, because the rotation reads it twice. Vector additions wrap within
        // each 32-bit lane and never carry into the next, so the eight digests stay independent.
        Vector256<uint> t;
        // A left rotation by 7 is put together from a left shift by 7 and a right shift by 25. The
        // two counts must add up to 32 in every step, or bits would be lost or overlap.
        t = a + (d ^ (b & (c ^ d))) + m0 + Vector256.Create(0xd76aa478u); a = b + (Vector256.ShiftLeft(t, 7) | Vector256.ShiftRightLogical(t, 25));
        // The roles move round instead of the values: this step replaces d, using the a just
        // computed, then come c and b. After four lines each variable has been replaced once and
        // the pattern repeats. The step order therefore cannot change.
        t = d + (c ^ (a & (b ^ c))) + m1 + Vector256.Create(0xe8c7b756u); d = a + (Vector256.ShiftLeft(t, 12) | Vector256.ShiftRightLogical(t, 20));
        t = c + (b ^ (d & (a ^ b))) + m2 + Vector256.Create(0x242070dbu); c = d + (Vector256.ShiftLeft(t, 17) | Vector256.ShiftRightLogical(t, 15));
        t = b + (a ^ (c & (d ^ a))) + m3 + Vector256.Create(0xc1bdceeeu); b = c + (Vector256.ShiftLeft(t, 22) | Vector256.ShiftRightLogical(t, 10));
        t = a + (d ^ (b & (c ^ d))) + m4 + Vector256.Create(0xf57c0fafu); a = b + (Vector256.ShiftLeft(t, 7) | Vector256.ShiftRightLogical(t, 25));
        t = d + (c ^ (a & (b ^ c))) + m5 + Vector256.Create(0x4787c62au); d = a + (Vector256.ShiftLeft(t, 12) | Vector256.ShiftRightLogical(t, 20));
        t = c + (b ^ (d & (a ^ b))) + m6 + Vector256.Create(0xa8304613u); c = d + (Vector256.ShiftLeft(t, 17) | Vector256.ShiftRightLogical(t, 15));
        t = b + (a ^ (c & (d ^ a))) + m7 + Vector256.Create(0xfd469501u); b = c + (Vector256.ShiftLeft(t, 22) | Vector256.ShiftRightLogical(t, 10));
        t = a + (d ^ (b & (c ^ d))) + m8 + Vector256.Create(0x698098d8u); a = b + (Vector256.ShiftLeft(t, 7) | Vector256.ShiftRightLogical(t, 25));
        t = d + (c ^ (a & (b ^ c))) + m9 + Vector256.Create(0x8b44f7afu); d = a + (Vector256.ShiftLeft(t, 12) | Vector256.ShiftRightLogical(t, 20));
        t = c + (b ^ (d & (a ^ b))) + m10 + Vector256.Create(0xffff5bb1u); c = d + (Vector256.ShiftLeft(t, 17) | Vector256.ShiftRightLogical(t, 15));
        t = b + (a ^ (c & (d ^ a))) + m11 + Vector256.Create(0x895cd7beu); b = c + (Vector256.ShiftLeft(t, 22) | Vector256.ShiftRightLogical(t, 10));
        t = a + (d ^ (b & (c ^ d))) + m12 + Vector256.Create(0x6b901122u); a = b + (Vector256.ShiftLeft(t, 7) | Vector256.ShiftRightLogical(t, 25));
        t = d + (c ^ (a & (b ^ c))) + m13 + Vector256.Create(0xfd987193u); d = a + (Vector256.ShiftLeft(t, 12) | Vector256.ShiftRightLogical(t, 20));
        t = c + (b ^ (d & (a ^ b))) + m14 + Vector256.Create(0xa679438eu); c = d + (Vector256.ShiftLeft(t, 17) | Vector256.ShiftRightLogical(t, 15));
        t = b + (a ^ (c & (d ^ a))) + m15 + Vector256.Create(0x49b40821u); b = c + (Vector256.ShiftLeft(t, 22) | Vector256.ShiftRightLogical(t, 10));

        // Second round, with d choosing between b and c in the first line and the names moving
        // round after it. Word order, constants and shifts (5, 9, 14, 20) are those of the second
        // round in Md5 and must stay equal to them, or the two routes would give different
        // digests.
        t = a + (c ^ (d & (b ^ c))) + m1 + Vector256.Create(0xf61e2562u); a = b + (Vector256.ShiftLeft(t, 5) | Vector256.ShiftRightLogical(t, 27));
        t = d + (b ^ (c & (a ^ b))) + m6 + Vector256.Create(0xc040b340u); d = a + (Vector256.ShiftLeft(t, 9) | Vector256.ShiftRightLogical(t, 23));
        t = c + (a ^ (b & (d ^ a))) + m11 + Vector256.Create(0x265e5a51u); c = d + (Vector256.ShiftLeft(t, 14) | Vector256.ShiftRightLogical(t, 18));
        t = b + (d ^ (a & (c ^ d))) + m0 + Vector256.Create(0xe9b6c7aau); b = c + (Vector256.ShiftLeft(t, 20) | Vector256.ShiftRightLogical(t, 12));
        t = a + (c ^ (d & (b ^ c))) + m5 + Vector256.Create(0xd62f105du); a = b + (Vector256.ShiftLeft(t, 5) | Vector256.ShiftRightLogical(t, 27));
        t = d + (b ^ (c & (a ^ b))) + m10 + Vector256.Create(0x02441453u); d = a + (Vector256.ShiftLeft(t, 9) | Vector256.ShiftRightLogical(t, 23));
        t = c + (a ^ (b & (d ^ a))) + m15 + Vector256.Create(0xd8a1e681u); c = d + (Vector256.ShiftLeft(t, 14) | Vector256.ShiftRightLogical(t, 18));
        t = b + (d ^ (a & (c ^ d))) + m4 + Vector256.Create(0xe7d3fbc8u); b = c + (Vector256.ShiftLeft(t, 20) | Vector256.ShiftRightLogical(t, 12));
        t = a + (c ^ (d & (b ^ c))) + m9 + Vector256.Create(0x21e1cde6u); a = b + (Vector256.ShiftLeft(t, 5) | Vector256.ShiftRightLogical(t, 27));
        t = d + (b ^ (c & (a ^ b))) + m14 + Vector256.Create(0xc33707d6u); d = a + (Vector256.ShiftLeft(t, 9) | Vector256.ShiftRightLogical(t, 23));
        t = c + (a ^ (b & (d ^ a))) + m3 + Vector256.Create(0xf4d50d87u); c = d + (Vector256.ShiftLeft(t, 14) | Vector256.ShiftRightLogical(t, 18));
        t = b + (d ^ (a & (c ^ d))) + m8 + Vector256.Create(0x455a14edu); b = c + (Vector256.ShiftLeft(t, 20) | Vector256.ShiftRightLogical(t, 12));
        t = a + (c ^ (d & (b ^ c))) + m13 + Vector256.Create(0xa9e3e905u); a = b + (Vector256.ShiftLeft(t, 5) | Vector256.ShiftRightLogical(t, 27));
        t = d + (b ^ (c & (a ^ b))) + m2 + Vector256.Create(0xfcefa3f8u); d = a + (Vector256.ShiftLeft(t, 9) | Vector256.ShiftRightLogical(t, 23));
        t = c + (a ^ (b & (d ^ a))) + m7 + Vector256.Create(0x676f02d9u); c = d + (Vector256.ShiftLeft(t, 14) | Vector256.ShiftRightLogical(t, 18));
        t = b + (d ^ (a & (c ^ d))) + m12 + Vector256.Create(0x8d2a4c8au); b = c + (Vector256.ShiftLeft(t, 20) | Vector256.ShiftRightLogical(t, 12));

        // Third round: a plain XOR of the three other words, with shifts 4, 11, 16 and 23. The
        // matching right shifts are 28, 21, 16 and 9.
        t = a + (b ^ c ^ d) + m5 + Vector256.Create(0xfffa3942u); a = b + (Vector256.ShiftLeft(t, 4) | Vector256.ShiftRightLogical(t, 28));
        t = d + (a ^ b ^ c) + m8 + Vector256.Create(0x8771f681u); d = a + (Vector256.ShiftLeft(t, 11) | Vector256.ShiftRightLogical(t, 21));
        t = c + (d ^ a ^ b) + m11 + Vector256.Create(0x6d9d6122u); c = d + (Vector256.ShiftLeft(t, 16) | Vector256.ShiftRightLogical(t, 16));
        t = b + (c ^ d ^ a) + m14 + Vector256.Create(0xfde5380cu); b = c + (Vector256.ShiftLeft(t, 23) | Vector256.ShiftRightLogical(t, 9));
        t = a + (b ^ c ^ d) + m1 + Vector256.Create(0xa4beea44u); a = b + (Vector256.ShiftLeft(t, 4) | Vector256.ShiftRightLogical(t, 28));
        t = d + (a ^ b ^ c) + m4 + Vector256.Create(0x4bdecfa9u); d = a + (Vector256.ShiftLeft(t, 11) | Vector256.ShiftRightLogical(t, 21));
        t = c + (d ^ a ^ b) + m7 + Vector256.Create(0xf6bb4b60u); c = d + (Vector256.ShiftLeft(t, 16) | Vector256.ShiftRightLogical(t, 16));
        t = b + (c ^ d ^ a) + m10 + Vector256.Create(0xbebfbc70u); b = c + (Vector256.ShiftLeft(t, 23) | Vector256.ShiftRightLogical(t, 9));
        t = a + (b ^ c ^ d) + m13 + Vector256.Create(0x289b7ec6u); a = b + (Vector256.ShiftLeft(t, 4) | Vector256.ShiftRightLogical(t, 28));
        t = d + (a ^ b ^ c) + m0 + Vector256.Create(0xeaa127fau); d = a + (Vector256.ShiftLeft(t, 11) | Vector256.ShiftRightLogical(t, 21));
        t = c + (d ^ a ^ b) + m3 + Vector256.Create(0xd4ef3085u); c = d + (Vector256.ShiftLeft(t, 16) | Vector256.ShiftRightLogical(t, 16));
        t = b + (c ^ d ^ a) + m6 + Vector256.Create(0x04881d05u); b = c + (Vector256.ShiftLeft(t, 23) | Vector256.ShiftRightLogical(t, 9));
        t = a + (b ^ c ^ d) + m9 + Vector256.Create(0xd9d4d039u); a = b + (Vector256.ShiftLeft(t, 4) | Vector256.ShiftRightLogical(t, 28));
        t = d + (a ^ b ^ c) + m12 + Vector256.Create(0xe6db99e5u); d = a + (Vector256.ShiftLeft(t, 11) | Vector256.ShiftRightLogical(t, 21));
        t = c + (d ^ a ^ b) + m15 + Vector256.Create(0x1fa27cf8u); c = d + (Vector256.ShiftLeft(t, 16) | Vector256.ShiftRightLogical(t, 16));
        t = b + (c ^ d ^ a) + m2 + Vector256.Create(0xc4ac5665u); b = c + (Vector256.ShiftLeft(t, 23) | Vector256.ShiftRightLogical(t, 9));

        // Fourth round: the inversion applies to the word in the d role, so the complement moves
        // from d to c, b and a over each group of four lines.
        t = a + (c ^ (b | ~d)) + m0 + Vector256.Create(0xf4292244u); a = b + (Vector256.ShiftLeft(t, 6) | Vector256.ShiftRightLogical(t, 26));
        t = d + (b ^ (a | ~c)) + m7 + Vector256.Create(0x432aff97u); d = a + (Vector256.ShiftLeft(t, 10) | Vector256.ShiftRightLogical(t, 22));
        t = c + (a ^ (d | ~b)) + m14 + Vector256.Create(0xab9423a7u); c = d + (Vector256.ShiftLeft(t, 15) | Vector256.ShiftRightLogical(t, 17));
        t = b + (d ^ (c | ~a)) + m5 + Vector256.Create(0xfc93a039u); b = c + (Vector256.ShiftLeft(t, 21) | Vector256.ShiftRightLogical(t, 11));
        t = a + (c ^ (b | ~d)) + m12 + Vector256.Create(0x655b59c3u); a = b + (Vector256.ShiftLeft(t, 6) | Vector256.ShiftRightLogical(t, 26));
        t = d + (b ^ (a | ~c)) + m3 + Vector256.Create(0x8f0ccc92u); d = a + (Vector256.ShiftLeft(t, 10) | Vector256.ShiftRightLogical(t, 22));
        t = c + (a ^ (d | ~b)) + m10 + Vector256.Create(0xffeff47du); c = d + (Vector256.ShiftLeft(t, 15) | Vector256.ShiftRightLogical(t, 17));
        t = b + (d ^ (c | ~a)) + m1 + Vector256.Create(0x85845dd1u); b = c + (Vector256.ShiftLeft(t, 21) | Vector256.ShiftRightLogical(t, 11));
        t = a + (c ^ (b | ~d)) + m8 + Vector256.Create(0x6fa87e4fu); a = b + (Vector256.ShiftLeft(t, 6) | Vector256.ShiftRightLogical(t, 26));
        t = d + (b ^ (a | ~c)) + m15 + Vector256.Create(0xfe2ce6e0u); d = a + (Vector256.ShiftLeft(t, 10) | Vector256.ShiftRightLogical(t, 22));
        t = c + (a ^ (d | ~b)) + m6 + Vector256.Create(0xa3014314u); c = d + (Vector256.ShiftLeft(t, 15) | Vector256.ShiftRightLogical(t, 17));
        t = b + (d ^ (c | ~a)) + m13 + Vector256.Create(0x4e0811a1u); b = c + (Vector256.ShiftLeft(t, 21) | Vector256.ShiftRightLogical(t, 11));
        t = a + (c ^ (b | ~d)) + m4 + Vector256.Create(0xf7537e82u); a = b + (Vector256.ShiftLeft(t, 6) | Vector256.ShiftRightLogical(t, 26));
        t = d + (b ^ (a | ~c)) + m11 + Vector256.Create(0xbd3af235u); d = a + (Vector256.ShiftLeft(t, 10) | Vector256.ShiftRightLogical(t, 22));
        t = c + (a ^ (d | ~b)) + m2 + Vector256.Create(0x2ad7d2bbu); c = d + (Vector256.ShiftLeft(t, 15) | Vector256.ShiftRightLogical(t, 17));
        t = b + (d ^ (c | ~a)) + m9 + Vector256.Create(0xeb86d391u); b = c + (Vector256.ShiftLeft(t, 21) | Vector256.ShiftRightLogical(t, 11));

        // MD5 adds the state from before the block to the result. With a single block per message
        // that state is still the starting words, so the constants are added again and no copy had
        // to be kept.
        a += Vector256.Create(0x67452301u);
        b += Vector256.Create(0xefcdab89u);
        c += Vector256.Create(0x98badcfeu);
        d += Vector256.Create(0x10325476u);
        // The vectors hold word by word what the digests need lane by lane. This buffer takes all
        // 32 words so that they can be picked out in the other order.
        Span<uint> state = stackalloc uint[4 * Lanes];
        // After the four copies, places 0 to 7 hold word a of lanes 0 to 7, 8 to 15 word b, 16 to
        // 23 word c and 24 to 31 word d.
        a.CopyTo(state);
        b.CopyTo(state[Lanes..]);
        c.CopyTo(state[(2 * Lanes)..]);
        d.CopyTo(state[(3 * Lanes)..]);
        for (var lane = 0; lane < Lanes; lane++)
        {
            // Lane n's digest starts at byte 16n. For lane 2 that is bytes 32 to 47, filled from
            // state[2], state[10], state[18] and state[26].
            var digest = digests.Slice(16 * lane, 16);
            // Low byte first in the order a, b, c, d, the same form in which Md5 writes its
            // digests.
            BinaryPrimitives.WriteUInt32LittleEndian(digest, state[lane]);
            BinaryPrimitives.WriteUInt32LittleEndian(digest[4..], state[Lanes + lane]);
            BinaryPrimitives.WriteUInt32LittleEndian(digest[8..], state[2 * Lanes + lane]);
            BinaryPrimitives.WriteUInt32LittleEndian(digest[12..], state[3 * Lanes + lane]);
        }
    }
}
