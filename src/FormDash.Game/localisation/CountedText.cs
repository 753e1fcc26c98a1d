using System.Text;

namespace FormDash.Game;

/// <summary>Texts whose words follow a count. Any text of a language file that is filled with numbers may hold
/// plural blocks in the ICU message form: <c>{0, plural, one {# coin} other {# coins}}</c>. The block stands for
/// the branch that fits argument 0 (any argument number may be named): a branch is chosen by the language's plural
/// category of the count (<see cref="PluralRules"/>: zero, one, two, few, many, other), an exact value before
/// that (<c>=0 {no coins}</c>), and "other" when no other branch fits. Inside a branch <c>#</c> is the count as
/// shown, and the usual placeholders ({0}, {1}) still work. A text without blocks reads as it stands, so a file
/// written before the forms existed shows its single texts as before.</summary>
public static class CountedText
{
    private const string Marker = "plural";

    /// <summary><paramref name="format"/> with its plural blocks chosen by <paramref name="args"/> under
    /// <paramref name="rules"/>, then filled as every text on screen is (<see cref="DisplayText.Fill"/>).</summary>
    public static string Fill(PluralRules rules, string format, params object[] args) =>
        DisplayText.Fill(Choose(rules, format, args), args);

    /// <summary><paramref name="format"/> with every plural block replaced by its chosen branch ('#' becoming the
    /// count's placeholder); a block that cannot be read is left as it stands.</summary>
    public static string Choose(PluralRules rules, string format, object[] args)
    {
        if (!format.Contains(Marker, StringComparison.Ordinal)) return format;
        var text = new StringBuilder(format.Length);
        var i = 0;
        while (i < format.Length)
        {
            if (format[i] == '{' && TryBlock(format, i, out var block))
            {
                var shown = block.Argument < args.Length ? Shown(args[block.Argument]) : "";
                var branch = Pick(block, rules, shown);
                // Blocks inside the branch first, so each '#' stands for the count of its own block.
                text.Append(Choose(rules, branch, args).Replace("#", "{" + block.Argument + "}", StringComparison.Ordinal));
                i = block.End;
                continue;
            }
            text.Append(format[i]);
            i++;
        }
        return text.ToString();
    }

    /// <summary><paramref name="text"/> as an English text kept in another language: the branches its blocks give
    /// the English category "one" are given the exact value 1 instead, which is what "one" means in English, so
    /// the text reads right under the other language's rules.</summary>
    public static string AsEnglish(string text)
    {
        if (!text.Contains(Marker, StringComparison.Ordinal)) return text;
        var result = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '{' && TryBlock(text, i, out var block))
            {
                result.Append('{').Append(block.Argument).Append(", plural,");
                foreach (var (selector, branch) in block.Branches)
                    result.Append(' ').Append(selector == "one" ? "=1" : selector).Append(" {").Append(AsEnglish(branch)).Append('}');
                result.Append('}');
                i = block.End;
                continue;
            }
            result.Append(text[i]);
            i++;
        }
        return result.ToString();
    }

    private static string Pick(Block block, PluralRules rules, string shown)
    {
        foreach (var (selector, branch) in block.Branches)
            if (selector.StartsWith('=') && Same(selector[1..], shown)) return branch;
        var category = rules.Category(shown);
        string? other = null;
        foreach (var (selector, branch) in block.Branches)
        {
            if (selector == category) return branch;
            if (selector == "other") other = branch;
        }
        return other ?? "#";
    }

    private static bool Same(string exact, string shown) =>
        double.TryParse(exact, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var a)
        && double.TryParse(shown, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var b)
        && a == b;

    /// <summary>A count as the screens show it.</summary>
    private static string Shown(object value) => value switch
    {
        string s => s,
        float f => DisplayText.Number(f),
        double d => DisplayText.Number((float)d),
        int n => DisplayText.Whole(n),
        long n => DisplayText.Whole(n),
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };

    private readonly record struct Block(int Argument, List<(string Selector, string Branch)> Branches, int End);

    /// <summary>Reads the block that starts with the brace at <paramref name="start"/>:
    /// "{N, plural, selector {branch} ...}".</summary>
    private static bool TryBlock(string text, int start, out Block block)
    {
        block = default;
        var i = start + 1;
        Skip(text, ref i);
        var digits = i;
        while (i < text.Length && char.IsAsciiDigit(text[i])) i++;
        if (i == digits || !int.TryParse(text.AsSpan(digits, i - digits), out var argument)) return false;
        Skip(text, ref i);
        if (i >= text.Length || text[i] != ',') return false;
        i++;
        Skip(text, ref i);
        if (string.CompareOrdinal(text, i, Marker, 0, Marker.Length) != 0) return false;
        i += Marker.Length;
        Skip(text, ref i);
        if (i >= text.Length || text[i] != ',') return false;
        i++;
        var branches = new List<(string, string)>();
        while (true)
        {
            Skip(text, ref i);
            if (i >= text.Length) return false;
            if (text[i] == '}') break;
            var name = i;
            while (i < text.Length && !char.IsWhiteSpace(text[i]) && text[i] != '{' && text[i] != '}') i++;
            if (i == name) return false;
            var selector = text[name..i];
            Skip(text, ref i);
            if (i >= text.Length || text[i] != '{') return false;
            var open = i;
            var depth = 0;
            for (; i < text.Length; i++)
            {
                if (text[i] == '{') depth++;
                else if (text[i] == '}' && --depth == 0) break;
            }
            if (i >= text.Length) return false;
            branches.Add((selector, text[(open + 1)..i]));
            i++;
        }
        if (branches.Count == 0) return false;
        block = new Block(argument, branches, i + 1);
        return true;
    }

    private static void Skip(string text, ref int i)
    {
        while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
    }
}
