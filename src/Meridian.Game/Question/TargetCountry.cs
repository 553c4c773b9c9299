using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// The answer marker: a country's neighbours, and <see cref="Target"/>, which makes the country the answer of the
/// question and its neighbours near hits. The draw of a new question and the practice question both mark through it.
/// </summary>
public sealed class TargetCountry : Component
{
    public SceneObject needCountry = null!;
    public List<SceneObject> win50CountryRandom = [];
    public List<SceneObject> allCountry = [];

    /// <summary>Marks this country as the full-hit answer, its neighbours as near hits, and tells every country which one is asked for.</summary>
    public void Target()
    {
        var own = SceneObject.Require<CountryWriter>();
        own.target = true;
        own.win100 = true;
        own.lose = false;
        foreach (var neighbour in win50CountryRandom)
        {
            var record = neighbour.Require<CountryWriter>();
            record.win50 = true;
            record.lose = false;
        }
        foreach (var country in allCountry)
            country.Require<GlobeMarker>().needCountry = needCountry;
        TellTaps(Scene, needCountry);
    }

    /// <summary>
    /// Tells the scene's tap delivery which country is asked for (null: none). A tap that reaches it (its land, its
    /// ring, or the sea within reach of it) answers for it, where the pixels cannot tell it from a small neighbour.
    /// </summary>
    public static void TellTaps(Scene scene, SceneObject? asked)
    {
        foreach (var help in scene.FindAll<NearTaps>())
            help.Preferred = asked;
    }
}
