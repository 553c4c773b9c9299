using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// The game's colours: a political map on a deep ocean, the answer's feedback, the interface, and what the host
/// draws round it. Scenes are built in a theme and the renderer draws in it; <see cref="Appearance.Use"/> switches
/// the theme while the game runs. Another theme is the standard one with some colours changed (<c>with</c>).
/// </summary>
public sealed record Theme
{
    /// <summary>The colours the game is drawn in unless told otherwise.</summary>
    public static readonly Theme Standard = new();

    /// <summary>
    /// Feedback and a map that stay apart under protanopia, deuteranopia and tritanopia: a blue full hit, an amber
    /// near hit and a dark vermillion miss (after Okabe and Ito), set apart in lightness as well as hue; land colours
    /// that differ from them and from each other; a darker sea. The feedback also carries a symbol.
    /// </summary>
    public static readonly Theme ColourBlindSafe = Standard with
    {
        Land =
        [
            Color.FromHex("#F3DFFF"), // pale lilac
            Color.FromHex("#A590EE"), // lavender
            Color.FromHex("#AFFCC8"), // mint
            Color.FromHex("#2DA789"), // teal
            Color.FromHex("#634E50"), // umber
            Color.FromHex("#DDF0C7"), // pale lime
            Color.FromHex("#9D8CEB"), // periwinkle
            Color.FromHex("#62FCFF"), // aqua
        ],
        Ocean = Color.FromHex("#0B1426"),
        Locked = Color.FromHex("#837C78"),
        FullHit = Color.FromHex("#005AB5"),
        NearHit = Color.FromHex("#FFB000"),
        Miss = Color.FromHex("#C23B00"),
        Symbols = true,
        // Your map in the feedback's own colours: missed as a miss, learning as a near hit, known as a full hit.
        MapNotAsked = Color.FromHex("#E6E6E6"),
        MapMissed = Color.FromHex("#C23B00"),
        MapLearning = Color.FromHex("#FFB000"),
        MapKnown = Color.FromHex("#005AB5"),
    };

    /// <summary>Land colours of the political map, picked so that neighbours differ (by the map's colouring).</summary>
    public IReadOnlyList<Color> Land { get; init; } =
    [
        Color.FromHex("#E9C46A"), // sand
        Color.FromHex("#8AB17D"), // sage
        Color.FromHex("#E76F51"), // terracotta
        Color.FromHex("#B5A1D9"), // lavender
        Color.FromHex("#F4A261"), // apricot
        Color.FromHex("#7FB7BE"), // teal grey
        Color.FromHex("#D4A5A5"), // rose
        Color.FromHex("#A3C4BC"), // mint
    ];

    public Color Ocean { get; init; } = Color.FromHex("#1F4E79");

    /// <summary>The borders between countries, and the coasts.</summary>
    public Color Border { get; init; } = new(255, 255, 255, 150);
    public Color Coast { get; init; } = new(16, 36, 58, 170);

    /// <summary>The ring round a country too small to see well, in the borders' white.</summary>
    public Color Ring { get; init; } = new(255, 255, 255, 200);

    /// <summary>The board after a click: the locked countries, and the answer's feedback (full hit, near hit, miss).</summary>
    public Color Locked { get; init; } = Color.FromHex("#8A8F98");
    public Color FullHit { get; init; } = Color.FromHex("#3FB950");
    public Color NearHit { get; init; } = Color.FromHex("#F0883E");
    public Color Miss { get; init; } = Color.FromHex("#F85149");

    /// <summary>
    /// "Your map": a country not asked yet, missed the last time it was asked, being learnt, and known (two full hits
    /// in a row, and no miss since). Land no region asks is <see cref="Locked"/>.
    /// </summary>
    public Color MapNotAsked { get; init; } = Color.FromHex("#D9DEE5");
    public Color MapMissed { get; init; } = Color.FromHex("#E5533D");
    public Color MapLearning { get; init; } = Color.FromHex("#F2B84B");
    public Color MapKnown { get; init; } = Color.FromHex("#2FA36B");

    /// <summary>Whether the result windows' headers and the tap marker also show the answer as a symbol (✓ ≈ ✗).</summary>
    public bool Symbols { get; init; }

    /// <summary>The tap marker's pin.</summary>
    public Color Marker { get; init; } = Color.FromHex("#FFE066");

    /// <summary>The outline of the country a name-it question marks, the glow under it, and the dot at a capital.</summary>
    public Color Mark { get; init; } = Color.FromHex("#FFE066");
    public Color MarkGlow { get; init; } = new(255, 224, 102, 60);
    public Color CapitalDot { get; init; } = Color.FromHex("#FFFFFF");
    public Color CapitalDotEdge { get; init; } = Color.FromHex("#101620");

    /// <summary>Panels and their edges, the text on them, dimmer text for captions and hints, and the accent.</summary>
    public Color Panel { get; init; } = new(14, 22, 34, 225);
    public Color PanelEdge { get; init; } = new(255, 255, 255, 40);
    public Color Text { get; init; } = Color.FromHex("#F2F5F9");
    public Color TextDim { get; init; } = Color.FromHex("#A9B4C2");
    public Color Accent { get; init; } = Color.FromHex("#4EA8DE");

    /// <summary>Text on a light coloured ground (a light feedback colour's header or button); on other grounds it is <see cref="Text"/>.</summary>
    public Color TextOnLight { get; init; } = Color.FromHex("#101620");

    /// <summary>The text colour that reads on a ground of this colour.</summary>
    public Color TextOn(Color ground) => ground.TextOn(Text, TextOnLight);

    /// <summary>The coin beside the coin count.</summary>
    public Color Coin { get; init; } = Color.FromHex("#FFC94D");

    /// <summary>The region buttons, and the smaller notes laid over the globe (the region badge, the practice tips).</summary>
    public Color Tile { get; init; } = new(34, 52, 76);
    public Color Note { get; init; } = new(34, 52, 76, 230);

    /// <summary>The shade behind a question the game asks the player (leave the question? reset the progress?).</summary>
    public Color Shade { get; init; } = new(4, 8, 16, 150);

    /// <summary>What the host draws with itself: the backdrop and the globe's glow.</summary>
    public ScreenLook Screen { get; init; } = ScreenLook.Default;
}
