using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// The find recorder: counts a found country into the progress. It sits disabled on every country object; the tap
/// handling enables it on a found target, and its start hook then records every country whose flag is set (normally the
/// one country of its object): into the country's own region when that region's mode is played, and into World in World
/// mode, each only the first time. The flags, the per-country methods (<c>Canada</c>, …) and <see cref="SetFlag"/> are
/// generated from catalogue.csv.
/// </summary>
public sealed partial class CountryPrefs : Component
{
    /// <summary>The globe; its <see cref="RandomCountry"/> holds the mode flags.</summary>
    public SceneObject globe = null!;

    /// <summary>The progress object; its <see cref="AddCoins"/> raises the counters.</summary>
    public SceneObject prefs = null!;

    private RandomCountry Modes => globe.Require<RandomCountry>();
    private AddCoins Counts => prefs.Require<AddCoins>();

    protected override void OnStart() => RecordFlagged();
}
