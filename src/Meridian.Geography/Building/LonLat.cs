namespace Meridian.Geography.Building;

/// <summary>A point in degrees. Longitudes may run past ±180 where a ring has been unwrapped across the antimeridian.</summary>
internal readonly record struct LonLat(double Lon, double Lat)
{
    public Double3 ToUnit() => SphereCoords.ToSphereD(Lon, Lat);
}
