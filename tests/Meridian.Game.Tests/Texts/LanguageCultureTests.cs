/*
 * Checks how the culture of a language writes numbers, units, percentages and dates, first through
 * Write directly and then through the game's texts that contain them. The expected strings must
 * match to the character, including the kind of space. The last two tests cover what cannot be
 * written: Write throws, while a text table falls back to English.
 */
namespace Meridian.Game.Tests.Texts;

/// <summary>Numbers, percentages, units and dates written by each language's CLDR data, as a native reads them.</summary>
public class LanguageCultureTests
{
    /// <summary>
    /// Both look like a plain space on screen but differ from it in a comparison, so they are
    /// spelled as escapes and joined in by name.
    /// </summary>
    private const string Nbsp = "\u00A0", Narrow = "\u202F";

    // A distance (with grouping: es, it, pl and pt-PT group only from five digits), a decimal and a percentage, by CLDR 48.2.0.
    [Theory]
    [InlineData("en", "1,706 km", "12,345 km", "6.5 s", "80%")]
    [InlineData("fr", "1" + Narrow + "706 km", "12" + Narrow + "345 km", "6,5 s", "80" + Nbsp + "%")]
    [InlineData("de", "1.706 km", "12.345 km", "6,5 s", "80" + Nbsp + "%")]
    [InlineData("es", "1706 km", "12.345 km", "6,5 s", "80" + Nbsp + "%")]
    [InlineData("pt", "1.706 km", "12.345 km", "6,5 s", "80%")]
    [InlineData("pt-PT", "1706 km", "12" + Nbsp + "345 km", "6,5 s", "80%")]
    [InlineData("it", "1706 km", "12.345 km", "6,5 s", "80%")]
    [InlineData("nl", "1.706 km", "12.345 km", "6,5 s", "80%")]
    [InlineData("pl", "1706 km", "12" + Nbsp + "345 km", "6,5 s", "80%")]
    [InlineData("ru", "1" + Nbsp + "706 км", "12" + Nbsp + "345 км", "6,5 с", "80" + Nbsp + "%")]
    [InlineData("uk", "1" + Nbsp + "706 км", "12" + Nbsp + "345 км", "6,5 с", "80%")]
    public void Each_language_writes_numbers_as_CLDR_says(string language, string distance, string longer, string seconds, string percent)
    {
        var c = GameTexts.CultureOf(language);
        // N0 drops the fraction, so 1706.4 gives 1706. Four and five digits are both tried because
        // some languages group only the longer number.
        Assert.Equal(distance, c.Write(1706.4, "kilometre:N0"));
        Assert.Equal(longer, c.Write(12345, "kilometre:N0"));
        Assert.Equal(seconds, c.Write(6.5, "second:N1"));
        // The value is already in percent: 80 gives 80%, where .NET's own P format would multiply
        // it by 100.
        Assert.Equal(percent, c.Write(80, "percent"));
        // The texts that say them: the round summary's seconds and the volume are English's entries, in the language's way.
        var texts = GameTexts.For(language);
        Assert.Equal(seconds, texts.Format("summary.seconds", 6.5));
        Assert.Equal(percent, texts.Format("settings.volume", 80));
        Assert.Contains(distance, texts.Format("result.miss.distance.South", 1706.0), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("en", "March 14, 2025")]
    [InlineData("fr", "14 mars 2025")]
    [InlineData("de", "14. März 2025")]
    [InlineData("es", "14 de marzo de 2025")]
    [InlineData("pt", "14 de março de 2025")]
    [InlineData("pt-PT", "14 de março de 2025")]
    [InlineData("it", "14 marzo 2025")]
    [InlineData("nl", "14 maart 2025")]
    [InlineData("pl", "14 marca 2025")]
    [InlineData("ru", "14 марта 2025" + Narrow + "г.")]
    [InlineData("uk", "14 березня 2025" + Narrow + "р.")]
    public void Each_language_writes_a_date_by_its_long_pattern(string language, string expected)
    {
        Assert.Equal(expected, GameTexts.CultureOf(language).Write(new DateTime(2025, 3, 14), "date"));
        Assert.EndsWith(expected, GameTexts.For(language).Format("card.lastOn", new DateTime(2025, 3, 14)), StringComparison.Ordinal);
    }

    /// <summary>
    /// A tie goes to the even neighbour: 0.25 to 0.2, and -1234.5 to -1,234. As a double 0.35 lies
    /// slightly under the half, so 0.4 is reached only if it is rounded by its decimal digits. A
    /// null format uses the standard pattern, which writes no needless zeros.
    /// </summary>
    [Theory]
    [InlineData(0.25, "N1", "0.2")]    // half to even, as CLDR rounds
    [InlineData(0.35, "N1", "0.4")]
    [InlineData(-1234.5, "N0", "-1,234")]
    [InlineData(1234567, null, "1,234,567")]
    [InlineData(2.5, null, "2.5")]
    [InlineData(2.0, null, "2")]
    [InlineData(1.23456, null, "1.235")] // the standard pattern's three fraction digits at most
    public void Numbers_are_rounded_and_grouped_as_the_pattern_says(double value, string? format, string expected)
    {
        Assert.Equal(expected, GameTexts.CultureOf("en").Write(value, format));
    }

    /// <summary>
    /// An unknown format, an unknown unit, a text given as a number and NaN must each raise a
    /// FormatException instead of giving a doubtful string.
    /// </summary>
    [Theory]
    [InlineData(12.5, "P2")]
    [InlineData(12.5, "furlong")]
    [InlineData("text", "N1")]
    [InlineData(double.NaN, "N1")]
    public void A_format_the_language_cannot_write_is_refused(object value, string format)
    {
        Assert.Throws<FormatException>(() => GameTexts.CultureOf("fr").Write(value, format));
    }

    [Fact]
    public void A_text_the_language_cannot_write_is_said_by_English()
    {
        // The German entries exist but ask for a unit that cannot be written. Format must then use
        // the English entry instead of letting the error out, and 5 picks its plural form.
        var table = GameTexts.Language("de", """{ "result.award.one": "+{0:furlong} Münze", "result.award.other": "+{0:furlong} Münzen" }""");
        Assert.Equal("+5 coins", table.Format("result.award", 5));
    }
}
