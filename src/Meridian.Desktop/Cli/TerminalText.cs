using System.Globalization;
using System.Text;

namespace Meridian.Desktop.Cli;

/// <summary>Text from outside (a script's step, a file name) made safe to print: no control character reaches the terminal.</summary>
public static class TerminalText
{
    /// <summary>The text with every control character (escape sequences, carriage returns, bells, …) written as <c>\xNN</c> or <c>\uNNNN</c>.</summary>
    public static string Escaped(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Any(char.IsControl))
            return text;
        var s = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            if (!char.IsControl(c))
                s.Append(c);
            else if (c < 0x100)
                s.Append("\\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
            else
                s.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
        return s.ToString();
    }
}
