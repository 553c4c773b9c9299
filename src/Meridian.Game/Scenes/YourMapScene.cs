using System.Numerics;
using Meridian.Engine;
using Meridian.Game.Kinds;

namespace Meridian.Game.Scenes;

/// <summary>
/// "Your map": the globe coloured by what the player knows of each country, with a legend, each region's share known,
/// and a country's card on a click. The globe turns and zooms as in play; Back goes to the menu.
/// </summary>
internal static class YourMapScene
{
    public static void Build(Scene scene, GameAssets assets, GameSettings settings)
    {
        var look = settings.Look;
        var ui = new UiKit(scene, look);
        var parts = GlobeBuilder.Build(scene, assets, look);
        var globe = parts.Globe;
        // No country is asked here: the land under the pointer is the one whose card opens, and rings reach the sea only.
        globe.Require<NearTaps>().RingsReachLand = false;

        var canvas = ui.Rect("Interface", null, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        ui.Label("Title", canvas, Anchor.TopLeft, new(40, 30), new(330, 64), "map.title", 50, align: TextAlign.Left);
        ui.Label("Caption", canvas, Anchor.TopLeft, new(42, 94), new(330, 28), "map.caption", 20, t => t.TextDim, TextAlign.Left);
        ui.Label("Hint", canvas, Anchor.Bottom, new(0, -34), new(700, 40), "map.hint", 20, t => t.TextDim);
        var menu = canvas.AddComponent(new LoadLevel { levelName = GameScenes.Game });
        ui.Button("Back", canvas, Anchor.BottomLeft, new(24, -24), new(150, 52), "map.back", menu.Load, t => t.Panel, 22);

        Legend(ui, canvas);
        var shares = RegionShares(ui, canvas);
        // The card: the name on up to two lines, then the lines of the record (the outcomes on up to two).
        var card = ui.Panel("Card", canvas, Anchor.Right, new(-24, 0), new(330, 236), active: false, roundness: 0.1f, border: t => t.Accent);
        var name = ui.Label("Name", card, Anchor.Top, new(0, 12), new(300, 70), null, 26);
        name.MinFontSize = 18; // a long name of one word ("Saint-Vincent-et-les-Grenadines") is drawn smaller
        TextLabel Line(string lineName, float y, float height = 28) => ui.Label(lineName, card, Anchor.Top, new(0, y), new(300, height), null, 17, t => t.TextDim);

        var view = globe.AddComponent(new KnowledgeView
        {
            Countries = parts.Countries,
            Looks = look.Knowledge,
            NotInGame = look.Grey,
            Decks = [.. Regions.All.Select(r => (IReadOnlyCollection<string>)[.. assets.Decks.Deck(r.Region).Select(i => assets.Decks.RowOf(i)!.Key!)])],
            Shares = shares,
            Card = card,
            CardName = name,
            CardAsked = Line("Asked", 86),
            CardOutcomes = Line("Outcomes", 114, 46),
            CardAverage = Line("Average", 162),
            CardLast = Line("Last Asked", 192),
        });
        view.Look = look;
        var askable = Daily.DailyRound.AskableWith(FlagAtlas.BuiltIn);
        view.AskedIn = (key, kind) => Catalogue.Playable.FirstOrDefault(c => c.Key == key) is not { } row || askable(row, kind);
        view.KindButtons = KindSelector(ui, canvas, view);
        ui.Bind(_ => view.Show(view.Kind));
        foreach (var o in parts.Countries)
            o.AddComponent(new CountryCard { View = view });
        parts.Ocean.AddComponent(new CountryCard { View = view, Sea = true });
        scene.CreateObject("Globe Control").AddComponent(new GlobeControl { Globe = globe, Camera = parts.Camera });
        // The pause menu's Settings opens the panel here too.
        SettingsPanel.Build(ui, canvas, settings);
    }

    /// <summary>The kind of question whose knowledge the map shows: a button a kind along the top, each with its key.</summary>
    private static Button[] KindSelector(UiKit ui, SceneObject canvas, KnowledgeView view)
    {
        const float width = 120, gap = 8, height = 44;
        var row = ui.Panel("Map Kinds", canvas, Anchor.Top, new(0, 24), new(QuestionKinds.All.Count * (width + gap) + gap, height + 2 * gap));
        float total = QuestionKinds.All.Count * width + (QuestionKinds.All.Count - 1) * gap;
        return [.. QuestionKinds.All.Select(kind =>
        {
            var button = ui.Button(KindsUi.ButtonName(kind), row, Anchor.Top, new(-total / 2 + width / 2 + (int)kind * (width + gap), gap), new(width, height), null,
                () => view.Show(kind), t => t.Tile, 18, KindsUi.KeyOf(kind));
            button.SceneObject.Require<TextLabel>().Show(KindsUi.NameKey(kind)).MinFontSize = 12;
            return button;
        })];
    }

    /// <summary>A swatch and a name for each kind of knowledge, and for land that no region asks.</summary>
    private static void Legend(UiKit ui, SceneObject canvas)
    {
        var entries = Enum.GetValues<Knowledge>()
            .Select(k => (Key: "map." + char.ToLowerInvariant(k.ToString()[0]) + k.ToString()[1..], Color: (Func<Theme, Color>)(t => Appearance.KnowledgeColor(t, k))))
            .Append(("map.notInGame", t => t.Locked))
            .ToList();
        var panel = ui.Panel("Legend", canvas, Anchor.TopLeft, new(24, 136), new(300, 20 + entries.Count * 32));
        for (int i = 0; i < entries.Count; i++)
        {
            var (key, color) = entries[i];
            var swatch = ui.Rect("Swatch", panel, Anchor.TopLeft, new(18, 16 + i * 32), new(22, 22)).AddComponent(new UiImage { Shape = ImageShape.Circle });
            ui.Bind(t => swatch.Color = color(t));
            ui.Label(key, panel, Anchor.TopLeft, new(52, 12 + i * 32), new(236, 30), key, 19, align: TextAlign.Left);
        }
    }

    /// <summary>Each region's name with the share of its countries known; the share labels, in the region table's order.</summary>
    private static TextLabel[] RegionShares(UiKit ui, SceneObject canvas)
    {
        const float top = 46, step = 28;
        var panel = ui.Panel("Regions Known", canvas, Anchor.BottomLeft, new(24, -92), new(300, top + Regions.All.Count * step + 10));
        ui.Label("Regions Title", panel, Anchor.Top, new(0, 10), new(280, 30), "map.regions", 22);
        var shares = new TextLabel[Regions.All.Count];
        for (int i = 0; i < shares.Length; i++)
        {
            var info = Regions.All[i];
            ui.Label(info.DisplayName, panel, Anchor.TopLeft, new(18, top + i * step), new(180, 26), GameTexts.RegionKey(info.Region), 19, align: TextAlign.Left);
            shares[i] = ui.Label("Share", panel, Anchor.TopRight, new(-18, top + i * step), new(100, 26), null, 19, t => t.TextDim, TextAlign.Right);
        }
        return shares;
    }
}
