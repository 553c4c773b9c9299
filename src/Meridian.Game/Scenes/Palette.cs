using Meridian.Engine;

namespace Meridian.Game.Scenes;

/// <summary>The game's colours: a political map on a deep ocean, and the interface.</summary>
public static class Palette
{
    /// <summary>Land colours of the political map, picked so that neighbours differ (by the map's colouring).</summary>
    public static readonly Color[] Land =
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

    public static readonly Color Ocean = Color.FromHex("#1F4E79");
    public static readonly Color Grey = Color.FromHex("#8A8F98");
    public static readonly Color Green = Color.FromHex("#3FB950");
    public static readonly Color Orange = Color.FromHex("#F0883E");
    public static readonly Color Red = Color.FromHex("#F85149");
    public static readonly Color Marker = Color.FromHex("#FFE066");

    public static readonly Color Border = new(255, 255, 255, 150);
    public static readonly Color Coast = new(16, 36, 58, 170);

    /// <summary>The ring around a country too small to see well, in the borders' white.</summary>
    public static readonly Color Ring = new(255, 255, 255, 200);

    public static readonly Color PanelBack = new(14, 22, 34, 225);
    public static readonly Color PanelEdge = new(255, 255, 255, 40);
    public static readonly Color Text = Color.FromHex("#F2F5F9");
    public static readonly Color TextDim = Color.FromHex("#A9B4C2");
    public static readonly Color Accent = Color.FromHex("#4EA8DE");
    public static readonly Color Coin = Color.FromHex("#FFC94D");
}
