using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text;
using Meridian.Geography.Building;
using Meridian.Geography.TopoJson;
using NetTopologySuite.Geometries;

namespace Meridian.Geography;

/// <summary>
/// The globe's land: every country object of <see cref="CountryTable"/> built from Natural Earth's outlines,
/// with meshes on the sphere, border lines and neighbours. The ocean is a sphere of radius
/// <see cref="OceanRadius"/>; land stands at <see cref="LandRadius"/>.
/// </summary>
public sealed class World
{
    public const float OceanRadius = 1f;

    /// <summary>Height of the land's top surface; coasts have walls from here down to the ocean.</summary>
    public const float LandRadius = 1.012f;

    /// <summary>Border lines float just above the land so they are not hidden in it.</summary>
    public const float BorderRadius = LandRadius + 0.001f;

    /// <summary>The object of the topology that holds the countries.</summary>
    internal const string CountriesObject = "countries";

    private readonly Dictionary<string, CountryData> byName;
    private readonly Dictionary<string, CountryData> byId;

    internal World(IReadOnlyList<CountryData> countries, IReadOnlyList<BorderLine> borders, IReadOnlyList<BorderLine> farBorders)
    {
        Countries = countries;
        Borders = borders;
        FarBorders = farBorders;
        byName = new Dictionary<string, CountryData>(StringComparer.OrdinalIgnoreCase);
        foreach (var country in countries)
        {
            // Names are unique in the table; a file with extra features of the same name keeps the first.
            byName.TryAdd(country.DisplayName, country);
        }

        byId = countries.ToDictionary(c => c.Id, StringComparer.Ordinal);
    }

    public IReadOnlyList<CountryData> Countries { get; }

    /// <summary>The outlines at <see cref="MeshDetail.Close"/>, edge for edge with the countries' <see cref="CountryData.Meshes"/>.</summary>
    public IReadOnlyList<BorderLine> Borders { get; }

    /// <summary>The same outlines at <see cref="MeshDetail.Far"/>, edge for edge with <see cref="CountryData.FarMeshes"/>.</summary>
    public IReadOnlyList<BorderLine> FarBorders { get; }

    /// <summary>The outline file that the build copies beside the program: assets/geography/countries-50m.json.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "geography", "countries-50m.json");

    /// <summary>Decodes a TopoJSON file's bytes and builds every country, in parallel.</summary>
    /// <param name="source">The file the bytes were read from, as error messages name it.</param>
    /// <exception cref="GeographyDataException">The bytes are not a usable topology.</exception>
    public static World FromTopoJson(ReadOnlyMemory<byte> topoJson, string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var topology = TopoJsonReader.Parse(topoJson, CountriesObject, source);
        return Build(topology, source);
    }

    public CountryData? FindByName(string displayName) => byName.GetValueOrDefault(displayName);

    public CountryData? FindById(string id) => byId.GetValueOrDefault(id);

    internal static World Build(Topology topology, string source)
    {
        var pieces = AssignFeatures(topology);
        var allRings = pieces.SelectMany(p => p.Polygons).SelectMany(polygon => polygon).ToList();
        var arcs = ArcSimplifier.Simplify(topology.Arcs, allRings, MeshDetail.Close.ToleranceDegrees);
        var farArcs = ArcSimplifier.Simplify(topology.Arcs, allRings, MeshDetail.Far.ToleranceDegrees);

        // Who uses each arc, and in which direction: a land border is an arc of two countries.
        var users = new List<(int Country, bool Forward)>[arcs.Length];
        for (int c = 0; c < pieces.Count; c++)
        {
            foreach (int reference in pieces[c].Polygons.SelectMany(p => p).SelectMany(r => r))
            {
                int arc = reference < 0 ? ~reference : reference;
                (users[arc] ??= []).Add((c, reference >= 0));
            }
        }

        bool NoWallArc(int arc) => users[arc] is { Count: >= 2 };

        var built = new CountryData[pieces.Count];
        var far = new IReadOnlyList<MeshChunk>[pieces.Count];
        var order = Enumerable.Range(0, pieces.Count)
            .OrderByDescending(c => pieces[c].Polygons.Sum(p => p.Sum(r => r.Sum(a => arcs[a < 0 ? ~a : a].Length))))
            .SelectMany(c => new[] { (c, false), (c, true) })
            .ToArray();
        var failures = new ConcurrentQueue<GeographyDataException>();
        Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering), job =>
        {
            var (c, isFar) = job;
            try
            {
                if (isFar)
                {
                    far[c] = BuildMeshes(pieces[c], farArcs, NoWallArc, MeshDetail.Far).Meshes;
                }
                else
                {
                    built[c] = BuildCountry(c, pieces[c], arcs, NoWallArc);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                failures.Enqueue(new GeographyDataException(source, $"feature '{pieces[c].Feature}' could not be built ({e.Message})", e));
            }
        });
        if (failures.TryDequeue(out var failure))
        {
            throw failure;
        }

        var neighbours = new SortedSet<int>[built.Length];
        for (int c = 0; c < built.Length; c++)
        {
            neighbours[c] = [];
        }

        foreach (var list in users)
        {
            if (list is { Count: >= 2 } && list[0].Country != list[1].Country)
            {
                neighbours[list[0].Country].Add(list[1].Country);
                neighbours[list[1].Country].Add(list[0].Country);
            }
        }

        var byId = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int c = 0; c < built.Length; c++)
        {
            byId[built[c].Id] = c;
        }

        // Borders the outlines cannot show: countries that meet only at a point of the file.
        foreach (var border in LandBorders.Added)
        {
            if (byId.TryGetValue(border.A, out int a) && byId.TryGetValue(border.B, out int b))
            {
                neighbours[a].Add(b);
                neighbours[b].Add(a);
            }
        }

        // Land with no state of its own is nobody's neighbour.
        for (int c = 0; c < built.Length; c++)
        {
            if (built[c].NoState)
            {
                foreach (int n in neighbours[c])
                {
                    neighbours[n].Remove(c);
                }

                neighbours[c].Clear();
            }
        }

        foreach (var country in built)
        {
            country.Neighbours = [.. neighbours[country.Index]];
            country.FarMeshes = far[country.Index];
        }

        MapColouring.Colour(built);
        return new World(built, BuildBorders(arcs, users), BuildBorders(farArcs, users));
    }

    private static (IReadOnlyList<MeshChunk> Meshes, List<Polygon> Polygons) BuildMeshes(CountryPiece piece, Coordinate[][] arcs, Func<int, bool> noWallArc, MeshDetail detail)
    {
        var polygons = new List<Polygon>();
        var rings = new List<AssembledRing>();
        foreach (var polygon in piece.Polygons)
        {
            var (assembled, assembledRings) = RingAssembler.Assemble(polygon, arcs, noWallArc);
            polygons.AddRange(assembled);
            rings.AddRange(assembledRings);
        }

        return (CountryMeshBuilder.Build(polygons, rings, detail.MinWallRingDegrees), polygons);
    }

    private static CountryData BuildCountry(int index, CountryPiece piece, Coordinate[][] arcs, Func<int, bool> noWallArc)
    {
        var (meshes, polygons) = BuildMeshes(piece, arcs, noWallArc, MeshDetail.Close);

        double area = 0, largestArea = -1;
        Polygon? largest = null;
        foreach (var polygon in polygons)
        {
            double a = SphericalArea.Of(polygon);
            area += a;
            if (a > largestArea)
            {
                (largest, largestArea) = (polygon, a);
            }
        }

        var representative = Vector3.Zero;
        if (largest is not null)
        {
            var inside = largest.InteriorPoint.Coordinate;
            representative = SphereCoords.ToSphere(inside.X, inside.Y);
        }

        return new CountryData(index, piece.Entry, piece.Feature, meshes)
        {
            NoState = piece.Entry.NoState,
            AreaKm2 = area * SphericalArea.EarthRadiusKm * SphericalArea.EarthRadiusKm,
            RepresentativePoint = representative,
        };
    }

    /// <summary>
    /// Matches the table to the file's features. A row with a box takes its feature's polygons inside the box,
    /// the row without one the rest. Features the table does not know become countries under their own name,
    /// so that no land goes missing.
    /// </summary>
    private static List<CountryPiece> AssignFeatures(Topology topology)
    {
        var features = new Dictionary<string, TopoFeature>(StringComparer.Ordinal);
        foreach (var feature in topology.Features)
        {
            features.TryAdd(feature.Name, feature);
        }

        var boxesByFeature = CountryTable.Entries.Where(e => e.Part is not null).ToLookup(e => e.Feature, e => e.Part!.Value, StringComparer.Ordinal);
        var pieces = new List<CountryPiece>();
        var matched = new HashSet<TopoFeature>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in CountryTable.Entries)
        {
            if (!features.TryGetValue(entry.Feature, out var feature))
            {
                continue;
            }

            matched.Add(feature);
            var boxes = boxesByFeature[entry.Feature];
            var polygons = feature.Polygons.Where(p => p.Length > 0).Where(p =>
            {
                var (lon, lat) = Centre(p[0], topology.Arcs);
                return entry.Part is { } part ? part.Contains(lon, lat) : !boxes.Any(b => b.Contains(lon, lat));
            }).ToList();
            foreach (string joined in entry.Joins)
            {
                if (features.TryGetValue(joined, out var other) && matched.Add(other))
                {
                    polygons.AddRange(other.Polygons.Where(p => p.Length > 0));
                }
            }

            if (polygons.Count > 0 && ids.Add(entry.Id))
            {
                pieces.Add(new CountryPiece(entry, feature.Name, polygons));
            }
        }

        foreach (var feature in topology.Features)
        {
            if (matched.Contains(feature))
            {
                continue;
            }

            string id = feature.Id is { } own && !ids.Contains(own) ? own : Slug(feature.Name);
            for (int n = 2; !ids.Add(id); n++)
            {
                id = $"{Slug(feature.Name)}-{n}";
            }

            pieces.Add(new CountryPiece(new CountryOutline(id, null, feature.Name, feature.Name), feature.Name, [.. feature.Polygons.Where(p => p.Length > 0)]));
        }

        return pieces;
    }

    /// <summary>Centre of the bounding rectangle of a ring, read from the unsimplified arcs.</summary>
    private static (double Lon, double Lat) Centre(int[] ring, IReadOnlyList<Coordinate[]> arcs)
    {
        double minX = double.MaxValue, maxX = double.MinValue, minY = double.MaxValue, maxY = double.MinValue;
        foreach (int reference in ring)
        {
            foreach (var p in arcs[reference < 0 ? ~reference : reference])
            {
                minX = Math.Min(minX, p.X);
                maxX = Math.Max(maxX, p.X);
                minY = Math.Min(minY, p.Y);
                maxY = Math.Max(maxY, p.Y);
            }
        }

        return ((minX + maxX) * 0.5, (minY + maxY) * 0.5);
    }

    private static string Slug(string name)
    {
        var builder = new StringBuilder();
        foreach (char ch in name.Normalize(NormalizationForm.FormD))
        {
            if (char.IsAsciiLetterOrDigit(ch))
            {
                builder.Append(char.ToLowerInvariant(ch));
            }
            else if (CharUnicodeInfo.GetUnicodeCategory(ch) != UnicodeCategory.NonSpacingMark && builder.Length > 0 && builder[^1] != '-')
            {
                builder.Append('-');
            }
        }

        return builder.ToString().TrimEnd('-');
    }

    /// <summary>
    /// Every arc as a line just above the land, split like the mesh edges. Stretches along the antimeridian,
    /// where the file cuts an island in two, and the file's rings round the poles are not outlines.
    /// </summary>
    private static List<BorderLine> BuildBorders(Coordinate[][] arcs, List<(int Country, bool Forward)>[] users)
    {
        var borders = new List<BorderLine>();
        var line = new List<LonLat>();
        var stretch = new List<Vector3>();
        for (int i = 0; i < arcs.Length; i++)
        {
            var list = users[i];
            if (list is null || RingAssembler.IsPolarArtefact(arcs[i]))
            {
                continue;
            }

            bool shared = list.Count >= 2 && list[0].Country != list[1].Country;
            if (list.Count >= 2 && !shared)
            {
                continue;
            }

            int left = shared && !list[0].Forward && list[1].Forward ? list[1].Country : list[0].Country;
            int right = !shared ? -1 : left == list[0].Country ? list[1].Country : list[0].Country;

            line.Clear();
            line.Add(new LonLat(arcs[i][0].X, arcs[i][0].Y));
            for (int k = 1; k < arcs[i].Length; k++)
            {
                EdgeSplitter.SplitSegment(line[^1], new LonLat(arcs[i][k].X, arcs[i][k].Y), line);
            }

            stretch.Clear();
            for (int k = 0; k < line.Count; k++)
            {
                if (k > 0 && RingAssembler.OnAntimeridian(line[k - 1]) && RingAssembler.OnAntimeridian(line[k]))
                {
                    Flush();
                }

                stretch.Add(line[k].ToUnit().ToVector3(BorderRadius));
            }

            Flush();

            void Flush()
            {
                if (stretch.Count >= 2)
                {
                    borders.Add(new BorderLine([.. stretch], shared, left, right));
                }

                stretch.Clear();
            }
        }

        return borders;
    }

    private sealed record CountryPiece(CountryOutline Entry, string Feature, List<int[][]> Polygons);
}
