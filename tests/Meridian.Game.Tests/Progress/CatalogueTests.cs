/*
 * Holds the country and region catalogue, and the classes whose members are named after its keys,
 * to one set of naming rules. Expected names are built from a hand-typed list of the first 66
 * countries, the region table in RegionDesign and the catalogue's own later rows. Reflection then
 * reads the fields and methods of ProgressManager, AddCoins, CountryPrefs and others, and most
 * comparisons are of whole sequences, so order counts as much as spelling. One test writes to
 * ProgressManager's static counters and resets them before and after itself.
 */
using System.Reflection;
using Meridian.Engine;

namespace Meridian.Game.Tests.Progress;

/// <summary>
/// Every generated name checked against the catalogue as the game's design writes it out: the country keys and
/// regions below are typed by hand, and every other name follows from them by the naming rules.
/// </summary>
public sealed class CatalogueTests
{
    /// <summary>
    /// Order and spelling are both part of the check: keys such as "Spaine" and "Hetherlands" must
    /// match the catalogue letter for letter. The length, 66, also marks where the later rows
    /// begin, so a new country belongs at the end of the catalogue and not in this list.
    /// </summary>
    private static readonly (string Key, Region Region)[] Countries =
    [
        ("Canada", Region.NorthAmerica), ("Mexico", Region.NorthAmerica), ("Usa", Region.NorthAmerica),
        ("Guatemala", Region.NorthAmerica), ("Honduras", Region.NorthAmerica), ("Nicaragua", Region.NorthAmerica),
        ("CostaRica", Region.NorthAmerica), ("Panama", Region.NorthAmerica), ("Cuba", Region.NorthAmerica),
        ("DominicanRespublic", Region.NorthAmerica), ("Haiti", Region.NorthAmerica),
        ("Brazil", Region.SouthAmerica), ("Colombia", Region.SouthAmerica), ("Chile", Region.SouthAmerica),
        ("Ecuador", Region.SouthAmerica), ("Peru", Region.SouthAmerica), ("Venezuela", Region.SouthAmerica),
        ("Guyana", Region.SouthAmerica), ("Suriname", Region.SouthAmerica), ("France", Region.SouthAmerica),
        ("Bolivia", Region.SouthAmerica), ("Argentina", Region.SouthAmerica), ("Paraguay", Region.SouthAmerica),
        ("Uruguay", Region.SouthAmerica),
        ("Russia", Region.Europe), ("Ukraine", Region.Europe), ("FranceEu", Region.Europe), ("Spaine", Region.Europe),
        ("Sweden", Region.Europe), ("Norway", Region.Europe), ("Germany", Region.Europe), ("Finland", Region.Europe),
        ("Poland", Region.Europe), ("Italy", Region.Europe), ("Unitedkingdom", Region.Europe), ("Romania", Region.Europe),
        ("Belarus", Region.Europe), ("Kazakhstan", Region.Europe), ("Greece", Region.Europe), ("Bulgaria", Region.Europe),
        ("Iceland", Region.Europe), ("Hungary", Region.Europe), ("Portugal", Region.Europe), ("Austria", Region.Europe),
        ("Czechia", Region.Europe), ("Serbia", Region.Europe), ("Ireland", Region.Europe), ("Lithuania", Region.Europe),
        ("Latvia", Region.Europe), ("Croatia", Region.Europe), ("Bostinaandherzegovina", Region.Europe),
        ("Slovakia", Region.Europe), ("Estonia", Region.Europe), ("Denmark", Region.Europe), ("Switzerland", Region.Europe),
        ("Hetherlands", Region.Europe), ("Moldova", Region.Europe), ("Belgium", Region.Europe), ("Armenia", Region.Europe),
        ("Albania", Region.Europe), ("Nirthmacedonia", Region.Europe), ("Turkey", Region.Europe), ("Slovenia", Region.Europe),
        ("Montenegro", Region.Europe), ("Azerbaijan", Region.Europe), ("Georgia", Region.Europe),
    ];

    private static RegionInfo[] RegionTable => RegionDesign.All;

    /// <summary>
    /// Lowers the first letter only, so "CostaRica" gives "costaRica" and the inner capital stays.
    /// An empty key would throw on key[0].
    /// </summary>
    private static string Lower(string key) => char.ToLowerInvariant(key[0]) + key[1..];

    /// <summary>The countries added to the original 66: every later row of the catalogue.</summary>
    private static CountryEntry[] Added => [.. Catalogue.Countries.Skip(Countries.Length)];

    /// <summary>
    /// The later keys come from the catalogue itself, so for them the tests prove that the derived
    /// names follow the rules, not that the keys are the intended ones.
    /// </summary>
    private static string[] CountryKeys => [.. Countries.Select(c => c.Key), .. Added.Select(c => c.Key)];

    /// <summary>The original 139 keys: the coin, the six original regions, and the 66 countries' two keys each.</summary>
    private static string[] OriginalKeys =>
        ["Coins", "NorthAmerica", "SouthAmerica", "Europe", "Asia", "Africa", "World", .. Countries.SelectMany(c => new[] { c.Key, c.Key + "World" })];

    /// <summary>
    /// Coins first, then the regions, then each country's key directly followed by its World key,
    /// as in "Canada", "CanadaWorld", "Mexico". The other expected sequences are built on this
    /// order.
    /// </summary>
    private static string[] Keys =>
        ["Coins", .. RegionTable.Select(r => r.Key), .. CountryKeys.SelectMany(k => new[] { k, k + "World" })];

    /// <summary>
    /// Runs parallel to Keys, position by position. The World suffix turns lower case here:
    /// "CostaRicaWorld" is counted in "costaRicaworld".
    /// </summary>
    private static string[] CounterNames =>
        ["coins", .. RegionTable.Select(r => r.Counter), .. CountryKeys.SelectMany(k => new[] { Lower(k), Lower(k) + "world" })];

    /// <summary>
    /// Must be combined with Static or Instance, because reflection finds nothing without one of
    /// them. DeclaredOnly keeps inherited members, such as those of object, out of the compared
    /// lists.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.DeclaredOnly;

    [Fact]
    public void The_original_139_keys_keep_their_order_and_every_new_country_key_comes_after_them()
    {
        // One coin key, six regions and 66 times two country keys: 1 + 6 + 132 = 139.
        Assert.Equal(139, OriginalKeys.Length);
        Assert.Equal(Keys, Catalogue.Keys);
        // Filtering keeps the catalogue's order, so a newer region key may stand between the
        // original ones, but no two originals may swap places.
        Assert.Equal(OriginalKeys, Catalogue.Keys.Where(OriginalKeys.Contains));
        var added = Added.SelectMany(c => new[] { c.Key, c.WorldKey }).ToList();
        // 197 countries less the first 66 leaves 131, with two keys each: 262. Adding a country
        // means raising the 197.
        Assert.Equal(2 * (197 - 66), added.Count);
        // The first added key sits exactly as far from the end as there are added keys, so nothing
        // else follows or interrupts them.
        Assert.Equal(Catalogue.Keys.Count - added.Count, Catalogue.Keys.ToList().IndexOf(added[0]));
        // No two keys may differ by case alone, which is stricter than the case-sensitive lookups
        // need.
        Assert.Equal(Catalogue.Keys.Count, Catalogue.Keys.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        // Pins the longest key length exactly, so a longer key fails here as well as the loss of
        // the longest one.
        Assert.Equal(33, Catalogue.Keys.Max(k => k.Length));
    }

    [Fact]
    public void ProgressManager_declares_a_constant_per_key_in_order_and_names_the_HondurasWorld_one_HonduraslaWorld()
    {
        // IsLiteral picks the const fields; the static counters of the same class are left to the
        // next test.
        var constants = typeof(ProgressManager).GetFields(Declared | BindingFlags.Static).Where(f => f.IsLiteral).ToList();

        Assert.Equal(Keys, constants.Select(f => (string)f.GetRawConstantValue()!));
        // Only the constant's name departs from the rule. Its value is still "HondurasWorld", as
        // the line before this one requires through Keys.
        Assert.Equal(Keys.Select(k => k == "HondurasWorld" ? "HonduraslaWorld" : k), constants.Select(f => f.Name));
        Assert.Equal("HondurasWorld", ProgressManager.HonduraslaWorld);
    }

    [Fact]
    public void ProgressManager_declares_an_int_counter_and_a_write_through_per_key_in_order()
    {
        var counters = typeof(ProgressManager).GetFields(Declared | BindingFlags.Static).Where(f => !f.IsLiteral).ToList();
        Assert.Equal(CounterNames, counters.Select(f => f.Name));
        Assert.All(counters, f => Assert.Equal(typeof(int), f.FieldType));
        // The superset comes first in Assert.Subset: these names, typed out by hand, must be among
        // the counters. They guard against a mistake in Lower or CounterNames that the generated
        // comparison would share.
        Assert.Subset(counters.Select(f => f.Name).ToHashSet(),
            new HashSet<string> { "northamerica", "southamerica", "oceania", "costaRicaworld", "dominicanRespublicworld", "franceEuworld", "hondurasworld" });

        var methods = typeof(ProgressManager).GetMethods(Declared | BindingFlags.Static);
        // Get must be declared last, and any further public static method breaks the match.
        // ResetCountersForTests is therefore not public.
        Assert.Equal([.. Keys.Select(k => "Update" + k), "Get"], methods.Select(m => m.Name));
        // SkipLast leaves out Get, which takes a key and returns a count.
        Assert.All(methods.SkipLast(1), m => Assert.True(m.ReturnType == typeof(void) && m.GetParameters().Length == 0, m.Name));
    }

    [Fact]
    public void AddCoins_declares_the_four_coin_awards_then_an_increment_per_other_key_in_order()
    {
        var methods = typeof(AddCoins).GetMethods(Declared | BindingFlags.Instance);

        // Skip(1) drops "Coins", whose single increment is replaced by the four fixed awards at
        // the front.
        Assert.Equal(
            ["AddCoins5", "AddCoins10", "AddCoins15", "AddCoins30", .. Keys.Skip(1).Select(k => "Add" + k)],
            methods.Select(m => m.Name));
        Assert.All(methods, m => Assert.True(m.ReturnType == typeof(void) && m.GetParameters().Length == 0, m.Name));
    }

    [Fact]
    public void CountryPrefs_declares_globe_prefs_and_a_flag_and_a_method_per_country_in_order()
    {
        var fields = typeof(CountryPrefs).GetFields(Declared | BindingFlags.Instance);
        Assert.Equal(["globe", "prefs", .. CountryKeys.Select(Lower)], fields.Select(f => f.Name));
        // The first two fields, globe and prefs, are not country flags, so the type check starts
        // at the third.
        Assert.All(fields.Skip(2), f => Assert.Equal(typeof(bool), f.FieldType));

        var methods = typeof(CountryPrefs).GetMethods(Declared | BindingFlags.Instance);
        Assert.Equal([.. CountryKeys, "SetFlag"], methods.Select(m => m.Name));
        Assert.All(methods.SkipLast(1), m => Assert.True(m.ReturnType == typeof(void) && m.GetParameters().Length == 0, m.Name));
    }

    [Fact]
    public void The_region_and_country_tables_match_the_catalogue()
    {
        Assert.Equal(RegionTable, Regions.All);
        // Enum.GetValues sorts by numeric value, so the regions must be listed in the order of
        // their enum values.
        Assert.Equal(Enum.GetValues<Region>(), Regions.All.Select(r => r.Region));
        Assert.All(Enum.GetValues<Region>(), r => Assert.Equal(r, Regions.Of(r).Region));
        Assert.Equal(RegionTable.Select(r => $"/{r.DeckSize}"), Regions.All.Select(r => r.TotalText));

        Assert.Equal(
            Countries.Select(c => new CountryEntry(c.Key, c.Key + "World", c.Region, Lower(c.Key), Lower(c.Key) + "world")),
            Catalogue.Countries.Take(Countries.Length));
        // Each later row is compared with one rebuilt from its own key and region, so this checks
        // its three derived names but cannot catch a wrong region.
        Assert.All(Added, c => Assert.Equal(new CountryEntry(c.Key, c.Key + "World", c.Region, Lower(c.Key), Lower(c.Key) + "world"), c));
        // Counts the rows per region against RegionDesign.Rows, in enum order, which matches only
        // while the design table has that order too.
        Assert.Equal(RegionTable.Select(RegionDesign.Rows), Enum.GetValues<Region>().Select(r => Catalogue.Countries.Count(c => c.Region == r)));
        Assert.Equal(Catalogue.Countries.Select(c => (c.Key, c.Region)), Catalogue.Playable.Select(p => (p.Key, p.Region)));
        Assert.Equal("costaRica", Catalogue.FindCountry("CostaRica")?.Flag);
        // Lookup takes the exact country key: neither the World key nor the flag's spelling finds
        // a row.
        Assert.Null(Catalogue.FindCountry("CostaRicaWorld"));
        Assert.Null(Catalogue.FindCountry("costaRica"));
    }

    /// <summary>
    /// What a region of the catalogue needs besides its row, said all at once: countries (rows moved to it: every
    /// country has a row already, and a second row for an outline is refused), its name in every other language (the
    /// English one is the catalogue's), and its row in this design's table, with the size its deck has.
    /// </summary>
    [Fact]
    public void Every_region_of_the_catalogue_has_countries_a_name_in_every_language_and_a_row_in_the_design()
    {
        // Problems are gathered and asserted once at the end, so one run lists everything a new
        // region still lacks.
        var missing = new List<string>();
        foreach (var region in Regions.All)
        {
            int rows = Catalogue.Countries.Count(c => c.Region == region.Region);
            if (rows == 0)
                missing.Add($"{region.Key}: no country row names it; move its countries' rows to it in catalogue.csv (their region field)");
            // OwnKeys is asked rather than the text itself, and English is left out because its
            // name comes from the catalogue.
            var lacking = Languages.All.Where(l => l != Languages.English && !GameTexts.For(l).OwnKeys.Contains(GameTexts.RegionKey(region.Region))).ToList();
            if (lacking.Count > 0)
                missing.Add($"{region.Key}: \"{GameTexts.RegionKey(region.Region)}\" is missing from the texts of {string.Join(", ", lacking)} (src/Meridian.Game/Texts/<language>.json)");
            var designed = RegionTable.FirstOrDefault(r => r.Key == region.Key);
            if (designed == null)
                missing.Add($"{region.Key}: no row in RegionDesign.All (tests/Meridian.Game.Tests/Progress/RegionDesign.cs), in the catalogue's order: " +
                            $"new(Region.{region.Region}, \"{region.Key}\", \"{region.Counter}\", \"{region.ModeFlag}\", \"{region.DisplayName}\", \"{region.Event}\", {region.DeckSize}),");
            else if (designed.DeckSize != region.DeckSize)
                missing.Add($"{region.Key}: RegionDesign.All gives its deck {designed.DeckSize} countries, the catalogue {region.DeckSize}");
        }
        // The loop above starts from the catalogue, so a design row with no region there has to be
        // looked for separately.
        missing.AddRange(RegionTable.Where(r => Regions.All.All(c => c.Key != r.Key)).Select(r => $"{r.Key}: in RegionDesign.All but not in the catalogue"));
        Assert.True(missing.Count == 0, string.Join(Environment.NewLine, missing));
    }

    [Fact]
    public void Every_region_member_is_named_by_the_rule_of_its_key()
    {
        Assert.All(Regions.All, r =>
        {
            // A missing field makes the left side null through "?.", so the test fails on the
            // comparison instead of with a null reference.
            Assert.Equal(typeof(bool), typeof(RandomCountry).GetField(r.ModeFlag)?.FieldType);
            Assert.Equal(typeof(List<SceneObject>), typeof(RandomCountry).GetField(r.ModeFlag + "Random")?.FieldType);
            Assert.NotNull(typeof(RandomCountry).GetMethod(r.Key + "True", Type.EmptyTypes));
            Assert.Equal(typeof(SceneObject), typeof(CheckMode).GetField(r.Key + "Mode")?.FieldType);
            Assert.Equal(typeof(bool), typeof(CountryDisplay).GetField(r.Key)?.FieldType);
        });
    }

    [Fact]
    public void Get_reads_the_counter_under_a_key_and_rejects_a_key_outside_the_catalogue()
    {
        // The counters are static and outlive a test, so they are cleared first and again in the
        // finally block, even when an assertion fails.
        ProgressManager.ResetCountersForTests();
        try
        {
            // Different values, 4 and 2, show up a Get that confuses the two similarly named
            // counters.
            ProgressManager.hondurasworld = 4;
            ProgressManager.honduras = 2;
            Assert.Equal(4, ProgressManager.Get("HondurasWorld"));
            Assert.Equal(2, ProgressManager.Get("Honduras"));
            // "coins" and "Hondurasworld" differ from real keys only in case, and must throw
            // rather than read as zero.
            Assert.Throws<ArgumentException>(() => ProgressManager.Get("coins"));
            Assert.Throws<ArgumentException>(() => ProgressManager.Get("Hondurasworld"));
        }
        finally
        {
            ProgressManager.ResetCountersForTests();
        }
    }

    [Fact]
    public void SetFlag_sets_only_the_flag_of_its_country()
    {
        var flags = typeof(CountryPrefs).GetFields(Declared | BindingFlags.Instance).Where(f => f.FieldType == typeof(bool)).ToList();
        foreach (var key in CountryKeys)
        {
            // A fresh instance per key, since flags set for earlier countries would otherwise
            // still be on and spoil the single-name comparison.
            var prefs = new CountryPrefs();
            Assert.True(prefs.SetFlag(key));
            Assert.Equal([Lower(key)], flags.Where(f => (bool)f.GetValue(prefs)!).Select(f => f.Name));
        }

        var none = new CountryPrefs();
        // "france" is a flag's name and "FranceWorld" a World key; each must return false, and the
        // shared instance must end with no flag set.
        Assert.False(none.SetFlag("france"));
        Assert.False(none.SetFlag("FranceWorld"));
        Assert.DoesNotContain(flags, f => (bool)f.GetValue(none)!);
    }

    [Fact]
    public void Every_country_key_names_a_country_with_an_ISO_code_of_its_own()
    {
        var byKey = CatalogueCountries.ByKey;

        // Both sides are sorted ordinally, so only the set of keys is compared, not the
        // dictionary's order.
        Assert.Equal(Catalogue.Playable.Select(p => p.Key).Order(StringComparer.Ordinal), byKey.Keys.Order(StringComparer.Ordinal));
        Assert.All(byKey.Values, c => Assert.Matches("^[A-Z]{2}$", c.Alpha2));
        // Distinct codes mean that two keys cannot stand for the same country, not even "France"
        // in South America and "FranceEu" in Europe.
        Assert.Equal(byKey.Count, byKey.Values.Select(c => c.Alpha2).Distinct().Count());
    }
}
