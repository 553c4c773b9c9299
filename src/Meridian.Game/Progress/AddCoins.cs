using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// The progress increments: raises the counters of <see cref="ProgressManager"/>, each increment written through at
/// once: the coin awards (<c>AddCoins5</c>, <c>AddCoins10</c>, <c>AddCoins15</c>, <c>AddCoins30</c>) and one increment
/// by 1 per other key (<c>AddEurope</c>, <c>AddCanada</c>, <c>AddCanadaWorld</c>, …), all generated from catalogue.csv.
/// A counter at the top of the range stays at <see cref="int.MaxValue"/> rather than wrap to a negative value, and a
/// write the store refuses leaves it raised in memory without stopping the caller (<see cref="ProgressManager"/>).
/// </summary>
public sealed partial class AddCoins : Component;
