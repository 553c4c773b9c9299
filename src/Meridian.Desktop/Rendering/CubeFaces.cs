using System.Numerics;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// The faces of an OpenGL cube map: which face a direction falls on and where, in the face's (s, t) coordinates
/// from 0 to 1 (s along a row, t down the rows, the first row first in memory), and the way back. Faces in
/// OpenGL's order: +X, −X, +Y, −Y, +Z, −Z.
/// </summary>
public static class CubeFaces
{
    /// <summary>The face's axis (the direction to its centre) and the directions in which s and t grow.</summary>
    public static (Vector3 Axis, Vector3 S, Vector3 T) Frame(int face) => face switch
    {
        0 => (Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitY),
        1 => (-Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY),
        2 => (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        3 => (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        4 => (Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY),
        5 => (-Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY),
        _ => throw new ArgumentOutOfRangeException(nameof(face), face, "a cube has six faces"),
    };

    /// <summary>The face a direction falls on (the axis it is most along; ties go to the earlier axis).</summary>
    public static int FaceOf(Vector3 d)
    {
        var a = Vector3.Abs(d);
        if (a.X >= a.Y && a.X >= a.Z)
            return d.X >= 0 ? 0 : 1;
        if (a.Y >= a.Z)
            return d.Y >= 0 ? 2 : 3;
        return d.Z >= 0 ? 4 : 5;
    }

    /// <summary>
    /// Where a direction meets the plane of a face, in (s, t); false when it points away from that face's side.
    /// Outside 0–1 when the direction falls on another face: a shape near an edge is drawn onto both faces so.
    /// </summary>
    public static bool TryProject(int face, Vector3 d, out Vector2 st)
    {
        var (axis, s, t) = Frame(face);
        float m = Vector3.Dot(d, axis);
        if (m <= 1e-6f * d.Length())
        {
            st = default;
            return false;
        }
        st = new Vector2((Vector3.Dot(d, s) / m + 1) * 0.5f, (Vector3.Dot(d, t) / m + 1) * 0.5f);
        return true;
    }

    /// <summary>The unit direction through a point (s, t) of a face.</summary>
    public static Vector3 Direction(int face, float s, float t)
    {
        var (axis, sa, ta) = Frame(face);
        return Vector3.Normalize(axis + (2 * s - 1) * sa + (2 * t - 1) * ta);
    }
}

/// <summary>
/// How the six faces lie in one texture, each in a block of its own: three across and two down, face f at column
/// f mod 3 and row f div 3 (+X, −X, +Y along the top; −Y, +Z, −Z below). The one place of this layout: the maps are
/// uploaded by it and the surface shader is given it as constants.
/// </summary>
public static class CubeAtlas
{
    public const int Columns = 3, Rows = 2;

    /// <summary>The column and row of a face's block.</summary>
    public static (int Column, int Row) Block(int face) =>
        face is >= 0 and < 6 ? (face % Columns, face / Columns) : throw new ArgumentOutOfRangeException(nameof(face), face, "a cube has six faces");

    /// <summary>
    /// The layout for a shader: <c>ATLAS_BLOCK_0</c> to <c>ATLAS_BLOCK_5</c>, each face's block as <c>vec2(column, row)</c>,
    /// and <c>ATLAS_APRON</c>, the texels of the neighbouring faces round each face in its block (<see cref="GlobeMaps.Apron"/>).
    /// </summary>
    public static string GlslDefines()
    {
        var lines = new System.Text.StringBuilder();
        lines.Append(System.Globalization.CultureInfo.InvariantCulture, $"#define ATLAS_APRON {GlobeMaps.Apron}.0\n");
        for (int face = 0; face < 6; face++)
        {
            var (column, row) = Block(face);
            lines.Append(System.Globalization.CultureInfo.InvariantCulture, $"#define ATLAS_BLOCK_{face} vec2({column}.0, {row}.0)\n");
        }
        return lines.ToString();
    }
}
