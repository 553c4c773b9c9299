using System.Numerics;
using System.Text.RegularExpressions;
using Meridian.Engine;
using Meridian.Game.Tests.Scenes;
using Meridian.Geography;

namespace Meridian.Game.Tests.Texts;

public partial class LanguagesTests
{
    [Theory]
    [InlineData("fr_FR.UTF-8", "de_DE.UTF-8", "es_ES.UTF-8", "fr")] // LC_ALL first
    [InlineData(null, "uk_UA.UTF-8", "ru_RU.UTF-8", "uk")]          // then LC_MESSAGES
    [InlineData(null, "", "pt_BR.UTF-8", "pt")]                     // then LANG
    [InlineData(null, null, "nl-BE", "nl")]
    [InlineData(null, null, "pl", "pl")]
    [InlineData("C", null, "de_DE.UTF-8", "en")]                    // the first that is set decides, even when it is C
    [InlineData(null, null, "ja_JP.UTF-8", "en")]                   // a language the game does not speak
    [InlineData(null, null, null, "en")]
    [InlineData(null, null, "sr_RS@latin", "en")]
    [InlineData(null, null, "IT_it", "it")]
    public void The_language_comes_from_the_locale_variables_in_their_order(string? lcAll, string? lcMessages, string? lang, string expected)
    {
        Assert.Equal(expected, Languages.FromLocale(lcAll, lcMessages, lang));
    }

    public static TheoryData<string> Others => [.. Languages.All.Where(l => l != Languages.English)];

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    private static string[] PlaceholdersOf(string text) => [.. Placeholder().Matches(text).Select(m => m.Value).Distinct().Order()];

    [Theory]
    [MemberData(nameof(Others))]
    public void Every_language_says_every_text_and_names_every_country_with_the_same_placeholders(string language)
    {
        var table = GameTexts.For(language);
        var english = GameTexts.English;
        // Symbols and numbers that read the same everywhere are English's alone.
        string[] shared = ["boot.title", "menu.title", "menu.version", "settings.previous", "settings.next", "settings.quieter", "settings.louder", "settings.volume",
            "summary.count", "summary.coinsWon", "summary.none", "summary.seconds", "map.share"];
        var missing = english.OwnKeys.Where(k => !table.OwnKeys.Contains(k) && !shared.Contains(k)).Order().ToList();
        Assert.Empty(missing);
        Assert.DoesNotContain(table.OwnKeys, k => !english.OwnKeys.Contains(k));
        foreach (var key in table.OwnKeys)
            Assert.True(PlaceholdersOf(table[key]).SequenceEqual(PlaceholdersOf(english[key])), $"{language} {key}: \"{table[key]}\"");
        foreach (var row in CountryTable.Entries)
            Assert.False(string.IsNullOrWhiteSpace(table[GameTexts.CountryKey(row.Id)]), row.Id);
        Assert.DoesNotContain(table.OwnKeys, k => table[k].Contains("SAR", StringComparison.Ordinal));
        Assert.NotEqual(english[Languages.OwnNameKey], table[Languages.OwnNameKey]);
    }

    [Fact]
    public void The_coins_label_keeps_its_count_after_one_word_in_every_language()
    {
        foreach (var language in Languages.All)
            Assert.Matches(@"^\S+ 0$", GameTexts.For(language)["menu.coins"]);
    }

    [Fact]
    public void A_question_records_the_same_progress_and_events_in_every_language()
    {
        (IReadOnlyList<string> Events, List<string> Keys, string Typed) Play(string language)
        {
            var store = new MemoryKeyValueStore();
            var p = new ScenePlayer(store: store, settings: new GameSettings(new PlayerSettings { Language = language }));
            p.Drag(new Vector2(40, 0));
            p.ClickButton("Europe");
            p.UntilClickable();
            p.ClickCountry(p.Target);
            p.UntilResult();
            p.ClickButton("Next");
            return (p.Analytics.Events, store.SetKeys, p.Scene.FindAll<CountryWriter>().Single(w => w.win100).nameCountry);
        }
        var english = Play(Languages.English);
        var russian = Play("ru");

        Assert.Equal(english.Events, russian.Events);
        Assert.Equal(english.Keys, russian.Keys);
        Assert.NotEmpty(english.Keys);
        Assert.NotEqual(english.Typed, russian.Typed);
    }
}
