using Meridian.Engine;

namespace Meridian.Game.Kinds;

/// <summary>
/// The suggestions that follow the letters typed in a name-it question: names of which one word, with the words after
/// it, begins with the typed text, compared as <see cref="NameFolding"/> folds them ("cote" finds "Côte d'Ivoire",
/// "elfenbein" finds "Elfenbeinküste", "ivoire" finds it too). The names are folded once, when the list is made.
/// </summary>
public sealed class NameSuggestions
{
    /// <summary>How many suggestions the field shows at most.</summary>
    public const int Most = 5;

    private readonly Entry[] entries;

    public NameSuggestions(IEnumerable<string> names)
    {
        entries = [.. names.Where(n => !string.IsNullOrWhiteSpace(n)).Distinct(StringComparer.Ordinal).Select(Entry.Of)];
    }

    /// <summary>
    /// Up to <paramref name="most"/> names that the typed text begins, best first: the name the text spells whole,
    /// then names it begins at their first word, then those it begins at a later word, each group in the order of its
    /// folded names. Nothing for text without a letter or digit.
    /// </summary>
    public IReadOnlyList<string> For(string typed, int most = Most)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(most);
        string words = NameFolding.Words(typed).TrimEnd();
        if (words.Length == 0)
            return [];
        string key = NameFolding.Key(typed);
        return [.. entries
            .Select(e => (Entry: e, Rank: e.Key == key ? 0 : e.MatchAt(words, key) switch { 0 => 1, > 0 => 2, _ => -1 }))
            .Where(m => m.Rank >= 0)
            .OrderBy(m => m.Rank).ThenBy(m => m.Entry.Words, StringComparer.Ordinal).ThenBy(m => m.Entry.Name, StringComparer.Ordinal)
            .Take(most)
            .Select(m => m.Entry.Name)];
    }

    private sealed record Entry(string Name, string Words, string Key, int[] Starts)
    {
        public static Entry Of(string name)
        {
            string words = NameFolding.Words(name);
            int[] starts = [.. Enumerable.Range(0, words.Length).Where(i => i == 0 || words[i - 1] == ' ')];
            return new Entry(name, words, NameFolding.Key(name), starts);
        }

        /// <summary>The number of the first word from which the name begins with the typed words, or with its letters run together; -1 if none.</summary>
        public int MatchAt(string typedWords, string typedKey)
        {
            for (int w = 0; w < Starts.Length; w++)
            {
                var rest = Words.AsSpan(Starts[w]);
                if (rest.StartsWith(typedWords, StringComparison.Ordinal) || StartsRunTogether(rest, typedKey))
                    return w;
            }
            return -1;
        }

        // "cote divoire" and "guineabissau" begin the names whose words they run together.
        private static bool StartsRunTogether(ReadOnlySpan<char> words, string key)
        {
            int k = 0;
            foreach (char c in words)
            {
                if (k == key.Length)
                    return true;
                if (c == ' ')
                    continue;
                if (c != key[k++])
                    return false;
            }
            return k == key.Length;
        }
    }
}

/// <summary>How a typed name was judged, and whose name it is: the asked country's, a neighbour's, another country's, or nobody's (null).</summary>
public readonly record struct NameVerdict(AnswerOutcome Outcome, string? Named);

/// <summary>The judgement of a name-it answer.</summary>
public static class NameJudge
{
    /// <summary>
    /// Judges a typed name against the names the game accepts for each country (its name in the chosen language, its
    /// CLDR variants and short forms), compared as <see cref="NameFolding.Key"/> folds them, so that case, accents,
    /// punctuation and spaces do not count. The asked country's own name is a full hit, a neighbour's a near hit, and
    /// anything else, another country's name or none, a miss. A name two countries share counts as the asked
    /// country's first, then as a neighbour's.
    /// </summary>
    /// <param name="names">Every country's accepted names, by the country's id.</param>
    /// <param name="neighbours">The ids of the asked country's neighbours.</param>
    public static NameVerdict Judge(string typed, string asked, IReadOnlyDictionary<string, IReadOnlyList<string>> names, IReadOnlyCollection<string> neighbours)
    {
        string key = NameFolding.Key(typed);
        if (key.Length == 0)
            return new(AnswerOutcome.Miss, null);
        bool Says(string country) => names.TryGetValue(country, out var list) && list.Any(n => NameFolding.Key(n) == key);
        if (Says(asked))
            return new(AnswerOutcome.Full, asked);
        foreach (string neighbour in neighbours.Order(StringComparer.Ordinal))
        {
            if (Says(neighbour))
                return new(AnswerOutcome.Near, neighbour);
        }
        string? other = names.Keys.Order(StringComparer.Ordinal).FirstOrDefault(Says);
        return new(AnswerOutcome.Miss, other);
    }
}
