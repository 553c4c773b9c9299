/*
 * Checks how an answer history turns into what a player knows of each country, and the totals kept
 * per country. Scripts run through Answers.Of into KnowledgeMap.Of, and the tests read the
 * resulting map by country key. The order of answers matters, since a full hit straight after a
 * miss or time-up does not count towards the two in a row.
 */
namespace Meridian.Game.Tests;

public class KnowledgeMapTests
{
    [Theory]
    [InlineData("full", Knowledge.Learning)]
    [InlineData("near", Knowledge.Learning)]
    [InlineData("full; full", Knowledge.Known)]
    [InlineData("full; near; full", Knowledge.Learning)] // not in a row
    [InlineData("full; full; near", Knowledge.Known)]
    [InlineData("miss; other; full; full", Knowledge.Known)]
    [InlineData("miss; full; full", Knowledge.Learning)]     // the first came right after the answer was shown
    [InlineData("timeup; full; full", Knowledge.Learning)]
    [InlineData("miss 0; full 1; full 2", Knowledge.Known)]   // asked again a day later: recalled
    [InlineData("miss; full; full; full", Knowledge.Known)]
    [InlineData("near; full; full", Knowledge.Known)]
    [InlineData("full; full; miss", Knowledge.Missed)]
    [InlineData("full; full; timeup", Knowledge.Missed)]
    [InlineData("full; full; miss; full", Knowledge.Learning)]
    [InlineData("full; full; near; miss; other; full; full", Knowledge.Known)]
    [InlineData("full; full; near; miss; full; full", Knowledge.Learning)]
    public void A_country_is_known_after_two_full_hits_in_a_row_until_it_is_missed(string script, Knowledge expected)
    {
        var map = KnowledgeMap.Of(Answers.Of("Chile", script));
        Assert.Equal(expected, map.KnowledgeOf("Chile"));
        // Peru never occurs in a script, so the lookup must answer for an absent country instead
        // of failing.
        Assert.Equal(Knowledge.NotAsked, map.KnowledgeOf("Peru"));
    }

    [Fact]
    public void A_countrys_record_counts_its_answers_averages_its_taps_and_shares_are_taken_per_deck()
    {
        var history = Answers.Of("Chile", "full 0; near 1; miss 2; timeup 3; other 3.5; full 4; full 5")
            .Concat(Answers.Of("Peru", "full 0; full 1"))
            .ToList();
        // The step on the other country must leave Chile's six answers and its average untouched:
        // 24 seconds over 5 taps is 4.8.
        var map = KnowledgeMap.Of(history);

        // Taps at 2, 3, 4, 7 and 8 seconds (the time-up has none; the other country took 6).
        Assert.Equal(new CountryRecord("Chile", Knowledge.Known, 6, 3, 1, 1, 1, 4.8, Answers.Day(5)), map["Chile"]);
        // Chile and Peru are known, Bolivia and Brazil were never asked: 2 of 4.
        Assert.Equal(0.5, map.ShareKnown(["Chile", "Bolivia", "Peru", "Brazil"]), 9);
        Assert.Equal(0, map.ShareKnown([]));
    }
}
