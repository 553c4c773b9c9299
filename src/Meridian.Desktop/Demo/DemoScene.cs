/*
 * Builds a self-contained test world in one pass, with Registry offering Build under the scene's
 * name. Build makes the camera, the globe and the marker, has BuildInterface lay out the panels,
 * and then adds a country for each row of Countries. That order matters, because every country is
 * handed the marker, the status label and the selection cell made before it. The marker and the
 * countries are children of the globe and so move with it, while the outlines stand outside it and
 * follow it by reference.
 */
using System.Numerics;
using Meridian.Engine;

namespace Meridian.Desktop.Demo;

/// <summary>
/// A globe built from procedural stand-ins, to develop and test the host without the game: an ocean, a dozen
/// blob "countries" with colliders and borders, a tap marker, and an interface with accented names.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static readonly Color Ocean = new(34, 82, 138);

    /// <summary>A political-map palette: warm, distinct from the sea and from each other.</summary>
    public static readonly Color[] Palette =
    [
        Color.FromHex("#E9C46A"), Color.FromHex("#E07A5F"), Color.FromHex("#81B29A"), Color.FromHex("#9C89B8"),
        Color.FromHex("#F4A259"), Color.FromHex("#8CB369"), Color.FromHex("#D98BB0"), Color.FromHex("#C2B55B"),
        Color.FromHex("#D9596B"), Color.FromHex("#7FC27F"), Color.FromHex("#D9A86C"), Color.FromHex("#B07CC0"),
    ];

    /// <summary>
    /// A row's index picks both its colour and its mesh seed, so inserting or reordering rows
    /// changes the look of those after it.
    /// </summary>
    public static readonly (string Name, float Lat, float Lon, float Radius)[] Countries =
    [
        ("Côte d'Ivoire", 6, -4, 11), ("São Tomé", -14, 22, 9), ("Curaçao", 16, -36, 10), ("Åland", 40, 8, 12),
        ("Réunion", -36, -18, 9), ("Türkiye", 30, 38, 10), ("Ísland", 62, -30, 8), ("Česko", -4, 52, 9),
        ("Zürich", 22, 150, 14), ("Gdańsk", -40, 170, 12), ("Øresund", 48, -120, 15), ("Málaga", -20, -150, 10),
        ("Ærø", -62, 80, 13), ("Košice", 70, 120, 11),
    ];

    /// <summary>
    /// Fits the scenes parameter of DesktopHost.Run, with Name as the first scene to open.
    /// </summary>
    public static SceneRegistry Registry(HostContext context) => new SceneRegistry().Register(Name, Build);

    public static void Build(Scene scene)
    {
        var cameraObject = scene.CreateObject("Camera");
        cameraObject.LocalPosition = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent(new Camera { Orthographic = true, OrthographicSize = 2.7f });

        var globe = scene.CreateObject("Globe");
        // The sphere's radius of 1 becomes 2 in the world, which leaves the camera, 10 from the
        // centre, well outside it.
        globe.LocalScale = 2f;
        globe.AddComponent(new SphereCollider { Radius = 1f });
        globe.AddComponent(new MeshRenderer { Meshes = [DemoMeshes.Sphere()], Material = new Material("ocean", Ocean), BoundsRadius = 1f });
        var spinner = globe.AddComponent(new IdleSpinner { DegreesPerSecond = 8f });
        var control = globe.AddComponent(new DemoGlobeControl { Camera = camera, Spinner = spinner });
        control.Turn(-20f, -14f);

        var marker = scene.CreateObject("Marker", globe);
        // Keeps the marker out of picking, so a click on it reaches the country beneath.
        marker.Layer = Layers.IgnoreRaycast;
        marker.AddComponent(new Sprite { Color = new Color(230, 57, 70), Size = 30f });
        marker.SetActive(false);

        var status = BuildInterface(scene, spinner, out var countdown);

        var picked = new Material("picked", new Color(76, 175, 80));
        // One cell shared by all countries: what one of them stores here the others see. It starts
        // as null, with nothing selected.
        var selection = new DemoCountry[1];
        var borders = new List<Vector3[]>();
        for (int i = 0; i < Countries.Length; i++)
        {
            var (name, lat, lon, radius) = Countries[i];
            // A fixed seed per row, such as 101 for São Tomé at index 1, asks for the same shape
            // on every run.
            var patch = DemoMeshes.Blob(name, lat, lon, radius, seed: 100 + i);
            var country = scene.CreateObject(name, globe);
            // With 14 rows and 12 colours the index wraps: Ærø at 12 takes colour 0 again, and
            // Košice at 13 colour 1.
            var own = new Material(name, Palette[i % Palette.Length]);
            country.AddComponent(new MeshRenderer { Meshes = [patch.Mesh], Material = own, BoundsCenter = patch.BoundsCenter, BoundsRadius = patch.BoundsRadius });
            // The collider takes the very mesh that is drawn, so the clickable area matches the
            // visible one.
            country.AddComponent(new MeshCollider([patch.Mesh]));
            country.AddComponent(new DemoCountry { DisplayName = name, Own = own, Picked = picked, Marker = marker, Status = status, Selection = selection });
            borders.Add(patch.Outline);
        }

        var outlines = scene.CreateObject("Outlines");
        outlines.AddComponent(new OutlineEffect { Follow = globe, Lines = borders, Color = new Color(255, 255, 255, 170) });
        _ = countdown;
    }

    private static TextLabel BuildInterface(Scene scene, IdleSpinner spinner, out DemoCountdown countdown)
    {
        var light = new Color(236, 242, 252);
        var muted = new Color(160, 176, 200);

        var title = Rect(scene, "Title panel", null, Anchor.TopLeft, new(24, 24), new(480, 132));
        title.AddComponent(new Panel { Color = new Color(16, 24, 40, 225), BorderColor = new Color(90, 130, 190, 90), BorderWidth = 1, Roundness = 0.18f });
        Label(Rect(scene, "Title", title, Anchor.TopLeft, new(22, 14), new(440, 44)), "Meridian", 34, light, TextAlign.Left);
        Label(Rect(scene, "Names", title, Anchor.TopLeft, new(22, 60), new(440, 30)), "Côte d'Ivoire · São Tomé · Curaçao · Åland", 20, new Color(255, 214, 140), TextAlign.Left);
        Label(Rect(scene, "Hint", title, Anchor.TopLeft, new(22, 92), new(440, 24)), "Drag to turn · wheel or +/− to zoom · click a country", 15, muted, TextAlign.Left);

        // Offsets grow rightwards and downwards, so an inset from the right or bottom edge is
        // negative, here -24.
        var timer = Rect(scene, "Countdown", null, Anchor.TopRight, new(-24, 24), new(96, 96));
        timer.AddComponent(new UiImage { Color = new Color(16, 24, 40, 225), Shape = ImageShape.Circle, BlocksPointer = true });
        var ring = Rect(scene, "Countdown ring", timer, Anchor.Stretch, new(4, 4), default);
        ring.AddComponent(new UiImage { Color = new Color(244, 162, 89), Shape = ImageShape.Ring });
        var seconds = Label(Rect(scene, "Seconds", timer, Anchor.Stretch, Vector2.Zero, default), "43", 38, light, TextAlign.Center);
        countdown = timer.AddComponent(new DemoCountdown { Label = seconds });

        var bar = Rect(scene, "Status panel", null, Anchor.Bottom, new(0, -24), new(640, 76));
        bar.AddComponent(new Panel { Color = new Color(16, 24, 40, 225), BorderColor = new Color(90, 130, 190, 90), BorderWidth = 1, Roundness = 0.35f });
        // The label spans 26 to 446 of the bar's 640, and the button starts at 640 - 16 - 160 =
        // 464, so 18 stay free between them.
        var status = Label(Rect(scene, "Status", bar, Anchor.Left, new(26, 0), new(420, 44)), "Click a country — Réunion, Türkiye, Ísland…", 21, light, TextAlign.Left);

        var spin = Rect(scene, "Spin button", bar, Anchor.Right, new(-16, 0), new(160, 50));
        var spinLabel = Label(spin, "Stop spin", 20, Color.White, TextAlign.Center);
        // A lambda cannot capture an out parameter, so the click handler uses this local copy.
        var timerRef = countdown;
        spin.AddComponent(new Button
        {
            OnClick = () =>
            {
                // Toggled before the text is chosen, so the label names what the next click will
                // do. The countdown restarts on either kind of click.
                spinner.Enabled = !spinner.Enabled;
                spinLabel.Text = spinner.Enabled ? "Stop spin" : "Spin";
                timerRef.Restart();
            },
        });
        return status;
    }

    /// <summary>
    /// A null parent makes a top-level object; otherwise the anchor refers to the parent's
    /// rectangle.
    /// </summary>
    private static SceneObject Rect(Scene scene, string name, SceneObject? parent, Anchor anchor, Vector2 offset, Vector2 size)
    {
        var o = scene.CreateObject(name, parent);
        o.AddComponent(new UiRect { Anchor = anchor, Offset = offset, Size = size });
        return o;
    }

    /// <summary>
    /// Puts the text on an object that already has its rectangle, and returns the component so that
    /// callers can change the text later.
    /// </summary>
    private static TextLabel Label(SceneObject o, string text, float size, Color color, TextAlign align) =>
        o.AddComponent(new TextLabel { Text = text, FontSize = size, Color = color, Align = align });
}
