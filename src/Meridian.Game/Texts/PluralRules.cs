using System.Globalization;

namespace Meridian.Game;

/// <summary>
/// The plural operands of a number as it is written (Unicode CLDR, UTS #35 Part 3): n its absolute value, i its
/// integer digits, v the count of its visible fraction digits and w of those without trailing zeros, f and t those
/// digits as a number (with and without trailing zeros), e its compact exponent ("1.2c6": e = 6; c and e are the same
/// operand). "1.50" has n = 1.5, i = 1, v = 2, w = 1, f = 50, t = 5.
/// </summary>
public readonly record struct PluralOperands(decimal N, decimal I, int V, int W, decimal F, decimal T, int E)
{
    /// <summary>The operands of a number written in invariant digits, with a point for decimals and an optional "c" exponent ("1706", "0.5", "1.1c6").</summary>
    /// <exception cref="FormatException">Not such a number.</exception>
    public static PluralOperands Of(string written)
    {
        string s = written.Trim().TrimStart('-');
        int exponent = 0;
        int c = s.IndexOfAny(['c', 'e']);
        if (c >= 0)
        {
            exponent = int.Parse(s[(c + 1)..], NumberStyles.None, CultureInfo.InvariantCulture);
            s = s[..c];
        }
        int point = s.IndexOf('.');
        string whole = point < 0 ? s : s[..point], fraction = point < 0 ? "" : s[(point + 1)..];
        if (whole.Length == 0 || !whole.All(char.IsAsciiDigit) || !fraction.All(char.IsAsciiDigit))
            throw new FormatException($"'{written}' is not a number written in digits.");
        // The exponent moves the point: 1.2c3 is 1200, with no fraction digits.
        int shift = Math.Min(exponent, fraction.Length);
        whole += fraction[..shift] + new string('0', exponent - shift);
        fraction = fraction[shift..];
        string trimmed = fraction.TrimEnd('0');
        decimal i = decimal.Parse(whole, CultureInfo.InvariantCulture);
        decimal f = fraction.Length == 0 ? 0 : decimal.Parse(fraction, CultureInfo.InvariantCulture);
        decimal t = trimmed.Length == 0 ? 0 : decimal.Parse(trimmed, CultureInfo.InvariantCulture);
        decimal n = fraction.Length == 0 ? i : decimal.Parse(whole + "." + fraction, CultureInfo.InvariantCulture);
        return new PluralOperands(n, i, fraction.Length, trimmed.Length, f, t, exponent);
    }

    public decimal this[char operand] => operand switch
    {
        'n' => N,
        'i' => I,
        'v' => V,
        'w' => W,
        'f' => F,
        't' => T,
        'e' or 'c' => E,
        _ => throw new FormatException($"There is no plural operand '{operand}'."),
    };
}

/// <summary>
/// One language's cardinal plural rules, read from CLDR's own rule text ("v = 0 and i % 10 = 2..4 and i % 100 !=
/// 12..14 @integer 2~4, 22~24, …"): a number takes the first category whose condition it meets, and "other" when it
/// meets none. The samples after "@integer" and "@decimal" are CLDR's examples of each category.
/// </summary>
public sealed class PluralRules
{
    private readonly List<(string Category, Condition Condition)> rules = [];

    /// <summary>The categories in the order CLDR gives them, "other" last.</summary>
    public IReadOnlyList<string> Categories { get; }

    /// <summary>CLDR's sample numbers of each category, as written in the rules ("1c6" for a million written compactly).</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<string>> Samples { get; }

    /// <param name="rules">The rule text of each category, by category.</param>
    /// <exception cref="FormatException">A rule that is not CLDR's syntax, or rules without "other".</exception>
    public PluralRules(IEnumerable<KeyValuePair<string, string>> rules)
    {
        var samples = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        foreach (var (category, text) in rules)
        {
            int at = text.IndexOf('@');
            string condition = (at < 0 ? text : text[..at]).Trim();
            samples[category] = at < 0 ? [] : SamplesOf(text[at..]);
            if (category == Engine.TextTable.OtherCategory)
            {
                if (condition.Length > 0)
                    throw new FormatException($"The \"other\" plural rule has a condition: '{condition}'.");
                continue;
            }
            this.rules.Add((category, new Parser(condition).Parse()));
        }
        if (!samples.ContainsKey(Engine.TextTable.OtherCategory))
            throw new FormatException("The plural rules have no \"other\" category.");
        Categories = [.. this.rules.Select(r => r.Category), Engine.TextTable.OtherCategory];
        Samples = samples;
    }

    /// <summary>The category of a number with these operands.</summary>
    public string CategoryOf(PluralOperands operands)
    {
        foreach (var (category, condition) in rules)
        {
            if (condition(operands))
                return category;
        }
        return Engine.TextTable.OtherCategory;
    }

    /// <summary>The category of a number written in invariant digits ("21", "1.5").</summary>
    public string CategoryOf(string written) => CategoryOf(PluralOperands.Of(written));

    // "@integer 0, 2~16, 100, … @decimal 0.0~1.5, …": each sample, a range's two ends and, for whole numbers, every one between.
    private static List<string> SamplesOf(string text)
    {
        var result = new List<string>();
        foreach (string part in text.Split('@', StringSplitOptions.RemoveEmptyEntries))
        {
            bool integers = part.StartsWith("integer", StringComparison.Ordinal);
            foreach (string item in part[(integers ? "integer".Length : "decimal".Length)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                if (item is "…" or "...")
                    continue;
                string[] ends = item.Split('~');
                if (ends.Length == 2 && integers && long.TryParse(ends[0], CultureInfo.InvariantCulture, out long from) && long.TryParse(ends[1], CultureInfo.InvariantCulture, out long to))
                    result.AddRange(Enumerable.Range(0, (int)(to - from + 1)).Select(k => (from + k).ToString(CultureInfo.InvariantCulture)));
                else
                    result.AddRange(ends);
            }
        }
        return result;
    }

    private delegate bool Condition(PluralOperands operands);

    /// <summary>
    /// condition = and ("or" and)*; and = relation ("and" relation)*; relation = operand ["%" value] ("=" | "!=")
    /// range ("," range)*; range = value [".." value].
    /// </summary>
    private sealed class Parser(string text)
    {
        private readonly string[] tokens = Tokens(text);
        private int at;

        public Condition Parse()
        {
            if (tokens.Length == 0)
                throw new FormatException("A plural rule without a condition.");
            var condition = Or();
            if (at != tokens.Length)
                throw new FormatException($"Unexpected '{tokens[at]}' in the plural rule '{text}'.");
            return condition;
        }

        private Condition Or()
        {
            var first = And();
            var rest = new List<Condition> { first };
            while (Take("or"))
                rest.Add(And());
            return rest.Count == 1 ? first : o => rest.Any(c => c(o));
        }

        private Condition And()
        {
            var all = new List<Condition> { Relation() };
            while (Take("and"))
                all.Add(Relation());
            return all.Count == 1 ? all[0] : o => all.All(c => c(o));
        }

        private Condition Relation()
        {
            string name = Next();
            if (name.Length != 1 || "niftvwce".IndexOf(name[0]) < 0)
                throw new FormatException($"'{name}' is not a plural operand, in '{text}'.");
            char operand = name[0];
            decimal? modulo = Take("%") ? Value() : null;
            bool equal = Next() switch
            {
                "=" => true,
                "!=" => false,
                var op => throw new FormatException($"'{op}' is not '=' or '!=', in '{text}'."),
            };
            var ranges = new List<(decimal From, decimal To)>();
            do
            {
                decimal from = Value();
                decimal to = Take("..") ? Value() : from;
                ranges.Add((from, to));
            }
            while (Take(","));
            return o =>
            {
                decimal x = o[operand];
                if (modulo is { } m)
                    x %= m;
                // A range holds whole numbers only: n = 2..4 is not met by 2.5.
                bool within = decimal.Truncate(x) == x && ranges.Any(r => x >= r.From && x <= r.To);
                return within == equal;
            };
        }

        private decimal Value() => decimal.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var v)
            ? v : throw new FormatException($"A value is missing in the plural rule '{text}'.");

        private string Next() => at < tokens.Length ? tokens[at++] : throw new FormatException($"The plural rule '{text}' ends too soon.");

        private bool Take(string token)
        {
            if (at < tokens.Length && tokens[at] == token)
            {
                at++;
                return true;
            }
            return false;
        }

        private static string[] Tokens(string text)
        {
            var result = new List<string>();
            int k = 0;
            while (k < text.Length)
            {
                char ch = text[k];
                if (char.IsWhiteSpace(ch))
                {
                    k++;
                }
                else if (char.IsAsciiDigit(ch) || char.IsAsciiLetter(ch))
                {
                    int start = k;
                    bool digits = char.IsAsciiDigit(ch);
                    while (k < text.Length && (digits ? char.IsAsciiDigit(text[k]) : char.IsAsciiLetter(text[k])))
                        k++;
                    result.Add(text[start..k]);
                }
                else if (text.AsSpan(k).StartsWith("..") || text.AsSpan(k).StartsWith("!="))
                {
                    result.Add(text.Substring(k, 2));
                    k += 2;
                }
                else if (ch is '=' or '%' or ',')
                {
                    result.Add(ch.ToString());
                    k++;
                }
                else
                {
                    throw new FormatException($"'{ch}' has no place in the plural rule '{text}'.");
                }
            }
            return [.. result];
        }
    }
}
