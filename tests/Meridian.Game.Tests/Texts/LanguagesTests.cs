/*
 * Checks how the game picks its language from locale variables and whether each language's text
 * table is complete and writable. The table tests read GameTexts.For through Texts, which folds
 * the plural forms of a counted text under one key, so a language can be compared with English key
 * by key and form by form. PlaceholdersOf then reduces a text to its set of placeholders for that
 * comparison. Further tests pin country names and spellings, and the last plays one question in
 * two languages to show that stored progress and analytics do not depend on the language.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Meridian.Engine;
using Meridian.Game.Tests.Scenes;
using Meridian.Geography;

namespace Meridian.Game.Tests.Texts;

public partial class LanguagesTests
{
    /// <summary>
    /// Arguments stand in the order LC_ALL, LC_MESSAGES, LANG, LANGUAGE, then the expected code.
    /// LANGUAGE is a colon-separated list that is searched from the left: "ja:pt_PT:de" skips ja,
    /// which the game lacks, and stops at pt_PT, giving "pt-PT" although de would match as well.
    /// Region and case matter little, so "IT_it" gives "it"; only Portugal's region selects a
    /// separate table.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "de_DE.UTF-8", "es_ES.UTF-8", null, "fr")] // LC_ALL first
    [InlineData(null, "uk_UA.UTF-8", "ru_RU.UTF-8", null, "uk")]          // then LC_MESSAGES
    [InlineData(null, "", "pt_BR.UTF-8", null, "pt")]                     // then LANG
    [InlineData(null, null, "nl-BE", null, "nl")]
    [InlineData(null, null, "pl", null, "pl")]
    [InlineData("C", null, "de_DE.UTF-8", null, "en")]                    // the first that is set decides, even when it is C
    [InlineData(null, null, "ja_JP.UTF-8", null, "en")]                   // a language the game does not speak
    [InlineData(null, null, null, null, "en")]
    [InlineData(null, null, "sr_RS@latin", null, "en")]
    [InlineData(null, null, "IT_it", null, "it")]
    [InlineData(null, null, "pt_PT.UTF-8", null, "pt-PT")]                // Portugal's Portuguese
    [InlineData(null, null, "pt_AO.UTF-8", null, "pt")]                   // any other country's is the language's own
    [InlineData(null, null, "pt-pt", null, "pt-PT")]
    [InlineData(null, null, "de_DE.UTF-8", "fr:en", "fr")]                // LANGUAGE before the locale
    [InlineData("es_ES.UTF-8", null, null, "ja:pt_PT:de", "pt-PT")]       // its first language the game speaks
    [InlineData(null, null, "de_DE.UTF-8", "ja:ko", "de")]                // none: the locale decides
    [InlineData(null, null, "C", "fr", "en")]                             // not heeded in the C locale
    [InlineData("POSIX", null, "de_DE.UTF-8", "fr", "en")]
    [InlineData(null, null, null, "uk", "uk")]
    public void The_language_comes_from_the_locale_variables_in_their_order(string? lcAll, string? lcMessages, string? lang, string? language, string expected)
    {
        Assert.Equal(expected, Languages.FromLocale(lcAll, lcMessages, lang, language));
    }

    /// <summary>
    /// English is left out because the theory that uses this list compares each language with
    /// English, including a check that its own name differs from English's.
    /// </summary>
    public static TheoryData<string> Others => [.. Languages.All.Where(l => l != Languages.English)];

    /// <summary>
    /// Matches "{0}" and "{0:N1}" but not "{name}". Group 1 holds the format with its colon, ":N1",
    /// and fails to match when there is no format.
    /// </summary>
    [GeneratedRegex(@"\{\d+(:[^}]*)?\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// The format is part of the value, so "{0}" and "{0:N1}" count as different placeholders.
    /// Sorting and Distinct make word order and repetition irrelevant, which leaves a translation
    /// free to move or repeat one.
    /// </summary>
    private static string[] PlaceholdersOf(string text) => [.. Placeholder().Matches(text).Select(m => m.Value).Distinct().Order()];

    /// <summary>A table's texts by key, each counted text under its bare key with its forms by category.</summary>
    private static Dictionary<string, Dictionary<string, string>> Texts(TextTable table, string language)
    {
        var categories = GameTexts.PluralsOf(language).Categories;
        var result = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (string key in table.OwnKeys)
        {
            int dot = key.LastIndexOf('.');
            // A key is a plural form only if its stem also has an "other" form and its last part
            // names a category: "result.award.one" folds under "result.award", while "menu.title"
            // stays whole. "zero" and "two" are accepted even where the language has no such
            // category, so a stray form ends up among the forms of its text, where the category
            // check reports it. The test dot > 0 must come first, since slicing with -1 would
            // throw.
            bool counted = dot > 0 && table.OwnKeys.Contains(TextTable.CountedKey(key[..dot], TextTable.OtherCategory)) && categories.Concat(["zero", "two"]).Contains(key[(dot + 1)..]);
            string bare = counted ? key[..dot] : key;
            if (!result.TryGetValue(bare, out var forms))
                result[bare] = forms = new Dictionary<string, string>(StringComparer.Ordinal);
            // An uncounted text has a single form, stored under the empty name; the comparison
            // with English relies on that name.
            forms[counted ? key[(dot + 1)..] : ""] = table[key];
        }
        return result;
    }

    [Theory]
    [MemberData(nameof(Others))]
    public void Every_language_says_every_text_and_names_every_country_with_the_same_placeholders(string language)
    {
        var table = GameTexts.For(language);
        var texts = Texts(table, language);
        var english = Texts(GameTexts.English, Languages.English);
        // Symbols and numbers that read the same everywhere are English's alone; they are written the language's way.
        string[] shared = ["boot.title", "menu.title", "menu.version", "settings.previous", "settings.next", "settings.quieter", "settings.louder", "settings.volume",
            "summary.count", "summary.coinsWon", "summary.none", "summary.seconds", "map.share"];
        // Keys here are bare, so a counted text with only some of its forms is not missing; the
        // category check below catches that case.
        var missing = english.Keys.Where(k => !texts.ContainsKey(k) && !shared.Contains(k)).Order().ToList();
        Assert.Empty(missing);
        Assert.DoesNotContain(texts.Keys, k => !english.ContainsKey(k));
        var categories = GameTexts.PluralsOf(language).Categories;
        foreach (var (key, forms) in texts)
        {
            // English decides whether a text is counted, so a translation can neither add plural
            // forms to a plain text nor drop them from a counted one.
            bool counted = english[key].ContainsKey(TextTable.OtherCategory);
            // A counted text has one form for each of the language's plural categories, and nothing else.
            Assert.Equal(counted ? [.. categories.Order()] : [""], forms.Keys.Order().ToArray());
            // The "other" form serves as the model because the English "one" form may leave the
            // number out.
            string englishText = english[key].GetValueOrDefault(TextTable.OtherCategory) ?? english[key][""];
            foreach (var (category, text) in forms)
            {
                // A form whose category holds numbers other than 1 says the number ("21 раз"); the "one" of English may say "once".
                bool mayOmit = category == "one" && GameTexts.PluralsOf(language).Samples["one"].All(n => n == "1");
                // Where "one" covers just 1, its form may drop {0}. In Russian 21 is "one" too, so
                // there the form must keep {0} or it could not tell 1 from 21.
                var expected = PlaceholdersOf(englishText).Where(ph => !(mayOmit && ph.StartsWith("{0", StringComparison.Ordinal)));
                // Checked both ways: the text has each required placeholder and none that English
                // lacks, since the caller would pass no value for it.
                Assert.True(expected.All(PlaceholdersOf(text).Contains) && PlaceholdersOf(text).All(PlaceholdersOf(englishText).Contains),
                    $"{language} {key} {category}: \"{text}\"");
            }
        }
        foreach (var row in CountryTable.Entries)
            Assert.False(string.IsNullOrWhiteSpace(table[GameTexts.CountryKey(row.Id)]), row.Id);
        // The ordinal comparison is case-sensitive, so the letters "sar" inside an ordinary word
        // do not trip it.
        Assert.DoesNotContain(table.OwnKeys, k => table[k].Contains("SAR", StringComparison.Ordinal));
        Assert.NotEqual(GameTexts.English[Languages.OwnNameKey], table[Languages.OwnNameKey]);
    }

    [Fact]
    public void English_has_a_form_for_each_of_its_categories_and_only_its_counted_texts_have_forms()
    {
        var english = Texts(GameTexts.English, Languages.English);
        string[] counted = ["result.award", "round.soFar", "practice.line2", "practice.tip2", "summary.more", "card.asked", "card.lastDays", "daily.inARow"];
        // Both sides are sorted, so only membership counts. A new counted English text must be
        // added to the list above, or this fails.
        Assert.Equal(counted.Order(), english.Where(e => e.Value.ContainsKey(TextTable.OtherCategory)).Select(e => e.Key).Order());
        Assert.All(counted, k => Assert.Equal(["one", "other"], english[k].Keys.Order()));
    }

    /// <summary>Every text of every language, filled with values of the kinds the game gives it, is written without falling back to another's.</summary>
    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void Every_placeholder_is_one_the_language_can_write(string language)
    {
        var culture = GameTexts.CultureOf(language);
        foreach (var (key, forms) in Texts(GameTexts.For(language), language))
        {
            foreach (var text in forms.Values)
            {
                foreach (Match m in Placeholder().Matches(text))
                {
                    // Group 1 starts with the colon, which [1..] cuts off: "{0:date}" gives
                    // "date", and "{0}" gives null.
                    string? format = m.Groups[1].Success ? m.Groups[1].Value[1..] : null;
                    // The sample value must suit the placeholder: a date for the "date" format, a
                    // string for the keys that are filled with text, and otherwise a number. 12.5
                    // has a fraction, so number formats have digits to round or write.
                    object value = format == "date" ? new DateTime(2025, 3, 14) : key.StartsWith("reset.", StringComparison.Ordinal) || key.StartsWith("notice.", StringComparison.Ordinal) || key == "menu.version" ? "x" : 12.5;
                    culture.Write(value, format); // throws for a format the language cannot write
                }
            }
        }
    }

    public static TheoryData<string> AllLanguages => [.. Languages.All];

    /// <summary>The names a native speaker uses, where CLDR writes an official or abbreviated one.</summary>
    [Theory]
    [InlineData("de", "384", "Elfenbeinküste")]
    [InlineData("es", "384", "Costa de Marfil")]
    [InlineData("pl", "384", "Wybrzeże Kości Słoniowej")]
    [InlineData("pt-PT", "384", "Costa do Marfim")]
    [InlineData("de", "626", "Osttimor")]
    [InlineData("es", "626", "Timor Oriental")]
    [InlineData("de", "096", "Brunei")]
    [InlineData("fr", "336", "Vatican")]
    [InlineData("fr", "670", "Saint-Vincent-et-les-Grenadines")]
    [InlineData("ru", "408", "Северная Корея")]
    [InlineData("ru", "410", "Южная Корея")]
    [InlineData("ru", "584", "Маршалловы Острова")]
    [InlineData("ru", "833", "Остров Мэн")]
    [InlineData("pt", "616", "Polônia")]
    [InlineData("pt-PT", "616", "Polónia")]
    public void A_country_is_named_as_its_speakers_name_it(string language, string id, string name)
    {
        // Ids are strings, so the leading zero of "096" is part of the key.
        Assert.Equal(name, GameTexts.For(language)[GameTexts.CountryKey(id)]);
    }

    [Fact]
    public void Russian_names_write_out_their_islands_and_Ukrainian_writes_its_apostrophe_as_a_letter()
    {
        var russian = GameTexts.For("ru");
        // The abbreviation is searched as a substring, so its plural "о-ва" is caught as well.
        Assert.DoesNotContain(CountryTable.Entries, e => russian[GameTexts.CountryKey(e.Id)].Contains("о-в", StringComparison.Ordinal));
        var ukrainian = GameTexts.For("uk");
        Assert.DoesNotContain(ukrainian.OwnKeys, k => ukrainian[k].Contains('\u2019'));
        // Without this line the check above would also pass for a table that had no apostrophes at
        // all. U+2019 is a quotation mark, U+02BC a letter.
        Assert.Contains(ukrainian.OwnKeys, k => ukrainian[k].Contains('\u02BC'));
    }

    [Fact]
    public void The_coins_label_keeps_its_count_after_one_word_in_every_language()
    {
        // The text is read unformatted, so the 0 is part of the table entry. A second word, or a
        // no-break space in place of the plain one, fails the pattern.
        foreach (var language in Languages.All)
            Assert.Matches(@"^\S+ 0$", GameTexts.For(language)["menu.coins"]);
    }

    [Fact]
    public void A_question_records_the_same_progress_and_events_in_every_language()
    {
        (IReadOnlyList<string> Events, List<string> Keys, string Typed) Play(string language)
        {
            // Each play gets its own store, so SetKeys lists the keys written in that play alone.
            var store = new MemoryKeyValueStore();
            var p = new ScenePlayer(store: store, settings: new GameSettings(new PlayerSettings { Language = language }));
            p.Drag(new Vector2(40, 0));
            p.ClickButton("Europe");
            p.UntilClickable();
            p.ClickCountry(p.Target);
            p.UntilResult();
            p.ClickButton("Next");
            // Single fails unless exactly one CountryWriter has win100 set; its nameCountry is the
            // one result expected to differ by language.
            return (p.Analytics.Events, store.SetKeys, p.Scene.FindAll<CountryWriter>().Single(w => w.win100).nameCountry);
        }
        var english = Play(Languages.English);
        var russian = Play("ru");

        Assert.Equal(english.Events, russian.Events);
        Assert.Equal(english.Keys, russian.Keys);
        // Guards the comparison above, which two empty lists would satisfy.
        Assert.NotEmpty(english.Keys);
        // Shows that the language setting took effect; two plays in the same language would pass
        // the other checks.
        Assert.NotEqual(english.Typed, russian.Typed);
    }
}
