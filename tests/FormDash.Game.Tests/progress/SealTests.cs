/*
 * Checks the seal that SaveLoad puts on a record: Sec computes SecHash from loadeddata, and Check
 * tells whether the stored one still fits. The constructor leaves a filled, saved and therefore
 * sealed record, which the tests edit in loadeddata before they call Check or seal it again with
 * Sec. Reference rebuilds the whole chain from the platform's MD5 and SHA-1 and is the measure for
 * the store's own digests. The rest covers the building blocks: the text form of numbers, digests
 * that are reused, and GetStringFromString.
 */
using System.Globalization;

namespace FormDash.Game.Tests;

public class SealTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly SaveLoad _sl;

    public SealTests()
    {
        // xUnit runs this before each case, so a record damaged by one case does not reach the
        // next.
        _sl = Stores.Filled(_folder.Path);
        _sl.Save(false);
    }

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E", "DA851686A99384361448499F1C6478826881C54A")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72", "A98DD75BD4EA27CA8DCDFD604F907E06161E6CFE")]
    [InlineData("0", "CFCD208495D565EF66E7DFF9F98764DA", "B68B264B27E37D7A2B4DAC9E83FDE70D90AE1AE2")]
    public void Digests_are_uppercase_hexadecimal_of_the_utf8_bytes(string input, string md5, string sha1)
    {
        Assert.Equal(md5, _sl.MD5(input));
        Assert.Equal(sha1, _sl.SHA1(input));
    }

    /// <summary>
    /// The text form keeps seven significant digits: 15746085 has eight and rounds to 1.574609E+07,
    /// while 9999999 has seven and stays plain.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "0.5")]
    [InlineData(15746085f, "1.574609E+07")]
    [InlineData(9999999f, "9999999")]
    [InlineData(float.PositiveInfinity, "Infinity")]
    public void A_number_is_digested_by_its_text_form(float value, string text) =>
        Assert.Equal(_sl.MD5(text), _sl.MD5(value));

    [Fact]
    public void A_whole_number_is_digested_in_plain_digits()
    {
        Assert.Equal(_sl.MD5("0"), _sl.MD5(0));
        Assert.Equal(_sl.MD5("15"), _sl.MD5(15));
        // An int keeps all its digits, where the same value as a float would be digested as
        // 1.234568E+07.
        Assert.Equal(_sl.MD5("12345678"), _sl.MD5(12345678));
    }

    /// <summary>
    /// The values lie around the step from seven digits to eight and at the ends of the range.
    /// int.MinValue has no positive counterpart in an int, so a formatter that simply negates would
    /// overflow on it.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(9_999_999)]
    [InlineData(-9_999_999)]
    [InlineData(10_000_000)]
    [InlineData(-10_000_000)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_whole_number_of_any_size_is_digested_in_plain_digits(int value) =>
        Assert.Equal(_sl.MD5(value.ToString(CultureInfo.InvariantCulture)), _sl.MD5(value));

    [Fact]
    public void Number_and_text_digests_stay_those_of_their_text_forms_when_values_repeat_and_crowd_each_other()
    {
        static string Platform(string text) => Convert.ToHexString(System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(text)));
        // The seed is fixed, so values, order and any failure repeat.
        var random = new Random(8);
        // Far more values than digests kept, each asked for twice in a shuffled order, so kept digests are
        // both reused and pushed out by other values.
        var values = Enumerable.Range(0, 3000).Select(i => i % 3 == 0 ? random.Next(1, 30_000_000) : BitConverter.UInt32BitsToSingle((uint)random.NextInt64(0, 1L << 32))).ToList();
        // 0f and -0f are equal as numbers but differ in their bits, and a kept digest must still
        // be the one for each value's own text.
        values.AddRange([0f, -0f, 1f, -1f, float.PositiveInfinity]);
        // The 3,005 values are asked for twice, 6,010 requests in all. OrderBy takes one random
        // key per element, which makes it a shuffle.
        var asked = values.Concat(values).OrderBy(_ => random.Next()).ToList();
        foreach (var value in asked)
            Assert.Equal(Platform(NumberText.Format(value)), _sl.MD5(value));

        // Texts by content, whatever string object carries them.
        var texts = Enumerable.Range(0, 500).Select(i => $"Задание {i % 50}").ToList();
        // The 500 texts have 50 different contents, and the copies made through a span are new
        // objects. A digest found again by reference alone would not be enough to serve them.
        foreach (var text in texts.Concat(texts.Select(t => new string(t.AsSpan()))).OrderBy(_ => random.Next()))
            Assert.Equal(Platform(text), _sl.MD5(text));
    }

    [Fact]
    public void A_challenge_without_a_text_cannot_be_sealed()
    {
        // A missing text must stop the sealing and not pass for an empty one.
        _sl.loadeddata.Challenges[0].Text = null!;
        Assert.ThrowsAny<Exception>(() => _sl.Sec());
    }

    /// <summary>
    /// Repeated characters are kept each time they occur: "1122x1" with the set "1" gives "111".
    /// The order is that of the string and not of the set.
    /// </summary>
    [Theory]
    [InlineData("A1B2C3", "0123456789", "123")]
    [InlineData("ABCDEF", "0123456789", "")]
    [InlineData("1122x1", "1", "111")]
    [InlineData("abc", "", "")]
    [InlineData("", "abc", "")]
    [InlineData("привет", "пт", "пт")]
    public void GetStringFromString_keeps_the_characters_of_the_set_in_order(string str, string set, string kept) =>
        Assert.Equal(kept, _sl.GetStringFromString(str, set.ToCharArray()));

    [Fact]
    public void The_seal_is_the_chain_of_digests_of_the_text_forms()
    {
        Assert.Equal(Reference(_sl, _sl.loadeddata), _sl.loadeddata.SecHash);
        // The seal is three SHA-1 digests of 40 hexadecimal digits joined together, 120 in all.
        Assert.Matches("^[0-9A-F]{120}$", _sl.loadeddata.SecHash!);
        Assert.True(_sl.Check());
    }

    [Fact]
    public void The_default_record_seals()
    {
        using var folder = new TempFolder();
        var sl = Stores.Make(folder.Path);
        sl.Load();
        // Shows that the record has an empty group: its digest then covers nothing but the count,
        // 0.
        Assert.Empty(sl.loadeddata.Products);
        Assert.Equal(Reference(sl, sl.loadeddata), sl.loadeddata.SecHash);
        Assert.True(sl.Check());
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("ru-RU")]
    public void The_seal_does_not_depend_on_the_current_culture(string culture)
    {
        // A fraction is needed here, as both cultures write it with a comma: 12,25 would give
        // another digest than 12.25.
        _sl.loadeddata.Settings_floats[0] = 12.25f;
        _sl.Sec();
        var invariant = _sl.loadeddata.SecHash;
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.True(_sl.Check());
            _sl.Sec();
            Assert.Equal(invariant, _sl.loadeddata.SecHash);
        }
        finally
        {
            // Restored even when an assertion throws, so the culture does not leak into code that
            // runs later on this thread.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Values_with_the_same_text_form_seal_alike()
    {
        _sl.loadeddata.Coins = 10_000_010;
        _sl.Sec();
        _sl.loadeddata.Coins = 10_000_011; // also 1.000001E+07
        Assert.True(_sl.Check());
        _sl.loadeddata.Coins = 10_000_100; // 1.00001E+07
        Assert.False(_sl.Check());
    }

    /// <summary>
    /// The names must match the cases of the switch below; one without a case throws instead of
    /// passing unnoticed.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "swap products", "swap challenges", "swap achievements", "add product", "remove product", "add switch",
        "remove slider", "add challenge", "remove achievement", "challenge text", "achievement id", "product count",
        "switch value", "base", "save count", "record", "stars", "coins", "trys", "chests", "version", "offer",
        "last checked", "language", "challenge progress", "achievement task", "lower-case seal", "seal cut short",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_to_the_sealed_record_fails_the_check(string change)
    {
        var d = _sl.loadeddata;
        // The untouched record must pass first, or the failure at the end would say nothing about
        // the change.
        Assert.True(_sl.Check());
        switch (change)
        {
            case "swap products": (d.Products[0], d.Products[1]) = (d.Products[1], d.Products[0]); break;
            case "swap challenges": (d.Challenges[0], d.Challenges[1]) = (d.Challenges[1], d.Challenges[0]); break;
            case "swap achievements": (d.Achivements[0], d.Achivements[2]) = (d.Achivements[2], d.Achivements[0]); break;
            case "add product": d.Products = [.. d.Products, new Product()]; break;
            case "remove product": d.Products = d.Products[..^1]; break;
            case "add switch": d.Settings_bools = [.. d.Settings_bools, d.startCount]; break;
            case "remove slider": d.Settings_floats = []; break;
            case "add challenge": d.Challenges = [.. d.Challenges, new Challenge()]; break;
            case "remove achievement": d.Achivements = d.Achivements[1..]; break;
            case "challenge text": d.Challenges[0].Text += "!"; break;
            case "achievement id": d.Achivements[1].id = "ach_other"; break;
            // Adding 1 is sure to change the seal only while the stored number is below
            // 10,000,000, since larger ones lose their last digit in the text form. Stores.Make
            // uses a fixed seed by default, so the stored numbers are the same on every run.
            case "product count": d.Products[1].count += 1; break;
            case "switch value": d.Settings_bools[1] += 1; break;
            case "base": d.startCount += 1; break;
            case "save count": d.SaveNum += 1; break;
            case "record": d.Record += 1; break;
            case "stars": d.Stars += 1; break;
            case "coins": d.Coins += 1; break;
            case "trys": d.Trys += 1; break;
            case "chests": d.SurpriseChests += 1; break;
            case "version": d.ChallengesVersion += 1; break;
            case "offer": d.Trys_for_offer += 1; break;
            case "last checked": d.Last_checked_record += 1; break;
            case "language": d.Choosed_language_code += 1; break;
            case "challenge progress": d.Challenges[1].progress += 1; break;
            case "achievement task": d.Achivements[0].task += 1; break;
            // The comparison with the stored seal is case-sensitive: the same digits in lower case
            // do not pass.
            case "lower-case seal": d.SecHash = d.SecHash!.ToLowerInvariant(); break;
            case "seal cut short": d.SecHash = d.SecHash![..119]; break;
            default: throw new ArgumentException(change);
        }
        Assert.False(_sl.Check());
    }

    [Fact]
    public void A_record_without_an_array_cannot_be_sealed_or_checked()
    {
        // A missing array makes Check throw and not return false, so callers cannot rely on the
        // result alone for such a record.
        _sl.loadeddata.Challenges = null!;
        Assert.ThrowsAny<Exception>(() => _sl.Check());
        Assert.ThrowsAny<Exception>(() => _sl.Sec());
    }

    /// <summary>Challenge texts and achievement ids whose UTF-8 forms fall on the digests' padding edges (55 and 56
    /// bytes, the block edges, two blocks), in Latin and in Cyrillic letters, seal as the digests of their texts say.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(128)]
    [InlineData(1000)]
    public void Texts_at_the_digests_padding_edges_seal_as_their_digests_say(int bytes)
    {
        var latin = new string('a', bytes);
        // The Cyrillic letter takes two bytes in UTF-8, and an odd length is made up with one
        // Latin letter: 55 gives 27 letters, 54 bytes, plus one.
        var cyrillic = new string('ж', bytes / 2) + new string('b', bytes % 2);
        _sl.loadeddata.Challenges[0].Text = latin;
        _sl.loadeddata.Challenges[1].Text = cyrillic;
        // One byte longer than the challenge text, so 55 becomes 56 and the id falls on the other
        // side of the edge.
        _sl.loadeddata.Achivements[0].id = cyrillic + "!";
        _sl.Sec();
        Assert.Equal(Reference(_sl, _sl.loadeddata), _sl.loadeddata.SecHash);
        Assert.True(_sl.Check());
    }

    /// <summary>The seal built step by step from the platform's digests of the text forms.</summary>
    private static string Reference(SaveLoad sl, DataLoaded d)
    {
        static string Hex(byte[] digest) => Convert.ToHexString(digest);
        static byte[] Utf8(string s) => System.Text.Encoding.UTF8.GetBytes(s);
        string T(float x) => NumberText.Format(x);
        string Md(string s) => Hex(System.Security.Cryptography.MD5.HashData(Utf8(s)));
        string M(float x) => Md(T(x));
        string S(string s) => Hex(System.Security.Cryptography.SHA1.HashData(Utf8(s)));
        // Counts go through their plain digits and not through the float text form.
        string N(int n) => Md(n.ToString(CultureInfo.InvariantCulture));

        var mStart = M(d.startCount); var mRec = M(d.Record); var mCoins = M(d.Coins); var mStars = M(d.Stars);
        var mTrys = M(d.Trys); var mSave = M(d.SaveNum); var mChests = M(d.SurpriseChests); var mVer = M(d.ChallengesVersion);
        var mOffer = M(d.Trys_for_offer); var mLast = M(d.Last_checked_record); var mLang = M(d.Choosed_language_code);

        // Each group starts with the digest of its element count, followed by the fields of the
        // elements in order, so adding, removing or swapping elements changes the group. The field
        // order is part of the seal.
        var products = N(d.Products.Length) + string.Concat(d.Products.Select(p => M(p.id) + M(p.type) + M(p.count) + M(p.effect) + M(p.button_use)));
        var switches = N(d.Settings_bools.Length) + string.Concat(d.Settings_bools.Select(M));
        var challenges = N(d.Challenges.Length) + string.Concat(d.Challenges.Select(c =>
            Md(c.Text) + M(c.id) + M(c.reward) + M(c.state) + M(c.task) + M(c.type) + M(c.maxprogress) + M(c.progress)));
        var sliders = N(d.Settings_floats.Length) + string.Concat(d.Settings_floats.Select(M));
        var achievements = N(d.Achivements.Length) + string.Concat(d.Achivements.Select(a => Md(a.id) + M(a.state) + M(a.type) + M(a.task)));
        var gProd = Md(products); var gNone = Md(""); var gSw = Md(switches); var gCh = Md(challenges);
        var gSl = Md(sliders); var gAch = Md(achievements);

        var r = new string(mSave.Reverse().ToArray());
        var k = sl.GetStringFromString(r, "0123456789".ToCharArray());
        // Parsing an empty text would throw, so a digest without decimal digits counts as zero.
        var n = k.Length == 0 ? 0f : float.Parse(k, CultureInfo.InvariantCulture);
        // The square can overflow to infinity, which has a text form of its own and is sealed like
        // any other number. For a SaveNum with the text 0, k is 467899766565594802, n about
        // 4.68E+17 and q about 2.19E+35, still in range; from about 1.84E+19 upward the square no
        // longer fits a float.
        var q = n * n;
        // This is how the save count enters the seal: f stands in both chains below where the
        // plain digest of SaveNum might be expected.
        var f = S(Md(r + k + mSave) + T(q));

        var one = mStart + mRec + mCoins + mStars + mTrys + f + mChests + mVer + mOffer + mLast + mLang + gProd + gNone + gSw + gCh + gSl + gAch;
        // The same parts as above with the single values reversed and then the groups reversed,
        // closed by a SHA-1 of the base number's text.
        var two = mLang + mLast + mOffer + mVer + mChests + f + mTrys + mStars + mCoins + mRec + mStart + gAch + gSl + gCh + gSw + gNone + gProd + S(T(d.startCount));
        var h = S(one + two);
        // h has 40 characters and is cut in the middle; the second half is digested together with
        // the MD5 of the second chain.
        return S(h) + S(h[..20]) + S(h[20..] + Md(two));
    }
}
