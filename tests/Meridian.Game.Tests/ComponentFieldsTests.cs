/*
 * Checks by reflection that a component class of the game assembly exposes no public instance
 * fields of its own unless its name is on a fixed list of exemptions.
 */
using System.Reflection;
using Meridian.Engine;

namespace Meridian.Game.Tests;

public class ComponentFieldsTests
{
    /// <summary>The game's original components, whose public fields are the names their scene data is written in.</summary>
    private static readonly HashSet<string> Original =
    [
        "RandomCountry", "TargetCountry", "CountryWriter", "GameGlobe", "ReplayGame", "TextWriter",
        "GlobeMarker", "GlobeRotation", "GlobeRotationMode", "SwipeGlobe", "SwipeGlobeMode", "EarthMarker", "Marker", "Marker2",
        "CheckMode", "LoadLevel", "Loading",
        "ProgressManager", "AddCoins", "CountryPrefs", "CoinsDisplay", "CountryDisplay",
    ];

    [Fact]
    public void Every_later_component_of_the_game_has_properties_and_no_public_fields()
    {
        var components = typeof(GameGlobe).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Component))).ToList();
        // The listed names must all still be components, otherwise a renamed class would leave a
        // stale exemption behind.
        Assert.Superset(Original, components.Select(t => t.Name).ToHashSet());

        // Only fields that a type itself declares are counted, so a class deriving from a listed
        // component is not blamed for inherited ones.
        var fields = components.Where(t => !Original.Contains(t.Name))
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).Select(f => $"{t.Name}.{f.Name}"));
        Assert.Empty(fields);
    }
}
