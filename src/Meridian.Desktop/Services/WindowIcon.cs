using Raylib_cs;

namespace Meridian.Desktop.Services;

/// <summary>
/// The game's icon on its window (title bar, task switcher), from the pictures of assets/icon that are built into
/// the program, so that a copied or installed game cannot lose them.
/// </summary>
internal static class WindowIcon
{
    /// <summary>The sizes given to the window: the desktop picks the one that fits its title bar or switcher.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128];

    /// <summary>The embedded picture of one size, or null when the build left it out.</summary>
    public static byte[]? Picture(int size)
    {
        using var stream = typeof(WindowIcon).Assembly.GetManifestResourceStream($"icon/meridian-{size}.png");
        if (stream == null)
            return null;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Gives the open window every size of the icon that loads.</summary>
    public static unsafe void Set()
    {
        var images = new List<Image>(Sizes.Length);
        try
        {
            foreach (int size in Sizes)
            {
                if (Picture(size) is not { } png)
                    continue;
                var image = Raylib.LoadImageFromMemory(".png", png);
                if (image.Width != size || image.Height != size)
                {
                    Raylib.UnloadImage(image);
                    continue;
                }
                // The window library takes 8-bit RGBA only.
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                images.Add(image);
            }
            if (images.Count == 0)
                return;
            var array = images.ToArray();
            fixed (Image* first = array)
                Raylib.SetWindowIcons(first, array.Length);
        }
        finally
        {
            foreach (var image in images)
                Raylib.UnloadImage(image);
        }
    }
}
