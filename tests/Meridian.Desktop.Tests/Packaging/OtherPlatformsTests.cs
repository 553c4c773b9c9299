/*
 * Examines the Windows and Mac builds as files, starting neither. A test asks the shared fixture
 * `game` for a build by its runtime identifier, then reads the unpacked folder through `PeFile`,
 * `MachOFile` or `XDocument`, or lists the archive with tar. The icon test reads the repository's
 * icns file instead of a build. The licence test takes three builds in turn and compares their
 * files, and the assemblies bundled in the program, with the texts in the licences folder. `game`,
 * `output` and `Minute` belong to the partial class as a whole, so the tests here share one
 * fixture with the Linux ones.
 */
using System.Buffers.Binary;
using System.Reflection.PortableExecutable;
using System.Xml.Linq;
using Meridian.Game;

namespace Meridian.Desktop.Tests.Packaging;

/// <summary>
/// The Windows and macOS builds, as far as they can be told apart from running them (which needs their own
/// machines): the Windows program's headers and resources, the Mac application's layout, property list, icon and
/// signatures.
/// </summary>
public partial class PublishedBuildTests
{
    /// <summary>
    /// Naming zip makes the attribute fill in Skip when that tool is not found, so the test is
    /// reported as skipped and does not fail.
    /// </summary>
    [PublishedBuildFact("zip")]
    public void The_Windows_program_is_a_windowed_program_with_its_own_version_resource_and_manifest()
    {
        var build = game.For("win-x64");
        output.WriteLine($"publish.sh win-x64 took {build.PublishTime.TotalSeconds:F0} s; the archive is {new FileInfo(build.Archive).Length / 1024} KiB.");

        var exe = PeFile.Read(Path.Join(build.Folder, "Meridian.exe"));

        Assert.Equal(Subsystem.WindowsGui, exe.Subsystem);
        Assert.Equal("Meridian.exe", exe.VersionStrings["OriginalFilename"]);
        Assert.Equal("Meridian.exe", exe.VersionStrings["InternalName"]);
        // Any four-digit year passes, so the test does not depend on the year of the build.
        Assert.Matches(@"^Copyright © \d{4} the Meridian developers$", exe.VersionStrings["LegalCopyright"]);
        Assert.Equal("Meridian", exe.VersionStrings["ProductName"]);
        // A prefix is enough here: text after the number is accepted in ProductVersion, while the
        // manifest's version below must match exactly.
        Assert.StartsWith(GameVersion.Current.Number, exe.VersionStrings["ProductVersion"]);
        // The element is found by its namespace as well as its name, so a manifest without that
        // namespace stops the test here. `Manifest` is null when the program carries none, and
        // parsing then throws.
        var identity = XDocument.Parse(exe.Manifest!).Root!.Element(XName.Get("assemblyIdentity", "urn:schemas-microsoft-com:asm.v1"))!;
        Assert.Equal("Meridian", identity.Attribute("name")!.Value);
        // The manifest's version has one part more than the game's: a Number of 1.4.2 must appear
        // as 1.4.2.0.
        Assert.Equal(GameVersion.Current.Number + ".0", identity.Attribute("version")!.Value);

        foreach (var file in new[] { "raylib.dll", "e_sqlite3.dll", "assets/fonts/DejaVuSans.ttf", "licences/README.txt" })
            Assert.True(File.Exists(Path.Join(build.Folder, file)), $"{file} is missing");
        // One Windows line ending anywhere in the file satisfies this; it does not show that all
        // the lines have one.
        Assert.Contains("\r\n", File.ReadAllText(Path.Join(build.Folder, "README.txt")));
    }

    [PublishedBuildFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_Mac_archive_holds_Meridian_app_with_its_property_list_icon_and_signed_program()
    {
        var build = game.For("osx-arm64");
        output.WriteLine($"publish.sh osx-arm64 took {build.PublishTime.TotalSeconds:F0} s; the archive is {new FileInfo(build.Archive).Length / 1024} KiB.");
        var (_, listing) = Tool.Run("tar", ["-tzf", build.Archive], Minute);
        // The archive's entries begin with the name of the unpacked folder. The line feed after
        // each expected entry makes the name end there, so README.txt.bak would not pass for
        // README.txt.
        string name = Path.GetFileName(build.Folder);
        foreach (var entry in new[] { "Meridian.app/Contents/Info.plist", "Meridian.app/Contents/MacOS/Meridian", "Meridian.app/Contents/MacOS/libraylib.dylib",
                     "Meridian.app/Contents/MacOS/assets/fonts/DejaVuSans.ttf", "Meridian.app/Contents/Resources/meridian.icns", "README.txt", "licences/README.txt" })
            Assert.Contains($"{name}/{entry}\n", listing);
        string contents = Path.Join(build.Folder, "Meridian.app", "Contents");

        // The property list: what Finder and Launch Services read.
        var plist = PropertyList(Path.Join(contents, "Info.plist"));
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal(GameVersion.Current.Number, plist["CFBundleShortVersionString"]);
        Assert.Matches(@"^\d+(\.\d+){0,2}$", plist["CFBundleVersion"]);
        // At least two parts joined by dots are needed, so a bare word fails.
        Assert.Matches(@"^[A-Za-z0-9-]+(\.[A-Za-z0-9-]+)+$", plist["CFBundleIdentifier"]);
        Assert.Equal("15.0", plist["LSMinimumSystemVersion"]);
        // The file name comes from the property list itself, so renaming the program without
        // changing the list, or the reverse, fails here.
        Assert.True(File.Exists(Path.Join(contents, "MacOS", plist["CFBundleExecutable"])), "the named program is not in Contents/MacOS");
        // The list gives the icon's name without its extension; a value that already ended in
        // .icns would be looked for with the extension twice.
        Assert.True(File.Exists(Path.Join(contents, "Resources", plist["CFBundleIconFile"] + ".icns")), "the named icon is not in Contents/Resources");
        // Reading a Unix file mode is why the test is marked as supported on Linux.
        Assert.True(File.GetUnixFileMode(Path.Join(contents, "MacOS", "Meridian")).HasFlag(UnixFileMode.UserExecute));

        // The program is signed ad hoc (the SDK signs the single-file program it makes); each library keeps the ad hoc
        // signature its linker gave it. The bundle as a whole is not sealed (no _CodeSignature/CodeResources).
        var program = MachOFile.Read(Path.Join(contents, "MacOS", "Meridian"));
        Assert.Equal(MachOFile.Executable, program.FileType);
        Assert.True(program.Signature is { AdHoc: true, Identifier: "Meridian" }, $"the program's signature: {program.Signature}");
        // Only libraries directly in Contents/MacOS are visited, not those in folders below. With
        // no library the loop would check nothing, but libraylib.dylib has already been required
        // in the archive's listing.
        foreach (var dylib in Directory.GetFiles(Path.Join(contents, "MacOS"), "*.dylib"))
        {
            // The two patterns below also fail on null, so a library without a signature or
            // without a stated minimum version does not slip through.
            var library = MachOFile.Read(dylib);
            Assert.True(library.Signature is { AdHoc: true }, $"{Path.GetFileName(dylib)} is not signed: {library.Signature}");
            // The README's floor: no library asks for a newer macOS than it names.
            Assert.True(library.MinimumMacOS is { Major: <= 15 }, $"{Path.GetFileName(dylib)} needs macOS {library.MinimumMacOS}");
        }
        Assert.False(Directory.Exists(Path.Join(contents, "_CodeSignature")));
    }

    [PublishedBuildFact]
    public void The_Mac_icon_holds_every_size_from_16_to_512_pixels_and_each_reads_back()
    {
        string icns = Path.Join(Repository.Root, "assets", "icon", "meridian.icns");
        byte[] data = File.ReadAllBytes(icns);

        // The container: 'icns', its length, then elements of a four-letter type and a length each.
        Assert.Equal("icns"u8.ToArray(), data[..4]);
        // The stored length counts the eight header bytes too, so it must equal the size of the
        // whole file.
        Assert.Equal(data.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(4)));
        var types = new List<string>();
        // Starts after the eight-byte header and goes from element to element. `at` moves only in
        // the last line of the body, by a length that includes the element's own eight-byte head.
        for (int at = 8; at < data.Length;)
        {
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 4));
            // Must come before `at` moves: a length of zero would repeat the same element without
            // end. More than 8 also means the element holds some data, and a length too big for an
            // int turns negative in the cast and fails.
            Assert.True(length > 8 && at + length <= data.Length, $"element {types.Count} runs past the end");
            types.Add(System.Text.Encoding.ASCII.GetString(data, at, 4));
            at += length;
        }
        // 16, 32, 48 and 128 pixels with their masks; 256 and 512 pixels.
        Assert.Equal(["is32", "s8mk", "il32", "l8mk", "ih32", "h8mk", "it32", "t8mk", "ic08", "ic09"], types);

        // And the pictures come out whole where icnsutils is there to decode them.
        if (Tool.Find("icns2png") is not { } icns2png)
        {
            output.WriteLine("No icns2png (apt-get install icnsutils): the pictures inside were not decoded.");
            return;
        }
        string folder = game.NewFolder("icns");
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var (code, text) = Tool.Run(icns2png, ["-x", "-o", folder, icns], Minute);
        Assert.True(code == 0, text);
        // The query is lazy, so an image is loaded, measured and unloaded before the next one is
        // loaded; only the widths are kept for sorting.
        var sizes = Directory.GetFiles(folder, "*.png").Select(f => Raylib_cs.Raylib.LoadImage(f)).Select(i =>
        {
            var size = (i.Width, i.Height);
            Raylib_cs.Raylib.UnloadImage(i);
            return size.Width;
        }).Order();
        // Ten elements give six pictures: the four smaller sizes take two elements each, a picture
        // and its mask, and the two larger ones take one each.
        Assert.Equal([16, 32, 48, 128, 256, 512], sizes);
    }

    /// <summary>The string values of a property list's top dictionary.</summary>
    private static Dictionary<string, string> PropertyList(string path)
    {
        // The top dictionary lists its entries flat, a key element followed by its value element,
        // which is why the loop goes in steps of two.
        var dict = XDocument.Load(path).Root!.Element("dict")!.Elements().ToList();
        var values = new Dictionary<string, string>();
        for (int i = 0; i + 1 < dict.Count; i += 2)
        {
            // Catches a list that has fallen out of step, where a value would otherwise be taken
            // for a key.
            Assert.Equal("key", dict[i].Name.LocalName);
            // `Value` is the element's text: an empty element such as true gives an empty string,
            // and a nested array gives its texts run together. A repeated key keeps the later
            // value.
            values[dict[i].Value] = dict[i + 1].Value;
        }
        return values;
    }
}

public partial class PublishedBuildTests
{
    [PublishedBuildTheory]
    [InlineData("linux-x64")]
    [InlineData("win-x64")]
    [InlineData("osx-arm64")]
    public void Every_library_and_asset_in_the_published_folder_has_a_licence_that_names_it(string rid)
    {
        // Checked in the body because a tool named in the attribute would skip all three cases,
        // and only the Windows one needs zip. The early return counts as a pass, with the reason
        // in the output.
        if (rid == "win-x64" && Tool.Find("zip") == null)
        {
            output.WriteLine("No zip (apt-get install zip): the Windows build was not made.");
            return;
        }
        var build = game.For(rid);
        string folder = build.Folder;
        string programFolder = rid.StartsWith("osx", StringComparison.Ordinal) ? Path.Join(folder, "Meridian.app", "Contents", "MacOS") : folder;
        string program = Path.Join(programFolder, rid.StartsWith("win", StringComparison.Ordinal) ? "Meridian.exe" : "Meridian");
        // The index is left out, so being listed there is not enough: a licence text itself has to
        // name the file.
        var licences = Directory.GetFiles(Path.Join(folder, "licences")).Where(f => Path.GetFileName(f) != "README.txt")
            .Select(File.ReadAllText).ToList();
        bool Named(string what) => licences.Any(l => l.Contains(what, StringComparison.Ordinal));

        // The game's own files; everything else is someone's work that a licence must name, by its file name or by a folder it is in.
        string[] own = ["Meridian", "Meridian.exe", "README.txt", "install.sh", "uninstall.sh", "places.sh", "meridian.desktop",
            "Meridian.app/Contents/Info.plist", "Meridian.app/Contents/Resources/meridian.icns"];
        var unnamed = new List<string>();
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(folder, file).Replace('\\', '/');
            // Own files are tried by two paths, since on the Mac the program is
            // Meridian.app/Contents/MacOS/Meridian from the top folder but plain Meridian from the
            // program's folder.
            if (own.Contains(rel) || own.Contains(Path.GetRelativePath(programFolder, file)) || rel.StartsWith("licences/", StringComparison.Ordinal) || rel.StartsWith("icons/", StringComparison.Ordinal))
                continue;
            string inProgram = Path.GetRelativePath(programFolder, file).Replace('\\', '/');
            // Builds the folders above the file and keeps those at least two deep. For
            // assets/fonts/DejaVuSans.ttf they are assets and assets/fonts, and only assets/fonts
            // is kept; otherwise a licence that merely contained the word assets would cover
            // everything below that folder.
            var folders = inProgram.Split('/').SkipLast(1).Select((_, i) => string.Join('/', inProgram.Split('/').Take(i + 1))).Where(f => f.Contains('/'));
            if (!Named(Path.GetFileName(file)) && !folders.Any(Named))
                unnamed.Add(rel);
        }

        // The assemblies inside the program, from its packages; the runtime's own are the runtime's licence's.
        foreach (var (asset, library, type) in SingleFileBundle.Read(program).Assets())
        {
            // Three cases: a runtimepack asset needs a licence that names Microsoft.NETCore.App, a
            // project's own assembly needs none, and anything else must be named by its asset
            // name.
            if (type == "runtimepack" ? !Named("Microsoft.NETCore.App") : type != "project" && !Named(asset))
                unnamed.Add($"{asset} ({library}, inside the program)");
        }

        // Names are gathered first and reported together, so one run shows the complete list to
        // put right.
        Assert.True(unnamed.Count == 0, "no licence file names: " + string.Join(", ", unnamed.Distinct()));
    }
}
