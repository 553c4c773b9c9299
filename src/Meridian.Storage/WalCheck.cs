using System.Buffers.Binary;

namespace Meridian.Storage;

/// <summary>
/// Tells, before SQLite opens a database, whether the write-ahead journal beside it is its own. SQLite takes any
/// well-formed <c>-wal</c> beside a file as the file's latest changes, so another player's journal dropped beside
/// this one would silently replace this player's progress. The journal's header carries a salt that SQLite draws
/// anew each time it starts the journal over; the <c>-shm</c> file, SQLite's index of the journal, keeps the salt
/// of the journal it was made for. A journal is the file's own when that index names its salt, or when the index
/// was about to start a new journal (the salt one on, no frames yet). SQLite removes a database's journal before
/// its index when it closes, so a journal with frames and no index was not left by this file's writer.
/// </summary>
internal static class WalCheck
{
    private const int WalHeaderSize = 32;
    private const uint WalMagic = 0x377f0682, WalMagicBigEndian = 0x377f0683;
    private const uint IndexVersion = 3007000;
    private const int IndexHeaderSize = 48;

    /// <exception cref="ProgressFileException">The journal beside <paramref name="path"/> is not its own (damage: kept aside with the file).</exception>
    public static void Check(string path)
    {
        if (Problem(path) is { } problem)
            throw new ProgressFileException(path, problem);
    }

    /// <summary>Why the journal beside the file is not its own, or null when it is (or there is none, or it holds nothing).</summary>
    internal static string? Problem(string path)
    {
        string wal = path + "-wal";
        byte[]? header = ReadStart(wal, WalHeaderSize);
        if (header == null || header.Length < WalHeaderSize || new FileInfo(wal).Length <= WalHeaderSize)
            return null; // no journal, or one with no frames: nothing in it can change the file
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(header);
        if (magic is not (WalMagic or WalMagicBigEndian))
            return null; // not a journal SQLite would read: it ignores it

        string name = Path.GetFileName(wal);
        if (FileKind.Of(path + "-shm") == FileKindOf.Missing)
            return $"has beside it a {name} with no -shm index of its own: a journal another database left";
        byte[]? index = ReadStart(path + "-shm", 2 * IndexHeaderSize);
        if (index == null || index.Length < 2 * IndexHeaderSize
            || !index.AsSpan(0, IndexHeaderSize).SequenceEqual(index.AsSpan(IndexHeaderSize, IndexHeaderSize))
            || BitConverter.ToUInt32(index, 0) != IndexVersion || index[12] != 1)
            return null; // an index that was never filled in (or is being rebuilt): nothing to compare
        var walSalt = header.AsSpan(16, 8);
        var indexSalt = index.AsSpan(32, 8);
        if (walSalt.SequenceEqual(indexSalt))
            return null;
        // The index had started the journal over (a new salt, no frames) when the writer stopped, before the journal's
        // own header was written again: the journal's pages are all in the file already.
        uint mxFrame = BitConverter.ToUInt32(index, 16);
        uint walSalt1 = BinaryPrimitives.ReadUInt32BigEndian(walSalt), indexSalt1 = BinaryPrimitives.ReadUInt32BigEndian(indexSalt);
        if (mxFrame == 0 && indexSalt1 == walSalt1 + 1)
            return null;
        return $"has beside it a {name} that belongs to another database (its salt is not the one its -shm index keeps)";
    }

    private static byte[]? ReadStart(string path, int count)
    {
        if (FileKind.Of(path) != FileKindOf.Regular)
            return null;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var bytes = new byte[count];
            int read = 0, n;
            while (read < count && (n = file.Read(bytes, read, count - read)) > 0)
                read += n;
            return bytes[..read];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
