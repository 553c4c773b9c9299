using Meridian.Engine;

namespace Meridian.Game;

public sealed partial class RandomCountry
{
    public void NorthAmericaTrue() => Select(Region.NorthAmerica);
    public void SouthAmericaTrue() => Select(Region.SouthAmerica);
    public void EuropeTrue() => Select(Region.Europe);
    public void AsiaTrue() => Select(Region.Asia);
    public void AfricaTrue() => Select(Region.Africa);
    public void WorldTrue() => Select(Region.World);

    // A selector sets only its own flag and reports the mode; it starts no question.
    private void Select(Region region)
    {
        Flag(region) = true;
        Analytics.Report(Regions.Of(region).Event);
    }

    /// <summary>Prepares a new question: closes the windows, resets the countdown, spin and records, draws from each set mode's deck.</summary>
    public void NextCountry()
    {
        var globe = SceneObject;
        var gameGlobe = globe.Require<GameGlobe>();
        var rotation = globe.Require<GlobeRotation>();

        win100Window.SetActive(false);
        win50Window.SetActive(false);
        timeupWindow.SetActive(false);
        loseWindow.SetActive(false);
        gameUi.SetActive(false);
        textCountry.Text = "";
        outlineEffect.SetActive(true);
        gameGlobe.gameTimer = GameGlobe.QuestionSeconds;
        gameGlobe.stopTimer = false;
        countryFon.SetActive(true);
        countryGame.SetActive(false);
        marker.SetActive(false);
        rotation.rotationSpeed = GlobeRotation.FullSpeed;
        rotation.repeatRotation = true;
        rotation.Enabled = true;

        foreach (var country in counrtiesReset)
        {
            var record = country.Require<CountryWriter>();
            record.target = false;
            record.win100 = false;
            record.win50 = false;
            record.lose = true;
        }

        foreach (var info in Regions.All)
        {
            if (!Flag(info.Region))
                continue;
            var deck = Deck(info.Region);
            if (deck.Count >= 1)
            {
                r = Random.Next(deck.Count);
                deck[r].Require<TargetCountry>().Target();
            }
            else
            {
                outlineEffect.SetActive(false);
                gameGlobe.stopTimer = true;
                complitedMode.Text = Runtime.Texts[GameTexts.RegionKey(info.Region)];
                complitedWindow.SetActive(true);
            }
        }

        gameGlobe.replay = GameGlobe.ReplaySignal;
        StartSequence(StartUiandTimer());
    }

    private IEnumerator<Wait> StartUiandTimer() => QuestionStart.Sequence(SceneObject, countryGame, countryFon, gameUi, textWriter);

    /// <summary>Takes the country drawn last out of the deck of every set mode.</summary>
    public void RemoveRandomCountry()
    {
        foreach (var info in Regions.All)
        {
            if (Flag(info.Region))
                Deck(info.Region).RemoveAt(r);
        }
    }
}
