using System.Numerics;

namespace Meridian.Geography;

/// <summary>One country object of the globe: its names, neighbours, colour and meshes.</summary>
public sealed class CountryData
{
    internal CountryData(int index, CountryOutline entry, string featureName, IReadOnlyList<MeshChunk> meshes)
        : this(index, entry.Id, featureName, entry.DisplayName, meshes)
    {
    }

    /// <summary>A country as read back from the mesh cache.</summary>
    internal CountryData(int index, string id, string featureName, string displayName, IReadOnlyList<MeshChunk> meshes)
    {
        Index = index;
        Id = id;
        FeatureName = featureName;
        DisplayName = displayName;
        Meshes = meshes;
        (BoundsCenter, BoundsRadius) = BoundingSphere(meshes);
    }

    /// <summary>Position in <see cref="World.Countries"/>.</summary>
    public int Index { get; }

    /// <summary>Stable unique id: the feature's numeric code, or a name-derived id where the file has none or shares one.</summary>
    public string Id { get; }

    /// <summary>The Natural Earth feature this object was cut from.</summary>
    public string FeatureName { get; }

    /// <summary>The name shown to the player.</summary>
    public string DisplayName { get; }

    /// <summary>
    /// Land with no state of its own (the Siachen Glacier): drawn and hit like any land, but nobody's neighbour, and not
    /// a country to name or ask.
    /// </summary>
    public bool NoState { get; internal init; }

    /// <summary>
    /// Indices of the countries that share a stretch of land border with this one, or that meet it where the outlines
    /// only touch (<see cref="LandBorders.Added"/>), ascending.
    /// </summary>
    public IReadOnlyList<int> Neighbours { get; internal set; } = [];

    /// <summary>Unit vector to a point inside the country's largest polygon.</summary>
    public Vector3 RepresentativePoint { get; internal init; }

    /// <summary>Ground area of the outline as drawn, in square kilometres.</summary>
    public double AreaKm2 { get; internal init; }

    /// <summary>Political-map colour: no two neighbours share one.</summary>
    public int ColorIndex { get; internal set; }

    /// <summary>The country at <see cref="MeshDetail.Close"/>: drawn when zoomed in, and the shape that taps are matched against.</summary>
    public IReadOnlyList<MeshChunk> Meshes { get; }

    /// <summary>The country at <see cref="MeshDetail.Far"/>, for drawing at the default zoom and farther; inside the same bounds.</summary>
    public IReadOnlyList<MeshChunk> FarMeshes
    {
        get => farMeshes;
        internal set
        {
            farMeshes = value;
            (BoundsCenter, BoundsRadius) = BoundingSphere([.. Meshes, .. value]);
        }
    }

    private IReadOnlyList<MeshChunk> farMeshes = [];

    /// <summary>Centre of a sphere holding every vertex of <see cref="Meshes"/> and <see cref="FarMeshes"/>.</summary>
    public Vector3 BoundsCenter { get; private set; }

    public float BoundsRadius { get; private set; }

    public int VertexCount => Meshes.Sum(m => m.Positions.Length);

    public int TriangleCount => Meshes.Sum(m => m.TriangleCount);

    public override string ToString() => DisplayName;

    private static (Vector3 Center, float Radius) BoundingSphere(IReadOnlyList<MeshChunk> meshes)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var chunk in meshes)
        {
            foreach (var p in chunk.Positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }

        if (min.X > max.X)
        {
            return (Vector3.Zero, 0);
        }

        var center = (min + max) * 0.5f;
        float radius = 0;
        foreach (var chunk in meshes)
        {
            foreach (var p in chunk.Positions)
            {
                radius = MathF.Max(radius, Vector3.Distance(center, p));
            }
        }

        return (center, radius);
    }
}
