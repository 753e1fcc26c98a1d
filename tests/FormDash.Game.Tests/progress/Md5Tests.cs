namespace FormDash.Game.Tests;

public class Md5Tests
{
    [Fact]
    public void Agrees_with_the_platform_digest_across_block_boundaries()
    {
        var random = new Random(17);
        Span<byte> ours = stackalloc byte[16];
        // Every length up to three blocks (the padding falls in one or two last blocks), then longer inputs.
        var lengths = Enumerable.Range(0, 200).Concat([1000, 2432, 4096, 65_537]);
        foreach (var length in lengths)
        {
            var input = new byte[length];
            random.NextBytes(input);
            Md5.Hash(input, ours);
            Assert.Equal(Convert.ToHexString(System.Security.Cryptography.MD5.HashData(input)), Convert.ToHexString(ours));
        }
    }

    /// <summary>Lengths where the padding changes: empty, the last length with room for the bit count in the
    /// same block (55) and the first without (56), the block edges, two blocks, and a long input.</summary>
    public static TheoryData<int> Lengths() => [0, 1, 55, 56, 63, 64, 65, 119, 120, 127, 128, 1000];

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Agrees_with_the_platform_digest_at_the_padding_edges(int length)
    {
        var random = new Random(length);
        Span<byte> ours = stackalloc byte[16];
        for (var round = 0; round < 20; round++)
        {
            var input = new byte[length];
            random.NextBytes(input);
            Md5.Hash(input, ours);
            Assert.Equal(System.Security.Cryptography.MD5.HashData(input), ours.ToArray());
        }
    }

    [Fact]
    public void Two_digests_at_once_agree_with_the_platform_for_every_pair_of_lengths()
    {
        var random = new Random(23);
        var lengths = new[] { 0, 1, 55, 56, 63, 64, 65, 119, 120, 1000 };
        Span<byte> first = stackalloc byte[16];
        Span<byte> second = stackalloc byte[16];
        foreach (var a in lengths)
            foreach (var b in lengths)
            {
                var x = new byte[a];
                var y = new byte[b];
                random.NextBytes(x);
                random.NextBytes(y);
                Md5.Hash(x, y, first, second);
                Assert.Equal(System.Security.Cryptography.MD5.HashData(x), first.ToArray());
                Assert.Equal(System.Security.Cryptography.MD5.HashData(y), second.ToArray());
            }
    }
}
