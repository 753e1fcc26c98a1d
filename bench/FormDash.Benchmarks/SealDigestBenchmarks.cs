using BenchmarkDotNet.Attributes;
using FormDash.Game;

namespace FormDash.Benchmarks;

/// <summary>The digests the seal is built of (the platform's MD5 and SHA-1 with their hexadecimal digits), at the
/// sizes a save feeds them: a number's text (one block), the products' chain of digests, SHA-1 of a digest and of
/// the long chain of pieces, and a number's text form.</summary>
[MemoryDiagnoser]
[MedianColumn]
[ShortRunJob]
public class SealDigestBenchmarks
{
    private readonly byte[] _number = "6106141"u8.ToArray();
    private readonly byte[] _chain = new byte[76 * SealDigest.MdLength];
    private readonly byte[] _digest = new byte[SealDigest.ShaLength];
    private readonly byte[] _pieces = new byte[16 * SealDigest.MdLength + 2 * SealDigest.ShaLength + 16 * SealDigest.MdLength + SealDigest.ShaLength];
    private readonly byte[] _out = new byte[SealDigest.ShaLength];
    private float _value = 6_106_141f;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(5);
        random.NextBytes(_chain);
        random.NextBytes(_digest);
        random.NextBytes(_pieces);
    }

    [Benchmark]
    public void Md5OfNumber() => SealDigest.Md(_number, _out);

    [Benchmark]
    public void Md5OfChain() => SealDigest.Md(_chain, _out);

    [Benchmark]
    public void Sha1OfDigest() => SealDigest.Sha(_digest, _out);

    [Benchmark]
    public void Sha1OfPieces() => SealDigest.Sha(_pieces, _out);

    [Benchmark]
    public int NumberTextOfWhole()
    {
        // Whole seven-digit values, as offset values are.
        _value = _value >= 9_999_000f ? 6_106_141f : _value + 1;
        return NumberText.Format(_value, _out);
    }
}
