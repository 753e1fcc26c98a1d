using System.Globalization;
using System.Numerics;
using System.Text;

namespace FormDash.Game;

/// <summary>The text form of a number in the seal: 7 significant digits rounded half away from zero, trailing
/// zeros dropped, fixed notation for decimal exponents −4 to 6 and exponent notation ("1.000001E+07") otherwise,
/// always in the invariant culture. Unlike <c>ToString("G7")</c>, which rounds exact ties to even, a tie here
/// always rounds away from zero (15746085 gives "1.574609E+07").</summary>
internal static class NumberText
{
    /// <summary>The longest text: "-1.234567E-45".</summary>
    public const int MaxLength = 16;

    private const int Digits = 7;
    private const ulong TenToDigits = 10_000_000;

    // A float is m × 2^e with m < 2^24. Whole floats (e ≥ 0) stay below 2^128; fractions with e ≥ −44 become the
    // whole number m × 5^−e (below 2^24 × 5^44 < 2^128) over 10^−e. Only tinier fractions need BigInteger.
    private const int MaxFastScale = 44;

    private static readonly UInt128[] Pow10 = MakePowers(10, 39);
    private static readonly UInt128[] Pow5 = MakePowers(5, MaxFastScale + 1);

    public static string Format(float x)
    {
        Span<byte> text = stackalloc byte[MaxLength];
        var length = Format(x, text);
        return Encoding.ASCII.GetString(text[..length]);
    }

    /// <summary>Writes the text form of <paramref name="x"/> as ASCII bytes; returns the number of bytes.</summary>
    public static int Format(float x, Span<byte> destination)
    {
        if (float.IsNaN(x)) return Copy("NaN"u8, destination);
        if (float.IsPositiveInfinity(x)) return Copy("Infinity"u8, destination);
        if (float.IsNegativeInfinity(x)) return Copy("-Infinity"u8, destination);
        if (x == 0) return Copy("0"u8, destination); // negative zero too
        // A whole number of at most 7 digits, as nearly every offset value is, keeps all its digits in fixed
        // notation: its text is its plain decimal digits.
        if (x is > -10_000_000f and < 10_000_000f && x == MathF.Truncate(x)) return WholeDigits((int)x, destination);

        var bits = BitConverter.SingleToUInt32Bits(x);
        var biased = (int)((bits >> 23) & 0xFF);
        var mantissa = bits & 0x7FFFFF;
        int exponent2;
        if (biased == 0)
            exponent2 = -149;
        else
        {
            mantissa |= 0x800000;
            exponent2 = biased - 150;
        }
        var zeros = BitOperations.TrailingZeroCount(mantissa);
        mantissa >>= zeros;
        exponent2 += zeros;

        ulong significand;
        int exponent10;
        if (exponent2 >= 0)
            significand = Round((UInt128)mantissa << exponent2, 0, out exponent10);
        else if (-exponent2 <= MaxFastScale)
            significand = Round(mantissa * Pow5[-exponent2], -exponent2, out exponent10);
        else
            significand = RoundBig(mantissa * BigInteger.Pow(5, -exponent2), -exponent2, out exponent10);

        var position = 0;
        if (x < 0) destination[position++] = (byte)'-';
        return position + Layout(significand, exponent10, destination[position..]);
    }

    /// <summary>Rounds value / 10^scale to 7 significant digits, half away from zero. Returns the significant
    /// digits as a whole number without trailing zeros and gives the decimal exponent of the rounded value.</summary>
    private static ulong Round(UInt128 value, int scale, out int exponent10)
    {
        var count = 1;
        while (count < Pow10.Length && value >= Pow10[count]) count++;
        ulong kept;
        if (count <= Digits)
            kept = (ulong)value;
        else if (value <= ulong.MaxValue)
        {
            // The common case (offset values are whole numbers of eight digits) in 64-bit arithmetic.
            var small = (ulong)value;
            var divisor = (ulong)Pow10[count - Digits];
            kept = small / divisor;
            var remainder = small - kept * divisor;
            if (remainder >= divisor - remainder) kept++;
            if (kept == TenToDigits)
            {
                kept /= 10;
                count++;
            }
        }
        else
        {
            var divisor = Pow10[count - Digits];
            var quotient = UInt128.DivRem(value, divisor);
            kept = (ulong)quotient.Quotient;
            if (quotient.Remainder >= divisor - quotient.Remainder) kept++;
            if (kept == TenToDigits)
            {
                kept /= 10;
                count++;
            }
        }
        exponent10 = count - 1 - scale;
        return StripZeros(kept);
    }

    private static ulong RoundBig(BigInteger value, int scale, out int exponent10)
    {
        var count = value.ToString(CultureInfo.InvariantCulture).Length;
        ulong kept;
        if (count <= Digits)
            kept = (ulong)value;
        else
        {
            var divisor = BigInteger.Pow(10, count - Digits);
            var quotient = BigInteger.DivRem(value, divisor, out var remainder);
            kept = (ulong)quotient;
            if (remainder >= divisor - remainder) kept++;
            if (kept == TenToDigits)
            {
                kept /= 10;
                count++;
            }
        }
        exponent10 = count - 1 - scale;
        return StripZeros(kept);
    }

    private static ulong StripZeros(ulong digits)
    {
        while (digits % 10 == 0) digits /= 10;
        return digits;
    }

    /// <summary>Lays out the significant digits (1 to 7 of them, no trailing zero) with the decimal exponent.</summary>
    private static int Layout(ulong significand, int exponent10, Span<byte> destination)
    {
        Span<byte> digits = stackalloc byte[Digits];
        var count = 0;
        for (var rest = significand; rest != 0; rest /= 10) count++;
        var fill = significand;
        for (var i = count - 1; i >= 0; i--)
        {
            digits[i] = (byte)('0' + (int)(fill % 10));
            fill /= 10;
        }

        var position = 0;
        if (exponent10 >= -4 && exponent10 <= 6)
        {
            if (exponent10 >= 0)
            {
                for (var i = 0; i <= exponent10; i++) destination[position++] = i < count ? digits[i] : (byte)'0';
                if (count > exponent10 + 1)
                {
                    destination[position++] = (byte)'.';
                    for (var i = exponent10 + 1; i < count; i++) destination[position++] = digits[i];
                }
            }
            else
            {
                destination[position++] = (byte)'0';
                destination[position++] = (byte)'.';
                for (var i = -1; i > exponent10; i--) destination[position++] = (byte)'0';
                for (var i = 0; i < count; i++) destination[position++] = digits[i];
            }
            return position;
        }

        destination[position++] = digits[0];
        if (count > 1)
        {
            destination[position++] = (byte)'.';
            for (var i = 1; i < count; i++) destination[position++] = digits[i];
        }
        destination[position++] = (byte)'E';
        destination[position++] = exponent10 < 0 ? (byte)'-' : (byte)'+';
        var magnitude = Math.Abs(exponent10);
        if (magnitude >= 100) destination[position++] = (byte)('0' + magnitude / 100);
        destination[position++] = (byte)('0' + magnitude / 10 % 10);
        destination[position++] = (byte)('0' + magnitude % 10);
        return position;
    }

    private static int WholeDigits(int value, Span<byte> destination)
    {
        var position = 0;
        if (value < 0)
        {
            destination[position++] = (byte)'-';
            value = -value;
        }
        var count = value >= 1_000_000 ? 7 : value >= 100_000 ? 6 : value >= 10_000 ? 5 : value >= 1_000 ? 4 : value >= 100 ? 3 : value >= 10 ? 2 : 1;
        var digits = destination.Slice(position, count);
        for (var i = count - 1; i >= 0; i--)
        {
            var rest = value / 10;
            digits[i] = (byte)('0' + (value - 10 * rest));
            value = rest;
        }
        return position + count;
    }

    private static int Copy(ReadOnlySpan<byte> text, Span<byte> destination)
    {
        text.CopyTo(destination);
        return text.Length;
    }

    private static UInt128[] MakePowers(int radix, int count)
    {
        var powers = new UInt128[count];
        powers[0] = 1;
        for (var i = 1; i < count; i++) powers[i] = powers[i - 1] * (UInt128)radix;
        return powers;
    }
}
