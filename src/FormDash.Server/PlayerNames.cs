using System.Globalization;
using System.Text;

namespace FormDash.Server;

/// <summary>The names a player may take: 1 to 32 printable characters (letters, marks, digits, punctuation,
/// symbols and inner spaces of any script), without control or formatting characters and without spaces at
/// either end.</summary>
public static class PlayerNames
{
    public const int MaxLength = 32;

    /// <summary>Null when <paramref name="name"/> may be taken, else why not.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "a name needs 1 to 32 printable characters";
        var count = 0;
        foreach (var rune in name.EnumerateRunes())
        {
            count++;
            if (count > MaxLength) return $"a name has at most {MaxLength} characters";
            switch (Rune.GetUnicodeCategory(rune))
            {
                case UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
                    or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator:
                    return "a name holds only printable characters";
            }
            if (rune == Rune.ReplacementChar) return "a name holds only printable characters";
        }
        if (char.IsWhiteSpace(name[0]) || char.IsWhiteSpace(name[^1])) return "a name does not start or end with a space";
        return null;
    }
}
