using AnyAscii;

namespace Meridian.Game.Kinds;

/// <summary>
/// The form in which typed text and countries' names are compared: in lower case, with accents dropped and every
/// script written in Latin letters (AnyAscii's transliteration, which needs none of the runtime's culture data), and
/// with punctuation set aside. "Côte d’Ivoire", "COTE D'IVOIRE" and "cote d ivoire" fold alike, and so do
/// "Кот-д’Ивуар" and "kot d ivuar".
/// </summary>
public static class NameFolding
{
    /// <summary>The words of a name: runs of letters and digits, folded, each followed by one space ("cote d ivoire ").</summary>
    public static string Words(string text)
    {
        string ascii = text.Transliterate().ToLowerInvariant();
        var folded = new System.Text.StringBuilder(ascii.Length + 1);
        bool inWord = false;
        foreach (char c in ascii)
        {
            if (char.IsAsciiLetterOrDigit(c))
            {
                folded.Append(c);
                inWord = true;
            }
            else if (inWord)
            {
                folded.Append(' ');
                inWord = false;
            }
        }
        if (inWord)
            folded.Append(' ');
        return folded.ToString();
    }

    /// <summary>A name's letters and digits only, folded ("cotedivoire"): two names are the same name when their keys are equal.</summary>
    public static string Key(string text) => string.Concat(Words(text).Where(c => c != ' '));
}
