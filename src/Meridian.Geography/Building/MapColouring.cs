namespace Meridian.Geography.Building;

/// <summary>
/// Political-map colours by greedy colouring of the neighbour graph: countries with the most neighbours
/// first (ties by index, so the result never changes between runs), each taking the lowest colour that
/// none of its neighbours has.
/// </summary>
internal static class MapColouring
{
    public static void Colour(IReadOnlyList<CountryData> countries)
    {
        var colour = new int[countries.Count];
        Array.Fill(colour, -1);
        var order = countries.OrderByDescending(c => c.Neighbours.Count).ThenBy(c => c.Index);
        var taken = new HashSet<int>();
        foreach (var country in order)
        {
            taken.Clear();
            foreach (int n in country.Neighbours)
            {
                taken.Add(colour[n]);
            }

            int pick = 0;
            while (taken.Contains(pick))
            {
                pick++;
            }

            colour[country.Index] = pick;
        }

        foreach (var country in countries)
        {
            country.ColorIndex = colour[country.Index];
        }
    }
}
