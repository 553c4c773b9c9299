/*
 * Reads the window icon's pictures for the sizes WindowIcon lists and checks their raw PNG bytes,
 * without decoding an image.
 */
using System.Buffers.Binary;
using Meridian.Desktop.Services;

namespace Meridian.Desktop.Tests.Services;

public class WindowIconTests
{
    public static TheoryData<int> Sizes => [.. WindowIcon.Sizes];

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_size_of_the_window_icon_is_built_into_the_program_at_that_size(int size)
    {
        var png = WindowIcon.Picture(size);

        Assert.NotNull(png);
        // Eight signature bytes, then four each for the chunk's length and type, put the width at
        // offset 16 and the height at 20.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // The header chunk follows the signature: width and height, big-endian.
        Assert.Equal((size, size), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
    }

    [Fact]
    public void A_size_that_was_never_drawn_has_no_picture() => Assert.Null(WindowIcon.Picture(17));
}
