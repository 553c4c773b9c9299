using System.Buffers.Binary;
using System.IO.Hashing;

namespace Meridian.Desktop.Services;

/// <summary>
/// The globe's built maps kept in the user's cache folder, so that a start reads them instead of building them: the
/// faces of each level (the blocks <see cref="Rendering.GlobeMaps.WriteFace"/> writes), named by a key over everything
/// they were built from. The file is a header (a magic word with the format's version, the key, each level's sizes and
/// a checksum of each face) with its own checksum, then the faces level after level. Every length is checked against
/// the header before it is used, and each face against its checksum before it is handed on; a file that fails any
/// check is not read, and is built and written again. A file is written through a temporary file and a rename, so that
/// a game starting at the same time sees the whole old file, the whole new one or none, never half of one.
/// </summary>
internal static class MapsCache
{
    // Version 1: RGBA faces with one texel of apron, the far level first.
    private const ulong Magic = 0x31_30_53_50_41_4D_44_4D; // "MDMAPS01"

    private const int ChecksumBytes = 16;

    /// <summary>What the name of every maps cache file matches, this build's or another's.</summary>
    public const string FilePattern = "maps-*.bin";

    /// <summary>The file of the maps built from what the key was taken over.</summary>
    public static string FileName(UInt128 key) => $"maps-{key:x32}.bin";

    /// <summary>The faces of one level: texels along a face's block (the face and its apron), four bytes each.</summary>
    public readonly record struct Level(int Size, int Span)
    {
        public int FaceBytes => Span * Span * 4;
    }

    /// <summary>The header's length for this many levels.</summary>
    public static int HeaderBytes(int levels) => 8 + ChecksumBytes + 4 + levels * (8 + 6 * ChecksumBytes) + ChecksumBytes;

    /// <summary>The length of a whole file of these levels.</summary>
    public static long FileBytes(IReadOnlyList<Level> levels)
    {
        long total = HeaderBytes(levels.Count);
        foreach (var level in levels)
            total += 6L * level.FaceBytes;
        return total;
    }

    private static UInt128 Checksum(ReadOnlySpan<byte> bytes) => XxHash128.HashToUInt128(bytes);

    /// <summary>An open cache file whose header is sound and whose key and levels are the ones asked for.</summary>
    public sealed class Reader : IDisposable
    {
        private readonly FileStream file;
        private readonly IReadOnlyList<Level> levels;
        private readonly UInt128[,] checksums;

        private Reader(FileStream file, IReadOnlyList<Level> levels, UInt128[,] checksums) =>
            (this.file, this.levels, this.checksums) = (file, levels, checksums);

        /// <summary>The file, or null when there is none or it is not a sound cache of these levels under this key.</summary>
        public static Reader? Open(string path, UInt128 key, IReadOnlyList<Level> levels)
        {
            FileStream? file = null;
            try
            {
                // Only a regular file is opened: a named pipe would hold the start until something wrote to it.
                if (Meridian.Storage.FileKind.Of(path) != Meridian.Storage.FileKindOf.Regular)
                    return null;
                // Shared for deleting: another game may replace the file by a rename while this one reads it.
                file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
                if (file.Length != FileBytes(levels))
                    return Discard(file);
                var header = new byte[HeaderBytes(levels.Count)];
                file.ReadExactly(header);
                var body = header.AsSpan(0, header.Length - ChecksumBytes);
                if (Checksum(body) != BinaryPrimitives.ReadUInt128LittleEndian(header.AsSpan(body.Length))
                    || BinaryPrimitives.ReadUInt64LittleEndian(body) != Magic
                    || BinaryPrimitives.ReadUInt128LittleEndian(body[8..]) != key
                    || BinaryPrimitives.ReadInt32LittleEndian(body[24..]) != levels.Count)
                    return Discard(file);
                var sums = new UInt128[levels.Count, 6];
                int at = 28;
                for (int l = 0; l < levels.Count; l++)
                {
                    if (BinaryPrimitives.ReadInt32LittleEndian(body[at..]) != levels[l].Size || BinaryPrimitives.ReadInt32LittleEndian(body[(at + 4)..]) != levels[l].Span)
                        return Discard(file);
                    at += 8;
                    for (int face = 0; face < 6; face++, at += ChecksumBytes)
                        sums[l, face] = BinaryPrimitives.ReadUInt128LittleEndian(body[at..]);
                }
                var reader = new Reader(file, levels, sums);
                file = null;
                return reader;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return Discard(file);
            }
        }

        private static Reader? Discard(FileStream? file)
        {
            file?.Dispose();
            return null;
        }

        /// <summary>Reads a face of a level into <paramref name="block"/>; false when it cannot be read or fails its checksum.</summary>
        public bool ReadFace(int level, int face, Span<byte> block)
        {
            int bytes = levels[level].FaceBytes;
            if (block.Length < bytes)
                throw new ArgumentException("The block is smaller than a face.", nameof(block));
            long offset = HeaderBytes(levels.Count);
            for (int l = 0; l < level; l++)
                offset += 6L * levels[l].FaceBytes;
            offset += (long)face * bytes;
            try
            {
                file.Position = offset;
                file.ReadExactly(block[..bytes]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                return false;
            }
            return Checksum(block[..bytes]) == checksums[level, face];
        }

        public void Dispose() => file.Dispose();
    }

    /// <summary>A cache file being written: into a temporary file beside it, renamed to its name once whole.</summary>
    public sealed class Writer : IDisposable
    {
        private readonly string path, temporary;
        private readonly UInt128 key;
        private readonly IReadOnlyList<Level> levels;
        private readonly UInt128[,] checksums;
        private readonly bool[,] written;
        private FileStream? file;

        private Writer(string path, string temporary, FileStream file, UInt128 key, IReadOnlyList<Level> levels)
        {
            (this.path, this.temporary, this.file, this.key, this.levels) = (path, temporary, file, key, levels);
            checksums = new UInt128[levels.Count, 6];
            written = new bool[levels.Count, 6];
        }

        /// <summary>A writer for the file at <paramref name="path"/>; null when its folder or the disk will not take one.</summary>
        public static Writer? Create(string path, UInt128 key, IReadOnlyList<Level> levels)
        {
            string temporary = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                try
                {
                    file.SetLength(FileBytes(levels));
                }
                catch
                {
                    file.Dispose();
                    throw;
                }
                return new Writer(path, temporary, file, key, levels);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Delete(temporary);
                return null;
            }
        }

        /// <summary>Writes a face of a level; false (and the file is given up) when the disk will not take it.</summary>
        public bool Write(int level, int face, ReadOnlySpan<byte> block)
        {
            if (file == null)
                return false;
            int bytes = levels[level].FaceBytes;
            long offset = HeaderBytes(levels.Count);
            for (int l = 0; l < level; l++)
                offset += 6L * levels[l].FaceBytes;
            try
            {
                file.Position = offset + (long)face * bytes;
                file.Write(block[..bytes]);
                checksums[level, face] = Checksum(block[..bytes]);
                written[level, face] = true;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                GiveUp();
                return false;
            }
        }

        /// <summary>
        /// Writes the header and puts the file in its place (over an older one of the same name), then removes the
        /// other maps caches in the folder; false when a face is missing or the disk or folder would not take it.
        /// </summary>
        public bool Commit()
        {
            if (file == null)
                return false;
            foreach (bool face in written)
            {
                if (!face)
                {
                    GiveUp();
                    return false;
                }
            }
            var header = new byte[HeaderBytes(levels.Count)];
            BinaryPrimitives.WriteUInt64LittleEndian(header, Magic);
            BinaryPrimitives.WriteUInt128LittleEndian(header.AsSpan(8), key);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), levels.Count);
            int at = 28;
            for (int l = 0; l < levels.Count; l++)
            {
                BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(at), levels[l].Size);
                BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(at + 4), levels[l].Span);
                at += 8;
                for (int face = 0; face < 6; face++, at += ChecksumBytes)
                    BinaryPrimitives.WriteUInt128LittleEndian(header.AsSpan(at), checksums[l, face]);
            }
            BinaryPrimitives.WriteUInt128LittleEndian(header.AsSpan(at), Checksum(header.AsSpan(0, at)));
            try
            {
                file.Position = 0;
                file.Write(header);
                file.Flush(flushToDisk: false);
                file.Dispose();
                file = null;
                File.Move(temporary, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                GiveUp();
                return false;
            }
            RemoveOthers(path);
            return true;
        }

        private void GiveUp()
        {
            file?.Dispose();
            file = null;
            Delete(temporary);
        }

        public void Dispose() => GiveUp();

        private static void Delete(string temporary)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // Nothing more to do: the cache is only a saving.
            }
        }

        /// <summary>Deletes the other maps caches beside this one (of other maps or other builds): each is tens of megabytes no start will read.</summary>
        private static void RemoveOthers(string path)
        {
            try
            {
                foreach (var other in Directory.EnumerateFiles(Path.GetDirectoryName(path)!, FilePattern))
                {
                    // Only finished files: another game may be writing its temporary file right now.
                    if (other == path || !other.EndsWith(".bin", StringComparison.Ordinal))
                        continue;
                    try
                    {
                        File.Delete(other);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        // Another game may have it open; it goes next time.
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The folder could not be listed: the others stay until a later write.
            }
        }
    }
}
