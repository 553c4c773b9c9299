using System.Globalization;
using System.Text;
using System.Text.Json;
using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// How one language writes numbers and dates, from Unicode CLDR (assets/i18n/formats.json): the decimal and group
/// signs, the grouping of the standard decimal pattern with CLDR's minimumGroupingDigits (Spanish, Italian and Polish
/// group only numbers of five digits and more), the percent pattern and the long date pattern with its month names.
/// Nothing here asks the runtime's cultures, which the published build leaves out.
/// </summary>
public sealed record NumberFormats
{
    public required string Decimal { get; init; }
    public required string Group { get; init; }
    public required string MinusSign { get; init; }
    public required string PercentSign { get; init; }
    public required int MinimumGroupingDigits { get; init; }

    /// <summary>CLDR's standard decimal pattern ("#,##0.###"): its grouping and how many fraction digits a number shows at most.</summary>
    public required string DecimalPattern { get; init; }

    /// <summary>CLDR's standard percent pattern ("#,##0 %" in French, with a no-break space).</summary>
    public required string PercentPattern { get; init; }

    /// <summary>CLDR's long date pattern ("d MMMM y").</summary>
    public required string DatePattern { get; init; }

    /// <summary>The months' names as a date writes them (January first), shortened, and standing alone (CLDR's "L").</summary>
    public required IReadOnlyList<string> Months { get; init; }
    public required IReadOnlyList<string> MonthsAbbreviated { get; init; }
    public required IReadOnlyList<string> MonthsStandAlone { get; init; }

    /// <summary>Every language's formats by tag, read from the CLDR table.</summary>
    /// <exception cref="FormatException">The table lacks a field or holds one of the wrong kind.</exception>
    public static IReadOnlyDictionary<string, NumberFormats> ReadAll(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var result = new Dictionary<string, NumberFormats>(StringComparer.Ordinal);
            foreach (var language in doc.RootElement.EnumerateObject())
            {
                var o = language.Value;
                string S(string name) => o.GetProperty(name).GetString() ?? throw new FormatException($"{language.Name}: {name} is not a text.");
                string[] List(string name) => [.. o.GetProperty(name).EnumerateArray().Select(e => e.GetString() ?? "")];
                result[language.Name] = new NumberFormats
                {
                    Decimal = S("decimal"),
                    Group = S("group"),
                    MinusSign = S("minusSign"),
                    PercentSign = S("percentSign"),
                    MinimumGroupingDigits = o.GetProperty("minimumGroupingDigits").GetInt32(),
                    DecimalPattern = S("decimalPattern"),
                    PercentPattern = S("percentPattern"),
                    DatePattern = S("datePattern"),
                    Months = List("months"),
                    MonthsAbbreviated = List("monthsAbbreviated"),
                    MonthsStandAlone = List("monthsStandAlone"),
                };
            }
            return result;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new FormatException($"The CLDR formats table cannot be read: {e.Message}", e);
        }
    }
}

/// <summary>
/// A language's way of writing the values of its texts (<see cref="ITextCulture"/>) and of choosing their plural
/// forms. A placeholder's format, after its colon, is one of:
/// <list type="bullet">
/// <item>none: a number as CLDR's standard pattern writes it (grouped, at most its fraction digits); a date as "date";</item>
/// <item>"N<i>k</i>": a number with <i>k</i> fraction digits;</item>
/// <item>"percent": a number of percent in the language's percent pattern ("80 %");</item>
/// <item>"date": a date in the language's long date pattern ("14 mars 2025");</item>
/// <item>a unit of the language's texts ("kilometre", "second"), alone or with a number's format ("kilometre:N0"): the
/// number in that unit's pattern, so that each language spells each unit one way.</item>
/// </list>
/// </summary>
public sealed class LanguageCulture : ITextCulture
{
    private readonly NumberFormats formats;
    private readonly IReadOnlyDictionary<string, string> units;
    private readonly int primaryGroup, secondaryGroup, maxFraction;
    private readonly (string Prefix, string Suffix) percent;

    /// <param name="units">Each unit's pattern by name ("kilometre": "{0} km").</param>
    public LanguageCulture(string language, NumberFormats formats, PluralRules plurals, IReadOnlyDictionary<string, string> units)
    {
        Language = language;
        this.formats = formats;
        Plurals = plurals;
        this.units = units;
        (primaryGroup, secondaryGroup, maxFraction) = Grouping(formats.DecimalPattern);
        percent = Affixes(formats.PercentPattern, formats.PercentSign);
    }

    public string Language { get; }

    public PluralRules Plurals { get; }

    public NumberFormats Formats => formats;

    public string Write(object? value, string? format)
    {
        var (unit, spec) = Split(format);
        if (spec == "date" || spec == null && value is DateTime or DateTimeOffset)
        {
            if (unit != null)
                throw new FormatException($"A date has no unit ('{format}').");
            return Date(value);
        }
        if (Number(value) is not { } number)
        {
            if (format != null)
                throw new FormatException($"'{format}' is a number's format, and {value} is not a number.");
            return value?.ToString() ?? "";
        }
        var (digits, written) = Written(number, spec);
        if (spec == "percent")
            written = percent.Prefix + written + percent.Suffix;
        return unit == null ? written : UnitPattern(unit).Replace("{0}", written, StringComparison.Ordinal);
    }

    public string PluralOf(object? value, string? format)
    {
        var (_, spec) = Split(format);
        if (spec == "date" || Number(value) is not { } number)
            return TextTable.OtherCategory;
        return Plurals.CategoryOf(Written(number, spec).Digits);
    }

    /// <summary>The letters and signs this culture writes beside digits: the signs and the months' names.</summary>
    public string Letters =>
        string.Concat(formats.Decimal, formats.Group, formats.MinusSign, percent.Prefix, percent.Suffix, DateLiterals(),
            string.Concat(formats.Months), string.Concat(formats.MonthsAbbreviated), string.Concat(formats.MonthsStandAlone));

    // "kilometre:N0" is the unit kilometre and the number format N0; "N0", "percent" and "date" alone are formats;
    // any other word is a unit.
    private (string? Unit, string? Spec) Split(string? format)
    {
        if (string.IsNullOrEmpty(format))
            return (null, null);
        int colon = format.IndexOf(':');
        if (colon >= 0)
            return (format[..colon], format[(colon + 1)..]);
        return IsSpec(format) ? (null, format) : (format, null);
    }

    private static bool IsSpec(string s) => s is "percent" or "date" || s.Length >= 2 && s[0] == 'N' && s[1..].All(char.IsAsciiDigit);

    private string UnitPattern(string unit) => units.TryGetValue(unit, out var pattern) && pattern.Contains("{0}", StringComparison.Ordinal)
        ? pattern : throw new FormatException($"The language '{Language}' has no unit '{unit}'.");

    private static decimal? Number(object? value) => value switch
    {
        int i => i,
        long l => l,
        short s => s,
        byte b => b,
        uint u => u,
        decimal d => d,
        double d when double.IsFinite(d) => (decimal)d,
        float f when float.IsFinite(f) => (decimal)f,
        _ => null,
    };

    /// <summary>The number rounded as the format says, in invariant digits (for its plural operands) and as the language writes it.</summary>
    private (string Digits, string Written) Written(decimal number, string? spec)
    {
        int fraction;
        bool trim;
        if (spec is null or "percent")
            (fraction, trim) = (spec == null ? maxFraction : 0, true);
        else if (spec.Length >= 2 && spec[0] == 'N' && int.TryParse(spec.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int k) && k <= 10)
            (fraction, trim) = (k, false);
        else
            throw new FormatException($"'{spec}' is not a number's format.");
        decimal rounded = Math.Round(number, fraction, MidpointRounding.ToEven);
        string digits = Math.Abs(rounded).ToString("F" + fraction.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        if (trim && digits.Contains('.'))
            digits = digits.TrimEnd('0').TrimEnd('.');
        int point = digits.IndexOf('.');
        string whole = point < 0 ? digits : digits[..point];
        var sb = new StringBuilder();
        if (rounded < 0)
            sb.Append(formats.MinusSign);
        sb.Append(Grouped(whole));
        if (point >= 0)
            sb.Append(formats.Decimal).Append(digits, point + 1, digits.Length - point - 1);
        return (digits, sb.ToString());
    }

    private string Grouped(string whole)
    {
        if (primaryGroup <= 0 || whole.Length < primaryGroup + formats.MinimumGroupingDigits)
            return whole;
        var groups = new List<string> { whole[^primaryGroup..] };
        int end = whole.Length - primaryGroup;
        while (end > 0)
        {
            int start = Math.Max(0, end - secondaryGroup);
            groups.Insert(0, whole[start..end]);
            end = start;
        }
        return string.Join(formats.Group, groups);
    }

    // "#,##0.###": groups of three (and three above them: "#,##,##0" would be three, then two), three fraction digits at most.
    private static (int Primary, int Secondary, int MaxFraction) Grouping(string pattern)
    {
        string positive = pattern.Split(';')[0];
        int point = positive.IndexOf('.');
        string whole = new([.. (point < 0 ? positive : positive[..point]).Where(c => c is '#' or '0' or ',')]);
        int fraction = point < 0 ? 0 : positive[(point + 1)..].Count(c => c is '#' or '0');
        int last = whole.LastIndexOf(',');
        if (last < 0)
            return (0, 0, fraction);
        int primary = whole.Length - last - 1;
        int before = whole.LastIndexOf(',', last - 1);
        return (primary, before < 0 ? primary : last - before - 1, fraction);
    }

    // What stands before and after the number in a pattern ("#,##0 %": "" and " %"), with CLDR's '%' as the language's sign.
    private static (string Prefix, string Suffix) Affixes(string pattern, string sign)
    {
        string positive = pattern.Split(';')[0];
        int first = positive.IndexOfAny(['#', '0', ',', '.']);
        int last = positive.LastIndexOfAny(['#', '0', ',', '.']);
        if (first < 0)
            throw new FormatException($"The pattern '{pattern}' has no number in it.");
        string Swap(string s) => Literal(s).Replace("%", sign, StringComparison.Ordinal);
        return (Swap(positive[..first]), Swap(positive[(last + 1)..]));
    }

    private static string Literal(string s) => s.Replace("''", "\u0001", StringComparison.Ordinal).Replace("'", "", StringComparison.Ordinal).Replace('\u0001', '\'');

    private string Date(object? value)
    {
        var date = value switch
        {
            DateTime d => d,
            DateTimeOffset o => o.DateTime,
            _ => throw new FormatException($"{value} is not a date."),
        };
        var sb = new StringBuilder();
        foreach (var (field, count, literal) in DateFields(formats.DatePattern))
        {
            if (literal != null)
            {
                sb.Append(literal);
                continue;
            }
            sb.Append((field, count) switch
            {
                ('y', 2) => (date.Year % 100).ToString("00", CultureInfo.InvariantCulture),
                ('y', _) => date.Year.ToString(new string('0', count), CultureInfo.InvariantCulture),
                ('M' or 'L', 1) => date.Month.ToString(CultureInfo.InvariantCulture),
                ('M' or 'L', 2) => date.Month.ToString("00", CultureInfo.InvariantCulture),
                ('M' or 'L', 3) => formats.MonthsAbbreviated[date.Month - 1],
                ('M', _) => formats.Months[date.Month - 1],
                ('L', _) => formats.MonthsStandAlone[date.Month - 1],
                ('d', 1) => date.Day.ToString(CultureInfo.InvariantCulture),
                ('d', 2) => date.Day.ToString("00", CultureInfo.InvariantCulture),
                _ => throw new FormatException($"The date pattern '{formats.DatePattern}' has a field the game does not write ({new string(field, count)})."),
            });
        }
        return sb.ToString();
    }

    private string DateLiterals() => string.Concat(DateFields(formats.DatePattern).Select(f => f.Literal ?? ""));

    /// <summary>A CLDR date pattern's fields (a letter repeated) and its literal text (anything else, and what is quoted).</summary>
    private static IEnumerable<(char Field, int Count, string? Literal)> DateFields(string pattern)
    {
        int k = 0;
        while (k < pattern.Length)
        {
            char c = pattern[k];
            if (c == '\'')
            {
                int end = pattern.IndexOf('\'', k + 1);
                if (end == k + 1)
                {
                    yield return ('\0', 0, "'");
                    k += 2;
                    continue;
                }
                if (end < 0)
                    end = pattern.Length;
                yield return ('\0', 0, pattern[(k + 1)..end]);
                k = end + 1;
            }
            else if (char.IsAsciiLetter(c))
            {
                int start = k;
                while (k < pattern.Length && pattern[k] == c)
                    k++;
                yield return (c, k - start, null);
            }
            else
            {
                yield return ('\0', 0, c.ToString());
                k++;
            }
        }
    }
}
