/*
 * Puts together a small playable globe from the shared country data and the demo components.
 * Procedural wraps Build in a registry entry, and each load of the scene runs Build again on a
 * fresh scene. Build goes from the camera and globe to the marker, the interface and the
 * countries, because each country needs the marker, the status label and the selection made before
 * it. After that the components do the work: drags reach the globe control, taps reach the
 * countries, and the button drives the spinner and the countdown.
 */
using System.Numerics;
using Meridian.Engine;

namespace Meridian.Desktop.Tests.Demo;

/// <summary>
/// A globe to test the host's input and renderers without the game: an ocean, a dozen procedural countries with
/// colliders and borders, a tap marker, and an interface with accented names.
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

    /// <summary>The demo over procedural blobs: quick to build.</summary>
    public static SceneRegistry Procedural()
    {
        // Made outside the lambda, so the meshes are computed once and each load of this registry
        // reuses them.
        var countries = DemoCountries.Blobs();
        return new SceneRegistry().Register(Name, scene => Build(scene, countries));
    }

    /// <summary>
    /// Only reads the countries, so the same set can serve many scenes. Materials and the selection
    /// are made anew here, and a pick in one load doesn't carry over to the next.
    /// </summary>
    public static void Build(Scene scene, DemoCountries countries)
    {
        var cameraObject = scene.CreateObject("Camera");
        cameraObject.LocalPosition = new Vector3(0, 0, -10);
        // The size is half the visible height, so the globe of radius 2 fills about 74% of it (2 /
        // 2.7). It lies within the zoom limits of DemoGlobeControl, 1.3 to 3.2.
        var camera = cameraObject.AddComponent(new Camera { Orthographic = true, OrthographicSize = 2.7f });

        var globe = scene.CreateObject("Globe");
        // Meshes, collider and bounds are all given for a globe of radius 1. The scale doubles
        // them together, and the children inherit it.
        globe.LocalScale = 2f;
        globe.AddComponent(new SphereCollider { Radius = 1f });
        globe.AddComponent(new MeshRenderer { Meshes = [countries.Ocean], Material = new Material("ocean", Ocean), BoundsRadius = 1f });
        var spinner = globe.AddComponent(new IdleSpinner { DegreesPerSecond = 8f });
        var control = globe.AddComponent(new DemoGlobeControl { Camera = camera, Spinner = spinner });
        // Goes through Turn and doesn't set the rotation directly, so that Tilt knows the starting
        // lean and the 60-degree stop is measured correctly.
        control.Turn(countries.StartLongitude, countries.StartLatitude);

        // As a child of the globe the marker stays on its spot while the globe turns. Its layer
        // keeps it out of the ray that a tap casts; otherwise a second click nearby could land on
        // the marker. It stays hidden until a country is tapped.
        var marker = scene.CreateObject("Marker", globe);
        marker.Layer = Layers.IgnoreRaycast;
        marker.AddComponent(new Sprite { Color = new Color(230, 57, 70), Size = 30f });
        marker.SetActive(false);

        var (status, spinLabel) = BuildInterface(scene, spinner);
        // Set afterwards because the label exists only once the interface is built. A drag that
        // stops the spin uses it to change the button's caption.
        control.SpinLabel = spinLabel;

        var picked = new Material("picked", new Color(76, 175, 80));
        // A single slot that the countries share by reference. The one tapped finds the previous
        // pick there and gives it back its own material.
        var selection = new DemoCountryTap[1];
        var materials = Palette.Select((c, i) => new Material($"land{i}", c)).ToArray();
        foreach (var c in countries.All)
        {
            var country = scene.CreateObject(c.Name, globe);
            // The remainder lets the colours repeat: with 14 blobs and 12 colours, number 12 gets
            // colour 0 again.
            var own = materials[c.ColorIndex % materials.Length];
            country.AddComponent(new MeshRenderer { Meshes = c.Meshes, Material = own, BoundsCenter = c.BoundsCenter, BoundsRadius = c.BoundsRadius });
            // The hierarchy was built from the same meshes that are drawn, so a click hits the
            // visible shape of the country.
            country.AddComponent(new MeshCollider()).SetBvh(c.Bvh);
            country.AddComponent(new DemoCountryTap { DisplayName = c.Name, Own = own, Picked = picked, Marker = marker, Status = status, Selection = selection });
        }

        // Not a child of the globe; Follow ties the lines to it instead.
        var outlines = scene.CreateObject("Outlines");
        outlines.AddComponent(new OutlineEffect
        {
            Follow = globe,
            Lines = countries.Borders,
            Color = new Color(255, 255, 255, 160),
            CoastLines = countries.Coasts,
            CoastColor = new Color(14, 32, 56, 170),
        });
    }

    /// <summary>
    /// Returns the two labels that components outside the interface write to later. The countdown
    /// label is handed to its own component here.
    /// </summary>
    private static (TextLabel Status, TextLabel SpinLabel) BuildInterface(Scene scene, IdleSpinner spinner)
    {
        var light = new Color(236, 242, 252);
        var muted = new Color(160, 176, 200);

        var title = Rect(scene, "Title panel", null, Anchor.TopLeft, new(24, 24), new(480, 132));
        title.AddComponent(new Panel { Color = new Color(16, 24, 40, 225), BorderColor = new Color(90, 130, 190, 90), BorderWidth = 1, Roundness = 0.18f });
        Label(Rect(scene, "Title", title, Anchor.TopLeft, new(22, 14), new(440, 44)), "Meridian", 34, light, TextAlign.Left);
        Label(Rect(scene, "Names", title, Anchor.TopLeft, new(22, 60), new(440, 30)), "Côte d'Ivoire · São Tomé · Curaçao · Åland", 20, new Color(255, 214, 140), TextAlign.Left);
        Label(Rect(scene, "Hint", title, Anchor.TopLeft, new(22, 92), new(440, 24)), "Drag to turn · wheel or +/− to zoom · click a country", 15, muted, TextAlign.Left);

        // Offsets from a right or bottom anchor are negative to move inward, here 24 to the left
        // and 24 down.
        var timer = Rect(scene, "Countdown", null, Anchor.TopRight, new(-24, 24), new(96, 96));
        timer.AddComponent(new UiImage { Color = new Color(16, 24, 40, 225), Shape = ImageShape.Circle, BlocksPointer = true });
        var ring = Rect(scene, "Countdown ring", timer, Anchor.Stretch, new(4, 4), default);
        ring.AddComponent(new UiImage { Color = new Color(244, 162, 89), Shape = ImageShape.Ring });
        // The text matches DemoCountdown.Seconds and is only a first value, as the countdown
        // rewrites it each frame.
        var seconds = Label(Rect(scene, "Seconds", timer, Anchor.Stretch, Vector2.Zero, default), "43", 38, light, TextAlign.Center);
        var countdown = timer.AddComponent(new DemoCountdown { Label = seconds });

        var bar = Rect(scene, "Status panel", null, Anchor.Bottom, new(0, -24), new(640, 76));
        bar.AddComponent(new Panel { Color = new Color(16, 24, 40, 225), BorderColor = new Color(90, 130, 190, 90), BorderWidth = 1, Roundness = 0.35f });
        var status = Label(Rect(scene, "Status", bar, Anchor.Left, new(26, 0), new(420, 44)), "Click a country — Réunion, Türkiye, Ísland…", 21, light, TextAlign.Left);

        var spin = Rect(scene, "Spin button", bar, Anchor.Right, new(-16, 0), new(160, 50));
        var spinLabel = Label(spin, "Stop spin", 20, Color.White, TextAlign.Center);
        spin.AddComponent(new Button
        {
            OnClick = () =>
            {
                // The switch is flipped first, so the caption is chosen from the new state and
                // names what the next press will do. The countdown restarts on each press, whether
                // the spin stops or starts.
                spinner.Enabled = !spinner.Enabled;
                spinLabel.Text = spinner.Enabled ? "Stop spin" : "Spin";
                countdown.Restart();
            },
        });
        return (status, spinLabel);
    }

    /// <summary>
    /// Creates an interface object with its placement; a null parent puts it at the top level of
    /// the scene.
    /// </summary>
    private static SceneObject Rect(Scene scene, string name, SceneObject? parent, Anchor anchor, Vector2 offset, Vector2 size)
    {
        var o = scene.CreateObject(name, parent);
        o.AddComponent(new UiRect { Anchor = anchor, Offset = offset, Size = size });
        return o;
    }

    /// <summary>
    /// Hands back the component, not the object, so that callers can keep it and change its text
    /// later.
    /// </summary>
    private static TextLabel Label(SceneObject o, string text, float size, Color color, TextAlign align) =>
        o.AddComponent(new TextLabel { Text = text, FontSize = size, Color = color, Align = align });
}
