using System.Buffers.Binary;
using System.Text;

namespace Meridian.Desktop.Tests.Packaging;

/// <summary>What a 64-bit Mach-O file (a macOS program or library) says of itself: its type, the macOS it needs, and its code signature.</summary>
internal sealed record MachOFile(uint FileType, Version? MinimumMacOS, MachOFile.CodeSignature? Signature)
{
    public const uint Executable = 2, Dylib = 6;

    /// <param name="Identifier">The signed code's identifier.</param>
    /// <param name="Flags">The code directory's flags: 0x2 ad hoc, 0x20000 signed by the linker.</param>
    /// <param name="CodeSlots">Pages hashed.</param>
    /// <param name="SpecialSlots">Hashes of what lies beside the code (Info.plist, requirements, resources…).</param>
    public sealed record CodeSignature(string Identifier, uint Flags, int CodeSlots, int SpecialSlots)
    {
        public bool AdHoc => (Flags & 0x2) != 0;
    }

    public static MachOFile Read(string path)
    {
        byte[] d = File.ReadAllBytes(path);
        if (BinaryPrimitives.ReadUInt32LittleEndian(d) != 0xFEEDFACF)
            throw new InvalidDataException($"{path} is not a 64-bit Mach-O file.");
        uint fileType = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(12));
        int commands = (int)BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(16));
        Version? minimum = null;
        CodeSignature? signature = null;
        int at = 32;
        for (int i = 0; i < commands; i++)
        {
            uint command = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(at));
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(at + 4));
            if (command == 0x32) // LC_BUILD_VERSION: platform, then the minimum OS as xxxx.yy.zz
            {
                uint os = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(at + 12));
                minimum = new Version((int)(os >> 16), (int)((os >> 8) & 0xFF));
            }
            else if (command == 0x1D) // LC_CODE_SIGNATURE
            {
                int offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(at + 8));
                signature = ReadSignature(d.AsSpan(offset));
            }
            at += size;
        }
        return new MachOFile(fileType, minimum, signature);
    }

    // The embedded signature is a big-endian super blob; its code directory (magic 0xFADE0C02) is the part read here.
    private static CodeSignature? ReadSignature(ReadOnlySpan<byte> blob)
    {
        if (BinaryPrimitives.ReadUInt32BigEndian(blob) != 0xFADE0CC0)
            return null;
        int count = (int)BinaryPrimitives.ReadUInt32BigEndian(blob[8..]);
        for (int i = 0; i < count; i++)
        {
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(blob[(16 + i * 8)..]);
            var directory = blob[offset..];
            if (BinaryPrimitives.ReadUInt32BigEndian(directory) != 0xFADE0C02)
                continue;
            uint flags = BinaryPrimitives.ReadUInt32BigEndian(directory[12..]);
            int identOffset = (int)BinaryPrimitives.ReadUInt32BigEndian(directory[20..]);
            int special = (int)BinaryPrimitives.ReadUInt32BigEndian(directory[24..]);
            int code = (int)BinaryPrimitives.ReadUInt32BigEndian(directory[28..]);
            var ident = directory[identOffset..];
            return new CodeSignature(Encoding.UTF8.GetString(ident[..ident.IndexOf((byte)0)]), flags, code, special);
        }
        return null;
    }
}
