using System.Globalization;
using System.Text;

namespace FormDash.Server;

/// <summary>Characters that look like others, and the skeleton of a text built from them after Unicode Technical
/// Standard #39 (section 4): the text in NFD without its default-ignorable characters, each character replaced by the
/// one it is taken for (its prototype), and NFD again. Two names with the same skeleton read the same. The table is
/// our own and small: the Cyrillic, Greek, Armenian and Cherokee letters that pass for Latin ones, digits and letters
/// that pass for each other (0 and O; 1, I and l), letter pairs that pass for one letter (rn and m, vv and w, cl and
/// d), and dashes and quotes; the scripts' own letters that look like nothing else keep themselves.</summary>
public static class Confusables
{
    private static readonly (int From, string To)[] Pairs =
    [
        // Digits, Latin letters and signs taken for each other.
        (0x0030, "O"), (0x0031, "l"), (0x0049, "l"), (0x007C, "l"), (0x01C0, "l"), (0x0131, "i"), (0x0269, "i"), (0x0251, "a"),
        (0x0261, "g"), (0x0237, "j"), (0x006D, "rn"), (0x0077, "vv"), (0x0064, "cl"), (0x1D0F, "o"), (0x1D1C, "u"), (0x1D20, "v"),
        (0x1D21, "vv"), (0x1D22, "z"), (0x0280, "R"),
        // Cyrillic capitals.
        (0x0405, "S"), (0x0406, "l"), (0x0408, "J"), (0x0410, "A"), (0x0412, "B"), (0x0415, "E"), (0x041A, "K"), (0x041C, "M"),
        (0x041D, "H"), (0x041E, "O"), (0x0420, "P"), (0x0421, "C"), (0x0422, "T"), (0x0425, "X"), (0x042C, "b"), (0x04AE, "Y"),
        (0x04C0, "l"), (0x051A, "Q"), (0x051C, "W"), (0x0417, "3"), (0x04E0, "3"),
        // Cyrillic small letters.
        (0x0430, "a"), (0x0433, "r"), (0x0435, "e"), (0x043E, "o"), (0x043F, "n"), (0x0440, "p"), (0x0441, "c"), (0x0443, "y"),
        (0x0445, "x"), (0x0455, "s"), (0x0456, "i"), (0x0458, "j"), (0x04BB, "h"), (0x0501, "d"), (0x051B, "q"), (0x051D, "w"),
        (0x04CF, "l"), (0x04AF, "y"), (0x0461, "w"), (0x044C, "b"),
        // Greek capitals.
        (0x0391, "A"), (0x0392, "B"), (0x0395, "E"), (0x0396, "Z"), (0x0397, "H"), (0x0399, "l"), (0x039A, "K"), (0x039C, "M"),
        (0x039D, "N"), (0x039F, "O"), (0x03A1, "P"), (0x03A4, "T"), (0x03A5, "Y"), (0x03A7, "X"), (0x03F9, "C"), (0x037F, "J"),
        // Greek small letters.
        (0x03B1, "a"), (0x03B3, "y"), (0x03B9, "i"), (0x03BD, "v"), (0x03BF, "o"), (0x03C1, "p"), (0x03C5, "u"), (0x03F2, "c"),
        (0x03F3, "j"), (0x03BA, "k"), (0x03C7, "x"),
        // Armenian.
        (0x0555, "O"), (0x0585, "o"), (0x057D, "u"), (0x0578, "n"), (0x0570, "h"), (0x0563, "q"), (0x0566, "q"),
        // Cherokee capitals.
        (0x13A0, "D"), (0x13A1, "R"), (0x13A2, "T"), (0x13A5, "i"), (0x13A9, "Y"), (0x13AA, "A"), (0x13AB, "J"), (0x13AC, "E"),
        (0x13B3, "W"), (0x13B7, "M"), (0x13BB, "H"), (0x13C0, "G"), (0x13C2, "h"), (0x13C3, "Z"), (0x13CF, "b"), (0x13D2, "R"),
        (0x13DA, "S"), (0x13DE, "L"), (0x13DF, "C"), (0x13E2, "P"), (0x13E6, "K"), (0x13F4, "B"), (0x13D9, "V"),
        // Dashes and quotes.
        (0x2010, "-"), (0x2011, "-"), (0x2012, "-"), (0x2013, "-"), (0x2014, "-"), (0x2015, "-"), (0x2212, "-"), (0x02D7, "-"),
        (0x2018, "'"), (0x2019, "'"), (0x201B, "'"), (0x2032, "'"), (0x0060, "'"), (0x00B4, "'"), (0x02B9, "'"), (0x02BC, "'"),
        (0x201C, "\""), (0x201D, "\""), (0x201F, "\""), (0x2033, "\""), (0x00AB, "<<"), (0x00BB, ">>"),
    ];

    private static readonly Dictionary<int, string> Prototypes = Pairs.ToDictionary(p => p.From, p => p.To);

    /// <summary>The character <paramref name="rune"/> is taken for, or null when it is its own.</summary>
    public static string? PrototypeOf(Rune rune) => Prototypes.GetValueOrDefault(rune.Value);

    /// <summary>The skeleton of <paramref name="text"/> (well-formed UTF-16). With <paramref name="otherScriptsOnly"/>
    /// only the letters of other scripts than Latin become the Latin ones they pass for (a capital that passes for a
    /// Latin capital must be caught before the text is case folded, while a Latin capital that passes for another Latin
    /// letter, as I for l, must not be, or ALICE would not be alice).</summary>
    public static string Skeleton(string text, bool otherScriptsOnly = false)
    {
        var decomposed = text.Normalize(NormalizationForm.FormD);
        var skeleton = new StringBuilder(decomposed.Length);
        foreach (var rune in decomposed.EnumerateRunes())
        {
            if (IsDefaultIgnorable(rune)) continue;
            if ((!otherScriptsOnly || rune.Value >= 0x0370) && PrototypeOf(rune) is { } prototype) skeleton.Append(prototype);
            else skeleton.Append(rune.ToString());
        }
        return skeleton.ToString().Normalize(NormalizationForm.FormD);
    }

    /// <summary>Unicode's Default_Ignorable_Code_Point: characters that show nothing of their own (joiners, fillers,
    /// variation selectors, direction marks, tags).</summary>
    public static bool IsDefaultIgnorable(Rune rune) => rune.Value switch
    {
        0x00AD or 0x034F or 0x061C or 0x115F or 0x1160 or 0x17B4 or 0x17B5 or 0x3164 or 0xFEFF or 0xFFA0 => true,
        >= 0x180B and <= 0x180F => true,
        >= 0x200B and <= 0x200F => true,
        >= 0x202A and <= 0x202E => true,
        >= 0x2060 and <= 0x206F => true,
        >= 0xFE00 and <= 0xFE0F => true,
        >= 0xFFF0 and <= 0xFFF8 => true,
        >= 0x1BCA0 and <= 0x1BCA3 => true,
        >= 0x1D173 and <= 0x1D17A => true,
        >= 0xE0000 and <= 0xE0FFF => true,
        _ => false,
    };

    /// <summary>Whether <paramref name="rune"/> is a mark drawn over, under or around the character before it.</summary>
    public static bool IsMark(Rune rune) =>
        Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark;
}
