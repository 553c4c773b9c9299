using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// The typewriter: types a text into a label one character every <see cref="Rules.LetterSeconds"/> when <see
/// cref="write"/> is raised, with a soft tick for each letter that appears (none for a space).
/// </summary>
public sealed class TextWriter : Component
{
    public TextLabel textUI = null!;
    public string text = "";
    public bool write;

    protected override void OnFrame()
    {
        if (write)
        {
            StartSequence(showText(text));
            write = false;
        }
    }

    // Writes the first 0, 1, …, n characters, a quarter of a second apart: n + 1 writes for a text of n.
    private IEnumerator<Wait> showText(string typed)
    {
        int i = 0;
        textUI.FitFor = typed;
        while (i <= typed.Length)
        {
            textUI.Text = typed.Substring(0, i);
            if (i > 0 && !char.IsWhiteSpace(typed[i - 1]))
                Sounds.Play(SoundCue.Letter);
            i++;
            yield return Wait.Seconds(Rules.LetterSeconds);
        }
    }
}
