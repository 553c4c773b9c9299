using Xunit.Abstractions;
using Xunit.Sdk;

namespace Meridian.Testing;

/// <summary>
/// Marks tests that must stay but need not run on every edit: the trait <c>Category=Slow</c>. The quick loop leaves
/// them out with <c>dotnet test --filter "Category!=Slow"</c>; a plain <c>dotnet test</c> (and CI) runs them too.
/// </summary>
[TraitDiscoverer("Meridian.Testing.SlowDiscoverer", "Meridian.Testing")]
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method, AllowMultiple = false)]
public sealed class SlowAttribute : Attribute, ITraitAttribute
{
    public const string Category = "Category";
    public const string Value = "Slow";
}

/// <summary>Gives every test marked <see cref="SlowAttribute"/> its trait.</summary>
public sealed class SlowDiscoverer : ITraitDiscoverer
{
    public IEnumerable<KeyValuePair<string, string>> GetTraits(IAttributeInfo traitAttribute) =>
        [new(SlowAttribute.Category, SlowAttribute.Value)];
}
