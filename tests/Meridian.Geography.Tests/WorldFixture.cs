namespace Meridian.Geography.Tests;

/// <summary>The world built once from the committed outline file, shared by the tests on the real data.</summary>
public sealed class WorldFixture
{
    public World World { get; } = World.FromTopoJson(File.ReadAllBytes(World.DefaultPath), World.DefaultPath);

    public CountryData Named(string displayName) =>
        World.FindByName(displayName) ?? throw new InvalidOperationException($"no country named {displayName}");
}

[CollectionDefinition(Name)]
public sealed class RealWorld : ICollectionFixture<WorldFixture>
{
    public const string Name = "Real world";
}
