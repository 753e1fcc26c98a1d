/*
 * Pins the arithmetic by which SaveLoad stores a number as its true value plus the base in
 * data.startCount. Set and ReturnValue add the base, Get takes it off, and SetValWithStC with a
 * second argument moves a stored value from an older base to the current one. The sums are single
 * precision, so the tests fix both the range in which values come back exactly and the rounding
 * beyond it. The array forms work in place on the caller's array.
 */
namespace FormDash.Game.Tests;

public class OffsetValueTests
{
    /// <summary>
    /// Sets the base by hand without a load. Conversions read startCount when they are called, so a
    /// test may change it later.
    /// </summary>
    private static SaveLoad WithBase(float b)
    {
        var sl = new SaveLoad();
        sl.data.startCount = b;
        return sl;
    }

    /// <summary>
    /// The cases go to the edge: 9,999,999 + 6,777,216 is 16,777,215, the last whole number below
    /// 2^24, and a value of -9,999,999 makes the stored sum 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(1f, 16_777_214f)]
    [InlineData(9_999_999f, 6_777_216f)]
    [InlineData(9_999_999f, -9_999_999f)]
    [InlineData(5_000_000f, 123_456f)]
    [InlineData(8_388_608f, 8_388_607f)]
    public void Whole_values_read_back_exactly_while_the_sum_stays_below_2_to_the_24(float b, float value)
    {
        var sl = WithBase(b);
        Assert.Equal(value, sl.Get(sl.ReturnValue(value)));
        var stored = 0f;
        sl.Set(ref stored, value);
        Assert.Equal(b + value, stored);
        Assert.Equal(value, sl.Get(stored));
    }

    /// <summary>
    /// Worked cases: 9,999,999 + 7,000,000 = 16,999,999 is no float and becomes 17,000,000, so
    /// 7,000,001 is read back. Near 5,000,000 floats are 0.5 apart, so 0.3 turns into 0.5 and 0.2
    /// into 0.
    /// </summary>
    [Theory]
    // Above 16,777,216 a single-precision sum is rounded to an even whole number.
    [InlineData(9_999_999f, 7_000_000f, 7_000_001f)]
    [InlineData(9_999_999f, 6_777_218f, 6_777_217f)]
    [InlineData(9_999_998f, 7_000_000f, 7_000_000f)]
    // A fraction keeps only the resolution of a float of the base's size.
    [InlineData(5_000_000f, 0.3f, 0.5f)]
    [InlineData(5_000_000f, 0.2f, 0f)]
    [InlineData(3_000_000f, 0.3f, 0.25f)]
    [InlineData(2_097_152f, 0.1f, 0f)]
    [InlineData(4_194_303f, 0.75f, 0.75f)]
    [InlineData(4_194_304f, 0.75f, 1f)]
    [InlineData(8_388_607f, 0.5f, 0.5f)]
    [InlineData(8_388_608f, 0.5f, 0f)]
    [InlineData(9_000_000f, 0.6f, 1f)]
    [InlineData(1f, 0.3f, 0.29999995f)]
    public void Stored_values_round_as_single_precision_does(float b, float value, float readBack)
    {
        var sl = WithBase(b);
        var stored = 0f;
        sl.Set(ref stored, value);
        Assert.Equal(readBack, sl.Get(stored));
        Assert.Equal(readBack, sl.Get(sl.ReturnValue(value)));
    }

    [Fact]
    public void Before_the_first_load_conversions_leave_values_unchanged()
    {
        var sl = new SaveLoad();
        // With a base of zero nothing is added or rounded, so even 0.3 survives unchanged.
        Assert.Equal(0f, sl.data.startCount);
        var stored = 0f;
        sl.Set(ref stored, 0.3f);
        Assert.Equal(0.3f, stored);
        Assert.Equal(0.3f, sl.Get(0.3f));
        Assert.Equal(-7f, sl.ReturnValue(-7f));
    }

    [Fact]
    public void Get_on_an_array_turns_the_callers_array_into_true_values()
    {
        var sl = WithBase(1000);
        float[] values = [1001, 1000, 1012.5f];
        // The argument itself is overwritten, so a second Get on the same array would take the
        // base off twice.
        var result = sl.Get(values);
        Assert.Same(values, result);
        Assert.Equal([1, 0, 12.5f], values);
    }

    [Fact]
    public void Array_forms_change_the_elements_of_the_same_array()
    {
        var sl = WithBase(1000);
        float[] values = [5, 6, 7];
        var original = values;

        // A single value is stored in every element, and the array keeps its length.
        sl.Set(ref values, 3);
        Assert.Same(original, values);
        Assert.Equal([1003, 1003, 1003], values);

        // The source may be longer than the destination; its further elements are ignored.
        sl.Set(ref values, [1, 2, 3, 4]);
        Assert.Same(original, values);
        Assert.Equal([1001, 1002, 1003], values);

        float[] trueValues = [0, 1, 2];
        var trueOriginal = trueValues;
        // Without an older base the elements are taken as true values and just gain the current
        // base.
        sl.SetValWithStC(ref trueValues);
        Assert.Same(trueOriginal, trueValues);
        Assert.Equal([1000, 1001, 1002], trueValues);
    }

    /// <summary>
    /// In the first case the true value is 405 - 400 = 5, which is 1005 on base 1000. Equal bases
    /// leave the value as it was.
    /// </summary>
    [Theory]
    [InlineData(1000f, 400f, 405f, 1005f)]
    [InlineData(400f, 1000f, 1005f, 405f)]
    [InlineData(9_999_999f, 1f, 8f, 10_000_006f)]
    [InlineData(1234f, 1234f, 1300f, 1300f)]
    public void Re_keying_moves_offset_values_from_an_older_base_to_the_current_one(float current, float older, float offset, float expected)
    {
        var sl = WithBase(current);
        var single = offset;
        sl.SetValWithStC(ref single, older);
        Assert.Equal(expected, single);

        float[] many = [offset, offset];
        var original = many;
        sl.SetValWithStC(ref many, older);
        Assert.Same(original, many);
        Assert.Equal([expected, expected], many);

        // The other form in use, new base + (v − old base), agrees for whole numbers.
        var other = offset;
        // The difference is worked out before Set writes through the reference, so other still
        // holds the old stored value there.
        sl.Set(ref other, other - older);
        Assert.Equal(expected, other);
    }

    [Fact]
    public void Re_keying_keeps_whole_true_values_exact_whatever_the_bases()
    {
        // 7,000,000 + 9,999,999 is past 2^24: adding the new base first would round the sum to 17,000,000 and
        // leave 7,000,002; the difference of the bases is exact, so the value moves by exactly 1.
        var sl = WithBase(9_999_999f);
        var single = 7_000_000f;
        sl.SetValWithStC(ref single, 9_999_998f);
        Assert.Equal(7_000_001f, single);
        float[] many = [7_000_000f];
        sl.SetValWithStC(ref many, 9_999_998f);
        Assert.Equal(7_000_001f, many[0]);

        // A thousand re-keyings between random bases (as the developer's save-and-load aid makes) keep the true values.
        var random = new Random(7);
        float[] truths = [0, 1, 2, 3, 30, 150, 900, -1];
        // Cloned because the loop changes the array in place and truths must stay as the
        // yardstick.
        var values = (float[])truths.Clone();
        // Zero as the first older base means the values start out as plain true values.
        var old = 0f;
        var store = WithBase(0);
        for (var round = 0; round < 1000; round++)
        {
            store.data.startCount = random.Next(1, 10_000_000);
            store.SetValWithStC(ref values, old);
            // Updated only after the re-keying, which needs the base the values were on until
            // then.
            old = store.data.startCount;
        }
        // No stored sum passes 9,999,999 + 900, well below 2^24, so no round loses anything and
        // the last base comes off exactly.
        Assert.Equal(truths, values.Select(v => v - old).ToArray());
    }
}
