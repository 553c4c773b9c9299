using System.Numerics;
using Meridian.Engine;
using Meridian.Game.Kinds;

namespace Meridian.Game.Scenes;

/// <summary>The game scene's parts for learning: the round so far, the distance lines, the review button and the round summary.</summary>
internal static class RoundUi
{
    /// <summary>The round so far along the top of the question bar: the question's number on the left, the streak and the coins on the right.</summary>
    public static RoundDisplay SoFar(UiKit ui, SceneObject bar, Round round)
    {
        var number = ui.Label("Round Question", bar, Anchor.TopLeft, new(16, 8), new(180, 24), null, 16, t => t.TextDim, TextAlign.Left);
        var soFar = ui.Label("Round So Far", bar, Anchor.TopRight, new(-16, 8), new(220, 24), null, 16, t => t.TextDim, TextAlign.Right);
        return bar.AddComponent(new RoundDisplay { Round = round, Number = number, SoFar = soFar });
    }

    /// <summary>
    /// The line under the clicked country's name in the miss window, above its buttons. The near-hit window has none:
    /// its caption says already that the name is a neighbour's.
    /// </summary>
    public static TextLabel DistanceLine(UiKit ui, ResultWindows windows) =>
        ui.Label("Distance", windows.Lose, Anchor.Top, new(0, 130), new(UiKit.WindowSize.X - 40, 26), null, 19, t => t.TextDim);

    /// <summary>
    /// The review's button under the regions: "Review (N)" with what it is under it. It deals the countries due now
    /// into the review deck, selects the review and asks the first question.
    /// </summary>
    public static void ReviewButton(UiKit ui, SceneObject panel, float y, int due, Key? shortcut, RandomCountry decks,
        IReadOnlyDictionary<string, SceneObject> byKey, Action started)
    {
        var button = ui.Button("Review", panel, Anchor.Top, new(0, y), new(292, 74), null, () =>
        {
            var runtime = decks.Runtime;
            decks.reviewRandom.Clear();
            decks.reviewKinds.Clear();
            // Each card in its own kind; a card of a kind this version does not know (a newer one's) waits.
            foreach (var card in ReviewSchedule.Due(runtime.History.Answers, runtime.Calendar))
            {
                if (byKey.TryGetValue(card.Country, out var country) && QuestionKinds.FromKey(card.Kind) is { } kind)
                {
                    decks.reviewRandom.Add(country);
                    decks.reviewKinds.Add(kind);
                }
            }
            decks.ReviewTrue();
            decks.NextCountry();
            started();
        }, t => t.Tile, shortcut: shortcut);
        var o = button.SceneObject;
        ui.Label("Name", o, Anchor.TopLeft, new(18, 8), new(256, 32), "review.button", 26, align: TextAlign.Left, args: [due]);
        ui.Label("Caption", o, Anchor.BottomLeft, new(18, -8), new(256, 26), "review.caption", 16, t => t.TextDim, TextAlign.Left);
    }

    /// <summary>The most missed countries the summary lists as buttons; the rest are counted.</summary>
    public const int MissedShown = 5;

    /// <summary>The round summary, on the right of the screen, clear of the windows along the bottom; hidden until a round is summed up.</summary>
    public static RoundSummary Summary(UiKit ui, SceneObject canvas, GlobeControl control, IReadOnlyDictionary<string, SceneObject> byKey,
        Material shownLook, Round round, SceneObject[] completions)
    {
        // Under the title, the kind of question; then the figures, then the missed countries.
        const float below = 26;
        var size = new Vector2(340, 580 + below);
        var w = ui.Panel("Round Summary", canvas, Anchor.TopRight, new(-24, 92), size, active: false, roundness: 0.06f, border: t => t.Accent);
        ui.Label("Title", w, Anchor.Top, new(0, 12), new(size.X - 40, 40), "summary.title", 30);
        var kind = ui.Label("Kind", w, Anchor.Top, new(0, 52), new(size.X - 40, 24), null, 18, t => t.Accent);
        var values = new TextLabel[RoundSummary.Figures.Count];
        for (int i = 0; i < values.Length; i++)
        {
            float y = below + 58 + i * 27;
            ui.Label(RoundSummary.Figures[i].Key, w, Anchor.TopLeft, new(20, y), new(200, 24), RoundSummary.Figures[i].Key, 19, t => t.TextDim, TextAlign.Left);
            values[i] = ui.Label("Value", w, Anchor.TopRight, new(-20, y), new(100, 24), null, 19, align: TextAlign.Right);
        }
        var caption = ui.Label("Missed Caption", w, Anchor.TopLeft, new(20, below + 280), new(size.X - 40, 24), null, 17, t => t.Accent, TextAlign.Left);
        caption.MinFontSize = 13;
        var buttons = new Button[MissedShown];
        for (int i = 0; i < buttons.Length; i++)
            buttons[i] = ui.Button($"Missed {i + 1}", w, Anchor.TopLeft, new(20, below + 308 + i * 37), new(size.X - 40, 33), null, () => { }, t => t.Tile, 18);
        var more = ui.Label("More Missed", w, Anchor.TopLeft, new(20, below + 494), new(size.X - 40, 20), null, 16, t => t.TextDim, TextAlign.Left);
        var summary = canvas.AddComponent(new RoundSummary
        {
            Window = w,
            Kind = kind,
            Control = control,
            Values = values,
            MissedButtons = buttons,
            MissedCaption = caption,
            MoreMissed = more,
            Completions = completions,
            Countries = byKey,
            ShownLook = shownLook,
            Round = round,
        });
        ui.Button("Close", w, Anchor.Bottom, new(0, -12), new(180, 48), "summary.close", summary.Close, t => t.Accent, 22);
        return summary;
    }
}
