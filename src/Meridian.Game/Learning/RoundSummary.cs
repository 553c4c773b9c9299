using System.Numerics;
using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// The round's summing-up: a window of the round's questions, full and near hits, misses, time-ups, coins won, the
/// fastest find and the best streak, and the countries not found in the end, each a button that turns the globe to it
/// (shown green). It opens over the menu for the round that went back to it, and at once when a region or the review is
/// complete. It closes with its own button, when the menu gives way to the regions, or when the next question opens.
/// </summary>
public sealed class RoundSummary : Component
{
    public SceneObject Window { get; set; } = null!;
    public GlobeControl Control { get; set; } = null!;

    /// <summary>The figures' labels, in the order of <see cref="Figures"/>.</summary>
    public TextLabel[] Values { get; set; } = [];

    /// <summary>The line under the title naming the kind of question the round asked (or that it asked several).</summary>
    public TextLabel? Kind { get; set; }

    /// <summary>One button per missed country that fits, each with its name label; the line saying how many more there are.</summary>
    public Button[] MissedButtons { get; set; } = [];
    public TextLabel MoreMissed { get; set; } = null!;
    public TextLabel MissedCaption { get; set; } = null!;

    /// <summary>The windows whose opening completes the round (a region complete, the review done).</summary>
    public SceneObject[] Completions { get; set; } = [];

    /// <summary>The country objects by catalogue key, and the look a shown country takes.</summary>
    public IReadOnlyDictionary<string, SceneObject> Countries { get; set; } = new Dictionary<string, SceneObject>();
    public Material ShownLook { get; set; } = null!;

    /// <summary>The round being played, summed up when it completes.</summary>
    public Round Round { get; set; } = new();

    /// <summary>A round to sum up as soon as the scene starts (the one that went back to the menu), over <see cref="Menu"/>.</summary>
    public Round? Pending { get; set; }
    public SceneObject? Menu { get; set; }

    /// <summary>The text keys of the figures, and how each reads its value from a round.</summary>
    public static readonly IReadOnlyList<(string Key, string ValueKey, Func<Round, object> Value)> Figures =
    [
        ("summary.questions", "summary.count", r => r.Questions),
        ("summary.full", "summary.count", r => r.Full),
        ("summary.near", "summary.count", r => r.Near),
        ("summary.miss", "summary.count", r => r.Miss),
        ("summary.timeUp", "summary.count", r => r.TimeUp),
        ("summary.coins", "summary.coinsWon", r => r.Coins),
        ("summary.fastest", "summary.seconds", r => r.FastestFind ?? double.NaN),
        ("summary.streak", "summary.count", r => r.BestStreak),
    ];

    private Round? shown;
    private SceneObject? over;
    private int openedAt;
    private (MeshRenderer Renderer, Material Look)? highlighted;
    private SpotRings? rings;
    private bool spinnerWasOn;

    protected override void OnStart()
    {
        if (Pending is { } carried)
        {
            Open(carried);
            over = Menu;
        }
        Pending = null;
    }

    protected override void OnFrame()
    {
        var game = Control.Globe.GetComponent<GameGlobe>();
        if (shown != null)
        {
            if (game != null && game.Question != openedAt || over != null && !over.ActiveInHierarchy)
                Close();
            return;
        }
        if (Round.Questions == 0 || Round.Summarised)
            return;
        foreach (var w in Completions)
        {
            if (w.ActiveInHierarchy)
            {
                Open(Round);
                return;
            }
        }
    }

    /// <summary>Sums up <paramref name="r"/> in the window.</summary>
    public void Open(Round r)
    {
        r.Summarised = true;
        shown = r;
        openedAt = Control.Globe.GetComponent<GameGlobe>()?.Question ?? 0;
        over = null;
        for (int i = 0; i < Values.Length && i < Figures.Count; i++)
        {
            var (_, valueKey, value) = Figures[i];
            object v = value(r);
            if (v is double d && double.IsNaN(d))
                Values[i].Show("summary.none");
            else
                Values[i].Show(valueKey, v);
        }
        if (Kind != null)
        {
            if (r.Kinds is [var only])
                Kind.Show("kind." + only);
            else
                Kind.Show("summary.kinds");
        }
        var missed = r.Missed.Where(Countries.ContainsKey).ToList();
        // The heading counts the list: every country not found in the end, misses and time-ups alike.
        if (missed.Count == 0)
            MissedCaption.Show("summary.noneMissed");
        else
            MissedCaption.Show("summary.missed", missed.Count);
        for (int i = 0; i < MissedButtons.Length; i++)
        {
            var button = MissedButtons[i];
            bool used = i < missed.Count;
            button.SceneObject.SetActive(used);
            if (!used)
                continue;
            var country = Countries[missed[i]];
            // Named in the language being played, and again whenever it changes.
            button.SceneObject.Require<TextLabel>().Show(GameTexts.CountryKey(country.Require<CountryFacts>().Country.Id));
            button.OnClick = () => ShowCountry(country);
        }
        int more = missed.Count - MissedButtons.Length;
        MoreMissed.SceneObject.SetActive(more > 0);
        if (more > 0)
            MoreMissed.Show("summary.more", more);
        Window.SetActive(true);
    }

    /// <summary>For the window's Close button.</summary>
    public void Close()
    {
        Window.SetActive(false);
        shown = null;
        over = null;
        Unhighlight();
        if (spinnerWasOn && Control.Globe.GetComponent<IdleSpinner>() is { } spinner)
            spinner.Enabled = true;
        spinnerWasOn = false;
    }

    /// <summary>Turns the globe to a missed country, in the middle of the screen left of the window, and shows it green (ringed when it is too small to see).</summary>
    public void ShowCountry(SceneObject country)
    {
        if (country.GetComponent<CountryShape>() is not { } shape)
            return;
        if (Control.Globe.GetComponent<IdleSpinner>() is { Enabled: true } spinner)
        {
            spinner.Enabled = false;
            spinnerWasOn = true;
        }
        Unhighlight();
        var renderer = country.Require<MeshRenderer>();
        highlighted = (renderer, renderer.Material);
        renderer.Material = ShownLook;
        // A country too small to see gets its rings, as the answer does after a miss.
        rings = ShownRings.On(country, ShownLook.Color);

        var screen = Runtime.Screen;
        float left = Window.GetComponent<UiRect>() is { } rect ? Runtime.Ui.RectOf(rect).X : screen.Width;
        var place = new Vector2(left / 2, screen.Height / 2);
        float size = AnswerReveal.ViewSizeFor(Control, shape.Radius, screen.Height);
        Control.Show(shape.Centre, place, size, 0.6f);
    }

    private void Unhighlight()
    {
        if (highlighted is var (renderer, look))
            renderer.Material = look;
        highlighted = null;
        if (rings != null)
            rings.Enabled = false;
        rings = null;
    }
}
