using Meridian.Engine;
using Meridian.Game.Kinds;

namespace Meridian.Game;

public sealed partial class RandomCountry
{
    // A selector sets only its own flag and reports the mode; it starts no question.
    private void Select(Region region)
    {
        Flag(region) = true;
        Analytics.Report(Regions.Of(region).Event);
    }

    /// <summary>
    /// Prepares a new question: closes the windows, resets the countdown, spin and records, draws from each set mode's
    /// deck. When every set mode's deck is empty there is nothing left to ask: the completion window opens and no
    /// question starts behind it.
    /// </summary>
    public void NextCountry()
    {
        if (Finished())
        {
            Board.Finish([win100Window, win50Window, timeupWindow, loseWindow]);
            ResetRecordsAndDraw();
            return;
        }
        Board.Reset([win100Window, win50Window, timeupWindow, loseWindow], bannerBeforeSpin: true, ResetRecordsAndDraw);
        StartSequence(StartUiandTimer());
    }

    // A mode is set and every set mode's deck is empty: a draw would find nothing to ask.
    private bool Finished()
    {
        bool any = false;
        foreach (var info in Regions.All)
        {
            if (!Flag(info.Region))
                continue;
            any = true;
            if (Deck(info.Region).Count > 0)
                return false;
        }
        if (review)
        {
            any = true;
            if (reviewRandom.Count > 0)
                return false;
        }
        return any;
    }

    private QuestionStart Board => new(SceneObject, textWriter, textCountry, marker, countryFon, countryGame, gameUi, outlineEffect);

    private void ResetRecordsAndDraw()
    {
        foreach (var country in counrtiesReset)
        {
            var record = country.Require<CountryWriter>();
            record.target = false;
            record.win100 = false;
            record.win50 = false;
            record.lose = true;
        }
        TargetCountry.TellTaps(Scene, null);

        foreach (var info in Regions.All)
        {
            if (Flag(info.Region))
            {
                DrawFrom(Deck(info.Region), () =>
                {
                    complitedMode.Text = Runtime.Texts[GameTexts.RegionKey(info.Region)];
                    complitedWindow.SetActive(true);
                });
            }
        }
        if (review)
            DrawFrom(reviewRandom, () => reviewDoneWindow.SetActive(true), reviewKinds);
        if (daily)
            DrawDaily();
    }

    // A draw marks a country of the deck as the answer; an empty deck stops the countdown and says it is complete.
    // A region's deck is asked in the chosen kind, of its countries that can be asked so; the review's, each card in its own.
    private void DrawFrom(List<SceneObject> deck, Action complete, List<QuestionKind>? kinds = null)
    {
        if (kinds == null && chosenKind != QuestionKind.Find && canAsk != null)
        {
            var open = new List<int>(deck.Count);
            for (int i = 0; i < deck.Count; i++)
            {
                if (canAsk(deck[i], chosenKind))
                    open.Add(i);
            }
            if (open.Count >= 1)
            {
                r = open[Random.Next(open.Count)];
                Ask(deck[r], chosenKind);
                return;
            }
        }
        else if (deck.Count >= 1)
        {
            r = Random.Next(deck.Count);
            Ask(deck[r], kinds != null && r < kinds.Count ? kinds[r] : chosenKind);
            return;
        }
        Completed(complete);
    }

    private void DrawDaily()
    {
        int answered = dailyAnswered();
        if (answered < dailyRandom.Count)
        {
            r = answered;
            Ask(dailyRandom[r], r < dailyKinds.Count ? dailyKinds[r] : QuestionKind.Find);
            return;
        }
        Completed(() => dailyDoneWindow.SetActive(true));
    }

    private void Ask(SceneObject country, QuestionKind askedKind)
    {
        kind = askedKind;
        asked = country;
        country.Require<TargetCountry>().Target();
    }

    private void Completed(Action complete)
    {
        outlineEffect.SetActive(false);
        SceneObject.Require<GameGlobe>().stopTimer = true;
        complete();
    }

    private IEnumerator<Wait> StartUiandTimer() => Board.Sequence();

    /// <summary>Takes the country drawn last out of the deck of every set mode, the review's too.</summary>
    public void RemoveRandomCountry()
    {
        foreach (var info in Regions.All)
        {
            if (Flag(info.Region))
                Deck(info.Region).RemoveAt(r);
        }
        if (review)
        {
            reviewRandom.RemoveAt(r);
            if (r < reviewKinds.Count)
                reviewKinds.RemoveAt(r);
        }
    }
}
