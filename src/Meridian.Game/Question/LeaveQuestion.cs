using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// The question's way out: the Menu button of a question. While the question is in play it first asks whether to leave
/// it, and the countdown waits while the prompt is open (its shade keeps taps off the board); once the question has its
/// outcome, or when the player says Leave, it goes back to the menu.
/// </summary>
public sealed class LeaveQuestion : Component
{
    public SceneObject Globe { get; set; } = null!;
    public SceneObject Prompt { get; set; } = null!;
    public LoadLevel Menu { get; set; } = null!;

    /// <summary>The prompt's Stay button, which has the keyboard's focus while the prompt is open.</summary>
    public Button? StayButton { get; set; }

    private bool resume;

    /// <summary>For the question's Menu button.</summary>
    public void Ask()
    {
        var game = Globe.Require<GameGlobe>();
        if (game.Question == 0 || game.Outcome != QuestionOutcome.Open)
        {
            Menu.Load();
            return;
        }
        if (Prompt.ActiveSelf)
            return;
        resume = !game.stopTimer;
        game.stopTimer = true;
        Prompt.SetActive(true);
        if (StayButton != null)
            Runtime.Ui.Focus(StayButton);
    }

    /// <summary>For the prompt's Leave button.</summary>
    public void Leave()
    {
        Prompt.SetActive(false);
        Menu.Load();
    }

    /// <summary>For the prompt's Stay button: the question goes on where it was.</summary>
    public void Stay()
    {
        Prompt.SetActive(false);
        var game = Globe.Require<GameGlobe>();
        if (resume && game.Outcome == QuestionOutcome.Open)
            game.stopTimer = false;
        resume = false;
    }
}
