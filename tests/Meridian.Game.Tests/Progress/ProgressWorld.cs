using Meridian.Engine;

namespace Meridian.Game.Tests.Progress;

/// <summary>
/// A game scene reduced to what progress needs: a progress object (ProgressManager, AddCoins) whose load has run,
/// a globe with its RandomCountry, and an in-memory store holding what earlier runs saved.
/// </summary>
internal sealed class ProgressWorld
{
    public ProgressWorld(IReadOnlyDictionary<string, int>? saved = null)
    {
        ProgressManager.ResetCountersForTests();
        foreach (var (key, value) in saved ?? new Dictionary<string, int>())
            Store.SetInt(key, value);
        Store.Save();
        Runtime = new Runtime(new RuntimeOptions { Store = Store, Log = Log });
        Scene = Runtime.NewScene("Game");
        Progress = Scene.CreateObject("Progress");
        Progress.AddComponent<ProgressManager>();
        Progress.AddComponent<AddCoins>();
        Globe = Scene.CreateObject("Globe");
        Modes = Globe.AddComponent<RandomCountry>();
        Frame();
        Store.SetKeys.Clear();
    }

    public MemoryKeyValueStore Store { get; } = new();
    public ListLog Log { get; } = new();
    public Runtime Runtime { get; }
    public Scene Scene { get; }
    public SceneObject Progress { get; }
    public SceneObject Globe { get; }
    public RandomCountry Modes { get; }
    public AddCoins Add => Progress.Require<AddCoins>();

    public void Frame() => Runtime.Step(1 / 64f);

    /// <summary>A country object whose recorder is disabled, as the scene is loaded, with the flags of these keys set.</summary>
    public CountryPrefs Country(params string[] keys)
    {
        var prefs = Scene.CreateObject(keys.Length > 0 ? keys[0] : "Nowhere").AddComponent<CountryPrefs>();
        prefs.Enabled = false;
        prefs.globe = Globe;
        prefs.prefs = Progress;
        foreach (var key in keys)
            Assert.True(prefs.SetFlag(key), key);
        return prefs;
    }

    /// <summary>What the tap handling does on a full or near hit: enable the recorder; it starts in the next frame.</summary>
    public void Find(CountryPrefs prefs)
    {
        prefs.Enabled = true;
        Frame();
    }

    /// <summary>Every counter, by key.</summary>
    public static Dictionary<string, int> Counters() => Catalogue.Keys.ToDictionary(k => k, ProgressManager.Get);
}
