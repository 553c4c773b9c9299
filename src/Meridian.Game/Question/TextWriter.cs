using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// The typewriter: types a text into a label one character every <see cref="Rules.LetterSeconds"/> when <see
/// cref="write"/> is raised, with a soft tick for each letter that appears (none for a space). Each typing keeps the
/// text it was started with; only <see cref="Retype"/> (the same words in another language) changes what is typed and shown.
/// </summary>
public sealed class TextWriter : Component
{
    public TextLabel textUI = null!;
    public string text = "";
    public bool write;

    /// <summary>One typing: its text, how many of its characters are shown, and what it last wrote into the label.</summary>
    private sealed class Typing(string text)
    {
        public string Text = text;
        public int Count;
        public bool Done;
        public string Written = "";
    }

    private Typing? newest;

    protected override void OnFrame()
    {
        if (write)
        {
            newest = new Typing(text);
            StartSequence(showText(newest));
            write = false;
        }
    }

    /// <summary>
    /// The text in another language: it becomes <see cref="text"/>, and when the latest typing still shows in the label,
    /// the label shows as much of <paramref name="translated"/> at once (all of it once the typing is done) and the
    /// typing goes on in it.
    /// </summary>
    public void Retype(string translated)
    {
        text = translated;
        if (newest is not { } t || !string.Equals(textUI.Text, t.Written, StringComparison.Ordinal))
            return;
        t.Text = translated;
        t.Count = t.Done ? translated.Length : Math.Min(t.Count, translated.Length);
        textUI.FitFor = translated;
        Show(t);
    }

    private void Show(Typing t)
    {
        t.Written = t.Text[..t.Count];
        textUI.Text = t.Written;
    }

    // Writes the first 0, 1, …, n characters, a letter's time apart: n + 1 writes for a text of n.
    private IEnumerator<Wait> showText(Typing t)
    {
        textUI.FitFor = t.Text;
        for (t.Count = 0; t.Count <= t.Text.Length; t.Count++)
        {
            Show(t);
            if (t.Count > 0 && !char.IsWhiteSpace(t.Text[t.Count - 1]))
                Sounds.Play(SoundCue.Letter);
            yield return Wait.Seconds(Rules.LetterSeconds);
        }
        t.Count = t.Text.Length;
        t.Done = true;
    }
}
