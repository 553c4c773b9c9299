/*
 * Checks that ElfSymbols.Read finds named symbols in the bundled libraylib, and that malformed
 * files end in a FormatException.
 */
using Meridian.Desktop.Input;

namespace Meridian.Desktop.Tests.Input;

public class GlfwButtonsTests
{
    [Fact]
    public void The_bundled_window_library_keeps_the_symbols_the_button_hook_is_found_by()
    {
        var path = Path.Join(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        // The made-up name shows that a symbol which isn't there is left out of the result,
        // neither thrown for nor given as zero.
        var symbols = ElfSymbols.Read(File.ReadAllBytes(path), ["InitWindow", "glfwSetMouseButtonCallback", "noSuchSymbol"]);

        Assert.Equal(["InitWindow", "glfwSetMouseButtonCallback"], symbols.Keys.Order());
        Assert.All(symbols.Values, v => Assert.NotEqual(0ul, v));
    }

    /// <summary>
    /// The first case lacks the ELF mark; the second has it, but its class byte is 1 (32-bit) where
    /// 2 is needed.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 1, 1 })]
    public void A_file_that_is_no_64_bit_elf_library_is_a_format_error(byte[] start)
    {
        var file = new byte[80];
        start.CopyTo(file, 0);
        Assert.Throws<FormatException>(() => ElfSymbols.Read(file, ["InitWindow"]));
    }

    [Fact]
    public void Section_headers_beyond_the_file_are_a_format_error()
    {
        var file = new byte[80];
        new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 2, 1 }.CopyTo(file, 0);
        // The header puts three section headers of 64 bytes at offset 4096, far past the file's 80
        // bytes.
        BitConverter.GetBytes(4096ul).CopyTo(file, 0x28);
        BitConverter.GetBytes((ushort)64).CopyTo(file, 0x3A);
        BitConverter.GetBytes((ushort)3).CopyTo(file, 0x3C);
        Assert.Throws<FormatException>(() => ElfSymbols.Read(file, ["InitWindow"]));
    }
}
