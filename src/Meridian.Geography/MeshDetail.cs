namespace Meridian.Geography;

/// <summary>
/// How closely one level of the world's meshes and outlines follows the file. The globe is drawn with
/// <see cref="Far"/> while a pixel spans more than <see cref="FarPixelDegrees"/>, else with <see cref="Close"/>;
/// taps are matched against the close level.
/// </summary>
/// <param name="ToleranceDegrees">Douglas-Peucker tolerance of the arcs, in degrees on the ground.</param>
/// <param name="MinWallRingDegrees">Rings (islands, lakes) smaller than this across get no coast walls: at this level they are too small for a wall to show.</param>
public sealed record MeshDetail(double ToleranceDegrees, double MinWallRingDegrees)
{
    /// <summary>
    /// At the closest zoom a pixel spans about 0.072° of the globe (a 0.9 half-height view of a globe of scale 2
    /// in a 720-pixel window): the outlines stay within about 0.7 px of the file's, inside the width of a border
    /// line, and islands under three pixels stand without walls.
    /// </summary>
    public static readonly MeshDetail Close = new(0.05, 0.2);

    /// <summary>
    /// For the default zoom and farther, where a pixel spans 0.2° or more: within a pixel of the file's outlines, which
    /// the 1.2–1.6 px lines cover, and islands under five pixels stand without walls. Half the close level's triangles.
    /// </summary>
    public static readonly MeshDetail Far = new(0.2, 1.0);

    /// <summary>The far level is drawn while its tolerance is at most this many pixels (the default zoom is 0.2° a pixel).</summary>
    public const double FarMaxErrorPixels = 1.05;

    /// <summary>Degrees of the globe's surface per pixel from which the far level is drawn.</summary>
    public static double FarPixelDegrees => Far.ToleranceDegrees / FarMaxErrorPixels;
}
