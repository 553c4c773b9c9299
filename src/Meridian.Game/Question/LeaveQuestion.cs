using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// The Menu button of a question: while the question is in play it first asks whether to leave it, and the countdown
/// waits while the prompt is open (its shade keeps taps off the board); once the question has its outcome, or when the
/// player says Leave, it goes back to the menu.
/// </summary>
public sealed class LeaveQuestion : Component
{
    public SceneObject globe = null!;
    public SceneObject prompt = null!;
    public LoadLevel menu = null!;

    /// <summary>The prompt's Stay button, which has the keyboard's focus while the prompt is open.</summary>
    public Button? stay;

    private bool resume;

    /// <summary>For the question's Menu button.</summary>
    public void Ask()
    {
        var game = globe.Require<GameGlobe>();
        if (game.Question == 0 || game.Outcome != QuestionOutcome.Open)
        {
            menu.Load();
            return;
        }
        if (prompt.ActiveSelf)
            return;
        resume = !game.stopTimer;
        game.stopTimer = true;
        prompt.SetActive(true);
        if (stay != null)
            Runtime.Ui.Focus(stay);
    }

    /// <summary>For the prompt's Leave button.</summary>
    public void Leave()
    {
        prompt.SetActive(false);
        menu.Load();
    }

    /// <summary>For the prompt's Stay button: the question goes on where it was.</summary>
    public void Stay()
    {
        prompt.SetActive(false);
        var game = globe.Require<GameGlobe>();
        if (resume && game.Outcome == QuestionOutcome.Open)
            game.stopTimer = false;
        resume = false;
    }
}
