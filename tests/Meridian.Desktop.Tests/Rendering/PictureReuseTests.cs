/*
 * Checks the two parts that let a still picture be reused: WorldKey.Of, which sums up a scene, a
 * window size and a screen look in one number, and PictureReuse, which decides from such numbers
 * when to copy a layer. The key tests build a fresh World, change it and compare its keys. The
 * reuse tests play frames by hand: Drawn reports a layer's key and answers whether to copy it now,
 * Stored records the copy, and Holds tells whether it can be put back. Each answer depends on the
 * calls made before it.
 */
using System.Numerics;
using Meridian.Desktop.Rendering;
using Meridian.Desktop.Tests.Demo;
using Meridian.Engine;
using EColor = Meridian.Engine.Color;

namespace Meridian.Desktop.Tests.Rendering;

public class WorldKeyTests
{
    /// <summary>A camera, a globe with a sphere, one country and an outline, a marker, and an object the renderer never reads.</summary>
    public sealed class World
    {
        public readonly Scene Scene = new Runtime().NewScene();
        public readonly Camera Camera;
        public readonly SceneObject Globe, Country, Marker, Logic;
        public readonly MeshRenderer Land;
        public readonly OutlineEffect Outline;

        public World()
        {
            Camera = Scene.CreateObject("Camera").AddComponent(new Camera { Orthographic = true, OrthographicSize = 2.5f });
            Camera.SceneObject.LocalPosition = new Vector3(0, 0, -10);
            Globe = Scene.CreateObject("Globe");
            var ocean = Scene.CreateObject("Ocean", Globe);
            ocean.AddComponent(new MeshRenderer { Meshes = [DemoMeshes.Sphere(16, 8)], Material = new Material("ocean", new EColor(20, 60, 120)) });
            ocean.AddComponent(new SphereCollider());
            Country = Scene.CreateObject("Country", Globe);
            var blob = DemoMeshes.Blob("land", 10, 20, 8, seed: 1);
            Land = Country.AddComponent(new MeshRenderer { Meshes = [blob.Mesh], Material = new Material("land", new EColor(200, 180, 90)) });
            // Follow starts on the globe, so that setting it to null in the changes below really
            // changes something.
            Outline = Scene.CreateObject("Outline").AddComponent(new OutlineEffect { Follow = Globe });
            Marker = Scene.CreateObject("Marker");
            Marker.AddComponent(new Sprite());
            Logic = Scene.CreateObject("Logic");
        }

        /// <summary>
        /// The parameters are nullable because their defaults are not compile-time constants; a
        /// test passes just the part it wants to vary.
        /// </summary>
        public ulong Key(Vector2? size = null, ScreenLook? look = null) => WorldKey.Of(Scene, size ?? new Vector2(1280, 720), look ?? ScreenLook.Default);
    }

    /// <summary>
    /// Each entry pairs a phrase for the failure message with one change to the world. Several
    /// changes are tiny on purpose of the check: a turn of 0.001 radians, or red going from 200 to
    /// 201, must still give another key. Whatever else the renderer starts to read needs an entry
    /// here, or a stale picture could go unnoticed.
    /// </summary>
    public static TheoryData<string, Action<World>> Changes => new()
    {
        { "the globe turns", w => w.Globe.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1e-3f) },
        { "the camera zooms", w => w.Camera.OrthographicSize = 2.4f },
        { "the camera moves", w => w.Camera.SceneObject.LocalPosition = new Vector3(0, 0.01f, -10) },
        { "a material is swapped", w => w.Land.Material = new Material("green", new EColor(60, 200, 60)) },
        { "a material's colour changes", w => w.Land.Material.Color = new EColor(201, 180, 90) },
        { "a renderer is switched off", w => w.Land.Enabled = false },
        { "a country is hidden", w => w.Country.SetActive(false) },
        { "a country is lifted off the globe", w => w.Country.LocalPosition = new Vector3(0, 0, -0.01f) },
        { "a renderer gets other meshes", w => w.Land.Meshes = [DemoMeshes.Sphere(8, 4)] },
        { "the marker moves", w => w.Marker.LocalPosition = new Vector3(0.5f, 0, 0) },
        { "the marker changes colour", w => w.Marker.GetComponent<Sprite>()!.Color = new EColor(255, 0, 0) },
        { "the marker goes", w => w.Marker.SetActive(false) },
        { "the border colour changes", w => w.Outline.Color = new EColor(0, 0, 0) },
        { "the outline follows nothing", w => w.Outline.Follow = null },
        { "a new object is drawn", w => w.Scene.CreateObject("Pin").AddComponent(new Sprite()) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Anything_the_renderer_reads_changes_the_key(string change, Action<World> apply)
    {
        var world = new World();
        // Taken before the change is applied, because the change alters this same world in place
        // and the old state cannot be read afterwards.
        ulong before = world.Key();
        apply(world);
        Assert.True(before != world.Key(), $"the key stayed the same when {change}");
    }

    [Fact]
    public void The_window_s_size_and_the_screen_s_colours_are_part_of_the_key()
    {
        var world = new World();
        ulong key = world.Key();
        // One pixel more in height is enough to need a new picture.
        Assert.NotEqual(key, world.Key(size: new Vector2(1280, 721)));
        Assert.NotEqual(key, world.Key(look: ScreenLook.Default with { Glow = new EColor(1, 2, 3) }));
        Assert.NotEqual(key, world.Key(look: ScreenLook.Default with { BackdropTop = new EColor(1, 2, 3) }));
    }

    [Fact]
    public void A_world_left_alone_keeps_its_key_and_so_do_changes_the_renderer_never_reads()
    {
        var world = new World();
        ulong key = world.Key();
        Assert.Equal(key, world.Key());
        world.Logic.LocalPosition = new Vector3(3, 4, 5);
        // No frame is stepped between the two keys, so this compares the mere presence of the
        // component, not anything it might do when it runs.
        world.Logic.AddComponent<IdleSpinner>();
        // The same turn set again, and a new material of the same colour: the same picture.
        world.Globe.LocalRotation = Quaternion.Identity;
        // The new material differs in name and identity but not in colour, so the key has to come
        // from what a material holds and not from which object it is.
        world.Land.Material = new Material("land again", world.Land.Material.Color);
        Assert.Equal(key, world.Key());
    }
}

public class PictureReuseTests
{
    [Fact]
    public void A_layer_is_copied_once_it_is_drawn_twice_alike_and_then_put_back()
    {
        var reuse = new PictureReuse();
        Assert.False(reuse.Drawn(PictureLayer.World, 1), "the first frame of a picture is not yet known to stand still");
        // The second drawing with the same key is the sign that the picture stands still, and so
        // the moment to copy it.
        Assert.True(reuse.Drawn(PictureLayer.World, 1));
        reuse.Stored(PictureLayer.World, 1);
        Assert.True(reuse.Holds(PictureLayer.World, 1));
        Assert.False(reuse.Holds(PictureLayer.World, 2));
        // The same number under another layer does not count: a copy is known by its layer and its
        // key together.
        Assert.False(reuse.Holds(PictureLayer.Backdrop, 1));
        Assert.False(reuse.Drawn(PictureLayer.World, 1), "what is held is not copied again");
    }

    [Fact]
    public void A_layer_that_changes_every_frame_is_never_copied()
    {
        var reuse = new PictureReuse();
        // Keys 1 to 9 each differ from the one before, so the second drawing alike that a copy
        // waits for does not come.
        for (ulong key = 1; key < 10; key++)
            Assert.False(reuse.Drawn(PictureLayer.World, key));
        Assert.Equal(PictureLayer.None, reuse.Held);
    }

    [Fact]
    public void The_backdrop_is_kept_while_the_world_moves_and_gives_way_to_the_world_when_it_rests()
    {
        var reuse = new PictureReuse();
        reuse.Drawn(PictureLayer.Backdrop, 7);
        Assert.True(reuse.Drawn(PictureLayer.Backdrop, 7));
        reuse.Stored(PictureLayer.Backdrop, 7);
        reuse.Drawn(PictureLayer.World, 1);
        // The world goes from key 1 to key 2, which starts the wait again; the next drawing with
        // key 2 is the second alike. The backdrop's copy stays meanwhile.
        reuse.Drawn(PictureLayer.World, 2);
        Assert.True(reuse.Drawn(PictureLayer.World, 2));
        reuse.Stored(PictureLayer.World, 2);
        // Storing the world replaced the backdrop's copy, so one layer is held at a time.
        Assert.False(reuse.Holds(PictureLayer.Backdrop, 7));

        // The world moves again: the backdrop, drawn with the key it had before, is copied at once.
        Assert.True(reuse.Drawn(PictureLayer.Backdrop, 7));
    }

    [Fact]
    public void A_world_drawn_while_something_was_still_on_its_way_is_not_copied_and_a_new_scene_forgets_the_copy()
    {
        var reuse = new PictureReuse();
        reuse.Drawn(PictureLayer.World, 1);
        // Discards the sighting of key 1 just made. The next drawing with that key therefore
        // counts as a first one, and the drawing after it is the one to copy.
        reuse.Unsettled();
        Assert.False(reuse.Drawn(PictureLayer.World, 1));
        Assert.True(reuse.Drawn(PictureLayer.World, 1));
        reuse.Stored(PictureLayer.World, 1);

        reuse.Forget();
        Assert.False(reuse.Holds(PictureLayer.World, 1));
        // Forgetting drops the last seen key along with the copy; had the key been kept, this
        // drawing would already ask for a copy.
        Assert.False(reuse.Drawn(PictureLayer.World, 1));
    }
}
