using Meridian.Engine;
using Meridian.Geography;

namespace Meridian.Game;

/// <summary>
/// The theme the game is drawn in, with the materials its globes share. Scenes are built in the current theme and
/// keep hold of what they coloured; <see cref="Use"/> switches the theme at once: the materials, the loaded scene's
/// interface and marker, and the host's colours, so the next frame is drawn in it. Later scenes are built in it too.
/// </summary>
public sealed class Appearance
{
    public Appearance(Theme? theme = null)
    {
        Theme = theme ?? Theme.Standard;
        Land = Theme.Land.Select((c, i) => new Material($"land{i}", c)).ToArray();
        Ocean = new("ocean", Theme.Ocean);
        Grey = new("grey", Theme.Locked);
        Green = new("green", Theme.FullHit);
        Orange = new("orange", Theme.NearHit);
        Red = new("red", Theme.Miss);
        Knowledge = Enum.GetValues<Game.Knowledge>().Select(k => new Material("map " + k, KnowledgeColor(Theme, k))).ToArray();
    }

    public Theme Theme { get; private set; }

    /// <summary>The land materials of the political map; a theme gives the same number of land colours.</summary>
    public IReadOnlyList<Material> Land { get; }
    public Material Ocean { get; }

    /// <summary>The looks a click gives the board: locked, full hit, near hit, miss.</summary>
    public Material Grey { get; }
    public Material Green { get; }
    public Material Orange { get; }
    public Material Red { get; }

    /// <summary>"Your map"'s looks, by <see cref="Game.Knowledge"/>.</summary>
    public IReadOnlyList<Material> Knowledge { get; }

    /// <summary>The theme's colour of each kind of knowledge, by <see cref="Game.Knowledge"/>.</summary>
    public static Color KnowledgeColor(Theme theme, Game.Knowledge knowledge) => knowledge switch
    {
        Game.Knowledge.NotAsked => theme.MapNotAsked,
        Game.Knowledge.Missed => theme.MapMissed,
        Game.Knowledge.Learning => theme.MapLearning,
        _ => theme.MapKnown,
    };

    internal Scenes.AnswerLooks Answers => new(Grey, Green, Orange, Red);

    public Material LandFor(CountryData c) => Land[c.ColorIndex % Land.Count];

    /// <summary>Switches to another theme: the shared materials change colour, and so does whatever the loaded scene coloured.</summary>
    /// <exception cref="ArgumentException">The theme has another number of land colours (the countries' colouring is made for the count).</exception>
    public void Use(Theme theme, Runtime runtime)
    {
        if (theme.Land.Count != Land.Count)
            throw new ArgumentException($"A theme has {Land.Count} land colours, as the map's colouring needs; this one has {theme.Land.Count}.", nameof(theme));
        Theme = theme;
        for (int i = 0; i < Land.Count; i++)
            Land[i].Color = theme.Land[i];
        Ocean.Color = theme.Ocean;
        Grey.Color = theme.Locked;
        Green.Color = theme.FullHit;
        Orange.Color = theme.NearHit;
        Red.Color = theme.Miss;
        for (int i = 0; i < Knowledge.Count; i++)
            Knowledge[i].Color = KnowledgeColor(theme, (Game.Knowledge)i);
        foreach (var bindings in runtime.Scene.FindAll<ThemeBindings>())
            bindings.Apply(theme);
    }

    // Each scene's bindings, found without a walk through the scene while it is being built.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Scene, ThemeBindings> bindings = new();

    /// <summary>
    /// Colours something of a scene from the theme, now and again at every switch. The first binding of a scene also
    /// gives the host its colours, so that a scene built in a theme is framed in it.
    /// </summary>
    public void Bind(Scene scene, Action<Theme> apply)
    {
        if (!bindings.TryGetValue(scene, out var held))
        {
            held = scene.CreateObject(ThemeBindings.ObjectName).AddComponent<ThemeBindings>();
            bindings.Add(scene, held);
            held.Add(t => scene.Runtime.Look = t.Screen, Theme);
        }
        held.Add(apply, Theme);
    }
}

/// <summary>The theme's ledger: what a scene coloured from its theme, so that a switch of theme can colour it again.</summary>
internal sealed class ThemeBindings : Component
{
    public const string ObjectName = "Theme";

    private readonly List<Action<Theme>> all = [];

    public void Add(Action<Theme> apply, Theme now)
    {
        all.Add(apply);
        apply(now);
    }

    public void Apply(Theme theme)
    {
        foreach (var apply in all)
            apply(theme);
    }
}
