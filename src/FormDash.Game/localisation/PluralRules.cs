using System.Globalization;

namespace FormDash.Game;

/// <summary>A language's plural rules: which plural category (zero, one, two, few, many, other) a count falls in.
/// Each category is given by a condition in the notation of the Unicode CLDR plural rules, so a language's rules
/// can be copied from the CLDR tables into its file. Understood: the operands n (the count), i (its whole part),
/// v (its number of shown decimals), f and t (the shown decimals as a number, with and without trailing zeros)
/// and e (0); "mod" or "%"; "=" and "!=" against values, ranges "a..b" and lists of them; "and" before "or".
/// Samples after "@" are ignored. A count that meets no category's condition is "other".</summary>
public sealed class PluralRules
{
    /// <summary>The categories in the order their conditions are tried ("other" takes the rest).</summary>
    public static readonly string[] Categories = ["zero", "one", "two", "few", "many"];

    /// <summary>The rule of a language whose file gives none: 1 is "one", every other count "other".</summary>
    public static readonly PluralRules OneOther = Parse(new() { ["one"] = "i = 1 and v = 0" }, out _);

    private readonly (string Category, Func<Operands, bool> Test)[] _rules;

    private PluralRules((string, Func<Operands, bool>)[] rules) => _rules = rules;

    /// <summary>The rules of <paramref name="conditions"/> (category → condition); a condition that cannot be read
    /// is left out and named in <paramref name="problems"/>.</summary>
    public static PluralRules Parse(Dictionary<string, string>? conditions, out List<string> problems)
    {
        problems = new();
        var rules = new List<(string, Func<Operands, bool>)>();
        if (conditions is null || conditions.Count == 0) return OneOther ?? new PluralRules([]);
        foreach (var category in Categories)
        {
            if (!conditions.TryGetValue(category, out var text) || text is null) continue;
            try { rules.Add((category, new ConditionParser(text).Parse())); }
            catch (FormatException e) { problems.Add($"plural rule '{category}': {e.Message}"); }
        }
        foreach (var key in conditions.Keys)
            if (key != "other" && Array.IndexOf(Categories, key) < 0) problems.Add($"plural rule '{key}': no such category");
        return new PluralRules(rules.ToArray());
    }

    /// <summary>The category of the count written as <paramref name="shown"/> (digits, an optional minus sign and
    /// decimal point, as the game shows numbers); "other" for a text that is no number.</summary>
    public string Category(string shown)
    {
        if (!Operands.TryRead(shown, out var operands)) return "other";
        foreach (var (category, test) in _rules)
            if (test(operands)) return category;
        return "other";
    }

    /// <summary>The values a condition reads from a count.</summary>
    internal readonly record struct Operands(double N, double I, double V, double W, double F, double T)
    {
        public static bool TryRead(string shown, out Operands operands)
        {
            operands = default;
            var text = shown.Trim().TrimStart('-', '+');
            if (text.Length == 0 || !double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var n)) return false;
            var point = text.IndexOf('.');
            var decimals = point < 0 ? "" : text[(point + 1)..];
            var trimmed = decimals.TrimEnd('0');
            operands = new Operands(n, Math.Floor(n), decimals.Length, trimmed.Length,
                decimals.Length == 0 ? 0 : double.Parse(decimals, CultureInfo.InvariantCulture),
                trimmed.Length == 0 ? 0 : double.Parse(trimmed, CultureInfo.InvariantCulture));
            return true;
        }

        public double Get(char operand) => operand switch
        {
            'n' => N,
            'i' => I,
            'v' => V,
            'w' => W,
            'f' => F,
            't' => T,
            _ => 0, // e, c: no exponents in shown counts
        };
    }

    /// <summary>Reads one condition: or-groups of and-groups of relations.</summary>
    private sealed class ConditionParser
    {
        private readonly string[] _tokens;
        private int _at;

        public ConditionParser(string text)
        {
            var sample = text.IndexOf('@');
            if (sample >= 0) text = text[..sample];
            _tokens = Tokens(text).ToArray();
        }

        public Func<Operands, bool> Parse()
        {
            if (_tokens.Length == 0) return static _ => false;
            var condition = Or();
            if (_at < _tokens.Length) throw new FormatException($"unexpected '{_tokens[_at]}'");
            return condition;
        }

        private Func<Operands, bool> Or()
        {
            var left = And();
            while (Take("or"))
            {
                var a = left;
                var b = And();
                left = o => a(o) || b(o);
            }
            return left;
        }

        private Func<Operands, bool> And()
        {
            var left = Relation();
            while (Take("and"))
            {
                var a = left;
                var b = Relation();
                left = o => a(o) && b(o);
            }
            return left;
        }

        private Func<Operands, bool> Relation()
        {
            var operand = Next();
            if (operand.Length != 1 || "nivwfte".IndexOf(operand[0]) < 0) throw new FormatException($"no operand '{operand}'");
            var letter = operand[0];
            double? modulo = null;
            if (Take("mod") || Take("%")) modulo = Value(Next());
            bool equal;
            if (Take("=")) equal = true;
            else if (Take("!=")) equal = false;
            else throw new FormatException($"'=' or '!=' expected after '{operand}'");
            var ranges = new List<(double From, double To)>();
            do
            {
                var item = Next();
                var dots = item.IndexOf("..", StringComparison.Ordinal);
                ranges.Add(dots < 0 ? (Value(item), Value(item)) : (Value(item[..dots]), Value(item[(dots + 2)..])));
            } while (Take(","));
            var set = ranges.ToArray();
            return o =>
            {
                var x = o.Get(letter);
                if (modulo is { } m) x %= m;
                var inside = false;
                foreach (var (from, to) in set)
                    if (x >= from && x <= to && x == Math.Floor(x)) inside = true;
                return inside == equal;
            };
        }

        private static double Value(string text) =>
            double.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"no number '{text}'");

        private bool Take(string token)
        {
            if (_at < _tokens.Length && _tokens[_at] == token)
            {
                _at++;
                return true;
            }
            return false;
        }

        private string Next() => _at < _tokens.Length ? _tokens[_at++] : throw new FormatException("the condition ends too soon");

        /// <summary>Words, numbers and ranges ("2..4"), and the signs "=", "!=", "%" and ",".</summary>
        private static IEnumerable<string> Tokens(string text)
        {
            var i = 0;
            while (i < text.Length)
            {
                var c = text[i];
                if (char.IsWhiteSpace(c)) { i++; continue; }
                if (c == '!' && i + 1 < text.Length && text[i + 1] == '=') { yield return "!="; i += 2; continue; }
                if (c is '=' or '%' or ',') { yield return c.ToString(); i++; continue; }
                var start = i;
                while (i < text.Length && (char.IsLetterOrDigit(text[i]) || text[i] == '.')) i++;
                if (i == start) throw new FormatException($"unexpected '{c}'");
                yield return text[start..i];
            }
        }
    }
}
