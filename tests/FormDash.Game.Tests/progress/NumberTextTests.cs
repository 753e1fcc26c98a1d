/*
 * Tests NumberText.Format, which writes a float with at most seven significant digits and rounds
 * ties away from zero. Fixed cases pin the layout and the special values. The other tests pass
 * random and chosen values to Compare, which sets the result beside Reference, a slower rounding
 * done by hand on the exact decimal digits. Mismatches are collected and asserted empty at the
 * end, so a failure shows more than the first bad value, and fixed seeds make it repeatable.
 */
using System.Globalization;

namespace FormDash.Game.Tests;

public class NumberTextTests
{
    /// <summary>
    /// The cases also mark where the exponent form begins: 9999999 is plain and 10000000 is not,
    /// 0.0001 is plain and 0.00001 is not.
    /// </summary>
    [Theory]
    [InlineData(15746085f, "1.574609E+07")] // an exact tie rounds away from zero ("G7" gives 1.574608E+07)
    [InlineData(-15746085f, "-1.574609E+07")]
    [InlineData(7187102.5f, "7187103")] // a tie in the first fractional digit
    [InlineData(7187103.5f, "7187104")]
    [InlineData(0f, "0")]
    [InlineData(9999999f, "9999999")]
    [InlineData(10000010f, "1.000001E+07")]
    [InlineData(10000011f, "1.000001E+07")]
    [InlineData(10000100f, "1.00001E+07")]
    [InlineData(10000000f, "1E+07")]
    [InlineData(0.009999999776482582f, "0.01")] // rounding up carries into a new digit
    [InlineData(99999997952f, "1E+11")]
    [InlineData(1000000f, "1000000")]
    [InlineData(0.5f, "0.5")]
    [InlineData(-0.5f, "-0.5")]
    [InlineData(0.0001f, "0.0001")]
    [InlineData(0.00001f, "1E-05")]
    [InlineData(0.3f, "0.3")]
    [InlineData(123.456f, "123.456")]
    [InlineData(1234567.8f, "1234568")]
    [InlineData(5000001.5f, "5000002")]
    [InlineData(float.PositiveInfinity, "Infinity")]
    [InlineData(float.NegativeInfinity, "-Infinity")]
    [InlineData(float.NaN, "NaN")]
    [InlineData(float.MaxValue, "3.402823E+38")]
    [InlineData(float.Epsilon, "1.401298E-45")]
    [InlineData(1.17549435E-38f, "1.175494E-38")]
    public void Writes_seven_significant_digits_rounded_half_away_from_zero(float value, string text) =>
        Assert.Equal(text, NumberText.Format(value));

    /// <summary>
    /// Needs its own case because negative zero keeps its sign bit, and the platform's formatting
    /// would write "-0".
    /// </summary>
    [Fact]
    public void Negative_zero_is_written_as_zero() => Assert.Equal("0", NumberText.Format(-0f));

    [Theory]
    [InlineData("de-DE")]
    [InlineData("ru-RU")]
    [InlineData("fr-FR")]
    public void Ignores_the_current_culture(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // These cultures use a decimal comma, so a formatter that followed them would write
            // "0,5".
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal("0.5", NumberText.Format(0.5f));
            Assert.Equal("1.574609E+07", NumberText.Format(15746085f));
            Assert.Equal("Infinity", NumberText.Format(float.PositiveInfinity));
        }
        finally
        {
            // Put back even when an assert throws, since later tests may run on the same thread.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Agrees_with_exact_decimal_rounding_for_random_floats()
    {
        var random = new Random(2024);
        var mismatches = new List<string>();
        for (var i = 0; i < 100_000; i++)
        {
            // Draws from all 2^32 bit patterns, so tiny and huge exponents are as likely as
            // ordinary ones. Infinities and NaN have no digits to compare and are skipped.
            var value = BitConverter.UInt32BitsToSingle((uint)random.NextInt64(0, 1L << 32));
            if (!float.IsFinite(value)) continue;
            Compare(value, mismatches);
        }
        Assert.Empty(mismatches);
    }

    [Fact]
    public void Agrees_with_exact_decimal_rounding_at_ties()
    {
        var random = new Random(99);
        var mismatches = new List<string>();
        // The ranges keep the ties exact. The largest whole number ending in 5 is 16,777,205,
        // below 2^24, so it converts to a float unchanged.
        for (var i = 0; i < 20_000; i++)
        {
            // Eight-digit whole numbers ending in 5, and seven-digit whole numbers plus a half, are exact ties.
            Compare(random.Next(1_000_000, 1_677_721) * 10 + 5, mismatches);
            // Below 2^23 = 8,388,608 neighbouring floats are at most a half apart, so the added
            // 0.5 is not rounded away.
            Compare(random.Next(1_000_000, 8_388_608) + 0.5f, mismatches);
            Compare(-(random.Next(1_000_000, 8_388_608) + 0.5f), mismatches);
            // Small fractions with short exact expansions: k / 2^n.
            Compare(random.Next(1, 1 << 20) / (float)(1 << random.Next(1, 24)), mismatches);
            // Values common in saves: whole offsets, with and without a small fraction.
            Compare(random.Next(1, 30_000_000) + random.Next(0, 4) * 0.25f, mismatches);
        }
        Assert.Empty(mismatches);
    }

    [Fact]
    public void Whole_numbers_of_up_to_seven_digits_are_their_plain_digits_at_every_length_and_sign()
    {
        var random = new Random(31);
        var mismatches = new List<string>();
        for (var digits = 1; digits <= 7; digits++)
        {
            var low = digits == 1 ? 1 : (int)Math.Pow(10, digits - 1);
            var high = (int)Math.Pow(10, digits) - 1;
            // Next leaves out its upper bound, so high has an entry of its own. For three digits
            // this tries 100, 999 and two numbers from 100 to 998.
            foreach (var whole in new[] { low, high, random.Next(low, high), random.Next(low, high) })
            {
                Compare(whole, mismatches);
                Compare(-whole, mismatches);
                // A second check that does not depend on Reference.
                if (NumberText.Format(whole) != whole.ToString(CultureInfo.InvariantCulture)) mismatches.Add($"{whole}: not its digits");
            }
        }
        // Just past seven digits the exponent form takes over.
        Compare(10_000_000f, mismatches);
        // The eighth digit is rounded off and the trailing zeros go, which leaves -1E+07.
        Compare(-10_000_001f, mismatches);
        Assert.Empty(mismatches);
    }

    private static void Compare(float value, List<string> mismatches)
    {
        var expected = Reference(value);
        var actual = NumberText.Format(value);
        if (expected != actual) mismatches.Add($"{value:R}: expected {expected}, got {actual}");
    }

    /// <summary>The exact decimal digits of the value (a float's double is exact, and "E150" prints every
    /// digit of it), rounded half away from zero by hand, then laid out by "G7" from a value that needs no
    /// rounding.</summary>
    private static string Reference(float value)
    {
        // Also catches negative zero, which compares equal to 0.
        if (value == 0) return "0";
        var exact = Math.Abs((double)value).ToString("E150", CultureInfo.InvariantCulture);
        var ePos = exact.IndexOf('E');
        var digits = exact[..ePos].Replace(".", "").ToCharArray();
        var exponent = int.Parse(exact[(ePos + 1)..], CultureInfo.InvariantCulture);
        var kept = digits[..7];
        // The eighth digit alone decides, whatever follows it; the sign was removed earlier, so
        // rounding up means away from zero. For 15746085 the digits 1574608 and 5 give 1574609.
        if (digits[7] >= '5')
        {
            var i = 6;
            while (i >= 0 && kept[i] == '9') kept[i--] = '0';
            // Every kept digit was a nine. For 0.00999999977 they become 1000000 and the exponent
            // rises from -3 to -2, which gives 0.01.
            if (i < 0)
            {
                kept = ['1', '0', '0', '0', '0', '0', '0'];
                exponent++;
            }
            else kept[i]++;
        }
        // A double holds seven decimal digits without loss, so "G7" only picks the plain or
        // exponent form and drops trailing zeros.
        var rounded = double.Parse($"{new string(kept, 0, 1)}.{new string(kept, 1, 6)}E{exponent}", CultureInfo.InvariantCulture);
        return (value < 0 ? "-" : "") + rounded.ToString("G7", CultureInfo.InvariantCulture);
    }
}
