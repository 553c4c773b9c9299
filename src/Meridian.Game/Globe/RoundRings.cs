using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// Keeps the rings to the countries the round can ask: those still in the deck of each set mode (the review's too) and
/// the asked country with its neighbours are ringed as they always are; every other near-tap target is quiet, ringed
/// only when zoomed in far (<see cref="NearTapTarget.Quiet"/>). With no mode set and no country asked, all are quiet.
/// It sits on the globe beside <see cref="RandomCountry"/> and <see cref="GameGlobe"/>, and looks again whenever the
/// question, the asked country or the decks change.
/// </summary>
public sealed class RoundRings : Component
{
    private readonly HashSet<SceneObject> askable = [];
    private (int Question, SceneObject? Asked, int Left) seen = (-1, null, -1);
    private NearTapTarget[]? targets;

    protected override void OnFrame()
    {
        var decks = GetComponent<RandomCountry>();
        var asked = Asked(decks);
        var now = (GetComponent<GameGlobe>()?.Question ?? 0, asked, Left(decks));
        if (now == seen)
            return;
        seen = now;
        askable.Clear();
        if (decks != null)
        {
            foreach (var info in Regions.All)
            {
                if (decks.Flag(info.Region))
                    askable.UnionWith(decks.Deck(info.Region));
            }
            if (decks.review)
                askable.UnionWith(decks.reviewRandom);
        }
        if (asked != null)
        {
            askable.Add(asked);
            if (asked.GetComponent<TargetCountry>() is { } marks)
                askable.UnionWith(marks.win50CountryRandom);
        }
        targets ??= [.. Scene.FindAll<NearTapTarget>()];
        foreach (var target in targets)
            target.Quiet = !askable.Contains(target.SceneObject);
    }

    // The country the question asks for: the one whose record is the answer.
    private SceneObject? Asked(RandomCountry? decks)
    {
        var countries = decks?.counrtiesReset;
        if (countries == null || countries.Count == 0)
        {
            foreach (var record in Scene.FindAll<CountryWriter>())
            {
                if (record.target)
                    return record.SceneObject;
            }
            return null;
        }
        foreach (var country in countries)
        {
            if (country.GetComponent<CountryWriter>() is { target: true })
                return country;
        }
        return null;
    }

    private static int Left(RandomCountry? decks)
    {
        if (decks == null)
            return 0;
        int left = decks.review ? decks.reviewRandom.Count : 0;
        foreach (var info in Regions.All)
        {
            if (decks.Flag(info.Region))
                left += decks.Deck(info.Region).Count;
        }
        return left;
    }
}
