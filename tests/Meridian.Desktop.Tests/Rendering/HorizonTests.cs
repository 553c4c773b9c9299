using System.Numerics;
using Meridian.Desktop.Rendering;

namespace Meridian.Desktop.Tests.Rendering;

public class HorizonTests
{
    // The game's view: a globe of radius 2 at the origin, the camera on -z looking +z.
    private static readonly Vector3 Eye = new(0, 0, -10);
    private static readonly Vector3 Forward = Vector3.UnitZ;
    private const float R = 2f;

    [Theory]
    [InlineData(0f, 0f, -2.02f, 0.3f, false)]    // facing the camera
    [InlineData(0f, 0f, 2.02f, 0.3f, true)]      // the middle of the far side
    [InlineData(1.2f, 1.2f, 1.1f, 0.3f, true)]   // far side, well inside the outline
    [InlineData(0f, 1.95f, 0.3f, 0.3f, false)]   // behind, but its bounds reach past the outline
    [InlineData(0f, 0.5f, 0.1f, 0.3f, false)]    // straddles the plane of the outline
    [InlineData(0f, 0f, 2f, 2.5f, false)]        // bounds bigger than the globe
    public void Seen_along_parallel_rays_only_bounds_wholly_behind_the_globe_are_hidden(float x, float y, float z, float r, bool hidden)
    {
        Assert.Equal(hidden, Horizon.IsHidden(new Vector3(x, y, z), r, Vector3.Zero, R, Eye, Forward, orthographic: true));
    }

    // From close by (z = -3) the visible cap is smaller than a hemisphere: it ends at z = -4/3.
    [Theory]
    [InlineData(0f, 1.2f, -1.6f, 0.05f, false)]  // on the cap, near its edge
    [InlineData(0f, 2.02f, 0.05f, 0.01f, true)]  // on the equator's rim: past the cap's edge, inside the outline
    [InlineData(0f, 2.5f, 0.5f, 0.05f, true)]    // off the globe but straight behind it
    [InlineData(0f, 0.5f, -1.2f, 0.3f, false)]   // straddles the cap's plane
    [InlineData(0f, 2.6f, 0.2f, 0.3f, false)]    // reaches out of the silhouette cone
    public void Seen_from_a_point_the_cap_ends_at_the_tangent_circle(float x, float y, float z, float r, bool hidden)
    {
        var eye = new Vector3(0, 0, -3);
        Assert.Equal(hidden, Horizon.IsHidden(new Vector3(x, y, z), r, Vector3.Zero, R, eye, Forward, orthographic: false));
    }

    [Fact]
    public void A_camera_inside_the_globe_hides_nothing()
    {
        Assert.False(Horizon.IsHidden(new Vector3(0, 0, 2), 0.1f, Vector3.Zero, R, Vector3.Zero, Forward, orthographic: false));
    }

    // The game's camera zoomed in: 0.9 units up and down, 1.6 to each side (16:9).
    [Theory]
    [InlineData(0f, 0f, 0.1f, false)]
    [InlineData(1.65f, 0f, 0.1f, false)]   // its edge reaches into the view
    [InlineData(1.75f, 0f, 0.1f, true)]    // beside the view (screen right is -x seen from -z, either side counts)
    [InlineData(-1.75f, 0f, 0.1f, true)]
    [InlineData(0f, 1.2f, 0.2f, true)]     // above it
    [InlineData(0f, 1.0f, 0.2f, false)]
    public void Orthographic_bounds_beside_the_view_rectangle_are_outside(float x, float y, float r, bool outside)
    {
        Assert.Equal(outside, Horizon.IsOutsideView(new Vector3(x, y, -2), r, Eye, Forward, Vector3.UnitY, 1.6f, 0.9f, orthographic: true));
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.1f, false)]
    [InlineData(4.5f, 0f, 10f, 0.1f, false)]  // within 45° to the side (tan = 0.5 at distance 10 is 5 units)
    [InlineData(6f, 0f, 10f, 0.1f, true)]
    [InlineData(6f, 0f, 10f, 1.0f, false)]    // a large sphere reaches back in
    [InlineData(0f, 0f, -3f, 0.5f, true)]     // behind the camera
    public void Perspective_bounds_outside_a_side_plane_are_outside(float x, float y, float z, float r, bool outside)
    {
        var eye = Vector3.Zero;
        Assert.Equal(outside, Horizon.IsOutsideView(new Vector3(x, y, z), r, eye, Forward, Vector3.UnitY, 0.5f, 0.5f, orthographic: false));
    }

    // Cones from the centre of the globe (radius 2) seen along +z: the far pole is +z.
    [Theory]
    [InlineData(0f, 0.3f, 2.03f, true)]      // round the far pole
    [InlineData(70f, 0.1f, 2.03f, true)]     // 80° from the far pole: inside asin(2 / 2.03) ≈ 80.1°
    [InlineData(75f, 0.1f, 2.03f, false)]    // reaches past it
    [InlineData(60f, 0.1f, 2.4f, false)]     // far above the ground: seen over the rim
    [InlineData(70f, 0.2f, 1.9f, true)]      // under the surface and behind the centre
    [InlineData(120f, 0.1f, 2.03f, false)]   // on the near side
    [InlineData(0f, 1.6f, 2.03f, false)]     // a cone wider than a hemisphere
    public void A_cone_is_behind_the_globe_only_while_all_of_it_is_inside_the_hidden_cap(float degreesFromFarPole, float spread, float reach, bool behind)
    {
        float a = degreesFromFarPole * MathF.PI / 180;
        var axis = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
        Assert.Equal(behind, Horizon.IsConeBehind(axis, spread, reach, R, Forward));
    }

    [Theory]
    [InlineData(0f, 0.3f, true)]     // facing straight away from the camera
    [InlineData(60f, 0.4f, true)]    // 60° + 23° stays short of edge-on
    [InlineData(60f, 0.6f, false)]   // some of it may turn toward the camera
    [InlineData(180f, 0.1f, false)]  // facing the camera
    public void Seen_along_parallel_rays_a_piece_faces_away_only_if_its_whole_cone_does(float degreesFromForward, float spread, bool away)
    {
        float a = degreesFromForward * MathF.PI / 180;
        var axis = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
        Assert.Equal(away, Horizon.FacesAway(axis, spread, new Vector3(0, 0, 2), 0.3f, Eye, Forward, orthographic: true));
    }

    [Fact]
    public void Seen_from_a_point_the_rays_to_the_piece_count_not_the_view_direction()
    {
        // Tilted 37° from the view direction, so facing away along parallel rays; but off to the side from close by,
        // where the ray to it comes in at 63°, it faces the camera.
        var axis = new Vector3(0.6f, 0, 0.8f);
        var at = new Vector3(-8, 0, -6);
        Assert.True(Horizon.FacesAway(axis, 0.1f, at, 0.1f, Eye, Forward, orthographic: true));
        Assert.False(Horizon.FacesAway(axis, 0.1f, at, 0.1f, Eye, Forward, orthographic: false));
        Assert.True(Horizon.FacesAway(Vector3.UnitZ, 0.2f, new Vector3(0, 0, 5), 0.1f, Eye, Forward, orthographic: false));
    }
}
