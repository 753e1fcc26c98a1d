/*
 * Compares the raw 20 bytes of Sha1.Hash, and the hexadecimal text of SealDigest.Sha, with the
 * platform's SHA-1. The random input is seeded from its length, so a failing case repeats.
 */
namespace FormDash.Game.Tests;

public class Sha1Tests
{
    /// <summary>
    /// The last two lengths are the limit SealDigest.ShortInput and one byte more, so inputs on
    /// both sides of it are digested.
    /// </summary>
    public static TheoryData<int> Lengths() =>
        [0, 1, 20, 40, 55, 56, 63, 64, 65, 119, 120, 127, 128, 1000, SealDigest.ShortInput, SealDigest.ShortInput + 1];

    [Theory]
    [MemberData(nameof(Lengths))]
    public void The_managed_digest_agrees_with_the_platform(int length)
    {
        var random = new Random(length);
        Span<byte> ours = stackalloc byte[20];
        for (var round = 0; round < 20; round++)
        {
            var input = new byte[length];
            random.NextBytes(input);
            Sha1.Hash(input, ours);
            Assert.Equal(System.Security.Cryptography.SHA1.HashData(input), ours.ToArray());
        }
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void The_seal_digest_is_the_uppercase_hexadecimal_of_the_platform_digest_at_every_length(int length)
    {
        var input = new byte[length];
        new Random(length + 7).NextBytes(input);
        Span<byte> text = stackalloc byte[SealDigest.ShaLength];
        SealDigest.Sha(input, text);
        Assert.Equal(Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(input)), System.Text.Encoding.ASCII.GetString(text));
    }
}
