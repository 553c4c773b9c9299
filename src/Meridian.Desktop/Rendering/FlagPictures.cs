using Meridian.Engine;
using Meridian.Game.Kinds;
using Raylib_cs;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// The pictures the interface names as "flag/ID": a country's flag from the atlas's packs (assets/flags), read and
/// decoded one at a time at the narrowest stored width at least as wide as it is drawn, so that it is only ever drawn
/// smaller than stored and stays crisp. One texture is kept, the one last drawn: a new flag or a new width reads its
/// piece (a few kilobytes), uploads it once and lets the last one go.
/// </summary>
internal sealed class FlagPictures(string folder, FlagAtlas atlas, ILog log) : IDisposable
{
    public const string Prefix = "flag/";

    private (string Source, int Width)? shown;
    private Texture2D texture;
    private readonly HashSet<string> failed = new(StringComparer.Ordinal);

    /// <summary>
    /// Checks that every pack the atlas names is in <paramref name="folder"/> and holds every piece the index places in
    /// it, so that a game missing its flags says so at the start rather than in a question.
    /// </summary>
    /// <exception cref="IOException">A pack is missing or shorter than the index says, naming it.</exception>
    public static void CheckPacks(string folder, FlagAtlas atlas)
    {
        foreach (var size in atlas.Sizes)
        {
            string path = Path.Join(folder, size.File);
            var file = new FileInfo(path);
            if (!file.Exists)
                throw new IOException($"the flags' pack '{path}' is missing; rebuild or reinstall the game");
            long end = atlas.Countries.Max(id => atlas.Piece(id, size) is var p ? p.Offset + p.Length : 0);
            if (file.Length < end)
                throw new IOException($"the flags' pack '{path}' is {file.Length} bytes long, shorter than its index says ({end}); rebuild or reinstall the game");
        }
    }

    /// <summary>The folder of the game's flags beside the program.</summary>
    public static string DefaultFolder => Path.Join(AppContext.BaseDirectory, "assets", "flags");

    /// <summary>
    /// The texture of a source drawn <paramref name="pixels"/> wide, or null for one that is no flag, or whose piece
    /// cannot be read (said once in the log; the rest of the interface is drawn as ever).
    /// </summary>
    public Texture2D? For(string source, float pixels)
    {
        if (!source.StartsWith(Prefix, StringComparison.Ordinal) || failed.Contains(source))
            return null;
        string id = source[Prefix.Length..];
        if (!atlas.Has(id))
            return Failed(source, $"the flag atlas has no flag \"{id}\"");
        var size = atlas.SizeFor(pixels);
        if (shown is { } s && s.Source == source && s.Width == size.Width)
            return texture;
        byte[] bytes;
        var piece = atlas.Piece(id, size);
        try
        {
            bytes = Read(piece);
            FlagAtlas.Check(piece, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return Failed(source, e.Message);
        }
        var image = Raylib.LoadImageFromMemory(".png", bytes);
        if (image.Width != size.Width || image.Height != size.Height)
        {
            Raylib.UnloadImage(image);
            return Failed(source, $"the flag of \"{id}\" in {size.File} does not decode as a {size.Width}x{size.Height} picture");
        }
        Release();
        texture = Raylib.LoadTextureFromImage(image);
        KeptInterface.TexturesChanged();
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        shown = (source, size.Width);
        return texture;
    }

    private byte[] Read(FlagPiece piece)
    {
        using var pack = new FileStream(Path.Join(folder, piece.Size.File), FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        pack.Seek(piece.Offset, SeekOrigin.Begin);
        var bytes = new byte[piece.Length];
        int read = pack.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        return read == bytes.Length ? bytes : bytes[..read];
    }

    private Texture2D? Failed(string source, string why)
    {
        failed.Add(source);
        log.Warning($"A flag could not be shown ({why}); the question goes on without it.");
        return null;
    }

    private void Release()
    {
        if (shown != null)
        {
            Raylib.UnloadTexture(texture);
            KeptInterface.TexturesChanged();
        }
        shown = null;
    }

    public void Dispose() => Release();
}
