/*
 * Tests plural selection at three levels: the parsing of rules and number operands, the category a
 * written number falls in, and the text that Format finally produces. PluralRules and
 * PluralOperands are tested on literal input, while the other tests take each language's rules and
 * texts from GameTexts. Numbers reach CategoryOf as strings, because the digits as written,
 * trailing zeros included, can change the category.
 */
using Meridian.Engine;

namespace Meridian.Game.Tests.Texts;

public class PluralRulesTests
{
    public static TheoryData<string> AllLanguages => [.. Languages.All];

    /// <summary>CLDR's own examples of each category, after "@integer" and "@decimal" in its rules, fall in that category.</summary>
    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void Every_sample_CLDR_gives_falls_in_its_own_category(string language)
    {
        var rules = GameTexts.PluralsOf(language);
        // "other" must close the list of categories; it is the fallback for numbers that no
        // earlier rule takes.
        Assert.Equal(TextTable.OtherCategory, rules.Categories[^1]);
        foreach (var (category, samples) in rules.Samples)
        {
            // A category without samples would otherwise pass, as the loop below would have
            // nothing to check.
            Assert.NotEmpty(samples);
            foreach (string sample in samples)
                Assert.True(rules.CategoryOf(sample) == category, $"{language}: {sample} is {rules.CategoryOf(sample)}, CLDR says {category}");
        }
    }

    // 0, 1, 2, 3, 5, 11, 12, 21, 22, 25, 101: the category of each, as a native speaker counts coins.
    [Theory]
    [InlineData("pl", "many one few few many many many many few many many")]
    [InlineData("ru", "many one few few many many many one few many one")]
    [InlineData("uk", "many one few few many many many one few many one")]
    [InlineData("fr", "one one other other other other other other other other other")]
    [InlineData("pt", "one one other other other other other other other other other")]
    [InlineData("pt-PT", "other one other other other other other other other other other")]
    [InlineData("en", "other one other other other other other other other other other")]
    public void Counts_take_the_forms_of_their_language(string language, string expected)
    {
        // Word k of the expected string belongs to counts[k]: for "ru", 21 is at index 7, and the
        // eighth word is "one".
        int[] counts = [0, 1, 2, 3, 5, 11, 12, 21, 22, 25, 101];
        var texts = GameTexts.For(language);
        var categories = expected.Split(' ');
        for (int k = 0; k < counts.Length; k++)
        {
            Assert.Equal(categories[k], GameTexts.PluralsOf(language).CategoryOf(counts[k].ToString(System.Globalization.CultureInfo.InvariantCulture)));
            // The award line says the count in the form of its category.
            string form = texts[TextTable.CountedKey("result.award", categories[k])].Replace("{0}", counts[k].ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
            // The expected form is filled with plain digits, which works because these counts stay
            // below 1000 and need no group separator.
            Assert.Equal(form, texts.Format("result.award", counts[k]));
        }
    }

    [Theory]
    [InlineData("pl", 0, "+0 monet")]
    [InlineData("pl", 1, "+1 moneta")]
    [InlineData("pl", 22, "+22 monety")]
    [InlineData("pl", 25, "+25 monet")]
    [InlineData("fr", 0, "+0 pièce")]
    [InlineData("fr", 1000000, "+1\u202F000\u202F000 de pièces")] // a round million is "many" in French
    [InlineData("ru", 21, "+21 монета")]
    [InlineData("ru", 11, "+11 монет")]
    [InlineData("uk", 3, "+3 монети")]
    [InlineData("pt", 0, "+0 moeda")]
    [InlineData("pt-PT", 0, "+0 moedas")]
    [InlineData("en", 1, "+1 coin")]
    public void A_counted_text_reads_as_a_native_counts(string language, int count, string expected)
    {
        Assert.Equal(expected, GameTexts.For(language).Format("result.award", count));
    }

    [Fact]
    public void A_number_with_fraction_digits_is_counted_as_written()
    {
        // "2" and "2.0" are equal in value but not in category: the visible fraction digit alone
        // moves the number from "few" to "other".
        var polish = GameTexts.PluralsOf("pl");
        var english = GameTexts.PluralsOf("en");
        Assert.Equal("other", polish.CategoryOf("2.0")); // v = 1: not "few"
        Assert.Equal("few", polish.CategoryOf("2"));
        Assert.Equal("other", english.CategoryOf("1.0"));
        // Written with one fraction digit, 1 is "1.0": English says "1.0 seconds", Polish "1,0 sekundy".
        Assert.Equal("other", GameTexts.CultureOf("en").PluralOf(1, "second:N1"));
        // Without a format, 1 is written "1" and stays "one".
        Assert.Equal("one", GameTexts.CultureOf("en").PluralOf(1, null));
        // The category follows the number and its fraction digits, not the group separators "N0"
        // adds when writing a million.
        Assert.Equal("many", GameTexts.CultureOf("fr").PluralOf(1_000_000, "N0"));
    }

    /// <summary>
    /// Columns after the text are n, i, v, w, f, t and e. For "1.50", v = 2 and f = 50 keep the
    /// trailing zero, while w = 1 and t = 5 drop it. The exponent is applied first: "1.0000001c6"
    /// becomes 1000000.1, so i = 1000000 and a single fraction digit is left.
    /// </summary>
    [Theory]
    [InlineData("1", 1, 1, 0, 0, 0, 0, 0)]
    [InlineData("1.50", 1.5, 1, 2, 1, 50, 5, 0)]
    [InlineData("0.0", 0, 0, 1, 0, 0, 0, 0)]
    [InlineData("1.2c3", 1200, 1200, 0, 0, 0, 0, 3)]
    [InlineData("1.0000001c6", 1000000.1, 1000000, 1, 1, 1, 1, 6)]
    public void The_operands_of_a_number_follow_its_written_form(string written, double n, double i, int v, int w, double f, double t, int e)
    {
        // Attribute arguments cannot be decimal, so the rows carry doubles and are converted here.
        Assert.Equal(new PluralOperands((decimal)n, (decimal)i, v, w, (decimal)f, (decimal)t, e), PluralOperands.Of(written));
    }

    [Theory]
    [InlineData("i = 1 and", "ends too soon")]
    [InlineData("x = 1", "not a plural operand")]
    [InlineData("i in 1", "is not '=' or '!='")]
    [InlineData("i = 1 i = 2", "Unexpected")]
    public void A_rule_that_is_not_CLDR_s_syntax_is_refused(string rule, string message)
    {
        // An "other" rule is supplied so that its absence cannot be the reason for the exception.
        // Parsing happens in the constructor, so a bad rule fails before any number is classified.
        var e = Assert.Throws<FormatException>(() => new PluralRules([new("one", rule), new("other", "")]));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Rules_without_other_are_refused()
    {
        // The "one" rule is valid, which leaves the missing "other" as the only cause.
        Assert.Throws<FormatException>(() => new PluralRules([new("one", "i = 1")]));
    }
}
