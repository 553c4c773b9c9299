using System.Numerics;
using Meridian.Engine;
using Meridian.Geography;

namespace Meridian.Game.Scenes;

/// <summary>The result windows both globe scenes show, with the labels that name the tapped country.</summary>
internal sealed record ResultWindows(
    SceneObject Win100, TextLabel Win100Name,
    SceneObject Win50, TextLabel Win50Name,
    SceneObject Lose, TextLabel LoseName,
    SceneObject Timeup)
{
    public static ResultWindows Build(UiKit ui, SceneObject canvas)
    {
        var (win100, win100Name) = ui.Window(canvas, "Correct!", "result.full", t => t.FullHit, Feedback.Correct);
        var (win50, win50Name) = ui.Window(canvas, "Close!", "result.near", t => t.NearHit, Feedback.Close);
        var (lose, loseName) = ui.Window(canvas, "Not quite", "result.miss", t => t.Miss, Feedback.Wrong);
        var (timeup, _) = ui.Window(canvas, "Time's up!", "result.timeUp", t => t.Miss, Feedback.Wrong);
        return new ResultWindows(win100, win100Name, win50, win50Name, lose, loseName, timeup);
    }
}

/// <summary>The question machinery that the game scene and the practice scene share.</summary>
internal static class SceneParts
{
    /// <summary>
    /// The globe's components for questions: the countdown, the decks, the decaying spin (off until the first drag),
    /// the scale-in, the sphere collider that takes every click while a question starts, and the idle spin.
    /// </summary>
    public static (GameGlobe Game, RandomCountry Decks) QuestionGlobe(SceneObject globe, float spinAfterDrag, string? replay = null)
    {
        var game = globe.AddComponent(new GameGlobe { stopTimer = true, gameTimer = Rules.QuestionSeconds, replay = replay });
        var decks = globe.AddComponent<RandomCountry>();
        globe.AddComponent(new GlobeRotation { rotationSpeed = spinAfterDrag }).Enabled = false;
        globe.AddComponent(new GlobeRotationMode { rotationSpeed = 0f, minScale = 0.2f, maxScale = GlobeBuilder.GlobeScale + 0.05f });
        globe.AddComponent(new SphereCollider { Radius = World.LandRadius + 0.02f }).Enabled = false;
        globe.AddComponent(new IdleSpinner { DegreesPerSecond = 7f });
        // Only what the round can ask is ringed at every zoom.
        globe.AddComponent<RoundRings>();
        return (game, decks);
    }

    /// <summary>
    /// A country's question components: its tap handling with the shared looks and a lock list of every land object,
    /// its record with its name in the language being played, and its neighbours. Land with no state of its own is not a country: a tap there
    /// answers nothing and only places the marker, as one on the ocean does, while its look follows the board's (greyed by
    /// a tap, put back when a question starts); it gets no record, and null is returned.
    /// </summary>
    public static CountryWriter? DressCountry(SceneObject o, CountryData c, GlobeParts parts, QuestionBoard board, AnswerLooks looks, SceneObject startManager)
    {
        if (c.NoState)
        {
            o.AddComponent(new GlobeMarker { active = false }).Wire(board, startManager, looks, []);
            o.AddComponent(new EarthMarker { marker = board.Marker });
            return null;
        }
        o.AddComponent<GlobeMarker>().Wire(board, startManager, looks, parts.Countries);
        // The country is asked and named in the language being played; its object keeps its name in every language.
        string nameKey = GameTexts.CountryKey(c.Id);
        var record = o.AddComponent<CountryWriter>().Wire(board, o.Scene.Runtime.Texts[nameKey]);
        record.NameKey = nameKey;
        o.AddComponent<TargetCountry>().Wire(c.Neighbours.Select(n => parts.Countries[n]), parts.AllCountries);
        o.AddComponent(CountryShape.Of(c.RepresentativePoint, c.AreaKm2, o.GetComponent<NearTapTarget>()?.Spots));
        return record;
    }

    /// <summary>The keyboard's crosshair over the globe's middle (where the camera looks during a question), hidden until called.</summary>
    public static Crosshair Crosshair(UiKit ui, SceneObject canvas, SceneObject globe)
    {
        var mark = ui.Rect("Crosshair", canvas, Anchor.Center, Vector2.Zero, new(40, 40), active: false);
        void Part(string name, Vector2 offset, Vector2 size, ImageShape shape, Func<Theme, Color> color)
        {
            var image = ui.Rect(name, mark, Anchor.Center, offset, size).AddComponent(new UiImage { Shape = shape });
            ui.Bind(t => image.Color = color(t));
        }
        // A light ring on a dark one, so that it shows over sea and land alike, with a dot in the middle and four ticks.
        Part("Crosshair Edge", Vector2.Zero, new(40, 40), ImageShape.Ring, t => t.Shade);
        Part("Crosshair Ring", Vector2.Zero, new(34, 34), ImageShape.Ring, t => t.Marker);
        Part("Crosshair Dot", Vector2.Zero, new(5, 5), ImageShape.Circle, t => t.Marker);
        foreach (var (offset, size) in new (Vector2, Vector2)[] { (new(0, -27), new(2, 10)), (new(0, 27), new(2, 10)), (new(-27, 0), new(10, 2)), (new(27, 0), new(10, 2)) })
            Part("Crosshair Tick", offset, size, ImageShape.Rectangle, t => t.Marker);
        return canvas.AddComponent(new Crosshair { Globe = globe, Mark = mark });
    }

    /// <summary>The note that a pin dropped on the ocean gets; hidden until then.</summary>
    public static FadingNote SeaNote(UiKit ui, SceneObject canvas)
    {
        var note = ui.Panel("Sea Note", canvas, Anchor.TopLeft, Vector2.Zero, new(190, 40), t => t.Note, active: false, roundness: 0.4f);
        ui.Label("Sea Note Text", note, Anchor.Stretch, Vector2.Zero, Vector2.Zero, "question.sea", 20);
        return note.AddComponent<FadingNote>();
    }

    /// <summary>
    /// What a question's windows need round them: the hints, tips and buttons in <paramref name="hidden"/> give way while
    /// one is open, and the globe turns to show the answer after a miss, a near hit or a time-up.
    /// </summary>
    /// <param name="pin">The tap marker standing on the globe, which fades while it stands over the shown answer; null where it is pinned to the screen.</param>
    public static void AroundWindows(SceneObject canvas, QuestionBoard board, GlobeControl control, SceneObject[] otherWindows,
        SceneObject[] hidden, SceneObject[] pinnedToScreen, Sprite? pin = null)
    {
        var w = board.Windows;
        canvas.AddComponent(new WindowClearance { Windows = [w.Win100, w.Win50, w.Lose, w.Timeup, .. otherWindows], Hidden = hidden });
        control.SceneObject.AddComponent(new AnswerReveal { Globe = board.Globe, Control = control, Covers = [board.Ui.Bar], HideOnTurn = pinnedToScreen, Pin = pin });
    }
}
