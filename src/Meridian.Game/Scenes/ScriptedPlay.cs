using System.Globalization;
using System.Numerics;
using Meridian.Engine;
using Meridian.Geography;

namespace Meridian.Game.Scenes;

/// <summary>
/// Scripted play of the game's scenes, for screenshots and demonstrations: steps separated by ';' that feed the
/// runtime's input one frame at a time, exactly as a player's mouse would.
/// <list type="bullet">
/// <item><c>wait S</c>: let S seconds of game time pass.</item>
/// <item><c>drag DX DY</c>: press, move by (DX, DY) pixels, release.</item>
/// <item><c>click NAME</c>: click the visible button of that stable name ("Next", "Europe": the same in every
/// language), or else the one whose label reads NAME.</item>
/// <item><c>tap target</c>, <c>tap neighbour</c>, <c>tap miss</c>, <c>tap NAME</c>: turn the globe so that the
/// country faces the camera and click it.</item>
/// <item><c>look NAME</c>: turn the globe so that the country faces the camera, without a click.</item>
/// <item><c>zoom N</c>: N notches of the mouse wheel in one frame (positive zooms in), the pointer over the middle of
/// the window, so that what faces the camera stays there.</item>
/// <item><c>kind find|flag|capital|name</c>: choose the kind of question on the region panel (its button).</item>
/// <item><c>type TEXT</c>: type the text, as the keyboard would (into the name field while it is open).</item>
/// <item><c>answer N</c>: N right answers in a row (wait for the question, tap the target, or type its name and press
/// Enter in a name-it question, wait, click Next).</item>
/// </list>
/// </summary>
public sealed class ScriptedPlay
{
    private readonly List<string[]> steps;
    private readonly World world;
    private readonly CountryDecks decks;
    private IEnumerator<bool>? running;
    private int current;

    private ScriptedPlay(List<string[]> steps, World world)
    {
        this.steps = steps;
        this.world = world;
        decks = new CountryDecks(world, Catalogue.Playable);
    }

    public bool Done { get; private set; }

    /// <summary>The longest wait a script may ask for, in seconds of game time (an hour).</summary>
    public const float MaxWaitSeconds = 3600;

    /// <summary>The longest drag, in pixels along each axis.</summary>
    public const float MaxDragPixels = 100_000;

    /// <summary>The most right answers one <c>answer</c> step may ask for.</summary>
    public const int MaxAnswers = 1000;

    /// <summary>The most wheel notches one zoom step turns, either way.</summary>
    public const float MaxZoomNotches = 1000;

    /// <summary>Every step a script may have, as the help and the messages about a step show it.</summary>
    public static readonly IReadOnlyList<string> StepForms =
        ["wait S", "drag DX DY", "click NAME|LABEL", "tap target|neighbour|miss|NAME", "look NAME", "zoom N", "kind find|flag|capital|name", "type TEXT", "answer N"];

    /// <summary>
    /// Reads a script. A step it does not know, a number out of its range, a country the world does not have, or a
    /// button that no scene has is a <see cref="FormatException"/> that names the step, before anything is played.
    /// </summary>
    /// <param name="buttons">The names and texts of every button a script may click (<see cref="ButtonsOf"/>); asked
    /// for only when the script clicks. Without it, a click is checked only when it is played.</param>
    public static ScriptedPlay Parse(string script, World world, Func<IReadOnlySet<string>>? buttons = null)
    {
        var steps = new List<string[]>();
        IReadOnlySet<string>? clickable = null;
        foreach (var raw in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var words = raw.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            string verb = words[0].ToLowerInvariant();
            string rest = words.Length > 1 ? words[1] : "";
            bool ok = verb switch
            {
                "wait" => TryNumber(rest, out _),
                "drag" => rest.Split(' ', StringSplitOptions.RemoveEmptyEntries) is [var x, var y] && TryNumber(x, out _) && TryNumber(y, out _),
                "click" or "tap" or "look" => rest.Length > 0,
                "zoom" => TryNumber(rest, out _),
                "answer" => int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0,
                "kind" => Kinds.QuestionKinds.FromKey(rest) != null,
                "type" => rest.Length > 0,
                _ => false,
            };
            if (!ok)
                throw new FormatException($"the script step '{raw}' is not one of: {string.Join(", ", StepForms)}.");
            string? wrong = verb switch
            {
                "wait" when !InRange(Number(rest), 0, MaxWaitSeconds) => $"waits {rest} seconds; a wait is 0 to {MaxWaitSeconds:0} seconds",
                "drag" when !rest.Split(' ', StringSplitOptions.RemoveEmptyEntries).All(v => InRange(Math.Abs(Number(v)), 0, MaxDragPixels)) =>
                    $"drags out of range; a drag is at most {MaxDragPixels:0} pixels each way",
                "answer" when !int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > MaxAnswers =>
                    $"asks for {rest} answers; at most {MaxAnswers} are played in one step",
                "tap" when !IsTapTarget(rest) && world.FindByName(rest) == null => $"names a country the globe does not have ('{rest}')",
                "look" when world.FindByName(rest) == null => $"names a country the globe does not have ('{rest}')",
                "zoom" when !InRange(Math.Abs(Number(rest)), 0, MaxZoomNotches) => $"zooms out of range; a zoom is at most {MaxZoomNotches:0} notches each way",
                "click" when buttons != null && !(clickable ??= buttons()).Contains(rest) => $"names a button that no screen of the game has ('{rest}')",
                _ => null,
            };
            if (wrong != null)
                throw new FormatException($"the script step '{raw}' {wrong}.");
            steps.Add([verb, rest]);
        }
        return new ScriptedPlay(steps, world);
    }

    /// <summary>
    /// What a script can click in these scenes: every button's stable name and the text on it (its own label or one
    /// inside it), as each scene reads in <paramref name="texts"/> when it is built, hidden windows included, and
    /// those a player with a history sees (the review, once a country is due). The scenes are built for this alone and
    /// nothing of them runs.
    /// </summary>
    public static IReadOnlySet<string> ButtonsOf(SceneRegistry scenes, TextTable texts)
    {
        var found = new HashSet<string>(StringComparer.Ordinal);
        var calendar = new ManualCalendar();
        var missed = new AnswerRecord(calendar.GetUtcNow().UtcDateTime, "World", Catalogue.Playable[0].Key, null, AnswerOutcome.TimeUp, null, null);
        var runtime = new Runtime(new RuntimeOptions { Scenes = scenes, Texts = texts, History = new MemoryAnswerHistory([missed]), Calendar = calendar });
        foreach (string name in scenes.Names.ToList())
        {
            runtime.LoadSceneNow(name);
            foreach (var button in runtime.Scene.FindAll<Button>())
            {
                found.Add(button.SceneObject.Name);
                AddLabels(button.SceneObject, found);
            }
        }
        return found;
    }

    private static void AddLabels(SceneObject o, HashSet<string> found)
    {
        foreach (var label in o.GetComponents<TextLabel>())
            found.Add(label.Text);
        foreach (var child in o.Children)
            AddLabels(child, found);
    }

    private static bool IsTapTarget(string which) => which.ToLowerInvariant() is "target" or "neighbour" or "miss";

    private static bool InRange(float value, float min, float max) => float.IsFinite(value) && value >= min && value <= max;

    private static bool TryNumber(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    private static float Number(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>Sets the input of the coming frame. Returns false once the script has ended (the input is then left alone).</summary>
    /// <param name="frameSeconds">The length of the coming frame, so that a click can be placed between fixed steps.</param>
    /// <exception cref="InvalidOperationException">A step cannot be played when its turn comes (the button it clicks
    /// is not shown, no country is asked); the message names the step. The script has ended.</exception>
    public bool Feed(Runtime runtime, float frameSeconds)
    {
        if (Done)
            return false;
        running ??= Run(runtime, frameSeconds).GetEnumerator();
        try
        {
            if (running.MoveNext())
                return true;
        }
        catch (InvalidOperationException e)
        {
            Done = true;
            throw new InvalidOperationException($"the script step '{string.Join(' ', steps[current]).Trim()}' could not be played: {e.Message}", e);
        }
        Done = true;
        return false;
    }

    // Each yield lets one frame run with the input set so far.
    private IEnumerable<bool> Run(Runtime runtime, float frameSeconds)
    {
        for (current = 0; current < steps.Count; current++)
        {
            var step = steps[current];
            IEnumerable<bool> frames = step[0] switch
            {
                "wait" => Wait(runtime, Number(step[1]), frameSeconds),
                "drag" => Drag(runtime, step[1]),
                "click" => Click(runtime, step[1]),
                "tap" => Tap(runtime, step[1], frameSeconds),
                "look" => Look(runtime, step[1]),
                "zoom" => Zoom(runtime, Number(step[1])),
                "kind" => Click(runtime, KindsUi.ButtonName(Kinds.QuestionKinds.FromKey(step[1])!.Value)),
                "type" => Type(runtime, step[1]),
                _ => Answer(runtime, int.Parse(step[1], CultureInfo.InvariantCulture), frameSeconds),
            };
            foreach (var f in frames)
                yield return f;
        }
    }

    // Game time, or frames while the clock stands still (the settings panel holds it): a wait always ends.
    private static IEnumerable<bool> Wait(Runtime runtime, float seconds, float frameSeconds)
    {
        double until = runtime.Time.Now + seconds;
        int held = 0, frames = (int)Math.Ceiling(seconds / frameSeconds);
        while (runtime.Time.Now + 1e-6 < until && held < frames)
        {
            if (runtime.Clock.IsPaused)
                held++;
            yield return true;
        }
    }

    private static IEnumerable<bool> Drag(Runtime runtime, string args)
    {
        var parts = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var delta = new Vector2(Number(parts[0]), Number(parts[1]));
        var at = runtime.Screen.Size * new Vector2(0.7f, 0.55f);
        runtime.Input.SetTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Began));
        yield return true;
        const int Moves = 6;
        for (int i = 1; i <= Moves; i++)
        {
            runtime.Input.SetTouch(new Touch(0, at + delta * i / Moves, delta / Moves, TouchPhase.Moved));
            yield return true;
        }
        runtime.Input.SetTouch(new Touch(0, at + delta, Vector2.Zero, TouchPhase.Ended));
        yield return true;
    }

    private static IEnumerable<bool> Click(Runtime runtime, string which)
    {
        var visible = runtime.Scene.FindAll<Button>().Where(b => b.IsActiveAndEnabled && b.Interactable).ToList();
        var button = visible.FirstOrDefault(b => b.SceneObject.Name == which)
            ?? visible.FirstOrDefault(b => Reads(b.SceneObject, which))
            ?? throw new InvalidOperationException($"no visible button is named or reads '{which}'.");
        runtime.Input.Click(runtime.Ui.RectOf(button.SceneObject.Require<UiRect>()).Center);
        yield return true;
    }

    /// <summary>Whether a label on the object or inside it (a region button's name) reads the text.</summary>
    private static bool Reads(SceneObject o, string text) =>
        o.GetComponents<TextLabel>().Any(l => l.IsActiveAndEnabled && l.Text == text) || o.Children.Any(c => Reads(c, text));

    private IEnumerable<bool> Tap(Runtime runtime, string which, float frameSeconds)
    {
        // Aim in a frame without a fixed step, so that the spin does not move the country between aim and click.
        while (runtime.WouldRunFixedStep(frameSeconds))
            yield return true;
        var country = Choose(runtime.Scene, which);
        var globe = Face(runtime, country);
        var point = Vector3.Transform(country.RepresentativePoint * World.LandRadius, globe.WorldMatrix);
        var camera = runtime.Scene.MainCamera ?? throw new InvalidOperationException("the scene has no camera.");
        runtime.Input.Click(camera.WorldToScreenPoint(point));
        yield return true;
    }

    private static IEnumerable<bool> Zoom(Runtime runtime, float notches)
    {
        runtime.Input.PointerPosition = runtime.Screen.Size / 2;
        runtime.Input.Zoom = notches;
        yield return true;
    }

    private IEnumerable<bool> Look(Runtime runtime, string which)
    {
        Face(runtime, Choose(runtime.Scene, which));
        yield return true;
    }

    /// <summary>Turns the globe so that the country's inner point is in the middle of the view; the globe.</summary>
    private static SceneObject Face(Runtime runtime, CountryData country)
    {
        // Every globe scene's globe, Your map's too, is the object named so by the globe builder.
        var globe = runtime.Scene.Find(GlobeBuilder.GlobeName) ?? throw new InvalidOperationException("the scene has no globe.");
        var (lon, lat) = SphereCoords.ToLonLat(country.RepresentativePoint);
        globe.LocalRotation = GlobeBuilder.Facing((float)lon, (float)lat);
        return globe;
    }

    private static IEnumerable<bool> Type(Runtime runtime, string text)
    {
        runtime.Input.TypedText = text;
        yield return true;
    }

    private static IEnumerable<bool> Press(Runtime runtime, Key key)
    {
        runtime.Input.PressKey(key);
        yield return true;
    }

    private IEnumerable<bool> Answer(Runtime runtime, int count, float frameSeconds)
    {
        for (int i = 0; i < count; i++)
        {
            foreach (var f in Wait(runtime, (float)(Rules.Start.TakesClicksAt + 0.2), frameSeconds)) yield return f;
            // A name-it question is answered with the asked country's name in the language being played.
            if (runtime.Scene.FindAll<Kinds.NameIt>().FirstOrDefault(n => n.IsOpen) != null)
            {
                var asked = world.FindByName(runtime.Scene.FindAll<CountryWriter>().FirstOrDefault(w => w.target)?.SceneObject.Name ?? "")
                    ?? throw new InvalidOperationException("no country is asked for.");
                foreach (var f in Type(runtime, runtime.Texts[GameTexts.CountryKey(asked.Id)])) yield return f;
                foreach (var f in Press(runtime, Key.Enter)) yield return f;
            }
            else
            {
                foreach (var f in Tap(runtime, "target", frameSeconds)) yield return f;
            }
            foreach (var f in Wait(runtime, (float)(Rules.ResultDelay + 0.2), frameSeconds)) yield return f;
            foreach (var f in Click(runtime, "Next")) yield return f;
        }
    }

    /// <summary>The country a tap step names: the asked-for one, a neighbour of it, one far from it, or one by name.</summary>
    private CountryData Choose(Scene scene, string which)
    {
        // By the object's name, which is the same in every language (the record names it in the one being played).
        var asked = scene.FindAll<CountryWriter>().FirstOrDefault(w => w.target)?.SceneObject.Name;
        CountryData Asked() => world.FindByName(asked ?? throw new InvalidOperationException("no country is asked for.")) ?? throw new InvalidOperationException(asked);
        return which.ToLowerInvariant() switch
        {
            "target" => Asked(),
            "neighbour" => world.Countries[Asked().Neighbours.Count > 0 ? Asked().Neighbours[0] : throw new InvalidOperationException($"{asked} has no neighbour.")],
            "miss" => world.Countries.Where(c => decks.RowOf(c.Index) != null && !Asked().Neighbours.Contains(c.Index) && c.Index != Asked().Index)
                .OrderByDescending(c => Vector3.Distance(c.RepresentativePoint, Asked().RepresentativePoint) < 0.6f ? c.AreaKm2 : -1).First(),
            _ => world.FindByName(which) ?? throw new InvalidOperationException($"no country is named '{which}'."),
        };
    }
}
