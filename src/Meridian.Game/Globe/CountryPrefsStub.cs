using Meridian.Engine;

namespace Meridian.Game;

// Placeholder until the recorder lands.
public sealed partial class CountryPrefs : Component;
