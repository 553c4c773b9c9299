using Meridian.Geography;

namespace Meridian.Desktop.Services;

/// <summary>
/// The world read from its outline file, through the built world kept in the user's cache folder
/// (<see cref="WorldCache"/> says what the cache holds). A cache that cannot be read, is damaged or cannot be written
/// only costs the build: it never fails a start. Writing a cache removes the others in the folder.
/// </summary>
internal static class WorldFiles
{
    /// <summary>
    /// The world of the outline file: read from the cache folder when a sound cache of this file and this build is
    /// there, else built (and then written there, if it can be).
    /// </summary>
    /// <param name="cacheFolder">Where the cache lives; null to build without one.</param>
    /// <exception cref="GeographyDataException">The outline file is missing, unreadable or not a usable topology.</exception>
    public static World Load(string topoJsonPath, string? cacheFolder)
    {
        ArgumentNullException.ThrowIfNull(topoJsonPath);
        byte[] source = ReadOutlines(topoJsonPath);
        if (cacheFolder == null)
            return World.FromTopoJson(source, topoJsonPath);
        string path = Path.Combine(cacheFolder, WorldCache.FileName(source));
        if (TryRead(path) is { } cached)
            return cached;
        var world = World.FromTopoJson(source, topoJsonPath);
        TryWrite(path, world);
        return world;
    }

    /// <summary>The outline file's bytes.</summary>
    /// <exception cref="GeographyDataException">The file is missing or cannot be read; the message names it.</exception>
    public static byte[] ReadOutlines(string topoJsonPath)
    {
        try
        {
            return File.ReadAllBytes(topoJsonPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new GeographyDataException(topoJsonPath, $"cannot be read ({e.Message})", e);
        }
    }

    /// <summary>The world in the cache file, or null when there is none or it is not sound.</summary>
    public static World? TryRead(string path)
    {
        try
        {
            // Only a regular file is read: a named pipe would hold the start until something wrote to it.
            return Meridian.Storage.FileKind.Of(path) == Meridian.Storage.FileKindOf.Regular ? WorldCache.Read(File.ReadAllBytes(path)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes the world to the cache file through a temporary file; false when the folder or the disk will not take it.</summary>
    public static bool TryWrite(string path, World world)
    {
        string? temporary = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var bytes = WorldCache.Write(world);
            temporary = $"{path}.{Environment.ProcessId}.tmp";
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
            RemoveOthers(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (temporary != null)
            {
                try
                {
                    File.Delete(temporary);
                }
                catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
                {
                    // Nothing more to do: the cache is only a saving.
                }
            }

            return false;
        }
    }

    /// <summary>Deletes the caches of other outline files or builds beside this one: each is megabytes that no start will read again.</summary>
    private static void RemoveOthers(string path)
    {
        foreach (var other in Directory.EnumerateFiles(Path.GetDirectoryName(path)!, WorldCache.FilePattern))
        {
            // Only finished caches: another copy of the game may be writing its temporary file right now.
            if (other == path || !other.EndsWith(".bin", StringComparison.Ordinal))
                continue;
            try
            {
                File.Delete(other);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another copy of the game may be reading it; it goes next time.
            }
        }
    }
}
