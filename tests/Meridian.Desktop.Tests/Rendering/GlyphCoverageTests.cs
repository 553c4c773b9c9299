using System.Text;
using HarfBuzzSharp;
using Meridian.Game;

namespace Meridian.Desktop.Tests.Rendering;

/// <summary>The interface font has a glyph for every letter the game can show, in every language.</summary>
public class GlyphCoverageTests
{
    private static readonly string FontPath = Path.Join(AppContext.BaseDirectory, "assets", "fonts", DesktopHost.FontFile);

    /// <summary>Every text and country name of every language, and the answer's symbols.</summary>
    private static IEnumerable<(string Where, string Text)> AllTexts() =>
        Languages.All.SelectMany(language => GameTexts.Written(language).Select(text => (language, text)))
            .Concat(Feedback.All.Select(s => ("symbol", s)));

    [Fact]
    public void The_font_has_every_letter_of_every_text_and_name_in_every_language()
    {
        using var blob = Blob.FromFile(FontPath);
        using var face = new Face(blob, 0);
        using var font = new HarfBuzzSharp.Font(face);

        var lacking = new SortedDictionary<int, string>();
        foreach (var (where, text) in AllTexts())
        {
            foreach (var rune in text.EnumerateRunes())
            {
                // Runes below U+0020, such as a line feed (U+000A), are control characters and
                // need no glyph. TryAdd keeps the first place a rune was missed.
                if (rune.Value >= 0x20 && !font.TryGetGlyph((uint)rune.Value, out _))
                    lacking.TryAdd(rune.Value, where);
            }
        }

        Assert.True(lacking.Count == 0, "The font lacks: " + string.Join(", ", lacking.Select(l => $"U+{l.Key:X4} '{new Rune(l.Key)}' ({l.Value})")));
    }
}
