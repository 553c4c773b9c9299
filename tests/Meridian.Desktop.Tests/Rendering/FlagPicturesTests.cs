/*
 * Copies the flag packs into a temporary folder, damages the last one as the case asks, and checks
 * that FlagPictures.CheckPacks names that file and its fault, or throws nothing when all are
 * whole.
 */
using Meridian.Desktop.Rendering;
using Meridian.Game.Kinds;

namespace Meridian.Desktop.Tests.Rendering;

public class FlagPicturesTests
{
    [Theory]
    [InlineData("whole", null)]
    [InlineData("missing", "is missing")]
    [InlineData("cut short", "shorter than its index says")]
    public void The_start_names_a_flags_pack_that_is_missing_or_cut_short(string what, string? said)
    {
        using var temp = new TempFolder();
        var atlas = FlagAtlas.BuiltIn;
        foreach (var size in atlas.Sizes)
            File.Copy(Path.Join(FlagPictures.DefaultFolder, size.File), temp.Join(size.File));
        string last = temp.Join(atlas.Sizes[^1].File);
        if (what == "missing")
            File.Delete(last);
        if (what == "cut short")
        {
            using var pack = new FileStream(last, FileMode.Open);
            // One byte is the smallest cut there is. The stream closes with this block, before the
            // check reads the file.
            pack.SetLength(pack.Length - 1);
        }

        var e = Record.Exception(() => FlagPictures.CheckPacks(temp.Path, atlas));

        if (said == null)
        {
            Assert.Null(e);
            return;
        }
        // IsType wants exactly IOException, so a FileNotFoundException would fail here.
        Assert.IsType<IOException>(e);
        Assert.Contains(atlas.Sizes[^1].File, e.Message, StringComparison.Ordinal);
        Assert.Contains(said, e.Message, StringComparison.Ordinal);
    }
}
