using Meridian.Engine;
using Meridian.Game.Kinds;

namespace Meridian.Game;

/// <summary>
/// "Your map": colours every country by what the player knows of it in one kind of question (<see cref="Kind"/>,
/// Find at first), from that kind's answers in the history, writes each region's share known of the countries that
/// kind asks, and shows a country's card when it is clicked (<see cref="CountryCard"/>).
/// </summary>
public sealed class KnowledgeView : Component
{
    /// <summary>Whether a country (by catalogue key) is asked in a kind; every one in every kind without it.</summary>
    public Func<string, QuestionKind, bool>? askedIn;

    /// <summary>The kind buttons, lit for the kind shown, in the kinds' order.</summary>
    public Button[] kindButtons = [];
    public Appearance look = null!;

    /// <summary>The kind of question whose knowledge is shown.</summary>
    public QuestionKind Kind { get; private set; }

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
        bool Asked(string country) => askedIn?.Invoke(country, kind) ?? true;
        foreach (var country in countries)
        {
            var k = country.GetComponent<CountryFacts>()?.Key;
            country.Require<MeshRenderer>().Material = k == null || !Asked(k) ? notInGame : looks[(int)map.KnowledgeOf(k)];
        }
        for (int i = 0; i < shares.Length && i < decks.Count; i++)
        {
            var deck = decks[i].Where(Asked).ToList();
            int known = deck.Count(k => map.KnowledgeOf(k) == Knowledge.Known);
            shares[i].Show("map.share", known, deck.Count);
        }
        if (look != null)
        {
            for (int i = 0; i < kindButtons.Length; i++)
            {
                var ground = i == (int)kind ? look.Theme.Accent : look.Theme.Tile;
                kindButtons[i].Colors = ButtonColors.Of(ground);
                kindButtons[i].SceneObject.Require<TextLabel>().Color = look.Theme.TextOn(ground);
            }
        }
        if (Selected != null)
            Select(Selected);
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
