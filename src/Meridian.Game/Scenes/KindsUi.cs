using System.Numerics;
using Meridian.Engine;
using Meridian.Game.Kinds;
using Meridian.Geography;

namespace Meridian.Game.Scenes;

/// <summary>The game scene's parts for the kinds of question: the kind buttons, the flag in the bar, the name field, the marks on the globe.</summary>
internal static class KindsUi
{
    /// <summary>The key of each kind's button on the region panel: F1 to F4, in the kinds' order.</summary>
    public static Key KeyOf(QuestionKind kind) => Key.F(1 + (int)kind);

    /// <summary>The stable object name of a kind's button ("Kind flag"), which scripts click.</summary>
    public static string ButtonName(QuestionKind kind) => "Kind " + QuestionKinds.Key(kind);

    /// <summary>The text key of a kind's name ("kind.flag").</summary>
    public static string NameKey(QuestionKind kind) => "kind." + QuestionKinds.Key(kind);

    /// <summary>The height the row of kind buttons takes on the region panel.</summary>
    public const float RowHeight = 46;

    /// <summary>
    /// The row of kind buttons, one a kind, the chosen one lit: a press chooses the kind the regions ask in, and the
    /// settings remember it.
    /// </summary>
    public static KindButtons KindRow(UiKit ui, SceneObject panel, float y, RandomCountry decks, GameSettings settings)
    {
        var row = ui.Rect("Kinds", panel, Anchor.Top, new(0, y), new(292, RowHeight));
        var choice = row.AddComponent(new KindButtons { Decks = decks, Settings = settings, Look = ui.Look });
        const float gap = 6;
        float width = (292 - gap * (QuestionKinds.All.Count - 1)) / QuestionKinds.All.Count;
        var buttons = new List<Button>();
        foreach (var kind in QuestionKinds.All)
        {
            float x = -292 / 2f + width / 2 + (int)kind * (width + gap);
            var button = ui.Button(ButtonName(kind), row, Anchor.Top, new(x, 0), new(width, RowHeight), null, () => choice.Choose(kind), t => t.Tile, 16, KeyOf(kind));
            var name = button.SceneObject.Require<TextLabel>().Show(NameKey(kind));
            name.MinFontSize = 11;
            buttons.Add(button);
        }
        choice.Buttons = [.. buttons];
        decks.chosenKind = settings.Current.Kind;
        ui.Bind(_ => choice.Light());
        return choice;
    }

    /// <summary>
    /// The parts a kind of question shows and the component that shows them, on the globe: the flag in the question
    /// bar, the name field (<see cref="NameField"/>), the marked country's outline and the capital's dot.
    /// </summary>
    public static KindShow Build(UiKit ui, QuestionUi q, NameIt nameIt, GlobeParts parts, GameAssets assets, ResultWindows windows,
        SceneObject[] findOnly)
    {
        var globe = parts.Globe;
        var flagObject = ui.Rect("Flag", q.Bar, Anchor.Top, new(0, 40), KindShow.FlagSize, active: false);
        var flag = flagObject.AddComponent(new UiPicture());
        ui.Bind(t => flag.BorderColor = t.PanelEdge);

        var mark = scene(globe, "Marked Country").AddComponent(new GlobeMarks { Follow = globe, LineWidth = 2.5f, GlowWidth = 14 });
        var dot = scene(globe, "Capital Dot").AddComponent(new GlobeMarks { Follow = globe, DotSize = 12 });
        ui.Bind(t =>
        {
            mark.LineColor = t.Mark;
            mark.GlowColor = t.MarkGlow;
            dot.DotColor = t.CapitalDot;
            dot.DotEdge = t.CapitalDotEdge;
        });

        // A country's outline at both levels of the borders, so that a far view draws the lighter one.
        var outlines = new Dictionary<int, IReadOnlyList<Vector3[]>>();
        IReadOnlyList<Vector3[]> OutlineOf(CountryData c)
        {
            static Vector3[][] Of(IEnumerable<BorderLine> lines, int index) => [.. lines.Where(b => b.Left == index || b.Right == index).Select(b => b.Points)];
            if (!outlines.TryGetValue(c.Index, out var lines))
                outlines[c.Index] = lines = new LevelsOfDetail<Vector3[]>(Of(assets.World.Borders, c.Index), Of(assets.World.FarBorders, c.Index), GameAssets.FarFromUnitsPerPixel);
            return lines;
        }

        return globe.AddComponent(new KindShow
        {
            Caption = q.Bar.Children.Single(c => c.Name == "Find").Require<TextLabel>(),
            Question = q.Question,
            Hint = q.Hint.Require<TextLabel>(),
            Bar = q.Bar.Require<UiRect>(),
            Flag = flag,
            NameIt = nameIt,
            Mark = mark,
            CapitalDot = dot,
            Windows = [windows.Win100, windows.Win50, windows.Lose, windows.Timeup],
            MissCaption = windows.Lose.Children.Single(c => c.Name == "Caption").Require<TextLabel>(),
            FindOnly = findOnly,
            OutlineOf = OutlineOf,
            Flags = FlagAtlas.BuiltIn,
        });

        static SceneObject scene(SceneObject globe, string name)
        {
            var o = globe.Scene.CreateObject(name);
            o.SetActive(false);
            return o;
        }
    }

    /// <summary>The name field under the question bar, hidden, with its placeholder and its suggestions under it.</summary>
    public static NameIt NameField(UiKit ui, SceneObject canvas, SceneObject globe)
    {
        const float width = 440, height = 50, step = 40;
        var o = ui.Panel("Name Field", canvas, Anchor.Top, new(0, 124), new(width, height), active: false, roundness: 0.3f, border: t => t.Accent);
        var field = o.AddComponent(new TextField { FontSize = 26, MaxLength = 60 });
        ui.Bind(t => field.Color = t.Text);
        var placeholder = ui.Label("Placeholder", o, Anchor.Stretch, new(16, 0), Vector2.Zero, "question.name.placeholder", 20, t => t.TextDim, TextAlign.Left);
        var suggestions = new Button[NameSuggestions.Most];
        for (int i = 0; i < suggestions.Length; i++)
        {
            suggestions[i] = ui.Button($"Suggestion {i + 1}", o, Anchor.Top, new(0, height + 6 + i * step), new(width - 20, step - 4), null, () => { }, t => t.Tile, 20);
            suggestions[i].SceneObject.Require<TextLabel>().MinFontSize = 14;
            suggestions[i].SceneObject.SetActive(false);
        }
        return canvas.AddComponent(new NameIt { Field = field, Placeholder = placeholder, Suggestions = suggestions, Globe = globe });
    }
}

/// <summary>The kind buttons of the region panel: the chosen one lit; a press chooses the kind the regions ask in, and the settings keep it.</summary>
public sealed class KindButtons : Component
{
    public RandomCountry Decks { get; set; } = null!;
    public GameSettings Settings { get; set; } = null!;
    public Appearance Look { get; set; } = null!;

    /// <summary>One button a kind, in the kinds' order.</summary>
    public Button[] Buttons { get; set; } = [];

    public void Choose(QuestionKind kind)
    {
        Decks.chosenKind = kind;
        Settings.Change(Settings.Current with { Kind = kind }, Runtime);
        Light();
    }

    /// <summary>Colours the buttons: the chosen kind in the accent, the others as tiles.</summary>
    public void Light()
    {
        var theme = Look.Theme;
        for (int i = 0; i < Buttons.Length; i++)
        {
            var ground = (int)Decks.chosenKind == i ? theme.Accent : theme.Tile;
            Buttons[i].Colors = ButtonColors.Of(ground);
            Buttons[i].SceneObject.Require<TextLabel>().Color = theme.TextOn(ground);
        }
    }
}
