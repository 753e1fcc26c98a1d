using System.Globalization;
using System.Text;

namespace FormDash.Server;

/// <summary>The names a player may take, as the board keeps them (NFKC: a full-width or styled letter becomes the
/// plain one) and the key that keeps them apart (<see cref="Key"/>: names that differ only in case, or in letters
/// that look alike, have one key, and a key is one player's). A name holds 1 to 32 characters of any script, at least
/// one of them visible (not a space, a filler, a blank or a mark alone), with at most <see cref="MaxMarks"/> marks on
/// one character, without control or formatting characters (the joiner and the tags of an emoji sequence excepted)
/// and without spaces at either end.</summary>
public static class PlayerNames
{
    public const int MaxLength = 32;

    /// <summary>Marks one character may carry (a letter of Vietnamese or Hebrew with its points carries two or three).</summary>
    public const int MaxMarks = 4;

    private const int ZeroWidthJoiner = 0x200D;
    private const int BlackFlag = 0x1F3F4;
    private const int CancelTag = 0xE007F;

    /// <summary>The name as the board keeps and shows it.</summary>
    public static string Normalize(string name) => name.Normalize(NormalizationForm.FormKC);

    /// <summary>Null when <paramref name="name"/> may be taken, else why not.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "a name needs 1 to 32 printable characters";
        // A lone half of a surrogate pair is no character at all (and cannot be normalised).
        if (HasLoneSurrogate(name))
            return "a name holds only printable characters";
        string text;
        // Noncharacters and the like cannot be normalised either.
        try { text = Normalize(name); }
        catch (ArgumentException) { return "a name holds only printable characters"; }
        var runes = text.EnumerateRunes().ToList();
        if (runes.Count > MaxLength) return $"a name has at most {MaxLength} characters";
        var visible = false;
        var marks = 0;
        for (var i = 0; i < runes.Count; i++)
        {
            var rune = runes[i];
            if (Confusables.IsMark(rune))
            {
                if (++marks > MaxMarks) return $"a character of a name carries at most {MaxMarks} marks";
                continue;
            }
            marks = 0;
            if (!IsPrintable(runes, i)) return "a name holds only printable characters";
            if (!Rune.IsWhiteSpace(rune) && !Confusables.IsDefaultIgnorable(rune) && !IsBlank(rune)) visible = true;
        }
        if (Rune.IsWhiteSpace(runes[0]) || Rune.IsWhiteSpace(runes[^1])) return "a name does not start or end with a space";
        if (!visible) return "a name needs a character that shows (not only spaces, blanks or marks)";
        return null;
    }

    /// <summary>The key of a name that may be taken: the skeleton of the name case folded. Capitals of other scripts
    /// that pass for Latin capitals (Cyrillic В for B) are made Latin before the folding, since their small letters
    /// pass for nothing. Spaces of every width count as one.</summary>
    public static string Key(string name)
    {
        var skeleton = Confusables.Skeleton(Normalize(name), otherScriptsOnly: true);
        // The prototypes include capitals (0 passes for O): the key is folded once more.
        var key = Fold(Confusables.Skeleton(Fold(skeleton)));
        var spaced = new StringBuilder(key.Length);
        foreach (var rune in key.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(rune))
            {
                if (spaced.Length > 0 && spaced[^1] != ' ') spaced.Append(' ');
                continue;
            }
            spaced.Append(rune.ToString());
        }
        return spaced.ToString().Trim();
    }

    /// <summary>Case folding: each character to its capital and back to small (which also folds the final sigma and
    /// the long s), the sharp s to "ss", in NFKC.</summary>
    public static string Fold(string text)
    {
        var folded = new StringBuilder(text.Length);
        foreach (var rune in Normalize(text).EnumerateRunes())
        {
            if (rune.Value is 0x00DF or 0x1E9E)
            {
                folded.Append("ss");
                continue;
            }
            folded.Append(Rune.ToLowerInvariant(Rune.ToUpperInvariant(rune)).ToString());
        }
        return Normalize(folded.ToString());
    }

    private static bool HasLoneSurrogate(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(text[i])) return true;
        }
        return false;
    }

    /// <summary>Whether the character at <paramref name="i"/> may stand in a name: no control, formatting, private or
    /// unassigned character, except the joiner between two emoji and the tags after a black flag (the flags of
    /// England, Scotland and Wales).</summary>
    private static bool IsPrintable(List<Rune> runes, int i)
    {
        var rune = runes[i];
        if (rune.Value == ZeroWidthJoiner)
            return i > 0 && i + 1 < runes.Count && IsEmoji(Before(runes, i)) && IsEmoji(runes[i + 1]);
        if (rune.Value is >= 0xE0020 and <= CancelTag)
        {
            var j = i - 1;
            while (j >= 0 && runes[j].Value is >= 0xE0020 and < CancelTag) j--;
            return j >= 0 && runes[j].Value == BlackFlag && j < i - (rune.Value == CancelTag ? 1 : 0);
        }
        if (rune == Rune.ReplacementChar) return false;
        return Rune.GetUnicodeCategory(rune) is not (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
            or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator);
    }

    /// <summary>The character a joiner at <paramref name="i"/> follows, past the variation selectors and skin tones
    /// that dress an emoji.</summary>
    private static Rune Before(List<Rune> runes, int i)
    {
        var j = i - 1;
        while (j > 0 && (runes[j].Value is >= 0xFE00 and <= 0xFE0F or >= 0x1F3FB and <= 0x1F3FF)) j--;
        return runes[j];
    }

    /// <summary>Whether <paramref name="rune"/> is a pictograph that emoji sequences join.</summary>
    private static bool IsEmoji(Rune rune) => rune.Value switch
    {
        >= 0x1F000 and <= 0x1FAFF => true,
        >= 0x2600 and <= 0x27BF => true,
        >= 0x2300 and <= 0x23FF => true,
        >= 0x2B00 and <= 0x2BFF => true,
        0x00A9 or 0x00AE or 0x203C or 0x2049 or 0x2122 or 0x2139 or 0x3030 or 0x303D or 0x3297 or 0x3299 => true,
        >= 0x2194 and <= 0x21AA => true,
        _ => false,
    };

    /// <summary>Characters that draw as empty space though they are neither spaces nor default-ignorable.</summary>
    private static bool IsBlank(Rune rune) => rune.Value is 0x2800 or 0x1D159 or 0x2007 or 0x2008;
}
