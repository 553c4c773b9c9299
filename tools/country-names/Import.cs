#:project ../../src/Meridian.Geography/Meridian.Geography.csproj
#:property TargetFramework=net10.0
#:property InvariantGlobalization=true

// Writes what the game takes from Unicode CLDR into assets/i18n (see assets/i18n/SOURCE.md):
//   <language>.json    the countries' names in each language but English, by the country's id in
//                      Meridian.Geography.CountryTable (found by the table's ISO 3166-1 alpha-2 codes), with the game's
//                      own names (overrides.json beside this file) laid over CLDR's;
//   formats.json       how each language writes numbers (signs, grouping, the percent pattern) and dates;
//   plurals.json       each language's cardinal plural rules, in CLDR's own rule text;
//   alt-names.json     the other names CLDR gives each country in each language (English included), for answers
//                      typed by the player.
// Run by hand when the country table or CLDR changes, with the four CLDR packages unpacked side by side:
//
//   dotnet run tools/country-names/Import.cs -- <folder with names/ core/ numbers/ dates/>

using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Meridian.Geography;

// The game's languages by tag, each the CLDR locale of the same name; English names are the country table's own.
string[] languages = ["en", "fr", "de", "es", "pt", "pt-PT", "it", "nl", "pl", "ru", "uk"];
// Codes whose short form is the one players know ("Hong Kong", not "Hong Kong SAR China").
string[] shortForms = ["HK", "MO", "PS"];

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: dotnet run tools/country-names/Import.cs -- <folder with the CLDR packages unpacked as names/ core/ numbers/ dates/>");
    return 2;
}
string cldr = Path.GetFullPath(args[0]);
string namesDir = Path.Join(cldr, "names"), coreDir = Path.Join(cldr, "core"), numbersDir = Path.Join(cldr, "numbers"), datesDir = Path.Join(cldr, "dates");
string here = Path.GetDirectoryName(Path.GetFullPath(ThisFile()))!;
string repo = Path.GetFullPath(Path.Join(here, "..", ".."));
string output = Path.Join(repo, "assets", "i18n");
Directory.CreateDirectory(output);

var jsonRead = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
var write = new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
JsonNode Read(params string[] path) => JsonNode.Parse(File.ReadAllText(Path.Join(path)), documentOptions: jsonRead)!;
void Write(string name, JsonNode node) => File.WriteAllText(Path.Join(output, name), node.ToJsonString(write) + "\n");

var overrides = Read(here, "overrides.json").AsObject();

int problems = 0;
var formats = new JsonObject();
var plurals = new JsonObject();
var alternatives = new JsonObject();
var pluralRules = Read(coreDir, "supplemental", "plurals.json")["supplemental"]!["plurals-type-cardinal"]!.AsObject();

foreach (string language in languages)
{
    var territories = Read(namesDir, "main", language, "territories.json")["main"]![language]!["localeDisplayNames"]!["territories"]!.AsObject();
    var own = overrides[language]?.AsObject();
    var names = new JsonObject();
    var others = new JsonObject();
    foreach (var row in CountryTable.Entries)
    {
        string? code = row.Alpha2; // CLDR's region codes are ISO 3166-1's alpha-2 codes
        string? standard = code == null ? null : (string?)territories[code];
        string? name = language == "en" ? row.DisplayName : (string?)own?[row.Id];
        if (name == null && code != null)
            name = (string?)(shortForms.Contains(code) ? territories[code + "-alt-short"] : null) ?? standard;
        if (name == null)
        {
            Console.Error.WriteLine($"{language}: no name for {row.Id} ({row.DisplayName}); give one in overrides.json.");
            problems++;
            continue;
        }
        names[row.Id] = name;
        // Every other name CLDR has for the place: its standard one where the game says another, and its variants.
        var other = new[] { standard, code == null ? null : (string?)territories[code + "-alt-short"], code == null ? null : (string?)territories[code + "-alt-variant"] }
            .OfType<string>().Where(n => n != name).Distinct().ToArray();
        if (other.Length > 0)
            others[row.Id] = new JsonArray([.. other.Select(n => JsonValue.Create(n))]);
    }
    foreach (var unused in own?.Select(o => o.Key).Where(k => CountryTable.Entries.All(e => e.Id != k)) ?? [])
    {
        Console.Error.WriteLine($"{language}: overrides.json names {unused}, which the country table does not have.");
        problems++;
    }
    if (language != "en")
        Write(language + ".json", names);
    alternatives[language] = others;

    // Numbers: the symbols and patterns of the language's default numbering system.
    var numbers = Read(numbersDir, "main", language, "numbers.json")["main"]![language]!["numbers"]!;
    string system = (string)numbers["defaultNumberingSystem"]!;
    var symbols = numbers["symbols-numberSystem-" + system]!;
    // Dates: the Gregorian calendar's long date and its month names.
    var gregorian = Read(datesDir, "main", language, "ca-gregorian.json")["main"]![language]!["dates"]!["calendars"]!["gregorian"]!;
    JsonArray Months(string context, string width) =>
        new([.. Enumerable.Range(1, 12).Select(m => JsonValue.Create((string)gregorian["months"]![context]![width]![m.ToString(System.Globalization.CultureInfo.InvariantCulture)]!))]);
    formats[language] = new JsonObject
    {
        ["numberingSystem"] = system,
        ["decimal"] = (string)symbols["decimal"]!,
        ["group"] = (string)symbols["group"]!,
        ["minusSign"] = (string)symbols["minusSign"]!,
        ["percentSign"] = (string)symbols["percentSign"]!,
        ["minimumGroupingDigits"] = int.Parse((string)numbers["minimumGroupingDigits"]!, System.Globalization.CultureInfo.InvariantCulture),
        ["decimalPattern"] = (string)numbers["decimalFormats-numberSystem-" + system]!["standard"]!,
        ["percentPattern"] = (string)numbers["percentFormats-numberSystem-" + system]!["standard"]!,
        ["datePattern"] = (string)gregorian["dateFormats"]!["long"]!,
        ["months"] = Months("format", "wide"),
        ["monthsAbbreviated"] = Months("format", "abbreviated"),
        ["monthsStandAlone"] = Months("stand-alone", "wide"),
    };
    if (system != "latn")
    {
        Console.Error.WriteLine($"{language}: numbers are written in the {system} digits, which the game does not write.");
        problems++;
    }

    // Plural rules, as CLDR writes them, by category ("one", "few", "many", "other").
    var rules = pluralRules[language]?.AsObject();
    if (rules == null)
    {
        Console.Error.WriteLine($"{language}: CLDR has no plural rules for it.");
        problems++;
        continue;
    }
    plurals[language] = new JsonObject(rules.Select(r => KeyValuePair.Create(r.Key["pluralRule-count-".Length..], (JsonNode?)JsonValue.Create(((string)r.Value!).Trim()))));
}

Write("formats.json", formats);
Write("plurals.json", plurals);
Write("alt-names.json", alternatives);
File.Copy(Path.Join(namesDir, "LICENSE"), Path.Join(output, "LICENSE-CLDR.txt"), overwrite: true);
Console.WriteLine(problems == 0 ? $"Wrote the names, formats, plural rules and other names of {languages.Length} languages to {output}." : $"{problems} problems; see above.");
return problems == 0 ? 0 : 1;

static string ThisFile([System.Runtime.CompilerServices.CallerFilePath] string path = "") => path;
