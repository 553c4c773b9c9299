using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// The answer record: its country's question record (<c>target</c>, <c>win100</c>, <c>win50</c>, <c>lose</c>, and
/// <c>result</c> for a tap waiting to be judged), and its behaviour: while the country is the answer it keeps the
/// typewriter's text set to its name; <see cref="Rules.ResultDelay"/> after a tap on it, it opens the matching result
/// window and stops the countdown.
/// </summary>
public sealed class CountryWriter : Component
{
    public bool target;
    public SceneObject globe = null!;
    public SceneObject textQuest = null!;
    public TextLabel win100Country = null!;
    public TextLabel win50Country = null!;
    public TextLabel loseCountry = null!;
    public string nameCountry = "";
    public bool result;
    public bool win100;
    public bool win50;
    public bool lose;

    /// <summary>The key of the country's name in the texts, so that a change of language renames it.</summary>
    internal string? NameKey;

    /// <summary>
    /// What the question types while the country is the answer, when a kind of question asks by something else than
    /// its name (its capital, a prompt, nothing under a flag); null: its name.
    /// </summary>
    internal Func<string?>? Asks;

    private TextWriter? writer;

    protected override void OnFrame()
    {
        if (target)
        {
            writer ??= textQuest.Require<TextWriter>();
            writer.text = Asks?.Invoke() ?? nameCountry;
        }
        if (result)
        {
            StartSequence(Result());
            result = false;
        }
    }

    // The flags are read when the wait ends, and each set branch opens its window: the tests are independent.
    private IEnumerator<Wait> Result()
    {
        yield return Wait.Seconds((float)Rules.ResultDelay);
        var gameGlobe = globe.Require<GameGlobe>();
        if (win100)
            Open(gameGlobe, gameGlobe.win100Window, win100Country, "Win_Target_100", SoundCue.FullHit);
        if (win50)
            Open(gameGlobe, gameGlobe.win50Window, win50Country, "Win_Target_50", SoundCue.NearHit);
        if (lose)
            Open(gameGlobe, gameGlobe.loseWindow, loseCountry, "Lose_Target_0", SoundCue.Miss);
    }

    private void Open(GameGlobe gameGlobe, SceneObject window, TextLabel label, string eventName, SoundCue sound)
    {
        Sounds.Play(sound);
        gameGlobe.outlineEffect.SetActive(false);
        window.SetActive(true);
        gameGlobe.stopTimer = true;
        // Named by key where it has one, so that the window follows a change of language as the question bar does.
        if (NameKey != null)
            label.Show(NameKey);
        else
            label.Text = nameCountry;
        Analytics.Report(eventName);
    }
}
