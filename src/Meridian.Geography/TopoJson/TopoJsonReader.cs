/*
 * Turns TopoJSON bytes into arcs in degrees and, for one named object, features whose rings list
 * arc references. Parse runs the whole read and turns the expected parsing and decoding failures
 * into GeographyDataException, so callers get the source name with the problem. Decode reads the
 * arcs first, because ring references are checked against their count, then passes geometries to
 * AddFeature, which keeps polygons and skips other types. Rings stay as references and are not
 * stitched into coordinates here, so features that share a border point at the same arc.
 */
using System.Text.Json;
using NetTopologySuite.Geometries;

namespace Meridian.Geography.TopoJson;

/// <summary>
/// Reads the polygonal features of one object of a TopoJSON topology. Quantised topologies store each
/// arc as a first position followed by deltas, all in integer grid steps that the transform scales to
/// degrees; without a transform the positions are plain degrees.
/// </summary>
internal static class TopoJsonReader
{
    /// <summary>Decodes <paramref name="json"/>; <paramref name="source"/> names it in error messages.</summary>
    public static Topology Parse(ReadOnlyMemory<byte> json, string objectName, string source)
    {
        try
        {
            // The document is disposed on return, so the result must hold no JsonElement; Decode
            // copies everything into arrays and strings.
            using var document = JsonDocument.Parse(json);
            return Decode(document.RootElement, objectName);
        }
        catch (JsonException e)
        {
            throw new GeographyDataException(source, $"is not valid JSON ({e.Message})", e);
        }
        catch (FormatException e)
        {
            // Raised by the checks below, and by GetInt32 when an arc reference is a number that
            // is not a 32-bit integer, such as 1.5.
            throw new GeographyDataException(source, $"is not a usable topology ({e.Message})", e);
        }
        catch (Exception e) when (e is InvalidOperationException or IndexOutOfRangeException or OverflowException)
        {
            // JsonElement throws these when a value has another kind or length than the topology needs.
            throw new GeographyDataException(source, $"is not a usable topology ({e.Message})", e);
        }
    }

    private static Topology Decode(JsonElement root, string objectName)
    {
        // The kind is tested first because TryGetProperty throws on anything but an object.
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String || type.GetString() != "Topology")
        {
            throw new FormatException("the root is not a TopoJSON Topology");
        }

        var arcs = DecodeArcs(Required(root, "arcs", JsonValueKind.Array), root);
        var objects = Required(root, "objects", JsonValueKind.Object);
        if (!objects.TryGetProperty(objectName, out var collection))
        {
            throw new FormatException($"it has no object '{objectName}'");
        }

        var features = new List<TopoFeature>();
        // A geometry collection gives one feature per polygonal member; an object without
        // "geometries" is itself read as a single geometry.
        if (collection.TryGetProperty("geometries", out var geometries))
        {
            foreach (var geometry in geometries.EnumerateArray())
            {
                AddFeature(geometry, arcs.Count, features);
            }
        }
        else
        {
            AddFeature(collection, arcs.Count, features);
        }

        return new Topology(arcs, features);
    }

    private static List<Coordinate[]> DecodeArcs(JsonElement arcsElement, JsonElement root)
    {
        double scaleX = 1, scaleY = 1, translateX = 0, translateY = 0;
        // A null transform counts as absent, and the positions are then read as plain degrees.
        bool quantised = root.TryGetProperty("transform", out var transform) && transform.ValueKind == JsonValueKind.Object;
        if (quantised)
        {
            var scale = Required(transform, "scale", JsonValueKind.Array);
            var translate = Required(transform, "translate", JsonValueKind.Array);
            scaleX = scale[0].GetDouble();
            scaleY = scale[1].GetDouble();
            translateX = translate[0].GetDouble();
            translateY = translate[1].GetDouble();
        }

        var arcs = new List<Coordinate[]>(arcsElement.GetArrayLength());
        foreach (var arc in arcsElement.EnumerateArray())
        {
            var points = new Coordinate[arc.GetArrayLength()];
            if (points.Length < 2)
            {
                throw new FormatException($"arc {arcs.Count} has fewer than two positions");
            }

            // The running sums restart at zero for each arc, so its first position acts as a delta
            // from the grid's origin.
            double x = 0, y = 0;
            int i = 0;
            foreach (var position in arc.EnumerateArray())
            {
                if (quantised)
                {
                    // Summing in grid steps and scaling only the total keeps rounding from
                    // building up along the arc. With scale 0.5 and translate −180, x values 10
                    // then 2 give sums 10 and 12, hence −175 and −174.
                    x += position[0].GetDouble();
                    y += position[1].GetDouble();
                    points[i++] = new Coordinate((x * scaleX) + translateX, (y * scaleY) + translateY);
                }
                else
                {
                    points[i++] = new Coordinate(position[0].GetDouble(), position[1].GetDouble());
                }
            }

            arcs.Add(points);
        }

        return arcs;
    }

    private static void AddFeature(JsonElement geometry, int arcCount, List<TopoFeature> features)
    {
        string? id = null;
        if (geometry.TryGetProperty("id", out var idElement))
        {
            // A numeric id keeps its spelling in the file: the number 72 becomes "72", which does
            // not equal the string id "072". Other kinds leave the id null.
            id = idElement.ValueKind switch
            {
                JsonValueKind.String => idElement.GetString(),
                JsonValueKind.Number => idElement.GetRawText(),
                _ => null,
            };
        }

        string? name = null;
        if (geometry.TryGetProperty("properties", out var properties) && properties.ValueKind == JsonValueKind.Object
            && properties.TryGetProperty("name", out var nameElement) && nameElement.ValueKind == JsonValueKind.String)
        {
            name = nameElement.GetString();
        }

        // The last fallback counts only features already kept, so skipped geometries do not
        // advance the number.
        name ??= id ?? $"feature {features.Count}";
        string geometryType = geometry.TryGetProperty("type", out var typeElement) && typeElement.ValueKind == JsonValueKind.String
            ? typeElement.GetString()!
            : "";
        var polygons = new List<int[][]>();
        switch (geometryType)
        {
            case "Polygon":
                polygons.Add(ReadPolygon(Required(geometry, "arcs", JsonValueKind.Array), arcCount, name));
                break;
            case "MultiPolygon":
                foreach (var polygon in Required(geometry, "arcs", JsonValueKind.Array).EnumerateArray())
                {
                    polygons.Add(ReadPolygon(polygon, arcCount, name));
                }

                break;
            default:
                // Points, lines and null geometries carry no land.
                return;
        }

        features.Add(new TopoFeature(id, name, polygons));
    }

    /// <summary>
    /// Returns the polygon's rings in file order, each as signed arc references.
    /// </summary>
    private static int[][] ReadPolygon(JsonElement polygon, int arcCount, string feature)
    {
        var rings = new int[polygon.GetArrayLength()][];
        int r = 0;
        foreach (var ring in polygon.EnumerateArray())
        {
            var refs = new int[ring.GetArrayLength()];
            if (refs.Length == 0)
            {
                throw new FormatException($"feature '{feature}' has an empty ring");
            }

            int i = 0;
            foreach (var reference in ring.EnumerateArray())
            {
                int arc = reference.GetInt32();
                // A negative reference means the arc is walked backwards, and its complement is
                // the index: −1 is arc 0 reversed, −3 is arc 2 reversed. The result is never
                // negative, so only the upper bound needs checking.
                int index = arc < 0 ? ~arc : arc;
                if (index >= arcCount)
                {
                    throw new FormatException($"feature '{feature}' refers to arc {index}, beyond the {arcCount} arcs");
                }

                // The signed value is stored, not the index, since the sign alone carries the
                // direction.
                refs[i++] = arc;
            }

            rings[r++] = refs;
        }

        return rings;
    }

    /// <summary>
    /// Fetches a property that must exist with the given kind. If the element itself is not an
    /// object, TryGetProperty throws InvalidOperationException, which Parse also converts.
    /// </summary>
    private static JsonElement Required(JsonElement element, string name, JsonValueKind kind)
    {
        if (!element.TryGetProperty(name, out var value) || value.ValueKind != kind)
        {
            throw new FormatException($"'{name}' is missing or not an {kind.ToString().ToLowerInvariant()}");
        }

        return value;
    }
}
