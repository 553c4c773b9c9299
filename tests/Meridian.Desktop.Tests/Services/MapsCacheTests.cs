/*
 * Checks the cache file through its own writer and reader, with a few files altered by hand in
 * between. `Write` produces a complete, committed cache, and `Face` supplies contents that can be
 * computed again later, so a test can tell exactly which face it got back. Validation happens in
 * two stages: opening judges the header, the key, the level sizes and the length, while reading a
 * face judges that face's checksum. Nothing is visible at the final path until `Commit`.
 */
using Meridian.Desktop.Services;

namespace Meridian.Desktop.Tests.Services;

/// <summary>
/// The globe's faces on disk: a file is read only when its header, key, sizes and every face's checksum are right; a
/// file is whole or absent for anyone reading it, even while another game writes its own.
/// </summary>
public sealed class MapsCacheTests : IDisposable
{
    private readonly TempFolder temp = new();
    /// <summary>
    /// The two halves are the upper and lower 64 bits. Tests use `Key + 1` as a different key, and
    /// so as a different file name.
    /// </summary>
    private static readonly UInt128 Key = new(0x0123_4567_89AB_CDEF, 0xFEDC_BA98_7654_3210);
    private static readonly MapsCache.Level[] Levels = [new(6, 8), new(14, 16)];

    public void Dispose() => temp.Dispose();

    private string PathOf(UInt128 key) => temp.Join(MapsCache.FileName(key));

    /// <summary>A face whose bytes tell its level, face and a seed apart.</summary>
    private static byte[] Face(int level, int face, int seed = 0)
    {
        var bytes = new byte[Levels[level].FaceBytes];
        // The cast keeps the low eight bits: byte 40 of level 1, face 2 is 280 + 31 + 26 = 337,
        // stored as 81. With one seed, the first bytes of the twelve faces all differ, so a face
        // read from the wrong place is noticed.
        for (int i = 0; i < bytes.Length; i++)
            bytes[i] = (byte)(i * 7 + level * 31 + face * 13 + seed);
        return bytes;
    }

    /// <summary>
    /// Writes all twelve faces, level by level and face by face, and commits while the writer is
    /// still open. `Commit` must come last, since it refuses an incomplete set.
    /// </summary>
    private string Write(UInt128 key, int seed = 0)
    {
        string path = PathOf(key);
        using var writer = MapsCache.Writer.Create(path, key, Levels);
        Assert.NotNull(writer);
        for (int level = 0; level < Levels.Length; level++)
        {
            for (int face = 0; face < 6; face++)
                Assert.True(writer.Write(level, face, Face(level, face, seed)));
        }
        Assert.True(writer.Commit());
        return path;
    }

    [Fact]
    public void Faces_written_are_read_back_as_they_were_and_no_temporary_file_is_left()
    {
        string path = Write(Key);

        using var reader = MapsCache.Reader.Open(path, Key, Levels);
        Assert.NotNull(reader);
        for (int level = 0; level < Levels.Length; level++)
        {
            for (int face = 0; face < 6; face++)
            {
                var block = new byte[Levels[level].FaceBytes];
                Assert.True(reader.ReadFace(level, face, block));
                Assert.Equal(Face(level, face), block);
            }
        }
        // The committed file is alone in the folder, so the writer's temporary file is gone, and
        // its length is just what the level sizes predict.
        Assert.Equal([path], Directory.GetFiles(temp.Path));
        Assert.Equal(MapsCache.FileBytes(Levels), new FileInfo(path).Length);
    }

    public static TheoryData<string> HeaderDamage => ["cut short", "empty", "longer", "header byte", "other key", "former version", "other sizes", "not a cache"];

    [Theory]
    [MemberData(nameof(HeaderDamage))]
    public void A_file_whose_header_or_length_is_wrong_is_not_opened(string damage)
    {
        string path = Write(Key);
        var bytes = File.ReadAllBytes(path);
        var levels = Levels;
        var key = Key;
        // Most cases spoil the bytes. For "other key" and "other sizes" the file stays good and
        // the request changes instead, so opening has to compare what it finds with what was asked
        // for.
        switch (damage)
        {
            case "cut short": bytes = bytes[..^10]; break;
            case "empty": bytes = []; break;
            case "longer": bytes = [.. bytes, 0]; break;
            case "header byte": bytes[30] ^= 0x10; break;
            case "other key": key = Key + 1; break;
            case "former version":
                // "MDMAPS00" under a good checksum: never read as this version.
                bytes[7] = (byte)'0';
                // The last 16 bytes of the header are the XxHash128 of the bytes before them. They
                // are computed again here so that the version is the only thing wrong; otherwise
                // the checksum would reject the file first.
                int body = MapsCache.HeaderBytes(Levels.Length) - 16;
                System.IO.Hashing.XxHash128.Hash(bytes.AsSpan(0, body), bytes.AsSpan(body, 16));
                break;
            case "other sizes": levels = [new(6, 8), new(12, 14)]; break;
            // The length is kept, so the size check alone cannot turn this one away.
            case "not a cache": bytes = new byte[bytes.Length]; break;
        }
        File.WriteAllBytes(path, bytes);

        Assert.Null(MapsCache.Reader.Open(path, key, levels));
    }

    [Theory]
    [InlineData("a named pipe")]
    [InlineData("a socket")]
    [InlineData("a folder")]
    [InlineData("a link to /dev/zero")]
    public async Task Something_that_is_not_a_file_in_the_caches_place_is_not_opened_and_holds_nothing_up(string what)
    {
        // Pipes, sockets and `/dev/zero` belong to Unix, so on Windows the test ends here without
        // checking anything.
        if (OperatingSystem.IsWindows())
            return;
        string maps = PathOf(Key), world = temp.Join("world-0.bin");
        using var one = Meridian.Testing.NotAFile.Make(what, maps);
        using var two = Meridian.Testing.NotAFile.Make(what, world);

        // A read that waited on it would never end: it is given 20 seconds.
        var (mapsRead, worldRead) = await Task.Run(() => (MapsCache.Reader.Open(maps, Key, Levels), WorldFiles.TryRead(world))).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Null(mapsRead);
        Assert.Null(worldRead);
    }

    [Fact]
    public void A_face_that_fails_its_checksum_is_refused_and_the_others_still_read()
    {
        string path = Write(Key);
        var bytes = File.ReadAllBytes(path);
        // A byte of level 1's face 2.
        long at = MapsCache.HeaderBytes(Levels.Length) + 6L * Levels[0].FaceBytes + 2L * Levels[1].FaceBytes + 5;
        bytes[at] ^= 0x01;
        File.WriteAllBytes(path, bytes);

        // The file still opens, because face checksums are not judged until a face is read. One
        // bad face therefore costs only itself: its neighbour in the same level and the same face
        // of the other level still read.
        using var reader = MapsCache.Reader.Open(path, Key, Levels);
        Assert.NotNull(reader);
        var block = new byte[Levels[1].FaceBytes];
        Assert.False(reader.ReadFace(1, 2, block));
        Assert.True(reader.ReadFace(1, 3, block));
        Assert.True(reader.ReadFace(0, 2, new byte[Levels[0].FaceBytes]));
    }

    [Fact]
    public void A_cache_being_written_is_not_there_for_a_reader_and_a_reader_keeps_the_whole_file_it_opened()
    {
        // Seed 1 marks the old contents and seed 2 the new, so each read below shows which file it
        // came from.
        string path = Write(Key, seed: 1);
        using var old = MapsCache.Reader.Open(path, Key, Levels);
        Assert.NotNull(old);

        // Another game writes the same file anew: until it is committed, a reader finds the old one whole.
        using (var writer = MapsCache.Writer.Create(path, Key, Levels))
        {
            Assert.NotNull(writer);
            for (int face = 0; face < 6; face++)
                writer.Write(0, face, Face(0, face, seed: 2));
            // Opened halfway, with level 0 written and level 1 still missing. It must find the old
            // file, not a mixture of both.
            using (var during = MapsCache.Reader.Open(path, Key, Levels))
            {
                Assert.NotNull(during);
                var block = new byte[Levels[0].FaceBytes];
                Assert.True(during.ReadFace(0, 0, block));
                Assert.Equal(Face(0, 0, seed: 1), block);
            }
            for (int face = 0; face < 6; face++)
                writer.Write(1, face, Face(1, face, seed: 2));
            // Two files now count: the new one at the path, and the old one that `old` still has
            // open.
            Assert.True(writer.Commit());
        }

        // The reader that opened the old file reads it to its end, every face sound.
        var face5 = new byte[Levels[1].FaceBytes];
        Assert.True(old.ReadFace(1, 5, face5));
        Assert.Equal(Face(1, 5, seed: 1), face5);
        // A new reader gets the new file.
        using var fresh = MapsCache.Reader.Open(path, Key, Levels);
        Assert.NotNull(fresh);
        Assert.True(fresh.ReadFace(1, 5, face5));
        Assert.Equal(Face(1, 5, seed: 2), face5);
    }

    [Fact]
    public void A_writer_that_is_not_given_every_face_leaves_nothing_behind()
    {
        string path = PathOf(Key);
        // The writer is disposed at the end of the block, before the folder is listed. One face of
        // twelve is not enough, so `Commit` answers false and no file may remain.
        using (var writer = MapsCache.Writer.Create(path, Key, Levels))
        {
            Assert.NotNull(writer);
            writer.Write(0, 0, Face(0, 0));
            Assert.False(writer.Commit());
        }
        Assert.Empty(Directory.GetFiles(temp.Path));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_no_writer()
    {
        string blocker = temp.Join("blocker");
        File.WriteAllText(blocker, "a file where the cache folder would go");

        // `blocker` is a file, so no folder can be made beneath it. Both sides answer null and do
        // not throw, which lets a caller carry on without a cache.
        Assert.Null(MapsCache.Writer.Create(Path.Join(blocker, "meridian", MapsCache.FileName(Key)), Key, Levels));
        Assert.Null(MapsCache.Reader.Open(Path.Join(blocker, "meridian", MapsCache.FileName(Key)), Key, Levels));
    }

    [Fact]
    public void Committing_a_cache_removes_the_other_caches_beside_it()
    {
        string first = Write(Key);
        // Another key means another file name, so the first cache is not overwritten but deleted
        // by this commit.
        string second = Write(Key + 1);

        Assert.False(File.Exists(first));
        Assert.Equal([second], Directory.GetFiles(temp.Path));
    }
}
