/*
 * Runs CatalogueGenerator in memory on small catalogues and inspects what comes out. Generate
 * compiles Stubs together with the generator's output and returns the resulting compilation, the
 * generator's own diagnostics and the raw run result. The sound catalogue, Small, is checked
 * through symbols and, where bodies or table rows matter, through source text. The malformed ones
 * must yield an exact error, MER001 for bad content and MER002 for a missing file.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Text;

namespace Meridian.Generators.Tests;

public sealed class CatalogueGeneratorTests
{
    /// <summary>The engine and game types the generated code leans on, cut down to what it touches.</summary>
    private const string Stubs = """
        namespace Meridian.Engine
        {
            public abstract class Component { }
            public sealed class SceneObject { }
            public abstract class KeyValueStore
            {
                public abstract int GetInt(string key, int defaultValue);
                public abstract void SetInt(string key, int value);
                public abstract void Save();
            }
        }
        namespace Meridian.Game
        {
            public sealed partial class ProgressManager : Meridian.Engine.Component
            {
                private static void WriteThrough(string key, ref int counter) { }
                internal static int Raised(int counter, int amount) => counter + amount;
            }
            public sealed partial class AddCoins : Meridian.Engine.Component { }
            public sealed partial class RandomCountry : Meridian.Engine.Component
            {
                private void Select(Region region) { }
            }
            public sealed partial class CheckMode : Meridian.Engine.Component { }
            public sealed partial class CountryDisplay : Meridian.Engine.Component
            {
                private void Show(int found, Region region) { }
            }
            public sealed partial class CountryPrefs : Meridian.Engine.Component
            {
                private RandomCountry Modes => null!;
                private AddCoins Counts => null!;
            }
        }
        """;

    /// <summary>
    /// Each row exercises a rule: an amount with a name (25:Hit), a two-word key that tells
    /// "farsouth" from "farSouth", a fifth field that names the World constant, a country belonging
    /// to World alone, and comments and a blank line to be skipped. The expected names and totals
    /// below are derived from these rows, so a change here changes them too.
    /// </summary>
    private const string Small = """
        # a small catalogue
        coin,Gold,gold,1 25:Hit
        region,North,The North
        region,FarSouth,The Far South
        region,World,World

        country,Elm,North,E1
        country,Ash,North,A2 # the ash
        country,OakTree,FarSouth,O3,OakTreeLaWorld
        country,Yew,World,Y4 # asked in World only
        """;

    /// <summary>
    /// Hands the generator its text from memory; the path is never opened and matters only for
    /// finding the catalogue by name and for messages.
    /// </summary>
    private sealed class Csv(string path, string text) : AdditionalText
    {
        public override string Path { get; } = path;
        public override SourceText GetText(CancellationToken cancellationToken = default) => SourceText.From(text);
    }

    /// <summary>
    /// Shared by the stubs and the driver, because Roslyn refuses a compilation whose syntax trees
    /// differ in language version.
    /// </summary>
    private static readonly CSharpParseOptions Parse = new(LanguageVersion.Latest);

    private static (Compilation Output, ImmutableArray<Diagnostic> Diagnostics, GeneratorRunResult Run) Generate(params AdditionalText[] files)
    {
        // The .NET host publishes the paths of the runtime's assemblies under this name, joined by
        // the platform's path separator. Referencing them all lets stubs and generated code
        // resolve the base library.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
            .Split(Path.PathSeparator)
            .Select(p => MetadataReference.CreateFromFile(p));
        // A library needs no Main, so the absence of an entry point is no error.
        var compilation = CSharpCompilation.Create("Game", [CSharpSyntaxTree.ParseText(Stubs, Parse)], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // The overload that accepts additional files and parse options takes ISourceGenerator,
        // hence the wrapping of the incremental generator.
        GeneratorDriver driver = CSharpGeneratorDriver.Create([new CatalogueGenerator().AsSourceGenerator()], files, Parse);
        // Drivers are immutable: the results are in the returned driver, so it must replace the
        // old one before GetRunResult. The diagnostics given here are the generator's; compile
        // errors have to be asked of the output compilation.
        driver = driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        return (output, diagnostics, driver.GetRunResult().Results.Single());
    }

    /// <summary>
    /// Names come back in the order Roslyn lists the members, and the assertions compare sequences,
    /// so they check order as well as names. A missing type fails here on the null result.
    /// </summary>
    private static string[] Members(Compilation c, string type, Func<ISymbol, bool> which) =>
        [.. c.GetTypeByMetadataName("Meridian.Game." + type)!.GetMembers().Where(which).Select(m => m.Name)];

    /// <summary>
    /// MethodKind.Ordinary leaves out constructors and property accessors, and the accessibility
    /// test leaves out the stubs' private and internal helpers.
    /// </summary>
    private static bool PublicMethod(ISymbol s) => s is IMethodSymbol { MethodKind: MethodKind.Ordinary, DeclaredAccessibility: Accessibility.Public };

    [Fact]
    public void A_sound_catalogue_generates_code_that_compiles_with_every_member_named_by_the_rules()
    {
        var (output, diagnostics, run) = Generate(new Csv("/game/Progress/catalogue.csv", Small));

        Assert.Empty(diagnostics);
        // Warnings count as failures too, nullable ones included.
        Assert.Empty(output.GetDiagnostics().Where(d => d.Severity >= DiagnosticSeverity.Warning));
        Assert.Equal(["Catalogue.g.cs", "ProgressManager.g.cs", "AddCoins.g.cs", "CountryPrefs.g.cs", "RandomCountry.g.cs", "CheckMode.g.cs", "CountryDisplay.g.cs"],
            run.GeneratedSources.Select(s => s.HintName));

        // Each country gives two constants, its key and the key with World, even Yew, whose region
        // is World. OakTree's fifth field replaces the second name: OakTreeLaWorld instead of
        // OakTreeWorld.
        Assert.Equal(["Gold", "North", "FarSouth", "World", "Elm", "ElmWorld", "Ash", "AshWorld", "OakTree", "OakTreeLaWorld", "Yew", "YewWorld"],
            Members(output, "ProgressManager", s => s is IFieldSymbol { IsConst: true }));
        // Regions are lower-cased throughout (farsouth), countries only in their first letter
        // (oakTree), with "world" appended for the second counter.
        Assert.Equal(["gold", "north", "farsouth", "world", "elm", "elmworld", "ash", "ashworld", "oakTree", "oakTreeworld", "yew", "yewworld"],
            Members(output, "ProgressManager", s => s is IFieldSymbol { IsConst: false, DeclaredAccessibility: Accessibility.Public }));
        // Method names follow the key, not the renamed constant: UpdateOakTreeWorld.
        Assert.Equal(["UpdateGold", "UpdateNorth", "UpdateFarSouth", "UpdateWorld", "UpdateElm", "UpdateElmWorld", "UpdateAsh", "UpdateAshWorld",
            "UpdateOakTree", "UpdateOakTreeWorld", "UpdateYew", "UpdateYewWorld", "Get"], Members(output, "ProgressManager", PublicMethod));
        // The coin row gives one method per amount, AddGold1 and AddGold25; the name Hit does not
        // alter the method's name.
        Assert.Equal(["AddGold1", "AddGold25", "AddNorth", "AddFarSouth", "AddWorld", "AddElm", "AddElmWorld", "AddAsh", "AddAshWorld",
            "AddOakTree", "AddOakTreeWorld", "AddYew", "AddYewWorld"], Members(output, "AddCoins", PublicMethod));
        Assert.Equal(["elm", "ash", "oakTree", "yew"], Members(output, "CountryPrefs", s => s is IFieldSymbol));
        Assert.Equal(["Elm", "Ash", "OakTree", "Yew", "SetFlag"], Members(output, "CountryPrefs", PublicMethod));
        Assert.Equal(["North", "FarSouth", "World"], Members(output, "Region", s => s is IFieldSymbol));

        // The region family, every name by the rule of its key.
        Assert.Equal(["northRandom", "farSouthRandom", "worldRandom", "north", "farSouth", "world"], Members(output, "RandomCountry", s => s is IFieldSymbol));
        Assert.Equal(["NorthTrue", "FarSouthTrue", "WorldTrue", "Flag", "Deck", "Selector"], Members(output, "RandomCountry", PublicMethod));
        Assert.Equal(["NorthMode", "FarSouthMode", "WorldMode"], Members(output, "CheckMode", s => s is IFieldSymbol));
        Assert.Equal(["North", "FarSouth", "World"], Members(output, "CountryDisplay", s => s is IFieldSymbol));

        // Totals are the decks' sizes: each region's own rows, and every row for World.
        var tables = run.GeneratedSources.Single(s => s.HintName == "Catalogue.g.cs").SourceText.ToString();
        // The last argument is the deck size: Elm and Ash make 2 for North, OakTree 1 for
        // FarSouth, and with Yew the World deck has 4.
        Assert.Contains("new(Region.North, \"North\", \"north\", \"north\", \"The North\", \"Mode_North\", 2)", tables, StringComparison.Ordinal);
        Assert.Contains("new(Region.FarSouth, \"FarSouth\", \"farsouth\", \"farSouth\", \"The Far South\", \"Mode_FarSouth\", 1)", tables, StringComparison.Ordinal);
        Assert.Contains("new(Region.World, \"World\", \"world\", \"world\", \"World\", \"Mode_World\", 4)", tables, StringComparison.Ordinal);

        // A country asked in World only is counted into World only, never twice.
        var prefs = run.GeneratedSources.Single(s => s.HintName == "CountryPrefs.g.cs").SourceText.ToString();
        // Cuts out the body of Yew. This relies on Yew being the last country and SetFlag
        // following it; if another country came between, its calls would be counted too.
        var yew = prefs[prefs.IndexOf("public void Yew()", StringComparison.Ordinal)..prefs.IndexOf("public bool SetFlag", StringComparison.Ordinal)];
        // Splitting on the call yields one piece more than there are calls, so subtracting 1 gives
        // their number.
        Assert.Equal(1, yew.Split("Counts.AddWorld()").Length - 1);
        // The parentheses matter: "AddYew" alone would also be found in AddYewWorld.
        Assert.DoesNotContain("Counts.AddYew()", yew, StringComparison.Ordinal);
        Assert.Contains("Counts.AddYewWorld()", yew, StringComparison.Ordinal);

        // A named award is an award like the others, and a constant of its amount.
        var hit = (IFieldSymbol)output.GetTypeByMetadataName("Meridian.Game.Catalogue+Awards")!.GetMembers().Single(m => m is IFieldSymbol);
        Assert.Equal(("Hit", 25), (hit.Name, (int)hit.ConstantValue!));

        // The world constant keeps the key as its value, whatever its name.
        var constant = (IFieldSymbol)output.GetTypeByMetadataName("Meridian.Game.ProgressManager")!.GetMembers("OakTreeLaWorld").Single();
        Assert.Equal("OakTreeWorld", constant.ConstantValue);
    }

    /// <summary>
    /// Each entry holds the bad row, its line and part of the message. The bad row follows five
    /// sound ones, hence 6 throughout. Keys clash regardless of case (ELM with Elm) and also with
    /// derived names: ElmWorld is already taken by Elm's World counterpart. The trailing comment on
    /// the outline row is stripped before ids are compared, so the id reported is "O".
    /// </summary>
    public static TheoryData<string, int, string> Malformed => new()
    {
        { "contry,Pine,North,P", 6, "starts with coin, region or country" },
        { "region,East,east,East", 6, "a region row has 3 fields" },
        { "country,Pine,East,P", 6, "the region \"East\" is not a region key" },
        { "country,,North,P", 6, "needs its key" },
        { "country,ELM,North,P", 6, "the key \"ELM\" repeats the key of line 4" },
        { "country,ElmWorld,North,P", 6, "the key \"ElmWorld\" repeats the key of line 4" },
        { "country,pine,North,P", 6, "must be a C# identifier that starts with a capital letter" },
        { "country,Pine Tree,North,P", 6, "must be a C# identifier" },
        { "country,Fixed,North,P", 6, "the counter \"fixed\" is not a C# identifier" }, // a keyword once lower-cased
        { "country,Pine,North", 6, "a country row has 4 or 5 fields" },
        { "country,Pine,North,", 6, "needs the outline id" },
        { "country,Pine,North,O # the oak's outline again", 6, "the outline id \"O\" repeats the one of line 5" },
        { "country,Pine,North,P,Pine Tree", 6, "the constant \"Pine Tree\" is not a C# identifier" },
        { "coin,Silver,silver,5", 6, "the coin row must be the first row" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_row_is_reported_at_its_line_and_nothing_is_generated(string badRow, int line, string problem)
    {
        string csv = """
            coin,Gold,gold,5
            region,North,The North
            region,World,World
            country,Elm,North,E
            country,Oak,North,O

            """ + badRow + "\n";

        var (_, diagnostics, run) = Generate(new Csv("/game/catalogue.csv", csv));

        // One bad row must yield one error, with no follow-up messages.
        var d = Assert.Single(diagnostics);
        Assert.Equal("MER001", d.Id);
        Assert.Equal(DiagnosticSeverity.Error, d.Severity);
        Assert.Contains($"/game/catalogue.csv, line {line}: ", d.GetMessage(), StringComparison.Ordinal);
        Assert.Contains(problem, d.GetMessage(), StringComparison.Ordinal);
        Assert.Equal(line - 1, d.Location.GetLineSpan().StartLinePosition.Line);
        Assert.Empty(run.GeneratedSources);
    }

    [Theory]
    [InlineData("coin,Gold,gold,5 x", "the award amount \"x\"")]
    [InlineData("coin,Gold,gold,5 5", "each amount once")]
    [InlineData("coin,Gold,gold,", "at least one award amount")]
    [InlineData("coin,Gold,event,5", "the counter \"event\" is not a C# identifier")]
    [InlineData("coin,Gold,world,5", "the counter \"world\" repeats a name of line 1")]
    [InlineData("coin,Gold,gold,5:hit", "the award name \"hit\" must be a C# identifier that starts with a capital letter")]
    [InlineData("coin,Gold,gold,5:", "the award name \"\" must be")]
    [InlineData("coin,Gold,gold,5:Hit 10:Hit", "the award name \"Hit\" is given twice")]
    [InlineData("coin,Gold,gold,x:Hit", "the award amount \"x\"")]
    public void A_bad_coin_row_is_reported(string coinRow, string problem)
    {
        // These rows are sound and include World and a country, so the coin row is the only
        // possible cause of an error.
        string rest = "region,North,The North\nregion,World,World\ncountry,Elm,North,E\n";

        var (_, diagnostics, _) = Generate(new Csv("catalogue.csv", coinRow + "\n" + rest));

        var d = Assert.Single(diagnostics);
        Assert.Equal("MER001", d.Id);
        Assert.Contains(problem, d.GetMessage(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_catalogue_without_a_World_region_or_countries_is_reported_for_the_whole_file()
    {
        // Both rows are valid in themselves; the faults are absences. They have no line to point
        // at, so the messages carry only the path, and both are reported in the same run.
        var (_, diagnostics, run) = Generate(new Csv("catalogue.csv", "coin,Gold,gold,5\nregion,North,N\n"));

        Assert.Equal(
            ["catalogue.csv: the catalogue has no region with the key World", "catalogue.csv: the catalogue has no country rows"],
            diagnostics.Select(d => d.GetMessage()));
        Assert.Empty(run.GeneratedSources);
    }

    [Fact]
    public void Without_a_catalogue_file_the_build_fails_with_its_own_error()
    {
        // The content is the sound catalogue, so only the file name can cause the error. The
        // separate id tells a missing file from a faulty one.
        var (_, diagnostics, _) = Generate(new Csv("other.csv", Small));

        Assert.Equal("MER002", Assert.Single(diagnostics).Id);
    }
}
