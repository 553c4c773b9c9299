using System.Numerics;
using Meridian.Engine;
using Meridian.Game.Scenes;

namespace Meridian.Game.Tests;

/// <summary>
/// A small game board built in code: a globe with its countdown, decks, spin and sphere collider; a row of square
/// countries (real mesh colliders) in front of an orthographic camera, each with its tap handling, record, neighbours
/// and recorder; the windows, labels, typewriter, marker and replay control. The countries stand beside the globe,
/// not on it, so the spin does not move them between a test's aim and its tap.
/// </summary>
internal sealed class Board
{
    public readonly TestWorld World;
    public readonly Camera Camera;
    public readonly SceneObject Globe;
    public readonly GameGlobe Game;
    public readonly RandomCountry Decks;
    public readonly GlobeRotation Spin;
    public readonly SphereCollider Sphere;
    public readonly IdleSpinner Idle;
    public readonly SceneObject Marker;
    public readonly SceneObject Win100, Win50, Lose, Timeup, Completed;
    public readonly TextLabel Win100Name, Win50Name, LoseName, CompletedName, Question, Timer;
    public readonly TextWriter Writer;
    public readonly SceneObject CountryFon, CountryGame, GameUi, Outline, StartManager, Progress;
    public readonly ReplayGame Replay;
    public readonly Material Grey = new("grey", new Color(128, 128, 128));
    public readonly Material Green = new("green", new Color(0, 200, 0));
    public readonly Material Orange = new("orange", new Color(255, 150, 0));
    public readonly Material Red = new("red", new Color(220, 0, 0));
    public readonly Dictionary<string, SceneObject> Countries = new();
    public readonly Dictionary<string, Material> Own = new();

    /// <param name="countries">Each country with its neighbours.</param>
    /// <param name="decks">Each region's deck, by country names.</param>
    public Board(IEnumerable<(string name, string[] neighbours)> countries, Dictionary<Region, string[]> decks,
        IRandomSource? random = null, KeyValueStore? store = null)
    {
        World = new TestWorld(random, store);
        var w = World;
        Camera = w.Object("camera").AddComponent(new Camera { Orthographic = true, OrthographicSize = 5 });
        Camera.SceneObject.LocalPosition = new Vector3(0, 0, -10);

        Globe = w.Object("globe");
        Game = Globe.AddComponent<GameGlobe>();
        Decks = Globe.AddComponent<RandomCountry>();
        Spin = Globe.AddComponent<GlobeRotation>();
        Spin.Enabled = false;
        Sphere = Globe.AddComponent(new SphereCollider { Radius = 20 });
        Sphere.Enabled = false;
        Idle = Globe.AddComponent<IdleSpinner>();

        Marker = w.Object("marker", active: false);
        Marker.AddComponent<Sprite>();
        StartManager = w.Object("startManager");
        Progress = w.Object("progress");

        Question = w.Label("question");
        Timer = w.Label("timer");
        Writer = w.Object("writer").AddComponent<TextWriter>();
        Writer.textUI = Question;
        Win100 = w.Object("win100", active: false);
        Win50 = w.Object("win50", active: false);
        Lose = w.Object("lose", active: false);
        Timeup = w.Object("timeup", active: false);
        Completed = w.Object("completed", active: false);
        Win100Name = w.Label("win100name", parent: Win100);
        Win50Name = w.Label("win50name", parent: Win50);
        LoseName = w.Label("losename", parent: Lose);
        CompletedName = w.Label("completedname", parent: Completed);
        CountryFon = w.Object("countryFon");
        CountryGame = w.Object("countryGame", active: false);
        GameUi = w.Object("gameUi", active: false);
        Outline = w.Object("outline");

        var board = new QuestionBoard(Globe, Marker,
            new QuestionUi(Writer, CountryFon, CountryGame, Question, GameUi, Timer, StartManager),
            new ResultWindows(Win100, Win100Name, Win50, Win50Name, Lose, LoseName, Timeup), Outline);
        Game.Wire(board).stopTimer = true;
        Decks.Wire(board, Completed, CompletedName);
        Replay = w.Object("replay").AddComponent<ReplayGame>().Wire(board);

        var list = countries.ToList();
        int i = 0;
        foreach (var (name, _) in list)
            Countries[name] = AddCountry(name, i++, list.Count);
        var all = Countries.Values.ToArray();
        var looks = new AnswerLooks(Grey, Green, Orange, Red);
        foreach (var (name, neighbours) in list)
        {
            var o = Countries[name];
            o.AddComponent<GlobeMarker>().Wire(board, StartManager, looks, all);
            o.AddComponent<CountryWriter>().Wire(board, name);
            o.AddComponent<TargetCountry>().Wire(neighbours.Select(n => Countries[n]), [.. all]);
            o.AddComponent<CountryPrefs>().Wire(Globe, Progress, catalogueKey: null);
        }
        Decks.counrtiesReset = [.. all];
        foreach (var (region, names) in decks)
            Decks.Deck(region).AddRange(names.Select(n => Countries[n]));
        w.Step();
    }

    /// <summary>A country's object with its look and collider; its question components are added once every country exists.</summary>
    private SceneObject AddCountry(string name, int index, int count)
    {
        var o = World.Object(name);
        // Squares of side 0.8 in a row along the screen's x axis (screen right is −x for a camera on −z).
        float x = -(index - (count - 1) / 2f) * 1.0f;
        o.LocalPosition = new Vector3(x, 0, 0);
        var mesh = Square(0.4f);
        var own = new Material(name, new Color((byte)(40 + index * 30), 120, 200));
        Own[name] = own;
        o.AddComponent(new MeshRenderer { Meshes = [mesh], Material = own });
        o.AddComponent(new MeshCollider([mesh]));
        return o;
    }

    private static Mesh Square(float half)
    {
        var p = new[] { new Vector3(-half, -half, 0), new Vector3(half, -half, 0), new Vector3(half, half, 0), new Vector3(-half, half, 0) };
        return new Mesh(p, Enumerable.Repeat(-Vector3.UnitZ, 4).ToArray(), [0, 1, 2, 0, 2, 3]);
    }

    public CountryWriter Record(string name) => Countries[name].GetComponent<CountryWriter>()!;
    public Material Look(string name) => Countries[name].GetComponent<MeshRenderer>()!.Material;
    public bool Locked(string name) => !Countries[name].GetComponent<MeshCollider>()!.Enabled;
    public IEnumerable<string> DeckNames(Region region) => Decks.Deck(region).Select(o => o.Name);

    /// <summary>The one country whose record is the answer.</summary>
    public string Target => Countries.Single(kv => kv.Value.GetComponent<CountryWriter>()!.target).Key;

    /// <summary>Runs until a second past the time-up of the question on the board.</summary>
    public void UntilTimeUp() => World.Run(Waits.PastTimeUp(Game.OpenedAt, World.Now));

    /// <summary>A click on the country's centre through the camera and the engine's picking, in one frame.</summary>
    public void Click(string name)
    {
        var at = Camera.WorldToScreenPoint(Countries[name].Position);
        World.Runtime.Input.Click(at);
        World.Step();
    }
}
