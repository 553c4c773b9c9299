/*
 * Checks the names a country is accepted by: the game's own name comes first, followed by the
 * others that CLDR gives. The loop tests these rules in every language, and the lists after it pin
 * chosen countries by their ISO numeric codes.
 */
using Meridian.Geography;

namespace Meridian.Game.Tests.Texts;

public class AcceptedNamesTests
{
    [Fact]
    public void Every_language_has_the_names_CLDR_gives_beside_the_game_s_own()
    {
        var ids = CountryTable.Entries.Select(e => e.Id).ToHashSet();
        foreach (var language in Languages.All)
        {
            var others = AcceptedNames.Others(language);
            Assert.NotEmpty(others);
            // An id missing from the country table would attach names to no country.
            Assert.All(others, o => Assert.Contains(o.Key, ids));
            foreach (var (id, names) in others)
            {
                var all = AcceptedNames.Of(language, id);
                Assert.Equal(GameTexts.For(language)[GameTexts.CountryKey(id)], all[0]);
                // The comparison is exact, so "Côte d'Ivoire" with a straight apostrophe and with
                // a curly one count as two names.
                Assert.Equal(all.Count, all.Distinct().Count());
                Assert.All(names, n => Assert.False(string.IsNullOrWhiteSpace(n)));
            }
        }
        // Short and variant forms, and CLDR's own name where the game writes the one players use.
        Assert.Equal(["Côte d'Ivoire", "Côte d’Ivoire", "Ivory Coast"], AcceptedNames.Of("en", "384"));
        Assert.Contains("UK", AcceptedNames.Of("en", "826"));
        Assert.Contains("US", AcceptedNames.Of("en", "840"));
        Assert.Contains("Czech Republic", AcceptedNames.Of("en", "203"));
        Assert.Equal(["Elfenbeinküste", "Côte d’Ivoire"], AcceptedNames.Of("de", "384"));
        Assert.Contains("КНДР", AcceptedNames.Of("ru", "408"));
        Assert.Contains("Маршалловы о-ва", AcceptedNames.Of("ru", "584"));
        Assert.Contains("É.-U.", AcceptedNames.Of("fr", "840"));
        Assert.Equal(["Germany"], AcceptedNames.Of("en", "276")); // a country known by one name
    }
}
