namespace Meridian.Geography;

/// <summary>The question decks a country object belongs to. A country in any region deck is also in World.</summary>
[Flags]
public enum Decks
{
    None = 0,
    NorthAmerica = 1,
    SouthAmerica = 2,
    Europe = 4,
    Asia = 8,
    Africa = 16,
    World = 32,
}
