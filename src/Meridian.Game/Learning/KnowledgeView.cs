using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// "Your map": colours every country by what the player knows of it, from the answer history, writes each region's
/// share known, and shows a country's card when it is clicked (<see cref="CountryCard"/>).
/// </summary>
public sealed class KnowledgeView : Component
{
    /// <summary>Every land object of the globe.</summary>
    public SceneObject[] countries = [];

    /// <summary>The looks of the kinds of knowledge, by <see cref="Knowledge"/>, and of land no region asks.</summary>
    public IReadOnlyList<Material> looks = [];
    public Material notInGame = null!;

    /// <summary>Each region's deck (catalogue keys) and the label of its share known, in the region table's order.</summary>
    public IReadOnlyList<IReadOnlyCollection<string>> decks = [];
    public TextLabel[] shares = [];

    /// <summary>The card and its lines: the name, times asked, the outcomes, the average time and when it was last asked.</summary>
    public SceneObject card = null!;
    public TextLabel cardName = null!, cardAsked = null!, cardOutcomes = null!, cardAverage = null!, cardLast = null!;

    private IReadOnlyDictionary<string, CountryRecord> map = new Dictionary<string, CountryRecord>();

    /// <summary>What the player knows of each country asked so far, read when the view opened.</summary>
    public IReadOnlyDictionary<string, CountryRecord> Map => map;

    /// <summary>The country whose card is showing, if one is.</summary>
    public SceneObject? Selected { get; private set; }

    protected override void OnStart()
    {
        map = KnowledgeMap.Of(History.Answers);
        foreach (var country in countries)
        {
            var key = country.GetComponent<CountryFacts>()?.Key;
            country.Require<MeshRenderer>().Material = key == null ? notInGame : looks[(int)map.KnowledgeOf(key)];
        }
        for (int i = 0; i < shares.Length && i < decks.Count; i++)
        {
            int known = decks[i].Count(k => map.KnowledgeOf(k) == Knowledge.Known);
            shares[i].Show("map.share", known, decks[i].Count);
        }
    }

    /// <summary>Shows the card of <paramref name="country"/>; null (a click on the sea) puts the card away.</summary>
    public void Select(SceneObject? country)
    {
        Selected = country;
        card.SetActive(country != null);
        if (country == null)
            return;
        var facts = country.Require<CountryFacts>();
        cardName.Show(GameTexts.CountryKey(facts.Country.Id));
        bool lines = facts.Key != null && map.ContainsKey(facts.Key);
        foreach (var line in (ReadOnlySpan<TextLabel>)[cardOutcomes, cardAverage, cardLast])
            line.SceneObject.SetActive(lines);
        if (facts.Key == null)
        {
            cardAsked.Show("card.notInGame");
            return;
        }
        if (!map.TryGetValue(facts.Key, out var record))
        {
            cardAsked.Show("card.notAsked");
            return;
        }
        cardAsked.Show("card.asked", record.Asked);
        cardOutcomes.Show("card.outcomes", record.Full, record.Near, record.Miss, record.TimeUp);
        if (record.AverageSeconds is { } seconds)
            cardAverage.Show("card.average", seconds);
        else
            cardAverage.Show("card.noAverage");
        ShowLastAsked(record.LastAsked);
    }

    // In days of the player's own calendar: today, yesterday, some days ago, or the date after a month.
    private void ShowLastAsked(DateTime? lastUtc)
    {
        if (lastUtc is not { } utc)
        {
            cardLast.SceneObject.SetActive(false);
            return;
        }
        var calendar = Runtime.Calendar;
        var zone = calendar.LocalTimeZone;
        var then = TimeZoneInfo.ConvertTimeFromUtc(utc, zone).Date;
        var today = TimeZoneInfo.ConvertTimeFromUtc(calendar.GetUtcNow().UtcDateTime, zone).Date;
        int days = Math.Max(0, (int)(today - then).TotalDays);
        if (days == 0)
            cardLast.Show("card.lastToday");
        else if (days == 1)
            cardLast.Show("card.lastYesterday");
        else if (days <= 30)
            cardLast.Show("card.lastDays", days);
        else
            cardLast.Show("card.lastOn", then);
    }
}

/// <summary>A click on its object shows that country's card on "Your map" (on the sea, with no country: puts the card away).</summary>
public sealed class CountryCard : Component
{
    public KnowledgeView view = null!;
    public bool sea;

    protected override void OnTap() => view.Select(sea ? null : SceneObject);
}
