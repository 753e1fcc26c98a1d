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
}
