using Meridian.Engine;
using Meridian.Game.Kinds;

namespace Meridian.Game;

/// <summary>
/// The painter of "Your map": colours every country by what the player knows of it in one kind of question
/// (<see cref="Kind"/>, Find at first), from that kind's answers in the history, writes each region's share known of the
/// countries that kind asks, and shows a country's card when it is clicked (<see cref="CountryCard"/>).
/// </summary>
public sealed class KnowledgeView : Component
{
    /// <summary>Whether a country (by catalogue key) is asked in a kind; every one in every kind without it.</summary>
    public Func<string, QuestionKind, bool>? AskedIn { get; set; }

    /// <summary>The kind buttons, lit for the kind shown, in the kinds' order, in the colours of <see cref="Look"/>.</summary>
    public Button[] KindButtons { get; set; } = [];
    public Appearance? Look { get; set; }

    /// <summary>The kind of question whose knowledge is shown.</summary>
    public QuestionKind Kind { get; private set; }

    /// <summary>Every land object of the globe.</summary>
    public SceneObject[] Countries { get; set; } = [];

    /// <summary>The looks of the kinds of knowledge, by <see cref="Knowledge"/>, and of land no region asks.</summary>
    public IReadOnlyList<Material> Looks { get; set; } = [];
    public Material NotInGame { get; set; } = null!;

    /// <summary>Each region's deck (catalogue keys) and the label of its share known, in the region table's order.</summary>
    public IReadOnlyList<IReadOnlyCollection<string>> Decks { get; set; } = [];
    public TextLabel[] Shares { get; set; } = [];

    /// <summary>The card and its lines: the name, times asked, the outcomes, the average time and when it was last asked.</summary>
    public SceneObject Card { get; set; } = null!;
    public TextLabel CardName { get; set; } = null!;
    public TextLabel CardAsked { get; set; } = null!;
    public TextLabel CardOutcomes { get; set; } = null!;
    public TextLabel CardAverage { get; set; } = null!;
    public TextLabel CardLast { get; set; } = null!;

    private IReadOnlyDictionary<string, CountryRecord> map = new Dictionary<string, CountryRecord>();

    /// <summary>What the player knows of each country asked so far in the kind shown.</summary>
    public IReadOnlyDictionary<string, CountryRecord> Map => map;

    /// <summary>The country whose card is showing, if one is.</summary>
    public SceneObject? Selected { get; private set; }

    protected override void OnStart() => Show(Kind);

    /// <summary>Shows what the player knows in <paramref name="kind"/>: the globe's colours, the shares, the card showing.</summary>
    public void Show(QuestionKind kind)
    {
        Kind = kind;
        string key = QuestionKinds.Key(kind);
        map = KnowledgeMap.Of(History.Answers.Where(a => a.Kind == key));
        bool Asked(string country) => AskedIn?.Invoke(country, kind) ?? true;
        foreach (var country in Countries)
        {
            var k = country.GetComponent<CountryFacts>()?.Key;
            country.Require<MeshRenderer>().Material = k == null || !Asked(k) ? NotInGame : Looks[(int)map.KnowledgeOf(k)];
        }
        for (int i = 0; i < Shares.Length && i < Decks.Count; i++)
        {
            var deck = Decks[i].Where(Asked).ToList();
            int known = deck.Count(k => map.KnowledgeOf(k) == Knowledge.Known);
            Shares[i].Show("map.share", known, deck.Count);
        }
        if (Look != null)
        {
            for (int i = 0; i < KindButtons.Length; i++)
            {
                var ground = i == (int)kind ? Look.Theme.Accent : Look.Theme.Tile;
                KindButtons[i].Colors = ButtonColors.Of(ground);
                KindButtons[i].SceneObject.Require<TextLabel>().Color = Look.Theme.TextOn(ground);
            }
        }
        if (Selected != null)
            Select(Selected);
    }

    /// <summary>Shows the card of <paramref name="country"/>; null (a click on the sea) puts the card away.</summary>
    public void Select(SceneObject? country)
    {
        Selected = country;
        Card.SetActive(country != null);
        if (country == null)
            return;
        var facts = country.Require<CountryFacts>();
        CardName.Show(GameTexts.CountryKey(facts.Country.Id));
        bool lines = facts.Key != null && map.ContainsKey(facts.Key);
        foreach (var line in (ReadOnlySpan<TextLabel>)[CardOutcomes, CardAverage, CardLast])
            line.SceneObject.SetActive(lines);
        if (facts.Key == null)
        {
            CardAsked.Show("card.notInGame");
            return;
        }
        if (!map.TryGetValue(facts.Key, out var record))
        {
            CardAsked.Show("card.notAsked");
            return;
        }
        CardAsked.Show("card.asked", record.Asked);
        CardOutcomes.Show("card.outcomes", record.Full, record.Near, record.Miss, record.TimeUp);
        if (record.AverageSeconds is { } seconds)
            CardAverage.Show("card.average", seconds);
        else
            CardAverage.Show("card.noAverage");
        ShowLastAsked(record.LastAsked);
    }

    // In days of the player's own calendar: today, yesterday, some days ago, or the date after a month.
    private void ShowLastAsked(DateTime? lastUtc)
    {
        if (lastUtc is not { } utc)
        {
            CardLast.SceneObject.SetActive(false);
            return;
        }
        var calendar = Runtime.Calendar;
        var zone = calendar.LocalTimeZone;
        var then = TimeZoneInfo.ConvertTimeFromUtc(utc, zone).Date;
        var today = TimeZoneInfo.ConvertTimeFromUtc(calendar.GetUtcNow().UtcDateTime, zone).Date;
        int days = Math.Max(0, (int)(today - then).TotalDays);
        if (days == 0)
            CardLast.Show("card.lastToday");
        else if (days == 1)
            CardLast.Show("card.lastYesterday");
        else if (days <= 30)
            CardLast.Show("card.lastDays", days);
        else
            CardLast.Show("card.lastOn", then);
    }
}

/// <summary>The card's trigger on "Your map": a click on its object shows that country's card (on the sea, with no country: puts the card away).</summary>
public sealed class CountryCard : Component
{
    public KnowledgeView View { get; set; } = null!;
    public bool Sea { get; set; }

    protected override void OnTap() => View.Select(Sea ? null : SceneObject);
}
