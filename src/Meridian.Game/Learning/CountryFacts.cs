using Meridian.Engine;
using Meridian.Geography;

namespace Meridian.Game;

/// <summary>A land object's identity: its country in the world, and its catalogue key when a deck asks it.</summary>
public sealed class CountryFacts : Component
{
    public required CountryData Country { get; init; }

    /// <summary>The key that the history and the progress know it by; null for land that no deck asks.</summary>
    public string? Key { get; init; }
}
