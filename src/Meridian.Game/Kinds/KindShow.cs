using System.Numerics;
using Meridian.Engine;
using Meridian.Geography;

namespace Meridian.Game.Kinds;

/// <summary>
/// Shows the question on screen in its kind (<see cref="RandomCountry.kind"/>): the bar's caption and the hint say
/// what to do; at the moment the name would be typed, a flag question shows the flag in the bar, and a name-it
/// question turns the globe to the country, marks it (outline and glow) and opens the name field. After the answer a
/// capital question shows a dot at the capital. Coins are a find's: the award labels show for Find questions only. It
/// sits on the globe beside <see cref="RandomCountry"/>; the start of every question and replay calls it.
/// </summary>
public sealed class KindShow : Component
{
    /// <summary>The question bar's caption (FIND), the hint under the globe, and the bar, which a flag makes taller.</summary>
    public TextLabel Caption { get; set; } = null!;
    public TextLabel Question { get; set; } = null!;
    public TextLabel Hint { get; set; } = null!;
    public UiRect Bar { get; set; } = null!;

    /// <summary>The flag in the bar, hidden but for a flag question.</summary>
    public UiPicture Flag { get; set; } = null!;

    /// <summary>The name-it field, and the globe's hand, which turns to the country asked.</summary>
    public NameIt NameIt { get; set; } = null!;
    public GlobeControl Control { get; set; } = null!;

    /// <summary>The marked country's outline and glow, and the capital's dot.</summary>
    public GlobeMarks Mark { get; set; } = null!;
    public GlobeMarks CapitalDot { get; set; } = null!;

    /// <summary>The result windows, during which a capital question shows the dot.</summary>
    public SceneObject[] Windows { get; set; } = [];

    /// <summary>The miss window's caption, which says how the answer was given ("Clicked:", or a name typed).</summary>
    public TextLabel MissCaption { get; set; } = null!;

    /// <summary>What shows for a Find question only (the windows' coin awards).</summary>
    public SceneObject[] FindOnly { get; set; } = [];

    /// <summary>A country's outline, in the globe's own frame.</summary>
    public Func<CountryData, IReadOnlyList<Vector3[]>> OutlineOf { get; set; } = _ => [];

    public FlagAtlas Flags { get; set; } = null!;
    public CapitalTable Capitals { get; set; } = CapitalTable.BuiltIn;

    /// <summary>The bar's size for a question that names in text, and for a flag.</summary>
    public static readonly Vector2 BarSize = new(620, 92), FlagBarSize = new(620, 176);

    /// <summary>The flag's size in the bar: <see cref="FlagAtlas.ShownWidth"/> wide, 4:3.</summary>
    public static readonly Vector2 FlagSize = new(FlagAtlas.ShownWidth, FlagAtlas.ShownWidth * 3 / 4);

    private RandomCountry Decks => SceneObject.Require<RandomCountry>();

    /// <summary>The kind of the question on screen.</summary>
    public QuestionKind Kind => Decks.kind;

    /// <summary>The question is answered by a typed name: the countries take no clicks.</summary>
    public bool TypesTheAnswer => Kind == QuestionKind.Name;

    /// <summary>The caption and hint keys of each kind.</summary>
    public static string CaptionKey(QuestionKind kind) => "question." + QuestionKinds.Key(kind);

    public static string HintKey(QuestionKind kind) => kind == QuestionKind.Find ? "question.hint" : "question.hint." + QuestionKinds.Key(kind);

    /// <summary>What the bar types for a country asked in the kind on screen: null for its name (Find), its capital, or nothing (a flag, name-it).</summary>
    public string? Asks(CountryData country) => Kind switch
    {
        QuestionKind.Find => null,
        QuestionKind.Capital => Capitals.Of(country.Id)?.NameIn(Runtime.Texts.Language) ?? "",
        _ => "",
    };

    /// <summary>A question or a replay begins: everything of the last question's kind put away, the bar and texts of this one's.</summary>
    internal void Reset()
    {
        var kind = Kind;
        // The question's line is empty, and says nothing again at a change of language, until this question writes it.
        Question.Write("");
        Flag.SceneObject.SetActive(false);
        Mark.SceneObject.SetActive(false);
        CapitalDot.SceneObject.SetActive(false);
        NameIt.Close();
        Caption.Show(CaptionKey(kind));
        Hint.Show(HintKey(kind));
        MissCaption.Show(kind == QuestionKind.Name ? "result.miss.caption.name" : "result.miss.caption");
        Bar.Size = kind == QuestionKind.Flag ? FlagBarSize : BarSize;
        foreach (var o in FindOnly)
            o.SetActive(kind == QuestionKind.Find);
    }

    /// <summary>
    /// The moment the name would be typed: the flag, or the marked country with its prompt and the name field. True
    /// when the typewriter types what the question asks by (a name, a capital).
    /// </summary>
    internal bool Ask()
    {
        var kind = Kind;
        if (Decks.asked is not { } asked || asked.GetComponent<CountryFacts>() is not { } facts)
            return true;
        switch (kind)
        {
            case QuestionKind.Flag:
                // Every country a flag question asks has its flag; one without (a newer version's card) shows none.
                Flag.Source = Flags.Has(facts.Country.Id) ? "flag/" + Flags.FlagOf(facts.Country.Id) : null;
                Flag.SceneObject.SetActive(true);
                break;
            case QuestionKind.Name:
                Question.Show("question.name.prompt");
                Mark.Lines = OutlineOf(facts.Country);
                Mark.SceneObject.SetActive(true);
                ShowCountry(asked);
                NameIt.Open(asked);
                break;
        }
        return kind is QuestionKind.Find or QuestionKind.Capital;
    }

    protected override void OnFrame()
    {
        // A question that ran out of time takes no name any more.
        if (NameIt.IsOpen && SceneObject.Require<GameGlobe>().Outcome != QuestionOutcome.Open)
            NameIt.Close();

        // After the answer of a capital question (its window open), the dot at the capital of the country asked.
        bool dot = false;
        if (Kind == QuestionKind.Capital && Decks.asked?.GetComponent<CountryFacts>() is { } facts)
        {
            foreach (var w in Windows)
                dot |= w.ActiveInHierarchy;
            if (dot && !CapitalDot.SceneObject.ActiveSelf && Capitals.Of(facts.Country.Id) is { } capital)
                CapitalDot.Dots = [SphereCoords.ToSphere(capital.Longitude, capital.Latitude) * World.LandRadius];
        }
        if (CapitalDot.SceneObject.ActiveSelf != dot)
            CapitalDot.SceneObject.SetActive(dot);
    }

    // The country in the middle of the globe's part of the screen under the bar and the field, large enough to see.
    private void ShowCountry(SceneObject country)
    {
        if (country.GetComponent<CountryShape>() is not { } shape)
            return;
        var screen = Runtime.Screen;
        float top = NameIt.Bottom(), bottom = Hint.GetComponent<UiRect>() is { } h ? Runtime.Ui.RectOf(h).Y : screen.Height;
        if (bottom - top < screen.Height * 0.25f)
            (top, bottom) = (0, screen.Height);
        var place = new Vector2(screen.Width / 2, (top + bottom) / 2);
        Control.GetComponent<AnswerReveal>()?.ComeBackTo(Control.ZoomTarget);
        Control.Show(shape.Centre, place, AnswerReveal.ViewSizeFor(Control, shape.Radius, bottom - top, smallPixels: 36, fill: 0.35f), 0.8f);
    }
}
