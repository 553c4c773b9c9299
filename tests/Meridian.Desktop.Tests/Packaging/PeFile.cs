/*
 * Reads the resource section of a Windows program with `PEReader`. `Read` looks up the first
 * version resource and the first manifest through the section's directory tree, has `ReadStrings`
 * go recursively through the version blocks into a dictionary, and returns the results in an
 * object whose properties have no setters. The file is open only during `Read`.
 */
using System.Reflection.PortableExecutable;
using System.Text;

namespace Meridian.Desktop.Tests.Packaging;

/// <summary>What a Windows program's headers and resources say: its subsystem, its version strings and its manifest.</summary>
internal sealed class PeFile
{
    private const int VersionType = 16, ManifestType = 24;

    private PeFile(Subsystem subsystem, IReadOnlyDictionary<string, string> strings, string? manifest)
    {
        Subsystem = subsystem;
        VersionStrings = strings;
        Manifest = manifest;
    }

    /// <summary>2 for a windowed program, 3 for a console program.</summary>
    public Subsystem Subsystem { get; }

    /// <summary>The version resource's strings (FileDescription, OriginalFilename, LegalCopyright…).</summary>
    public IReadOnlyDictionary<string, string> VersionStrings { get; }

    /// <summary>
    /// Null when the program has no manifest resource; otherwise UTF-8 text without a leading byte
    /// order mark, which would upset an XML parser.
    /// </summary>
    public string? Manifest { get; }

    public static PeFile Read(string path)
    {
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var headers = pe.PEHeaders;
        var table = headers.PEHeader!.ResourceTableDirectory;
        // Directory offsets count from the start of the resource table, so the bytes are taken
        // from there and the offsets index this array directly.
        var rsrc = pe.GetSectionData(table.RelativeVirtualAddress).GetContent().ToArray();

        byte[]? First(int type)
        {
            // Three levels: type, name, language; the first name and language of the type.
            int? Entry(int directory, int? id)
            {
                // A directory has a 16-byte head that ends in two counts, of named entries and of
                // numbered ones, followed by entries of 8 bytes. Entry 2 is thus at directory +
                // 32.
                int named = BitConverter.ToUInt16(rsrc.AsSpan(directory + 12)), ids = BitConverter.ToUInt16(rsrc.AsSpan(directory + 14));
                for (int i = 0; i < named + ids; i++)
                {
                    int at = directory + 16 + i * 8;
                    uint name = BitConverter.ToUInt32(rsrc.AsSpan(at));
                    // A null id accepts the first entry. The mask clears the top bit, which marks
                    // a link to a further directory and is not part of the offset.
                    if (id == null || name == (uint)id)
                        return (int)(BitConverter.ToUInt32(rsrc.AsSpan(at + 4)) & 0x7FFFFFFF);
                }
                return null;
            }
            if (Entry(0, type) is not { } names || Entry(names, null) is not { } languages || Entry(languages, null) is not { } leaf)
                return null;
            // The leaf gives an address in the loaded image, not an offset into `rsrc`, so the
            // data is fetched through `pe` again.
            int rva = BitConverter.ToInt32(rsrc.AsSpan(leaf)), size = BitConverter.ToInt32(rsrc.AsSpan(leaf + 4));
            return pe.GetSectionData(rva).GetContent(0, size).ToArray();
        }

        // Stays empty when there is no version resource; looking up a string then throws.
        var strings = new Dictionary<string, string>();
        if (First(VersionType) is { } version)
            ReadStrings(version, 0, version.Length, strings);
        string? manifest = First(ManifestType) is { } m ? Encoding.UTF8.GetString(m).TrimStart('\uFEFF') : null;
        return new PeFile(headers.PEHeader.Subsystem, strings, manifest);
    }

    /// <summary>Walks the version resource's blocks (length, value length, type, key, value, children), keeping each string.</summary>
    private static void ReadStrings(byte[] data, int start, int end, Dictionary<string, string> strings)
    {
        int at = start;
        while (at + 6 <= end)
        {
            int length = BitConverter.ToUInt16(data, at), valueLength = BitConverter.ToUInt16(data, at + 2), type = BitConverter.ToUInt16(data, at + 4);
            // A zero length would leave `at` where it is and loop without end, so it ends the
            // walk.
            if (length == 0)
                break;
            int keyStart = at + 6, keyEnd = keyStart;
            while (BitConverter.ToUInt16(data, keyEnd) != 0)
                keyEnd += 2;
            string key = Encoding.Unicode.GetString(data, keyStart, keyEnd - keyStart);
            // Values start on a four-byte boundary. In a block at 0 the key ProductName takes
            // bytes 6 to 27, its terminator ends at 30, and the value starts at 32.
            int value = Align(keyEnd + 2);
            // For text blocks (type 1) the length counts two-byte characters, for binary ones
            // bytes.
            int valueBytes = type == 1 ? valueLength * 2 : valueLength;
            if (type == 1 && valueLength > 0 && key is not ("StringFileInfo" or "VarFileInfo"))
                strings[key] = Encoding.Unicode.GetString(data, value, valueBytes).TrimEnd('\0');
            int children = Align(value + valueBytes);
            // What remains of the block after its value is child blocks, bounded by this block's
            // end and not by the parent's.
            if (children < at + length)
                ReadStrings(data, children, at + length, strings);
            at = Align(at + length);
        }
    }

    /// <summary>
    /// Rounds up to a multiple of four: 30 gives 32, and 32 stays 32.
    /// </summary>
    private static int Align(int offset) => (offset + 3) & ~3;
}
