using System.Text;
using System.Text.Json.Nodes;

namespace Meridian.Desktop.Tests.Packaging;

/// <summary>
/// The files a single-file program carries inside it (the .NET bundle's manifest) and its deps.json, read from the
/// program as published: which assemblies, from which packages, are inside.
/// </summary>
internal sealed class SingleFileBundle
{
    // The bundle's marker in the host: the offset of its header stands in the 8 bytes before it.
    private static readonly byte[] Signature =
    [
        0x8b, 0x12, 0x02, 0xb9, 0x6a, 0x61, 0x20, 0x38, 0x72, 0x7b, 0x93, 0x02, 0x14, 0xd7, 0xa0, 0x32,
        0x13, 0xf5, 0xb9, 0xe6, 0xef, 0xae, 0x33, 0x18, 0xee, 0x3b, 0x2d, 0xce, 0x24, 0xb3, 0x6a, 0xae,
    ];

    private SingleFileBundle(IReadOnlyList<string> files, JsonNode deps)
    {
        Files = files;
        Deps = deps;
    }

    /// <summary>The bundled files' paths.</summary>
    public IReadOnlyList<string> Files { get; }

    public JsonNode Deps { get; }

    /// <summary>
    /// Each file the program's deps.json places at run time (assemblies and native libraries) with the library it comes
    /// from and that library's type ("package", "project", "runtimepack").
    /// </summary>
    public IEnumerable<(string File, string Library, string Type)> Assets()
    {
        var libraries = Deps["libraries"]!.AsObject();
        foreach (var (_, target) in Deps["targets"]!.AsObject())
        {
            foreach (var (library, parts) in target!.AsObject())
            {
                string type = libraries[library]?["type"]?.GetValue<string>() ?? "";
                foreach (var kind in new[] { "runtime", "native" })
                {
                    if (parts?[kind] is JsonObject files)
                    {
                        foreach (var (file, _) in files)
                            yield return (Path.GetFileName(file), library, type);
                    }
                }
            }
        }
    }

    public static SingleFileBundle Read(string program)
    {
        byte[] data = File.ReadAllBytes(program);
        int marker = data.AsSpan().IndexOf(Signature);
        if (marker < 8)
            throw new InvalidDataException($"{program} is not a single-file bundle.");
        long header = BitConverter.ToInt64(data, marker - 8);
        using var reader = new BinaryReader(new MemoryStream(data), Encoding.UTF8);
        reader.BaseStream.Position = header;
        uint major = reader.ReadUInt32();
        reader.ReadUInt32();
        int count = reader.ReadInt32();
        reader.ReadString(); // the bundle's id
        long depsOffset = reader.ReadInt64(), depsSize = reader.ReadInt64();
        reader.ReadInt64();
        reader.ReadInt64();
        reader.ReadUInt64();
        var files = new List<string>();
        for (int i = 0; i < count; i++)
        {
            reader.ReadInt64();
            reader.ReadInt64();
            if (major >= 6)
                reader.ReadInt64(); // compressed size
            reader.ReadByte();
            files.Add(reader.ReadString());
        }
        var deps = JsonNode.Parse(Encoding.UTF8.GetString(data, (int)depsOffset, (int)depsSize))!;
        return new SingleFileBundle(files, deps);
    }
}
