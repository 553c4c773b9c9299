/*
 * Pins down how a text is found and written: first in the table asked, then through its chain of
 * fallback tables, and last as the bare key. The tests build small tables from JSON and check
 * their formatting, their refusal of malformed input and their plural forms. One test drives
 * labels through a runtime instead, to show that replacing its table rewrites the texts shown by
 * key.
 */
using Meridian.Engine;

namespace Meridian.Engine.Tests;

public class TextTableTests
{
    /// <summary>
    /// The comment and the trailing comma in this JSON are deliberate input: the parser has to
    /// accept both, or the tests built on this table fail at once.
    /// </summary>
    private static readonly TextTable English = TextTable.Parse("en", """
        // English
        {
          "greet": "Hello",
          "award": "+{0} coins",
          "left": "{0} of {1} left",
        }
        """);

    [Theory]
    [InlineData("greet", new object[0], "Bonjour")]
    [InlineData("award", new object[] { 10 }, "+10 pièces")]
    [InlineData("left", new object[] { 3, 8 }, "3 of 8 left")] // not translated: English says it
    [InlineData("broken", new object[] { 5 }, "5 is broken")] // the translation's placeholder does not fit: English says it
    [InlineData("missing", new object[0], "missing")] // no table has it: the key itself
    public void A_language_falls_back_to_English_entry_by_entry(string key, object[] args, string expected)
    {
        // Makes a chain of three tables, French to this one to the shared English. "broken" is
        // answered by the middle table, while "left" is in neither of the first two and comes from
        // the last.
        var english = new TextTable("en", new Dictionary<string, string> { ["broken"] = "{0} is broken" }, English);
        // "{1}" asks for a second argument, but the test passes only the 5, so this entry cannot
        // be filled and the lookup moves on to "{0} is broken".
        var french = TextTable.Parse("fr", """{ "greet": "Bonjour", "award": "+{0} pièces", "broken": "{1} est cassé" }""", english);

        Assert.Equal(expected, french.Format(key, args));
    }

    [Fact]
    public void A_text_without_arguments_keeps_its_braces()
    {
        // "{b}" is no valid placeholder, so the text survives only because formatting is skipped
        // when no arguments are given.
        var table = TextTable.Parse("en", """{ "braces": "a {b} c" }""");

        Assert.Equal("a {b} c", table.Format("braces"));
        Assert.Equal("a {b} c", table["braces"]);
    }

    [Theory]
    [InlineData("""{ "a": "x", }  }""", "line 1")]
    [InlineData("""{ "a": 5 }""", "line 1")]
    [InlineData("{\n \"a\": \"x\",\n \"a\": \"y\"\n}", "line 3")]
    [InlineData("""[ "a" ]""", "line 1")]
    [InlineData("null", "not a JSON object")]
    public void A_table_that_is_not_texts_by_key_is_refused_with_where(string json, string where)
    {
        var e = Assert.Throws<FormatException>(() => TextTable.Parse("de", json, English));

        Assert.Contains("the texts of 'de'", e.Message, StringComparison.Ordinal);
        Assert.Contains(where, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_label_shown_by_key_follows_the_runtime_s_texts_even_while_hidden()
    {
        var log = new ListLog();
        var runtime = new Runtime(new RuntimeOptions { Log = log, Texts = English });
        var scene = runtime.NewScene();
        var shown = scene.CreateObject("shown").AddComponent<TextLabel>().Show("award", 5);
        var hidden = scene.CreateObject("hidden");
        var inHidden = hidden.AddComponent<TextLabel>().Show("greet");
        // Hidden only after its key was set, so the label already has something to follow when the
        // table changes.
        hidden.SetActive(false);
        var written = scene.CreateObject("written").AddComponent(new TextLabel { Text = "Chile" });
        Assert.Equal(("+5 coins", "Hello"), (shown.Text, inHidden.Text));

        // The assignment alone must refresh the labels: no frame is stepped before the texts are
        // read.
        runtime.Texts = TextTable.Parse("fr", """{ "greet": "Bonjour", "award": "+{0} pièces" }""", English);

        Assert.Equal(("+5 pièces", "Bonjour", "Chile"), (shown.Text, inHidden.Text, written.Text));
        // An empty log here shows that the warning found below comes from the missing key and not
        // from the switch of language.
        Assert.Empty(log.Lines);

        var gap = scene.CreateObject("gap").AddComponent<TextLabel>().Show("menu.title");
        Assert.Equal("menu.title", gap.Text);
        Assert.Contains(log.Lines, l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains("\"menu.title\"", StringComparison.Ordinal));
    }

    /// <summary>Counts like a language with "one" for 1 and "few" for 2 to 4, and writes numbers with a comma.</summary>
    private sealed class Counting : ITextCulture
    {
        /// <summary>
        /// Without a format a number gets at most two decimals. With "0.0", 6.5 becomes "6.5" and
        /// then "6,5".
        /// </summary>
        public string Write(object? value, string? format) => value is int or double
            ? System.Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture).ToString(format ?? "0.##", System.Globalization.CultureInfo.InvariantCulture).Replace('.', ',')
            : value?.ToString() ?? "";

        /// <summary>
        /// These patterns match boxed ints only, so a double 1.0 counts as "other".
        /// </summary>
        public string PluralOf(object? value, string? format) => value switch
        {
            1 => "one",
            2 or 3 or 4 => "few",
            _ => "other",
        };
    }

    [Theory]
    [InlineData(1, "1 kot")]
    [InlineData(3, "3 koty")]
    [InlineData(7, "7 kotów")]
    public void A_counted_text_takes_the_form_of_its_first_argument_s_category(int count, string expected)
    {
        var table = TextTable.Parse("pl", """{ "cats.one": "{0} kot", "cats.few": "{0} koty", "cats.other": "{0} kotów" }""", English, new Counting());

        Assert.Equal(expected, table.Format("cats", count));
        // With no count to choose by, the plain key yields the "other" form, its placeholder
        // unfilled.
        Assert.True(table.TryGet("cats", out var other));
        Assert.Equal("{0} kotów", other);
    }

    [Fact]
    public void A_category_a_table_lacks_is_said_by_its_other_form_and_a_text_it_lacks_by_English_in_its_own_way()
    {
        var english = TextTable.Parse("en", """{ "award.one": "+{0} coin", "award.other": "+{0} coins", "time": "{0:0.0} s" }""");
        var table = TextTable.Parse("xx", """{ "cats.other": "{0} cats" }""", english, new Counting());

        // 2 is "few" by this culture, and the table has no "cats.few", so "cats.other" is used
        // before any fallback to English.
        Assert.Equal("2 cats", table.Format("cats", 2));
        // English's forms by English's categories (none: every count is "other"), the numbers written the table's way.
        Assert.Equal("+1 coins", table.Format("award", 1));
        Assert.Equal("6,5 s", table.Format("time", 6.5));
    }
}
