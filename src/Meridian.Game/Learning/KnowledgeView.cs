using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// The painter of "Your map": colours every country by what the player knows of it, from the answer history, writes
/// each region's share known, and shows a country's card when it is clicked (<see cref="CountryCard"/>).
/// </summary>
public sealed class KnowledgeView : Component
{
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

    /// <summary>What the player knows of each country asked so far, read when the view opened.</summary>
    public IReadOnlyDictionary<string, CountryRecord> Map => map;

    /// <summary>The country whose card is showing, if one is.</summary>
    public SceneObject? Selected { get; private set; }

    protected override void OnStart()
    {
        map = KnowledgeMap.Of(History.Answers);
        foreach (var country in Countries)
        {
            var key = country.GetComponent<CountryFacts>()?.Key;
            country.Require<MeshRenderer>().Material = key == null ? NotInGame : Looks[(int)map.KnowledgeOf(key)];
        }
        for (int i = 0; i < Shares.Length && i < Decks.Count; i++)
        {
            int known = Decks[i].Count(k => map.KnowledgeOf(k) == Knowledge.Known);
            Shares[i].Show("map.share", known, Decks[i].Count);
        }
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
