using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace FormDash.Game;

/// <summary>The seal over a file-side record, built from MD5 and SHA-1 digests of the values' text forms,
/// written straight into byte buffers (the texts are ASCII apart from challenge texts and achievement ids).</summary>
internal static class SealDigest
{
    public const int Length = 3 * ShaLength;
    public const int MdLength = 32;
    public const int ShaLength = 40;

    /// <summary>The characters kept from the reversed save-count digest before it is read as a number.</summary>
    public static ReadOnlySpan<byte> FilterSet => "0123456789"u8;

    // Positions of the field digests in their buffer.
    private const int Start = 0, Rec = 1, CoinsAt = 2, StarsAt = 3, TrysAt = 4, Save = 5, Chests = 6, Ver = 7, Offer = 8, Last = 9, Lang = 10, FieldCount = 11;

    /// <summary>Writes <paramref name="bytes"/> as uppercase hexadecimal digits, high nibble first.</summary>
    public static void WriteHex(ReadOnlySpan<byte> bytes, Span<byte> destination)
    {
        if (!Convert.TryToHexString(bytes, destination, out _))
            throw new ArgumentException("The destination is too short for the digits.", nameof(destination));
    }

    /// <summary>M: the MD5 digest of <paramref name="input"/> as 32 uppercase hexadecimal characters.</summary>
    public static void Md(ReadOnlySpan<byte> input, Span<byte> destination)
    {
        Span<byte> hash = stackalloc byte[16];
        var md5 = t_md5 ??= IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        md5.AppendData(input);
        md5.GetHashAndReset(hash);
        WriteHex(hash, destination);
    }

    /// <summary>S: the SHA-1 digest of <paramref name="input"/> as 40 uppercase hexadecimal characters.</summary>
    public static void Sha(ReadOnlySpan<byte> input, Span<byte> destination)
    {
        Span<byte> hash = stackalloc byte[20];
        var sha1 = t_sha1 ??= IncrementalHash.CreateHash(HashAlgorithmName.SHA1);
        sha1.AppendData(input);
        sha1.GetHashAndReset(hash);
        WriteHex(hash, destination);
    }

    /// <summary>M of a number's text form. A record repeats many values (every count at zero is the base
    /// itself), so the digests of recent values are kept by their bits: a digest is a function of the value alone.</summary>
    public static void Md(float value, Span<byte> destination) => Md(t_numberMemo ??= new NumberMemo(), value, destination);

    private static void Md(NumberMemo memo, float value, Span<byte> destination)
    {
        var bits = BitConverter.SingleToUInt32Bits(value);
        var slot = NumberMemo.Slot(bits);
        if (memo.Filled[slot] && memo.Keys[slot] == bits) memo.Digests.AsSpan(slot * MdLength, MdLength).CopyTo(destination);
        else MdKept(memo, value, slot, destination);
    }

    private static void MdKept(NumberMemo memo, float value, int slot, Span<byte> destination)
    {
        var kept = memo.Digests.AsSpan(slot * MdLength, MdLength);
        Span<byte> text = stackalloc byte[NumberText.MaxLength];
        Md(text[..NumberText.Format(value, text)], kept);
        memo.Keys[slot] = BitConverter.SingleToUInt32Bits(value);
        memo.Filled[slot] = true;
        kept.CopyTo(destination);
    }

    /// <summary>M of a whole number in plain decimal digits. Up to seven digits that is the text form of the same
    /// number as a float, whose digest the memo may hold.</summary>
    public static void Md(int value, Span<byte> destination) => Md(t_numberMemo ??= new NumberMemo(), value, destination);

    private static void Md(NumberMemo memo, int value, Span<byte> destination)
    {
        if (value is > -10_000_000 and < 10_000_000)
        {
            Md(memo, (float)value, destination);
            return;
        }
        Span<byte> text = stackalloc byte[11];
        value.TryFormat(text, out var length, default, CultureInfo.InvariantCulture);
        Md(text[..length], destination);
    }

    /// <summary>M of a text. Challenge texts and achievement ids are the same string objects from save to save,
    /// so their digests are kept by reference (a string never changes).</summary>
    public static void Md(string value, Span<byte> destination)
    {
        ArgumentNullException.ThrowIfNull(value);
        var memo = t_textMemo ??= new Dictionary<string, byte[]>(ReferenceEqualityComparer.Instance);
        if (!memo.TryGetValue(value, out var kept))
        {
            kept = new byte[MdLength];
            MdOfText(value, kept);
            // Every load brings new string objects: the digests of texts no longer in use go now and then.
            if (memo.Count >= MaxTexts) memo.Clear();
            memo.Add(value, kept);
        }
        kept.CopyTo(destination);
    }

    private static void MdOfText(string value, Span<byte> destination)
    {
        var max = Encoding.UTF8.GetMaxByteCount(value.Length);
        byte[]? rented = null;
        var bytes = max <= 256 ? stackalloc byte[256] : (rented = ArrayPool<byte>.Shared.Rent(max));
        try
        {
            Md(bytes[..Encoding.UTF8.GetBytes(value, bytes)], destination);
        }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>Computes the 120-character seal of <paramref name="record"/> into <paramref name="seal"/>.
    /// Fails (before anything is written) when an array of the record is missing.</summary>
    public static void Compute(DataLoaded record, Span<byte> seal)
    {
        var products = record.Products ?? throw Missing(nameof(record.Products));
        var switches = record.Settings_bools ?? throw Missing(nameof(record.Settings_bools));
        var challenges = record.Challenges ?? throw Missing(nameof(record.Challenges));
        var sliders = record.Settings_floats ?? throw Missing(nameof(record.Settings_floats));
        var achievements = record.Achivements ?? throw Missing(nameof(record.Achivements));

        var memo = t_numberMemo ??= new NumberMemo();

        // Field digests.
        Span<byte> m = stackalloc byte[FieldCount * MdLength];
        Md(memo, record.startCount, Field(m, Start));
        Md(memo, record.Record, Field(m, Rec));
        Md(memo, record.Coins, Field(m, CoinsAt));
        Md(memo, record.Stars, Field(m, StarsAt));
        Md(memo, record.Trys, Field(m, TrysAt));
        Md(memo, record.SaveNum, Field(m, Save));
        Md(memo, record.SurpriseChests, Field(m, Chests));
        Md(memo, record.ChallengesVersion, Field(m, Ver));
        Md(memo, record.Trys_for_offer, Field(m, Offer));
        Md(memo, record.Last_checked_record, Field(m, Last));
        Md(memo, record.Choosed_language_code, Field(m, Lang));

        // Save-count term: F = S(M(r + k + m_save) + T(q)), r the reversed save digest, k its digits, q = k².
        Span<byte> term = stackalloc byte[3 * MdLength];
        var kept = SaveCountTerm(Field(m, Save), term, out var q);

        // Chain digests, of the element digests of each array, and the digest of the save-count term.
        var prodLength = 1 + 5 * products.Length;
        var swLength = 1 + switches.Length;
        var chLength = 1 + 8 * challenges.Length;
        var slLength = 1 + sliders.Length;
        var achLength = 1 + 4 * achievements.Length;
        var buffer = ArrayPool<byte>.Shared.Rent(checked((prodLength + swLength + chLength + slLength + achLength) * MdLength));
        Span<byte> fInput = stackalloc byte[MdLength + NumberText.MaxLength];
        Span<byte> gProd = stackalloc byte[MdLength];
        Span<byte> gSw = stackalloc byte[MdLength];
        Span<byte> gCh = stackalloc byte[MdLength];
        Span<byte> gSl = stackalloc byte[MdLength];
        Span<byte> gAch = stackalloc byte[MdLength];
        var gNone = EmptyMd;
        try
        {
            Span<byte> chains = buffer;
            var prodChain = ProductsChain(memo, products, chains[..(prodLength * MdLength)]);
            chains = chains[prodChain.Length..];
            var swChain = NumbersChain(memo, switches, chains[..(swLength * MdLength)]);
            chains = chains[swChain.Length..];
            var chChain = ChallengesChain(memo, challenges, chains[..(chLength * MdLength)]);
            chains = chains[chChain.Length..];
            var slChain = NumbersChain(memo, sliders, chains[..(slLength * MdLength)]);
            chains = chains[slChain.Length..];
            var achChain = AchievementsChain(memo, achievements, chains[..(achLength * MdLength)]);
            Md(prodChain, gProd);
            Md(chChain, gCh);
            Md(achChain, gAch);
            Md(swChain, gSw);
            Md(slChain, gSl);
            Md(term[..(2 * MdLength + kept)], fInput);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }

        var fLength = MdLength + NumberText.Format(q, fInput[MdLength..]);
        Span<byte> f = stackalloc byte[ShaLength];
        Sha(fInput[..fLength], f);

        // The first chain of pieces followed by the second, then h = S(first + second).
        const int firstLength = 16 * MdLength + ShaLength;
        const int secondLength = 16 * MdLength + 2 * ShaLength;
        Span<byte> parts = stackalloc byte[firstLength + secondLength];
        var at = 0;
        Append(parts, ref at, Field(m, Start), Field(m, Rec), Field(m, CoinsAt), Field(m, StarsAt), Field(m, TrysAt), f);
        Append(parts, ref at, Field(m, Chests), Field(m, Ver), Field(m, Offer), Field(m, Last), Field(m, Lang), gProd);
        Append(parts, ref at, gNone, gSw, gCh, gSl, gAch);
        Append(parts, ref at, Field(m, Lang), Field(m, Last), Field(m, Offer), Field(m, Ver), Field(m, Chests), f);
        Append(parts, ref at, Field(m, TrysAt), Field(m, StarsAt), Field(m, CoinsAt), Field(m, Rec), Field(m, Start), gAch);
        Append(parts, ref at, gSl, gCh, gSw, gNone, gProd);
        Span<byte> startText = stackalloc byte[NumberText.MaxLength];
        Sha(startText[..NumberText.Format(record.startCount, startText)], parts.Slice(at, ShaLength));
        at += ShaLength;

        Span<byte> h = stackalloc byte[ShaLength];
        Sha(parts[..at], h);

        // Seal = S(h) + S(first half of h) + S(second half of h + M(second chain of pieces)).
        Sha(h, seal[..ShaLength]);
        Sha(h[..(ShaLength / 2)], seal.Slice(ShaLength, ShaLength));
        Span<byte> last = stackalloc byte[ShaLength / 2 + MdLength];
        h[(ShaLength / 2)..].CopyTo(last);
        Md(parts[firstLength..at], last[(ShaLength / 2)..]);
        Sha(last, seal.Slice(2 * ShaLength, ShaLength));
    }

    /// <summary>Lays out r + k + m_save in <paramref name="term"/> (r the reversed save digest, k its digits) and
    /// gives q = k²; answers the number of digits. Kept apart from <see cref="Compute"/> so that the seal itself has
    /// no loop and is compiled quickly at the first save.</summary>
    private static int SaveCountTerm(ReadOnlySpan<byte> mSave, Span<byte> term, out float q)
    {
        for (var i = 0; i < MdLength; i++) term[i] = mSave[MdLength - 1 - i];
        var kept = 0;
        for (var i = 0; i < MdLength; i++)
            if (FilterSet.Contains(term[i])) term[MdLength + kept++] = term[i];
        var digits = term.Slice(MdLength, kept);
        var n = kept == 0 ? 0f : float.Parse(digits, NumberStyles.Float, CultureInfo.InvariantCulture);
        q = n * n;
        mSave.CopyTo(term[(MdLength + kept)..]);
        return kept;
    }

    /// <summary>M of nothing, the digest that stands for the record's missing array.</summary>
    private static ReadOnlySpan<byte> EmptyMd => "D41D8CD98F00B204E9800998ECF8427E"u8;

    private static Span<byte> Field(Span<byte> digests, int index) => digests.Slice(index * MdLength, MdLength);

    private static void Append(Span<byte> buffer, ref int at, ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, ReadOnlySpan<byte> c,
        ReadOnlySpan<byte> d, ReadOnlySpan<byte> e, ReadOnlySpan<byte> f = default)
    {
        Append(buffer, ref at, a);
        Append(buffer, ref at, b);
        Append(buffer, ref at, c);
        Append(buffer, ref at, d);
        Append(buffer, ref at, e);
        Append(buffer, ref at, f);
    }

    private static void Append(Span<byte> buffer, ref int at, ReadOnlySpan<byte> piece)
    {
        piece.CopyTo(buffer[at..]);
        at += piece.Length;
    }

    // The chains: the count's digest, then each element's digests in turn; each answers the span it filled.

    private static Span<byte> ProductsChain(NumberMemo memo, Product[] products, Span<byte> chain)
    {
        Md(memo, products.Length, chain[..MdLength]);
        var at = MdLength;
        foreach (var product in products)
        {
            Md(memo, product.id, chain.Slice(at, MdLength)); at += MdLength;
            Md(memo, product.type, chain.Slice(at, MdLength)); at += MdLength;
            Md(memo, product.count, chain.Slice(at, MdLength)); at += MdLength;
            Md(memo, product.effect, chain.Slice(at, MdLength)); at += MdLength;
            Md(memo, product.button_use, chain.Slice(at, MdLength)); at += MdLength;
        }
        return chain[..at];
    }

    private static Span<byte> NumbersChain(NumberMemo memo, float[] numbers, Span<byte> chain)
    {
        Md(memo, numbers.Length, chain[..MdLength]);
        var at = MdLength;
        foreach (var number in numbers)
        {
            Md(memo, number, chain.Slice(at, MdLength)); at += MdLength;
        }
        return chain[..at];
    }

    private static Span<byte> ChallengesChain(NumberMemo memo, Challenge[] challenges, Span<byte> chain)
    {
        Md(memo, challenges.Length, chain[..MdLength]);
        var at = MdLength;
        foreach (var challenge in challenges)
        {
            Md(challenge.Text, chain.Slice(at, MdLength)); at += MdLength;
            Md(memo, challenge.id, chain.Slice(at, MdLength)); at += MdLength;
            Md(memo, challenge.reward, chain.Slice(at, MdLength)); at += MdLength;
            Md(memo, challenge.state, chain.Slice(at, MdLength)); at += MdLength;
            Md(memo, challenge.task, chain.Slice(at, MdLength)); at += MdLength;
            Md(memo, challenge.type, chain.Slice(at, MdLength)); at += MdLength;
            Md(memo, challenge.maxprogress, chain.Slice(at, MdLength)); at += MdLength;
            Md(memo, challenge.progress, chain.Slice(at, MdLength)); at += MdLength;
        }
        return chain[..at];
    }

    private static Span<byte> AchievementsChain(NumberMemo memo, Achivement[] achievements, Span<byte> chain)
    {
        Md(memo, achievements.Length, chain[..MdLength]);
        var at = MdLength;
        foreach (var achievement in achievements)
        {
            Md(achievement.id, chain.Slice(at, MdLength)); at += MdLength;
            Md(memo, achievement.state, chain.Slice(at, MdLength)); at += MdLength;
            Md(memo, achievement.type, chain.Slice(at, MdLength)); at += MdLength;
            Md(memo, achievement.task, chain.Slice(at, MdLength)); at += MdLength;
        }
        return chain[..at];
    }

    // The platform's digests, one of each kind per thread, reused from digest to digest: a one-shot digest sets up
    // and frees its native state at every call, which costs a quarter more on the seal's short inputs.
    [ThreadStatic] private static IncrementalHash? t_md5;
    [ThreadStatic] private static IncrementalHash? t_sha1;
    [ThreadStatic] private static NumberMemo? t_numberMemo;
    [ThreadStatic] private static Dictionary<string, byte[]>? t_textMemo;

    /// <summary>The most text digests kept.</summary>
    private const int MaxTexts = 256;

    private sealed class NumberMemo
    {
        public const int Bits = 9;
        public const int Size = 1 << Bits;
        public readonly uint[] Keys = new uint[Size];
        public readonly bool[] Filled = new bool[Size];
        public readonly byte[] Digests = new byte[Size * MdLength];

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public static int Slot(uint bits) => (int)((bits * 0x9E3779B1u) >> (32 - Bits));
    }

    private static InvalidDataException Missing(string name) => new($"The record has no {name} array.");
}
