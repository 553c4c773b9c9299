using System.Text;
using Meridian.Engine;
using Raylib_cs;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// One TTF face rasterised on demand at the sizes the interface asks for (a ladder of sizes 12% apart, so text is
/// drawn within a few percent of its atlas size and stays sharp), each atlas holding every code point of
/// <see cref="Codepoints"/>: every letter of the game's texts in all its languages, so a switch of language needs
/// no new atlas.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private const float Step = 1.12f;
    private const int MinPixels = 8, MaxPixels = 200, MaxAtlases = 12;

    private readonly byte[] ttf;
    private readonly int[] codepoints;
    private readonly HashSet<int> covered;
    private readonly HashSet<int> reported = [];
    private readonly Dictionary<int, (Font Font, long Used)> atlases = [];
    private readonly Dictionary<int, Task<Rasterised>> warming = [];
    private readonly ILog log;
    private long uses;

    /// <param name="texts">The texts to draw; their letters join the atlases' fixed set.</param>
    public FontSet(string path, ILog log, IEnumerable<string>? texts = null)
    {
        ttf = File.ReadAllBytes(path);
        codepoints = Codepoints(texts ?? []);
        covered = [.. codepoints];
        this.log = log;
        Path = path;
    }

    public string Path { get; }

    /// <summary>
    /// The letters the atlases hold: ASCII, the Latin-1 Supplement and typographic punctuation, and every letter of
    /// <paramref name="texts"/> (the game's texts and the countries' names, Cyrillic and symbols included).
    /// </summary>
    public static int[] Codepoints(IEnumerable<string> texts)
    {
        var set = new SortedSet<int>();
        void Range(int from, int to)
        {
            for (int c = from; c <= to; c++)
                set.Add(c);
        }
        Range(0x20, 0x7E);
        Range(0xA0, 0xFF);
        Range(0x2010, 0x2027);
        Range(0x2032, 0x2033);
        set.Add(0x2212); // minus sign
        set.Add(0x20AC); // euro sign
        foreach (string text in texts)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                if (rune.Value >= 0x20)
                    set.Add(rune.Value);
            }
        }
        return [.. set];
    }

    /// <summary>The size of the atlas that text of this pixel size is drawn from.</summary>
    public static int AtlasSize(float pixels) => (int)MathF.Ceiling(MinPixels * MathF.Pow(Step, Rung(pixels)));

    private static int Rung(float pixels) => (int)MathF.Ceiling(MathF.Log(Math.Clamp(pixels, MinPixels, MaxPixels) / MinPixels) / MathF.Log(Step) - 1e-3f);

    /// <summary>Space round each glyph in an atlas, as the window library leaves it.</summary>
    private const int GlyphPadding = 4;

    /// <summary>An atlas worked out away from the window's thread: its glyphs, their places, and its picture.</summary>
    private readonly record struct Rasterised(nint Glyphs, nint Recs, Image Atlas);

    /// <summary>
    /// Starts working out, on the thread pool, the atlases that text of these pixel sizes is drawn from, so that the
    /// window's thread only uploads them when it first draws such text: the first frame then does not wait for the
    /// glyphs of every size it shows to be drawn one size after another. Sizes already held or under way are skipped.
    /// </summary>
    public void Prepare(IEnumerable<float> pixelSizes)
    {
        foreach (float pixels in pixelSizes)
        {
            int key = Rung(pixels);
            if (atlases.ContainsKey(key) || warming.ContainsKey(key) || atlases.Count + warming.Count >= MaxAtlases)
                continue;
            int size = AtlasSize(pixels);
            warming[key] = Task.Run(() => Rasterise(size));
        }
    }

    private Rasterised Rasterise(int size)
    {
        // The glyphs and their atlas are pictures in memory: nothing here touches the window's context.
        var glyphs = FontGlyphs.Load(ttf, size, codepoints);
        if (glyphs == null)
            return default;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        return new Rasterised((nint)glyphs, (nint)recs, atlas);
    }

    /// <summary>The font of an atlas worked out ahead, its picture uploaded; the same as the window library would load.</summary>
    private Font Upload(Rasterised r, int size)
    {
        if (r.Glyphs == 0 || r.Recs == 0 || r.Atlas.Data == null)
        {
            Free(r);
            return default;
        }
        var texture = Raylib.LoadTextureFromImage(r.Atlas);
        KeptInterface.TexturesChanged();
        Raylib.UnloadImage(r.Atlas);
        return new Font
        {
            BaseSize = size,
            GlyphCount = codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = (Rectangle*)r.Recs,
            Glyphs = (GlyphInfo*)r.Glyphs,
        };
    }

    private void Free(Rasterised r)
    {
        if (r.Glyphs != 0)
            Raylib.UnloadFontData((GlyphInfo*)r.Glyphs, codepoints.Length);
        if (r.Recs != 0)
            Raylib.MemFree((void*)r.Recs);
        if (r.Atlas.Data != null)
            Raylib.UnloadImage(r.Atlas);
    }

    /// <summary>The atlas to draw text of this pixel size with.</summary>
    public Font At(float pixels)
    {
        int key = Rung(pixels);
        uses++;
        if (atlases.TryGetValue(key, out var entry))
        {
            atlases[key] = (entry.Font, uses);
            return entry.Font;
        }
        if (atlases.Count >= MaxAtlases)
        {
            var oldest = atlases.MinBy(a => a.Value.Used);
            Raylib.UnloadFont(oldest.Value.Font);
            KeptInterface.TexturesChanged();
            atlases.Remove(oldest.Key);
        }
        int size = AtlasSize(pixels);
        // Worked out ahead, or now: the same glyphs (their spaces' advances put right) and atlas either way.
        var font = Upload(warming.Remove(key, out var ahead) ? ahead.GetAwaiter().GetResult() : Rasterise(size), size);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
            throw new InvalidOperationException($"The font '{Path}' could not be read as a TrueType font.");
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        atlases[key] = (font, uses);
        return font;
    }

    /// <summary>Notes, once each, letters that the atlases lack (they would draw as '?').</summary>
    public void CheckCoverage(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            int v = rune.Value;
            if (v < 0x20 || covered.Contains(v) || !reported.Add(v))
                continue;
            log.Warning($"The interface font has no glyph for U+{v:X4} '{rune}'; it draws as '?'.");
        }
    }

    public void Dispose()
    {
        foreach (var (font, _) in atlases.Values)
            Raylib.UnloadFont(font);
        atlases.Clear();
        foreach (var ahead in warming.Values)
        {
            try
            {
                Free(ahead.GetAwaiter().GetResult());
            }
            catch (Exception)
            {
                // Nothing was made that would need freeing.
            }
        }
        warming.Clear();
    }
}

/// <summary>A string in the library's encoding (UTF-8, zero-terminated), kept in native memory while it is drawn.</summary>
internal sealed unsafe class NativeText : IDisposable
{
    public NativeText(string text)
    {
        Text = text;
        int n = Encoding.UTF8.GetByteCount(text);
        Pointer = (sbyte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)n + 1);
        fixed (char* c = text)
            Encoding.UTF8.GetBytes(c, text.Length, (byte*)Pointer, n);
        Pointer[n] = 0;
    }

    public string Text { get; }
    public sbyte* Pointer { get; private set; }

    public void Dispose()
    {
        if (Pointer != null)
            System.Runtime.InteropServices.NativeMemory.Free(Pointer);
        Pointer = null;
    }
}
