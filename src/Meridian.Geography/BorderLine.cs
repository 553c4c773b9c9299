using System.Numerics;

namespace Meridian.Geography;

/// <summary>
/// One outline stretch for the border effect: a polyline of points just above the land surface.
/// A shared line is a land border between <see cref="Left"/> and <see cref="Right"/>; a coast has
/// <see cref="Right"/> = -1. Left is the country that runs along the line in its stored direction
/// (on a coast, the only country there).
/// </summary>
public sealed class BorderLine
{
    public BorderLine(Vector3[] points, bool shared, int left, int right)
    {
        Points = points;
        Shared = shared;
        Left = left;
        Right = right;
    }

    public Vector3[] Points { get; }

    public bool Shared { get; }

    public int Left { get; }

    public int Right { get; }
}
