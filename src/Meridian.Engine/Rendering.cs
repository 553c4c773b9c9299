using System.Numerics;

namespace Meridian.Engine;

/// <summary>An RGBA colour, 0–255 per channel.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static Color FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length is not (6 or 8))
            throw new FormatException($"\"{hex}\" is not a colour (#RRGGBB or #RRGGBBAA).");
        byte P(int i) => Convert.ToByte(h.Substring(i, 2), 16);
        return new Color(P(0), P(2), P(4), h.Length == 8 ? P(6) : (byte)255);
    }

    public Vector4 ToVector4() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    /// <summary>Relative luminance (WCAG): 0 for black, 1 for white.</summary>
    public float Luminance
    {
        get
        {
            static float Linear(byte v)
            {
                float c = v / 255f;
                return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
            }
            return 0.2126f * Linear(R) + 0.7152f * Linear(G) + 0.0722f * Linear(B);
        }
    }

    /// <summary>Text that reads on this colour: <paramref name="light"/> on dark and middling colours, <paramref name="dark"/> on light ones.</summary>
    public Color TextOn(Color light, Color dark) => Luminance > 0.45f ? dark : light;

    /// <summary>Moves each colour channel toward white by a fraction (toward black when negative); alpha stays.</summary>
    public Color Lighten(float by)
    {
        float F(byte v) => by >= 0 ? v + (255 - v) * by : v * (1 + by);
        return new Color((byte)F(R), (byte)F(G), (byte)F(B), A);
    }

    private static byte ToByte(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0, 255);

    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Red = new(255, 0, 0);
    public static readonly Color Transparent = new(0, 0, 0, 0);
}

/// <summary>A surface look shared by the renderers that use it. Assigning another material changes the look at once.</summary>
public sealed class Material(string name, Color color)
{
    public string Name { get; } = name;
    public Color Color { get; set; } = color;

    /// <summary>Lit by the scene's light (countries, ocean) or drawn flat.</summary>
    public bool Lit { get; init; } = true;

    public override string ToString() => Name;
}

/// <summary>Triangles with normals, at most 65,535 vertices so that 16-bit indices reach them all.</summary>
public sealed class Mesh
{
    public Mesh(Vector3[] positions, Vector3[] normals, ushort[] indices, string name = "")
    {
        if (positions.Length > ushort.MaxValue + 1)
            throw new ArgumentException($"A mesh holds at most 65,536 vertices; {name} has {positions.Length}.");
        if (normals.Length != positions.Length)
            throw new ArgumentException($"{name}: {normals.Length} normals for {positions.Length} vertices.");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"{name}: {indices.Length} indices do not make whole triangles.");
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Name = name;
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public ushort[] Indices { get; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>A slot the host may use to keep its uploaded copy (a GPU buffer handle).</summary>
    public object? HostData { get; set; }
}

/// <summary>
/// A list of meshes or lines with a coarser stand-in for far views. As a list it is the close level, which is what
/// colliders and any renderer that knows nothing of levels use; a renderer that knows levels draws <see cref="Far"/>
/// while one pixel spans at least <see cref="FarFromUnitsPerPixel"/> of the items' own units.
/// </summary>
public sealed class LevelsOfDetail<T>(IReadOnlyList<T> close, IReadOnlyList<T> far, float farFromUnitsPerPixel) : IReadOnlyList<T>
{
    public IReadOnlyList<T> Close { get; } = close;
    public IReadOnlyList<T> Far { get; } = far;
    public float FarFromUnitsPerPixel { get; } = farFromUnitsPerPixel;

    public int Count => Close.Count;
    public T this[int index] => Close[index];
    public IEnumerator<T> GetEnumerator() => Close.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The level to draw when a pixel spans this many of the items' units.</summary>
    public IReadOnlyList<T> At(float unitsPerPixel) => unitsPerPixel >= FarFromUnitsPerPixel ? Far : Close;
}

/// <summary>Draws meshes with a material at the object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public IReadOnlyList<Mesh> Meshes { get; set; } = [];
    public Material Material { get; set; } = new("default", Color.White);

    /// <summary>Centre and radius of the meshes in local space, for skipping what faces away from the camera.</summary>
    public Vector3 BoundsCenter { get; set; }
    public float BoundsRadius { get; set; } = float.PositiveInfinity;
}

/// <summary>
/// A flat image placed in the world, facing the camera (the tap marker): a map pin whose tip stands on the object's
/// point, its head and stem inside <see cref="Box"/>.
/// </summary>
public sealed class Sprite : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Size on screen in reference pixels (of a 720-pixel-high window).</summary>
    public float Size { get; set; } = 24f;

    /// <summary>How much of what lies under it the whole pin hides, 0 to 1 (less lets the map show through it).</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>
    /// The screen box the pin covers when its tip stands at <paramref name="tip"/> on a screen <paramref name="screenHeight"/>
    /// pixels high, with the symbol beside its head while that is shown (a faded pin draws no symbol).
    /// </summary>
    public ScreenRect Box(Vector2 tip, float screenHeight)
    {
        float size = Size * screenHeight / UiSystem.ReferenceSize.Y;
        return LabelShown && Label.Length > 0
            ? new ScreenRect(tip.X - 0.55f * size, tip.Y - 2.1f * size, 1.85f * size, 2.15f * size)
            : new ScreenRect(tip.X - 0.55f * size, tip.Y - 1.5f * size, 1.1f * size, 1.55f * size);
    }

    /// <summary>A symbol drawn on the sprite while <see cref="LabelShown"/> is set (the answer on the tap marker).</summary>
    public string Label { get; set; } = "";

    public bool LabelShown { get; set; }
}

/// <summary>
/// Outlines on the globe, drawn while this component's object is active: polylines in the local space of
/// <see cref="Follow"/> (the globe), so they turn with it.
/// </summary>
public sealed class OutlineEffect : Component
{
    public SceneObject? Follow { get; set; }
    public IReadOnlyList<Vector3[]> Lines { get; set; } = [];
    public Color Color { get; set; } = new(255, 255, 255, 140);
    public IReadOnlyList<Vector3[]> CoastLines { get; set; } = [];
    public Color CoastColor { get; set; } = new(20, 40, 60, 160);
}

/// <summary>
/// Marks on a globe that the host draws over the world, under the interface, on the side facing the camera only: lines
/// in the local space of <see cref="Follow"/> (a marked country's outline) over a soft glow, and dots at points of it
/// (a capital). Sizes are reference pixels of a 720-pixel-high window.
/// </summary>
public sealed class GlobeMarks : Component
{
    /// <summary>The globe whose local space the lines and dots are given in; its position is the sphere's centre.</summary>
    public SceneObject? Follow { get; set; }

    /// <summary>The lines; given as <see cref="LevelsOfDetail{T}"/>, a far view draws their far level.</summary>
    public IReadOnlyList<Vector3[]> Lines { get; set; } = [];
    public Color LineColor { get; set; } = Color.White;
    public float LineWidth { get; set; } = 2.5f;

    /// <summary>The glow under the lines, widest at <see cref="GlowWidth"/>; transparent for none.</summary>
    public Color GlowColor { get; set; } = Color.Transparent;
    public float GlowWidth { get; set; } = 16f;

    public IReadOnlyList<Vector3> Dots { get; set; } = [];
    public Color DotColor { get; set; } = Color.White;
    public Color DotEdge { get; set; } = Color.Black;
    public float DotSize { get; set; } = 11f;
}

/// <summary>
/// The colours the host draws with itself, around and over the scene's own components: the backdrop behind the world
/// with its stars, the glow round the globe and its bright edge, and the host's own windows (the pause menu, the
/// notices about the progress file) with their buttons.
/// </summary>
public sealed record ScreenLook
{
    public static readonly ScreenLook Default = new();

    /// <summary>The backdrop's gradient, from the top of the window to the bottom.</summary>
    public Color BackdropTop { get; init; } = new(6, 9, 20);
    public Color BackdropBottom { get; init; } = new(16, 26, 48);

    /// <summary>The stars' colour; each star has its own brightness.</summary>
    public Color Stars { get; init; } = new(220, 230, 255);

    /// <summary>The soft glow round the globe, and the thin bright band at its edge.</summary>
    public Color Glow { get; init; } = new(60, 130, 230);
    public Color GlowEdge { get; init; } = new(175, 212, 255);

    /// <summary>The pause menu, the window of a notice, and the banner that stays while progress is not saved.</summary>
    public WindowLook Pause { get; init; } = new(new(4, 8, 18, 160), new(22, 32, 52, 248), new(90, 130, 190, 120), new(235, 242, 255), new(200, 210, 224));
    public WindowLook Notice { get; init; } = new(new(4, 8, 18, 170), new(22, 32, 52, 250), new(240, 136, 62, 200), new(235, 242, 255), new(200, 210, 224));
    public WindowLook Banner { get; init; } = new(Color.Transparent, new(120, 34, 30, 236), new(255, 140, 120, 160), new(255, 238, 232), new(255, 238, 232));

    /// <summary>The buttons of the host's windows: the one to choose (Resume, OK), a quieter one (Quit), and their text.</summary>
    public ButtonColors Button { get; init; } = ButtonColors.Default;
    public ButtonColors QuietButton { get; init; } = new(new(74, 84, 102), new(96, 106, 124), new(60, 68, 82), ButtonColors.Default.Disabled);
    public Color ButtonText { get; init; } = Color.White;

    /// <summary>The ring round the button that has the keyboard's focus.</summary>
    public Color Focus { get; init; } = new(255, 224, 102);
}

/// <summary>A window the host draws over the scene: the shade over everything behind it, its back and edge, its title and text.</summary>
public readonly record struct WindowLook(Color Shade, Color Back, Color Edge, Color Title, Color Text);
