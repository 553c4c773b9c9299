/*
 * Checks that a text table finds texts by key, passes a gap or an unusable translation on to its
 * fallback table, and refuses malformed input with a message that says where. The last test ties
 * tables to labels: a label shown by key must follow a change of the runtime's table, while
 * plainly written text stays.
 */
using Meridian.Engine;

namespace Meridian.Engine.Tests;

public class TextTableTests
{
    /// <summary>
    /// Parse has to accept the comment line and the comma after the last entry; otherwise this
    /// initialiser throws and the tests that use the table fail with a TypeInitializationException.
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
        var english = new TextTable("en", new Dictionary<string, string> { ["broken"] = "{0} is broken" }, English);
        // Three tables form a chain: "left" is found two steps down, past a table that itself
        // holds only "broken".
        var french = TextTable.Parse("fr", """{ "greet": "Bonjour", "award": "+{0} pièces", "broken": "{1} est cassé" }""", english);

        Assert.Equal(expected, french.Format(key, args));
    }

    [Fact]
    public void A_text_without_arguments_keeps_its_braces()
    {
        var table = TextTable.Parse("en", """{ "braces": "a {b} c" }""");

        // Composite formatting would throw on {b}, so a call without arguments must return the
        // text as it stands.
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
        hidden.SetActive(false);
        var written = scene.CreateObject("written").AddComponent(new TextLabel { Text = "Chile" });
        Assert.Equal(("+5 coins", "Hello"), (shown.Text, inHidden.Text));

        // No frame runs between this swap and the check, and one label is inactive, so the change
        // cannot rely on a frame update. The label must also have kept its argument 5 to give "+5
        // pièces".
        runtime.Texts = TextTable.Parse("fr", """{ "greet": "Bonjour", "award": "+{0} pièces" }""", English);

        Assert.Equal(("+5 pièces", "Bonjour", "Chile"), (shown.Text, inHidden.Text, written.Text));
        // An empty log also shows that "Chile" was not looked up as a key, since a missing key
        // logs a warning.
        Assert.Empty(log.Lines);

        var gap = scene.CreateObject("gap").AddComponent<TextLabel>().Show("menu.title");
        Assert.Equal("menu.title", gap.Text);
        Assert.Contains(log.Lines, l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains("\"menu.title\"", StringComparison.Ordinal));
    }
}
