/*
 * Turns the text of the catalogue file into a CatalogueModel, or into a list of faults tied to
 * line numbers. Parse makes one pass over the lines, and the first field of a row picks its
 * branch. Later rows lean on earlier ones: a country looks up its region among the rows already
 * read, and every new name is checked against dictionaries that remember the line where each was
 * first used. A faulty row adds to the error list and reading goes on, so one run can report many
 * faults. Totals that need the complete file, the deck sizes, are filled in after the loop.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Microsoft.CodeAnalysis.CSharp;

namespace Meridian.Generators;

/// <summary>A fault in the catalogue file, at a 1-based line (0 when it concerns the file as a whole).</summary>
internal readonly struct CatalogueError(int line, string message)
{
    public int Line { get; } = line;
    public string Message { get; } = message;
}

/// <summary>
/// Reads the catalogue file: a # starts a comment to the end of its line, blank lines are skipped, fields are
/// separated by commas and trimmed. The coin row comes first, then the region rows, then the country rows.
/// </summary>
internal static class CatalogueParser
{
    /// <summary>
    /// Compared with exact case, so a region keyed "WORLD" does not count as this one.
    /// </summary>
    private const string WorldRegionKey = "World";

    /// <summary>
    /// Returns null as soon as the list holds any error, including one the caller left in it before
    /// the call.
    /// </summary>
    public static CatalogueModel? Parse(string text, List<CatalogueError> errors)
    {
        CoinRow? coin = null;
        var regions = new List<RegionRow>();
        var countries = new List<CountryRow>();
        var outlines = new Dictionary<string, int>(StringComparer.Ordinal);
        // Ignores case, unlike the other two dictionaries, so "France" and "FRANCE" clash here.
        var keys = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        // Constants and counters share this one pool. It is case-sensitive because a key and its
        // counter may differ only in their first letter, as France and france do.
        var members = new Dictionary<string, int>(StringComparer.Ordinal);
        // Which sections have begun, whether or not their rows were sound, so one bad row is reported once.
        bool coinSeen = false, regionSeen = false, countrySeen = false;

        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int line = i + 1;
            var raw = lines[i];
            int comment = raw.IndexOf('#');
            // Trim also removes the carriage return that splitting on the line feed leaves behind
            // in Windows files.
            raw = (comment >= 0 ? raw.Substring(0, comment) : raw).Trim();
            if (raw.Length == 0)
                continue;
            var f = raw.Split(',');
            for (int k = 0; k < f.Length; k++)
                f[k] = f[k].Trim();

            void Fail(string message) => errors.Add(new CatalogueError(line, message));

            bool IsKey(string key)
            {
                // IsName must run first: it refuses an empty string, on which key[0] would throw.
                if (IsName(key) && char.IsUpper(key[0]))
                    return true;
                Fail($"the key \"{key}\" must be a C# identifier that starts with a capital letter");
                return false;
            }

            bool Unique(string key)
            {
                if (keys.TryGetValue(key, out int first))
                {
                    Fail($"the key \"{key}\" repeats the key of line {first} (keys must differ also when case is ignored)");
                    return false;
                }
                // A successful check also claims the key, so calling this twice for one key
                // reports a repeat.
                keys.Add(key, line);
                return true;
            }

            void Member(string name, string what)
            {
                if (!IsName(name))
                    Fail($"the {what} \"{name}\" is not a C# identifier");
                else if (members.TryGetValue(name, out int first))
                    Fail($"the {what} \"{name}\" repeats a name of line {first}");
                else
                    members.Add(name, line);
            }

            switch (f[0])
            {
                case "coin":
                {
                    if (f.Length != 4) { Fail($"a coin row has 4 fields (coin,key,counter,amounts), not {f.Length}"); break; }
                    if (coinSeen || regionSeen || countrySeen) { Fail("the coin row must be the first row, and the only one"); break; }
                    coinSeen = true;
                    var amounts = new List<int>();
                    var named = new List<KeyValuePair<string, int>>();
                    foreach (var token in f[3].Split([' '], StringSplitOptions.RemoveEmptyEntries))
                    {
                        // An amount, or an amount and what earns it: "10:FullHit".
                        int colon = token.IndexOf(':');
                        string a = colon < 0 ? token : token.Substring(0, colon);
                        // NumberStyles.None admits digits only, so "+5" and "-5" fail, and so does
                        // a number too large for an int.
                        if (!int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0 || amounts.Contains(n))
                        {
                            Fail($"the award amount \"{a}\" must be a positive whole number, each amount once");
                            continue;
                        }
                        // The amount joins the list whether or not it is named: "5 10:FullHit"
                        // gives amounts 5 and 10, and one named entry, FullHit with 10.
                        amounts.Add(n);
                        if (colon < 0)
                            continue;
                        string name = token.Substring(colon + 1);
                        if (!IsName(name) || !char.IsUpper(name[0]))
                            Fail($"the award name \"{name}\" must be a C# identifier that starts with a capital letter");
                        else if (named.Exists(x => x.Key == name))
                            Fail($"the award name \"{name}\" is given twice");
                        else
                            named.Add(new KeyValuePair<string, int>(name, n));
                    }
                    // Tests the text of the field, not the parsed list, so a field holding only
                    // bad amounts gets just the messages for those amounts.
                    if (f[3].Trim().Length == 0)
                        Fail("the coin row needs at least one award amount");
                    // The constant is registered only for a sound, new key, which keeps one bad
                    // key from being reported twice.
                    if (IsKey(f[1]) && Unique(f[1]))
                        Member(f[1], "constant");
                    Member(f[2], "counter");
                    coin = new CoinRow(f[1], f[2], amounts, named);
                    break;
                }
                case "region":
                {
                    if (f.Length != 3) { Fail($"a region row has 3 fields (region,key,display name), not {f.Length}"); break; }
                    if (!coinSeen || countrySeen) { Fail("region rows come after the coin row and before the country rows"); break; }
                    regionSeen = true;
                    if (f[2].Length == 0)
                        Fail("a region row needs a display name");
                    // Has to come before the RegionRow is built, since its constructor reads the
                    // first character of the key.
                    if (!IsKey(f[1]) || !Unique(f[1]))
                        break;
                    var row = new RegionRow(f[1], f[2]);
                    Member(row.Key, "constant");
                    Member(row.Counter, "counter");
                    // Checked but not put in the shared pool: for a one-word key such as Africa
                    // the mode flag equals the counter, africa, and would be reported as a repeat.
                    if (!IsName(row.ModeFlag))
                        Fail($"the mode flag \"{row.ModeFlag}\" is not a C# identifier");
                    regions.Add(row);
                    break;
                }
                case "country":
                {
                    if (f.Length is not (4 or 5)) { Fail($"a country row has 4 or 5 fields (country,key,region,outline id[,world constant]), not {f.Length}"); break; }
                    if (!regionSeen) { Fail("country rows come after the region rows"); break; }
                    countrySeen = true;
                    // Finds only regions read so far whose own key was accepted.
                    var region = regions.Find(r => r.Key == f[2]);
                    if (region == null)
                    {
                        Fail($"the region \"{f[2]}\" is not a region key of the table above");
                        break;
                    }
                    string outline = f[3];
                    if (outline.Length == 0)
                    {
                        Fail("a country row needs the outline id of its country object");
                        break;
                    }
                    if (outlines.TryGetValue(outline, out int firstOutline))
                    {
                        Fail($"the outline id \"{outline}\" repeats the one of line {firstOutline}");
                        break;
                    }
                    // Claimed before the key is checked, so a later row with the same outline is
                    // reported even when this row is dropped.
                    outlines.Add(outline, line);
                    if (f[1].Length == 0)
                    {
                        Fail("a country row needs its key: every country that is asked is counted");
                        break;
                    }
                    if (!IsKey(f[1]))
                        break;
                    // A missing or empty fifth field passes null, and the row then names its
                    // constant after the world key, as in FranceWorld.
                    var row = new CountryRow(f[1], region, outline, f.Length == 5 && f[4].Length > 0 ? f[4] : null);
                    // The world key is claimed as well, so after France no other row can use
                    // FranceWorld as its key.
                    if (Unique(row.Key) && Unique(row.WorldKey))
                    {
                        Member(row.Key, "constant");
                        Member(row.WorldConstant, "constant");
                    }
                    Member(row.Counter, "counter");
                    Member(row.WorldCounter, "counter");
                    countries.Add(row);
                    break;
                }
                default:
                    Fail($"a row starts with coin, region or country, not \"{f[0]}\"");
                    break;
            }
        }

        var world = regions.Find(r => r.Key == WorldRegionKey);
        if (!coinSeen)
            errors.Add(new CatalogueError(0, "the catalogue has no coin row"));
        if (world == null)
            errors.Add(new CatalogueError(0, $"the catalogue has no region with the key {WorldRegionKey}"));
        if (!countrySeen)
            errors.Add(new CatalogueError(0, "the catalogue has no country rows"));

        // Rows with faults may already be in the lists, so nothing is handed out unless the error
        // list is empty. That also ensures coin and world are set below.
        if (errors.Count > 0)
            return null;
        // With three countries, two in NorthAmerica and one in World, NorthAmerica gets 2 and
        // World gets 3.
        foreach (var r in regions)
            r.DeckSize = r == world ? countries.Count : countries.Count(c => c.Region == r);
        return new CatalogueModel(coin!, regions, world!, countries);
    }

    /// <summary>
    /// Reserved and contextual keywords are both refused. A region keyed New therefore fails
    /// through its lower-case counter, new.
    /// </summary>
    private static bool IsName(string s) =>
        SyntaxFacts.IsValidIdentifier(s)
        && SyntaxFacts.GetKeywordKind(s) == SyntaxKind.None
        && SyntaxFacts.GetContextualKeywordKind(s) == SyntaxKind.None;
}
