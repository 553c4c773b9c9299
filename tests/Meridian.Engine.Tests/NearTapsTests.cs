using System.Numerics;
using Meridian.Engine;

namespace Meridian.Engine.Tests;

/// <summary>
/// Taps near small targets on a flat sea seen from the test camera (72 px a unit, the screen's middle at the origin).
/// Every place below is in screen pixels from the middle, x to the right and y down (the camera looks along +z, so the
/// screen's right is the world's −x).
/// </summary>
public class NearTapsTests
{
    private const float PixelsPerUnit = 72f;
    private static readonly Vector2 Middle = new(640, 360);

    private sealed class Sea
    {
        public readonly Runtime Runtime;
        public readonly Scene Scene;
        public readonly Camera Camera;
        public readonly List<string> Journal = [];

        public Sea(bool help = true)
        {
            (Runtime, Scene, _) = Fixture.NewRuntime();
            Camera = Fixture.AddCamera(Scene);
            var sea = Scene.CreateObject("sea");
            sea.AddComponent(new MeshCollider([Square(0, 0, 1000, 0f)]) { HandsOnNearTaps = true });
            sea.AddComponent(new Probe { Journal = Journal, Tag = "sea" });
            if (help)
                Scene.CreateObject("help").AddComponent<NearTaps>();
        }

        /// <summary>A square island of the given side (pixels) centred at (x, y), standing just above the sea.</summary>
        public SceneObject Island(string name, float x, float y, float side, float depth = -0.01f)
        {
            var o = Scene.CreateObject(name);
            o.AddComponent(new MeshCollider([Square(x, y, side, depth)]));
            var centre = new Vector3(-x / PixelsPerUnit, -y / PixelsPerUnit, depth);
            float radius = side / PixelsPerUnit * MathF.Sqrt(0.5f);
            o.AddComponent(new NearTapTarget { Spots = [new TapSpot(centre, radius, -Vector3.UnitZ)], PieceRadius = radius });
            o.AddComponent(new Probe { Journal = Journal, Tag = name });
            return o;
        }

        public string? Tap(float x, float y)
        {
            Journal.Clear();
            Runtime.Input.Click(Middle + new Vector2(x, y));
            Runtime.Step(0.01f);
            return Journal.SingleOrDefault(j => j.EndsWith(".tap", StringComparison.Ordinal))?[..^4];
        }

        /// <summary>The scene's help, asked to prefer the named object (null for none).</summary>
        public void Prefer(string? name) => Scene.FindAll<NearTaps>().Single().Preferred = name == null ? null : Scene.Find(name);
    }

    /// <summary>A square facing the camera, centred at (x, y) pixels with the given side.</summary>
    private static Mesh Square(float x, float y, float side, float depth)
    {
        float h = side / 2 / PixelsPerUnit, cx = -x / PixelsPerUnit, cy = -y / PixelsPerUnit;
        // Wound so that edge1 × edge2 points at the camera (−z).
        Vector3[] corners = [new(cx - h, cy - h, depth), new(cx - h, cy + h, depth), new(cx + h, cy + h, depth), new(cx + h, cy - h, depth)];
        var normals = Enumerable.Repeat(-Vector3.UnitZ, 4).ToArray();
        return new Mesh(corners, normals, [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>
    /// A speck of 1 px at the middle and an islet of 1 px 5 px below it (both ringed, rings 6.7 px across the middle),
    /// a rock of 1 px 10 px to the left (ringed), and a mainland 40 px wide from 5 px to the right (too large for a ring).
    /// </summary>
    private static Sea Archipelago()
    {
        var sea = new Sea();
        sea.Island("speck", 0, 0, 1);
        sea.Island("islet", 0, 5, 1);
        sea.Island("rock", -10, 0, 1);
        sea.Island("mainland", 25, 0, 40);
        return sea;
    }

    [Theory]
    [InlineData(0, 0, "speck")]       // on its land
    [InlineData(3, 0, "speck")]       // the sea inside its ring
    [InlineData(0, 5, "islet")]       // a ringed target's own land, inside another's ring
    [InlineData(5.5f, 0, "speck")]    // the mainland's land inside the speck's ring
    [InlineData(8, 0, "mainland")]    // the mainland's land outside every ring
    [InlineData(-4, 0, "speck")]      // two rings overlap: the nearer land wins
    [InlineData(-6.5f, 0, "rock")]
    [InlineData(25, 27, "mainland")]  // the sea 7 px off the mainland
    [InlineData(25, 29, "sea")]       // 9 px off: out of reach
    [InlineData(0, 30, "sea")]
    public void A_tap_goes_to_the_ring_it_is_in_else_to_land_within_reach_else_where_it_landed(float x, float y, string taken)
    {
        Assert.Equal(taken, Archipelago().Tap(x, y));
    }

    // Where the tap reaches the preferred target it goes there; where it does not, it goes as it would without one.
    [Theory]
    [InlineData("mainland", 5.5f, 0, "mainland")] // its own land, inside the speck's ring
    [InlineData("mainland", 3, 0, "mainland")]    // the sea inside the speck's ring, 2 px off the mainland
    [InlineData("rock", -4, 0, "rock")]           // two rings overlap; the speck's land is nearer
    [InlineData("islet", 0, 0, "islet")]          // the speck's own land, inside the islet's ring
    [InlineData("speck", 0, 5, "speck")]          // the islet's own land, inside the speck's ring
    [InlineData("speck", 8, 0, "mainland")]       // the mainland outside every ring: plainly not the speck
    [InlineData("rock", 0, 0, "speck")]           // outside the rock's ring
    [InlineData("mainland", 25, 29, "sea")]       // 9 px off the mainland: out of reach
    public void A_tap_that_reaches_the_preferred_target_goes_to_it_and_any_other_goes_as_before(string preferred, float x, float y, string taken)
    {
        var sea = Archipelago();
        sea.Prefer(preferred);

        Assert.Equal(taken, sea.Tap(x, y));
    }

    [Fact]
    public void A_tap_asked_for_at_a_point_goes_through_the_same_delivery_as_a_click_and_its_hooks_read_that_point()
    {
        var sea = Archipelago();
        var seen = new List<Vector2>();
        var speck = sea.Scene.Find("speck")!.GetComponent<Probe>()!;
        speck.OnTapDo = () => seen.Add(sea.Runtime.Input.TapPosition);
        sea.Runtime.Input.PointerPosition = Middle + new Vector2(0, 30);

        // Asked for before a frame: delivered in it, from the point and not from the pointer (the sea in the speck's ring).
        sea.Runtime.Input.TapAt(Middle + new Vector2(3, 0));
        sea.Runtime.Step(0.01f);
        Assert.Equal([Middle + new Vector2(3, 0)], seen);

        // The preferred target takes it as it takes a click: the mainland's land inside the speck's ring.
        sea.Prefer("mainland");
        sea.Journal.Clear();
        sea.Runtime.Input.TapAt(Middle + new Vector2(5.5f, 0));
        sea.Runtime.Step(0.01f);
        Assert.Equal(["mainland.tap"], sea.Journal.Where(j => j.EndsWith(".tap", StringComparison.Ordinal)));

        // Asked for by a frame hook: delivered once, in the next frame.
        sea.Prefer(null);
        sea.Journal.Clear();
        var asker = sea.Scene.Find("sea")!.GetComponent<Probe>()!;
        asker.OnFrameDo = () =>
        {
            sea.Runtime.Input.TapAt(Middle + new Vector2(-6.5f, 0));
            asker.OnFrameDo = null;
        };
        sea.Runtime.Step(0.01f);
        Assert.DoesNotContain("rock.tap", sea.Journal);
        sea.Runtime.Step(0.01f);
        sea.Runtime.Step(0.01f);
        Assert.Single(sea.Journal, "rock.tap");
    }

    [Fact]
    public void The_speck_has_a_ring_around_it_that_a_zoom_takes_away_once_it_is_large()
    {
        var sea = Archipelago();
        var help = sea.Scene.FindAll<NearTaps>().Single();
        var rings = new List<TapRing>();

        help.Rings(sea.Camera, rings);
        var speck = Assert.Single(rings, r => r.Target.Name == "speck");
        Assert.Equal(Middle.X, speck.Centre.X, 3);
        Assert.Equal(Middle.Y, speck.Centre.Y, 3);
        Assert.Equal(MathF.Sqrt(0.5f) + 6, speck.Radius, 3);
        Assert.Equal(["islet", "rock", "speck"], rings.Select(r => r.Target.Name).Order());

        // Zoomed in 10 times: the speck is 10 px across, too large for a ring, and reached only within 8 px of the sea.
        sea.Camera.OrthographicSize = 0.5f;
        help.Rings(sea.Camera, rings);
        Assert.Empty(rings);
        Assert.Equal("sea", sea.Tap(30, 0));
        Assert.Equal("speck", sea.Tap(0, -12)); // 7 px off its edge
    }

    [Theory]
    [InlineData("no help in the scene")]
    [InlineData("disabled collider")]
    [InlineData("far side")]
    [InlineData("a shell in front")]
    public void Help_reaches_only_targets_in_view_that_can_be_hit_and_only_from_a_surface_that_hands_on(string how)
    {
        var sea = new Sea(help: how != "no help in the scene");
        var island = sea.Island("speck", 0, 0, 1, depth: how == "far side" ? 1f : -0.01f);
        if (how == "disabled collider")
            island.GetComponent<MeshCollider>()!.Enabled = false;
        if (how == "a shell in front")
        {
            var shell = sea.Scene.CreateObject("shell");
            shell.AddComponent(new SphereCollider { Radius = 0.5f, Center = new Vector3(0, 0, -1) });
            shell.AddComponent(new Probe { Journal = sea.Journal, Tag = "shell" });
        }

        Assert.Equal(how == "a shell in front" ? "shell" : "sea", sea.Tap(3, 0));
        if (how != "no help in the scene")
        {
            var rings = new List<TapRing>();
            sea.Scene.FindAll<NearTaps>().Single().Rings(sea.Camera, rings);
            Assert.Empty(rings);
        }
    }
}
