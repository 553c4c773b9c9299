using Raylib_cs;

namespace Meridian.Desktop.Rendering;

/// <summary>Checks the interface font before anything else starts, so that a damaged file is named instead of drawn as boxes.</summary>
internal static unsafe class FontCheck
{
    /// <summary>Null when the font file reads as a TrueType or OpenType face with the game's letters; otherwise what is wrong.</summary>
    public static string? Problem(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the interface font '{path}' cannot be read ({e.Message})";
        }
        // Before the window library sees a byte of it: its reader trusts every offset in the file.
        if (FontFile.Problem(data) is { } damage)
            return $"the interface font '{path}' is damaged: {damage}";
        int[] probe = ['A', 'é', 'ô', 'Å'];
        fixed (byte* bytes = data)
        fixed (int* codepoints = probe)
        {
            var glyphs = Raylib.LoadFontData(bytes, data.Length, 16, codepoints, probe.Length, FontType.Default);
            if (glyphs == null)
                return $"the interface font '{path}' is damaged: its glyphs cannot be read";
            Raylib.UnloadFontData(glyphs, probe.Length);
        }
        return null;
    }
}
