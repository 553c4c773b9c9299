/*
 * Checks the two halves of answering by typed name: the suggestions offered while typing and the
 * verdict on the finished text. Suggestions are tested on the real country names of a language,
 * the verdict on small hand-made tables of names and neighbours. Both ignore case, accents, spaces
 * and punctuation, but a suggestion needs just the start of a word, while the verdict needs a
 * whole name.
 */
using Meridian.Engine;
using Meridian.Game.Kinds;

namespace Meridian.Game.Tests.Kinds;

public class NameMatchingTests
{
    /// <summary>The names of the World deck's countries in a language, as the name-it field offers them, with some variants.</summary>
    private static NameSuggestions Deck(string language, params string[] variants)
    {
        // Names come from the game's own texts, so the expected results below depend on the
        // wording in those texts. Variants are added as further names of equal standing.
        var texts = GameTexts.For(language);
        return new NameSuggestions(Catalogue.Playable.Select(c => texts[GameTexts.CountryKey(c.OutlineId)]).Concat(variants));
    }

    [Theory]
    [InlineData("en", "cote", "Côte d'Ivoire")]
    [InlineData("en", "  COTE D'IV ", "Côte d'Ivoire")]
    [InlineData("en", "cote divoire", "Côte d'Ivoire")]        // words run together
    [InlineData("en", "ivoire", "Côte d'Ivoire")]              // a later word
    [InlineData("de", "elfenbein", "Elfenbeinküste")]          // CLDR's variant beside "Côte d’Ivoire"
    [InlineData("fr", "cote", "Côte d’Ivoire")]                // CLDR's typographic apostrophe
    [InlineData("ru", "кот", "Кот-д’Ивуар")]
    [InlineData("ru", "КОТ Д", "Кот-д’Ивуар")]
    [InlineData("pl", "bialorus", "Białoruś")]
    [InlineData("pl", "swietego", "Wyspy Świętego Tomasza i Książęca")]
    [InlineData("es", "ISLAS SALOMON", "Islas Salomón")]
    public void Suggestions_follow_the_start_of_any_word_ignoring_case_and_accents(string language, string typed, string name)
    {
        // Checks that the name is among the suggestions, not its place. The German variant is
        // added for all languages, which does no harm to the other cases.
        Assert.Contains(name, Deck(language, "Elfenbeinküste").For(typed));
    }

    [Fact]
    public void Suggestions_put_the_whole_name_first_then_names_it_begins_then_names_with_a_later_word_it_begins()
    {
        // Three ranks show here: Guinea is the whole name, Guinea-Bissau starts with it, and the
        // last two have it as a later word. Within a rank the expected names are in alphabetical
        // order.
        Assert.Equal(["Guinea", "Guinea-Bissau", "Equatorial Guinea", "Papua New Guinea"], Deck("en").For("guinea"));
        Assert.Equal(["South Africa", "South Korea", "South Sudan"], Deck("en").For("south"));
        Assert.Equal(["Niger", "Nigeria"], Deck("en").For("NIGER"));
    }

    [Fact]
    public void At_most_five_suggestions_and_none_for_text_without_letters()
    {
        var deck = Deck("en");
        // Many names have a word beginning with s, so the list is cut at the default limit. The
        // next check passes a smaller limit of its own.
        Assert.Equal(NameSuggestions.Most, deck.For("s").Count);
        Assert.Equal(["Saint Kitts and Nevis", "Saint Lucia"], deck.For("s", most: 2));
        Assert.Empty(deck.For(""));
        // Apostrophes, hyphens, dots and spaces count for nothing, so this text is as good as
        // empty and must not match every name.
        Assert.Empty(deck.For("  '-. "));
        Assert.Empty(deck.For("xq"));
        // The middle of a word begins nothing.
        Assert.Empty(deck.For("hana"));
    }

    // Côte d'Ivoire ("384") with a variant; its neighbours Ghana ("288") and Liberia ("430"); France ("250") far away.
    private static readonly Dictionary<string, IReadOnlyList<string>> Names = new()
    {
        ["384"] = ["Côte d’Ivoire", "Ivory Coast"],
        ["288"] = ["Ghana"],
        ["430"] = ["Liberia"],
        ["250"] = ["France"],
    };

    /// <summary>
    /// France is not listed, so typing it is a miss, but the verdict still carries its id. A text
    /// that matches no name gives a miss with null.
    /// </summary>
    private static readonly string[] Neighbours = ["288", "430"];

    [Theory]
    [InlineData("Côte d’Ivoire", AnswerOutcome.Full, "384")]
    [InlineData("  cote d'ivoire  ", AnswerOutcome.Full, "384")]
    [InlineData("COTE-D-IVOIRE.", AnswerOutcome.Full, "384")]
    [InlineData("cotedivoire", AnswerOutcome.Full, "384")]
    [InlineData("ivory coast", AnswerOutcome.Full, "384")]   // a variant
    [InlineData("ghána", AnswerOutcome.Near, "288")]
    [InlineData("LIBERIA!", AnswerOutcome.Near, "430")]
    [InlineData("France", AnswerOutcome.Miss, "250")]        // another country, named
    [InlineData("cote", AnswerOutcome.Miss, null)]           // the start of a name is not the name
    [InlineData("Atlantis", AnswerOutcome.Miss, null)]
    [InlineData("   ", AnswerOutcome.Miss, null)]
    public void A_typed_name_is_the_asked_country_s_a_neighbour_s_or_a_miss(string typed, AnswerOutcome outcome, string? named)
    {
        Assert.Equal(new NameVerdict(outcome, named), NameJudge.Judge(typed, "384", Names, Neighbours));
    }

    [Fact]
    public void A_name_the_asked_country_shares_with_a_neighbour_is_a_full_hit()
    {
        // Both countries answer to "Congo". The asked one takes precedence, so "congo" is a full
        // hit for "180", whereas "Congo Brazzaville" fits a name of "178" alone and is a near hit.
        var congos = new Dictionary<string, IReadOnlyList<string>> { ["178"] = ["Congo", "Congo-Brazzaville"], ["180"] = ["Congo - Kinshasa", "Congo"] };
        Assert.Equal(new NameVerdict(AnswerOutcome.Full, "180"), NameJudge.Judge("congo", "180", congos, ["178"]));
        Assert.Equal(new NameVerdict(AnswerOutcome.Near, "178"), NameJudge.Judge("Congo Brazzaville", "180", congos, ["178"]));
    }
}
