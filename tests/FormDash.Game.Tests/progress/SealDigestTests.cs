namespace FormDash.Game.Tests;

/// <summary>The seal's two digests at the lengths where their padding changes: empty, the last length with room
/// for the bit count in the same block (55) and the first without (56), the block edges, two blocks, a long input.</summary>
public class SealDigestTests
{
    public static TheoryData<int> Lengths() => [0, 1, 20, 40, 55, 56, 63, 64, 65, 119, 120, 127, 128, 1000];

    [Theory]
    [MemberData(nameof(Lengths))]
    public void The_seals_digests_are_the_uppercase_hexadecimal_of_md5_and_sha1_at_every_length(int length)
    {
        var input = new byte[length];
        new Random(length + 7).NextBytes(input);
        Span<byte> text = stackalloc byte[SealDigest.ShaLength];
        SealDigest.Sha(input, text);
        Assert.Equal(Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(input)), System.Text.Encoding.ASCII.GetString(text));
        SealDigest.Md(input, text[..SealDigest.MdLength]);
        Assert.Equal(Convert.ToHexString(System.Security.Cryptography.MD5.HashData(input)), System.Text.Encoding.ASCII.GetString(text[..SealDigest.MdLength]));
    }
}
