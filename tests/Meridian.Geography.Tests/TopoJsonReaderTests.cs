/*
 * Checks how TopoJsonReader turns TopoJSON text into a Topology, and how World.FromTopoJson
 * reports input it cannot use. The tests of good input go through Parse, which hands the reader
 * bytes from memory, and compare arcs and features with values worked out by hand. The test of
 * damaged input writes a real temporary file, because the error has to carry that file's path.
 */
using System.Text;
using Meridian.Geography.TopoJson;

namespace Meridian.Geography.Tests;

public class TopoJsonReaderTests
{
    // Two quantised arcs on a 0.5° grid from (-10, 20): arc 0 runs (0,0) (2,0) (2,2) in grid steps, arc 1
    // (2,2) (0,2) (0,0). The second feature uses them reversed: -2 is ~1 and -1 is ~0.
    private const string Quantised = """
        {"type":"Topology",
         "transform":{"scale":[0.5,0.5],"translate":[-10,20]},
         "objects":{"countries":{"type":"GeometryCollection","geometries":[
           {"type":"Polygon","arcs":[[0,1]],"id":"123","properties":{"name":"Square"}},
           {"type":"MultiPolygon","arcs":[[[-2,-1]],[[0,1]]],"properties":{"name":"No id"}},
           {"type":"Polygon","arcs":[[0,1]],"id":7,"properties":{"name":"Numeric id"}},
           {"type":null,"properties":{"name":"Nothing"}}]}},
         "arcs":[[[0,0],[2,0],[0,2]],[[2,2],[-2,0],[0,-2]]]}
        """;

    [Fact]
    public void Quantised_arcs_are_summed_and_scaled_by_the_transform()
    {
        var topology = Parse(Quantised);

        Assert.Equal([(-10.0, 20.0), (-9.0, 20.0), (-9.0, 21.0)], topology.Arcs[0].Select(c => (c.X, c.Y)));
        // The running sum starts afresh at each arc: arc 1 opens at (2,2) from the grid's origin,
        // so x is 2 × 0.5 − 10 = −9 and y is 2 × 0.5 + 20 = 21. Carried on from the end of arc 0
        // it would open at (4,4), which is (−8, 22).
        Assert.Equal([(-9.0, 21.0), (-10.0, 21.0), (-10.0, 20.0)], topology.Arcs[1].Select(c => (c.X, c.Y)));
    }

    [Fact]
    public void Features_keep_names_ids_and_arc_references_including_reversed_ones()
    {
        var features = Parse(Quantised).Features;

        // The fourth geometry has a null type, so it gives no feature and its name is missing
        // here.
        Assert.Equal(["Square", "No id", "Numeric id"], features.Select(f => f.Name));
        // A feature without an id keeps null, and the numeric id 7 becomes the text "7".
        Assert.Equal(["123", null, "7"], features.Select(f => f.Id));
        Assert.Equal([0, 1], features[0].Polygons.Single().Single());
        Assert.Equal(2, features[1].Polygons.Count);
        // The reader hands on the signed references as they stand in the file; turning an arc
        // round is left to whoever follows them.
        Assert.Equal([~1, ~0], features[1].Polygons[0].Single());
    }

    [Fact]
    public void Without_a_transform_positions_are_plain_degrees()
    {
        const string json = """
            {"type":"Topology","objects":{"countries":{"type":"GeometryCollection","geometries":[]}},
             "arcs":[[[10.5,-3],[11,-3.25]]]}
            """;

        Assert.Equal([(10.5, -3.0), (11.0, -3.25)], Parse(json).Arcs[0].Select(c => (c.X, c.Y)));
    }

    /// <summary>
    /// Among the rows are a reference to arc 5 where only arc 0 exists, a reference that is text, a
    /// position with a single coordinate, and a document that lacks its last closing brace.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{\"type\":\"FeatureCollection\",\"features\":[]}")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"type\":\"Topology\",\"arcs\":[],\"objects\":{}}")]
    [InlineData("{\"type\":\"Topology\",\"arcs\":[[[0,0],[1,1]]],\"objects\":{\"countries\":{\"type\":\"GeometryCollection\",\"geometries\":[{\"type\":\"Polygon\",\"arcs\":[[5]]}]}}}")]
    [InlineData("{\"type\":\"Topology\",\"arcs\":[[[0,0],[1,1]]],\"objects\":{\"countries\":{\"type\":\"GeometryCollection\",\"geometries\":[{\"type\":\"Polygon\",\"arcs\":[[\"x\"]]}]}}}")]
    [InlineData("{\"type\":\"Topology\",\"arcs\":[[[0]]],\"objects\":{\"countries\":{\"type\":\"GeometryCollection\",\"geometries\":[]}}}")]
    [InlineData("{\"type\":\"Topology\",\"arcs\":[[[0,0],[1,1]]],\"objects\":{\"countries\":{\"type\":\"GeometryCollection\",\"geometries\":[{\"type\":\"Polygon\",\"arcs\":[[0]]}]}}")]
    public void Damaged_files_give_a_geography_error_naming_the_file(string contents)
    {
        // The GUID gives each row its own file, so rows cannot overwrite or delete one another's.
        string path = Path.Combine(Path.GetTempPath(), $"meridian-damaged-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, contents);
        try
        {
            var error = Assert.Throws<GeographyDataException>(() => World.FromTopoJson(File.ReadAllBytes(path), path));
            Assert.Contains(path, error.Message, StringComparison.Ordinal);
            Assert.Equal(path, error.FilePath);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// "countries" picks the entry under "objects"; "test.json" is only a name passed along, and no
    /// such file is needed.
    /// </summary>
    private static Topology Parse(string json) => TopoJsonReader.Parse(Encoding.UTF8.GetBytes(json), "countries", "test.json");
}
