/*
 * Checks how TextLines.Break wraps UTF-8 text, with a made-up measure that makes widths easy to
 * work out by hand. Lines encodes the text, lets Break fill a list of line starts and widths, and
 * decodes each line up to its zero byte.
 */
using System.Text;
using Meridian.Desktop.Rendering;

namespace Meridian.Desktop.Tests.Rendering;

public unsafe class TextLinesTests
{
    /// <summary>Ten pixels a byte.</summary>
    private readonly struct Monospace : TextLines.IMeasure
    {
        /// <summary>
        /// Expects zero-terminated text and counts bytes, not letters: "Côte" is 5 bytes and so 50
        /// wide.
        /// </summary>
        public float Width(byte* text)
        {
            int n = 0;
            while (text[n] != 0)
                n++;
            return n * 10;
        }
    }

    private static string[] Lines(string text, float width, out List<(int Start, float Width)> lines)
    {
        // The extra byte stays zero and ends the last line; the length given to Break leaves it
        // out.
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        lines = [];
        TextLines.Break(bytes, 0, bytes.Length - 1, width, new Monospace(), lines);
        var found = new List<string>();
        foreach (var (start, _) in lines)
        {
            // Break ends each line with a zero in this same array, so the bytes up to it are the
            // line.
            int end = Array.IndexOf(bytes, (byte)0, start);
            found.Add(Encoding.UTF8.GetString(bytes, start, end - start));
        }
        return [.. found];
    }

    [Theory]
    [InlineData("Time's up!", 200, new[] { "Time's up!" })]                                        // fits whole
    [InlineData("Click the country on the globe", 120, new[] { "Click the", "country on", "the globe" })]
    [InlineData("A neighbour of the country", 100, new[] { "A", "neighbour", "of the", "country" })]
    [InlineData("Antidisestablishment now", 50, new[] { "Antidisestablishment", "now" })]        // a long word stands alone
    [InlineData("Côte d'Ivoire São Tomé", 140, new[] { "Côte d'Ivoire", "São Tomé" })]          // widths in bytes, letters kept whole
    [InlineData("Unbreakable", 30, new[] { "Unbreakable" })]                                       // no space to break at
    public void Words_go_on_a_line_while_they_fit_and_lines_break_at_spaces(string text, float width, string[] expected)
    {
        var lines = Lines(text, width, out var measured);

        Assert.Equal(expected, lines);
        Assert.Equal(lines.Select(l => Encoding.UTF8.GetByteCount(l) * 10f), measured.Select(m => m.Width));
    }
}
