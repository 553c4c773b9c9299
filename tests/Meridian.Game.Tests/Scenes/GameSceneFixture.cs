using System.Numerics;
using Meridian.Engine;
using Meridian.Game.Scenes;
using Meridian.Geography;

namespace Meridian.Game.Tests.Scenes;

/// <summary>The real world, built once for every scene test.</summary>
internal static class SharedAssets
{
    // Built from the outline file, without the host's mesh cache: it costs no more than reading one.
    private static readonly Lazy<GameAssets> Lazy = new(() => GameAssets.From(World.FromTopoJson(File.ReadAllBytes(World.DefaultPath), World.DefaultPath)));

    public static GameAssets Assets => Lazy.Value;
}

/// <summary>
/// Plays the real scenes headless: clicks go through the interface layout and the camera's picking, exactly as the
/// desktop host delivers them.
/// </summary>
internal sealed class ScenePlayer
{
    public const float Frame = 1f / 64f;

    public ScenePlayer(string firstScene = GameScenes.Boot, IRandomSource? random = null, KeyValueStore? store = null, GameSettings? settings = null,
        IAnswerHistory? history = null)
    {
        ProgressManager.ResetCountersForTests();
        Store = store ?? new MemoryKeyValueStore();
        Settings = settings ?? new GameSettings();
        History = history ?? store as IAnswerHistory ?? new MemoryAnswerHistory();
        Runtime = new Runtime(new RuntimeOptions
        {
            Scenes = GameScenes.Registry(SharedAssets.Assets, Settings),
            Texts = Settings.Texts,
            Sounds = Sounds,
            Store = Store,
            Analytics = Analytics,
            Log = Log,
            Random = random ?? new SeededRandom(11),
            History = History,
            Calendar = Calendar,
            Clipboard = Clipboard,
        });
        Runtime.LoadSceneNow(firstScene);
        Step();
        if (firstScene == GameScenes.Boot)
            Step();
    }

    public Runtime Runtime { get; }
    public GameSettings Settings { get; }
    public Appearance Look => Settings.Look;
    public RecordingSounds Sounds { get; } = new();
    public KeyValueStore Store { get; }
    public IAnswerHistory History { get; }
    public ManualCalendar Calendar { get; } = new(new DateTimeOffset(2026, 5, 4, 8, 0, 0, TimeSpan.Zero));
    public RecordingAnalytics Analytics { get; } = new();
    public MemoryClipboard Clipboard { get; } = new();
    public ListLog Log { get; } = new();
    public Scene Scene => Runtime.Scene;

    public void Step(float seconds = Frame) => Runtime.Step(seconds);
    public void Run(float seconds) => Runtime.Run(seconds, Frame);

    /// <summary>Runs on past the start of a question that has just opened, until the globe takes clicks.</summary>
    public void UntilClickable() => Run(Waits.Clickable);

    /// <summary>Runs on past the wait from a judged tap to its result window.</summary>
    public void UntilResult() => Run(Waits.Result);

    /// <summary>Runs until a second past the time-up of the question on screen.</summary>
    public void UntilTimeUp() => Run(Waits.PastTimeUp(Game.OpenedAt, Runtime.Time.Now));

    /// <summary>Runs until the question on screen has <paramref name="seconds"/> left.</summary>
    public void UntilLeft(double seconds) => Run(Waits.UntilLeft(Game.OpenedAt, Runtime.Time.Now, seconds));

    /// <summary>Runs frames until the condition holds, at most <paramref name="limit"/> seconds.</summary>
    public void RunUntil(Func<bool> done, float limit)
    {
        for (int i = 0; i < (int)(limit / Frame) && !done(); i++)
            Step();
        Assert.True(done(), $"not reached within {limit} s");
    }

    public SceneObject Find(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"no object {name}");
    public T One<T>() where T : class => Scene.FindAll<T>().Single();
    public RandomCountry Decks => One<RandomCountry>();
    public GameGlobe Game => One<GameGlobe>();
    public SceneObject Globe => Find(GlobeBuilder.GlobeName);

    /// <summary>The label text of the one visible window with this title.</summary>
    public SceneObject? OpenWindow(string title) =>
        Scene.Objects.FirstOrDefault(o => o.Name == title && o.ActiveInHierarchy && o.GetComponent<Panel>() != null);

    /// <summary>A drag of the first touch, as the host reports a moving mouse with the button held.</summary>
    public void Drag(Vector2 delta)
    {
        var at = new Vector2(900, 400);
        Runtime.Input.SetTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Began));
        Step();
        Runtime.Input.SetTouch(new Touch(0, at + delta, delta, TouchPhase.Moved));
        Step();
        Runtime.Input.SetTouch(new Touch(0, at + delta, Vector2.Zero, TouchPhase.Ended));
        Step();
    }

    /// <summary>Presses a key in one frame, as the host hands the window's keys on.</summary>
    public void Press(Key key, bool shift = false)
    {
        Runtime.Input.PressKey(key);
        Runtime.Input.Shift = shift;
        Step();
        Runtime.Input.Shift = false;
    }

    /// <summary>Types a text in one frame, as the host hands the keyboard's characters on.</summary>
    public void Type(string text)
    {
        Runtime.Input.TypedText = text;
        Step();
    }

    /// <summary>Clicks the visible button whose label reads <paramref name="text"/>.</summary>
    public void ClickButton(string text)
    {
        var button = Scene.FindAll<Button>().Single(b => b.IsActiveAndEnabled && b.GetComponent<TextLabel>()?.Text == text
            || b.IsActiveAndEnabled && b.SceneObject.Name == text);
        var rect = Runtime.Ui.RectOf(button.SceneObject.GetComponent<UiRect>()!);
        Runtime.Input.Click(rect.Center);
        Step();
    }

    /// <summary>Turns the globe so the country faces the camera and clicks its inner point, in a frame without a fixed step.</summary>
    public void ClickCountry(string displayName)
    {
        var c = SharedAssets.Assets.World.FindByName(displayName) ?? throw new InvalidOperationException(displayName);
        var (lon, lat) = SphereCoords.ToLonLat(c.RepresentativePoint);
        Globe.LocalRotation = GlobeBuilder.Facing((float)lon, (float)lat);
        var world = Vector3.Transform(c.RepresentativePoint * World.LandRadius, Globe.WorldMatrix);
        var camera = Scene.MainCamera!;
        Runtime.Input.Click(camera.WorldToScreenPoint(world));
        Step(0);
    }

    /// <summary>Turns the globe so the country's inner point faces the camera, at the zoom the camera has.</summary>
    public void Face(string displayName)
    {
        var c = SharedAssets.Assets.World.FindByName(displayName) ?? throw new InvalidOperationException(displayName);
        var (lon, lat) = SphereCoords.ToLonLat(c.RepresentativePoint);
        Globe.LocalRotation = GlobeBuilder.Facing((float)lon, (float)lat);
    }

    /// <summary>Where a country's inner point is on the screen now.</summary>
    public Vector2 InnerPointOnScreen(string displayName)
    {
        var c = SharedAssets.Assets.World.FindByName(displayName) ?? throw new InvalidOperationException(displayName);
        return Scene.MainCamera!.WorldToScreenPoint(Vector3.Transform(c.RepresentativePoint * World.LandRadius, Globe.WorldMatrix));
    }

    /// <summary>The screen points of a country's land as the camera shows it now (the corners of its top surface).</summary>
    public List<Vector2> LandOnScreen(string displayName)
    {
        var c = SharedAssets.Assets.World.FindByName(displayName) ?? throw new InvalidOperationException(displayName);
        var camera = Scene.MainCamera!;
        var toWorld = Globe.WorldMatrix;
        return [.. c.Meshes.SelectMany(m => m.Positions).Where(p => MathF.Abs(p.Length() - World.LandRadius) < 1e-4f)
            .Select(p => camera.WorldToScreenPoint(Vector3.Transform(p, toWorld)))];
    }

    /// <summary>
    /// With the country facing the camera, the screen point <paramref name="pixels"/> beyond its land in a compass
    /// direction ("E", "N", "W", "S"): exactly that far from the nearest of its land.
    /// </summary>
    public Vector2 OffTheLandOf(string displayName, float pixels, string direction = "E")
    {
        Face(displayName);
        var land = LandOnScreen(displayName);
        var towards = direction switch
        {
            "E" => new Vector2(1, 0),
            "W" => new Vector2(-1, 0),
            "N" => new Vector2(0, -1),
            "S" => new Vector2(0, 1),
            _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "E, N, W or S"),
        };
        return land.MaxBy(p => Vector2.Dot(p, towards)) + towards * pixels;
    }

    /// <summary>Turns the globe so that a place (degrees) faces the camera and clicks it, in a frame without a fixed step.</summary>
    public void ClickAt(double lon, double lat)
    {
        Globe.LocalRotation = GlobeBuilder.Facing((float)lon, (float)lat);
        var world = Vector3.Transform(SphereCoords.ToSphere(lon, lat) * World.LandRadius, Globe.WorldMatrix);
        Click(Scene.MainCamera!.WorldToScreenPoint(world));
    }

    /// <summary>The progress label of a region's button on the mode panel.</summary>
    public string RegionLabel(Region region) =>
        Find(Regions.Of(region).DisplayName).Children.Single(c => c.Name == "Progress").GetComponent<TextLabel>()!.Text;

    /// <summary>Clicks a screen point in a frame without a fixed step.</summary>
    public void Click(Vector2 at)
    {
        Runtime.Input.Click(at);
        Step(0);
    }

    /// <summary>The name in the result window that is open (the country a click answered for), or null.</summary>
    public string? Answered()
    {
        foreach (var title in new[] { "Correct!", "Close!", "Not quite" })
        {
            if (OpenWindow(title) is { } window)
                return window.Children.Single(c => c.Name == "Country").GetComponent<TextLabel>()!.Text;
        }
        return null;
    }

    /// <summary>The display name of the drawn country (its object's name, the same in every language).</summary>
    public string Target => Scene.FindAll<CountryWriter>().Single(w => w.target).SceneObject.Name;

    public CountryData TargetData => SharedAssets.Assets.World.FindByName(Target)!;

    /// <summary>The drawn country's row of the catalogue's country table.</summary>
    public PlayableCountry TargetRow => SharedAssets.Assets.Decks.RowOf(TargetData.Index)!;

    /// <summary>A neighbour of the target that is a country object (near hit), and a country far from it (miss).</summary>
    public string Neighbour => SharedAssets.Assets.World.Countries[TargetData.Neighbours[0]].DisplayName;

    public string FarCountry => TargetRow.Region == Region.SouthAmerica ? "Russia" : "Brazil";
}
