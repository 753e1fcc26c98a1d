using System.Globalization;

namespace FormDash.Game;

/// <summary>The one rule for numbers the player reads: every number on screen is written in the invariant form
/// (a decimal point, no group separators), whatever the system's language or region, so the totals, the
/// countdowns and the numbers filled into a language's texts look alike on every screen. The save file's seal
/// keeps its own invariant text form (<see cref="NumberText"/>) apart from this.</summary>
public static class DisplayText
{
    private static readonly CultureInfo Culture = CultureInfo.InvariantCulture;

    /// <summary>A count or amount: up to 7 significant digits, no trailing zeros ("12", "2.5").</summary>
    public static string Number(float x) => NumberText.Format(x);

    /// <summary>"+N" for an amount gained; the usual whole amounts are written once, others when they come.</summary>
    public static string Plus(float amount) =>
        amount >= 0 && amount < PlusTexts.Length && amount == MathF.Floor(amount) ? PlusTexts[(int)amount] : "+" + Number(amount);

    private static readonly string[] PlusTexts = Enumerable.Range(0, 201).Select(i => "+" + i.ToString(Culture)).ToArray();

    /// <summary>A whole number in plain digits.</summary>
    public static string Whole(long x) => x.ToString(Culture);

    /// <summary>Seconds left on a countdown, with two decimals ("2.98").</summary>
    public static string Seconds(float seconds) => seconds.ToString("F2", Culture);

    /// <summary>A text with placeholders ({0}, {1}, {0:0}) filled in the same form; a text whose placeholders do not
    /// match its arguments is shown as it stands.</summary>
    public static string Fill(string format, params object[] args)
    {
        try { return string.Format(Culture, format, args); }
        catch (FormatException) { return format; }
    }
}
