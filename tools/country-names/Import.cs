#:project ../../src/Meridian.Geography/Meridian.Geography.csproj
#:property TargetFramework=net10.0
#:property InvariantGlobalization=true

// Writes the country names of the game's languages other than English into assets/i18n/<language>.json, by the
// country's id in Meridian.Geography.CountryTable, from Unicode CLDR's territory names (found by the table's ISO
// 3166-1 alpha-2 codes) with the game's own names (overrides.json beside this file) laid over them. Run by hand when
// the table or CLDR changes; see assets/i18n/SOURCE.md for where the CLDR package comes from and how to unpack it.
//
//   dotnet run tools/country-names/Import.cs -- <cldr-localenames-full folder>

using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Meridian.Geography;

string[] languages = ["fr", "de", "es", "pt", "it", "nl", "pl", "ru", "uk"];
// Codes whose short form is the one players know ("Hong Kong", not "Hong Kong SAR China").
string[] shortForms = ["HK", "MO", "PS"];

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: dotnet run tools/country-names/Import.cs -- <cldr-localenames-full folder>");
    return 2;
}
string here = Path.GetDirectoryName(Path.GetFullPath(ThisFile()))!;
string repo = Path.GetFullPath(Path.Join(here, "..", ".."));
string output = Path.Join(repo, "assets", "i18n");
Directory.CreateDirectory(output);

var jsonRead = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
var overrides = JsonNode.Parse(File.ReadAllText(Path.Join(here, "overrides.json")), documentOptions: jsonRead)!.AsObject();

int problems = 0;
foreach (string language in languages)
{
    var names = JsonNode.Parse(File.ReadAllText(Path.Join(args[0], "main", language, "territories.json")))!
        ["main"]![language]!["localeDisplayNames"]!["territories"]!.AsObject();
    var own = overrides[language]?.AsObject();
    var result = new JsonObject();
    foreach (var row in CountryTable.Entries)
    {
        string? name = (string?)own?[row.Id];
        string? code = row.Alpha2;
        if (name == null && code != null)
            name = (string?)(shortForms.Contains(code) ? names[code + "-alt-short"] : null) ?? (string?)names[code];
        if (name == null)
        {
            Console.Error.WriteLine($"{language}: no name for {row.Id} ({row.DisplayName}); give one in overrides.json.");
            problems++;
            continue;
        }
        result[row.Id] = name;
    }
    foreach (var unused in own?.Select(o => o.Key).Where(k => CountryTable.Entries.All(e => e.Id != k)) ?? [])
    {
        Console.Error.WriteLine($"{language}: overrides.json names {unused}, which the country table does not have.");
        problems++;
    }
    var write = new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    File.WriteAllText(Path.Join(output, language + ".json"), result.ToJsonString(write) + "\n");
}
File.Copy(Path.Join(args[0], "LICENSE"), Path.Join(output, "LICENSE-CLDR.txt"), overwrite: true);
Console.WriteLine(problems == 0 ? $"Wrote the names of {languages.Length} languages to {output}." : $"{problems} problems; see above.");
return problems == 0 ? 0 : 1;

static string ThisFile([System.Runtime.CompilerServices.CallerFilePath] string path = "") => path;
